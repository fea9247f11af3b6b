using System.Globalization;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Championship seasons: every club team races in a championship of its tier, each pair of teams meeting in a
/// round robin over the season's 22 races, one race a day at the race time slot. At the season's end the top teams
/// of each championship go up a tier and the bottom ones down, and the next season starts at once.
/// </summary>
public static class Seasons
{
    public const int RACES = 22;
    public const int SEASON_DAYS = 23;
    public const long DAY_MS = 86_400_000;

    public const int EVENT_CHAMPIONSHIP = (int)RaceEvent.ChampionshipRace;
    public const int EVENT_CUP = (int)RaceEvent.CupRace;
    public const int EVENT_WORLD_CUP = (int)RaceEvent.WorldCupRace;

    public static string ChampionshipId(int iteration, int tier, int index) =>
        "S" + iteration.ToString(CultureInfo.InvariantCulture) + "-T" + tier.ToString(CultureInfo.InvariantCulture) + "-" + index.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>Midnight UTC of the day a time falls in.</summary>
    public static long DayStart(long ms) => ms - ((ms % DAY_MS) + DAY_MS) % DAY_MS;

    /// <summary>Starts season <paramref name="iteration"/> at <paramref name="startMs"/>: championships, cups and world cup.</summary>
    public static void StartSeason(WorldStep step, int iteration, long startMs)
    {
        var tx = step.Transaction;
        var b = step.Balance;
        WorldState state = step.State;
        var lastPlaces = FinalPlaces(step);
        long day0 = DayStart(startMs);

        var clubs = RaceTeams.All(tx, national: false);
        var byTier = clubs.GroupBy(t => TierOfTeam(t, b)).OrderBy(g => g.Key);
        state.Championships.Clear();
        foreach (var tierTeams in byTier)
        {
            // Within a tier the teams are spread over as few championships as the size allows, evenly.
            var teams = tierTeams.OrderByDescending(t => t["MMR"]?.GetValue<int>() ?? 0).ThenBy(RaceTeams.Id, StringComparer.Ordinal).ToList();
            int size = b.TierOf(tierTeams.Key).ActiveTeamsPerChampionship;
            int count = Math.Max(1, (teams.Count + size - 1) / size);
            for (int c = 0; c < count; c++)
            {
                var members = teams.Where((_, i) => i * count / teams.Count == c).ToList();
                string id = ChampionshipId(iteration, tierTeams.Key, c);
                CreateChampionship(step, id, iteration, tierTeams.Key, members, day0, startMs);
                state.Championships.Add(id);
            }
        }
        SeasonPassSeasons.Roll(tx, iteration);
        Cups.CreateSeasonCups(step, iteration, day0, startMs, clubs, lastPlaces);
        WorldCup.Create(step, iteration, day0, startMs);

        state.SeasonIteration = iteration;
        state.SeasonStartMs = startMs;
        state.SeasonEndMs = day0 + SEASON_DAYS * DAY_MS;
        tx.Update(SharedDocuments.SEASON_DATA, new Dictionary<string, object?>
        {
            ["SeasonIteration"] = iteration,
            ["SeasonDayIndex"] = 0,
            ["SeasonSetupTimestamp"] = startMs,
            ["NextSeasonSetupTimestamp"] = state.SeasonEndMs,
            ["Days"] = SEASON_DAYS,
        });
        step.Schedule(state.SeasonEndMs, WorldJobs.SEASON_END, new WorldJobs.SeasonPayload { Iteration = iteration });
    }

    /// <summary>
    /// The season's day moves on with its races: every race step sets "SeasonDayIndex" to the day of the season
    /// it runs on (the set-up day is day 0), never back.
    /// </summary>
    public static void FollowRaceDay(Storage.DocumentTransaction tx)
    {
        // Only read: every race job asks, and the document changes once a day.
        JsonObject? data = tx.GetShared(SharedDocuments.SEASON_DATA);
        if (data == null) return;
        long day = (DayStart(tx.NowMs) - DayStart(TeamWorld.Long(data, "SeasonSetupTimestamp"))) / DAY_MS;
        int last = Math.Max(0, TeamWorld.Int(data, "Days") - 1);
        int index = (int)Math.Clamp(day, 0, last);
        if (index > TeamWorld.Int(data, "SeasonDayIndex"))
            tx.Update(SharedDocuments.SEASON_DATA, new Dictionary<string, object?> { ["SeasonDayIndex"] = index });
    }

    private static int TierOfTeam(JsonObject team, WorldBalance b)
    {
        int tier = WorldBalance.IntOf(team["Tier"]) ?? -1;
        return tier < b.HighestTier || tier > b.LowestTier ? b.LowestTier : tier;
    }

    /// <summary>
    /// A championship for teams that join the running season: it races the season's remaining race days; the
    /// days already raced stay without fixtures for it. Answers its id.
    /// </summary>
    public static string AddChampionship(WorldStep step, int tier, List<JsonObject> teams)
    {
        WorldState state = step.State;
        // A set, as a world grown by thousands of teams has hundreds of championships to look past.
        var taken = new HashSet<string>(state.Championships, StringComparer.Ordinal);
        int index = 0;
        while (taken.Contains(ChampionshipId(state.SeasonIteration, tier, index))) index++;
        string id = ChampionshipId(state.SeasonIteration, tier, index);
        CreateChampionship(step, id, state.SeasonIteration, tier, teams, DayStart(state.SeasonStartMs), state.SeasonStartMs, step.Transaction.NowMs);
        state.Championships.Add(id);
        return id;
    }

    private static void CreateChampionship(WorldStep step, string id, int iteration, int tier, List<JsonObject> teams, long day0, long startMs,
        long racesAfterMs = long.MinValue)
    {
        var tx = step.Transaction;
        var ids = teams.Select(RaceTeams.Id).ToList();
        tx.Set(Races.GroupingPath(id), new GroupingDoc
        {
            DocID = id,
            Teams = ids.Select(t => new SeasonTeamRow { TeamID = t }).ToList(),
            SeasonIteration = iteration,
            RacesCount = RACES,
            EventType = EVENT_CHAMPIONSHIP,
            Tier = tier,
        });
        var rounds = RoundRobin(ids);
        for (int race = 0; race < RACES; race++)
        {
            long start = day0 + (race + 1) * DAY_MS + step.Balance.RaceMinuteOfDay * 60_000L;
            long unlock = Math.Max(startMs, start - Races.UNLOCK_LEAD_MS);
            bool upcoming = start > racesAfterMs;
            var pairs = rounds.Count == 0 || !upcoming ? new List<PairDoc>() : rounds[race % rounds.Count]
                .Select(p => race / rounds.Count % 2 == 0 ? p : new PairDoc { TeamA = p.TeamB, TeamB = p.TeamA }).ToList();
            tx.Set(Races.RacePath(id, race), Races.NewRace(id, race, race, EVENT_CHAMPIONSHIP, start, unlock, step.Balance, pairs));
            if (upcoming) step.ScheduleRace(Math.Max(unlock, Math.Min(start, racesAfterMs)), WorldJobs.RACE_SETUP, id, race);
        }
        foreach (JsonObject team in teams)
        {
            string previous = team["CurrentSeasonID"]?.GetValue<string>() ?? "";
            RaceTeams.Update(tx, RaceTeams.Id(team), new Dictionary<string, object?>
            {
                ["CurrentSeasonID"] = id,
                ["LastSeasonID"] = previous.Length > 0 && previous != id ? previous : team["LastSeasonID"]?.GetValue<string>() ?? "",
                ["ActiveSeason"] = true,
                ["RequestSeason"] = false,
                ["Tier"] = tier,
                ["TotalSeasonPoints"] = 0L,
                ["TotalSeasonRaces"] = 0,
                ["TotalSeasonWins"] = 0,
                ["TotalSeasonScoredPoints"] = 0,
            });
        }
    }

    /// <summary>Circle-method rounds: every team meets every other once; an odd team out sits the round out.</summary>
    public static List<List<PairDoc>> RoundRobin(List<string> teams)
    {
        var list = teams.ToList();
        if (list.Count < 2) return new();
        if (list.Count % 2 == 1) list.Add("");
        int n = list.Count;
        var rounds = new List<List<PairDoc>>();
        for (int r = 0; r < n - 1; r++)
        {
            var pairs = new List<PairDoc>();
            for (int i = 0; i < n / 2; i++)
            {
                string a = list[i], bTeam = list[n - 1 - i];
                if (a.Length == 0 || bTeam.Length == 0) continue;
                pairs.Add(r % 2 == 0 ? new PairDoc { TeamA = a, TeamB = bTeam } : new PairDoc { TeamA = bTeam, TeamB = a });
            }
            rounds.Add(pairs);
            // Keep the first team, turn the others one place.
            string last = list[n - 1];
            list.RemoveAt(n - 1);
            list.Insert(1, last);
        }
        return rounds;
    }

    // The team's season totals a championship race adds to, changed in the team's text (the first as a long).
    private static readonly string[] s_SeasonTotals = ["TotalSeasonPoints", "TotalSeasonRaces", "TotalSeasonWins", "TotalSeasonScoredPoints"];

    // The totals and the chat's time of a team document, changed together.
    private static readonly string[] s_TotalsAndTouch = [.. s_SeasonTotals, "LastChatUpdatedTimestamp"];

    /// <summary>
    /// A touch of a team's chat time that adds the championship race's season totals in the same change of the team's
    /// text, so a team with players is rewritten once a race rather than twice; false (nothing written) for a team
    /// not raced once in this grouping or whose text lacks a field, which then takes the plain touch and
    /// <see cref="AfterRace"/> adds its totals as ever. <paramref name="written"/> gets the teams it wrote.
    /// </summary>
    public static Func<string, bool> TouchWithTotals(WorldStep step, GroupingDoc season, List<LapResults.FixtureOutcome> outcomes,
        HashSet<string> written, RaceDocuments? kept)
    {
        var tx = step.Transaction;
        int tier = season.Tier ?? step.Balance.LowestTier;
        var totals = new Dictionary<string, (int Points, int Scored, bool Win)?>(StringComparer.Ordinal);
        foreach (var o in outcomes)
        {
            foreach (string team in new[] { o.TeamA, o.TeamB })
            {
                if (!season.Teams.Exists(r => r.TeamID == team)) continue;
                int result = o.ResultOf(team);
                // A team twice in a race would add twice: it keeps the two steps.
                totals[team] = totals.ContainsKey(team) ? null
                    : (step.Balance.PointsFor(tier, result), team == o.TeamA ? o.LapsA : o.LapsB, result == LapResults.WIN);
            }
        }
        return team =>
        {
            if (totals.GetValueOrDefault(team) is not var (points, scored, win)) return false;
            string path = RaceTeams.TeamPath(team);
            TeamRoster? roster = kept?.Teams.Read(tx, path);
            long now = tx.NowMs;
            if (!tx.ChangeNumbers(path, s_TotalsAndTouch, v =>
                {
                    v[0] += points;
                    v[1] = (int)Math.Clamp(v[1], int.MinValue, int.MaxValue) + 1;
                    v[2] = (int)Math.Clamp(v[2], int.MinValue, int.MaxValue) + (win ? 1 : 0);
                    v[3] = (int)Math.Clamp(v[3], int.MinValue, int.MaxValue) + scored;
                    v[4] = now;
                }))
                return false;
            written.Add(team);
            if (kept != null && tx.WrittenText(path) is { } changed) kept.Teams.Keep(tx, path, roster ?? TeamRoster.Of(changed));
            return true;
        };
    }

    /// <summary>
    /// After a championship race: the table and the teams' season totals take in its results (those of the teams in
    /// <paramref name="totalled"/> are in already).
    /// </summary>
    public static void AfterRace(WorldStep step, string seasonId, int raceId, List<LapResults.FixtureOutcome> outcomes, RaceDocuments? kept = null,
        IReadOnlySet<string>? totalled = null)
    {
        var tx = step.Transaction;
        if (tx.Get<GroupingDoc>(Races.GroupingPath(seasonId)) is not { } season) return;
        int tier = season.Tier ?? step.Balance.LowestTier;
        foreach (var o in outcomes)
        {
            foreach (string team in new[] { o.TeamA, o.TeamB })
            {
                if (season.Teams.Find(r => r.TeamID == team) is not { } row) continue;
                int result = o.ResultOf(team);
                int points = step.Balance.PointsFor(tier, result);
                int scored = team == o.TeamA ? o.LapsA : o.LapsB;
                row.Points += points;
                row.ScoredPoints += scored;
                TeamSeasonRecords.AfterRace(tx, step.State.SeasonIteration, team, result, points, scored);
                if (result == LapResults.WIN) row.Wins++;
                else if (result == LapResults.DRAW) row.Draws++;
                else row.Loses++;
                bool win = result == LapResults.WIN;
                if (totalled != null && totalled.Contains(team)) continue;
                // The totals change no member: the roster kept for the team stands for its new text too.
                TeamRoster? roster = kept?.Teams.Read(tx, RaceTeams.TeamPath(team));
                if (tx.ChangeNumbers(RaceTeams.TeamPath(team), s_SeasonTotals, v =>
                    {
                        v[0] += points;
                        v[1] = (int)Math.Clamp(v[1], int.MinValue, int.MaxValue) + 1;
                        v[2] = (int)Math.Clamp(v[2], int.MinValue, int.MaxValue) + (win ? 1 : 0);
                        v[3] = (int)Math.Clamp(v[3], int.MinValue, int.MaxValue) + scored;
                    }))
                {
                    if (kept != null && tx.WrittenText(RaceTeams.TeamPath(team)) is { } changed)
                        kept.Teams.Keep(tx, RaceTeams.TeamPath(team), roster ?? TeamRoster.Of(changed));
                }
                else if (tx.Get(RaceTeams.TeamPath(team)) is { } doc)
                {
                    doc["TotalSeasonPoints"] = (doc["TotalSeasonPoints"]?.GetValue<long>() ?? 0) + points;
                    doc["TotalSeasonRaces"] = (WorldBalance.IntOf(doc["TotalSeasonRaces"]) ?? 0) + 1;
                    doc["TotalSeasonWins"] = (WorldBalance.IntOf(doc["TotalSeasonWins"]) ?? 0) + (result == LapResults.WIN ? 1 : 0);
                    doc["TotalSeasonScoredPoints"] = (WorldBalance.IntOf(doc["TotalSeasonScoredPoints"]) ?? 0) + scored;
                    tx.Set(RaceTeams.TeamPath(team), doc);
                    // The next race's set-up reads the members of the team as written here, read from its text.
                    if (kept != null && tx.WrittenText(RaceTeams.TeamPath(team)) is { } text)
                        kept.Teams.Keep(tx, RaceTeams.TeamPath(team), TeamRoster.Of(text));
                }
            }
        }
        season.CurrentRaceIndex = Math.Min(raceId + 1, season.RacesCount - 1);
        Sort(season.Teams);
        tx.Set(Races.GroupingPath(seasonId), season);
    }

    public static void Sort(List<SeasonTeamRow> rows) =>
        rows.Sort((x, y) => x.Points != y.Points ? y.Points.CompareTo(x.Points)
            : x.ScoredPoints != y.ScoredPoints ? y.ScoredPoints.CompareTo(x.ScoredPoints)
            : string.CompareOrdinal(x.TeamID, y.TeamID));

    /// <summary>Ends a season: promotion and demotion by the final tables, then the next season starts.</summary>
    public static void EndSeason(WorldStep step, int iteration, RaceDocuments? kept = null)
    {
        var tx = step.Transaction;
        if (step.State.SeasonIteration != iteration) return;
        // The last race of each of the season's groupings has no next race whose finish would let its laps go.
        foreach (string id in step.State.Championships) Races.DeleteLaps(tx, id, RACES - 1, kept);
        foreach (string id in step.State.Cups.Append(step.State.WorldCup).Where(id => id.Length > 0)) Races.DeleteLaps(tx, id, Cups.ROUNDS - 1, kept);
        foreach (string id in step.State.Championships)
        {
            if (tx.Get<GroupingDoc>(Races.GroupingPath(id)) is not { } season) continue;
            Sort(season.Teams);
            tx.Set(Races.GroupingPath(id), season);
            for (int place = 0; place < season.Teams.Count; place++)
                TeamSeasonRecords.AfterSeason(tx, iteration, season.Teams[place].TeamID, place);
            int tier = season.Tier ?? step.Balance.LowestTier;
            var rule = step.Balance.TierOf(tier);
            int n = season.Teams.Count;
            // A championship too small to move teams both ways moves none.
            if (n <= rule.TeamsPromoted + rule.TeamsDemoted) continue;
            for (int place = 0; place < n; place++)
            {
                int newTier = tier;
                if (place < rule.TeamsPromoted && tier > step.Balance.HighestTier) newTier = tier - 1;
                else if (place >= n - rule.TeamsDemoted && tier < step.Balance.LowestTier) newTier = tier + 1;
                if (newTier != tier) RaceTeams.Update(tx, season.Teams[place].TeamID, new Dictionary<string, object?> { ["Tier"] = newTier });
            }
        }
        StartSeason(step, iteration + 1, step.State.SeasonEndMs);
    }

    /// <summary>Each team's final place and championship size in the season now ending.</summary>
    private static Dictionary<string, (int Place, int Size)> FinalPlaces(WorldStep step)
    {
        var places = new Dictionary<string, (int, int)>();
        foreach (string id in step.State.Championships)
        {
            if (step.Transaction.Get<GroupingDoc>(Races.GroupingPath(id)) is not { } season) continue;
            Sort(season.Teams);
            for (int i = 0; i < season.Teams.Count; i++) places[season.Teams[i].TeamID] = (i, season.Teams.Count);
        }
        return places;
    }
}
