namespace Pitwall.Client.UI.Text;

// The navigation frame, start-up popups and system dialogs: fixed ids of the game, and 9017000 to 9017999.
public readonly partial struct LocId
{
    public static readonly LocId StoreLockedText = new(8000662);
    public static readonly LocId StoreLockedTitle = new(8000663);
    public static readonly LocId TeamWarningTitle = new(8000665);
    public static readonly LocId TeamWarningText = new(8000666);
    public static readonly LocId LanguageTitle = new(9017001);
    public static readonly LocId LanguageConfirm = new(9017002);
}
