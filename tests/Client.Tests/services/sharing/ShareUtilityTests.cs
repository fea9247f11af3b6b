/*
 * Follows shares from the invite links and the screenshot button to a share sheet that keeps what
 * it was given. A link is shared inside the call, while a screenshot needs a few frames: the
 * button and anything registered as kept out of captures are hidden, the picture is taken, they
 * come back, and the share is handed over. The tests therefore step frames by hand and check the
 * state both before and after. One test also gives the result to a second sheet that writes to a
 * folder.
 */
using Pitwall.Engine;
using Pitwall.Engine.Platform;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Services;

/// <summary>Invite links and screenshots handed to the share sheet on a headless client.</summary>
public sealed class ShareUtilityTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the sheet already exists when the
    /// harness configures its context with it.
    /// </summary>
    private readonly FolderShareSheet m_Sheet = new(null);
    private readonly ClientHarness m_H;

    public ShareUtilityTests()
    {
        m_H = new ClientHarness(configure: context => context.ShareSheet = m_Sheet);
    }

    public void Dispose() => m_H.Dispose();

    /// <summary>
    /// Null and an empty link are both treated as no link, for friend and team invitations alike.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void A_link_callback_without_a_link_shares_nothing(string? link)
    {
        KRVShareUtility.ShareFriendInvitationLink(link);
        KRVShareUtility.ShareTeamInvitationLink(link);
        Assert.Empty(m_Sheet.Shared);
    }

    [Fact]
    public void Each_invite_shares_its_own_words_then_the_link()
    {
        KRVShareUtility.ShareFriendInvitationLink("https://pitwall.test/f/abc");
        KRVShareUtility.ShareTeamInvitationLink("https://pitwall.test/t/xyz");
        Assert.Equal(2, m_Sheet.Shared.Count);
        // Texts show up as their bare ids in this harness, which is why the expected words are
        // numbers.
        Assert.Equal("8000536", m_Sheet.Shared[0].Subject);
        Assert.Equal("8000537 https://pitwall.test/f/abc", m_Sheet.Shared[0].Text);
        Assert.Equal(KRVShareUtility.TEAM_INVITE_TEXT + " https://pitwall.test/t/xyz", m_Sheet.Shared[1].Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_screenshot_share_hides_the_button_only_while_the_picture_is_taken(bool hide)
    {
        var holder = new GameObject("Share");
        ActionButton button = ActionButton.Create(holder, "ShareButton");
        var share = holder.AddComponent(new UISocialShareButton { m_ShareButton = button, m_HideShareButton = hide });
        // One frame passes first so that the new component is running before its button is
        // clicked.
        m_H.Frame();

        button.Click();
        // No frame has passed since the click, so the hiding happens in the click itself and
        // nothing is shared yet. With hide false the button stays visible throughout.
        Assert.Equal(!hide, button.IsShown);
        Assert.Empty(m_Sheet.Shared);
        m_H.Frames(2);

        Assert.True(button.IsShown);
        ShareContent shared = Assert.Single(m_Sheet.Shared);
        (string name, byte[] png) = Assert.Single(shared.Files);
        Assert.Equal(KRVShareUtility.SCREENSHOT_FILE, name);
        // These are the first four bytes of the PNG signature, enough to show that the file holds
        // a real picture format.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.Equal(shared.Subject, shared.Text);
        Assert.Same(button, share.m_ShareButton);
    }

    [Fact]
    public void What_is_kept_out_of_captures_is_hidden_for_the_captured_frame_only_and_the_picture_says_its_words_once()
    {
        var overlay = new GameObject("DeveloperOverlay");
        var hiddenAlready = new GameObject("Closed");
        // This object is inactive before the capture. Putting things back must skip it, or the
        // share would open something the player had closed.
        hiddenAlready.SetActive(false);
        KRVScreenshotUtility.KeepOutOfCaptures(overlay);
        KRVScreenshotUtility.KeepOutOfCaptures(hiddenAlready);

        KRVShareUtility.ShareScreenshot(null);
        // The overlay goes as soon as the share is asked for, before the frame that is captured.
        Assert.False(overlay.ActiveSelf);
        m_H.RunUntil(() => m_Sheet.Shared.Count == 1);
        Assert.True(overlay.ActiveSelf);
        Assert.False(hiddenAlready.ActiveSelf);
        overlay.DestroyImmediate();
        hiddenAlready.DestroyImmediate();

        string folder = Directory.CreateTempSubdirectory("pitwall-share-").FullName;
        try
        {
            var sheet = new FolderShareSheet(folder);
            sheet.Share(m_Sheet.Shared[0]);
            // The subject and the text of a screenshot share are equal, and the folder sheet then
            // writes the words on one line instead of two.
            Assert.Equal([KRVShareUtility.SHARE_SUBJECT.ToString()], File.ReadAllLines(Path.Combine(sheet.LastFolder!, "share.txt")));
            // With the share above this makes MAX_SHARES + 6 in all, so six folders and six kept
            // entries have to go. The last text is number MAX_SHARES + 4 because the count starts
            // at zero.
            for (int i = 0; i < FolderShareSheet.MAX_SHARES + 5; i++)
                sheet.Share(new ShareContent("s", "t " + i, []));
            Assert.Equal(FolderShareSheet.MAX_SHARES, Directory.GetDirectories(folder).Length);
            Assert.Equal(["s", "t " + (FolderShareSheet.MAX_SHARES + 4)], File.ReadAllLines(Path.Combine(sheet.LastFolder!, "share.txt")));
            Assert.Equal(FolderShareSheet.MAX_SHARES, sheet.Shared.Count);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_simulator_results_share_a_picture_through_the_share_button_component_which_hides_itself()
    {
        // The dialog is built by hand under a bare canvas: BuildView makes the button, and
        // OnCreate follows before the button is inspected.
        var root = new RectTransform("Root");
        root.With(new Canvas());
        SimulatorStandingsDialogBox dialog = root.With(new SimulatorStandingsDialogBox());
        dialog.BuildView(root.GameObject);
        dialog.OnCreate();
        ActionButton button = dialog.m_ShareButton!;
        UISocialShareButton share = Assert.Single(button.GameObject.GetComponents<UISocialShareButton>());
        Assert.Same(button, share.m_ShareButton);
        Assert.True(share.m_HideShareButton);
    }
}
