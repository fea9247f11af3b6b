using Pitwall.Engine;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>Where the competition screens lead outside themselves: the team card and the screens of other teams.</summary>
public static class CompetitionEntryPoints
{
    public const string TEAM_DATA_DIALOG = "TeamDataDialog";
    public const string TEAM_SCREEN = "TeamScreen";

    /// <summary>Opens a team's card by id when this build has the card; otherwise the tap does nothing.</summary>
    public static void ShowTeam(string teamId)
    {
        if (UIManager.instance?.dialogBoxManager?.GetDialog(TEAM_DATA_DIALOG) is ITeamCardDialog card)
            card.ShowTeam(teamId);
        else
            Log.Info("No team card to show team " + teamId + " in", "Competitions");
    }

    public static TalkingToServerDialogBox? Busy => UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox;
}

/// <summary>A dialog that shows a team's card by the team's id.</summary>
public interface ITeamCardDialog
{
    void ShowTeam(string teamId);
}
