using System.Collections;
using System.Collections.Concurrent;

namespace Pitwall.Engine;

/// <summary>Behaviour attached to a game object. Override only the callbacks you need; the loop skips the rest.</summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, Callbacks> s_CallbacksByType = new();

    private bool m_Enabled = true;

    [Flags]
    internal enum Callbacks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    public GameObject GameObject { get; internal set; } = null!;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal Callbacks Overrides => s_CallbacksByType.GetOrAdd(GetType(), Detect);

    /// <summary>Disabled components get no updates and no enable callback.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
                return;
            m_Enabled = value;
            GameObject?.RefreshComponent(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Enabled && GameObject != null && GameObject.ActiveInHierarchy && !Destroyed;

    public bool IsDestroyed => Destroyed;

    public string Name => GameObject?.Name ?? "";

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component: it stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        GameLoop loop = GameObject.Loop;
        return loop.Routines.Start(loop, this, routine);
    }

    /// <summary>Stops one routine.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines() => GameObject?.Loop.Routines.StopAll(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    private static Callbacks Detect(Type type)
    {
        Callbacks result = Callbacks.None;
        if (Overridden(type, nameof(Update)))
            result |= Callbacks.Update;
        if (Overridden(type, nameof(LateUpdate)))
            result |= Callbacks.LateUpdate;
        return result;
    }

    private static bool Overridden(Type type, string method)
    {
        var info = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return info != null && info.DeclaringType != typeof(Component);
    }
}
