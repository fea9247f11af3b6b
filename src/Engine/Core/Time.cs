namespace Pitwall.Engine;

/// <summary>The frame's timing, owned by one loop.</summary>
public sealed class FrameTime
{
    // Frame-rate independent smoothing of the delta: about a third of a second to settle.
    private const float SMOOTHING_DECAY = 10f;
    // A long stall (debugger, minimised window) must not launch every animation to its end in one step.
    public const float MAX_DELTA = 0.25f;

    private float m_TimeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>Scaled seconds since the loop started.</summary>
    public double TimeSinceStart { get; private set; }
    /// <summary>Unscaled seconds since the loop started.</summary>
    public double UnscaledTime { get; private set; }

    public float TimeScale
    {
        get => m_TimeScale;
        set => m_TimeScale = value < 0 || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value)) : value;
    }

    internal void Advance(double unscaledDelta)
    {
        float dt = (float)Math.Clamp(unscaledDelta, 0, MAX_DELTA);
        UnscaledDeltaTime = dt;
        DeltaTime = dt * m_TimeScale;
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : DeltaTime + (SmoothDeltaTime - DeltaTime) * MathF.Exp(-SMOOTHING_DECAY * dt);
        UnscaledTime += dt;
        TimeSinceStart += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static view of the current loop's time, for game code.</summary>
public static class Time
{
    private static FrameTime Current => GameLoop.Current?.Time ?? s_Idle;
    private static readonly FrameTime s_Idle = new();

    public static float DeltaTime => Current.DeltaTime;
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;
    public static float SmoothDeltaTime => Current.SmoothDeltaTime;
    public static int FrameCount => Current.FrameCount;
    public static double TimeSinceStart => Current.TimeSinceStart;
    public static double UnscaledTime => Current.UnscaledTime;

    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }
}
