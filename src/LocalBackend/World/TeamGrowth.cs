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

    // The names that begin with the given upper-case text (the end bound is that text with its last character one
    // higher): one walk of the name index hands over every "Name 2", "Name 3" a numbered name could clash with.
    internal const string NAMES_FROM_SQL = "SELECT json_extract(data, '$.TeamNameUpper') FROM docs WHERE group_id = 'TeamDataCollection' " +
                                           "AND json_extract(data, '$.TeamNameUpper') >= ?1 AND json_extract(data, '$.TeamNameUpper') < ?2";

    private const string TEAMS_SQL = "SELECT COUNT(*) FROM docs WHERE group_id = 'TeamDataCollection' AND doc_id = 'TeamData'";


    internal const string COUNT_SQL = "SELECT COUNT(*) FROM (SELECT 1 " + NEWCOMER_TEAMS + " LIMIT ?1)";

    /// <summary>After a newcomer took a team: books the growth job once when few such teams are left.</summary>
    public static void AfterNewcomerJoined(DocumentTransaction tx, Scheduler scheduler)
    {
        // A growth already booked is looked up first: it stands most of the time, and it is one small document
        // where counting the teams left took a fifth of the join.
        if (TeamWorld.Flag(tx.Get(STATE_PATH), "Pending"))
            return;
        if (tx.Statement(COUNT_SQL).Integer(1, LOW_WATER).ReadInteger() >= LOW_WATER || !tx.Exists(WorldState.PATH))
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
        // every team document for them made each growth cost as much as the world is large. The names a new team
        // could clash with are read from the name index (see NameClaims), never every name in the world.
        int index = (int)tx.Statement(TEAMS_SQL).ReadInteger();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var claims = new NameClaims(tx);
        bool Claim(string name) => names.Add(name) && !claims.Taken(name);
        var bots = new BotMaker(balance);
        var made = new List<TeamDocument>(size);
        for (int n = 0; n < size; n++, index++)
        {
            var rng = new Random(unchecked((int)TeamWorld.Mix(step.State.Seed, index)));
            TeamDocument team = bots.MakeClubTeam(rng, tier, index, Claim, balance, claims.FirstFree);
            // Made for newcomers: open, and taking the first level.
            team.RecruitmentState = RecruitmentStates.OPEN;
            team.MinPlayerLevelIdx = 0;
            made.Add(team);
        }
        // Written only once every name is chosen: a name lookup stores what the growth wrote before it, and the
        // championship then writes each team again, so a team written amid the lookups went through the team
        // indexes twice.
        var teams = new List<JsonObject>(size);
        foreach (TeamDocument team in made)
        {
            TeamWorld.CreateTeam(tx, team, balance);
            teams.Add(tx.Get(RaceTeams.TeamPath(team.ID))!);
        }
        Seasons.AddChampionship(step, tier, teams);
        step.Save();
    }

    /// <summary>
    /// Whether a team of the world has a name. A name tried with a number ("Name 7") comes after all the numbers
    /// below it were found taken, one lookup each, which cost a growth more the more teams shared a look: the names
    /// that begin as the numbered one does are read once a growth instead, in one walk of the name index. Teams the
    /// growth makes meanwhile are in its own set of names, so the names read stay the answer for the rest of it.
    /// </summary>
    internal sealed class NameClaims(DocumentTransaction tx)
    {
        private readonly Dictionary<string, HashSet<string>> m_ByStem = new(StringComparer.Ordinal);
        private readonly Dictionary<string, HashSet<int>> m_Numbers = new(StringComparer.Ordinal);

        public bool Taken(string name)
        {
            string upper = name.ToUpperInvariant();
            int space = upper.LastIndexOf(' ');
            if (space <= 0 || space == upper.Length - 1 || upper.AsSpan(space + 1).ContainsAnyExceptInRange('0', '9'))
                return tx.Statement(NAME_TAKEN_SQL).Text(1, upper).ReadInteger() > 0;
            return Stem(upper[..(space + 1)]).Contains(upper);
        }

        /// <summary>The lowest number from <paramref name="from"/> that no team's name carries after <paramref name="stem"/> (a name and its closing space).</summary>
        public int FirstFree(string stem, int from)
        {
            string upper = stem.ToUpperInvariant();
            if (!m_Numbers.TryGetValue(upper, out var numbers))
            {
                numbers = new HashSet<int>();
                foreach (string taken in Stem(upper))
                {
                    var digits = taken.AsSpan(upper.Length);
                    // Only the way a number is written after a name ("Name 7", never "Name 07") is one a growth would give.
                    if (digits.Length is > 0 and < 10 && digits[0] != '0' && !digits.ContainsAnyExceptInRange('0', '9'))
                        numbers.Add(int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture));
                }
                m_Numbers[upper] = numbers;
            }
            int first = from;
            while (numbers.Contains(first)) first++;
            return first;
        }

        // Every text that begins with the stem sorts from it to the stem with its closing space made a "!".
        private HashSet<string> Stem(string stem)
        {
            if (!m_ByStem.TryGetValue(stem, out var taken))
            {
                taken = new HashSet<string>(tx.Statement(NAMES_FROM_SQL).Text(1, stem).Text(2, stem[..^1] + "!").ReadRows(row => row.ColumnText(0) ?? ""), StringComparer.Ordinal);
                m_ByStem[stem] = taken;
            }
            return taken;
        }
    }
}
