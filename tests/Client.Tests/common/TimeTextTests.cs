/*
 * Pins the texts GameUtility produces for durations, lap and gap times, ordinals and dates, mostly
 * as plain strings or in a StringBuilder and without labels. Each test runs with a TextTable
 * filled from s_Texts, so wording comes from the templates while the choice of unit, digits and id
 * comes from the code under test. Several tests call the string form and the builder form with the
 * same input, since the two have to agree except where a test says otherwise. Some switch the
 * current language, which is shared state, so the class belongs to the text state collection.
 */
using System.Text;
using Pitwall.Client.Tests.Text;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Common;

[Collection(TextStateCollection.NAME)]
public sealed class TimeTextTests : IDisposable
{
    // The game's duration, last-seen, weeks, month and ordinal texts, as an English table would word them.
    internal static readonly (int, string)[] s_Texts =
    [
        (8000094, "{Number}d {Number2}h"),
        (8000093, "{Number}h {Number2}m"),
        (8000095, "{Number}m {Number2}s"),
        (8000096, "{Number}s"),
        (8000097, "a day ago"),
        (8000098, "{Number} days ago"),
        (8000099, "an hour ago"),
        (8000100, "{Number} hours ago"),
        (8000101, "a minute ago"),
        (8000102, "{Number} minutes ago"),
        (8000103, "just now"),
        (2003773, "under an hour"),
        (2003942, "{Number} hour"),
        (2003943, "{Number} hours"),
        (2003944, "{Number} day"),
        (2003945, "{Number} days"),
        (2003946, "{Number} week"),
        (2003947, "{Number} weeks"),
        (3000022, "Mar"),
        (3000044, "1st"),
        (8000122, "1st"),
        (8000126, "5th"),
        (8000143, "22nd"),
    ];

    /// <summary>
    /// Built again for each test, as xUnit creates a new instance each time. Without a driver
    /// passed in, its own log is what the ordinal test reads.
    /// </summary>
    private readonly TextTable m_Texts = new(s_Texts);

    public void Dispose() => m_Texts.Dispose();

    private static TimeSpan Span(int days = 0, int hours = 0, int minutes = 0, int seconds = 0) => new(days, hours, minutes, seconds);

    /// <summary>
    /// Below a minute only seconds are written; from a minute up, two neighbouring units are, even
    /// if the second is zero. A negative duration is written as zero seconds.
    /// </summary>
    public static TheoryData<TimeSpan, string> TwoUnitCases => new()
    {
        { Span(days: 1, hours: 5), "1d 5h" },
        { Span(hours: 2), "2h 0m" },
        { Span(seconds: 59), "59s" },
        { Span(minutes: 1), "1m 0s" },
        { Span(minutes: 12, seconds: 7), "12m 7s" },
        { Span(minutes: -5), "0s" },
    };

    [Theory]
    [MemberData(nameof(TwoUnitCases))]
    public void FormatTimeSpanPicksTheTwoLargestUnits(TimeSpan duration, string expected)
    {
        Assert.Equal(expected, GameUtility.FormatTimeSpan(duration));
    }

    /// <summary>
    /// The single unit is cut, not rounded: 1 hour 59 minutes is still "an hour ago". A count of
    /// one has its own text, and anything under a minute, negative spans included, is "just now".
    /// </summary>
    public static TheoryData<TimeSpan, string> PresenceCases => new()
    {
        { Span(days: 1, hours: 3), "a day ago" },
        { Span(days: 3), "3 days ago" },
        { Span(hours: 1, minutes: 59), "an hour ago" },
        { Span(hours: 5), "5 hours ago" },
        { Span(minutes: 1), "a minute ago" },
        { Span(minutes: 2), "2 minutes ago" },
        { Span(seconds: 30), "just now" },
        { Span(hours: -3), "just now" },
    };

    [Theory]
    [MemberData(nameof(PresenceCases))]
    public void PresenceUsesOneUnit(TimeSpan duration, string expected)
    {
        var sb = new StringBuilder();
        GameUtility.FormatTimeSpanPresence(duration, sb);
        Assert.Equal(expected, sb.ToString());
    }

    /// <summary>
    /// The unit follows from the unrounded length: 23.6 hours becomes "24 hours" and not a day. For
    /// 10.5 days the expected "1 week" fits rounding to whole days first: 10.5 goes to the even 10,
    /// and 10 / 7 is about 1.43. Rounding 10.5 / 7 = 1.5 directly to even would give 2.
    /// </summary>
    public static TheoryData<double, string> WeeksCases => new()
    {
        { 0.5, "under an hour" },
        { 1.0, "1 hour" },
        { 23.6, "24 hours" },
        { 6.6 * 24, "7 days" },
        { 1.2 * 24, "1 day" },
        { 10 * 24, "1 week" },
        { 11 * 24, "2 weeks" },
        { 10.5 * 24, "1 week" },
        { 28 * 24, "4 weeks" },
    };

    [Theory]
    [MemberData(nameof(WeeksCases))]
    public void WeeksTextRoundsHalvesToEven(double hours, string expected)
    {
        Assert.Equal(expected, GameUtility.FormatTimeSpanWeeks(TimeSpan.FromHours(hours)));
    }

    /// <summary>
    /// A finished time has three decimals and a running one has one, cut and not rounded, so 9.05
    /// shows 9.0. Minutes appear from 60 seconds on, with the seconds then padded to two digits,
    /// and zero is "0.0" in both forms.
    /// </summary>
    [Theory]
    [InlineData(0f, false, "0.0")]
    [InlineData(0f, true, "0.0")]
    [InlineData(5.1234f, false, "5.123")]
    [InlineData(12.5f, false, "12.500")]
    [InlineData(65.25f, false, "1:05.250")]
    [InlineData(65.25f, true, "1:05.2")]
    [InlineData(9.05f, true, "9.0")]
    [InlineData(600.5f, false, "10:00.500")]
    public void LapTimesInBothForms(float seconds, bool current, string expected)
    {
        Assert.Equal(expected, GameUtility.GetLapTimeText(seconds, current));
        // Text already in the builder shows that this form appends and does not clear it.
        var sb = new StringBuilder("lap ");
        GameUtility.GetLapTimeText(ref sb, seconds, current);
        Assert.Equal("lap " + expected, sb.ToString());
    }

    /// <summary>
    /// The sign follows the gap itself and not the digits left after cutting: -0.00002 keeps its
    /// minus although it prints as zero.
    /// </summary>
    [Theory]
    [InlineData(0.0000005f, false, "+0.000")]
    [InlineData(-1.5f, false, "-1.500")]
    [InlineData(2.345f, true, "+2.3")]
    [InlineData(0.045f, false, "+0.045")]
    [InlineData(-0.00002f, false, "-0.000")]
    public void GapTimesAreSignedAndCut(float gap, bool trim, string expected)
    {
        Assert.Equal(expected, GameUtility.GetGapTimeText(gap, trim));
        var sb = new StringBuilder();
        GameUtility.GetGapTimeText(ref sb, gap, trim);
        Assert.Equal(expected, sb.ToString());
    }

    [Fact]
    public void GapTextFollowsTheLanguagePatternButTheBuilderFormDoesNot()
    {
        Localisation.SetCurrentLanguage(DeviceLanguage.French, load: true);
        Assert.Equal("-1,500", GameUtility.GetGapTimeText(-1.5f));
        var sb = new StringBuilder();
        GameUtility.GetGapTimeText(ref sb, -1.5f);
        Assert.Equal("-1.500", sb.ToString());
    }

    /// <summary>
    /// Separators are copied from the pattern, and the zeros of a slot set its least width: 12
    /// still fits a single zero. The last slot is a fraction of three digits, so 45 becomes 045.
    /// </summary>
    [Theory]
    [InlineData("0:00.000", 1, 5, 250, "1:05.250")]
    [InlineData("0:00:000", 1, 5, 45, "1:05:045")]
    [InlineData("0:00,000", 12, 0, 7, "12:00,007")]
    public void FormatFillsThreeSlots(string pattern, int a, int b, int c, string expected)
    {
        var sb = new StringBuilder();
        GameUtility.Format(sb, pattern, a, b, c, true);
        Assert.Equal(expected, sb.ToString());
    }

    /// <summary>
    /// A first value above 999 is grouped, as in 1,234. With ms set the second is cut to the slot's
    /// digits, 456 to 4; without it the value is padded as a plain number, 7 to 07.
    /// </summary>
    [Theory]
    [InlineData("00.000", 5, 123, true, "05.123")]
    [InlineData("0.000", 1234, 5, true, "1,234.005")]
    [InlineData("0,0", 3, 456, true, "3,4")]
    [InlineData("00.00", 3, 7, false, "03.07")]
    public void FormatFillsTwoSlots(string pattern, int a, int b, bool ms, string expected)
    {
        var sb = new StringBuilder();
        GameUtility.Format(sb, pattern, a, b, ms);
        Assert.Equal(expected, sb.ToString());
    }

    /// <summary>
    /// With ms set the value is padded to three digits and then cut from the right: 7 is 007, and
    /// two digits of that are 00. Without ms it is padded to the requested width, giving 07. Zero
    /// digits append nothing.
    /// </summary>
    [Theory]
    [InlineData(45, 3, true, "045")]
    [InlineData(456, 1, true, "4")]
    [InlineData(7, 2, false, "07")]
    [InlineData(7, 2, true, "00")]
    [InlineData(12345, 2, true, "12")]
    [InlineData(5, 0, true, "")]
    public void FractionsAreCutNotRounded(int value, int digits, bool ms, string expected)
    {
        var sb = new StringBuilder();
        GameUtility.AppendAsFractional(sb, value, digits, ms);
        Assert.Equal(expected, sb.ToString());
    }

    [Fact]
    public void OrdinalIdsAndTheirFallbacks()
    {
        // The table's loop hears only this test's lines.
        CaptureLogSink capture = m_Texts.Log;
        // Counting from a baseline keeps warnings already in the log out of the result.
        int before = capture.Lines.Count(IsOrdinalWarning);
        // Ids run from 8000122 for 1 to 8000221 for 100, and numbers above or below give 0. Zero
        // is special: it yields the id 3000044 and warns on each call, so two calls give the count
        // of 2, and 101 and -3 add nothing to it.
        Assert.Equal(8000122, GameUtility.OrdinalLocalisationID(1));
        Assert.Equal(8000221, GameUtility.OrdinalLocalisationID(100));
        Assert.Equal(0, GameUtility.OrdinalLocalisationID(101));
        Assert.Equal(0, GameUtility.OrdinalLocalisationID(-3));
        Assert.Equal(3000044, GameUtility.OrdinalLocalisationID(0));
        Assert.Equal(3000044, GameUtility.OrdinalLocalisationID(0));
        Assert.Equal(2, capture.Lines.Count(IsOrdinalWarning) - before);
    }

    /// <summary>
    /// Compares the whole message, so rewording the warning makes the count drop to zero.
    /// </summary>
    private static bool IsOrdinalWarning((LogLevel Level, string Category, string Message) line) =>
        line.Level == LogLevel.Warning && line.Message == "Tried to ordinize 0 - possibly unset value. Defaulting to 1st.";

    /// <summary>
    /// Numbers outside 1 to 100 are written as plain digits, without a suffix or grouping.
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(22, "22nd")]
    [InlineData(101, "101")]
    [InlineData(1_500, "1500")]
    [InlineData(-4, "-4")]
    public void OrdinalStringsComeFromTheStringTableUpToOneHundred(int n, string expected)
    {
        Assert.Equal(expected, GameUtility.OrdinalString(n));
        // A null builder has to be tolerated; the call is checked only for not throwing.
        StringBuilder? none = null;
        GameUtility.OrdinalString(n, ref none);
    }

    [Fact]
    public void MonthAndDayIds()
    {
        Assert.Equal(3000020, GameUtility.GetLocalisedMonthShort(new DateTime(2026, 1, 5)));
        // The integer overload counts months from zero, so 11 is December, while the DateTime
        // overload takes a calendar month. Both start at 3000020 for January.
        Assert.Equal(3000031, GameUtility.GetLocalisedMonthShort(11));
        Assert.Equal(0, GameUtility.GetLocalisedMonth(3));
        Assert.Equal(0, GameUtility.GetLocalisedDay(DayOfWeek.Friday));
    }

    [Fact]
    public void DateTexts()
    {
        var date = new DateTime(2026, 3, 5, 9, 7, 0);
        var sb = new StringBuilder();
        GameUtility.AppendLocalisedDateTimeText(sb, date);
        Assert.Equal("05 Mar 2026,  09:07", sb.ToString());
        // The append methods keep earlier text, so the builder is emptied before the long form,
        // which writes the day as an ordinal and not padded.
        sb.Clear();
        GameUtility.AppendLocalisedLongDateText(sb, date);
        Assert.Equal("5th Mar 2026", sb.ToString());
    }

    [Theory]
    [InlineData(DeviceLanguage.English, "Mar 5")]
    [InlineData(DeviceLanguage.French, "Mar 5")]
    [InlineData(DeviceLanguage.Japanese, "Mar5日")]
    [InlineData(DeviceLanguage.Korean, "Mar 5일")]
    public void MonthAndDayAreWrittenAsEachLanguageWritesThem(DeviceLanguage language, string expected)
    {
        // Not loading keeps the test table in use, which is why "Mar" appears in each row. Only
        // the day differs: Japanese adds its day sign without a space before the number, and
        // Korean keeps the space.
        Localisation.SetCurrentLanguage(language, load: false);
        var sb = new StringBuilder();
        GameUtility.AppendLocalisedShortMonthAndDay(sb, new DateTime(2026, 3, 5, 9, 7, 0));
        Assert.Equal(expected, sb.ToString());
    }

    [Theory]
    [InlineData(2f, 120f)]
    public void UnitConversions(float minutes, float seconds)
    {
        Assert.Equal(seconds, GameUtility.MinutesToSeconds(minutes));
        Assert.Equal(minutes, GameUtility.SecondsToMinutes(seconds));
        Assert.Equal(2f, GameUtility.SecondsToHours(7200f));
        Assert.Equal(7200f, GameUtility.HoursToSeconds(2f));
    }
}
