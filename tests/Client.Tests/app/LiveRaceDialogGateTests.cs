/*
 * Boots a client to the hub for each test, then disturbs one condition at a time and asks the gate
 * again. Each disturbance is undone and the gate must reopen, which shows that this condition
 * alone had closed it.
 */
namespace Pitwall.Client.Tests.AppTests;

/// <summary>The live-race dialog waits for a calm hub: no reload, no loading screens, no dialog, no queued popup, no tutorial.</summary>
public sealed class LiveRaceDialogGateTests : IDisposable
{
    private readonly ClientHarness m_H = new();

    public LiveRaceDialogGateTests() => m_H.BootToHub();

    public void Dispose() => m_H.Dispose();

    /// <summary>
    /// Evaluated on every call rather than stored, so each assertion sees the state of that moment.
    /// </summary>
    private bool Gate() => Game.LinkSeasons(m_H.Context).CanShowLiveRaceDialog;

    [Fact]
    public void A_queued_popup_or_a_running_tutorial_keeps_the_dialog_back_until_it_is_over()
    {
        Game game = Game.instance!;
        Assert.True(Gate());
        // Away from the hub a queued popup waits for it.
        m_H.UI.ChangeScreen(nameof(AdminScreen), true);
        m_H.RunUntil(() => m_H.UI.currentScreen is AdminScreen);
        Assert.True(Gate());

        game.popupNotificationQueue.AddNotificationToQueue(PopupNotificationQueue.NotificationType.SeasonRewards, true);
        Assert.False(game.popupNotificationQueue.IsEmpty);
        // With no dialog open, the refusal that follows can come only from the waiting
        // notification.
        Assert.False(m_H.Dialogs.AreAnyDialogsOpen(true));
        Assert.False(Gate());
        game.popupNotificationQueue.RemoveNotification(PopupNotificationQueue.NotificationType.SeasonRewards);
        Assert.True(Gate());

        game.tutorialManager.m_InActiveTutorial = true;
        Assert.False(Gate());
        game.tutorialManager.m_InActiveTutorial = false;
        Assert.True(Gate());
    }

    [Fact]
    public void Loading_screens_keep_the_dialog_back()
    {
        Assert.True(Gate());
        bool loaded = false;
        m_H.UI.LoadScreenSet(UIManager.ScreenSet.Frontend, () => loaded = true);
        // The loading flag is up as soon as LoadScreenSet returns, so the gate closes without a
        // frame in between.
        Assert.True(m_H.UI.isLoadingScreens);
        Assert.False(Gate());
        // Both the callback and the flag are awaited, since the gate depends on the flag and not
        // on the callback.
        m_H.RunUntil(() => loaded && !m_H.UI.isLoadingScreens);
        Assert.True(Gate());
    }
}
