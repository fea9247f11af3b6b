
namespace Pitwall.Client.Seasons;

/// <summary>
/// Where the season screens lead: the roll screen, the live race and the screens other parts of the game bring
/// (league table, leaderboards, competitions, season pass, cup bracket). Until a screen of the name is built, an
/// empty stand-in of that name opens, so every button already leads somewhere; they are all here, in one place.
/// </summary>
public static class SeasonEntryPoints
{
    public const string LEAGUE_SCREEN = "LeagueScreen";
    public const string GLOBAL_LEADERBOARD_SCREEN = "GlobalLeaderboardScreen";
    public const string COMPETITIONS_SCREEN = "CompetitionsScreen";
    public const string SEASON_PASS_SCREEN = "SeasonPassScreen";
    public const string CUP_KNOCKOUT_SCREEN = "CupKnockoutScreen";
    public const string LIVE_RACE_SCREEN = "LiveRaceAllLapsScreen";

    public static string UserId => Backend.ClientBackend.authentication.userID ?? "";

    /// <summary>Opens the roll screen on a lap of a race.</summary>
    public static void OpenRollScreen(SeasonsData.RaceData race, int lap) => PracticeHUDScreen.OpenLap(race, lap, PracticeHUDScreen.Mode.Practice);

    /// <summary>
    /// Makes the race the watched one (its fixture's figures brought up to date) and opens the live race once the
    /// race scene is there; a race already run opens on its end, whose continue leads to its result pages.
    /// </summary>
    public static void JoinLiveRace(SeasonsData.RaceData race)
    {
        Game.instance?.simulationManager.SetRace(race.GlobalID, false);
        UIManager? ui = UIManager.instance;
        TalkingToServerDialogBox? busy = ui?.dialogBoxManager?.TalkingToServerDialogBox;
        busy?.Show();
        ui?.RaceScene?.SetupTrack(race, null);
        ui?.LoadFieldScene(() =>
        {
            busy?.Hide();
            LiveRaceAllLapsScreen.Open(race.Finished ? LiveRaceAllLapsScreen.Mode.PostRace : LiveRaceAllLapsScreen.Mode.LiveRace, true);
        });
    }

    /// <summary>The season table, with no race.</summary>
    public static void OpenLeague() => LeagueScreen.Open(LeagueScreen.LeaderboardType.Season, null);
}
