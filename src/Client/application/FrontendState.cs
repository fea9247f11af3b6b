
namespace Pitwall.Client.Application;

/// <summary>The front end around the season hub: queues the start-up popups, opens the hub and ends the load timing.</summary>
public class FrontendState : GameState
{
    public const string LAST_NEWS_READ_KEY = "LastNewsReadTimestamp";

    public override State type => State.Frontend;

    public override Group group => Group.Frontend;

    public override UIManager.ScreenSet screenSet => UIManager.ScreenSet.Frontend;

    public override bool ProcessBackButtonInput() => true;

    /// <summary>The set-up app state reports that the front-end set finished loading after this state was entered.</summary>
    public void OnScreenSetLoaded() => OnScreensLoaded();

    public override void OnScreensLoaded()
    {
        Game? game = Game.instance;
        if (game != null && game.tutorialManager.MainTutorialFinished && game.tutorialManager.NoActiveTutorial)
        {
            ISessionData data = game.sessionData;
            PopupNotificationQueue queue = game.popupNotificationQueue;
            // Server time, so the developer menu's clock brings the next day's reward too.
            if (data.NextDailyRewardLocalTime is DateTime next && ServerTime.LocalNow() > next)
                queue.AddNotificationToQueue(PopupNotificationQueue.NotificationType.DailyRewards, true);
            if (data.HasUnreadUrgentNews(ReadLastNewsTimestamp()))
                queue.AddNotificationToQueue(PopupNotificationQueue.NotificationType.Announcements, true);
            if (data.UnreadMessagesAndGifts > 0)
                queue.AddNotificationToQueue(PopupNotificationQueue.NotificationType.InGameMessages, true);
        }
        UIManager.instance?.ChangeScreen(nameof(SeasonScreen), true);
        App.instance?.StopLoadingWatches(true, null);
    }

    /// <summary>The last read news time, a 64-bit number kept as text; -1 when missing or malformed.</summary>
    public static long ReadLastNewsTimestamp() => GameUtility.GetLongValueFromStringPlayerPrefs(LAST_NEWS_READ_KEY);
}
