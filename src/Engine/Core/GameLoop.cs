using System.Diagnostics;

namespace Pitwall.Engine;

/// <summary>
/// One game's frame loop and the services it owns. Each frame runs, in order: input, posted actions, scene work,
/// event systems, starts, updates, routines, late updates, audio, layout, drawing, destroys, end-of-frame systems.
/// </summary>
public sealed class GameLoop : IDisposable
{
    [ThreadStatic] private static GameLoop? s_Current;
    private bool m_ReportingException;
    private static readonly AsyncLocal<GameLoop?> s_Flow = new();
    private static GameLoop? s_Primary;

    private readonly IClock m_Clock;
    private readonly List<Component?> m_Updates = new(1024);
    private readonly List<Component?> m_LateUpdates = new(256);
    private readonly List<Component> m_StartQueue = new(256);
    private readonly List<Component> m_Starting = new(256);
    private readonly List<object> m_Destroys = new(32);
    private readonly List<object> m_Destroying = new(32);
    private readonly List<(int Order, IFrameSystem System)>[] m_Systems;
    private int m_UpdateHoles;
    private int m_LateUpdateHoles;
    private double m_LastClock;
    private Thread? m_FrameThread;
    private bool m_Disposed;

    public GameLoop(IRenderer renderer, IClock? clock = null, IInputSource? input = null)
    {
        Renderer = renderer;
        m_Clock = clock ?? new RealClock();
        m_LastClock = m_Clock.Now;
        Input = new InputState(input);
        m_Systems = new List<(int, IFrameSystem)>[Enum.GetValues<FrameStage>().Length];
        for (int i = 0; i < m_Systems.Length; i++)
            m_Systems[i] = new List<(int, IFrameSystem)>();
        Scenes = new SceneManager();
        Assets = new AssetStore(renderer, Posts);
        // Objects built right after construction, before the first frame, find this loop.
        s_Flow.Value = this;
    }

    /// <summary>
    /// The loop of the calling context: the one running the frame on this thread, else the one this flow created or
    /// is running, else the one the host made primary. Where several loops live (tests), a thread no loop's flow
    /// reached has none, rather than another one's.
    /// </summary>
    public static GameLoop? Current => s_Current ?? s_Flow.Value ?? s_Primary;

    public IRenderer Renderer { get; }
    public FrameTime Time { get; } = new();
    public PostQueue Posts { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; } = new();
    public InputState Input { get; }
    /// <summary>Key-value preferences; in memory only until the host gives a file-backed set.</summary>
    public Preferences Preferences { get; set; } = new();
    /// <summary>Assets from the assets folder beside the build, unless the host sets another store.</summary>
    public AssetStore Assets { get; set; }
    /// <summary>Music and effects; silent unless the host opens the audio device.</summary>
    public AudioService Audio { get; set; } = AudioService.Silent();
    /// <summary>Sinks for the lines logged while this loop is current; the process's own sinks hear them too.</summary>
    public LogSinkSet LogSinks { get; } = new();
    /// <summary>What the host keeps on this loop (the game's context), one object per type.</summary>
    public LoopServices Services { get; } = new();
    public Color ClearColor { get; set; } = new(0x1E, 0x24, 0x2B);
    public bool QuitRequested { get; private set; }
    public bool IsOnFrameThread => m_FrameThread == Thread.CurrentThread;
    /// <summary>Components that currently get an update call.</summary>
    public int UpdateCount => m_Updates.Count - m_UpdateHoles;

    /// <summary>
    /// An exception game code threw inside a frame, after it was logged; the frame went on without that call.
    /// Raised on the frame thread.
    /// </summary>
    public event Action<Exception>? FrameException;

    /// <summary>Window focus gained (true) or lost (false).</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>The game was paused (minimised: true) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;
    /// <summary>The game is about to quit.</summary>
    public event Action? Quitting;

    /// <summary>Makes this the loop that static views (Time, Input, MainThread) fall back to.</summary>
    public void MakePrimary() => s_Primary = this;

    public void AddSystem(FrameStage stage, IFrameSystem system, int order = 0)
    {
        List<(int Order, IFrameSystem System)> list = m_Systems[(int)stage];
        int at = list.FindIndex(e => e.Order > order);
        list.Insert(at < 0 ? list.Count : at, (order, system));
    }

    public void RemoveSystem(FrameStage stage, IFrameSystem system) => m_Systems[(int)stage].RemoveAll(e => e.System == system);

    public void NotifyFocus(bool focused) => Raise(FocusChanged, focused, "focus");

    public void NotifyPause(bool paused)
    {
        Raise(PauseChanged, paused, "pause");
        // A paused game may be killed without a quit; keep what the player set.
        if (paused)
            Preferences.SaveIfDirty();
    }

    /// <summary>Tells subscribers the game quits, and marks the loop to stop.</summary>
    public void RequestQuit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "A quit handler threw", "GameLoop");
        }
        Preferences.SaveIfDirty();
    }

    /// <summary>Logs an exception a frame caught and tells the loop's listeners; a listener that throws is only logged.</summary>
    internal static void ReportCaught(GameLoop? loop, Exception exception, string context, string category)
    {
        Log.Exception(exception, context, category);
        loop ??= Current;
        if (loop == null || loop.m_ReportingException)
            return;
        loop.m_ReportingException = true;
        try
        {
            loop.FrameException?.Invoke(exception);
        }
        catch (Exception inner)
        {
            Log.Exception(inner, "A frame-exception listener threw", "GameLoop");
        }
        finally
        {
            loop.m_ReportingException = false;
        }
    }

    /// <summary>Runs one whole frame on the calling thread.</summary>
    public void RunFrame()
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        GameLoop? outer = s_Current;
        s_Current = this;
        // Work a frame starts (tasks, replies, their log lines) belongs to this loop, also where one flow drives two.
        GameLoop? outerFlow = s_Flow.Value;
        if (outerFlow != this)
            s_Flow.Value = this;
        m_FrameThread = Thread.CurrentThread;
        try
        {
            double now = m_Clock.Now;
            Time.Advance(now - m_LastClock);
            m_LastClock = now;

            Input.Poll();
            Posts.Drain();
            Scenes.Tick(this);
            RunSystems(FrameStage.Events);
            RunStarts();
            RunUpdates(m_Updates, late: false);
            Routines.StepAll(this);
            RunUpdates(m_LateUpdates, late: true);
            Audio.Tick(Time.UnscaledDeltaTime);
            RunSystems(FrameStage.Layout);
            // Glyphs the layout met for the first time are drawn into their atlases before anything draws.
            Text.FontAtlas.BeginFrame();

            Renderer.BeginFrame(ClearColor);
            try
            {
                RunSystems(FrameStage.Draw);
            }
            finally
            {
                Renderer.EndFrame();
            }

            RunDestroys();
            Compact();
            RunSystems(FrameStage.EndOfFrame);
        }
        finally
        {
            m_FrameThread = null;
            s_Current = outer;
            if (outerFlow != this)
                s_Flow.Value = outerFlow;
        }
    }

    /// <summary>Throws when a frame is running on another thread: game objects belong to the main thread.</summary>
    [Conditional("DEBUG")]
    internal void CheckThread()
    {
        Thread? frame = m_FrameThread;
        if (frame != null && frame != Thread.CurrentThread)
            throw new InvalidOperationException("Game objects may only be changed on the main thread; post the work with MainThread.Post.");
    }

    internal void Register(Component c)
    {
        Component.Callbacks overrides = c.Overrides;
        if ((overrides & Component.Callbacks.Update) != 0 && c.UpdateSlot < 0)
        {
            c.UpdateSlot = m_Updates.Count;
            m_Updates.Add(c);
        }
        if ((overrides & Component.Callbacks.LateUpdate) != 0 && c.LateUpdateSlot < 0)
        {
            c.LateUpdateSlot = m_LateUpdates.Count;
            m_LateUpdates.Add(c);
        }
        if (!c.Started)
            m_StartQueue.Add(c);
    }

    internal void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            m_Updates[c.UpdateSlot] = null;
            c.UpdateSlot = -1;
            m_UpdateHoles++;
        }
        if (c.LateUpdateSlot >= 0)
        {
            m_LateUpdates[c.LateUpdateSlot] = null;
            c.LateUpdateSlot = -1;
            m_LateUpdateHoles++;
        }
    }

    internal void DeferDestroy(object target)
    {
        if (!m_Destroys.Contains(target))
            m_Destroys.Add(target);
    }

    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        Audio.Dispose();
        if (s_Primary == this)
            s_Primary = null;
        if (s_Flow.Value == this)
            s_Flow.Value = null;
    }

    private void RunSystems(FrameStage stage)
    {
        List<(int Order, IFrameSystem System)> list = m_Systems[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].System.Run(this);
            }
            catch (Exception ex)
            {
                ReportCaught(this, ex, $"{list[i].System.GetType().Name} threw in {stage}", "GameLoop");
            }
        }
    }

    private void RunStarts()
    {
        if (m_StartQueue.Count == 0)
            return;
        // Starts may enable more components; those start next frame.
        m_Starting.AddRange(m_StartQueue);
        m_StartQueue.Clear();
        foreach (Component c in m_Starting)
        {
            if (c.Started || !c.IsActiveAndEnabled)
                continue;
            c.Started = true;
            GameObject.Invoke(c, static x => x.Start());
        }
        m_Starting.Clear();
    }

    private static void RunUpdates(List<Component?> list, bool late)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = list[i];
            // A component enabled this frame waits for its start before its first update.
            if (c == null || !c.Started)
                continue;
            try
            {
                if (late)
                    c.LateUpdate();
                else
                    c.Update();
            }
            catch (Exception ex)
            {
                ReportCaught(c.GameObject.Loop, ex, $"{c.GetType().Name} on '{c.GameObject.Name}' threw in {(late ? "LateUpdate" : "Update")}", "GameLoop");
            }
        }
    }

    private void RunDestroys()
    {
        if (m_Destroys.Count == 0)
            return;
        // Destroys may defer more; those run next frame.
        m_Destroying.AddRange(m_Destroys);
        m_Destroys.Clear();
        try
        {
            foreach (object target in m_Destroying)
            {
                if (target is GameObject o)
                    o.DestroyImmediate();
                else if (target is Component c && c.GameObject != null)
                    c.GameObject.DestroyComponentNow(c);
            }
        }
        finally
        {
            m_Destroying.Clear();
        }
    }

    private void Compact()
    {
        if (m_UpdateHoles > 64 && m_UpdateHoles * 2 > m_Updates.Count)
            m_UpdateHoles = CompactList(m_Updates, late: false);
        if (m_LateUpdateHoles > 64 && m_LateUpdateHoles * 2 > m_LateUpdates.Count)
            m_LateUpdateHoles = CompactList(m_LateUpdates, late: true);
    }

    private static int CompactList(List<Component?> list, bool late)
    {
        int write = 0;
        for (int i = 0; i < list.Count; i++)
        {
            Component? c = list[i];
            if (c == null)
                continue;
            if (late)
                c.LateUpdateSlot = write;
            else
                c.UpdateSlot = write;
            list[write++] = c;
        }
        list.RemoveRange(write, list.Count - write);
        return 0;
    }

    private static void Raise(Action<bool>? handler, bool value, string what)
    {
        if (handler == null)
            return;
        foreach (Action<bool> h in handler.GetInvocationList().Cast<Action<bool>>())
        {
            try
            {
                h(value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"A {what} handler threw", "GameLoop");
            }
        }
    }
}
