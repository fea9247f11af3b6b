using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI;

/// <summary>Fades a screen in each time it is shown, over the theme's screen fade time on unscaled time.</summary>
public sealed class ScreenFadeIn : Component
{
    private CanvasGroup? m_Group;
    private float m_Elapsed = -1f;

    protected override void OnEnable()
    {
        m_Group ??= GameObject.GetComponent<CanvasGroup>();
        if (m_Group == null)
            return;
        m_Group.Alpha = 0f;
        m_Elapsed = 0f;
    }

    protected override void Update()
    {
        if (m_Group == null || m_Elapsed < 0f)
            return;
        m_Elapsed += GameObject.Loop.Time.UnscaledDeltaTime;
        float t = Math.Clamp(m_Elapsed / Theme.ScreenFadeTime, 0f, 1f);
        m_Group.Alpha = Ease.Evaluate(EaseCurve.OutCubic, t);
        if (t >= 1f)
            m_Elapsed = -1f;
    }
}
