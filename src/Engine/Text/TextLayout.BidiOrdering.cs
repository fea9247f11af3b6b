namespace Pitwall.Engine.Text;

// Right-to-left resolution for the whole text and the visual order of each line.
public sealed partial class TextLayout
{
    // Visual order of one line while glyphs are placed.
    [ThreadStatic] private static int[]? s_Order;
    [ThreadStatic] private static bool[]? s_Rtl;
    // Bidirectional resolution runs on the layout's thread only; one resolver and its buffers serve every label there.
    [ThreadStatic] private static UnicodeBidi? s_Bidi;
    [ThreadStatic] private static int[]? s_BidiText;
    [ThreadStatic] private static byte[]? s_LineLevels;

    // Levels for the whole text, paragraph by paragraph; null when nothing in it reads right to left.
    private UnicodeBidi? ResolveDirections()
    {
        int n = m_Chars.Count;
        bool needed = RightToLeft;
        for (int i = 0; i < n && !needed; i++)
        {
            // Nothing below Hebrew reads right to left: most text never reaches the table.
            int cp = m_Chars[i].Codepoint;
            needed = m_Chars[i].Class is BidiClass.RightToLeft || (cp >= 0x0590 && UnicodeBidi.TypeOf(cp)
                is BidiType.R or BidiType.AL or BidiType.AN or BidiType.RLE or BidiType.RLO or BidiType.RLI or BidiType.FSI);
        }
        if (!needed)
            return null;
        if (s_BidiText == null || s_BidiText.Length < n)
        {
            s_BidiText = new int[Math.Max(64, n * 2)];
            s_LineLevels = new byte[s_BidiText.Length];
        }
        for (int i = 0; i < n; i++)
            s_BidiText[i] = m_Chars[i].Codepoint;
        UnicodeBidi bidi = s_Bidi ??= new UnicodeBidi();
        bidi.Resolve(s_BidiText.AsSpan(0, n), RightToLeft ? 1 : -1);
        return bidi;
    }

    // The characters of one line in the order they are drawn (indices into the text), and whether each reads right to
    // left; both stay valid until the next line is ordered.
    private static void OrderLine(UnicodeBidi? bidi, TextLine line, out Span<int> order, out Span<bool> rtl)
    {
        int count = line.End - line.Start;
        if (s_Order == null || s_Order.Length < count)
        {
            s_Order = new int[Math.Max(64, count * 2)];
            s_Rtl = new bool[s_Order.Length];
        }
        order = s_Order.AsSpan(0, count);
        rtl = s_Rtl.AsSpan(0, count);
        if (bidi != null)
        {
            Span<byte> levels = s_LineLevels.AsSpan(0, count);
            bidi.LineLevels(line.Start, line.End, count > 0 ? bidi.ParagraphLevelAt(line.Start) : 0, levels);
            UnicodeBidi.Reorder(levels, order);
            for (int k = 0; k < count; k++)
            {
                rtl[k] = (levels[k] & 1) == 1;
                order[k] += line.Start;
            }
        }
        else
        {
            for (int k = 0; k < count; k++) { order[k] = line.Start + k; rtl[k] = false; }
        }
    }
}
