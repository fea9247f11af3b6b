/*
 * Checks how title documents get from a seed folder into the backend's store when a host starts.
 * SeedFolder writes a small folder with a chosen lap interval, Start opens a host on it, and Laps
 * reads that interval back from the stored Balance document. The restart tests hand one directory
 * to successive hosts, so a later host finds the store the earlier one left, and each host is
 * disposed before the next opens. The first test goes through TestBackend instead and names no
 * seed folder.
 */
using System.Text.Json;
using Pitwall.LocalBackend.Seed;

namespace Pitwall.LocalBackend.Tests;

public class TitleSeedTests
{
    // A seed folder of our own: the version document and two title documents.
    private static string SeedFolder(string directory, int secondsBetweenLaps = 120)
    {
        string seeds = Path.Combine(directory, "seed");
        string docs = Path.Combine(seeds, "TitleData", "Docs");
        Directory.CreateDirectory(docs);
        File.WriteAllText(Path.Combine(seeds, "TitleData.json"), """{"TitleData/VersionData": {"LatestVersion": "{ClientVersion}"}}""");
        // The interval is the one value that varies between calls, so a second call with another
        // number changes Balance.json and rewrites the other two files with the same text.
        File.WriteAllText(Path.Combine(docs, "Balance.json"), "{\"BalanceData\": {\"SecondsBetweenLaps\": " + secondsBetweenLaps + "}}");
        File.WriteAllText(Path.Combine(docs, "Tiers.json"), """{"Tiers": [{"ID": 0, "Name": "Super Tier"}]}""");
        return seeds;
    }

    /// <summary>
    /// The store lives in "server" under the directory, beside "seed", so a later start with the
    /// same directory opens the same data.
    /// </summary>
    private static Task<LocalBackendHost> Start(string directory, string seeds) =>
        LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = Path.Combine(directory, "server"), SeedDirectory = seeds });

    private static int Laps(LocalBackendHost host) =>
        JsonDocument.Parse(host.Services.Store.ReadDocument(Seeder.TitleDocumentPath("Balance"))!).RootElement
            .GetProperty("BalanceData").GetProperty("SecondsBetweenLaps").GetInt32();

    [Fact]
    public async Task Shipped_title_documents_are_filed_under_the_client_version()
    {
        await using var backend = await TestBackend.StartAsync();
        foreach (string id in new[] { "Balance", "CardBalance", "Tiers", "Cups", "Store", "TutorialBalance", "DailyJackpotBalance",
                     "SeasonPass", "DiceBalance", "BotsBalance", "ServerLoc" })
            Assert.True(backend.Read("TitleData/" + Seeder.CLIENT_VERSION + "/Docs/" + id) != null, id);
        var client = await backend.NewClientAsync();
        var read = await client.Documents.GetAsync(Seeder.TitleDocumentPath("Balance"));
        Assert.Equal(20, read.Data.GetProperty("EnergyBalance").GetProperty("StartingEnergy").GetInt32());
    }

    [Fact]
    public async Task A_changed_title_file_is_written_again_on_the_next_start_and_player_documents_stay()
    {
        string directory = TestBackend.NewDirectory();
        string seeds = SeedFolder(directory);
        const string PLAYER = "Users/u1/PlayerData/GameData";
        await using (var first = await Start(directory, seeds))
        {
            Assert.Equal(120, Laps(first));
            await first.Services.Store.WriteAsync(first.Clock.NowMs, tx =>
            {
                tx.Set(PLAYER, new { Energy = 7 });
                tx.Set("TitleData/VersionData", new { LatestVersion = "9.9.9" });
                return true;
            });
        }

        // Unchanged seed files: nothing is written again, not even a title document someone edited.
        await using (var second = await Start(directory, seeds))
        {
            await second.Services.Store.WriteAsync(second.Clock.NowMs, tx =>
            {
                // The stored 60 differs from the 120 in the file, so the third start can tell an
                // untouched document from one seeded again.
                tx.Set(Seeder.TitleDocumentPath("Balance"), new { BalanceData = new { SecondsBetweenLaps = 60 } });
                return true;
            });
        }
        await using (var third = await Start(directory, seeds))
            Assert.Equal(60, Laps(third));

        SeedFolder(directory, secondsBetweenLaps: 90);
        await using var fourth = await Start(directory, seeds);
        // The file went from 120 to 90, and a changed file wins over the hand-edited 60.
        Assert.Equal(90, Laps(fourth));
        Assert.Contains("Super Tier", fourth.Services.Store.ReadDocument(Seeder.TitleDocumentPath("Tiers")));
        Assert.Contains("\"Energy\":7", fourth.Services.Store.ReadDocument(PLAYER));
        // TitleData.json was rewritten with the same text before this start; that does not count
        // as a change, so the edited version stays.
        Assert.Contains("9.9.9", fourth.Services.Store.ReadDocument("TitleData/VersionData"));
    }

    /// <summary>
    /// The cases are a trailing comma, a number split in two on the third line, and an array, which
    /// is valid JSON but has no object at its root.
    /// </summary>
    [Theory]
    [InlineData("{\"BalanceData\": {\"SecondsBetweenLaps\": 120,}}", "line 1")]
    [InlineData("{\n  \"BalanceData\": {\n    \"SecondsBetweenLaps\": 12 0\n  }\n}", "line 3")]
    [InlineData("[1, 2]", "not a JSON object")]
    public async Task A_title_file_that_does_not_parse_stops_the_start_naming_file_and_position(string text, string where)
    {
        string directory = TestBackend.NewDirectory();
        string seeds = SeedFolder(directory);
        File.WriteAllText(Path.Combine(seeds, "TitleData", "Docs", "Balance.json"), text);
        var failure = await Assert.ThrowsAsync<InvalidDataException>(() => Start(directory, seeds));
        Assert.Contains("TitleData/Docs/Balance.json", failure.Message);
        Assert.Contains(where, failure.Message);
        // The second case has line breaks in its own text, so the message must stay on one line
        // even then.
        Assert.DoesNotContain("\n", failure.Message);
    }

    [Fact]
    public async Task A_broken_title_file_also_stops_a_later_start()
    {
        string directory = TestBackend.NewDirectory();
        string seeds = SeedFolder(directory);
        // This start succeeds and closes at once, so the broken file below meets a store that is
        // already seeded.
        await using (await Start(directory, seeds))
        {
        }
        File.WriteAllText(Path.Combine(seeds, "TitleData", "Docs", "Tiers.json"), "{ oops");
        var failure = await Assert.ThrowsAsync<InvalidDataException>(() => Start(directory, seeds));
        Assert.Contains("TitleData/Docs/Tiers.json", failure.Message);
        Assert.Contains("position", failure.Message);
    }
}
