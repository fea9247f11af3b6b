/*
 * Sorts a new season's teams into cup types, builds their knockout brackets and moves winners on
 * until one team is left. CreateSeasonCups seeds each type's teams and cuts them into brackets;
 * CreateBracket writes the grouping document with its first pairs, a race document for each of the
 * five rounds and a scheduled setup job per race. AfterRound has to run once per round, in order,
 * since it appends the next round to the grouping and copies its pairs into the race document
 * waiting for them. Progress is kept twice, in the grouping and in each team's CupHistory, both
 * written through the step's transaction.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Club cups: knockout brackets of 32 over five rounds, one round every four days. A team that finished last season
/// in the top half of its championship plays the champions cup, the rest the redemption cup, each in the seasons
/// the "Cups" document makes it available; every other team (and every team in a new world) plays the super cup.
/// </summary>
public static class Cups
{
    public const int SUPER_CUP = (int)CupType.SuperCup;
    public const int CHAMPIONS_CUP = (int)CupType.ChampionsCup;
    public const int REDEMPTION_CUP = (int)CupType.RedemptionCup;
    public const int WORLD_CUP = (int)CupType.WorldCup;
    /// <summary>
    /// Five halvings take 32 teams down to one, so BRACKET_SIZE and ROUNDS have to change together.
    /// </summary>
    public const int BRACKET_SIZE = 32;
    public const int ROUNDS = 5;

    /// <summary>The round after the final: it holds the winner alone, and a cup holding it is over.</summary>
    public const int WINNER_ROUND = 5;

    /// <summary>
    /// Iteration 3, type 1, index 2 gives "C3-1-002"; the invariant culture keeps the id
    /// independent of the machine's locale.
    /// </summary>
    public static string CupId(int iteration, int cupType, int index) =>
        "C" + iteration.ToString(CultureInfo.InvariantCulture) + "-" + cupType.ToString(CultureInfo.InvariantCulture) + "-" + index.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>
    /// The hundreds keep the types apart: round 2 of type 0 is 102, of type 1 it is 202.
    /// </summary>
    public static int GlobalRaceId(int round, int cupType) => round + 100 * (cupType + 1);

    /// <summary>
    /// A setting of 1 opens the type in odd iterations, 2 in even ones, and any other value in all
    /// of them.
    /// </summary>
    public static bool IsAvailable(WorldBalance b, int cupType, int iteration) => b.CupAvailability[cupType] switch
    {
        1 => iteration % 2 == 1,
        2 => iteration % 2 == 0,
        _ => true,
    };

    public static void CreateSeasonCups(WorldStep step, int iteration, long day0, long startMs, List<JsonObject> clubs,
        Dictionary<string, (int Place, int Size)> lastPlaces)
    {
        step.State.Cups.Clear();
        int TypeOf(JsonObject team)
        {
            if (!lastPlaces.TryGetValue(RaceTeams.Id(team), out var last)) return SUPER_CUP;
            // Integer division rounds the half down: with a Size of 5 it is 2, so Places 0 and 1
            // get the champions cup and Place 2 the redemption cup.
            int type = last.Place < last.Size / 2 ? CHAMPIONS_CUP : REDEMPTION_CUP;
            return IsAvailable(step.Balance, type, iteration) ? type : SUPER_CUP;
        }
        foreach (var group in clubs.GroupBy(TypeOf).OrderBy(g => g.Key))
        {
            // A lower last place seeds higher, then a lower Tier; teams without a place come after
            // those with one, and the id breaks ties so that the same teams give the same
            // brackets.
            var seeded = group.OrderBy(t => lastPlaces.TryGetValue(RaceTeams.Id(t), out var p) ? p.Place : int.MaxValue)
                .ThenBy(t => WorldBalance.IntOf(t["Tier"]) ?? 99).ThenBy(RaceTeams.Id, StringComparer.Ordinal).ToList();
            // 70 teams make brackets of 32, 32 and 6, the strongest seeds together in the first.
            for (int i = 0; i * BRACKET_SIZE < seeded.Count; i++)
            {
                string id = CupId(iteration, group.Key, i);
                CreateBracket(step, id, iteration, group.Key, Seasons.EVENT_CUP, seeded.Skip(i * BRACKET_SIZE).Take(BRACKET_SIZE).ToList(),
                    day0, 2, step.Balance.CupMinuteOfDay, startMs);
                step.State.Cups.Add(id);
            }
        }
    }

    /// <summary>A bracket of up to 32 teams in seed order; the top seeds get the byes of a short bracket.</summary>
    public static void CreateBracket(WorldStep step, string cupId, int iteration, int cupType, int eventType, List<JsonObject> teams,
        long day0, int firstDay, int minuteOfDay, long startMs)
    {
        var tx = step.Transaction;
        var slots = teams.Select(RaceTeams.Id).Concat(Enumerable.Repeat("", BRACKET_SIZE)).Take(BRACKET_SIZE).ToList();
        // Slot i meets slot 31 - i, so the empty padding lands on the best seeds: with 20 teams
        // slots 20 to 31 are empty and seeds 0 to 11 get byes. Below 16 teams some pairs are empty
        // on both sides.
        var first = Enumerable.Range(0, BRACKET_SIZE / 2).Select(i => new PairDoc { TeamA = slots[i], TeamB = slots[BRACKET_SIZE - 1 - i] }).ToList();
        tx.Set(Races.GroupingPath(cupId), new GroupingDoc
        {
            DocID = cupId,
            Teams = teams.Select(t => new SeasonTeamRow { TeamID = RaceTeams.Id(t) }).ToList(),
            SeasonIteration = iteration,
            RacesCount = ROUNDS,
            EventType = eventType,
            CupType = cupType,
            Rounds = new List<CupRoundDoc> { new() { RoundPairs = first } },
        });
        for (int round = 0; round < ROUNDS; round++)
        {
            // With a firstDay of 2 the rounds start 2, 6, 10, 14 and 18 days after day0, at the
            // given minute of the day.
            long start = day0 + (firstDay + 4L * round) * Seasons.DAY_MS + minuteOfDay * 60_000L;
            // A round whose lead time reaches back before startMs unlocks at startMs instead.
            long unlock = Math.Max(startMs, start - Races.UNLOCK_LEAD_MS);
            // Later rounds begin without pairs; AfterRound fills them in once the winners are
            // known.
            tx.Set(Races.RacePath(cupId, round), Races.NewRace(cupId, round, GlobalRaceId(round, cupType), eventType, start, unlock, step.Balance,
                round == 0 ? first : new List<PairDoc>()));
            step.ScheduleRace(unlock, WorldJobs.RACE_SETUP, cupId, round);
        }
        foreach (JsonObject team in teams)
        {
            var history = team["CupHistory"] as JsonObject ?? new JsonObject();
            // One false flag per human member, for rewards and for the cup's end; a JsonNode can
            // have only one parent, so each use below takes its own copy.
            var due = new JsonObject();
            foreach (var member in RaceTeams.Members(team).Where(m => !m.Bot)) due[member.UserID] = false;
            history[cupType.ToString(CultureInfo.InvariantCulture)] = new JsonObject
            {
                ["SeasonIteration"] = iteration,
                ["HighestRound"] = 0,
                ["KnockedOut"] = false,
                ["PlayerClaimedRewards"] = due.DeepClone(),
                ["PlayerObservedCupEnd"] = due.DeepClone(),
            };
            var fields = new Dictionary<string, object?> { ["CupHistory"] = history.DeepClone() };
            // Brackets of another event type leave the team's current cup as it is.
            if (eventType == Seasons.EVENT_CUP) fields["CurrentCupID"] = cupId;
            RaceTeams.Update(tx, RaceTeams.Id(team), fields);
        }
    }

    /// <summary>After a round: winners go through (a bye goes through unraced), the next round is drawn.</summary>
    public static void AfterRound(WorldStep step, string cupId, int round, List<LapResults.FixtureOutcome> outcomes, RaceDocuments? kept = null)
    {
        var tx = step.Transaction;
        // Nothing happens when the grouping is missing or is no cup, or when this round has not
        // been drawn yet.
        if (tx.Get<GroupingDoc>(Races.GroupingPath(cupId)) is not { Rounds: { } rounds, CupType: { } cupType } cup || round >= rounds.Count) return;
        var winners = new List<string>();
        foreach (PairDoc pair in rounds[round].RoundPairs)
        {
            string winner;
            if (!Races.IsRaced(pair))
                winner = pair.TeamA.Length > 0 ? pair.TeamA : pair.TeamB;
            else
            {
                var o = outcomes.Find(x => x.TeamA == pair.TeamA && x.TeamB == pair.TeamB);
                // Without an outcome or a knockout winner TeamA goes through, so the bracket still
                // gets a winner; in the first round that is the better seed.
                winner = o?.KnockoutWinner ?? pair.TeamA;
                string loser = winner == pair.TeamA ? pair.TeamB : pair.TeamA;
                SetHistory(step, loser, cupType, round, knockedOut: true);
                ChatEvents.AfterCupRound(tx, loser, cupId, GlobalRaceId(round, cupType), cupOver: true, kept);
                ChatEvents.AfterCupRound(tx, winner, cupId, GlobalRaceId(round, cupType), cupOver: round + 1 >= ROUNDS, kept);
            }
            // An empty winner is kept too, because the next draw pairs by position: 0 with 1, 2
            // with 3.
            winners.Add(winner);
            // Winning the final, round 4, gives a HighestRound of 5, which equals WINNER_ROUND.
            if (winner.Length > 0) SetHistory(step, winner, cupType, round + 1, knockedOut: false);
        }
        if (round + 1 < ROUNDS)
        {
            var next = new List<PairDoc>();
            for (int i = 0; i + 1 < winners.Count; i += 2) next.Add(new PairDoc { TeamA = winners[i], TeamB = winners[i + 1] });
            rounds.Add(new CupRoundDoc { RoundPairs = next });
            if (Races.Read(tx, cupId, round + 1) is { } nextRace)
            {
                nextRace.Rivals = next;
                tx.Set(Races.RacePath(cupId, round + 1), nextRace);
            }
        }
        else
        {
            rounds.Add(new CupRoundDoc { RoundPairs = new() { new PairDoc { TeamA = winners.FirstOrDefault() ?? "" } } });
        }
        cup.CurrentRaceIndex = round + 1;
        tx.Set(Races.GroupingPath(cupId), cup);
    }

    /// <summary>
    /// For a client that cannot follow its team's cup: a current cup id that names no cup is cleared, so the team's
    /// next document says it has none. Answers whether anything changed.
    /// </summary>
    public static bool CheckTeamCup(DocumentTransaction tx, string teamId)
    {
        if (tx.Get(RaceTeams.TeamPath(teamId)) is not { } team || team["CurrentCupID"]?.GetValue<string>() is not { Length: > 0 } cupId) return false;
        // A grouping without a CupType is no cup, so an id that names one is cleared just like an
        // id that names nothing.
        if (tx.Get<GroupingDoc>(Races.GroupingPath(cupId)) is { CupType: not null }) return false;
        RaceTeams.Update(tx, teamId, new Dictionary<string, object?> { ["CurrentCupID"] = "" });
        return true;
    }

    private static void SetHistory(WorldStep step, string teamId, int cupType, int highestRound, bool knockedOut)
    {
        if (teamId.Length == 0 || step.Transaction.Get(RaceTeams.TeamPath(teamId)) is not { } team) return;
        var history = team["CupHistory"] as JsonObject ?? new JsonObject();
        string key = cupType.ToString(CultureInfo.InvariantCulture);
        // Only an entry made by CreateBracket is updated; a team without one for this cup type is
        // left alone.
        if (history[key] is not JsonObject entry) return;
        entry["HighestRound"] = highestRound;
        entry["KnockedOut"] = knockedOut;
        // The whole history goes back, so the other cup types and the members' claim flags are
        // kept.
        RaceTeams.Update(step.Transaction, teamId, new Dictionary<string, object?> { ["CupHistory"] = history.DeepClone() });
    }
}
