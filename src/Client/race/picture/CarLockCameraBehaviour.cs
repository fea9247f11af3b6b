using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// An orbit camera locked on a car: dragging turns it around the car and tilts it, pinching zooms, and the speeds
/// die away. The pitch limits open up with the zoom, so close up it looks along the car and far out from above.
/// Pitch in degrees, angle in radians.
/// </summary>
public class CarLockCameraBehaviour : Component
{
    public float minPitchAtMinZoom = 35;
    public float maxPitchAtMinZoom = 60;
    public float minPitchAtMaxZoom = 80;
    public float maxPitchAtMaxZoom = 90;
    public float minZoom = 3;
    public float maxZoom = 12;
    public float initialZoom = 6;
    /// <summary>The car's position.</summary>
    public Vector3 target;
    public float orbitSpeedModifier = 0.5f;
    public float pitchSpeedModifier = 0.2f;
    public float zoomSpeedModifier = 10;
    public SceneCamera? m_Camera;
    public TouchGestures? m_Gestures;
    /// <summary>Whether the pointer is over the UI (drags there are the UI's); the screen manager's flag when not set.</summary>
    public Func<bool>? m_PointerOverUI;
    /// <summary>The screen size in pixels; the renderer's canvas when not set.</summary>
    public Vector2? m_ScreenSize;

    public float m_OrbitSpeed;
    public float m_PitchSpeed;
    public float m_ZoomSpeed;
    public float m_CurrentZoom;
    public float m_CurrentAngle;
    public float m_CurrentPitch;
    public Vector3 m_CameraPosition;
    public Vector3 m_UnitVectorFromCar;

    private Action<Vector2>? m_OnDrag;
    private Action<float>? m_OnPinch;

    public float theta => m_CurrentAngle;
    public float orbitSpeed => m_OrbitSpeed;

    protected override void OnEnable()
    {
        m_OnDrag ??= OnDrag;
        m_OnPinch ??= OnPinch;
        if (m_Gestures != null)
        {
            m_Gestures.OnDrag += m_OnDrag;
            m_Gestures.OnPinch += m_OnPinch;
        }
        m_CurrentZoom = initialZoom;
    }

    protected override void OnDisable()
    {
        if (m_Gestures == null)
            return;
        m_Gestures.OnDrag -= m_OnDrag;
        m_Gestures.OnPinch -= m_OnPinch;
    }

    public float GetMinZoom() => minZoom;
    public float GetMaxZoom() => maxZoom;

    public float GetNormalizedZoom() => maxZoom == minZoom ? 1 : Math.Clamp((m_CurrentZoom - minZoom) / (maxZoom - minZoom), 0, 1);

    public float GetMinPitch() => minPitchAtMinZoom + (minPitchAtMaxZoom - minPitchAtMinZoom) * GetNormalizedZoom();

    public float GetMaxPitch() => maxPitchAtMinZoom + (maxPitchAtMaxZoom - maxPitchAtMinZoom) * GetNormalizedZoom();

    public void OnDrag(Vector2 delta)
    {
        bool overUI = m_PointerOverUI?.Invoke() ?? UIManager.instance?.isPointerOverUIObject ?? false;
        if (overUI)
            return;
        Vector2 screen = m_ScreenSize ?? GameObject.Loop.Renderer.CanvasSize;
        m_PitchSpeed = delta.Y * pitchSpeedModifier * -720f / MathF.Max(1, screen.Y);
        m_OrbitSpeed = delta.X * orbitSpeedModifier * 538f * 2f * MathF.PI / (MathF.Max(1, screen.X) * 180f);
    }

    public void OnPinch(float magnitude) => m_ZoomSpeed += magnitude * zoomSpeedModifier * GameObject.Loop.Time.DeltaTime;

    protected override void LateUpdate() => Step(GameObject.Loop.Time.DeltaTime);

    /// <summary>One frame: the speeds move the camera, die away, and the camera is placed.</summary>
    public void Step(float dt)
    {
        m_CurrentZoom += m_ZoomSpeed;
        m_CurrentAngle += m_OrbitSpeed;
        m_CurrentPitch += m_PitchSpeed;
        m_OrbitSpeed *= 1 - 3 * dt;
        m_PitchSpeed *= 1 - 10 * dt;
        m_ZoomSpeed *= 1 - 3 * dt;
        Place();
    }

    private void Place()
    {
        m_CurrentZoom = Math.Clamp(m_CurrentZoom, MathF.Min(minZoom, maxZoom), MathF.Max(minZoom, maxZoom));
        m_CurrentPitch = Math.Clamp(m_CurrentPitch, GetMinPitch(), GetMaxPitch());
        float pitch = m_CurrentPitch * MathF.PI / 180f;
        float h = m_CurrentZoom * MathF.Cos(pitch);
        var direction = new Vector3(MathF.Sin(m_CurrentAngle), 0, MathF.Cos(m_CurrentAngle));
        direction = direction.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(direction);
        m_UnitVectorFromCar = direction;
        m_CameraPosition = target + direction * h + new Vector3(0, h * MathF.Tan(pitch), 0);
        if (m_Camera != null)
        {
            m_Camera.Position = m_CameraPosition;
            m_Camera.LookAt(target);
        }
    }
}
