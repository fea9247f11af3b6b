namespace Pitwall.Client.Economy.Meta.Dialogs;

/// <summary>A note that a video reward is on offer; opened by name from a screen's controls.</summary>
public class VideoRewardPopup : InformationDialogBox
{
    public const int TITLE_TEXT = 9051071;
    public const int BODY_TEXT = 9051072;

    protected override int TitleText => TITLE_TEXT;

    protected override int BodyText => BODY_TEXT;
}
