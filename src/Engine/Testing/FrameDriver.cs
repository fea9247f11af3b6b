using System.Numerics;

namespace Pitwall.Engine.Testing;

/// <summary>Runs a headless loop on a manual clock: step frames, inject input, wait for conditions.</summary>
public sealed class FrameDriver : IDisposable
{
    public const float DEFAULT_STEP = 1f / 60f;

    public FrameDriver(float step = DEFAULT_STEP, IRenderer? renderer = null)
    {
        Step = step;
        Clock = new ManualClock();
        Renderer = renderer ?? new HeadlessRenderer();
        Input = new ScriptedInput();
        Loop = new GameLoop(Renderer, Clock, Input);
    }

    public GameLoop Loop { get; }
    public ManualClock Clock { get; }
    public IRenderer Renderer { get; }
    public HeadlessRenderer? Headless => Renderer as HeadlessRenderer;
    public ScriptedInput Input { get; }
    /// <summary>Seconds the clock moves each frame.</summary>
    public float Step { get; set; }

    /// <summary>Advances the clock by one step and runs a frame.</summary>
    public void Frame()
    {
        Clock.Advance(Step);
        Loop.RunFrame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Frame();
    }

    /// <summary>Runs frames until the given seconds of clock time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Step - 1e-4f);
        Frames(frames);
    }

    /// <summary>Runs frames until the condition holds; fails after maxFrames.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Frame();
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>
    /// Runs frames until the condition holds, giving up only once both budgets are spent: the clock's (the game time
    /// the condition may take, as animations and timers count it) and real time (what a worker may still bring; a
    /// loaded machine needs seconds for it). Past the clock's budget each frame leaves the processor to the workers.
    /// </summary>
    public int RunUntil(Func<bool> condition, TimeSpan clock, TimeSpan real, string? what = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            bool clockSpent = frames * (double)Step >= clock.TotalSeconds;
            if (clockSpent && watch.Elapsed >= real)
                throw new TimeoutException($"{what ?? "The condition"} did not hold within {frames * (double)Step:0.#} s of game time ({frames} frames) and {watch.Elapsed.TotalSeconds:0.#} s of real time.");
            Frame();
            frames++;
            if (clockSpent)
                Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>
    /// Runs frames until the condition holds, waiting real time between them for worker threads (backend replies).
    /// It gives up once the timeout has passed in real time and in clock time both: a condition can wait on a worker
    /// or on an animation, and on a loaded machine a frame can take far longer than its clock step.
    /// </summary>
    public int RunUntilReal(Func<bool> condition, TimeSpan timeout)
    {
        DateTime end = DateTime.UtcNow + timeout;
        int frames = 0;
        while (!condition())
        {
            if (DateTime.UtcNow > end && (Step <= 0 || frames * Step >= timeout.TotalSeconds))
                throw new TimeoutException($"Condition not met within {timeout.TotalSeconds:0.#} s ({frames} frames).");
            Frame();
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    public void PointerMove(Vector2 canvasPosition) => Input.Pointer = canvasPosition;

    /// <summary>Presses and releases the pointer at a canvas position over two frames.</summary>
    public void Tap(Vector2 canvasPosition)
    {
        Input.Pointer = canvasPosition;
        Input.Held = true;
        Frame();
        Input.Held = false;
        Frame();
    }

    /// <summary>Drags from one point to another over the given frames, then releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.Pointer = from;
        Input.Held = true;
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            Input.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            Frame();
        }
        Input.Held = false;
        Frame();
    }

    public void PressBack()
    {
        Input.PressKey(Key.Back);
        Frame();
    }

    public void Dispose() => Loop.Dispose();
}
