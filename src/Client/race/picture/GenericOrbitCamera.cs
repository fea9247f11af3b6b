/*
 * Turns drags into a yaw and a pitch and places the scene camera at a set distance from the focus
 * point. OnDrag only records a speed; Step, run from LateUpdate, adds it to the angles, places the
 * camera and then weakens the speed. OnEnable resets both angles and speed.
 */
using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// An orbit camera around a fixed point: dragging turns and tilts it, and once the drag has died away it keeps
/// circling slowly by itself. Each enable starts again from its default angles. Degrees.
/// </summary>
public class GenericOrbitCamera : Component
{
    public float distance = 1;
    public float defaultPitch = 35;
    public float defaultYaw;
    public Vector3 focusPoint;
    public Vector2 orbitSpeedModifier = Vector2.One;
    /// <summary>Minimum and maximum pitch.</summary>
    public Vector2 pitchClamp = Vector2.One;
    public float autoOrbitSpeed = 1;
    public float speedToEnableAutoOrbit = 0.001f;
    public SceneCamera? mTransform;
    public TouchGestures? m_Gestures;
    /// <summary>x yaw, y pitch.</summary>
    public Vector2 mAngle;
    public Vector2 mOrbitSpeed;

    private Action<Vector2>? m_OnDrag;

    protected override void Start()
    {
        m_OnDrag = OnDrag;
        // The subscription lasts from Start to OnDestroy, so a drag can still arrive while the
        // component is disabled; OnDrag checks Enabled for that reason.
        if (m_Gestures != null)
            m_Gestures.OnDrag += m_OnDrag;
        mTransform ??= GameObject.GetComponent<SceneCamera>();
    }

    protected override void OnDestroy()
    {
        if (m_Gestures != null && m_OnDrag != null)
            m_Gestures.OnDrag -= m_OnDrag;
    }

    protected override void OnEnable()
    {
        mAngle = new Vector2(defaultYaw, defaultPitch);
        mOrbitSpeed = Vector2.Zero;
    }

    public void OnDrag(Vector2 delta)
    {
        if (Enabled)
            mOrbitSpeed = delta * orbitSpeedModifier;
    }

    protected override void LateUpdate() => Step(GameObject.Loop.Time.DeltaTime);

    public void Step(float dt)
    {
        mAngle.X += mOrbitSpeed.X;
        if (MathF.Abs(mOrbitSpeed.X) < speedToEnableAutoOrbit)
            mAngle.X += autoOrbitSpeed * dt;
        // Math.Clamp throws when its minimum exceeds its maximum, so the two limits are sorted
        // first.
        mAngle.Y = Math.Clamp(mAngle.Y - mOrbitSpeed.Y, MathF.Min(pitchClamp.X, pitchClamp.Y), MathF.Max(pitchClamp.X, pitchClamp.Y));
        float pitch = mAngle.Y * MathF.PI / 180f, yaw = mAngle.X * MathF.PI / 180f;
        // Pitch lifts the arm before yaw swings it round: distance 10 and pitch 30 give (8.66, 5,
        // 0) at yaw 0.
        Vector3 offset = Vector3.Transform(Vector3.UnitX * distance, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitch));
        offset = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        if (mTransform != null)
        {
            mTransform.Position = focusPoint + offset;
            mTransform.LookAt(focusPoint);
        }
        // At 60 frames a second this keeps 95% per frame, so a speed of 1 takes about 135 frames
        // to fall under 0.001.
        mOrbitSpeed *= 1 - 3 * dt;
    }
}
