using Pitwall.Engine;

namespace Pitwall.Client.Data.Player;

/// <summary>
/// Players' social pictures, downloaded one after another (at least a second apart), turned into sprites and kept
/// by user id for the whole process. Only addresses on the backend's own host are fetched; anything else, and any
/// failed download, answers with no picture so the widget keeps its placeholder. A picture no cache entry holds
/// (one handed over on a screen that keeps none, or one pruned or dropped) has its texture destroyed once no image
/// has shown it for a while.
/// </summary>
public class FBProfilePicCache
{
    public const int MAX_ENTRIES = 200;
    public const string SIZE_PARAMS = "?type=square&height=128&width=128";
    public const string SPRITE_NAME = "FacebookSprite";
    public const float REQUEST_GAP_SECONDS = 1f;
    /// <summary>How long a loose picture is left to its new owner before it may go, and how often they are swept.</summary>
    public const float SWEEP_SECONDS = 30f;
    private const string CATEGORY = "ProfilePictures";

    public enum Priority
    {
        DoNotSave = 0,
        Chat = 1,
        Friend = 2,
        Player = 3,
    }

    public class ProfileCache
    {
        public Sprite? Sprite;
        public Priority PriorityLvl;
    }

    public class PictureRequest
    {
        public string UserID = "";
        public string DownloadURL = "";
        public Priority PriorityLvl;

        public event Action<string, Sprite?>? OnRequestComplete;

        public void ExecuteRequestComplete(string userId, Sprite? picture) => OnRequestComplete?.Invoke(userId, picture);
    }

    // Screens on which pictures are worth keeping, by class name; elsewhere (the race and roll screens among them) they are shown and dropped.
    private static readonly HashSet<string> s_FriendScreens = new(StringComparer.Ordinal)
    {
        "ChatScreen", "TeamScreen", "SeasonScreen", "AppearanceScreen", "HomeScreen",
    };

    private static readonly HttpClient s_Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public readonly Dictionary<string, ProfileCache> ProfilePictures = new(StringComparer.Ordinal);
    private readonly List<PictureRequest> m_PictureRequests = new();
    private readonly List<string> m_KeysToRemove = new();
    private readonly List<string> m_CacheOrder = new();
    private readonly List<(Sprite Picture, float Since)> m_Loose = new();
    private readonly HashSet<int> m_Unshown = new();
    private float m_NextSweepTime;
    private bool m_WaitingForRequest;
    private float m_NextRequestTime;
    private string m_UserID = "";

    private readonly IPictureCacheSession m_Session;

    public FBProfilePicCache(IPictureCacheSession session) => m_Session = session;

    public bool isDownloading => m_WaitingForRequest;

    public int queuedRequests => m_PictureRequests.Count;

    public string userID => m_UserID;

    /// <summary>Pictures whose textures no cache entry holds and that are not destroyed yet.</summary>
    public int loosePictures => m_Loose.Count;

    /// <summary>The bare picture address of a social account (no credential in it).</summary>
    public string BuildPictureAddress(string socialId)
    {
        using GameUtility.StringBuilderWrapper wrapper = GameUtility.GlobalStringBuilderPool.GetBuilderSafe();
        return wrapper.stringBuilder.Append(m_Session.PictureEndpoint).Append('/').Append(Uri.EscapeDataString(socialId ?? "")).Append("/picture").Append(SIZE_PARAMS).Append("&redirect=true").ToString();
    }

    /// <summary>After a social sign-in: the signed-in player's picture address, stored for the profile and prefetched.</summary>
    public void OnLoginToFacebookSetupProfile(string userId, string socialId)
    {
        if (!m_Session.SocialSdkInitialised)
            return;
        m_UserID = userId ?? "";
        string address = BuildPictureAddress(socialId);
        ClientBackend.authentication.FacebookIconURL = address;
        GetUserProfileImage(m_UserID, address, null);
    }

    /// <summary>Hands the user's picture (or none) to the callback: at once when cached, else after its download.</summary>
    public void GetUserProfileImage(string userId, string address, Action<string, Sprite?>? onImageReturned)
    {
        if (string.IsNullOrEmpty(userId))
            return;
        if (string.IsNullOrEmpty(address))
        {
            onImageReturned?.Invoke(userId, null);
            return;
        }
        Priority priority = AssignPriorityLevel(userId);
        if (priority != Priority.Player && Game.IsActiveAndReady && m_Session.IsSeasonBotMember(userId))
        {
            onImageReturned?.Invoke(userId, null);
            return;
        }
        if (ProfilePictures.TryGetValue(userId, out ProfileCache? cached))
        {
            if (userId != m_UserID && cached.PriorityLvl < priority)
                cached.PriorityLvl = priority;
            if (cached.Sprite != null)
            {
                onImageReturned?.Invoke(userId, cached.Sprite);
                return;
            }
        }
        foreach (PictureRequest queued in m_PictureRequests)
        {
            if (queued.UserID == userId)
            {
                if (onImageReturned != null)
                    queued.OnRequestComplete += onImageReturned;
                return;
            }
        }
        var request = new PictureRequest { UserID = userId, DownloadURL = address, PriorityLvl = priority };
        if (onImageReturned != null)
            request.OnRequestComplete += onImageReturned;
        m_PictureRequests.Add(request);
    }

    public Priority AssignPriorityLevel(string userId)
    {
        if (!string.IsNullOrEmpty(userId) && userId == ClientBackend.authentication.userID)
            return Priority.Player;
        string? screen = m_Session.CurrentScreenName;
        return screen != null && s_FriendScreens.Contains(screen) ? Priority.Friend : Priority.DoNotSave;
    }

    /// <summary>Once a frame after the frame's updates: starts the next download when none runs and the gap has passed.</summary>
    public void OnLateUpdate()
    {
        if (m_Loose.Count > 0 && m_Session.Clock >= m_NextSweepTime)
            DestroyUnusedPictures();
        if (m_WaitingForRequest || m_PictureRequests.Count == 0 || m_Session.Clock <= m_NextRequestTime)
            return;
        StartNextRequest();
    }

    // Apart from the once-a-frame check, so the request's callbacks are only made when a request starts.
    private void StartNextRequest()
    {
        PictureRequest request = m_PictureRequests[0];
        m_PictureRequests.RemoveAt(0);
        m_WaitingForRequest = true;
        Task<byte[]?> download;
        try
        {
            string address = OnCurrentBackend(request.DownloadURL);
            download = IsBackendAddress(address) ? m_Session.Download(address) : Task.FromResult<byte[]?>(null);
        }
        catch (Exception e)
        {
            download = Task.FromException<byte[]?>(e);
        }
        // Decoding is plain CPU work and stays on the worker; the texture is made on the main thread.
        Task<ImageData?> decode = download.ContinueWith(t => t.IsCompletedSuccessfully && t.Result is { } bytes ? ImageDecoder.DecodePng(bytes) : null, TaskScheduler.Default);
        MainThreadPoster.Capture().WhenDone(decode, t => OnDownloaded(request, t.IsCompletedSuccessfully ? t.Result : null));
    }

    private void OnDownloaded(PictureRequest request, ImageData? image)
    {
        Sprite? picture = null;
        if (image != null && GameLoop.Current is { } loop)
        {
            TextureHandle texture = loop.Renderer.CreateTexture(image.Width, image.Height, image.Rgba);
            picture = new Sprite(SPRITE_NAME, texture, new Rect(0, 0, image.Width, image.Height));
        }
        else
        {
            Log.Warning("No picture for " + request.UserID, CATEGORY);
        }
        try
        {
            CachePlayerProfilePicture(request.UserID, picture, request.PriorityLvl);
            if (picture != null && !(ProfilePictures.TryGetValue(request.UserID, out ProfileCache? kept) && kept.Sprite == picture))
                Loosen(picture);
            request.ExecuteRequestComplete(request.UserID, picture);
        }
        finally
        {
            m_NextRequestTime = m_Session.Clock + REQUEST_GAP_SECONDS;
            m_WaitingForRequest = false;
        }
    }

    // Pictures come only from the backend we talk to; an address on any other host is never fetched.
    private static bool IsBackendAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || !Uri.TryCreate(BackendSettings.Current.BackendUrl, UriKind.Absolute, out Uri? backend))
            return false;
        return uri.Scheme == backend.Scheme && string.Equals(uri.Host, backend.Host, StringComparison.OrdinalIgnoreCase) && uri.Port == backend.Port;
    }

    /// <summary>
    /// A picture of the social stand-in, whose pictures live on the backend itself: a profile keeps the address its
    /// picture had when the account was linked, and a backend on this machine may listen on another port since
    /// (the embedded one takes a new port at each start). Such an address is read on the backend as it is now;
    /// any other address is left as it is.
    /// </summary>
    public static string OnCurrentBackend(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || !Uri.TryCreate(BackendSettings.Current.BackendUrl, UriKind.Absolute, out Uri? backend))
            return address;
        if (!uri.IsLoopback || !backend.IsLoopback || uri.Scheme != backend.Scheme || !uri.AbsolutePath.StartsWith(STAND_IN_PICTURES_PATH, StringComparison.Ordinal))
            return address;
        return new UriBuilder(uri) { Host = backend.Host, Port = backend.Port }.Uri.AbsoluteUri;
    }

    private const string STAND_IN_PICTURES_PATH = "/social/";

    /// <summary>Fetches an address's bytes over HTTP; null on any failure.</summary>
    public static async Task<byte[]?> DownloadAsync(string address)
    {
        try
        {
            using HttpResponseMessage reply = await s_Http.GetAsync(address).ConfigureAwait(false);
            return reply.IsSuccessStatusCode ? await reply.Content.ReadAsByteArrayAsync().ConfigureAwait(false) : null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Keeps a picture unless it is not to be saved or the user is cached already (an entry is never replaced).</summary>
    public void CachePlayerProfilePicture(string userId, Sprite? picture, Priority priority)
    {
        if (priority == Priority.DoNotSave || ProfilePictures.ContainsKey(userId))
            return;
        ProfilePictures[userId] = new ProfileCache { Sprite = picture, PriorityLvl = priority };
        m_CacheOrder.Add(userId);
        ClearCachedImages();
    }

    /// <summary>
    /// Above <see cref="MAX_ENTRIES"/> pictures: drops the low-priority ones, then the oldest friends' ones until the
    /// cache is back at the limit. The signed-in player's picture always stays.
    /// </summary>
    public void ClearCachedImages()
    {
        m_KeysToRemove.Clear();
        if (ProfilePictures.Count > MAX_ENTRIES)
        {
            foreach (var (user, entry) in ProfilePictures)
            {
                if (entry.PriorityLvl <= Priority.Chat)
                    m_KeysToRemove.Add(user);
            }
            RemoveCollected();
            for (int i = 0; i < m_CacheOrder.Count && ProfilePictures.Count - m_KeysToRemove.Count > MAX_ENTRIES; i++)
            {
                string user = m_CacheOrder[i];
                if (ProfilePictures[user].PriorityLvl != Priority.Player)
                    m_KeysToRemove.Add(user);
            }
            RemoveCollected();
        }
        m_KeysToRemove.Clear();
    }

    private void RemoveCollected()
    {
        foreach (string user in m_KeysToRemove)
        {
            if (ProfilePictures.Remove(user, out ProfileCache? entry) && entry.Sprite != null)
                Loosen(entry.Sprite);
            m_CacheOrder.Remove(user);
        }
        m_KeysToRemove.Clear();
    }

    /// <summary>Under memory pressure every picture goes, and the textures nothing shows are destroyed; the queue stays.</summary>
    public void OnLowMemory()
    {
        // No grace here: memory is wanted now, and only what an image shows is kept.
        float due = m_Session.Clock - SWEEP_SECONDS;
        foreach (ProfileCache entry in ProfilePictures.Values)
        {
            if (entry.Sprite != null)
                m_Loose.Add((entry.Sprite, due));
        }
        ProfilePictures.Clear();
        m_CacheOrder.Clear();
        DestroyUnusedPictures();
    }

    private void Loosen(Sprite picture) => m_Loose.Add((picture, m_Session.Clock));

    /// <summary>
    /// Destroys the textures of loose pictures that were loose for a while and that no image shows now. A picture is
    /// left alone for <see cref="SWEEP_SECONDS"/> first, since whoever it was handed to may show it a little later.
    /// </summary>
    public void DestroyUnusedPictures()
    {
        m_NextSweepTime = m_Session.Clock + SWEEP_SECONDS;
        if (m_Loose.Count == 0 || GameLoop.Current is not { } loop)
            return;
        m_Unshown.Clear();
        float now = m_Session.Clock;
        foreach ((Sprite picture, float since) in m_Loose)
        {
            if (now - since >= SWEEP_SECONDS)
                m_Unshown.Add(picture.Texture.Id);
        }
        if (m_Unshown.Count > 0)
            Pitwall.Engine.UI.ShownTextures.RemoveShown(loop, m_Unshown);
        for (int i = m_Loose.Count - 1; i >= 0; i--)
        {
            TextureHandle texture = m_Loose[i].Picture.Texture;
            if (!m_Unshown.Contains(texture.Id))
                continue;
            loop.Renderer.DestroyTexture(texture);
            m_Loose.RemoveAt(i);
        }
        m_Unshown.Clear();
    }
}
