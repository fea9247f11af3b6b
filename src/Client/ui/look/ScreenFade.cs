using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Look;

/// <summary>
/// The drawn side of a screen's turn: a screen whose UI goes active fades in, one whose UI goes inactive takes no
/// more taps at once and fades out, so two screens cross-fade over the theme's screen fade time. Runs on unscaled time.
/// </summary>
public sealed class ScreenFade : Component
{
    private UIScreen? m_Screen;
    private Canvas? m_Canvas;
    private CanvasGroup? m_Group;
    private bool m_Shown;
    private float m_From;
    private float m_Elapsed = -1f;

    /// <summary>The alpha the screen's picture is drawn at.</summary>
    public float Alpha => m_Group?.Alpha ?? 1f;

    /// <summary>True while anything of the screen is drawn (shown, or fading out).</summary>
    public bool IsDrawn => m_Canvas != null && m_Canvas.Enabled;

    protected override void Awake()
    {
        m_Canvas = GameObject.GetComponent<Canvas>();
        m_Group = GameObject.GetComponent<CanvasGroup>();
        // Hidden until its screen's UI goes active: a screen loaded but never shown must neither draw nor take taps.
        if (m_Group != null)
        {
            m_Group.Alpha = 0f;
            m_Group.Interactable = false;
            m_Group.BlocksRaycasts = false;
        }
        if (m_Canvas != null && m_Group != null)
            m_Canvas.Enabled = false;
    }

    protected override void Update()
    {
        m_Screen ??= GameObject.GetComponent<UIScreen>();
        if (m_Screen == null || m_Group == null || m_Canvas == null)
            return;
        bool want = m_Screen.isUIActive;
        if (want != m_Shown)
        {
            m_Shown = want;
            m_From = m_Group.Alpha;
            m_Elapsed = 0f;
            m_Group.Interactable = want;
            m_Group.BlocksRaycasts = want;
            if (want)
                m_Canvas.Enabled = true;
        }
        if (m_Elapsed < 0f)
            return;
        m_Elapsed += GameObject.Loop.Time.UnscaledDeltaTime;
        float t = Math.Clamp(m_Elapsed / Theme.ScreenFadeTime, 0f, 1f);
        float target = m_Shown ? 1f : 0f;
        m_Group.Alpha = m_From + (target - m_From) * Ease.Evaluate(EaseCurve.OutCubic, t);
        if (t < 1f)
            return;
        m_Elapsed = -1f;
        if (!m_Shown)
            m_Canvas.Enabled = false;
    }
}
