using System.Numerics;
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Economy.Meta;

/// <summary>
/// The home screen's and the hub's offers on the whole client against the backend's world: the starter pack with its
/// countdown and dialog, the simulator and licence cards, the inbox, and the hub's daily jackpot with its cool-down.
/// </summary>
public sealed class HomeOffersEndToEndTests : WorldClientTestBase
{
    public HomeOffersEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    private void Boot()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        Settle();
        CloseOpenDialogs();
    }

    private T Open<T>(string screen) where T : UIScreen
    {
        UIManager.instance!.ChangeScreen(screen, true);
        Until(() => UIManager.instance?.currentScreen is T { isUIActive: true } && !UIManager.instance.isScreenFadeActive);
        return (T)UIManager.instance!.currentScreen!;
    }

    private void Tap(GameObject target)
    {
        Driver.Frame();
        Rect r = target.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(r.Width > 0 && r.Height > 0, target.Name + " has no area");
        Driver.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Driver.Frames(2);
    }

    private long ServerNowMs => World.Clock.NowMs;

    // The backend's record and the client's copy alike: a reply that carries the store record must not undo it.
    private void SetStarterPack(long? openedAt, bool purchased)
    {
        var stamps = new System.Text.Json.Nodes.JsonObject();
        if (openedAt is long at)
            stamps[UIStarterPackOffer.STARTER_PACK_ID] = at;
        SetPlayer(Pitwall.LocalBackend.World.Players.STORE_DATA, ("SaleBundleTimestamps", stamps), ("StarterPackPurchased", purchased));
        UserData.PlayerStoreData store = Game.UserData.storeData!;
        store.StarterPackPurchased = purchased;
        store.SaleBundleTimestamps.Remove(UIStarterPackOffer.STARTER_PACK_ID);
        if (openedAt is long stamp)
            store.SaleBundleTimestamps[UIStarterPackOffer.STARTER_PACK_ID] = stamp;
    }

    private static int Hours => Game.TitleData.BalanceData!.GetIntOrDefault(XP.STARTER_PACK_HOURS, 0);

    [Fact]
    public void A_starter_pack_window_shows_on_home_and_hub_with_its_countdown_opens_its_offer_and_goes_once_bought()
    {
        Boot();
        SetStarterPack(null, false);
        HomeScreen home = Open<HomeScreen>(HomeScreen.SCREEN);
        Assert.False(home.m_StarterPack!.offerShown);
        Assert.False(home.m_StarterPack!.m_StarterPackContainer!.ActiveSelf);
        // Home has no jackpot of its own; the inbox answers once the tutorial is done; the simulator card is set up.
        Assert.True(home.m_InboxButton!.Interactable);
        Assert.False(home.m_TutorialRaceWidget!.GameObject.ActiveSelf);

        // A window opened an hour ago: on until its hours have run, with the time left and the discount.
        SetStarterPack(ServerNowMs - 3_600_000, false);
        Open<SeasonScreen>(nameof(SeasonScreen));
        home = Open<HomeScreen>(HomeScreen.SCREEN);
        Assert.True(home.m_StarterPack!.offerShown);
        Assert.True(home.m_StarterPack!.m_StarterPackContainer!.ActiveSelf);
        Assert.Equal(UISaleBundleItem.SALE_PERCENT_TEXT.ToString(), home.m_StarterPack!.m_StarterPackDiscountLabel!.Text);
        Assert.False(string.IsNullOrEmpty(home.m_StarterPack!.m_StarterPackTimerLabel!.Text));
        TimeSpan left = home.m_StarterPack!.availableUntil - ServerTime.LocalNow();
        Assert.InRange(left.TotalHours, Hours - 1.01, Hours - 0.99);

        // The world's start-up popups keep coming over the page, so the offer's button is pressed, not tapped.
        home.m_StarterPack!.m_StarterPackButton!.Click();
        BundleDialogBox dialog = UIManager.instance!.dialogBoxManager!.GetDialog<BundleDialogBox>()!;
        Until(dialog.IsActive);
        Assert.Equal(BundleDialogBox.BundleMode.StarterPack, dialog.bundleMode);
        dialog.OnCloseButton();
        Until(() => !dialog.IsActive());

        // The hub shows the same offer.
        SeasonScreen hub = Open<SeasonScreen>(nameof(SeasonScreen));
        Assert.True(hub.m_StarterPack!.offerShown);
        Assert.True(hub.m_StarterPack!.m_StarterPackContainer!.ActiveSelf);

        // Bought elsewhere: the next frame takes it off the page, and no window ever brings it back.
        SetStarterPack(ServerNowMs - 3_600_000, true);
        Driver.Frames(2);
        Assert.False(hub.m_StarterPack!.m_StarterPackContainer!.ActiveSelf);
        home = Open<HomeScreen>(HomeScreen.SCREEN);
        Assert.False(home.m_StarterPack!.offerShown);

        // A window whose hours have run shows nothing.
        SetStarterPack(ServerNowMs - (Hours + 1) * 3_600_000L, false);
        Open<SeasonScreen>(nameof(SeasonScreen));
        home = Open<HomeScreen>(HomeScreen.SCREEN);
        Assert.False(home.m_StarterPack!.offerShown);
    }

    [Fact]
    public void The_hub_jackpot_button_shows_its_cooldown_until_the_free_game_is_back_and_home_toggles_replay_their_animation()
    {
        Boot();
        SeasonScreen hub = (SeasonScreen)UIManager.instance!.currentScreen!;
        float cooldown = Game.TitleData.DailyJackpotData!.m_CooldownTimeHours;
        Assert.True(cooldown > 0);
        UserData.MinigamesData minigames = Game.UserData.minigamesData!;

        minigames.DailyJackpotMinigame = new UserData.DailyJackpotGameData { Active = false, Timestamp = ServerNowMs - 60_000 };
        Open<HomeScreen>(HomeScreen.SCREEN);
        hub = Open<SeasonScreen>(nameof(SeasonScreen));
        Assert.True(hub.dailyJackpotButtonShown);
        // The row is one button high, whatever height the page has to spare.
        Driver.Frames(2);
        Assert.InRange(hub.m_DailyJackpotButtonObject!.GetComponent<RectTransform>()!.Rect.Height, Theme.MinTapTarget - 1, Theme.MinTapTarget + 1);
        Assert.True(hub.dailyJackpotCooldownEnabled);
        Assert.True(hub.m_DailyJackpotCooldownContainer!.ActiveSelf);
        Assert.False(hub.m_DailyJackpotAvailableContainer!.ActiveSelf);
        Assert.False(string.IsNullOrEmpty(hub.m_DailyJackpotTimer!.Text));

        // The cool-down passed since its start: the free game is back.
        minigames.DailyJackpotMinigame.Timestamp = ServerNowMs - (long)(cooldown * 3_600_000) - 60_000;
        Open<HomeScreen>(HomeScreen.SCREEN);
        hub = Open<SeasonScreen>(nameof(SeasonScreen));
        CloseOpenDialogs();
        Assert.False(hub.dailyJackpotCooldownEnabled);
        Assert.True(hub.m_DailyJackpotAvailableContainer!.ActiveSelf);
        Assert.False(hub.m_DailyJackpotCooldownContainer!.ActiveSelf);
        // A start-up popup may come up over the hub at any frame: the player closes it and taps again.
        PlayDailyJackpotDialogBox entry = UIManager.instance!.dialogBoxManager!.GetDialog<PlayDailyJackpotDialogBox>()!;
        for (int attempt = 0; attempt < 5 && !entry.IsActive(); attempt++)
        {
            CloseOpenDialogs();
            Tap(hub.m_DailyJackpotButtonObject!.Find("Jackpot")!);
            Driver.Frames(30);
        }
        Until(() => entry.IsActive());
        UIManager.instance!.dialogBoxManager!.GetDialog<PlayDailyJackpotDialogBox>()!.Hide();

        HomeScreen home = Open<HomeScreen>(HomeScreen.SCREEN);
        if (Game.SeasonsData.NextPlayerRace != null)
        {
            home.m_NextRaceToggle!.IsOn = true;
            Assert.Equal(HomeScreen.NOW_NEXT_ANIMATION_02, home.lastToggleAnimation.Name);
        }
        home.m_CurrentRaceToggle!.IsOn = true;
        Assert.Equal(HomeScreen.NOW_NEXT_ANIMATION, home.lastToggleAnimation.Name);
        Assert.NotNull(home.lastToggleAnimation.Panel);
    }
}
