using System.Text;
using Pitwall.Client.Common;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Common;

[Collection(SeamCollection.NAME)]
public class TimeTextTests
{
    private static TimeSpan Span(int days = 0, int hours = 0, int minutes = 0, int seconds = 0) => new(days, hours, minutes, seconds);

    public static TheoryData<TimeSpan, string> TwoUnitCases => new()
    {
        { Span(days: 1, hours: 5), "[8000094:1:5]" },
        { Span(hours: 2), "[8000093:2:0]" },
        { Span(seconds: 59), "[8000096:59:-]" },
        { Span(minutes: 1), "[8000095:1:0]" },
        { Span(minutes: 12, seconds: 7), "[8000095:12:7]" },
        { Span(minutes: -5), "[8000096:0:-]" },
    };

    [Theory]
    [MemberData(nameof(TwoUnitCases))]
    public void FormatTimeSpanPicksTheTwoLargestUnits(TimeSpan duration, string expected)
    {
        using var loc = new FakeLocalisation();
        Assert.Equal(expected, GameUtility.FormatTimeSpan(duration));
    }

    public static TheoryData<TimeSpan, string> PresenceCases => new()
    {
        { Span(days: 1, hours: 3), "[8000097:-:-]" },
        { Span(days: 3), "[8000098:3:-]" },
        { Span(hours: 1, minutes: 59), "[8000099:-:-]" },
        { Span(hours: 5), "[8000100:5:-]" },
        { Span(minutes: 1), "[8000101:-:-]" },
        { Span(minutes: 2), "[8000102:2:-]" },
        { Span(seconds: 30), "[8000103:-:-]" },
        { Span(hours: -3), "[8000103:-:-]" },
    };

    [Theory]
    [MemberData(nameof(PresenceCases))]
    public void PresenceUsesOneUnit(TimeSpan duration, string expected)
    {
        using var loc = new FakeLocalisation();
        var sb = new StringBuilder();
        GameUtility.FormatTimeSpanPresence(duration, sb);
        Assert.Equal(expected, sb.ToString());
    }

    public static TheoryData<double, string> WeeksCases => new()
    {
        { 0.5, "[2003773:-:-]" },
        { 1.0, "[2003942:1:-]" },
        { 23.6, "[2003943:24:-]" },
        { 6.6 * 24, "[2003945:7:-]" },
        { 1.2 * 24, "[2003944:1:-]" },
        { 10 * 24, "[2003946:1:-]" },
        { 11 * 24, "[2003947:2:-]" },
        { 10.5 * 24, "[2003946:1:-]" },
        { 28 * 24, "[2003947:4:-]" },
    };

    [Theory]
    [MemberData(nameof(WeeksCases))]
    public void WeeksTextRoundsHalvesToEven(double hours, string expected)
    {
        using var loc = new FakeLocalisation();
        Assert.Equal(expected, GameUtility.FormatTimeSpanWeeks(TimeSpan.FromHours(hours)));
    }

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
        using var loc = new FakeLocalisation();
        Assert.Equal(expected, GameUtility.GetLapTimeText(seconds, current));
        var sb = new StringBuilder("lap ");
        GameUtility.GetLapTimeText(ref sb, seconds, current);
        Assert.Equal("lap " + expected, sb.ToString());
    }

    [Theory]
    [InlineData(0.0000005f, false, "+0.000")]
    [InlineData(-1.5f, false, "-1.500")]
    [InlineData(2.345f, true, "+2.3")]
    [InlineData(0.045f, false, "+0.045")]
    [InlineData(-0.00002f, false, "-0.000")]
    public void GapTimesAreSignedAndCut(float gap, bool trim, string expected)
    {
        using var loc = new FakeLocalisation();
        Assert.Equal(expected, GameUtility.GetGapTimeText(gap, trim));
        var sb = new StringBuilder();
        GameUtility.GetGapTimeText(ref sb, gap, trim);
        Assert.Equal(expected, sb.ToString());
    }

    [Fact]
    public void GapTextFollowsTheLanguagePatternButTheBuilderFormDoesNot()
    {
        using var loc = new FakeLocalisation();
        LocalisationSeam.GetLapTimeFormatting = _ => "0,000";
        Assert.Equal("-1,500", GameUtility.GetGapTimeText(-1.5f));
        var sb = new StringBuilder();
        GameUtility.GetGapTimeText(ref sb, -1.5f);
        Assert.Equal("-1.500", sb.ToString());
    }

    [Theory]
    [InlineData("0:00.000", 1, 5, 250, "1:05.250")]
    [InlineData("0:00:000", 1, 5, 45, "1:05:045")]
    [InlineData("0:00,000", 12, 0, 7, "12:00,007")]
    public void FormatFillsThreeSlots(string pattern, int a, int b, int c, string expected)
    {
        using var loc = new FakeLocalisation();
        var sb = new StringBuilder();
        GameUtility.Format(sb, pattern, a, b, c, true);
        Assert.Equal(expected, sb.ToString());
    }

    [Theory]
    [InlineData("00.000", 5, 123, true, "05.123")]
    [InlineData("0.000", 1234, 5, true, "1,234.005")]
    [InlineData("0,0", 3, 456, true, "3,4")]
    [InlineData("00.00", 3, 7, false, "03.07")]
    public void FormatFillsTwoSlots(string pattern, int a, int b, bool ms, string expected)
    {
        using var loc = new FakeLocalisation();
        var sb = new StringBuilder();
        GameUtility.Format(sb, pattern, a, b, ms);
        Assert.Equal(expected, sb.ToString());
    }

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
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            Assert.Equal(8000122, GameUtility.OrdinalLocalisationID(1));
            Assert.Equal(8000221, GameUtility.OrdinalLocalisationID(100));
            Assert.Equal(0, GameUtility.OrdinalLocalisationID(101));
            Assert.Equal(0, GameUtility.OrdinalLocalisationID(-3));
            Assert.Equal(3000044, GameUtility.OrdinalLocalisationID(0));
            Assert.Equal(3000044, GameUtility.OrdinalLocalisationID(0));
            Assert.Equal(2, capture.Lines.Count(l => l.Level == LogLevel.Warning
                && l.Message == "Tried to ordinize 0 - possibly unset value. Defaulting to 1st."));
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }

    [Theory]
    [InlineData(1, "1st")]
    [InlineData(22, "[8000143:-:-]")]
    [InlineData(101, "101")]
    [InlineData(1_500, "1500")]
    [InlineData(-4, "-4")]
    public void OrdinalStringsComeFromTheStringTableUpToOneHundred(int n, string expected)
    {
        using var loc = new FakeLocalisation();
        loc.Texts[8000122] = "1st";
        Assert.Equal(expected, GameUtility.OrdinalString(n));
        StringBuilder? none = null;
        GameUtility.OrdinalString(n, ref none);
    }

    [Fact]
    public void MonthAndDayIds()
    {
        Assert.Equal(3000020, GameUtility.GetLocalisedMonthShort(new DateTime(2026, 1, 5)));
        Assert.Equal(3000031, GameUtility.GetLocalisedMonthShort(11));
        Assert.Equal(0, GameUtility.GetLocalisedMonth(3));
        Assert.Equal(0, GameUtility.GetLocalisedDay(DayOfWeek.Friday));
    }

    [Fact]
    public void DateTexts()
    {
        using var loc = new FakeLocalisation();
        loc.Texts[3000022] = "Mar";
        loc.Texts[8000126] = "5th";
        var date = new DateTime(2026, 3, 5, 9, 7, 0);
        var sb = new StringBuilder();
        GameUtility.AppendLocalisedDateTimeText(sb, date);
        Assert.Equal("05 Mar 2026,  09:07", sb.ToString());
        sb.Clear();
        GameUtility.AppendLocalisedLongDateText(sb, date);
        Assert.Equal("5th Mar 2026", sb.ToString());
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
