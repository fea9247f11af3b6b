using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>Places a marker on a circle around its parent by a 0..1 value (a dial).</summary>
public class UIRadialSlider : Component
{
    public enum RadialOrigin
    {
        Top = 0,
        Bottom = 1,
        Left = 2,
        Right = 3,
    }

    public RectTransform? m_TransformToMove;
    public float m_DistanceFromCenter;
    public float m_MinAngle;
    public float m_MaxAngle = 180;
    public float m_CurrentAngle;
    public bool m_Clockwise = true;
    public bool m_RotateTransform;
    public RadialOrigin m_StartPosition = RadialOrigin.Top;
    public float m_CurrentAlpha = -1;

    public void SetAlpha(float value)
    {
        if (value == m_CurrentAlpha)
            return;
        m_CurrentAlpha = value;
        m_CurrentAngle = m_MinAngle + (m_MaxAngle - m_MinAngle) * Math.Clamp(value, 0, 1);
        CalculateRadialTransform();
    }

    public void CalculateRadialTransform()
    {
        if (m_TransformToMove == null)
            return;
        Vector2 direction = GetAngleDirection();
        // Layout space grows downward, so "up" on the dial is a negative y.
        m_TransformToMove.AnchoredPosition = new Vector2(direction.X, -direction.Y) * m_DistanceFromCenter;
        if (m_RotateTransform)
            // The engine turns clockwise for a positive angle, the dial's maths counter-clockwise.
            m_TransformToMove.Rotation = m_Clockwise ? m_CurrentAngle : -m_CurrentAngle;
    }

    /// <summary>The marker's direction from the centre, y up.</summary>
    public Vector2 GetAngleDirection()
    {
        float a = m_CurrentAngle * MathF.PI / 180f;
        float s = m_Clockwise ? 1 : -1;
        return m_StartPosition switch
        {
            RadialOrigin.Top => new Vector2(s * MathF.Sin(a), MathF.Cos(a)),
            RadialOrigin.Bottom => new Vector2(-s * MathF.Sin(a), -MathF.Cos(a)),
            RadialOrigin.Left => new Vector2(-MathF.Cos(a), s * MathF.Sin(a)),
            _ => new Vector2(MathF.Cos(a), -s * MathF.Sin(a)),
        };
    }
}
