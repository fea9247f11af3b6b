using System.Text.Json.Serialization;

namespace Pitwall.Client.Services.Links;

/// <summary>The payloads invite links carry, each acting on receipt.</summary>
public static class DynamicLinkInterfaces
{
    /// <summary>A payload: the client version that made it.</summary>
    public class BaseLink
    {
        [JsonInclude]
        public string gV = VersionUtilities.GetClientVersion();

        public virtual void OnReceived()
        {
        }
    }

    /// <summary>Adds the inviting player as a friend; the player came through their link, so it is a referral.</summary>
    public class AddFriendLink : BaseLink
    {
        [JsonInclude]
        public string p_id = "";

        public override void OnReceived()
        {
            if (Game.instance is not { } game || string.IsNullOrEmpty(p_id))
                return;
            if (game.UserData.gameData?.FriendData?.GetFriend(p_id) != null)
                return;
            game.friendManager.AddPlayerToFriendsList(p_id, true, () =>
            {
                if (!game.tutorialManager.MainTutorialFinished || UIManager.instance is not { } ui)
                    return;
                if (ui.currentScreen is FriendsScreen)
                    ui.RefreshCurrentScreen();
                else
                    ui.ChangeScreen(nameof(FriendsScreen), true);
            });
        }
    }

    /// <summary>Opens the card of the team the player was invited to.</summary>
    public class TeamInviteLink : BaseLink
    {
        [JsonInclude]
        public string t_id = "";

        public override void OnReceived()
        {
            if (string.IsNullOrEmpty(t_id) || !Game.IsActiveAndReady || Game.instance is not { } game)
                return;
            game.SeasonsData.LoadRivalTeamData(t_id, team =>
            {
                if (team != null)
                    UIManager.instance?.dialogBoxManager?.GetDialog<TeamDataDialog>()?.Show(team, null);
            });
        }
    }
}
