using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Scheduling;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>The jobs the clock runs for the racing world; each runs in its own transaction, once.</summary>
public sealed class WorldJobs : IFunctionGroup
{
    public const string RACE_SETUP = "race-setup";
    public const string RACE_LAP = "race-lap";
    public const string RACE_FINISH = "race-finish";
    public const string SEASON_END = "season-end";

    /// <summary>One step of one race of every grouping named (they share the race's calendar).</summary>
    public sealed class RacePayload
    {
        public List<string> Groupings = new();
        public int Race;
        public int Lap;
    }

    public sealed class SeasonPayload
    {
        public int Iteration;
    }

    // Races, laps and team rosters parsed by one step and read again by the next (this backend's own).
    private readonly RaceDocuments m_Kept = new();

    public void Register(FunctionRegistry registry)
    {
        registry.AddJob(RACE_SETUP, c => RunRace(c, (step, grouping, p) => SetupRace(step, grouping, p.Race)));
        registry.AddJob(RACE_LAP, c => RunRace(c, (step, grouping, p) =>
        {
            using (Part(step, "race-lap: lock")) Races.LockLap(step.Transaction, grouping, p.Race, p.Lap, m_Kept);
            // The last lock decides everything: the race ends with it, so the results and the table are there when
            // the watchers' last lap has played, not a lap's gap later. The finish job then finds nothing to do.
            if (p.Lap == Races.LAPS - 1) FinishRace(step, grouping, p.Race);
        }));
        registry.AddJob(RACE_FINISH, c => RunRace(c, (step, grouping, p) => FinishRace(step, grouping, p.Race)));
        // Told with the race jobs' rosters: a race's teams are the ones its set-up just read.
        registry.AddJob(PushMessages.LIVE_RACE_STARTING_JOB, c =>
        {
            if (c.PayloadAs<RacePayload>() is { } p)
                PushMessages.LiveRaceStarting(c.Transaction, p.Groupings, p.Race, m_Kept);
        });
        registry.AddJob(TeamGrowth.GROW_JOB, c => Run(c, TeamGrowth.Grow));
        registry.AddJob(SEASON_END, c => Run(c, step =>
        {
            Seasons.EndSeason(step, c.PayloadAs<SeasonPayload>()!.Iteration, m_Kept);
            step.Save();
        }));
    }

    private static void Run(JobContext c, Action<WorldStep> work)
    {
        var step = new WorldStep(c.Transaction, c.Services.Scheduler);
        work(step);
        step.Flush();
    }

    private static void RunRace(JobContext c, Action<WorldStep, string, RacePayload> work)
    {
        WorldStep step;
        using (Part(c.Transaction.Profile, "race job: step")) step = new WorldStep(c.Transaction, c.Services.Scheduler);
        var p = c.PayloadAs<RacePayload>()!;
        foreach (string grouping in p.Groupings) work(step, grouping, p);
        using (Part(c.Transaction.Profile, "race job: follow day")) Seasons.FollowRaceDay(step.Transaction);
        using (Part(c.Transaction.Profile, "race job: flush")) step.Flush();
    }

    private void SetupRace(WorldStep step, string groupingId, int raceId)
    {
        RaceDoc? race;
        using (Part(step, "race-setup: set up")) race = Races.Setup(step.Transaction, step.State.Seed, groupingId, raceId, step.Balance, m_Kept);
        if (race == null) return;
        for (int lap = 0; lap < race.LapLocks.Count; lap++)
            step.ScheduleRace(race.LapLocks[lap], RACE_LAP, groupingId, raceId, lap);
        step.ScheduleRace(race.RaceFinishedTimestamp, RACE_FINISH, groupingId, raceId);
        step.ScheduleRace(race.RaceStartTimestamp, PushMessages.LIVE_RACE_STARTING_JOB, groupingId, raceId);
    }

    private void FinishRace(WorldStep step, string groupingId, int raceId)
    {
        List<LapResults.FixtureOutcome>? outcomes;
        RaceDoc? finished;
        using (Part(step, "finish: decide")) outcomes = Races.Finish(step.Transaction, groupingId, raceId, step.Balance, out finished, m_Kept);
        if (outcomes == null || step.Transaction.Get<GroupingDoc>(Races.GroupingPath(groupingId)) is not { } grouping) return;
        // The race before this one finished a race day or more ago: its laps are read no more.
        using (Part(step, "finish: delete laps")) Races.DeleteLaps(step.Transaction, groupingId, raceId - 1, m_Kept);
        if (grouping.EventType == Seasons.EVENT_CHAMPIONSHIP)
        {
            // A team's chat time and its season totals go into its document in one change.
            var totalled = new HashSet<string>(StringComparer.Ordinal);
            Func<string, bool> touched;
            using (Part(step, "finish: totals")) touched = Seasons.TouchWithTotals(step, grouping, outcomes, totalled, m_Kept);
            using (Part(step, "finish: chat")) ChatEvents.AfterRace(step.Transaction, finished!, m_Kept, touched);
            using (Part(step, "finish: season")) Seasons.AfterRace(step, groupingId, raceId, outcomes, m_Kept, totalled);
        }
        else
        {
            using (Part(step, "finish: chat")) ChatEvents.AfterRace(step.Transaction, finished!, m_Kept);
            using (Part(step, "finish: cup round")) Cups.AfterRound(step, groupingId, raceId, outcomes, m_Kept);
        }
    }

    // Times a part of a race job while a benchmark profiles the writer.
    private static PartTimer Part(WorldStep step, string kind) => new(step.Transaction.Profile, kind);

    private static PartTimer Part(WriteProfile? profile, string kind) => new(profile, kind);

    private readonly struct PartTimer(WriteProfile? profile, string kind) : IDisposable
    {
        private readonly long m_Started = profile != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        private readonly long m_Allocated = profile != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

        public void Dispose() => profile?.Part(kind, m_Started, m_Allocated);
    }

    /// <summary>Starts the first season once club teams exist; does nothing when the world runs already.</summary>
    public static Task<bool> EnsureStartedAsync(BackendServices services) =>
        services.Store.WriteAsync(services.Clock.NowMs, tx =>
        {
            if (tx.Get(WorldState.PATH) != null || RaceTeams.All(tx, national: false).Count == 0) return false;
            var step = new WorldStep(tx, services.Scheduler);
            step.State.Seed = services.Options.WorldSeed;
            Seasons.StartSeason(step, 1, tx.NowMs);
            step.Flush();
            step.Save();
            return true;
        });
}
