using Pitwall.Engine.UI;

namespace Pitwall.Client.Tutorial;

/// <summary>
/// An invisible tap area of the overlay over a real control: tapping it completes the step, whose completion then
/// presses the real control.
/// </summary>
public class TutorialButtonMask : TutorialMask
{
    public Button? m_FakeButton;
    public RectTransform? m_ButtonTarget;
    public Button? m_ButtonOnScreenToPress;
    public Toggle? m_ToggleOnScreenToPress;
    public RectTransform? m_ButtonHitArea;

    public override bool TrySetupTarget(int id) => FindMaskTargets(id);

    public override void Show(UITutorialStep step)
    {
        base.Show(step);
        m_ButtonTarget?.GameObject.SetActive(m_HighlightSources.Count > 0);
    }

    public override bool FindMaskTargets(int id)
    {
        m_ButtonOnScreenToPress = null;
        m_ToggleOnScreenToPress = null;
        m_ButtonHitArea = null;
        m_HighlightSources.Clear();
        TutorialButtonMaskTarget? target = Manager?.GetButtonMaskTargets().OfType<TutorialButtonMaskTarget>().FirstOrDefault(t => t.TutorialId == id && t.Target != null);
        if (target == null)
            return false;
        m_ButtonOnScreenToPress = target.ButtonToPress;
        m_ToggleOnScreenToPress = target.ToggleToPress;
        m_ButtonHitArea = target.HitArea;
        m_HighlightSources.Add(target.Target!);
        if (m_FakeButton != null && m_ButtonOnScreenToPress != null)
            m_FakeButton.TargetGraphic = m_ButtonOnScreenToPress.TargetGraphic;
        return true;
    }

    public override void Hide()
    {
        base.Hide();
        m_ButtonTarget?.GameObject.SetActive(false);
    }

    public override void UpdateTransforms()
    {
        base.UpdateTransforms();
        RectTransform? area = m_ButtonHitArea ?? (m_HighlightSources.Count > 0 ? m_HighlightSources[0] : null);
        if (area != null && m_ButtonTarget != null)
            CopyWithOffset(area, m_ButtonTarget, 0, 0);
    }

    /// <summary>A tap on the fake button, as the player's.</summary>
    public void OnFakeButton()
    {
        if (m_TutorialStep != null)
            m_TutorialStep.OnStepComplete();
        Hide();
    }

    /// <summary>Presses the real control, then flips the real toggle; each only when there is one.</summary>
    public void InvokeScreenButtons()
    {
        m_ButtonOnScreenToPress?.OnClick.Invoke();
        if (m_ToggleOnScreenToPress != null)
            m_ToggleOnScreenToPress.IsOn = !m_ToggleOnScreenToPress.IsOn;
    }
}
