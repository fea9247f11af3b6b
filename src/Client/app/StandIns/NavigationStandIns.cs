using Pitwall.Client.UI;

/// <summary>
/// The screens the navigation frame opens. Until a screen of the name is built, an empty stand-in of that name
/// opens, so the toggles and buttons already lead somewhere.
/// </summary>
public static class NavigationStandIns
{
    public const string HOME_SCREEN = HomeScreen.SCREEN;
    public const string TEAM_SCREEN = TeamScreen.SCREEN;
    public const string STORE_SCREEN = StoreScreen.SCREEN;
    public const string NEWS_SCREEN = NewsScreen.SCREEN;

    public static readonly string[] SCREENS = [];

    /// <summary>Registers a stand-in for each name no real screen has taken.</summary>
    public static void Register()
    {
        foreach (string name in SCREENS)
            ClientScenes.AddScreenIfMissing(name, static () => new StandInScreen());
    }

    /// <summary>The bottom bar's toggles: the hub screens, each with the screens it also stands for.</summary>
    public static UIBottomBar.NavToggleData[] Toggles() =>
    [
        new() { Screen = HOME_SCREEN, ToggleTextId = LocId.NavHome },
        new() { Screen = TEAM_SCREEN, ToggleTextId = LocId.NavTeam, AlsoHighlightForScreens = [nameof(TransferScreen), UIBottomBar.CHAT_SCREEN, nameof(AppearanceScreen), TeamHistoryScreen.SCREEN, PlayerHistoryScreen.SCREEN, nameof(AdminScreen), nameof(BadgeCreatorScreen)] },
        new() { Screen = nameof(SeasonScreen), ToggleTextId = LocId.NavSeason, AlsoHighlightForScreens = ["RaceDetailsScreen", "CompetitionsScreen", "SeasonPassScreen"] },
        new() { Screen = STORE_SCREEN, ToggleTextId = LocId.NavStore },
        new() { Screen = NEWS_SCREEN, ToggleTextId = LocId.NavNews },
    ];

    /// <summary>An empty screen in the hub's frame.</summary>
    private sealed class StandInScreen : UIScreen
    {
        public StandInScreen()
        {
            NavigationSettings = new NavigationSettings { showBottomBarNavigation = true };
        }
    }
}
