using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using SkiaSharp;

namespace Pitwall.Engine.Text;

/// <summary>Metrics of one glyph at the font's metrics size, in pixels.</summary>
public readonly record struct GlyphMetrics(float Advance, float OffsetX, float OffsetY, float Width, float Height);

/// <summary>
/// A TrueType font loaded by resource path: glyph metrics for layout from one fixed size, read a block of codepoints at a
/// time when text first needs them, and glyph atlases at a few pixel sizes that fill with the glyphs that are drawn.
/// Rasterising uses raylib's CPU functions only, so fonts load and measure without a window; atlases reach the GPU
/// through the renderer that draws them. Sizes are em sizes, as designers give them.
/// </summary>
public sealed class Font
{
    /// <summary>Pixel height (ascent to descent) at which metrics are taken.</summary>
    internal const int METRICS_SIZE = 64;
    private const int BLOCK_BITS = 7;
    private const int BLOCK_SIZE = 1 << BLOCK_BITS;
    private static readonly int[] s_Tiers = [16, 24, 32, 48, 64, 96];
    private static readonly Dictionary<string, Font> s_Cache = new(StringComparer.Ordinal);
    private static readonly object s_Gate = new();

    private readonly byte[] m_Data;
    // Metrics by block of codepoints, each block read when text first reaches it and then looked up by index without a
    // lock: a font of thousands of ideographs reads only the blocks shown, and layout asks for nearly every character.
    private readonly MetricsBlock?[] m_Blocks = new MetricsBlock?[0x110000 >> BLOCK_BITS];
    private readonly object m_BlockGate = new();

    private sealed class MetricsBlock
    {
        public readonly GlyphMetrics[] Metrics = new GlyphMetrics[BLOCK_SIZE];
        public readonly bool[] Present = new bool[BLOCK_SIZE];
        public int Count;
    }

    // Blocks the font has nothing in share this one.
    private static readonly MetricsBlock s_EmptyBlock = new();
    // Metrics straight from the font's tables where it has TrueType outlines; rasterised a block at a time otherwise.
    private readonly TrueTypeTables? m_Tables;
    private readonly float m_TableScale;
    private readonly int m_TableAscent;
    private readonly Dictionary<int, FontAtlas> m_Atlases = new();
    private readonly HashSet<int> m_LoggedMissing = new();
    private readonly object m_EngineGate = new();
    private GCHandle m_Pinned;
    private HarfBuzzSharp.Font? m_Shaper;
    private SKTypeface? m_Typeface;

    private Font(string name, byte[] data)
    {
        Name = name;
        m_Data = data;
        ReadVerticalMetrics(data, out float ascent, out float descent, out float lineGap, out float unitsPerEm);
        // raylib's pixel size spans ascent to descent; layout sizes are em sizes.
        EmToPixelHeight = (ascent - descent) / unitsPerEm;
        AscentFraction = ascent / (ascent - descent);
        LineGapFraction = lineGap / (ascent - descent);
        if (!CanRasterise(data))
            throw new InvalidDataException($"Not a font raylib can read: {name}");
        m_Tables = TrueTypeTables.TryRead(data);
        if (m_Tables != null && m_Tables.Ascent - m_Tables.Descent > 0)
        {
            // The rasteriser scales so that ascent to descent spans the pixel size; metrics are taken the same way.
            m_TableScale = (float)METRICS_SIZE / (m_Tables.Ascent - m_Tables.Descent);
            m_TableAscent = (int)(m_Tables.Ascent * m_TableScale);
        }
        else
        {
            m_Tables = null;
        }
    }

    /// <summary>Reads font files by resource path; defaults to the assets folder beside the build. Replaceable by the asset service.</summary>
    public static Func<string, byte[]?> ReadBytes { get; set; } = DefaultRead;

    /// <summary>Atlas pixels per layout pixel: set to the window's scale so glyphs are rasterised near the size they appear.</summary>
    public static float AtlasScale { get; set; } = 1;

    private static Font[] s_GlobalFallbacks = [];

    /// <summary>Fonts tried, in order, for glyphs that a label's font and its own fallbacks lack.</summary>
    public static IReadOnlyList<Font> GlobalFallbacks => Volatile.Read(ref s_GlobalFallbacks);

    /// <summary>Replaces the global fallbacks at once: text laid out on another loop meanwhile sees the old set or the new, whole.</summary>
    public static void SetGlobalFallbacks(IEnumerable<Font> fonts) => Volatile.Write(ref s_GlobalFallbacks, fonts.ToArray());

    public string Name { get; }

    /// <summary>The bold face of this family, used by &lt;b&gt; (drawn thickened when not set).</summary>
    public Font? Bold { get; set; }

    /// <summary>Fonts tried, in order, for glyphs this one lacks.</summary>
    public List<Font> Fallbacks { get; } = new();

    /// <summary>
    /// Resource paths of fallbacks loaded only when a glyph is first missing from this font and its other fallbacks:
    /// large faces a player may never need cost nothing until then. They are tried after <see cref="Fallbacks"/>.
    /// </summary>
    public List<string> DeferredFallbacks { get; } = new();

    // The deferred fallbacks once loaded; replaced whole, so a reader on another thread never sees it change.
    private Font[] m_LoadedDeferred = [];

    /// <summary>Ascent-to-descent height per em.</summary>
    public float EmToPixelHeight { get; }

    /// <summary>Share of the line box above the baseline.</summary>
    public float AscentFraction { get; }

    public float LineGapFraction { get; }

    /// <summary>Font units per em, the unit of the shaper's positions.</summary>
    internal int UnitsPerEm { get; private set; } = 1000;

    /// <summary>The shaping engine's view of this font, made on first use; positions come in font units.</summary>
    internal HarfBuzzSharp.Font Shaper
    {
        get
        {
            HarfBuzzSharp.Font? made = Volatile.Read(ref m_Shaper);
            if (made != null)
                return made;
            lock (m_EngineGate)
            {
                if (m_Shaper == null)
                {
                    // Both engines read the file's bytes in place: pinned once, for as long as the font is cached.
                    if (!m_Pinned.IsAllocated)
                        m_Pinned = GCHandle.Alloc(m_Data, GCHandleType.Pinned);
                    var blob = new HarfBuzzSharp.Blob(m_Pinned.AddrOfPinnedObject(), m_Data.Length, HarfBuzzSharp.MemoryMode.ReadOnly);
                    var face = new HarfBuzzSharp.Face(blob, 0);
                    UnitsPerEm = Math.Max(1, face.UnitsPerEm);
                    var font = new HarfBuzzSharp.Font(face);
                    font.SetScale(UnitsPerEm, UnitsPerEm);
                    Volatile.Write(ref m_Shaper, font);
                }
                return m_Shaper;
            }
        }
    }

    /// <summary>The rasteriser's view of this font, made on first use.</summary>
    internal SKTypeface Typeface
    {
        get
        {
            lock (m_EngineGate)
            {
                if (m_Typeface == null)
                {
                    if (!m_Pinned.IsAllocated)
                        m_Pinned = GCHandle.Alloc(m_Data, GCHandleType.Pinned);
                    using SKData data = SKData.Create(m_Pinned.AddrOfPinnedObject(), m_Data.Length);
                    m_Typeface = SKTypeface.FromData(data) ?? SKTypeface.Default;
                }
                return m_Typeface;
            }
        }
    }

    private Dictionary<uint, int>? m_PresentationForms;

    /// <summary>
    /// The Arabic presentation-form codepoint whose glyph this is, or 0: lets the shown text of a label name the joined
    /// forms the shaper chose.
    /// </summary>
    internal int PresentationFormOf(uint glyph)
    {
        Dictionary<uint, int> map;
        lock (m_EngineGate)
        {
            if (m_PresentationForms == null)
            {
                var forms = new Dictionary<uint, int>();
                HarfBuzzSharp.Font shaper = Shaper;
                for (int c = 0xFB50; c <= 0xFEFC; c++)
                {
                    if (c is > 0xFDFF and < 0xFE70)
                        continue;
                    if (shaper.TryGetGlyph((uint)c, out uint g) && g != 0)
                        forms.TryAdd(g, c);
                }
                m_PresentationForms = forms;
            }
            map = m_PresentationForms;
        }
        return map.TryGetValue(glyph, out int cp) ? cp : 0;
    }

    /// <summary>The glyph id of a codepoint in this font; 0 when it has none.</summary>
    internal uint GlyphOf(int codepoint) => Shaper.TryGetGlyph((uint)codepoint, out uint glyph) ? glyph : 0;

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
            Log.Info($"Loaded font {resourcePath}", "Text");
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
    public bool HasGlyph(int codepoint) => TryGetMetrics(codepoint, out _);

    internal bool TryGetMetrics(int codepoint, out GlyphMetrics m)
    {
        if ((uint)codepoint > 0x10FFFF)
        {
            m = default;
            return false;
        }
        int index = codepoint >> BLOCK_BITS;
        MetricsBlock block = Volatile.Read(ref m_Blocks[index]) ?? ReadBlock(index);
        int i = codepoint & (BLOCK_SIZE - 1);
        m = block.Metrics[i];
        return block.Present[i];
    }

    // A block is filled whole under the gate and only then published, so a reader without the gate sees all of it or none.
    private MetricsBlock ReadBlock(int index)
    {
        lock (m_BlockGate)
        {
            if (m_Blocks[index] is { } done)
                return done;
            var block = new MetricsBlock();
            if (m_Tables != null)
                ReadBlockFromTables(index, block);
            else
                ReadBlockRasterised(index, block);
            MetricsBlock kept = block.Count > 0 ? block : s_EmptyBlock;
            Volatile.Write(ref m_Blocks[index], kept);
            return kept;
        }
    }

    private static void Keep(MetricsBlock block, int codepoint, GlyphMetrics metrics)
    {
        int i = codepoint & (BLOCK_SIZE - 1);
        block.Metrics[i] = metrics;
        block.Present[i] = true;
        block.Count++;
    }

    /// <summary>Whether this font, a fallback or a global fallback has the glyph; nothing is logged.</summary>
    public bool CanResolve(int codepoint) => Find(codepoint) != null;

    /// <summary>The font (this, a fallback, or a global fallback) that has the glyph; null when none has it (logged once).</summary>
    public Font? Resolve(int codepoint)
    {
        if (Find(codepoint) is { } found)
            return found;
        bool first;
        lock (m_LoggedMissing)
            first = m_LoggedMissing.Add(codepoint);
        if (first)
            Log.Warning($"No glyph for U+{codepoint:X4} in {Name} or its fallbacks", "Text");
        return null;
    }

    private Font? Find(int codepoint)
    {
        if (HasGlyph(codepoint))
            return this;
        foreach (Font f in Fallbacks)
            if (f.HasGlyph(codepoint))
                return f;
        LoadDeferredFallbacks();
        foreach (Font f in Volatile.Read(ref m_LoadedDeferred))
            if (f.HasGlyph(codepoint))
                return f;
        foreach (Font f in Volatile.Read(ref s_GlobalFallbacks))
            if (f != this && f.HasGlyph(codepoint))
                return f;
        return null;
    }

    // Loads every deferred fallback once, in order.
    private void LoadDeferredFallbacks()
    {
        // Every character the face lacks asks; once the list is loaded there is nothing to take the lock for.
        if (DeferredFallbacks.Count == 0)
            return;
        lock (DeferredFallbacks)
        {
            if (DeferredFallbacks.Count == 0)
                return;
            var loaded = new List<Font>(m_LoadedDeferred);
            foreach (string path in DeferredFallbacks)
            {
                try
                {
                    loaded.Add(Load(path));
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    Log.Warning($"Fallback font {path} could not be loaded: {e.Message}", "Text");
                }
            }
            DeferredFallbacks.Clear();
            Volatile.Write(ref m_LoadedDeferred, loaded.ToArray());
        }
    }

    /// <summary>The atlas that draws a given layout size.</summary>
    internal FontAtlas AtlasFor(float emSize)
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
        lock (m_Atlases)
        {
            if (!m_Atlases.TryGetValue(tier, out FontAtlas? atlas))
            {
                atlas = new FontAtlas(this, tier);
                m_Atlases[tier] = atlas;
            }
            return atlas;
        }
    }

    // As the rasteriser would place the glyph at the metrics size: whole pixels, box rounded outwards.
    private void ReadBlockFromTables(int block, MetricsBlock into)
    {
        int first = Math.Max(block << BLOCK_BITS, 0x20);
        int last = (block << BLOCK_BITS) + BLOCK_SIZE;
        float k = m_TableScale;
        for (int cp = first; cp < last; cp++)
        {
            int glyph = m_Tables!.GlyphIndex(cp);
            if (glyph == 0 || !m_Tables.TryGetGlyph(glyph, out int advance, out int xMin, out int yMin, out int xMax, out int yMax))
                continue;
            int x0 = (int)MathF.Floor(xMin * k), x1 = (int)MathF.Ceiling(xMax * k);
            int y0 = (int)MathF.Floor(-yMax * k), y1 = (int)MathF.Ceiling(-yMin * k);
            Keep(into, cp, new GlyphMetrics((int)(advance * k), x0, y0 + m_TableAscent, x1 - x0, y1 - y0));
        }
    }

    // Metrics of one block of codepoints at the metrics size; codepoints the font lacks are not kept.
    private unsafe void ReadBlockRasterised(int block, MetricsBlock into)
    {
        int first = block << BLOCK_BITS;
        // Controls have no glyphs.
        int from = Math.Max(first, 0x20);
        int count = first + BLOCK_SIZE - from;
        int[] cps = new int[count];
        for (int i = 0; i < count; i++)
            cps[i] = from + i;
        GlyphInfo* glyphs = LoadGlyphs(m_Data, METRICS_SIZE, cps);
        if (glyphs == null)
            return;
        try
        {
            for (int i = 0; i < count; i++)
            {
                GlyphInfo g = glyphs[i];
                if (!IsMissing(g))
                    Keep(into, cps[i], new GlyphMetrics(g.AdvanceX, g.OffsetX, g.OffsetY, g.Image.Width, g.Image.Height));
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, count);
        }
    }

    private static unsafe bool CanRasterise(byte[] data)
    {
        GlyphInfo* g = LoadGlyphs(data, 16, [' ']);
        if (g == null)
            return false;
        Raylib.UnloadFontData(g, 1);
        return true;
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
