using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Race;

/// <summary>
/// A new player watches their race live against the backend's world on a moved clock: each lap lock decides a
/// lap, its result plays once and the header adds it up, the tenth hands over to the league table with the places
/// moved, the results list every pairing; and the popup when the race goes live makes its three offers.
/// </summary>
public sealed class LiveRaceEndToEndTests : WorldClientTestBase
{
    public LiveRaceEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    private static UIScreen? Current => UIManager.instance?.currentScreen;

    // The way in every entry takes: it makes the race the watched, started one itself.
    private LiveRaceAllLapsScreen WatchLive(SeasonsData.RaceData race)
    {
        Game.simulationManager.StopRace();
        SeasonEntryPoints.JoinLiveRace(race);
        Assert.Equal(race.GlobalID, Game.simulationManager.GlobalRaceId);
        Assert.True(Game.simulationManager.RaceStarted);
        Until(() => Current is LiveRaceAllLapsScreen { isUIActive: true });
        return (LiveRaceAllLapsScreen)Current!;
    }

    [Fact]
    public void A_race_watched_from_its_start_decides_lap_by_lap_each_result_plays_once_and_the_table_then_shows_the_places_moved()
    {
        (SeasonsData.RaceData race, _) = ReachLiveRace();
        LiveRaceAllLapsScreen live = WatchLive(race);
        string own = Game.UserData.gameData!.GetTeamID(race);
        string rival = race.GetRival(own)!;

        Assert.Equal(LiveRaceAllLapsScreen.Mode.LiveRace, live.currentMode);
        Assert.Equal("8000483", live.m_StandingsHeaderLabel[0]!.Text);
        Assert.Same(live.m_LapEntries[0], live.futureLap);
        Assert.True(live.m_LapEntries[0]!.isNextLap);
        Assert.All(live.m_LapEntries.Skip(1), row => Assert.False(row!.isNextLap));
        Assert.True(live.m_LapEntries[0]!.m_NextLapContainer!.ActiveSelf);
        Assert.Equal("0", live.m_PlayerTeamPerfectLapsLabel!.Text);

        var animations = new int[SeasonsData.LAPS_PER_RACE];
        bool Watch(Func<bool> done)
        {
            // The cups' and the world cup's popups come up as the clock moves; a player watching closes them.
            CloseCupPopups();
            // Each row counts its own plays: on a loaded machine a frame can be long enough for a whole play.
            for (int i = 0; i < live.m_LapEntries.Length; i++)
                animations[i] = live.m_LapEntries[i]!.playCount;
            return done();
        }

        const int decidedAway = 3;
        for (int lap = 0; lap < SeasonsData.LAPS_PER_RACE - 1; lap++)
        {
            int decided = lap + 1;
            if (lap == decidedAway)
            {
                // A lap decided while the player is away: back at the hub, then in again. Entering starts from the
                // laps decided so far, so that one is shown finished at once and never plays.
                int plays = live.m_LapEntries[lap]!.playCount;
                Assert.Equal(UIManager.NavigationResult.HandledByScreen, live.OnBackButton());
                Until(() => AtHub);
                AdvanceClock((race.LapLocks[lap] - World.Clock.NowMs) / 1000 + 1);
                Until(() => Game.SeasonsData.GetRaceFromGlobalID(race.GlobalID)!.LapsSummary.Count == decided);
                CloseCupPopups();
                Assert.Same(live, WatchLive(race));
                Assert.Equal(decided, live.lastLapSeen);
                Settle();
                Assert.Equal(plays, live.m_LapEntries[lap]!.playCount);
                Assert.False(live.m_LapEntries[lap]!.isAnimating);
                Assert.True(live.m_LapEntries[lap]!.m_PastLapContainer!.ActiveSelf);
                Assert.Same(live.m_LapEntries[lap + 1], live.futureLap);
                SeasonsData.RaceData back = Game.SeasonsData.GetRaceFromGlobalID(race.GlobalID)!;
                Assert.Equal(back.TeamPoints.GetValueOrDefault(own), live.playerScoredPoints);
                continue;
            }
            AdvanceClock((race.LapLocks[lap] - World.Clock.NowMs) / 1000 + 1);
            // The race's document arrives through its listener; no reload.
            try
            {
                Until(() => Watch(() => Current == live && Game.SeasonsData.GetRaceFromGlobalID(race.GlobalID)!.LapsSummary.Count == decided
                    && animations[lap] == 1 && !live.m_LapEntries[lap]!.isAnimating));
            }
            catch (TimeoutException)
            {
                Assert.Fail("Lap " + lap + ": on " + Current?.GetType().Name + ", laps decided " + Game.SeasonsData.GetRaceFromGlobalID(race.GlobalID)!.LapsSummary.Count
                    + " of " + decided + ", animations " + string.Join(",", animations) + ", animating " + live.m_LapEntries[lap]!.isAnimating
                    + ", dialogs " + string.Join(",", UIManager.instance!.dialogBoxManager!.openedDialogs.Where(d => d.IsActive()).Select(d => d.GetType().Name))
                    + ", seen " + live.lastLapSeen + ", own " + own + ", rival " + rival + ", summary "
                    + string.Join(";", Game.SeasonsData.GetRaceFromGlobalID(race.GlobalID)!.LapsSummary!.Select(d => d == null ? "null" : string.Join("|", d.Keys))));
            }
            SeasonsData.RaceData now = Game.SeasonsData.GetRaceFromGlobalID(race.GlobalID)!;
            Assert.Equal(now.TeamPoints.GetValueOrDefault(own), live.playerScoredPoints);
            Assert.Equal(now.TeamPoints.GetValueOrDefault(rival), live.rivalScoredPoints);
            Assert.Equal(live.playerScoredPoints.ToString(System.Globalization.CultureInfo.InvariantCulture), live.m_PlayerTeamPerfectLapsLabel.Text);
            Assert.True(live.m_LapEntries[lap]!.m_PastLapContainer!.ActiveSelf);
            Assert.Same(live.m_LapEntries[lap + 1], live.futureLap);
            Assert.Equal("8000484", live.m_StandingsHeaderLabel[0]!.Text);
            if (decided == 5)
                AssertTableIfTheRaceEndedNow(live, Game.SeasonsData.GetRaceFromGlobalID(race.GlobalID)!, own);
        }

        // The last lock decides the race: its result plays, then the table after the race takes over, also for a
        // player who was looking at the standings.
        live.OnStandingsButton();
        AdvanceClock((race.LapLocks[^1] - World.Clock.NowMs) / 1000 + 1);
        Until(() => Watch(() => Current is LeagueScreen { isUIActive: true }));
        Assert.Equal(Enumerable.Range(0, SeasonsData.LAPS_PER_RACE).Select(i => i == decidedAway ? 0 : 1), animations);
        var league = (LeagueScreen)Current!;
        Assert.Equal(LeagueScreen.LeaderboardType.PostRace, league.leaderboardType);
        Assert.True(league.NavigationSettings.showBottomBarContinue);
        Assert.False(league.NavigationSettings.addToBackStack);

        SeasonsData.RaceData finished = Game.SeasonsData.GetRaceFromGlobalID(race.GlobalID)!;
        Assert.True(finished.Finished);
        Until(() => Game.SeasonsData.PlayerSeason!.CurrentRaceIndex > 0);
        // The table is the season's after the race; each row's move is its place before the race, less its place now.
        SeasonsData.SeasonData season = Game.SeasonsData.PlayerSeason!;
        league.SetMode(LeagueScreen.LeaderboardType.PostRace);
        int[] moves = LeagueScreen.PositionChanges(season.Teams, finished, Game.TitleData.BalanceData!.GetPointDistribution(0)!.m_Points);
        for (int i = 0; i < season.Teams.Count && i < league.m_PostRaceSeasonLeaderboardEntries.Length; i++)
        {
            TeamSeasonLeaderboardEntry row = league.m_PostRaceSeasonLeaderboardEntries[i]!;
            Assert.True(row.GameObject.ActiveSelf);
            Assert.Equal(season.Teams[i].Points.ToString(System.Globalization.CultureInfo.InvariantCulture), row.m_TeamPointsLabel!.Text);
            Assert.Equal(moves[i] != 0, row.m_DeltaContainer!.ActiveSelf);
            Assert.Equal(moves[i] > 0, row.m_PositiveDelta!.ActiveSelf);
        }
        // Continue leads to this race's reward claim.
        Assert.Equal(UIManager.NavigationResult.HandledByScreen, league.OnContinueButton());
        CollectRaceEventDialogBox claim = UIManager.instance!.dialogBoxManager!.GetDialog<CollectRaceEventDialogBox>()!;
        Until(() => claim.IsActive());
        Assert.Equal(race.GlobalID, claim.raceData!.GlobalID);
        claim.Hide();

        // The race entered again once run opens on its end, whose continue leads to the results: every pairing with
        // its points, the player's first; continue goes to the table after the race.
        SeasonEntryPoints.JoinLiveRace(finished);
        Until(() => Current is LiveRaceAllLapsScreen { isUIActive: true, currentMode: LiveRaceAllLapsScreen.Mode.PostRace });
        Assert.True(Current!.NavigationSettings.showBottomBarContinue);
        Assert.Equal(UIManager.NavigationResult.HandledByScreen, Current.OnContinueButton());
        Until(() => Current is RaceResultsTeamScreen { isUIActive: true });
        var results = (RaceResultsTeamScreen)Current!;
        UIFixtureResultEntry first = results.m_FixturesEntries[0]!;
        Until(() => !first.isLoading);
        Assert.True(first.teamA!.IsPlayer || first.teamB!.IsPlayer);
        Assert.Equal(finished.Rivals.Count, results.m_FixturesEntries.Count(r => r!.GameObject.ActiveSelf));
        foreach (UIFixtureResultEntry row in results.m_FixturesEntries.Where(r => r!.GameObject.ActiveSelf)!)
        {
            Assert.Equal(finished.TeamPoints.GetValueOrDefault(row.teamA!.TeamID), row.teamA.PerfectLaps);
            Assert.Equal(finished.TeamPoints.GetValueOrDefault(row.teamB!.TeamID), row.teamB.PerfectLaps);
        }
        FollowPitstopLinks(results, finished);
        results.OnContinueButton();
        Until(() => Current is LeagueScreen { isUIActive: true, leaderboardType: LeagueScreen.LeaderboardType.PostRace });
    }

    // The lap and qualifying pages lead to the race's pitstop results, which carry the race; a contributor's row
    // opens the player's card, never a bot's. Back on the results at the end.
    private void FollowPitstopLinks(RaceResultsTeamScreen results, SeasonsData.RaceData finished)
    {
        Assert.True(results.m_LapsButton!.Click());
        Until(() => Current is RaceResultsLapsScreen { isUIActive: true });
        Assert.True(((RaceResultsLapsScreen)Current!).m_PitstopButton!.Click());
        Until(() => Current is PitstopResultsScreen { isUIActive: true });
        var pitstops = (PitstopResultsScreen)Current!;
        Assert.Equal(finished.GlobalID, pitstops.m_RaceData!.GlobalID);
        Assert.True(pitstops.m_ShowingLapResults);
        pitstops.OnQualyButton();
        Until(() => Current is QualifyingResultsScreen { isUIActive: true });
        Assert.True(((QualifyingResultsScreen)Current!).m_PitstopButton!.Click());
        Until(() => Current is PitstopResultsScreen { isUIActive: true });
        Assert.Equal(finished.GlobalID, pitstops.m_RaceData!.GlobalID);
        // Its next opens the race's claim, which this player has made already: the hub follows.
        pitstops.OnNextButton();
        Until(() => AtHub || UIManager.instance!.dialogBoxManager!.GetDialog<CollectRaceEventDialogBox>()!.IsActive());
        UIManager.instance!.dialogBoxManager!.CloseAll();

        TeamsData.TeamData team = Game.TeamsData.PlayerTeamData!;
        var row = new Pitwall.Engine.GameObject("Contributor").AddComponent(new UIPitstopContributionsMemberEntry());
        PlayerDataDialog card = UIManager.instance.dialogBoxManager.GetDialog<PlayerDataDialog>()!;
        TeamsData.TeamMember bot = team.Members.First(m => m.Bot);
        row.Setup(bot, 3);
        row.ViewMemberInfo();
        Settle();
        Assert.False(card.IsActive());
        TeamsData.TeamMember me = team.Members.Single(m => m.UserID == Uid);
        row.Setup(me, 3);
        row.ViewMemberInfo();
        Until(() => card.IsActive());
        Assert.Equal(me.DisplayName, card.m_ForcedDisplayName);
        card.Hide();
        Until(() => !card.IsActive());
        row.GameObject.DestroyImmediate();

        UIManager.instance.GetScreen<RaceResultsTeamScreen>(screen => screen.Show(finished));
        Until(() => Current is RaceResultsTeamScreen { isUIActive: true });
    }

    [Theory]
    [InlineData(SeasonsData.RaceEvent.CupRace, 0, (int)SeasonsData.MatchResult.Win)]
    [InlineData(SeasonsData.RaceEvent.WorldCupRace, SeasonsData.WORLD_CUP, (int)SeasonsData.MatchResult.Lose)]
    public void A_cup_race_ends_on_its_bracket_won_or_lost_whose_continue_leads_to_the_hub_and_back_leaves_the_race(SeasonsData.RaceEvent kind, int cup, int result)
    {
        (SeasonsData.RaceData race, _) = ReachLiveRace();
        // The race as a cup race of that kind would stand at its end.
        race.RaceEvent = kind;
        LiveRaceAllLapsScreen live = WatchLive(race);
        race.RaceResults[Game.UserData.gameData!.GetTeamID(race)] = result;
        live.LastLapAnimationFinished();
        Until(() => Current is CupKnockoutScreen { isUIActive: true });
        var bracket = (CupKnockoutScreen)Current!;
        Assert.True(bracket.isPostRaceFlow);
        Assert.Equal(cup, bracket.cupType);
        bool won = result == (int)SeasonsData.MatchResult.Win;
        Assert.Equal(won, bracket.m_PostRaceWon!.ActiveSelf);
        Assert.Equal(!won, bracket.m_PostRaceLost!.ActiveSelf);
        Assert.True(bracket.NavigationSettings.showBottomBarContinue);
        int drawn = bracket.cupData?.Rounds?.Count ?? 0;
        Assert.Equal(Math.Clamp(drawn - 2, 0, CupKnockoutScreen.FINAL_STAGE), bracket.currentStage);
        Assert.Equal(UIManager.NavigationResult.HandledByScreen, bracket.OnContinueButton());
        Until(() => AtHub);

        // Back from the live race stops watching it.
        live = WatchLive(race);
        Assert.Equal(UIManager.NavigationResult.HandledByScreen, live.OnBackButton());
        Assert.False(Game.simulationManager.RaceStarted);
        Until(() => AtHub);
    }

    [Fact]
    public void The_live_race_popup_offers_play_live_the_races_free_energy_once_and_a_live_race_bundle_once()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        SetPlayer("GameData", ("TutorialData", new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) }));
        SeasonsData.RaceData first = Game.SeasonsData.CombinedRaces.Where(r => !r.Finished).OrderBy(r => r.RaceStartTimestamp).First();
        // The device follows the moved clock; the hub waits for the race a little before its start, after a reload.
        Context.DeviceClock = new FakeDeviceClock(() => DateTime.Now + TimeSpan.FromMilliseconds(World.Clock.NowMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        AdvanceClock((first.RaceStartTimestamp - World.Clock.NowMs) / 1000 - 20);
        App.instance!.TryReloadGame(false);
        Until(() => AtHub && Game.SeasonsData.CountdownForNextRaceActive && Game.SeasonsData.CurrentPlayerRace?.HasCompleteData() == true);
        Until(() => Game.energyManager.RefillState != EnergyManager.RefillEnergyState.Claiming);
        Settle();

        // A defend token in hand, so closing the inbox offers no defenders during the live race.
        SetPlayer("SubscribedData", ("Defends", 1));
        Until(() => Game.UserData.subscribedData?.Defends == 1);
        AdvanceClock(25);
        var dialog = UIManager.instance!.dialogBoxManager!.GetDialog<LiveRaceStartedDialogBox>()!;
        var daily = UIManager.instance.dialogBoxManager.GetDialog<DailyRewardsDialogBox>()!;
        var inbox = UIManager.instance.dialogBoxManager.GetDialog<InboxDialogBox>()!;
        Until(() =>
        {
            if (daily.IsActive() && daily.m_CollectButton!.Interactable)
                daily.m_CollectButton.Click();
            // The start-up queue shows the inbox (the team's bots have sent gifts); closed, the queue goes on.
            if (inbox.IsActive())
                inbox.m_CloseButtons[0].Click();
            CloseCupPopups();
            return dialog.IsActive();
        });
        SeasonsData.RaceData race = Game.SeasonsData.CurrentPlayerRace!;
        Assert.Equal(race.GlobalID, Game.diceGame.RaceGlobalId);
        int free = Game.TitleData.BalanceData!.GetIntOrDefault("LiveRaceFreeEnergy");
        Assert.Equal(UIStoreItem.RewardText(RewardType.Energy, free), dialog.m_CollectEnergyLabel!.Text);

        // The free energy: granted once, the button off from the tap on.
        int energy = Game.UserData.gameData!.Energy;
        Assert.True(dialog.m_CollectEnergyButton!.Interactable);
        dialog.m_CollectEnergyButton.Click();
        Assert.False(dialog.m_CollectEnergyButton.Interactable);
        Until(() => Game.UserData.gameData!.ClaimedLiveRaceEnergy.Contains(race.GlobalID));
        Assert.Equal(energy + free, Game.UserData.gameData!.Energy);

        // A draw of 0.5 over the chances 0.25, 0.3, ... offers the second bundle; it is bought, then noted for the race.
        dialog.ChooseLiveRaceBundle(0.5f);
        StoreBalanceData bundle = dialog.item!;
        Assert.Equal("pellorin.live.bundle1", bundle.ItemID);
        Assert.True(dialog.m_PurchaseBundleButton!.Interactable);
        int tokens = Game.UserData.gameData!.Tokens;
        Assert.True(tokens >= bundle.Cost.Amount);
        dialog.m_PurchaseBundleButton.Click();
        Until(() => Game.UserData.gameData!.LiveRaceBundles.TryGetValue(bundle.ItemID, out List<int>? races) && races.Contains(race.GlobalID));
        Assert.False(dialog.m_PurchaseBundleButton.Interactable);
        Assert.Equal(tokens - bundle.Cost.Amount, Game.UserData.gameData!.Tokens);

        // Shown again, the record keeps both offers off for this race.
        dialog.Hide();
        Until(() => !dialog.IsActive());
        dialog.Show();
        dialog.ChooseLiveRaceBundle(0.5f);
        Assert.False(dialog.m_CollectEnergyButton.Interactable);
        // The claimed button says so, rather than offer the energy again.
        Assert.Equal(UIText.Get(LiveRaceStartedDialogBox.CLAIMED_TEXT), dialog.m_CollectEnergyButton.Label);
        Assert.False(dialog.m_PurchaseBundleButton.Interactable);

        // A bundle the tokens do not cover opens the store's tokens instead of buying.
        dialog.ChooseLiveRaceBundle(0.7f);
        Assert.Equal("pellorin.live.bundle2", dialog.item!.ItemID);
        Game.UserData.gameData!.Tokens = dialog.item.Cost.Amount - 1;
        dialog.m_PurchaseBundleButton.Click();
        Until(() => Current is StoreScreen { isUIActive: true });
        Assert.False(Game.UserData.gameData!.LiveRaceBundles.ContainsKey("pellorin.live.bundle2"));

        // Play live: the race is watched and its live screen opens.
        dialog.m_PlayLiveButton!.Click();
        Until(() => Current is LiveRaceAllLapsScreen { isUIActive: true });
        Assert.False(dialog.IsActive());
        Assert.Equal(race.GlobalID, Game.simulationManager.m_GlobalRaceId);
    }

    // Half-way, the standings: the player's pairing first with the player's team on the left, as in the header, and
    // the table as the race's running points would leave it, each team's result added and the places moved.
    private void AssertTableIfTheRaceEndedNow(LiveRaceAllLapsScreen live, SeasonsData.RaceData now, string own)
    {
        live.OnStandingsButton();
        Assert.True(live.m_StandingsContainer!.ActiveSelf);
        UIFixtureEntry pairing = live.m_FixturesEntries[0]!;
        Until(() => !pairing.isLoading);
        Assert.Equal(own, pairing.teamA!.TeamID);
        Assert.Equal(now.TeamPoints.GetValueOrDefault(own), pairing.teamA.PerfectLaps);
        SeasonsData.SeasonData season = Game.SeasonsData.PlayerSeason!;
        int[] worth = LiveRaceAllLapsScreen.ChampionshipPoints(Game)!;
        var rows = live.m_PostRaceSeasonLeaderboardEntries.Where(r => r!.GameObject.ActiveSelf).Select(r => r!).ToList();
        Assert.Equal(Math.Min(season.Teams.Count, live.m_PostRaceSeasonLeaderboardEntries.Length), rows.Count);
        int above = int.MaxValue, winners = 0;
        bool moved = false;
        foreach (TeamSeasonLeaderboardEntry row in rows)
        {
            SeasonsData.SeasonTeamData stored = season.Teams.Single(t => t.TeamID == row.teamData!.ID);
            int mine = now.TeamPoints.GetValueOrDefault(stored.TeamID), theirs = now.TeamPoints.GetValueOrDefault(now.GetRival(stored.TeamID) ?? "");
            int result = mine > theirs ? 0 : mine == theirs ? 1 : 2;
            int points = stored.Points + worth[result];
            Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), row.m_TeamPointsLabel!.Text);
            Assert.Equal((stored.Wins + (result == 0 ? 1 : 0)).ToString(System.Globalization.CultureInfo.InvariantCulture), row.m_TeamWinsLabel!.Text);
            Assert.Equal((stored.Loses + (result == 2 ? 1 : 0)).ToString(System.Globalization.CultureInfo.InvariantCulture), row.m_TeamLosesLabel!.Text);
            Assert.True(points <= above, "the table is sorted by points");
            above = points;
            winners += result == 0 ? 1 : 0;
            moved |= row.m_DeltaContainer!.ActiveSelf;
        }
        Assert.True(winners > 0);
        Assert.True(moved, "a winner climbs past a team it was behind");
        live.OnLiveRaceButton();
        Assert.True(live.m_LiveMatchContainer!.ActiveSelf);
    }

    // The world cup's and cups' start-up popups queue at the hub too; the player closes them to reach the race's.
    private static void CloseCupPopups()
    {
        UIDialogBoxManager dialogs = UIManager.instance!.dialogBoxManager!;
        foreach (UIDialogBox popup in new UIDialogBox?[]
            {
                dialogs.GetDialog<WorldCupStartedDialogBox>(), dialogs.GetDialog<WorldCupSelectedDialogBox>(),
                dialogs.GetDialog<CupResultInfoDialogBox>(), dialogs.GetDialog<WorldCupResultInfoDialogBox>(),
                dialogs.GetDialog<InboxDialogBox>(), dialogs.GetDialog<AnnouncementsDialogBox>(),
            }.OfType<UIDialogBox>())
        {
            if (popup.IsActive())
                popup.Hide();
        }
    }
}
