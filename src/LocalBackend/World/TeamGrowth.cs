using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Scheduling;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The world grows with its players: when few teams are left that a newcomer may take (open, without players,
/// admitting the first level), a job adds a championship's worth of bot-filled teams to the season's lowest tier,
/// in a championship of their own, as the existing ones are full.
/// </summary>
public static class TeamGrowth
{
    public const string GROW_JOB = "world-grow";
    public const string STATE_PATH = "World/Growth";

    /// <summary>Teams for newcomers below which more are made: a burst of sign-ups finds some left while the job runs.</summary>
    public const int LOW_WATER = 24;

    private const string NEWCOMER_TEAMS = "FROM docs WHERE group_id = 'TeamDataCollection' AND doc_id = 'TeamData' " +
                                          "AND json_extract(data, '$.HasRealMembers') = 0 AND json_extract(data, '$.RecruitmentState') = 0 " +
                                          "AND json_extract(data, '$.MinPlayerLevelIdx') = 0 AND json_extract(data, '$.ActiveSeason') = 1 " +
                                          "AND coalesce(json_extract(data, '$.IsNationalTeam'), 0) = 0";

    /// <summary>
    /// Index for the count below and the newcomer's pick (its columns; its team documents are <see cref="TeamIndexes"/>'s).
    /// It holds every term of both and the pick's order, so neither reads a team document to decide: a join counted the
    /// teams left by reading each of them, two dozen documents a join.
    /// </summary>
    public const string INDEX_NAME = "docs_newcomer_open";

    /// <inheritdoc cref="INDEX_NAME"/>
    public const string INDEX_SQL = "docs(group_id, doc_id, json_extract(data, '$.HasRealMembers'), json_extract(data, '$.RecruitmentState'), " +
                                    "json_extract(data, '$.ActiveSeason'), coalesce(json_extract(data, '$.IsNationalTeam'), 0), " +
                                    "json_extract(data, '$.Tier') DESC, json_extract(data, '$.RealMembersAmount'), json_extract(data, '$.MinPlayerLevelIdx'), path)";

    /// <summary>The index this one replaced, dropped where an older start left it.</summary>
    public const string OLD_INDEX_NAME = "docs_newcomer_teams";

    // Whether a team has the name (upper-cased, as the index holds it): one entry of the name index, however large the world.
    internal const string NAME_TAKEN_SQL = "SELECT COUNT(*) FROM (SELECT 1 FROM docs WHERE group_id = 'TeamDataCollection' " +
                                           "AND json_extract(data, '$.TeamNameUpper') = ?1 LIMIT 1)";

    private const string TEAMS_SQL = "SELECT COUNT(*) FROM docs WHERE group_id = 'TeamDataCollection' AND doc_id = 'TeamData'";


    internal const string COUNT_SQL = "SELECT COUNT(*) FROM (SELECT 1 " + NEWCOMER_TEAMS + " LIMIT ?1)";

    /// <summary>After a newcomer took a team: books the growth job once when few such teams are left.</summary>
    public static void AfterNewcomerJoined(DocumentTransaction tx, Scheduler scheduler)
    {
        if (tx.Statement(COUNT_SQL).Integer(1, LOW_WATER).ReadInteger() >= LOW_WATER)
            return;
        if (TeamWorld.Flag(tx.Get(STATE_PATH), "Pending") || tx.Get(WorldState.PATH) == null)
            return;
        tx.Set(STATE_PATH, new JsonObject { ["Pending"] = true });
        scheduler.Schedule(tx, tx.NowMs, GROW_JOB);
    }

    /// <summary>The job: one championship of new teams in the lowest tier, racing the season's remaining days.</summary>
    public static void Grow(WorldStep step)
    {
        var tx = step.Transaction;
        tx.Set(STATE_PATH, new JsonObject { ["Pending"] = false });
        if (step.State.SeasonIteration == 0)
            return;
        TitleBalance balance = TitleBalance.Read(tx);
        int tier = step.Balance.LowestTier;
        int size = step.Balance.TierOf(tier).ActiveTeamsPerChampionship;
        // Names stay unique across the world, and ids and looks follow from the seed and the team's number. Both
        // come from indexes alone (the upper-case name is the team name as a case-blind set compares it): reading
        // every team document for them made each growth cost as much as the world is large. Each name a new team
        // would take is looked up in the name index, as reading all of them cost a growth more the larger the world.
        int index = (int)tx.Statement(TEAMS_SQL).ReadInteger();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var taken = tx.Statement(NAME_TAKEN_SQL);
        bool Claim(string name) => names.Add(name) && taken.Text(1, name.ToUpperInvariant()).ReadInteger() == 0;
        var bots = new BotMaker(balance);
        var teams = new List<JsonObject>();
        for (int n = 0; n < size; n++, index++)
        {
            var rng = new Random(unchecked((int)TeamWorld.Mix(step.State.Seed, index)));
            TeamDocument team = bots.MakeClubTeam(rng, tier, index, Claim, balance);
            // Made for newcomers: open, and taking the first level.
            team.RecruitmentState = RecruitmentStates.OPEN;
            team.MinPlayerLevelIdx = 0;
            TeamWorld.CreateTeam(tx, team, balance);
            teams.Add(tx.Get(RaceTeams.TeamPath(team.ID))!);
        }
        Seasons.AddChampionship(step, tier, teams);
        step.Save();
    }
}
