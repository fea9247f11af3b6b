using System.Net;
using System.Text.Json;
using Pitwall.Engine;

namespace Pitwall.Client.Services.Links;

/// <summary>
/// Invite links: makes one short link at a time for a payload and hands it to the caller on a later frame, and
/// queues the links the app receives until the game is ready, then decodes each into its payload, which acts.
/// </summary>
public class DynamicLinkManager
{
    public enum LinkMessageType
    {
        AddFriend = 0,
        InviteToTeam = 1,
        Count = 2,
    }

    public delegate void RetrievedShortLink(string link);

    public const int PREVIEW_TITLE = 8000536;
    public const int PREVIEW_DESCRIPTION = 8000537;
    private const string CATEGORY = "DynamicLinkManager";
    /// <summary>
    /// How long a finished link keeps the next one out. A phone's share sheet covers the button while it is open;
    /// the desktop's share is done at once, so the second tap of a double tap would share the link again.
    /// </summary>
    public const double SHARE_HOLD_SECONDS = 1.0;
    private static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true };

    public string m_LinkUrl = "";
    public readonly List<string> mUnparsedDynamicLinks = new();
    public bool m_IsReady;
    public bool m_Started;

    // Written by the short-link service's thread, read by the frame: one lock keeps the three together.
    private readonly object m_Gate = new();
    private bool m_Processing;
    private bool m_HideLoadingSpinner;
    private string? m_ResultingLink;
    private RetrievedShortLink? m_Callback;
    private IShortLinkService? m_Service;
    // Frame time (unscaled) until which a link just handed over still counts as being made; -1 when none waits.
    private double m_HoldUntil = -1;

    public bool isProcessing
    {
        get
        {
            lock (m_Gate) return m_Processing;
        }
    }

    private static LinkSettings Settings => ClientContext.Require().ShellSettings.Links;

    public void OnStart()
    {
        if (m_Started)
            return;
        m_Started = true;
        m_LinkUrl = VersionManager.GetClientBranch() == VersionManager.Branch.Production ? Settings.PrefixProdUrl : Settings.PrefixDevUrl;
        Log.Info("DynamicLinkManager: Ready", CATEGORY);
        m_Service = ClientContext.Require().ShortLinks;
        m_Service.LinkReceived += OnDynamicLink;
        m_IsReady = true;
    }

    /// <summary>The time a finished link keeps the next one out (0 frees it at once).</summary>
    public double shareHoldSeconds { get; set; } = SHARE_HOLD_SECONDS;

    /// <summary>Makes a short link for the payload; ignored while one is being made and for a moment after it was handed over.</summary>
    public void CreateLink(LinkMessageType type, DynamicLinkInterfaces.BaseLink payload, RetrievedShortLink callback)
    {
        ArgumentNullException.ThrowIfNull(payload);
        lock (m_Gate)
        {
            if (m_Processing)
                return;
            m_Processing = true;
            m_Callback = callback;
        }
        string longLink = LongLink(Settings.BaseUrl, type, payload);
        var request = new ShortLinkRequest(longLink, m_LinkUrl.Length > 0 ? m_LinkUrl : Settings.PrefixDevUrl, Settings.AndroidPackageName, Settings.IosBundleId,
            Settings.IosAppStoreId, UIText.Get(PREVIEW_TITLE), UIText.Get(PREVIEW_DESCRIPTION), Settings.PreviewImageUrl);
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        ClientContext.Require().ShortLinks.CreateShortLink(request, OnShortLinkAnswer);
    }

    /// <summary>The long link of a payload: the page, "type/", the type's number, "/data/" and the form-encoded JSON.</summary>
    public static string LongLink(string baseUrl, LinkMessageType type, DynamicLinkInterfaces.BaseLink payload)
    {
        string json = JsonSerializer.Serialize(payload, payload.GetType(), s_Json);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}type/{1}/data/{2}", baseUrl, (int)type, WebUtility.UrlEncode(json));
    }

    // On the service's thread: only the hand-over is written here.
    private void OnShortLinkAnswer(ShortLinkResult result)
    {
        if (result.Cancelled)
            Log.Info("GetShortLinkAsync was canceled.", CATEGORY);
        else if (result.ShortLink == null)
            Log.Warning("GetShortLinkAsync encountered an error: " + result.Error, CATEGORY);
        else
        {
            Log.Info("Generated short link " + result.ShortLink, CATEGORY);
            foreach (string warning in result.Warnings)
                Log.Warning("Short Link Warning " + warning, CATEGORY);
        }
        lock (m_Gate)
        {
            if (result.ShortLink != null)
                m_ResultingLink = result.ShortLink;
            else
                m_Processing = false;
            m_HideLoadingSpinner = true;
        }
    }

    public void OnDynamicLink(string link)
    {
        Log.Info("DynamicLinkManager: Received Link", CATEGORY);
        if (string.IsNullOrWhiteSpace(link))
            return;
        mUnparsedDynamicLinks.Add(link);
        Log.Info("DynamicLinkManager: Link Added to Queue - " + link, CATEGORY);
    }

    public void OnUpdate()
    {
        if (!m_IsReady)
            return;
        string? result;
        RetrievedShortLink? callback;
        bool hide;
        lock (m_Gate)
        {
            result = m_ResultingLink;
            callback = m_Callback;
            hide = m_HideLoadingSpinner;
            if (result != null)
            {
                m_ResultingLink = null;
                m_Callback = null;
                m_HoldUntil = Time.UnscaledTime + shareHoldSeconds;
            }
            if (m_HoldUntil >= 0 && Time.UnscaledTime >= m_HoldUntil)
            {
                m_HoldUntil = -1;
                m_Processing = false;
            }
            m_HideLoadingSpinner = false;
        }
        if (result != null)
        {
            Log.Info("mResultingLink not null", CATEGORY);
            callback?.Invoke(result);
        }
        if (hide)
            ClientContext.Require().Dialogs.HideBusyOverlay();
        if (!Game.IsActiveAndReady || mUnparsedDynamicLinks.Count == 0)
            return;
        string[] links = mUnparsedDynamicLinks.ToArray();
        mUnparsedDynamicLinks.Clear();
        foreach (string link in links)
        {
            Log.Info("DynamicLinkManager: Parsing link - " + link, CATEGORY);
            ParseDynamicLink(link)?.OnReceived();
        }
    }

    /// <summary>
    /// The payload of a long link, or null (logged) when it names no type we know or its payload is not JSON. The
    /// pieces are split first and the payload decoded once, so an id holding "%" or "/" arrives as it was sent; a
    /// link that came encoded as a whole is decoded once before that.
    /// </summary>
    public static DynamicLinkInterfaces.BaseLink? ParseDynamicLink(string link)
    {
        if (!link.Contains("/data/", StringComparison.Ordinal) && link.Contains("%2F", StringComparison.OrdinalIgnoreCase))
            link = WebUtility.UrlDecode(link);
        string[] pieces = link.Split('/');
        var type = LinkMessageType.Count;
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i] == "type" && i + 1 < pieces.Length)
            {
                if (!int.TryParse(pieces[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number))
                {
                    Log.Warning("A link's type is not a number: " + link, CATEGORY);
                    return null;
                }
                type = (LinkMessageType)number;
            }
            else if (pieces[i] == "data" && i + 1 < pieces.Length)
            {
                string json = WebUtility.UrlDecode(pieces[i + 1]);
                Type? payload = type switch
                {
                    LinkMessageType.AddFriend => typeof(DynamicLinkInterfaces.AddFriendLink),
                    LinkMessageType.InviteToTeam => typeof(DynamicLinkInterfaces.TeamInviteLink),
                    _ => null,
                };
                if (payload == null)
                {
                    Log.Warning((Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture)) + " parsing not implemented", CATEGORY);
                    return null;
                }
                try
                {
                    return JsonSerializer.Deserialize(json, payload, s_Json) as DynamicLinkInterfaces.BaseLink;
                }
                catch (JsonException ex)
                {
                    Log.Warning("A link's payload is not valid: " + ex.Message, CATEGORY);
                    return null;
                }
            }
        }
        Log.Warning("A link without a payload was dropped: " + link, CATEGORY);
        return null;
    }
}
