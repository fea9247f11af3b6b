/*
 * Drives the two-sided speed bar through a lap and checks its sliders, figures and lead callbacks.
 * Enter sets both teams' starting speeds and wires the three callbacks to write into m_Calls, so a
 * test can compare both which callbacks ran and in what order. UpdateMinimap then changes one
 * side, and the frame driver has to be stepped before the bar's animated figures are read.
 */
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Race;

/// <summary>The lap's two-sided speed bar: shares at entry, the player's roll-up, the rival's jump and lead changes.</summary>
public sealed class SpeedBarTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly PractiveHUDSpeedBar m_Bar;
    private readonly List<string> m_Calls = new();

    public SpeedBarTests()
    {
        new ClientContext(m_Driver.Loop).Attach();
        var root = new RectTransform("Root");
        root.With(new Canvas());
        m_Bar = root.With(new PractiveHUDSpeedBar
        {
            m_PlayerSpeedLabel = root.Add(new RectTransform("P")).With(new ThemeLabel()),
            m_RivalSpeedLabel = root.Add(new RectTransform("R")).With(new ThemeLabel()),
            m_Slider = root.Add(new RectTransform("PS")).With(new Slider()),
            m_RivalSlider = root.Add(new RectTransform("RS")).With(new Slider()),
        });
    }

    public void Dispose() => m_Driver.Dispose();

    /// <summary>
    /// The team names are fixed as "mine" for the player, index 0 of the speed arrays, and "theirs"
    /// for the rival, index 1. Each lead callback notes the team it is handed, which shows who was
    /// passed as well as who leads.
    /// </summary>
    private void Enter(int player, int rival) =>
        m_Bar.SetupOnScreenEntry("mine", "theirs", [new PracticeHUDScreen.LapData("mine", player), new PracticeHUDScreen.LapData("theirs", rival)],
            (team, _) => m_Calls.Add("player:" + team), (team, _) => m_Calls.Add("rival:" + team), () => m_Calls.Add("tie"));

    /// <summary>
    /// 1 against 99 is a share of 0.01, lifted to the floor of 0.05, while the rival keeps 0.99, so
    /// the two need not add up to 1. 300 against 100 gives 300/400 = 0.75. With 0 and 0 there is no
    /// total to divide by, and both sides get 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.5f, 0.5f)]
    [InlineData(1, 99, 0.05f, 0.99f)]
    [InlineData(300, 100, 0.75f, 0.25f)]
    public void Entry_shows_each_share_with_a_floor_and_even_halves_at_nothing(int player, int rival, float playerShare, float rivalShare)
    {
        Enter(player, rival);
        Assert.Equal(playerShare, m_Bar.m_Slider!.Value, 3);
        Assert.Equal(rivalShare, m_Bar.m_RivalSlider!.Value, 3);
        Assert.Equal(player + rival, m_Bar.m_SliderMax);
        Assert.Equal(PractiveHUDSpeedBar.GetSpeedState(player, rival), m_Bar.State);
        // Showing the starting figures is not a lead change, even at 300 against 100.
        Assert.Empty(m_Calls);
    }

    [Fact]
    public void The_players_gain_rolls_up_over_a_second_and_its_callback_runs_once_at_the_end()
    {
        Enter(100, 100);
        int done = 0;
        // With true the 60 is added to the 100 already there and ends at 160; the calls below that
        // pass false give the new total itself.
        m_Bar.UpdateMinimap("mine", 60, true, () => done++);
        Assert.True(m_Bar.PlayerSpeedAnimating);
        m_Driver.Frames(30);
        // Half way the shown figure must lie strictly between 100 and 160, which tells a roll-up
        // from a jump.
        Assert.InRange(m_Bar.m_CurrentSpeed[0], 101, 159);
        Assert.Equal(0, done);
        m_Driver.Frames(40);
        Assert.False(m_Bar.PlayerSpeedAnimating);
        Assert.Equal(160, m_Bar.m_CurrentSpeed[0]);
        Assert.Equal(1, done);
        Assert.Contains("160", m_Bar.m_PlayerSpeedLabel!.Text);
        // The player's lead callback is handed the other team's name, so "theirs" is right here
        // although "mine" has gone ahead.
        Assert.Equal(["player:theirs"], m_Calls);
    }

    [Fact]
    public void A_rival_taking_the_lead_is_reported_once_and_a_level_figure_is_a_tie()
    {
        Enter(200, 100);
        m_Bar.UpdateMinimap("theirs", 260, false, null);
        m_Driver.Frames(30);
        // Thirty frames are enough for the rival's figure to arrive, whereas the player's roll-up
        // is still under way after as many.
        Assert.Equal(260, m_Bar.m_CurrentSpeed[1]);
        Assert.Equal(["rival:theirs"], m_Calls);

        // A lower total than the 260 shown is taken as it stands, bringing the rival back level at
        // 200 to 200.
        m_Bar.UpdateMinimap("theirs", 200, false, null);
        m_Driver.Frames(30);
        Assert.Equal(["rival:theirs", "tie"], m_Calls);
        Assert.Equal(0.5f, m_Bar.m_Slider!.Value, 2);
    }

    [Fact]
    public void A_team_of_neither_side_moves_nothing()
    {
        Enter(10, 20);
        m_Bar.UpdateMinimap("someone", 500, false, () => m_Calls.Add("callback"));
        m_Driver.Frames(70);
        Assert.Equal([10, 20], m_Bar.m_Speed);
        // The list also takes the callback passed to UpdateMinimap, so an empty list shows that it
        // did not run for an unknown team either.
        Assert.Empty(m_Calls);
    }
}
