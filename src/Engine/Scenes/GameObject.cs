/*
 * Keeps the scene tree and drives component life cycles from it. Each node caches whether it is
 * active in the hierarchy; changes made by SetActive, SetParent and DestroyImmediate go through
 * UpdateActiveInHierarchy, which passes them down and calls RefreshComponent, where Awake,
 * OnEnable and OnDisable follow from the new state. Nodes without a parent are listed as roots by
 * their Scene, so moves and destruction must keep exactly one of the two lists up to date. The
 * loop supplies the thread check, deferred destruction, update registration and routines.
 */
namespace Pitwall.Engine;

/// <summary>A node of the scene tree: a name, an active flag, components and children.</summary>
public sealed class GameObject
{
    private readonly List<GameObject> m_Children = new();
    private readonly List<Component> m_Components = new(2);
    private bool m_ActiveSelf = true;
    /// <summary>
    /// Cached result of the object's own flag and its ancestors' flags, so reads need no walk up
    /// the tree. It must change together with the component callbacks that depend on it.
    /// </summary>
    private bool m_ActiveInHierarchy;
    private GameObject? m_Parent;

    /// <summary>Creates a root object in the current loop's active scene (or the scene being built).</summary>
    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        Loop = parent?.Loop ?? GameLoop.Current ?? throw new InvalidOperationException("Game objects need a running game loop.");
        if (parent != null)
        {
            Scene = parent.Scene;
            m_Parent = parent;
            parent.m_Children.Add(this);
            m_ActiveInHierarchy = parent.m_ActiveInHierarchy;
        }
        else
        {
            // While a scene factory runs this is the scene being built, otherwise the active one,
            // so factories need not pass their scene to the constructor.
            Scene = Loop.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
            m_ActiveInHierarchy = true;
        }
    }

    public string Name { get; set; }
    public GameLoop Loop { get; }
    public Scene Scene { get; private set; }
    public GameObject? Parent => m_Parent;
    public IReadOnlyList<GameObject> Children => m_Children;
    public IReadOnlyList<Component> Components => m_Components;
    public bool ActiveSelf => m_ActiveSelf;
    public bool ActiveInHierarchy => m_ActiveInHierarchy;
    public bool IsDestroyed { get; private set; }
    /// <summary>Free for game code: a tag, an index, a data record.</summary>
    public object? Tag { get; set; }

    /// <summary>Raised after this object's children or their order change (layout listens).</summary>
    public event Action<GameObject>? HierarchyChanged;

    /// <summary>
    /// Searches the sibling list on each read, and gives -1 once the object has been destroyed and
    /// taken out of that list.
    /// </summary>
    public int SiblingIndex => m_Parent != null ? m_Parent.m_Children.IndexOf(this) : Scene.IndexOfRoot(this);

    public override string ToString() => Name;

    public void SetActive(bool active)
    {
        Loop.CheckThread();
        if (m_ActiveSelf == active || IsDestroyed)
            return;
        m_ActiveSelf = active;
        // Under an inactive parent, SetActive(true) only stores the flag: the result stays false
        // and no callback runs until the parent becomes active.
        UpdateActiveInHierarchy(m_Parent == null ? active : m_Parent.m_ActiveInHierarchy && active);
    }

    /// <summary>Moves this object under a new parent (null: a root of its scene), optionally at a sibling index.</summary>
    public void SetParent(GameObject? parent, int index = -1)
    {
        Loop.CheckThread();
        if (IsDestroyed)
            return;
        // Walks up from the new parent, starting with the parent itself, so both self-parenting
        // and cycles are refused before any list is touched.
        for (GameObject? p = parent; p != null; p = p.m_Parent)
            if (p == this)
                throw new InvalidOperationException($"Cannot make '{Name}' a child of its own descendant '{parent!.Name}'.");

        GameObject? oldParent = m_Parent;
        if (oldParent != null)
            oldParent.m_Children.Remove(this);
        else
            Scene.RemoveRoot(this);

        m_Parent = parent;
        if (parent != null)
        {
            // The index counts siblings after this object was removed. With children A, B, C,
            // moving A to index 2 of the same parent inserts into B, C and gives B, C, A. An index
            // out of range appends.
            if (index < 0 || index > parent.m_Children.Count)
                parent.m_Children.Add(this);
            else
                parent.m_Children.Insert(index, this);
            SetScene(parent.Scene);
        }
        else
        {
            Scene.AddRoot(this);
        }
        oldParent?.HierarchyChanged?.Invoke(oldParent);
        parent?.HierarchyChanged?.Invoke(parent);
        // Callbacks run only if the effective state changes, so a move between two active parents
        // causes neither OnDisable nor OnEnable. Listeners above have been told of the move by
        // then.
        UpdateActiveInHierarchy(parent == null ? m_ActiveSelf : parent.m_ActiveInHierarchy && m_ActiveSelf);
    }

    public void SetSiblingIndex(int index)
    {
        List<GameObject> list = m_Parent?.m_Children ?? Scene.RootList;
        list.Remove(this);
        // Clamped after the removal, so int.MaxValue becomes the shortened list's count and lands
        // last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        m_Parent?.HierarchyChanged?.Invoke(m_Parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component; it wakes at once when the object is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Loop.CheckThread();
        // GameObject stays set after the component is destroyed, so a removed component cannot be
        // attached again.
        if (component.GameObject != null)
            throw new InvalidOperationException("A component belongs to one object only.");
        component.GameObject = this;
        m_Components.Add(component);
        // On an active object even a disabled component gets Awake here, just no OnEnable. On an
        // inactive object Awake waits until RefreshComponent first finds the component enabled and
        // the object active.
        if (m_ActiveInHierarchy)
        {
            Wake(component);
            RefreshComponent(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Matches classes and interfaces in the order of attachment. A component inside its own
        // OnDestroy is still listed, so the flag has to hide it.
        foreach (Component c in m_Components)
            if (c is T t && !c.Destroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in m_Components)
            if (c is T t && !c.Destroyed)
                list.Add(t);
        return list;
    }

    /// <summary>This object's component or the first found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since nothing below it can be
        // active either.
        if (!includeInactive && !m_ActiveInHierarchy)
            return null;
        T? own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (GameObject child in m_Children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (GameObject? o = this; o != null; o = o.m_Parent)
        {
            T? found = o.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by name (depth-first), inactive ones included; a "a/b/c" path walks direct children.</summary>
    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            GameObject? node = this;
            foreach (string part in nameOrPath.Split('/'))
            {
                // Each step takes the first child with that name and does not go back: with two
                // children named "a", "a/b" looks only in the first.
                node = node.m_Children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
                if (node == null)
                    return null;
            }
            return node;
        }
        foreach (GameObject child in m_Children)
        {
            if (child.Name == nameOrPath && !child.IsDestroyed)
                return child;
            GameObject? deeper = child.Find(nameOrPath);
            if (deeper != null)
                return deeper;
        }
        return null;
    }

    /// <summary>Builds a copy from a template factory and puts it under a parent.</summary>
    public static GameObject Instantiate(Func<GameObject> template, GameObject? parent = null)
    {
        // The factory runs before the move, so components it adds to an active object have already
        // had Awake and OnEnable when the parent changes.
        GameObject made = template();
        if (parent != null)
            made.SetParent(parent);
        return made;
    }

    /// <summary>Marks an object for destruction at the end of the frame.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target == null || target.IsDestroyed)
            return;
        target.Loop.DeferDestroy(target);
    }

    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component.Destroyed || component.GameObject == null)
            return;
        component.GameObject.Loop.DeferDestroy(component);
    }

    /// <summary>Destroys now; only for code that owns the object outright (tests, scene unload).</summary>
    public void DestroyImmediate()
    {
        if (IsDestroyed)
            return;
        // Deactivates the subtree first, so OnDisable callbacks run while parents, children and
        // components are still in place.
        if (m_ActiveInHierarchy)
            UpdateActiveInHierarchy(false);
        // Runs backwards because each child removes itself from this list. Children are destroyed
        // before this object's own components.
        for (int i = m_Children.Count - 1; i >= 0; i--)
            m_Children[i].DestroyImmediate();
        foreach (Component c in m_Components.ToArray())
            DestroyComponentNow(c);
        IsDestroyed = true;
        if (m_Parent != null)
        {
            m_Parent.m_Children.Remove(this);
            m_Parent.HierarchyChanged?.Invoke(m_Parent);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.Destroyed)
            return;
        if (c.EnabledCalled)
            Disable(c);
        // Set before OnDestroy, so a nested call for the same component returns early.
        c.Destroyed = true;
        // Disable already stopped the routines, but its OnDisable callback may have started new
        // ones.
        Loop.Routines.StopAll(c);
        // A component that never woke gets no OnDestroy, which keeps the two callbacks paired.
        if (c.Awoken)
            Invoke(c, static x => x.OnDestroy());
        m_Components.Remove(c);
    }

    internal void RefreshComponent(Component c)
    {
        bool shouldRun = c.Enabled && m_ActiveInHierarchy && !c.Destroyed;
        if (shouldRun && !c.Awoken)
            Wake(c);
        if (shouldRun && !c.EnabledCalled)
        {
            // EnabledCalled pairs OnEnable with OnDisable and makes repeated refreshes harmless.
            // It is set before the callback, so an OnEnable that turns Enabled off reaches Disable
            // correctly.
            c.EnabledCalled = true;
            Loop.Register(c);
            Invoke(c, static x => x.OnEnable());
        }
        else if (!shouldRun && c.EnabledCalled)
        {
            Disable(c);
        }
    }

    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        Loop.Unregister(c);
        Loop.Routines.StopAll(c);
        Invoke(c, static x => x.OnDisable());
    }

    private void Wake(Component c)
    {
        if (c.Awoken)
            return;
        // Set before the call, so Awake runs at most once, even if it re-enters or throws.
        c.Awoken = true;
        Invoke(c, static x => x.Awake());
    }

    private void SetScene(Scene scene)
    {
        Scene = scene;
        foreach (GameObject child in m_Children)
            child.SetScene(scene);
    }

    private void UpdateActiveInHierarchy(bool active)
    {
        if (m_ActiveInHierarchy == active)
            return;
        // Must be stored before the callbacks, because RefreshComponent reads it to decide what
        // should run.
        m_ActiveInHierarchy = active;
        // Iterate over a copy: callbacks may add or remove components. The copies are pooled, as pooled objects
        // (particles, list rows) are shown and hidden many times a second.
        int count = m_Components.Count;
        if (count > 0)
        {
            Component[] components = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
            m_Components.CopyTo(components);
            try
            {
                // Bounded by count, as a rented array can be longer than asked for. Components are
                // handled before children, so a parent's callbacks precede those of its
                // descendants.
                for (int i = 0; i < count; i++)
                    RefreshComponent(components[i]);
            }
            finally
            {
                System.Buffers.ArrayPool<Component>.Shared.Return(components, clearArray: true);
            }
        }
        count = m_Children.Count;
        if (count > 0)
        {
            GameObject[] children = System.Buffers.ArrayPool<GameObject>.Shared.Rent(count);
            m_Children.CopyTo(children);
            try
            {
                // When this object turns active, a child with its own flag off computes false,
                // matches its cached value and returns at once, leaving its subtree asleep.
                for (int i = 0; i < count; i++)
                    children[i].UpdateActiveInHierarchy(active && children[i].m_ActiveSelf);
            }
            finally
            {
                // Clearing keeps the shared pool from holding references to destroyed objects.
                System.Buffers.ArrayPool<GameObject>.Shared.Return(children, clearArray: true);
            }
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy)
            return;
        foreach (Component c in m_Components)
            if (c is T t && !c.Destroyed)
                list.Add(t);
        foreach (GameObject child in m_Children)
            child.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Catches what a callback throws and reports it, so one failing component cannot stop a tree
    /// walk halfway and leave the remaining nodes in the old state.
    /// </summary>
    internal static void Invoke(Component c, Action<Component> callback)
    {
        try
        {
            callback(c);
        }
        catch (Exception ex)
        {
            GameLoop.ReportCaught(c.GameObject?.Loop, ex, $"{c.GetType().Name} on '{c.GameObject?.Name}' threw", "GameObject");
        }
    }
}
