using System.Numerics;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.StudioComponents;

/// <summary>A scroll view that reports drag start and end and amplifies vertical drags.</summary>
public class ScrollRectKRV : ScrollRect
{
    public Action? onEndDrag;
    public Action? onStartDrag;
    public float yDragMultiplier = 1;
    private bool mIsDragging;
    private Vector2 previousPosition;

    public bool isDragging => mIsDragging;

    public override void OnBeginDrag(PointerEventData e)
    {
        base.OnBeginDrag(e);
        previousPosition = e.Position;
        onStartDrag?.Invoke();
        // The mouse stands in for the finger, so every drag is the primary button's.
        if (IsActiveAndEnabled)
            mIsDragging = true;
    }

    public override void OnDrag(PointerEventData e)
    {
        // The drag start stays the reference, so the content moves 1 + multiplier times the vertical travel.
        Vector2 real = e.Position;
        e.Position = new Vector2(real.X, real.Y + (real.Y - previousPosition.Y) * yDragMultiplier);
        base.OnDrag(e);
        e.Position = real;
    }

    public override void OnEndDrag(PointerEventData e)
    {
        base.OnEndDrag(e);
        onEndDrag?.Invoke();
        mIsDragging = false;
    }
}
