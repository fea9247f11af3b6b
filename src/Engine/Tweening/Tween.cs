using System.Numerics;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tweening;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// An animated value over time with an ease, delay, loops and a completion callback. Tweens advance once a frame on the
/// loop's scaled time, or its unscaled time when told to ignore the time scale. Build them with <see cref="Tween.To(float, float, float, Action{float})"/>
/// or the extension methods (<c>rt.TweenScale(0.96f, 0.06f)</c>), chain the settings, and kill them when no longer wanted.
/// </summary>
public class Tween
{
    private Action<float>? m_Apply;
    private int m_CompletedLoops;
    private bool m_Started;
    private bool m_Completed;

    internal Tween(float duration, Action<float>? apply)
    {
        Duration = MathF.Max(0, duration);
        m_Apply = apply;
    }

    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; }
    public Func<float, float> EaseFunction { get; private set; } = Tweening.Ease.Linear;
    public bool IgnoreTimeScale { get; private set; }
    public object? Target { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsPlaying => IsActive && !m_Paused;
    /// <summary>Seconds played, delay excluded, across loops.</summary>
    public float Elapsed { get; private set; }
    internal bool InSequence { get; set; }
    private bool m_Paused;
    private float m_DelayLeft;
    private Action? m_OnComplete, m_OnKill, m_OnStart;
    private Action<float>? m_OnUpdate;

    /// <summary>Animates from one float to another; <paramref name="apply"/> receives each eased value.</summary>
    public static Tween To(float from, float to, float duration, Action<float> apply) =>
        TweenRunner.Add(new Tween(duration, t => apply(from + (to - from) * t)));

    /// <summary>Animates from the current value (read once when the tween starts) to a target.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        float from = 0;
        var tween = new Tween(duration, null);
        tween.m_Apply = t => setter(from + (to - from) * t);
        tween.m_OnStart = () => from = getter();
        return TweenRunner.Add(tween);
    }

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        Vector2 from = default;
        var tween = new Tween(duration, null);
        tween.m_Apply = t => setter(from + (to - from) * t);
        tween.m_OnStart = () => from = getter();
        return TweenRunner.Add(tween);
    }

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration)
    {
        Vector3 from = default;
        var tween = new Tween(duration, null);
        tween.m_Apply = t => setter(from + (to - from) * t);
        tween.m_OnStart = () => from = getter();
        return TweenRunner.Add(tween);
    }

    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration)
    {
        Color from = default;
        var tween = new Tween(duration, null);
        tween.m_Apply = t => setter(LerpUnclamped(from, to, t));
        tween.m_OnStart = () => from = getter();
        return TweenRunner.Add(tween);
    }

    /// <summary>A tween that does nothing but wait; handy with <see cref="OnComplete"/>.</summary>
    public static Tween Delayed(float seconds, Action callback) => TweenRunner.Add(new Tween(seconds, null)).OnComplete(callback).SetEase(Tweening.Ease.Linear);

    /// <summary>An empty sequence to append tweens to.</summary>
    public static Sequence Sequence() => TweenRunner.Add(new Sequence());

    /// <summary>Kills every tween whose target is the given object; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.KillTarget(target, complete);

    public Tween SetEase(Func<float, float> ease) { EaseFunction = ease ?? Tweening.Ease.Linear; return this; }

    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); m_DelayLeft = Delay; return this; }

    /// <summary>Number of plays (-1 forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopKind = type; return this; }

    /// <summary>Runs on unscaled time, so a paused game (time scale 0) still animates.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }

    /// <summary>The object this tween belongs to: killed with <see cref="Kill(object, bool)"/>, and stopped when a game object target is destroyed.</summary>
    public Tween SetTarget(object target) { Target = target; return this; }

    public Tween OnComplete(Action callback) { m_OnComplete += callback; return this; }

    public Tween OnKill(Action callback) { m_OnKill += callback; return this; }

    public Tween OnUpdate(Action<float> callback) { m_OnUpdate += callback; return this; }

    public void Pause() => m_Paused = true;

    public void Play() => m_Paused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete && !m_Completed)
        {
            EnsureStarted();
            ApplyAt(Loops < 0 ? Duration : Duration * Loops);
            Finish();
        }
        IsActive = false;
        Invoke(m_OnKill);
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Advances by a time step; false once finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
            return false;
        if (m_Paused)
            return true;
        if (Target is GameObject go && go.IsDestroyed || Target is Component c && c.IsDestroyed)
        {
            IsActive = false;
            return false;
        }
        if (m_DelayLeft > 0)
        {
            m_DelayLeft -= dt;
            if (m_DelayLeft > 0)
                return true;
            dt = -m_DelayLeft;
            m_DelayLeft = 0;
        }
        EnsureStarted();
        Elapsed += dt;
        float total = Loops < 0 ? float.PositiveInfinity : Duration * Loops;
        if (Elapsed >= total)
        {
            ApplyAt(total);
            Finish();
            IsActive = false;
            Invoke(m_OnKill);
            return false;
        }
        ApplyAt(Elapsed);
        return true;
    }

    private void EnsureStarted()
    {
        if (m_Started)
            return;
        m_Started = true;
        Invoke(m_OnStart);
    }

    private void Finish()
    {
        if (m_Completed)
            return;
        m_Completed = true;
        Invoke(m_OnComplete);
    }

    /// <summary>Applies the state at a time since the start (delay excluded).</summary>
    internal void ApplyAt(float time)
    {
        EnsureStarted();
        int loop;
        float local;
        if (Duration <= 0)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            local = 1;
        }
        else
        {
            loop = (int)MathF.Floor(time / Duration);
            float rest = time - loop * Duration;
            if (Loops > 0 && loop >= Loops)
            {
                loop = Loops - 1;
                rest = Duration;
            }
            else if (rest == 0 && loop > 0 && time >= Duration * (Loops < 0 ? int.MaxValue : Loops))
            {
                loop--;
                rest = Duration;
            }
            local = rest / Duration;
        }
        m_CompletedLoops = loop;
        float progress = LoopKind == LoopType.Yoyo && (loop & 1) == 1 ? 1 - local : local;
        float eased = EaseFunction(progress);
        if (LoopKind == LoopType.Incremental)
            eased += loop;
        ApplyEased(eased, time);
    }

    /// <summary>Writes the eased value; sequences override to drive their children.</summary>
    protected virtual void ApplyEased(float eased, float time)
    {
        m_Apply?.Invoke(eased);
        m_OnUpdate?.Invoke(eased);
    }

    public int CompletedLoops => m_CompletedLoops;

    private static void Invoke(Action? a)
    {
        try
        {
            a?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "A tween callback threw", "Tween");
        }
    }

    private static Color LerpUnclamped(Color a, Color b, float t)
    {
        static byte L(byte x, byte y, float t) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new Color(L(a.R, b.R, t), L(a.G, b.G, t), L(a.B, b.B, t), L(a.A, b.A, t));
    }
}
