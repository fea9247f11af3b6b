using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tutorial;

/// <summary>
/// The overlay's input blocker: it swallows every touch while a step holds the screen, and hands on where a tap
/// landed, so the overlay can say why a control under it did nothing.
/// </summary>
public sealed class TutorialTapBlocker : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler, IScrollHandler
{
    public TutorialTapBlocker() => Color = Color.Clear;

    /// <summary>Raised with the tap's position when a tap lands on the blocker.</summary>
    public event Action<Vector2>? OnBlockedTap;

    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e) => OnBlockedTap?.Invoke(e.Position);

    public void OnDrag(PointerEventData e) { }

    public void OnScroll(PointerEventData e) { }
}
