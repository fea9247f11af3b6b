namespace Pitwall.Client.Race.Picture;

/// <summary>One running shake: it fades in, holds, and fades out when told to.</summary>
public class CameraShakeInstance
{
    public CameraShakeInstance(float amplitude, float roughness, float fadeInTime)
    {
        Amplitude = amplitude;
        Roughness = roughness;
        FadeInTime = fadeInTime;
        m_Fade = fadeInTime > 0 ? 0 : 1;
    }

    public float Amplitude { get; }
    public float Roughness { get; }
    public float FadeInTime { get; }
    public float Time { get; private set; }
    private float m_Fade;
    private float m_FadeOutTime = -1;

    /// <summary>0 .. 1: how much of the amplitude shows now.</summary>
    public float Fade => m_Fade;
    public bool IsFadingOut => m_FadeOutTime >= 0;
    public bool IsFinished => IsFadingOut && m_Fade <= 0;

    /// <summary>Fades the shake away over seconds (0: at once).</summary>
    public void StartFadeOut(float seconds) => m_FadeOutTime = MathF.Max(0, seconds);

    /// <summary>Moves the shake on; returns its offset (x, y) in camera units.</summary>
    public System.Numerics.Vector2 Step(float dt)
    {
        Time += dt;
        if (IsFadingOut)
            m_Fade = m_FadeOutTime <= 0 ? 0 : MathF.Max(0, m_Fade - dt / m_FadeOutTime);
        else if (m_Fade < 1)
            m_Fade = FadeInTime <= 0 ? 1 : MathF.Min(1, m_Fade + dt / FadeInTime);
        // Rougher shakes wobble faster; two incommensurate waves per axis keep it from looking regular.
        float f = 4f + Roughness * 40f, t = Time * f;
        float x = MathF.Sin(t) * 0.6f + MathF.Sin(t * 2.31f + 1.7f) * 0.4f;
        float y = MathF.Sin(t * 1.13f + 0.5f) * 0.6f + MathF.Sin(t * 2.77f + 2.9f) * 0.4f;
        float k = Amplitude * m_Fade * 0.1f;
        return new System.Numerics.Vector2(x * k, y * k);
    }
}
