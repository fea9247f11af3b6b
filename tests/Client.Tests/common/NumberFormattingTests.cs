/*
 * Pins the exact output of the number helpers: grouped digits, shortened amounts, money,
 * percentages, rounding, and the colours picked by sign. Helpers that append are run through
 * Write, which returns what they put into a fresh StringBuilder; helpers that return a value are
 * compared directly. The expected strings use a comma between groups and a point for decimals, so
 * they hold only while the current language does. The second class switches that language, which
 * is why both classes sit in one xUnit collection and so do not run in parallel with each other.
 */
using System.Text;
using Pitwall.Client.Tests.Text;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Common;

// Digits follow the current language's separators, which the text tests change.
[Collection(TextStateCollection.NAME)]
public class NumberFormattingTests
{
    /// <summary>
    /// A new builder per call makes the returned text the whole output of one helper, with nothing
    /// left over from another case.
    /// </summary>
    private static string Write(Action<StringBuilder> write)
    {
        var sb = new StringBuilder();
        write(sb);
        return sb.ToString();
    }

    /// <summary>
    /// The minimum digit count pads with zeros that take part in grouping, so 7 with four digits
    /// gives "0,007", and the minus is not counted, so -5 with two gives "-05". Zero with a minimum
    /// of zero writes nothing at all. long.MinValue is listed because its magnitude does not fit in
    /// a long, so plain negation would overflow.
    /// </summary>
    [Theory]
    [InlineData(1_234_567L, 1, "1,234,567")]
    [InlineData(-5L, 2, "-05")]
    [InlineData(7L, 4, "0,007")]
    [InlineData(42L, 5, "00,042")]
    [InlineData(0L, 1, "0")]
    [InlineData(0L, 0, "")]
    [InlineData(999L, 1, "999")]
    [InlineData(1000L, 1, "1,000")]
    [InlineData(2_000_000_000L, 1, "2,000,000,000")]
    [InlineData(long.MinValue, 1, "-9,223,372,036,854,775,808")]
    [InlineData(long.MaxValue, 1, "9,223,372,036,854,775,807")]
    public void AppendWritesGroupedDigits(long value, int minDigits, string expected) =>
        Assert.Equal(expected, Write(sb => GameUtility.Append(sb, value, minDigits)));

    /// <summary>
    /// The magnitude of int.MinValue, 2,147,483,648, is one more than int.MaxValue, so negating it
    /// as an int would overflow.
    /// </summary>
    [Fact]
    public void IntAppendCoversTheWholeRange() =>
        Assert.Equal("-2,147,483,648", Write(sb => GameUtility.Append(sb, int.MinValue, 1)));

    /// <summary>
    /// Zero stays bare here, whereas the label setters and GetCurrencyStringWithSign write "+0" for
    /// it by default.
    /// </summary>
    [Theory]
    [InlineData(5, "+5")]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    public void AppendWithSignMarksOnlyGains(int value, string expected) =>
        Assert.Equal(expected, Write(sb => GameUtility.AppendWithSign(sb, value, 1)));

    /// <summary>
    /// The suffix is chosen from the unrounded size, so 999,999 becomes 999.999 thousand and then
    /// rounds to "1000K", not "1M". Thousands keep up to two decimals and trillions up to three,
    /// halves round away from zero (1,235 gives "1.24K"), and trailing zeros are dropped. Trillions
    /// are the last step, so long.MaxValue gets a long ungrouped number before its "T".
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(-999L, "-999")]
    [InlineData(1_000L, "1K")]
    [InlineData(-1_000L, "-1K")]
    [InlineData(1_500L, "1.5K")]
    [InlineData(1_234L, "1.23K")]
    [InlineData(1_235L, "1.24K")]
    [InlineData(-12_345L, "-12.35K")]
    [InlineData(999_999L, "1000K")]
    [InlineData(1_000_000L, "1M")]
    [InlineData(2_500_000_000L, "2.5B")]
    [InlineData(1_234_567_890_123L, "1.235T")]
    [InlineData(long.MaxValue, "9223372.037T")]
    [InlineData(long.MinValue, "-9223372.037T")]
    public void MoneyAndAbbreviationsStepAtEachThousand(long value, string expected)
    {
        // Both helpers must give the same text for each row, so a change to one has to be matched
        // in the other.
        Assert.Equal(expected, Write(sb => GameUtility.AppendMoney(sb, value)));
        Assert.Equal(expected, Write(sb => GameUtility.AppendAbbreviation(sb, value)));
    }

    /// <summary>
    /// Values below 10,000 are written out with grouping; from there one decimal is kept, so 12,345
    /// becomes 12.345 and then "12.3K". Rounding can fill the number up without changing the
    /// suffix: 99,950 is 99.95 thousand, shown as "100K".
    /// </summary>
    [Theory]
    [InlineData(9_999, "9,999")]
    [InlineData(10_000, "10K")]
    [InlineData(12_345, "12.3K")]
    [InlineData(99_950, "100K")]
    [InlineData(-12_345, "-12.3K")]
    [InlineData(1_050_000, "1.1M")]
    public void XpKeepsFourDigitsBeforeAbbreviating(int value, string expected) =>
        Assert.Equal(expected, Write(sb => GameUtility.AppendXPAbbreviation(sb, value)));

    /// <summary>
    /// PlayerStat shortens only from one million, so 999,999 is still written in full.
    /// CurrencyMillions comes out here as plain grouped digits; the "$" and "M" are written by
    /// AppendCurrencyMillions.
    /// </summary>
    [Theory]
    [InlineData(GameUtility.NumberMode.None, 1_500L, "1,500")]
    [InlineData(GameUtility.NumberMode.Money, 1_500L, "1.5K")]
    [InlineData(GameUtility.NumberMode.CurrencyMillions, 1_500L, "1,500")]
    [InlineData(GameUtility.NumberMode.Abbreviation, 1_500L, "1.5K")]
    [InlineData(GameUtility.NumberMode.PlayerStat, 999_999L, "999,999")]
    [InlineData(GameUtility.NumberMode.PlayerStat, 1_000_000L, "1M")]
    [InlineData(GameUtility.NumberMode.XP_Abbreviation, 9_999L, "9,999")]
    public void NumberModesDispatch(GameUtility.NumberMode mode, long value, string expected) =>
        Assert.Equal(expected, Write(sb => GameUtility.AppendNumberMode(sb, value, mode)));

    /// <summary>
    /// The value already counts millions, so 12 means "$12M". The minus follows the dollar mark.
    /// </summary>
    [Theory]
    [InlineData(12L, "$12M")]
    [InlineData(-3L, "$-3M")]
    [InlineData(1_500L, "$1500M")]
    public void CurrencyMillionsIsUnscaledAndUngrouped(long value, string expected) =>
        Assert.Equal(expected, Write(sb => GameUtility.AppendCurrencyMillions(sb, value)));

    [Fact]
    public void CurrencyStringsLeadWithTheMoneyTag()
    {
        string tag = UIConstants.CASH_ICON;
        var sb = new StringBuilder();
        GameUtility.GetCurrencyStringWithSign(ref sb, 0);
        Assert.Equal(tag + "+0", sb.ToString());
        // Emptied between calls so that each comparison sees the output of one call.
        sb.Clear();
        GameUtility.GetCurrencyStringWithSign(ref sb, -1_500);
        Assert.Equal(tag + "-1.5K", sb.ToString());
        sb.Clear();
        GameUtility.GetCurrencyString(ref sb, 1_500);
        Assert.Equal(tag + "1.5K", sb.ToString());
    }

    /// <summary>
    /// The choice is made on the raw amount, before rounding: 99.999 is below one hundred, keeps
    /// two decimals and rounds to "100.00", while 100.7 is cut to "100", not rounded up. Negative
    /// amounts are below the limit whatever their size, so -1234.5 keeps its decimals.
    /// </summary>
    [Theory]
    [InlineData(99.999f, "100.00")]
    [InlineData(100.7f, "100")]
    [InlineData(5.5f, "5.50")]
    [InlineData(-1234.5f, "-1,234.50")]
    [InlineData(123456.9f, "123456")]
    public void MoneyStringSwitchesToWholeUnitsAtOneHundred(float amount, string expected) =>
        Assert.Equal(expected, GameUtility.GetMoneyString(amount));

    /// <summary>
    /// The fraction is scaled and rounded to one decimal before the requested decimals apply:
    /// 0.12345 becomes 12.345, then 12.3, and forcing two places pads it to "12.30%". Without
    /// forcing, the trailing zero is dropped. A count of 1.5 shows two places.
    /// </summary>
    [Theory]
    [InlineData(0.1234f, 1f, false, false, "12.3%")]
    [InlineData(0.5f, 0f, true, false, "+50%")]
    [InlineData(0.1234f, 2f, false, true, "12.30%")]
    [InlineData(0.1234f, 2f, false, false, "12.3%")]
    [InlineData(-0.25f, 0f, true, false, "-25%")]
    [InlineData(0f, 0f, true, false, "+0%")]
    [InlineData(0.12345f, 1.5f, false, true, "12.30%")]
    public void PercentagesRoundToOneDecimalFirst(float value, float decimals, bool sign, bool force, string expected) =>
        Assert.Equal(expected, GameUtility.FormatForPercentage(value, decimals, sign, force));

    /// <summary>
    /// Halves move away from zero on both sides. The nearest thousand to int.MaxValue would be
    /// 2,147,484,000, which does not fit in an int, so the result stops at 2,147,483,000.
    /// </summary>
    [Theory]
    [InlineData(1_499, 1_000)]
    [InlineData(1_500, 2_000)]
    [InlineData(-1_400, -1_000)]
    [InlineData(-1_500, -2_000)]
    [InlineData(-1_600, -2_000)]
    [InlineData(0, 0)]
    [InlineData(int.MaxValue, 2_147_483_000)]
    [InlineData(int.MinValue, -2_147_483_000)]
    public void RoundToNearestThousandMirrorsNegativesAndSaturates(int value, int expected)
    {
        Assert.Equal(expected, GameUtility.RoundToNearestThousand(value));
        Assert.Equal(expected, MathsUtility.RoundToNearestThousand(value));
    }

    /// <summary>
    /// For int.MaxValue the nearest step, 2,147,500,000, is beyond the int range, so the last step
    /// that fits is returned.
    /// </summary>
    [Theory]
    [InlineData(49_999, 0)]
    [InlineData(50_000, 100_000)]
    [InlineData(-50_000, -100_000)]
    [InlineData(-60_000, -100_000)]
    [InlineData(-40_000, 0)]
    [InlineData(int.MaxValue, 2_147_400_000)]
    public void RoundToNearestHundredThousandMirrorsNegatives(int value, int expected)
    {
        Assert.Equal(expected, GameUtility.RoundToNearestHundredThousand(value));
        Assert.Equal(expected, MathsUtility.RoundToNearestHundredThousands(value));
    }

    [Fact]
    public void CurrencyColoursFollowTheSign()
    {
        Assert.Equal(UIConstants.positiveColor, GameUtility.GetCurrencyColor(5L));
        Assert.Equal(UIConstants.whiteColor, GameUtility.GetCurrencyColor(0));
        Assert.Equal(UIConstants.negativeColor, GameUtility.GetCurrencyColor(-1L));
        // Fractions between -1 and 1 count as zero, so 0.5 and -0.99 are both white and negative
        // starts at -1.
        Assert.Equal(UIConstants.whiteColor, GameUtility.GetCurrencyColor(0.5f));
        Assert.Equal(UIConstants.whiteColor, GameUtility.GetCurrencyColor(-0.99f));
        Assert.Equal(UIConstants.negativeColor, GameUtility.GetCurrencyColor(-1f));
        Assert.Equal(UIConstants.neutralColorOnWhite, GameUtility.GetCurrencyColorOnWhite(0));
        // The backing has no neutral case here: zero shares the negative backing and 1 gets the
        // positive one.
        Assert.Equal(UIConstants.financeBackingNegativeColor, GameUtility.GetCurrencyBackingColor(0));
        Assert.Equal(UIConstants.financeBackingPositiveColor, GameUtility.GetCurrencyBackingColor(1));
        Assert.Equal(new Color(131, 212, 87), UIConstants.positiveColor);
    }
}

[Collection(TextStateCollection.NAME)]
public class NumberSeparatorTests
{
    [Fact]
    public void AppendUsesTheLanguagesGroupSeparator()
    {
        // A string table holds at least one entry: an empty one is refused (and logged) as broken.
        using var texts = new TextTable((1, "x"));
        // The value matches the "1,234,567" row above, so the separator is the only thing that
        // differs.
        Localisation.SetCurrentLanguage(DeviceLanguage.French, load: true);
        var sb = new StringBuilder();
        GameUtility.Append(sb, 1_234_567, 1);
        Assert.Equal("1 234 567", sb.ToString());
    }
}
