using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Simulator;

/// <summary>
/// Where the player rolls for the running simulator event: the practice roll screen's cycle, multipliers, auto roll,
/// offers and adverts, with the event's speed leaderboard in place of the lap and its time left. Its rolls go to the
/// event; when the event ends the screen goes back and shows the results, whose closing claims the prizes.
/// </summary>
public partial class SimulatorHUDScreen : PracticeHUDScreen, IOvertakeResultSender
{
    public const string ROLL_DICE = Pitwall.BackendSdk.Vocabulary.FunctionNames.SIMULATOR_ROLL_DICE;
    public const string OVERTAKE_RESULT = Pitwall.BackendSdk.Vocabulary.FunctionNames.SIMULATOR_DO_OVERTAKE_RESULT;
    public const string RANK_UP_TRIGGER = "RankUp";
    public static readonly int RANK_UP = Animator.StringToHash(RANK_UP_TRIGGER);
    public const int BONUS_TOOLTIP_TEXT = 8000762;

    public SimulatorData.SimulatorEvent? m_CurrentSimulatorEvent;
    public SimulatorData.SimulatorGroup? m_PlayerSeasonSimGroup;
    public TeamsData.TeamData? m_PlayerTeamData;
    public string? m_TeamIDNational;
    public DateTime? m_EndTime;
    public int m_EndTimeLastSeconds = -1;
    public readonly List<PlayerSpeedData> m_Leaderboard = new();
    public SimulatorSpeedLeaderboard? m_SimulatorSpeedLeaderboard;
    public TeamSpeedLeaderboardEntry? m_FieldLeaderboardEntry;
    public Action<ApplyRewardResponse>? m_OnOvertakeResponseAction;
    public BotBalance? m_BotsBalanceData;
    public ThemeLabel? m_SimulatorEndTime;
    public ActionButton? m_AllEntriesButton;
    public ActionButton? m_DealsButton;
    public GameObject? m_ResultX2Object;
    public ThemeLabel? m_RankUpLabel;
    public Animator? m_RankUpAnimator;

    private bool m_SimulatorStarted;
    private bool m_SubscribedToSimulator;
    // The results are opened once per visit: the back navigation that goes with them may leave this screen current.
    private bool m_ShownResults;
    private readonly SimulatorData.GroupUpdated m_OnGroupUpdated;
    private readonly SimulatorData.EventUpdated m_OnEventUpdated;

    public SimulatorHUDScreen()
    {
        m_OnGroupUpdated = OnSimulatorGroupUpdated;
        m_OnEventUpdated = OnSimulatorEventUpdated;
    }

    public static new event Action? OnPlayerTeamGainSpeed { add => E.GainSpeed += value; remove => E.GainSpeed -= value; }
    public static new event Action? OnPostRollFinished { add => E.PostRollFinished += value; remove => E.PostRollFinished -= value; }
    public static new event Action? OnCardsUITurned { add => E.CardsTurned += value; remove => E.CardsTurned -= value; }
    public static new event Action? OnRollResultRetrieved { add => E.ResultRetrieved += value; remove => E.ResultRetrieved -= value; }

    private static SimulatorEventState E => ClientContext.Statics<SimulatorEventState>();

    /// <summary>This screen's own class-wide events, apart from the practice screen's (the tutorial and race picture hear those).</summary>
    private sealed class SimulatorEventState
    {
        public Action? GainSpeed;
        public Action? PostRollFinished;
        public Action? CardsTurned;
        public Action? ResultRetrieved;
    }

    private static Game? Game => Game.instance;

    private static SimulatorData? Simulator => Game.instance?.SimulatorData;

    /// <summary>Opens the screen on an event (the running one when none is given), pushing the current screen.</summary>
    public void Show(SimulatorData.SimulatorEvent? simulatorEvent)
    {
        m_CurrentSimulatorEvent = simulatorEvent ?? Simulator?.CurrentSimulatorEvent;
        m_PlayerSeasonSimGroup = Simulator?.CurrentSimulatorGroup;
        m_PlayerTeamData = Game?.TeamsData.PlayerTeamData;
        UIManager.instance?.ChangeScreen(nameof(SimulatorHUDScreen), true);
    }

    /// <summary>The simulator data's way in: the screen on the running event, loading its scene first when needed.</summary>
    public static void Open() => UIManager.instance?.GetScreen<SimulatorHUDScreen>(s => s.Show(null));

    public override void OnStart()
    {
        base.OnStart();
        if (m_SimulatorStarted)
            return;
        m_SimulatorStarted = true;
        m_AllEntriesButton?.SetListener(OnLeaderboardButtonClicked);
        m_DealsButton?.SetListener(GotoStore);
        SimulatorStandingsDialogBox.LoadBots(bots => m_BotsBalanceData = bots);
    }

    // Replies come straight here: the dice game's lap screen keeps its own.
    protected override void RegisterWithDiceGame()
    {
    }

    protected override ActionButton?[] SideButtons => [m_BackButton, m_OpenGiftsButton, m_AllEntriesButton, m_DealsButton];

    protected override StoreScreen.StoreSection ShortageStoreSection => StoreScreen.StoreSection.Bundles;

    protected override void EnterRollScreen()
    {
        Game? game = Game;
        bool idle = IsIdleState(m_State);
        bool buttons = idle && m_Auto == AutoRollState.Off;
        SetButtons(buttons, m_RollButton, m_EnergyAdButton);
        SetButtons(buttons, SideButtons);
        if (m_CardAnimator != null && idle)
        {
            ResetCardTriggers();
            m_NeedToRebindAnimator = true;
        }
        HideResult();
        // A count stopped with the screen's object on leaving would hold the post-roll step for good.
        if (m_DoingSpeedAnimation && m_SimulatorSpeedLeaderboard?.isCounting != true)
            m_DoingSpeedAnimation = false;
        m_PlayerId = game?.UserData.profile?.ID ?? "";
        m_TeamIDNational = game?.UserData.gameData?.TeamIDNational;
        m_ShownResults = false;
        m_EndTimeLastSeconds = -1;
        SimulatorData.SimulatorEvent? running = Simulator?.CurrentSimulatorEvent;
        m_EndTime = running != null ? ServerTime.GetCorrectedLocalTimeOffset(running.EndTimestamp) : null;
        if (m_EndTime is { } end)
            GameUtility.SetOptionalTextTimeSpan(m_SimulatorEndTime, end - ServerTime.LocalNow());
        m_Speed = OwnEventSpeed();
        SetInitialMutliplier();
        UpdateSimulatorBonus();
        StopAuto();
        if (m_RollButton != null)
            m_RollButton.Interactable = HasEnoughEnergyToRoll();
        if (m_BackButton != null)
            m_BackButton.Interactable = true;
        if (Simulator is { } data && !m_SubscribedToSimulator)
        {
            data.OnSimulatorGroupUpdated += m_OnGroupUpdated;
            data.OnSimulatorEventUpdated += m_OnEventUpdated;
            m_SubscribedToSimulator = true;
        }
        PopulateSpeedData();
        m_SimulatorSpeedLeaderboard?.SetupOnScreenEntry(m_Leaderboard);
        m_FieldLeaderboardEntry?.Setup(game?.TeamsData.PlayerTeamData, m_PlayerId, OwnEventSpeed(), false);
        UIManager.instance?.LoadFieldScene(OnFieldSceneLoaded);
        ShowMaxMultiplierIfEnoughTimeHasPassed();
        m_ResultX2Object?.SetActive(false);
        RefreshAdWidget();
    }

    private void OnFieldSceneLoaded()
    {
        m_TalkingToServerDialog?.Hide();
        UIManager.instance?.RaceScene?.SetMode(MatchRepresentation.RepresentationMode.Simulator);
    }

    protected override void ExitRollScreen()
    {
        if (Simulator is { } data && m_SubscribedToSimulator)
        {
            data.OnSimulatorGroupUpdated -= m_OnGroupUpdated;
            data.OnSimulatorEventUpdated -= m_OnEventUpdated;
        }
        m_SubscribedToSimulator = false;
    }

    private int OwnEventSpeed() =>
        m_CurrentSimulatorEvent != null && m_CurrentSimulatorEvent.PlayersSpeed.TryGetValue(m_PlayerId, out int speed) ? speed : 0;

    /// <summary>The "x2" mark of XP results and its note.</summary>
    private void UpdateSimulatorBonus()
    {
        m_ResultX2Object?.SetActive(true);
        if (m_BonusTooltipLabel != null)
            m_BonusTooltipLabel.Text = UIText.Get(BONUS_TOOLTIP_TEXT);
    }

    /// <summary>The list the leaderboard shows: one entry per speed of the event, the player always among them.</summary>
    public void PopulateSpeedData()
    {
        m_Leaderboard.Clear();
        bool found = false;
        if (m_CurrentSimulatorEvent != null)
        {
            foreach ((string id, int speed) in m_CurrentSimulatorEvent.PlayersSpeed)
            {
                m_Leaderboard.Add(new PlayerSpeedData(id, speed));
                found |= id == m_PlayerId;
            }
        }
        if (!found)
            m_Leaderboard.Add(new PlayerSpeedData(m_PlayerId, 0));
        SimulatorSpeedLeaderboard.Sort(m_Leaderboard);
    }

    /// <summary>Merges the event's speeds into the list (entries that left stay); true when the player's own entry changed.</summary>
    public bool UpdateLeaderboard()
    {
        if (m_CurrentSimulatorEvent == null)
            return false;
        bool own = false;
        foreach ((string id, int speed) in m_CurrentSimulatorEvent.PlayersSpeed)
        {
            PlayerSpeedData? entry = m_Leaderboard.Find(e => e.Player == id);
            if (entry == null)
            {
                m_Leaderboard.Add(new PlayerSpeedData(id, speed));
                own |= id == m_PlayerId;
            }
            else if (entry.Speed != speed)
            {
                entry.Speed = speed;
                own |= id == m_PlayerId;
            }
        }
        return own;
    }

    private void OnSimulatorGroupUpdated(string groupDocId)
    {
        if (m_PlayerSeasonSimGroup == null || groupDocId != m_PlayerSeasonSimGroup.DocID)
            return;
        m_PlayerSeasonSimGroup = Simulator?.CurrentSimulatorGroup ?? m_PlayerSeasonSimGroup;
        if (!UpdateLeaderboard())
            m_SimulatorSpeedLeaderboard?.SetupOnScreenEntry(m_Leaderboard);
    }

    // The player's own change is shown by the screen's own count, so only others' changes lay the rows out again.
    private void OnSimulatorEventUpdated(SimulatorData.SimulatorEvent simulatorEvent)
    {
        if (m_CurrentSimulatorEvent == null || simulatorEvent.EventID != m_CurrentSimulatorEvent.EventID)
            return;
        m_CurrentSimulatorEvent = simulatorEvent;
        if (!UpdateLeaderboard())
            m_SimulatorSpeedLeaderboard?.SetupOnScreenEntry(m_Leaderboard);
    }

    /// <summary>No end time, or the end is past.</summary>
    public bool HasEventEnded() => m_EndTime is not { } end || end < ServerTime.LocalNow();

    protected override bool RollClosed()
    {
        if (!HasEventEnded())
            return false;
        StopAuto();
        return true;
    }

    protected override void UpdateRaceClock(DateTime now)
    {
        if (m_Auto != AutoRollState.Off && (m_EndTime is not { } end || now > end))
            StopAuto();
        if (HasEventEnded())
        {
            if (!m_ShownResults && ReferenceEquals(UIManager.instance?.currentScreen, this))
                LeaveForResults();
            return;
        }
        int seconds = (m_EndTime!.Value - now).Seconds;
        if (seconds == m_EndTimeLastSeconds)
            return;
        m_EndTimeLastSeconds = seconds;
        GameUtility.SetOptionalTextTimeSpan(m_SimulatorEndTime, m_EndTime.Value - now);
    }

    // The event is over: back to where the player came from, with the results on top; closing them claims the prizes.
    private void LeaveForResults()
    {
        m_ShownResults = true;
        SimulatorData.SimulatorEvent? ended = m_CurrentSimulatorEvent;
        Back(UIManager.instance);
        if (ended != null && UIManager.instance?.dialogBoxManager?.GetDialog<SimulatorStandingsDialogBox>() is { } standings)
            standings.Show(ended, SimulatorStandingsDialogBox.Mode.Results, () => UIManager.instance?.navigation?.topBar?.UpdateSimBundlesWidget());
    }

    public override void OnBackButtonClicked() => Back(UIManager.instance);

    private void OnLeaderboardButtonClicked()
    {
        StopAuto();
        if (Simulator?.CurrentSimulatorEvent is { } running && UIManager.instance?.dialogBoxManager?.GetDialog<SimulatorStandingsDialogBox>() is { } standings)
            standings.Show(running, SimulatorStandingsDialogBox.Mode.Standings, null);
    }

    /// <summary>Sends the roll with the humans directly ahead and behind in the event.</summary>
    protected override bool SendRoll(Game game, int cost)
    {
        SimulatorData.SimulatorEvent? running = Simulator?.CurrentSimulatorEvent ?? m_CurrentSimulatorEvent;
        if (m_CurrentSimulatorEvent == null || running == null)
            return false;
        (string? ahead, string? behind) = PlayersAround(running, m_PlayerSeasonSimGroup, game.SeasonsData.GetTeamMemberFromWholeSeason, m_PlayerId);
        var request = new SimulatorDiceRequest
        {
            SeasonID = game.SeasonsData.PlayerSeason?.DocID ?? "",
            SimulatorID = m_CurrentSimulatorEvent.SimulatorID,
            EventID = m_CurrentSimulatorEvent.EventID,
            TeamID = m_PlayerTeamData?.ID ?? game.TeamsData.PlayerTeamData?.ID ?? "",
            TeamIDNational = string.IsNullOrEmpty(m_TeamIDNational) ? null : m_TeamIDNational,
            Multiplier = cost,
            Defends = m_Defends,
            PlayerAhead = ahead,
            PlayerBehind = behind,
        };
        lastRequest = request;
        CloudFunctions.ExecuteCloudFunctionURL(ROLL_DICE, request, OnRollDiceCallback, OnRollDiceError);
        return true;
    }

    /// <summary>The last roll request sent, for the tests and the developer console.</summary>
    public SimulatorDiceRequest? lastRequest { get; private set; }

    // A reply that cannot be read, or a failed call, gives the cycle back rather than leave it waiting for good.
    private void OnRollDiceCallback(CloudFunctions.ExecutedFunctionResult result)
    {
        if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out SimulatorDiceResponse? reply) && reply != null)
            OnRollResult(reply);
        else
            OnServerTimedOut();
    }

    private void OnRollDiceError(CloudFunctions.ExecutedFunctionError error)
    {
        CloudFunctions.OnErrorCallback(error);
        OnServerTimedOut();
    }

    /// <summary>
    /// The human players directly ahead and behind in the event's table, walked in its stored (speed) order. Without a
    /// human behind, the last other human of the group stands in, else the last other member, bots included; the
    /// player ahead has no stand-in.
    /// </summary>
    public static (string? Ahead, string? Behind) PlayersAround(SimulatorData.SimulatorEvent running, SimulatorData.SimulatorGroup? group,
        Func<string?, TeamsData.TeamMember?> member, string playerId)
    {
        string? ahead = null, behind = null;
        bool passed = false;
        foreach (string id in running.PlayersSpeed.Keys)
        {
            TeamsData.TeamMember? m = member(id);
            if (m == null || m.Bot)
                continue;
            if (m.UserID == playerId)
            {
                passed = true;
                continue;
            }
            if (!passed)
            {
                ahead = m.UserID;
                continue;
            }
            behind = m.UserID;
            break;
        }
        if (behind == null && group != null)
        {
            foreach (string id in group.Members)
                if (member(id) is { } m && !m.Bot && m.UserID != playerId)
                    behind = m.UserID;
            if (behind == null)
                foreach (string id in group.Members)
                    if (member(id) is { } m && m.UserID != playerId)
                        behind = m.UserID;
        }
        return (ahead, behind);
    }

    /// <summary>Sends the lane chosen in the overtake dialog; the reward reply goes to its callback, then the rows are laid out again.</summary>
    public void SelectOvertakeResult(int index, DiceGameManager.OvertakeData data, Action<ApplyRewardResponse> onResponse)
    {
        m_OnOvertakeResponseAction = onResponse;
        SimulatorData.SimulatorEvent? running = Simulator?.CurrentSimulatorEvent ?? m_CurrentSimulatorEvent;
        var request = new OvertakeRequest
        {
            OvertakeData = data,
            Index = index,
            SeasonID = Game?.SeasonsData.PlayerSeason?.DocID ?? "",
            SimulatorID = running?.SimulatorID ?? 0,
            EventID = running?.EventID ?? 0,
        };
        CloudFunctions.ExecuteCloudFunctionURL(OVERTAKE_RESULT, request, OnOvertakeResult, CloudFunctions.OnErrorCallback);
    }

    private void OnOvertakeResult(CloudFunctions.ExecutedFunctionResult result)
    {
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out ApplyRewardResponse? reply) || reply == null)
            return;
        m_OnOvertakeResponseAction?.Invoke(reply);
        m_SimulatorSpeedLeaderboard?.SetupOnScreenEntry(m_Leaderboard);
    }

    protected override void ShowOvertakingDialog(string? overtakeUserId)
    {
        bool auto = m_Auto != AutoRollState.Off;
        DiceGameManager.OvertakeData? data = m_DiceGameResponse?.OvertakeData;
        OvertakeDialogBox? dialog = UIManager.instance?.dialogBoxManager?.GetDialog<OvertakeDialogBox>();
        if (dialog == null)
        {
            OnOvertakeDialogClosed(null, auto);
            return;
        }
        dialog.ShowSimulator(data, reward => OnOvertakeDialogClosed(reward, auto), data?.Target ?? "", m_BotsBalanceData, DiceBalanceAsset.DiceGame.SimulatorDice);
    }

    // After the end no gift is given: the next roll is refused anyway.
    protected override void ShowGiftDialog()
    {
        if (!HasEventEnded())
            base.ShowGiftDialog();
    }

    public override void ApplyReward(ApplyRewardResponse reward, bool autoRoll)
    {
        if (!HasEventEnded())
            base.ApplyReward(reward, autoRoll);
    }

    public override void ShowResult(int die, int value)
    {
        base.ShowResult(die, value);
        m_ResultX2Object?.SetActive(die is (int)DiceBalance.DieType.XP or (int)DiceBalance.DieType.XP_Plus);
    }

    public override void HideResult()
    {
        base.HideResult();
        m_ResultX2Object?.SetActive(false);
    }

    protected override RectTransform? SpeedParticleTarget => m_SimulatorSpeedLeaderboard?.GetPlayerLeaderboardTransform();

    protected override void OnSpeedGained(int speed) => E.GainSpeed?.Invoke();

    protected override void RaiseRollResultRetrieved() => E.ResultRetrieved?.Invoke();

    protected override void RaiseCardsTurned() => E.CardsTurned?.Invoke();

    protected override void RaisePostRollFinished() => E.PostRollFinished?.Invoke();

    /// <summary>
    /// The first speed particle has landed: the player's row counts up to the new speed. The event's update usually
    /// holds that speed by now; when it is late, the screen's own count stands in, so the gain is never shown short.
    /// </summary>
    protected override void StartSpeedAnimation(int delta)
    {
        m_DoingSpeedAnimation = true;
        if (m_SimulatorSpeedLeaderboard == null)
        {
            m_DoingSpeedAnimation = false;
            return;
        }
        PlayerSpeedData? own = m_Leaderboard.Find(e => e.Player == m_PlayerId);
        if (own == null)
            m_Leaderboard.Add(own = new PlayerSpeedData(m_PlayerId, 0));
        if (own.Speed < m_Speed)
            own.Speed = m_Speed;
        m_SimulatorSpeedLeaderboard.UpdateStandingsCoroutine(m_PlayerId, delta, OnSimulatorSpeedAnimationFinished);
    }

    private void OnSimulatorSpeedAnimationFinished()
    {
        m_DoingSpeedAnimation = false;
        int speed = m_Leaderboard.Find(e => e.Player == m_PlayerId)?.Speed ?? m_Speed;
        m_SimulatorSpeedLeaderboard?.InstantUpdate(m_PlayerId, speed);
        m_FieldLeaderboardEntry?.UpdateSpeed(speed);
    }

    /// <summary>The rank-up notice with the places gained.</summary>
    public void PlayRankUpAnimation(int places)
    {
        if (m_RankUpLabel != null)
            m_RankUpLabel.Text = "+" + places.ToString(System.Globalization.CultureInfo.InvariantCulture);
        m_RankUpAnimator?.SetTrigger(RANK_UP_TRIGGER);
    }

    /// <summary>The last rank-up shown, for the tests.</summary>
    public string rankUpText => m_RankUpLabel?.Text ?? "";
}
