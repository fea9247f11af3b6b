using Pitwall.Engine;
using Pitwall.Engine.Platform;

namespace Pitwall.Client.Services.Sharing;

/// <summary>Shares invite links and screenshots through the phone's share sheet.</summary>
public static class KRVShareUtility
{
    public const int SHARE_SUBJECT = 8000536;
    public const int FRIEND_INVITE_TEXT = 8000537;
    // The team invite has a text of its own: the id other places give it already holds a jackpot reminder.
    public const int TEAM_INVITE_TEXT = 9052003;
    public const string SCREENSHOT_FILE = "Image.png";
    public const int LINK_COPIED = 9056001;
    public const int PICTURE_SAVED = 9056002;
    public const int SHARE_FAILED = 9056004;

    private static IShareSheet Sheet => ClientContext.Require().ShareSheet;

    public static void ShareFriendInvitationLink(string? link) => ShareLink(link, SHARE_SUBJECT, FRIEND_INVITE_TEXT);

    public static void ShareTeamInvitationLink(string? link) => ShareLink(link, SHARE_SUBJECT, TEAM_INVITE_TEXT);

    public static void ShareLink(string? link, int subject, int body)
    {
        if (string.IsNullOrEmpty(link))
            return;
        bool shared = Sheet.Share(new ShareContent(UIText.Get(subject), UIText.Get(body) + " " + link, []));
        // On the desktop there is no app to share into: the link waits on the clipboard for the player to paste.
        if (shared)
            ClientContext.Require().Loop.Input.SetClipboard(link);
        Report(shared, LINK_COPIED);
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
            bool shared = Sheet.Share(new ShareContent(title, title, [(SCREENSHOT_FILE, image.EncodePng())]));
            Report(shared, PICTURE_SAVED);
        });
    }

    /// <summary>Says on the toast where the share went: the share folder the desktop saved it in.</summary>
    private static void Report(bool shared, int title)
    {
        UIToast? toast = UIToast.Current;
        if (toast == null)
            return;
        if (!shared)
        {
            toast.Show(UIText.Get(SHARE_FAILED), "");
            return;
        }
        IShareSheet sheet = Sheet;
        string where = sheet is FolderShareSheet folder ? folder.LastFolder ?? "" : "";
        toast.Show(UIText.Get(title), where);
    }
}
