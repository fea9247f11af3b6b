using Pitwall.Engine;

namespace Pitwall.Client.Application.DevTools;

/// <summary>
/// The frame-time meter: a smoothed unscaled frame time. The label it writes to is optional; without one it keeps
/// the value and draws nothing.
/// </summary>
public class FPSDisplay : Component
{
    public const float SMOOTHING = 0.1f;
    public const float FONT_SIZE = 30;
    public static readonly Color TEXT_COLOUR = Color.FromFloats(0f, 1f, 0.5f, 1f);

    private static float s_LastDeltaTime
    {
        get => S.LastDeltaTime;
        set => S.LastDeltaTime = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public float LastDeltaTime;
    }

    public float deltaTime;
    public ThemeLabel? m_Label;

    /// <summary>Frames per second of the last frame's scaled duration.</summary>
    public static float GetFPS() => s_LastDeltaTime > 0f ? 1f / s_LastDeltaTime : 0f;

    protected override void Update()
    {
        var time = GameObject.Loop.Time;
        Step(time.UnscaledDeltaTime);
        s_LastDeltaTime = time.DeltaTime;
        if (m_Label != null && m_Label.GameObject.ActiveInHierarchy)
            m_Label.Text = FormatText(deltaTime);
    }

    /// <summary>Moves the smoothed time a tenth of the way towards this frame's duration.</summary>
    public void Step(float frameDuration) => deltaTime += (frameDuration - deltaTime) * SMOOTHING;

    public static string FormatText(float smoothedDelta) => smoothedDelta <= 0f
        ? "-- ms"
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{smoothedDelta * 1000f:0.0} ms ({1f / smoothedDelta:0.} fps)");
}
