/*
 * Gives each character an advance in layout pixels and the font to draw it with, in arrays indexed
 * like m_Chars. Measure takes plain glyphs straight from the style's face and leaves sprites,
 * special spaces and missing glyphs to AdvanceOf. ShapeRuns then replaces the advances of the
 * characters that go through the shaper, relying on the fonts and directions stored here.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Pitwall.Engine.Text;

// Advances of every character, from the face's metrics or the special spaces' own widths.
public sealed partial class TextLayout
{
    private void Measure()
    {
        int n = m_Chars.Count;
        // The arrays share one capacity and are replaced without copying, since their values are
        // worked out anew for the whole text.
        if (m_Advance.Length < n)
        {
            // The first text gets exactly its size; a text that grows gets room to grow again.
            int cap = m_Advance.Length == 0 ? n : Math.Max(n, m_Advance.Length * 2);
            m_Advance = new float[cap];
            m_Fonts = new Font?[cap];
            m_GlyphFirst = new int[cap];
            m_GlyphCount = new int[cap];
            m_ShapeDirection = new sbyte[cap];
        }
        ReadOnlySpan<TextChar> chars = CollectionsMarshal.AsSpan(m_Chars);
        int styleIndex = -1;
        TextStyle? s = null;
        Font? face = null;
        float scale = 0, boldExtra = 0;
        for (int i = 0; i < n; i++)
        {
            TextChar c = chars[i];
            if (c.Style != styleIndex)
            {
                styleIndex = c.Style;
                s = m_Styles[styleIndex];
                // A sprite style leaves face null, which sends its characters to AdvanceOf.
                face = s.Sprite == null ? FaceFor(s) : null;
                scale = face == null ? 0 : PixelHeight(s, face) / Font.METRICS_SIZE;
                boldExtra = s.Bold && s.Font.Bold == null ? s.Size * 0.04f : 0;
            }
            int cp = c.Codepoint;
            // The common case, a plain glyph of the run's own face, without the special spaces of AdvanceOf.
            if (face != null && cp >= 0x20 && cp < 0x2000 && cp != 0xA0 && !Bidi.IsInvisible(cp) && face.TryGetMetrics(cp, out GlyphMetrics m))
            {
                m_Advance[i] = (m.Advance > 0 ? m.Advance : m.Width) * scale + boldExtra;
                m_Fonts[i] = face;
                // The face has the glyph; below the combining marks nothing reads right to left.
                m_ShapeDirection[i] = cp < 0x0300 ? (sbyte)(Mirrors(cp) ? -1 : 0) : UNDECIDED;
                continue;
            }
            m_Advance[i] = AdvanceOf(cp, s!, out m_Fonts[i]);
            m_ShapeDirection[i] = UNDECIDED;
        }
        ShapeRuns();
    }

    private static Font FaceFor(TextStyle s) => s.Bold && s.Font.Bold != null ? s.Font.Bold : s.Font;

    private static float PixelHeight(TextStyle s, Font f) => s.Size * f.EmToPixelHeight;

    /// <summary>
    /// The font handed back is the one Resolve picks for the character, or the style's own face,
    /// measured with '?', when it finds none. Sprites, special spaces of fixed width and invisible
    /// characters also report the style's face.
    /// </summary>
    private static float AdvanceOf(int cp, TextStyle s, out Font? font)
    {
        Font face = FaceFor(s);
        font = face;
        if (s.Sprite != null)
        {
            Vector2 size = s.Sprite.Size;
            float h = s.Size * 1.0f;
            // Scaled to the text size with its proportions kept, plus a tenth of the size as
            // margin: a 64 by 32 sprite at size 20 takes 40 + 2 = 42.
            return size.Y <= 0 ? h : h * size.X / size.Y + s.Size * 0.1f;
        }
        float em = s.Size;
        if (cp == '\n' || Bidi.IsInvisible(cp))
            return 0;
        switch (cp)
        {
            case 0x00A0: case 0x2007:
                // Only the width is borrowed, from a digit or a plain space; the character in the
                // text stays as it is.
                cp = cp == 0x2007 ? '0' : ' ';
                break;
            case 0x2009: case 0x202F: case 0x200A:
                return em * (cp == 0x200A ? 0.1f : 0.2f);
            case 0x2002: return em * 0.5f;
            case 0x2003: return em;
            case 0x2004: return em / 3;
            case 0x2005: return em / 4;
            case 0x2006: return em / 6;
            case 0x2008: cp = '.'; break;
        }
        Font? resolved = face.Resolve(cp);
        if (resolved == null)
        {
            cp = '?';
            resolved = face;
        }
        font = resolved;
        if (!resolved.TryGetMetrics(cp, out GlyphMetrics m))
            return 0;
        // The scale comes from the resolved font, as a fallback may have another pixel height at
        // the same size.
        float scale = PixelHeight(s, resolved) / Font.METRICS_SIZE;
        float adv = m.Advance > 0 ? m.Advance : m.Width;
        return adv * scale + (s.Bold && s.Font.Bold == null ? s.Size * 0.04f : 0);
    }
}
