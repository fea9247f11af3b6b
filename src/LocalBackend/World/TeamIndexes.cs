using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Indexes on the team and profile fields the client's queries filter and order on, so a search over many
/// thousand teams reads a few index entries rather than every team document. The two "pick" indexes run in the
/// newcomer's order of teams (tier, players, level), so the team a join is given is the first entry that fits; they
/// hold team documents alone, so no other document's write works out their fields.
/// </summary>
public static class TeamIndexes
{
    private const string SQL = """
        CREATE INDEX IF NOT EXISTS docs_team_name ON docs(group_id, json_extract(data, '$.TeamNameUpper'));
        CREATE INDEX IF NOT EXISTS docs_team_fit ON docs(group_id, json_extract(data, '$.RealMembersAmount') DESC, path);
        CREATE INDEX IF NOT EXISTS docs_team_fit_nation ON docs(group_id, json_extract(data, '$.NationalityId'), json_extract(data, '$.RealMembersAmount') DESC, path);
        CREATE INDEX IF NOT EXISTS docs_team_board ON docs(group_id, json_extract(data, '$.NationalityId'), json_extract(data, '$.TotalSeasonPoints') DESC, path);
        CREATE INDEX IF NOT EXISTS docs_by_record_id ON docs(group_id, json_extract(data, '$.ID'));
        CREATE INDEX IF NOT EXISTS docs_board_count ON docs(group_id, doc_id, json_extract(data, '$.ActiveSeason'),
            coalesce(json_extract(data, '$.IsNationalTeam'), 0));
        CREATE INDEX IF NOT EXISTS docs_team_pick_empty ON docs(json_extract(data, '$.HasRealMembers'),
            json_extract(data, '$.Tier') DESC, json_extract(data, '$.RealMembersAmount'), json_extract(data, '$.MinPlayerLevelIdx'), path)
            WHERE group_id = 'TeamDataCollection' AND doc_id = 'TeamData';
        CREATE INDEX IF NOT EXISTS docs_team_pick_open ON docs(json_extract(data, '$.RecruitmentState'),
            json_extract(data, '$.HasFreeSpace'), json_extract(data, '$.Tier') DESC, json_extract(data, '$.RealMembersAmount'),
            json_extract(data, '$.MinPlayerLevelIdx'), path)
            WHERE group_id = 'TeamDataCollection' AND doc_id = 'TeamData';
        """;

    /// <summary>Makes the indexes that are missing (every start, so older databases gain them too).</summary>
    public static void Ensure(DocumentTransaction tx)
    {
        using var command = tx.Command(SQL + ";\n" + TeamGrowth.INDEX_SQL);
        command.ExecuteNonQuery();
    }
}
