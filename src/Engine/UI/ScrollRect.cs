using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>
/// Scrolls a content node inside a viewport by drag and wheel: elastic, clamped or unrestricted edges, inertia with a
/// deceleration rate, normalised positions (vertical 1 at the top) and optional scrollbars. Motion runs on unscaled time.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    private RectTransform? m_Content, m_Viewport;
    private Scrollbar? m_HScrollbar, m_VScrollbar;
    private Vector2 m_Velocity;
    private bool m_Dragging, m_Scrolling;
    private Vector2 m_PointerStart, m_ContentStart;
    private Vector2 m_PrevPosition = new(float.NaN);
    private Rect m_PrevContent, m_PrevView;
    private bool m_UpdatingBars;

    public RectTransform? Content { get => m_Content; set => m_Content = value; }

    /// <summary>The visible area; the scroll view's own node when not set.</summary>
    public RectTransform Viewport { get => m_Viewport ?? RectTransform; set => m_Viewport = value; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public MovementType Movement { get; set; } = MovementType.Elastic;
    /// <summary>Seconds to spring back from past an edge (elastic movement).</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Reference pixels per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80;

    public Scrollbar? HorizontalScrollbar
    {
        get => m_HScrollbar;
        set { m_HScrollbar?.OnValueChanged.RemoveListener(SetHorizontalFromBar); m_HScrollbar = value; value?.OnValueChanged.AddListener(SetHorizontalFromBar); }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => m_VScrollbar;
        set { m_VScrollbar?.OnValueChanged.RemoveListener(SetVerticalFromBar); m_VScrollbar = value; value?.OnValueChanged.AddListener(SetVerticalFromBar); }
    }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Reference pixels per second.</summary>
    public Vector2 Velocity { get => m_Velocity; set => m_Velocity = value; }

    public bool IsDragging => m_Dragging;

    public void StopMovement() => m_Velocity = Vector2.Zero;

    /// <summary>The viewport's rectangle in layout space.</summary>
    public Rect ViewBounds => Viewport.Rect;

    /// <summary>The content's rectangle in layout space, including moves made since the last layout pass.</summary>
    public Rect ContentBounds
    {
        get
        {
            if (m_Content == null)
                return Rect.Empty;
            Rect r = m_Content.Rect;
            Vector2 moved = m_Content.AnchoredPosition - m_Content.m_ArrangedAnchoredPosition;
            return new Rect(r.X + moved.X, r.Y + moved.Y, r.Width, r.Height);
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            Rect c = ContentBounds, v = ViewBounds;
            if (c.Width <= v.Width)
                return v.X > c.X ? 1 : 0;
            return (v.X - c.X) / (c.Width - v.Width);
        }
        set => SetNormalized(0, value);
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            Rect c = ContentBounds, v = ViewBounds;
            if (c.Height <= v.Height)
                return v.Y > c.Y ? 0 : 1;
            return 1 - (v.Y - c.Y) / (c.Height - v.Height);
        }
        set => SetNormalized(1, value);
    }

    private void SetNormalized(int axis, float value)
    {
        if (m_Content == null)
            return;
        EnsureLaidOut();
        Rect c = ContentBounds, v = ViewBounds;
        if (axis == 0)
        {
            float hidden = c.Width - v.Width;
            float x = v.X - value * hidden;
            m_Content.AnchoredPosition += new Vector2(x - c.X, 0);
        }
        else
        {
            float hidden = c.Height - v.Height;
            float y = v.Y - (1 - value) * hidden;
            m_Content.AnchoredPosition += new Vector2(0, y - c.Y);
        }
    }

    private void EnsureLaidOut()
    {
        if (m_Content != null && !m_Content.m_EverArranged)
            Canvas.ForceUpdateCanvases();
    }

    /// <summary>How far the content must move (after moving by delta) to sit inside the viewport.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        if (Movement == MovementType.Unrestricted || m_Content == null)
            return Vector2.Zero;
        Rect c = ContentBounds, v = ViewBounds;
        Vector2 pivot = m_Content.Pivot;
        return new Vector2(
            Horizontal ? AxisOffset(c.X, c.Width, v.X, v.Width, delta.X, pivot.X) : 0,
            Vertical ? AxisOffset(c.Y, c.Height, v.Y, v.Height, delta.Y, pivot.Y) : 0);
    }

    private static float AxisOffset(float min, float size, float viewMin, float viewSize, float delta, float pivot)
    {
        float max = min + size, viewMax = viewMin + viewSize;
        // Smaller content sits where its pivot puts it.
        if (size < viewSize)
            return viewMin + (viewSize - size) * pivot - (min + delta);
        if (min + delta > viewMin)
            return viewMin - (min + delta);
        if (max + delta < viewMax)
            return viewMax - (max + delta);
        return 0;
    }

    private static float RubberDelta(float over, float viewSize) =>
        (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    private Vector2 PointerLocal(Vector2 screen) => Viewport.Transform.Inverse(screen);

    public virtual void OnInitializePotentialDrag(PointerEventData e) => m_Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || m_Content == null)
            return;
        m_PointerStart = PointerLocal(e.Position);
        m_ContentStart = m_Content.AnchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!m_Dragging || m_Content == null)
            return;
        Vector2 delta = PointerLocal(e.Position) - m_PointerStart;
        Vector2 position = m_ContentStart + delta;
        if (!Horizontal) position.X = m_Content.AnchoredPosition.X;
        if (!Vertical) position.Y = m_Content.AnchoredPosition.Y;
        Vector2 offset = CalculateOffset(position - m_Content.AnchoredPosition);
        position += offset;
        if (Movement == MovementType.Elastic)
        {
            Rect v = ViewBounds;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, v.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, v.Height);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e) => m_Dragging = false;

    public virtual void OnScroll(PointerEventData e)
    {
        if (!IsActiveAndEnabled || m_Content == null)
            return;
        Vector2 d = e.ScrollDelta * ScrollSensitivity;
        if (Vertical && !Horizontal)
            d = new Vector2(0, d.Y);
        else if (Horizontal && !Vertical)
            d = new Vector2(d.Y, 0);
        Vector2 position = m_Content.AnchoredPosition + d;
        if (Movement == MovementType.Clamped)
            position += CalculateOffset(position - m_Content.AnchoredPosition);
        SetContentPosition(position);
        m_Scrolling = true;
    }

    protected virtual void SetContentPosition(Vector2 position)
    {
        if (m_Content == null)
            return;
        if (!Horizontal) position.X = m_Content.AnchoredPosition.X;
        if (!Vertical) position.Y = m_Content.AnchoredPosition.Y;
        m_Content.AnchoredPosition = position;
    }

    protected internal override void LateUpdate()
    {
        if (m_Content == null || !m_Content.m_EverArranged)
            return;
        float dt = GameObject.Loop.Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!m_Dragging && (offset != Vector2.Zero || m_Velocity != Vector2.Zero) && dt > 0)
        {
            Vector2 position = m_Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float speed = axis == 0 ? m_Velocity.X : m_Velocity.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (Movement == MovementType.Elastic && off != 0)
                {
                    float smooth = Elasticity * (m_Scrolling ? 3 : 1);
                    pos = Smoothing.SmoothDamp(pos, pos + off, ref speed, smooth, dt);
                    if (MathF.Abs(speed) < 1)
                        speed = 0;
                }
                else if (Inertia)
                {
                    speed *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(speed) < 1)
                        speed = 0;
                    pos += speed * dt;
                }
                else
                {
                    speed = 0;
                }
                if (axis == 0) { position.X = pos; m_Velocity.X = speed; }
                else { position.Y = pos; m_Velocity.Y = speed; }
            }
            if (Movement == MovementType.Clamped)
                position += CalculateOffset(position - m_Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (m_Dragging && Inertia && dt > 0 && !float.IsNaN(m_PrevPosition.X))
        {
            Vector2 v = (m_Content.AnchoredPosition - m_PrevPosition) / dt;
            m_Velocity = Vector2.Lerp(m_Velocity, v, MathF.Min(1, dt * 10));
        }
        Rect cb = ContentBounds, vb = ViewBounds;
        if (cb != m_PrevContent || vb != m_PrevView || m_Content.AnchoredPosition != m_PrevPosition)
        {
            UpdateScrollbars();
            OnValueChanged.Invoke(NormalizedPosition);
            m_PrevContent = cb;
            m_PrevView = vb;
            m_PrevPosition = m_Content.AnchoredPosition;
        }
        m_Scrolling = false;
    }

    private void UpdateScrollbars()
    {
        m_UpdatingBars = true;
        try
        {
            Rect c = ContentBounds, v = ViewBounds;
            if (m_HScrollbar != null)
            {
                m_HScrollbar.Size = c.Width > 0 ? Math.Clamp(v.Width / c.Width, 0, 1) : 1;
                m_HScrollbar.SetValueWithoutNotify(Math.Clamp(HorizontalNormalizedPosition, 0, 1));
            }
            if (m_VScrollbar != null)
            {
                m_VScrollbar.Size = c.Height > 0 ? Math.Clamp(v.Height / c.Height, 0, 1) : 1;
                m_VScrollbar.SetValueWithoutNotify(Math.Clamp(VerticalNormalizedPosition, 0, 1));
            }
        }
        finally
        {
            m_UpdatingBars = false;
        }
    }

    private void SetHorizontalFromBar(float v)
    {
        if (!m_UpdatingBars)
            HorizontalNormalizedPosition = v;
    }

    private void SetVerticalFromBar(float v)
    {
        if (!m_UpdatingBars)
            VerticalNormalizedPosition = v;
    }
}
