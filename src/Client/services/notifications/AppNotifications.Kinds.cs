
/*
 * Works out which reminders the player should get, when and in which words. The Schedule methods
 * read the game's state from m_Facts, derive a time, build the data with Make and hand it to
 * ScheduleNotification under a category. Texts travel as numeric ids, and where a table of
 * variants exists Pick chooses the id. The Schedule methods pass nothing to one another, so one
 * can change without the rest. A missing fact leaves its reminder out, except for the jackpot,
 * whose times are then counted from now.
 */
namespace Pitwall.Client.Services.Notifications;

public partial class AppNotifications
{
    public const int PERMISSION_DIALOG_TITLE = 8000270;
    public const int PERMISSION_DIALOG_TEXT = 8000782;
    public const int PERMISSION_DIALOG_BUTTON = 8000342;

    public const int RACE_STARTING_CHAMPIONSHIP_TITLE = 8000533;
    public const int RACE_STARTING_TITLE = 8000764;
    public const int RACE_STARTING_BODY = 8000535;
    public const int KICK_WARNING_TITLE = 8000525;
    public const int KICK_WARNING_BODY = 8000526;
    public const int DAILY_GREETING_TITLE = 8000523;
    public const int DAILY_GREETING_BODY = 8000524;
    public const int ENERGY_REFILLED_TITLE = 8000529;
    public const int ENERGY_REFILLED_BODY = 8000530;
    public const int ENERGY_REFILLED_TUTORIAL = 8000701;
    public const int TUTORIAL_REMINDER_TITLE = 8000527;
    public const int TUTORIAL_REMINDER_BODY = 8000528;
    public const int SALE_TITLE = 8000531;
    public const int SALE_BODY = 8000532;
    public const int SIM_STARTING_TITLE = 8000705;
    public const int SIM_STARTING_BODY = 8000706;
    public const int SIM_ENDING_TITLE = 8000746;
    public const int SIM_ENDING_BODY = 8000743;
    public const int SIM_ENDING_FINAL_BODY = 8000779;
    public const int SIM_ENDED_TITLE = 8000747;
    public const int SIM_ENDED_BODY = 8000744;
    public const int SIM_COLLECT_TITLE = 8000748;
    public const int SIM_COLLECT_BODY = 8000745;
    public const int DAILY_JACKPOT_AVAILABLE_TITLE = 8000891;
    public const int DAILY_JACKPOT_AVAILABLE_BODY = 8000888;
    public const int DAILY_JACKPOT_FALLBACK_TITLE = 8000893;
    public const int DAILY_JACKPOT_FALLBACK_BODY = 8000890;
    public const int DAILY_JACKPOT_UNFINISHED_TITLE = 8000892;
    public const int DAILY_JACKPOT_UNFINISHED_BODY = 8000889;

    /// <summary>
    /// Pick sizes its draw by the table's length, so entries can be added or removed here alone.
    /// Where title and body both have variants they are drawn separately, so any title must read
    /// well with any body.
    /// </summary>
    public static readonly int[] RACE_STARTING_BODY_VARIANTS = [8000991, 8000992, 8000993];
    /// <summary>
    /// Shared by the reminder on the closing day and the final call, so a title here has to suit
    /// both bodies.
    /// </summary>
    public static readonly int[] SIM_ENDING_TITLE_VARIANTS = [8000938, 8000939, 8000940];
    public static readonly int[] SIM_ENDING_BODY_VARIANTS = [8000941, 8000942, 8000943, 8000944];
    public static readonly int[] SIM_ENDING_FINAL_BODY_VARIANTS = [8000945, 8000946, 8000947];
    public static readonly int[] SIM_ENDED_BODY_VARIANTS = [8000948, 8000949];
    public static readonly int[] SIM_COLLECT_TITLE_VARIANTS = [8000950, 8000951, 8000952];
    public static readonly int[] SIM_COLLECT_BODY_VARIANTS = [8000953, 8000954, 8000955];
    public static readonly int[] DAILY_JACKPOT_AVAILABLE_TITLE_VARIANTS = [8000956, 8000957, 8000958];
    public static readonly int[] DAILY_JACKPOT_AVAILABLE_BODY_VARIANTS = [8000959, 8000960, 8000961];
    public static readonly int[] DAILY_JACKPOT_FALLBACK_TITLE_VARIANTS = [8000962, 8000963, 8000964];
    // 8000966 and 8000967 are the maintenance dialog's header and message: a reminder must never say the game is down.
    public static readonly int[] DAILY_JACKPOT_FALLBACK_BODY_VARIANTS = [8000965];
    public static readonly int[] DAILY_JACKPOT_UNFINISHED_TITLE_VARIANTS = [8000968, 8000969, 8000970];
    public static readonly int[] DAILY_JACKPOT_UNFINISHED_BODY_VARIANTS = [8000971, 8000972, 8000973];

    /// <summary>
    /// Subtracted from a race's start: a race at 15:00 is announced at 14:50.
    /// </summary>
    private static readonly TimeSpan s_RaceWarning = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan s_SimulatorFinalCall = TimeSpan.FromMinutes(30);

    /// <summary>
    /// Pass a null time when the reminder fires more than once; the caller then fills ExecuteTimes
    /// before scheduling.
    /// </summary>
    private NotificationData Make(int title, int text, DateTime? time) =>
        new(new LocId(title), new LocId(text), m_Facts.Localise, time);

    /// <summary>One of the variants, or the fixed text when variants are off (or the table is empty).</summary>
    private int Pick(int[] variants, int fixedId)
    {
        // Returning here keeps RandomIndex from being asked for an index into an empty table.
        if (!m_UseRandomVariants || variants.Length == 0)
            return fixedId;
        int index = m_Facts.RandomIndex(variants.Length);
        // An index outside the table yields the fixed text instead of throwing: with three
        // variants 0 to 2 are used, while -1 or 3 gives fixedId.
        return index >= 0 && index < variants.Length ? variants[index] : fixedId;
    }

    private void ScheduleRaceNotifications()
    {
        if (!m_Facts.GameActiveAndReady || m_Facts.Races is not { } races)
            return;
        DateTime now = m_Facts.Now;
        int taken = 0;
        foreach (RaceFact? entry in races)
        {
            // Entries are taken in the order the facts list them, without sorting; a null entry
            // ends the walk just as a full quota does.
            if (taken >= SCHEDULED_RACE_NOTIFICATIONS || entry is not { } race)
                break;
            if (race.Finished)
                continue;
            // Counted before the start time is checked, so a race under way but not finished uses
            // up a place without getting a reminder.
            taken++;
            if (race.Start <= now)
                continue;
            int title = race.Championship ? RACE_STARTING_CHAMPIONSHIP_TITLE : RACE_STARTING_TITLE;
            ScheduleNotification(Make(title, Pick(RACE_STARTING_BODY_VARIANTS, RACE_STARTING_BODY), race.Start - s_RaceWarning), NotificationCategory.Race);
        }
    }

    /// <summary>
    /// The three warnings count from the moment of scheduling, the last an hour short of seven
    /// days. Scheduled on Monday at 10:00, they fall on Saturday 10:00, Sunday 10:00 and Monday
    /// 09:00.
    /// </summary>
    private void ScheduleAutoKickNotifications()
    {
        DateTime now = m_Facts.Now;
        foreach (TimeSpan after in new[] { TimeSpan.FromDays(5), TimeSpan.FromDays(6), new TimeSpan(6, 23, 0, 0) })
            ScheduleNotification(Make(KICK_WARNING_TITLE, KICK_WARNING_BODY, now + after), NotificationCategory.AutoKick);
    }

    private void ScheduleGreetingNotification()
    {
        // Date drops the time of day, so the first greeting is at 09:00 tomorrow, even when this
        // runs just after midnight.
        DateTime first = m_Facts.Now.Date.AddDays(1).AddHours(9);
        NotificationData data = Make(DAILY_GREETING_TITLE, DAILY_GREETING_BODY, null);
        // One notification carries all the mornings, a day apart; the range starts at 0 because
        // the first time is already tomorrow.
        data.ExecuteTimes = Enumerable.Range(0, SCHEDULED_GREETING_NOTIFICATIONS).Select(d => first.AddDays(d)).ToArray();
        ScheduleNotification(data, NotificationCategory.General);
    }

    /// <summary>
    /// Both facts are durations from now, not clock times. Null, zero or negative means there is
    /// nothing to wait for, and the two are judged independently, so both reminders can be
    /// scheduled.
    /// </summary>
    private void ScheduleEnergyNotifications()
    {
        DateTime now = m_Facts.Now;
        if (m_Facts.EnergyFullIn is { } full && full > TimeSpan.Zero)
            ScheduleNotification(Make(ENERGY_REFILLED_TITLE, ENERGY_REFILLED_BODY, now + full), NotificationCategory.EnergyRefill);
        if (m_Facts.TutorialEnergyIn is { } step && step > TimeSpan.Zero)
            ScheduleNotification(Make(ENERGY_REFILLED_TITLE, ENERGY_REFILLED_TUTORIAL, now + step), NotificationCategory.EnergyRefill);
    }

    private void ScheduleTutorialNotification()
    {
        if (!m_Facts.GameActiveAndReady || m_Facts.MainTutorialFinished)
            return;
        DateTime now = m_Facts.Now;
        NotificationData data = Make(TUTORIAL_REMINDER_TITLE, TUTORIAL_REMINDER_BODY, null);
        // The range starts at 1, so the first reminder comes a day from now, and each keeps the
        // current time of day: scheduled at 18:20, they fire at 18:20.
        data.ExecuteTimes = Enumerable.Range(1, SCHEDULED_TUTORIAL_NOTIFICATIONS).Select(d => now.AddDays(d)).ToArray();
        ScheduleNotification(data, NotificationCategory.General);
    }

    private void ScheduleSaleNotification()
    {
        if (m_Facts.MainTutorialFinished && m_Facts.NextSaleStart is { } sale)
            ScheduleNotification(Make(SALE_TITLE, SALE_BODY, sale), NotificationCategory.General);
    }

    private void ScheduleSimulatorNotifications()
    {
        if (!m_Facts.MainTutorialFinished)
            return;
        if (m_Facts.NextSimulatorStart is { } start)
            ScheduleNotification(Make(SIM_STARTING_TITLE, SIM_STARTING_BODY, start), NotificationCategory.Simulator);
        if (m_Facts.SimulatorEventEnd is { } end)
        {
            // Date drops the hour of the end, so this one is set for 11:00 on the end's calendar
            // day.
            ScheduleNotification(Make(Pick(SIM_ENDING_TITLE_VARIANTS, SIM_ENDING_TITLE), Pick(SIM_ENDING_BODY_VARIANTS, SIM_ENDING_BODY),
                end.Date.AddHours(11)), NotificationCategory.Simulator);
            // Half an hour before the end: 17:30 for an end at 18:00.
            ScheduleNotification(Make(Pick(SIM_ENDING_TITLE_VARIANTS, SIM_ENDING_TITLE), Pick(SIM_ENDING_FINAL_BODY_VARIANTS, SIM_ENDING_FINAL_BODY),
                end - s_SimulatorFinalCall), NotificationCategory.Simulator);
            ScheduleNotification(Make(SIM_ENDED_TITLE, Pick(SIM_ENDED_BODY_VARIANTS, SIM_ENDED_BODY), end), NotificationCategory.Simulator);
        }
        // Counted from the end of the event still to be collected, 48 hours on.
        if (m_Facts.SimulatorToCollectEnd is { } collect)
            ScheduleNotification(Make(Pick(SIM_COLLECT_TITLE_VARIANTS, SIM_COLLECT_TITLE), Pick(SIM_COLLECT_BODY_VARIANTS, SIM_COLLECT_BODY),
                collect.AddHours(48)), NotificationCategory.Simulator);
    }

    private void ScheduleDailyJackpotNotifications()
    {
        if (!m_Facts.MainTutorialFinished)
            return;
        DateTime now = m_Facts.Now;
        JackpotFact? jackpot = m_Facts.Jackpot;
        // With a jackpot on record both times count from its timestamp: Monday 08:00 gives Tuesday
        // 08:00 here and Wednesday 08:00 for the fallback. Without one they are 30 minutes and one
        // day from now.
        DateTime available = jackpot is { } a ? a.Timestamp.AddHours(24) : now.AddMinutes(30);
        DateTime fallback = jackpot is { } f ? f.Timestamp.AddHours(48) : now.AddDays(1);
        ScheduleNotification(Make(Pick(DAILY_JACKPOT_AVAILABLE_TITLE_VARIANTS, DAILY_JACKPOT_AVAILABLE_TITLE),
            Pick(DAILY_JACKPOT_AVAILABLE_BODY_VARIANTS, DAILY_JACKPOT_AVAILABLE_BODY), available), NotificationCategory.DailyJackpot);
        ScheduleNotification(Make(Pick(DAILY_JACKPOT_FALLBACK_TITLE_VARIANTS, DAILY_JACKPOT_FALLBACK_TITLE),
            Pick(DAILY_JACKPOT_FALLBACK_BODY_VARIANTS, DAILY_JACKPOT_FALLBACK_BODY), fallback), NotificationCategory.DailyJackpot);
        // Null fails this pattern too, so the reminder needs a jackpot that is active. It counts
        // from now, not from the timestamp, and comes on top of the two above.
        if (jackpot is { Active: true })
            ScheduleNotification(Make(Pick(DAILY_JACKPOT_UNFINISHED_TITLE_VARIANTS, DAILY_JACKPOT_UNFINISHED_TITLE),
                Pick(DAILY_JACKPOT_UNFINISHED_BODY_VARIANTS, DAILY_JACKPOT_UNFINISHED_BODY), now.AddMinutes(30)), NotificationCategory.DailyJackpot);
    }
}
