namespace Pitwall.Engine.Text;

/// <summary>Direction class of a character for our small bidirectional reordering.</summary>
public enum BidiClass : byte
{
    /// <summary>Spaces and punctuation: takes the direction around it.</summary>
    Neutral,
    LeftToRight,
    RightToLeft,
    /// <summary>Digits: always read left to right, even inside Arabic.</summary>
    Number,
    /// <summary>Separators between digits (1,000 or 12:30): part of the number when digits surround them.</summary>
    NumberSeparator,
}

/// <summary>
/// A small subset of the bidirectional algorithm, enough for game texts: a base direction from the first strong character,
/// neutrals resolved from their neighbours, digit runs kept left to right, and runs reversed for display by level.
/// Presentation-form characters passed in already shaped are taken as visual order (left to right).
/// </summary>
public static class Bidi
{
    public const int LEFT_TO_RIGHT_MARK = 0x200E;
    public const int RIGHT_TO_LEFT_MARK = 0x200F;

    /// <summary>Characters that take no room and are never drawn (joiners, direction marks).</summary>
    public static bool IsInvisible(int c) => c is 0x200B or 0x200C or 0x200D or 0x200E or 0x200F or 0x2060 or 0xFEFF or 0x061C;

    public static BidiClass Classify(int c)
    {
        // The invisible direction marks: they end a run and set the direction of what follows them.
        if (c == RIGHT_TO_LEFT_MARK)
            return BidiClass.RightToLeft;
        if (c == LEFT_TO_RIGHT_MARK)
            return BidiClass.LeftToRight;
        if (c is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9)
            return BidiClass.Number;
        if (c is '.' or ',' or ':' or '/' or 0x066B or 0x066C)
            return BidiClass.NumberSeparator;
        if (ArabicShaper.IsArabicLetter(c) || c is >= 0x0590 and <= 0x05FF)
            return BidiClass.RightToLeft;
        if (c < 0x41 || c is >= 0x5B and <= 0x60 or >= 0x7B and <= 0xBF or 0xD7 or 0xF7 or >= 0x2000 and <= 0x2BFF or 0x3000)
            return BidiClass.Neutral;
        return BidiClass.LeftToRight;
    }

    /// <summary>True when the first strong character of the range reads right to left.</summary>
    internal static bool BaseIsRtl(List<TextChar> chars, int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            BidiClass k = chars[i].Class;
            if (k == BidiClass.RightToLeft) return true;
            if (k == BidiClass.LeftToRight) return false;
        }
        return false;
    }

    /// <summary>True when any character of the range needs reordering.</summary>
    internal static bool HasRtl(List<TextChar> chars, int start, int end)
    {
        for (int i = start; i < end; i++)
            if (chars[i].Class == BidiClass.RightToLeft)
                return true;
        return false;
    }

    /// <summary>Writes the visual order (indices into chars) of a logical range into <paramref name="order"/>; <paramref name="rtl"/>
    /// receives, per logical position, whether it ended in a right-to-left run (brackets there are mirrored).</summary>
    internal static void VisualOrder(List<TextChar> chars, int start, int end, bool baseRtl, Span<int> order, Span<bool> rtl = default)
    {
        int n = end - start;
        Span<byte> levels = n <= 512 ? stackalloc byte[n] : new byte[n];
        Span<BidiClass> cls = n <= 512 ? stackalloc BidiClass[n] : new BidiClass[n];
        for (int i = 0; i < n; i++)
            cls[i] = chars[start + i].Class;
        // Separators between two digits belong to the number.
        for (int i = 0; i < n; i++)
        {
            if (cls[i] != BidiClass.NumberSeparator)
                continue;
            bool num = i > 0 && cls[i - 1] == BidiClass.Number && i + 1 < n && cls[i + 1] == BidiClass.Number;
            cls[i] = num ? BidiClass.Number : BidiClass.Neutral;
        }
        // Digits after Latin text are plain Latin.
        bool lastRtl = baseRtl;
        for (int i = 0; i < n; i++)
        {
            if (cls[i] == BidiClass.RightToLeft) lastRtl = true;
            else if (cls[i] == BidiClass.LeftToRight) lastRtl = false;
            else if (cls[i] == BidiClass.Number && !lastRtl) cls[i] = BidiClass.LeftToRight;
        }
        // Neutrals between two runs of one direction take it; otherwise the base direction. Digits count as right to left here.
        for (int i = 0; i < n; i++)
        {
            if (cls[i] != BidiClass.Neutral && cls[i] != BidiClass.NumberSeparator)
                continue;
            int j = i;
            while (j < n && (cls[j] == BidiClass.Neutral || cls[j] == BidiClass.NumberSeparator))
                j++;
            bool left = i > 0 ? cls[i - 1] != BidiClass.LeftToRight : baseRtl;
            bool right = j < n ? cls[j] != BidiClass.LeftToRight : baseRtl;
            BidiClass resolved = left == right ? (left ? BidiClass.RightToLeft : BidiClass.LeftToRight) : (baseRtl ? BidiClass.RightToLeft : BidiClass.LeftToRight);
            for (int k = i; k < j; k++)
                cls[k] = resolved;
            i = j - 1;
        }
        byte ltrLevel = (byte)(baseRtl ? 2 : 0);
        for (int i = 0; i < n; i++)
            levels[i] = cls[i] switch { BidiClass.RightToLeft => 1, BidiClass.Number => 2, _ => ltrLevel };
        // Trailing spaces of a line sit at the base level.
        for (int i = n - 1; i >= 0 && chars[start + i].Codepoint == ' '; i--)
            levels[i] = (byte)(baseRtl ? 1 : 0);
        if (!rtl.IsEmpty)
            for (int i = 0; i < n; i++)
                rtl[i] = (levels[i] & 1) == 1;
        for (int i = 0; i < n; i++)
            order[i] = start + i;
        int maxLevel = 0;
        for (int i = 0; i < n; i++)
            maxLevel = Math.Max(maxLevel, levels[i]);
        for (int level = maxLevel; level >= 1; level--)
        {
            for (int i = 0; i < n; i++)
            {
                if (levels[i] < level)
                    continue;
                int j = i;
                while (j < n && levels[j] >= level)
                    j++;
                order.Slice(i, j - i).Reverse();
                levels.Slice(i, j - i).Reverse();
                i = j;
            }
        }
    }

    /// <summary>Brackets turn round inside right-to-left text.</summary>
    internal static int Mirror(int c) => c switch
        {
            '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
            0xAB => 0xBB, 0xBB => 0xAB,
            _ => c,
        };
}
