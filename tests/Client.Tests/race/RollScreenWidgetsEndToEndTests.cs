using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend;

namespace Pitwall.Client.Tests.Race;

/// <summary>
/// The roll screen's widgets on a live lap of the backend's world: the multiplier steps, auto roll, the speed bar
/// following the rival's lap, the assister counts and the shortcuts.
/// </summary>
public sealed class RollScreenWidgetsEndToEndTests : WorldClientTestBase
{
    public RollScreenWidgetsEndToEndTests(BackendHost backend) : base(backend)
    {
        m_Network = new LocalAdNetwork(Driver.Loop, new LocalAdNetworkSettings { InitDelaySeconds = 0.2, AdvertSeconds = 1 });
        Context.AdNetwork = m_Network;
    }

    private readonly LocalAdNetwork m_Network;

    private PracticeHUDScreen OpenLap(SeasonsData.RaceData race, int lap)
    {
        PracticeHUDScreen.OpenLap(race, lap, PracticeHUDScreen.Mode.LiveRace);
        Until(() => UIManager.instance?.currentScreen is PracticeHUDScreen { isUIActive: true });
        return (PracticeHUDScreen)UIManager.instance!.currentScreen!;
    }

    private static PracticeHUDScreen Reenter(PracticeHUDScreen screen)
    {
        screen.OnExit();
        screen.OnEnter();
        return screen;
    }

    // Adds a player's speed to one team's side of the lap, as another client's roll would.
    private void AddLapSpeed(SeasonsData.RaceData race, int lap, string teamId, string playerId, int speed)
    {
        SeasonsData.FixtureRaceData fixture = race.Fixture!;
        string path = DocumentPaths.Lap(race.SeasonID, race.ID, fixture.TeamA.TeamId + "_" + fixture.TeamB.TeamId, lap);
        Write(path, doc =>
        {
            JsonObject side = (doc["TeamA"]!["TeamId"]!.GetValue<string>() == teamId ? doc["TeamA"] : doc["TeamB"])!.AsObject();
            JsonObject entries = side["PlayerSpeedEntries"] as JsonObject ?? new JsonObject();
            entries[playerId] = (entries[playerId]?.GetValue<int>() ?? 0) + speed;
            side["PlayerSpeedEntries"] = entries;
            side["SpeedValue"] = (side["SpeedValue"]?.GetValue<int>() ?? 0) + speed;
            side["SpeedValueDelta"] = speed;
        });
    }

    [Fact]
    public void The_multiplier_steps_follow_the_energy_at_their_boundaries()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        PracticeHUDScreen screen = OpenLap(race, lap);
        Assert.Equal([1, 2, 3, 5, 10], screen.m_EnergyCost);
        Assert.Equal([0, 20, 40, 100, 200], screen.m_EnergyCostMinEnergyAmount);

        // The highest-step hint: on the first entry of a fresh install, then not again for 12 hours, also when
        // the screen object is new and reads the time back from the preferences.
        Assert.True(screen.m_MaxMultiplierObject!.ActiveSelf);
        Assert.False(Reenter(screen).m_MaxMultiplierObject!.ActiveSelf);
        screen.m_LastCheckedTime = DateTime.MinValue;
        Assert.False(Reenter(screen).m_MaxMultiplierObject!.ActiveSelf);
        Driver.Loop.Preferences.SetString(PracticeHUDScreen.MAX_MULTIPLIER_TIME_PREF, DateTime.UtcNow.AddHours(-12.5).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        screen.m_LastCheckedTime = DateTime.MinValue;
        Assert.True(Reenter(screen).m_MaxMultiplierObject!.ActiveSelf);
        UserData.PlayerGameData data = Game.UserData.gameData!;
        // The hint names the highest step the energy reaches, never one out of reach.
        int reachable = screen.HighestReachableStep(data.Energy);
        Assert.True(reachable > 0 && data.Energy >= screen.m_EnergyCostMinEnergyAmount[reachable]);
        Assert.Equal("x" + screen.m_EnergyCost[reachable] + "!", screen.m_MaxMultiplierLabel!.Text);

        // The first choice: the highest step whose minimum the energy reaches.
        foreach ((int energy, int step) in new[] { (0, 0), (19, 0), (20, 1), (39, 1), (40, 2), (99, 2), (100, 3), (199, 3), (200, 4), (999, 4) })
        {
            screen.m_EnergyIndex = -1;
            data.Energy = energy;
            screen.SetInitialMutliplier();
            Assert.True(step == screen.m_EnergyIndex, $"energy {energy}: step {screen.m_EnergyIndex}, expected {step}");
            Assert.Equal("x" + screen.m_EnergyCost[step] + UIConstants.ENERGY_ICON, screen.m_MultiplierLabel!.Text);
            Assert.Equal(step, Array.FindIndex(screen.m_MultiplierDots, d => d!.ActiveSelf));
        }

        // Later entries keep the step, lowered only while the energy no longer covers it; none at 0 energy.
        foreach ((int from, int energy, int step) in new[] { (4, 150, 3), (4, 30, 1), (3, 100, 3), (2, 0, 0), (1, 19, 0) })
        {
            screen.m_EnergyIndex = from;
            data.Energy = energy;
            screen.SetInitialMutliplier();
            Assert.True(step == screen.m_EnergyIndex, $"from {from} at energy {energy}: step {screen.m_EnergyIndex}, expected {step}");
        }

        // The button walks up while the energy allows and wraps at the top or at a step out of reach.
        data.Energy = 45;
        screen.m_EnergyIndex = 0;
        screen.m_MultiplierButton!.Click();
        Assert.Equal(1, screen.m_EnergyIndex);
        screen.m_MultiplierButton.Click();
        Assert.Equal(2, screen.m_EnergyIndex);
        screen.m_MultiplierButton.Click();
        Assert.Equal(0, screen.m_EnergyIndex);
        data.Energy = 500;
        screen.m_EnergyIndex = 4;
        screen.m_MultiplierButton.Click();
        Assert.Equal(0, screen.m_EnergyIndex);
        // Below the second step's floor a tap stays on the first step and says what the second needs.
        data.Energy = 10;
        screen.m_MultiplierButton.Click();
        Assert.Equal(0, screen.m_EnergyIndex);
        string needs = SeasonRules.Text(PracticeHUDScreen.STEP_NEEDS_ENERGY_TEXT, 2, 20);
        Until(() => UIToast.Current?.shown?.Text == needs);

        // Energy dropping while the screen is open: the reachable dots follow at once, the selected one stays.
        screen.m_EnergyIndex = 3;
        screen.UpdateMutliplierText(data.Energy);
        SetEnergy(25);
        Assert.Equal([true, true, true, true, false], screen.m_MultiplierDotBackgrounds.Select(d => d!.ActiveSelf));
        Assert.Equal(3, screen.m_EnergyIndex);
        Assert.StartsWith("x5", screen.m_MultiplierLabel!.Text);
    }

    [Fact]
    public void Auto_roll_rolls_until_the_energy_is_spent_then_offers_energy_and_the_auto_button_stops_it()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        SetEnergy(25);
        PracticeHUDScreen screen = OpenLap(race, lap);
        Assert.Equal(1, screen.m_EnergyIndex);

        // With energy for a few rolls: below the chosen step's floor the rolls go down to the step the energy
        // allows, as the backend rolls no other; each roll costs that step, and the one that cannot be paid is never
        // sent: auto roll stops and the live lap's offer opens.
        SetEnergy(3);
        var replies = new List<DiceGameManager.DiceGameResponse>();
        PracticeHUDScreen.OnRollResultRetrieved += () => replies.Add(screen.m_DiceGameResponse!);
        screen.m_AutoButton!.Click();
        Assert.NotEqual(PracticeHUDScreen.AutoRollState.Off, screen.m_Auto);
        Assert.True(screen.m_AutoActiveState!.ActiveSelf);
        int energy = int.MaxValue;
        // An overtake drawn on the way waits for its lane, as it waits for the player: the test picks one.
        OvertakeDialogBox overtake = UIManager.instance!.dialogBoxManager!.GetDialog<OvertakeDialogBox>()!;
        // So does the send-a-gift dialog of a gift drawn on the way: the test goes on without sending.
        GiftingDialogBox gifting = UIManager.instance.dialogBoxManager.GetDialog<GiftingDialogBox>()!;
        // A closed level-up brings the team standings once the main tutorial is done: the test closes them too.
        TeamStandingsUpdateDialogBox standings = UIManager.instance.dialogBoxManager.GetDialog<TeamStandingsUpdateDialogBox>()!;
        bool CloseStandings()
        {
            if (!standings.IsActive())
                return false;
            standings.m_CloseButtons[0].Click();
            return true;
        }
        bool StoppedServingOvertakes()
        {
            CloseStandings();
            if (gifting.IsActive())
                gifting.m_ContinueButton!.Click();
            if (overtake.IsActive() && overtake.m_ChosenLane < 0)
                overtake.OnSelectResult(0);
            else if (overtake.IsActive() && overtake.Closable)
                overtake.OnCloseButton();
            return screen.m_Auto == PracticeHUDScreen.AutoRollState.Off && screen.RollCompleted;
        }
        for (int run = 0; run < 8; run++)
        {
            // How long a run lasts depends on its draws (an energy result buys a dozen more rolls, each a few seconds
            // of game time) and on the machine's load: it gets three minutes.
            try
            {
                Driver.RunUntilReal(StoppedServingOvertakes, TimeSpan.FromSeconds(180));
            }
            catch (TimeoutException e)
            {
                string dialogs = string.Join(", ", UIManager.instance!.dialogBoxManager!.openedDialogs.Where(d => d.IsActive()).Select(d => d.GetType().Name));
                throw new TimeoutException($"{e.Message} Run {run}: state {screen.m_State}, auto {screen.m_Auto}, rolls {replies.Count}, cards {screen.m_CardAnimator?.GetCurrentStateInfo()}, dialogs: {dialogs}; overtake lane {overtake.m_ChosenLane} closable {overtake.Closable}", e);
            }
            Settle();
            energy = JsonNode.Parse(World.Services.Store.ReadDocument("Users/" + Uid + "/PlayerData/GameData")!)!["Energy"]!.GetValue<int>();
            Assert.Equal(0, screen.m_EnergyIndex);
            if (energy < screen.CurrentEnergyCost)
                break;
            // A level-up also stops auto roll (and its rewards may refill energy): the player starts it again.
            LevelUpDialogBox? levelUp = UIManager.instance!.dialogBoxManager!.GetDialog<LevelUpDialogBox>();
            if (levelUp != null && levelUp.IsActive())
            {
                levelUp.m_CloseButtons[0].Click();
                Until(() => !levelUp.IsActive());
                Until(() => !CloseStandings());
            }
            // A roll's energy result can land after auto roll judged the energy spent and opened the offer: the
            // player closes it and starts again, as auto roll does not start under another dialog.
            BundleDialogBox? offer = UIManager.instance!.dialogBoxManager!.GetDialog<BundleDialogBox>();
            if (offer != null && offer.IsActive())
            {
                offer.Hide();
                Until(() => !offer.IsActive());
            }
            SetEnergy(3);
            screen.m_AutoButton.Click();
        }
        string open = string.Join(", ", UIManager.instance!.dialogBoxManager!.openedDialogs.Where(d => d.IsActive()).Select(d => d.GetType().Name));
        Assert.True(energy >= 0 && energy < screen.CurrentEnergyCost, $"energy {energy} after {replies.Count} rolls; open: {open}");
        Assert.True(replies.Count >= 2, $"{replies.Count} rolls");
        Assert.DoesNotContain(replies, r => r.ResultCode == DiceGameManager.ResultCode.NotEnoughEnergy);
        Assert.False(screen.m_AutoActiveState.ActiveSelf);
        Assert.True(UIManager.instance!.dialogBoxManager!.IsDialogOpen<BundleDialogBox>());
        UIManager.instance.dialogBoxManager.GetDialog<BundleDialogBox>()!.Hide();
        Until(() => !UIManager.instance.dialogBoxManager.IsDialogOpen<BundleDialogBox>());

        // Pressed again, the auto button stops auto roll; the buttons come back once the cycle is idle.
        if (UIManager.instance.currentScreen != screen)
            screen = OpenLap(race, lap);
        SetEnergy(30);
        screen.m_AutoButton!.Click();
        Until(() => screen.RollInProgress);
        screen.m_AutoButton.Click();
        Assert.Equal(PracticeHUDScreen.AutoRollState.Off, screen.m_Auto);
        Until(() =>
        {
            if (gifting.IsActive())
                gifting.m_ContinueButton!.Click();
            // The roll in flight may draw an overtake, which waits for its lane as for a player.
            if (overtake.IsActive() && overtake.m_ChosenLane < 0)
                overtake.OnSelectResult(0);
            else if (overtake.IsActive() && overtake.Closable)
                overtake.OnCloseButton();
            return screen.RollCompleted;
        });
        Settle();
        Assert.Equal(PracticeHUDScreen.AutoRollState.Off, screen.m_Auto);
        Assert.True(screen.m_BackButton!.Interactable);

        // A dialog over the screen (an error, a level-up) stops auto roll: nothing rolls on unseen under it.
        screen.StartAuto(30);
        Assert.Equal(PracticeHUDScreen.AutoRollState.Waiting, screen.m_Auto);
        GenericMessageDialogBox message = UIManager.instance.dialogBoxManager.GetDialog<GenericMessageDialogBox>()!;
        message.Show(new LocId(PracticeHUDScreen.STEP_NEEDS_ENERGY_TEXT));
        Until(() => screen.m_Auto == PracticeHUDScreen.AutoRollState.Off);
        Assert.Equal(PracticeHUDScreen.State.None, screen.m_State);
        message.Hide();
        Until(() => !message.IsActive());

        // Another device taking the session over stops this one's auto roll at once, before any dialog says so.
        screen.StartAuto(30);
        Assert.Equal(PracticeHUDScreen.AutoRollState.Waiting, screen.m_Auto);
        Context.PlayerDataSession.StopAutoRolling();
        Assert.Equal(PracticeHUDScreen.AutoRollState.Off, screen.m_Auto);
        Assert.False(screen.m_AutoActiveState!.ActiveSelf);
    }

    [Fact]
    public void The_speed_bar_follows_the_rivals_lap_and_a_team_mates_speed_and_counts_assisters()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        PracticeHUDScreen screen = OpenLap(race, lap);
        PractiveHUDSpeedBar bar = screen.m_SpeedBar!;
        string rival = screen.m_RivalID!;
        int ownStart = bar.m_Speed[0];
        int rivalStart = bar.m_Speed[1];
        var events = new List<string>();
        PracticeHUDScreen.OnRivalOvertakesPlayer += t => events.Add("rival:" + t);
        PracticeHUDScreen.OnPlayerOvertakesRival += t => events.Add("player:" + t);

        // The rival's lap grows by a player's roll on the backend: its side jumps there and takes the lead.
        int rivalGain = ownStart - rivalStart + 400;
        AddLapSpeed(race, lap, rival, "rival-helper", rivalGain);
        Until(() => bar.m_CurrentSpeed[1] == rivalStart + rivalGain && !bar.PlayerSpeedAnimating);
        Assert.Equal(rivalStart + rivalGain, screen.m_Laps.Single(l => l.Team == rival).Speed);
        Assert.Equal(PractiveHUDSpeedBar.SpeedState.RivalFaster, bar.State);
        Assert.Equal(["rival:" + rival], events);
        Assert.Contains(UIConstants.RIVAL_SPEED_ICON, bar.m_RivalSpeedLabel!.Text);
        // The overtakes indicator follows once the bar has finished rolling.
        Until(() => screen.m_RivalOvertakesContainer!.ActiveSelf && !screen.m_PlayerOvertakesContainer!.ActiveSelf);
        Assert.Equal(screen.GetAssistersCount(rival) > 0, screen.m_RivalAssisterCountLabel!.GameObject.ActiveSelf);

        // A team-mate's speed on the player's side rolls up by its delta; the player's own share is unchanged.
        int contribution = screen.m_PlayerSpeedContribution;
        AddLapSpeed(race, lap, screen.m_TeamId, "team-mate", 900);
        Until(() => bar.m_Speed[0] == ownStart + 900);
        Until(() => !bar.PlayerSpeedAnimating && bar.m_CurrentSpeed[0] == ownStart + 900);
        Assert.Equal(contribution, screen.m_PlayerSpeedContribution);
        Assert.Equal(screen.GetAssistersCount(screen.m_TeamId), int.Parse(screen.m_PlayerAssisterCountLabel!.Text.TrimStart('+')));
        Assert.Equal(["rival:" + rival, "player:" + rival], events);
        // Once the bar has rolled up, the lap's overtakes go over to the player's side, which now leads.
        Until(() => screen.m_PlayerOvertakesContainer!.ActiveSelf);
        Assert.False(screen.m_RivalOvertakesContainer!.ActiveSelf);

        // Another lap's update moves no side of this lap's bar.
        if (lap + 1 < SeasonsData.LAPS_PER_RACE)
        {
            AddLapSpeed(race, lap + 1, rival, "rival-helper", 5000);
            Settle();
            Assert.Equal(rivalStart + rivalGain, bar.m_Speed[1]);
        }
    }

    [Fact]
    public void The_live_bonus_mark_opens_its_help_note_which_stays_for_that_tap_and_closes_on_the_next()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        PracticeHUDScreen screen = OpenLap(race, lap);
        TextHelpInfo help = screen.m_BonusHelp!;
        Assert.True(screen.m_BonusIconObject!.ActiveSelf);
        Assert.Contains(help, screen.textHelpInfos);
        Assert.False(help.GameObject.ActiveSelf);

        screen.m_ShowTooltipButton!.Click();
        Assert.True(help.isActive);
        Assert.True(help.GameObject.ActiveInHierarchy);
        Assert.Equal(UIText.Get(PracticeHUDScreen.LIVE_BONUS_TOOLTIP_TEXT), screen.m_BonusTooltipLabel!.Text);
        Driver.Frames(3);
        Assert.True(help.isActive);

        // The next tap anywhere (here on the note itself, which takes no taps) closes it.
        Driver.Tap(help.GameObject.GetComponent<Pitwall.Engine.UI.RectTransform>()!.ScreenRect.Center);
        Assert.False(help.isActive);
        Assert.False(help.GameObject.ActiveSelf);
        Assert.Same(screen, UIManager.instance!.currentScreen);
    }

    [Fact]
    public void Each_shortcut_reaches_its_screen_or_dialog()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        PracticeHUDScreen screen = OpenLap(race, lap);

        screen.m_InfoButton!.Click();
        Until(() => UIManager.instance!.dialogBoxManager!.IsDialogOpen<PerfectLapsDialogBox>());
        UIManager.instance!.dialogBoxManager!.GetDialog<PerfectLapsDialogBox>()!.Hide();
        Until(() => !UIManager.instance.dialogBoxManager.IsDialogOpen<PerfectLapsDialogBox>());

        // Out of energy the store opens on its energy section.
        screen.GotoStore();
        Until(() => UIManager.instance.currentScreen is StoreScreen);
        Assert.Equal(StoreScreen.StoreSection.Energy, ((StoreScreen)UIManager.instance.currentScreen!).storeSection);
        screen = OpenLap(race, lap);

        // The pit stop: the race's card game, for the race the lap belongs to.
        Assert.True(screen.m_PitstopButton!.Click());
        Until(() => UIManager.instance.currentScreen is CardGameScreen { isUIActive: true });
        Assert.Equal(race.GlobalID, ((CardGameScreen)UIManager.instance.currentScreen!).raceData!.GlobalID);
        screen = OpenLap(race, lap);

        screen.m_ChatButton!.Click();
        Until(() => UIManager.instance.CurrentScreenName == UIBottomBar.CHAT_SCREEN);
        Assert.Equal(Game.TeamMode.Club, Game.CurrentTeamMode);
        screen = OpenLap(race, lap);

        // The advert grants its energy and counts down the day's adverts.
        int energy = Game.UserData.gameData!.Energy;
        string before = screen.m_EnergyAdAvailableCountLabel!.Text;
        Assert.True(screen.m_EnergyAdButton!.Interactable);
        screen.m_EnergyAdButton.Click();
        UIDialogBoxManager dialogs = UIManager.instance.dialogBoxManager;
        AdTrackingDialogBox notice = dialogs.GetDialog<AdTrackingDialogBox>()!;
        Until(() => notice.IsActive());
        notice.m_ConfirmButton!.Click();
        AdvertDialogBox advert = dialogs.GetDialog<AdvertDialogBox>()!;
        Until(() => m_Network.IsPlaying && advert.IsActive());
        Driver.RunFor(1.1f);
        advert.m_CloseButton!.Click();
        Until(() => Game.UserData.gameData.Energy > energy);
        Until(() => screen.m_EnergyAdAvailableCountLabel.Text != before);
        Assert.Equal(int.Parse(before) - 1, int.Parse(screen.m_EnergyAdAvailableCountLabel.Text));
    }
}
