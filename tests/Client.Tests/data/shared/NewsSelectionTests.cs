/*
 * Checks which news items a player sees, in what order and with which rewards. The tests build
 * items around a fixed time with Item and a viewer with Player, then pass both to NewsData.Select,
 * which filters on the item's conditions, sorts and returns the result. Select leaves the
 * document's own items unchanged, so one NewsData can be selected from repeatedly with other
 * viewers or times. The constructor attaches a context and fixes the clock; Dispose detaches it
 * again.
 */
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Data;

namespace Pitwall.Client.Tests.Data.Shared;

using static SharedData.NewsData;

public sealed class NewsSelectionTests : IDisposable
{
    /// <summary>
    /// All item times are offsets from this instant, a Wednesday two days after the season start
    /// given to the viewer, so results do not depend on when the tests run.
    /// </summary>
    private static readonly DateTime s_Now = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Utc);

    // The viewer of a selection without one given is the player of this test's own context.
    private readonly ClientContext m_Context = new FakeDataViews().Attach();

    public NewsSelectionTests()
    {
        // With a zero server offset, server time follows the fake device clock set on the next
        // line.
        ServerTime.SetOffsetForTests(TimeSpan.Zero, true);
        m_Context.DeviceClock = new FakeDeviceClock(static () => s_Now);
    }

    public void Dispose()
    {
        m_Context.Detach();
    }

    /// <summary>
    /// SpecifyKind marks the value as UTC without shifting it; an unspecified kind would be read as
    /// local time and move the timestamp with the machine's time zone.
    /// </summary>
    private static long Ms(DateTime t) => new DateTimeOffset(DateTime.SpecifyKind(t, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>
    /// The defaults meet the usual conditions, so a row changes just the property it tests. A null
    /// tier stands for a player without a club team, and -1 for an unknown country.
    /// </summary>
    private static Viewer Player(int level = 10, SeasonsData.Tier? tier = SeasonsData.Tier.Tier3, bool team = true, bool pass = false, int country = -1) =>
        new(level, 12, country, tier, pass, team, "2026.1.0", new DateTime(2026, 6, 8));

    private static NewsItem Item(string id, Action<NewsItemData>? set = null, bool published = true, double hoursAgo = 1)
    {
        // The start lies hoursAgo before the fixed time, so a negative value gives an item that
        // starts in the future.
        var data = new NewsItemData { Timestamp = Ms(s_Now.AddHours(-hoursAgo)) };
        set?.Invoke(data);
        return new NewsItem { UniqueID = id, ItemStatus = published ? NewsItem.Status.Published : NewsItem.Status.Unpublished, Data = data };
    }

    private static string[] Ids(List<NewsItem> items) => items.Select(i => i.UniqueID).ToArray();

    /// <summary>
    /// Each row sets one condition and says whether the item is shown. Level limits are inclusive
    /// (level 10 passes a maximum of 10), while tier limits are strict (Tier3 fails a maximum of
    /// Tier3). A missing club team or an unreadable required version hides the item, whereas an
    /// unknown country does not.
    /// </summary>
    public static TheoryData<string, Action<NewsItemData>, Viewer, bool> Conditions => new()
    {
        { "a set country for a device of unknown country", d => d.Country = (Nationality.CountryCode)44, Player(country: -1), true },
        { "a set country for another country", d => d.Country = (Nationality.CountryCode)44, Player(country: 3), false },
        { "the same country", d => d.Country = (Nationality.CountryCode)44, Player(country: 44), true },
        { "max level reached", d => d.MaxPlayerLevel = 10, Player(level: 10), true },
        { "max level passed", d => d.MaxPlayerLevel = 9, Player(level: 10), false },
        { "min level not reached", d => d.MinPlayerLevel = 11, Player(level: 10), false },
        { "max tier is strict: same tier", d => d.MaxTeamChampionshipTierLevel = SeasonsData.Tier.Tier3, Player(tier: SeasonsData.Tier.Tier3), false },
        { "max tier is strict: tier below", d => d.MaxTeamChampionshipTierLevel = SeasonsData.Tier.Tier3, Player(tier: SeasonsData.Tier.Tier2), true },
        { "min tier is strict", d => d.MinTeamChampionshipTierLevel = SeasonsData.Tier.Tier3, Player(tier: SeasonsData.Tier.Tier4), true },
        { "a tier condition without a club team", d => d.MinTeamChampionshipTierLevel = SeasonsData.Tier.Tier1, Player(tier: null), false },
        { "required version met", d => d.RequiredVersion = "2026.1", Player(), true },
        { "required version above", d => d.RequiredVersion = "2026.1.0.1", Player(), false },
        { "a required version that is no version", d => d.RequiredVersion = "soon", Player(), false },
        { "season pass required", d => d.RequiresSeasonPass = true, Player(pass: false), false },
        { "team required", d => d.RequiresTeam = true, Player(team: false), false },
        { "ended", d => d.EndTimestamp = Ms(s_Now.AddMinutes(-1)), Player(), false },
        { "not started", d => d.Timestamp = Ms(s_Now.AddHours(2)), Player(), false },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Each_condition_of_an_item_filters_the_selection(string name, Action<NewsItemData> set, Viewer viewer, bool shown)
    {
        var news = new SharedData.NewsData { NewsItems = { Item(name, set) } };
        // The document holds a single item, so a count of 1 means it was shown and 0 that it was
        // filtered out.
        Assert.Equal(shown, news.Select(viewer, s_Now).Count == 1);
    }

    [Fact]
    public void Urgent_items_come_first_then_the_rest_newest_first_and_unpublished_items_never()
    {
        var news = new SharedData.NewsData
        {
            NewsItems =
            {
                Item("today", hoursAgo: 1), Item("old urgent", d => d.IsUrgent = true, hoursAgo: 24 * 7),
                Item("yesterday", hoursAgo: 24), Item("draft", published: false), Item("new urgent", d => d.IsUrgent = true, hoursAgo: 2),
            },
        };
        // Urgent items lead even when old: the week-old one stands before today's. Within both
        // groups the newer item comes first.
        Assert.Equal(new[] { "new urgent", "old urgent", "today", "yesterday" }, Ids(news.Select(Player(), s_Now)));
        // Thirty hours back takes in "today", "yesterday" and "new urgent", which makes three. The
        // week-old item is too early, and the draft is left out although it is one hour old. Of
        // the three, one is urgent.
        Assert.Equal(3, news.GetUnreadNewsItemsCount(Ms(s_Now.AddHours(-30))));
        Assert.Equal(1, news.GetUnreadUrgentNewsItemsCount(Ms(s_Now.AddHours(-30))));
    }

    /// <summary>
    /// Scaling needs both the item's flag and an XP type: 10 becomes 120 for XP and XP_M, while
    /// Energy, or XP without the flag, stays at 10.
    /// </summary>
    [Theory]
    [InlineData(RewardType.XP, true, 120)]
    [InlineData(RewardType.XP_M, true, 120)]
    [InlineData(RewardType.Energy, true, 10)]
    [InlineData(RewardType.XP, false, 10)]
    public void Scaled_XP_rewards_grow_with_the_level_on_copies_and_only_once(RewardType type, bool scaled, int shown)
    {
        var item = Item("gift", d =>
        {
            d.ScaledReward = scaled;
            d.Rewards = new List<RewardData> { new(type, 10) };
        });
        var news = new SharedData.NewsData { NewsItems = { item } };

        // The first selection's result is dropped on purpose. Had it written scaled amounts back
        // into the item, the second would scale them again and exceed 120.
        news.Select(Player(), s_Now);
        int amount = news.Select(Player(level: 11), s_Now)[0].Data!.Rewards![0].Amount;

        Assert.Equal(shown, amount);
        Assert.Equal(10, item.Data!.Rewards![0].Amount);
    }

    [Fact]
    public void An_item_appears_once_its_start_passes_and_goes_when_it_ends_within_one_record()
    {
        var news = new SharedData.NewsData
        {
            NewsItems = { Item("later", d => d.EndTimestamp = Ms(s_Now.AddHours(3)), hoursAgo: -1) },
            AutoScheduledNewsItems = { new AutoScheduledNewsItem { UniqueID = "week", ItemStatus = NewsItem.Status.Published, StartOffset = 0, EndOffset = 0, Data = new NewsItemData() } },
        };
        Assert.Equal(new[] { "week" }, Ids(news.Select(Player(), s_Now)));
        Assert.Equal(new[] { "later", "week" }, Ids(news.Select(Player(), s_Now.AddHours(2))));
        Assert.Equal(new[] { "week" }, Ids(news.Select(Player(), s_Now.AddHours(4))));
        // The scheduled item is dated from the season's day on a copy; the document's own item keeps its offsets only.
        Assert.Equal(0, news.AutoScheduledNewsItems[0].Data!.Timestamp);
    }

    [Fact]
    public void The_news_document_reads_with_its_items_and_scheduled_items()
    {
        var news = JsonSerializer.Deserialize<SharedData.NewsData>("""
            {"NewsItems":[{"UniqueID":"a","ItemStatus":1,"Data":{"Timestamp":1,"IsUrgent":true,"Rewards":[{"Type":1,"Amount":5}]}}],
             "AutoScheduledNewsItems":[{"UniqueID":"b","ItemStatus":1,"StartOffset":3600000,"EndOffset":7200000,"Data":{"EndType":1}}],
             "DefaultImageURLs":["x"]}
            """, BackendJson.Options)!;
        // The season starts at midnight on 8 June and 3600000 ms is one hour, so "b" has started
        // by 01:30. Both sides are sorted because this test is about reading the document, not the
        // order of selection.
        Assert.Equal(new[] { "b", "a" }.OrderBy(s => s), Ids(news.Select(Player(), new DateTime(2026, 6, 8, 1, 30, 0))).OrderBy(s => s));
        Assert.Equal("x", news.DefaultImageURLs[0]);
    }
}
