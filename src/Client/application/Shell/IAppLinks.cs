namespace Pitwall.Client.Application.Shell;

/// <summary>What the backend client asks of the root object and the session: whether they exist, reloads, load timers, the A/B group.</summary>
public interface IAppLinks
{
    /// <summary>The root object exists (presence and reloads need it).</summary>
    bool RootExists { get; }

    /// <summary>The device can reach the internet.</summary>
    bool IsInternetReachable { get; }

    /// <summary>The session's A/B group: null without a session object, -1 while the group is unknown.</summary>
    int? SessionABTest { get; }

    /// <summary>The analytics client's session id; null while that client is not set.</summary>
    string? AnalyticsSessionId { get; }

    /// <summary>Asks the root object to reload; false when it cannot right now.</summary>
    bool TryReloadGame(bool queue);

    /// <summary>Stops the start-up load timers, with events and a reason.</summary>
    void StopLoadingWatches(bool sendEvent, string? errorMessage);
}
