using Pitwall.Engine;

namespace Pitwall.Client.Services.Push;

/// <summary>
/// The desktop's push messaging: one token per install (kept in the preferences), announced on the main thread
/// after the first request. Messages come in through <see cref="Deliver"/>: once followed, each message the
/// backend adds to the player's message list over the socket is delivered once.
/// </summary>
public sealed class LocalPushMessaging : IPushMessaging
{
    public const string TOKEN_PREF = "PushNotifications_LocalToken";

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

    /// <summary>Follows the player's message list; what it held before is the phone's past, not delivered again.</summary>
    public void Follow(string? uid)
    {
        if (string.IsNullOrEmpty(uid) || uid == m_FollowedUid)
            return;
        if (m_Handle >= 0)
            CloudData.UnsubscribeToDataUpdates(m_Handle);
        m_FollowedUid = uid;
        m_Seen = null;
        m_Handle = CloudData.SubscribeToUserDataUpdates<PushMessagesData>(
            new CloudData.SubscribeToUserDataRequest { ID = uid, Key = Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PUSH_MESSAGES }, OnMessages, null);
    }

    private void OnMessages(PushMessagesData document)
    {
        List<PushMessagesData.Entry> messages = document.Messages ?? new();
        if (m_Seen == null)
        {
            m_Seen = new HashSet<string>(messages.Select(m => m.MessageId), StringComparer.Ordinal);
            return;
        }
        foreach (PushMessagesData.Entry entry in messages)
        {
            if (!m_Seen.Add(entry.MessageId ?? ""))
                continue;
            var data = new Dictionary<string, string> { ["type"] = entry.Type ?? "", ["result"] = entry.Result ?? "" };
            MessageReceived?.Invoke(new PushMessage(entry.MessageId ?? "", data, entry.Title ?? "", entry.Body ?? ""));
        }
    }
}
