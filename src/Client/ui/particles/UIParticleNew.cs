/*
 * Moves one pooled particle in two legs: from where it was placed to a scatter point and, after a
 * pause, on to its target. The owner calls Setup, then Place, then activates the object, and from
 * there Update drives Step. A step covers a share of the remaining distance, and a distance
 * threshold ends each leg. Landing leaves the particle idle until the next Setup.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Particles;

/// <summary>
/// One reward sprite: scatters from where it was won, pauses, then closes on its target exponentially on scaled time,
/// and reports its arrival once. Free again (inactive) on arrival.
/// </summary>
public class UIParticleNew : Component
{
    private const float ROTATION_STEP = 5;
    private const float BOOST = 1.1f;

    public Image? m_Image;
    public CanvasGroup? canvasGroup;
    private RectTransform? m_RectTransform;
    private Vector2 m_Position;
    private Vector2 m_Destination;
    private Vector2 m_FirstDestination;
    private float m_StartScale;
    private float m_Scale;
    private float m_Speed;
    private float m_SpeedCurrent;
    private float m_StartAlpha;
    private bool m_ReachedFirstDestination;
    /// <summary>
    /// The m_Clock time at which the pause ends; -1 until the scatter point is reached.
    /// </summary>
    private float m_ReleaseAt = -1;
    private float m_Clock;
    private UIParticleData? m_ParticleData;
    private Action? m_OnParticleDestroy;

    public float Alpha { set { if (canvasGroup != null) canvasGroup.Alpha = value; } }

    /// <summary>Where the particle is, in layout space.</summary>
    public Vector2 position => m_Position;

    public bool reachedFirstDestination => m_ReachedFirstDestination;

    protected override void Awake()
    {
        m_RectTransform = GetComponent<RectTransform>();
        m_Image ??= GetComponent<Image>();
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    public void Setup(UIParticleData data, Vector2 firstDestination, Vector2 destination, float startAlpha, Action? onArrived)
    {
        if (m_Image != null)
        {
            m_Image.Sprite = data.Sprite;
            m_Image.Circle = data.Sprite == null;
            m_Image.Color = data.Colour;
        }
        // A pooled particle still carries its last flight's state, so all of it is set again here,
        // except the position, which Place sets.
        m_OnParticleDestroy = onArrived;
        m_ParticleData = data;
        m_Destination = destination;
        m_Speed = EngineRandom.Range(data.SpeedMin, data.SpeedMax);
        m_SpeedCurrent = EngineRandom.Range(data.SpawnSpeedMin, data.SpawnSpeedMax);
        m_StartAlpha = startAlpha;
        Alpha = startAlpha;
        m_FirstDestination = firstDestination;
        m_ReachedFirstDestination = false;
        m_ReleaseAt = -1;
        m_Clock = 0;
        m_StartScale = EngineRandom.Range(data.StartScaleMin, data.StartScaleMax);
        if (m_RectTransform != null)
            m_RectTransform.Rotation = 0;
        SetScale(m_StartScale);
    }

    /// <summary>Puts the particle at a layout-space point.</summary>
    public void Place(Vector2 point)
    {
        m_Position = point;
        ApplyPosition();
    }

    public void SetScale(float scale)
    {
        m_Scale = scale;
        if (m_RectTransform != null)
            m_RectTransform.LocalScale = new Vector2(scale, scale);
    }

    protected override void Update() => Step(GameObject.Loop.Time.DeltaTime);

    /// <summary>One frame of flight over a scaled frame time.</summary>
    public void Step(float dt)
    {
        // Idle before the first Setup and after a landing.
        if (m_ParticleData is not { } data)
            return;
        m_Clock += dt;
        if (data.ShouldRotate && m_RectTransform != null)
            m_RectTransform.Rotation += ROTATION_STEP;
        // Eases the launch speed toward the drawn one: with a dt of 0.1 a fifth of the gap closes,
        // so 0 heading for 3 becomes 0.6.
        m_SpeedCurrent = Lerp(m_SpeedCurrent, m_Speed, 2 * dt);
        if (!m_ReachedFirstDestination)
        {
            SetScale(Lerp(m_Scale, m_StartScale, dt * data.ScaleSpeed));
            // The comparison is strict, so the threshold must be above 0 or the particle never
            // leaves its scatter point.
            if (Vector2.Distance(m_Position, m_FirstDestination) < data.FirstDestinationThreshold)
            {
                if (m_ReleaseAt < 0)
                    m_ReleaseAt = m_Clock + data.DelayAfterSpawn;
                // Without a delay this holds in the same step, and the second leg begins with the
                // next one.
                if (m_Clock >= m_ReleaseAt)
                    m_ReachedFirstDestination = true;
                return;
            }
            // A dt of 0.1 at speed 3 covers 30% of what is left. The clamp makes a long frame end
            // on the point instead of beyond it.
            m_Position = Vector2.Lerp(m_Position, m_FirstDestination, Math.Clamp(dt * m_SpeedCurrent, 0, 1));
            ApplyPosition();
            return;
        }
        float span = Vector2.Distance(m_FirstDestination, m_Destination);
        // Progress before this step's move: 100 left of 400 gives 0.75. It can begin slightly
        // below 0, since the first leg may end just short of its point. Coinciding points count as
        // arrived, which avoids dividing by zero.
        float t = span > 0 ? 1 - Vector2.Distance(m_Position, m_Destination) / span : 1;
        if (data.ScaleAnimationCurve != null)
            SetScale(data.ScaleAnimationCurve(t));
        m_Position = Vector2.Lerp(m_Position, m_Destination, Math.Clamp(dt * m_SpeedCurrent, 0, 1));
        ApplyPosition();
        Alpha = Lerp(m_StartAlpha, 1, dt * m_SpeedCurrent * m_SpeedCurrent);
        float d = Vector2.Distance(m_Position, m_Destination);
        // Steps shrink along with the remaining distance; a boost that compounds on each step near
        // the target counters that.
        if (d < data.BoostSpeedThreshold)
            m_SpeedCurrent *= BOOST;
        if (d < data.DestinationThreshold)
        {
            // State is cleared and the particle freed before the callback, which may take this
            // same particle from the pool; clearing afterwards would wipe the new flight's setup.
            Action? arrived = m_OnParticleDestroy;
            m_OnParticleDestroy = null;
            m_ParticleData = null;
            GameObject.SetActive(false);
            arrived?.Invoke();
        }
    }

    private void ApplyPosition()
    {
        if (m_RectTransform?.Parent is not { } parent)
            return;
        // Turns the layout-space point into an offset within the parent: with the parent at (100,
        // 40), the point (300, 90) becomes (200, 50).
        Rect area = parent.Rect;
        m_RectTransform.AnchoredPosition = m_Position - new Vector2(area.X, area.Y);
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
