
/*
 * Checks the order and timing with which the popup queue opens its notifications, using a booted
 * client and a recording host in place of the real popups. AtHub boots to the hub, then switches
 * recording on, so Shown holds only what a test caused. Tests that want popups to pile up move to
 * the legal screen first, because on the hub a queued popup opens at once. CloseAndNext then steps
 * through the queue by closing the open dialog, letting frames pass and asking for the next.
 */
namespace Pitwall.Client.Tests.UI;

using static PopupNotificationQueue;

public class PopupQueueTests
{
    /// <summary>
    /// Each kind opens the message dialog (so it is open like a real popup) and the test sees the order; the team
    /// warning is the one the test sets.
    /// </summary>
    private sealed class Popups : IPopupHost
    {
        public readonly List<NotificationType> Shown = new();
        /// <summary>
        /// Kinds listed here act as if their data had vanished: OpenPopup answers null for them.
        /// </summary>
        public readonly HashSet<NotificationType> Gone = new();
        public ClientHarness? Harness;
        /// <summary>
        /// Stands for the data behind a team warning; null means there is none left to show.
        /// </summary>
        public Enum? Warning;
        public int Drops;
        /// <summary>Off until the hub is up, so the boot's own popups open as they would.</summary>
        public bool Recording;

        public Enum? TeamWarningReason => Warning;

        public void DropTeamWarning()
        {
            // Counts the calls and clears the reason together, so a later warning in the queue
            // finds no data.
            Drops++;
            Warning = null;
        }

        public UIDialogBox? OpenPopup(NotificationType type)
        {
            if (!Recording)
                return OpenDialogOf(type);
            // This comes before the kind is noted, so a dropped popup leaves no trace in Shown.
            if (Gone.Contains(type))
                return null;
            Shown.Add(type);
            // Every recorded kind shares this one dialog, which is why closing it closes whichever
            // popup is open.
            var dialog = Harness!.Dialogs.GetDialog<GenericMessageDialogBox>()!;
            dialog.Show(type.ToString());
            return dialog;
        }
    }

    private static (ClientHarness, PopupNotificationQueue, Popups) AtHub()
    {
        var popups = new Popups();
        // The host goes in through the configure callback because the harness needs it while being
        // built, while the host needs the finished harness; the next line closes that circle.
        var h = new ClientHarness(configure: context => context.Popups = popups);
        popups.Harness = h;
        h.BootToHub();
        // A few frames let the boot's own popups and dialogs settle before recording begins.
        h.Frames(6);
        popups.Recording = true;
        return (h, Game.instance!.popupNotificationQueue, popups);
    }

    private static void CloseAndNext(ClientHarness h, PopupNotificationQueue queue)
    {
        h.Dialogs.GetDialog<GenericMessageDialogBox>()!.Hide();
        // The queue holds back for a short while after a dialog closes. Two frames are too few, as
        // the test of queueing on the hub shows, so six are run before asking again.
        h.Frames(6);
        queue.ShowNextNotification();
    }

    [Fact]
    public void Popups_come_one_at_a_time_in_kind_order_whatever_order_they_were_queued_in()
    {
        (ClientHarness h, PopupNotificationQueue queue, Popups popups) = AtHub();
        using (h)
        {
            // Away from the hub, adding only queues, which lets several kinds wait together.
            h.UI.ChangeScreen(nameof(LegalScreen), true);
            h.RunUntil(() => h.UI.currentScreen is LegalScreen);
            queue.AddNotificationToQueue(NotificationType.TeamWarning, true);
            queue.AddNotificationToQueue(NotificationType.SeasonRewards, true);
            queue.AddNotificationToQueue(NotificationType.DailyRewards, true);
            // The same kind is queued a second time on purpose: duplicates are kept and each is
            // shown.
            queue.AddNotificationToQueue(NotificationType.SeasonRewards, true);
            Assert.Empty(popups.Shown);
            // Daily rewards was added third, yet it is next, since kind decides the order and not
            // arrival.
            Assert.Equal(NotificationType.DailyRewards, queue.next);

            queue.ShowNextNotification();
            // A second hub entry while the popup is still open waits for its close.
            queue.ShowNextNotification();
            Assert.Equal([NotificationType.DailyRewards], popups.Shown);
            // The two closes bring up the two season rewards in turn, leaving the team warning,
            // which was queued first, for last.
            CloseAndNext(h, queue);
            CloseAndNext(h, queue);
            Assert.Equal([NotificationType.DailyRewards, NotificationType.SeasonRewards, NotificationType.SeasonRewards], popups.Shown);
            Assert.Equal(NotificationType.TeamWarning, queue.next);
        }
    }

    [Fact]
    public void A_popup_queued_on_the_hub_shows_at_once_unless_a_dialog_is_open_or_just_closed()
    {
        (ClientHarness h, PopupNotificationQueue queue, Popups popups) = AtHub();
        using (h)
        {
            // No dialog is open and the hub is current, so this opens within the call, with no
            // frame run in between.
            queue.AddNotificationToQueue(NotificationType.Announcements, true);
            Assert.Equal([NotificationType.Announcements], popups.Shown);

            // Closed two frames ago: the new one only queues.
            h.Dialogs.GetDialog<GenericMessageDialogBox>()!.Hide();
            h.Frames(2);
            queue.AddNotificationToQueue(NotificationType.DailyRewards, true);
            Assert.Single(popups.Shown);
            Assert.True(queue.IsNotificationInQueue(NotificationType.DailyRewards));

            // The announcements' own close asks for the next on the hub.
            h.Frames(6);
            // Here no explicit request for the next popup is made: the close handler itself brings
            // up the waiting daily rewards.
            queue.OnCloseNotification(NotificationType.Announcements);
            Assert.Equal([NotificationType.Announcements, NotificationType.DailyRewards], popups.Shown);
            Assert.True(queue.IsEmpty);
            // Asking with an empty queue must open nothing, so the count stays at 2.
            queue.ShowNextNotification();
            Assert.Equal(2, popups.Shown.Count);
        }
    }

    [Fact]
    public void A_popup_whose_data_has_gone_is_dropped_and_the_next_one_shows_instead()
    {
        (ClientHarness h, PopupNotificationQueue queue, Popups popups) = AtHub();
        using (h)
        {
            h.UI.ChangeScreen(nameof(LegalScreen), true);
            h.RunUntil(() => h.UI.currentScreen is LegalScreen);
            popups.Gone.Add(NotificationType.InGameMessages);
            queue.AddNotificationToQueue(NotificationType.InGameMessages, true);
            queue.AddNotificationToQueue(NotificationType.WorldCupStart, true);
            // A single request is enough: the host answers null for the in-game messages, and the
            // queue goes on to the World Cup popup in the same call.
            queue.ShowNextNotification();
            Assert.Equal([NotificationType.WorldCupStart], popups.Shown);
            Assert.True(queue.IsEmpty);
            Assert.False(queue.IsNotificationInQueue(NotificationType.InGameMessages));
        }
    }

    [Fact]
    public void Removing_a_kind_drops_all_of_it_and_an_unknown_kind_is_ignored()
    {
        (ClientHarness h, PopupNotificationQueue queue, _) = AtHub();
        using (h)
        {
            h.UI.ChangeScreen(nameof(LegalScreen), true);
            h.RunUntil(() => h.UI.currentScreen is LegalScreen);
            queue.AddNotificationToQueue(NotificationType.SuperCupEnd, true);
            queue.AddNotificationToQueue(NotificationType.SuperCupEnd, true);
            queue.AddNotificationToQueue(NotificationType.WorldCupEnd, true);
            // Neither this value nor -3 is a real kind. Both must be ignored without an exception
            // and without disturbing what is next.
            queue.AddNotificationToQueue(NotificationType.Count, true);
            queue.AddNotificationToQueue((NotificationType)(-3), true);
            queue.RemoveNotification(NotificationType.SuperCupEnd);
            // Two were queued, so zero shows that removal takes all entries of the kind and not
            // just the first.
            Assert.Equal(0, queue.PendingOf(NotificationType.SuperCupEnd));
            Assert.Equal(NotificationType.WorldCupEnd, queue.next);
        }
    }

    /// <summary>
    /// The host exposes its reason as a plain Enum, so a private one is enough to give the warning
    /// data.
    /// </summary>
    private enum Reason
    {
        Inactivity = 0,
    }

    [Fact]
    public void The_team_warning_confirmation_marks_it_seen_drops_it_at_once_and_opens_the_next_popup()
    {
        (ClientHarness h, PopupNotificationQueue queue, Popups popups) = AtHub();
        ICloudFunctionsService old = CloudFunctions.service;
        var functions = new RecordingFunctions();
        // The service is static and shared with other tests, so the old one is kept and put back
        // in the finally block.
        CloudFunctions.service = functions;
        try
        {
            using (h)
            {
                popups.Warning = Reason.Inactivity;
                h.UI.ChangeScreen(nameof(LegalScreen), true);
                h.RunUntil(() => h.UI.currentScreen is LegalScreen);
                queue.AddNotificationToQueue(NotificationType.TeamWarning, true);
                // Both warnings rest on the single reason set above, which the first confirmation
                // will use up.
                queue.AddNotificationToQueue(NotificationType.TeamWarning, true);
                queue.ShowNextNotification();
                var confirm = h.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
                // The team warning opens the confirmation dialog, not the message dialog the host
                // uses for the kinds it records.
                Assert.True(confirm.IsActive());
                Assert.Equal(LocId.TeamWarningTitle.v.ToString(System.Globalization.CultureInfo.InvariantCulture), confirm.m_Title);
                Assert.False(confirm.canCancel);

                confirm.OnContinueButton();
                // The recording service never answers, so everything checked from here on happens
                // without waiting for the server.
                Assert.Single(functions.Called, f => f.Contains(MARK_TEAM_WARNING_AS_SEEN, StringComparison.Ordinal));
                Assert.Equal(1, popups.Drops);
                // The second warning has no data left: dropped, never shown empty.
                Assert.False(confirm.IsActive());
                Assert.True(queue.IsEmpty);
                // The host was never asked for a popup, since OpenPopup would have noted the kind.
                Assert.Empty(popups.Shown);
            }
        }
        finally
        {
            CloudFunctions.service = old;
        }
    }
}
