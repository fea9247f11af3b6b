/*
 * Checks how the backend answers document queries, both those built with the client SDK and those
 * posted by hand. xUnit makes a new instance for each test case and awaits InitializeAsync first,
 * so each case gets its own backend, client and seeded teams. The shared Teams query picks out the
 * five team documents, a case narrows it, and Ids turns the reply into the teams' ID values in
 * reply order. RawQuery goes around the SDK's query builder, so that malformed definitions reach
 * the backend and its own checks are what gets tested.
 */
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Wire;

namespace Pitwall.LocalBackend.Tests;

public class QueryTests : IAsyncLifetime
{
    private TestBackend m_Backend = null!;
    private BackendClient m_Client = null!;

    public async Task InitializeAsync()
    {
        m_Backend = await TestBackend.StartAsync();
        // The client must exist before the tests build on it. The local function below derives
        // HasRealMembers from the member count, so t4, with 0 members, is the team without real
        // ones.
        m_Client = await m_Backend.NewClientAsync();
        (string, object) Team(string id, string name, int members, int nation, bool active, int[] bands, long points) =>
            ("Teams/" + id + "/TeamDataCollection/TeamData", new
            {
                ID = id, TeamNameUpper = name, RealMembersAmount = members, NationalityId = nation, ActiveSeason = active,
                MinPlayerLevelIdxArray = bands, TotalSeasonPoints = points, HasRealMembers = members > 0, RecruitmentState = 0,
            });
        // The last two documents are decoys. TeamPresence sits in the right collection under
        // another document name, and Teams/tx/Other/TeamData has the right name in another
        // collection. A query that ignores either half of the Teams condition would return more
        // than t1 to t5.
        await m_Backend.SeedAsync(
            Team("t1", "ABC", 5, 44, true, new[] { 0, 1 }, 300),
            Team("t2", "AB", 2, 44, true, new[] { 1, 2 }, 100),
            Team("t3", "AC", 8, 33, true, new[] { 2 }, 200),
            Team("t4", "A", 0, 44, false, new[] { 0 }, 900),
            Team("t5", "ZED", 3, 33, true, Array.Empty<int>(), 50),
            ("Teams/t1/TeamDataCollection/TeamPresence", new { ActiveSeason = true, ID = "p1" }),
            ("Teams/tx/Other/TeamData", new { ActiveSeason = true }));
    }

    public async Task DisposeAsync() => await m_Backend.DisposeAsync();

    /// <summary>
    /// Reply order is kept, so callers can assert on sorting. A returned document without an ID
    /// property makes GetProperty throw, which is what would happen if the tx decoy slipped into a
    /// result.
    /// </summary>
    private async Task<string[]> Ids(Query query) =>
        (await m_Client.Documents.QueryAsync(query)).Documents.Select(d => d.Data.GetProperty("ID").GetString()!).ToArray();

    /// <summary>
    /// None of the seeded documents has a DocID field, so this filter matches on the last segment
    /// of the path.
    /// </summary>
    private static Query Teams => Query.CollectionGroup("TeamDataCollection").WhereEqualTo("DocID", "TeamData");

    /// <summary>
    /// The case name is more than a label: one that starts with "order", or is "fit search", has
    /// its expected IDs compared in reply order. For the other names the expected IDs must be
    /// listed in ordinal order. The "id in" case drops the query it is given and builds its own,
    /// since it looks for TeamPresence.
    /// </summary>
    public static TheoryData<string, Func<Query, Query>, string[]> Cases => new()
    {
        { "equal", q => q.WhereEqualTo("NationalityId", 33), new[] { "t3", "t5" } },
        { "equal flag", q => q.WhereEqualTo("ActiveSeason", false), new[] { "t4" } },
        { "less", q => q.WhereLessThan("RealMembersAmount", 3), new[] { "t2", "t4" } },
        { "less or equal", q => q.WhereLessThanOrEqualTo("RealMembersAmount", 3), new[] { "t2", "t4", "t5" } },
        { "greater", q => q.WhereGreaterThan("RealMembersAmount", 5), new[] { "t3" } },
        { "greater or equal", q => q.WhereGreaterThanOrEqualTo("RealMembersAmount", 5), new[] { "t1", "t3" } },
        { "prefix", q => q.WhereStartsWith("TeamNameUpper", "AB"), new[] { "t1", "t2" } },
        { "array contains", q => q.WhereArrayContains("MinPlayerLevelIdxArray", 1), new[] { "t1", "t2" } },
        { "in", q => q.WhereIn("ID", new object[] { "t2", "t5", "nope" }), new[] { "t2", "t5" } },
        { "id in", q => Query.CollectionGroup("TeamDataCollection").WhereIdIn(new[] { "TeamPresence" }).WhereEqualTo("ActiveSeason", true), new[] { "p1" } },
        { "order desc and limit", q => q.WhereEqualTo("ActiveSeason", true).OrderBy("TotalSeasonPoints", descending: true).Limit(2), new[] { "t1", "t3" } },
        { "order asc", q => q.WhereEqualTo("NationalityId", 44).OrderBy("RealMembersAmount"), new[] { "t4", "t2", "t1" } },
        // With no order given, a range filter orders by its field: the shorter name first, not the first path.
        { "order by the range field", q => q.WhereStartsWith("TeamNameUpper", "AB").Limit(1), new[] { "t2" } },
        { "fit search", q => q.WhereEqualTo("ActiveSeason", true).WhereEqualTo("RecruitmentState", 0).WhereLessThanOrEqualTo("RealMembersAmount", 8)
            .WhereGreaterThan("RealMembersAmount", 1).WhereArrayContains("MinPlayerLevelIdxArray", 2).WhereEqualTo("NationalityId", 33)
            .OrderBy("RealMembersAmount", true), new[] { "t3" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Each_operator_selects_the_right_teams(string name, Func<Query, Query> build, string[] expected)
    {
        string[] ids = await Ids(build(Teams));
        // A range filter also sorts by its field, so "less" may well return t4 (0 members) before
        // t2 (2 members). Sorting the IDs first gives t2, t4 and leaves order to the cases that
        // are about order.
        if (name.StartsWith("order", StringComparison.Ordinal) || name == "fit search") Assert.Equal(expected, ids);
        else Assert.Equal(expected, ids.OrderBy(i => i, StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public async Task A_collection_query_stays_in_its_collection_and_counts_are_aggregated()
    {
        // With no filter, both documents under t1 come back and nothing from the other teams'
        // collections of the same name. The expected paths are compared in order.
        var own = await m_Client.Documents.QueryAsync(Query.Collection("Teams/t1/TeamDataCollection"));
        Assert.Equal(new[] { "Teams/t1/TeamDataCollection/TeamData", "Teams/t1/TeamDataCollection/TeamPresence" }, own.Documents.Select(d => d.Path));
        // Nationality 44 belongs to t1, t2 and t4, inactive teams included.
        Assert.Equal(3, await m_Client.Documents.CountAsync(Teams.WhereEqualTo("NationalityId", 44)));
        // The limit applies before counting, so three matches are reported as 2.
        Assert.Equal(2, await m_Client.Documents.CountAsync(Teams.WhereEqualTo("NationalityId", 44).Limit(2)));
        // A collection that holds nothing counts as zero and is not an error.
        Assert.Equal(0, await m_Client.Documents.CountAsync(Query.CollectionGroup("Nothing")));
    }

    /// <summary>
    /// Uses the SDK's own JSON options and a valid token, so a refusal comes from the definition
    /// and not from its encoding or a missing sign-in.
    /// </summary>
    private async Task<(int Status, JsonElement Body)> RawQuery(QueryDefinition definition) =>
        await m_Backend.PostRawAsync("query", JsonSerializer.Serialize(definition, BackendJson.Options), await m_Client.Auth.GetIdTokenAsync());

    /// <summary>
    /// The first four rows pair a malformed field with a valid operator; the last two pair a valid
    /// field with an operator that isn't supported. Each row therefore exercises one check.
    /// </summary>
    [Theory]
    [InlineData("TeamNameUpper') OR 1=1 --", "==")]
    [InlineData("ID; DROP TABLE docs", "==")]
    [InlineData("a\"].b", "==")]
    [InlineData("$.x", "==")]
    [InlineData("ID", "= 1 OR 1 =")]
    [InlineData("ID", "LIKE")]
    public async Task Field_paths_and_operators_carrying_sql_are_refused(string field, string op)
    {
        var definition = new QueryDefinition { Path = "TeamDataCollection", CollectionGroup = true };
        definition.Filters.Add(new QueryFilter { Field = field, Op = op, Value = JsonSerializer.SerializeToElement("x") });
        var (status, body) = await RawQuery(definition);
        Assert.Equal(400, status);
        Assert.Equal("INVALID_ARGUMENT", body.GetProperty("error").GetProperty("status").GetString());
        // The teams must still be there after the refusal, which shows that nothing in the text
        // was run.
        Assert.Equal(5, (await Ids(Teams)).Length);
    }

    [Theory]
    [InlineData("' OR '1'='1")]
    [InlineData("AB'); DELETE FROM docs; --")]
    [InlineData("%")]
    public async Task Values_carrying_sql_are_inert(string value)
    {
        // The value is compared as plain text, and no team has such a name, so the result is empty
        // instead of an error.
        Assert.Empty(await Ids(Teams.WhereEqualTo("TeamNameUpper", value)));
        // The prefix is literal too. If "%" acted as a wildcard, it would match all five names.
        Assert.Empty(await Ids(Teams.WhereStartsWith("TeamNameUpper", value)));
        Assert.Equal(5, (await Ids(Teams)).Length);
    }

    [Fact]
    public async Task Bad_collection_paths_limits_and_values_are_refused()
    {
        // Each definition breaks one rule, in this order: a collection path with an even number of
        // segments, a ".." segment, a negative limit, "in" with a value that isn't an array,
        // equality with an object, and a range comparison with a boolean.
        var definitions = new[]
        {
            new QueryDefinition { Path = "Teams/t1" },
            new QueryDefinition { Path = "Teams/../x", CollectionGroup = true },
            new QueryDefinition { Path = "TeamDataCollection", CollectionGroup = true, Limit = -1 },
            new QueryDefinition { Path = "TeamDataCollection", CollectionGroup = true, Filters = { new QueryFilter { Field = "ID", Op = "in", Value = JsonSerializer.SerializeToElement("t1") } } },
            new QueryDefinition { Path = "TeamDataCollection", CollectionGroup = true, Filters = { new QueryFilter { Field = "ID", Op = "==", Value = JsonSerializer.SerializeToElement(new { A = 1 }) } } },
            new QueryDefinition { Path = "TeamDataCollection", CollectionGroup = true, Filters = { new QueryFilter { Field = "ID", Op = "<", Value = JsonSerializer.SerializeToElement(true) } } },
        };
        foreach (var definition in definitions) Assert.Equal(400, (await RawQuery(definition)).Status);
        // The SDK's builder rejects a bad field name itself, before any request is sent, which is
        // why the cases above are posted raw.
        Assert.Throws<ArgumentException>(() => Teams.WhereEqualTo("bad field", 1));
    }
}
