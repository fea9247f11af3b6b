/*
 * Exercises the document store directly, with no server around it, to pin down how several changes
 * to the same document inside one WriteAsync combine. Each test gets its own store in a new
 * directory and a list of the commits that store announces. Results are checked from three sides:
 * what the transaction sees while it runs, what ReadDocument returns afterwards, and what the
 * listeners were told. Commits are announced apart from the write's own completion, so a test
 * waits on WhenPublishedAsync before it looks at the list.
 */
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests;

/// <summary>
/// A write keeps the documents it writes until SQL on the documents runs or it ends, and stores each once: whatever
/// reads them in between (its own reads, its queries and statements, the next write) finds the last text, the
/// listeners hear each document once with it, and a write that fails stores nothing.
/// </summary>
public sealed class StoredOnceTests : IDisposable
{
    private const string DOC = "Shared/Counter";
    private const string OTHER = "Shared/Other";

    private readonly DocumentStore m_Store = new(TestBackend.NewDirectory());
    private readonly List<DocumentStore.Commit> m_Commits = new();

    /// <summary>
    /// Appends under a lock, as the store's announcement need not come on the test's own thread.
    /// </summary>
    public StoredOnceTests() => m_Store.Committed = commits => { lock (m_Commits) m_Commits.AddRange(commits); };

    public void Dispose() => m_Store.Dispose();

    /// <summary>
    /// Gives null for a missing document as well as a missing field, so a test can tell "not there"
    /// from a number without catching anything.
    /// </summary>
    private static int? N(DocumentTransaction tx, string path = DOC) => tx.Get(path)?["N"]?.GetValue<int>();

    private static JsonObject Doc(int n) => new() { ["N"] = n };

    // What SQL on the documents finds for the counter inside the same write.
    private static long? Stored(DocumentTransaction tx) =>
        tx.Statement("SELECT json_extract(data, '$.N') FROM docs WHERE path = ?1").Text(1, DOC).ReadText() is { } text ? long.Parse(text) : null;

    [Fact]
    public async Task A_document_written_again_and_again_is_read_back_by_every_road_and_heard_once_with_its_last_text()
    {
        var seen = await m_Store.WriteAsync(1, tx =>
        {
            tx.Set(DOC, Doc(1));
            tx.Set(OTHER, Doc(10));
            tx.Update(DOC, new Dictionary<string, object?> { ["N"] = 2 });
            // A plain read, a raw SQL statement and a collection query are made in turn after the
            // counter's second change. All three must see 2, or both documents, although the write
            // has not yet ended.
            int? read = N(tx);
            long? stored = Stored(tx);
            int queried = tx.Query(Pitwall.BackendSdk.Query.Collection("Shared").Definition).Count;
            // Comes after the SQL above has run, so it checks that a document already stored
            // midway can still be changed and that the later text wins.
            tx.Set(DOC, Doc(3));
            return (read, stored, queried, last: N(tx));
        });
        Assert.Equal((2, 2L, 2, 3), (seen.read, seen.stored, seen.queried, seen.last));
        Assert.Equal(3, JsonNode.Parse(m_Store.ReadDocument(DOC)!)!["N"]!.GetValue<int>());
        Assert.Equal(3, await m_Store.WriteAsync(1, tx => N(tx)));

        await m_Store.WhenPublishedAsync(m_Store.CommitSequence);
        // Single also shows that the write above, which only read, announced no commit.
        var changes = m_Commits.Single().Changes;
        // In the order each was first written, the counter with its last text.
        Assert.Equal(new[] { DOC, OTHER }, changes.Select(c => c.Path));
        Assert.Equal(3, JsonNode.Parse(changes[0].Json!)!["N"]!.GetValue<int>());
    }

    [Fact]
    public async Task Deleting_and_writing_again_inside_one_write_leaves_what_was_done_last()
    {
        await m_Store.WriteAsync(1, tx =>
        {
            tx.Set(DOC, Doc(1));
            return true;
        });
        // The counter exists from an earlier commit and is changed, then deleted, so both the
        // pending text and the stored row must go. The other document never existed before and
        // ends with a set, so its delete in the middle must not win.
        var seen = await m_Store.WriteAsync(1, tx =>
        {
            tx.Set(DOC, Doc(2));
            tx.Delete(DOC);
            bool gone = !tx.Exists(DOC) && Stored(tx) == null;
            tx.Set(OTHER, Doc(5));
            tx.Delete(OTHER);
            tx.Set(OTHER, Doc(6));
            return (gone, other: N(tx, OTHER));
        });
        Assert.Equal((true, 6), seen);
        Assert.Null(m_Store.ReadDocument(DOC));
        Assert.Equal(6, JsonNode.Parse(m_Store.ReadDocument(OTHER)!)!["N"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_delete_amid_a_writes_writes_leaves_the_others_to_be_stored_once_with_their_last_text()
    {
        await m_Store.WriteAsync(1, tx =>
        {
            tx.Set(DOC, Doc(1));
            return true;
        });
        // Attached only after the first write, so the report covers just the write under test; it
        // is taken off again before the checks.
        m_Store.Profile = new WriteProfile();
        int? other = await m_Store.WriteAsync(1, tx =>
        {
            tx.Set(OTHER, Doc(10));
            tx.Set(DOC, Doc(2));
            tx.Delete(DOC);
            tx.Set(OTHER, Doc(11));
            return N(tx, OTHER);
        });
        string report = m_Store.Profile.Report();
        m_Store.Profile = null;
        Assert.Equal(11, other);
        Assert.Null(m_Store.ReadDocument(DOC));
        Assert.Equal(11, JsonNode.Parse(m_Store.ReadDocument(OTHER)!)!["N"]!.GetValue<int>());
        // Although OTHER was set twice with a delete of another document between, it is stored
        // once. The counter has no stored line, as its pending change was dropped by the delete.
        Assert.Matches(@"stored Shared/Other +n= +1 ", report);
        Assert.DoesNotMatch(@"stored Shared/Counter ", report);

        await m_Store.WhenPublishedAsync(m_Store.CommitSequence);
        var changes = m_Commits.Last().Changes;
        // The order follows the first touch of each document, so the counter comes second even
        // though its delete came before OTHER's last set. A deletion is told as a change with null
        // text.
        Assert.Equal(new[] { OTHER, DOC }, changes.Select(c => c.Path));
        Assert.Null(changes[1].Json);
    }

    [Theory]
    // Numbers changed where they stand, the rest of the text as the tree of nodes would write it again.
    [InlineData("{\"DocID\":\"Counter\",\"A\":1,\"Name\":\"\\u00E9t\\u00E9 \\u003C\",\"B\":-20,\"C\":[1,{\"A\":5}]}", true)]
    [InlineData("{\"A\":1,\"B\":2}", true)]
    [InlineData("{\"A\":1}", false)] // a field missing
    [InlineData("{\"A\":1,\"B\":\"2\"}", false)] // a number kept as text
    [InlineData("{\"A\":1.5,\"B\":2}", false)] // not a whole number
    [InlineData("{\"A\":1,\"B\":2,\"A\":3}", false)] // a field twice
    public async Task Whole_numbers_are_changed_in_the_stored_text_exactly_as_a_rewrite_of_the_whole_document_would(string stored, bool changed)
    {
        const string TEAM = "Teams/T1/TeamDataCollection/TeamData";
        foreach (string path in new[] { DOC, TEAM })
        {
            await m_Store.WriteAsync(1, tx =>
            {
                // A raw insert puts the text in exactly as given, including the escapes, a missing
                // field or a doubled one, which building it from nodes would not keep.
                tx.Statement("INSERT OR REPLACE INTO docs(path, parent, group_id, doc_id, data, updated_ms, seq) VALUES(?1, '', '', '', ?2, 0, 0)")
                    .Text(1, path).Text(2, stored).Execute();
                return true;
            });
            // The values come in the order the fields are named, not their order in the text: v[0]
            // is B and v[1] is A. For A 1 and B -20 the outcome is A -1 and B 980, and the A
            // nested inside C stays 5.
            bool done = await m_Store.WriteAsync(1, tx => tx.ChangeNumbers(path, ["B", "A"], v =>
            {
                v[0] += 1000;
                v[1] = -v[1];
            }));
            // A team's document keeps its id: one without it is written the long way, which adds it.
            bool expected = changed && (path == DOC || stored.Contains("DocID"));
            Assert.Equal(expected, done);
            string text = m_Store.ReadDocument(path)!;
            // A false result must mean nothing was touched, so that the caller can still fall back
            // to rewriting the document.
            if (!expected)
            {
                Assert.Equal(stored, text);
                continue;
            }
            var rewritten = JsonNode.Parse(stored)!.AsObject();
            rewritten["A"] = -rewritten["A"]!.GetValue<long>();
            rewritten["B"] = rewritten["B"]!.GetValue<long>() + 1000;
            Assert.Equal(rewritten.ToJsonString(), text);
        }
    }

    [Fact]
    public async Task A_write_that_fails_after_its_writes_stores_none_of_them()
    {
        await m_Store.WriteAsync(1, tx =>
        {
            tx.Set(DOC, Doc(1));
            return true;
        });
        // The delegate's type is written out because a body that only throws gives no result type
        // to infer.
        Func<DocumentTransaction, bool> refused = tx =>
        {
            tx.Set(DOC, Doc(2));
            tx.Set(OTHER, Doc(2));
            throw new InvalidOperationException("refused");
        };
        await Assert.ThrowsAsync<InvalidOperationException>(() => m_Store.WriteAsync(1, refused));
        // The counter is back at its committed 1 and the other document is absent, seen from a new
        // transaction and not just from a reader.
        Assert.Equal((1, (int?)null), await m_Store.WriteAsync(1, tx => (N(tx), N(tx, OTHER))));
        Assert.Null(m_Store.ReadDocument(OTHER));
    }

    [Fact]
    public async Task The_title_numbers_follow_a_write_of_their_document_at_once()
    {
        string path = TitleBalance.DocumentPath(TitleBalance.BALANCE);
        JsonObject Balance(int size) => new() { ["BalanceData"] = new JsonObject { ["TeamMaxSize"] = size } };
        await m_Store.WriteAsync(1, tx =>
        {
            tx.Set(path, Balance(7));
            return true;
        });
        // Read twice in separate writes, so that a value kept from the first read is also checked.
        Assert.Equal(7, await m_Store.WriteAsync(1, tx => TitleBalance.Read(tx).TeamMaxSize));
        Assert.Equal(7, await m_Store.WriteAsync(1, tx => TitleBalance.Read(tx).TeamMaxSize));
        // Within one write the numbers must change as soon as the document does: 7 before the set
        // and 9 after it, with no commit in between.
        Assert.Equal((7, 9), await m_Store.WriteAsync(1, tx =>
        {
            int before = TitleBalance.Read(tx).TeamMaxSize;
            tx.Set(path, Balance(9));
            return (before, TitleBalance.Read(tx).TeamMaxSize);
        }));
        Assert.Equal(9, await m_Store.WriteAsync(1, tx => TitleBalance.Read(tx).TeamMaxSize));
        // A write undone leaves the numbers as committed.
        Func<DocumentTransaction, bool> undone = tx =>
        {
            // The write sees its own 4 before it fails; the read afterwards must give 9, so
            // numbers taken up inside a failed write may not outlive it.
            tx.Set(path, Balance(4));
            Assert.Equal(4, TitleBalance.Read(tx).TeamMaxSize);
            throw new InvalidOperationException("refused");
        };
        await Assert.ThrowsAsync<InvalidOperationException>(() => m_Store.WriteAsync(1, undone));
        Assert.Equal(9, await m_Store.WriteAsync(1, tx => TitleBalance.Read(tx).TeamMaxSize));
    }
}
