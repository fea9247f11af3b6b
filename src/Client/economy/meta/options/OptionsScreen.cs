
namespace Pitwall.Client.Economy.Meta.Options;

/// <summary>
/// The settings: a column of panels (account, audio, game, language, graphics, notifications, personal data and
/// help), each filled from the current settings whenever the screen opens.
/// </summary>
public partial class OptionsScreen : UIScreen
{
    public UIOptionsBasePanel[] m_OptionsPanels = [];

    public OptionsScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true, showTopBarBack = true };
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // Each visit starts at the account panel, not where the last one was left.
        if (m_Scroll != null)
            m_Scroll.VerticalNormalizedPosition = 1;
        foreach (UIOptionsBasePanel panel in m_OptionsPanels)
            panel.Setup();
    }

    public UIGraphicsPanel? GetGraphicsPanel()
    {
        foreach (UIOptionsBasePanel panel in m_OptionsPanels)
            if (panel is UIGraphicsPanel graphics)
                return graphics;
        return null;
    }

    /// <summary>A changed graphics quality is applied on the way out; the screen is left once it is in force.</summary>
    public override UIManager.NavigationResult OnBackButton()
    {
        UIGraphicsPanel? graphics = GetGraphicsPanel();
        if (graphics == null)
            return UIManager.NavigationResult.LetGameStateHandle;
        return graphics.ApplyIfChanged(OnQualityApplied) ? UIManager.NavigationResult.HandledByScreen : UIManager.NavigationResult.LetGameStateHandle;
    }

    private static void OnQualityApplied()
    {
        ClientContext.Require().Dialogs.HideBusyOverlay();
        if (Game.IsActive)
            UIManager.instance?.OnBackButton();
    }
}
