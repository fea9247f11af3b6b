namespace Pitwall.Engine.UI;

/// <summary>What the animator is playing: the state's name, its clip length and the normalised time (1 = one play).</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, bool Loop)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

/// <summary>How a float condition compares.</summary>
public enum AnimatorCompare { Greater, Less }

/// <summary>The kinds of animator parameter.</summary>
public enum AnimatorParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A move from one state (or any state) to another when all its conditions hold.</summary>
public sealed class AnimatorTransition
{
    private readonly List<(string Name, int Kind, bool Bool, AnimatorCompare Compare, float Threshold)> m_Conditions = new();

    internal AnimatorTransition(string? from, string to)
    {
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }
    /// <summary>Normalised time of the source state before which the transition cannot fire; null for none.</summary>
    public float? ExitTime { get; private set; }
    /// <summary>Normalised time at which the target state starts.</summary>
    public float Offset { get; private set; }
    /// <summary>For any-state transitions: whether the target may restart itself.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Fires when the trigger is set, and consumes it.</summary>
    public AnimatorTransition OnTrigger(string name) => Add(name, 0, false, default, 0);

    public AnimatorTransition WhenBool(string name, bool value) => Add(name, 1, value, default, 0);

    public AnimatorTransition WhenFloat(string name, AnimatorCompare compare, float threshold) => Add(name, 2, false, compare, threshold);

    /// <summary>Waits until the source state reached a normalised time (1: the end of its clip).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1)
    {
        ExitTime = MathF.Max(0, normalizedTime);
        return this;
    }

    public AnimatorTransition StartingAt(float normalizedTime)
    {
        Offset = Math.Clamp(normalizedTime, 0, 1);
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    private AnimatorTransition Add(string name, int kind, bool b, AnimatorCompare c, float threshold)
    {
        m_Conditions.Add((name, kind, b, c, threshold));
        return this;
    }

    internal bool Holds(Animator a, float normalizedTime)
    {
        if (ExitTime is float exit && normalizedTime < exit)
            return false;
        if (ExitTime == null && m_Conditions.Count == 0)
            return false;
        foreach (var c in m_Conditions)
        {
            bool ok = c.Kind switch
            {
                0 => a.IsTriggerSet(c.Name),
                1 => a.GetBool(c.Name) == c.Bool,
                _ => c.Compare == AnimatorCompare.Greater ? a.GetFloat(c.Name) > c.Threshold : a.GetFloat(c.Name) < c.Threshold,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    internal bool Uses(string name, AnimatorParameterType type)
    {
        foreach (var c in m_Conditions)
        {
            AnimatorParameterType kind = c.Kind switch { 0 => AnimatorParameterType.Trigger, 1 => AnimatorParameterType.Bool, _ => AnimatorParameterType.Float };
            if (kind == type && string.Equals(c.Name, name, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    internal void ConsumeTriggers(Animator a)
    {
        foreach (var c in m_Conditions)
            if (c.Kind == 0)
                a.ResetTrigger(c.Name);
    }
}

/// <summary>
/// A per-object state machine: named states each playing a code-authored clip over the object's children, moved between
/// by triggers, bools and floats, raising the clips' named events as playback passes them. Transitions are immediate
/// (no cross-fade). The first state added is the default one.
/// </summary>
public sealed class Animator : Component
{
    private sealed class State(string name, AnimationClip? clip, float speed)
    {
        public readonly string Name = name;
        public readonly AnimationClip? Clip = clip;
        public readonly float Speed = speed;
    }

    private const int MAX_TRANSITIONS_A_STEP = 8;

    private readonly Dictionary<string, State> m_States = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> m_Transitions = new();
    private readonly Dictionary<string, bool> m_Bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> m_Bindings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action> m_Handlers = new(StringComparer.Ordinal);
    private string? m_DefaultState;
    private State? m_Current;
    private float m_Time;
    // Events strictly after this time and up to the playhead fire; -1 lets events at 0 fire on entry.
    private float m_EventCursor = -1;

    /// <summary>Multiplies the playback of every state.</summary>
    public float Speed { get; set; } = 1;

    /// <summary>Plays on unscaled time, so a paused game still animates.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Raised for every clip event, with its name, after the handler registered for that name.</summary>
    public event Action<string>? EventRaised;

    /// <summary>The state playing, or null before any state exists.</summary>
    public string? CurrentState => m_Current?.Name;

    public IReadOnlyCollection<string> States => m_States.Keys;

    private readonly Dictionary<string, AnimatorParameterType> m_Parameters = new(StringComparer.Ordinal);

    /// <summary>Declares a parameter; the ones the transitions test are declared by them.</summary>
    public Animator AddParameter(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_Parameters[name] = type;
        return this;
    }

    /// <summary>True when a parameter of that name has that type (declared, or tested by a transition).</summary>
    public bool HasParameter(string name, AnimatorParameterType type)
    {
        if (m_Parameters.TryGetValue(name, out AnimatorParameterType declared))
            return declared == type;
        foreach (AnimatorTransition t in m_Transitions)
            if (t.Uses(name, type))
                return true;
        return false;
    }

    /// <summary>True when a state has the name.</summary>
    public bool HasState(string name) => m_States.ContainsKey(name);

    /// <summary>True when a state's name hashes to the value (<see cref="StringToHash"/>).</summary>
    public bool HasState(int nameHash)
    {
        foreach (string name in m_States.Keys)
            if (StringToHash(name) == nameHash)
                return true;
        return false;
    }

    /// <summary>A stable hash of a state or parameter name (FNV-1a over its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
            hash = (hash ^ c) * 16777619;
        return unchecked((int)hash);
    }

    /// <summary>Adds a state; <paramref name="clip"/> may be null for a state that only waits for a transition.</summary>
    public Animator AddState(string name, AnimationClip? clip = null, float speed = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_States[name] = new State(name, clip, speed);
        if (m_DefaultState == null)
        {
            m_DefaultState = name;
            Enter(m_States[name], 0);
        }
        return this;
    }

    /// <summary>The state entered on <see cref="Rebind"/>.</summary>
    public string? DefaultState
    {
        get => m_DefaultState;
        set
        {
            if (value != null && !m_States.ContainsKey(value))
                throw new ArgumentException($"No state '{value}'.", nameof(value));
            m_DefaultState = value;
        }
    }

    /// <summary>Adds a transition from a state, or from any state when <paramref name="from"/> is null; configure it by chaining.</summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        var t = new AnimatorTransition(from, to);
        m_Transitions.Add(t);
        return t;
    }

    /// <summary>Calls an operation whenever a clip raises the named event (the event's receiver).</summary>
    public Animator On(string eventName, Action handler)
    {
        m_Handlers[eventName] = m_Handlers.TryGetValue(eventName, out Action? h) ? h + handler : handler;
        return this;
    }

    public void SetTrigger(string name) => m_Triggers.Add(name);

    public void ResetTrigger(string name) => m_Triggers.Remove(name);

    public bool IsTriggerSet(string name) => m_Triggers.Contains(name);

    public void SetBool(string name, bool value) => m_Bools[name] = value;

    public bool GetBool(string name) => m_Bools.TryGetValue(name, out bool v) && v;

    public void SetFloat(string name, float value) => m_Floats[name] = value;

    public float GetFloat(string name) => m_Floats.TryGetValue(name, out float v) ? v : 0;

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if (m_Current == null)
            return default;
        float length = m_Current.Clip?.Length ?? 0;
        return new AnimatorStateInfo(m_Current.Name, length, length > 0 ? m_Time / length : 1, m_Current.Clip?.Loop ?? false);
    }

    /// <summary>Jumps to a state at a normalised time; the pose follows on the next update (or <c>Update(0)</c>).</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0)
    {
        if (!m_States.TryGetValue(state, out State? s))
        {
            Log.Warning($"Animator on '{Name}' has no state '{state}'.", "Animator");
            return;
        }
        Enter(s, normalizedTime);
    }

    /// <summary>Finds the animated objects again, clears parameters and returns to the default state.</summary>
    public void Rebind()
    {
        m_Bindings.Clear();
        m_Bools.Clear();
        m_Floats.Clear();
        m_Triggers.Clear();
        if (m_DefaultState != null)
            Enter(m_States[m_DefaultState], 0);
    }

    /// <summary>Advances by seconds (scaled by the speeds), takes transitions, raises passed events and applies the pose. 0 applies the pose now.</summary>
    public void Update(float seconds)
    {
        if (m_Current == null)
            return;
        if (float.IsNaN(seconds) || seconds < 0)
            seconds = 0;
        Advance(seconds * Speed * m_Current.Speed);
        for (int i = 0; i < MAX_TRANSITIONS_A_STEP; i++)
        {
            AnimatorTransition? t = FindTransition();
            if (t == null)
                break;
            t.ConsumeTriggers(this);
            Enter(m_States[t.To], t.Offset);
            // Events at the target's start fire as it is entered.
            Advance(0);
        }
        ApplyPose();
    }

    protected internal override void Update()
    {
        FrameTime time = GameObject.Loop.Time;
        Update(UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
    }

    private void Enter(State s, float normalizedTime)
    {
        m_Current = s;
        float length = s.Clip?.Length ?? 0;
        m_Time = length * normalizedTime;
        m_EventCursor = normalizedTime <= 0 ? -1 : m_Time;
    }

    private AnimatorTransition? FindTransition()
    {
        State cur = m_Current!;
        float n = GetCurrentStateInfo().NormalizedTime;
        // Any-state transitions take precedence, as they usually interrupt.
        foreach (AnimatorTransition t in m_Transitions)
            if (t.From == null && (t.CanTransitionToSelf || t.To != cur.Name) && m_States.ContainsKey(t.To) && t.Holds(this, n))
                return t;
        foreach (AnimatorTransition t in m_Transitions)
            if (t.From == cur.Name && m_States.ContainsKey(t.To) && t.Holds(this, n))
                return t;
        return null;
    }

    private void Advance(float dt)
    {
        State s = m_Current!;
        AnimationClip? clip = s.Clip;
        m_Time += MathF.Max(0, dt);
        if (clip == null || clip.Events.Count == 0)
            return;
        float length = clip.Length;
        if (clip.Loop && length > 0)
        {
            // Each pass over the end raises the rest of this lap, then starts the next from 0.
            int guard = 0;
            while (m_Time >= length && guard++ < 64)
            {
                RaiseBetween(clip, m_EventCursor, length);
                m_Time -= length;
                m_EventCursor = -1;
                if (!ReferenceEquals(m_Current, s))
                    return;
            }
            float lapFrom = m_EventCursor;
            m_EventCursor = m_Time;
            RaiseBetween(clip, lapFrom, m_Time);
            return;
        }
        float head = MathF.Min(m_Time, length);
        if (head > m_EventCursor)
        {
            float from = m_EventCursor;
            m_EventCursor = head;
            RaiseBetween(clip, from, head);
        }
    }

    private void RaiseBetween(AnimationClip clip, float after, float upTo)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            AnimationEvent e = events[i];
            if (e.Time > after && e.Time <= upTo)
                Raise(e.Name);
        }
    }

    private void Raise(string name)
    {
        try
        {
            if (m_Handlers.TryGetValue(name, out Action? h))
                h();
            EventRaised?.Invoke(name);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Animation event '{name}' threw", "Animator");
        }
    }

    private void ApplyPose()
    {
        AnimationClip? clip = m_Current?.Clip;
        if (clip == null || clip.Tracks.Count == 0)
            return;
        float t = clip.Loop && clip.Length > 0 ? m_Time % clip.Length : MathF.Min(m_Time, clip.Length);
        IReadOnlyList<AnimationTrack> tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            AnimationTrack track = tracks[i];
            GameObject? target = Bind(track.Path);
            if (target != null)
                track.Apply(target, t);
        }
    }

    private GameObject? Bind(string path)
    {
        if (path.Length == 0)
            return GameObject;
        if (m_Bindings.TryGetValue(path, out GameObject? o) && (o == null || !o.IsDestroyed))
            return o;
        o = GameObject.Find(path);
        if (o == null)
            Log.Warning($"Animator on '{Name}' finds no '{path}' to animate.", "Animator");
        m_Bindings[path] = o;
        return o;
    }
}
