using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>What the top and bottom bars share: their back and continue buttons and the four setters of them.</summary>
public abstract class UINavigationBar : Component
{
    public ActionButton? m_ContinueButton;
    public ActionButton? m_BackButton;

    public void SetContinueActive(bool active) => m_ContinueButton?.SetShown(active);

    public void SetContinueInteractable(bool interactable)
    {
        if (m_ContinueButton != null)
            m_ContinueButton.Interactable = interactable;
    }

    public void SetBackActive(bool active) => m_BackButton?.SetShown(active);

    public void SetBackInteractable(bool interactable)
    {
        if (m_BackButton != null)
            m_BackButton.Interactable = interactable;
    }
}
