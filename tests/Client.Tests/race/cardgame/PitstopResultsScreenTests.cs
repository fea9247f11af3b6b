/*
 * Opens the pit-stop results screen for a made-up race and checks where its buttons lead. Open
 * shows the screen and waits for it to settle, and both tests go through it. The theory runs on
 * the headless harness after a boot to the hub; the window test also takes a picture.
 */
using Pitwall.Client.Tests.Teams;
using Pitwall.Client.Tests.UI;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Race.CardGame;

/// <summary>The pit-stop results screen: opened with its race, the laps button only with laps, skip by whether the race is over.</summary>
[Collection(ClientWindowCollection.NAME)]
public sealed class PitstopResultsScreenTests
{
    /// <summary>
    /// Waits for the fade to end as well as for the screen to be active, so the click that follows
    /// lands on a finished transition.
    /// </summary>
    private static PitstopResultsScreen Open(ClientHarness h, SeasonsData.RaceData race, bool showLaps)
    {
        h.UI.GetScreen<PitstopResultsScreen>(s => s.Show(race, showLaps));
        h.Driver.RunUntilReal(() => h.UI.currentScreen is PitstopResultsScreen { isUIActive: true } && !h.UI.isScreenFadeActive, TimeSpan.FromSeconds(60));
        return (PitstopResultsScreen)h.UI.currentScreen!;
    }

    /// <summary>
    /// A running race (false) leads to its details screen, a finished one (true) to the dialog that
    /// collects its rewards.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Skip_goes_to_the_race_while_it_runs_and_to_its_rewards_once_over(bool finished, bool toDetails)
    {
        using var h = new ClientHarness();
        h.BootToHub();
        var race = new SeasonsData.RaceData { SeasonID = "S1", GlobalID = 3, ID = 3, Finished = finished };
        PitstopResultsScreen screen = Open(h, race, showLaps: false);
        Assert.False(screen.m_LapButton!.IsShown);
        Assert.Same(race, screen.m_RaceData);
        screen.m_SkipButton!.Click();
        h.Frames(3);
        // The details are a screen reached by a transition, so they are waited for; the rewards
        // are a dialog, which must be open within the three frames already run.
        if (toDetails)
            h.Driver.RunUntilReal(() => h.UI.currentScreen is RaceDetailsScreen, TimeSpan.FromSeconds(60));
        else
            Assert.True(h.UI.dialogBoxManager!.IsDialogOpen<CollectRaceEventDialogBox>());
    }

    [ClientWindowFact]
    public void The_results_screen_draws_its_race_and_its_buttons()
    {
        ImageData shot = FirstRunScreenShots.Shot("pitstop-results", h =>
        {
            PitstopResultsScreen screen = Open(h, new SeasonsData.RaceData { SeasonID = "S1", GlobalID = 3, ID = 3 }, showLaps: true);
            Assert.True(screen.m_LapButton!.IsShown);
            h.Frames(3);
        });
        Assert.True(FirstRunScreenShots.Distinct(shot) > 20, "the screen looks blank");
    }
}
