using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend;

namespace Pitwall.Client.Tests.Race;

/// <summary>
/// A new player in the backend's world reaches a live race on the moved clock, opens their lap and rolls: the
/// backend decides every roll and the screen grants it. The world gets a backend of its own, as its clock moves.
/// </summary>
public sealed class RollEndToEndTests : WorldClientTestBase
{
    public RollEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    private PracticeHUDScreen OpenLap(SeasonsData.RaceData race, int lap)
    {
        PracticeHUDScreen.OpenLap(race, lap, PracticeHUDScreen.Mode.LiveRace);
        Until(() => UIManager.instance?.currentScreen is PracticeHUDScreen { isUIActive: true });
        return (PracticeHUDScreen)UIManager.instance!.currentScreen!;
    }

    // The next roll's result, as the backend will draw it and as the screen will show it at the tap.
    private void Announce(DiceBalance.ResultType result)
    {
        SetPlayer("GameData", ("NextDiceResult", (int)result));
        Game.UserData.gameData!.NextDiceResult = result;
    }

    private DiceGameManager.DiceGameResponse RollOnce(PracticeHUDScreen screen)
    {
        DiceGameManager.DiceGameResponse? before = screen.m_DiceGameResponse;
        Assert.True(screen.m_RollButton!.Interactable);
        screen.m_RollButton.Click();
        Until(() => !ReferenceEquals(screen.m_DiceGameResponse, before) && (screen.RollCompleted || GiftDialogOpen));
        return screen.m_DiceGameResponse!;
    }

    private static bool GiftDialogOpen => UIManager.instance?.dialogBoxManager?.GetDialog<GiftingDialogBox>() is { } gifting && gifting.IsActive();

    // A gift result waits in the send-a-gift dialog; its continue button lets the roll cycle go on.
    private void CloseGiftDialog(PracticeHUDScreen screen)
    {
        if (GiftDialogOpen)
        {
            UIManager.instance!.dialogBoxManager!.GetDialog<GiftingDialogBox>()!.m_ContinueButton!.Click();
            Until(() => screen.m_State == PracticeHUDScreen.State.None);
        }
    }

    private bool OverlayShowsOwnSpeed(SeasonsData.LapDataTeamEntry entry)
    {
        int mine = entry.GetSpeedFromPlayer(Uid);
        string name = Game.UserData.profile!.DisplayName;
        RaceCarUI ui = UIManager.instance!.RaceScene!.m_PlayerRaceCarUI.First(u => u != null)!;
        return ui.m_Assistors.Any(a => a.Owner == Uid && a.Speed == mine)
               || new[] { ui.m_ProfileOwner1, ui.m_ProfileOwner2 }.Any(r => r != null && r.GameObject.ActiveSelf && r.m_OwnerLabel?.Text == name
                                                                          && r.m_PerformanceLabel?.Text == UIConstants.SPEED_ICON + mine.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_new_player_rolls_a_live_lap_and_each_result_lands_then_rolls_until_the_energy_is_gone()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        SetEnergy(18);
        PracticeHUDScreen screen = OpenLap(race, lap);
        string team = screen.m_TeamId;
        var lapEvents = new List<(string Team, int Lap, int Speed)>();
        Game.SeasonsData.OnLapUpdated += (t, _, l, speed, _, _) => lapEvents.Add((t, l, speed));

        // Speed: the cards turn at the tap, the energy goes at once, the speed lands on the lap for the team to see.
        Announce(DiceBalance.ResultType.Match3_Speed);
        int cost = screen.CurrentEnergyCost;
        string shownBefore = screen.m_ContributionLabel!.Text;
        bool shownEarly = false;
        screen.m_RollButton!.Click();
        Assert.Equal(PracticeHUDScreen.State.Rolling, screen.m_State);
        Assert.Equal(18 - cost, Game.UserData.gameData!.Energy);
        Assert.All(screen.m_ShownFaces, f => Assert.Equal(DiceBalance.DieType.Speed, f));
        // "Your speed on this lap" keeps its figure until the cards have turned, however early the lap's
        // document brings the roll's speed.
        Until(() =>
        {
            if (screen.m_State is PracticeHUDScreen.State.Rolling or PracticeHUDScreen.State.WaitingForCardAnimation or PracticeHUDScreen.State.WaitingForServerResults)
                shownEarly |= screen.m_ContributionLabel.Text != shownBefore;
            return screen.m_DiceGameResponse != null && screen.RollCompleted;
        });
        Assert.False(shownEarly, "the lap's speed showed before the cards turned");
        DiceGameManager.DiceGameResponse speed = screen.m_DiceGameResponse!;
        Assert.Equal(DiceBalance.ResultType.Match3_Speed, speed.Result);
        Assert.True(speed.Val > 0);
        Assert.Equal(speed.NextResult, Game.UserData.gameData.NextDiceResult);
        Assert.Equal(18 - cost, speed.EnergyData!.Energy);
        Assert.Equal(speed.EnergyData.Energy, Game.UserData.gameData.Energy);
        Until(() => race.Fixture!.Laps[lap]!.GetLapTeamData(team)!.GetSpeedFromPlayer(Uid) == speed.Val);
        Until(() => lapEvents.Any(e => e.Team == team && e.Lap == lap));
        // Bots ride the same lap meanwhile and move its figure on, so the screen is only held to carry the roll.
        Until(() => screen.m_Speed >= speed.Val);
        string mine = race.Fixture!.Laps[lap]!.GetLapTeamData(team)!.GetSpeedFromPlayer(Uid).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        Until(() => screen.m_ContributionLabel.Text.EndsWith(" " + mine, StringComparison.Ordinal));
        // The car's overlay in the race picture shows the player's new speed as well.
        Until(() => OverlayShowsOwnSpeed(race.Fixture!.Laps[lap]!.GetLapTeamData(team)!));

        // XP, energy, defends; a gift and an overtake open their dialogs and the cycle comes back.
        int xp = Game.UserData.gameData.XP;
        Announce(DiceBalance.ResultType.Match3_XP);
        DiceGameManager.DiceGameResponse xpRoll = RollOnce(screen);
        Assert.NotNull(xpRoll.XP);
        Assert.Equal(xp + xpRoll.Val, Game.UserData.gameData.XP);

        Announce(DiceBalance.ResultType.Match3_Energy);
        DiceGameManager.DiceGameResponse energy = RollOnce(screen);
        Assert.Equal(energy.EnergyData!.Energy, Game.UserData.gameData.Energy);
        Assert.Equal(energy.EnergyData.Energy, Player("GameData")["Energy"]!.GetValue<int>());

        Announce(DiceBalance.ResultType.Match3_Defend);
        DiceGameManager.DiceGameResponse defend = RollOnce(screen);
        Assert.Equal(DiceBalance.ResultType.Match3_Defend, defend.Result);
        Until(() => Player("SubscribedData")["Defends"]?.GetValue<int>() >= defend.Val);

        Announce(DiceBalance.ResultType.Match3_Gift);
        Assert.Equal(DiceBalance.ResultType.Match3_Gift, RollOnce(screen).Result);
        CloseGiftDialog(screen);
        Assert.Equal(PracticeHUDScreen.State.None, screen.m_State);
        // The overtake waits on its lane choice; once chosen and closed the cycle comes back.
        Announce(DiceBalance.ResultType.Match3_Overtake);
        screen.m_RollButton!.Click();
        OvertakeDialogBox overtake = UIManager.instance!.dialogBoxManager!.GetDialog<OvertakeDialogBox>()!;
        Until(() => overtake.IsActive());
        Assert.Equal(DiceBalance.ResultType.Match3_Overtake, screen.m_DiceGameResponse!.Result);
        overtake.OnSelectResult(0);
        Until(() => overtake.Closable);
        overtake.m_CloseButtons[0].Click();
        Until(() => screen.RollCompleted);

        // Rolls until the energy runs out: then no roll is sent and, on a live lap, the one-plus-one offer shows.
        SetEnergy(6);
        int guard = 0;
        while (Game.UserData.gameData.Energy >= screen.CurrentEnergyCost && guard++ < 40)
        {
            Announce(DiceBalance.ResultType.Match3_Gift);
            RollOnce(screen);
            CloseGiftDialog(screen);
        }
        Assert.True(Game.UserData.gameData.Energy < screen.CurrentEnergyCost, $"energy {Game.UserData.gameData.Energy} cost {screen.CurrentEnergyCost} rolls {guard}");
        screen.m_RollButton.Click();
        Assert.Equal(PracticeHUDScreen.State.None, screen.m_State);
        Assert.True(screen.m_RollButton.Interactable);
        Assert.True(UIManager.instance!.dialogBoxManager!.IsDialogOpen<BundleDialogBox>());
    }

    [Fact]
    public void A_roll_sent_while_the_defend_shields_fly_leaves_the_top_bar_on_the_backends_defend_count()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        PracticeHUDScreen screen = OpenLap(race, lap);
        UIBlockTokenWidget tokens = UIManager.instance!.navigation!.topBar!.m_BlockTokens!;
        SetEnergy(18);

        Announce(DiceBalance.ResultType.Match3_Defend);
        screen.m_RollButton!.Click();
        Until(() => screen.m_DiceGameResponse?.Result == DiceBalance.ResultType.Match3_Defend && screen.m_WaitingForParticles);
        int defends = screen.m_DiceGameResponse!.Val;
        Assert.True(defends > 0);

        // The next roll goes out before the first shield lands, as a quick tap or the tutorial's next step sends it.
        Announce(DiceBalance.ResultType.Match3_Speed);
        screen.Roll();
        Until(() => screen.m_DiceGameResponse?.Result == DiceBalance.ResultType.Match3_Speed && screen.RollCompleted);
        Until(() => UIManager.instance?.navigation?.particlesWidget is not UIParticleManager { flyingCount: > 0 });

        Assert.Equal(defends, Player("SubscribedData")["Defends"]!.GetValue<int>());
        Assert.Equal(defends, Game.UserData.subscribedData!.Defends);
        Assert.Equal(defends, tokens.shownTokens);
        Assert.Equal(defends.ToString(System.Globalization.CultureInfo.InvariantCulture), tokens.m_CountLabel!.Text);
    }

    [Fact]
    public void Refused_and_failed_rolls_write_nothing_give_the_energy_back_and_leave_the_screen_ready()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        PracticeHUDScreen screen = OpenLap(race, lap);
        string team = screen.m_TeamId;
        int lapSpeed = race.Fixture!.Laps[lap]!.GetLapTeamData(team)!.SpeedValue;

        // The backend has less energy than the client believes: it refuses and its figure stands.
        SetEnergy(0);
        Game.UserData.gameData!.Energy = 5;
        Announce(DiceBalance.ResultType.Match3_Speed);
        DiceGameManager.DiceGameResponse refused = RollOnce(screen);
        Assert.Equal(DiceGameManager.ResultCode.NotEnoughEnergy, refused.ResultCode);
        Assert.Equal(0, Game.UserData.gameData.Energy);
        Assert.Equal(PracticeHUDScreen.State.None, screen.m_State);
        // Out of energy the player is taken to the store; the lap is opened again from there.
        Until(() => UIManager.instance?.currentScreen is StoreScreen);
        screen = OpenLap(race, lap);

        // A roll the backend rejects outright (no such lap): no reply comes, the cycle and the energy come back.
        SetEnergy(10);
        Game.diceGame.Lap = 42;
        using (LogAssert.Expect("Lap must be from 0 to 9"))
        {
            screen.m_RollButton!.Click();
            Until(() => screen.m_State == PracticeHUDScreen.State.None && Game.UserData.gameData.Energy == 10);
        }
        Assert.True(screen.m_RollButton.Interactable);
        Assert.Equal(10, Player("GameData")["Energy"]!.GetValue<int>());
        Settle();
        Assert.Equal(lapSpeed, race.Fixture.Laps[lap]!.GetLapTeamData(team)!.SpeedValue);
        Game.diceGame.Lap = lap;

        // Rolls held by the tutorial send nothing and the button looks it, even untapped, until the hold ends and the
        // tutorial gives it back; a reward with nothing to fly ends its wait at once.
        // (A licence race whose scripted rolls are all made holds them until its claim.)
        TutorialManager tutorial = Game.tutorialManager;
        int madeRolls = tutorial.TutorialData!.CurrentTutorialRaceStep;
        tutorial.m_IsMainTutorialComplete = false;
        tutorial.TutorialData.CurrentTutorialRaceStep = int.MaxValue;
        Assert.True(tutorial.BlockRolls);
        Driver.Frame();
        Assert.False(screen.m_RollButton.Interactable);
        screen.Roll();
        Assert.False(screen.m_RollButton.Interactable);
        Assert.Equal(PracticeHUDScreen.State.None, screen.m_State);
        tutorial.TutorialData.CurrentTutorialRaceStep = madeRolls;
        tutorial.m_IsMainTutorialComplete = true;
        screen.StopAuto();
        Driver.Frame();
        Assert.True(screen.m_RollButton.Interactable);
        screen.OnClaimingGiftDialogClosed(new ApplyRewardResponse(), false);
        Assert.False(screen.m_WaitingForParticles);
        Driver.Frame();
        Assert.Equal(PracticeHUDScreen.State.None, screen.m_State);

        // A reveal cut short under the roll (its cards rebound) never reports its end: the result lands all the same.
        SetEnergy(10);
        Announce(DiceBalance.ResultType.Match3_XP);
        screen.m_RollButton.Click();
        Assert.Equal(PracticeHUDScreen.State.Rolling, screen.m_State);
        screen.m_CardAnimator!.Rebind();
        Until(() => screen.m_DiceGameResponse is { Result: DiceBalance.ResultType.Match3_XP } && screen.RollCompleted);
    }

    [Fact]
    public void Back_from_a_lap_of_a_started_race_or_at_its_locks_leads_to_the_live_race_past_the_laps_and_details()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        Game.simulationManager.StopRace();
        UIManager ui = UIManager.instance!;
        RaceDetailsScreen.Open(race, intro: false, scrollToPlayerLap: true);
        Until(() => ui.currentScreen is RaceDetailsScreen { isUIActive: true });
        PracticeHUDScreen.OpenLap(race, lap, PracticeHUDScreen.Mode.Practice);
        Until(() => ui.currentScreen is PracticeHUDScreen { isUIActive: true });

        // A practice lap once the race has run past its start: the race becomes the watched one and shows live.
        Assert.Equal(UIManager.NavigationResult.HandledByScreen, ui.OnBackButton());
        Until(() => ui.currentScreen is LiveRaceAllLapsScreen { isUIActive: true });
        var live = (LiveRaceAllLapsScreen)ui.currentScreen!;
        Assert.Equal(LiveRaceAllLapsScreen.Mode.LiveRace, live.currentMode);
        Assert.Equal(race.GlobalID, Game.simulationManager.GlobalRaceId);
        Assert.True(Game.simulationManager.RaceStarted);
        Assert.False(ui.PeekBackStack() is PracticeHUDScreen or RaceDetailsScreen);

        // A live lap whose lock passes: the screen leaves for the live race by itself, as does back after the lock.
        PracticeHUDScreen screen = OpenLap(race, lap);
        Assert.Equal(PracticeHUDScreen.Mode.LiveRace, screen.m_Mode);
        AdvanceClock((race.LapLocks[lap] - World.Clock.NowMs) / 1000 + 1);
        Until(() => ui.currentScreen is LiveRaceAllLapsScreen { isUIActive: true });
        Assert.False(ui.PeekBackStack() is PracticeHUDScreen);
        screen.OnBackButtonClicked();
        Assert.Same(live, ui.currentScreen);
    }

    [Fact]
    public void An_XP_roll_that_crosses_a_level_opens_the_level_up_dialog_and_its_close_goes_on()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        PracticeHUDScreen screen = OpenLap(race, lap);
        int level = Game.UserData.gameData!.XPLevel;
        SetPlayer("GameData", ("XP", XP.GetXPTarget(level) - 1));
        Game.UserData.gameData.XP = XP.GetXPTarget(level) - 1;
        SetEnergy(10);
        Announce(DiceBalance.ResultType.Match3_XP_Plus);
        DiceGameManager.DiceGameResponse reply = RollOnce(screen);
        Assert.True(reply.XP!.LevelUp);
        LevelUpDialogBox dialog = UIManager.instance!.dialogBoxManager!.GetDialog<LevelUpDialogBox>()!;
        Until(() => dialog.IsActive());
        Assert.Equal(level + 1, Game.UserData.gameData.XPLevel);
        Assert.Equal(reply.XP.XP, Game.UserData.gameData.XP);
        dialog.m_CloseButtons[0].Click();
        Until(() => !dialog.IsActive());
        Assert.Equal(PracticeHUDScreen.State.None, screen.m_State);
    }

    [Fact]
    public void Energy_refills_on_the_moved_clock()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        PracticeHUDScreen screen = OpenLap(race, lap);
        SetEnergy(10);
        Announce(DiceBalance.ResultType.Match3_XP);
        RollOnce(screen);
        int energy = Game.UserData.gameData!.Energy;
        Assert.Equal(EnergyManager.RefillEnergyState.Countdown, Game.energyManager.RefillState);
        TimeSpan due = Game.energyManager.TimespanToClaim + TimeSpan.FromSeconds(5);
        AdvanceClock((long)due.TotalSeconds);
        Context.DeviceClock = new FakeDeviceClock(() => DateTime.Now + TimeSpan.FromMilliseconds(World.Clock.NowMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        Until(() => Game.UserData.gameData.Energy > energy);
        Assert.Equal(Game.UserData.gameData.Energy, Player("GameData")["Energy"]!.GetValue<int>());
    }
}
