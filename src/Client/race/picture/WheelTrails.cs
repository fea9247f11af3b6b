using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// Skid trails behind a car's wheels that come and go at random: on for a while, off for a while. Each car starts
/// at a random point of its first wait, so the cars do not skid in step.
/// </summary>
public class WheelTrails : Component
{
    public ParticleEmitter?[] m_Trails = [];
    public float m_MinTimeEmitting = 0.5f;
    public float m_MaxTimeEmitting = 1.5f;
    public float m_MinTimeTriggerTrail = 2f;
    public float m_MaxTimeTriggerTrail = 5f;
    public bool m_TrailEmmitting;
    public float m_TrailElapsedTime;
    public float m_TrailNextTime;
    private Random m_Random = new();

    /// <summary>Makes the random times repeatable.</summary>
    public void Seed(int seed) => m_Random = new Random(seed);

    protected override void Awake()
    {
        EnableWheelTrails(m_TrailEmmitting);
        m_TrailNextTime = Range(m_MinTimeTriggerTrail, m_MaxTimeTriggerTrail);
        m_TrailElapsedTime = Range(0, m_TrailNextTime);
    }

    public void EnableWheelTrails(bool on)
    {
        m_TrailEmmitting = on;
        foreach (ParticleEmitter? trail in m_Trails)
        {
            if (trail == null)
                continue;
            if (on && !trail.IsEmitting)
                trail.Play(withChildren: false);
            else if (!on && trail.IsEmitting)
                trail.Stop(withChildren: false);
        }
    }

    public void DisableWheelTrails()
    {
        EnableWheelTrails(false);
        foreach (ParticleEmitter? trail in m_Trails)
            trail?.GameObject.SetActive(false);
    }

    protected override void Update() => Step(GameObject.Loop.Time.DeltaTime);

    public void Step(float dt)
    {
        m_TrailElapsedTime += dt;
        if (m_TrailElapsedTime < m_TrailNextTime)
            return;
        m_TrailElapsedTime = 0;
        if (m_TrailEmmitting)
        {
            EnableWheelTrails(false);
            m_TrailNextTime = Range(m_MinTimeTriggerTrail, m_MaxTimeTriggerTrail);
        }
        else
        {
            EnableWheelTrails(true);
            m_TrailNextTime = Range(m_MinTimeEmitting, m_MaxTimeEmitting);
        }
    }

    private float Range(float min, float max) => max <= min ? min : min + (float)m_Random.NextDouble() * (max - min);
}
