using System.Collections;
using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>
/// The box of a UI node: anchors, pivot, position, size, scale and rotation. Its rectangles are computed by the layout pass
/// once a frame and cached; every setter marks the node dirty. <c>new RectTransform("Name") { ... }</c> makes a node and its
/// object in one expression, so screens are declared as initializer trees with <see cref="Components"/> and <see cref="Children"/>.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_AnchoredPosition;
    private Vector2 m_SizeDelta = new(100, 100);
    private Vector2 m_LocalScale = Vector2.One;
    private float m_Rotation;
    private ChildList? m_ChildList;
    private ComponentList? m_ComponentList;

    // Layout results, valid after the layout pass.
    internal Rect m_Rect;
    internal Rect m_ParentRect;
    internal UITransform m_ParentTransform = UITransform.Identity;
    internal UITransform m_Transform = UITransform.Identity;
    internal Rect m_ScreenRect;
    internal bool m_Driven;
    internal Rect m_DrivenRect;
    internal bool m_Dirty = true;
    internal bool m_ChildDirty = true;
    internal bool m_EverArranged;
    internal Vector2 m_ArrangedAnchoredPosition;

    // Measure caches: NaN until computed.
    internal float m_MinW = float.NaN, m_PrefW = float.NaN, m_FlexW = float.NaN;
    internal float m_HeightFor = float.NaN, m_MinH, m_PrefH, m_FlexH;
    internal float m_FlexHOnly = float.NaN;

    // Components the layout and drawing look at, kept here so a frame never searches component lists.
    internal Graphic? m_Graphic;
    internal LayoutGroup? m_Group;
    internal ContentSizeFitter? m_Fitter;
    internal LayoutElement? m_Element;
    internal ILayoutSource? m_Source;
    internal RectMask? m_Mask;
    internal CanvasGroup? m_CanvasGroup;
    internal Canvas? m_OwnCanvas;
    internal GradientEffect? m_Gradient;
    internal ScrollRect? m_Scroll;

    /// <summary>For <c>AddComponent&lt;RectTransform&gt;()</c> on an existing object.</summary>
    public RectTransform() { }

    /// <summary>Makes a new object carrying this rect transform, a root until added to a parent.</summary>
    public RectTransform(string name, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(this);
    }

    /// <summary>Children by initializer: <c>Children = { new RectTransform("A"), ... }</c> re-parents each under this node.</summary>
    public ChildList Children => m_ChildList ??= new ChildList(this);

    /// <summary>Components by initializer: <c>Components = { new Image { ... } }</c> attaches each to this node.</summary>
    public ComponentList Components => m_ComponentList ??= new ComponentList(this);

    public RectTransform? Parent => GameObject.Parent?.GetComponent<RectTransform>();

    public int ChildCount => GameObject.Children.Count;

    public RectTransform? GetChild(int index) => GameObject.Children[index].GetComponent<RectTransform>();

    /// <summary>Adds a child node and returns it.</summary>
    public RectTransform Add(RectTransform child)
    {
        child.GameObject.SetParent(GameObject);
        return child;
    }

    /// <summary>Adds a component to this node and returns it, for chaining in builders.</summary>
    public T With<T>(T component) where T : Component
    {
        GameObject.AddComponent(component);
        return component;
    }

    /// <summary>Adds a component and hands it out, so a builder can keep a reference inside an initializer.</summary>
    public RectTransform With<T>(T component, out T kept) where T : Component
    {
        GameObject.AddComponent(component);
        kept = component;
        return this;
    }

    public Vector2 AnchorMin
    {
        get => m_AnchorMin;
        set { if (m_AnchorMin != value) { m_AnchorMin = value; InvalidateMeasure(); } }
    }

    public Vector2 AnchorMax
    {
        get => m_AnchorMax;
        set { if (m_AnchorMax != value) { m_AnchorMax = value; InvalidateMeasure(); } }
    }

    public Vector2 Pivot
    {
        get => m_Pivot;
        set { if (m_Pivot != value) { m_Pivot = value; InvalidateArrange(); } }
    }

    /// <summary>Anchors and pivot from a preset in one go.</summary>
    public AnchorPreset Anchors
    {
        get => new(m_AnchorMin, m_AnchorMax, m_Pivot);
        set
        {
            m_AnchorMin = value.Min;
            m_AnchorMax = value.Max;
            m_Pivot = value.Pivot;
            InvalidateMeasure();
        }
    }

    /// <summary>The pivot's offset from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => m_AnchoredPosition;
        set { if (m_AnchoredPosition != value) { m_AnchoredPosition = value; InvalidateArrange(); } }
    }

    /// <summary>Size beyond the anchors' span: the size itself when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => m_SizeDelta;
        set { if (m_SizeDelta != value) { m_SizeDelta = value; InvalidateMeasure(); } }
    }

    /// <summary>Shorthand for <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => m_SizeDelta;
        set => SizeDelta = value;
    }

    public float Width
    {
        get => m_SizeDelta.X;
        set => SizeDelta = new Vector2(value, m_SizeDelta.Y);
    }

    public float Height
    {
        get => m_SizeDelta.Y;
        set => SizeDelta = new Vector2(m_SizeDelta.X, value);
    }

    /// <summary>The top-left corner's offset from the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_AnchoredPosition - m_SizeDelta * m_Pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            m_SizeDelta -= offset;
            m_AnchoredPosition += offset * (Vector2.One - m_Pivot);
            InvalidateMeasure();
        }
    }

    /// <summary>The bottom-right corner's offset from the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_AnchoredPosition + m_SizeDelta * (Vector2.One - m_Pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            m_SizeDelta += offset;
            m_AnchoredPosition += offset * m_Pivot;
            InvalidateMeasure();
        }
    }

    /// <summary>Insets from the anchors' span (left, top, right, bottom): with stretch anchors, the margins inside the parent.</summary>
    public RectOffset Insets
    {
        get { Vector2 a = OffsetMin, b = OffsetMax; return new RectOffset(a.X, a.Y, -b.X, -b.Y); }
        set
        {
            OffsetMin = new Vector2(value.Left, value.Top);
            OffsetMax = new Vector2(-value.Right, -value.Bottom);
        }
    }

    /// <summary>Scale about the pivot; it applies to drawing and hit-testing of the whole subtree, not to layout. Negative x mirrors.</summary>
    public Vector2 LocalScale
    {
        get => m_LocalScale;
        set { if (m_LocalScale != value) { m_LocalScale = value; InvalidateArrange(); } }
    }

    /// <summary>Uniform shorthand for <see cref="LocalScale"/>.</summary>
    public float Scale
    {
        get => m_LocalScale.X;
        set => LocalScale = new Vector2(value, value);
    }

    /// <summary>Rotation in degrees about the pivot, clockwise; graphics of this node draw rotated (children do not follow).</summary>
    public float Rotation
    {
        get => m_Rotation;
        set => m_Rotation = value;
    }

    /// <summary>The laid-out rectangle in the canvas's layout space (before scale).</summary>
    public Rect Rect => m_Rect;

    /// <summary>The rectangle as drawn and hit-tested, in canvas pixels (scales applied).</summary>
    public Rect ScreenRect => m_ScreenRect;

    /// <summary>Layout space to canvas pixels for this node's contents.</summary>
    public UITransform Transform => m_Transform;

    /// <summary>The pivot point in canvas pixels.</summary>
    public Vector2 ScreenPivot => m_Transform.Apply(new Vector2(m_Rect.X + m_Rect.Width * m_Pivot.X, m_Rect.Y + m_Rect.Height * m_Pivot.Y));

    /// <summary>The pivot point in layout space: the toolkit's world position.</summary>
    public Vector2 Position => new(m_Rect.X + m_Rect.Width * m_Pivot.X, m_Rect.Y + m_Rect.Height * m_Pivot.Y);

    /// <summary>Moves the node so that its pivot lands on a layout-space point (adjusts the anchored position).</summary>
    public void SetPosition(Vector2 position) => AnchoredPosition += position - Position;

    /// <summary>A point in canvas pixels into this node's layout space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => m_ParentTransform.Inverse(screen) - Position;

    /// <summary>Sizes the node along one axis, keeping its anchors (the size is the rectangle's, whatever the anchors span).</summary>
    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        if (horizontal)
            SizeDelta = new Vector2(size - m_ParentRect.Width * (m_AnchorMax.X - m_AnchorMin.X), m_SizeDelta.Y);
        else
            SizeDelta = new Vector2(m_SizeDelta.X, size - m_ParentRect.Height * (m_AnchorMax.Y - m_AnchorMin.Y));
    }

    /// <summary>Lays out this tree now with this node filling a rectangle (layout tests, off-screen measuring).</summary>
    public void Layout(Rect rect) => UILayout.Layout(this, rect);

    /// <summary>The canvas this node is drawn in, or null when it is under none.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (GameObject? o = GameObject; o != null; o = o.Parent)
            {
                RectTransform? rt = o.GetComponent<RectTransform>();
                if (rt?.m_OwnCanvas != null)
                    found = rt.m_OwnCanvas;
            }
            return found;
        }
    }

    /// <summary>Marks this node's measured sizes stale, and its ancestors' where their layout depends on it.</summary>
    public void InvalidateMeasure()
    {
        ClearMeasure();
        RectTransform top = this;
        for (RectTransform? p = Parent; p != null; p = p.Parent)
        {
            bool dependsOnChild = p.m_Group != null || p.m_Fitter != null || top.m_Fitter != null && top.m_Driven;
            if (!dependsOnChild)
                break;
            p.ClearMeasure();
            top = p;
        }
        top.InvalidateArrange();
    }

    /// <summary>Marks this node to be arranged again (its rectangle from its parent, then its subtree).</summary>
    public void InvalidateArrange()
    {
        if (GameObject == null)
            return;
        m_Dirty = true;
        for (RectTransform? p = Parent; p != null && !p.m_ChildDirty; p = p.Parent)
            p.m_ChildDirty = true;
    }

    internal void ClearMeasure()
    {
        m_MinW = m_PrefW = m_FlexW = float.NaN;
        m_HeightFor = float.NaN;
        m_FlexHOnly = float.NaN;
    }

    internal void Register(UIBehaviour b)
    {
        switch (b)
        {
            case Graphic g: m_Graphic = g; break;
            case LayoutGroup lg: m_Group = lg; break;
            case ContentSizeFitter f: m_Fitter = f; break;
            case RectMask m: m_Mask = m; break;
            case CanvasGroup cg: m_CanvasGroup = cg; break;
            case GradientEffect ge: m_Gradient = ge; break;
            case ScrollRect sr: m_Scroll = sr; break;
        }
        if (b is LayoutElement le)
            m_Element = le;
        else if (b is ILayoutSource src && b is not LayoutGroup)
            m_Source = src;
        InvalidateMeasure();
    }

    internal void Unregister(UIBehaviour b)
    {
        if (m_Graphic == b) m_Graphic = null;
        if (m_Group == b) m_Group = null;
        if (m_Fitter == b) m_Fitter = null;
        if (m_Mask == b) m_Mask = null;
        if (m_CanvasGroup == b) m_CanvasGroup = null;
        if (m_Gradient == b) m_Gradient = null;
        if (m_Scroll == b) m_Scroll = null;
        if (m_Element == b) m_Element = null;
        if (ReferenceEquals(m_Source, b)) m_Source = null;
        InvalidateMeasure();
    }

    protected internal override void Awake() => GameObject.HierarchyChanged += OnHierarchyChanged;

    protected internal override void OnEnable()
    {
        m_Dirty = true;
        Parent?.InvalidateMeasure();
        InvalidateArrange();
    }

    protected internal override void OnDisable() => Parent?.InvalidateMeasure();

    protected internal override void OnDestroy() => GameObject.HierarchyChanged -= OnHierarchyChanged;

    private void OnHierarchyChanged(GameObject _)
    {
        // Arranging this node arranges every child, so the children need no marks of their own: marking them here
        // made building a list of n rows cost n squared.
        InvalidateMeasure();
        m_Dirty = true;
        m_ChildDirty = true;
    }

    /// <summary>The rectangle the anchors give inside a parent rectangle.</summary>
    internal Rect RectInParent(Rect parent)
    {
        float ax0 = parent.X + parent.Width * m_AnchorMin.X, ay0 = parent.Y + parent.Height * m_AnchorMin.Y;
        float ax1 = parent.X + parent.Width * m_AnchorMax.X, ay1 = parent.Y + parent.Height * m_AnchorMax.Y;
        float w = ax1 - ax0 + m_SizeDelta.X, h = ay1 - ay0 + m_SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * m_Pivot.X + m_AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * m_Pivot.Y + m_AnchoredPosition.Y;
        return new Rect(px - w * m_Pivot.X, py - h * m_Pivot.Y, w, h);
    }

    /// <summary>Writes a fitted size back into the size delta without marking anything dirty (the fitter owns that axis).</summary>
    internal void SetFittedSize(bool horizontal, float size, Rect parent)
    {
        if (horizontal)
            m_SizeDelta.X = size - parent.Width * (m_AnchorMax.X - m_AnchorMin.X);
        else
            m_SizeDelta.Y = size - parent.Height * (m_AnchorMax.Y - m_AnchorMin.Y);
    }

    /// <summary>Collection-initializer target that re-parents nodes under their owner.</summary>
    public sealed class ChildList : IEnumerable<RectTransform>
    {
        private readonly RectTransform m_Owner;

        internal ChildList(RectTransform owner) => m_Owner = owner;

        public void Add(RectTransform child) => m_Owner.Add(child);

        public void Add(IEnumerable<RectTransform> children)
        {
            foreach (RectTransform c in children)
                m_Owner.Add(c);
        }

        public IEnumerator<RectTransform> GetEnumerator()
        {
            foreach (GameObject o in m_Owner.GameObject.Children)
            {
                RectTransform? rt = o.GetComponent<RectTransform>();
                if (rt != null)
                    yield return rt;
            }
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Collection-initializer target that attaches components to their owner.</summary>
    public sealed class ComponentList : IEnumerable<Component>
    {
        private readonly RectTransform m_Owner;

        internal ComponentList(RectTransform owner) => m_Owner = owner;

        public void Add(Component component) => m_Owner.GameObject.AddComponent(component);

        public IEnumerator<Component> GetEnumerator() => m_Owner.GameObject.Components.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
