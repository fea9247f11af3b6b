namespace Pitwall.BackendSdk;

/// <summary>Where the backend is and how the SDK talks to it.</summary>
public sealed class BackendOptions
{
    /// <summary>The backend's base address, e.g. "http://127.0.0.1:5000".</summary>
    public required string BackendUrl { get; init; }

    /// <summary>Folder for the persisted signed-in user; null keeps the user in memory only.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Project id used by calls by name.</summary>
    public string ProjectId { get; init; } = "pitwall-local";

    /// <summary>Functions region used by calls by name.</summary>
    public string Region { get; init; } = "asia-south1";

    /// <summary>Key sent to the identity endpoints as the hosted service expects one.</summary>
    public string ApiKey { get; init; } = "local";

    /// <summary>Host suffixes stripped from function web addresses to find the function name.</summary>
    public IReadOnlyList<string> FunctionHostSuffixes { get; init; } = Array.Empty<string>();

    /// <summary>How long a function call, a document read, a query or a count may take before it fails.</summary>
    public TimeSpan FunctionTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Receives what the SDK caught and carried on from (level, text, exception); null writes warnings and errors
    /// to standard error. Failures that repeat are reported at most twice a minute.
    /// </summary>
    public Action<BackendLogLevel, string, Exception?>? Log { get; init; }

    /// <summary>
    /// How often the listener socket pings the backend. A ping unanswered for <see cref="SocketPingTimeout"/> ends
    /// the socket, so a frozen backend shows as disconnected rather than connected and silent.
    /// </summary>
    public TimeSpan SocketPingInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a ping of the listener socket may go unanswered.</summary>
    public TimeSpan SocketPingTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>Longest wait between reconnection attempts of the listener socket.</summary>
    public TimeSpan MaxReconnectDelay { get; init; } = TimeSpan.FromSeconds(5);
}
