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

    // Race jobs of every grouping that shares a time: the championships (and the cups) of a season run one calendar.
    private readonly Dictionary<(long Due, string Kind, int Race, int Lap), List<string>> m_RaceJobs = new();

    /// <summary>Adds a job to this step's transaction: it exists exactly when the step commits.</summary>
    public void Schedule(long dueMs, string kind, object payload) => m_Scheduler.Schedule(Transaction, dueMs, kind, payload);

    /// <summary>A race job for one grouping; the groupings due at the same time for the same step share one job.</summary>
    public void ScheduleRace(long dueMs, string kind, string grouping, int race, int lap = 0)
    {
        var key = (dueMs, kind, race, lap);
        if (!m_RaceJobs.TryGetValue(key, out var groupings)) m_RaceJobs[key] = groupings = new List<string>();
        groupings.Add(grouping);
    }

    /// <summary>Writes the shared race jobs; the step's work calls it last.</summary>
    public void Flush()
    {
        foreach (var ((due, kind, race, lap), groupings) in m_RaceJobs)
            Schedule(due, kind, new WorldJobs.RacePayload { Groupings = groupings, Race = race, Lap = lap });
        m_RaceJobs.Clear();
    }

    /// <summary>Writes the world's state; only the steps that change it (a season's start and end) call it.</summary>
    public void Save() => Transaction.Set(WorldState.PATH, State);
}
