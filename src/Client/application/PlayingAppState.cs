/*
 * Brings up the services and managers that run during play, then hands the session to its own
 * state machine by setting the Frontend state. After that, each update of this state only drives
 * Game.Update.
 */
namespace Pitwall.Client.Application;

/// <summary>Starts the play-time services and enters the front-end game state.</summary>
public class PlayingAppState : AppState
{
    public override void OnEnter()
    {
        base.OnEnter();
        App? app = App.instance;
        app?.dynamicLinkManager.OnStart();
        app?.analytics.OnAnalyticsStart();
        Game? game = Game.instance;
        if (game != null)
        {
            foreach (object team in game.sessionData.TeamsForCosmetics)
            {
                // The sequence is typed as object, so an entry that is not a TeamData record is
                // skipped.
                if (team is TeamsData.TeamData record)
                    game.teamCosmeticsManager.UpdateTeamCosmetics(record);
            }
        }
        app?.pushNotificationManager.OnStart();
        app?.pushNotificationManager.RegisterForPushNotifications();
        ClientContext.Require().Backend.UpdateSocialPicture();
        game?.energyManager.Setup();
        game?.giftManager.Setup();
        game?.stateManager.SetState(GameState.State.Frontend, true);
        UIManager.instance?.LoadFieldSceneOnBoot();
    }

    public override void OnUpdate() => Game.Update();
}
