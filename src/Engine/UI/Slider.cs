/*
 * Maps a value in a configurable range to fill and handle anchors, and a touch on the track back
 * to a value. Touches pass through UpdateDrag, NormalizedValue and Value to Set, which clamps,
 * stores, redraws and optionally notifies. Changing a limit or WholeNumbers refits the stored
 * value through the same Set, but silently. UpdateVisuals and UpdateDrag both mirror by Reversed,
 * so they must stay in step.
 */
using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle and set by tapping or dragging.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IBeginDragHandler
{
    public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float m_Min, m_Max = 1, m_Value;
    private bool m_WholeNumbers;
    private SliderDirection m_Direction;
    private RectTransform? m_FillRect, m_HandleRect;

    /// <summary>Stretched from the start to the value (its anchors are driven).</summary>
    public RectTransform? FillRect { get => m_FillRect; set { m_FillRect = value; UpdateVisuals(); } }

    /// <summary>Placed at the value (its anchors are driven).</summary>
    public RectTransform? HandleRect { get => m_HandleRect; set { m_HandleRect = value; UpdateVisuals(); } }

    public SliderDirection Direction { get => m_Direction; set { m_Direction = value; UpdateVisuals(); } }

    /// <summary>
    /// The explicit redraw is needed because Set returns early when the value still fits, although
    /// its share of the range has moved: with value 5 of 0 to 10, a maximum of 20 takes the share
    /// from 0.5 to 0.25.
    /// </summary>
    public float MinValue { get => m_Min; set { m_Min = value; Set(m_Value, false); UpdateVisuals(); } }

    public float MaxValue { get => m_Max; set { m_Max = value; Set(m_Value, false); UpdateVisuals(); } }

    public bool WholeNumbers { get => m_WholeNumbers; set { m_WholeNumbers = value; Set(m_Value, false); UpdateVisuals(); } }

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, sendCallback: true);
    }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero. From 10 to 30, value 15 gives 5 /
        // 20 = 0.25.
        get => m_Max == m_Min ? 0 : (Value - m_Min) / (m_Max - m_Min);
        set => Value = m_Min + (m_Max - m_Min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float value) => Set(value, sendCallback: false);

    /// <summary>Clamps (and rounds) the value, updates the visuals and, when asked, tells listeners of a change.</summary>
    public virtual void Set(float input, bool sendCallback)
    {
        float v = ClampValue(input);
        // Compared after clamping, so dragging on past an end raises no further events.
        if (m_Value == v)
            return;
        m_Value = v;
        UpdateVisuals();
        if (sendCallback)
            OnValueChanged.Invoke(v);
    }

    private float ClampValue(float v)
    {
        if (float.IsNaN(v))
            v = m_Min;
        // Ordering the limits lets the minimum exceed the maximum, for which Math.Clamp would
        // throw.
        float lo = MathF.Min(m_Min, m_Max), hi = MathF.Max(m_Min, m_Max);
        v = Math.Clamp(v, lo, hi);
        return m_WholeNumbers ? MathF.Round(v) : v;
    }

    private bool Reversed => m_Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
    private int Axis => m_Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (m_FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Axis == 0)
            {
                // The fill grows from the start edge: at n = 0.25 it spans 0 to 0.25, or 0.75 to 1
                // when reversed.
                if (Reversed) min.X = 1 - n; else max.X = n;
            }
            else
            {
                if (Reversed) min.Y = 1 - n; else max.Y = n;
            }
            m_FillRect.AnchorMin = min;
            m_FillRect.AnchorMax = max;
            if (m_FillRect.GetComponent<Image>() is { Type: Image.ImageType.Filled } fill)
                fill.FillAmount = n;
        }
        if (m_HandleRect != null)
        {
            float p = Reversed ? 1 - n : n;
            // Both anchors share p along the axis, so the handle sits at a point there while
            // stretching across the bar.
            Vector2 min = Axis == 0 ? new Vector2(p, 0) : new Vector2(0, p);
            Vector2 max = Axis == 0 ? new Vector2(p, 1) : new Vector2(1, p);
            m_HandleRect.AnchorMin = min;
            m_HandleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        // The base call records the press for the visual state; the value then jumps to the touch
        // without waiting for a drag.
        base.OnPointerDown(e);
        if (IsInteractable())
            UpdateDrag(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e) { }

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsInteractable())
            UpdateDrag(e.Position);
    }

    private void UpdateDrag(Vector2 screen)
    {
        // The track is the fill's parent when there is one, else the slider itself.
        RectTransform track = m_FillRect?.Parent ?? m_HandleRect?.Parent ?? RectTransform;
        Rect r = track.ScreenRect;
        // A track without length gives 0 rather than a division by zero.
        float t = Axis == 0 ? (r.Width <= 0 ? 0 : (screen.X - r.X) / r.Width) : (r.Height <= 0 ? 0 : (screen.Y - r.Y) / r.Height);
        t = Math.Clamp(t, 0, 1);
        // Undoes the mirroring: bottom to top, a touch 50 below the top of a 200 high track has t
        // = 0.25 and sets 0.75.
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
