/*
 * Exercises the in-game toast through a running ClientHarness whose share sheet writes into a
 * temporary folder. The test framework builds a new instance for each test, so the constructor and
 * Dispose give every test its own client, toast and folder path. Some tests drive the toast
 * directly with Show and Step, others go through KRVShareUtility or AppNotifications and then look
 * at what the toast shows and what was written to disk.
 */
using Pitwall.Engine;
using Pitwall.Engine.Platform;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Services;

/// <summary>The in-game toast, and what reaches it: shares and the notifications that fall due while the game runs.</summary>
public sealed class InGameToastTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "pitwall-toast-" + Guid.NewGuid().ToString("N"));
    private readonly FolderShareSheet m_Sheet;
    private readonly ClientHarness m_H;

    public InGameToastTests()
    {
        m_Sheet = new FolderShareSheet(m_Folder);
        // The share sheet is set while the harness configures its context, and one frame runs
        // before a test asks for the current toast.
        m_H = new ClientHarness(configure: context => context.ShareSheet = m_Sheet);
        m_H.Frame();
    }

    public void Dispose()
    {
        m_H.Dispose();
        // Tests that share nothing may leave no folder behind, and Directory.Delete would throw on
        // a missing one.
        if (Directory.Exists(m_Folder))
            Directory.Delete(m_Folder, true);
    }

    /// <summary>
    /// Looks the toast up anew on each use and fails at once if there is none, so the tests need no
    /// null checks.
    /// </summary>
    private UIToast Toast => Assert.IsType<UIToast>(UIToast.Current);

    [Fact]
    public void Messages_show_one_after_another_fade_and_a_burst_is_capped()
    {
        UIToast toast = Toast;
        Assert.Null(toast.shown);
        // The first message is shown straight away, the next MAX_QUEUED wait, and the last two of
        // the burst are dropped. That leaves MAX_QUEUED + 1 titles to be seen.
        for (int i = 0; i < UIToast.MAX_QUEUED + 3; i++)
            toast.Show("Title " + i, "Text " + i);
        Assert.Equal(("Title 0", "Text 0"), toast.shown);
        Assert.Equal(UIToast.MAX_QUEUED, toast.queuedCount);

        // Halfway through the fade the alpha must lie strictly between 0 and 1; the next step
        // carries it past the fade to full.
        toast.Step(UIToast.FADE_SECONDS / 2);
        Assert.InRange(toast.alpha, 0.01f, 0.99f);
        toast.Step(UIToast.SHOW_SECONDS / 2);
        Assert.Equal(1f, toast.alpha);

        var seen = new List<string> { toast.shown!.Value.Title };
        while (toast.shown != null)
        {
            // Each step must move on by exactly one message. A title that stayed for two steps or
            // was skipped would break the comparison with the expected list.
            toast.Step(UIToast.SHOW_SECONDS);
            if (toast.shown is { } next)
                seen.Add(next.Title);
        }
        Assert.Equal(Enumerable.Range(0, UIToast.MAX_QUEUED + 1).Select(i => "Title " + i), seen);
        Assert.Equal(0f, toast.alpha);
    }

    [Fact]
    public void The_toast_takes_no_taps_and_shows_text_as_it_stands()
    {
        UIToast toast = Toast;
        toast.Show("<b>Team</b>", "[sprite]");
        // Gives the card two frames to be laid out before its width is checked.
        m_H.Frames(2);
        RectTransform card = toast.card!;
        var labels = card.GameObject.GetComponentsInChildren<ThemeLabel>();
        Assert.Contains(labels, l => l.Text == "<b>Team</b>" && !l.RichText);
        // Every graphic on the card has to ignore raycasts, since a single one left on would catch
        // taps meant for the screen beneath.
        Assert.All(card.GameObject.GetComponentsInChildren<Graphic>(), g => Assert.False(g.RaycastTarget));
        Assert.True(card.Rect.Width > 0);
    }

    [Fact]
    public void A_shared_link_is_saved_put_on_the_clipboard_and_the_toast_says_where()
    {
        KRVShareUtility.ShareTeamInvitationLink("https://pitwall.test/t/xyz");

        Assert.Equal("https://pitwall.test/t/xyz", m_H.Context.Loop.Input.GetClipboard());
        // Each share gets a subfolder of its own, and its path is the second line of the toast.
        string folder = Assert.Single(Directory.GetDirectories(m_Folder));
        Assert.Contains("https://pitwall.test/t/xyz", File.ReadAllText(Path.Combine(folder, "share.txt")));
        Assert.Equal((KRVShareUtility.LINK_COPIED.ToString(), folder), Toast.shown);
    }

    [Fact]
    public void A_shared_screenshot_lands_as_a_png_with_its_text()
    {
        KRVShareUtility.ShareScreenshot(null);
        // The picture needs frames to run before its file is looked for, unlike the link share,
        // which is checked straight after the call.
        m_H.Frames(2);

        string folder = Assert.Single(Directory.GetDirectories(m_Folder));
        byte[] png = File.ReadAllBytes(Path.Combine(folder, KRVShareUtility.SCREENSHOT_FILE));
        // These four bytes open the standard PNG signature, so the file is a real PNG and not just
        // named like one.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.StartsWith(KRVShareUtility.SHARE_SUBJECT.ToString(), File.ReadAllText(Path.Combine(folder, "share.txt")));
        Assert.Equal((KRVShareUtility.PICTURE_SAVED.ToString(), folder), Toast.shown);
    }

    [Fact]
    public void A_share_that_could_not_be_saved_says_so_and_leaves_the_clipboard()
    {
        // A file where the share folder should be: nothing can be written under it.
        File.WriteAllText(m_Folder, "");
        try
        {
            // A known value goes in first, so that an untouched clipboard can be told from one the
            // failed share has overwritten.
            m_H.Context.Loop.Input.SetClipboard("before");
            KRVShareUtility.ShareFriendInvitationLink("https://pitwall.test/f/abc");
            Assert.Equal("before", m_H.Context.Loop.Input.GetClipboard());
            Assert.Equal((KRVShareUtility.SHARE_FAILED.ToString(), ""), Toast.shown);
        }
        finally
        {
            // Dispose removes only a directory, so the blocking file has to be deleted here.
            File.Delete(m_Folder);
        }
    }

    [Fact]
    public void A_notification_falling_due_while_the_game_runs_shows_once_and_one_from_before_never()
    {
        DateTime now = new(2026, 3, 2, 15, 0, 0);
        var centre = new FileNotificationCentre(null, () => NotificationPermission.Allowed);
        // The lambda captures the local variable now, so assigning to it later moves the manager's
        // clock.
        var manager = new AndroidNotificationManager(centre, _ => { }, () => now);
        var notifications = new AppNotifications(manager, new Preferences(), new GameNotificationFacts());
        // Delays are in seconds from 15:00, which puts the three at 14:59, 15:02 and 17:00.
        manager.ScheduleNotification(-60, "Missed", "while closed", 1);
        manager.ScheduleNotification(120, "Race", "starts soon", 2);
        manager.ScheduleNotification(7200, "Energy", "is full", 3);

        Assert.Equal(0, notifications.ShowDueNotifications(Toast));
        Assert.Null(Toast.shown);

        // At 15:05 only the race notice has newly fallen due. The second call at the same time
        // returns 0, so showing a notice also uses it up.
        now = now.AddMinutes(5);
        Assert.Equal(1, notifications.ShowDueNotifications(Toast));
        Assert.Equal(("Race", "starts soon"), Toast.shown);
        Assert.Equal(0, notifications.ShowDueNotifications(Toast));
        // Only the energy notice is left: the shown one and the missed one have both gone from the
        // schedule.
        Assert.Equal(3, Assert.Single(centre.Scheduled).Id);
    }
}
