using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Race;

/// <summary>
/// An overtake result on a live lap opens the lane choice; the backend decides the outcome from the lanes it offered,
/// the dialog closes only once the outcome has shown and the reply is in, and a choice sent again after a lost
/// connection is granted once.
/// </summary>
public sealed class OvertakeEndToEndTests : WorldClientTestBase
{
    public OvertakeEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    private PracticeHUDScreen m_Screen = null!;

    private OvertakeDialogBox Dialog => UIManager.instance!.dialogBoxManager!.GetDialog<OvertakeDialogBox>()!;

    private void OpenLap()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        SetEnergy(30);
        PracticeHUDScreen.OpenLap(race, lap, PracticeHUDScreen.Mode.LiveRace);
        Until(() => UIManager.instance?.currentScreen is PracticeHUDScreen { isUIActive: true });
        m_Screen = (PracticeHUDScreen)UIManager.instance!.currentScreen!;
    }

    // Rolls an overtake and lays its lanes out as given, on the backend's offer and on the dialog alike.
    private OvertakeDialogBox RollOvertake(params bool[] lanes)
    {
        SetPlayer("GameData", ("NextDiceResult", (int)DiceBalance.ResultType.Match3_Overtake));
        Game.UserData.gameData!.NextDiceResult = DiceBalance.ResultType.Match3_Overtake;
        m_Screen.m_RollButton!.Click();
        Until(() => Dialog.IsActive() && m_Screen.m_State == PracticeHUDScreen.State.WaitingForDialog);
        Write("DiceOffers/" + Uid, doc => doc["Overtake"]!["Lanes"] = new JsonArray(lanes.Select(l => (JsonNode)l).ToArray()));
        Dialog.m_OvertakeData!.Lanes = lanes;
        return Dialog;
    }

    private int LapSpeed() => m_Screen.m_FixtureRaceData!.Laps[m_Screen.m_CurrentLap]!.GetLapTeamData(m_Screen.m_TeamId)!.GetSpeedFromPlayer(Uid);

    // The player's speed on the lap as the backend holds it.
    private int Backend_LapSpeed()
    {
        SeasonsData.RaceData race = m_Screen.m_RaceData!;
        string fixture = race.Fixture!.DocID ?? "";
        string path = Pitwall.BackendSdk.Vocabulary.DocumentPaths.Lap(race.SeasonID, race.ID, fixture, m_Screen.m_CurrentLap);
        JsonObject lap = JsonNode.Parse(World.Services.Store.ReadDocument(path)!)!.AsObject();
        JsonNode team = lap["TeamA"]!["TeamId"]!.GetValue<string>() == m_Screen.m_TeamId ? lap["TeamA"]! : lap["TeamB"]!;
        return team["PlayerSpeedEntries"]?[Uid]?.GetValue<int>() ?? 0;
    }

    [Fact]
    public void A_free_lane_passes_with_the_speed_and_a_defended_lane_fails_with_its_xp_and_each_close_hands_the_reply_back()
    {
        OpenLap();
        OvertakeDialogBox dialog = RollOvertake(false, true, false);
        DiceGameManager.OvertakeData data = dialog.m_OvertakeData!;
        // Choosing: the lanes are on, the close button is not.
        Assert.True(dialog.m_Button1!.Interactable);
        Assert.False(dialog.m_CloseButtons[0].Interactable);

        // The defended lanes are the answer's: none shows before it comes.
        dialog.m_Button2!.Click();
        Assert.False(dialog.m_Button1.Interactable);
        Assert.All(dialog.m_DefendIcons, i => Assert.False(i!.ActiveSelf));
        Until(() => dialog.Closable);
        Assert.Equal([false, true, false], dialog.m_DefendIcons.Select(i => i!.ActiveSelf));
        Assert.Null(dialog.m_RewardResponse!.Speed);
        Assert.Equal(data.XPFail, dialog.m_RewardResponse.XP!.XPGained);
        dialog.m_CloseButtons[0].Click();
        Until(() => m_Screen.RollCompleted && !m_Screen.m_WaitingForParticles);
        Assert.False(dialog.IsActive());

        int speed = LapSpeed();
        dialog = RollOvertake(true, false, true);
        int offered = dialog.m_OvertakeData!.Speed;
        dialog.m_Button2!.Click();
        Until(() => dialog.Closable);
        Assert.Equal(offered, dialog.m_RewardResponse!.Speed);
        Assert.Equal(data.XPSuccess, dialog.m_RewardResponse.XP!.XPGained);
        dialog.m_CloseButtons[0].Click();
        // The speed lands on the lap for the team to see, and the screen counts it.
        Until(() => LapSpeed() == speed + offered);
        Until(() => m_Screen.RollCompleted && !m_Screen.m_DoingSpeedAnimation);
    }

    [Fact]
    public void The_countdown_waits_for_the_reply_and_a_choice_sent_again_after_a_lost_connection_is_granted_once()
    {
        OpenLap();
        OvertakeDialogBox dialog = RollOvertake(false, false, true);
        ApplyRewardResponse? handedBack = null;
        Action<ApplyRewardResponse?>? toScreen = dialog.m_Callback;
        dialog.m_Callback = r =>
        {
            handedBack = r;
            toScreen?.Invoke(r);
        };
        int speed = LapSpeed(), offered = dialog.m_OvertakeData!.Speed;

        // The outcome shows and the continue part ends before any reply: nothing counts down, the back key is refused.
        dialog.OnSelectResult(0);
        dialog.OnResultShown();
        dialog.StartTimer();
        Assert.False(dialog.m_TimerActive);
        dialog.OnCloseButton();
        Assert.True(dialog.IsActive());
        // The connection drops and comes back while the reply is on its way: the same choice goes again.
        dialog.OnInternetReachabilityChanged(InternetReachability.NotReachable);
        dialog.OnInternetReachabilityChanged(InternetReachability.ReachableViaLocalAreaNetwork);
        GenericConfirmationDialogBox confirm = UIManager.instance!.dialogBoxManager!.GetDialog<GenericConfirmationDialogBox>()!;
        Assert.True(confirm.IsActive());
        confirm.m_ContinueButton!.Click();

        // Closable once the reply is in; then the countdown closes it by itself with that reply.
        Until(() => dialog.Closable);
        Assert.True(dialog.m_TimerActive);
        Until(() => !dialog.IsActive());
        Assert.NotNull(handedBack);
        Assert.Equal(offered, handedBack!.Speed);
        Settle();
        // One grant: the lap holds the speed once and the player's XP is the reply's.
        Until(() => LapSpeed() == speed + offered);
        Assert.Equal(handedBack.XP!.XP, Player("GameData")["XP"]!.GetValue<int>());
        Assert.Equal(speed + offered, Backend_LapSpeed());
    }

    [Fact]
    public void The_back_key_before_a_choice_keeps_the_overtake_open_and_a_lane_can_still_be_chosen()
    {
        OpenLap();
        OvertakeDialogBox dialog = RollOvertake(true, false, true);
        string? offers = World.Services.Store.ReadDocument("DiceOffers/" + Uid);
        // The back key on a dialog is its close.
        dialog.OnCloseButton();
        Assert.True(dialog.IsActive());
        Assert.Equal(PracticeHUDScreen.State.WaitingForDialog, m_Screen.m_State);
        Settle();
        Assert.Equal(offers, World.Services.Store.ReadDocument("DiceOffers/" + Uid));
        // The overtake is still the player's: the free lane passes.
        dialog.m_Button2!.Click();
        Until(() => dialog.Closable);
        Assert.Equal(dialog.m_OvertakeData!.Speed, dialog.m_RewardResponse!.Speed);
    }
}
