using Pitwall.Engine;

namespace Pitwall.Client.Common;

/// <summary>Settings that describe light probes along the track and its stands; nothing is generated at run time.</summary>
public sealed class LightProbeGenerator : Component
{
    public float m_ProbeSpacing = 20f;
    public float m_TrackWidth = 20f;
    public float m_ProbeHeightRangeMin = 0.05f;
    public float m_ProbeHeightRangeMax = 5f;
    public float m_StandsHorizontalSpacing = 20f;
    public float m_StandsVerticalSpacing = 5f;
    public GameObject? m_Spline;
    public GameObject[] m_Stands = [];

    /// <summary>Probes are baked by tools, never by the running game.</summary>
    public void GenerateLightProbes()
    {
    }
}
