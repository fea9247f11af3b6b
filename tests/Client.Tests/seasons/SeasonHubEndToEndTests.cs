using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Seasons;

/// <summary>
/// A new player follows the backend's world from the season hub on a moved clock: a race day's calendar states,
/// the home screen's card, the race details against the lap documents, the claims of a race and of a season. The
/// world gets a backend of its own, as its clock moves.
/// </summary>
public sealed class SeasonHubEndToEndTests : WorldClientTestBase
{
    public SeasonHubEndToEndTests(BackendHost backend) : base(backend)
    {
    }


    private SeasonScreen Hub => (SeasonScreen)UIManager.instance!.currentScreen!;

    private int BackendXP => Player("GameData")["XP"]?.GetValue<int>() ?? 0;

    private void Boot()
    {
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        SetPlayer("GameData", ("TutorialData", new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) }));
        // The device follows the backend's moved clock, as it does after the developer menu's reload.
        Context.DeviceClock = new FakeDeviceClock(() => DateTime.Now + TimeSpan.FromMilliseconds(World.Clock.NowMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    }

    /// <summary>Moves the backend's clock to a server time (never back) and reloads, as the developer menu does.</summary>
    private void MoveClockTo(long serverMs, Func<bool> ready)
    {
        long seconds = (serverMs - World.Clock.NowMs) / 1000 + 1;
        if (seconds > 0)
        {
            using HttpResponseMessage reply = Admin.PostAsJsonAsync("/admin/clock", new { advanceSeconds = seconds }).GetAwaiter().GetResult();
            reply.EnsureSuccessStatusCode();
        }
        App.instance!.TryReloadGame(false);
        Until(() => AtHub && ready());
        Until(() => Game.energyManager.RefillState != EnergyManager.RefillEnergyState.Claiming);
        Settle();
    }

    private SeasonsData.RaceData FirstRace => Game.SeasonsData.CombinedRaces.Where(r => r.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace).OrderBy(r => r.RaceStartTimestamp).First();

    private SeasonsData.RaceData Race(int globalId) => Game.SeasonsData.GetRaceFromGlobalID(globalId)!;

    private CalendarRaceEntry? CardOf(IEnumerable<CalendarRaceEntry?> cards, int globalId) =>
        cards.FirstOrDefault(c => c != null && c.GameObject.ActiveSelf && c.RaceData?.GlobalID == globalId);

    private CalendarRaceEntry? AnyCardOf(int globalId) =>
        CardOf(Hub.m_ClaimableCalendarEntries, globalId) ?? CardOf(Hub.m_CalendarEntries, globalId) ?? CardOf(Hub.m_CalendarEntriesSlim, globalId);

    private T Open<T>(string screen) where T : UIScreen
    {
        UIManager.instance!.ChangeScreen(screen, true);
        Until(() => UIManager.instance?.currentScreen is T { isUIActive: true });
        return (T)UIManager.instance!.currentScreen!;
    }

    private void BackToHub()
    {
        UIManager.instance!.ChangeScreen(nameof(SeasonScreen), false);
        Until(() => AtHub && Hub.isUIActive);
    }

    // One roll on the player's lap: the backend pays a race's rewards only to those who rode in it.
    private void RideOnce(SeasonsData.RaceData race)
    {
        int lap = Math.Max(0, race.GetPlayerLapIfNotPassed());
        SetPlayer("GameData", ("NextDiceResult", (int)DiceBalance.ResultType.Match3_Speed), ("Energy", 50), ("EnergyRefillStartTimestamp", World.Clock.NowMs));
        Game.UserData.gameData!.NextDiceResult = DiceBalance.ResultType.Match3_Speed;
        Game.energyManager.ParseEnergy(new EnergyManager.EnergyDataResponse { Energy = 50, EnergyRefillStartTimestamp = World.Clock.NowMs }, true, true);
        PracticeHUDScreen.OpenLap(race, lap, PracticeHUDScreen.Mode.LiveRace);
        Until(() => UIManager.instance?.currentScreen is PracticeHUDScreen { isUIActive: true });
        var screen = (PracticeHUDScreen)UIManager.instance!.currentScreen!;
        screen.m_RollButton!.Click();
        Until(() => screen.m_DiceGameResponse != null && screen.RollCompleted);
        Assert.True(screen.m_DiceGameResponse!.Val > 0);
        BackToHub();
    }

    /// <summary>A call the backend must refuse: its error text, with nothing granted.</summary>
    private string Refused(string function, object request, bool expectGranted = false)
    {
        string? error = null;
        bool granted = false;
        CloudFunctions.ExecuteCloudFunctionURL(function, request, _ => granted = true, e => error = e.ErrorMessage);
        Until(() => granted || error != null);
        Assert.True(granted == expectGranted, function + (granted ? " granted" : " refused: " + error));
        return error ?? "";
    }

    // Waits for a popup; the daily reward that a moved clock brings first is collected on the way.
    private void UntilPopup(Func<bool> shown)
    {
        var daily = UIManager.instance!.dialogBoxManager!.GetDialog<DailyRewardsDialogBox>()!;
        // The cup popups a moved clock brings are closed on the way too.
        UIDialogBox[] cups = [.. UIManager.instance.dialogBoxManager.m_DialogBoxes.Where(d => d is CupResultInfoDialogBox or WorldCupStartedDialogBox or WorldCupSelectedDialogBox or AnnouncementsDialogBox)];
        Until(() =>
        {
            if (daily.IsActive() && daily.m_CollectButton!.Interactable)
                daily.m_CollectButton.Click();
            foreach (UIDialogBox cup in cups)
            {
                if (cup.IsActive() && !shown())
                    cup.Hide();
            }
            return shown();
        });
    }

    private LapDoc LapDocument(SeasonsData.RaceData race, string teamId, int lap) =>
        JsonSerializer.Deserialize<LapDoc>(World.Services.Store.ReadDocument(Races.LapPath(race.SeasonID, race.ID, race.GetFixtureID(teamId)!, lap))!, BackendJson.Options)!;

    [Fact]
    public void A_race_day_on_the_hub_goes_unlocked_live_finished_claimable_and_claimed_and_a_second_claim_is_refused()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        using var refusedLog = LogAssert.Expect("is claimed already");
        Boot();
        SeasonsData.RaceData race = FirstRace;
        int id = race.GlobalID;
        string team = Game.UserData.gameData!.TeamID;

        // Unlocked: an open race takes a full card, its rival named, and the home screen shows it as the current race.
        MoveClockTo(Math.Max(World.Clock.NowMs, race.UnlockTimestamp + 1000), () => Race(id).IsFullySetup);
        Assert.Equal(CalendarRaceEntry.CalendarRaceState.PreEvent, CardOf(Hub.m_CalendarEntries, id)?.State);
        Assert.True(Hub.openRaces >= 1);
        HomeScreen home = Open<HomeScreen>(HomeScreen.SCREEN);
        Assert.Same(Race(id), home.shownRace);
        Assert.False(home.seasonOver);
        Assert.False(home.liveButtonShown);
        Assert.Equal(Race(id).GetRival(team) is { } rival ? Game.SeasonsData.GetRivalTeamData(rival, true)?.TeamName ?? "-" : "-", home.m_RivalTeamDetails!.m_TeamName!.Text);
        Assert.Equal(Game.TeamsData.PlayerTeamData!.TeamName, home.m_PlayerTeamDetails!.m_TeamName!.Text);
        SeasonsData.RaceData? next = Game.SeasonsData.NextPlayerRace;
        Assert.NotNull(next);
        home.m_NextRaceToggle!.IsOn = true;
        Assert.Same(next, home.shownRace);
        Assert.False(home.showingCurrentRace);
        home.m_CurrentRaceToggle!.IsOn = true;
        Assert.Same(Race(id), home.shownRace);
        BackToHub();

        // Live: the card turns live, the home card's live button replaces its details button, the player rides a lap.
        MoveClockTo(Race(id).RaceStartTimestamp + 2000, () => Race(id).RaceIsLive && Race(id).HasCompleteData());
        Assert.Equal(CalendarRaceEntry.CalendarRaceState.Live, AnyCardOf(id)?.State);
        home = Open<HomeScreen>(HomeScreen.SCREEN);
        Assert.True(home.liveButtonShown);
        BackToHub();
        RideOnce(Race(id));

        // The race details: every lap row shows the two teams' speeds as the lap documents sum them now.
        race = Race(id);
        RaceDetailsScreen.Open(race, intro: false, scrollToPlayerLap: true);
        Until(() => UIManager.instance?.currentScreen is RaceDetailsScreen { isUIActive: true });
        var details = (RaceDetailsScreen)UIManager.instance!.currentScreen!;
        string rivalId = race.GetRival(team)!;
        string Mismatches() => string.Join("; ", Enumerable.Range(0, SeasonsData.LAPS_PER_RACE).Select(lap =>
        {
            LapDoc doc = LapDocument(race, team, lap);
            LapTeamDoc own = doc.TeamA.TeamId == team ? doc.TeamA : doc.TeamB;
            LapTeamDoc other = doc.TeamA.TeamId == team ? doc.TeamB : doc.TeamA;
            RaceDetailsLapEntry row = details.m_Laps[lap]!;
            // The speeds carry their icons: the numbers are compared.
            string shown = row.lapNumber + ":" + row.m_PlayerSpeedLabel!.Text.Replace(UIConstants.SPEED_ICON, "") + "/" + row.m_RivalSpeedLabel!.Text.Replace(UIConstants.RIVAL_SPEED_ICON, "");
            // An open lap's speed is its members' rolls and the bot actions due by now; a locked lap's is fixed.
            long now = World.Clock.NowMs;
            string wanted = lap + ":" + LapResults.SpeedAt(own, now).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + LapResults.SpeedAt(other, now).ToString(System.Globalization.CultureInfo.InvariantCulture);
            return other.TeamId == rivalId && shown == wanted ? "" : shown + " not " + wanted + (other.TeamId == rivalId ? "" : " rival " + other.TeamId);
        }).Where(m => m.Length > 0));
        try
        {
            Until(() => Mismatches().Length == 0);
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException("Lap rows: " + Mismatches() + " " + e.Message);
        }
        Assert.Contains(Enumerable.Range(0, SeasonsData.LAPS_PER_RACE), lap => LapDocument(race, team, lap) is var d && (d.TeamA.TeamId == team ? d.TeamA : d.TeamB).PlayerSpeedEntries.ContainsKey(Uid));

        // The player's own lap: its info button shows how the lap's drivers did, its tap opens the roll screen on it.
        RaceDetailsLapEntry ownRow = details.m_Laps.First(r => r!.mode == RaceDetailsLapEntry.Mode.PlayersLap)!;
        Assert.True(ownRow.m_AttackInfoButton!.IsShown);
        ownRow.m_AttackInfoButton.Click();
        var performance = UIManager.instance!.dialogBoxManager!.GetDialog<LapPerformanceDialogBox>()!;
        Until(() => performance.IsActive());
        performance.Hide();
        ownRow.m_AttackButton!.Click();
        Until(() => UIManager.instance?.currentScreen is PracticeHUDScreen { isUIActive: true });
        Assert.Equal(PracticeHUDScreen.Mode.Practice, ((PracticeHUDScreen)UIManager.instance!.currentScreen!).m_Mode);
        AnalyticsEvent lapEvent = Context.HostedAnalytics.Events.Last(e => e.Name == FirebaseAnalyticsManager.SELECT_LAP_EVENT);
        Assert.Equal((long)ownRow.lapNumber, Param(lapEvent, "lap_id"));
        Assert.Equal("True", Param(lapEvent, "own_lap"));
        Assert.Equal(RaceDetailsScreen.LapsScrollTarget.SpecificLap, details.scrollTarget);
        BackToHub();

        // Finished: the race waits on a claim card until the player claims it, then its card goes.
        MoveClockTo(Math.Max(Race(id).LapLocks.Max(), Race(id).RaceFinishedTimestamp) + 60_000, () => Race(id).Finished);

        // After the race the league table counts every team's wins and losses as the season holds them, the race
        // included; the lap page's pitstop button opens the pitstop results of this race.
        LeagueScreen.Open(LeagueScreen.LeaderboardType.PostRace, Race(id));
        Until(() => UIManager.instance?.currentScreen is LeagueScreen { isUIActive: true });
        var league = (LeagueScreen)UIManager.instance!.currentScreen!;
        List<SeasonsData.SeasonTeamData> table = Game.SeasonsData.PlayerSeason!.Teams;
        Assert.True(table.Sum(t => t.Wins + t.Loses) > 0);
        for (int i = 0; i < table.Count && i < league.m_PostRaceSeasonLeaderboardEntries.Length; i++)
        {
            TeamSeasonLeaderboardEntry row = league.m_PostRaceSeasonLeaderboardEntries[i]!;
            Assert.Equal(table[i].Wins.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + table[i].Loses.ToString(System.Globalization.CultureInfo.InvariantCulture),
                row.m_TeamWinsLabel!.Text + "/" + row.m_TeamLosesLabel!.Text);
        }
        UIManager.instance!.GetScreen<RaceResultsLapsScreen>(screen => screen.Show(Race(id)));
        Until(() => UIManager.instance?.currentScreen is RaceResultsLapsScreen { isUIActive: true });
        ((RaceResultsLapsScreen)UIManager.instance!.currentScreen!).m_PitstopButton!.Click();
        Until(() => UIManager.instance?.currentScreen is PitstopResultsScreen { isUIActive: true });
        Assert.Same(Race(id), ((PitstopResultsScreen)UIManager.instance!.currentScreen!).m_RaceData);
        BackToHub();
        Assert.Equal(CalendarRaceEntry.CalendarRaceState.CollectRewards, CardOf(Hub.m_ClaimableCalendarEntries, id)?.State);
        int xp = BackendXP;
        CalendarRaceEntry claimCard = CardOf(Hub.m_ClaimableCalendarEntries, id)!;
        claimCard.m_ClaimRewardsButton!.Click();
        Assert.True(Hub.rewardPopupShown);
        // The popup pays the medals the card promised: the result's and the race's own, in one line.
        int medalLine = Hub.m_RewardsToClaim.FindIndex(r => r.Type == RewardType.SeasonPassMedals);
        Assert.True(medalLine >= 0);
        Assert.True(Hub.m_RewardsToClaim[medalLine].Amount >= SeasonRules.RaceMedals(Race(id), team, Uid));
        Assert.Equal(claimCard.m_RewardEntries[0]!.m_RewardLabel!.Text, Hub.m_RewardEntries[medalLine]!.m_RewardLabel!.Text);
        // Closed unclaimed, the popup comes back from the hub's collection button.
        Hub.m_CloseRewardPopupButton!.Click();
        Assert.False(Hub.rewardPopupShown);
        Assert.True(Hub.m_ShowCollectionPopupButton!.Click());
        Assert.True(Hub.rewardPopupShown);
        Assert.Contains(Hub.m_AvailableRacesToClaim, r => r == Race(id).ID);
        Hub.m_CollectRewardsButton!.Click();
        Until(() => !Hub.rewardPopupShown && Game.UserData.gameData!.ClaimedRaces.Contains(id));
        Assert.Null(CardOf(Hub.m_ClaimableCalendarEntries, id));
        Assert.Contains(Player("GameData")["ClaimedRaces"]!.AsArray(), n => n!.GetValue<int>() == id);
        int claimedXP = BackendXP;
        Assert.True(claimedXP > xp || Player("GameData")["XPLevel"]!.GetValue<int>() > 1);

        // Claimed: the dialog's form of the claim is refused and keeps the dialog open; so is the hub's form again.
        var dialog = UIManager.instance!.dialogBoxManager!.GetDialog<CollectRaceEventDialogBox>()!;
        bool called = false;
        dialog.Show(Race(id), () => called = true);
        Assert.NotEmpty(dialog.rewards);
        dialog.m_CollectRewardsButton!.Click();
        Until(() => dialog.m_CollectRewardsButton.Interactable);
        Assert.True(dialog.IsActive());
        Assert.False(called);
        dialog.Hide();
        string again = Refused(SeasonScreen.CLAIM_RACE_REWARDS, new SeasonScreen.ClaimRaceRewardsRequest { SeasonID = Race(id).SeasonID, TeamID = team, Races = [Race(id).ID] });
        Assert.Contains("claimed already", again);
        Assert.Equal(claimedXP, BackendXP);
        Assert.Single(Player("GameData")["ClaimedRaces"]!.AsArray(), n => n!.GetValue<int>() == id);
    }

    private static object Param(AnalyticsEvent e, string name) => e.Parameters.First(p => p.Key == name).Value;

    [Fact]
    public void The_next_race_shows_its_details_before_its_laps_exist_and_the_hubs_table_rows_and_info_buttons_answer()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        // The hub reports its races each time it lays them out.
        AnalyticsEvent access = Context.HostedAnalytics.Events.Last(e => e.Name == FirebaseAnalyticsManager.ACCESS_SEASONS_SCREEN_EVENT);
        Assert.Equal((long)Hub.openRaces, Param(access, "number_of_open_races"));
        Assert.Equal((long)(Game.SeasonsData.CombinedRaces.Count - Hub.openRaces), Param(access, "remaining_races"));
        Assert.Equal((long)Game.SharedData.Season!.SeasonIteration, Param(access, "season_iteration"));

        // Hours before its unlock the next race has no laps yet: its details open all the same, without drivers.
        SeasonsData.RaceData race = FirstRace;
        Assert.False(race.IsFullySetup);
        CalendarRaceEntry card = AnyCardOf(race.GlobalID)!;
        Assert.Equal(CalendarRaceEntry.CalendarRaceState.PreEvent, card.State);
        card.m_PreEventButton!.Click();
        Until(() => UIManager.instance?.currentScreen is RaceDetailsScreen { isUIActive: true });
        var details = (RaceDetailsScreen)UIManager.instance!.currentScreen!;
        Assert.False(UIManager.instance.dialogBoxManager!.GetDialog<GenericConfirmationDialogBox>()!.IsActive());
        Assert.Same(race, details.m_RaceData);
        Assert.True(details.m_LapsNotDrawnLabel!.GameObject.ActiveSelf);
        Assert.All(details.m_Laps, row => Assert.Equal(RaceDetailsLapEntry.NO_DRIVER_YET, row!.m_PlayerNameLabel!.Text));
        AnalyticsEvent[] opened = [.. Context.HostedAnalytics.Events.TakeLast(4)];
        Assert.Contains(opened, e => e.Name == FirebaseAnalyticsManager.VIEW_RACE_TYPE_EVENT && (string)Param(e, "race_type") == "ChampionshipRace" && (string)Param(e, "cup_type") == "None");
        Assert.Contains(opened, e => e.Name == FirebaseAnalyticsManager.SELECT_RACE_EVENT && (long)Param(e, "race_id") == race.ID);
        var info = UIManager.instance.dialogBoxManager.GetDialog<CupsInfoDialogBox>()!;
        details.m_EventInfoButton!.Click();
        Until(() => info.IsActive());
        info.Hide();
        Until(() => !info.IsActive());
        BackToHub();

        // The home card's details button opens a race that is not set up yet just the same, with no "a moment" refusal.
        HomeScreen home = Open<HomeScreen>(HomeScreen.SCREEN);
        SeasonsData.RaceData shown = home.shownRace!;
        Assert.False(shown.IsFullySetup);
        home.m_OpenRaceDetailsButton!.Click();
        Until(() => UIManager.instance?.currentScreen is RaceDetailsScreen { isUIActive: true });
        Assert.False(UIManager.instance.dialogBoxManager.GetDialog<GenericConfirmationDialogBox>()!.IsActive());
        Assert.Same(shown, ((RaceDetailsScreen)UIManager.instance.currentScreen!).m_RaceData);
        BackToHub();

        // The table tab is the league table: its tabs switch the table, its info button explains the season, a row opens its team.
        Hub.m_StandingsButton!.Click();
        Until(() => UIManager.instance?.currentScreen is LeagueScreen { isUIActive: true });
        var league = (LeagueScreen)UIManager.instance!.currentScreen!;
        Assert.Equal(LeagueScreen.LeaderboardType.Season, league.leaderboardType);
        league.m_LeaderboardToggles[(int)LeagueScreen.LeaderboardType.PostRace]!.Click();
        Assert.True(league.m_LeaderboardContainers[(int)LeagueScreen.LeaderboardType.PostRace]!.ActiveSelf);
        league.m_LeaderboardToggles[(int)LeagueScreen.LeaderboardType.Season]!.Click();
        Assert.True(league.m_LeaderboardContainers[(int)LeagueScreen.LeaderboardType.Season]!.ActiveSelf);
        league.m_LeagueInfoButton!.Click();
        Until(() => info.IsActive());
        info.Hide();
        Until(() => !info.IsActive());
        TeamSeasonLeaderboardEntry first = league.m_SeasonLeaderboardEntries[0]!;
        first.m_ShowTeamButton!.Click();
        var teamCard = UIManager.instance.dialogBoxManager.GetDialog<TeamDataDialog>()!;
        Until(() => teamCard.IsActive());
        Assert.Equal(first.teamData!.ID, teamCard.m_TeamData?.ID);
    }

    [Fact]
    public void After_a_season_roll_over_the_season_and_the_missed_race_rewards_are_claimed_once_each()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        using var refusedLog = LogAssert.Expect("claimed already");
        Boot();
        SeasonsData.RaceData race = FirstRace;
        int first = race.GlobalID;
        string team = Game.UserData.gameData!.TeamID;
        string seasonId = Game.SeasonsData.PlayerSeason!.DocID ?? "";
        MoveClockTo(Math.Max(World.Clock.NowMs, race.RaceStartTimestamp + 2000), () => Race(first).RaceIsLive && Race(first).HasCompleteData());
        RideOnce(Race(first));
        int id = Game.SeasonsData.CombinedRaces.Where(r => r.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace && r.GlobalID != first).OrderBy(r => r.RaceStartTimestamp).First().GlobalID;
        MoveClockTo(Race(id).RaceStartTimestamp + 2000, () => Race(id).RaceIsLive && Race(id).HasCompleteData());
        RideOnce(Race(id));
        // The first race is claimed in its season; the second is left for the missed rewards.
        MoveClockTo(Math.Max(Race(first).LapLocks.Max(), Race(first).RaceFinishedTimestamp) + 60_000, () => Race(first).Finished);
        Refused(SeasonScreen.CLAIM_RACE_REWARDS, new SeasonScreen.ClaimRaceRewardsRequest { SeasonID = seasonId, TeamID = team, Races = [Race(first).ID] }, expectGranted: true);

        // The season ends unclaimed: the next season's hub offers the season's rewards, then the race never claimed.
        var seasonDialog = UIManager.instance!.dialogBoxManager!.GetDialog<CollectSeasonRewardsDialogBox>()!;
        var missed = UIManager.instance.dialogBoxManager.GetDialog<CollectMissingSeasonRewardsDialogBox>()!;
        long seasonEnd = Game.SharedData.Season!.NextSeasonSetupTimestamp;
        MoveClockTo(seasonEnd + 60_000, () => Game.SeasonsData.PlayerLastSeason?.DocID == seasonId && Game.SeasonsData.PlayerSeason?.DocID != seasonId);
        int xp = BackendXP;
        int lastIteration = -1;
        void ClaimSeason()
        {
            int place = Game.SeasonsData.PlayerLastSeason!.Teams.FindIndex(t => t.TeamID == team);
            Assert.Equal(place, seasonDialog.place);
            Assert.Equal(GameUtility.OrdinalString(place + 1), seasonDialog.m_PositionLabel[0]!.Text);
            Assert.Equal(1, new[] { seasonDialog.m_GoldContainers, seasonDialog.m_SilverContainers, seasonDialog.m_BronzeContainers, seasonDialog.m_NoAccoladeContainers }.Count(g => g[0]!.ActiveSelf));
            lastIteration = Game.SeasonsData.PlayerLastSeason.SeasonIteration;
            seasonDialog.m_CollectRewardsButton!.Click();
            Until(() => !seasonDialog.IsActive() && Game.UserData.gameData!.LastClaimedSeasonIt == lastIteration);
            Assert.Equal(lastIteration, Player("GameData")["LastClaimedSeasonIt"]!.GetValue<int>());
        }
        void ClaimMissed()
        {
            Assert.Contains(Race(id).ID, missed.racesToClaim);
            Assert.NotEmpty(missed.rewardList);
            missed.m_ClaimButton!.Click();
            Until(() => !missed.IsActive() && !Game.SeasonsData.LastSeasonRewardsReadyToBeClaimed);
        }
        // The two come one after the other, whichever the data brings first.
        UntilPopup(() => seasonDialog.IsActive() || missed.IsActive());
        if (seasonDialog.IsActive())
        {
            ClaimSeason();
            UntilPopup(() => missed.IsActive());
            ClaimMissed();
        }
        else
        {
            ClaimMissed();
            UntilPopup(() => seasonDialog.IsActive());
            ClaimSeason();
        }
        Until(() => BackendXP > xp || Player("GameData")["XPLevel"]!.GetValue<int>() > 1);
        int claimedXP = BackendXP;

        // Each a second and a third time: refused, and nothing more granted.
        var seasonAgain = new CollectSeasonRewardsDialogBox.ClaimSeasonRewardsRequest { LastSeasonID = seasonId, TeamID = team };
        var missedAgain = new CollectMissingSeasonRewardsDialogBox.ClaimLastSeasonRewardsRequest { SeasonID = seasonId, TeamID = team, Races = [Race(id).ID] };
        for (int i = 0; i < 2; i++)
        {
            Assert.Contains("claimed already", Refused(CollectSeasonRewardsDialogBox.CLAIM_SEASON_REWARDS, seasonAgain));
            Assert.Contains("claimed already", Refused(CollectMissingSeasonRewardsDialogBox.CLAIM_LAST_SEASON_REWARDS, missedAgain));
        }
        Assert.Equal(claimedXP, BackendXP);
        Assert.False(CollectSeasonRewardsDialogBox.IsPending(Game));
    }

}
