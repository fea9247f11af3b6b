using Pitwall.Engine;

namespace Pitwall.Client.Services.Push;

/// <summary>
/// The desktop's push messaging: one token per install (kept in the preferences), announced on the main thread
/// after the first request; messages come in through <see cref="Deliver"/>.
/// </summary>
public sealed class LocalPushMessaging : IPushMessaging
{
    public const string TOKEN_PREF = "PushNotifications_LocalToken";

    private readonly GameLoop m_Loop;
    private bool m_Announced;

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
}
