using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// The camera-shake service of the race scene: shakes start from an amplitude, a roughness and a fade-in time and
/// fade out by their handle; their sum offsets the scene camera. It does nothing while no shake runs.
/// </summary>
public class CameraShaker : Component
{
    public SceneCamera? m_Camera;
    private readonly List<CameraShakeInstance> m_Shakes = new(4);

    public int ActiveShakes => m_Shakes.Count;

    public CameraShakeInstance StartShake(float amplitude, float roughness, float fadeInTime)
    {
        var shake = new CameraShakeInstance(amplitude, roughness, fadeInTime);
        m_Shakes.Add(shake);
        return shake;
    }

    protected override void LateUpdate() => Step(GameObject.Loop.Time.DeltaTime);

    /// <summary>Moves every shake on by seconds and offsets the camera by their sum.</summary>
    public void Step(float dt)
    {
        if (m_Shakes.Count == 0)
            return;
        Vector2 sum = Vector2.Zero;
        for (int i = m_Shakes.Count - 1; i >= 0; i--)
        {
            sum += m_Shakes[i].Step(dt);
            if (m_Shakes[i].IsFinished)
                m_Shakes.RemoveAt(i);
        }
        if (m_Camera != null)
            m_Camera.ShakeOffset = m_Shakes.Count == 0 ? Vector3.Zero : new Vector3(sum, 0);
    }
}
