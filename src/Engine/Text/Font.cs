using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Pitwall.Engine.Text;

/// <summary>Metrics of one glyph at the font's metrics size, in pixels.</summary>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height);

/// <summary>
/// A TrueType font loaded by resource path: glyph metrics for layout from one fixed size, and glyph atlases rasterised
/// on demand at a few pixel sizes for drawing. Rasterising uses raylib's CPU functions only, so fonts load and measure
/// without a window; atlases reach the GPU through the renderer that draws them. Sizes are em sizes, as designers give them.
/// </summary>
public sealed class Font
{
    /// <summary>Pixel height (ascent to descent) at which metrics are taken.</summary>
    internal const int METRICS_SIZE = 64;
    private static readonly int[] s_Tiers = [16, 24, 32, 48, 64, 96];
    private static readonly Dictionary<string, Font> s_Cache = new(StringComparer.Ordinal);
    private static readonly object s_Gate = new();
    private static int[]? s_Codepoints;

    private readonly byte[] m_Data;
    private readonly Dictionary<int, GlyphMetrics> m_Metrics = new(1024);
    // Latin, Greek and Cyrillic looked up by index: most text of a frame never reaches the dictionary.
    private const int LOW_LIMIT = 0x500;
    private readonly GlyphMetrics[] m_Low = new GlyphMetrics[LOW_LIMIT];
    private readonly bool[] m_HasLow = new bool[LOW_LIMIT];
    // One atlas per size tier and block of codepoints: a screen pays only for the scripts it shows.
    private const int BLOCK_BITS = 7;
    internal const int BLOCK_SIZE = 1 << BLOCK_BITS;
    private static readonly Dictionary<int, int[]> s_BlockCodepoints = new();
    private readonly Dictionary<long, FontAtlas> m_Atlases = new();
    private readonly HashSet<int> m_LoggedMissing = new();

    private Font(string name, byte[] data)
    {
        Name = name;
        m_Data = data;
        ReadVerticalMetrics(data, out float ascent, out float descent, out float lineGap, out float unitsPerEm);
        // raylib's pixel size spans ascent to descent; layout sizes are em sizes.
        EmToPixelHeight = (ascent - descent) / unitsPerEm;
        AscentFraction = ascent / (ascent - descent);
        LineGapFraction = lineGap / (ascent - descent);
        LoadMetrics();
    }

    /// <summary>Reads font files by resource path; defaults to the assets folder beside the build. Replaceable by the asset service.</summary>
    public static Func<string, byte[]?> ReadBytes { get; set; } = DefaultRead;

    /// <summary>Atlas pixels per layout pixel: set to the window's scale so glyphs are rasterised near the size they appear.</summary>
    public static float AtlasScale { get; set; } = 1;

    /// <summary>Fonts tried, in order, for glyphs that a label's font and its own fallbacks lack.</summary>
    public static List<Font> GlobalFallbacks { get; } = new();

    public string Name { get; }

    /// <summary>The bold face of this family, used by &lt;b&gt; (drawn thickened when not set).</summary>
    public Font? Bold { get; set; }

    /// <summary>Fonts tried, in order, for glyphs this one lacks.</summary>
    public List<Font> Fallbacks { get; } = new();

    /// <summary>Ascent-to-descent height per em.</summary>
    public float EmToPixelHeight { get; }

    /// <summary>Share of the line box above the baseline.</summary>
    public float AscentFraction { get; }

    public float LineGapFraction { get; }

    public int GlyphCount => m_Metrics.Count;

    /// <summary>Loads (once) the font at a resource path such as "fonts/DejaVuSans.ttf"; throws when it cannot be read.</summary>
    public static Font Load(string resourcePath)
    {
        lock (s_Gate)
        {
            if (s_Cache.TryGetValue(resourcePath, out Font? cached))
                return cached;
            byte[] data = ReadBytes(resourcePath) ?? throw new FileNotFoundException($"Font not found: {resourcePath}", resourcePath);
            var font = new Font(resourcePath, data);
            s_Cache[resourcePath] = font;
            Log.Info($"Loaded font {resourcePath} with {font.GlyphCount} glyphs", "Text");
            return font;
        }
    }

    /// <summary>Builds a font from file bytes (a font file the platform lists, a test font).</summary>
    public static Font FromBytes(string name, byte[] data) => new(name, data);

    private static byte[]? DefaultRead(string path)
    {
        string full = Path.Combine(AssetStore.DefaultRoot, path);
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }

    /// <summary>True when this font itself has the glyph.</summary>
    public bool HasGlyph(int codepoint) => (uint)codepoint < LOW_LIMIT ? m_HasLow[codepoint] : m_Metrics.ContainsKey(codepoint);

    internal bool TryGetMetrics(int codepoint, out GlyphMetrics m)
    {
        if ((uint)codepoint < LOW_LIMIT)
        {
            m = m_Low[codepoint];
            return m_HasLow[codepoint];
        }
        return m_Metrics.TryGetValue(codepoint, out m);
    }

    /// <summary>The font (this, a fallback, or a global fallback) that has the glyph; null when none has it (logged once).</summary>
    public Font? Resolve(int codepoint)
    {
        if (HasGlyph(codepoint))
            return this;
        foreach (Font f in Fallbacks)
            if (f.HasGlyph(codepoint))
                return f;
        foreach (Font f in GlobalFallbacks)
            if (f != this && f.HasGlyph(codepoint))
                return f;
        bool first;
        lock (m_LoggedMissing)
            first = m_LoggedMissing.Add(codepoint);
        if (first)
            Log.Warning($"No glyph for U+{codepoint:X4} in {Name} or its fallbacks", "Text");
        return null;
    }

    /// <summary>The atlas that holds a codepoint at a given layout size.</summary>
    internal FontAtlas AtlasFor(float emSize, int codepoint)
    {
        float px = emSize * EmToPixelHeight * AtlasScale;
        int tier = s_Tiers[^1];
        foreach (int t in s_Tiers)
        {
            if (t >= px * 0.95f)
            {
                tier = t;
                break;
            }
        }
        int block = codepoint >> BLOCK_BITS;
        long key = ((long)tier << 32) | (uint)block;
        lock (m_Atlases)
        {
            if (!m_Atlases.TryGetValue(key, out FontAtlas? atlas))
            {
                atlas = FontAtlas.Build(this, m_Data, tier, BlockCodepoints(block));
                m_Atlases[key] = atlas;
            }
            return atlas;
        }
    }

    private static int[] BlockCodepoints(int block)
    {
        lock (s_BlockCodepoints)
        {
            if (!s_BlockCodepoints.TryGetValue(block, out int[]? cps))
            {
                cps = Array.FindAll(Codepoints(), c => c >> BLOCK_BITS == block);
                // A codepoint outside the shipped ranges still gets an atlas (of itself), never an empty one.
                if (cps.Length == 0)
                    cps = [block << BLOCK_BITS];
                s_BlockCodepoints[block] = cps;
            }
            return cps;
        }
    }

    /// <summary>Scripts we ship texts in: Latin and extensions, Greek, Cyrillic, Arabic with its presentation forms, common punctuation.</summary>
    internal static int[] Codepoints()
    {
        if (s_Codepoints != null)
            return s_Codepoints;
        var list = new List<int>(1200);
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x24F);
        Range(0x370, 0x3FF);
        Range(0x400, 0x4FF);
        Range(0x600, 0x6FF);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        Range(0x20A0, 0x20BF);
        Range(0x2190, 0x2193);
        Range(0x2122, 0x2122);
        Range(0x2212, 0x2212);
        Range(0x25A0, 0x25CF);
        Range(0x2605, 0x2606);
        Range(0x2713, 0x2717);
        // The few symbols the game draws as icons: home, mail, flag, gear, bolt, diamond, star badge.
        foreach (int c in new[] { 0x2302, 0x2709, 0x2691, 0x2699, 0x26A1, 0x2666, 0x272A })
            list.Add(c);
        Range(0xFB50, 0xFBFF);
        Range(0xFE70, 0xFEFC);
        return s_Codepoints = list.ToArray();
    }

    private unsafe void LoadMetrics()
    {
        int[] cps = Codepoints();
        GlyphInfo* glyphs = LoadGlyphs(m_Data, METRICS_SIZE, cps);
        if (glyphs == null)
            throw new InvalidDataException($"Not a font raylib can read: {Name}");
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                GlyphInfo g = glyphs[i];
                if (IsMissing(g))
                    continue;
                var metrics = new GlyphMetrics(g.AdvanceX, g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height);
                m_Metrics[cps[i]] = metrics;
                if ((uint)cps[i] < LOW_LIMIT)
                {
                    m_Low[cps[i]] = metrics;
                    m_HasLow[cps[i]] = true;
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    /// <summary>Rasterises the codepoints at a pixel size; null when raylib cannot read the data. Free with UnloadFontData.</summary>
    internal static unsafe GlyphInfo* LoadGlyphs(byte[] data, int pixelSize, int[] cps)
    {
        fixed (byte* d = data)
        fixed (int* cp = cps)
            return Raylib.LoadFontData(d, data.Length, pixelSize, cp, cps.Length, FontType.Default);
    }

    /// <summary>raylib returns an empty glyph for a codepoint the font lacks.</summary>
    internal static bool IsMissing(in GlyphInfo g) => g.AdvanceX == 0 && g.Image.Width == 0;

    private static void ReadVerticalMetrics(byte[] data, out float ascent, out float descent, out float lineGap, out float unitsPerEm)
    {
        ascent = 0.8f; descent = -0.2f; lineGap = 0; unitsPerEm = 1;
        if (data.Length < 12)
            return;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length)
                break;
            string tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
            if (tag == "head") head = offset;
            else if (tag == "hhea") hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > data.Length || hhea + 10 > data.Length)
            return;
        unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        ascent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        descent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        lineGap = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 8));
        if (unitsPerEm <= 0 || ascent - descent <= 0)
        {
            ascent = 0.8f; descent = -0.2f; lineGap = 0; unitsPerEm = 1;
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// One rasterised size of a font: glyph rectangles in an RGBA atlas, uploaded to each renderer that draws it. The pixels
/// are let go once a renderer holds them, and rasterised again only if another renderer asks later.
/// </summary>
internal sealed class FontAtlas
{
    private readonly ConditionalWeakTable<IRenderer, TextureBox> m_Textures = new();
    private readonly Font m_Font;
    private readonly byte[] m_Data;
    private readonly int[] m_Codepoints;
    private IRenderer? m_LastRenderer;
    private TextureHandle m_LastTexture;
    private byte[]? m_Pixels;

    private FontAtlas(Font font, byte[] data, int[] cps, int pixelSize, int width, int height, byte[] rgba, Dictionary<int, AtlasGlyph> glyphs, int padding)
    {
        m_Font = font;
        m_Data = data;
        m_Codepoints = cps;
        PixelSize = pixelSize;
        Width = width;
        Height = height;
        m_Pixels = rgba;
        Glyphs = glyphs;
        Padding = padding;
    }

    public int PixelSize { get; }
    public int Width { get; }
    public int Height { get; }
    public int Padding { get; }
    public Dictionary<int, AtlasGlyph> Glyphs { get; }

    /// <summary>True while the CPU copy of the pixels is held (before the first upload, or after a rebuild for a new renderer).</summary>
    public bool HoldsPixels => m_Pixels != null;

    private sealed class TextureBox
    {
        public TextureHandle Handle;
    }

    public TextureHandle TextureFor(IRenderer renderer)
    {
        if (ReferenceEquals(renderer, m_LastRenderer))
            return m_LastTexture;
        TextureBox box = m_Textures.GetValue(renderer, Upload);
        m_LastRenderer = renderer;
        m_LastTexture = box.Handle;
        return box.Handle;
    }

    private TextureBox Upload(IRenderer renderer)
    {
        byte[] pixels = m_Pixels ?? Rasterise(m_Font, m_Data, PixelSize, m_Codepoints, out _, out _, out _);
        var box = new TextureBox { Handle = renderer.CreateTexture(Width, Height, pixels, smooth: true) };
        m_Pixels = box.Handle.IsValid ? null : pixels;
        return box;
    }

    public static FontAtlas Build(Font font, byte[] data, int pixelSize, int[] cps)
    {
        byte[] rgba = Rasterise(font, data, pixelSize, cps, out int w, out int h, out Dictionary<int, AtlasGlyph> map);
        return new FontAtlas(font, data, cps, pixelSize, w, h, rgba, map, PADDING);
    }

    private const int PADDING = 2;

    // Packing is deterministic, so a rebuild puts every glyph where the first build did.
    private static unsafe byte[] Rasterise(Font font, byte[] data, int pixelSize, int[] cps, out int w, out int h, out Dictionary<int, AtlasGlyph> map)
    {
        GlyphInfo* glyphs = Font.LoadGlyphs(data, pixelSize, cps);
        if (glyphs == null)
            throw new InvalidDataException($"Cannot rasterise {font.Name} at {pixelSize} px");
        Rectangle* recs = null;
        Image atlas = default;
        try
        {
            atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, pixelSize, PADDING, 0);
            w = atlas.Width;
            h = atlas.Height;
            byte[] rgba = new byte[w * h * 4];
            byte* src = (byte*)atlas.Data;
            int bpp = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : atlas.Format == PixelFormat.UncompressedR8G8B8A8 ? 4 : 1;
            for (int i = 0, n = w * h; i < n; i++)
            {
                byte a = bpp == 2 ? src[i * 2 + 1] : bpp == 4 ? src[i * 4 + 3] : src[i];
                rgba[i * 4] = 255;
                rgba[i * 4 + 1] = 255;
                rgba[i * 4 + 2] = 255;
                rgba[i * 4 + 3] = a;
            }
            map = new Dictionary<int, AtlasGlyph>(cps.Length);
            for (int i = 0; i < cps.Length; i++)
            {
                GlyphInfo g = glyphs[i];
                if (Font.IsMissing(g))
                    continue;
                Rectangle r = recs[i];
                map[cps[i]] = new AtlasGlyph(new Rect(r.X - PADDING, r.Y - PADDING, r.Width + 2 * PADDING, r.Height + 2 * PADDING), g.OffsetX - PADDING, g.OffsetY - PADDING);
            }
            return rgba;
        }
        finally
        {
            if (atlas.Data != null)
                Raylib.UnloadImage(atlas);
            if (recs != null)
                Raylib.MemFree(recs);
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }
}

/// <summary>Where a glyph sits in an atlas (padding included) and its offset from the pen at the atlas size.</summary>
internal readonly record struct AtlasGlyph(Rect Source, float OffsetX, float OffsetY);
