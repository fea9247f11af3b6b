namespace Pitwall.Engine;

/// <summary>A named set of root objects, loaded and unloaded as one.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_Roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => m_Roots;

    internal List<GameObject> RootList => m_Roots;

    internal void AddRoot(GameObject o) => m_Roots.Add(o);

    internal void RemoveRoot(GameObject o) => m_Roots.Remove(o);

    internal int IndexOfRoot(GameObject o) => m_Roots.IndexOf(o);

    public override string ToString() => Name;
}

/// <summary>A scene load or unload in progress; done after at least one frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    public string SceneName { get; }
    public bool IsLoad { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>The loaded scene, once done (null for an unload or a failed load).</summary>
    public Scene? Scene { get; internal set; }
    public string? Error { get; internal set; }

    /// <summary>Raised once, on the main thread, when the operation is done.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Action<SceneOperation>? handler = Completed;
        Completed = null;
        try
        {
            handler?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Completion of scene '{SceneName}' threw", "Scenes");
        }
    }

    /// <summary>Adds a completion handler, or runs it now when already done.</summary>
    public void OnCompleted(Action<SceneOperation> handler)
    {
        if (IsDone)
            handler(this);
        else
            Completed += handler;
    }
}

/// <summary>Named scene factories, loaded and unloaded additively over frames.</summary>
public sealed class SceneManager
{
    private const string MAIN_SCENE = "Main";

    private readonly Dictionary<string, Action<Scene>> m_Factories = new(StringComparer.Ordinal);
    private readonly List<Scene> m_Loaded = new();
    private readonly List<(SceneOperation Op, int Stage)> m_Pending = new();
    private Scene? m_Building;

    internal SceneManager()
    {
        Active = new Scene(MAIN_SCENE) { IsLoaded = true };
        m_Loaded.Add(Active);
    }

    /// <summary>The scene new root objects go to, outside of a scene's build.</summary>
    public Scene Active { get; private set; }

    public IReadOnlyList<Scene> Loaded => m_Loaded;

    internal Scene SceneForNewObjects => m_Building ?? Active;

    /// <summary>Registers how a scene is built: the factory creates its root objects.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_Factories[name] = build;
    }

    public bool IsRegistered(string name) => m_Factories.ContainsKey(name);

    public Scene? GetLoaded(string name) => m_Loaded.FirstOrDefault(s => s.Name == name);

    public bool IsLoaded(string name) => GetLoaded(name) != null;

    public void SetActive(Scene scene)
    {
        if (!scene.IsLoaded)
            throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        Active = scene;
    }

    /// <summary>Starts loading a scene next to the loaded ones; the build runs on a later frame.</summary>
    public SceneOperation LoadAdditive(string name)
    {
        var op = new SceneOperation(name, isLoad: true);
        m_Pending.Add((op, 0));
        return op;
    }

    /// <summary>Starts unloading a scene: its objects are destroyed on a later frame.</summary>
    public SceneOperation Unload(string name)
    {
        var op = new SceneOperation(name, isLoad: false);
        m_Pending.Add((op, 0));
        return op;
    }

    /// <summary>Advances pending operations; called once a frame by the loop.</summary>
    internal void Tick(GameLoop loop)
    {
        if (m_Pending.Count == 0)
            return;
        // Each operation moves one stage a frame: queued, then worked, then reported.
        var snapshot = m_Pending.ToArray();
        m_Pending.Clear();
        foreach ((SceneOperation op, int stage) in snapshot)
        {
            if (stage == 0)
            {
                op.Progress = 0.5f;
                if (op.IsLoad)
                    Build(op);
                else
                    Teardown(op);
                m_Pending.Add((op, 1));
            }
            else
            {
                op.Complete();
            }
        }
    }

    private void Build(SceneOperation op)
    {
        if (!m_Factories.TryGetValue(op.SceneName, out Action<Scene>? build))
        {
            op.Error = $"No scene named '{op.SceneName}' is registered.";
            Log.Error(op.Error, "Scenes");
            return;
        }
        if (GetLoaded(op.SceneName) is Scene already)
        {
            // Loading twice gives the scene already there, not a copy.
            op.Scene = already;
            return;
        }
        var scene = new Scene(op.SceneName);
        Scene? outer = m_Building;
        m_Building = scene;
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Building scene '{op.SceneName}' threw", "Scenes");
            op.Error = ex.Message;
        }
        finally
        {
            m_Building = outer;
        }
        if (op.Error != null)
        {
            // Half a scene is not loaded: what the build made goes, and a later load starts clean.
            foreach (GameObject root in scene.RootObjects.ToArray())
                root.DestroyImmediate();
            return;
        }
        scene.IsLoaded = true;
        m_Loaded.Add(scene);
        op.Scene = scene;
    }

    private void Teardown(SceneOperation op)
    {
        Scene? scene = GetLoaded(op.SceneName);
        if (scene == null)
        {
            op.Error = $"Scene '{op.SceneName}' is not loaded.";
            return;
        }
        foreach (GameObject root in scene.RootObjects.ToArray())
            root.DestroyImmediate();
        scene.IsLoaded = false;
        m_Loaded.Remove(scene);
        if (m_Loaded.Count == 0)
        {
            // New objects always need a scene to go to.
            Active = new Scene(MAIN_SCENE) { IsLoaded = true };
            m_Loaded.Add(Active);
        }
        else if (Active == scene)
        {
            Active = m_Loaded[0];
        }
    }
}
