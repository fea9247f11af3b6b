using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// The race scene's touch gestures: a drag (the pointer moved while held, in screen pixels) and a pinch (the
/// engine's pinch, ctrl and the wheel on a desktop). Nothing is raised while the pointer rests.
/// </summary>
public class TouchGestures : Component
{
    private Vector2 m_Last;
    private bool m_Held;

    public event Action<Vector2>? OnDrag;
    public event Action<float>? OnPinch;

    protected override void Update()
    {
        float pinch = Input.Pinch;
        if (pinch != 0)
            OnPinch?.Invoke(pinch);
        if (!Input.PointerHeld)
        {
            m_Held = false;
            return;
        }
        Vector2 at = Input.PointerPosition;
        if (m_Held && at != m_Last)
            OnDrag?.Invoke(at - m_Last);
        m_Held = true;
        m_Last = at;
    }

    /// <summary>Raises a drag as the pointer would (tests, tools).</summary>
    public void RaiseDrag(Vector2 delta) => OnDrag?.Invoke(delta);

    public void RaisePinch(float magnitude) => OnPinch?.Invoke(magnitude);
}
