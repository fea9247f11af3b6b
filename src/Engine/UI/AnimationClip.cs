using System.Numerics;
using Pitwall.Engine.Tweening;

namespace Pitwall.Engine.UI;

/// <summary>One animated property of one object of a clip, found by its path under the animator's object.</summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => Path = path ?? "";

    /// <summary>"" for the animator's own object, a child's name, or an "a/b" path of direct children.</summary>
    public string Path { get; }

    /// <summary>Curve between each pair of keys (linear unless set).</summary>
    public Func<float, float> Ease { get; set; } = Tweening.Ease.Linear;

    /// <summary>Time of the last key.</summary>
    public abstract float Length { get; }

    /// <summary>Writes the value at a time of the clip onto the bound object.</summary>
    public abstract void Apply(GameObject target, float time);
}

/// <summary>Keys of one value type, interpolated by a lerp and written by a setter.</summary>
public sealed class AnimationTrack<T> : AnimationTrack
{
    private readonly (float Time, T Value)[] m_Keys;
    private readonly Action<GameObject, T> m_Apply;
    private readonly Func<T, T, float, T>? m_Lerp;

    /// <param name="lerp">Null makes the track step: each key holds until the next.</param>
    public AnimationTrack(string path, Action<GameObject, T> apply, Func<T, T, float, T>? lerp, (float Time, T Value)[] keys) : base(path)
    {
        ArgumentNullException.ThrowIfNull(apply);
        if (keys == null || keys.Length == 0)
            throw new ArgumentException("A track needs at least one key.", nameof(keys));
        m_Apply = apply;
        m_Lerp = lerp;
        m_Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public override float Length => m_Keys[^1].Time;

    public T Evaluate(float time)
    {
        (float Time, T Value)[] k = m_Keys;
        if (time <= k[0].Time)
            return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (time < k[i].Time)
            {
                if (m_Lerp == null)
                    return k[i - 1].Value;
                float span = k[i].Time - k[i - 1].Time;
                float t = span <= 0 ? 1 : (time - k[i - 1].Time) / span;
                return m_Lerp(k[i - 1].Value, k[i].Value, Ease(t));
            }
        }
        return k[^1].Value;
    }

    public override void Apply(GameObject target, float time) => m_Apply(target, Evaluate(time));
}

/// <summary>A named event of a clip, raised when playback passes its time.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// A timeline authored in code: property tracks over the animator's object and its children, and named events at set
/// times. <c>new AnimationClip("Flip", 0.5f).Scale("Card", (0, 1), (0.25f, 0), (0.5f, 1)).Event(0.25f, "OnCardReveal")</c>.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> m_Tracks = new();
    private readonly List<AnimationEvent> m_Events = new();
    private float m_Length;

    /// <param name="length">Seconds; tracks and events longer than it extend it.</param>
    public AnimationClip(string name, float length = 0, bool loop = false)
    {
        Name = name ?? "";
        m_Length = MathF.Max(0, length);
        Loop = loop;
    }

    public string Name { get; }
    public float Length => m_Length;
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => m_Tracks;
    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => m_Events;

    public AnimationClip Add(AnimationTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        m_Tracks.Add(track);
        m_Length = MathF.Max(m_Length, track.Length);
        return this;
    }

    /// <summary>Raises a named event when playback reaches a time.</summary>
    public AnimationClip Event(float time, string name)
    {
        var e = new AnimationEvent(MathF.Max(0, time), name);
        int at = m_Events.Count;
        while (at > 0 && m_Events[at - 1].Time > e.Time)
            at--;
        m_Events.Insert(at, e);
        m_Length = MathF.Max(m_Length, e.Time);
        return this;
    }

    /// <summary>Sets the curve of the last added track.</summary>
    public AnimationClip WithEase(Func<float, float> ease)
    {
        if (m_Tracks.Count > 0)
            m_Tracks[^1].Ease = ease ?? Tweening.Ease.Linear;
        return this;
    }

    public AnimationClip Float(string path, Action<GameObject, float> apply, params (float Time, float Value)[] keys) =>
        Add(new AnimationTrack<float>(path, apply, static (a, b, t) => a + (b - a) * t, keys));

    public AnimationClip Vector(string path, Action<GameObject, Vector2> apply, params (float Time, Vector2 Value)[] keys) =>
        Add(new AnimationTrack<Vector2>(path, apply, Vector2.Lerp, keys));

    public AnimationClip Colour(string path, Action<GameObject, Color> apply, params (float Time, Color Value)[] keys) =>
        Add(new AnimationTrack<Color>(path, apply, Color.Lerp, keys));

    public AnimationClip AnchoredPosition(string path, params (float Time, Vector2 Value)[] keys) =>
        Vector(path, static (o, v) => { if (o.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = v; }, keys);

    /// <summary>Uniform local scale.</summary>
    public AnimationClip Scale(string path, params (float Time, float Value)[] keys) =>
        Float(path, static (o, v) => { if (o.GetComponent<RectTransform>() is { } rt) rt.Scale = v; }, keys);

    public AnimationClip Scale(string path, params (float Time, Vector2 Value)[] keys) =>
        Vector(path, static (o, v) => { if (o.GetComponent<RectTransform>() is { } rt) rt.LocalScale = v; }, keys);

    public AnimationClip Rotation(string path, params (float Time, float Value)[] keys) =>
        Float(path, static (o, v) => { if (o.GetComponent<RectTransform>() is { } rt) rt.Rotation = v; }, keys);

    /// <summary>The object's canvas group alpha, or its graphic's alpha when it has no group.</summary>
    public AnimationClip Alpha(string path, params (float Time, float Value)[] keys) =>
        Float(path, static (o, v) =>
        {
            if (o.GetComponent<CanvasGroup>() is { } g)
                g.Alpha = v;
            else if (o.GetComponent<Graphic>() is { } gr)
                gr.Color = gr.Color.WithAlpha(v);
        }, keys);

    public AnimationClip GraphicColor(string path, params (float Time, Color Value)[] keys) =>
        Colour(path, static (o, v) => { if (o.GetComponent<Graphic>() is { } g) g.Color = v; }, keys);

    public AnimationClip Fill(string path, params (float Time, float Value)[] keys) =>
        Float(path, static (o, v) => { if (o.GetComponent<Image>() is { } i) i.FillAmount = v; }, keys);

    /// <summary>Switches an object on and off at key times (no blending).</summary>
    public AnimationClip Active(string path, params (float Time, bool Value)[] keys) =>
        Add(new AnimationTrack<bool>(path, static (o, v) => { if (o.ActiveSelf != v) o.SetActive(v); }, null, keys));
}
