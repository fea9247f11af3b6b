/*
 * Checks the widgets that turn game data into text, colours and visible objects: reward lines,
 * race cards, team details and the simulator card. Most tests build a small object tree by hand,
 * attach the widget with its fields filled in, call its setup method and read the labels and
 * active flags. The constructor puts a FakeWidgetSession into the client context, which gives
 * tests control of the clock, the feature switch and the simulator data. Localisation is static
 * state, so it is reset both before and after a test.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

public sealed class GameDataWidgetTests : IDisposable
{
    private readonly ClientHarness m_Harness = new();
    private readonly FakeWidgetSession m_Widgets = new();

    public GameDataWidgetTests()
    {
        m_Widgets.TutorialDone = true;
        m_Harness.Driver.Loop.Services.Get<ClientContext>()!.Widgets = m_Widgets;
        // The language must be fixed before Localisation.Start, because later assertions compare
        // English text such as "Today" and "Racing now".
        m_Harness.Text.SystemLanguage = () => DeviceLanguage.English;
        Localisation.ResetForTests();
        Localisation.Start();
    }

    public void Dispose()
    {
        m_Harness.Dispose();
        Localisation.ResetForTests();
    }

    /// <summary>
    /// Builds a reward line with one object for each look, so a test can tell the collectible state
    /// from the collected one by which object is active. No image or look-up asset is set here.
    /// </summary>
    private static UIRewardEntry Entry()
    {
        var rect = new RectTransform("Reward");
        var label = new RectTransform("Label", rect.GameObject).GameObject.AddComponent(new Label());
        return rect.GameObject.AddComponent(new UIRewardEntry
        {
            m_RewardLabel = label,
            m_CollectableObjects = [new GameObject("Collect", rect.GameObject)],
            m_CollectedObjects = [new GameObject("Collected", rect.GameObject)],
        });
    }

    /// <summary>
    /// The bonus is a plain addition, not a percentage: 200 with 25 gives +225. Holds ignores it,
    /// so 3 with 10 stays +3. Thousands are grouped, and a zero amount still prints "+0".
    /// </summary>
    [Theory]
    [InlineData(RewardType.XP, 50, 10, "+60")]
    [InlineData(RewardType.XP_M, 1500, 0, "+1,500")]
    [InlineData(RewardType.HC_XL, 200, 25, "+225")]
    [InlineData(RewardType.Energy_XXXL, 5, 1, "+6")]
    [InlineData(RewardType.Holds, 3, 10, "+3")]
    [InlineData(RewardType.Speed, 0, 0, "+0")]
    public void A_reward_line_shows_the_icon_and_the_signed_amount_with_the_bonus_where_the_type_takes_one(RewardType type, int amount, int bonus, string number)
    {
        UIRewardEntry entry = Entry();
        entry.Setup(new RewardData { Type = type, Amount = amount }, UIRewardEntry.RewardState.Collectible, bonus);
        string icon = UIConstants.GetIconForReward((int)type);
        Assert.Equal(icon + number, entry.m_RewardLabel!.Text);
        Assert.True(entry.m_CollectableObjects[0]!.ActiveSelf);
        Assert.False(entry.m_CollectedObjects[0]!.ActiveSelf);
    }

    [Fact]
    public void A_reward_line_given_no_look_up_asset_takes_the_clients_shipped_one_and_shows_the_types_icon()
    {
        UIRewardEntry first = Entry(), second = Entry();
        foreach (UIRewardEntry e in new[] { first, second })
            e.m_Image = new RectTransform("Icon", e.GameObject).GameObject.AddComponent(new Image());
        first.Setup(new RewardData { Type = RewardType.HC, Amount = 5 }, UIRewardEntry.RewardState.None, 0);
        second.Setup(new RewardData { Type = RewardType.XP, Amount = 5 }, UIRewardEntry.RewardState.None, 0);
        // The look-up asset and then the icons arrive over later frames, so each is waited for in
        // turn. Both entries must end up with the same asset instance, not a copy each.
        m_Harness.RunUntil(() => first.m_UIRewards != null);
        m_Harness.RunUntil(() => first.m_Image!.Sprite != null && second.m_Image!.Sprite != null);
        Assert.Same(first.m_UIRewards, second.m_UIRewards);
        Assert.Equal(first.m_UIRewards!.GetRewardUIData(RewardType.HC)!.Size, first.m_Image!.RectTransform.SizeDelta);
    }

    [Fact]
    public void Several_rewards_read_icon_and_amount_separated_by_single_blanks_and_extra_entries_hide()
    {
        RewardData[] rewards = [new() { Type = RewardType.HC, Amount = 10 }, new() { Type = RewardType.XP, Amount = 250 }, new() { Type = RewardType.Energy, Amount = 5 }];
        UIRewardEntry line = Entry();
        line.Setup(rewards, UIRewardEntry.RewardState.Collected);
        // The raw amount matches the label only because these amounts are below 1,000 and need no
        // grouping.
        Assert.Equal(string.Join(" ", rewards.Select(r => UIConstants.GetIconForReward((int)r.Type) + "+" + r.Amount)), line.m_RewardLabel!.Text);

        UIRewardEntry[] entries = [Entry(), Entry(), Entry(), Entry()];
        // Two rewards for four entries: the first two show and the spare two hide. A null list
        // hides all four.
        UIRewardEntry.SetupRewards(entries, rewards[..2]);
        Assert.Equal(new[] { true, true, false, false }, entries.Select(e => e.GameObject.ActiveSelf));
        UIRewardEntry.SetupRewards(entries, null);
        Assert.All(entries, e => Assert.False(e.GameObject.ActiveSelf));
    }

    /// <summary>
    /// "Tomorrow" needs the same month: 30 June to 1 July is the next day but reads 01/07. The day
    /// number alone is not enough either, since 14 June to 15 July must read 15/07. Hours do not
    /// matter, as 00:10 on the next date is already "Tomorrow".
    /// </summary>
    [Theory]
    [InlineData("2026-06-14 09:00", "2026-06-14 18:30", "Today")]
    [InlineData("2026-06-14 09:00", "2026-06-15 00:10", "Tomorrow")]
    [InlineData("2026-06-30 22:00", "2026-07-01 08:00", "01/07")]
    [InlineData("2026-12-31 22:00", "2027-01-01 08:00", "01/01")]
    [InlineData("2026-06-14 09:00", "2026-06-16 08:00", "16/06")]
    [InlineData("2026-06-14 09:00", "2026-07-15 08:00", "15/07")]
    public void The_race_day_reads_today_tomorrow_within_the_month_or_the_date(string now, string start, string expected)
    {
        // The arguments are start first and now second, the reverse of the order in the data rows.
        Assert.Equal(expected, UIRaceDetails.DayText(DateTime.Parse(start), DateTime.Parse(now)));
    }

    [Fact]
    public void A_race_card_counts_down_in_its_last_hour_and_says_when_the_race_has_started()
    {
        var rect = new RectTransform("Race");
        var time = new RectTransform("Time", rect.GameObject).GameObject.AddComponent(new Label());
        var card = rect.GameObject.AddComponent(new UIRaceDetails { m_RaceTime = [time], m_ShowCountdown = true, m_CountdownMinutes = 60 });
        long startMs = new DateTimeOffset(2026, 6, 14, 18, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var race = new SeasonsData.RaceData { ID = 2, RaceEvent = SeasonsData.RaceEvent.ChampionshipRace, RaceStartTimestamp = startMs };
        // The expected text and the fake clock are both local, so the start is converted through
        // ServerTime instead of being used as UTC.
        DateTime localStart = ServerTime.GetCorrectedLocalTimeOffset(startMs);
        DateTime now = localStart.AddHours(-2);
        // The delegate captures the variable, so assigning now later moves the card's clock
        // without another setup.
        m_Widgets.Now = () => now;
        card.SetupRaceData(race);
        // Two hours is outside the 60-minute window, so the card shows the start time.
        Assert.Equal(localStart.ToString("HH:mm"), time.Text);

        // This leaves 29 minutes 59 seconds, which is why the countdown must contain 29. One frame
        // is enough for the card to pick up the new time.
        now = localStart.AddMinutes(-30).AddSeconds(1);
        m_Harness.Frame();
        string counting = time.Text;
        Assert.NotEqual(localStart.ToString("HH:mm"), counting);
        Assert.Contains("29", counting);

        now = localStart.AddSeconds(3);
        m_Harness.Frame();
        Assert.Equal(Localisation.Localise(UIRaceDetails.STARTED_TEXT), time.Text);
        Assert.Equal("Racing now", time.Text);
    }

    /// <summary>
    /// Both cup kinds expect look 1, even the World Cup race, so the look does not follow the kind
    /// of race.
    /// </summary>
    [Theory]
    [InlineData(SeasonsData.RaceEvent.WorldCupRace, 1)]
    [InlineData(SeasonsData.RaceEvent.CupRace, 1)]
    [InlineData(SeasonsData.RaceEvent.ChampionshipRace, UIRaceDetails.CHAMPIONSHIP_CIRCUIT)]
    public void A_race_card_takes_the_colours_of_the_players_cup_for_every_cup_race_and_the_championship_look_otherwise(SeasonsData.RaceEvent kind, int look)
    {
        m_Harness.BootToHub();
        Game game = Game.instance!;
        // The circuit colours load in the background, and the expected look can be read only once
        // they are there.
        m_Harness.Driver.RunUntilReal(() => game.teamCosmeticsManager.isLoaded, TimeSpan.FromSeconds(60));
        game.SeasonsData.HoldCupsForTests(new SeasonsData.CupData { CupType = CupsBalanceData.CupType.ChampionsCup }, new SeasonsData.CupData { CupType = CupsBalanceData.CupType.WorldCup });
        UICircuitColours.CircuitColour expected = game.teamCosmeticsManager.GetCircuitColourData(look)!;
        // Guards the test itself: if the World Cup look had the same font colour, the cup rows
        // could pass with the wrong look chosen.
        Assert.NotEqual(expected.FontColour, game.teamCosmeticsManager.GetCircuitColourData((int)CupsBalanceData.CupType.WorldCup)!.FontColour);

        var rect = new RectTransform("Race");
        var text = new RectTransform("Name", rect.GameObject).GameObject.AddComponent(new Label());
        var gradient = rect.GameObject.AddComponent(new GradientEffect());
        var card = rect.GameObject.AddComponent(new UIRaceDetails { m_TextToColour = [text], m_Gradients = [gradient] });
        card.SetupRaceData(new SeasonsData.RaceData { ID = 0, RaceEvent = kind });

        Assert.Equal(expected.FontColour, text.Color);
        Assert.Equal((expected.RaceGradient.From, expected.RaceGradient.To), (gradient.From, gradient.To));
    }

    [Fact]
    public void The_team_level_is_the_sum_of_the_members_levels_behind_the_level_icon()
    {
        var team = new TeamsData.TeamData { TeamName = "Apex", Members = [new() { Level = 10 }, new() { Level = 12 }, new() { Level = 5 }] };
        var rect = new RectTransform("Team");
        var name = new RectTransform("Name", rect.GameObject).GameObject.AddComponent(new Label());
        var level = new RectTransform("Level", rect.GameObject).GameObject.AddComponent(new Label());
        var details = rect.GameObject.AddComponent(new UITeamDetails { m_TeamName = name, m_TeamXPLevel = level });
        details.Setup(team);
        Assert.Equal("Apex", name.Text);
        // 10 + 12 + 5 = 27.
        Assert.Equal(UIConstants.XP_LEVEL_ICON + "27", level.Text);

        // A null team clears the stored team but leaves the labels as they were, so the old name
        // remains.
        details.Setup(null);
        Assert.Null(details.team);
        Assert.Equal("Apex", name.Text);
    }

    [Fact]
    public void A_simulator_XP_prize_grows_with_the_groups_average_level_and_other_prizes_do_not()
    {
        // The XP amount is multiplied by the average level, 100 × 7 = 700, while HC stays at 100.
        Assert.Equal(700, UISimulatorWidget.ScaledReward(new RewardData { Type = RewardType.XP, Amount = 100 }, 7).Amount);
        Assert.Equal(100, UISimulatorWidget.ScaledReward(new RewardData { Type = RewardType.HC, Amount = 100 }, 7).Amount);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void With_the_feature_off_the_simulator_card_is_disabled_and_hidden_unless_always_on(bool alwaysOn, bool shown)
    {
        m_Widgets.FeatureOn = false;
        // The delegate makes null a real answer; leaving Simulator unset would ask the wrapped
        // session instead.
        m_Widgets.Simulator = () => null;
        var rect = new RectTransform("Simulator");
        var disabled = new GameObject("DisabledLook", rect.GameObject);
        var active = new GameObject("ActiveLook", rect.GameObject);
        var widget = rect.GameObject.AddComponent(new UISimulatorWidget
        {
            m_WidgetAlwaysOn = alwaysOn,
            m_States = [new() { Objects = [disabled] }, new() { Objects = [active] }],
        });
        Assert.False(widget.Setup(true, null));
        Assert.Equal(UISimulatorWidget.SimulatorWidgetStates.Disabled, widget.State);
        // Always-on decides only whether the card's root shows. Setup returns false and the
        // disabled look is chosen in both rows. ActiveSelf ignores parents, so the disabled object
        // reads true even under a hidden root.
        Assert.Equal(shown, rect.GameObject.ActiveSelf);
        Assert.True(disabled.ActiveSelf);
        Assert.False(active.ActiveSelf);
    }
}
