using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Seasons;

/// <summary>The hub's own figures: the season's race in its header and the cup place it reports; a fixture row's sides.</summary>
public sealed class SeasonRulesTests : IDisposable
{
    private readonly Pitwall.Engine.Testing.FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_players_team_takes_the_left_of_its_fixture_row_as_the_race_header_shows_it(bool playerIsA, bool playerIsB)
    {
        var root = new GameObject("Root");
        var node = new RectTransform("Row");
        node.GameObject.SetParent(root);
        UIFixtureEntry row = UIFixtureEntry.Create<UIFixtureEntry>(node);
        var a = new UIFixtureEntry.LiveFixtureTeamData { TeamID = "A", TeamData = new TeamsData.TeamData { ID = "A", TeamName = "Alpha" }, IsPlayer = playerIsA, PerfectLaps = 3 };
        var b = new UIFixtureEntry.LiveFixtureTeamData { TeamID = "B", TeamData = new TeamsData.TeamData { ID = "B", TeamName = "Bravo" }, IsPlayer = playerIsB, PerfectLaps = 1 };
        row.Setup(a, b);
        string left = playerIsB ? "Bravo" : "Alpha";
        Assert.Equal(left, row.m_TeamAName!.Text);
        Assert.Equal(playerIsB ? "1" : "3", row.m_TeamAPerfectLaps!.Text);
        Assert.Equal(playerIsA || playerIsB, row.m_PlayerFixtureContainer!.ActiveSelf);
    }

    private static SeasonsData.RaceData Race(int id, SeasonsData.RaceEvent kind, bool finished) => new() { ID = id, RaceEvent = kind, Finished = finished };

    [Theory]
    // The first unfinished championship race, past a cup race still to run.
    [InlineData("CF,CU,C", 2)]
    [InlineData("CF,CF,C", 2)]
    // A season run to its end stays on its last championship race.
    [InlineData("CF,CF,CUF", 1)]
    [InlineData("", -1)]
    public void The_header_counts_the_seasons_championship_race_whatever_else_is_on_the_calendar(string races, int expected)
    {
        var season = new SeasonsData.SeasonData
        {
            Races = races.Length == 0 ? [] : races.Split(',').Select((r, i) => Race(i, r.StartsWith("CU", StringComparison.Ordinal) ? SeasonsData.RaceEvent.CupRace : SeasonsData.RaceEvent.ChampionshipRace, r.EndsWith('F'))).ToArray(),
        };
        Assert.Equal(expected, SeasonRules.SeasonRaceForHeader(season)?.ID ?? -1);
    }

    [Theory]
    [InlineData(true, true, 2, false, 2, "SuperCup")]
    // Knocked out: the round reached, and no cup.
    [InlineData(true, true, 1, true, 1, "None")]
    // No cup this season, or no record of it in the team: no stage.
    [InlineData(false, true, 3, false, -1, "None")]
    [InlineData(true, false, 0, false, -1, "None")]
    public void The_hub_reports_the_teams_cup_round_and_type_from_its_cup_record(bool hasCup, bool hasRecord, int round, bool knockedOut, int stage, string type)
    {
        var team = new TeamsData.TeamData { ID = "T1" };
        if (hasRecord)
            team.CupHistory["0"] = new TeamsData.CupHistory { HighestRound = round, KnockedOut = knockedOut };
        SeasonsData.CupData? cup = hasCup ? new SeasonsData.CupData { CupType = 0 } : null;
        Assert.Equal((stage, type), SeasonRules.CupStageForAnalytics(team, cup));
    }
}
