using Microsoft.Data.Sqlite;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests;

/// <summary>
/// The team and profile indexes hold their own group's documents alone, and the queries the client sends still walk
/// them: a plan that fell back to reading the whole group would pass every result test and cost thousands of reads.
/// </summary>
public class QueryPlanTests
{
    private const string TEAMS = DocumentPaths.TEAM_DATA_COLLECTION;

    public static TheoryData<string, Func<Query>, string> ClientQueries => new()
    {
        { "team name search", () => Query.CollectionGroup(TEAMS).WhereEqualTo("ActiveSeason", true)
            .WhereGreaterThanOrEqualTo("TeamNameUpper", "AB").WhereLessThanOrEqualTo("TeamNameUpper", "AB\uF8FF").Limit(11), "docs_team_name" },
        { "fit search", () => Query.CollectionGroup(TEAMS).WhereEqualTo("ActiveSeason", true).OrderBy("RealMembersAmount", descending: true)
            .WhereLessThanOrEqualTo("RealMembersAmount", 15).WhereGreaterThan("RealMembersAmount", 0).WhereEqualTo("RecruitmentState", 0)
            .WhereArrayContains("MinPlayerLevelIdxArray", 1).Limit(11), "docs_team_fit" },
        { "fit search in a country", () => Query.CollectionGroup(TEAMS).WhereEqualTo("ActiveSeason", true).OrderBy("RealMembersAmount", descending: true)
            .WhereLessThanOrEqualTo("RealMembersAmount", 15).WhereGreaterThan("RealMembersAmount", 0).WhereEqualTo("RecruitmentState", 0)
            .WhereArrayContains("MinPlayerLevelIdxArray", 1).WhereEqualTo("NationalityId", 44).Limit(11), "docs_team_fit" },
        { "national board", () => Query.CollectionGroup(TEAMS).WhereEqualTo("ActiveSeason", true).WhereEqualTo("NationalityId", 44)
            .OrderBy("TotalSeasonPoints", descending: true).Limit(50), "docs_team_board" },
        { "teams by id", () => Query.CollectionGroup(TEAMS).WhereEqualTo("DocID", DocumentIds.Team.TEAM_DATA).WhereEqualTo("HasRealMembers", true)
            .WhereIn("ID", new object[] { "t1", "t2" }), "docs_by_record_id" },
        { "profiles by id", () => Query.CollectionGroup(DocumentPaths.PLAYER_DATA).WhereEqualTo("DocID", DocumentIds.Player.PROFILE_DATA)
            .WhereIn("ID", new object[] { "u1", "u2" }), "docs_player_by_record_id" },
    };

    [Theory]
    [MemberData(nameof(ClientQueries))]
    public async Task A_client_query_walks_its_partial_index(string name, Func<Query> build, string index)
    {
        await using var backend = await TestBackend.StartAsync();
        using var connection = backend.Host.Services.Store.OpenReader();
        using var command = QueryCompiler.Compile(connection, build().Definition);
        command.CommandText = "EXPLAIN QUERY PLAN " + command.CommandText;
        var plan = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) plan.Add(reader.GetString(3));
        Assert.True(plan.Any(step => step.Contains("INDEX " + index + " ", StringComparison.Ordinal) || step.EndsWith("INDEX " + index, StringComparison.Ordinal)),
            name + ": " + string.Join(" | ", plan));
    }

    public static TheoryData<string, string, string, string> NewcomerQueries => new()
    {
        { "teams left for newcomers", TeamGrowth.COUNT_SQL, "USING COVERING INDEX ", TeamGrowth.INDEX_NAME },
        { "a newcomer's team", Membership.PickSql("AND json_extract(data, '$.HasRealMembers') = 0 AND json_extract(data, '$.MinPlayerLevelIdx') <= ?1 " +
                                                  "AND json_extract(data, '$.RecruitmentState') = 0 ",
                                                  "AND json_extract(data, '$.ActiveSeason') = 1 AND coalesce(json_extract(data, '$.IsNationalTeam'), 0) = 0 "), "USING INDEX ", TeamGrowth.INDEX_NAME },
        { "a name a growth must not take", TeamGrowth.NAME_TAKEN_SQL, "USING COVERING INDEX ", "docs_team_name" },
        { "the names a numbered name of a growth could clash with", TeamGrowth.NAMES_FROM_SQL, "USING COVERING INDEX ", "docs_team_name" },
    };

    // Every join asks the first two: they walk the newcomer index in its order, the count reading no team at all and
    // the pick only the one it hands over, with no sort. Every growth asks the third for each name it would give, one entry of an index as large as the world.
    [Theory]
    [MemberData(nameof(NewcomerQueries))]
    public async Task A_join_and_a_growth_ask_one_index_alone(string name, string sql, string use, string index)
    {
        await using var backend = await TestBackend.StartAsync();
        using var connection = backend.Host.Services.Store.OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "EXPLAIN QUERY PLAN " + sql;
        command.Parameters.AddWithValue("?1", 1);
        var plan = new List<string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) plan.Add(reader.GetString(3));
        string steps = name + ": " + string.Join(" | ", plan);
        Assert.True(plan.Any(step => step.Contains(use + index + " ", StringComparison.Ordinal)), steps);
        Assert.DoesNotContain(plan, step => step.Contains("TEMP B-TREE", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Every_field_index_is_partial_and_a_full_one_left_by_an_older_start_is_replaced()
    {
        // As an older start left it: the same name over every document.
        var indexes = await FieldIndexesAfterAStartOverAsync(
            "DROP INDEX docs_team_name; CREATE INDEX docs_team_name ON docs(group_id, json_extract(data, '$.TeamNameUpper'))");
        Assert.Equal(TeamIndexes.INDEXES.Select(i => i.Name).Order(), indexes.Keys.Order());
        Assert.All(indexes, i => Assert.Contains(" WHERE group_id = ", i.Value));
    }

    // The leaderboard asks which teams changed since a write it noted; that index alone follows the writes' numbers, so
    // a profile or presence write moves no entry of it. A file from an older start has it over every document.
    [Fact]
    public async Task Only_team_documents_are_indexed_by_their_write_number_and_an_older_file_loses_the_full_index()
    {
        string directory = TestBackend.NewDirectory();
        await using (var first = await TestBackend.StartAsync(directory: directory))
        {
            await first.Host.Services.Store.WriteAsync(0, tx =>
            {
                using var command = tx.Command("DROP INDEX " + DocumentStore.SEQUENCE_INDEX + "; CREATE INDEX " + DocumentStore.OLD_SEQUENCE_INDEX + " ON docs(group_id, seq)");
                command.ExecuteNonQuery();
                return true;
            });
        }
        await using var backend = await TestBackend.StartAsync(directory: directory);
        using var connection = backend.Host.Services.Store.OpenReader();
        using (var names = connection.CreateCommand())
        {
            names.CommandText = "SELECT name FROM sqlite_master WHERE type = 'index' AND sql LIKE '%seq%' AND tbl_name = 'docs'";
            var found = new List<string>();
            using (var reader = names.ExecuteReader())
                while (reader.Read()) found.Add(reader.GetString(0));
            Assert.Equal([DocumentStore.SEQUENCE_INDEX], found);
        }
        using var plan = connection.CreateCommand();
        plan.CommandText = "EXPLAIN QUERY PLAN SELECT data FROM docs WHERE group_id = '" + TEAMS + "' AND seq > 5 AND doc_id = '" + DocumentIds.Team.TEAM_DATA + "'";
        var steps = new List<string>();
        using (var reader = plan.ExecuteReader())
            while (reader.Read()) steps.Add(reader.GetString(3));
        Assert.Contains(steps, step => step.Contains("INDEX " + DocumentStore.SEQUENCE_INDEX + " ", StringComparison.Ordinal));
    }

    /// <summary>The field indexes (name to SQL) a start makes of a database whose last start left them as <paramref name="olderSql"/> made them.</summary>
    internal static async Task<Dictionary<string, string>> FieldIndexesAfterAStartOverAsync(string olderSql)
    {
        string directory = TestBackend.NewDirectory();
        await using (var first = await TestBackend.StartAsync(directory: directory))
        {
            await first.Host.Services.Store.WriteAsync(0, tx =>
            {
                using var command = tx.Command(olderSql);
                command.ExecuteNonQuery();
                return true;
            });
        }
        await using var backend = await TestBackend.StartAsync(directory: directory);
        using var connection = backend.Host.Services.Store.OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, sql FROM sqlite_master WHERE type = 'index' AND tbl_name = 'docs' AND sql LIKE '%json_extract%'";
        var indexes = new Dictionary<string, string>();
        using (var reader = command.ExecuteReader())
            while (reader.Read()) indexes[reader.GetString(0)] = reader.GetString(1);
        return indexes;
    }
}
