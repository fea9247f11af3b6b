namespace Pitwall.Client.Economy.Meta.Dialogs;

/// <summary>What perfect laps are, from the roll screen's information button.</summary>
public class PerfectLapsDialogBox : InformationDialogBox
{
    public const int TITLE_TEXT = 9051051;
    public const int BODY_TEXT = 9026029;

    protected override int TitleText => TITLE_TEXT;

    protected override int BodyText => BODY_TEXT;
}
