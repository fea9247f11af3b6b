using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Common;

public static partial class GameUtility
{
    private const int LOC_PER_RACE_POSITIVE = 2002339;
    private const string TWEET_HANDLE_PREFIX = "@";

    private static readonly Color s_DebugMoneyColour = Color.FromFloats(1f, 0f, 1f, 1f);

    // A quoted or plain local part (no leading, doubled or trailing dot), "@", and a dotted domain.
    private static readonly Regex s_EmailPattern = new(
        "^(?!\\.)(\"([^\"\\r\\\\]|\\\\[\"\\r\\\\])*\"|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\\.)\\.)*)(?<!\\.)@[a-z0-9][\\w\\.-]*[a-z0-9]\\.[a-z][a-z\\.]*[a-z]$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant,
        TimeSpan.FromMilliseconds(100));

    /// <summary>True for a field reference that is missing or whose object is gone.</summary>
    internal static bool IsMissing(Component? component) =>
        component == null || component.IsDestroyed || component.GameObject == null || component.GameObject.IsDestroyed;

    /// <summary>
    /// The one door every label text goes through. Right-to-left layouts (the language's, or forced) lay the label out
    /// right to left and turn the run markers of composed texts into run ends; the text stays in reading order.
    /// </summary>
    public static void ApplyTextToField(Label? field, string? text, bool forceRtl = false)
    {
        if (IsMissing(field))
            return;
        text ??= "";
        bool rightToLeft = IsRightToLeft(forceRtl);
        field!.RightToLeft = rightToLeft;
        if (!rightToLeft || !RightToLeftText.HasRunMarkers(text))
        {
            field.Text = text;
            return;
        }
        using StringBuilderWrapper shaped = GlobalStringBuilderPool.GetBuilderSafe();
        RightToLeftText.Append(shaped.stringBuilder, text.AsSpan());
        SetIfDifferent(field, shaped.stringBuilder);
    }

    /// <summary>As the string form; an unchanged builder costs no string.</summary>
    public static void ApplyTextToField(Label? field, StringBuilder? text, bool forceRtl = false)
    {
        if (IsMissing(field))
            return;
        bool rightToLeft = IsRightToLeft(forceRtl);
        field!.RightToLeft = rightToLeft;
        if (text == null)
        {
            field.Text = "";
            return;
        }
        if (!rightToLeft || !RightToLeftText.HasRunMarkers(text))
        {
            SetIfDifferent(field, text);
            return;
        }
        using StringBuilderWrapper shaped = GlobalStringBuilderPool.GetBuilderSafe();
        RightToLeftText.Append(shaped.stringBuilder, text);
        SetIfDifferent(field, shaped.stringBuilder);
    }

    private static bool IsRightToLeft(bool forceRtl) => forceRtl || Localisation.currentLanguageDirection == Localisation.TextDirection.Left;

    private static void SetIfDifferent(Label field, StringBuilder text)
    {
        if (!text.Equals(field.Text.AsSpan()))
            field.Text = text.ToString();
    }

    /// <summary>Sets a text as it is, left to right: handles and plain numbers that no layout direction may turn.</summary>
    private static void SetDirect(Label field, StringBuilder text)
    {
        field.RightToLeft = false;
        SetIfDifferent(field, text);
    }

    public static void SetOptionalText(Label? field, string? text, bool forceRtl = false)
    {
        if (!IsMissing(field))
            ApplyTextToField(field, text, forceRtl);
    }

    /// <summary>A player's own text (a name, a message): shown as typed, never read as tags.</summary>
    public static void SetOptionalPlayerText(Label? field, string? text) => SetOptionalText(field, Pitwall.Engine.Text.RichText.Escape(text));

    public static void SetOptionalText(Label? field, StringBuilder? text)
    {
        if (!IsMissing(field))
            ApplyTextToField(field, text);
    }

    public static void SetOptionalText(Label?[]? fields, string? text, bool forceRtl = false)
    {
        if (fields == null)
            return;
        foreach (Label? field in fields)
            ApplyTextToField(field, text, forceRtl);
    }

    public static void SetOptionalText(Label?[]? fields, StringBuilder? text)
    {
        if (fields == null)
            return;
        foreach (Label? field in fields)
            ApplyTextToField(field, text);
    }

    // The one shape of the composed setters: a pooled builder is taken only when there is a field to write.
    // Callers pass static lambdas and their arguments as the state, so no call allocates.
    private static void SetComposed<TState>(Label? field, TState state, Action<StringBuilder, TState> compose)
    {
        if (IsMissing(field))
            return;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        compose(wrapper.stringBuilder, state);
        ApplyTextToField(field, wrapper.stringBuilder);
    }

    private static void SetComposed<TState>(Label?[]? fields, TState state, Action<StringBuilder, TState> compose)
    {
        if (fields == null)
            return;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        compose(wrapper.stringBuilder, state);
        SetOptionalText(fields, wrapper.stringBuilder);
    }

    public static void SetAlltext_fields(Label?[] fields, string? text)
    {
        ArgumentNullException.ThrowIfNull(fields);
        foreach (Label? field in fields)
            SetOptionalText(field, text);
    }

    public static void SetAlltext_fields(Label?[] fields, StringBuilder? text)
    {
        ArgumentNullException.ThrowIfNull(fields);
        foreach (Label? field in fields)
            SetOptionalText(field, text);
    }

    /// <summary>"@" and the handle, never shaped: handles read left to right in every language.</summary>
    public static void SetOptionalTweetHandle(Label? field, string? handle)
    {
        if (IsMissing(field))
            return;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        wrapper.stringBuilder.Append(TWEET_HANDLE_PREFIX).Append(handle);
        SetDirect(field!, wrapper.stringBuilder);
    }

    public static void SetTextColour(Label? field, Color colour)
    {
        if (!IsMissing(field) && field!.Color != colour)
            field.Color = colour;
    }

    public static void SetTextColour(Label?[]? fields, Color colour)
    {
        if (fields == null)
            return;
        foreach (Label? field in fields)
            SetTextColour(field, colour);
    }

    /// <summary>Paints money labels magenta while a developer checks which texts show money.</summary>
    public static void DebugColourMoney(Label? field, bool changeColour = false)
    {
        if (changeColour)
            SetTextColour(field, s_DebugMoneyColour);
    }

    public static void DebugColourMoney(Label?[]? fields, bool changeColour = false)
    {
        if (changeColour)
            SetTextColour(fields, s_DebugMoneyColour);
    }

    /// <summary>The localised text of an id; nothing for the id 0; an id the table lacks shows its number.</summary>
    public static void SetOptionalTextLocalise(Label? field, LocId id, object? genderTarget = null) =>
        Localisation.Localise(id, field, genderTarget);

    /// <summary>The text of the value's id, or its name followed by " enum not localised".</summary>
    public static void SetOptionalTextLocalise(Label? field, Enum value, object? genderTarget = null) =>
        Localisation.Localise(value, field, genderTarget);

    /// <summary>One localised text on every present field; an id the table lacks empties them.</summary>
    public static void SetOptionalTextLocalise(Label?[]? fields, LocId id, object? genderTarget = null, bool forceRtl = false)
    {
        if (fields == null)
            return;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        Localisation.Localise(wrapper.stringBuilder, id, genderTarget);
        foreach (Label? field in fields)
            ApplyTextToField(field, wrapper.stringBuilder, forceRtl);
    }

    public static void SetOptionalTextLocalise(Label?[]? fields, Enum value, object? genderTarget = null)
    {
        if (fields == null)
            return;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        Localisation.Localise(wrapper.stringBuilder, value, genderTarget);
        foreach (Label? field in fields)
            ApplyTextToField(field, wrapper.stringBuilder);
    }

    public static void SetAlltext_fieldsLocalise(Label?[] fields, LocId id)
    {
        ArgumentNullException.ThrowIfNull(fields);
        foreach (Label? field in fields)
            SetOptionalTextLocalise(field, id);
    }

    public static void SetAlltext_fieldsLocalise(Label?[] fields, Enum value)
    {
        ArgumentNullException.ThrowIfNull(fields);
        foreach (Label? field in fields)
            SetOptionalTextLocalise(field, value);
    }

    /// <summary>The "per race" wording for a gain or for a loss.</summary>
    public static void SetPerRaceLabel(Label? field, bool isPositive) =>
        SetOptionalTextLocalise(field, isPositive ? LOC_PER_RACE_POSITIVE : LOC_PER_RACE_POSITIVE + 1);

    /// <summary>
    /// The words of a text dealt into <paramref name="divisions"/> parts of nearly equal word counts, the earlier
    /// parts taking one more when they do not come out even. Every word keeps the space after it except the last one.
    /// </summary>
    public static string[] EvenlySplitString(string? text, int divisions)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(divisions, 1);
        var parts = new string[divisions];
        Array.Fill(parts, "");
        if (string.IsNullOrEmpty(text))
            return parts;
        // Every word is placed: a part count that does not divide the words must not drop the rest of the text.
        string[] words = text.Split(' ');
        int perPart = words.Length / divisions;
        int longer = words.Length % divisions;
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        StringBuilder part = wrapper.stringBuilder;
        int next = 0;
        for (int i = 0; i < divisions && next < words.Length; i++)
        {
            int count = perPart + (i < longer ? 1 : 0);
            part.Clear();
            for (int w = 0; w < count; w++, next++)
            {
                part.Append(words[next]);
                if (next < words.Length - 1)
                    part.Append(' ');
            }
            parts[i] = part.ToString();
        }
        return parts;
    }

    /// <summary>A text spread over several fields, part i into field i.</summary>
    public static void SplitLocalistionString(string? text, Label?[] fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        if (fields.Length == 0)
            return;
        string[] parts = EvenlySplitString(text, fields.Length);
        for (int i = 0; i < fields.Length; i++)
            SetOptionalText(fields[i], parts[i]);
    }

    /// <summary>A text spread over groups of fields, part i into every field of group i.</summary>
    public static void SplitLocalistionString(string? text, Label?[]?[] fieldGroups)
    {
        ArgumentNullException.ThrowIfNull(fieldGroups);
        if (fieldGroups.Length == 0)
            return;
        string[] parts = EvenlySplitString(text, fieldGroups.Length);
        for (int i = 0; i < fieldGroups.Length; i++)
            SetOptionalText(fieldGroups[i], parts[i]);
    }

    /// <summary>The text without its rich-text tags; an unmatched "&lt;" or "&gt;" stays.</summary>
    public static string StripLinksFromString(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        using StringBuilderWrapper wrapper = GlobalStringBuilderPool.GetBuilderSafe();
        StringBuilder result = wrapper.stringBuilder;
        int at = 0;
        while (at < text.Length)
        {
            int open = text.IndexOf('<', at);
            int close = open < 0 ? -1 : text.IndexOf('>', open + 1);
            if (close < 0)
            {
                result.Append(text, at, text.Length - at);
                break;
            }
            result.Append(text, at, open - at);
            at = close + 1;
        }
        return result.ToString();
    }

    public static string ChangeFirstCharToUpperCase(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        return char.ToUpper(text[0], CultureInfo.CurrentCulture) + text.Substring(1);
    }

    /// <summary>
    /// The 1-based line of a position, and the text from the newline before it up to index + length.
    /// Positions past the end count as the end of the text.
    /// </summary>
    public static int LineFromPos(string? text, int index, int length, out string lineText)
    {
        text ??= "";
        index = Math.Clamp(index, 0, text.Length);
        int line = 1;
        int start = 0;
        for (int i = 0; i < index; i++)
        {
            if (text[i] != '\n')
                continue;
            line++;
            start = i;
        }
        int end = Math.Clamp(index + Math.Max(0, length), start, text.Length);
        lineText = text.Substring(start, end - start);
        return line;
    }

    /// <summary>
    /// Puts text at the end of a 1-based line: just before the line break that ends it, or at the end of the whole
    /// text for the last line. A line number past the last line puts it at the very start.
    /// </summary>
    public static void InsertTextOnLineEnd(int line, ref string text, string? insert)
    {
        text ??= "";
        if (string.IsNullOrEmpty(insert))
            return;
        int newlines = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '\n')
                continue;
            newlines++;
            if (newlines == line)
            {
                // A "\r\n" ending stays together.
                text = text.Insert(i > 0 && text[i - 1] == '\r' ? i - 1 : i, insert);
                return;
            }
        }
        text = line == newlines + 1 ? text + insert : insert + text;
    }

    public static bool IsValidEmail(string? address)
    {
        if (string.IsNullOrEmpty(address))
            return false;
        try
        {
            return s_EmailPattern.IsMatch(address);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }
}
