/*
 * Checks what the headless renderer records, so that other tests can rely on its command list
 * instead of pixels. A Painter system in the Draw stage runs whatever action the test gives it,
 * and the test reads the recorded commands after the frame. Swapping the action between frames
 * shows that neither commands nor clips carry over.
 */
using System.Numerics;
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

public class HeadlessRendererTests
{
    private sealed class Painter : IFrameSystem
    {
        /// <summary>
        /// Starts as an action that does nothing and is read afresh each frame, so a test can
        /// replace it between frames without adding another system.
        /// </summary>
        public Action<IRenderer> Paint { get; set; } = _ => { };

        public void Run(GameLoop loop) => Paint(loop.Renderer);
    }

    [Fact]
    public void A_frame_records_each_draw_with_its_nested_clip_and_the_next_frame_starts_afresh()
    {
        using var driver = new FrameDriver();
        var painter = new Painter
        {
            Paint = r =>
            {
                r.FillRect(new Rect(0, 0, 1080, 1920), Color.Black);
                r.PushClip(new Rect(100, 100, 500, 500));
                r.PushClip(new Rect(400, 400, 500, 500));
                r.FillCircle(new Vector2(500, 500), 50, Color.White);
                r.PopClip();
                r.DrawLine(new Vector2(300, 200), new Vector2(100, 250), 4, Color.White);
                r.PopClip();
            },
        };
        driver.Loop.AddSystem(FrameStage.Draw, painter);
        driver.Loop.ClearColor = new Color(1, 2, 3);
        driver.Frame();

        HeadlessRenderer headless = driver.Headless!;
        Assert.Equal(new Color(1, 2, 3), headless.LastClearColor);
        Assert.Equal([DrawKind.Rect, DrawKind.Circle, DrawKind.Line], headless.Commands.Select(c => c.Kind));
        // With no clip pushed, a command's clip is the whole canvas.
        Assert.Equal(new Rect(0, 0, 1080, 1920), headless.Commands[0].Clip);
        // The inner clip is the overlap of both, not the last one pushed.
        Assert.Equal(new Rect(400, 400, 200, 200), headless.Commands[1].Clip);
        // A circle is recorded by its bounding box: centre 500 and radius 50 give 450 to 550 on
        // each axis.
        Assert.Equal(new Rect(450, 450, 100, 100), headless.Commands[1].Rect);
        // Popping the inner clip restores the outer one, not the whole canvas.
        Assert.Equal(new Rect(100, 100, 500, 500), headless.Commands[2].Clip);
        // The line runs from right to left, yet its box starts at the smaller coordinates: x 100
        // to 300, y 200 to 250. Its thickness of 4 is kept in Value and does not widen the box.
        Assert.Equal(new Rect(100, 200, 200, 50), headless.Commands[2].Rect);
        Assert.Equal(4f, headless.Commands[2].Value);

        painter.Paint = r => r.FillRect(new Rect(1, 1, 1, 1), Color.White);
        driver.Frame();
        Assert.Single(headless.Commands);
        Assert.Equal(2, headless.FramesDrawn);
    }

    [Fact]
    public void An_unbalanced_clip_is_logged_and_does_not_leak_into_the_next_frame()
    {
        using var driver = new FrameDriver();
        using var logs = new LogCapture();
        var painter = new Painter { Paint = r => r.PushClip(new Rect(10, 10, 10, 10)) };
        driver.Loop.AddSystem(FrameStage.Draw, painter);
        driver.Frame();
        // Other tests log too; this one's line names its one clip.
        Assert.Contains(logs.Sink.Lines, l => l.Level == LogLevel.Warning && l.Message == "Frame ended with 1 clip(s) still pushed.");

        painter.Paint = r => r.FillRect(new Rect(0, 0, 5, 5), Color.White);
        driver.Frame();
        // Back to the whole canvas: the clip left over from the previous frame was dropped when
        // that frame ended.
        Assert.Equal(new Rect(0, 0, 1080, 1920), driver.Headless!.Commands[0].Clip);
        // A pop without a matching push throws at once, while a missing pop only brings a warning
        // at the end of the frame.
        Assert.Throws<InvalidOperationException>(() => driver.Headless.PopClip());
    }
}
