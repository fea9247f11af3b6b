namespace Pitwall.Engine.Text;

/// <summary>
/// Where a line may break in text written without spaces: between two ideographs or kana, except before a character
/// that may not begin a line (closing brackets and punctuation, small kana, the long-vowel mark) and after one that
/// may not end it (opening brackets). Korean is written with spaces and breaks at them, as other scripts do.
/// </summary>
public static class LineBreaks
{
    // Japanese line-start rules: these never begin a line.
    private const string NO_START = "、。，．・：；？！゛゜ヽヾゝゞ々〻ー－‐゠–〜～…‥" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        ")]}）］｝〕〉》」』】〙〗〟’”｠»,.!?:;%％";

    // ... and these never end one.
    private const string NO_END = "([{（［｛〔〈《「『【〘〖〝‘“｟«";

    /// <summary>True when the text may break between two characters with no space between them.</summary>
    public static bool AllowsBreakBetween(int previous, int next)
    {
        // Below the radicals nothing is set close: most text leaves here.
        if (previous < 0x2E80 && next < 0x2E80)
            return false;
        if (!IsCloseSet(previous) && !IsCloseSet(next))
            return false;
        if (NO_START.Contains((char)Math.Min(next, 0xFFFF)) && next <= 0xFFFF)
            return false;
        if (NO_END.Contains((char)Math.Min(previous, 0xFFFF)) && previous <= 0xFFFF)
            return false;
        return true;
    }

    /// <summary>Scripts set without spaces between words: ideographs, kana, and the CJK symbols and full-width forms.</summary>
    public static bool IsCloseSet(int c) =>
        c is >= 0x2E80 and <= 0x2FDF      // radicals
            or >= 0x3000 and <= 0x303F    // CJK symbols and punctuation
            or >= 0x3040 and <= 0x30FF    // hiragana, katakana
            or >= 0x31F0 and <= 0x31FF    // katakana extensions
            or >= 0x3400 and <= 0x4DBF    // ideographs, extension A
            or >= 0x4E00 and <= 0x9FFF    // ideographs
            or >= 0xF900 and <= 0xFAFF    // compatibility ideographs
            or >= 0xFF00 and <= 0xFF60    // full-width forms
            or >= 0x20000 and <= 0x3FFFF; // ideographs, later extensions
}
