using System.Numerics;
using System.Runtime.InteropServices;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Text;

/// <summary>
/// Lays out parsed text: shaping, our own glyph map, greedy line breaking at spaces (inside long words when needed),
/// right-to-left reordering per line, alignment and overflow. The result is kept until the input changes.
/// </summary>
public sealed partial class TextLayout
{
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
    private readonly List<int> m_Visual = new();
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
    /// <summary>The looks the characters point at; 0 is the label's own.</summary>
    public IReadOnlyList<TextStyle> Styles => m_Styles;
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
