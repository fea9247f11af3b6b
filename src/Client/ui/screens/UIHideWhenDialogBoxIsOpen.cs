using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Screens;

/// <summary>A panel that hides while a dialog opens and shows again when one closes (or as the tutorial says).</summary>
public class UIHideWhenDialogBoxIsOpen : Component
{
    public CanvasGroup? m_CanvasGroup;
    public bool m_OverrideBasedOnTutorial;
    private bool m_Subscribed;

    public bool isHidden => m_CanvasGroup != null && m_CanvasGroup.Alpha == 0;

    protected override void Awake()
    {
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
        UIDialogBox.OnDialogOpened += OnDialogOpened;
        m_Subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed)
            UIDialogBox.OnDialogOpened -= OnDialogOpened;
        m_Subscribed = false;
    }

    private void OnDialogOpened(bool opened, UIDialogBox dialog)
    {
        if (opened)
            SetHidden(true);
        else if (!(m_OverrideBasedOnTutorial && Game.IsActive))
            SetHidden(false);
    }

    /// <summary>The tutorial's say over the panel.</summary>
    public void OnTutorialSetElementsHidden(bool hide) => SetHidden(hide);

    private void SetHidden(bool hide)
    {
        if (m_CanvasGroup == null)
            return;
        m_CanvasGroup.Alpha = hide ? 0 : 1;
        m_CanvasGroup.Interactable = !hide;
    }
}
