/*
 * Turns durations, lap times, gaps, dates and ordinals into display text, either appended to a
 * caller's builder or returned as a string through a pooled one. Duration methods choose a text
 * id, set the numbers on StringVariableParser, and only then call Localise, so that order has to
 * be kept. Lap and gap times are split into whole seconds and milliseconds, then written through
 * patterns whose runs of "0" are number slots, which FormatSlots walks and Append fills. Date
 * methods build on each other: the long and date-time forms both end in or contain the short form,
 * whose month comes from an id computed from the month index.
 */
using System.Globalization;
using System.Text;

namespace Pitwall.Client.Common;

public static partial class GameUtility
{
    /// <summary>
    /// The values are offsets from LOC_FIRST_MONTH_SHORT, so they must stay zero-based and in
    /// calendar order; renumbering them would select other months' texts.
    /// </summary>
    public enum MonthShort
    {
        Jan = 0,
        Feb = 1,
        Mar = 2,
        Apr = 3,
        May = 4,
        Jun = 5,
        Jul = 6,
        Aug = 7,
        Sep = 8,
        Oct = 9,
        Nov = 10,
        Dec = 11,
    }

    /// <summary>
    /// Zero-based, whereas DateTime.Month starts at 1, so callers with a date subtract 1 before
    /// casting to this type.
    /// </summary>
    public enum Month
    {
        January = 0,
        February = 1,
        March = 2,
        April = 3,
        May = 4,
        June = 5,
        July = 6,
        August = 7,
        September = 8,
        October = 9,
        November = 10,
        December = 11,
    }

    /// <summary>
    /// The numbering matches System.DayOfWeek, Sunday being 0, because GetLocalisedDay casts from
    /// one to the other by value.
    /// </summary>
    public enum Day
    {
        Sunday = 0,
        Monday = 1,
        Tuesday = 2,
        Wednesday = 3,
        Thursday = 4,
        Friday = 5,
        Saturday = 6,
    }

    // Text ids of the duration texts.
    private const int LOC_DAYS_HOURS = 8000094;
    private const int LOC_HOURS_MINUTES = 8000093;
    private const int LOC_MINUTES_SECONDS = 8000095;
    private const int LOC_SECONDS = 8000096;
    private const int LOC_ONE_DAY_AGO = 8000097;
    private const int LOC_DAYS_AGO = 8000098;
    private const int LOC_ONE_HOUR_AGO = 8000099;
    private const int LOC_HOURS_AGO = 8000100;
    private const int LOC_ONE_MINUTE_AGO = 8000101;
    private const int LOC_MINUTES_AGO = 8000102;
    private const int LOC_JUST_NOW = 8000103;
    private const int LOC_UNDER_AN_HOUR = 2003773;
    private const int LOC_ONE_HOUR = 2003942;
    private const int LOC_HOURS = 2003943;
    private const int LOC_ONE_DAY = 2003944;
    private const int LOC_DAYS = 2003945;
    private const int LOC_ONE_WEEK = 2003946;
    private const int LOC_WEEKS = 2003947;
    /// <summary>
    /// Id of the January text; the other short months follow it in order, so March (index 2) is
    /// 3000022.
    /// </summary>
    private const int LOC_FIRST_MONTH_SHORT = 3000020;
    /// <summary>
    /// The ordinal's number is added to this base, so the text of "1st" has id 8000122 and that of
    /// "100th" 8000221.
    /// </summary>
    private const int LOC_ORDINAL_BASE = 8000121;
    private const int LOC_ORDINAL_ZERO = 3000044;

    /// <summary>Appends the two-unit text of the duration (days and hours, hours and minutes, ...).</summary>
    public static void FormatTimeSpan(TimeSpan duration, StringBuilder builder)
    {
        // Days, Hours, Minutes and Seconds are the whole components of the span, not totals. The
        // largest unit of at least 1 picks the text and smaller remainders are dropped: 1 day, 2
        // hours and 30 minutes gives 1 and 2.
        int id;
        if (duration.Days >= 1)
        {
            StringVariableParser.intValue1 = duration.Days;
            StringVariableParser.intValue2 = duration.Hours;
            id = LOC_DAYS_HOURS;
        }
        else if (duration.Hours >= 1)
        {
            StringVariableParser.intValue1 = duration.Hours;
            StringVariableParser.intValue2 = duration.Minutes;
            id = LOC_HOURS_MINUTES;
        }
        else if (duration.Minutes < 1)
        {
            // Negative durations also end up here, as none of their components reaches 1; the
            // clamp makes them read as 0 seconds.
            StringVariableParser.intValue1 = Math.Max(0, duration.Seconds);
            id = LOC_SECONDS;
        }
        else
        {
            StringVariableParser.intValue1 = duration.Minutes;
            StringVariableParser.intValue2 = duration.Seconds;
            id = LOC_MINUTES_SECONDS;
        }
        Localisation.Localise(builder, (LocId)id);
    }

    public static string FormatTimeSpan(TimeSpan duration)
    {
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        FormatTimeSpan(duration, wrapper.stringBuilder);
        return wrapper.stringBuilder.ToString();
    }

    /// <summary>Appends the one-unit "how long ago" text of the duration.</summary>
    public static void FormatTimeSpanPresence(TimeSpan duration, StringBuilder builder)
    {
        // Components are cut, not rounded, so 47 hours still counts as one day. The singular texts
        // have ids of their own and need no number.
        int id;
        if (duration.Days == 1)
        {
            id = LOC_ONE_DAY_AGO;
        }
        else if (duration.Days >= 2)
        {
            StringVariableParser.intValue1 = duration.Days;
            id = LOC_DAYS_AGO;
        }
        else if (duration.Hours == 1)
        {
            id = LOC_ONE_HOUR_AGO;
        }
        else if (duration.Hours >= 2)
        {
            StringVariableParser.intValue1 = duration.Hours;
            id = LOC_HOURS_AGO;
        }
        else if (duration.Minutes < 1)
        {
            // Covers everything under a minute, and negative durations too, for example when the
            // moment lies slightly in the future.
            id = LOC_JUST_NOW;
        }
        else if (duration.Minutes == 1)
        {
            id = LOC_ONE_MINUTE_AGO;
        }
        else
        {
            StringVariableParser.intValue1 = duration.Minutes;
            id = LOC_MINUTES_AGO;
        }
        Localisation.Localise(builder, (LocId)id);
    }

    /// <summary>The duration in hours, days or weeks, whichever reads best, as a localised text.</summary>
    public static string FormatTimeSpanWeeks(TimeSpan duration)
    {
        // The unit is chosen from the unrounded totals, and the number is rounded only afterwards.
        // Zero and negative durations therefore take the "under an hour" text.
        int id;
        if (duration.TotalDays < 7)
        {
            if (duration.TotalDays < 1)
            {
                if (duration.TotalHours < 1)
                {
                    id = LOC_UNDER_AN_HOUR;
                }
                else
                {
                    // Halves go to the even number, so 1.5 and 2.5 hours both give 2. A span of
                    // 23.6 hours becomes 24 hours and does not move up to one day.
                    int hours = (int)Math.Round(duration.TotalHours, MidpointRounding.ToEven);
                    StringVariableParser.intValue1 = hours;
                    id = hours == 1 ? LOC_ONE_HOUR : LOC_HOURS;
                }
            }
            else
            {
                // As with the hours, rounding does not change the unit: 6.6 days gives 7 days, not
                // one week.
                int days = (int)Math.Round(duration.TotalDays, MidpointRounding.ToEven);
                StringVariableParser.intValue1 = days;
                id = days == 1 ? LOC_ONE_DAY : LOC_DAYS;
            }
        }
        else
        {
            int days = (int)Math.Round(duration.TotalDays, MidpointRounding.ToEven);
            // Weeks come from the already rounded days: 11 days is 1.57 weeks. A whole number of
            // days divided by 7 is never exactly half a week, so no tie arises here.
            int weeks = (int)MathsUtility.Round(days / 7f);
            if (weeks < 2)
            {
                StringVariableParser.intValue1 = 1;
                id = LOC_ONE_WEEK;
            }
            else
            {
                StringVariableParser.intValue1 = weeks;
                id = LOC_WEEKS;
            }
        }
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        Localisation.Localise(wrapper.stringBuilder, (LocId)id);
        return wrapper.stringBuilder.ToString();
    }

    public static float MinutesToSeconds(float minutes) => minutes * 60f;

    public static float SecondsToMinutes(float seconds) => seconds / 60f;

    public static float SecondsToHours(float seconds) => seconds / 60f / 60f;

    public static float HoursToSeconds(float hours) => hours * 60f * 60f;

    /// <summary>"1:05.250", "5.123", or one decimal for the lap being driven; "0.0" for no time.</summary>
    public static string GetLapTimeText(float seconds, bool isCurrentLap)
    {
        // Checked first so that no time reads "0.0" in both modes; the formatting below would give
        // "0.000" for a finished lap.
        if (MathsUtility.FloatApproximately(seconds, 0f))
            return "0.0";
        int minutes = (int)(seconds / 60f);
        int wholeSeconds = (int)seconds;
        // The fraction is cut rather than rounded, which keeps it at 999 or less, so it never has
        // to carry into the seconds.
        int milliseconds = (int)((seconds - wholeSeconds) * 1000f);
        string text;
        if (minutes != 0)
        {
            // wholeSeconds counts the entire time, minutes included, hence the remainder: 65.25
            // gives 1, 65 % 60 = 5 and 250, written "1:05.250".
            text = string.Format(CultureInfo.InvariantCulture, "{0:D1}:{1:D2}.{2:D3}", minutes, wholeSeconds % 60, milliseconds);
        }
        else
        {
            text = string.Format(CultureInfo.InvariantCulture, "{0:D2}.{1:D3}", wholeSeconds, milliseconds);
            // Below ten seconds the two-digit form starts with a zero, which is dropped: "05.123"
            // becomes "5.123".
            if (wholeSeconds <= 9)
                text = text.Substring(1);
        }
        // The text ends in three decimals, so cutting two characters leaves one: "1:05.250"
        // becomes "1:05.2".
        if (isCurrentLap)
            text = text.Substring(0, Math.Max(0, text.Length - 2));
        return text;
    }

    /// <summary>Appends the lap time text without creating strings.</summary>
    public static void GetLapTimeText(ref StringBuilder builder, float seconds, bool isCurrentLap)
    {
        // Follows the same steps as the string form, so a change to the rules of one belongs in
        // the other as well.
        if (MathsUtility.FloatApproximately(seconds, 0f))
        {
            builder.Append("0.0");
            return;
        }
        int minutes = (int)(seconds / 60f);
        int wholeSeconds = (int)seconds;
        int milliseconds = (int)((seconds - wholeSeconds) * 1000f);
        if (minutes != 0)
        {
            Format(builder, "0:00.000", minutes, wholeSeconds % 60, milliseconds, true);
        }
        else
        {
            // The builder may already hold text, so the leading zero is removed where this time
            // begins and not at index 0.
            int start = builder.Length;
            Format(builder, "00.000", wholeSeconds, milliseconds, true);
            if (wholeSeconds <= 9)
                builder.Remove(start, 1);
        }
        // Cuts from the end of the builder, which works because the three millisecond digits were
        // the last thing appended.
        if (isCurrentLap)
            builder.Length = Math.Max(0, builder.Length - 2);
    }

    /// <summary>"+1.500" or "-1.500" in the language's lap-time pattern.</summary>
    public static string GetGapTimeText(float gap, bool trimTo1DecimalPlace = false)
    {
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        // The pattern depends on the language here, whereas the builder overload has a fixed one,
        // so the two can give different text for the same gap.
        AppendGapTime(wrapper.stringBuilder, gap, trimTo1DecimalPlace, Localisation.GetLapTimeFormatting(true));
        return wrapper.stringBuilder.ToString();
    }

    /// <summary>Appends the gap text, always with the pattern "0.000".</summary>
    public static void GetGapTimeText(ref StringBuilder builder, float gap, bool trimTo1DecimalPlace = false) =>
        AppendGapTime(builder, gap, trimTo1DecimalPlace, "0.000");

    /// <summary>
    /// Splits the absolute gap so the sign is written once, ahead of the pattern. With "0.000", a
    /// gap of -1.5 gives '-', 1 and 500, so "-1.500", or "-1.5" when trimmed. The trim removes two
    /// characters whatever the pattern, so it leaves one decimal only if the pattern ends in three.
    /// </summary>
    internal static void AppendGapTime(StringBuilder builder, float gap, bool trimTo1DecimalPlace, string pattern)
    {
        float magnitude = MathF.Abs(gap);
        int wholeSeconds = (int)magnitude;
        int milliseconds = (int)((magnitude - wholeSeconds) * 1000f);
        // A gap close enough to zero counts as positive, so a tiny negative value does not show a
        // minus.
        builder.Append(gap > 0f || MathsUtility.ApproximatelyZero(gap) ? '+' : '-');
        Format(builder, pattern, wholeSeconds, milliseconds, true);
        if (trimTo1DecimalPlace)
            builder.Length = Math.Max(0, builder.Length - 2);
    }

    /// <summary>Writes the pattern, its runs of "0" filled by the numbers: inner slots take the first, the final slot the second.</summary>
    public static void Format(StringBuilder builder, string pattern, int first, int second, bool isMilliseconds) =>
        FormatSlots(builder, pattern, first, second, second, isMilliseconds, false);

    /// <summary>Writes the pattern with three numbers: the first inner slot, later inner slots, and the final slot.</summary>
    public static void Format(StringBuilder builder, string pattern, int first, int second, int third, bool isMilliseconds) =>
        FormatSlots(builder, pattern, first, second, third, isMilliseconds, true);

    /// <summary>A fraction's leading digits when asked for, else zero-filled digits.</summary>
    public static void Append(StringBuilder builder, int value, int numZeroes, bool asFractional, bool isMilliseconds)
    {
        if (asFractional)
            AppendAsFractional(builder, value, numZeroes, isMilliseconds);
        else
            Append(builder, value, numZeroes);
    }

    /// <summary>The first digits of the value read as the digits after a decimal point, cut and not rounded.</summary>
    public static void AppendAsFractional(StringBuilder builder, int value, int numDigits, bool isMilliseconds)
    {
        if (numDigits <= 0)
            return;
        // Only the digits matter here; a negative value loses its sign.
        ulong magnitude = Magnitude(value, out _);
        // Milliseconds are thousandths, so they are read as at least three digits even when fewer
        // are wanted: 50 with two digits is 050, cut to "05", not "50".
        int scale = isMilliseconds && numDigits < 3 ? 3 : numDigits;
        // A value longer than the requested width keeps its leading digits: 1234 with three digits
        // gives "123".
        scale = Math.Max(scale, CountDigits(magnitude));
        for (int position = scale - 1; position >= scale - numDigits; position--)
        {
            // An int has at most ten digits, so positions from 20 up can only be zero; the test
            // also keeps the index away from powers of ten too large for a ulong.
            int digit = position < 20 ? (int)(magnitude / s_PowersOfTen[position] % 10) : 0;
            builder.Append((char)('0' + digit));
        }
    }

    /// <summary>The text id of the short month of the date.</summary>
    public static int GetLocalisedMonthShort(DateTime date) => GetLocalisedMonthShort(date.Month - 1);

    /// <summary>The text id of the short month by index 0 (January) to 11.</summary>
    public static int GetLocalisedMonthShort(int monthIndex) => LOC_FIRST_MONTH_SHORT + (int)(MonthShort)monthIndex;

    public static int GetLocalisedMonth(DateTime date) => GetLocalisedMonth(date.Month - 1);

    /// <summary>
    /// The index is zero-based and is cast without a range check, so the caller must pass 0 to 11.
    /// </summary>
    public static int GetLocalisedMonth(int monthIndex) => Localisation.GetEnumLocalisationID((Month)monthIndex);

    public static int GetLocalisedDay(DateTime date) => GetLocalisedDay(date.DayOfWeek);

    public static int GetLocalisedDay(DayOfWeek day) => Localisation.GetEnumLocalisationID((Day)(int)day);

    /// <summary>The text id of the ordinal of n (1st to 100th); 0 for other numbers; a warning and "1st" for 0.</summary>
    public static int OrdinalLocalisationID(int n)
    {
        if (n == 0)
        {
            Debug.LogWarning("Tried to ordinize 0 - possibly unset value. Defaulting to 1st.");
            return LOC_ORDINAL_ZERO;
        }
        if (n >= 1 && n <= 100)
            return LOC_ORDINAL_BASE + n;
        return 0;
    }

    /// <summary>Appends the ordinal of n in the current language; the bare number outside 0 to 100.</summary>
    public static void OrdinalString(int n, ref StringBuilder? builder)
    {
        // A null builder is accepted and nothing is written. The reference is never replaced, so
        // callers can go on using the builder they passed in.
        if (builder == null)
            return;
        // The range matches the ids OrdinalLocalisationID can supply, so its result 0 for "no such
        // ordinal" never reaches Localise from here.
        if (n >= 0 && n <= 100)
            Localisation.Localise(builder, (LocId)OrdinalLocalisationID(n));
        else
            builder.Append(n.ToString(CultureInfo.InvariantCulture));
    }

    public static string OrdinalString(int n)
    {
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        // A property cannot be passed by ref, so the builder goes into a local first; both names
        // mean the same object.
        StringBuilder? builder = wrapper.stringBuilder;
        OrdinalString(n, ref builder);
        return wrapper.stringBuilder.ToString();
    }

    // The texts of the date setters, kept here so the setters only hand them to their fields.

    /// <summary>"05 Mar 2026,  14:30": day (two digits), short month, year, time on the 24-hour clock.</summary>
    internal static void AppendLocalisedDateTimeText(StringBuilder builder, DateTime date)
    {
        Append(builder, date.Day, 2);
        builder.Append(' ');
        AppendLocalisedShortDateText(builder, date);
        builder.Append(",  ");
        Append(builder, date.Hour, 2);
        builder.Append(':');
        Append(builder, date.Minute, 2);
    }

    /// <summary>"Mar 2026".</summary>
    internal static void AppendLocalisedShortDateText(StringBuilder builder, DateTime date)
    {
        Localisation.Localise(builder, (LocId)GetLocalisedMonthShort(date));
        builder.Append(' ');
        builder.Append(date.Year.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>"5th Mar 2026".</summary>
    internal static void AppendLocalisedLongDateText(StringBuilder builder, DateTime date)
    {
        // The local refers to the same builder, so the ordinal lands in it and the month and year
        // follow directly after.
        StringBuilder? target = builder;
        OrdinalString(date.Day, ref target);
        builder.Append(' ');
        AppendLocalisedShortDateText(builder, date);
    }

    /// <summary>
    /// Walks the pattern once, counting each run of "0" and writing its number when a literal ends
    /// the run. For "0:00.000" with 1, 5 and 250: ':' writes "1", '.' writes "05", and the end of
    /// the pattern writes "250", giving "1:05.250".
    /// </summary>
    private static void FormatSlots(StringBuilder builder, string pattern, int first, int second, int third, bool isMilliseconds, bool threeNumbers)
    {
        int slotWidth = 0;
        int innerSlots = 0;
        bool afterSeparator = false;
        bool slotFractional = false;
        foreach (char c in pattern)
        {
            if (c == '0')
            {
                // Fixed at the first "0" of a run: a slot directly after '.' or ',' holds
                // decimals, any other is zero-filled to its width.
                if (slotWidth == 0)
                    slotFractional = afterSeparator;
                slotWidth++;
                continue;
            }
            if (slotWidth > 0)
            {
                // With two numbers, each slot ended by a literal repeats the first one.
                int value = threeNumbers ? (innerSlots == 0 ? first : second) : first;
                Append(builder, value, slotWidth, slotFractional, isMilliseconds);
                innerSlots++;
                slotWidth = 0;
            }
            builder.Append(c);
            // Set after the literal is written, so it describes the slot that comes next; any
            // other character, such as ':', resets it.
            afterSeparator = c == '.' || c == ',';
        }
        // Only a run that reaches the end of the pattern gets the last number. If the pattern ends
        // in a literal, its last slot was already filled as an inner one and the last number is
        // not written.
        if (slotWidth > 0)
            Append(builder, threeNumbers ? third : second, slotWidth, slotFractional, isMilliseconds);
    }
}
