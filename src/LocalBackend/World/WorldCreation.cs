using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>What the first start makes after the title documents: the world of teams and the shared documents.</summary>
public static class WorldCreation
{
    /// <summary>Runs in the first start's one transaction, after the seed files are loaded.</summary>
    public static void Create(DocumentTransaction tx, BackendServices services)
    {
        TeamWorld.CreateWorld(tx, new TeamWorld.WorldSettings(services.Options.WorldSeed));
        SharedDocuments.CreateMissing(tx);
        // After the shared documents: the world cup data says which world cup the national teams are for.
        NationalTeams.Renew(tx, TeamWorld.Int(tx.Get(SharedDocuments.WORLD_CUP), "CurrentSeasonIteration"), botCountries: true);
        services.Scheduler.Schedule(tx, tx.NowMs + (long)SharedDocuments.LEADERBOARD_REFRESH.TotalMilliseconds, SharedDocuments.REFRESH_LEADERBOARD_JOB);
    }
}
