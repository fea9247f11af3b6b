/*
 * Checks where a due notification ends up: on the desktop, on the in-game toast, or held back
 * until it can be shown. Make joins a FileNotificationCentre, an AndroidNotificationManager and an
 * AppNotifications, and two calls with the same path play two runs of the game that share a
 * schedule file. The tests move m_Now, the manager's clock, by hand and then call
 * ShowDueNotifications, whose result counts the notifications it dealt with. The desktop, the
 * player's attention and the posting of follow-up work are all supplied by the test.
 */
using Pitwall.Engine;
using Pitwall.Engine.Platform;

namespace Pitwall.Client.Tests.Services;

/// <summary>Notifications for a player who is not looking, and those that fell due while the game was closed.</summary>
public sealed class DesktopNotificationTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("pitwall-notify-").FullName;
    private readonly ClientHarness m_H = new();
    /// <summary>
    /// Make passes this to the manager through a lambda, so a change here moves the clock of
    /// managers already built.
    /// </summary>
    private DateTime m_Now = new(2026, 3, 2, 15, 0, 0);

    /// <summary>
    /// The Toast property fails the test unless a UIToast is current, so one frame is run before a
    /// test asks for it.
    /// </summary>
    public DesktopNotificationTests() => m_H.Frame();

    public void Dispose()
    {
        m_H.Dispose();
        Directory.Delete(m_Folder, true);
    }

    private UIToast Toast => Assert.IsType<UIToast>(UIToast.Current);

    /// <summary>
    /// Records each request before answering. With answers false, the text is therefore in Shown
    /// although the notifier reported that it could not show it.
    /// </summary>
    private sealed class FakeDesktop(bool answers) : IDesktopNotifier
    {
        public readonly List<(string Title, string Text)> Shown = new();

        public Task<bool> ShowAsync(string title, string text, CancellationToken cancel = default)
        {
            lock (Shown) Shown.Add((title, text));
            return Task.FromResult(answers);
        }
    }

    /// <summary>The game's facts, with the session up or not.</summary>
    private sealed class Facts : INotificationFacts
    {
        /// <summary>
        /// Only the clock and the texts come from the game's own facts. The rest is fixed at null
        /// or false, so that no race, energy, sale or event supplies a notification of its own. Now
        /// does not follow m_Now.
        /// </summary>
        private readonly INotificationFacts m_Game = new GameNotificationFacts();
        public bool Ready = true;
        public DateTime Now => m_Game.Now;
        public bool GameActiveAndReady => Ready;
        public bool MainTutorialFinished => false;
        public IReadOnlyList<RaceFact?>? Races => null;
        public TimeSpan? EnergyFullIn => null;
        public TimeSpan? TutorialEnergyIn => null;
        public DateTime? NextSaleStart => null;
        public DateTime? NextSimulatorStart => null;
        public DateTime? SimulatorEventEnd => null;
        public DateTime? SimulatorToCollectEnd => null;
        public JackpotFact? Jackpot => null;
        public string Localise(LocId id) => m_Game.Localise(id);
        public int RandomIndex(int length) => 0;
        public void ShowPermissionDialog(LocId title, LocId text, LocId button) { }
    }

    private readonly Facts m_Facts = new();

    /// <summary>
    /// Permission is fixed at Allowed, so scheduling never depends on a player's answer. A null
    /// path is for tests that need no schedule carried over from one run to the next.
    /// </summary>
    private (FileNotificationCentre Centre, AppNotifications Notifications) Make(string? path = null)
    {
        var centre = new FileNotificationCentre(path, () => NotificationPermission.Allowed);
        var manager = new AndroidNotificationManager(centre, _ => { }, () => m_Now);
        return (centre, new AppNotifications(manager, new Preferences(), m_Facts));
    }

    [Fact]
    public void What_fell_due_while_closed_is_shown_once_at_the_next_start_newest_of_each_and_none_long_past()
    {
        string path = Path.Combine(m_Folder, "NotificationSchedule.json");
        var (before, _) = Make(path);
        before.Schedule(new ScheduledNotification { Id = 1, Title = "Good morning", Text = "Your team waits", FireTime = m_Now.AddHours(-3) });
        // The same title and text as id 1 but an hour later, so this is the one kept when repeats
        // are folded together.
        before.Schedule(new ScheduledNotification { Id = 2, Title = "Good morning", Text = "Your team waits", FireTime = m_Now.AddHours(-2) });
        before.Schedule(new ScheduledNotification { Id = 3, Title = "Race", Text = "starts soon", FireTime = m_Now.AddHours(-1) });
        // One minute past the lifetime puts this just over the limit, so it is dropped rather than
        // shown late.
        before.Schedule(new ScheduledNotification { Id = 4, Title = "Old", Text = "long gone", FireTime = m_Now - AppNotifications.MISSED_NOTIFICATION_LIFETIME - TimeSpan.FromMinutes(1) });
        before.Schedule(new ScheduledNotification { Id = 5, Title = "Later", Text = "not yet", FireTime = m_Now.AddHours(1) });

        // The next start reads the same file; its clearing of the schedule keeps what was missed.
        var (centre, notifications) = Make(path);
        Assert.True(notifications.Initialize());
        // Initialize empties the whole schedule, the still future id 5 included. What was missed
        // has to be collected before that, or it would be lost with the rest.
        Assert.Empty(centre.Scheduled);
        Assert.Equal(new[] { ("Good morning", m_Now.AddHours(-2)), ("Race", m_Now.AddHours(-1)) }, notifications.MissedWhileClosed.Select(n => (n.Title, n.FireTime)));

        // Not behind the loading screen: they wait for the game to be up.
        m_Facts.Ready = false;
        // A call while the game is not ready must return 0 and also leave the missed list alone,
        // or the next call would have nothing to show.
        Assert.Equal(0, notifications.ShowDueNotifications(Toast));
        m_Facts.Ready = true;
        // Both count as dealt with, though the toast shows one at a time: the older is up and the
        // newer is queued behind it.
        Assert.Equal(2, notifications.ShowDueNotifications(Toast));
        Assert.Equal(("Good morning", "Your team waits"), Toast.shown);
        Assert.Equal(1, Toast.queuedCount);
        Assert.Equal(0, notifications.ShowDueNotifications(Toast));
        Assert.Empty(notifications.MissedWhileClosed);
    }

    [Fact]
    public void While_the_player_is_away_a_due_notification_goes_to_the_desktop_and_one_it_does_not_take_waits_on_the_toast()
    {
        var posted = new List<Action>();
        // The lambda passed to UseDesktop captures this variable, so setting it later changes what
        // the next ShowDueNotifications call sees.
        bool looking = false;
        var desktop = new FakeDesktop(answers: true);
        var (_, notifications) = Make();
        notifications.UseDesktop(desktop, () => looking, posted.Add);
        AndroidNotificationManager manager = notifications.NotificationManager!;
        manager.ScheduleNotification(60, "Race", "starts soon", 1);
        manager.ScheduleNotification(120, "Energy", "is full", 2);
        Assert.Equal(0, notifications.ShowDueNotifications(Toast));

        // At 61 seconds only the notification set for 60 is due. A further 60 seconds makes 121,
        // just past the second one at 120.
        m_Now = m_Now.AddSeconds(61);
        Assert.Equal(1, notifications.ShowDueNotifications(Toast));
        Assert.Equal([("Race", "starts soon")], desktop.Shown);
        Assert.Null(Toast.shown);

        // Back at the window: the toast again.
        looking = true;
        m_Now = m_Now.AddSeconds(60);
        Assert.Equal(1, notifications.ShowDueNotifications(Toast));
        Assert.Equal(("Energy", "is full"), Toast.shown);
        Assert.Single(desktop.Shown);
    }

    [Fact]
    public void A_desktop_without_a_notification_service_falls_back_to_the_toast()
    {
        var posted = new List<Action>();
        var desktop = new FakeDesktop(answers: false);
        var (_, notifications) = Make();
        // Posted work is stored instead of run, so the test decides when the fallback happens. The
        // lock is there because the post may come from another thread.
        notifications.UseDesktop(desktop, () => false, a => { lock (posted) posted.Add(a); });
        notifications.NotificationManager!.ScheduleNotification(10, "Race", "starts soon", 1);
        Assert.Equal(0, notifications.ShowDueNotifications(Toast));
        m_Now = m_Now.AddSeconds(11);

        // The notification counts as dealt with once it is handed to the desktop, before the
        // refusal is known.
        Assert.Equal(1, notifications.ShowDueNotifications(Toast));
        // The refusal is handled after ShowDueNotifications has returned, so the test waits for
        // the posted action, for at most 30 seconds.
        Assert.True(SpinWait.SpinUntil(() => { lock (posted) return posted.Count == 1; }, TimeSpan.FromSeconds(30)));
        Assert.Null(Toast.shown);
        // The toast is touched only inside the posted action, which is why it is still empty until
        // this call.
        posted[0]();
        Assert.Equal(("Race", "starts soon"), Toast.shown);
    }
}
