namespace Pitwall.Client.UI.Screens;

/// <summary>What the navigation frame's widgets ask of the session: counts they show and the screens and dialogs they open.</summary>
public interface IFrameSession
{
    /// <summary>The session's gift manager: its count of gifts to collect and the event raised when it changes.</summary>
    GiftManager? Gifts { get; }

    /// <summary>Opens the store on a currency's page (or the notice that the store is locked).</summary>
    void OpenStore(UserData.CurrencyType currency);

    void ShowProtectionDialog();

    /// <summary>Opens the level-up dialog and its follow-ups for a reply that crossed a level.</summary>
    void ShowLevelUpDialog(XP.XPResponse xp);
}
