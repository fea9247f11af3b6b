/*
 * Tests the data a backend starts with and the admin routes that export and reset it. A new
 * database is filled from seed data, an existing one is left as it is, and a bad seed file
 * prevents the start. A reset removes everything and seeds again, and open listeners are told of
 * it. Some tests start LocalBackendHost directly, to choose the data and seed directories
 * themselves.
 */
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Seed;

namespace Pitwall.LocalBackend.Tests;

public class SeedAndAdminTests
{
    [Fact]
    public async Task The_version_document_lets_the_shipped_client_version_through()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var version = await client.Documents.GetAsync("TitleData/VersionData");
        Assert.True(version.Exists);
        var valid = version.Data.GetProperty("ValidVersionsAndroid").EnumerateArray().Select(e => e.GetString()).ToList();
        // The client's version must be among the accepted ones and maintenance must be off; either
        // one failing could keep the client out.
        Assert.Contains(Seeder.CLIENT_VERSION, valid);
        Assert.False(version.Data.GetProperty("UnderMaintenanceAndroid").GetBoolean());
        // For these fields only presence is checked. The name is passed as the message, so a
        // failure says which one is missing.
        foreach (string field in new[] { "LatestVersion", "ValidVersions", "ValidVersionsiOS", "UnderMaintenanceiOS" })
            Assert.True(version.Data.TryGetProperty(field, out _), field);
        Assert.Equal(Seeder.CLIENT_VERSION, version.Data.GetProperty("LatestVersion").GetString());
    }

    [Fact]
    public async Task Seeding_happens_only_on_an_empty_database()
    {
        string directory = TestBackend.NewDirectory();
        await using (var backend = await TestBackend.StartAsync(directory: directory))
        {
            // Overwrites a seeded document with a value that the seed data doesn't contain, to
            // make a second seeding visible.
            await backend.SeedAsync(("TitleData/VersionData", new { LatestVersion = "9.9.9" }));
            // The first host is stopped before another opens the same data directory. The new one
            // is started inside this block, while the folder of the first backend still exists.
            await backend.Host.DisposeAsync();
            await using var again = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = Path.Combine(directory, "server") });
            Assert.Contains("9.9.9", again.Services.Store.ReadDocument("TitleData/VersionData"));
        }
    }

    [Fact]
    public async Task A_broken_seed_file_stops_the_start_with_its_name()
    {
        string directory = TestBackend.NewDirectory();
        string seeds = Path.Combine(directory, "seed");
        Directory.CreateDirectory(seeds);
        // The JSON itself is well formed; it is the ".." in the document path that makes the file
        // unacceptable.
        await File.WriteAllTextAsync(Path.Combine(seeds, "Broken.json"), "{\"Shared/../x\": {}}");
        // The start itself must throw, so no host runs with part of its seed data.
        var failure = await Assert.ThrowsAsync<InvalidDataException>(() =>
            LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = Path.Combine(directory, "server"), SeedDirectory = seeds }));
        // Naming the file lets whoever edits the seeds find the broken one.
        Assert.Contains("Broken.json", failure.Message);
    }

    [Fact]
    public async Task Admin_routes_need_the_token_then_export_and_reset()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        await backend.SeedAsync(("Shared/Extra", new { Value = 1 }));
        var seen = new System.Collections.Concurrent.ConcurrentQueue<DocumentSnapshot>();
        client.Documents.Listen("Shared/Extra", seen.Enqueue);
        // Waiting here makes sure that the next snapshot can only come from a later change, which
        // in this test is the reset.
        await Wait.UntilAsync(() => seen.Count == 1, "the first snapshot");

        // Covers no token, a wrong one, and the right one with a character added, so a match on
        // the beginning is not enough.
        foreach (string? token in new[] { null, "wrong", backend.Host.AdminToken + "x" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "admin/export");
            if (token != null) request.Headers.Add("X-Admin-Token", token);
            using var refused = await backend.Http.SendAsync(request);
            Assert.Equal(401, (int)refused.StatusCode);
        }

        using (var export = new HttpRequestMessage(HttpMethod.Get, "admin/export"))
        {
            export.Headers.Add("X-Admin-Token", backend.Host.AdminToken);
            using var reply = await backend.Http.SendAsync(export);
            var documents = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("documents");
            // The export holds documents written after the start as well as the seeded ones.
            Assert.True(documents.TryGetProperty("Shared/Extra", out _));
            Assert.True(documents.TryGetProperty("TitleData/VersionData", out _));
        }

        using (var reset = new HttpRequestMessage(HttpMethod.Post, "admin/reset"))
        {
            reset.Headers.Add("X-Admin-Token", backend.Host.AdminToken);
            using var reply = await backend.Http.SendAsync(reset);
            Assert.Equal(200, (int)reply.StatusCode);
        }
        // The added document is gone while the seeded one is back, so a reset returns to the
        // starting data and not to an empty database.
        Assert.Null(backend.Read("Shared/Extra"));
        Assert.NotNull(backend.Read("TitleData/VersionData"));
        await Wait.UntilAsync(() => seen.Count == 2, "the reset to reach the listener");
        // The listener survives the reset and is told that its document no longer exists.
        Assert.False(seen.Last().Exists);
    }
}
