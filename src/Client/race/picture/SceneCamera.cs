using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// The race scene's main camera: a pose and a lens. The 2D picture reads it as a frame over its design box (the
/// move as a pan, the lens as a zoom, the shake as an offset), and only when <see cref="Version"/> has changed.
/// </summary>
public class SceneCamera : Component
{
    /// <summary>Design pixels the picture pans for one unit of camera movement.</summary>
    public const float PIXELS_PER_UNIT = 60f;

    private Vector3 m_Position;
    private Quaternion m_Rotation = Quaternion.Identity;
    private float m_FieldOfView = 40;
    private float m_Near = 0.3f;
    private float m_Far = 1000;
    private Vector3 m_ShakeOffset;
    private Vector3 m_ReferencePosition;
    private float m_ReferenceFov = 40;
    private bool m_HasReference;

    /// <summary>Counts every change of the pose, lens or shake.</summary>
    public int Version { get; private set; }

    public Vector3 Position { get => m_Position; set => Set(ref m_Position, value); }
    public Quaternion Rotation { get => m_Rotation; set => Set(ref m_Rotation, value); }
    public float FieldOfView { get => m_FieldOfView; set => Set(ref m_FieldOfView, value); }
    public float NearClipPlane { get => m_Near; set => Set(ref m_Near, value); }
    public float FarClipPlane { get => m_Far; set => Set(ref m_Far, value); }
    public Vector3 ShakeOffset { get => m_ShakeOffset; set => Set(ref m_ShakeOffset, value); }

    /// <summary>Turns the camera to look at a point with the world up axis.</summary>
    public void LookAt(Vector3 target)
    {
        Vector3 forward = target - m_Position;
        if (forward.LengthSquared() < 1e-10f)
            return;
        Rotation = LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
    }

    /// <summary>The rotation whose forward (+z) is the direction and whose up leans toward the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f)
            right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        Vector3 newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, newUp.X, newUp.Y, newUp.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The pose the picture is framed from when the camera is there: no pan, no zoom.</summary>
    public void SetReference(Vector3 position, float fieldOfView)
    {
        m_ReferencePosition = position;
        m_ReferenceFov = fieldOfView;
        m_HasReference = true;
        Version++;
    }

    /// <summary>The pan (design pixels) and zoom the camera gives the 2D picture.</summary>
    public (Vector2 Pan, float Zoom) Framing()
    {
        Vector3 reference = m_HasReference ? m_ReferencePosition : Vector3.Zero;
        Vector3 moved = m_Position + m_ShakeOffset - reference;
        float fov = Math.Clamp(m_FieldOfView, 1, 179), referenceFov = Math.Clamp(m_ReferenceFov, 1, 179);
        float zoom = MathF.Tan(referenceFov * MathF.PI / 360f) / MathF.Tan(fov * MathF.PI / 360f);
        return (new Vector2(moved.X, -moved.Y) * PIXELS_PER_UNIT, zoom);
    }

    private void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value))
            return;
        field = value;
        Version++;
    }
}
