using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.Engine.UI;
using Pitwall.LocalBackend;

namespace Pitwall.Client.Tests.Race;

using RewardType = Pitwall.Client.Data.Rewards.RewardType;

/// <summary>
/// A player of the backend's world reaches a running simulator event on the moved clock, rolls in it from the hub's
/// way in, climbs the leaderboard, and after the event's end (moved clock again) sees the results and claims once.
/// </summary>
public sealed class SimulatorEndToEndTests : WorldClientTestBase
{
    public SimulatorEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    private SimulatorData Simulator => Game.SimulatorData;

    private string EventPath(SimulatorData.SimulatorEvent e) =>
        DocumentPaths.SimulatorEvent(Simulator.CurrentSimulatorGroup!.SeasonID, Simulator.CurrentSimulatorGroup.DocID!, e.EventID);

    private void FollowWorldClock() =>
        Context.DeviceClock = new FakeDeviceClock(() => DateTime.Now + TimeSpan.FromMilliseconds(World.Clock.NowMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));

    /// <summary>Boots to the hub, moves the clock two hours into the group's first event and reloads.</summary>
    private SimulatorData.SimulatorEvent ReachRunningEvent()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub && Simulator.isReady);
        SetPlayer("GameData", ("TutorialData", new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) }));
        SimulatorData.SimulatorEvent next = Assert.IsType<SimulatorData.SimulatorEvent>(Simulator.NextSimEvent);
        AdvanceClock((next.StartTimestamp - World.Clock.NowMs) / 1000 + 2 * 3600);
        FollowWorldClock();
        App.instance!.TryReloadGame(false);
        Until(() => AtHub && Simulator.isReady && Simulator.CurrentSimulatorEvent != null);
        Until(() => Game.energyManager.RefillState != EnergyManager.RefillEnergyState.Claiming);
        Settle();
        return Simulator.CurrentSimulatorEvent!;
    }

    private SimulatorHUDScreen OpenSimulator()
    {
        Simulator.GoToSimulator(true);
        Until(() => UIManager.instance?.currentScreen is SimulatorHUDScreen { isUIActive: true });
        return (SimulatorHUDScreen)UIManager.instance!.currentScreen!;
    }

    private void Announce(DiceBalance.ResultType result)
    {
        SetPlayer("GameData", ("NextDiceResult", (int)result));
        Game.UserData.gameData!.NextDiceResult = result;
    }

    private DiceGameManager.DiceGameResponse RollOnce(SimulatorHUDScreen screen)
    {
        DiceGameManager.DiceGameResponse? before = screen.m_DiceGameResponse;
        Assert.True(screen.m_RollButton!.Interactable);
        screen.m_RollButton.Click();
        Until(() => !ReferenceEquals(screen.m_DiceGameResponse, before) && screen.RollCompleted);
        return screen.m_DiceGameResponse!;
    }

    private int WorldSpeed(SimulatorData.SimulatorEvent e, string id) =>
        JsonNode.Parse(World.Services.Store.ReadDocument(EventPath(e))!)!["PlayersSpeed"]![id]?.GetValue<int>() ?? 0;

    [Fact]
    public void The_season_hub_shows_the_next_event_in_front_of_the_first_race_from_its_start_and_a_running_one_as_its_card_says()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub && Simulator.isReady);
        SetPlayer("GameData", ("TutorialData", new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) }));
        // A day and a half before the next event: the calendar's cards reach past its start.
        long start = Simulator.NextSimEvent!.StartTimestamp;
        AdvanceClock((start - World.Clock.NowMs) / 1000 - 36 * 3600);
        FollowWorldClock();
        App.instance!.TryReloadGame(false);
        Until(() => AtHub && Simulator.isReady && Game.tutorialManager.MainTutorialFinished && Simulator.NextSimEvent?.StartTimestamp == start);
        Settle();
        UIManager.instance!.ChangeScreen(nameof(SeasonScreen), true);
        Until(() => UIManager.instance?.currentScreen is SeasonScreen { isUIActive: true });
        var hub = (SeasonScreen)UIManager.instance!.currentScreen!;
        UISimulatorWidget card = hub.m_SimWidget!;
        SimulatorData.SimulatorEvent next = Simulator.NextSimEvent!;
        Assert.Equal(UISimulatorWidget.SimulatorWidgetStates.Disabled, card.State);

        CalendarRaceEntry? after = hub.m_CalendarEntries.Concat(hub.m_CalendarEntriesSlim)
            .FirstOrDefault(c => c is { GameObject.ActiveSelf: true, RaceData: { } r } && r.RaceStartTimestamp >= next.StartTimestamp);
        Assert.NotNull(after);
        Assert.True(card.GameObject.ActiveSelf);
        Assert.Equal(after.GameObject.SiblingIndex - 1, card.GameObject.SiblingIndex);
        // Built again, it keeps its place rather than creeping forward.
        hub.SetupRaces();
        Assert.Equal(after.GameObject.SiblingIndex - 1, card.GameObject.SiblingIndex);

        // Once the event runs, the card shows it as its own set-up says.
        AdvanceClock((start - World.Clock.NowMs) / 1000 + 3600);
        App.instance!.TryReloadGame(false);
        Until(() => AtHub && Simulator.isReady && Simulator.CurrentSimulatorEvent != null);
        Settle();
        UIManager.instance!.ChangeScreen(nameof(SeasonScreen), true);
        Until(() => UIManager.instance?.currentScreen is SeasonScreen { isUIActive: true });
        card = ((SeasonScreen)UIManager.instance!.currentScreen!).m_SimWidget!;
        Assert.Equal(UISimulatorWidget.SimulatorWidgetStates.Active, card.State);
        Assert.True(card.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_player_rolls_through_a_live_event_climbs_the_leaderboard_and_claims_the_prize_once_after_its_end()
    {
        SimulatorData.SimulatorEvent running = ReachRunningEvent();
        SetEnergy(200);
        // The player starts last: one speed below the slowest bot.
        int slowest = running.PlayersSpeed.Where(p => p.Key.StartsWith("Bot_", StringComparison.Ordinal)).Min(p => p.Value);
        Write(EventPath(running), doc => doc["PlayersSpeed"]![Uid] = slowest - 1);
        Until(() => Simulator.CurrentSimulatorEvent?.PlayersSpeed.GetValueOrDefault(Uid) == slowest - 1);

        SimulatorHUDScreen screen = OpenSimulator();
        SimulatorSpeedLeaderboard board = screen.m_SimulatorSpeedLeaderboard!;
        int players = screen.m_Leaderboard.Count;
        Assert.Equal(players - 1, screen.m_Leaderboard.FindIndex(e => e.Player == Uid));
        // Last of the group: the rows show the last six places, the player in the last row.
        Assert.Equal(SimulatorSpeedLeaderboard.ROWS - 1, board.m_PlayerIndex);
        Assert.Equal(players - SimulatorSpeedLeaderboard.ROWS, board.m_Index1);
        Assert.True(board.m_Entries[SimulatorSpeedLeaderboard.ROWS - 1]!.isPlayer);
        string botName = Simulator.CurrentSimulatorGroup!.FakeMembers.First(f => f.ID == screen.m_Leaderboard[board.m_Index1].Player).DisplayName;
        Assert.Equal(botName, board.m_Entries[0]!.ownerName);
        Assert.False(string.IsNullOrEmpty(screen.m_SimulatorEndTime!.Text));

        // A speed roll: the speed lands on the event for the group to see, the row counts up and the player moves up.
        Announce(DiceBalance.ResultType.Match3_Speed);
        DiceGameManager.DiceGameResponse speed = RollOnce(screen);
        Assert.Equal(DiceBalance.ResultType.Match3_Speed, speed.Result);
        int mine = slowest - 1 + speed.Val;
        Until(() => WorldSpeed(running, Uid) == mine);
        Until(() => !screen.m_DoingSpeedAnimation);
        Assert.Equal(mine, screen.m_Leaderboard.Find(e => e.Player == Uid)!.Speed);
        // The player's own line follows the gain once it has counted up.
        Assert.Equal(UIConstants.SPEED_ICON + mine.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.m_FieldLeaderboardEntry!.m_PerformanceLabel!.Text);
        Assert.Equal(Game.TeamsData.PlayerTeamData!.TeamName, screen.m_FieldLeaderboardEntry.m_TeamNameLabel!.Text);
        Assert.Equal(mine.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), board.m_Entries[board.m_PlayerIndex]!.speedText);
        int place = screen.m_Leaderboard.FindIndex(e => e.Player == Uid);
        Assert.Equal(screen.m_Leaderboard.Count(e => e.Speed > mine), place);
        Assert.True(place < players - 1, "a roll of " + speed.Val + " passed nobody");
        Assert.Equal("+" + (players - 1 - place), screen.rankUpText);
        Assert.Equal(SimulatorHUDScreen.ROLL_DICE, "simulator-rolldice");
        Assert.Equal(running.EventID, screen.lastRequest!.EventID);

        // An XP roll counts double in the simulator (three XP cards: 40 a step and level); the mark goes with the step.
        Announce(DiceBalance.ResultType.Match3_XP);
        int level = Game.UserData.gameData!.XPLevel;
        DiceGameManager.DiceGameResponse? beforeXp = screen.m_DiceGameResponse;
        screen.m_RollButton!.Click();
        // While it shows, the mark's note stands inside the panel, clear of the amount and of the mark itself.
        Until(() => screen.m_ResultX2Object!.ActiveInHierarchy);
        Driver.Frames(2);
        Rect Box(GameObject o) => o.GetComponent<RectTransform>()!.ScreenRect;
        Rect tip = Box(screen.m_BonusTooltipLabel!.GameObject), panel = Box(screen.m_ResultObject!);
        Assert.False(tip.Overlaps(Box(screen.m_ResultLabel!.GameObject)), "the note " + tip + " runs over the amount " + Box(screen.m_ResultLabel!.GameObject));
        Assert.False(tip.Overlaps(Box(screen.m_ResultX2Object!)), "the note " + tip + " runs over its mark " + Box(screen.m_ResultX2Object!));
        Assert.True(tip.X >= panel.X && tip.XMax <= panel.XMax && tip.Y >= panel.Y && tip.YMax <= panel.YMax, "the note " + tip + " leaves the panel " + panel);
        Until(() => !ReferenceEquals(screen.m_DiceGameResponse, beforeXp) && screen.RollCompleted);
        DiceGameManager.DiceGameResponse xpRoll = screen.m_DiceGameResponse!;
        Assert.Equal(40 * screen.lastRequest!.Multiplier * level * 2, xpRoll.Val);
        Assert.Equal(xpRoll.Val, xpRoll.XP!.XPGained);
        Assert.False(screen.m_ResultX2Object!.ActiveSelf);
        if (UIManager.instance!.dialogBoxManager!.GetDialog<LevelUpDialogBox>() is { } levelUp && levelUp.IsActive())
        {
            levelUp.m_CloseButtons[0].Click();
            Until(() => !levelUp.IsActive());
        }

        // The event ends during auto roll: auto stops, the screen goes back, the results open; closing claims once.
        screen.OnAutoButton();
        Assert.NotEqual(PracticeHUDScreen.AutoRollState.Off, screen.m_Auto);
        int tokens = Player("GameData")["Tokens"]?.GetValue<int>() ?? 0;
        AdvanceClock((running.EndTimestamp - World.Clock.NowMs) / 1000 + 5);
        SimulatorStandingsDialogBox standings = UIManager.instance!.dialogBoxManager!.GetDialog<SimulatorStandingsDialogBox>()!;
        Until(() => standings.IsActive() && UIManager.instance.currentScreen is not SimulatorHUDScreen);
        Assert.Equal(PracticeHUDScreen.AutoRollState.Off, screen.m_Auto);
        Until(() => screen.RollCompleted || screen.m_State == PracticeHUDScreen.State.WaitingForDialog);
        Assert.Equal(SimulatorStandingsDialogBox.Mode.Results, standings.m_Mode);
        // The bots run on to the end; the results follow the final table, which the prize is paid on.
        var bots = Simulator.CurrentSimulatorGroup!.FakeMembers.Select(f => f.ID).Where(running.PlayersSpeed.ContainsKey).ToList();
        Until(() => bots.All(id => WorldSpeed(running, id) == (int)(Pitwall.LocalBackend.World.Simulator.BotRatePerHour(id, running.EventID) * 24.0)));
        int finalMine = WorldSpeed(running, Uid);
        int serverPlace = bots.Count(id => WorldSpeed(running, id) > finalMine);
        Until(() => standings.m_PlayerPosition == serverPlace);
        int finalPlace = standings.m_PlayerPosition;
        Assert.True(standings.m_LeaderboardEntries[finalPlace]!.isPlayer);
        Assert.Equal(Game.UserData.profile!.DisplayName, standings.m_LeaderboardEntries[finalPlace]!.ownerName);
        int bracket = Game.TitleData.BalanceData!.GetSimulatorBracket(finalPlace);
        Assert.Equal(bracket, standings.m_PlayerBracket);
        Assert.True(standings.m_PrizeBoxes[bracket]!.isActive);

        standings.m_CloseButtons[0].Click();
        Until(() => Player("GameData")["ClaimedSimulatorEvents"] is JsonArray claimed && claimed.Any(n => n!.GetValue<int>() == running.EventID));
        int hc = Game.TitleData.BalanceData.GetRewardsForBracket(bracket).Where(r => r.Type == RewardType.HC).Sum(r => r.Amount);
        Assert.Equal(tokens + hc, Player("GameData")["Tokens"]!.GetValue<int>());
        Until(() => Game.UserData.gameData.ClaimedSimulatorEvents?.Contains(running.EventID) == true);

        // The results shown again (the hub's card would not offer them now) claim nothing more.
        using (LogAssert.Expect("already claimed"))
        {
            standings.Show(running, SimulatorStandingsDialogBox.Mode.Results, null);
            standings.Hide();
            Settle(800);
        }
        Assert.Equal(tokens + hc, Player("GameData")["Tokens"]!.GetValue<int>());
    }
}
