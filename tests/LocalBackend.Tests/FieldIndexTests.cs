/*
 * Checks that partial field indexes change the speed of group queries and not their results. A
 * small set of documents is seeded whose indexed fields hold a value, hold null or are missing,
 * and each case runs a query on the store and compares the names found. A second test alters the
 * indexes as an older start might have left them and checks what the next start makes of them.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests;

/// <summary>
/// The team and profile indexes hold only the documents that have their field; a query over the group finds the
/// same documents as a read of every one would, whichever index it takes, the documents without the field or with
/// it null included.
/// </summary>
public class FieldIndexTests : IAsyncLifetime
{
    private const string TEAMS = "TeamDataCollection";

    /// <summary>
    /// Set by InitializeAsync, which xUnit runs before each test on a new instance of the class, so
    /// cases do not share a backend.
    /// </summary>
    private TestBackend m_Backend = null!;

    public async Task InitializeAsync()
    {
        m_Backend = await TestBackend.StartAsync();
        // The seeds separate null from missing: team t2 and user u2 have an ID that is null, while
        // TeamChat and GameData have none at all.
        await m_Backend.SeedAsync(
            ("Teams/t1/TeamDataCollection/TeamData", new JsonObject { ["ID"] = "t1", ["TeamNameUpper"] = "ABC", ["NationalityId"] = 44, ["RealMembersAmount"] = 2 }),
            ("Teams/t2/TeamDataCollection/TeamData", new JsonObject { ["ID"] = null, ["TeamNameUpper"] = null, ["NationalityId"] = null }),
            ("Teams/t1/TeamDataCollection/TeamChat", new JsonObject { ["Messages"] = new JsonArray() }),
            ("Teams/t1/TeamDataCollection/TeamPresence", new JsonObject { ["ID"] = "p1", ["Members"] = new JsonObject() }),
            ("Users/u1/PlayerData/ProfileData", new JsonObject { ["ID"] = "u1" }),
            ("Users/u1/PlayerData/GameData", new JsonObject { ["TeamID"] = "t1" }),
            ("Users/u2/PlayerData/ProfileData", new JsonObject { ["ID"] = null }));
    }

    public async Task DisposeAsync() => await m_Backend.DisposeAsync();

    /// <summary>
    /// A case gives a query and the last path segments it should find. For "ids in", t1 finds
    /// TeamData, p1 finds TeamPresence and t9 finds nothing. For "id null" the answer is the one
    /// TeamData of t2; TeamChat lacks the field and does not match.
    /// </summary>
    public static TheoryData<string, Func<Query>, string[]> Cases => new()
    {
        { "ids in", () => Query.CollectionGroup(TEAMS).WhereIn("ID", new object[] { "t1", "p1", "t9" }), new[] { "TeamData", "TeamPresence" } },
        { "ids in with null", () => Query.CollectionGroup(TEAMS).WhereIn("ID", new object[] { null!, "p1" }), new[] { "TeamData", "TeamPresence" } },
        { "id null", () => Query.CollectionGroup(TEAMS).WhereEqualTo("ID", null), new[] { "TeamData" } },
        { "one id", () => Query.CollectionGroup(TEAMS).WhereIn("ID", new object[] { "t1" }), new[] { "TeamData" } },
        { "name range", () => Query.CollectionGroup(TEAMS).WhereStartsWith("TeamNameUpper", "A"), new[] { "TeamData" } },
        { "name null", () => Query.CollectionGroup(TEAMS).WhereEqualTo("TeamNameUpper", null), new[] { "TeamData" } },
        { "country", () => Query.CollectionGroup(TEAMS).WhereEqualTo("NationalityId", 44).OrderBy("RealMembersAmount", descending: true), new[] { "TeamData" } },
        { "profiles by id", () => Query.CollectionGroup("PlayerData").WhereIn("ID", new object[] { "u1", "u3" }), new[] { "ProfileData" } },
        { "profiles by id with null", () => Query.CollectionGroup("PlayerData").WhereIn("ID", new object[] { "u1", null! }), new[] { "ProfileData", "ProfileData" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_group_query_finds_every_document_that_matches(string name, Func<Query> build, string[] expected)
    {
        // Results are sorted ordinally, so the expected names must be written in that order.
        // Duplicates count: the last case needs ProfileData twice, once for u1 and once for the
        // null ID of u2.
        var found = m_Backend.Host.Services.Store.Query(build().Definition).Select(d => DocumentPath.LastSegment(d.Path)).Order(StringComparer.Ordinal).ToArray();
        Assert.True(expected.SequenceEqual(found), name + ": " + string.Join(", ", found));
    }

    /// <summary>
    /// The statements drop docs_by_record_id without IF EXISTS, so they rely on a normal start
    /// having created it first.
    /// </summary>
    [Fact]
    public async Task An_index_made_otherwise_by_an_older_start_is_made_again_and_one_no_query_takes_is_dropped()
    {
        // As an older start left them: the id index over the whole group, and an index no query takes.
        var indexes = await QueryPlanTests.FieldIndexesAfterAStartOverAsync(
            "DROP INDEX docs_by_record_id; " +
            "CREATE INDEX docs_by_record_id ON docs(group_id, json_extract(data, '$.ID')) WHERE group_id = 'TeamDataCollection'; " +
            "CREATE INDEX docs_team_fit_nation ON docs(group_id, json_extract(data, '$.NationalityId')) WHERE group_id = 'TeamDataCollection'");
        Assert.DoesNotContain("docs_team_fit_nation", indexes.Keys);
        // The full SQL text is compared, so an index that kept its name but not its definition is
        // noticed.
        Assert.All(TeamIndexes.INDEXES, i => Assert.Equal("CREATE INDEX " + i.Name + " ON " + i.Sql, indexes[i.Name]));
    }
}
