using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Scheduling;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>One step of the racing world: its transaction, the title numbers, the world's state and the scheduler.</summary>
public sealed class WorldStep
{
    private readonly Scheduler m_Scheduler;

    public WorldStep(DocumentTransaction tx, Scheduler scheduler)
    {
        Transaction = tx;
        m_Scheduler = scheduler;
        Balance = WorldBalance.Read(tx);
        State = tx.Get<WorldState>(WorldState.PATH) ?? new WorldState();
    }

    public DocumentTransaction Transaction { get; }
    public WorldBalance Balance { get; }
    public WorldState State { get; }

    /// <summary>Adds a job to this step's transaction: it exists exactly when the step commits.</summary>
    public void Schedule(long dueMs, string kind, object payload) => m_Scheduler.Schedule(Transaction, dueMs, kind, payload);

    public void Save() => Transaction.Set(WorldState.PATH, State);
}

/// <summary>The jobs the clock runs for the racing world; each runs in its own transaction, once.</summary>
public sealed class WorldJobs : IFunctionGroup
{
    public const string RACE_SETUP = "race-setup";
    public const string RACE_LAP = "race-lap";
    public const string RACE_FINISH = "race-finish";
    public const string SEASON_END = "season-end";

    public sealed class RacePayload
    {
        public string Grouping = "";
        public int Race;
        public int Lap;
    }

    public sealed class SeasonPayload
    {
        public int Iteration;
    }

    public void Register(FunctionRegistry registry)
    {
        registry.AddJob(RACE_SETUP, c => Run(c, step => SetupRace(step, c.PayloadAs<RacePayload>()!)));
        registry.AddJob(RACE_LAP, c => Run(c, step =>
        {
            var p = c.PayloadAs<RacePayload>()!;
            Races.LockLap(step.Transaction, p.Grouping, p.Race, p.Lap);
        }));
        registry.AddJob(RACE_FINISH, c => Run(c, step => FinishRace(step, c.PayloadAs<RacePayload>()!)));
        registry.AddJob(SEASON_END, c => Run(c, step => Seasons.EndSeason(step, c.PayloadAs<SeasonPayload>()!.Iteration)));
    }

    private static void Run(JobContext c, Action<WorldStep> work)
    {
        var step = new WorldStep(c.Transaction, c.Services.Scheduler);
        work(step);
        step.Save();
    }

    private static void SetupRace(WorldStep step, RacePayload p)
    {
        RaceDoc? race = Races.Setup(step.Transaction, step.State.Seed, p.Grouping, p.Race, step.Balance);
        if (race == null) return;
        for (int lap = 0; lap < race.LapLocks.Count; lap++)
            step.Schedule(race.LapLocks[lap], RACE_LAP, new RacePayload { Grouping = p.Grouping, Race = p.Race, Lap = lap });
        step.Schedule(race.RaceFinishedTimestamp, RACE_FINISH, new RacePayload { Grouping = p.Grouping, Race = p.Race });
    }

    private static void FinishRace(WorldStep step, RacePayload p)
    {
        var outcomes = Races.Finish(step.Transaction, p.Grouping, p.Race, step.Balance);
        if (outcomes == null || step.Transaction.Get<GroupingDoc>(Races.GroupingPath(p.Grouping)) is not { } grouping) return;
        if (grouping.EventType == Seasons.EVENT_CHAMPIONSHIP)
            Seasons.AfterRace(step, p.Grouping, p.Race, outcomes);
        else
            Cups.AfterRound(step, p.Grouping, p.Race, outcomes);
    }

    /// <summary>Starts the first season once club teams exist; does nothing when the world runs already.</summary>
    public static Task<bool> EnsureStartedAsync(BackendServices services) =>
        services.Store.WriteAsync(services.Clock.NowMs, tx =>
        {
            if (tx.Get(WorldState.PATH) != null || RaceTeams.All(tx, national: false).Count == 0) return false;
            var step = new WorldStep(tx, services.Scheduler);
            Seasons.StartSeason(step, 1, tx.NowMs);
            step.Save();
            return true;
        });
}
