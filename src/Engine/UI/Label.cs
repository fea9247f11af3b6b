using System.Numerics;
using Pitwall.Engine.Text;

namespace Pitwall.Engine.UI;

/// <summary>
/// A text label: font, em size, colour, nine-way alignment, wrapping, overflow, auto-size between a minimum and a maximum,
/// line spacing and rich-text tags (with inline sprites and links). Arabic is shaped and ordered right to left by itself.
/// Layout is cached and redone only when the text, style or rectangle changes.
/// </summary>
public class Label : Graphic, ILayoutSource
{
    private string m_Text = "";
    private Font? m_Font;
    private float m_FontSize = 36;
    private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    private bool m_Wrap = true;
    private TextOverflow m_Overflow = TextOverflow.Overflow;
    private bool m_AutoSize;
    private float m_MinSize = 18, m_MaxSize = 72;
    private float m_LineSpacing = 1;
    private bool m_Rich = true;
    private bool m_Bold;
    private bool m_RightToLeft;
    private TextSpriteSet? m_Sprites;
    private TextStyle? m_BaseStyle;
    private int m_Version = 1;

    private readonly TextLayout m_Layout = new();
    private TextLayout? m_Measure;
    private int m_LayoutVersion;
    private Rect m_LayoutRect;
    private float m_UsedSize;
    private int m_MeasureVersion;
    private float m_MeasureWidth = float.NaN;
    private float m_PreferredWidth = float.NaN;
    private float m_PreferredHeight;
    private int m_PreferredVersion;
    // Per thread, as loops of their own may lay out text at the same time.
    [ThreadStatic] private static VertexHelper? s_ItalicOfThread;
    private static VertexHelper s_Italic => s_ItalicOfThread ??= new VertexHelper();

    public Label() => RaycastTarget = false;

    public Label(string text) : this() => m_Text = text ?? "";

    public string Text { get => m_Text; set { value ??= ""; if (!string.Equals(m_Text, value, StringComparison.Ordinal)) { m_Text = value; Changed(); } } }

    /// <summary>The face; <see cref="Fonts.Default"/> when not set.</summary>
    public Font Font { get => m_Font ?? Fonts.Default; set { m_Font = value; Changed(); } }

    /// <summary>Em size in reference pixels.</summary>
    public float FontSize { get => m_FontSize; set { if (m_FontSize != value) { m_FontSize = MathF.Max(1, value); Changed(); } } }

    public TextAnchor Alignment { get => m_Alignment; set { m_Alignment = value; m_Version++; } }

    public bool WordWrap { get => m_Wrap; set { m_Wrap = value; Changed(); } }

    public TextOverflow Overflow { get => m_Overflow; set { m_Overflow = value; m_Version++; } }

    /// <summary>Shrinks the size (from <see cref="FontSizeMax"/> down to <see cref="FontSizeMin"/>) until the text fits.</summary>
    public bool AutoSize { get => m_AutoSize; set { m_AutoSize = value; Changed(); } }

    public float FontSizeMin { get => m_MinSize; set { m_MinSize = value; Changed(); } }

    public float FontSizeMax { get => m_MaxSize; set { m_MaxSize = value; Changed(); } }

    /// <summary>Line height as a multiple of the font's own.</summary>
    public float LineSpacing { get => m_LineSpacing; set { m_LineSpacing = value; Changed(); } }

    public bool RichText { get => m_Rich; set { m_Rich = value; Changed(); } }

    /// <summary>Sets the whole label in the bold face.</summary>
    public bool Bold { get => m_Bold; set { m_Bold = value; Changed(); } }

    /// <summary>Lays the text out right to left (the paragraph direction of right-to-left languages), not from its first letter.</summary>
    public bool RightToLeft { get => m_RightToLeft; set { if (m_RightToLeft != value) { m_RightToLeft = value; m_Version++; } } }

    /// <summary>Sprites for sprite tags; <see cref="TextSpriteSet.Default"/> when not set.</summary>
    public TextSpriteSet? SpriteSet { get => m_Sprites; set { m_Sprites = value; Changed(); } }

    /// <summary>The size the text was drawn at (differs from <see cref="FontSize"/> with auto-size).</summary>
    public float RenderedFontSize { get { EnsureLayout(); return m_UsedSize; } }

    /// <summary>The laid-out text as last drawn (lines, glyph count, visual order).</summary>
    public TextLayout Layout { get { EnsureLayout(); return m_Layout; } }

    public bool IsTruncated { get { EnsureLayout(); return m_Layout.Truncated; } }

    /// <summary>Redoes the layout now (texts read back in the same frame).</summary>
    public void ForceMeshUpdate()
    {
        m_LayoutVersion = 0;
        EnsureLayout();
    }

    private void Changed()
    {
        m_Version++;
        SetLayoutDirty();
    }

    // Kept while font and size stay, so laying out again allocates nothing.
    private TextStyle BaseStyle(float size)
    {
        Font face = m_Bold ? Font.Bold ?? Font : Font;
        if (m_BaseStyle == null || !ReferenceEquals(m_BaseStyle.Font, face) || m_BaseStyle.Size != size)
            m_BaseStyle = new TextStyle(face, size, Color.White, false, false, -1, null);
        return m_BaseStyle;
    }

    public float MinWidth => 0;

    public float PreferredWidth
    {
        get
        {
            if (m_PreferredVersion != m_Version)
            {
                m_PreferredWidth = MathF.Ceiling(MeasureText().NaturalWidth());
                m_PreferredVersion = m_Version;
            }
            return m_PreferredWidth;
        }
    }

    public float FlexibleWidth => -1;

    public float GetMinHeight(float width) => 0;

    public float GetPreferredHeight(float width)
    {
        // Unwrapped text is as tall at any width.
        if (m_MeasureVersion != m_Version || m_Wrap && m_MeasureWidth != width)
        {
            TextLayout measure = MeasureText();
            measure.Arrange(m_Wrap ? width : float.NaN, m_Wrap, m_LineSpacing, TextAnchor.UpperLeft, width);
            m_MeasureVersion = m_Version;
            m_MeasureWidth = width;
            m_PreferredHeight = MathF.Ceiling(measure.Height);
        }
        return m_PreferredHeight;
    }

    public float FlexibleHeight => -1;

    // Measuring shares the drawn layout's parsed text (parsing is the costly part) and leaves it to be arranged again
    // before drawing; auto-sizing rescales the drawn layout's styles, so it measures on a layout of its own.
    private TextLayout MeasureText()
    {
        TextLayout measure;
        if (m_AutoSize)
        {
            measure = m_Measure ??= new TextLayout();
        }
        else
        {
            // The drawn layout is arranged again (a no-op when the width matches) before it is drawn.
            m_LayoutVersion = 0;
            measure = m_Layout;
        }
        measure.SetText(m_Text, BaseStyle(m_AutoSize ? m_MaxSize : m_FontSize), m_Rich, m_Sprites);
        return measure;
    }

    private void EnsureLayout()
    {
        Rect r = RectTransform.Rect;
        if (m_LayoutVersion == m_Version && r.Width == m_LayoutRect.Width && r.Height == m_LayoutRect.Height)
            return;
        m_LayoutVersion = m_Version;
        m_LayoutRect = r;
        m_Layout.RightToLeft = m_RightToLeft;
        float width = r.Width;
        if (!m_AutoSize)
        {
            m_UsedSize = m_FontSize;
            m_Layout.SetText(m_Text, BaseStyle(m_FontSize), m_Rich, m_Sprites);
            m_Layout.Arrange(width, m_Wrap, m_LineSpacing, m_Alignment, width, m_Overflow, r.Height);
            return;
        }
        // Largest size that fits, found by halving the range; the texts are short.
        float lo = MathF.Min(m_MinSize, m_MaxSize), hi = MathF.Max(m_MinSize, m_MaxSize);
        m_Layout.SetText(m_Text, BaseStyle(hi), m_Rich, m_Sprites);
        float current = hi;
        if (!Fits(width, r.Height))
        {
            float best = lo;
            for (int step = 0; step < 8 && hi - lo > 0.5f; step++)
            {
                float mid = (lo + hi) * 0.5f;
                m_Layout.ScaleSizes(mid / current);
                current = mid;
                if (Fits(width, r.Height)) { best = mid; lo = mid; }
                else hi = mid;
            }
            best = MathF.Floor(best);
            m_Layout.ScaleSizes(best / current);
            current = best;
        }
        m_UsedSize = current;
        m_Layout.Arrange(width, m_Wrap, m_LineSpacing, m_Alignment, width, m_Overflow, r.Height);
    }

    private bool Fits(float width, float height)
    {
        m_Layout.Arrange(width, m_Wrap, m_LineSpacing, m_Alignment, width);
        return m_Layout.Width <= width + 0.5f && m_Layout.Height <= height + 0.5f;
    }

    /// <summary>The id of the rich-text link under a canvas point, or null.</summary>
    public string? FindLinkAt(Vector2 screenPoint)
    {
        EnsureLayout();
        RectTransform rt = RectTransform;
        Vector2 local = rt.Transform.Inverse(screenPoint) - new Vector2(rt.Rect.X, rt.Rect.Y + TextTop(rt.Rect));
        return m_Layout.LinkAt(local);
    }

    private float TextTop(Rect r) => (r.Height - m_Layout.Height) * m_Alignment.Vertical();

    protected override void OnDraw(UIDrawContext ctx)
    {
        EnsureLayout();
        // Text laid out only now (set after the layout pass) gets its glyphs drawn in this frame, budget allowing.
        if (FontAtlas.HasPending)
            FontAtlas.RasterisePending();
        List<GlyphQuad> quads = m_Layout.Quads;
        if (quads.Count == 0)
            return;
        RectTransform rt = RectTransform;
        Rect r = rt.Rect;
        UITransform xf = rt.Transform;
        float ox = r.X, oy = r.Y + TextTop(r);
        Color tint = Color.Multiply(Tint);
        float alpha = ctx.Alpha;
        IRenderer g = ctx.Renderer;
        Rect clip = ctx.Clip;
        bool clipToRect = m_Overflow == TextOverflow.Truncate && !m_Wrap;
        if (clipToRect)
            g.PushClip(rt.ScreenRect);
        AtlasPage? lastAtlas = null;
        TextureHandle tex = default;
        for (int i = 0; i < quads.Count; i++)
        {
            GlyphQuad q = quads[i];
            Rect d = xf.Apply(new Rect(ox + q.Dest.X, oy + q.Dest.Y, q.Dest.Width, q.Dest.Height));
            if (!d.Overlaps(clip))
                continue;
            Color c = q.Color.Multiply(tint);
            if (alpha < 1)
                c = c.MultiplyAlpha(alpha);
            if (c.A == 0)
                continue;
            Rect src = q.Source;
            if (xf.MirrorsX)
                src = new Rect(src.X, src.Y, -src.Width, src.Height);
            if (q.Sprite != null)
            {
                g.DrawTexture(q.Sprite.Texture, src, d, c);
                continue;
            }
            if (q.Atlas != lastAtlas)
            {
                lastAtlas = q.Atlas;
                tex = q.Atlas!.TextureFor(g);
            }
            if (q.Italic)
            {
                DrawItalic(g, tex, q.Atlas!, src, d, c);
                continue;
            }
            g.DrawTexture(tex, src, d, c);
            if (q.FauxBold)
                g.DrawTexture(tex, src, new Rect(d.X + MathF.Max(1, d.Height * 0.03f), d.Y, d.Width, d.Height), c);
        }
        if (clipToRect)
            g.PopClip();
    }

    private static void DrawItalic(IRenderer g, TextureHandle tex, AtlasPage atlas, Rect src, Rect d, Color c)
    {
        float slant = d.Height * 0.2f;
        // The texture's own size: a page another loop grows meanwhile gets a texture of its new size on its next draw.
        float tw = tex.IsValid ? tex.Width : atlas.Width, th = tex.IsValid ? tex.Height : atlas.Height;
        float u0 = src.X / tw, u1 = src.XMax / tw, v0 = src.Y / th, v1 = src.YMax / th;
        VertexHelper vh = s_Italic;
        vh.Clear();
        vh.AddVert(new Vector2(d.X + slant * 0.5f, d.Y), c, new Vector2(u0, v0));
        vh.AddVert(new Vector2(d.X - slant * 0.5f, d.YMax), c, new Vector2(u0, v1));
        vh.AddVert(new Vector2(d.XMax - slant * 0.5f, d.YMax), c, new Vector2(u1, v1));
        vh.AddVert(new Vector2(d.XMax + slant * 0.5f, d.Y), c, new Vector2(u1, v0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
        vh.DrawRaw(g, tex);
    }
}
