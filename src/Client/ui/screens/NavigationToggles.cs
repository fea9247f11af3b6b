
/*
 * Builds the table that pairs each hub screen with its label id and, for some, the further screens
 * that keep its toggle highlighted.
 */
namespace Pitwall.Client.UI.Screens;

/// <summary>The hub screens the bottom bar's toggles open, each with the screens it also stands for.</summary>
public static class NavigationToggles
{
    public const string HOME_SCREEN = HomeScreen.SCREEN;
    public const string TEAM_SCREEN = TeamScreen.SCREEN;
    public const string STORE_SCREEN = StoreScreen.SCREEN;
    public const string NEWS_SCREEN = NewsScreen.SCREEN;

    /// <summary>
    /// Returns a fresh array on each call. An entry's index must match its toggle's, since the
    /// bottom bar pairs data and toggles by position; reordering here moves labels and targets.
    /// </summary>
    public static UIBottomBar.NavToggleData[] Toggles() =>
    [
        new() { Screen = HOME_SCREEN, ToggleTextId = LocId.NavHome },
        new() { Screen = TEAM_SCREEN, ToggleTextId = LocId.NavTeam, AlsoHighlightForScreens = [nameof(TransferScreen), UIBottomBar.CHAT_SCREEN, nameof(AppearanceScreen), TeamHistoryScreen.SCREEN, PlayerHistoryScreen.SCREEN, nameof(AdminScreen), nameof(BadgeCreatorScreen)] },
        new() { Screen = nameof(SeasonScreen), ToggleTextId = LocId.NavSeason, AlsoHighlightForScreens = ["RaceDetailsScreen", "CompetitionsScreen", "SeasonPassScreen"] },
        new() { Screen = STORE_SCREEN, ToggleTextId = LocId.NavStore },
        new() { Screen = NEWS_SCREEN, ToggleTextId = LocId.NavNews },
    ];
}
