using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Tests;

/// <summary>
/// Every document keeps the number of the write that last changed it, and a reader finds the teams changed after a
/// number it noted: a store opened again must number its writes past every one before, or those changes are missed.
/// </summary>
public sealed class WriteNumberTests
{
    private static readonly string s_Team = DocumentPaths.TeamDocument("t1", DocumentIds.Team.TEAM_DATA);
    private static readonly string s_Profile = DocumentPaths.PlayerDocument("u1", DocumentIds.Player.PROFILE_DATA);

    public static TheoryData<string, string?> Files => new()
    {
        { "kept by the last start", null },
        // An older start kept no number: it comes from the documents.
        { "kept by none", "DELETE FROM store_state" },
        // A build that kept none wrote after the number was kept: the team documents, which are compared, still count.
        { "kept behind the teams", "UPDATE store_state SET value = 1" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task A_store_opened_again_numbers_its_writes_past_those_before(string file, string? olderSql)
    {
        string directory = TestBackend.NewDirectory();
        long teamBefore, allBefore;
        using (var store = new DocumentStore(directory))
        {
            for (int i = 0; i < 5; i++)
            {
                await store.WriteAsync(1, tx =>
                {
                    tx.Set(s_Profile, new JsonObject { ["DocID"] = DocumentIds.Player.PROFILE_DATA, ["I"] = i });
                    return true;
                });
            }
            await store.WriteAsync(1, tx =>
            {
                tx.Set(s_Team, new JsonObject { ["DocID"] = DocumentIds.Team.TEAM_DATA, ["ID"] = "t1" });
                return true;
            });
            // The profile is written last, so in the file kept behind the teams only the team's number is safe.
            await store.WriteAsync(1, tx =>
            {
                tx.Set(s_Profile, new JsonObject { ["DocID"] = DocumentIds.Player.PROFILE_DATA, ["I"] = 9 });
                return true;
            });
            if (olderSql != null)
            {
                await store.WriteAsync(1, tx =>
                {
                    using var command = tx.Command(olderSql);
                    command.ExecuteNonQuery();
                    return true;
                });
            }
            teamBefore = Number(store, s_Team);
            allBefore = Number(store, s_Profile);
            Assert.True(allBefore > teamBefore);
        }
        using (var reopened = new DocumentStore(directory))
        {
            await reopened.WriteAsync(1, tx =>
            {
                tx.Set(s_Team, new JsonObject { ["DocID"] = DocumentIds.Team.TEAM_DATA, ["ID"] = "t1", ["Again"] = true });
                return true;
            });
            long teamAfter = Number(reopened, s_Team);
            Assert.True(teamAfter > (olderSql?.StartsWith("UPDATE", StringComparison.Ordinal) == true ? teamBefore : allBefore),
                $"{file}: {teamAfter} after {teamBefore} (team) and {allBefore} (every document)");
        }
        try { Directory.Delete(directory, true); } catch (IOException) { }
    }

    private static long Number(DocumentStore store, string path)
    {
        using var connection = store.OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT seq FROM docs WHERE path = $p";
        command.Parameters.AddWithValue("$p", path);
        return (long)command.ExecuteScalar()!;
    }
}
