/*
 * Checks the stats and news records by parsing short JSON texts with BackendJson.Options or
 * building records in code, then asserting on what their methods and defaults give back. The stats
 * tests cover event win lookups and what the copy constructors share. The news tests cover
 * equality, copying, defaults, the choice of language and the dating of auto-scheduled items. The
 * tests share no state, only the Parse and Data helpers.
 */
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Tests.Data;

public class StatsAndNewsTests
{
    private static T Parse<T>(string json) => JsonSerializer.Deserialize<T>(json, BackendJson.Options)!;

    [Fact]
    public void Event_wins_missing_for_cups_count_as_zero()
    {
        // The win counts are keyed by number in JSON strings. ChampionsCup reads the 3 under "2",
        // while SuperCup and WorldCup have no entry and must give 0 instead of throwing.
        var stats = Parse<StatsData.PlayerSeasonStats>("""{"Matches": 22, "Wins": 12, "EventWins": {"0": 1, "2": 3}, "MatchResult": [0, 2, 1]}""");
        Assert.Equal(1, stats.GetEventWins(0));
        Assert.Equal(3, stats.GetCupWins(CupsBalanceData.CupType.ChampionsCup));
        Assert.Equal(0, stats.GetCupWins(CupsBalanceData.CupType.SuperCup));
        Assert.Equal(0, stats.GetCupWins(CupsBalanceData.CupType.WorldCup));
        // Results travel as numbers: 0 reads as Win, 2 as Lose and 1 as Draw, so reordering that
        // enum would change the meaning of stored data.
        Assert.Equal([SeasonsData.MatchResult.Win, SeasonsData.MatchResult.Lose, SeasonsData.MatchResult.Draw], stats.MatchResult);
        // A null map must also count as no wins.
        Assert.Equal(0, new StatsData.Stats { EventWins = null! }.GetEventWins(1));
    }

    [Fact]
    public void Copies_share_their_lists_and_defaults_differ_in_cosmetic_count()
    {
        var season = new StatsData.PlayerSeasonStats { Wins = 4, TeamName = "Apex" };
        var copy = new StatsData.PlayerSeasonStats(season);
        // The win is added after the copy was made and still appears in it, because the copy
        // constructor takes over the list reference and not its contents.
        season.MatchResult.Add(SeasonsData.MatchResult.Win);
        Assert.Single(copy.MatchResult);
        Assert.Equal((4, "Apex"), (copy.Wins, copy.TeamName));
        Assert.Same(season.EventWins, copy.EventWins);

        var team = new StatsData.TeamSeasonStats { Position = 3 };
        Assert.Same(team.MatchResult, new StatsData.TeamSeasonStats(team).MatchResult);
        var history = new StatsData.PlayerTeamHistoryEntry { RaceCount = 9 };
        Assert.Equal(9, new StatsData.PlayerTeamHistoryEntry(history).RaceCount);

        Assert.Equal(5, new StatsData.PlayerSeasonStats().TeamCosmetics.Length);
        Assert.Equal(4, new StatsData.PlayerTeamHistoryEntry().TeamCosmetics.Length);
        Assert.Null(new StatsData.PlayerSeasonStats().TeamID);
    }

    /// <summary>
    /// Builds a fresh list and fresh RewardData objects on each call, so two equal results prove a
    /// comparison by value. With no arguments the list is empty, not null.
    /// </summary>
    private static NewsItemData Data(params (RewardType Type, int Amount)[] rewards) =>
        new() { ImageURL = "a", Rewards = rewards.Select(r => new RewardData(r.Type, r.Amount)).ToList() };

    [Fact]
    public void News_data_equality_compares_every_field_and_rewards_in_order()
    {
        Assert.Equal(Data((RewardType.HC, 5), (RewardType.XP, 1)), Data((RewardType.HC, 5), (RewardType.XP, 1)));
        Assert.NotEqual(Data((RewardType.HC, 5), (RewardType.XP, 1)), Data((RewardType.XP, 1), (RewardType.HC, 5)));
        Assert.NotEqual(Data((RewardType.HC, 5)), Data((RewardType.HC, 6)));
        Assert.NotEqual(Data(), new NewsItemData { ImageURL = "a" });   // an empty list is not an absent one
        Assert.Equal(new NewsItemData(), new NewsItemData());
        Assert.NotEqual(new NewsItemData(), new NewsItemData { Country = Nationality.CountryCode.FR });
        Assert.NotEqual(new NewsItemData(), new NewsItemData { UseInGameLoc = true });
    }

    [Fact]
    public void News_data_copy_has_its_own_list_of_the_same_rewards()
    {
        NewsItemData original = Data((RewardType.XP, 2));
        var copy = new NewsItemData(original);
        Assert.Equal(original, copy);
        Assert.NotSame(original.Rewards, copy.Rewards);
        // Only the list is new. The reward objects are shared, so changing one in place would show
        // in both items.
        Assert.Same(original.Rewards![0], copy.Rewards![0]);
        copy.Rewards.Add(new RewardData(RewardType.HC, 1));
        Assert.Single(original.Rewards);
    }

    [Fact]
    public void News_defaults_and_unknown_fields()
    {
        // "Surprise" and "Extra" match no property and must be skipped. Everything the JSON leaves
        // out has to come from the defaults checked below.
        var item = Parse<NewsItem>("""{"UniqueID": "n1", "Data": {"Timestamp": 5, "Surprise": true}, "Extra": 1}""");
        Assert.True(item.ShowTimestamp);
        Assert.Equal(NewsItem.Status.Unpublished, item.ItemStatus);
        Assert.Equal((SeasonsData.Tier.None, Nationality.CountryCode.None, -1, -1), (item.Data!.MinTeamChampionshipTierLevel, item.Data.Country, item.Data.TitleID, item.Data.BodyID));
        Assert.DoesNotContain("CachedImage", JsonSerializer.Serialize(item, BackendJson.Options));
    }

    [Theory]
    [InlineData(1, "Bonjour")]
    [InlineData(7, "Hello")]   // no entry in the language: English
    public void News_text_falls_back_to_english(int language, string title)
    {
        // Entry 10 holds the English text. Language 7 matches neither entry and so gets "Hello",
        // and an item without content gives null.
        var item = new NewsItem { Content = [new NewsItemText(10) { Title = "Hello" }, new NewsItemText(1) { Title = "Bonjour" }] };
        Assert.Equal(title, item.GetContent(language)!.Title);
        Assert.Null(new NewsItem().GetContent(10));
    }

    [Theory]
    [InlineData(NewsItemData.ExpiryType.EndTimestamp, true)]
    [InlineData(NewsItemData.ExpiryType.None, false)]
    public void Auto_scheduled_items_are_dated_from_the_season_day(NewsItemData.ExpiryType endType, bool endMoves)
    {
        var item = new AutoScheduledNewsItem { StartOffset = 3_600_000, EndOffset = 86_400_000, Data = new NewsItemData { EndType = endType, EndTimestamp = 42 } };
        var day = new DateTime(2024, 5, 6);
        item.ProcessOffset(day);
        // Midnight depends on the time zone of the machine, so the expected value is computed here
        // and not written as a constant. The start offset of 3,600,000 ms then means 01:00 local
        // time.
        long midnight = new DateTimeOffset(DateTime.SpecifyKind(day, DateTimeKind.Local)).ToUnixTimeMilliseconds();
        Assert.Equal(midnight + 3_600_000, item.Data.Timestamp);
        // The end moves, here by 24 hours, only for the EndTimestamp type. For None the stored 42
        // must survive.
        Assert.Equal(endMoves ? midnight + 86_400_000 : 42, item.Data.EndTimestamp);
    }
}
