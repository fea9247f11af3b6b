using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pitwall.Engine.UI;

/// <summary>
/// The UI of one game loop: its canvases in sort order, the pointer event system, the layout pass and the drawing of
/// every canvas. Created on first use and registered with the loop's event, layout and draw stages.
/// </summary>
public sealed class UISystem
{
    private static readonly ConditionalWeakTable<GameLoop, UISystem> s_Systems = new();

    private readonly List<Canvas> m_Canvases = new();
    private readonly ClipStack m_RaycastClip = new(new Rect(0, 0, 1, 1));
    private readonly UIDrawContext m_DrawContext = new();
    private int m_NextRegistration;

    private UISystem(GameLoop loop)
    {
        Loop = loop;
        Events = new EventSystem(this);
        loop.AddSystem(FrameStage.Events, new StageRunner(l => Events.Process()), order: -100);
        loop.AddSystem(FrameStage.Layout, new StageRunner(_ => LayoutAll()), order: 100);
        loop.AddSystem(FrameStage.Draw, new StageRunner(l => DrawAll(l.Renderer)), order: 100);
    }

    public GameLoop Loop { get; }

    /// <summary>Pointer routing: hover, press, click, drag and scroll.</summary>
    public EventSystem Events { get; }

    /// <summary>Canvases in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => m_Canvases;

    /// <summary>The loop's UI, created and registered on first use.</summary>
    public static UISystem Ensure(GameLoop loop)
    {
        lock (s_Systems)
        {
            if (!s_Systems.TryGetValue(loop, out UISystem? system))
            {
                system = new UISystem(loop);
                s_Systems.Add(loop, system);
            }
            return system;
        }
    }

    public static UISystem? Find(GameLoop? loop)
    {
        if (loop == null)
            return null;
        lock (s_Systems)
            return s_Systems.TryGetValue(loop, out UISystem? s) ? s : null;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (m_Canvases.Contains(canvas))
            return;
        canvas.m_Registration = m_NextRegistration++;
        m_Canvases.Add(canvas);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas canvas) => m_Canvases.Remove(canvas);

    internal void SortCanvases() =>
        m_Canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.m_Registration.CompareTo(b.m_Registration));

    /// <summary>Runs the layout pass on every canvas (the layout stage calls this once a frame).</summary>
    public void LayoutAll()
    {
        for (int i = 0; i < m_Canvases.Count; i++)
            UILayout.Update(m_Canvases[i]);
    }

    /// <summary>Draws every canvas, lowest sort order first.</summary>
    public void DrawAll(IRenderer renderer)
    {
        m_DrawContext.Renderer = renderer;
        for (int i = 0; i < m_Canvases.Count; i++)
        {
            Canvas c = m_Canvases[i];
            if (c.IsActiveAndEnabled)
                DrawNode(c.RectTransform, 1f, renderer.CurrentClip);
        }
    }

    private void DrawNode(RectTransform rt, float alpha, Rect clip)
    {
        CanvasGroup? group = rt.m_CanvasGroup;
        if (group != null && group.IsActiveAndEnabled)
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0.001f)
            return;
        Graphic? g = rt.m_Graphic;
        if (g != null && g.IsActiveAndEnabled && rt.m_ScreenRect.Overlaps(clip) | g.DrawsOutsideRect)
        {
            m_DrawContext.Alpha = alpha;
            m_DrawContext.Clip = clip;
            g.Draw(m_DrawContext);
        }
        IReadOnlyList<GameObject> children = rt.GameObject.Children;
        if (children.Count == 0)
            return;
        RectMask? mask = rt.m_Mask;
        bool masked = mask != null && mask.IsActiveAndEnabled;
        if (masked)
        {
            Rect mr = mask!.ClipRect;
            clip = clip.Intersect(mr);
            if (clip.Width <= 0 || clip.Height <= 0)
                return;
            m_DrawContext.Renderer.PushClip(mr);
        }
        for (int i = 0; i < children.Count; i++)
        {
            GameObject co = children[i];
            if (!co.ActiveInHierarchy)
                continue;
            RectTransform? c = co.GetComponent<RectTransform>();
            if (c != null && c.m_OwnCanvas == null)
                DrawNode(c, alpha, clip);
        }
        if (masked)
            m_DrawContext.Renderer.PopClip();
    }

    /// <summary>The top-most raycast target under a canvas point, honouring sort order, canvas groups and masks.</summary>
    public Graphic? Raycast(Vector2 point) => Hit(point, scrollAreas: false) as Graphic;

    /// <summary>
    /// The object the pointer is over: the top-most raycast target, or a scroll view whose area holds the point where
    /// nothing of its own takes it (between rows, over texts), so a drag or the wheel there moves the list.
    /// </summary>
    public GameObject? PointerTarget(Vector2 point) => Hit(point, scrollAreas: true)?.GameObject;

    private UIBehaviour? Hit(Vector2 point, bool scrollAreas)
    {
        for (int i = m_Canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = m_Canvases[i];
            if (!c.IsActiveAndEnabled)
                continue;
            Vector2 size = c.PixelSize;
            m_RaycastClip.Reset(new Rect(0, 0, size.X, size.Y));
            UIBehaviour? hit = RaycastNode(c.RectTransform, point, blocked: false, scrollAreas);
            if (hit != null)
                return hit;
        }
        return null;
    }

    private UIBehaviour? RaycastNode(RectTransform rt, Vector2 point, bool blocked, bool scrollAreas)
    {
        CanvasGroup? group = rt.m_CanvasGroup;
        if (group != null && group.IsActiveAndEnabled)
        {
            if (group.IgnoreParentGroups)
                blocked = !group.BlocksRaycasts;
            else if (!group.BlocksRaycasts)
                blocked = true;
        }
        IReadOnlyList<GameObject> children = rt.GameObject.Children;
        if (children.Count > 0)
        {
            RectMask? mask = rt.m_Mask;
            bool masked = mask != null && mask.IsActiveAndEnabled;
            bool inside = true;
            if (masked)
            {
                // The same intersecting rule the drawing uses: a row clipped away cannot be hit.
                Rect clip = m_RaycastClip.Push(mask!.ClipRect);
                inside = clip.Contains(point);
            }
            try
            {
                if (inside)
                {
                    for (int i = children.Count - 1; i >= 0; i--)
                    {
                        GameObject co = children[i];
                        if (!co.ActiveInHierarchy)
                            continue;
                        RectTransform? c = co.GetComponent<RectTransform>();
                        if (c == null || c.m_OwnCanvas != null)
                            continue;
                        UIBehaviour? hit = RaycastNode(c, point, blocked, scrollAreas);
                        if (hit != null)
                            return hit;
                    }
                }
            }
            finally
            {
                if (masked)
                    m_RaycastClip.Pop();
            }
        }
        if (blocked || !m_RaycastClip.Current.Contains(point))
            return null;
        Graphic? g = rt.m_Graphic;
        if (g != null && g.IsActiveAndEnabled && g.RaycastTarget && g.HitTest(point))
            return g;
        // Below everything it holds: the list's own area.
        ScrollRect? scroll = rt.m_Scroll;
        if (scrollAreas && scroll != null && scroll.IsActiveAndEnabled && rt.ScreenRect.Contains(point))
            return scroll;
        return null;
    }

    private sealed class StageRunner(Action<GameLoop> run) : IFrameSystem
    {
        public void Run(GameLoop loop) => run(loop);
    }
}
