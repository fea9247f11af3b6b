
/*
 * Runs the client's app state machine from boot through set-up into play, against a fake backend
 * and session, and checks which state, screen or dialog each situation ends in. A test builds its
 * own ClientHarness, sets the fakes' answers and the ShellPrefs flags before it runs any frames,
 * then drives the client with RunUntil, Frames or Advance. The states act only when a frame runs,
 * so each Advance is followed by at least one frame before the result is read. The timeout tests
 * step to 59 seconds and then one further, which pins the limit from both sides.
 */
namespace Pitwall.Client.Tests.AppTests;

public class AppStateTests
{
    [Fact]
    public void Boot_with_a_usable_sign_in_goes_through_set_up_into_play_and_opens_the_hub()
    {
        using var h = new ClientHarness();
        // The value 2 stands only in the second place, so the LogoId of 2 asserted below shows
        // that the place is read correctly.
        var teamA = new TeamsData.TeamData { ID = "team-a", TeamCosmetics = [1, 2, 3, 0, 0] };
        h.Session.Teams.Add(teamA);
        // The cosmetics manager reads its catalogue from disk, so the set-up waits for it in real time.
        h.Session.WaitForManagers = true;
        // A stored sign-in is used only with this flag at 0; at 1 boot signs the player out and
        // stops at the login screen.
        ShellPrefs.SetInt(BootAppState.FRESH_INSTALL, 0);
        h.Backend.SignedIn = true;
        h.Session.Ready = true;
        // Both conditions are needed: the hub can be the current screen before the change to it
        // has finished.
        h.Driver.RunUntilReal(() => h.UI.currentScreen is SeasonScreen && h.UI.isReady, TimeSpan.FromSeconds(20));

        Assert.IsType<PlayingAppState>(h.App.stateManager.currentState);
        Assert.True(Game.instance!.stateManager.IsInState(GameState.State.Frontend));
        // Null as the previous state shows that the front end was entered directly, with no other
        // game state in between.
        Assert.Equal(GameState.State.Null, Game.instance.stateManager.previousState);
        Assert.Equal("PlayingAppState", CrashReporter.GetUserMetadata("App State"));
        Assert.Equal("FrontendState", CrashReporter.GetUserMetadata("Game State"));
        // Energy set-up ran when play started: the refill has left its initial state.
        Assert.NotEqual(EnergyManager.RefillEnergyState.None, Game.instance.energyManager.RefillState);
        Assert.Equal(1, Game.instance.giftManager.SetupCalls);
        Assert.Equal(2, Game.instance.teamCosmeticsManager.GetTeamCosmetics("team-a", null, null).LogoId);
        Assert.Equal(1, h.Backend.Starts);
        Assert.False(h.App.stateManager.isSubscribedToReachability);
        // The fade may still be running when the hub is ready, so it gets 40 frames to end.
        h.Frames(40);
        Assert.False(h.UI.isScreenFadeActive);
    }

    /// <summary>
    /// Each row raises one flag and leaves the other at 0, so each flag must be enough by itself. A
    /// row with both raised would still pass if one of them were ignored.
    /// </summary>
    [Theory]
    [InlineData(1, 0)] // a sign-in restored on a fresh installation
    [InlineData(0, 1)] // the player logged out
    public void A_stored_sign_in_that_must_not_be_used_is_signed_out_and_the_login_screen_shown(int freshInstall, int loggedOut)
    {
        using var h = new ClientHarness();
        ShellPrefs.SetInt(BootAppState.FRESH_INSTALL, freshInstall);
        ShellPrefs.SetInt(BootAppState.LOGGED_OUT, loggedOut);
        h.Backend.SignedIn = true;

        h.RunUntil(() => h.UI.currentScreen is LoginScreen);

        Assert.Equal(1, h.Backend.Logouts);
        // The login screen is shown from within the boot state; set-up starts only after a sign-in
        // is reported.
        Assert.IsType<BootAppState>(h.App.stateManager.currentState);
        Assert.True(((LoginScreen)h.UI.currentScreen!).m_LoginPanelEnabled);
    }

    [Fact]
    public void A_failed_sdk_start_keeps_boot_on_the_loading_screen_and_offers_a_retry_that_reloads()
    {
        using var h = new ClientHarness();
        h.Backend.SdkOk = false;
        // Enough frames for the loading screen to appear, the failed answer to arrive and the fade
        // to end, so that the retry can be seen and pressed.
        h.Frames(120);

        Assert.IsType<LoadingScreen>(h.UI.currentScreen);
        Assert.IsType<BootAppState>(h.App.stateManager.currentState);
        Assert.False(h.UI.isScreenFadeActive);
        var retry = h.Dialogs.GetDialog<NoInternetDialogBox>()!;
        Assert.True(retry.IsActive());

        h.Backend.SdkOk = true;
        // Without a stored sign-in the second boot ends at the login screen, which gives the wait
        // below a definite end.
        h.Backend.SignedIn = false;
        retry.m_ContinueButton!.Click();
        Assert.Equal(1, h.Backend.Restarts);
        h.RunUntil(() => h.UI.currentScreen is LoginScreen);
        // The failed start and the one made by the reload.
        Assert.Equal(2, h.Backend.SdkStarts);
    }

    [Fact]
    public void An_sdk_start_that_never_reports_offers_the_retry_after_a_minute()
    {
        // With SdkAnswers false the backend reports neither success nor failure. It keeps the
        // callback in HeldSdkAnswer, for the test to call later.
        using var h = new ClientHarness(new FakeBackend { SdkAnswers = false });
        h.RunUntil(() => h.UI.isReady && h.UI.currentScreen is LoadingScreen);
        h.Advance(TimeSpan.FromSeconds(59));
        h.Frames(5);
        // Until the offer comes the fade still covers the screen; the offer is also what lifts it.
        Assert.True(h.UI.isScreenFadeActive);
        Assert.False(h.Dialogs.AreAnyDialogsOpen(false));

        h.Advance(TimeSpan.FromSeconds(1));
        h.Frame();
        Assert.True(h.Dialogs.IsDialogOpen<NoInternetDialogBox>());
        h.RunUntil(() => !h.UI.isScreenFadeActive);

        // The start reports after all: the offer goes away and boot carries on to the login screen.
        h.Backend.HeldSdkAnswer!(true);
        Assert.False(h.Dialogs.IsDialogOpen<NoInternetDialogBox>());
        h.RunUntil(() => h.UI.currentScreen is LoginScreen);
        // The late answer resumes the boot that was waiting, so no reload is counted.
        Assert.Equal(0, h.Backend.Restarts);
    }

    [Fact]
    public void Login_screen_reporting_a_sign_in_moves_to_set_up()
    {
        using var h = new ClientHarness();
        h.RunUntil(() => h.UI.currentScreen is LoginScreen);
        // Calls what the login screen would report. The state changes within this call, while the
        // loading screen needs a frame to follow.
        h.App.stateManager.GetState<BootAppState>().OnLoggedIn();

        Assert.IsType<SetupGameAppState>(h.App.stateManager.currentState);
        h.Frame();
        Assert.IsType<LoadingScreen>(h.UI.currentScreen);
    }

    [Fact]
    public void Set_up_waits_for_the_version_gate_even_with_all_data_ready()
    {
        using var h = new ClientHarness();
        // Holds back the version answer, so the gate is the one condition still open once the
        // session is ready.
        h.Backend.AnswerVersion = false;
        ShellPrefs.SetInt(BootAppState.FRESH_INSTALL, 0);
        h.Backend.SignedIn = true;
        h.Session.Ready = true;
        h.RunUntil(() => h.App.stateManager.currentState is SetupGameAppState);
        h.Frames(60);
        Assert.IsType<SetupGameAppState>(h.App.stateManager.currentState);

        h.App.stateManager.GetState<SetupGameAppState>().VersionValidated();
        // One frame is enough after the gate opens, which shows that nothing else was holding
        // set-up back.
        h.Frame();
        Assert.IsType<PlayingAppState>(h.App.stateManager.currentState);
    }

    /// <summary>
    /// Brings the client into set-up and leaves it there: the session is not marked ready, so
    /// set-up cannot finish while a test moves the time. It also waits for the UI, so the screen
    /// change is over first.
    /// </summary>
    private static void ToSetup(ClientHarness h)
    {
        ShellPrefs.SetInt(BootAppState.FRESH_INSTALL, 0);
        h.Backend.SignedIn = true;
        h.RunUntil(() => h.App.stateManager.currentState is SetupGameAppState && h.UI.isReady);
    }

    [Fact]
    public void Set_up_offers_a_reload_after_sixty_seconds_and_not_before()
    {
        using var h = new ClientHarness();
        ToSetup(h);
        var noInternet = h.Dialogs.GetDialog<NoInternetDialogBox>()!;

        h.Advance(TimeSpan.FromSeconds(59));
        h.Frames(2);
        Assert.False(noInternet.IsActive());

        h.Advance(TimeSpan.FromSeconds(1));
        h.Frame();
        Assert.True(noInternet.IsActive());

        // Counted relative to the value before the click, so restarts from reaching set-up do not
        // matter.
        int restarts = h.Backend.Restarts;
        noInternet.m_ContinueButton!.Click();
        Assert.False(noInternet.IsActive());
        Assert.Equal(restarts + 1, h.Backend.Restarts);
        // The state alone would not do: it can already be set-up from before the reload, so the
        // wait also asks for the reload to be over.
        h.RunUntil(() => h.App.stateManager.currentState is SetupGameAppState && !App.Reloading);
    }

    [Fact]
    public void Set_up_offers_nothing_while_a_dialog_is_open_and_tries_again_sixty_seconds_later()
    {
        using var h = new ClientHarness();
        ToSetup(h);
        var noInternet = h.Dialogs.GetDialog<NoInternetDialogBox>()!;
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        message.Show("busy");

        // The attempt at 60 seconds is skipped because of the open message, and the next comes a
        // full 60 seconds later: nothing at 119, the offer at 120. Closing the message does not
        // bring it forward.
        h.Advance(TimeSpan.FromSeconds(60));
        h.Frame();
        Assert.False(noInternet.IsActive());

        message.Hide();
        h.Advance(TimeSpan.FromSeconds(59));
        h.Frames(10);
        Assert.False(noInternet.IsActive());
        h.Advance(TimeSpan.FromSeconds(1));
        h.Frame();
        Assert.True(noInternet.IsActive());
    }

    [Fact]
    public void Set_up_leaves_a_player_on_the_transfer_screen_alone()
    {
        using var h = new ClientHarness();
        ToSetup(h);
        h.UI.ChangeScreen(nameof(TransferScreen), true);
        h.RunUntil(() => h.UI.currentScreen is TransferScreen);

        // One second past the limit at which the offer would otherwise have come.
        h.Advance(TimeSpan.FromSeconds(61));
        h.Frame();
        // The screen's own team search may have its busy overlay up; the set-up's retry offer must not come.
        Assert.False(h.UI.dialogBoxManager!.GetDialog<NoInternetDialogBox>()!.IsActive());
    }

    [Fact]
    public void Losing_the_connection_during_the_first_boot_shows_the_overlay_and_regaining_it_reloads_once()
    {
        using var h = new ClientHarness();
        // An SDK start that never reports keeps the client in its first boot while the connection
        // changes.
        h.Backend.SdkAnswers = false;
        h.RunUntil(() => h.UI.isReady && h.UI.currentScreen is LoadingScreen);

        ReachabilityProvider.Set(InternetReachability.NotReachable);
        h.Frame();
        var busy = h.Dialogs.TalkingToServerDialogBox!;
        Assert.True(busy.IsActive());
        Assert.False(busy.hasConnection);

        ReachabilityProvider.Set(InternetReachability.ReachableViaCarrierDataNetwork);
        h.Frame();
        Assert.Equal(1, h.Backend.Restarts);
        Assert.False(busy.IsActive());
        // The second loss must fall after the reload, or it would still belong to the first boot.
        h.RunUntil(() => !App.Reloading && h.UI.isReady);

        ReachabilityProvider.Set(InternetReachability.NotReachable);
        h.Frame();
        ReachabilityProvider.Set(InternetReachability.ReachableViaLocalAreaNetwork);
        h.Frames(5);
        // Still 1: a connection lost and regained after that reload does not start another.
        Assert.Equal(1, h.Backend.Restarts);
    }

    [Fact]
    public void Continue_and_back_buttons_reach_the_game_state_as_the_screen_answers()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        var nav = h.UI.navigation!;
        // On the hub with an empty back stack the screen leaves back to the game state.
        h.App.stateManager.OnBackButton();
        Assert.IsType<SeasonScreen>(h.UI.currentScreen);

        h.UI.ChangeScreen(nameof(LegalScreen), true);
        h.RunUntil(() => h.UI.currentScreen is LegalScreen);
        // The button has to be active for Click to report that the press was taken.
        nav.SetBackButtonActive(true);
        Assert.True(nav.backButton!.Click());
        Assert.IsType<SeasonScreen>(h.UI.currentScreen);
    }
}
