/*
 * Writes numbers into UI labels, or returns them as strings, with the icons, signs, percent marks,
 * slashes and multipliers that go around them. Most setters pack their arguments into a tuple and
 * hand it to SetComposed with a static lambda, which captures nothing and calls the Append helpers
 * at the bottom in reading order. Those helpers put run markers between the pieces, and only when
 * the current language runs right to left. A few setters build the text themselves and pass it to
 * SetDirect without markers, so any right-to-left ordering has to be settled before that call.
 */
using System.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Common;

public static partial class GameUtility
{
    private const char PLUS = '+';
    private const char TIMES = 'x';
    private const char PERCENT = '%';
    private const char SLASH = '/';
    private const string SPACED_SLASH = " / ";

    /// <summary>A number as it stands, through the number mode, set as it is (not shaped).</summary>
    public static void SetOptionalTextIntValue(Label? field, long value, NumberMode mode = NumberMode.None, int minDigits = 1)
    {
        // Leaves before a pooled builder is taken, and makes the null-forgiving field in the
        // SetDirect call below valid.
        if (IsMissing(field))
            return;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        StringBuilder sb = wrapper.stringBuilder;
        // minDigits reaches only the default branch; the other branches ignore it.
        switch (mode)
        {
            case NumberMode.CurrencyMillions:
                AppendCurrencyMillions(sb, value);
                break;
            case NumberMode.Money or NumberMode.Abbreviation or NumberMode.XP_Abbreviation:
                AppendNumberMode(sb, value, mode);
                break;
            // The guard splits PlayerStat in two: 999,999 falls through to the default branch and
            // is written as a plain number, while 1,000,000 is abbreviated. Negative stats never
            // pass the guard, so they stay plain whatever their size.
            case NumberMode.PlayerStat when value > 999_999:
                AppendAbbreviation(sb, value);
                break;
            default:
                Append(sb, value, minDigits);
                break;
        }
        SetDirect(field!, sb);
    }

    /// <summary>
    /// Differs from the single-label overload: every mode goes straight to AppendNumberMode, with
    /// no branch chosen here and no minDigits. A null array is ignored, and missing entries are
    /// skipped one by one.
    /// </summary>
    public static void SetOptionalTextIntValue(Label?[]? fields, long value, NumberMode mode = NumberMode.None)
    {
        if (fields == null)
            return;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        // The text is built once and the same builder is given to each label in turn, so SetDirect
        // must leave its content unchanged.
        AppendNumberMode(wrapper.stringBuilder, value, mode);
        foreach (Label? field in fields)
        {
            if (!IsMissing(field))
                SetDirect(field!, wrapper.stringBuilder);
        }
    }

    /// <summary>The icon, then the number.</summary>
    public static void SetOptionalTextIntValue(Label? field, long value, string? icon, NumberMode mode = NumberMode.None) =>
        SetComposed(field, (value, icon, mode), static (sb, s) => AppendIconNumber(sb, s.value, s.icon, s.mode));

    public static void SetOptionalTextIntValue(Label?[]? fields, long value, string? icon, NumberMode mode = NumberMode.None) =>
        SetComposed(fields, (value, icon, mode), static (sb, s) => AppendIconNumber(sb, s.value, s.icon, s.mode));

    /// <summary>The number, then the icon.</summary>
    public static void SetOptionalTextIntValueIconAtTheEnd(Label? field, long value, string? icon, NumberMode mode = NumberMode.None) =>
        SetComposed(field, (value, icon, mode), static (sb, s) => AppendNumberIcon(sb, s.value, s.icon, s.mode));

    public static void SetOptionalTextIntValueIconAtTheEnd(Label?[]? fields, long value, string? icon, NumberMode mode = NumberMode.None) =>
        SetComposed(fields, (value, icon, mode), static (sb, s) => AppendNumberIcon(sb, s.value, s.icon, s.mode));

    /// <summary>The icon on one line, the number on the next.</summary>
    public static void SetOptionalTextIntValueWithLineBreak(Label? field, long value, string? icon, NumberMode mode = NumberMode.None) =>
        SetComposed(field, (value, icon, mode), static (sb, s) =>
        {
            sb.Append(s.icon);
            // A marker on each side of the line break keeps the icon and the number in separate
            // runs; without them the break would sit inside one run in right-to-left languages.
            AppendRunMarker(sb);
            sb.Append('\n');
            AppendRunMarker(sb);
            AppendNumberMode(sb, s.value, s.mode);
        });

    /// <summary>"+5", "+0" (unless zero is left unsigned), "-5".</summary>
    public static void SetOptionalTextIntValueWithSign(Label? field, long value, bool appendToZero = true, NumberMode mode = NumberMode.None) =>
        SetComposed(field, (value, appendToZero, mode), static (sb, s) => AppendSignedNumber(sb, s.value, s.appendToZero, s.mode));

    public static void SetOptionalTextIntValueWithSign(Label?[]? fields, long value, bool appendToZero = true, NumberMode mode = NumberMode.None) =>
        SetComposed(fields, (value, appendToZero, mode), static (sb, s) => AppendSignedNumber(sb, s.value, s.appendToZero, s.mode));

    public static void SetOptionalTextIntValueWithSign(Label? field, long value, string? icon, bool appendToZero = true, NumberMode mode = NumberMode.None) =>
        SetComposed(field, (value, icon, appendToZero, mode), static (sb, s) => AppendIconSignedNumber(sb, s.value, s.icon, s.appendToZero, s.mode));

    public static void SetOptionalTextIntValueWithSign(Label?[]? fields, long value, string? icon, bool appendToZero = true, NumberMode mode = NumberMode.None) =>
        SetComposed(fields, (value, icon, appendToZero, mode), static (sb, s) => AppendIconSignedNumber(sb, s.value, s.icon, s.appendToZero, s.mode));

    /// <summary>
    /// Takes no number mode, so the digits are always written in full. In right-to-left languages
    /// the returned string contains run markers, one of them at the very end, so it is not plain
    /// display text there and its length exceeds the visible characters.
    /// </summary>
    public static string GetOptionalTextIntValueWithSign(long value, bool appendToZero = true)
    {
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        StringBuilder sb = wrapper.stringBuilder;
        AppendSign(sb, value, appendToZero);
        AppendRunMarker(sb);
        Append(sb, value, 1);
        AppendRunMarker(sb);
        // The string is taken before the using declaration disposes the wrapper at the end of the
        // method; the builder itself must not be handed out.
        return sb.ToString();
    }

    public static string GetOptionalTextIntValueWithSign(long value, string? icon, bool appendToZero = true, NumberMode mode = NumberMode.None)
    {
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        // A null icon adds no characters, but the marker after it is still written in
        // right-to-left languages.
        AppendIconSignedNumber(wrapper.stringBuilder, value, icon, appendToZero, mode);
        return wrapper.stringBuilder.ToString();
    }

    /// <summary>"12%".</summary>
    public static void SetOptionalTextIntValuePercentage(Label? field, long value, int minDigits = 1) =>
        SetComposed(field, (value, minDigits), static (sb, s) => AppendPercentage(sb, s.value, s.minDigits, false));

    /// <summary>
    /// Fixes the minimum at one digit; only the single-label overload lets the caller choose it.
    /// </summary>
    public static void SetOptionalTextIntValuePercentage(Label?[]? fields, long value) =>
        SetComposed(fields, value, static (sb, s) => AppendPercentage(sb, s, 1, false));

    /// <summary>"+12%", "+0%", "-3%".</summary>
    public static void SetOptionalTextIntValueWithSignPercentage(Label? field, long value) =>
        SetComposed(field, value, static (sb, s) => AppendPercentage(sb, s, 1, true));

    public static void SetOptionalTextIntValueWithSignPercentage(Label?[]? fields, long value) =>
        SetComposed(fields, value, static (sb, s) => AppendPercentage(sb, s, 1, true));

    /// <summary>A multiplier: "x5", or "5x" when the x goes last.</summary>
    public static void SetOptionalTextIntValueTimes(Label? field, long value, bool xFirst = true) =>
        SetComposed(field, (value, xFirst), static (sb, s) =>
        {
            // The x is written on exactly one side of the number. For 5 with xFirst the pieces are
            // x, marker, 5, marker, marker; without it they are marker, 5, marker, x, marker. The
            // markers appear only in right-to-left languages, so elsewhere the result is just "x5"
            // or "5x".
            if (s.xFirst)
                sb.Append(TIMES);
            AppendRunMarker(sb);
            Append(sb, s.value, 1);
            AppendRunMarker(sb);
            if (!s.xFirst)
                sb.Append(TIMES);
            AppendRunMarker(sb);
        });

    public static void SetOptionalTextIntValueTimes(Label? field, long value, string? icon, bool xFirst = true, NumberMode mode = NumberMode.None) =>
        SetComposed(field, (value, icon, xFirst, mode), static (sb, s) =>
        {
            // Same order as the overload without an icon, but the icon leads, the number follows
            // the mode, and no marker closes the text after the last x.
            sb.Append(s.icon);
            AppendRunMarker(sb);
            if (s.xFirst)
                sb.Append(TIMES);
            AppendRunMarker(sb);
            AppendNumberMode(sb, s.value, s.mode);
            AppendRunMarker(sb);
            if (!s.xFirst)
                sb.Append(TIMES);
        });

    /// <summary>"3/10".</summary>
    public static void SetOptionalTextFraction(Label? field, long value, long max) =>
        SetComposed(field, (value, max), static (sb, s) => AppendFraction(sb, s.value, s.max));

    public static void SetOptionalTextFraction(Label?[]? fields, long value, long max) =>
        SetComposed(fields, (value, max), static (sb, s) => AppendFraction(sb, s.value, s.max));

    /// <summary>A caller's text, then "3/10".</summary>
    public static void SetOptionalTextFraction(Label? field, string? text, long value, long max) =>
        SetComposed(field, (text, value, max), static (sb, s) =>
        {
            // A null text adds nothing, and no space is put between the text and the fraction, so
            // the caller's text must bring its own separator.
            sb.Append(s.text);
            AppendRunMarker(sb);
            AppendFraction(sb, s.value, s.max);
        });

    /// <summary>A caller's text, then "3 / 10".</summary>
    public static void SetOptionalTextFractionSpaced(Label? field, string? text, long value, long max) =>
        SetComposed(field, (text, value, max), static (sb, s) =>
        {
            sb.Append(s.text);
            AppendRunMarker(sb);
            Append(sb, s.value, 1);
            // Unlike AppendFraction, no markers surround this slash, so the two numbers and the
            // slash stay in one run behind the caller's text.
            sb.Append(SPACED_SLASH);
            Append(sb, s.max, 1);
        });

    /// <summary>"1.5K/20K"; right-to-left layouts get the two numbers the other way round, set as they are.</summary>
    public static void SetOptionalTextFractionNumberMode(Label? field, long value, long max, NumberMode mode = NumberMode.Money)
    {
        if (IsMissing(field))
            return;
        // TextDirection.Left names the side the text runs towards, so it is the right-to-left
        // case; AppendRunMarker makes the same test.
        bool rightToLeft = Localisation.currentLanguageDirection == Localisation.TextDirection.Left;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        StringBuilder sb = wrapper.stringBuilder;
        // The swap is done here because SetDirect sets the text as it stands. With 1500 of 20000 a
        // left-to-right layout gets "1.5K/20K" and a right-to-left one "20K/1.5K". Adding run
        // markers or switching to SetComposed would mean revisiting this order.
        AppendNumberMode(sb, rightToLeft ? max : value, mode);
        sb.Append(SLASH);
        AppendNumberMode(sb, rightToLeft ? value : max, mode);
        SetDirect(field!, sb);
    }

    /// <summary>A localised text, a space, then the number.</summary>
    public static void SetOptionalTextLocalizedIntValue(Label? field, LocId id, long value) =>
        SetComposed(field, (id, value), static (sb, s) =>
        {
            // Localise writes straight into the builder, and an ordinary space rather than a run
            // marker separates its text from the number.
            Localisation.Localise(sb, s.id);
            sb.Append(' ');
            Append(sb, s.value, 1);
        });

    /// <summary>The money icon, then the money text.</summary>
    public static void SetOptionalTextCurrency(Label? field, long value) =>
        SetOptionalTextIntValue(field, value, UIConstants.CASH_ICON, NumberMode.Money);

    /// <summary>An amount of real money: two decimals below 100, whole units from 100.</summary>
    public static void SetOptionalTextMoneyValue(Label? field, float amount, bool addSign = false)
    {
        if (IsMissing(field))
            return;
        // NaN is shown as zero. This has to come before the comparisons below, since NaN fails
        // both of them and would end up in the whole-number branch.
        if (float.IsNaN(amount))
            amount = 0f;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        StringBuilder sb = wrapper.stringBuilder;
        // Zero gets no plus here, unlike the integer setters, whose appendToZero defaults to true.
        if (addSign && amount > 0f)
            sb.Append(PLUS);
        // The test is on the unrounded amount: 99.5 gives two decimals, 149.99 is floored to 149.
        // Every negative amount is below 100, so -250.5 keeps its two decimals. The separators
        // come from the current language's formatter.
        if (amount < 100f)
            sb.Append(amount.ToString("N2", Localisation.numberFormatter));
        else
            Append(sb, (long)Math.Min(Math.Floor((double)amount), long.MaxValue), 1);
        SetDirect(field!, sb);
    }

    /// <summary>
    /// Adds nothing in left-to-right languages, so callers can place markers freely without
    /// changing the text there.
    /// </summary>
    private static void AppendRunMarker(StringBuilder sb)
    {
        if (Localisation.currentLanguageDirection == Localisation.TextDirection.Left)
            sb.Append(RightToLeftText.RUN_MARKER);
    }

    private static void AppendSign(StringBuilder sb, long value, bool appendToZero)
    {
        // Writes only the plus; a minus comes with the digits of the number itself. So 5 gives
        // "+", -5 gives nothing, and 0 depends on appendToZero.
        if (value > 0 || (value == 0 && appendToZero))
            sb.Append(PLUS);
    }

    private static void AppendIconNumber(StringBuilder sb, long value, string? icon, NumberMode mode)
    {
        sb.Append(icon);
        AppendRunMarker(sb);
        AppendNumberMode(sb, value, mode);
    }

    private static void AppendNumberIcon(StringBuilder sb, long value, string? icon, NumberMode mode)
    {
        AppendNumberMode(sb, value, mode);
        AppendRunMarker(sb);
        sb.Append(icon);
    }

    private static void AppendSignedNumber(StringBuilder sb, long value, bool appendToZero, NumberMode mode)
    {
        // The sign is decided from the raw value, not from the text the mode produces, and sits in
        // its own run before the number.
        AppendSign(sb, value, appendToZero);
        AppendRunMarker(sb);
        AppendNumberMode(sb, value, mode);
    }

    private static void AppendIconSignedNumber(StringBuilder sb, long value, string? icon, bool appendToZero, NumberMode mode)
    {
        sb.Append(icon);
        AppendRunMarker(sb);
        AppendSignedNumber(sb, value, appendToZero, mode);
    }

    private static void AppendPercentage(StringBuilder sb, long value, int minDigits, bool withSign)
    {
        // Zero always takes the plus here, as there is no appendToZero choice.
        if (withSign && value >= 0)
            sb.Append(PLUS);
        // The marker separates the sign from the digits, so the unsigned form leaves it out and
        // starts directly with the number.
        if (withSign)
            AppendRunMarker(sb);
        Append(sb, value, minDigits);
        AppendRunMarker(sb);
        sb.Append(PERCENT);
    }

    private static void AppendFraction(StringBuilder sb, long value, long max)
    {
        Append(sb, value, 1);
        // Markers on both sides make the value, the slash and the maximum three separate runs,
        // written in the same order for every language; contrast
        // SetOptionalTextFractionNumberMode, which swaps the numbers itself.
        AppendRunMarker(sb);
        sb.Append(SLASH);
        AppendRunMarker(sb);
        Append(sb, max, 1);
    }
}
