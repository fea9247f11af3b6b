/*
 * Draws known scenes with RaylibRenderer in a real window and checks single pixels of the result.
 * Each test passes its work to window.Run, which creates textures, drives frames through a
 * FrameDriver and brings back a decoded image; most asserts then run on that image outside the
 * window's work. Scene and ReplacedTexture are the frame systems that draw, and the coordinates in
 * the asserts follow from the rectangles in their Run methods, so the two must change together.
 */
using System.Numerics;
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

[Collection(WindowCollection.NAME)]
public sealed class RaylibRendererTests(WindowFixture window)
{
    /// <summary>
    /// Blue is drawn by no shape, so a blue pixel proves that nothing was painted there.
    /// </summary>
    private static readonly Color s_Clear = new(0, 0, 255);
    private static readonly Color s_Red = new(255, 0, 0);
    private static readonly Color s_Green = new(0, 255, 0);
    private static readonly Color s_Yellow = new(255, 255, 0);

    [WindowFact]
    public void Shapes_clips_mirrored_textures_and_triangles_land_where_they_should()
    {
        // The random name keeps runs from overwriting each other's screenshot; the finally block
        // deletes it even when an assert fails.
        string path = Path.Combine(Path.GetTempPath(), $"pitwall-render-{Guid.NewGuid():N}.png");
        try
        {
            (ImageData shot, int clipChanges) = window.Run(w =>
            {
                RaylibRenderer r = w.Renderer;
                // Left texel white, right texel black.
                TextureHandle tex = r.CreateTexture(2, 1, [255, 255, 255, 255, 0, 0, 0, 255], smooth: false);
                using var driver = new FrameDriver(renderer: r);
                driver.Loop.ClearColor = s_Clear;
                driver.Loop.AddSystem(FrameStage.Draw, new Scene(tex));
                driver.Frame();
                // The frame must have been drawn before the screenshot is taken, and the texture
                // is let go only after it.
                Assert.True(r.SaveScreenshot(path));
                r.DestroyTexture(tex);
                return (ImageDecoder.DecodePng(File.ReadAllBytes(path))!, r.ClipChangesLastFrame);
            });

            // Screenshots are checked at 1080 by 1920, so the scene's coordinates can be used as
            // pixel positions without scaling.
            Assert.Equal((1080, 1920), (shot.Width, shot.Height));
            AssertPixel(shot, 50, 50, s_Red);
            // The clip lets through only x 200..300 of a rectangle that spans 150..450.
            AssertPixel(shot, 175, 50, s_Clear);
            AssertPixel(shot, 250, 50, s_Green);
            AssertPixel(shot, 350, 50, s_Clear);
            // Nested clips intersect: the inner one is cut to the outer.
            AssertPixel(shot, 520, 50, s_Green);
            // The outer clip spans x 500..700 and the inner 400..550, leaving 500..550: 520 is
            // painted, while 580 lies in the outer clip alone.
            AssertPixel(shot, 580, 50, s_Clear);
            // A negative source width mirrors: black on the left, white on the right.
            AssertPixel(shot, 50, 250, Color.Black);
            AssertPixel(shot, 150, 250, Color.White);
            // A clockwise triangle is still drawn.
            AssertPixel(shot, 450, 450, s_Yellow);
            // The triangle's long side runs where x + y = 1000, so (450, 450) is inside at 900 and
            // (590, 590) is outside at 1180.
            AssertPixel(shot, 590, 590, s_Clear);
            // The gradient runs from red at the top to green at the bottom.
            AssertPixel(shot, 100, 705, s_Red, tolerance: 30);
            // The gradient covers y 700..900, so both samples sit 5 of 200 pixels from an end,
            // where the colour is already off by about 6 of 255; hence the wider tolerance.
            AssertPixel(shot, 100, 895, s_Green, tolerance: 30);
            // Clips reach raylib only when something is drawn under them: two clipped draws, then back to none.
            Assert.Equal(3, clipChanges);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void A_captured_frame_is_the_frame_as_drawn_and_encodes_to_the_same_picture()
    {
        CapturedImage? captured = window.Run(w =>
        {
            RaylibRenderer r = w.Renderer;
            TextureHandle tex = r.CreateTexture(2, 1, [255, 255, 255, 255, 0, 0, 0, 255], smooth: false);
            using var driver = new FrameDriver(renderer: r);
            driver.Loop.ClearColor = s_Clear;
            driver.Loop.AddSystem(FrameStage.Draw, new Scene(tex));
            CapturedImage? image = null;
            int calls = 0;
            r.CaptureFrame(i => { image = i; calls++; });
            driver.Frame();
            // The second frame shows that one request gives one picture: the callback must have
            // run exactly once after both.
            driver.Frame();
            r.DestroyTexture(tex);
            Assert.Equal(1, calls);
            return image;
        });

        Assert.NotNull(captured);
        ImageData shot = ImageDecoder.DecodePng(captured.EncodePng())!;
        // Encoding must keep the capture's own size, which may differ from the canvas.
        Assert.Equal((captured.Width, captured.Height), (shot.Width, shot.Height));
        // The capture has the canvas's proportions whatever the window's size.
        Assert.Equal(1920f / 1080f, (float)captured.Height / captured.Width, 2);
        // Canvas positions are scaled to the capture's size: at a width of 540, canvas x 50
        // becomes 25.
        AssertPixel(shot, shot.Width * 50 / 1080, shot.Height * 50 / 1920, s_Red);
        AssertPixel(shot, shot.Width * 250 / 1080, shot.Height * 50 / 1920, s_Green);
        AssertPixel(shot, shot.Width * 590 / 1080, shot.Height * 590 / 1920, s_Clear);
    }

    [WindowFact]
    public void A_texture_destroyed_mid_frame_still_shows_what_was_drawn_with_it_before()
    {
        string path = Path.Combine(Path.GetTempPath(), $"pitwall-render-{Guid.NewGuid():N}.png");
        try
        {
            ImageData shot = window.Run(w =>
            {
                RaylibRenderer r = w.Renderer;
                using var driver = new FrameDriver(renderer: r);
                driver.Loop.ClearColor = s_Clear;
                var scene = new ReplacedTexture(r.CreateTexture(1, 1, [255, 0, 0, 255], smooth: false));
                driver.Loop.AddSystem(FrameStage.Draw, scene);
                driver.Frame();
                Assert.True(r.SaveScreenshot(path));
                // By now the scene holds the green texture it made during the frame; the red one
                // was already destroyed there.
                r.DestroyTexture(scene.Texture);
                return ImageDecoder.DecodePng(File.ReadAllBytes(path))!;
            });
            // Drawn red, then let go and replaced by a green one (as a growing glyph page is) in the same frame.
            AssertPixel(shot, 50, 50, s_Red);
            AssertPixel(shot, 250, 50, s_Green);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private sealed class ReplacedTexture(TextureHandle first) : IFrameSystem
    {
        /// <summary>
        /// Holds the texture that is alive now, so the test can destroy the last one after the
        /// frame.
        /// </summary>
        public TextureHandle Texture { get; private set; } = first;

        public void Run(GameLoop loop)
        {
            IRenderer r = loop.Renderer;
            r.DrawTexture(Texture, new Rect(0, 0, 1, 1), new Rect(0, 0, 100, 100), Color.White);
            // The red quad above was only just submitted in this frame and must still appear, even
            // though its texture goes away here.
            r.DestroyTexture(Texture);
            Texture = r.CreateTexture(1, 1, [0, 255, 0, 255], smooth: false);
            r.DrawTexture(Texture, new Rect(0, 0, 1, 1), new Rect(200, 0, 100, 100), Color.White);
        }
    }

    private sealed class Scene(TextureHandle tex) : IFrameSystem
    {
        public void Run(GameLoop loop)
        {
            IRenderer r = loop.Renderer;
            r.FillRect(new Rect(0, 0, 100, 100), s_Red);
            r.PushClip(new Rect(200, 0, 100, 100));
            // The rectangle is wider than the clip on both sides, so a missing clip would show at
            // x 175 and 350.
            r.FillRect(new Rect(150, 0, 300, 100), s_Green);
            r.PopClip();
            r.PushClip(new Rect(500, 0, 200, 100));
            r.PushClip(new Rect(400, 0, 150, 100));
            r.FillRect(new Rect(400, 0, 400, 100), s_Green);
            r.PopClip();
            r.PopClip();
            // Nothing is drawn under this clip, so it must not add to the clip changes that the
            // test counts.
            r.PushClip(new Rect(0, 0, 10, 10));
            r.PopClip();
            // The two texels are stretched over 200 pixels, 100 each, so x 50 and x 150 fall well
            // inside one texel and away from the edge.
            r.DrawTexture(tex, new Rect(0, 0, -2, 1), new Rect(0, 200, 200, 100), Color.White);
            Vertex2D[] tri =
            [
                new(new Vector2(400, 400), s_Yellow, Vector2.Zero),
                new(new Vector2(600, 400), s_Yellow, Vector2.Zero),
                new(new Vector2(400, 600), s_Yellow, Vector2.Zero),
            ];
            // With no texture the colour comes from the vertices alone.
            r.DrawTriangles(TextureHandle.None, tri, [0, 1, 2]);
            r.FillGradient(new Rect(0, 700, 200, 200), s_Red, s_Red, s_Green, s_Green);
        }
    }

    private static void AssertPixel(ImageData image, int x, int y, Color expected, int tolerance = 8)
    {
        // Pixels are stored row by row, four bytes each: in an image 1080 wide, (50, 250) starts
        // at byte (250 * 1080 + 50) * 4 = 1080200.
        int at = (y * image.Width + x) * 4;
        var actual = new Color(image.Rgba[at], image.Rgba[at + 1], image.Rgba[at + 2], image.Rgba[at + 3]);
        // Red, green and blue must each be within the tolerance; alpha is read but not compared.
        bool close = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance
            && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(close, $"Pixel ({x}, {y}) is {actual.ToHex()}, expected {expected.ToHex()}.");
    }
}
