using System.Numerics;
using System.Runtime.InteropServices;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Text;


/// <summary>How text that does not fit is shown.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the rectangle.</summary>
    Overflow,
    /// <summary>The last line that fits ends in "…".</summary>
    Ellipsis,
    /// <summary>Lines that do not fit are not drawn.</summary>
    Truncate,
}

/// <summary>A glyph or inline sprite placed relative to the text box's top left, in layout pixels.</summary>
internal struct GlyphQuad
{
    public Rect Dest;
    public Rect Source;
    public Color Color;
    public AtlasPage? Atlas;
    public Sprite? Sprite;
    public bool Italic;
    public bool FauxBold;
}

/// <summary>One glyph from the shaper, with its advance and offset in layout pixels.</summary>
internal struct ShapedGlyph
{
    public uint Id;
    public float Advance;
    public float OffsetX;
    public float OffsetY;
}

/// <summary>One laid-out line: its characters (logical range), width without trailing spaces, height and baseline.</summary>
public readonly record struct TextLine(int Start, int End, float Width, float Top, float Height, float Baseline);

/// <summary>
/// Lays out parsed text: shaping, our own glyph map, greedy line breaking at spaces (inside long words when needed),
/// right-to-left reordering per line, alignment and overflow. The result is kept until the input changes.
/// </summary>
public sealed class TextLayout
{
    private const int ELLIPSIS = 0x2026;

    // Buffers start empty and are sized to the text at its first layout: a screen builds many labels at once, and
    // storage a label never fills would only spread them out in memory.
    private readonly List<TextChar> m_Chars = new();
    private readonly List<TextStyle> m_Styles = new();
    private readonly List<string> m_Links = new(0);
    private readonly List<TextLine> m_Lines = new();
    private readonly List<GlyphQuad> m_Quads = new();
    private readonly List<(int Link, Rect Rect)> m_LinkRects = new(0);
    private float[] m_Advance = [];
    private Font?[] m_Fonts = [];
    // Shaped glyphs, in logical order of the characters they belong to: a character's glyphs are
    // m_Glyphs[m_GlyphFirst[i] .. + m_GlyphCount[i]], in the order they are drawn. Characters a ligature took have none.
    private ShapedGlyph[] m_Glyphs = [];
    private int[] m_GlyphFirst = [];
    private int[] m_GlyphCount = [];
    private sbyte[] m_ShapeDirection = [];
    [ThreadStatic] private static HarfBuzzSharp.Buffer? s_ShapeBuffer;
    [ThreadStatic] private static int[]? s_ShapeText;
    private readonly List<int> m_Visual = new();
    // Visual order of one line while glyphs are placed.
    [ThreadStatic] private static int[]? s_Order;
    [ThreadStatic] private static bool[]? s_Rtl;
    // Bidirectional resolution runs on the layout's thread only; one resolver and its buffers serve every label there.
    [ThreadStatic] private static UnicodeBidi? s_Bidi;
    [ThreadStatic] private static int[]? s_BidiText;
    [ThreadStatic] private static byte[]? s_LineLevels;
    private string? m_VisualText;
    // What the parsed characters came from, so setting the same text again costs nothing.
    private string? m_LastText;
    private TextStyle? m_LastStyle;
    private bool m_LastRich;
    private TextSpriteSet? m_LastSprites;
    private int m_LastSpriteCount;
    // Glyphs are placed lazily: measuring layouts never need them.
    private bool m_Placed = true;
    private TextAnchor m_PlaceAlignment;
    private float m_PlaceBoxWidth;
    private int m_EllipsisAt = -1;
    private bool m_RightToLeft;
    // The arguments the current lines were broken with; NaN width never matches, so the first call always breaks.
    private bool m_Arranged;
    private float m_ArrangedWidth, m_ArrangedSpacing, m_ArrangedMaxHeight;
    private bool m_ArrangedWrap;
    private TextOverflow m_ArrangedOverflow;

    public IReadOnlyList<TextLine> Lines => m_Lines;
    public IReadOnlyList<string> Links => m_Links;
    /// <summary>Characters after shaping (presentation forms), in logical order.</summary>
    public IReadOnlyList<TextChar> Characters => m_Chars;
    public int GlyphCount => Quads.Count;

    internal List<GlyphQuad> Quads
    {
        get
        {
            EnsurePlaced();
            return m_Quads;
        }
    }
    /// <summary>Widest line.</summary>
    public float Width { get; private set; }
    /// <summary>Height of the lines shown.</summary>
    public float Height { get; private set; }
    /// <summary>Reads every line right to left whatever its first letter, as right-to-left interfaces do; applies from the next arrange.</summary>
    public bool RightToLeft
    {
        get => m_RightToLeft;
        set
        {
            // Only the placing of glyphs depends on it: lines stay as they were broken.
            if (m_RightToLeft != value)
            {
                m_RightToLeft = value;
                m_Placed = false;
            }
        }
    }
    /// <summary>True when lines were dropped or shortened to fit.</summary>
    public bool Truncated { get; private set; }

    /// <summary>The codepoints drawn, in visual order, line by line ("\n" between lines): what a reader sees left to right.</summary>
    public string VisualText
    {
        get
        {
            EnsurePlaced();
            if (m_VisualText == null)
            {
                var sb = new System.Text.StringBuilder(m_Visual.Count);
                foreach (int cp in m_Visual)
                {
                    if (cp < 0x10000) sb.Append((char)cp); else sb.Append(char.ConvertFromUtf32(cp));
                }
                m_VisualText = sb.ToString();
            }
            return m_VisualText;
        }
    }

    /// <summary>Parses and shapes; call <see cref="Arrange"/> after. Setting what was set last is free.</summary>
    public void SetText(string text, TextStyle style, bool rich, TextSpriteSet? sprites)
    {
        if (string.Equals(text, m_LastText, StringComparison.Ordinal) && style.Equals(m_LastStyle) && rich == m_LastRich
            && ReferenceEquals(sprites, m_LastSprites) && (sprites?.Count ?? 0) == m_LastSpriteCount)
            return;
        // Tags only make the text longer than its characters, so this is room enough.
        m_Chars.Clear();
        m_Chars.EnsureCapacity(text.Length);
        RichText.Parse(text, style, rich, sprites, m_Chars, m_Styles, m_Links);
        m_EllipsisAt = -1;
        m_Arranged = false;
        Measure();
        m_LastText = text;
        m_LastStyle = style;
        m_LastRich = rich;
        m_LastSprites = sprites;
        m_LastSpriteCount = sprites?.Count ?? 0;
    }

    /// <summary>Width of the widest hard line, unwrapped, without breaking lines (trailing spaces take no room).</summary>
    public float NaturalWidth()
    {
        ReadOnlySpan<TextChar> chars = CollectionsMarshal.AsSpan(m_Chars);
        int n = chars.Length;
        float best = 0, width = 0, visible = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == m_EllipsisAt)
                continue;
            int cp = chars[i].Codepoint;
            if (cp == '\n')
            {
                best = MathF.Max(best, visible);
                width = visible = 0;
                continue;
            }
            width += m_Advance[i];
            if (cp != ' ')
                visible = width;
        }
        return MathF.Max(best, visible);
    }

    /// <summary>Changes every style's size by a factor (auto-size), keeping the parsed text.</summary>
    public void ScaleSizes(float factor)
    {
        m_LastText = null;
        m_Arranged = false;
        for (int i = 0; i < m_Styles.Count; i++)
            m_Styles[i] = m_Styles[i] with { Size = m_Styles[i].Size * factor };
        Measure();
    }

    private void Measure()
    {
        int n = m_Chars.Count;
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

    private static Font FaceFor(TextStyle s) => s.Bold && s.Font.Bold != null ? s.Font.Bold : s.Font;

    private static float PixelHeight(TextStyle s, Font f) => s.Size * f.EmToPixelHeight;

    private static float AdvanceOf(int cp, TextStyle s, out Font? font)
    {
        Font face = FaceFor(s);
        font = face;
        if (s.Sprite != null)
        {
            Vector2 size = s.Sprite.Size;
            float h = s.Size * 1.0f;
            return size.Y <= 0 ? h : h * size.X / size.Y + s.Size * 0.1f;
        }
        float em = s.Size;
        if (cp == '\n' || Bidi.IsInvisible(cp))
            return 0;
        switch (cp)
        {
            case 0x00A0: case 0x2007:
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
        float scale = PixelHeight(s, resolved) / Font.METRICS_SIZE;
        float adv = m.Advance > 0 ? m.Advance : m.Width;
        return adv * scale + (s.Bold && s.Font.Bold == null ? s.Size * 0.04f : 0);
    }

    /// <summary>Breaks into lines and places glyphs. NaN width means no limit; <paramref name="maxHeight"/> applies to overflow modes.</summary>
    public void Arrange(float maxWidth, bool wrap, float lineSpacing, TextAnchor alignment, float boxWidth, TextOverflow overflow = TextOverflow.Overflow, float maxHeight = float.NaN)
    {
        float breakWidth = float.IsNaN(maxWidth) || !wrap ? float.PositiveInfinity : maxWidth;
        // Overflow modes look at the width and height even without wrapping.
        float widthKey = overflow == TextOverflow.Overflow ? breakWidth : maxWidth;
        float heightKey = overflow == TextOverflow.Overflow ? 0 : maxHeight;
        if (m_Arranged && widthKey.Equals(m_ArrangedWidth) && wrap == m_ArrangedWrap && lineSpacing == m_ArrangedSpacing
            && overflow == m_ArrangedOverflow && heightKey.Equals(m_ArrangedMaxHeight))
        {
            float box = float.IsNaN(boxWidth) ? Width : boxWidth;
            if (alignment != m_PlaceAlignment || box != m_PlaceBoxWidth)
            {
                m_PlaceAlignment = alignment;
                m_PlaceBoxWidth = box;
                m_Placed = false;
            }
            return;
        }
        m_Arranged = true;
        m_ArrangedWidth = widthKey;
        m_ArrangedWrap = wrap;
        m_ArrangedSpacing = lineSpacing;
        m_ArrangedOverflow = overflow;
        m_ArrangedMaxHeight = heightKey;
        if (m_EllipsisAt >= 0)
        {
            // The last arrangement cut a line with an ellipsis: restore the text before breaking it again.
            m_Chars.RemoveAt(m_EllipsisAt);
            m_EllipsisAt = -1;
            Measure();
        }
        BreakLines(breakWidth, lineSpacing);
        Truncated = false;
        int shown = m_Lines.Count;
        bool ellipsisLast = false;
        if (overflow != TextOverflow.Overflow && !float.IsNaN(maxHeight))
        {
            while (shown > 1 && m_Lines[shown - 1].Top + m_Lines[shown - 1].Height > maxHeight + 0.5f)
                shown--;
            if (shown < m_Lines.Count)
            {
                Truncated = true;
                ellipsisLast = overflow == TextOverflow.Ellipsis;
            }
        }
        if (overflow == TextOverflow.Ellipsis && !float.IsNaN(maxWidth) && shown > 0 && m_Lines[shown - 1].Width > maxWidth + 0.5f)
        {
            ellipsisLast = true;
            Truncated = true;
        }
        if (overflow == TextOverflow.Truncate && !wrap)
            Truncated |= Width > maxWidth;
        if (shown < m_Lines.Count)
            m_Lines.RemoveRange(shown, m_Lines.Count - shown);
        if (ellipsisLast && shown > 0)
            ApplyEllipsis(shown - 1, float.IsNaN(maxWidth) ? float.PositiveInfinity : maxWidth);
        Width = 0;
        foreach (TextLine l in m_Lines)
            Width = MathF.Max(Width, l.Width);
        Height = m_Lines.Count == 0 ? 0 : m_Lines[^1].Top + m_Lines[^1].Height;
        m_PlaceAlignment = alignment;
        m_PlaceBoxWidth = float.IsNaN(boxWidth) ? Width : boxWidth;
        m_Placed = false;
    }

    private void EnsurePlaced()
    {
        if (m_Placed)
            return;
        m_Placed = true;
        Place(m_PlaceAlignment, m_PlaceBoxWidth);
    }

    private void BreakLines(float maxWidth, float lineSpacing)
    {
        m_Lines.Clear();
        ReadOnlySpan<TextChar> chars = CollectionsMarshal.AsSpan(m_Chars);
        int n = chars.Length;
        float top = 0;
        int start = 0;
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
                if (width + adv > maxWidth && end > start && cp != ' ')
                {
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
        while (end < line.End && width + m_Advance[end] + dots <= maxWidth)
            width += m_Advance[end++];
        while (end > line.Start && m_Chars[end - 1].Codepoint == ' ')
            width -= m_Advance[--end];
        // The ellipsis replaces the rest of the line: put it into the character list right after what is kept.
        m_Chars.Insert(end, new TextChar(ELLIPSIS, styleIndex, BidiClass.Neutral));
        m_EllipsisAt = end;
        Measure();
        m_Lines[lineIndex] = line with { End = end + 1, Width = width + dots };
    }

    private void Place(TextAnchor alignment, float boxWidth)
    {
        m_Quads.Clear();
        m_LinkRects.Clear();
        float halign = alignment.Horizontal();
        m_Visual.Clear();
        m_VisualText = null;
        Font? atlasFont = null;
        float atlasSize = -1;
        FontAtlas? atlas = null;
        UnicodeBidi? bidi = ResolveDirections();
        for (int li = 0; li < m_Lines.Count; li++)
        {
            TextLine line = m_Lines[li];
            int count = line.End - line.Start;
            if (s_Order == null || s_Order.Length < count)
            {
                s_Order = new int[Math.Max(64, count * 2)];
                s_Rtl = new bool[s_Order.Length];
            }
            Span<int> order = s_Order.AsSpan(0, count);
            Span<bool> rtl = s_Rtl.AsSpan(0, count);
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
            float x = (boxWidth - line.Width) * halign;
            for (int k = 0; k < count; k++)
            {
                int i = order[k];
                TextChar c = m_Chars[i];
                TextStyle s = m_Styles[c.Style];
                float adv = m_Advance[i];
                int cp = rtl[i - line.Start] ? UnicodeBidi.Mirror(c.Codepoint) : c.Codepoint;
                AddVisual(i, cp);
                if (s.Link >= 0)
                    AddLinkRect(s.Link, new Rect(x, line.Top, adv, line.Height));
                if (s.Sprite != null)
                {
                    float h = s.Size;
                    float w = adv - s.Size * 0.1f;
                    m_Quads.Add(new GlyphQuad
                    {
                        Dest = new Rect(x + s.Size * 0.05f, line.Top + line.Baseline - h * 0.85f, w, h),
                        Source = s.Sprite.Rect,
                        Color = Color.White.WithAlpha(s.Color.Af),
                        Sprite = s.Sprite,
                    });
                    x += adv;
                    continue;
                }
                Font? f = m_Fonts[i];
                // A shaped character draws its own glyphs (none when a ligature took it); the rest by codepoint.
                bool shaped = m_ShapeDirection[i] >= 0;
                if (f != null && adv >= 0 && (shaped ? m_GlyphCount[i] > 0 : cp != ' ' && !Bidi.IsInvisible(cp)))
                {
                    if (!ReferenceEquals(f, atlasFont) || s.Size != atlasSize)
                    {
                        atlas = f.AtlasFor(s.Size);
                        atlasFont = f;
                        atlasSize = s.Size;
                    }
                    float px = PixelHeight(s, f);
                    float scale = px / atlas!.PixelSize;
                    float top = line.Top + line.Baseline - px * f.AscentFraction;
                    int count2 = m_GlyphCount[i];
                    if (count2 > 0)
                    {
                        float pen = x;
                        for (int gi = m_GlyphFirst[i], last = gi + count2; gi < last; gi++)
                        {
                            ShapedGlyph sg = m_Glyphs[gi];
                            AddGlyph(atlas, sg.Id, pen + sg.OffsetX, top - sg.OffsetY, scale, s);
                            pen += sg.Advance;
                        }
                    }
                    else
                    {
                        uint id = f.GlyphOf(cp);
                        AddGlyph(atlas, id != 0 ? id : f.GlyphOf('?'), x, top, scale, s);
                    }
                }
                x += adv;
            }
            if (li < m_Lines.Count - 1)
                m_Visual.Add('\n');
        }
    }

    // The shown text names joined Arabic forms as their presentation-form characters, and leaves out what a ligature took.
    private void AddVisual(int i, int cp)
    {
        if (Bidi.IsInvisible(cp))
            return;
        if (m_ShapeDirection[i] < 0)
        {
            m_Visual.Add(cp);
            return;
        }
        int count = m_GlyphCount[i];
        if (count == 0)
            return;
        int form = count == 1 ? m_Fonts[i]!.PresentationFormOf(m_Glyphs[m_GlyphFirst[i]].Id) : 0;
        m_Visual.Add(form != 0 ? form : cp);
    }

    private void AddGlyph(FontAtlas atlas, uint id, float x, float top, float scale, TextStyle s)
    {
        if (!atlas.TryGetGlyph(id, out AtlasPage? page, out AtlasGlyph g) || g.Source.Width <= 0)
            return;
        m_Quads.Add(new GlyphQuad
        {
            Dest = new Rect(x + g.OffsetX * scale, top + g.OffsetY * scale, g.Source.Width * scale, g.Source.Height * scale),
            Source = g.Source,
            Color = s.Color,
            Atlas = page,
            Italic = s.Italic,
            FauxBold = s.Bold && s.Font.Bold == null,
        });
    }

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

    private void AddLinkRect(int link, Rect r)
    {
        if (m_LinkRects.Count > 0)
        {
            (int l, Rect last) = m_LinkRects[^1];
            if (l == link && MathF.Abs(last.XMax - r.X) < 0.5f && last.Y == r.Y)
            {
                m_LinkRects[^1] = (link, Rect.FromMinMax(last.X, last.Y, r.XMax, last.YMax));
                return;
            }
        }
        m_LinkRects.Add((link, r));
    }

    /// <summary>Where a caret before a character (logical index into <see cref="Characters"/>) sits: x and the line's index.
    /// Right-to-left lines place it by the logical advance, which is good enough for text fields.</summary>
    public Vector2 CaretPosition(int index, TextAnchor alignment, float boxWidth, out int lineIndex)
    {
        lineIndex = 0;
        if (m_Lines.Count == 0)
            return Vector2.Zero;
        for (int li = 0; li < m_Lines.Count; li++)
        {
            TextLine line = m_Lines[li];
            bool last = li == m_Lines.Count - 1;
            int nextStart = last ? int.MaxValue : m_Lines[li + 1].Start;
            if (index < nextStart || last)
            {
                lineIndex = li;
                float x = (boxWidth - line.Width) * alignment.Horizontal();
                int upTo = Math.Min(index, line.End);
                for (int i = line.Start; i < upTo; i++)
                    x += m_Advance[i];
                return new Vector2(x, line.Top);
            }
        }
        return Vector2.Zero;
    }

    /// <summary>The logical character index nearest a point given relative to the text box's top left.</summary>
    public int IndexAt(Vector2 local, TextAnchor alignment, float boxWidth)
    {
        if (m_Lines.Count == 0)
            return 0;
        int li = 0;
        while (li < m_Lines.Count - 1 && local.Y > m_Lines[li].Top + m_Lines[li].Height)
            li++;
        TextLine line = m_Lines[li];
        float x = (boxWidth - line.Width) * alignment.Horizontal();
        for (int i = line.Start; i < line.End; i++)
        {
            if (local.X < x + m_Advance[i] * 0.5f)
                return i;
            x += m_Advance[i];
        }
        return line.End;
    }

    /// <summary>The id of the link under a point given relative to the text box's top left, or null.</summary>
    public string? LinkAt(Vector2 local)
    {
        EnsurePlaced();
        foreach ((int link, Rect r) in m_LinkRects)
            if (r.Contains(local))
                return m_Links[link];
        return null;
    }
}
