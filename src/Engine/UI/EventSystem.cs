using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>
/// Routes the pointer to the UI once a frame: hover enter and exit, down, up and click, drags past a threshold, and the
/// wheel. Handlers are found from the top-most raycast target upwards, as the toolkit's events bubble.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem m_UI;
    private readonly PointerEventData m_Data = new();
    private readonly List<GameObject> m_Hovered = new(16);
    private readonly List<GameObject> m_NewHover = new(16);
    private GameObject? m_Selected;
    private bool m_WasHeld;

    internal EventSystem(UISystem ui) => m_UI = ui;

    /// <summary>Pointer travel, in canvas pixels, before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12;

    /// <summary>True when the pointer is over a UI raycast target this frame.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The object under the pointer this frame.</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>The selected object (the focused text field, the last pressed selectable).</summary>
    public GameObject? Selected => m_Selected is { IsDestroyed: false } ? m_Selected : null;

    /// <summary>The event data of the one pointer.</summary>
    public PointerEventData Pointer => m_Data;

    /// <summary>Static helper for game code: is the pointer over UI in the current loop.</summary>
    public static bool PointerOverUI => UISystem.Find(GameLoop.Current)?.Events.IsPointerOverUI ?? false;

    public static EventSystem? Current => UISystem.Find(GameLoop.Current)?.Events;

    public void SetSelected(GameObject? target)
    {
        if (m_Selected == target)
            return;
        GameObject? old = m_Selected;
        m_Selected = target;
        if (old != null && !old.IsDestroyed)
            Execute<IDeselectHandler>(old, static (h, _) => h.OnDeselect(), m_Data);
        if (target != null)
            Execute<ISelectHandler>(target, static (h, _) => h.OnSelect(), m_Data);
    }

    internal void Process()
    {
        InputState input = m_UI.Loop.Input;
        Vector2 p = input.PointerPosition;
        m_UI.LayoutAll();
        GameObject? over = m_UI.PointerTarget(p);
        IsPointerOverUI = over != null;
        Hovered = over;
        m_Data.Reset();
        m_Data.Delta = p - m_Data.Position;
        m_Data.Position = p;
        m_Data.PointerEnter = over;

        UpdateHover(over);

        bool down = input.PointerHeld && !m_WasHeld;
        bool up = !input.PointerHeld && m_WasHeld;
        m_WasHeld = input.PointerHeld;

        if (down)
            Press(over, p);
        if (input.PointerHeld && !down)
            DragStep(p);
        if (up)
            Release(over);

        float wheel = input.Wheel;
        if (wheel != 0 && over != null)
        {
            m_Data.ScrollDelta = new Vector2(0, wheel);
            GameObject? target = FindHandler<IScrollHandler>(over);
            if (target != null)
                Execute<IScrollHandler>(target, static (h, e) => h.OnScroll(e), m_Data);
        }
        else
        {
            m_Data.ScrollDelta = Vector2.Zero;
        }
    }

    private void Press(GameObject? over, Vector2 p)
    {
        m_Data.PressPosition = p;
        m_Data.RawPointerPress = over;
        m_Data.EligibleForClick = true;
        m_Data.Dragging = false;
        m_Data.PointerPress = null;
        m_Data.PointerDrag = null;
        if (over == null)
        {
            SetSelected(null);
            return;
        }
        GameObject? press = FindHandler<IPointerDownHandler>(over);
        GameObject? click = FindHandler<IPointerClickHandler>(over);
        if (press != null)
            Execute<IPointerDownHandler>(press, static (h, e) => h.OnPointerDown(e), m_Data);
        m_Data.PointerPress = press ?? click;
        // Pressing elsewhere drops the text field's focus; the new target takes it if it wants it.
        GameObject? selectable = FindHandler<ISelectHandler>(over);
        SetSelected(selectable);
        GameObject? drag = FindHandler<IDragHandler>(over);
        m_Data.PointerDrag = drag;
        if (drag != null)
            Execute<IInitializePotentialDragHandler>(drag, static (h, e) => h.OnInitializePotentialDrag(e), m_Data);
    }

    private void DragStep(Vector2 p)
    {
        GameObject? drag = m_Data.PointerDrag;
        if (drag == null || drag.IsDestroyed)
            return;
        if (!m_Data.Dragging && Vector2.Distance(p, m_Data.PressPosition) >= DragThreshold)
        {
            m_Data.Dragging = true;
            Execute<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e), m_Data);
            // A drag taken by a parent (a scroll view) cancels the press of the row under the finger.
            if (m_Data.PointerPress != null && m_Data.PointerPress != drag)
            {
                Execute<IPointerUpHandler>(m_Data.PointerPress, static (h, e) => h.OnPointerUp(e), m_Data);
                m_Data.EligibleForClick = false;
                m_Data.PointerPress = null;
            }
        }
        if (m_Data.Dragging && m_Data.Delta != Vector2.Zero)
            Execute<IDragHandler>(drag, static (h, e) => h.OnDrag(e), m_Data);
    }

    private void Release(GameObject? over)
    {
        GameObject? press = m_Data.PointerPress;
        if (press != null && !press.IsDestroyed)
        {
            Execute<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e), m_Data);
            GameObject? click = over != null ? FindHandler<IPointerClickHandler>(over) : null;
            if (click == press && m_Data.EligibleForClick)
            {
                m_Data.ClickCount++;
                Execute<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e), m_Data);
            }
        }
        if (m_Data.Dragging && m_Data.PointerDrag is { IsDestroyed: false } drag)
            Execute<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e), m_Data);
        m_Data.Dragging = false;
        m_Data.PointerPress = null;
        m_Data.PointerDrag = null;
        m_Data.RawPointerPress = null;
    }

    private void UpdateHover(GameObject? over)
    {
        m_NewHover.Clear();
        for (GameObject? o = over; o != null; o = o.Parent)
            m_NewHover.Add(o);
        for (int i = m_Hovered.Count - 1; i >= 0; i--)
        {
            GameObject o = m_Hovered[i];
            if (!m_NewHover.Contains(o) && !o.IsDestroyed)
                Execute<IPointerExitHandler>(o, static (h, e) => h.OnPointerExit(e), m_Data);
        }
        for (int i = m_NewHover.Count - 1; i >= 0; i--)
        {
            GameObject o = m_NewHover[i];
            if (!m_Hovered.Contains(o))
                Execute<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e), m_Data);
        }
        m_Hovered.Clear();
        m_Hovered.AddRange(m_NewHover);
    }

    /// <summary>The nearest object, from this one upwards, with an enabled handler of the kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (GameObject? o = from; o != null; o = o.Parent)
        {
            IReadOnlyList<Component> cs = o.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is T && cs[i].IsActiveAndEnabled)
                    return o;
        }
        return null;
    }

    private static void Execute<T>(GameObject target, Action<T, PointerEventData> call, PointerEventData data) where T : class
    {
        IReadOnlyList<Component> cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is T h && cs[i].IsActiveAndEnabled)
            {
                try
                {
                    call(h, data);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{typeof(T).Name} on '{target.Name}' threw", "UI");
                }
            }
        }
    }
}
