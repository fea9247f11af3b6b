using Pitwall.Client.UI;
using Pitwall.Engine;
using Pitwall.Engine.Platform;

/// <summary>Shares invite links and screenshots through the phone's share sheet.</summary>
public static class KRVShareUtility
{
    public const int SHARE_SUBJECT = 8000536;
    public const int FRIEND_INVITE_TEXT = 8000537;
    // The team invite has a text of its own: the id other places give it already holds a jackpot reminder.
    public const int TEAM_INVITE_TEXT = 9052003;
    public const string SCREENSHOT_FILE = "Image.png";

    private static IShareSheet Sheet => Pitwall.Client.ClientContext.Require().ShareSheet;

    public static void ShareFriendInvitationLink(string? link) => ShareLink(link, SHARE_SUBJECT, FRIEND_INVITE_TEXT);

    public static void ShareTeamInvitationLink(string? link) => ShareLink(link, SHARE_SUBJECT, TEAM_INVITE_TEXT);

    public static void ShareLink(string? link, int subject, int body)
    {
        if (string.IsNullOrEmpty(link))
            return;
        Sheet.Share(new ShareContent(UIText.Get(subject), UIText.Get(body) + " " + link, []));
    }

    /// <summary>Shares a picture of the screen; the given button is hidden for the capture and shown again after it.</summary>
    public static void ShareScreenshot(ActionButton? buttonToHide)
    {
        buttonToHide?.SetShown(false);
        KRVScreenshotUtility.CaptureScreenshotToTexture(image =>
        {
            buttonToHide?.SetShown(true);
            if (image == null)
                return;
            string title = UIText.Get(SHARE_SUBJECT);
            Sheet.Share(new ShareContent(title, title, [(SCREENSHOT_FILE, image.EncodePng())]));
        });
    }
}
