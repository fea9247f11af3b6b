namespace Pitwall.Client.Economy.Meta.Dialogs;

/// <summary>A note that there is news to read; opened by name from a screen's controls.</summary>
public class NewsPopup : InformationDialogBox
{
    public const int TITLE_TEXT = 9051061;
    public const int BODY_TEXT = 9051062;

    protected override int TitleText => TITLE_TEXT;

    protected override int BodyText => BODY_TEXT;
}
