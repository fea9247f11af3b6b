using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Race;

/// <summary>
/// After a race: the back key on the pages that follow it leaves the race behind for the hub, and a decided lap
/// shows the speeds the backend decided it with even when the device's clock lags the backend's.
/// </summary>
public sealed class RaceAftermathEndToEndTests : WorldClientTestBase
{
    public RaceAftermathEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    private static UIScreen? Current => UIManager.instance?.currentScreen;

    private LiveRaceAllLapsScreen WatchLive(SeasonsData.RaceData race)
    {
        SeasonEntryPoints.JoinLiveRace(race);
        Until(() => Current is LiveRaceAllLapsScreen { isUIActive: true });
        return (LiveRaceAllLapsScreen)Current!;
    }

    // The real back key, then the hub without the race ever showing again on the way. A popup of the world (a cup's,
    // the race's start) that comes up as the key is pressed takes the key, as it would a player's: closed, the key
    // is pressed again.
    private void BackToHub()
    {
        UIDialogBoxManager dialogs = UIManager.instance!.dialogBoxManager!;
        bool raceAgain = false;
        string from = Current?.GetType().Name ?? "";
        for (int press = 0; press < 3 && !AtHub; press++)
        {
            CloseOpenDialogs();
            // A dialog closed a moment ago (the busy overlay of a screen's load) still takes the key, as on a phone;
            // a popup that comes up meanwhile (the race going live) is closed as it comes.
            Until(() =>
            {
                dialogs.openedDialogs.LastOrDefault(d => d is not TalkingToServerDialogBox && d.IsActive())?.Hide();
                return !dialogs.AreAnyDialogsOpen(true);
            });
            int closed = dialogs.closedFrame;
            Driver.PressBack();
            bool tookByPopup = false;
            try
            {
                Until(() =>
                {
                    raceAgain |= Current is LiveRaceAllLapsScreen;
                    tookByPopup = dialogs.closedFrame != closed || dialogs.openedDialogs.Any(d => d is not TalkingToServerDialogBox && d.IsActive());
                    return AtHub || tookByPopup;
                });
            }
            catch (TimeoutException)
            {
                Assert.Fail("Back from " + from + " stayed on " + Current?.GetType().Name);
            }
            if (!tookByPopup)
                break;
        }
        Assert.True(AtHub, "Back from " + from + " stayed on " + Current?.GetType().Name);
        Assert.False(raceAgain, "the back key led into the race just run");
        Assert.Equal(0, UIManager.instance!.backStackCount);
    }

    [Fact]
    public void The_back_key_on_the_table_the_results_and_the_bracket_after_a_race_leads_to_the_hub_never_into_the_race()
    {
        (SeasonsData.RaceData race, _) = ReachLiveRace();

        // The table after a championship race, as the tenth lap hands over to it.
        LiveRaceAllLapsScreen live = WatchLive(race);
        live.LastLapAnimationFinished();
        Until(() => Current is LeagueScreen { isUIActive: true, leaderboardType: LeagueScreen.LeaderboardType.PostRace });
        BackToHub();

        // Every pairing's results, reached from the race's end.
        live = WatchLive(race);
        Assert.Equal(UIManager.NavigationResult.HandledByScreen, live.OnContinueButton());
        Until(() => Current is RaceResultsTeamScreen { isUIActive: true });
        BackToHub();

        // The bracket after a cup race.
        race.RaceEvent = SeasonsData.RaceEvent.CupRace;
        live = WatchLive(race);
        live.LastLapAnimationFinished();
        Until(() => Current is CupKnockoutScreen { isUIActive: true, isPostRaceFlow: true });
        BackToHub();
    }

    [Fact]
    public void A_decided_lap_closes_its_roll_screen_and_shows_the_speeds_of_its_result_while_the_device_clock_lags_the_backends()
    {
        (SeasonsData.RaceData race, _) = ReachLiveRace();
        // The backend's clock has moved on by less than the half hour the device's offset is rounded to: the
        // device stays three minutes behind, before the race's start.
        const long lagMs = 3 * 60 * 1000;
        Context.DeviceClock = new FakeDeviceClock(() => DateTime.Now + TimeSpan.FromMilliseconds(World.Clock.NowMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - lagMs));
        LiveRaceAllLapsScreen live = WatchLive(race);
        string own = Game.UserData.gameData!.GetTeamID(race);
        string rival = race.GetRival(own)!;

        // The first lap's roll screen is open when the backend locks the lap: it takes no more rolls and hands back
        // to the live race, though the device's clock has not reached the lock.
        PracticeHUDScreen.OpenLap(race, 0, PracticeHUDScreen.Mode.LiveRace);
        Until(() => Current is PracticeHUDScreen { isUIActive: true });

        AdvanceClock((race.LapLocks[0] - World.Clock.NowMs) / 1000 + 1);
        LiveRaceLapEntry row = live.m_LapEntries[0]!;
        Until(() =>
        {
            CloseOpenDialogs();
            return Current == live && Game.SeasonsData.GetRaceFromGlobalID(race.GlobalID)!.LapsSummary.Count >= 1 && !row.isAnimating && row.m_PastLapContainer!.ActiveSelf;
        });
        Assert.True(ServerTime.LocalNow() < ServerTime.GetCorrectedLocalTimeOffset(race.LapLocks[0]), "the device's clock is still before the lock");

        SeasonsData.RaceData now = Game.SeasonsData.GetRaceFromGlobalID(race.GlobalID)!;
        long lockMs = now.LapLocks[0];
        SeasonsData.LapData lap = now.Fixture!.Laps[0]!;
        // The backend's count at the lock: what the members rolled and every bot action landed by then.
        static int AtLock(SeasonsData.LapDataTeamEntry entry, long lockMs) =>
            entry.PlayerSpeedEntries.Values.Sum() + entry.BotsSpeedEntries.SelectMany(b => b.BotActions).Where(a => a.Timestamp <= lockMs).Sum(a => a.Value);
        int mine = AtLock(lap.GetLapTeamData(own)!, lockMs);
        int theirs = AtLock(lap.GetLapTeamData(rival)!, lockMs);
        Assert.True(mine + theirs > 0, "the bots drove on the lap");

        bool beat = now.LapsSummary[0][own].BeatRival;
        Assert.Equal(mine >= theirs, beat);
        Assert.Equal(beat, row.m_PlayerBeatsRivalContainers[0]!.ActiveSelf);
        Assert.Equal(!beat, row.m_RivalBeatsPlayerContainers[0]!.ActiveSelf);
        Assert.Equal(mine, lap.GetLapTeamData(own)!.SpeedValue);
        Assert.Equal(theirs, lap.GetLapTeamData(rival)!.SpeedValue);
        Assert.EndsWith(mine.ToString(System.Globalization.CultureInfo.InvariantCulture), row.m_PlayerContributionLabel!.Text, StringComparison.Ordinal);
        Assert.StartsWith(theirs.ToString(System.Globalization.CultureInfo.InvariantCulture), row.m_RivalContributionLabel!.Text, StringComparison.Ordinal);
    }
}
