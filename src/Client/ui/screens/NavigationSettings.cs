/*
 * Holds per-screen flags that default to a screen on the back stack with both bars, background and
 * money shown, and the back, continue, settings and navigation buttons off.
 */
namespace Pitwall.Client.UI.Screens;

/// <summary>A screen's flags for the back stack and the top and bottom bars.</summary>
public class NavigationSettings
{
    public bool addToBackStack = true;
    public bool showTopBar = true;
    public bool showTopBarBack;
    public bool showTopBarContinue;
    public bool showBackground = true;
    public bool showDebugButton = true;
    public bool showSettingsButton;
    public bool showMoney = true;
    public bool updateCurrencyOnEnter = true;
    public bool showBottomBar = true;
    public bool showBottomBarNavigation;
    public bool showBottomBarBack;
    public bool showBottomBarContinue;

    /// <summary>
    /// A shallow copy is a full one here, since the fields are plain bools; changing the copy
    /// leaves the source as it was.
    /// </summary>
    public NavigationSettings Copy() => (NavigationSettings)MemberwiseClone();
}
