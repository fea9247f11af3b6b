namespace Pitwall.Engine.Text;

/// <summary>Coarse direction class of a character, kept with each parsed character.</summary>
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

/// <summary>Direction marks, invisible characters and the coarse class of a character; <see cref="UnicodeBidi"/> orders text.</summary>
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
        if (c is >= 0x0590 and <= 0x08FF and not (>= 0x0660 and <= 0x0669) and not (>= 0x06F0 and <= 0x06F9))
            return BidiClass.RightToLeft;
        if (c < 0x41 || c is >= 0x5B and <= 0x60 or >= 0x7B and <= 0xBF or 0xD7 or 0xF7 or >= 0x2000 and <= 0x2BFF or 0x3000)
            return BidiClass.Neutral;
        return BidiClass.LeftToRight;
    }
}
