/*
 * Checks that the read rules are applied before limits, counts and listener updates, so an
 * outsider's answers do not depend on a private document. Each test puts a private "Finances"
 * beside a public "TeamData" in one team's collection and queries it. StartAsync prepares this for
 * a client outside the team; the last test makes the client a member and expects the private
 * document to come back.
 */
using System.Collections.Concurrent;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

/// <summary>A query never tells a reader anything about documents it may not read: not through the limit, counts or listeners.</summary>
public class QueryPrivacyTests
{
    // "Finances" sorts before the public "TeamData" of the same collection and only members may read it.
    private const string TEAM = "Teams/T1/TeamDataCollection/";

    /// <summary>
    /// The caller takes over the backend and must dispose it. Members is empty, so the new client
    /// belongs to no team.
    /// </summary>
    private static async Task<(TestBackend Backend, BackendClient Outsider)> StartAsync(int secret)
    {
        var backend = await TestBackend.StartAsync();
        await backend.SeedAsync(
            (TEAM + "Finances", new { State = secret, Cash = 1000 }),
            (TEAM + "TeamData", new { State = 7, Members = Array.Empty<object>() }));
        return (backend, await backend.NewClientAsync());
    }

    [Theory]
    [InlineData(7)]  // the private document matches the guess
    [InlineData(3)]  // it does not
    public async Task A_limited_query_or_count_gives_the_same_answer_whatever_the_private_document_holds(int secret)
    {
        var (backend, outsider) = await StartAsync(secret);
        await using var _ = backend;
        // TEAM ends in a slash for building document paths; a collection path goes without it.
        var guess = Query.Collection(TEAM.TrimEnd('/')).WhereEqualTo("State", 7);

        // With 7, both documents match and "Finances" sorts first, so a limit applied before the
        // read check would use up its one place and return nothing.
        var limited = await outsider.Documents.QueryAsync(guess.Limit(1));
        Assert.Equal(new[] { TEAM + "TeamData" }, limited.Documents.Select(d => d.Path));
        Assert.Equal(1, await outsider.Documents.CountAsync(guess));
        Assert.Equal(1, await outsider.Documents.CountAsync(Query.Collection(TEAM.TrimEnd('/'))));

        var snapshots = new ConcurrentQueue<QuerySnapshot>();
        outsider.Documents.Listen(guess.Limit(1), snapshots.Enqueue);
        await Wait.UntilAsync(() => !snapshots.IsEmpty, "the first snapshot");
        // Single also fails if a second snapshot has arrived.
        Assert.Equal(new[] { TEAM + "TeamData" }, snapshots.Single().Documents.Select(d => d.Path));
    }

    [Fact]
    public async Task A_query_listener_hears_nothing_when_only_an_unreadable_document_changes()
    {
        var (backend, outsider) = await StartAsync(7);
        await using var _ = backend;
        var snapshots = new ConcurrentQueue<QuerySnapshot>();
        outsider.Documents.Listen(Query.Collection(TEAM.TrimEnd('/')), snapshots.Enqueue);
        await Wait.UntilAsync(() => snapshots.Count == 1, "the first snapshot");

        // Private changes, then a public one: the listener's second snapshot is the public change, nothing before it.
        await backend.SeedAsync((TEAM + "Finances", new { State = 8, Cash = 5 }));
        await backend.SeedAsync((TEAM + "Finances", new { State = 9, Cash = 6 }));
        await backend.SeedAsync((TEAM + "TeamData", new { State = 7, Members = Array.Empty<object>(), Name = "Red" }));
        await Wait.UntilAsync(() => snapshots.Count >= 2, "the public change");
        // Waits for stragglers, so that a late snapshot caused by a private write would still be
        // counted.
        await Wait.QuietAsync(backend, outsider);
        Assert.Equal(2, snapshots.Count);
        Assert.Equal("Red", snapshots.Last().Documents.Single().Data.GetProperty("Name").GetString());
    }

    [Fact]
    public async Task A_member_still_gets_the_whole_collection_under_a_limit()
    {
        await using var backend = await TestBackend.StartAsync();
        var member = await backend.NewClientAsync();
        string uid = member.Auth.CurrentUser!.UserId;
        await backend.SeedAsync(
            (TEAM + "Finances", new { State = 7 }),
            (TEAM + "TeamData", new { State = 7, Members = new[] { new { UserID = uid } } }));
        // Here "Finances" is readable and first in order, so it takes the limit's only place.
        var result = await member.Documents.QueryAsync(Query.Collection(TEAM.TrimEnd('/')).WhereEqualTo("State", 7).Limit(1));
        Assert.Equal(new[] { TEAM + "Finances" }, result.Documents.Select(d => d.Path));
    }
}
