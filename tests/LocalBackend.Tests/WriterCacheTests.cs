/*
 * Checks that reads made inside a write see the current document, whatever changed it: a rollback,
 * a delete, raw SQL or a commit from another connection. The tests share one pattern: read once so
 * the writer may hold a copy, change the document by some route, then read again through the
 * writer. One document with a single number stands for all, and each test has its own store, since
 * xUnit creates the class anew per test.
 */
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Tests;

/// <summary>
/// The writer keeps a copy of the documents it read and wrote; whatever changes a document, a write reads what is
/// committed before it, never a copy left behind.
/// </summary>
public sealed class WriterCacheTests : IDisposable
{
    private const string DOC = "Shared/Counter";

    private readonly string m_Directory = TestBackend.NewDirectory();
    private readonly DocumentStore m_Store;

    public WriterCacheTests() => m_Store = new DocumentStore(m_Directory);

    public void Dispose() => m_Store.Dispose();

    /// <summary>
    /// Gives null both when the document is missing and when it has no "N", so absence can be
    /// asserted like a value.
    /// </summary>
    private static int? N(DocumentTransaction tx) => tx.Get(DOC)?["N"]?.GetValue<int>();

    /// <summary>
    /// Reads through a write on purpose: a plain reader would not go by way of the writer's copy.
    /// </summary>
    private Task<int?> ReadAsync() => m_Store.WriteAsync(1, tx => N(tx));

    private Task SetAsync(int n) => m_Store.WriteAsync(1, tx =>
    {
        tx.Set(DOC, new JsonObject { ["N"] = n });
        return true;
    });

    [Fact]
    public async Task A_write_rolled_back_inside_a_group_leaves_the_others_reading_what_was_committed()
    {
        await SetAsync(1);
        // Besides checking the value, this read gives the writer a chance to keep a copy before
        // the failing write.
        Assert.Equal(1, await ReadAsync());

        // Held inside a write, the writer takes the next ones as one group.
        var (held, release) = await HeldWriter.HoldAsync(m_Store);
        // It throws only after reading back its own 99, so the expected exception also proves that
        // a transaction sees what it has just set. Had it read anything else, it would return true
        // and the test would fail.
        var failed = m_Store.WriteAsync(1, (DocumentTransaction tx) =>
        {
            tx.Set(DOC, new JsonObject { ["N"] = 99 });
            if (N(tx) == 99) throw new InvalidOperationException("refused");
            return true;
        });
        // Started but not awaited: the writer is still held, so awaiting any of these before the
        // release would never finish. Their order matters, as this read must see 1 after the
        // rollback and before the increment.
        var afterFailure = m_Store.WriteAsync(1, tx => N(tx));
        var increment = m_Store.WriteAsync(1, tx =>
        {
            int n = N(tx)!.Value;
            tx.Set(DOC, new JsonObject { ["N"] = n + 1 });
            return N(tx);
        });
        var afterIncrement = ReadAsync();
        release.SetResult();

        Assert.True(await held);
        await Assert.ThrowsAsync<InvalidOperationException>(() => failed);
        Assert.Equal(1, await afterFailure);
        Assert.Equal(2, await increment);
        Assert.Equal(2, await afterIncrement);
        Assert.Equal(2, await ReadAsync());
        // The last check reads the document outside any write, so the stored text is compared and
        // not only what the writer remembers.
        Assert.Equal(2, JsonNode.Parse(m_Store.ReadDocument(DOC)!)!["N"]!.GetValue<int>());
    }

    [Fact]
    public async Task Deleted_and_newly_made_documents_are_seen_at_once()
    {
        // Reading the absent document first matters: a remembered absence must give way to the
        // write that follows.
        Assert.Null(await ReadAsync());
        await SetAsync(3);
        Assert.Equal(3, await ReadAsync());
        await m_Store.WriteAsync(1, tx =>
        {
            tx.Delete(DOC);
            return N(tx);
        });
        Assert.Null(await ReadAsync());
    }

    [Fact]
    public async Task Raw_sql_on_the_documents_and_another_connection_s_commit_are_read_back()
    {
        await SetAsync(1);
        Assert.Equal(1, await ReadAsync());

        Assert.Equal(7, await m_Store.WriteAsync(1, tx =>
        {
            // This changes the row without going through Set, and the read in the same transaction
            // must already give 7.
            using (var command = tx.Command("UPDATE docs SET data = '{\"N\":7}' WHERE path = '" + DOC + "'"))
                command.ExecuteNonQuery();
            return N(tx);
        }));
        Assert.Equal(7, await ReadAsync());

        // A second process on the same folder: its commit reaches the writer's next group.
        using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(m_Directory, DocumentStore.DATABASE_FILE_NAME) }.ToString()))
        {
            // No transaction is opened here, so SQLite commits the update as it runs, before the
            // writer is asked again.
            other.Open();
            using var command = other.CreateCommand();
            command.CommandText = "UPDATE docs SET data = '{\"N\":11}' WHERE path = '" + DOC + "'";
            command.ExecuteNonQuery();
        }
        Assert.Equal(11, await ReadAsync());
    }
}
