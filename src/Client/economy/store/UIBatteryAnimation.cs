using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Store;

/// <summary>The new-battery flourish: shown after a battery or pass purchase, it pulses once and hides itself.</summary>
public class UIBatteryAnimation : Component
{
    public const float DURATION = 0.8f;
    private float m_Time = -1;

    public void Play()
    {
        m_Time = 0;
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (m_Time < 0)
            return;
        m_Time += Time.UnscaledDeltaTime;
        if (GameObject.GetComponent<RectTransform>() is { } rt)
            rt.LocalScale = new System.Numerics.Vector2(1f + 0.15f * MathF.Sin(MathF.PI * Math.Min(1f, m_Time / DURATION)));
        if (m_Time >= DURATION)
            OnFinish();
    }

    /// <summary>The end of the flourish: the object hides.</summary>
    public void OnFinish()
    {
        m_Time = -1;
        GameObject.SetActive(false);
    }

    public void OnHidden()
    {
    }
}
