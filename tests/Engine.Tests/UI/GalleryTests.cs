/*
 * Runs the gallery screen in two settings. GalleryTests steps it with a FrameDriver of its own and
 * checks layout, text shaping, allocations and taps by reading the controls' state.
 * GalleryWindowTests draws through the Raylib renderer of a shared window, saves a screenshot,
 * decodes it and compares single pixels. Each gallery test builds a fresh Gallery and runs frames
 * before it judges the result, and many expected numbers follow from sizes set in Gallery.
 */
using System.Numerics;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tests.UI;

public sealed class GalleryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's driver,
    /// and Dispose runs after each one.
    /// </summary>
    private readonly FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    [Fact]
    public void Gallery_lays_out_inside_the_canvas_without_overlaps_and_shapes_its_lines()
    {
        // Opened before the gallery is built, so messages logged during construction are caught as
        // well.
        using var log = new LogCapture();
        var gallery = new Gallery(m_Driver.Renderer);
        gallery.Input.ActivateInputField();
        gallery.Sparks.Play();
        m_Driver.Frames(10);

        // Other tests log in parallel: look only for what this screen could cause (missing glyphs of its scripts, throwing handlers).
        Assert.DoesNotContain(log.Sink.Lines, l => l.Message.Contains("U+04", StringComparison.Ordinal) || l.Message.Contains("U+06", StringComparison.Ordinal)
            || l.Message.Contains("U+FE", StringComparison.Ordinal) || l.Message.Contains("Gallery", StringComparison.Ordinal));
        RectTransform page = gallery.Root.GameObject.Find("Page")!.GetComponent<RectTransform>()!;
        // Children come in build order, which is top to bottom on the page, so comparing each
        // block with the one before it is enough to rule out overlaps. The 0.01 on the far edges
        // allows for float rounding.
        var blocks = page.Children.ToList();
        for (int i = 0; i < blocks.Count; i++)
        {
            Rect r = blocks[i].Rect;
            Assert.True(r.Width > 0 && r.Height > 0, $"{blocks[i].Name} is empty");
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= 1080.01f && r.YMax <= 1920.01f, $"{blocks[i].Name} at {r} leaves the canvas");
            if (i > 0)
                Assert.True(blocks[i - 1].Rect.YMax <= r.Y, $"{blocks[i - 1].Name} overlaps {blocks[i].Name}");
        }
        // The list card asks for 400, so a greater height shows that it received the page's spare
        // space.
        Assert.True(blocks[^1].Rect.Height > 400, "The list keeps room for a few rows.");

        // The Arabic line is drawn joined, right to left: letters in their joined forms, or their own where they stand
        // alone; the digit stays a digit.
        string visual = gallery.ArabicLine.Layout.VisualText;
        Assert.Contains('5', visual);
        Assert.Contains(visual, c => c is >= '\uFE70' and <= '\uFEFC');
        Assert.All(visual.Where(char.IsLetter), c => Assert.True(c is >= '\uFE70' and <= '\uFEFC' or >= '\u0600' and <= '\u06FF'));
        Assert.Equal(Gallery.CYRILLIC, gallery.CyrillicLine.Layout.VisualText);
        Assert.Equal(Gallery.JAPANESE, gallery.JapaneseLine.Layout.VisualText);
        // Each character of this line lies in the basic plane and takes one char, so Length equals
        // the number of glyphs expected.
        Assert.Equal(Gallery.JAPANESE.Length, gallery.JapaneseLine.Layout.GlyphCount);
        Assert.True(gallery.EllipsisLine.IsTruncated);
        Assert.Equal(["rules"], gallery.RichLine.Layout.Links);
        Assert.True(gallery.Sparks.ParticleCount > 0);
        Assert.True(gallery.Scroll.Content!.Rect.Height > gallery.Scroll.ViewBounds.Height);
    }

    [Fact]
    public void A_frame_of_the_gallery_allocates_nothing_when_nothing_changed()
    {
        var gallery = new Gallery(m_Driver.Renderer);
        // A focused field with a blinking caret and a hovered button still count as nothing changed.
        gallery.Input.ActivateInputField();
        m_Driver.PointerMove(gallery.PrimaryButton.RectTransform.ScreenRect.Center);
        // Frames run before measuring let one-time work finish, such as JIT compilation and the
        // filling of caches.
        m_Driver.Frames(120);
        // A frame that allocates does so in every window; a loaded machine can still be finishing its warm-up (the
        // runtime's own first calls) in the first, so the frames get a few windows to show a clean one.
        var windows = new List<long>();
        // Stops at the first window that allocated nothing, or after five. Readings of 4096 and
        // then 0 pass after two windows, while five non-zero ones fail and are all listed in the
        // message.
        for (int i = 0; i < 5 && (windows.Count == 0 || windows[^1] != 0); i++)
        {
            // The counter covers this thread only, so tests running in parallel don't disturb it.
            // The difference is computed before Add runs, which keeps the list's own growth out of
            // the reading.
            long before = GC.GetAllocatedBytesForCurrentThread();
            m_Driver.Frames(90);
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(windows[^1] == 0, "bytes a 90-frame window: " + string.Join(", ", windows));
    }

    [Fact]
    public void Gallery_controls_answer_taps()
    {
        var gallery = new Gallery(m_Driver.Renderer);
        m_Driver.Frame();
        // Different steps tell the outcomes apart: 1 is right, 0 means the primary button missed
        // its tap, and 100 or more means the disabled one reacted.
        int clicks = 0;
        gallery.PrimaryButton.OnClick.AddListener(() => clicks++);
        gallery.DisabledButton.OnClick.AddListener(() => clicks += 100);
        m_Driver.Tap(gallery.PrimaryButton.RectTransform.ScreenRect.Center);
        m_Driver.Tap(gallery.DisabledButton.RectTransform.ScreenRect.Center);
        Assert.Equal(1, clicks);

        bool wasOn = gallery.Switch.IsOn;
        m_Driver.Tap(gallery.Switch.RectTransform.ScreenRect.Center);
        Assert.NotEqual(wasOn, gallery.Switch.IsOn);

        Toggle season = gallery.Segments.Toggles.Single(t => t.Name == "Season");
        m_Driver.Tap(season.RectTransform.ScreenRect.Center);
        Assert.Same(season, gallery.Segments.GetFirstActiveToggle());

        Rect s = gallery.Slider.RectTransform.ScreenRect;
        // The track starts 28 in from the slider's edge and is 56 narrower than it, so this point
        // lies a quarter of the way along. On a range of 0 to 100 that is 25, and whole-number
        // steps absorb small rounding errors.
        m_Driver.Tap(new Vector2(s.X + 28 + (s.Width - 56) * 0.25f, s.Center.Y));
        Assert.Equal(25, gallery.Slider.Value);
    }
}

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other, so the tests that use this
/// window take turns.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class GalleryWindowTests(WindowFixture window)
{
    [WindowFact]
    public void Gallery_renders_in_a_real_window_and_is_saved_for_review()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "gallery", "gallery.png");
        Vector2 button = default;
        ImageData shot = window.Run(w =>
        {
            RaylibRenderer r = w.Renderer;
            using var driver = new FrameDriver(renderer: r);
            driver.Loop.ClearColor = Gallery.Background;
            var gallery = new Gallery(r);
            gallery.Input.ActivateInputField();
            gallery.Sparks.Play();
            driver.Frames(24);
            Assert.True(r.SaveScreenshot(path));
            // Read while the gallery still exists and kept for the check after Run. At 12 in from
            // both edges the point is about 5.7 from the centre of the 16 radius corner, so it is
            // inside the fill, and it is far from the centred label.
            button = gallery.PrimaryButton.RectTransform.ScreenRect.Position + new Vector2(12, 12);
            // The window's renderer outlives this test, so the screen is destroyed and given one
            // more frame before the driver is disposed.
            GameObject.Destroy(gallery.Root.GameObject);
            driver.Frame();
            return ImageDecoder.DecodePng(File.ReadAllBytes(path))!;
        });
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        // Lies within the page's padding of 32, where only the background is painted.
        AssertNear(shot, 4, 4, Gallery.Background);
        AssertNear(shot, (int)button.X, (int)button.Y, Gallery.Accent);
    }

    [WindowFact]
    public void Textured_triangles_sample_their_texture_after_untextured_ones()
    {
        ImageData shot = window.Run(w =>
        {
            RaylibRenderer r = w.Renderer;
            // Left texel red, right texel green.
            TextureHandle tex = r.CreateTexture(2, 1, [255, 0, 0, 255, 0, 255, 0, 255], smooth: false);
            using var driver = new FrameDriver(renderer: r);
            driver.Loop.ClearColor = Color.Black;
            driver.Loop.AddSystem(FrameStage.Draw, new Triangles(tex));
            driver.Frame();
            string path = Path.Combine(AppContext.BaseDirectory, "gallery", "triangles.png");
            Assert.True(r.SaveScreenshot(path));
            r.DestroyTexture(tex);
            return ImageDecoder.DecodePng(File.ReadAllBytes(path))!;
        });
        // The first point is inside the plain triangle, as 25 + 25 is below 100. The quad spans x
        // from 200 to 400, so 220 samples u = 0.1, the red texel, and 380 samples u = 0.9, the
        // green one.
        AssertNear(shot, 25, 25, Color.White);
        AssertNear(shot, 220, 50, new Color(255, 0, 0));
        AssertNear(shot, 380, 50, new Color(0, 255, 0));
    }

    /// <summary>
    /// Issues both draws in one frame, untextured first, since that order is what the test is
    /// about. The plain triangle and the quad also wind in opposite directions, and both must be
    /// visible for the pixel checks to pass.
    /// </summary>
    private sealed class Triangles(TextureHandle tex) : IFrameSystem
    {
        public void Run(GameLoop loop)
        {
            IRenderer r = loop.Renderer;
            Vertex2D[] plain = [new(new(0, 0), Color.White, default), new(new(100, 0), Color.White, default), new(new(0, 100), Color.White, default)];
            r.DrawTriangles(TextureHandle.None, plain, [0, 1, 2]);
            Vertex2D[] quad =
            [
                new(new(200, 0), Color.White, new(0, 0)), new(new(200, 100), Color.White, new(0, 1)),
                new(new(400, 100), Color.White, new(1, 1)), new(new(400, 0), Color.White, new(1, 0)),
            ];
            r.DrawTriangles(tex, quad, [0, 1, 2, 2, 3, 0]);
        }
    }

    /// <summary>
    /// Compares R, G and B separately and ignores alpha. Pixels are four bytes each, row by row:
    /// (4, 4) in an image 1080 wide starts at (4 * 1080 + 4) * 4 = 17296.
    /// </summary>
    private static void AssertNear(ImageData image, int x, int y, Color expected, int tolerance = 12)
    {
        int at = (y * image.Width + x) * 4;
        var actual = new Color(image.Rgba[at], image.Rgba[at + 1], image.Rgba[at + 2]);
        bool close = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(close, $"Pixel ({x}, {y}) is {actual.ToHex()}, expected {expected.ToHex()}.");
    }
}
