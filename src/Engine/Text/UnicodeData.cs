namespace Pitwall.Engine.Text;

/// <summary>Bidirectional character class, as the Unicode Character Database names them.</summary>
public enum BidiType : byte
{
    L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON, LRE, LRO, RLE, RLO, PDF, LRI, RLI, FSI, PDI,
}

/// <summary>Look-ups in the generated Unicode tables.</summary>
internal static partial class UnicodeData
{
    // Built on first use: the generated arrays live in another part of this class, whose initialisers may run later.
    private static Dictionary<int, (int Pair, bool Opening)>? s_BracketMap;
    private static Dictionary<int, int>? s_MirrorMap;

    // The basic plane's classes one byte a character, high bit set where the character mirrors: laying out text asks
    // for nearly every character, and a table look-up is far cheaper than searching the ranges.
    private const byte MIRRORS_BIT = 0x80;
    private static byte[]? s_Bmp;

    public static BidiType BidiTypeOf(int codepoint)
    {
        if ((uint)codepoint <= 0xFFFF)
            return (BidiType)((s_Bmp ?? BuildBmp())[codepoint] & ~MIRRORS_BIT);
        return SearchBidiType(codepoint);
    }

    /// <summary>True when the character has a mirrored glyph in right-to-left text.</summary>
    public static bool HasMirror(int codepoint) =>
        (uint)codepoint <= 0xFFFF ? ((s_Bmp ?? BuildBmp())[codepoint] & MIRRORS_BIT) != 0 : Mirror(codepoint) != codepoint;

    internal static BidiType SearchBidiType(int codepoint)
    {
        if ((uint)codepoint > 0x10FFFF)
            return BidiType.L;
        int i = Array.BinarySearch(s_BidiStarts, codepoint);
        if (i < 0)
            i = ~i - 1;
        return (BidiType)s_BidiClasses[i];
    }

    private static byte[] BuildBmp()
    {
        var table = new byte[0x10000];
        for (int cp = 0; cp < table.Length; cp++)
            table[cp] = (byte)SearchBidiType(cp);
        for (int i = 0; i < s_Mirrors.Length; i += 2)
            if (s_Mirrors[i] <= 0xFFFF)
                table[s_Mirrors[i]] |= MIRRORS_BIT;
        // Another thread building it at the same time builds the same table.
        return s_Bmp = table;
    }

    /// <summary>The bracket a paired bracket pairs with; false for a character that is none.</summary>
    public static bool TryGetBracket(int codepoint, out int pair, out bool opening)
    {
        if ((s_BracketMap ??= BuildBrackets()).TryGetValue(codepoint, out var b))
        {
            pair = b.Pair;
            opening = b.Opening;
            return true;
        }
        pair = 0;
        opening = false;
        return false;
    }

    /// <summary>The mirrored glyph shown for a character inside right-to-left text (itself where it has none).</summary>
    public static int Mirror(int codepoint) => (s_MirrorMap ??= BuildMirrors()).TryGetValue(codepoint, out int m) ? m : codepoint;

    private static Dictionary<int, (int, bool)> BuildBrackets()
    {
        var map = new Dictionary<int, (int, bool)>(s_Brackets.Length / 3);
        for (int i = 0; i < s_Brackets.Length; i += 3)
            map[s_Brackets[i]] = (s_Brackets[i + 1], s_Brackets[i + 2] != 0);
        return map;
    }

    private static Dictionary<int, int> BuildMirrors()
    {
        var map = new Dictionary<int, int>(s_Mirrors.Length / 2);
        for (int i = 0; i < s_Mirrors.Length; i += 2)
            map[s_Mirrors[i]] = s_Mirrors[i + 1];
        return map;
    }
}
