using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

/// <summary>
/// Where the player rolls for one lap of a race: each roll spends energy, turns three cards and grants what the
/// backend drew. The cards start turning on the tap, from the result the previous reply announced; the reply is
/// granted once both it and the reveal are there. The roll state survives leaving and entering the screen.
/// </summary>
public partial class PracticeHUDScreen : UIScreen
{
    public enum State
    {
        None = 0,
        Rolling = 1,
        WaitingForCardAnimation = 2,
        WaitingForServerResults = 3,
        PostRoll = 4,
        WaitingForDialog = 5,
        OvertakePostRoll = 6,
        ClaimingGift = 7,
    }

    public enum Mode
    {
        Practice = 0,
        LiveRace = 1,
    }

    public enum AutoRollState
    {
        Off = 0,
        On = 1,
        Waiting = 2,
    }

    public delegate void PlayerTeamGainSpeed(int speed);
    public delegate void PlayerOvertakesRival(string rivalTeamId);
    public delegate void RivalOvertakesPlayer(string rivalTeamId);
    public delegate void UpdatedSpeed(int playerLapSpeed, int rivalLapSpeed);
    public delegate void PlayerPostRoll();

    public const int ROLL_TEXT = 8000316;
    public const int ASSIST_TEXT = 8000315;
    public const float PARTICLE_DELAY = 0.3f;
    public const string RESET_TRIGGER = "Reset";
    public const string MATCH3_TRIGGER = "Match3";
    public const string MATCH2_TRIGGER = "Match2";
    public const string NO_MATCH_TRIGGER = "NoMatch";
    public static readonly int RESET = Animator.StringToHash(RESET_TRIGGER);
    public static readonly int MATCH3 = Animator.StringToHash(MATCH3_TRIGGER);
    public static readonly int MATCH2 = Animator.StringToHash(MATCH2_TRIGGER);
    public static readonly int NO_MATCH = Animator.StringToHash(NO_MATCH_TRIGGER);

    public SeasonsData.RaceData? m_RaceData;
    public bool m_IsTutorial;
    public Mode m_Mode;
    public State m_State = State.None;
    public AutoRollState m_Auto = AutoRollState.Off;
    public float m_NextAutoRollTime;
    public DiceGameManager.DiceGameResponse? m_DiceGameResponse;
    public int m_CurrentLap;
    public string m_PlayerId = "";
    public string m_TeamId = "";
    public string? m_RivalID;
    public TeamsData.TeamData? m_RivalTeam;
    public TeamsData.TeamMember? m_RivalTeamMember;
    public SeasonsData.FixtureRaceData? m_FixtureRaceData;
    public int m_Speed;
    public int m_Defends;
    public int m_PlayerSpeedContribution;
    public bool m_Assisting;
    public bool m_WaitingForParticles;
    public bool m_DoingSpeedAnimation;
    public bool m_LevellingUp;
    public bool m_CardsTurned;
    public bool m_ShownWaitingServerPanel;
    public bool m_NeedToRebindAnimator;
    public float m_ElapsedTime;
    public float m_WaitingServerResponseTimer;
    public DateTime m_RaceStartTime;
    public DateTime m_LiveRaceLockTime;
    public float m_TimeToShowWaitingServerPanel = 2f;
    public float m_TimeOverrideForNotWaitingOnParticles = 1.5f;
    public TalkingToServerDialogBox? m_TalkingToServerDialog;
    public Animator? m_CardAnimator;
    public ActionButton? m_RollButton;
    public ActionButton? m_BackButton;
    public ActionButton? m_OpenGiftsButton;
    public ActionButton? m_ChatButton;
    public ActionButton? m_EnergyAdButton;
    public ActionButton? m_AutoButton;
    public ActionButton? m_MultiplierButton;
    public ActionButton? m_InfoButton;
    public GameObject? m_TutorialLicenseContainer;
    public ThemeLabel? m_TutorialLicenseLabel;
    public readonly List<LapData> m_Laps = new(2);

    private bool m_Started;
    private bool m_ReadMultipliers;
    private bool m_ShowedBusy;
    private bool m_SubscribedToLaps;
    private readonly EnergyManager.EnergyChanged m_OnEnergyChanged;
    private readonly Action<string, int, int, int, int, int> m_OnLapUpdated;
    private readonly TeamsData.TeamDataUpdated m_OnTeamDataUpdated;

    public PracticeHUDScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBar = false, showTopBar = true, showMoney = true };
        // The race picture shows through the window the screen leaves open above the cards.
        m_RaceRepresentationEnabled = true;
        m_OnEnergyChanged = OnEnergyChanged;
        m_OnLapUpdated = OnLapUpdated;
        m_OnTeamDataUpdated = OnTeamDataUpdated;
    }

    public static event PlayerTeamGainSpeed? OnPlayerTeamGainSpeed { add => E.GainSpeed += value; remove => E.GainSpeed -= value; }
    public static event PlayerOvertakesRival? OnPlayerOvertakesRival { add => E.PlayerOvertakes += value; remove => E.PlayerOvertakes -= value; }
    public static event RivalOvertakesPlayer? OnRivalOvertakesPlayer { add => E.RivalOvertakes += value; remove => E.RivalOvertakes -= value; }
    public static event UpdatedSpeed? OnUpdatedSpeed { add => E.UpdatedSpeed += value; remove => E.UpdatedSpeed -= value; }
    public static event Action? OnCarsSpeedTied { add => E.Tied += value; remove => E.Tied -= value; }
    public static event Action? OnCardsUITurned { add => E.CardsTurned += value; remove => E.CardsTurned -= value; }
    public static event Action? OnRollResultRetrieved { add => E.ResultRetrieved += value; remove => E.ResultRetrieved -= value; }
    public static event PlayerPostRoll? OnPostRollFinished { add => E.PostRollFinished += value; remove => E.PostRollFinished -= value; }

    private static EventState E => ClientContext.Statics<EventState>();

    /// <summary>The class-wide events of this client: two clients in one process never hear each other.</summary>
    private sealed class EventState
    {
        public PlayerTeamGainSpeed? GainSpeed;
        public PlayerOvertakesRival? PlayerOvertakes;
        public RivalOvertakesPlayer? RivalOvertakes;
        public UpdatedSpeed? UpdatedSpeed;
        public Action? Tied;
        public Action? CardsTurned;
        public Action? ResultRetrieved;
        public PlayerPostRoll? PostRollFinished;
    }

    public bool RollInProgress => m_State is not (State.None or State.WaitingForDialog or State.ClaimingGift);

    public bool RollCompleted => m_State == State.None;

    public bool WaitingForServerResults => m_State == State.WaitingForServerResults;

    public bool CardsTurned => m_CardsTurned;

    public override Background background => (Background)2;

    private static Game? Session => Game.instance;

    /// <summary>
    /// Opens the screen on a race: the caller has set the dice game's race and lap first. The tutorial's race is
    /// its own; its lap is the licence race's only one.
    /// </summary>
    public void Show(SeasonsData.RaceData race, bool isTutorial, Mode mode)
    {
        m_RaceData = race;
        m_IsTutorial = isTutorial;
        m_Mode = mode;
        UIManager.instance?.ChangeScreen(nameof(PracticeHUDScreen), true);
    }

    /// <summary>The lap entry for a lap of a race: sets the dice game's race and lap, then opens the screen.</summary>
    public static void OpenLap(SeasonsData.RaceData race, int lap, Mode mode)
    {
        if (Session is not { } game)
            return;
        game.diceGame.RaceGlobalId = race.GlobalID;
        game.diceGame.Lap = lap;
        PracticeHUDScreen? screen = UIManager.instance?.GetScreen<PracticeHUDScreen>(s => s.Show(race, false, mode));
        _ = screen;
    }

    public override void OnStart()
    {
        base.OnStart();
        if (m_Started)
            return;
        m_Started = true;
        m_RollButton?.SetListener(OnRollButton);
        m_AutoButton?.SetListener(OnAutoButton);
        m_MultiplierButton?.SetListener(OnMultiplierButton);
        m_BackButton?.SetListener(OnBackButtonClicked);
        m_InfoButton?.SetListener(OnInfoButton);
        m_OpenGiftsButton?.SetListener(OnOpenGiftsButton);
        m_ChatButton?.SetListener(OnChatButton);
        m_EnergyAdButton?.SetListener(OnWatchAdButton);
        m_TalkingToServerDialog = UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox;
        RegisterWithDiceGame();
    }

    // The session may have been replaced since the screen first started: the new dice game sends its replies here too.
    protected virtual void RegisterWithDiceGame()
    {
        if (Session is { } session)
            session.diceGame.m_practiceHUDScreen = this;
    }

    public override void OnEnter()
    {
        RegisterWithDiceGame();
        base.OnEnter();
        AudioManager.instance?.OnShowTrack();
        if (!m_ReadMultipliers)
        {
            m_ReadMultipliers = true;
            ReadMultipliers();
        }
        EnergyManager.OnEnergyChanged -= m_OnEnergyChanged;
        EnergyManager.OnEnergyChanged += m_OnEnergyChanged;
        EnterRollScreen();
    }

    /// <summary>What entering sets up beyond the cycle every roll screen shares: here the race, its lap and its teams.</summary>
    protected virtual void EnterRollScreen()
    {
        bool idle = IsIdleState(m_State);
        SetButtons(idle && m_Auto == AutoRollState.Off, m_RollButton);
        SetButtons(idle && m_Auto == AutoRollState.Off, SideButtons);
        SeasonsData.RaceData? race = m_RaceData;
        Game? game = Session;
        m_RivalID = race?.GetRival(null);
        m_RivalTeam = game?.SeasonsData.GetRivalTeamData(m_RivalID, false);
        if (m_CardAnimator != null && idle)
        {
            ResetCardTriggers();
            m_NeedToRebindAnimator = true;
        }
        HideResult();
        m_PlayerId = game?.UserData.profile?.ID ?? "";
        m_CurrentLap = Math.Clamp(game?.diceGame.Lap ?? 0, 0, SeasonsData.LAPS_PER_RACE - 1);
        if (race != null)
        {
            m_RaceStartTime = ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp);
            if (m_Mode == Mode.LiveRace)
                m_LiveRaceLockTime = m_CurrentLap < race.LapLocks.Count ? ServerTime.GetCorrectedLocalTimeOffset(race.LapLocks[m_CurrentLap]) : DateTime.MaxValue;
        }
        SetupHeaderLap();
        m_TeamId = game != null && race != null ? DiceGameManager.PlayerTeamId(game, race) : "";
        m_FixtureRaceData = race?.Fixture;
        SeasonsData.LapDataTeamEntry? own = OwnLapEntry();
        m_Speed = own?.SpeedValue ?? 0;
        m_Assisting = own == null || own.Owner1 != m_PlayerId;
        if (m_RollButton != null)
            m_RollButton.Label = UIText.Get(m_Assisting ? ASSIST_TEXT : ROLL_TEXT);
        m_PlayerSpeedContribution = own?.GetSpeedFromPlayer(m_PlayerId) ?? 0;
        SetInitialMutliplier();
        ShowMaxMultiplierIfEnoughTimeHasPassed();
        StopAuto();
        if (m_IsTutorial)
        {
            m_TutorialLicenseContainer?.SetActive(true);
            if (m_TutorialLicenseLabel != null)
                m_TutorialLicenseLabel.Text = UserDataLicenceText(race?.License ?? -1);
        }
        else
        {
            m_TutorialLicenseContainer?.SetActive(false);
            if (game != null && !m_SubscribedToLaps)
            {
                game.SeasonsData.OnLapUpdated += m_OnLapUpdated;
                m_SubscribedToLaps = true;
            }
        }
        PopulateLapData();
        ShowRacePicture();
        SetupSpeedBar();
        RefreshContribution();
        if (m_Mode == Mode.Practice)
            m_TalkingToServerDialog?.Hide();
        SetupHeaderTeams();
        RefreshAssistersWidget();
        RefreshRivalAssistersWidget();
        RefreshBallThrows();
        UpdateBonus();
        RefreshAdWidget();
        RefreshChatBadge();
        SeasonsData.LapDataTeamEntry? rivalEntry = RivalLapEntry();
        m_RivalTeamMember = rivalEntry != null ? m_RivalTeam?.GetTeamMember(rivalEntry.Owner1) : null;
        if (game != null)
        {
            game.TeamsData.OnTeamDataUpdated -= m_OnTeamDataUpdated;
            game.TeamsData.OnTeamDataUpdated += m_OnTeamDataUpdated;
        }
    }

    public override void OnExit()
    {
        base.OnExit();
        UIManager.instance?.RaceScene?.Exit();
        AudioManager.instance?.OnHideTrack();
        EnergyManager.OnEnergyChanged -= m_OnEnergyChanged;
        ExitRollScreen();
    }

    protected virtual void ExitRollScreen()
    {
        if (Session is { } game)
        {
            if (m_SubscribedToLaps)
                game.SeasonsData.OnLapUpdated -= m_OnLapUpdated;
            game.TeamsData.OnTeamDataUpdated -= m_OnTeamDataUpdated;
        }
        m_SubscribedToLaps = false;
    }

    /// <summary>The buttons a roll turns off and its end gives back (besides the roll and advert buttons).</summary>
    protected virtual ActionButton?[] SideButtons => [m_BackButton, m_OpenGiftsButton, m_ChatButton];

    /// <summary>A roll screen whose contest is over takes no more rolls.</summary>
    protected virtual bool RollClosed() => false;

    /// <summary>Sends the roll request; false when none could be built.</summary>
    protected virtual bool SendRoll(Game game, int cost) => game.diceGame.RollDice(cost, m_Laps, m_Defends, m_RaceData);

    protected virtual void RaiseRollResultRetrieved() => E.ResultRetrieved?.Invoke();

    protected virtual void RaiseCardsTurned() => E.CardsTurned?.Invoke();

    protected virtual void RaisePostRollFinished() => E.PostRollFinished?.Invoke();

    /// <summary>A speed result is being granted: the race picture hears of it and the cars sound.</summary>
    protected virtual void OnSpeedGained(int speed)
    {
        E.GainSpeed?.Invoke(speed);
        AudioManager.instance?.Play(AudioManager.Sound.CarOvertake);
    }

    public override UIManager.NavigationResult OnBackButton()
    {
        if (RollInProgress)
            return UIManager.NavigationResult.HandledByScreen;
        OnBackButtonClicked();
        return UIManager.NavigationResult.HandledByScreen;
    }

    protected static bool IsIdleState(State state) => state is State.None or State.WaitingForDialog or State.ClaimingGift;

    protected static void SetButtons(bool interactable, params ActionButton?[] buttons)
    {
        foreach (ActionButton? b in buttons)
            if (b != null)
                b.Interactable = interactable;
    }

    private static string UserDataLicenceText(int licence) => licence switch
    {
        0 => UIText.Get(8000598),
        1 => UIText.Get(8000599),
        2 => UIText.Get(8000600),
        _ => "",
    };

    public void OnRollButton()
    {
        if (m_Auto != AutoRollState.Off)
        {
            StopAuto();
            return;
        }
        AudioManager.instance?.Play(AudioManager.Sound.ConfirmClick);
        if (m_RollButton != null)
            m_RollButton.Interactable = false;
        Roll();
    }

    public void Roll()
    {
        m_LevellingUp = false;
        if (RollClosed())
            return;
        Game? game = Session;
        if (!m_UIActive || game == null || game.tutorialManager.BlockRolls)
        {
            // A roll the screen cannot take now gives the button back, so the player is never left without one.
            if (m_RollButton != null && m_Auto == AutoRollState.Off && IsIdleState(m_State))
                m_RollButton.Interactable = true;
            return;
        }
        UserData.PlayerGameData? data = game.UserData.gameData;
        if (data == null || !HasEnoughEnergyToRoll())
        {
            if (m_RaceData?.RaceIsLive == true && game.tutorialManager.MainTutorialFinished)
                ShowOnePlusOneOffer();
            else
                GotoStore();
            StopAuto();
            if (m_RollButton != null)
                m_RollButton.Interactable = true;
            return;
        }
        SetButtons(false, SideButtons);
        SetButtons(false, m_EnergyAdButton);
        m_WaitingForParticles = false;
        m_WaitingServerResponseTimer = 0;
        m_ShownWaitingServerPanel = false;
        m_ShowedBusy = false;
        m_State = State.Rolling;
        m_SpeedAtRoll = m_Speed;
        m_PlayerSpeedContribution = OwnLapEntry()?.GetSpeedFromPlayer(m_PlayerId) ?? 0;
        m_Defends = game.UserData.subscribedData?.Defends ?? 0;
        int cost = CurrentEnergyCost;
        if (!SendRoll(game, cost))
        {
            OnServerTimedOut();
            if (m_RollButton != null)
                m_RollButton.Interactable = true;
            return;
        }
        m_CardsTurned = false;
        m_ElapsedTime = 0;
        // A rebind still waiting for the next update would wipe the reveal's trigger: it happens now instead.
        if (m_NeedToRebindAnimator)
        {
            m_NeedToRebindAnimator = false;
            RebindCards();
        }
        // Taken at once, so the counter answers the tap; the reply's energy is the truth.
        m_EnergyTakenLocally = cost;
        data.Energy -= cost;
        m_EnergyAfterLocalTake = data.Energy;
        game.energyManager.ParseEnergy(new EnergyManager.EnergyDataResponse
        {
            Energy = data.Energy, EnergyRefillStartTimestamp = data.EnergyRefillStartTimestamp, BatteryUpgradeEndTimestamp = data.BatteryUpgradeEndTimestamp,
        }, true, false);
        m_RevealStarted = false;
        if (data.NonTrustedUser && !m_IsTutorial)
        {
            m_CardAnimator?.ResetTrigger(RESET_TRIGGER);
            return;
        }
        DiceBalance.ResultType early = data.NextDiceResult;
        TutorialRacesScriptableObject.TutorialRaceStep? step = m_IsTutorial ? game.tutorialManager.CurrentTutorialRaceStep : null;
        if (step != null)
            early = step.SpinResult;
        m_RevealStarted = ShowCardsForResult(early, step?.ExtraData);
        m_CardAnimator?.ResetTrigger(RESET_TRIGGER);
    }

    // Energy this roll took before the backend answered, and what that left; a refusal gives it back.
    private int m_EnergyTakenLocally;
    private int m_EnergyAfterLocalTake;
    // The lap speed when the roll was sent: a lap update that already holds the roll's speed is not added to again.
    private int m_SpeedAtRoll;
    // The cards started turning at the tap; without it the reply's result is revealed when it comes.
    private bool m_RevealStarted;

    public void OnRollResult(DiceGameManager.DiceGameResponse response)
    {
        m_DiceGameResponse = response;
        if (response.ResultCode == DiceGameManager.ResultCode.NotEnoughEnergy)
        {
            HideBusyIfShown();
            GiveBackLocalEnergy(response.EnergyData);
            m_CardAnimator?.ResetTrigger(RESET_TRIGGER);
            RebindCards();
            StopAuto();
            GotoStore();
            m_State = State.None;
            PostRollButtons();
            return;
        }
        m_EnergyTakenLocally = 0;
        RaiseRollResultRetrieved();
        switch (m_State)
        {
            case State.WaitingForServerResults:
                HideBusyIfShown();
                PostRoll();
                break;
            case State.Rolling:
                m_State = State.WaitingForCardAnimation;
                // Not trusted, or nothing announced yet (a player's first roll): the reply's own result is revealed.
                if (!m_RevealStarted)
                {
                    m_RevealStarted = ShowCardsForResult(response.Result, null);
                    m_CardAnimator?.ResetTrigger(RESET_TRIGGER);
                    // A result with no cards to turn is granted at once rather than waiting for a reveal that never ends.
                    if (!m_RevealStarted)
                        PostRoll();
                }
                break;
        }
    }

    // The backend's energy is the truth: its reply's figure when it sent one, else what was taken comes back.
    private void GiveBackLocalEnergy(EnergyManager.EnergyDataResponse? energy)
    {
        Game? game = Session;
        UserData.PlayerGameData? data = game?.UserData.gameData;
        if (game == null || data == null)
            return;
        // Without the backend's figure, energy that newer data has already replaced is not added again.
        if (energy == null && data.Energy != m_EnergyAfterLocalTake)
        {
            m_EnergyTakenLocally = 0;
            return;
        }
        EnergyManager.EnergyDataResponse back = energy ?? new EnergyManager.EnergyDataResponse
        {
            Energy = data.Energy + m_EnergyTakenLocally, EnergyRefillStartTimestamp = data.EnergyRefillStartTimestamp, BatteryUpgradeEndTimestamp = data.BatteryUpgradeEndTimestamp,
        };
        m_EnergyTakenLocally = 0;
        game.energyManager.ParseEnergy(back, true, true);
    }

    private void HideBusyIfShown()
    {
        if (!m_ShowedBusy)
            return;
        m_ShowedBusy = false;
        m_TalkingToServerDialog?.Hide();
    }

    public void OnCardRevealAnimFinished()
    {
        if (m_State == State.WaitingForCardAnimation)
            PostRoll();
        else if (m_State == State.Rolling)
            m_State = State.WaitingForServerResults;
    }

    public void OnCardsTurned()
    {
        m_CardsTurned = true;
        RaiseCardsTurned();
    }

    /// <summary>
    /// Gives the cycle back after a roll that will get no reply (the call failed or its reply could not be read):
    /// the cards go back to rest, auto roll stops and the buttons come back. The energy taken for it is returned.
    /// </summary>
    public void OnServerTimedOut()
    {
        if (m_State is not (State.Rolling or State.WaitingForCardAnimation or State.WaitingForServerResults))
            return;
        HideBusyIfShown();
        if (m_EnergyTakenLocally > 0)
            GiveBackLocalEnergy(null);
        m_State = State.None;
        StopAuto();
        if (m_CardAnimator != null)
        {
            ResetCardTriggers();
            m_NeedToRebindAnimator = true;
        }
        HideResult();
        PostRollButtons();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_NeedToRebindAnimator)
        {
            m_NeedToRebindAnimator = false;
            RebindCards();
        }
        float dt = GameObject.Loop.Time.DeltaTime;
        switch (m_State)
        {
            case State.WaitingForServerResults:
                m_WaitingServerResponseTimer += dt;
                if (!m_ShownWaitingServerPanel && m_WaitingServerResponseTimer > m_TimeToShowWaitingServerPanel)
                {
                    m_ShownWaitingServerPanel = true;
                    if (m_TalkingToServerDialog != null && !m_TalkingToServerDialog.IsActive())
                    {
                        m_ShowedBusy = true;
                        m_TalkingToServerDialog.Show();
                    }
                }
                break;
            case State.PostRoll:
            case State.OvertakePostRoll:
                m_ElapsedTime += dt;
                if (!m_DoingSpeedAnimation && (!m_WaitingForParticles || (m_IsTutorial && m_ElapsedTime >= m_TimeOverrideForNotWaitingOnParticles)))
                    PostRollFinished();
                break;
            case State.ClaimingGift:
                if (!m_WaitingForParticles && !m_DoingSpeedAnimation)
                    m_State = State.None;
                break;
        }
        PlaceRacePicture();
        DateTime now = ServerTime.LocalNow();
        UpdateAdCountdown(now);
        UpdateRaceClock(now);
        if (m_Auto == AutoRollState.Waiting && (float)GameObject.Loop.Time.TimeSinceStart > m_NextAutoRollTime)
        {
            m_Auto = AutoRollState.On;
            Roll();
        }
    }

    /// <summary>Once a frame: what the race's clock changes (auto roll stopping at the start, the live lap's lock).</summary>
    protected virtual void UpdateRaceClock(DateTime now)
    {
        TutorialManager? tutorial = Session?.tutorialManager;
        if (m_Mode == Mode.Practice)
        {
            if (tutorial?.MainTutorialFinished == true && m_Auto != AutoRollState.Off && now > m_RaceStartTime)
                StopAuto();
        }
        else if (now < m_LiveRaceLockTime)
        {
            m_Header?.OnUpdate(now);
        }
        else if (m_State == State.None && ReferenceEquals(UIManager.instance?.currentScreen, this))
        {
            StopAuto();
            OnBackButtonClicked();
        }
    }

    private void PostRollFinished()
    {
        PostRollButtons();
        State next = State.None;
        bool dialog = false;
        if (m_State == State.PostRoll && m_DiceGameResponse != null)
        {
            if (m_DiceGameResponse.Result == DiceBalance.ResultType.Match3_Overtake)
            {
                next = State.WaitingForDialog;
                dialog = true;
            }
            else if (m_DiceGameResponse.Result == DiceBalance.ResultType.Match3_Gift)
            {
                next = State.WaitingForDialog;
                dialog = true;
            }
        }
        HideResult();
        DiceGameManager.DiceGameResponse? reply = m_DiceGameResponse;
        m_State = next;
        if (m_CardAnimator != null)
        {
            m_CardAnimator.SetTrigger(RESET_TRIGGER);
            m_CardAnimator.ResetTrigger(MATCH3_TRIGGER);
            m_CardAnimator.ResetTrigger(MATCH2_TRIGGER);
            m_CardAnimator.ResetTrigger(NO_MATCH_TRIGGER);
        }
        if (dialog && reply != null)
        {
            // Opened after the state is set: a stand-in dialog that closes at once finds the state it expects.
            if (reply.Result == DiceBalance.ResultType.Match3_Overtake)
                ShowOvertakingDialog(reply.OvertakeUserId);
            else
                ShowGiftDialog();
        }
        if (!m_UIActive)
        {
            StopAuto();
            SetAnimationsActive(false);
            return;
        }
        if (m_Mode == Mode.LiveRace && ServerTime.LocalNow() >= m_LiveRaceLockTime)
        {
            StopAuto();
            OnBackButtonClicked();
        }
        if (m_Auto == AutoRollState.On && !dialog && !m_DoingSpeedAnimation)
            AutoRoll(0.25f);
        RaisePostRollFinished();
    }

    // The buttons at the end of a step: roll on; back, gifts and chat on when auto roll is off.
    private void PostRollButtons()
    {
        if (m_RollButton != null)
            m_RollButton.Interactable = true;
        bool off = m_Auto == AutoRollState.Off;
        SetButtons(off, SideButtons);
        if (m_EnergyAdButton != null)
            m_EnergyAdButton.Interactable = off && m_AdsAvailable;
    }

    protected virtual void ShowGiftDialog()
    {
        bool auto = m_Auto != AutoRollState.Off;
        GiftingDialogBox.Open(() => OnGiftDialogClosed(auto), m_DiceGameResponse?.GiftOptions);
    }

    private void OnGiftDialogClosed(bool autoRoll)
    {
        HideResult();
        m_State = State.None;
        if (m_UIActive && autoRoll)
            StartAuto(0.4f);
    }

    protected virtual void ShowOvertakingDialog(string? overtakeUserId)
    {
        TeamsData.TeamMember? defender = !string.IsNullOrEmpty(overtakeUserId) ? m_RivalTeam?.GetTeamMember(overtakeUserId) : m_RivalTeamMember;
        bool auto = m_Auto != AutoRollState.Off;
        OvertakeDialogBox? dialog = UIManager.instance?.dialogBoxManager?.GetDialog<OvertakeDialogBox>();
        if (dialog == null)
        {
            OnOvertakeDialogClosed(null, auto);
            return;
        }
        dialog.Show(m_DiceGameResponse?.OvertakeData, reward => OnOvertakeDialogClosed(reward, auto), m_RivalTeam, defender, DiceBalanceAsset.DiceGame.RaceDice);
    }

    protected void OnOvertakeDialogClosed(ApplyRewardResponse? reward, bool autoRoll)
    {
        m_State = State.OvertakePostRoll;
        if (reward != null)
            ApplyReward(reward, autoRoll);
    }

    /// <summary>An inbox gift with speed claimed while this screen is current.</summary>
    public void OnClaimingGiftDialogClosed(ApplyRewardResponse reward, bool autoRoll)
    {
        m_State = State.ClaimingGift;
        ApplyReward(reward, autoRoll);
    }

    public virtual void OnBackButtonClicked()
    {
        DateTime now = ServerTime.LocalNow();
        UIManager? ui = UIManager.instance;
        if (m_Mode == Mode.LiveRace || now < m_RaceStartTime || Session?.tutorialManager.MainTutorialFinished != true)
        {
            Back(ui);
            return;
        }
        // The race has started: it becomes the watched race and the laps behind this screen are dropped.
        if (m_RaceData != null)
            Session?.simulationManager.SetRace(m_RaceData.GlobalID, false);
        Back(ui);
    }

    // Back to the screen below; the live race screen comes with the season screens.
    protected void Back(UIManager? ui)
    {
        if (ui == null)
            return;
        UIScreen? previous = ui.PopBackStack();
        while (previous is PracticeHUDScreen)
            previous = ui.PopBackStack();
        if (previous != null)
            ui.ChangeScreen(previous, false);
        else
            ui.ChangeScreen(nameof(SeasonScreen), false);
    }

    public override void SetUIActive(bool active, bool changingScreen, bool processAnimations) =>
        base.SetUIActive(active, changingScreen, processAnimations && IsIdleState(m_State));

    private void OnTeamDataUpdated(TeamsData.TeamData team)
    {
        SetupHeaderTeams();
        RefreshChatBadge();
    }


}
