namespace Pitwall.Client.UI;

/// <summary>What the navigation frame's widgets ask of the session: counts they show and the screens and dialogs they open.</summary>
public interface IFrameSession
{
    /// <summary>Gifts waiting to be collected.</summary>
    int GiftsToCollect { get; }

    /// <summary>Opens the store on a currency's page (or the notice that the store is locked).</summary>
    void OpenStore(UserData.CurrencyType currency);

    void ShowProtectionDialog();

    void ShowLevelUpDialog(int level);
}
