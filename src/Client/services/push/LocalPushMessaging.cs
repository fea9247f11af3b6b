using Pitwall.Engine;

namespace Pitwall.Client.Services.Push;

/// <summary>
/// The desktop's push messaging: one token per install (kept in the preferences), announced on the main thread
/// after the first request. Messages come in through <see cref="Deliver"/>: once followed, each message the
/// backend adds to the player's message list over the socket is delivered once, and those that came while the game
/// was closed are delivered at the start, as a phone shows what arrived while it was off. The newest message seen
/// is kept per player in the preferences; a first start on this install takes what is there as seen.
/// </summary>
public sealed class LocalPushMessaging : IPushMessaging
{
    public const string TOKEN_PREF = "PushNotifications_LocalToken";

    /// <summary>Per player: the send time of the newest message this install has seen.</summary>
    public const string LAST_SEEN_PREF = "PushNotifications_LastSeen_";

    private readonly GameLoop m_Loop;
    private bool m_Announced;
    private string? m_FollowedUid;
    private int m_Handle = -1;
    private HashSet<string>? m_Seen;

    public LocalPushMessaging(GameLoop loop) => m_Loop = loop ?? throw new ArgumentNullException(nameof(loop));

    public event Action<string>? TokenReceived;

    public event Action<PushMessage>? MessageReceived;

    public Task<string> RequestTokenAsync()
    {
        string token = m_Loop.Preferences.GetString(TOKEN_PREF);
        if (token.Length == 0)
        {
            token = "local-" + Guid.NewGuid().ToString("N");
            m_Loop.Preferences.SetString(TOKEN_PREF, token);
        }
        if (!m_Announced)
        {
            m_Announced = true;
            m_Loop.Posts.Post(() => TokenReceived?.Invoke(token));
        }
        return Task.FromResult(token);
    }

    /// <summary>Hands a message to the game on the main thread, as the phone's service would.</summary>
    public void Deliver(PushMessage message) => m_Loop.Posts.Post(() => MessageReceived?.Invoke(message));

    public string? FollowedUid => m_FollowedUid;

    /// <summary>Follows the player's message list; what came since the newest message this install saw is delivered.</summary>
    public void Follow(string? uid)
    {
        if (string.IsNullOrEmpty(uid) || uid == m_FollowedUid)
            return;
        if (m_Handle >= 0)
            CloudData.UnsubscribeToDataUpdates(m_Handle);
        BeginFollowing(uid);
        m_Handle = CloudData.SubscribeToUserDataUpdates<PushMessagesData>(
            new CloudData.SubscribeToUserDataRequest { ID = uid, Key = Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PUSH_MESSAGES }, OnMessages, null);
    }

    /// <summary>The list that comes next is the player's, seen afresh (the subscription's first answer, or a test's).</summary>
    internal void BeginFollowing(string uid)
    {
        m_FollowedUid = uid;
        m_Seen = null;
    }

    internal void OnMessages(PushMessagesData document)
    {
        List<PushMessagesData.Entry> messages = document.Messages ?? new();
        string pref = LAST_SEEN_PREF + m_FollowedUid;
        if (m_Seen == null)
        {
            m_Seen = new HashSet<string>(StringComparer.Ordinal);
            bool firstOnInstall = !m_Loop.Preferences.HasKey(pref);
            long lastSeen = firstOnInstall ? long.MaxValue : long.TryParse(m_Loop.Preferences.GetString(pref), out long stamp) ? stamp : 0;
            foreach (PushMessagesData.Entry entry in messages)
            {
                // What came before the newest one seen was shown then; a first start has no before to catch up on.
                if (entry.SentTimestamp <= lastSeen)
                    m_Seen.Add(entry.MessageId ?? "");
            }
        }
        long newest = -1;
        foreach (PushMessagesData.Entry entry in messages)
        {
            newest = Math.Max(newest, entry.SentTimestamp);
            if (!m_Seen.Add(entry.MessageId ?? ""))
                continue;
            var data = new Dictionary<string, string> { ["type"] = entry.Type ?? "", ["result"] = entry.Result ?? "" };
            MessageReceived?.Invoke(new PushMessage(entry.MessageId ?? "", data, entry.Title ?? "", entry.Body ?? ""));
        }
        if (newest >= 0)
            m_Loop.Preferences.SetString(pref, newest.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else if (!m_Loop.Preferences.HasKey(pref))
            m_Loop.Preferences.SetString(pref, "0");
    }
}
