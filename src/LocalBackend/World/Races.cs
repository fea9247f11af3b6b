using System.Globalization;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// A race's life: written with its calendar and pairings when its season or cup is made, set up at its unlock
/// (a fixture and ten laps per pairing, with the bots' speed written ahead), locked lap by lap and decided at the
/// end of its live window.
/// </summary>
public static class Races
{
    public const int LAPS = 10;

    /// <summary>A live window is ten laps and the gap after the last one.</summary>
    public const int LIVE_WINDOW_LAP_SPANS = 11;

    /// <summary>A race opens for play this long before its start.</summary>
    public static readonly long UNLOCK_LEAD_MS = (long)TimeSpan.FromHours(20).TotalMilliseconds;

    public static string GroupingPath(string groupingId) => DocumentPaths.Grouping(groupingId);

    public static string RacePath(string groupingId, int raceId) => DocumentPaths.Race(groupingId, raceId);

    public static string FixturePath(string seasonId, int raceId, string fixtureId) => DocumentPaths.Fixture(seasonId, raceId, fixtureId);

    public static string LapPath(string seasonId, int raceId, string fixtureId, int lap) => DocumentPaths.Lap(seasonId, raceId, fixtureId, lap);

    public static string FixtureId(PairDoc pair) => pair.TeamA + "_" + pair.TeamB;

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A pairing that races: a bye (one side empty) has no fixture.</summary>
    public static bool IsRaced(PairDoc pair) => pair.TeamA.Length > 0 && pair.TeamB.Length > 0;

    /// <summary>A race document with its calendar; lap locks fall at each lap's end.</summary>
    public static RaceDoc NewRace(string groupingId, int id, int globalId, int raceEvent, long startMs, long unlockMs, WorldBalance balance, List<PairDoc> rivals)
    {
        long gapMs = balance.SecondsBetweenLaps * 1000L;
        return new RaceDoc
        {
            DocID = Dec(id),
            ID = id,
            GlobalID = globalId,
            // Fixture and laps live under the race's own grouping, and the race says so.
            SeasonID = groupingId,
            RaceEvent = raceEvent,
            RaceStartTimestamp = startMs,
            RaceFinishedTimestamp = startMs + LIVE_WINDOW_LAP_SPANS * gapMs,
            BallsPerMatchplay = balance.BallsPerMatchplay.ToList(),
            LapLocks = Enumerable.Range(1, LAPS).Select(l => startMs + l * gapMs).ToList(),
            UnlockTimestamp = unlockMs,
            Rivals = rivals,
        };
    }

    public static RaceDoc? Read(DocumentTransaction tx, string groupingId, int raceId) => tx.Get<RaceDoc>(RacePath(groupingId, raceId));

    /// <summary>Writes every pairing's fixture and ten laps, bots' speed included, and marks the race set up.</summary>
    public static RaceDoc? Setup(DocumentTransaction tx, long worldSeed, string groupingId, int raceId, WorldBalance balance, RaceDocuments? kept = null)
    {
        string racePath = RacePath(groupingId, raceId);
        RaceDoc? race = kept != null ? kept.Races.Take(tx, racePath) : Read(tx, groupingId, raceId);
        if (race == null || race.Setup) return race;
        var written = kept != null ? new List<(string, LapFacts)>() : null;
        var text = new LapText();
        foreach (PairDoc pair in race.Rivals.Where(IsRaced))
        {
            string fixtureId = FixtureId(pair);
            var teamA = Members(tx, pair.TeamA, kept);
            var teamB = Members(tx, pair.TeamB, kept);
            race.Riders[pair.TeamA] = teamA.Where(m => !m.Bot).Select(m => m.UserID).ToList();
            race.Riders[pair.TeamB] = teamB.Where(m => !m.Bot).Select(m => m.UserID).ToList();
            tx.Set(FixturePath(race.SeasonID, raceId, fixtureId), new FixtureDoc
            {
                DocID = fixtureId,
                TeamA = new FixtureTeamDoc { TeamId = pair.TeamA },
                TeamB = new FixtureTeamDoc { TeamId = pair.TeamB },
            }, WorldJson.Default.FixtureDoc);
            // A bot's personality is its own for the whole race: drawn once, not once a lap.
            var botsA = Bots(worldSeed, teamA, balance, kept);
            var botsB = Bots(worldSeed, teamB, balance, kept);
            WorldRandom.Key raceKey = LapKey(worldSeed, race);
            for (int lap = 0; lap < LAPS; lap++)
            {
                string lapPath = LapPath(race.SeasonID, raceId, fixtureId, lap);
                var facts = new LapFacts
                {
                    LapNumber = lap,
                    TeamA = LapEntry(raceKey, race, pair.TeamA, teamA, botsA, lap, balance, tx.NowMs),
                    TeamB = LapEntry(raceKey, race, pair.TeamB, teamB, botsB, lap, balance, tx.NowMs),
                };
                tx.SetUtf8(lapPath, text.Lap(facts));
                written?.Add((lapPath, facts));
            }
        }
        race.Setup = true;
        tx.Set(racePath, race, WorldJson.Default.RaceDoc);
        if (kept != null)
        {
            kept.LapFacts.Keep(tx, written!);
            kept.Races.Keep(tx, racePath, race);
        }
        return race;
    }

    private static List<(string Id, int Personality)> Bots(long seed, List<RaceTeams.Member> members, WorldBalance balance, RaceDocuments? kept) =>
        members.Where(m => m.Bot).Select(m => (m.UserID, kept?.Personality(seed, m.UserID, balance) ?? Personality(seed, m.UserID, balance))).ToList();

    // Owners take turns in member order; bots act during their lap's part of the live window.
    private static LapFacts.Team LapEntry(WorldRandom.Key raceKey, RaceDoc race, string teamId, List<RaceTeams.Member> members, List<(string Id, int Personality)> bots,
        int lap, WorldBalance balance, long nowMs)
    {
        var entry = new LapFacts.Team { TeamId = teamId };
        if (members.Count > 0)
        {
            entry.Owner1 = members[2 * lap % members.Count].UserID;
            entry.Owner2 = members.Count > 1 ? members[(2 * lap + 1) % members.Count].UserID : "";
        }
        long lockMs = race.LapLocks[lap];
        long lapStart = lockMs - (race.LapLocks[0] - race.RaceStartTimestamp);
        var acting = new List<string>(bots.Count);
        var starts = new List<int>(bots.Count + 1);
        var drawn = new List<(long At, int Value)>(2 * bots.Count);
        foreach (var (bot, personality) in bots)
        {
            int before = drawn.Count;
            BotActions(raceKey, bot, personality, lap, balance, Math.Max(lapStart, nowMs + 1), lockMs, drawn);
            if (drawn.Count == before) continue;
            acting.Add(bot);
            starts.Add(before);
        }
        if (acting.Count == 0) return entry;
        starts.Add(drawn.Count);
        entry.Bots = acting.ToArray();
        entry.BotStart = starts.ToArray();
        entry.ActionAt = new long[drawn.Count];
        entry.ActionValue = new int[drawn.Count];
        for (int k = 0; k < drawn.Count; k++) (entry.ActionAt[k], entry.ActionValue[k]) = drawn[k];
        return entry;
    }

    /// <summary>
    /// A new lap's text, written as the lap document's serializer writes it (each team's id, owners and bots' actions,
    /// the rest zero), from the numbers the race jobs keep: no tree of entries is made only to be written.
    /// </summary>
    private sealed class LapText
    {
        private readonly System.Buffers.ArrayBufferWriter<byte> m_Buffer = new(4096);
        private readonly System.Text.Json.Utf8JsonWriter m_Writer;

        public LapText() => m_Writer = new System.Text.Json.Utf8JsonWriter(m_Buffer);

        public byte[] Lap(LapFacts lap)
        {
            m_Buffer.ResetWrittenCount();
            m_Writer.Reset(m_Buffer);
            var w = m_Writer;
            string id = Dec(lap.LapNumber);
            w.WriteStartObject();
            w.WriteString("DocID"u8, id);
            w.WriteNumber("LapNumber"u8, lap.LapNumber);
            w.WritePropertyName("TeamA"u8);
            Team(lap.TeamA, id, lap.LapNumber);
            w.WritePropertyName("TeamB"u8);
            Team(lap.TeamB, id, lap.LapNumber);
            w.WriteEndObject();
            w.Flush();
            return m_Buffer.WrittenSpan.ToArray();
        }

        private void Team(LapFacts.Team team, string id, int lap)
        {
            var w = m_Writer;
            w.WriteStartObject();
            w.WriteString("DocID"u8, id);
            w.WriteString("TeamId"u8, team.TeamId);
            w.WriteString("Owner1"u8, team.Owner1);
            w.WriteString("Owner2"u8, team.Owner2);
            w.WriteStartObject("PlayerSpeedEntries"u8);
            foreach (var (player, speed) in team.Players ?? []) w.WriteNumber(player, speed);
            w.WriteEndObject();
            w.WriteStartArray("BotsSpeedEntries"u8);
            for (int i = 0; i < team.Bots.Length; i++)
            {
                w.WriteStartObject();
                w.WriteString("ID"u8, team.Bots[i]);
                w.WriteStartArray("BotActions"u8);
                for (int k = team.BotStart[i]; k < team.BotStart[i + 1]; k++)
                {
                    w.WriteStartObject();
                    w.WriteNumber("Timestamp"u8, team.ActionAt[k]);
                    w.WriteNumber("Value"u8, team.ActionValue[k]);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("Overtakes"u8, team.Overtakes);
            w.WriteNumber("SpeedValue"u8, 0);
            w.WriteNumber("SpeedValueDelta"u8, 0);
            w.WriteNumber("LapNumber"u8, lap);
            w.WriteEndObject();
        }
    }

    /// <summary>
    /// A bot's speed on one lap: its personality (drawn once per bot) gives the range, the lap's draw the amount,
    /// split over one to three actions landing before the lock. Every bot of every team draws from the same table,
    /// so bot teams are even rivals; the draws are seeded, so a world repeats.
    /// </summary>
    public static List<BotActionDoc> BotActions(long seed, RaceDoc race, string botId, int lap, WorldBalance balance, long fromMs, long lockMs) =>
        BotActions(LapKey(seed, race), botId, Personality(seed, botId, balance), lap, balance, fromMs, lockMs);

    // The names every bot's lap draws of a race begin with, hashed once for all of them.
    private static WorldRandom.Key LapKey(long seed, RaceDoc race) => WorldRandom.Key.Of(seed).Then("lap").Then(race.SeasonID).Then(race.ID);

    private static List<BotActionDoc> BotActions(WorldRandom.Key raceKey, string botId, int personality, int lap, WorldBalance balance, long fromMs, long lockMs)
    {
        var drawn = new List<(long At, int Value)>(3);
        BotActions(raceKey, botId, personality, lap, balance, fromMs, lockMs, drawn);
        return drawn.Select(a => new BotActionDoc { Timestamp = a.At, Value = a.Value }).ToList();
    }

    // The bot's actions added at the end of the list, in time order.
    private static void BotActions(WorldRandom.Key raceKey, string botId, int personality, int lap, WorldBalance balance, long fromMs, long lockMs,
        List<(long At, int Value)> list)
    {
        var (min, max) = balance.BotSpeedRanges[Math.Min(personality, balance.BotSpeedRanges.Count - 1)];
        var rng = new WorldRandom(raceKey.Then(lap).Then(botId));
        int total = rng.RangeInclusive(Math.Max(0, min), Math.Max(0, max));
        if (total == 0) return;
        int first = list.Count;
        int count = rng.RangeInclusive(1, Math.Min(3, total));
        long span = Math.Max(1, lockMs - 1000 - fromMs);
        int left = total;
        for (int i = 0; i < count; i++)
        {
            int value = i == count - 1 ? left : rng.RangeInclusive(1, left - (count - 1 - i));
            left -= value;
            long at = fromMs >= lockMs ? lockMs : fromMs + (long)(rng.NextDouble() * span);
            // In time order, equal times as drawn (at most three actions: an insertion keeps it cheap).
            int place = list.Count;
            while (place > first && list[place - 1].At > at) place--;
            list.Insert(place, (at, value));
        }
    }

    /// <summary>A bot's personality: drawn from the chances once per bot and world seed.</summary>
    public static int Personality(long seed, string botId, WorldBalance balance) =>
        new WorldRandom(WorldRandom.Key.Of(seed).Then("personality").Then(botId)).Weighted(balance.BotPersonalityChances);

    /// <summary>Locks one lap of every fixture: speeds taken at the lock decide it, and its summary joins the race's.</summary>
    public static void LockLap(DocumentTransaction tx, string groupingId, int raceId, int lap, RaceDocuments? kept = null)
    {
        string racePath = RacePath(groupingId, raceId);
        RaceDoc? race = kept != null ? kept.Races.Take(tx, racePath) : Read(tx, groupingId, raceId);
        if (race == null || !LockLap(tx, race, raceId, lap, kept)) return;
        tx.Set(racePath, race, WorldJson.Default.RaceDoc);
        kept?.Races.Keep(tx, racePath, race);
    }

    // The lock on the race in hand; false when this lap is not the next to lock.
    private static bool LockLap(DocumentTransaction tx, RaceDoc race, int raceId, int lap, RaceDocuments? kept)
    {
        if (!race.Setup || race.Finished || race.LapsSummary.Count != lap || lap >= race.LapLocks.Count) return false;
        var summary = new Dictionary<string, TeamLapResultDoc>();
        foreach (PairDoc pair in race.Rivals.Where(IsRaced))
        {
            string fixtureId = FixtureId(pair);
            string lapPath = LapPath(race.SeasonID, raceId, fixtureId, lap);
            if (ReadLap(tx, lapPath, kept) is not { } lapDoc) continue;
            // The decision goes into the race's summary; the lap's own entries do not change, so it is not rewritten.
            int balls = lap < race.BallsPerMatchplay.Count ? race.BallsPerMatchplay[lap] : 1;
            foreach (var (team, result) in LapResults.DecideLap(lapDoc, race.LapLocks[lap], balls))
            {
                summary[team] = result;
                // The race's points run with its laps, so a screen watching the race reads them as each lap locks.
                race.TeamPoints[team] = race.TeamPoints.GetValueOrDefault(team) + result.Shots.Sum();
            }
        }
        race.LapsSummary.Add(summary);
        return true;
    }

    // A team's members as they stand, only to be read.
    private static List<RaceTeams.Member> Members(DocumentTransaction tx, string teamId, RaceDocuments? kept) =>
        kept != null ? kept.Teams.Read(tx, RaceTeams.TeamPath(teamId))?.Members ?? new List<RaceTeams.Member>() : RaceTeams.Members(tx, teamId);

    // A lap only read, never changed: the one kept since the set-up when the store still holds it as written.
    private static LapFacts? ReadLap(DocumentTransaction tx, string path, RaceDocuments? kept) =>
        kept != null ? kept.LapFacts.Read(tx, path) : LapFacts.Of(tx.Get<LapDoc>(path));

    /// <summary>
    /// Decides every fixture of the race and writes its results; null when the race was decided already.
    /// <paramref name="finished"/> is the race as written.
    /// </summary>
    public static List<LapResults.FixtureOutcome>? Finish(DocumentTransaction tx, string groupingId, int raceId, WorldBalance balance,
        out RaceDoc? finished, RaceDocuments? kept = null)
    {
        finished = null;
        string racePath = RacePath(groupingId, raceId);
        // A race its last lap decided stays kept as it was written, so its finish job finds it so at a glance.
        if (kept != null && kept.Races.Read(tx, racePath) is null or { Finished: true }) return null;
        RaceDoc? race = kept != null ? kept.Races.Take(tx, racePath) : Read(tx, groupingId, raceId);
        if (race == null || race.Finished) return null;
        // Laps whose lock job has not run yet (a race set up late) are locked now, in order.
        if (race.Setup)
        {
            for (int lap = race.LapsSummary.Count; lap < LAPS; lap++)
            {
                if (LockLap(tx, race, raceId, lap, kept)) tx.Set(racePath, race, WorldJson.Default.RaceDoc);
            }
        }
        var outcomes = new List<LapResults.FixtureOutcome>();
        foreach (PairDoc pair in race.Rivals.Where(IsRaced))
        {
            string fixtureId = FixtureId(pair);
            FixtureDoc fixture = tx.Get<FixtureDoc>(FixturePath(race.SeasonID, raceId, fixtureId))
                ?? new FixtureDoc { DocID = fixtureId, TeamA = new() { TeamId = pair.TeamA }, TeamB = new() { TeamId = pair.TeamB } };
            var lapPaths = Enumerable.Range(0, LAPS).Select(l => LapPath(race.SeasonID, raceId, fixtureId, l)).ToList();
            var laps = lapPaths.Select(path => ReadLap(tx, path, kept)).OfType<LapFacts>().ToList();
            // No job reads a finished race's laps again.
            if (kept != null) foreach (string path in lapPaths) kept.LapFacts.Forget(path);
            var o = LapResults.Score(fixture, laps, race.LapLocks);
            outcomes.Add(o);
            // The race totals are written once, with the result; the client sums the laps itself while it runs.
            fixture.TeamA.TotalSpeedForRace = o.SpeedA;
            fixture.TeamB.TotalSpeedForRace = o.SpeedB;
            if (race.Setup) tx.Set(FixturePath(race.SeasonID, raceId, fixtureId), fixture, WorldJson.Default.FixtureDoc);
            Record(race, o, o.TeamA, balance);
            Record(race, o, o.TeamB, balance);
            foreach (var (member, speed) in o.MemberSpeed) race.PlayerTotalSpeed[member] = speed;
            foreach (var (member, won) in o.MemberLapsWon) race.PlayerPoints[member] = won;
            AddRiders(tx, race, pair.TeamA, laps.Select(l => l.TeamA));
            AddRiders(tx, race, pair.TeamB, laps.Select(l => l.TeamB));
            AddMvp(race, o, pair.TeamA, tx, kept);
            AddMvp(race, o, pair.TeamB, tx, kept);
        }
        race.Finished = true;
        tx.Set(racePath, race, WorldJson.Default.RaceDoc);
        // Read, never changed, from here on: by the finish job and by the next race's finish, which deletes its laps.
        kept?.Races.Keep(tx, racePath, race);
        finished = race;
        return outcomes;
    }

    // What deleting a race's laps reads of it.
    private sealed class DecidedRace
    {
        public string SeasonID { get; set; } = "";
        public bool Setup { get; set; }
        public bool Finished { get; set; }
        public List<PairDoc> Rivals { get; set; } = new();
        public Dictionary<string, List<string>> Riders { get; set; } = new();
    }

    /// <summary>
    /// Deletes the laps of a race finished a race day or more ago. A client follows a race's laps only while the race
    /// is set up and not finished, and lets them go at the snapshot that says it finished; the rolls, overtakes and
    /// gifts that read a lap refuse a finished race, and its claims read the riders the finish recorded. So laps
    /// nobody reads again do not pile up race after race (with a thousand players they were most of the database).
    /// A race whose riders were never recorded (decided by an older backend) keeps its laps, which its claims read.
    /// </summary>
    public static void DeleteLaps(DocumentTransaction tx, string groupingId, int raceId, RaceDocuments? kept = null)
    {
        if (raceId < 0) return;
        string racePath = RacePath(groupingId, raceId);
        string seasonId;
        List<PairDoc> rivals;
        if (kept != null)
        {
            // The race as its finish kept it; it is read no more here after.
            RaceDoc? decided = kept.Races.Read(tx, racePath);
            kept.Races.Forget(racePath);
            if (decided is not { Setup: true, Finished: true } || decided.Riders.Count == 0) return;
            (seasonId, rivals) = (decided.SeasonID, decided.Rivals);
        }
        else
        {
            if (tx.Get<DecidedRace>(racePath) is not { Setup: true, Finished: true } race || race.Riders.Count == 0) return;
            (seasonId, rivals) = (race.SeasonID, race.Rivals);
        }
        foreach (PairDoc pair in rivals.Where(IsRaced))
        {
            string fixtureId = FixtureId(pair);
            for (int lap = 0; lap < LAPS; lap++)
            {
                string path = LapPath(seasonId, raceId, fixtureId, lap);
                kept?.LapFacts.Forget(path);
                tx.Delete(path);
            }
        }
    }

    /// <summary>
    /// The riders of a team take in every player with speed on its laps (one who joined after the set-up and
    /// rolled), and each rider's medals are the team's: the hub's card reads them by player, the reward dialog by
    /// team, and the claim pays the same.
    /// </summary>
    private static void AddRiders(DocumentTransaction tx, RaceDoc race, string team, IEnumerable<LapFacts.Team> laps)
    {
        // A race never set up has no record of its start; its members at the finish are all the world can tell.
        if (!race.Riders.TryGetValue(team, out var riders))
            race.Riders[team] = riders = RaceTeams.Members(tx, team).Where(m => !m.Bot).Select(m => m.UserID).ToList();
        var bots = new HashSet<string>(laps.SelectMany(l => l.Bots));
        foreach (var (player, _) in laps.SelectMany(l => l.Players ?? []))
        {
            if (!bots.Contains(player) && !riders.Contains(player)) riders.Add(player);
        }
        int medals = race.PlayerTrophies.GetValueOrDefault(team);
        foreach (string rider in riders) race.PlayerTrophies[rider] = medals;
    }

    private static void Record(RaceDoc race, LapResults.FixtureOutcome o, string team, WorldBalance balance)
    {
        int result = o.ResultOf(team);
        int laps = team == o.TeamA ? o.LapsA : o.LapsB;
        race.RaceResults[team] = result;
        race.TeamPoints[team] = laps;
        race.TeamOvertakes[team] = team == o.TeamA ? o.OvertakesA : o.OvertakesB;
        race.PlayerTrophies[team] = laps * balance.TrophiesBeatRival + (result == LapResults.WIN ? balance.TrophiesWinRace : 0);
    }

    // The team's member with the most speed over the race; equal speeds go to the lower id.
    private static void AddMvp(RaceDoc race, LapResults.FixtureOutcome o, string team, DocumentTransaction tx, RaceDocuments? kept)
    {
        var best = Members(tx, team, kept)
            .Select(m => (m.UserID, Speed: o.MemberSpeed.GetValueOrDefault(m.UserID)))
            .OrderByDescending(m => m.Speed).ThenBy(m => m.UserID, StringComparer.Ordinal)
            .FirstOrDefault();
        if (best.UserID != null) race.MVP[team] = new MvpDoc { ID = best.UserID, Speed = best.Speed };
    }
}
