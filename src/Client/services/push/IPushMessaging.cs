namespace Pitwall.Client.Services.Push;

/// <summary>
/// A push message as the messaging service hands it over: its id (may be empty), its data, and the title and text
/// the phone would show for it.
/// </summary>
public sealed record PushMessage(string MessageId, IReadOnlyDictionary<string, string> Data, string Title = "", string Body = "");

/// <summary>The phone's push messaging service.</summary>
public interface IPushMessaging
{
    event Action<string>? TokenReceived;

    event Action<PushMessage>? MessageReceived;

    /// <summary>Asks for the device's current token; completes, is cancelled or faults.</summary>
    Task<string> RequestTokenAsync();
}

/// <summary>What the push manager needs of the game around it.</summary>
public interface IPushHost
{
    bool GameActiveAndReady { get; }

    bool IsEditor { get; }

    /// <summary>The backend has started: calls may be made.</summary>
    bool BackendStarted { get; }

    /// <summary>Calls "notifications-registerfirebasetoken"; errors go to the standard error handler.</summary>
    void RegisterToken(RegisterFirebaseTokenRequest request, Action onSuccess);

    /// <summary>Shows a message the running game accepted (the in-game toast).</summary>
    void ShowMessage(PushMessage message);

    /// <summary>Runs a routine once a frame on the root object.</summary>
    void StartRoutine(System.Collections.IEnumerator routine);
}
