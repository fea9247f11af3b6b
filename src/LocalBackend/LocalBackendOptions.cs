using Microsoft.Extensions.Logging;
using Pitwall.LocalBackend.Functions;

namespace Pitwall.LocalBackend;

/// <summary>How a local backend starts: where its data lives, its port, its clock and extra handlers.</summary>
public sealed class LocalBackendOptions
{
    /// <summary>Folder of the database and the signing key; created when missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>Folder of the seed JSON files; null uses the Seed folder beside the assembly.</summary>
    public string? SeedDirectory { get; init; }

    /// <summary>Project id that calls by name must carry.</summary>
    public string ProjectId { get; init; } = "pitwall-local";

    /// <summary>Functions region that calls by name must carry.</summary>
    public string Region { get; init; } = "asia-south1";

    /// <summary>Shifts the server clock from the wall clock.</summary>
    public TimeSpan ClockOffset { get; init; }

    /// <summary>Server milliseconds per real millisecond.</summary>
    public double ClockRate { get; init; } = 1.0;

    /// <summary>Lifetime of id tokens and custom tokens.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromHours(1);

    /// <summary>How long a refresh token signs its device in from the sign-in that made it; then the player signs in again.</summary>
    public TimeSpan RefreshTokenLifetime { get; init; } = TimeSpan.FromDays(90);

    /// <summary>The admin token; null makes a random one per start.</summary>
    public string? AdminToken { get; init; }

    /// <summary>Where the server logs; null logs warnings and errors to the console.</summary>
    public ILoggerFactory? LoggerFactory { get; init; }

    /// <summary>Address to listen on; loopback unless the backend serves a LAN.</summary>
    public System.Net.IPAddress ListenAddress { get; init; } = System.Net.IPAddress.Loopback;

    /// <summary>Host names requests may carry besides the loopback names and the listen address (a LAN name, say).</summary>
    public IReadOnlyList<string> AllowedHosts { get; init; } = Array.Empty<string>();

    /// <summary>Browser origins allowed to call; any other request that carries an "Origin" is refused.</summary>
    public IReadOnlyList<string> AllowedOrigins { get; init; } = Array.Empty<string>();

    /// <summary>
    /// The stand-in social sign-in: anyone may sign in as any account name, as the providers are not here to ask.
    /// Meant for one machine; switch it off when others can reach the backend.
    /// </summary>
    public bool StandInSocialSignIn { get; init; } = true;

    /// <summary>How often a socket is pinged; a client that does not answer within <see cref="SocketPingTimeout"/> is dropped.</summary>
    public TimeSpan SocketPingInterval { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>How long a ping may go unanswered before the socket counts as gone.</summary>
    public TimeSpan SocketPingTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Seed of the world made at the first start (teams, bots); the same seed makes the same world.</summary>
    public long WorldSeed { get; init; } = DEFAULT_WORLD_SEED;

    public const long DEFAULT_WORLD_SEED = 20260101;

    /// <summary>False starts with the seed files only: no teams, shared documents or world jobs (tests of the bare store).</summary>
    public bool CreateWorld { get; init; } = true;

    /// <summary>
    /// The analytics event service's keys: API key to signing key. The defaults are the client's default pairs
    /// (production, then staging); a build with its own keys gives both sides the same settings.
    /// </summary>
    public IReadOnlyDictionary<string, string> AnalyticsKeys { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["5b0d6c1e-3f2a-4e8b-9c7d-1a2b3c4d5e6f"] = "c8e1f2a3-b4c5-4d6e-8f70-91a2b3c4d5e6",
        ["0f9e8d7c-6b5a-4493-8271-605f4e3d2c1b"] = "7a6b5c4d-3e2f-4109-a8b7-c6d5e4f3a2b1",
    };

    /// <summary>
    /// The telemetry ingestion stand-in's instrumentation keys; the default is the key the client uses against a
    /// local backend when it is given none of its own.
    /// </summary>
    public IReadOnlySet<string> TelemetryKeys { get; init; } = new HashSet<string>(StringComparer.Ordinal) { DEFAULT_TELEMETRY_KEY };

    public const string DEFAULT_TELEMETRY_KEY = "3c2b1a09-8f7e-4d6c-b5a4-93827160fedc";

    /// <summary>
    /// New players start with the main tutorial complete (and every licence held): for worlds whose players are
    /// scripted past it, such as tests of the hub. Off for the game.
    /// </summary>
    public bool NewPlayersFinishTutorial { get; init; }

    /// <summary>
    /// A developer's backend (the desktop's --dev): serves the commands meant for developers only, such as starting
    /// the tutorial over at will. Off for players.
    /// </summary>
    public bool Development { get; init; }

    /// <summary>Adds handlers beyond the built-in groups (tests and benchmarks use it).</summary>
    public Action<FunctionRegistry>? ConfigureFunctions { get; init; }
}
