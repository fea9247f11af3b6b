/*
 * Tests how glyphs get from a font into atlas pages and on to renderer textures. Asking an atlas
 * for a glyph reserves its place at once, while its pixels appear only after FontAtlas.BeginFrame
 * has run, so the tests poll the page until enough pixels are covered. The atlases come from the
 * shared Fonts.Mono and other tests run frames meanwhile, so each test uses an unusual size. A
 * further test fills a page by hand, and the last class compares font metrics with what Raylib
 * rasterises.
 */
using Pitwall.Engine.Text;

namespace Pitwall.Engine.Tests;

public sealed class FontAtlasTests
{
    [Fact]
    public void A_glyph_gets_its_place_at_once_and_its_pixels_when_the_frame_rasterises()
    {
        // A size no other test draws, so this atlas is this test's own.
        FontAtlas atlas = Fonts.Mono.AtlasFor(41.3f);
        Assert.True(atlas.TryGetGlyph(Fonts.Mono.GlyphOf('W'), out AtlasPage? page, out AtlasGlyph w));
        Assert.NotNull(page);
        Assert.True(w.Source.Width > 0 && w.Source.Height > 0);
        // A second request must return the same place, not reserve another.
        Assert.True(atlas.TryGetGlyph(Fonts.Mono.GlyphOf('W'), out _, out AtlasGlyph again));
        Assert.Equal(w, again);

        // Any loop's frame may be the one that rasterises it (other tests run frames meanwhile).
        int covered = 0;
        // Polls for up to 200 rounds with 10 ms pauses, about two seconds, and stops as soon as
        // more than 20 pixels are covered. One BeginFrame call may not be enough, since another
        // thread may hold the work.
        for (int attempt = 0; attempt < 200 && covered <= 20; attempt++)
        {
            FontAtlas.BeginFrame();
            covered = CoveredPixels(page!, w.Source);
            if (covered <= 20)
                Thread.Sleep(10);
        }
        Assert.True(covered > 20, $"only {covered} pixels of the W were drawn");

        // A glyph the font lacks is no glyph.
        Assert.Equal(0u, Fonts.Mono.GlyphOf(0x4E00));
        // Glyph 0 is what GlyphOf returned for the missing character, so the atlas must refuse it
        // rather than reserve a place.
        Assert.False(atlas.TryGetGlyph(0, out _, out _));
    }

    /// <summary>
    /// Counts the pixels of a glyph's rectangle that are more than half covered, so faint edge
    /// pixels do not pass for a drawn glyph.
    /// </summary>
    private static int CoveredPixels(AtlasPage page, Rect source)
    {
        int covered = 0;
        for (int y = (int)source.Y; y < source.YMax; y++)
            for (int x = (int)source.X; x < source.XMax; x++)
                if (page.AlphaAt(x, y) > 128)
                    covered++;
        return covered;
    }

    [Fact]
    public void A_page_reaches_each_renderer_and_is_brought_up_to_date_when_glyphs_arrive()
    {
        FontAtlas atlas = Fonts.Mono.AtlasFor(37.7f);
        atlas.TryGetGlyph(Fonts.Mono.GlyphOf('a'), out AtlasPage? page, out _);
        using var renderer = new HeadlessRenderer();
        TextureHandle tex = page!.TextureFor(renderer);
        Assert.True(tex.IsValid);

        // The texture already exists when this glyph is requested, so its pixels can reach the
        // renderer only through a later update.
        atlas.TryGetGlyph(Fonts.Mono.GlyphOf('b'), out _, out AtlasGlyph b);
        for (int attempt = 0; attempt < 200 && CoveredPixels(page, b.Source) <= 10; attempt++)
        {
            FontAtlas.BeginFrame();
            Thread.Sleep(5);
        }
        // The same handle comes back: the texture is updated in place, and the renderer still
        // holds just one.
        Assert.Equal(tex, page.TextureFor(renderer));
        Assert.True(renderer.TextureUpdates >= 1);
        Assert.Equal(1, renderer.LiveTextures);
    }

    [Fact]
    public unsafe void A_page_grows_as_its_shelves_fill_keeping_every_glyph_in_its_place()
    {
        var page = new AtlasPage(512);
        using var renderer = new HeadlessRenderer();
        // The page starts lower than it is wide, so it has room to grow to its 512 square.
        Assert.True(page.Height < 512);
        Assert.True(page.TryAllocate(40, 50, out int x0, out int y0));
        byte* coverage = stackalloc byte[40 * 50];
        // A uniform value of 200 makes the first glyph easy to recognise after the page has grown.
        new Span<byte>(coverage, 40 * 50).Fill(200);
        page.Write(x0, y0, 40, 50, 0, 0, coverage, 40, 50);
        TextureHandle first = page.TextureFor(renderer);
        Assert.Equal((512, page.Height), (first.Width, first.Height));

        var places = new List<(int X, int Y)>();
        // Runs until the page is full. Across 512 pixels fit five places of 100, or four beside
        // the 40-wide glyph (440). Eight shelves of 60 take 480 pixels, and a ninth would need
        // 540.
        while (page.TryAllocate(100, 60, out int x, out int y))
            places.Add((x, y));

        // Square at most, no two places overlapping, and the first glyph still where it was.
        Assert.Equal(512, page.Height);
        // Four beside the first glyph, then seven shelves of five.
        Assert.Equal(4 + 7 * 5, places.Count);
        Assert.All(places, p => Assert.True(p.X + 100 <= 512 && p.Y + 60 <= 512));
        Assert.Equal(places.Count, places.Distinct().Count());
        // The far corner of the first glyph still reads 200, so growing kept the old rows and
        // their positions.
        Assert.Equal(200, page.AlphaAt(x0 + 39, y0 + 49));
        // The taller page needs a texture of the new size, and one live texture means the smaller
        // one was released.
        TextureHandle grown = page.TextureFor(renderer);
        Assert.Equal((512, 512), (grown.Width, grown.Height));
        Assert.Equal(1, renderer.LiveTextures);
    }
}

public sealed unsafe class FontMetricsTests
{
    [Theory]
    [InlineData("fonts/DejaVuSans.ttf")]
    [InlineData("fonts/DejaVuSansCondensed-Bold.ttf")]
    public void Metrics_read_from_the_tables_match_what_the_rasteriser_draws(string path)
    {
        Font font = Font.Load(path);
        int[] cps = ['A', 'g', 'W', '.', '0', 0xE9, 0x416, 0x3A9, 0x627, 0xFEF5, 0x20AC];
        // The result is a native array in the same order as cps, so index i pairs each rasterised
        // glyph with its code point.
        Raylib_cs.GlyphInfo* glyphs = Font.LoadGlyphs(File.ReadAllBytes(Path.Combine(AssetStore.DefaultRoot, path)), Font.METRICS_SIZE, cps);
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                Assert.True(font.TryGetMetrics(cps[i], out GlyphMetrics m), $"U+{cps[i]:X4}");
                Raylib_cs.GlyphInfo g = glyphs[i];
                // The advance must match exactly, since a difference would add up along a line of
                // text; offsets and sizes may differ by one pixel.
                Assert.Equal(g.AdvanceX, m.Advance);
                Assert.InRange(m.OffsetX - g.OffsetX, -1, 1);
                Assert.InRange(m.OffsetY - g.OffsetY, -1, 1);
                Assert.InRange(m.Width - g.Image.Width, -1, 1);
                Assert.InRange(m.Height - g.Image.Height, -1, 1);
            }
        }
        finally
        {
            // The glyph images are native memory that the garbage collector does not free, so they
            // are released even when an assertion throws.
            Raylib_cs.Raylib.UnloadFontData(glyphs, cps.Length);
        }
        Assert.False(font.HasGlyph(0x4E00));
    }
}
