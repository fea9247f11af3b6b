namespace Pitwall.LocalBackend.World;

/// <summary>The world's own bookkeeping, kept in a server-only document ("World/State") that no client may read.</summary>
public sealed class WorldState
{
    public const string PATH = "World/State";

    /// <summary>Seeds every draw of the world (bots, cups), so the same seed and clock give the same world.</summary>
    public long Seed = 1;
    public int SeasonIteration;
    public long SeasonStartMs;
    public long SeasonEndMs;
    public List<string> Championships = new();
    public List<string> Cups = new();
    public string WorldCup = "";
}
