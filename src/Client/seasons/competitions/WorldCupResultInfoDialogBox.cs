namespace Pitwall.Client.Seasons.Competitions;

/// <summary>The cup result popup of the world cup.</summary>
public class WorldCupResultInfoDialogBox : CupResultInfoDialogBox
{
    public override bool ShowPopup(PopupNotificationQueue.NotificationType type) => Show();

    public new bool Show() => Show(SeasonsData.WORLD_CUP);
}
