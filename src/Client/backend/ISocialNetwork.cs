namespace Pitwall.Client.Backend;

/// <summary>The social network's client library: its start, its sign-in with read permissions and its graph requests.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>Starts the library; the answer says whether it is now started.</summary>
    void Init(Action<bool> onInitialised);

    /// <summary>Tells the network the app was opened.</summary>
    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<bool> onLoggedIn);

    /// <summary>A graph GET; the raw JSON reply, or null when it failed. Answers on the main thread.</summary>
    void GraphGet(string path, Action<string?> onReply);
}
