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
    // Game seconds the screen has waited for the reveal to end since the reply came.
    private float m_RevealWait;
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
    public Image? m_TutorialLicenseImage;
    // One badge per licence (bronze, silver, gold), tinted until the icon atlas draws the licence art.
    public Color[] m_TutorialLicenseSprites = [new(0xCD, 0x8A, 0x4E), new(0xC9, 0xD1, 0xD9), Theme.Money];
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
        m_PitstopButton?.SetListener(OnPitstopButton);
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
        // The views are built before they hang under the screen: the help notes join its list here.
        foreach (TextHelpInfo help in GameObject.GetComponentsInChildren<TextHelpInfo>(includeInactive: true))
            help.RegisterTextHelpInfo();
        SetupTextHelpInfos();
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
            int licence = (int?)race?.License ?? -1;
            if (m_TutorialLicenseLabel != null)
                m_TutorialLicenseLabel.Text = UserDataLicenceText(licence);
            if (m_TutorialLicenseImage != null)
            {
                m_TutorialLicenseImage.GameObject.SetActive(licence >= 0 && licence < m_TutorialLicenseSprites.Length);
                if (licence >= 0 && licence < m_TutorialLicenseSprites.Length)
                    m_TutorialLicenseImage.Color = m_TutorialLicenseSprites[licence];
            }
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
        RefreshPitstopButton();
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
    protected virtual ActionButton?[] SideButtons => [m_BackButton, m_OpenGiftsButton, m_ChatButton, m_PitstopButton];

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
            case State.WaitingForCardAnimation:
                // A reveal cut short under it (its cards rebound or reset) never reports its end: once the longest
                // reveal has had its time the result lands anyway, so the roll cycle cannot hang.
                m_RevealWait += dt;
                if (m_RevealWait > REVEAL_GIVE_UP_SECONDS)
                    PostRoll();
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
        // The pit stop closes with the race and opens once the tutorial is done, whichever comes while the screen shows.
        RefreshPitstopButton();
        // A licence race whose scripted rolls are all made takes no roll: its button looks it.
        if (m_RollButton is { Interactable: true } && m_Auto == AutoRollState.Off && Session?.tutorialManager.BlockRolls == true)
            m_RollButton.Interactable = false;
        // A dialog over the screen (a level-up, an error, an offer) stops auto roll: no roll goes on unseen under it.
        if (m_Auto != AutoRollState.Off && DialogOverScreen())
            StopAuto();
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
        else if (!LapLocked(now))
        {
            m_Header?.OnUpdate(now);
        }
        else if (m_State == State.None && ReferenceEquals(UIManager.instance?.currentScreen, this))
        {
            StopAuto();
            OnBackButtonClicked();
        }
    }

    /// <summary>
    /// The live lap is locked: its time has come on this device, or the backend has decided it already, which
    /// stands when this device's clock lags the backend's (after the backend's clock has moved, say).
    /// </summary>
    private bool LapLocked(DateTime now) =>
        now >= m_LiveRaceLockTime
        || m_RaceData != null && Session?.SeasonsData.GetRaceFromGlobalID(m_RaceData.GlobalID) is { LapsSummary: { } decided } && decided.Count > m_CurrentLap;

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
        if (m_Mode == Mode.LiveRace)
        {
            // A locked lap takes no more rolls: the player goes on watching the race it belongs to.
            if (LapLocked(now))
                ShowLiveRace(ui);
            else
                Back(ui);
            return;
        }
        if (now < m_RaceStartTime || Session?.tutorialManager.MainTutorialFinished != true)
        {
            Back(ui);
            return;
        }
        // The race has started: it becomes the watched race, the laps and details behind this screen are dropped
        // and the live race shows.
        if (m_RaceData != null)
            Session?.simulationManager.SetRace(m_RaceData.GlobalID, false);
        while (ui?.PeekBackStack() is PracticeHUDScreen or RaceDetailsScreen)
            ui.PopBackStack();
        ShowLiveRace(ui);
    }

    // The live race of the watched race, in place of this screen (which goes on no back stack).
    private static void ShowLiveRace(UIManager? ui) =>
        ui?.LoadFieldScene(() =>
        {
            ui.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
            LiveRaceAllLapsScreen.Open(LiveRaceAllLapsScreen.Mode.LiveRace, false);
        });

    // Back to the screen below.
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

    // The roll's own gift and overtake dialogs and the busy overlay belong to the roll cycle; any other dialog covers it.
    private static bool DialogOverScreen()
    {
        if (UIManager.instance?.dialogBoxManager?.openedDialogs is not { Count: > 0 } open)
            return false;
        foreach (UIDialogBox dialog in open)
            if (dialog.IsActive() && dialog is not (TalkingToServerDialogBox or GiftingDialogBox or OvertakeDialogBox))
                return true;
        return false;
    }

    public override void SetUIActive(bool active, bool changingScreen, bool processAnimations) =>
        base.SetUIActive(active, changingScreen, processAnimations && IsIdleState(m_State));

    private void OnTeamDataUpdated(TeamsData.TeamData team)
    {
        SetupHeaderTeams();
        RefreshChatBadge();
    }


}
