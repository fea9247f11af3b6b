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
/// </summary>
public static class TeamIndexes
{
    private const string TEAMS = "WHERE group_id = '" + DocumentPaths.TEAM_DATA_COLLECTION + "'";
    private const string TEAM_DATA = TEAMS + " AND doc_id = '" + DocumentIds.Team.TEAM_DATA + "'";
    private const string PLAYERS = "WHERE group_id = '" + DocumentPaths.PLAYER_DATA + "'";

    /// <summary>Name and SQL of each index.</summary>
    internal static readonly (string Name, string Sql)[] INDEXES =
    {
        ("docs_team_name", "docs(group_id, json_extract(data, '$.TeamNameUpper')) " + TEAMS),
        ("docs_team_fit", "docs(group_id, json_extract(data, '$.RealMembersAmount') DESC, path) " + TEAMS),
        ("docs_team_fit_nation", "docs(group_id, json_extract(data, '$.NationalityId'), json_extract(data, '$.RealMembersAmount') DESC, path) " + TEAMS),
        ("docs_team_board", "docs(group_id, json_extract(data, '$.NationalityId'), json_extract(data, '$.TotalSeasonPoints') DESC, path) " + TEAMS),
        ("docs_by_record_id", "docs(group_id, json_extract(data, '$.ID')) " + TEAMS),
        ("docs_player_by_record_id", "docs(group_id, json_extract(data, '$.ID')) " + PLAYERS),
        ("docs_board_count", "docs(group_id, doc_id, json_extract(data, '$.ActiveSeason'), coalesce(json_extract(data, '$.IsNationalTeam'), 0)) " + TEAMS),
        ("docs_team_pick_empty", "docs(json_extract(data, '$.HasRealMembers'), json_extract(data, '$.Tier') DESC, " +
                                 "json_extract(data, '$.RealMembersAmount'), json_extract(data, '$.MinPlayerLevelIdx'), path) " + TEAM_DATA),
        ("docs_team_pick_open", "docs(json_extract(data, '$.RecruitmentState'), json_extract(data, '$.HasFreeSpace'), json_extract(data, '$.Tier') DESC, " +
                                "json_extract(data, '$.RealMembersAmount'), json_extract(data, '$.MinPlayerLevelIdx'), path) " + TEAM_DATA),
        (TeamGrowth.INDEX_NAME, TeamGrowth.INDEX_SQL + " " + TEAM_DATA),
    };

    /// <summary>
    /// Makes the indexes that are missing (every start, so older databases gain them too). An index of the same name
    /// that holds every document, as older databases have, is dropped first, once: it would cost every write.
    /// </summary>
    public static void Ensure(DocumentTransaction tx)
    {
        using (var replaced = tx.Command("DROP INDEX IF EXISTS " + TeamGrowth.OLD_INDEX_NAME))
            replaced.ExecuteNonQuery();
        foreach (var (name, sql) in INDEXES)
        {
            using (var existing = tx.Command("SELECT sql FROM sqlite_master WHERE type = 'index' AND name = $n"))
            {
                existing.Parameters.AddWithValue("$n", name);
                if (existing.ExecuteScalar() is string old && !old.Contains(" WHERE ", StringComparison.OrdinalIgnoreCase))
                {
                    using var drop = tx.Command("DROP INDEX " + name);
                    drop.ExecuteNonQuery();
                }
            }
            using var create = tx.Command("CREATE INDEX IF NOT EXISTS " + name + " ON " + sql);
            create.ExecuteNonQuery();
        }
    }
}
