namespace Pitwall.Client.Services.Notifications;

public partial class AppNotifications
{
    /// <summary>What an in-game message reports: all of them are about overtakes.</summary>
    public enum InGameMessageSubject
    {
        None = -1,
        LostDefendToken = 0,
        OvertakenLostXP = 1,
        OvertakeProtected = 2,
    }
}
