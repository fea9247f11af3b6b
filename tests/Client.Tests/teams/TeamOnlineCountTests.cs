using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Teams;

/// <summary>
/// The live race's count of the player's team online, against the backend's world: the watching player is there,
/// a team-mate counts once he is online, as the team screen's rows show them.
/// </summary>
public sealed class TeamOnlineCountTests : WorldClientTestBase
{
    private SecondPlayer? m_Other;

    public TeamOnlineCountTests(BackendHost backend) : base(backend)
    {
    }

    public override void Dispose()
    {
        m_Other?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    private static TeamsData.TeamData Club => Game.TeamsData.PlayerTeamData!;

    private LiveRaceAllLapsScreen WatchLive(SeasonsData.RaceData race)
    {
        Game.simulationManager.StopRace();
        SeasonEntryPoints.JoinLiveRace(race);
        Until(() => UIManager.instance?.currentScreen is LiveRaceAllLapsScreen { isUIActive: true });
        return (LiveRaceAllLapsScreen)UIManager.instance!.currentScreen!;
    }

    private static string Count(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_live_race_counts_the_watching_player_and_each_team_mate_as_he_comes_online()
    {
        (SeasonsData.RaceData race, _) = ReachLiveRace();
        m_Other = SecondPlayer.Join(World, "Mate");
        JsonObject joined = m_Other.Call("team-jointeam", new { NewTeamId = Club.ID, CurrentTeamId = "" });
        Assert.Equal(0, joined["ResponseCode"]!.GetValue<int>());
        string mate = m_Other.Uid;
        Until(() => Club.GetTeamMember(mate) != null);
        Assert.Contains(Club.Members, m => m.Bot);

        LiveRaceAllLapsScreen live = WatchLive(race);
        // The player alone: the team-mate has not opened his game.
        Until(() => live.m_PlayerTeamOnlineCount!.Text == Count(1));

        // He opens it during the race: the count follows at once.
        m_Other.GoOnline();
        Until(() => live.m_PlayerTeamOnlineCount!.Text == Count(2));
    }
}
