using System.Runtime.InteropServices;

namespace Pitwall.Engine.Text;

// Shaping runs: which characters go through the shaper, and the glyphs and advances it gives back.
public sealed partial class TextLayout
{
    [ThreadStatic] private static HarfBuzzSharp.Buffer? s_ShapeBuffer;
    [ThreadStatic] private static int[]? s_ShapeText;

    // Runs of one font, style and direction go through the shaper: joining, ligatures, kerning and marks. Inline
    // sprites, the special spaces and characters that mirror keep the advances measured above.
    private void ShapeRuns()
    {
        int n = m_Chars.Count;
        int glyphs = 0;
        for (int i = 0; i < n; i++)
        {
            m_GlyphCount[i] = 0;
            if (m_ShapeDirection[i] == UNDECIDED)
                m_ShapeDirection[i] = ShapeDirection(i);
        }
        // The whole text goes to the shaper with each run, so joining sees the letters either side of a run.
        if (s_ShapeText == null || s_ShapeText.Length < n)
            s_ShapeText = new int[Math.Max(64, n * 2)];
        ReadOnlySpan<TextChar> chars = CollectionsMarshal.AsSpan(m_Chars);
        for (int i = 0; i < n; i++)
            s_ShapeText[i] = chars[i].Codepoint;
        int start = 0;
        while (start < n)
        {
            sbyte dir = m_ShapeDirection[start];
            if (dir < 0)
            {
                start++;
                continue;
            }
            int end = start + 1;
            while (end < n && m_ShapeDirection[end] == dir && ReferenceEquals(m_Fonts[end], m_Fonts[start]) && chars[end].Style == chars[start].Style)
                end++;
            glyphs = ShapeRun(start, end, dir == 1, glyphs);
            start = end;
        }
    }

    private const sbyte UNDECIDED = 2;
    // Words in one of the shaper's glyph info or position records.
    internal const int GLYPH_RECORD_WORDS = 5;

    // -1: not shaped; 0: left to right; 1: right to left (marks and joiners go with the letter before them).
    private sbyte ShapeDirection(int i)
    {
        TextChar c = m_Chars[i];
        Font? f = m_Fonts[i];
        int cp = c.Codepoint;
        bool joiner = cp is 0x200C or 0x200D;
        if (f == null || m_Styles[c.Style].Sprite != null || cp < 0x20 || cp == 0xA0 || cp is >= 0x2000 and <= 0x200A || cp == 0x202F)
            return -1;
        if (!joiner && (Bidi.IsInvisible(cp) || !f.HasGlyph(cp) || Mirrors(cp)))
            return -1;
        BidiType t = cp < 0x0300 ? BidiType.L : UnicodeBidi.TypeOf(cp);
        if (t is BidiType.R or BidiType.AL)
            return 1;
        if (joiner || t == BidiType.NSM)
            return (sbyte)(i > 0 && m_ShapeDirection[i - 1] == 1 ? 1 : 0);
        return 0;
    }

    // Brackets and the like mirror by level after ordering, so they are drawn by codepoint; most text has none.
    private static bool Mirrors(int cp) =>
        cp < 0x80 ? cp is '(' or ')' or '<' or '>' or '[' or ']' or '{' or '}' : UnicodeData.HasMirror(cp);

    private int ShapeRun(int start, int end, bool rtl, int glyphs)
    {
        Font f = m_Fonts[start]!;
        TextStyle s = m_Styles[m_Chars[start].Style];
        ReadOnlySpan<int> runText = s_ShapeText.AsSpan(start, end - start);
        ReadOnlySpan<uint> infos;
        ReadOnlySpan<int> positions;
        // Clusters come as positions in the whole text from the shaper, and from the start of the run from the cache.
        int clusterBase;
        int hash = 0;
        if (!rtl && ShapedRunCache.TryGet(f, runText, out hash, out ShapedRunCache.Entry? cached))
        {
            infos = cached.Infos;
            positions = cached.Positions;
            clusterBase = start;
        }
        else
        {
            HarfBuzzSharp.Buffer buffer = s_ShapeBuffer ??= new HarfBuzzSharp.Buffer();
            buffer.ClearContents();
            buffer.ContentType = HarfBuzzSharp.ContentType.Unicode;
            // The whole text goes in, so joining sees the letters either side; clusters are the characters' own indices.
            buffer.AddUtf32(s_ShapeText.AsSpan(0, m_Chars.Count), start, end - start);
            buffer.Direction = rtl ? HarfBuzzSharp.Direction.RightToLeft : HarfBuzzSharp.Direction.LeftToRight;
            buffer.GuessSegmentProperties();
            f.Shaper.Shape(buffer);
            // The shaper's records read as the plain words they are (codepoint, mask, cluster, ...; x advance, y advance,
            // x offset, y offset, ...): the binding's per-field properties cost a hundred times more in this loop.
            infos = MemoryMarshal.Cast<HarfBuzzSharp.GlyphInfo, uint>(buffer.GetGlyphInfoSpan());
            positions = MemoryMarshal.Cast<HarfBuzzSharp.GlyphPosition, int>(buffer.GetGlyphPositionSpan());
            clusterBase = 0;
            // Right-to-left runs depend on the letters around them (joining); left-to-right ones are kept for reuse.
            if (!rtl)
                ShapedRunCache.Add(f, runText, hash, infos, positions, start);
        }
        int count = infos.Length / GLYPH_RECORD_WORDS;
        if (m_Glyphs.Length < glyphs + count)
            Array.Resize(ref m_Glyphs, Math.Max(Math.Max(glyphs + count, m_Chars.Count), m_Glyphs.Length * 2));
        // Each character's glyphs sit together, characters in logical order, glyphs in the order the shaper drew them.
        for (int g = 0; g < count; g++)
            m_GlyphCount[(int)infos[g * GLYPH_RECORD_WORDS + 2] + clusterBase]++;
        for (int i = start; i < end; i++)
        {
            m_GlyphFirst[i] = glyphs;
            glyphs += m_GlyphCount[i];
            m_GlyphCount[i] = 0;
        }
        float unit = s.Size / f.UnitsPerEm;
        float boldExtra = s.Bold && s.Font.Bold == null ? s.Size * 0.04f : 0;
        for (int i = start; i < end; i++)
            m_Advance[i] = 0;
        for (int g = 0; g < count; g++)
        {
            int w = g * GLYPH_RECORD_WORDS;
            int i = (int)infos[w + 2] + clusterBase;
            float advance = positions[w] * unit;
            m_Glyphs[m_GlyphFirst[i] + m_GlyphCount[i]++] = new ShapedGlyph
            {
                Id = infos[w],
                Advance = advance,
                OffsetX = positions[w + 2] * unit,
                OffsetY = positions[w + 3] * unit,
            };
            m_Advance[i] += advance;
        }
        for (int i = start; i < end; i++)
            if (m_GlyphCount[i] > 0 && m_Advance[i] > 0)
                m_Advance[i] += boldExtra;
        return glyphs;
    }
}
