/*
 * Drives a single live race lap row through its states without a backend: incoming, playing a
 * result, finished, and chosen for assisting. Each test makes its rows through Row, feeds them
 * hand-built team results or lap locks, and advances the harness's frames itself, so a play moves
 * on only when the test runs frames. The assertions read the row's containers, labels and ball
 * index after each step.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Race;

/// <summary>A live race lap row on its own: the ball-by-ball result, the finished lap it leaves, and the choice of a lap to assist.</summary>
public sealed class LiveRaceLapEntryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own harness and
    /// Dispose ends it. The client is not booted, as the rows are created directly.
    /// </summary>
    private readonly ClientHarness m_Harness = new(boot: false);

    public void Dispose() => m_Harness.Dispose();

    private LiveRaceLapEntry Row(string name = "Lap")
    {
        LiveRaceLapEntry row = LiveRaceLapEntry.Create(new RectTransform(name));
        m_Harness.Frame();
        return row;
    }

    /// <summary>
    /// The shots come last as params: Result("own", true, 2, 3, 0, 2) means ShotsFor1stOwner 2 and
    /// shots 3, 0, 2. With nothing after the first number the team has an empty shot list, not a
    /// null one.
    /// </summary>
    private static SeasonsData.TeamLapResult Result(string team, bool beat, int first, params int[] shots) =>
        new() { TeamID = team, BeatRival = beat, Shots = shots.ToList(), ShotsFor1stOwner = first };

    /// <summary>
    /// One flag per ball slot, true while that ball is still to come.
    /// </summary>
    private static bool[] Waiting(LiveRaceLapEntry row) => row.m_Balls.Select(b => b!.ActiveSelf).ToArray();

    [Fact]
    public void A_new_result_plays_each_shot_as_a_ball_with_the_balls_still_to_come_and_then_shows_the_lap_finished()
    {
        LiveRaceLapEntry row = Row();
        var race = new SeasonsData.RaceData();
        row.PlayAnimation(4, race, Result("own", true, 2, 3, 0, 2), Result("rival", false, 0), false);

        Assert.True(row.isAnimating);
        Assert.True(row.m_ResultAnimationContainer!.ActiveSelf);
        Assert.True(row.m_ResultPlayerContainer!.ActiveSelf);
        Assert.False(row.m_ResultRivalContainer!.ActiveSelf);
        // Three shots: the first is already in play, so only slots 1 and 2 wait, and the slots
        // beyond the shot count stay off.
        Assert.Equal([false, true, true, false, false, false], Waiting(row));
        Assert.True(row.hitPointsShown);
        Assert.Equal("+3", row.m_HitPointsLabel!.Text);
        Assert.True(row.m_ResultPlayerAnimator!.isPlaying);

        m_Harness.RunUntil(() => row.animationBallIndex == 1);
        // The second shot scores 0, so its ball leaves the waiting ones but no hit points are
        // shown for it.
        Assert.Equal([false, true, false, false, false, false], Waiting(row));
        Assert.False(row.hitPointsShown);

        m_Harness.RunUntil(() => row.animationBallIndex == 2);
        Assert.All(Waiting(row), Assert.False);
        Assert.Equal("+2", row.m_HitPointsLabel.Text);

        m_Harness.RunUntil(() => !row.isAnimating);
        Assert.False(row.m_ResultAnimationContainer.ActiveSelf);
        Assert.True(row.m_PastLapContainer!.ActiveSelf);
        // The finished lap adds up the shots, 3 + 0 + 2 = 5, and the rival's empty list gives +0
        // rather than a blank label.
        Assert.Equal("+5", row.m_PlayerPointsScoredLabels[0]!.Text);
        Assert.Equal("+0", row.m_RivalPointsScoredLabels[0]!.Text);
        Assert.True(row.m_PlayerBeatsRivalContainers[0]!.ActiveSelf);
        Assert.False(row.m_RivalBeatsPlayerContainers[0]!.ActiveSelf);
        Assert.True(row.m_PerfectLapContainer!.ActiveSelf);
    }

    [Fact]
    public void A_rivals_win_plays_on_the_rivals_side_and_a_row_set_up_again_mid_result_shows_it_finished_at_once()
    {
        LiveRaceLapEntry row = Row();
        var race = new SeasonsData.RaceData();
        // The rival's shots are 0 and 1. The opening 0 is why no hit points show at the start, and
        // the sum gives the +1 below.
        SeasonsData.TeamLapResult own = Result("own", false, 0), rival = Result("rival", true, 1, 0, 1);
        row.PlayAnimation(2, race, own, rival, false);
        Assert.True(row.m_ResultRivalContainer!.ActiveSelf);
        Assert.False(row.hitPointsShown);

        // Called while the play is still running, with the same results. Setting the row up as
        // past has to stop the animator and hide the play's container, or the two views would
        // overlap.
        row.SetupPastLap(2, race, own, rival, false);
        Assert.False(row.isAnimating);
        Assert.False(row.m_ResultAnimationContainer!.ActiveSelf);
        Assert.False(row.m_ResultRivalAnimator!.isPlaying);
        Assert.True(row.m_RivalBeatsPlayerContainers[0]!.ActiveSelf);
        Assert.Equal("+1", row.m_RivalPointsScoredLabels[0]!.Text);
        // Nothing left plays on later frames.
        m_Harness.RunFor(2);
        Assert.False(row.m_ResultAnimationContainer.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_lap_to_assist_lets_go_of_the_one_chosen_before_and_the_next_lap_keeps_its_buttons()
    {
        var race = new SeasonsData.RaceData();
        LiveRaceLapEntry[] rows = Enumerable.Range(0, SeasonsData.LAPS_PER_RACE).Select(i => Row("Lap" + i)).ToArray();
        // All rows are set up before any tap, with only row 0 as the next lap, so the taps below
        // can show that choosing one row affects another.
        for (int i = 0; i < rows.Length; i++)
            rows[i].SetupIncomingLap(i, i == 0, race, false);
        Assert.True(rows[0].m_ButtonContainer!.ActiveSelf);
        Assert.False(rows[5].m_ButtonContainer!.ActiveSelf);

        rows[5].m_UnselectedButton!.Click();
        Assert.Equal(LiveRaceLapEntry.Mode.Assisting, rows[5].mode);
        Assert.True(rows[5].m_ButtonContainer!.ActiveSelf);
        rows[7].m_UnselectedButton!.Click();
        Assert.Equal(LiveRaceLapEntry.Mode.Unselected, rows[5].mode);
        Assert.False(rows[5].m_ButtonContainer!.ActiveSelf);
        Assert.Equal(LiveRaceLapEntry.Mode.Assisting, rows[7].mode);
        Assert.True(rows[7].m_ButtonContainer!.ActiveSelf);
        // The next lap's buttons do not depend on the choice: row 0 keeps them through both taps.
        Assert.True(rows[0].m_ButtonContainer!.ActiveSelf);
        // A second tap on the chosen lap changes nothing.
        rows[7].OnUnselectedButton();
        Assert.Equal(LiveRaceLapEntry.Mode.Assisting, rows[7].mode);
    }

    [Fact]
    public void The_next_laps_countdown_past_its_lock_shows_zero()
    {
        LiveRaceLapEntry row = Row();
        // Lap locks are Unix times in milliseconds, so 1000 is one second into 1970 and long past
        // on any real clock.
        var race = new SeasonsData.RaceData { LapLocks = [1000] };
        row.SetupIncomingLap(0, true, race, false);
        Assert.True(row.isNextLap);
        Assert.Equal(GameUtility.FormatTimeSpan(TimeSpan.Zero), row.m_NextLapTimer!.Text);
        // A day further on the time left is more negative still, and the label must stay at zero
        // instead of showing a negative span.
        row.UpdateCountdown(DateTime.UtcNow.AddDays(1));
        Assert.Equal(GameUtility.FormatTimeSpan(TimeSpan.Zero), row.m_NextLapTimer.Text);
    }
}
