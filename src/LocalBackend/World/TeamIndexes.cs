using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Indexes on the team and profile fields the client's queries filter and order on, so a search over many
/// thousand teams reads a few index entries rather than every team document. The two "pick" indexes run in the
/// newcomer's order of teams (tier, players, level), so the team a join is given is the first entry that fits.
/// Each holds the documents of one collection group alone (a partial index): every other document's write, a lap,
/// a player's game data, works out none of their fields. A query uses one only when it names that group as a
/// literal (<c>group_id = 'TeamDataCollection'</c>), as the query compiler and the world's own queries do.
/// Within the group an index holds only the documents that have the field it is searched by (a team's chat,
/// presence and statistics have none of them, nor a player's documents but the profile an id): every query that
/// uses it compares that field, which the planner takes as the field being there, so it finds the same documents,
/// and the writes of those other documents, a chat line at every join, update none of these indexes.
/// </summary>
public static class TeamIndexes
{
    private const string TEAMS = "WHERE group_id = '" + DocumentPaths.TEAM_DATA_COLLECTION + "'";
    private const string TEAM_DATA = TEAMS + " AND doc_id = '" + DocumentIds.Team.TEAM_DATA + "'";
    private const string PLAYERS = "WHERE group_id = '" + DocumentPaths.PLAYER_DATA + "'";

    private static string Having(string field) => " AND json_extract(data, '$." + field + "') IS NOT NULL";

    /// <summary>Indexes of older starts that no query takes any more: dropped, as each cost every team write.</summary>
    internal static readonly string[] DROPPED = { TeamGrowth.OLD_INDEX_NAME, "docs_team_fit_nation" };

    /// <summary>Name and SQL of each index.</summary>
    internal static readonly (string Name, string Sql)[] INDEXES =
    {
        ("docs_team_name", "docs(group_id, json_extract(data, '$.TeamNameUpper')) " + TEAMS + Having("TeamNameUpper")),
        ("docs_team_fit", "docs(group_id, json_extract(data, '$.RealMembersAmount') DESC, path) " + TEAMS + Having("RealMembersAmount")),
        ("docs_team_board", "docs(group_id, json_extract(data, '$.NationalityId'), json_extract(data, '$.TotalSeasonPoints') DESC, path) " + TEAMS + Having("NationalityId")),
        ("docs_by_record_id", "docs(group_id, json_extract(data, '$.ID')) " + TEAMS + Having("ID")),
        ("docs_player_by_record_id", "docs(group_id, json_extract(data, '$.ID')) " + PLAYERS + Having("ID")),
        // Its counts and the board's list name the team document by its id, as the newcomer's queries do.
        ("docs_board_count", "docs(group_id, doc_id, json_extract(data, '$.ActiveSeason'), coalesce(json_extract(data, '$.IsNationalTeam'), 0)) " + TEAM_DATA),
        ("docs_team_pick_empty", "docs(json_extract(data, '$.HasRealMembers'), json_extract(data, '$.Tier') DESC, " +
                                 "json_extract(data, '$.RealMembersAmount'), json_extract(data, '$.MinPlayerLevelIdx'), path) " + TEAM_DATA),
        ("docs_team_pick_open", "docs(json_extract(data, '$.RecruitmentState'), json_extract(data, '$.HasFreeSpace'), json_extract(data, '$.Tier') DESC, " +
                                "json_extract(data, '$.RealMembersAmount'), json_extract(data, '$.MinPlayerLevelIdx'), path) " + TEAM_DATA),
        (TeamGrowth.INDEX_NAME, TeamGrowth.INDEX_SQL + " " + TEAM_DATA),
    };

    /// <summary>
    /// Makes the indexes that are missing (every start, so older databases gain them too). An index of the same name
    /// made otherwise, as older databases have it (over every document, or over the whole group), is made again,
    /// once; the ones no query takes are dropped.
    /// </summary>
    public static void Ensure(DocumentTransaction tx)
    {
        foreach (string name in DROPPED)
        {
            using var replaced = tx.Command("DROP INDEX IF EXISTS " + name);
            replaced.ExecuteNonQuery();
        }
        foreach (var (name, sql) in INDEXES)
        {
            string wanted = "CREATE INDEX " + name + " ON " + sql;
            using (var existing = tx.Command("SELECT sql FROM sqlite_master WHERE type = 'index' AND name = $n"))
            {
                existing.Parameters.AddWithValue("$n", name);
                if (existing.ExecuteScalar() is string old && old != wanted)
                {
                    using var drop = tx.Command("DROP INDEX " + name);
                    drop.ExecuteNonQuery();
                }
            }
            using var create = tx.Command(wanted.Replace("CREATE INDEX ", "CREATE INDEX IF NOT EXISTS ", StringComparison.Ordinal));
            create.ExecuteNonQuery();
        }
    }
}
