using System.Collections;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Options;

using Quality = GraphicsQualityManager.GraphicsQualitySetting;

/// <summary>
/// The graphics quality: a toggle per level, a warning above what the device is good for. The choice is applied
/// only when the player leaves the screen, behind the busy overlay, since a new render scale redraws everything.
/// </summary>
public class UIGraphicsPanel : UIOptionsBasePanel
{
    public const int APPLY_DELAY_FRAMES = 30;

    public Toggle[] m_QualityToggles = [];
    public GameObject[] m_WarningContainers = [];
    public GameObject? m_SelectedQualityWarningContainer;
    public int m_CurrentQualityIndex;
    public int m_OriginalQualityIndex;
    private bool m_Applying;

    private static GraphicsQualityManager? Manager => App.instance?.graphicsQualityManager;

    public void Wire()
    {
        for (int i = 0; i < m_QualityToggles.Length; i++)
        {
            int index = i;
            m_QualityToggles[i].OnValueChanged.AddListener(on =>
            {
                if (on)
                    OnQualitySelected(index);
            });
        }
    }

    public override void Setup()
    {
        int inForce = (int)(Manager?.currentQuality ?? Quality.Medium);
        m_CurrentQualityIndex = inForce;
        m_OriginalQualityIndex = inForce;
        ShowWarnings(inForce);
        for (int i = 0; i < m_QualityToggles.Length; i++)
            m_QualityToggles[i].SetIsOnWithoutNotify(i == inForce);
    }

    public void OnQualitySelected(int index)
    {
        ShowWarnings(index);
        m_CurrentQualityIndex = index;
    }

    private void ShowWarnings(int shown)
    {
        int deviceDefault = (int)(Manager?.defaultQuality ?? Quality.Medium);
        m_SelectedQualityWarningContainer?.SetActive(deviceDefault < shown);
        foreach (GameObject container in m_WarningContainers)
            container.SetActive(deviceDefault < (int)Quality.Medium);
    }

    public bool isApplying => m_Applying;

    /// <summary>
    /// Applies a changed quality (the callback runs when it is in force); false when nothing changed. While a change
    /// is still being applied it answers true and keeps the first callback, so a second back press does not leave
    /// the screen early and then go back twice.
    /// </summary>
    public bool ApplyIfChanged(Action? onApplied)
    {
        if (m_Applying)
            return true;
        if (m_CurrentQualityIndex == m_OriginalQualityIndex)
            return false;
        m_OriginalQualityIndex = m_CurrentQualityIndex;
        m_Applying = true;
        StartRoutine(Apply(m_CurrentQualityIndex, onApplied));
        return true;
    }

    // Leaving by another way (a reload, a screen change from elsewhere) stops the wait: the quality is applied at once
    // and the overlay taken down, so neither is left hanging.
    protected override void OnDisable()
    {
        if (!m_Applying)
            return;
        StopAllRoutines();
        m_Applying = false;
        Manager?.ApplyQuality((Quality)m_OriginalQualityIndex);
        ClientContext.Require().Dialogs.HideBusyOverlay();
    }

    private IEnumerator Apply(int index, Action? onApplied)
    {
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        // A frame or thirty with the overlay up, so the player sees why the screen pauses.
        yield return new WaitForFrames(APPLY_DELAY_FRAMES);
        m_OriginalQualityIndex = index;
        m_Applying = false;
        if (Manager is { } manager)
            manager.ApplyQuality((Quality)index, onApplied);
        else
            onApplied?.Invoke();
    }
}
