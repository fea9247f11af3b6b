using Pitwall.Client.Teams;

namespace Pitwall.Client.UI;

/// <summary>
/// What the shared widgets ask of the running game, in one place: tests and the widget gallery set these to run the
/// widgets without a session.
/// </summary>
public static class WidgetSession
{
    /// <summary>Badges and counters stay hidden until the main tutorial is done.</summary>
    public static Func<bool> MainTutorialFinished { get; set; } = static () => Game.instance?.tutorialManager.MainTutorialFinished == true;

    /// <summary>The class name of the screen on show, or empty.</summary>
    public static Func<string> CurrentScreenName { get; set; } = static () => UIManager.instance?.currentScreen?.GetType().Name ?? "";

    /// <summary>The built-in sprite sets.</summary>
    public static Func<AtlasManager?> Atlas { get; set; } = static () => App.instance?.atlasManager;

    /// <summary>Whether a country's flag may be shown; every country when no cosmetics are loaded.</summary>
    public static Func<int, bool> CanShowCountryFlag { get; set; } = static country =>
        TeamsSession.Current?.Teams is not { } cosmetics || cosmetics.CanShowCountryFlag((Nationality.Country)country);

    /// <summary>Puts every seam back to the running game.</summary>
    public static void Reset()
    {
        MainTutorialFinished = static () => Game.instance?.tutorialManager.MainTutorialFinished == true;
        CurrentScreenName = static () => UIManager.instance?.currentScreen?.GetType().Name ?? "";
        Atlas = static () => App.instance?.atlasManager;
        CanShowCountryFlag = static country => TeamsSession.Current?.Teams is not { } cosmetics || cosmetics.CanShowCountryFlag((Nationality.Country)country);
    }
}
