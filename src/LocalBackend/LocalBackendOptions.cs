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

    /// <summary>The admin token; null makes a random one per start.</summary>
    public string? AdminToken { get; init; }

    /// <summary>Where the server logs; null logs warnings and errors to the console.</summary>
    public ILoggerFactory? LoggerFactory { get; init; }

    /// <summary>Seed of the world made at the first start (teams, bots); the same seed makes the same world.</summary>
    public long WorldSeed { get; init; } = DEFAULT_WORLD_SEED;

    public const long DEFAULT_WORLD_SEED = 20260101;

    /// <summary>False starts with the seed files only: no teams, shared documents or world jobs (tests of the bare store).</summary>
    public bool CreateWorld { get; init; } = true;

    /// <summary>Adds handlers beyond the built-in groups (tests and benchmarks use it).</summary>
    public Action<FunctionRegistry>? ConfigureFunctions { get; init; }
}
