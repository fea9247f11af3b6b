using Pitwall.Engine;

namespace Pitwall.Client.Tests.Seasons;

/// <summary>The leaderboard's place estimate and row figures, and the bracket's shape, without a backend.</summary>
public sealed class CompetitionRulesTests : IDisposable
{
    private readonly Pitwall.Engine.Testing.FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    [Theory]
    [InlineData(500, 20, 100, 40, 308)]
    // Single-precision reals: (480 / 100) x 100 comes out just above 480, so equal points give place 20.
    [InlineData(500, 20, 100, 100, 19)]
    // A team without points comes last of the country.
    [InlineData(500, 20, 100, 0, 499)]
    // The last listed team without points, or no listed team at all: right after the list, never a negative place.
    [InlineData(500, 20, 0, 0, 20)]
    [InlineData(0, 0, 0, 10, 0)]
    [InlineData(3, 0, 0, 0, 0)]
    // A count behind the list (it arrived first) keeps the place after the list.
    [InlineData(10, 20, 100, 50, 20)]
    public void The_national_place_below_the_list_is_estimated_from_the_count_and_points(int count, int rows, long last, long points, int index) =>
        Assert.Equal(index, GlobalLeaderboardScreen.EstimateNationalIndex(count, rows, last, points));

    [Theory]
    [InlineData(10, 7, 300, "3", "70%", "30.00")]
    // More wins than races: the wins count as the races.
    [InlineData(5, 9, 90, "0", "100%", "10.00")]
    [InlineData(0, 0, 0, "0", "0%", "0.00")]
    public void A_row_shows_losses_ratio_and_average_from_its_totals(int races, int wins, int scored, string losses, string ratio, string average)
    {
        var root = new GameObject("Root");
        GlobalLeaderboardEntry row = GlobalLeaderboardEntry.Create(root, 0);
        row.Setup(4, "t1", "<b>Team</b>", 0, races, wins, scored, 0, [0, 0, 0, 0, 0], isPlayer: true);
        Assert.Equal("5", row.m_PositionLabel!.Text);
        Assert.Equal("<b>Team</b>", row.m_TeamNameLabel!.Text);
        Assert.False(row.m_TeamNameLabel.RichText);
        Assert.Equal(losses, row.m_TeamLostRacesLabel!.Text);
        Assert.Equal(ratio, row.m_TeamWinRatioLabel!.Text);
        Assert.Equal(average, row.m_TeamAverageScoredPointsLabel!.Text);
        Assert.True(row.m_PlayerContainer!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 4)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void Each_stage_shows_a_quarter_of_its_teams_as_pairings(int stage, int pairings) =>
        Assert.Equal(pairings, CupKnockoutScreen.PairingCount(stage));

    [Theory]
    [InlineData(0, PopupNotificationQueue.NotificationType.SuperCupEnd)]
    [InlineData(1, PopupNotificationQueue.NotificationType.ChampionsCupEnd)]
    [InlineData(2, PopupNotificationQueue.NotificationType.RedemptionCupEnd)]
    [InlineData(3, PopupNotificationQueue.NotificationType.WorldCupEnd)]
    public void A_cup_kind_maps_to_its_end_popup(int cupType, PopupNotificationQueue.NotificationType popup) =>
        Assert.Equal(popup, PopupNotificationQueue.CupEndOf(cupType));

    [Fact]
    public void A_cup_kind_without_a_name_shows_its_enumerator_name() =>
        Assert.EndsWith(" enum not localised", CompetitionViews.CupName((int)CupsBalanceData.CupType.Count));
}
