using Pitwall.Client.UI;
using Pitwall.Engine;

/// <summary>
/// The navigation frame around every screen, as far as the screen framework needs it: which bars and buttons a
/// screen wants, the back and continue buttons routed through the app states, and a reset for a reload.
/// </summary>
public class UINavigation : Component
{
    private bool mHasStarted;
    private bool m_TopBarShown;
    private bool m_BottomBarShown;
    private NavigationSettings m_Settings = new();
    private bool m_BackInteractable = true;
    private bool m_ContinueInteractable = true;
    private bool? m_BackOverride;
    private bool? m_ContinueOverride;

    public ActionButton? backButton;
    public ActionButton? continueButton;

    public bool topBarShown => m_TopBarShown;

    public bool bottomBarShown => m_BottomBarShown;

    public NavigationSettings settings => m_Settings;

    public bool hasStarted => mHasStarted;

    public int resetCount { get; private set; }

    /// <summary>Raised whenever what the frame shows changes (the drawn bars listen).</summary>
    public event Action? Changed;

    public void OnStart()
    {
        if (mHasStarted)
            return;
        mHasStarted = true;
        backButton?.SetListener(() => App.instance?.stateManager.OnBackButton());
        continueButton?.SetListener(() => App.instance?.stateManager.OnContinueButton());
    }

    public void OnEnter()
    {
    }

    public void OnExit()
    {
    }

    public void OnReset()
    {
        resetCount++;
        m_BackOverride = null;
        m_ContinueOverride = null;
        HideBars();
    }

    public void Apply(NavigationSettings settings)
    {
        m_Settings = settings;
        m_TopBarShown = settings.showTopBar;
        m_BottomBarShown = settings.showBottomBar;
        m_BackOverride = null;
        m_ContinueOverride = null;
        RefreshButtons();
    }

    public void HideBars()
    {
        m_TopBarShown = false;
        m_BottomBarShown = false;
        RefreshButtons();
    }

    public void SetBackButtonActive(bool active)
    {
        m_BackOverride = active;
        RefreshButtons();
    }

    public void SetContinueButtonActive(bool active)
    {
        m_ContinueOverride = active;
        RefreshButtons();
    }

    public void SetBackButtonInteractable(bool interactable)
    {
        m_BackInteractable = interactable;
        RefreshButtons();
    }

    public void SetContinueButtonInteractable(bool interactable)
    {
        m_ContinueInteractable = interactable;
        RefreshButtons();
    }

    private void RefreshButtons()
    {
        bool back = m_BackOverride ?? ((m_TopBarShown && m_Settings.showTopBarBack) || (m_BottomBarShown && m_Settings.showBottomBarBack));
        bool cont = m_ContinueOverride ?? ((m_TopBarShown && m_Settings.showTopBarContinue) || (m_BottomBarShown && m_Settings.showBottomBarContinue));
        if (backButton != null)
        {
            backButton.SetShown(back);
            backButton.Interactable = m_BackInteractable;
        }
        if (continueButton != null)
        {
            continueButton.SetShown(cont);
            continueButton.Interactable = m_ContinueInteractable;
        }
        Changed?.Invoke();
    }
}
