/*
 * Converts a scroll position into handle anchors, and a drag back into a scroll position. Value
 * and SetValueWithoutNotify both write through Set, which clamps, moves the handle and, for Value
 * alone, raises OnValueChanged. OnBeginDrag records where the handle was grabbed before OnDrag
 * uses it. StartFor and OnDrag flip the same two directions, so they must change together.
 */
using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>A bar whose handle shows (and sets) a scroll position from 0 to 1; vertical bars read 1 at the top.</summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float m_Value, m_Size = 0.2f;
    private RectTransform? m_Handle;
    private Vector2 m_Offset;

    public RectTransform? HandleRect { get => m_Handle; set { m_Handle = value; UpdateVisuals(); } }

    public ScrollbarDirection Direction { get; set; } = ScrollbarDirection.BottomToTop;

    /// <summary>Steps the value snaps to (0: continuous).</summary>
    public int NumberOfSteps { get; set; }

    public UIEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get
        {
            // Steps are spread evenly with both ends included: with 5 steps, 0.3 * 4 = 1.2 rounds
            // to 1 and reads as 0.25. m_Value itself stays unsnapped.
            if (NumberOfSteps > 1)
                return MathF.Round(m_Value * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
            return m_Value;
        }
        set => Set(value, sendCallback: true);
    }

    /// <summary>The handle's share of the bar (0..1).</summary>
    public float Size { get => m_Size; set { m_Size = Math.Clamp(value, 0, 1); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, sendCallback: false);

    protected virtual void Set(float input, bool sendCallback)
    {
        // NaN is replaced first because Math.Clamp would pass it through.
        float v = Math.Clamp(float.IsNaN(input) ? 0 : input, 0, 1);
        if (v == m_Value)
            return;
        m_Value = v;
        UpdateVisuals();
        if (sendCallback)
            OnValueChanged.Invoke(Value);
    }

    private int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;

    // Position of the handle's start along the bar, 0 at the left or top.
    private float StartFor(float value)
    {
        float v = Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.BottomToTop ? 1 - value : value;
        // The handle travels only the part it doesn't cover: at size 0.2, bottom to top, value 1
        // starts at 0 and value 0 at 0.8.
        return v * (1 - m_Size);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        if (m_Handle == null)
            return;
        float s = StartFor(Value);
        if (Axis == 0)
        {
            m_Handle.AnchorMin = new Vector2(s, 0);
            m_Handle.AnchorMax = new Vector2(s + m_Size, 1);
        }
        else
        {
            m_Handle.AnchorMin = new Vector2(0, s);
            m_Handle.AnchorMax = new Vector2(1, s + m_Size);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        // A press outside the handle keeps a zero offset, so dragging centres the handle on the
        // pointer.
        m_Offset = Vector2.Zero;
        if (m_Handle != null && m_Handle.ScreenRect.Contains(e.PressPosition))
            m_Offset = e.PressPosition - m_Handle.ScreenRect.Center;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable() || m_Handle == null)
            return;
        Rect track = (m_Handle.Parent ?? RectTransform).ScreenRect;
        Vector2 p = e.Position - m_Offset;
        float length = (Axis == 0 ? track.Width : track.Height) * (1 - m_Size);
        // A full-size handle has no travel, and the division below needs some.
        if (length <= 0)
            return;
        // Goes from the handle's centre to its start: on a 200 wide track at X 0 with size 0.2,
        // pointer 100 gives 80 of 160, so t is 0.5.
        float handleStart = Axis == 0 ? p.X - track.X - track.Width * m_Size / 2 : p.Y - track.Y - track.Height * m_Size / 2;
        float t = Math.Clamp(handleStart / length, 0, 1);
        Value = Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.BottomToTop ? 1 - t : t;
    }
}
