/*
 * Splits the measured characters into lines that fit a width, and cuts a line short with an
 * ellipsis. BreakLines reads the advances and fonts that Measure stored for each character, so
 * measuring has to come first; it refills m_Lines with character ranges, widths, tops, heights and
 * baselines. ApplyEllipsis works on one of those lines: it inserts a character into m_Chars and
 * measures again, because the per-character arrays follow the list's indices.
 */
using System.Runtime.InteropServices;

namespace Pitwall.Engine.Text;

// Greedy line breaking and the ellipsis that ends a cut line.
public sealed partial class TextLayout
{
    private const int ELLIPSIS = 0x2026;

    private void BreakLines(float maxWidth, float lineSpacing)
    {
        m_Lines.Clear();
        ReadOnlySpan<TextChar> chars = CollectionsMarshal.AsSpan(m_Chars);
        int n = chars.Length;
        float top = 0;
        int start = 0;
        // Start may equal n: an empty text, or one that ends in a newline, still gets a last,
        // empty line.
        while (start <= n)
        {
            float width = 0;
            int lastBreak = -1;
            float widthAtBreak = 0;
            int end = start;
            bool hardBreak = false;
            while (end < n)
            {
                int cp = chars[end].Codepoint;
                if (cp == '\n')
                {
                    hardBreak = true;
                    break;
                }
                float adv = m_Advance[end];
                // The first character is taken even when too wide, so each pass moves on, and
                // spaces never overflow. With advances of 20 and a width of 100, "aaa bbb"
                // overflows at the second b (120) and goes back to index 4, after the space.
                if (width + adv > maxWidth && end > start && cp != ' ')
                {
                    // Without a break point the line is cut in mid-word, before the character that
                    // did not fit.
                    if (lastBreak > start)
                    {
                        end = lastBreak;
                        width = widthAtBreak;
                    }
                    break;
                }
                width += adv;
                end++;
                if (cp == ' ' || cp == '-' || cp == 0x2014 || cp == 0x2013 || cp == '/'
                    || (end < n && LineBreaks.AllowsBreakBetween(cp, chars[end].Codepoint)))
                {
                    lastBreak = end;
                    widthAtBreak = width;
                }
            }
            // Spaces at a soft break end the line and take no room.
            float lineWidth = 0;
            int visibleEnd = end;
            while (visibleEnd > start && chars[visibleEnd - 1].Codepoint == ' ')
                visibleEnd--;
            for (int i = start; i < visibleEnd; i++)
                lineWidth += m_Advance[i];
            float height = 0, baseline = 0;
            int lastStyle = -1;
            Font? lastFont = null;
            // Runs to end, not visibleEnd: trailing spaces count for the height though not for the
            // width.
            for (int i = start; i < end; i++)
            {
                // Runs of one style and face are as tall as their first character.
                int styleIndex = chars[i].Style;
                TextStyle s = m_Styles[styleIndex];
                Font f = m_Fonts[i] ?? s.Font;
                if (styleIndex == lastStyle && ReferenceEquals(f, lastFont))
                    continue;
                lastStyle = styleIndex;
                lastFont = f;
                float px = PixelHeight(s, f);
                float natural = px * (1 + f.LineGapFraction);
                float h = natural * lineSpacing;
                if (h > height)
                    height = h;
                // Half of the added spacing goes above the text: a natural height of 20 at spacing
                // 1.5 gives 30 and lowers the baseline by 5.
                float b = px * f.AscentFraction + (h - natural) * 0.5f;
                if (b > baseline)
                    baseline = b;
            }
            if (end == start)
            {
                // An empty line still takes the base style's height.
                TextStyle s = m_Styles[start < n ? chars[start].Style : 0];
                height = PixelHeight(s, s.Font) * (1 + s.Font.LineGapFraction) * lineSpacing;
                baseline = PixelHeight(s, s.Font) * s.Font.AscentFraction;
            }
            m_Lines.Add(new TextLine(start, visibleEnd, lineWidth, top, height, baseline));
            top += height;
            if (hardBreak)
            {
                start = end + 1;
                if (start > n)
                    break;
                continue;
            }
            if (end >= n)
                break;
            start = end;
            while (start < n && chars[start].Codepoint == ' ')
                start++;
        }
    }

    private void ApplyEllipsis(int lineIndex, float maxWidth)
    {
        TextLine line = m_Lines[lineIndex];
        int styleIndex = line.End > line.Start ? m_Chars[line.End - 1].Style : 0;
        TextStyle style = m_Styles[styleIndex];
        float dots = AdvanceOf(ELLIPSIS, style, out _);
        float width = 0;
        int end = line.Start;
        // Each character is kept only if the dots still fit after it: width 100, dots 15 and
        // advances of 20 keep four characters, 95 in all. If none fits, the ellipsis stands alone.
        while (end < line.End && width + m_Advance[end] + dots <= maxWidth)
            width += m_Advance[end++];
        while (end > line.Start && m_Chars[end - 1].Codepoint == ' ')
            width -= m_Advance[--end];
        // The ellipsis replaces the rest of the line: put it into the character list right after what is kept.
        m_Chars.Insert(end, new TextChar(ELLIPSIS, styleIndex, BidiClass.Neutral));
        m_EllipsisAt = end;
        Measure();
        // Only this line's range is rewritten; the characters after the ellipsis have moved up by
        // one index.
        m_Lines[lineIndex] = line with { End = end + 1, Width = width + dots };
    }
}
