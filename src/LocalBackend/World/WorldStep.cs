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

    /// <summary>
    /// Writes the shared race jobs; the step's work calls it last. A job another step booked for the same race, lap
    /// and time takes these groupings in (after its own, as they would have run after it): a championship made for
    /// teams that joined the running season then races in the season's jobs, not in ten jobs of its own a race.
    /// </summary>
    public void Flush()
    {
        foreach (var ((due, kind, race, lap), groupings) in m_RaceJobs)
        {
            if (!JoinWaiting(due, kind, race, lap, groupings))
                Schedule(due, kind, new WorldJobs.RacePayload { Groupings = groupings, Race = race, Lap = lap });
        }
        m_RaceJobs.Clear();
    }

    /// <summary>
    /// Groupings a job takes in from other steps at most: one job is one transaction, and the finish of a race day
    /// of dozens of championships in one would hold every player's call behind it for a second.
    /// </summary>
    public const int MAX_JOINED_GROUPINGS = 16;

    /// <summary>
    /// True when a waiting race job's payload would hold more groupings than a job takes in once these joined it, told
    /// from its text without making the payload: a race day of a grown world has dozens of full jobs, which every new
    /// championship read through for each of its races. False when unsure; the payload is then read whole.
    /// </summary>
    internal static bool SurelyFull(string text, List<string> groupings)
    {
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        var reader = new System.Text.Json.Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject)
            return false;
        while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.PropertyName)
        {
            if (!reader.ValueTextEquals("Groupings"u8))
            {
                reader.Read();
                reader.Skip();
                continue;
            }
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartArray)
                return false;
            var theirs = new List<(int Start, int Length)>();
            while (reader.Read() && reader.TokenType == System.Text.Json.JsonTokenType.String)
            {
                if (reader.ValueIsEscaped || reader.HasValueSequence)
                    return false;
                var range = ((int)reader.TokenStartIndex + 1, reader.ValueSpan.Length);
                if (!Among(utf8, theirs, reader.ValueSpan))
                    theirs.Add(range);
            }
            if (reader.TokenType != System.Text.Json.JsonTokenType.EndArray)
                return false;
            int added = groupings.Distinct(StringComparer.Ordinal).Count(g => !Among(utf8, theirs, System.Text.Encoding.UTF8.GetBytes(g)));
            return theirs.Count + added > MAX_JOINED_GROUPINGS;
        }
        return false;
    }

    private static bool Among(byte[] utf8, List<(int Start, int Length)> ranges, ReadOnlySpan<byte> value)
    {
        foreach (var (start, length) in ranges)
            if (utf8.AsSpan(start, length).SequenceEqual(value))
                return true;
        return false;
    }

    private bool JoinWaiting(long due, string kind, int race, int lap, List<string> groupings)
    {
        foreach (var (id, text) in Scheduler.WaitingAt(Transaction, due, kind))
        {
            if (SurelyFull(text, groupings))
                continue;
            if (System.Text.Json.JsonSerializer.Deserialize<WorldJobs.RacePayload>(text, Pitwall.BackendSdk.BackendJson.Options) is not { } payload
                || payload.Race != race || payload.Lap != lap || payload.Groupings.Union(groupings).Count() > MAX_JOINED_GROUPINGS)
                continue;
            payload.Groupings.AddRange(groupings.Where(g => !payload.Groupings.Contains(g)));
            return Scheduler.Rewrite(Transaction, id, payload);
        }
        return false;
    }

    /// <summary>Writes the world's state; only the steps that change it (a season's start and end) call it.</summary>
    public void Save() => Transaction.Set(WorldState.PATH, State);
}
