/*
 * Checks which notifications are planned, and for what time, when the player leaves the game. Each
 * test builds a Rig, which joins a FileNotificationCentre, an AndroidNotificationManager and an
 * AppNotifications, and fills its Facts with the game state it needs. Rig.Leave then initializes,
 * steps the permission routine and makes the schedule, after which the tests read
 * Centre.Scheduled, mostly by title through TimesOf. Clock and permission are read through
 * lambdas, so a test can change either between calls.
 */
using System.Collections;
using Pitwall.Engine;
using Pitwall.Engine.Platform;

namespace Pitwall.Client.Tests.Services;

/// <summary>The schedule made when the player leaves, on a moved device clock and hand-made game data.</summary>
public sealed class LocalNotificationScheduleTests
{
    // A Monday afternoon; tomorrow's morning message is at 09:00.
    private static readonly DateTime s_Now = new(2026, 3, 2, 15, 0, 0);

    /// <summary>
    /// The defaults describe a ready session with the tutorial done and no other data. A null means
    /// that the fact is not known, so a test sets only what it is about.
    /// </summary>
    private sealed class Facts : INotificationFacts
    {
        public DateTime Now { get; set; } = s_Now;
        public bool GameActiveAndReady { get; set; } = true;
        public bool MainTutorialFinished { get; set; } = true;
        public IReadOnlyList<RaceFact?>? Races { get; set; }
        public TimeSpan? EnergyFullIn { get; set; }
        public TimeSpan? TutorialEnergyIn { get; set; }
        public DateTime? NextSaleStart { get; set; }
        public DateTime? NextSimulatorStart { get; set; }
        public DateTime? SimulatorEventEnd { get; set; }
        public DateTime? SimulatorToCollectEnd { get; set; }
        public JackpotFact? Jackpot { get; set; }
        public int Dialogs;
        public int NextRandom;

        /// <summary>
        /// Returns the id in place of a translated text, so a title can be found by its id whatever
        /// the language.
        /// </summary>
        public string Localise(LocId id) => "#" + id.v;
        /// <summary>
        /// The remainder keeps the index inside the table, so length must be above zero. With
        /// NextRandom left at 0 the first variant is taken.
        /// </summary>
        public int RandomIndex(int length) => NextRandom % length;
        /// <summary>
        /// Counts the dialogs and opens none, so a test can tell one message to the player from
        /// two.
        /// </summary>
        public void ShowPermissionDialog(LocId title, LocId text, LocId button) => Dialogs++;
    }

    private sealed class Rig
    {
        public readonly Facts Facts = new();
        public readonly Preferences Prefs = new();
        public NotificationPermission Permission = NotificationPermission.Allowed;
        public readonly FileNotificationCentre Centre;
        public readonly AppNotifications Notifications;
        public readonly List<IEnumerator> Routines = new();

        /// <summary>
        /// Starting a routine just adds it to the list, and it does nothing until RunRoutines steps
        /// it. With variants off, the jackpot texts keep their fixed titles, which the tests on
        /// exact titles need.
        /// </summary>
        public Rig(string? file = null, bool variants = true)
        {
            Centre = new FileNotificationCentre(file, () => Permission);
            var manager = new AndroidNotificationManager(Centre, Routines.Add, () => Facts.Now);
            Notifications = new AppNotifications(manager, Prefs, Facts, variants);
        }

        /// <summary>Steps the permission routine one frame at a time, as the app object would.</summary>
        public void RunRoutines(int frames = 10)
        {
            // The predicate does the work: it advances each routine by one step and has it removed
            // once it is finished.
            for (int i = 0; i < frames; i++)
                Routines.RemoveAll(r => !r.MoveNext());
        }

        /// <summary>
        /// The order matters. Initialize starts the permission routine, and the routine has to be
        /// stepped before the schedule is made, because the channel is registered there.
        /// </summary>
        public void Leave()
        {
            Notifications.Initialize();
            RunRoutines();
            Notifications.ScheduleNotifications();
        }

        /// <summary>
        /// Times come in scheduling order, not sorted by time, so expected lists must follow the
        /// order of the calls.
        /// </summary>
        public List<DateTime> TimesOf(int titleId) => Centre.Scheduled.Where(n => n.Title == "#" + titleId).Select(n => n.FireTime).ToList();
    }

    /// <summary>
    /// Only a gap of less than 5 minutes counts as a clash, on either side: 09:03 and 08:56 are
    /// dropped, 09:05 and 08:55 are kept.
    /// </summary>
    [Theory]
    [InlineData(3, false)]   // 09:03 lies within 5 minutes of the morning message
    [InlineData(5, true)]    // exactly 5 minutes apart is no clash
    [InlineData(-4, false)]
    [InlineData(-5, true)]
    public void A_sale_clashing_with_the_morning_message_is_skipped(int minutesAfterNine, bool scheduled)
    {
        var rig = new Rig();
        DateTime sale = s_Now.Date.AddDays(1).AddHours(9).AddMinutes(minutesAfterNine);
        rig.Facts.NextSaleStart = sale;
        rig.Leave();
        Assert.Equal(scheduled ? [sale] : [], rig.TimesOf(AppNotifications.SALE_TITLE));
        // The sale is the one to give way; all five morning messages stay in either case.
        Assert.Equal(5, rig.TimesOf(AppNotifications.DAILY_GREETING_TITLE).Count);
    }

    [Fact]
    public void Only_general_notifications_clash()
    {
        var rig = new Rig();
        DateTime nine = s_Now.Date.AddDays(1).AddHours(9);
        rig.Facts.NextSimulatorStart = nine;
        // Race warnings come 10 minutes before the start, so a race at 09:10 warns at 09:00, the
        // very time of the morning message, and is still kept. The last argument selects the
        // championship title.
        rig.Facts.Races = [new RaceFact(false, nine.AddMinutes(10), true), new RaceFact(false, nine.AddMinutes(10), false)];
        rig.Leave();
        Assert.Equal([nine], rig.TimesOf(AppNotifications.SIM_STARTING_TITLE));
        Assert.Equal([nine], rig.TimesOf(AppNotifications.RACE_STARTING_CHAMPIONSHIP_TITLE));
        Assert.Equal([nine], rig.TimesOf(AppNotifications.RACE_STARTING_TITLE));
    }

    [Fact]
    public void Races_use_the_first_five_unfinished_and_skip_those_started_or_too_close()
    {
        var rig = new Rig();
        rig.Facts.Races =
        [
            new RaceFact(true, s_Now.AddDays(-1), false),   // finished: not counted
            new RaceFact(false, s_Now.AddHours(-1), false), // started
            new RaceFact(false, s_Now.AddMinutes(-5), false),
            new RaceFact(false, s_Now.AddMinutes(8), false), // its warning would be in the past
            new RaceFact(false, s_Now.AddHours(2), false),
            new RaceFact(false, s_Now.AddHours(3), false),
            new RaceFact(false, s_Now.AddHours(4), false),   // the sixth unfinished race
        ];
        rig.Leave();
        // Races that have started still use up places among the five. Three of the five give no
        // warning, so just the races at 17:00 and 18:00 remain, with warnings at 16:50 and 17:50.
        Assert.Equal([s_Now.AddHours(2).AddMinutes(-10), s_Now.AddHours(3).AddMinutes(-10)], rig.TimesOf(AppNotifications.RACE_STARTING_TITLE));
    }

    [Fact]
    public void A_missing_race_entry_stops_the_race_list()
    {
        var rig = new Rig();
        // The null entry ends the loop and is not just skipped: the valid race behind it gets no
        // warning either.
        rig.Facts.Races = [new RaceFact(false, s_Now.AddHours(2), false), null, new RaceFact(false, s_Now.AddHours(3), false)];
        rig.Leave();
        Assert.Single(rig.TimesOf(AppNotifications.RACE_STARTING_TITLE));
    }

    [Fact]
    public void A_player_before_the_main_tutorial_gets_reminders_but_no_sale_simulator_or_jackpot()
    {
        var rig = new Rig();
        rig.Facts.MainTutorialFinished = false;
        rig.Facts.Races = [new RaceFact(false, s_Now.AddDays(1), false)];
        rig.Facts.EnergyFullIn = TimeSpan.FromHours(3);
        rig.Facts.TutorialEnergyIn = TimeSpan.FromMinutes(20);
        // These dates are well ahead and would be scheduled for a player past the tutorial, so
        // their absence below is due to the tutorial flag alone.
        rig.Facts.NextSaleStart = s_Now.AddDays(2);
        rig.Facts.NextSimulatorStart = s_Now.AddDays(2);
        rig.Facts.SimulatorEventEnd = s_Now.AddDays(3);
        rig.Leave();

        var texts = rig.Centre.Scheduled.Select(n => n.Text).ToList();
        Assert.Equal([s_Now.AddDays(1).AddMinutes(-10)], rig.TimesOf(AppNotifications.RACE_STARTING_TITLE));
        // The last warning comes one hour before seven full days have passed since the player
        // left.
        Assert.Equal([s_Now.AddDays(5), s_Now.AddDays(6), s_Now.AddDays(6).AddHours(23)], rig.TimesOf(AppNotifications.KICK_WARNING_TITLE));
        // Morning messages follow the calendar, at 09:00 on each of the next five days, while the
        // tutorial reminders below count whole days from the moment of leaving, 15:00.
        Assert.Equal(Enumerable.Range(1, 5).Select(d => s_Now.Date.AddDays(d).AddHours(9)), rig.TimesOf(AppNotifications.DAILY_GREETING_TITLE));
        // The three-hour entry stands before the 20-minute one because the full-energy message is
        // scheduled first. Both share a title, and the tutorial one differs by its text.
        Assert.Equal([s_Now.AddHours(3), s_Now.AddMinutes(20)], rig.TimesOf(AppNotifications.ENERGY_REFILLED_TITLE));
        Assert.Contains("#" + AppNotifications.ENERGY_REFILLED_TUTORIAL, texts);
        Assert.Equal(Enumerable.Range(1, 5).Select(d => s_Now.AddDays(d)), rig.TimesOf(AppNotifications.TUTORIAL_REMINDER_TITLE));
        Assert.Empty(rig.TimesOf(AppNotifications.SALE_TITLE));
        Assert.Empty(rig.TimesOf(AppNotifications.SIM_STARTING_TITLE));
        // This rig draws variant titles, so the whole table is checked. The jackpot needs no
        // record to be scheduled, so it really is the tutorial that holds it back.
        Assert.DoesNotContain(rig.Centre.Scheduled, n => AppNotifications.DAILY_JACKPOT_AVAILABLE_TITLE_VARIANTS.Any(id => n.Title == "#" + id));
        // Ids run from 1 in scheduling order.
        Assert.Equal(Enumerable.Range(1, rig.Centre.Scheduled.Count), rig.Centre.Scheduled.Select(n => n.Id));
    }

    /// <summary>
    /// Times are minutes from now. Without a record the jackpot is announced after 30 minutes, with
    /// a fallback after 24 hours. A record dated 2 hours ahead moves these to 26 and 50 hours, that
    /// is 24 and 48 hours after its date. An active jackpot adds a reminder after 30 minutes.
    /// </summary>
    [Theory]
    [InlineData(false, false, 30.0, 24 * 60.0, null)]
    [InlineData(true, false, 26 * 60.0, 50 * 60.0, null)]
    [InlineData(true, true, 26 * 60.0, 50 * 60.0, 30.0)]
    public void The_jackpot_follows_its_record(bool hasRecord, bool active, double availableIn, double fallbackIn, double? unfinishedIn)
    {
        var rig = new Rig(variants: false);
        if (hasRecord)
            rig.Facts.Jackpot = new JackpotFact(s_Now.AddHours(2), active);
        rig.Leave();
        Assert.Equal([s_Now.AddMinutes(availableIn)], rig.TimesOf(AppNotifications.DAILY_JACKPOT_AVAILABLE_TITLE));
        Assert.Equal([s_Now.AddMinutes(fallbackIn)], rig.TimesOf(AppNotifications.DAILY_JACKPOT_FALLBACK_TITLE));
        Assert.Equal(unfinishedIn is { } u ? [s_Now.AddMinutes(u)] : [], rig.TimesOf(AppNotifications.DAILY_JACKPOT_UNFINISHED_TITLE));
    }

    [Theory]
    [InlineData(8, false)]   // ends at 08:00 tomorrow: 11:00 lies after the end but is still ahead
    [InlineData(0, true)]    // ends today at 15:30: 11:00 today is past
    public void The_simulator_event_gets_its_ending_day_final_call_and_end(int endHourTomorrow, bool endsToday)
    {
        var rig = new Rig(variants: false);
        // The extra second puts the final call, 30 minutes before the end, at 15:00:01 and so just
        // ahead of now. The hour argument is not used when the event ends today.
        DateTime end = endsToday ? s_Now.AddMinutes(30).AddSeconds(1) : s_Now.Date.AddDays(1).AddHours(endHourTomorrow);
        rig.Facts.SimulatorEventEnd = end;
        rig.Facts.SimulatorToCollectEnd = s_Now.AddHours(-1);
        rig.Leave();
        // The ending-day message is fixed at 11:00 on the day of the end and is dropped only if
        // that time has passed. For an end at 08:00 tomorrow it is still expected, three hours
        // after the event is over.
        var endingDay = endsToday ? new List<DateTime>() : [end.Date.AddHours(11)];
        Assert.Equal(endingDay.Append(end.AddMinutes(-30)), rig.TimesOf(AppNotifications.SIM_ENDING_TITLE));
        Assert.Equal([end], rig.TimesOf(AppNotifications.SIM_ENDED_TITLE));
        // The reminder to collect comes 48 hours after the end of the event. That was an hour ago,
        // so 47 hours are left.
        Assert.Equal([s_Now.AddHours(47)], rig.TimesOf(AppNotifications.SIM_COLLECT_TITLE));
    }

    [Fact]
    public void Variants_are_drawn_from_their_tables()
    {
        var rig = new Rig();
        // Index 2 is used for each draw, so the race body and the jackpot title must both come
        // from the third entry of their own tables.
        rig.Facts.NextRandom = 2;
        rig.Facts.Races = [new RaceFact(false, s_Now.AddHours(1), false)];
        rig.Leave();
        ScheduledNotification race = Assert.Single(rig.Centre.Scheduled, n => n.Title == "#" + AppNotifications.RACE_STARTING_TITLE);
        Assert.Equal("#" + AppNotifications.RACE_STARTING_BODY_VARIANTS[2], race.Text);
        Assert.Contains(rig.Centre.Scheduled, n => n.Title == "#" + AppNotifications.DAILY_JACKPOT_AVAILABLE_TITLE_VARIANTS[2]);
    }

    [Theory]
    [InlineData(NotificationPermission.Denied)]
    [InlineData(NotificationPermission.DeniedDontAskAgain)]
    [InlineData(NotificationPermission.NotificationsBlockedForApp)]
    public void Without_permission_nothing_is_scheduled_and_the_player_is_told(NotificationPermission status)
    {
        var rig = new Rig { Permission = status };
        rig.Leave();
        Assert.Empty(rig.Centre.Scheduled);
        Assert.Empty(rig.Centre.Channels);
        // Asking for the permission state must not bring up another dialog: the count checked next
        // is still 1 from leaving.
        Assert.False(rig.Notifications.CheckDevicePermissions());
        Assert.Equal(1, rig.Facts.Dialogs);
    }

    [Fact]
    public void A_pending_permission_registers_the_channel_once_allowed()
    {
        var rig = new Rig { Permission = NotificationPermission.RequestPending };
        rig.Notifications.Initialize();
        // While the request is pending the routine keeps waiting and registers nothing, however
        // often it is stepped.
        rig.RunRoutines(3);
        Assert.Empty(rig.Centre.Channels);
        rig.Permission = NotificationPermission.Allowed;
        // One more step is enough, since the routine looks at the permission again each time it is
        // resumed.
        rig.RunRoutines(1);
        NotificationChannel channel = Assert.Single(rig.Centre.Channels);
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", 3, "Generic notifications"), channel);
        Assert.True(rig.Notifications.CheckDevicePermissions());
    }

    [Fact]
    public void Switching_off_clears_everything_and_on_again_does_not_ask_twice()
    {
        var rig = new Rig();
        rig.Leave();
        Assert.NotEmpty(rig.Centre.Scheduled);

        rig.Notifications.SetNotificationEnabled(false, AppNotifications.NotificationEnableSource.OptionsScreen);
        Assert.Empty(rig.Centre.Scheduled);
        // The default of 1 is passed so that the check fails unless a 0 was really stored.
        Assert.Equal(0, rig.Prefs.GetInt(AppNotifications.PREF_NOTIFICATIONS_HASACCEPTED, 1));
        // A later pass must respect the stored choice and not fill the schedule again.
        rig.Notifications.ScheduleNotifications();
        Assert.Empty(rig.Centre.Scheduled);

        rig.Notifications.SetNotificationEnabled(true, AppNotifications.NotificationEnableSource.OptionsScreen);
        // An empty list shows that no new permission routine was started; the one from Leave had
        // already finished and been removed.
        Assert.Empty(rig.Routines);
        Assert.True(rig.Notifications.AreNotificationsAllowedAndEnabled());
    }

    [Fact]
    public void Each_pass_replaces_the_last_and_the_schedule_file_outlives_the_client()
    {
        string folder = Path.Combine(Path.GetTempPath(), "pitwall-notify-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = Path.Combine(folder, "NotificationSchedule.json");
            var rig = new Rig(file);
            rig.Facts.Races = [new RaceFact(false, s_Now.AddDays(1), false)];
            rig.Leave();
            // The second pass runs an hour later without races, so the race warning of the first
            // pass can only be missing if the old schedule was cleared.
            rig.Facts.Races = null;
            rig.Facts.Now = s_Now.AddHours(1);
            rig.Notifications.ScheduleNotifications();
            Assert.Empty(rig.TimesOf(AppNotifications.RACE_STARTING_TITLE));

            // A second centre on the same path knows only what the file holds, so equal lists
            // prove that the schedule was written out in full and in order.
            var reread = new FileNotificationCentre(file, () => NotificationPermission.Allowed);
            Assert.Equal(rig.Centre.Scheduled.Select(n => (n.Id, n.Title, n.FireTime)), reread.Scheduled.Select(n => (n.Id, n.Title, n.FireTime)));
            // Ids start at 1 again with each pass and do not carry on from the one before.
            Assert.Equal(1, reread.Scheduled[0].Id);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_damaged_schedule_file_starts_empty()
    {
        string file = Path.Combine(Path.GetTempPath(), "pitwall-notify-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // Text that cannot be parsed must not make the constructor throw, or a broken file
            // would keep the client from starting its notifications.
            File.WriteAllText(file, "{ not json");
            Assert.Empty(new FileNotificationCentre(file, () => NotificationPermission.Allowed).Scheduled);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Nothing_is_scheduled_outside_a_ready_session()
    {
        var rig = new Rig();
        // A default rig schedules at least the morning messages, so an empty list here comes from
        // this flag alone.
        rig.Facts.GameActiveAndReady = false;
        rig.Leave();
        Assert.Empty(rig.Centre.Scheduled);
    }
}
