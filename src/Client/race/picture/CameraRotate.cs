using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>A camera that circles its target by itself, about the world up axis.</summary>
public class CameraRotate : Component
{
    /// <summary>The target's position.</summary>
    public Vector3 target;
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed = 100;
    public SceneCamera? m_Camera;

    protected override void Update() => Step(GameObject.Loop.Time.DeltaTime);

    public void Step(float dt)
    {
        if (m_Camera == null)
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, RotationSpeed * dt * MathF.PI / 180f);
        m_Camera.Position = target + Vector3.Transform(m_Camera.Position - target, turn);
        m_Camera.Rotation = Quaternion.Normalize(turn * m_Camera.Rotation);
    }
}
