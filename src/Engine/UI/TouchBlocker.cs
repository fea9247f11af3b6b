namespace Pitwall.Engine.UI;

/// <summary>
/// An invisible raycast target that swallows every touch over its rectangle, so nothing behind it (or above it in the
/// tree) reacts; put it over a screen to freeze input while something plays out.
/// </summary>
public sealed class TouchBlocker : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IScrollHandler
{
    public TouchBlocker() => Color = Color.Clear;

    /// <summary>Raised when a tap lands on the blocker.</summary>
    public UIEvent OnBlockedClick { get; } = new();

    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e) => OnBlockedClick.Invoke();

    public void OnDrag(PointerEventData e) { }

    public void OnScroll(PointerEventData e) { }
}
