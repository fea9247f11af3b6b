/*
 * Tests the frame around the screens, its top and bottom bars, widgets, badges and particle layer,
 * in a client whose player numbers come from a FakeNavigationSource. AtHub hands over the fake,
 * boots to the season screen and lets a few frames pass; a test then changes the fake or calls a
 * hook and reads the labels and toggles. Changing the fake does not redraw a bar by itself, so a
 * refresh call, a frame or a clock step stands between the change and the check. Animations and
 * screen changes are run frame by frame, with limits where a count could hang. Tests that need
 * times relative to the harness clock build the harness themselves.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

// One of its tests counts a frame's allocations.
[Collection(Common.MeasuredAloneCollection.NAME)]
public class NavigationFrameTests
{
    /// <summary>
    /// The source is set before the boot, so the bars draw from it the first time they appear. The
    /// caller owns the harness and disposes it.
    /// </summary>
    private static ClientHarness AtHub(FakeNavigationSource data)
    {
        var h = new ClientHarness();
        h.Context.Navigation = data;
        h.BootToHub();
        h.Frames(3);
        return h;
    }

    private static UITopBar Top(ClientHarness h) => h.UI.navigation!.topBar!;

    private static UIBottomBar Bottom(ClientHarness h) => h.UI.navigation!.bottomBar!;

    private static string Text(Label? label) => label!.Text;

    [Fact]
    public void The_frame_holds_the_particle_layer_and_a_dialog_asking_for_the_top_bar_gets_one_with_the_players_numbers()
    {
        var data = new FakeNavigationSource();
        using var h = AtHub(data);
        UIParticleManager particles = h.UI.navigation!.particlesWidget!;
        Assert.Same(h.UI.navigation.GameObject, particles.GameObject.Parent!.Parent);
        bool landed = false;
        // The callback marks the landing, so the test can wait first for something in the air and
        // then for the end of the flight.
        particles.TriggerCurrencyParticles(5, UserData.CurrencyType.Energy, 0f, null, null, () => landed = true);
        h.RunUntil(() => particles.flyingCount > 0);
        h.RunUntil(() => landed, 600);

        UIDialogBoxManager dialogs = h.Dialogs;
        Assert.NotNull(dialogs.TopBar);
        // The dialogs' bar exists from the start but stays hidden until a dialog that asks for it
        // is shown.
        Assert.False(dialogs.TopBarActive);
        var message = dialogs.GetDialog<GenericMessageDialogBox>()!;
        // Set before Show, which is where the dialog asks for its bar.
        message.m_ShowDialogTopBar = true;
        message.Show(LocId.ServerErrorText);
        h.Frames(2);
        Assert.True(dialogs.TopBarActive);
        UITopBar dialogTop = dialogs.TopBar!.GetComponentInChildren<UITopBar>()!;
        // The dialogs have a bar of their own, not the frame's moved over; it reads 35 because
        // both draw from the same source.
        Assert.NotSame(Top(h), dialogTop);
        Assert.Equal("35", Text(dialogTop.energyWidget!.m_Label));

        // A flight while the dialog shows its bar moves the dialog's counter along with the frame's.
        var seen = new List<string>();
        data.Currencies[(int)UserData.CurrencyType.Energy] = 45;
        landed = false;
        particles.TriggerCurrencyParticles(10, UserData.CurrencyType.Energy, 0f, null, null, () => landed = true);
        h.RunUntil(() =>
        {
            // The label is sampled at every poll, as a value in between is visible for only a
            // short time.
            seen.Add(Text(dialogTop.energyWidget.m_Label));
            return landed;
        }, 600);
        // Some reading between the ends, such as 40, must have been seen; a jump straight from 35
        // to 45 would fail.
        Assert.Contains(seen, t => t != "35" && t != "45");
        message.Hide();
        h.Frames(2);
        Assert.False(dialogs.TopBarActive);
    }

    [Fact]
    public void The_top_bar_shows_the_players_numbers_once_the_data_is_ready_and_follows_energy_updates()
    {
        var data = new FakeNavigationSource();
        using var h = AtHub(data);
        UITopBar top = Top(h);

        Assert.True(h.UI.navigation!.topBarShown);
        Assert.Equal("1.25K", Text(top.moneyWidget!.m_Label));
        Assert.Equal("35", Text(top.energyWidget!.m_Label));
        Assert.Equal("/50", Text(top.m_EnergyCapLabel));
        Assert.Equal("1,234", Text(top.xpWidget!.m_XPLabel));
        Assert.Equal("7,000", Text(top.xpWidget.m_MaxXPLabel));
        Assert.Equal("12", Text(top.xpWidget.m_LevelLabel));
        // 1,234 of 7,000 fills about 0.176 of the bar, compared to three decimals.
        Assert.Equal(1234f / 7000, top.xpWidget.barValue, 3);
        Assert.Equal(3, top.m_BlockTokens!.shownTokens);
        // The boot and its frames draw the picture once; the counter is the base for the checks on
        // needless redraws below.
        Assert.Equal(1, top.m_ProfilePic!.redraws);

        // Slot 1 is energy. The change shows once the bar is told of it, and the same call also
        // reads the new capacity.
        data.Currencies[1] = 34;
        data.EnergyCapacity = 60;
        top.OnEnergyUpdated();
        Assert.Equal("34", Text(top.energyWidget.m_Label));
        Assert.Equal("/60", Text(top.m_EnergyCapLabel));

        // Nothing changed: screen changes and frames leave the picture and labels as they are.
        h.UI.ChangeScreen(NavigationToggles.STORE_SCREEN, true);
        h.RunUntil(() => h.UI.CurrentScreenName == NavigationToggles.STORE_SCREEN);
        h.Frames(5);
        Assert.Equal(1, top.m_ProfilePic.redraws);
        // The level is among the things the picture is drawn from, so going from 12 to 13 makes
        // the refresh a real redraw.
        data.Level = 13;
        top.RefreshProfilePicture();
        Assert.Equal(2, top.m_ProfilePic.redraws);
    }

    [Fact]
    public void The_players_data_refreshes_the_counters_through_its_hooks()
    {
        var data = new FakeNavigationSource();
        using var h = AtHub(data);
        UITopBar top = Top(h);
        data.Currencies[1] = 12;
        data.Defends = 5;
        // Goes through the display hooks of the client context and not through the bar, so the
        // link between the two is tested as well.
        ClientContext.Require().PlayerDisplay.RefreshFinanceWidget(UserData.CurrencyType.Energy);
        ClientContext.Require().PlayerDisplay.RefreshBlockTokens();
        Assert.Equal("12", Text(top.energyWidget!.m_Label));
        Assert.Equal(5, top.m_BlockTokens!.shownTokens);
        Assert.True(top.m_BlockTokens.m_CountLabel!.GameObject.ActiveInHierarchy);
        // The last token spent: no mark and no bare number is left.
        data.Defends = 0;
        ClientContext.Require().PlayerDisplay.RefreshBlockTokens();
        // The marks and the count are checked apart, since hiding the marks alone would leave a
        // "0" behind.
        Assert.All(top.m_BlockTokens.m_Tokens, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.False(top.m_BlockTokens.m_CountLabel.GameObject.ActiveInHierarchy);

        data.Currencies[0] = 99;
        EnergyManagerUpdated();
        // An energy update redraws energy alone: slot 0 already holds 99, but the money label
        // keeps its old text until all finance widgets are refreshed.
        Assert.Equal("1.25K", Text(top.moneyWidget!.m_Label));
        ClientContext.Require().PlayerDisplay.RefreshFinanceWidgets();
        Assert.Equal("99", Text(top.moneyWidget.m_Label));

        // Feeds an energy answer in the way a server response is handled, with the display update
        // on and automatic energy off.
        static void EnergyManagerUpdated() => EnergyManager.ParseEnergy(new EnergyManager.EnergyDataResponse { Energy = 7 }, new UserData.PlayerGameData(), update: true, setupAutoEnergy: false);
    }

    [Fact]
    public void A_steady_frame_at_the_hub_allocates_nothing_in_the_navigation_frame()
    {
        // A protection end is supplied so that the protection display has data to work with while
        // allocations are counted.
        using var h = AtHub(new FakeNavigationSource { ProtectionEnd = new DateTime(2026, 6, 1, 13, 0, 0, DateTimeKind.Utc) });
        UITopBar top = Top(h);
        // Lets first-time work, such as building the labels' texts, finish before the measurement
        // starts.
        h.Frames(30);
        // The count covers this thread alone, so work elsewhere in the process does not disturb
        // it. Fifty rounds with unchanged data must leave it at exactly 0, which means a refresh
        // may not build a string just to find that it is the same.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            top.RefreshNotificationBadges();
            Bottom(h).RefreshNotificationBadges();
            top.RefreshFinanceWidgets();
            top.RefreshBlockTokens(0);
            top.RefreshEnergyCapValue();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Both cases cross 100, where the way of writing changes: 99 and 100 must each appear, on the
    /// way up from 95 and on the way down from 130.
    /// </summary>
    [Theory]
    [InlineData(95f, 130f, new[] { "95", "99", "100", "129", "130" })]
    [InlineData(130f, 95f, new[] { "130", "100", "99", "95" })]
    public void A_counted_finance_value_writes_money_below_100_and_abbreviated_from_100_and_also_counts_down(float from, float to, string[] mustShow)
    {
        using var h = AtHub(new FakeNavigationSource());
        UIFinanceWidget money = Top(h).moneyWidget!;
        money.SetValue(from, false);
        // Starts with the first label, which also gives the loop below a last entry to compare
        // with.
        var shown = new List<string> { Text(money.m_Label) };
        money.SetValue(to, true);
        // The limit ends the loop if the animation never does; the last check then fails on an
        // unfinished value instead of hanging.
        for (int i = 0; i < 400 && money.isAnimating; i++)
        {
            h.Frame();
            if (shown[^1] != Text(money.m_Label))
                shown.Add(Text(money.m_Label));
        }
        foreach (string value in mustShow)
            Assert.Contains(value, shown);
        // The count has to stop on the target itself, with no overshoot or rounding left in the
        // label.
        Assert.Equal(((int)to).ToString(System.Globalization.CultureInfo.InvariantCulture), shown[^1]);
    }

    [Fact]
    public void An_xp_gain_with_a_level_up_counts_to_the_old_target_against_the_new_one_then_shows_the_new_level_and_opens_the_level_up_dialog()
    {
        var data = new FakeNavigationSource { XP = 6000, Level = 12 };
        using var h = AtHub(data);
        UIXPWidget xp = Top(h).xpWidget!;
        var levelUps = new List<int>();
        // Takes the place of the session's frame data, so level-ups land in a list and no dialog
        // opens over the bar.
        h.Context.Frame = new FakeFrameSession { OnLevelUp = levelUps.Add };
        float highest = 0;
        xp.SetValueWithAnimation(new XP.XPResponse { XP = 200, Level = 13, LevelUp = true });
        for (int i = 0; i < 120 && xp.isAnimating; i++)
        {
            h.Frame();
            // The step that ends the animation already draws the new level, so only frames still
            // counting are measured.
            if (xp.isAnimating)
                highest = MathF.Max(highest, xp.barValue);
        }
        // The completed level's target (7,000) is measured against the new level's (7,500) all along.
        Assert.Equal(7000f / 7500, highest, 2);
        Assert.Equal([13], levelUps);
        // The result is stored once, as the response gave it: 200 XP at level 13, not the 7,000
        // counted to on the bar.
        Assert.Equal([(200, 13)], data.Stored);
        Assert.Equal("13", Text(xp.m_LevelLabel));
        Assert.Equal("7,500", Text(xp.m_MaxXPLabel));
        // After the count the bar drops from about 0.93 to 200 of 7,500, roughly 0.027.
        Assert.Equal(200f / 7500, xp.barValue, 3);
    }

    [Fact]
    public void A_level_up_counted_on_the_xp_widget_opens_the_level_up_dialog_of_the_session()
    {
        var data = new FakeNavigationSource { XP = 6000, Level = 12 };
        using var h = AtHub(data);
        UIXPWidget xp = Top(h).xpWidget!;
        xp.SetValueWithAnimation(new XP.XPResponse { XP = 200, Level = 13, LevelUp = true });
        // The session's own frame data is kept here, so the end of the count goes on to the real
        // dialog.
        for (int i = 0; i < 120 && xp.isAnimating; i++)
            h.Frame();
        LevelUpDialogBox? dialog = h.UI.dialogBoxManager!.GetDialog<LevelUpDialogBox>();
        Assert.NotNull(dialog);
        Assert.True(dialog.IsActive());
    }

    [Fact]
    public void The_gifts_button_follows_the_gift_managers_count_while_it_shows_and_stops_listening_when_hidden()
    {
        using var h = AtHub(new FakeNavigationSource());
        var gifts = new GiftManager();
        // In place before the widget is added, because the widget looks for the gift manager when
        // it becomes active.
        h.Context.Frame = new FakeFrameSession { Gifts = gifts };
        var button = new RectTransform("Gifts");
        var count = new RectTransform("Count", button.GameObject);
        var label = count.GameObject.AddComponent(new Label());
        var widget = button.GameObject.AddComponent(new UIGiftsButtonWidget { m_CollectableGiftsObject = count.GameObject, m_CollectableGiftsLabel = label });
        h.Frames(1);
        // With no gifts the count object is hidden altogether; it does not show a 0.
        Assert.False(count.GameObject.ActiveSelf);

        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Each gift has its own sent time and expires an hour from now, so none runs out during
        // the test.
        GiftManager.GiftData Gift(long sent) => new() { SentTimestamp = sent, ExpiraryTimestamp = now + 3_600_000 };
        gifts.ParseGifts([Gift(now - 2), Gift(now - 1)]);
        // No frame has run since the parse, so the widget was updated by the manager's notice and
        // not by polling.
        Assert.True(count.GameObject.ActiveSelf);
        Assert.Equal("2", Text(label));

        button.GameObject.SetActive(false);
        gifts.ParseGifts([Gift(now - 3)]);
        // One gift is left, but the hidden widget no longer listens and keeps its old "2".
        Assert.Equal("2", Text(label));
        button.GameObject.SetActive(true);
        // Showing it again reads the present count at once, which makes up for changes missed
        // while hidden.
        Assert.Equal("1", Text(label));
        gifts.ParseGifts([]);
        Assert.False(count.GameObject.ActiveSelf);
        Assert.NotNull(widget);
    }

    [Fact]
    public void The_frames_top_bar_carries_the_gifts_button_which_counts_the_gifts_and_opens_the_gift_popup()
    {
        using var h = AtHub(new FakeNavigationSource());
        var gifts = new GiftManager();
        h.Context.Frame = new FakeFrameSession { Gifts = gifts };
        // Inactive children are searched too, so a hidden button is still found in the frame's bar
        // and a hidden one in the dialogs' bar would fail the next check.
        UIGiftsButtonWidget widget = Assert.Single(h.UI.navigation!.topBar!.GameObject.GetComponentsInChildren<UIGiftsButtonWidget>(includeInactive: true));
        Assert.Empty(h.Dialogs.TopBar!.GetComponentsInChildren<UIGiftsButtonWidget>(includeInactive: true));
        // The gift manager was swapped in after the boot. Turning the button off and on makes it
        // listen to the new one; without this the gifts parsed below would go unnoticed.
        widget.GameObject.SetActive(false);
        widget.GameObject.SetActive(true);
        Assert.False(widget.m_CollectableGiftsObject!.ActiveSelf);

        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        gifts.ParseGifts([new GiftManager.GiftData { SentTimestamp = now - 1, ExpiraryTimestamp = now + 3_600_000 }]);
        Assert.True(widget.m_CollectableGiftsObject.ActiveSelf);
        Assert.Equal("1", Text(widget.m_CollectableGiftsLabel));

        widget.m_GiftsButton!.Click();
        GiftPopup popup = h.Dialogs.GetDialog<GiftPopup>()!;
        // The popup is awaited, as it need not be up when the click returns.
        h.RunUntil(() => popup.IsActive());
    }

    [Fact]
    public void Poor_connection_marks_show_off_the_local_network_and_protection_shows_until_it_ends()
    {
        var data = new FakeNavigationSource();
        // Built by hand and not through AtHub, since the protection end depends on the harness
        // clock and has to be set before the boot.
        using var h = new ClientHarness();
        h.Context.Navigation = data;
        data.ProtectionEnd = h.Now.AddMinutes(10);
        h.BootToHub();
        h.Frames(3);
        UITopBar top = Top(h);
        GameObjectShown(top.m_ContainersToEnableOnPoorConnection[0], false);

        ReachabilityProvider.Set(InternetReachability.ReachableViaCarrierDataNetwork);
        // The bar looks at the connection once per frame, so each change needs a frame before it
        // shows.
        h.Frame();
        GameObjectShown(top.m_ContainersToEnableOnPoorConnection[0], true);
        ReachabilityProvider.Set(InternetReachability.ReachableViaLocalAreaNetwork);
        h.Frame();
        GameObjectShown(top.m_ContainersToEnableOnPoorConnection[0], false);

        Assert.True(top.protectionEnabled);
        Assert.True(top.m_ProtectionContainer!.GameObject.ActiveSelf);
        // Eleven minutes on the harness clock pass the ten-minute end without any waiting; the
        // next frame notices it.
        h.Advance(TimeSpan.FromMinutes(11));
        h.Frame();
        Assert.False(top.protectionEnabled);
        Assert.False(top.m_ProtectionContainer.GameObject.ActiveSelf);

        // Asserts the object's own active flag, leaving its parents out.
        static void GameObjectShown(Pitwall.Engine.GameObject go, bool shown) => Assert.Equal(shown, go.ActiveSelf);
    }

    [Fact]
    public void A_screen_applies_its_own_bar_buttons_so_an_option_button_does_not_linger()
    {
        using var h = AtHub(new FakeNavigationSource());
        UINavigation nav = h.UI.navigation!;
        nav.ApplySettings(new NavigationSettings { showSettingsButton = true, showTopBarBack = true });
        Assert.True(Top(h).m_OptionsButton!.GameObject.ActiveSelf);
        Assert.True(Top(h).m_BackButton!.GameObject.ActiveSelf);

        // Settings replace the earlier ones as a whole: the options and back buttons are not
        // mentioned here, so they fall back to hidden.
        nav.ApplySettings(new NavigationSettings { showBottomBarContinue = true, showBottomBarNavigation = false });
        Assert.False(Top(h).m_OptionsButton!.GameObject.ActiveSelf);
        Assert.False(Top(h).m_BackButton!.GameObject.ActiveSelf);
        Assert.True(Bottom(h).m_ContinueButton!.IsShown);
        Assert.False(Bottom(h).m_NavigationMenu!.ActiveSelf);

        nav.ApplySettings(new NavigationSettings { showTopBar = false, showBottomBar = false });
        Assert.False(nav.topBarShown);
        Assert.False(nav.bottomBarShown);
    }

    [Fact]
    public void The_toggle_of_the_current_screen_is_on_and_another_toggle_opens_its_screen()
    {
        using var h = AtHub(new FakeNavigationSource());
        UIBottomBar bottom = Bottom(h);
        Assert.True(h.UI.navigation!.bottomBarShown);
        int season = Array.FindIndex(bottom.m_ToggleData, d => d.Screen == nameof(SeasonScreen));
        int store = Array.FindIndex(bottom.m_ToggleData, d => d.Screen == NavigationToggles.STORE_SCREEN);
        Assert.Same(bottom.m_Toggles[season], bottom.highlightedToggle);
        // Single fails on none as well as on several, so exactly one toggle may be on.
        Assert.Single(bottom.m_Toggles, t => t.IsOn);

        // Setting the toggle on does what a tap does, so this is enough to start the screen
        // change.
        bottom.m_Toggles[store].IsOn = true;
        h.RunUntil(() => h.UI.CurrentScreenName == NavigationToggles.STORE_SCREEN);
        h.Frame();
        Assert.Same(bottom.m_Toggles[store], bottom.highlightedToggle);
        // The one entry is the hub, which back would return to.
        Assert.Equal(1, h.UI.backStackCount);

        // The store's own toggle again: no second change, no second entry on the back stack.
        bottom.OnToggleValueChanged(true, store);
        h.Frames(5);
        Assert.Equal(1, h.UI.backStackCount);

        // A screen only a toggle's other names list lights that toggle without navigating anywhere else.
        int team = Array.FindIndex(bottom.m_ToggleData, d => d.Screen == NavigationToggles.TEAM_SCREEN);
        // Reached without a toggle. The team toggle must light for it, and the screen must still
        // be the transfer screen a frame later: lighting a toggle may not count as a tap.
        h.UI.ChangeScreen(nameof(TransferScreen), true);
        h.RunUntil(() => h.UI.currentScreen is TransferScreen);
        h.Frame();
        Assert.IsType<TransferScreen>(h.UI.currentScreen);
        Assert.Same(bottom.m_Toggles[team], bottom.highlightedToggle);
    }

    [Fact]
    public void Back_from_a_tab_returns_to_the_hub_whatever_tabs_were_visited_on_the_way()
    {
        using var h = AtHub(new FakeNavigationSource());
        UIBottomBar bottom = Bottom(h);
        // Taps a tab and waits for its screen and for the end of the fade, then gives the bar a
        // frame to settle, so that the next tap does not fall into a running change.
        void Tab(string screen)
        {
            bottom.m_Toggles[Array.FindIndex(bottom.m_ToggleData, d => d.Screen == screen)].IsOn = true;
            h.RunUntil(() => h.UI.CurrentScreenName == screen && !h.UI.isScreenFadeActive);
            h.Frame();
        }
        Tab(NavigationToggles.STORE_SCREEN);
        Tab(NavigationToggles.NEWS_SCREEN);
        Tab(NavigationToggles.STORE_SCREEN);
        // Three tab changes leave one entry, the hub: moving from tab to tab does not add to the
        // stack.
        Assert.Equal(1, h.UI.backStackCount);

        Assert.Equal(UIManager.NavigationResult.HandledByNavigationStack, h.UI.OnBackButton());
        h.RunUntil(() => h.UI.currentScreen is SeasonScreen);
        Assert.Equal(0, h.UI.backStackCount);

        // The hub's own tab is the root: nothing lies behind it for back to walk through.
        Tab(NavigationToggles.NEWS_SCREEN);
        // Returning by the hub's tab clears the entry that the news tab had put down.
        Tab(nameof(SeasonScreen));
        Assert.Equal(0, h.UI.backStackCount);
    }

    [Fact]
    public void A_toggle_that_opens_a_dialog_gives_the_highlight_back_when_the_dialog_closes()
    {
        using var h = AtHub(new FakeNavigationSource());
        UIBottomBar bottom = Bottom(h);
        int news = Array.FindIndex(bottom.m_ToggleData, d => d.Screen == NavigationToggles.NEWS_SCREEN);
        int season = Array.FindIndex(bottom.m_ToggleData, d => d.Screen == nameof(SeasonScreen));
        // The news toggle is turned into one that opens a dialog, with no screen set; the entry
        // belongs to this harness's own bar.
        bottom.m_ToggleData[news] = new UIBottomBar.NavToggleData { DialogBox = nameof(GenericMessageDialogBox) };

        bottom.m_Toggles[news].IsOn = true;
        var dialog = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        Assert.True(dialog.IsActive());
        dialog.Hide();
        // Closing the dialog puts the mark back on the season toggle, and the screen underneath
        // has not changed.
        Assert.True(bottom.m_Toggles[season].IsOn);
        Assert.False(bottom.m_Toggles[news].IsOn);
        Assert.IsType<SeasonScreen>(h.UI.currentScreen);
    }

    [Fact]
    public void The_simulator_data_refreshes_the_top_bars_bundles_button_and_the_bottom_bars_badges()
    {
        var data = new FakeNavigationSource { SimulatorBundlesAvailable = true, NewsWaiting = 3 };
        using var h = AtHub(data);
        UITopBar top = Top(h);
        UIBottomBar bottom = Bottom(h);
        // Links a simulator session to this context, so its calls reach the same bars the test
        // reads.
        ISimulatorSession simulator = Game.LinkSimulator(h.Context);

        simulator.UpdateSimBundlesWidget();
        Assert.True(top.m_SimBundlesButton!.GameObject.ActiveSelf);
        data.SimulatorBundlesAvailable = false;
        simulator.UpdateSimBundlesWidget();
        Assert.False(top.m_SimBundlesButton.GameObject.ActiveSelf);

        // The news badge shows the 3 once the simulator asks for a refresh; at 0 it hides and
        // shows no number.
        simulator.RefreshNotificationBadges();
        Assert.Equal("3", bottom.m_NewsBadge!.shownText);
        data.NewsWaiting = 0;
        simulator.RefreshNotificationBadges();
        Assert.False(bottom.m_NewsBadge.isShown);
    }

    /// <summary>
    /// An empty string stands for a hidden badge. Both cases use the same waiting numbers, so the
    /// unfinished tutorial alone hides all four in the second.
    /// </summary>
    [Theory]
    [InlineData(true, true, "!", "2", "5", "4")]
    [InlineData(false, true, "", "", "", "")]
    public void Bottom_badges_count_what_waits_and_hide_until_the_main_tutorial_is_done(bool tutorialDone, bool chat, string chatShown, string team, string season, string news)
    {
        var data = new FakeNavigationSource { MainTutorialFinished = tutorialDone, HasUnreadTeamChat = chat, TransferNotifications = 2, SeasonRewardsWaiting = 5, NewsWaiting = 4 };
        using var h = AtHub(data);
        UIBottomBar bottom = Bottom(h);
        bottom.RefreshNotificationBadges();
        Assert.Equal(chatShown, Shown(bottom.m_ChatBadge!));
        Assert.Equal(team, Shown(bottom.m_TeamBadge!));
        Assert.Equal(season, Shown(bottom.m_SeasonBadge!));
        Assert.Equal(news, Shown(bottom.m_NewsBadge!));

        data.NewsWaiting = 0;
        bottom.RefreshNotificationBadges();
        Assert.Equal("", Shown(bottom.m_NewsBadge!));

        // Folds visibility and text into one value, so a hidden badge reads as empty whatever text
        // it last held.
        static string Shown(UICountBadge badge) => badge.isShown ? badge.shownText : "";
    }

    [Fact]
    public void The_free_hard_currency_badge_shows_once_its_time_has_come()
    {
        var data = new FakeNavigationSource();
        using var h = new ClientHarness();
        h.Context.Navigation = data;
        // Five minutes ahead on the harness clock, set before the boot; a six-minute step then
        // passes it.
        data.FreeHardCurrencyTime = h.Now.AddMinutes(5);
        h.BootToHub();
        h.Frames(3);
        UITopBar top = Top(h);
        top.RefreshNotificationBadges();
        Assert.False(top.m_HardCurrencyBadge!.isShown);
        h.Advance(TimeSpan.FromMinutes(6));
        // The badge compares the time when it is refreshed, so it is asked again after the clock
        // has moved.
        top.RefreshNotificationBadges();
        Assert.True(top.m_HardCurrencyBadge.isShown);
    }

    [Fact]
    public void Back_and_continue_of_the_bars_reach_the_app_states()
    {
        using var h = AtHub(new FakeNavigationSource());
        UINavigation nav = h.UI.navigation!;
        h.UI.ChangeScreen(nameof(LegalScreen), true);
        h.RunUntil(() => h.UI.currentScreen is LegalScreen);
        // One call turns back on in both bars: the bottom bar's button container and the top bar's
        // button are each used next.
        nav.SetBackActive(true);
        Assert.True(Bottom(h).m_ButtonContainer!.ActiveSelf);
        // Click tells whether the press was accepted. Here it is, and the way back to the season
        // screen then takes some frames.
        Assert.True(Top(h).m_BackButton!.Click());
        h.RunUntil(() => h.UI.currentScreen is SeasonScreen);
        Assert.IsType<SeasonScreen>(h.UI.currentScreen);

        nav.SetBackInteractable(false);
        // A button that may not be used refuses the click and returns false, so no back step is
        // started.
        Assert.False(Bottom(h).m_BackButton!.Click());
    }
}
