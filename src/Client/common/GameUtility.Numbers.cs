using System.Globalization;
using System.Text;
using Pitwall.Engine;

namespace Pitwall.Client.Common;

public static partial class GameUtility
{
    /// <summary>How a number setter writes its number.</summary>
    public enum NumberMode
    {
        None = 0,
        Money = 1,
        CurrencyMillions = 2,
        Abbreviation = 3,
        PlayerStat = 4,
        XP_Abbreviation = 5,
    }

    // Number formats never follow the machine's locale: the game's texts are laid out for this one.
    private static readonly CultureInfo s_NumberCulture = CultureInfo.InvariantCulture;

    private static readonly ulong[] s_PowersOfTen = BuildPowersOfTen();

    private static readonly char[] s_AbbreviationLetters = ['K', 'M', 'B', 'T'];

    /// <summary>Decimal digits of the value, at least minDigits of them, grouped by the language's separator.</summary>
    public static void Append(StringBuilder builder, int value, int minDigits) => Append(builder, (long)value, minDigits);

    /// <summary>Decimal digits of the value, at least minDigits of them, grouped by the language's separator.</summary>
    public static void Append(StringBuilder builder, long value, int minDigits)
    {
        ulong magnitude = Magnitude(value, out bool negative);
        if (negative)
            builder.Append('-');
        AppendDigits(builder, magnitude, minDigits, Localisation.NUMBER_GROUP_SEPARATOR);
    }

    /// <summary>"+" for values above 0, then <see cref="Append(StringBuilder, int, int)"/>.</summary>
    public static void AppendWithSign(StringBuilder builder, int value, int minDigits)
    {
        if (value > 0)
            builder.Append('+');
        Append(builder, value, minDigits);
    }

    public static void AppendMoney(StringBuilder builder, int value) => AppendMoney(builder, (long)value);

    /// <summary>Money: plain below 1,000, then K/M with two decimals and B/T with three.</summary>
    public static void AppendMoney(StringBuilder builder, long value) => AppendScaled(builder, value, 1_000, 2, 2, 3, 3);

    public static void AppendAbbreviation(StringBuilder builder, int value) => AppendAbbreviation(builder, (long)value);

    /// <summary>Counts: plain below 1,000, then K/M with two decimals and B/T with three.</summary>
    public static void AppendAbbreviation(StringBuilder builder, long value) => AppendScaled(builder, value, 1_000, 2, 2, 3, 3);

    public static void AppendXPAbbreviation(StringBuilder builder, int value) => AppendXPAbbreviation(builder, (long)value);

    /// <summary>XP: plain below 10,000, then K/M/B/T with one decimal.</summary>
    public static void AppendXPAbbreviation(StringBuilder builder, long value) => AppendScaled(builder, value, 10_000, 1, 1, 1, 1);

    /// <summary>"$", the value (already in millions) without grouping, then "M".</summary>
    public static void AppendCurrencyMillions(StringBuilder builder, long value)
    {
        builder.Append('$');
        ulong magnitude = Magnitude(value, out bool negative);
        if (negative)
            builder.Append(s_NumberCulture.NumberFormat.NegativeSign);
        AppendDigits(builder, magnitude, 1, null);
        builder.Append('M');
    }

    public static void AppendNumberMode(StringBuilder builder, long value, NumberMode mode)
    {
        switch (mode)
        {
            case NumberMode.Money:
                AppendMoney(builder, value);
                break;
            case NumberMode.Abbreviation:
                AppendAbbreviation(builder, value);
                break;
            case NumberMode.PlayerStat:
                if (value > 999_999)
                    AppendAbbreviation(builder, value);
                else
                    Append(builder, value, 1);
                break;
            case NumberMode.XP_Abbreviation:
                AppendXPAbbreviation(builder, value);
                break;
            default:
                // CurrencyMillions is written in full here; only the single-field setter writes the millions form.
                Append(builder, value, 1);
                break;
        }
    }

    public static void GetCurrencyString(ref StringBuilder builder, int value) => GetCurrencyString(ref builder, (long)value);

    /// <summary>The money sprite tag, then the money text.</summary>
    public static void GetCurrencyString(ref StringBuilder builder, long value)
    {
        builder.Append(UIConstants.CASH_ICON);
        AppendMoney(builder, value);
    }

    /// <summary>The money sprite tag, "+" for 0 or more, then the money text.</summary>
    public static void GetCurrencyStringWithSign(ref StringBuilder builder, long value)
    {
        builder.Append(UIConstants.CASH_ICON);
        if (value >= 0)
            builder.Append('+');
        AppendMoney(builder, value);
    }

    /// <summary>Below 100: two decimals with grouping; from 100: whole units, plain digits.</summary>
    public static string GetMoneyString(float amount)
    {
        if (amount < 100f)
            return amount.ToString("N2", s_NumberCulture);
        return Math.Floor((double)amount).ToString("0", s_NumberCulture);
    }

    /// <summary>A fraction (0.5) as a percentage text ("50%"), optionally signed and with decimals.</summary>
    public static string FormatForPercentage(float normValue, float decimalPlaces = 0, bool sign = false, bool forceDecimalPlaces = false)
    {
        float percentage = MathsUtility.RoundToDecimal(normValue * 100f);
        string format = "0";
        if (decimalPlaces > 0)
        {
            int count = (int)MathF.Ceiling(decimalPlaces);
            format = "0." + new string(forceDecimalPlaces ? '0' : '#', count);
        }
        string number = percentage.ToString(format, s_NumberCulture);
        return (sign && normValue >= 0f ? "+" : "") + number + "%";
    }

    /// <summary>Nearest thousand, halves away from zero; negative values mirror positive ones.</summary>
    public static int RoundToNearestThousand(int value) => RoundToNearestStep(value, 1_000);

    /// <summary>Nearest hundred thousand, halves away from zero; negative values mirror positive ones.</summary>
    public static int RoundToNearestHundredThousand(int value) => RoundToNearestStep(value, 100_000);

    public static Color GetCurrencyColor(int value) => GetCurrencyColor((long)value);

    public static Color GetCurrencyColor(long value) =>
        value > 0 ? UIConstants.positiveColor : value == 0 ? UIConstants.whiteColor : UIConstants.negativeColor;

    /// <summary>The value is cut toward zero first, so anything strictly between -1 and 1 is neutral.</summary>
    public static Color GetCurrencyColor(float value) => GetCurrencyColor(float.IsNaN(value) ? 0L : (long)MathF.Truncate(value));

    public static Color GetCurrencyColorOnWhite(long value) =>
        value > 0 ? UIConstants.positiveColorOnWhite : value == 0 ? UIConstants.neutralColorOnWhite : UIConstants.negativeColorOnWhite;

    public static Color GetCurrencyBackingColor(long value) =>
        value > 0 ? UIConstants.financeBackingPositiveColor : UIConstants.financeBackingNegativeColor;

    // The rounding is mirrored for negative values (-1,600 goes to -2,000, not -1,000) and saturates
    // at the largest multiple that fits rather than overflowing.
    internal static int RoundToNearestStep(int value, int step)
    {
        long magnitude = Math.Abs((long)value);
        long rounded = (magnitude + step / 2) / step * step;
        long limit = value < 0 ? -(long)int.MinValue : int.MaxValue;
        if (rounded > limit)
            rounded = limit / step * step;
        return (int)(value < 0 ? -rounded : rounded);
    }

    private static ulong Magnitude(long value, out bool negative)
    {
        negative = value < 0;
        // unchecked negation of long.MinValue gives its true magnitude as an unsigned number.
        return negative ? unchecked((ulong)-value) : (ulong)value;
    }

    private static int CountDigits(ulong magnitude)
    {
        int digits = 1;
        while (digits < 20 && magnitude >= s_PowersOfTen[digits])
            digits++;
        return digits;
    }

    private static void AppendDigits(StringBuilder builder, ulong magnitude, int minDigits, char? separator)
    {
        if (minDigits <= 0 && magnitude == 0)
            return;
        int count = Math.Max(minDigits, CountDigits(magnitude));
        for (int position = count - 1; position >= 0; position--)
        {
            int digit = position < 20 ? (int)(magnitude / s_PowersOfTen[position] % 10) : 0;
            builder.Append((char)('0' + digit));
            if (separator.HasValue && position > 0 && position % 3 == 0)
                builder.Append(separator.Value);
        }
    }

    private static void AppendScaled(StringBuilder builder, long value, long plainBelow, int kDecimals, int mDecimals, int bDecimals, int tDecimals)
    {
        ulong magnitude = Magnitude(value, out bool negative);
        if (magnitude < (ulong)plainBelow)
        {
            Append(builder, value, 1);
            return;
        }

        int step = magnitude < 1_000_000UL ? 0 : magnitude < 1_000_000_000UL ? 1 : magnitude < 1_000_000_000_000UL ? 2 : 3;
        int decimals = step switch { 0 => kDecimals, 1 => mDecimals, 2 => bDecimals, _ => tDecimals };
        ulong divisor = s_PowersOfTen[3 * (step + 1)];
        ulong unit = s_PowersOfTen[decimals];

        // Exact decimal arithmetic, rounded half away from zero on the shown digits.
        UInt128 scaled = ((UInt128)magnitude * unit + divisor / 2) / divisor;
        ulong whole = (ulong)(scaled / unit);
        ulong fraction = (ulong)(scaled % unit);

        if (negative)
            builder.Append(s_NumberCulture.NumberFormat.NegativeSign);
        AppendDigits(builder, whole, 1, null);
        if (fraction != 0)
        {
            int shown = decimals;
            while (fraction % 10 == 0)
            {
                fraction /= 10;
                shown--;
            }
            builder.Append(s_NumberCulture.NumberFormat.NumberDecimalSeparator);
            AppendDigits(builder, fraction, shown, null);
        }
        builder.Append(s_AbbreviationLetters[step]);
    }

    private static ulong[] BuildPowersOfTen()
    {
        var powers = new ulong[20];
        powers[0] = 1;
        for (int i = 1; i < powers.Length; i++)
            powers[i] = powers[i - 1] * 10;
        return powers;
    }
}
