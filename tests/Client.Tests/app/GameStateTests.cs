/*
 * Drives the game's state machine and what hangs on entering its front end. One test uses a bare
 * GameStateManager; the rest run a ClientHarness and work on the session in the static
 * Game.instance. Two of them hold the SDK back and step the session by hand through
 * Game.CreateGame and Game.DataSyncUpdate, while the popup tests let the app's own states carry it
 * to the hub.
 */
namespace Pitwall.Client.Tests.AppTests;

public class GameStateTests
{
    [Fact]
    public void A_manager_without_a_current_state_is_in_no_state()
    {
        var manager = new GameStateManager();
        // With no current state even the question about State.Null answers false: having no state
        // differs from being in the null state.
        Assert.False(manager.IsInState(GameState.State.Null));
        Assert.Null(manager.currentState);
        Assert.IsType<FrontendState>(manager.GetState<FrontendState>());
        Assert.Null(manager.GetState(GameState.State.None));
    }

    [Fact]
    public void Start_enters_the_null_state_without_announcing_it_and_a_switch_announces_once()
    {
        using var h = new ClientHarness(new FakeBackend { SdkAnswers = false });
        h.RunUntil(() => h.UI.isReady);
        Game.CreateGame(false);
        int changes = 0;
        GameStateManager.OnStateChange += () => changes++;
        // The first sync pass starts the managers. The handler is already attached here, so a
        // count of 0 shows that the start itself raises nothing.
        Game.DataSyncUpdate();
        var manager = Game.instance!.stateManager;
        Assert.True(manager.IsInState(GameState.State.Null));
        Assert.True(manager.isReady);
        Assert.Equal(0, changes);

        // The target equals the current state, yet it counts as a full switch: the event fires and
        // previousState becomes Null.
        manager.SetState(GameState.State.Null, false);
        Assert.Equal(1, changes);
        Assert.Equal(GameState.State.Null, manager.previousState);

        // A new session destroys the old managers: the static event must not reach it.
        Game.CreateGame(false);
        Game.DataSyncUpdate();
        Game.instance!.stateManager.SetState(GameState.State.Null, false);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void The_hub_queues_the_due_start_up_popups_in_order()
    {
        using var h = new ClientHarness();
        // A due time one minute in the past makes the daily reward due as soon as the hub looks.
        h.Session.NextDailyReward = DateTime.Now.AddMinutes(-1);
        h.Session.UrgentNews = true;
        h.Session.MessagesAndGifts = 2;
        h.BootToHub();
        var queue = Game.instance!.popupNotificationQueue;
        Assert.Equal(1, queue.PendingOf(PopupNotificationQueue.NotificationType.DailyRewards));
        Assert.Equal(1, queue.PendingOf(PopupNotificationQueue.NotificationType.Announcements));
        Assert.Equal(1, queue.PendingOf(PopupNotificationQueue.NotificationType.InGameMessages));
        Assert.Equal(PopupNotificationQueue.NotificationType.DailyRewards, queue.next);
    }

    [Fact]
    public void A_player_in_the_tutorial_gets_no_start_up_popups()
    {
        using var h = new ClientHarness();
        h.Session.NextDailyReward = DateTime.Now.AddMinutes(-1);
        h.Session.MessagesAndGifts = 2;
        ShellPrefs.SetInt(BootAppState.FRESH_INSTALL, 0);
        h.Backend.SignedIn = true;
        // Session.Ready is held back until the tutorial flag is set, because the flag must stand
        // before the hub is entered and queues its popups.
        h.RunUntil(() => h.App.stateManager.currentState is SetupGameAppState && Game.instance != null);
        h.Frame();
        Game.instance!.tutorialManager.m_InActiveTutorial = true;
        h.Session.Ready = true;
        h.RunUntil(() => h.UI.currentScreen is SeasonScreen);
        Assert.True(Game.instance.popupNotificationQueue.IsEmpty);
    }

    [Fact]
    public void Entering_the_front_end_before_its_set_has_loaded_waits_for_the_set_up_report()
    {
        using var h = new ClientHarness(new FakeBackend { SdkAnswers = false });
        h.RunUntil(() => h.UI.isReady);
        Game.CreateGame(false);
        Game.DataSyncUpdate();
        Game.instance!.stateManager.SetState(GameState.State.Frontend, true);
        Assert.IsNotType<SeasonScreen>(h.UI.currentScreen);

        // The state was set above, but the season screen shows only after this callback reports
        // the loaded set to SetupGameAppState.
        h.UI.LoadScreenSet(UIManager.ScreenSet.Frontend, () => h.App.stateManager.GetState<SetupGameAppState>().OnFrontendScreensLoaded());
        h.RunUntil(() => h.UI.currentScreen is SeasonScreen);
    }
}
