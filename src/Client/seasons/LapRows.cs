using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>
/// What the lap rows of the race details and of the live race share: the two sides of a lap, the team members
/// who own it, their pictures, the colours and bars, and opening the roll screen on the lap.
/// </summary>
public static class LapRows
{
    /// <summary>One lap of the player's fixture, seen from the player's side.</summary>
    public readonly struct Sides
    {
        public readonly string OwnId;
        public readonly string RivalId;
        public readonly TeamsData.TeamData? OwnTeam;
        public readonly TeamsData.TeamData? RivalTeam;
        public readonly SeasonsData.LapDataTeamEntry? Own;
        public readonly SeasonsData.LapDataTeamEntry? Rival;

        public Sides(string ownId, string rivalId, TeamsData.TeamData? ownTeam, TeamsData.TeamData? rivalTeam, SeasonsData.LapDataTeamEntry? own, SeasonsData.LapDataTeamEntry? rival)
        {
            OwnId = ownId;
            RivalId = rivalId;
            OwnTeam = ownTeam;
            RivalTeam = rivalTeam;
            Own = own;
            Rival = rival;
        }
    }

    /// <summary>The race's own team (the national one in a world cup) and its rival, with their entries of a lap.</summary>
    public static Sides SidesOf(SeasonsData.RaceData? race, int lap, TeamsData.TeamData? ownTeam = null, TeamsData.TeamData? rivalTeam = null)
    {
        Game? game = Game.instance;
        if (race == null || game == null)
            return default;
        // A team whose record has not arrived is still known by its id in the fixture.
        string ownId = ownTeam?.ID ?? game.UserData.gameData?.GetTeamID(race) ?? "";
        string rivalId = rivalTeam?.ID ?? race.GetRival(ownId) ?? "";
        ownTeam ??= game.TeamsData.GetPlayerTeamData((int)race.RaceEvent);
        rivalTeam ??= rivalId.Length > 0 ? game.SeasonsData.RivalsTeamData.GetValueOrDefault(rivalId) : null;
        SeasonsData.LapData? data = race.Fixture?.Laps != null && lap >= 0 && lap < race.Fixture.Laps.Length ? race.Fixture.Laps[lap] : null;
        return new Sides(ownId, rivalId, ownTeam, rivalTeam, data?.GetLapTeamData(ownId), rivalId.Length > 0 ? data?.GetLapTeamData(rivalId) : null);
    }

    public static TeamsData.TeamMember? Member(TeamsData.TeamData? team, string? id)
    {
        if (string.IsNullOrEmpty(id) || team?.Members == null)
            return null;
        foreach (TeamsData.TeamMember member in team.Members)
            if (member != null && member.UserID == id)
                return member;
        return null;
    }

    /// <summary>A member's picture and whether he is online now, on every picture given.</summary>
    public static void ShowMember(UIProfilePicture?[] pictures, TeamsData.TeamMember? member, string teamId)
    {
        if (member == null)
            return;
        foreach (UIProfilePicture? picture in pictures)
        {
            if (picture == null)
                continue;
            picture.SetProfilePicture(member);
            picture.SetOnlineStatus(teamId, member.UserID);
        }
    }

    public static void Colour(Image?[] images, Color colour)
    {
        foreach (Image? i in images)
            if (i != null)
                i.Color = colour;
    }

    /// <summary>A bar of range 1, moved only when the change shows (a thousandth of its range).</summary>
    public static void SetBar(Slider? bar, float value)
    {
        if (bar == null)
            return;
        bar.MaxValue = 1;
        GameUtility.SetSliderAmountIfDifferent(bar, value, 1000);
    }

    /// <summary>
    /// The roll screen on a lap: the race details come back to that lap, the live race's rows roll in its live
    /// mode. When the race picture's track is still loading the busy overlay waits for it.
    /// </summary>
    public static void OpenLap(SeasonsData.RaceData race, int lap, bool ownLap)
    {
        UIManager? ui = UIManager.instance;
        if (ui == null)
            return;
        if (ui.GetScreen(nameof(RaceDetailsScreen)) is RaceDetailsScreen details)
            details.SetLapScrollTarget(RaceDetailsScreen.LapsScrollTarget.SpecificLap, lap);
        MatchRepresentation? picture = ui.RaceScene;
        if (GraphicsQualityManager.IsIn2DMode || picture == null || picture.TrackReady)
        {
            PracticeHUDScreen.Mode mode = ui.currentScreen is LiveRaceAllLapsScreen ? PracticeHUDScreen.Mode.LiveRace : PracticeHUDScreen.Mode.Practice;
            PracticeHUDScreen.OpenLap(race, lap, mode);
        }
        else
        {
            TalkingToServerDialogBox? busy = ui.dialogBoxManager?.TalkingToServerDialogBox;
            busy?.Show();
            void Loaded()
            {
                picture.OnTrackLoaded -= Loaded;
                busy?.Hide();
                PracticeHUDScreen.OpenLap(race, lap, PracticeHUDScreen.Mode.Practice);
            }
            picture.OnTrackLoaded += Loaded;
        }
        App.instance?.analytics.firebase?.SendSelectLapEvent(lap, ownLap);
    }
}
