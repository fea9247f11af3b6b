using System.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Common;

public static partial class GameUtility
{
    public static void FormatTimeSpan(TimeSpan duration, Label? field) =>
        SetComposed(field, duration, static (sb, d) => FormatTimeSpan(d, sb));

    /// <summary>The same text on every present field, set as it is (not shaped).</summary>
    public static void FormatTimeSpan(TimeSpan duration, Label?[]? fields)
    {
        if (fields == null)
            return;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        FormatTimeSpan(duration, wrapper.stringBuilder);
        foreach (Label? field in fields)
        {
            if (!IsMissing(field))
                SetDirect(field!, wrapper.stringBuilder);
        }
    }

    public static void SetOptionalTextTimeSpan(Label? field, TimeSpan duration) => FormatTimeSpan(duration, field);

    public static void SetOptionalTextTimeSpan(Label?[]? fields, TimeSpan duration) =>
        SetComposed(fields, duration, static (sb, d) => FormatTimeSpan(d, sb));

    /// <summary>The prefix, then how long ago ("3 days ago").</summary>
    public static void SetOptionalTextTimeSpanPresence(Label? field, TimeSpan duration, string prefix = "") =>
        SetComposed(field, (duration, prefix), static (sb, s) =>
        {
            sb.Append(s.prefix);
            FormatTimeSpanPresence(s.duration, sb);
        });

    public static void SetGapTimeText(float gap, Label? field, bool trimTo1DecimalPlace = false) =>
        SetComposed(field, (gap, trimTo1DecimalPlace),
            static (sb, s) => AppendGapTime(sb, s.gap, s.trimTo1DecimalPlace, Localisation.GetLapTimeFormatting(true)));

    /// <summary>"05 Mar 2026,  14:30".</summary>
    public static void SetOptionalLocalisedDateTimeText(DateTime date, Label? field) => SetComposed(field, date, AppendLocalisedDateTimeText);

    /// <summary>"Mar 2026".</summary>
    public static void SetOptionalLocalisedShortDateText(DateTime date, Label? field) => SetComposed(field, date, AppendLocalisedShortDateText);

    /// <summary>"Mar 5": the short month and the day of the month.</summary>
    public static void SetOptionalLocalisedShortMonthTextAndDay(DateTime date, Label? field) => SetComposed(field, date, AppendLocalisedShortMonthAndDay);

    /// <summary>"5th Mar 2026".</summary>
    public static void SetOptionalLocalisedLongDateText(DateTime date, Label? field) => SetComposed(field, date, AppendLocalisedLongDateText);

    /// <summary>The ordinal of n on a field: "-" for 0 (an unset place), the number itself above 100.</summary>
    public static void OrdinalStringSetTMProText(int n, Label? field)
    {
        if (IsMissing(field))
            return;
        if (n == 0)
            SetOptionalText(field, "-");
        else if (n >= 1 && n <= 100)
            SetOptionalTextLocalise(field, OrdinalLocalisationID(n));
        else
            SetOptionalTextIntValue(field, n, NumberMode.None, 1);
    }

    public static void OrdinalStringSetTMProText(int n, Label?[]? fields)
    {
        if (fields == null)
            return;
        foreach (Label? field in fields)
            OrdinalStringSetTMProText(n, field);
    }

    /// <summary>The name other screens know the ordinal setter by.</summary>
    public static void OrdinalStringSetText(int n, Label? field) => OrdinalStringSetTMProText(n, field);

    public static void OrdinalStringSetText(int n, Label?[]? fields) => OrdinalStringSetTMProText(n, fields);

    internal static void AppendLocalisedShortMonthAndDay(StringBuilder builder, DateTime date)
    {
        Localisation.Localise(builder, (LocId)GetLocalisedMonthShort(date));
        // Japanese and Korean write the day after the month with its counter ("12月30日", "12월 30일").
        switch (Localisation.currentLanguage)
        {
            case DeviceLanguage.Japanese:
                Append(builder, date.Day, 1);
                builder.Append('日');
                break;
            case DeviceLanguage.Korean:
                builder.Append(' ');
                Append(builder, date.Day, 1);
                builder.Append('일');
                break;
            default:
                builder.Append(' ');
                Append(builder, date.Day, 1);
                break;
        }
    }
}
