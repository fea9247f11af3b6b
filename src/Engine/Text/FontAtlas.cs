using System.Runtime.CompilerServices;
using SkiaSharp;

namespace Pitwall.Engine.Text;

/// <summary>Where a glyph sits in an atlas page (padding included) and its offset from the pen at the atlas size.</summary>
internal readonly record struct AtlasGlyph(Rect Source, float OffsetX, float OffsetY);

/// <summary>
/// One font at one pixel size: pages that fill with glyphs, by glyph id, as text asks for them. Layout reserves a
/// glyph's place at once (its box is known from the font), and the glyph is rasterised into it before the frame draws,
/// a page's worth of pixels a frame at most: a glyph past that budget shows from the next frame.
/// </summary>
internal sealed class FontAtlas
{
    private const int PADDING = 2;
    // Pixels rasterised in one frame at most, across every atlas.
    private const int FRAME_BUDGET = 1024 * 1024;
    private static readonly List<FontAtlas> s_WithPending = new();

    private readonly Font m_Font;
    private readonly List<AtlasPage> m_Pages = new(1);
    private readonly Dictionary<uint, (AtlasPage Page, AtlasGlyph Glyph)> m_Glyphs = new();
    private readonly List<Slot> m_Pending = new();

    private readonly record struct Slot(AtlasPage Page, uint Glyph, int X, int Y, int Width, int Height, float OriginX, float OriginY);

    public FontAtlas(Font font, int pixelSize)
    {
        m_Font = font;
        PixelSize = pixelSize;
        // Big sizes get big pages, so a title's few letters still share one.
        PageSize = pixelSize >= 64 ? 1024 : 512;
    }

    public int PixelSize { get; }
    public int PageSize { get; }

    /// <summary>Em size in pixels that draws this atlas's pixel size (ascent to descent).</summary>
    private float EmPixels => PixelSize / m_Font.EmToPixelHeight;

    /// <summary>The page and place of a glyph by id, reserving it when new; false for no glyph (id 0).</summary>
    public bool TryGetGlyph(uint glyphId, out AtlasPage? page, out AtlasGlyph glyph)
    {
        lock (m_Glyphs)
        {
            if (m_Glyphs.TryGetValue(glyphId, out var known))
            {
                page = known.Page;
                glyph = known.Glyph;
                return true;
            }
        }
        page = null;
        glyph = default;
        if (glyphId == 0)
            return false;
        HarfBuzzSharp.Font shaper = m_Font.Shaper;
        float k = EmPixels / m_Font.UnitsPerEm;
        float ascent = PixelSize * m_Font.AscentFraction;
        int w = 0, h = 0, ox = 0, oy = 0;
        if (shaper.TryGetGlyphExtents(glyphId, out HarfBuzzSharp.GlyphExtents e) && e.Width != 0 && e.Height != 0)
        {
            // A pixel of room round the box, for antialiasing.
            ox = (int)MathF.Floor(e.XBearing * k) - 1;
            oy = (int)MathF.Floor(ascent - e.YBearing * k) - 1;
            w = (int)MathF.Ceiling(Math.Abs(e.Width) * k) + 3;
            h = (int)MathF.Ceiling(Math.Abs(e.Height) * k) + 3;
        }
        lock (m_Glyphs)
        {
            if (m_Glyphs.TryGetValue(glyphId, out var raced))
            {
                page = raced.Page;
                glyph = raced.Glyph;
                return true;
            }
            if (w == 0 || h == 0)
            {
                // Nothing to draw (a space): a glyph of no size.
                glyph = new AtlasGlyph(default, 0, 0);
                m_Glyphs[glyphId] = (null!, glyph);
                return true;
            }
            int sw = Math.Min(w + 2 * PADDING, PageSize), sh = Math.Min(h + 2 * PADDING, PageSize);
            AtlasPage target = m_Pages.Count > 0 ? m_Pages[^1] : AddPage();
            if (!target.TryAllocate(sw, sh, out int x, out int y))
            {
                target = AddPage();
                target.TryAllocate(sw, sh, out x, out y);
            }
            page = target;
            glyph = new AtlasGlyph(new Rect(x, y, sw, sh), ox - PADDING, oy - PADDING);
            m_Glyphs[glyphId] = (target, glyph);
            bool first = m_Pending.Count == 0;
            // Where the pen and baseline fall inside the slot.
            m_Pending.Add(new Slot(target, glyphId, x, y, sw, sh, PADDING - ox, PADDING - oy + ascent));
            if (first)
                lock (s_WithPending)
                    s_WithPending.Add(this);
            return true;
        }
    }

    private AtlasPage AddPage()
    {
        var page = new AtlasPage(PageSize);
        m_Pages.Add(page);
        return page;
    }

    // What is left of this frame's budget; the loop renews it before it draws.
    [ThreadStatic] private static int s_BudgetLeft;

    /// <summary>True while some atlas has glyphs reserved and not yet drawn (a hint: read without the lock).</summary>
    public static bool HasPending => s_WithPending.Count > 0;

    /// <summary>Starts a frame's budget and rasterises what layout reserved; called once a frame before drawing.</summary>
    public static void BeginFrame()
    {
        s_BudgetLeft = FRAME_BUDGET;
        RasterisePending();
    }

    /// <summary>
    /// Rasterises reserved glyphs into their pages from what is left of the frame's budget. A label laid out while the
    /// frame draws calls this too, so its new glyphs show in the same frame when the budget allows.
    /// </summary>
    public static void RasterisePending()
    {
        while (s_BudgetLeft > 0)
        {
            FontAtlas? atlas;
            lock (s_WithPending)
            {
                if (s_WithPending.Count == 0)
                    return;
                atlas = s_WithPending[0];
            }
            s_BudgetLeft -= atlas.RasteriseSome(s_BudgetLeft);
        }
    }

    // Rasterises pending glyphs of this atlas worth up to the budget in pixels; returns the pixels spent.
    private unsafe int RasteriseSome(int budget)
    {
        Slot[] batch;
        lock (m_Glyphs)
        {
            int take = 0, spent = 0;
            while (take < m_Pending.Count && (take == 0 || spent + m_Pending[take].Width * m_Pending[take].Height <= budget))
            {
                spent += m_Pending[take].Width * m_Pending[take].Height;
                take++;
            }
            batch = m_Pending.GetRange(0, take).ToArray();
            m_Pending.RemoveRange(0, take);
            if (m_Pending.Count == 0)
                lock (s_WithPending)
                    s_WithPending.Remove(this);
        }
        if (batch.Length == 0)
            return 1;
        int pixels = 0;
        using var font = new SKFont(m_Font.Typeface, EmPixels) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = true };
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        foreach (Slot s in batch)
        {
            pixels += s.Width * s.Height;
            var info = new SKImageInfo(s.Width, s.Height, SKColorType.Alpha8, SKAlphaType.Premul);
            using var bitmap = new SKBitmap(info);
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                using var builder = new SKTextBlobBuilder();
                SKPositionedRunBuffer run = builder.AllocatePositionedRun(font, 1);
                run.Glyphs[0] = (ushort)s.Glyph;
                run.Positions[0] = new SKPoint(s.OriginX, s.OriginY);
                using SKTextBlob? blob = builder.Build();
                if (blob != null)
                    canvas.DrawText(blob, 0, 0, paint);
            }
            s.Page.Write(s.X, s.Y, s.Width, s.Height, 0, 0, (byte*)bitmap.GetPixels(), bitmap.RowBytes, s.Height);
        }
        return Math.Max(1, pixels);
    }
}

/// <summary>
/// One page of glyphs, packed in shelves; its pixels reach each renderer that draws from it. Glyphs are white, so a
/// page keeps only their coverage, a byte a texel. A page starts a few shelves high and doubles as they fill it, up to
/// square: most sizes draw a few dozen glyphs, and a square page of them would be mostly empty texels, kept twice
/// (here and in the renderer). Growing keeps every glyph where it was, so places handed out stay good.
/// </summary>
internal sealed class AtlasPage
{
    private const int FIRST_ROWS = 128;

    private readonly ConditionalWeakTable<IRenderer, TextureBox> m_Textures = new();
    private readonly object m_Lock = new();
    private byte[] m_Pixels;
    private int m_ShelfX, m_ShelfY, m_ShelfHeight;
    private int m_Version;

    private sealed class TextureBox
    {
        public TextureHandle Handle;
        public int Version;
    }

    public AtlasPage(int size)
    {
        Width = MaxHeight = size;
        Height = Math.Min(size, FIRST_ROWS);
        m_Pixels = new byte[Width * Height];
    }

    public int Width { get; }
    /// <summary>Rows the page has now; it grows to <see cref="MaxHeight"/> as glyphs need them.</summary>
    public int Height { get; private set; }
    public int MaxHeight { get; }

    public bool TryAllocate(int w, int h, out int x, out int y)
    {
        lock (m_Lock)
        {
            if (m_ShelfX + w > Width)
            {
                m_ShelfY += m_ShelfHeight;
                m_ShelfX = 0;
                m_ShelfHeight = 0;
            }
            if (m_ShelfY + h > MaxHeight)
            {
                x = y = 0;
                return false;
            }
            if (m_ShelfY + h > Height)
                Grow(m_ShelfY + h);
            x = m_ShelfX;
            y = m_ShelfY;
            m_ShelfX += w;
            m_ShelfHeight = Math.Max(m_ShelfHeight, h);
            return true;
        }
    }

    // Doubles the rows until they hold the shelf; the pixels so far keep their places (under the lock).
    private void Grow(int rows)
    {
        int height = Height;
        while (height < rows)
            height = Math.Min(height * 2, MaxHeight);
        var pixels = new byte[Width * height];
        m_Pixels.CopyTo(pixels, 0);
        m_Pixels = pixels;
        Height = height;
        m_Version++;
    }

    /// <summary>Writes an 8-bit coverage bitmap into a slot, clipped to the slot.</summary>
    public unsafe void Write(int slotX, int slotY, int slotW, int slotH, int dx, int dy, byte* coverage, int w, int h)
    {
        lock (m_Lock)
        {
            for (int row = 0; row < h; row++)
            {
                int ty = dy + row;
                if (ty < 0 || ty >= slotH)
                    continue;
                for (int col = 0; col < w; col++)
                {
                    int tx = dx + col;
                    if (tx < 0 || tx >= slotW)
                        continue;
                    m_Pixels[(slotY + ty) * Width + slotX + tx] = coverage[row * w + col];
                }
            }
            m_Version++;
        }
    }

    /// <summary>The page's texture on a renderer, brought up to date when glyphs were added since it last drew.</summary>
    public TextureHandle TextureFor(IRenderer renderer)
    {
        TextureBox box = m_Textures.GetValue(renderer, static _ => new TextureBox { Version = -1 });
        lock (m_Lock)
        {
            if (box.Version == m_Version)
                return box.Handle;
            if (box.Handle.IsValid && box.Handle.Height != Height)
            {
                // The page grew: a texture of its new size.
                renderer.DestroyTexture(box.Handle);
                box.Handle = default;
            }
            if (!box.Handle.IsValid)
                box.Handle = renderer.CreateAlphaTexture(Width, Height, m_Pixels, smooth: true);
            else
                renderer.UpdateAlphaTexture(box.Handle, m_Pixels);
            box.Version = m_Version;
            return box.Handle;
        }
    }

    /// <summary>Alpha of a pixel of the page (tests).</summary>
    internal byte AlphaAt(int x, int y)
    {
        lock (m_Lock)
            return m_Pixels[y * Width + x];
    }
}
