using System.Collections;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Overtake;

/// <summary>
/// The overtake: the player picks one of three lanes to pass the rival. The backend has already decided which lanes
/// are defended; the choice is sent at once, the pass plays out, and the reward reply goes back to the roll screen
/// when the dialog closes. It becomes closable only once the outcome has shown and the reply is in, counts down to
/// close by itself from then on, and tells the player when no reply comes.
/// </summary>
public partial class OvertakeDialogBox : UIDialogBox, ITutorialOvertakeDialog
{
    public const string COUNTDOWN_TIMER_KEY = "DiceDialogAutoCompleteTime";
    public const string SUCCESS = "Success";
    public const string LEFT = "Left", MIDDLE = "Middle", RIGHT = "Right";
    public static readonly string[] LANE_TRIGGERS = [LEFT, MIDDLE, RIGHT];
    public const int NO_DEFENDER_TEXT = 8000363;
    public const int RECONNECTED_CONFIRM_TEXT = 8000342;
    public const int RECONNECTED_TEXT = 8000794;
    public const int RECONNECTED_TITLE = 8000793;
    public const int NO_REPLY_TEXT = 9061015;
    public const string SIMULATOR_SCREEN = "SimulatorHUDScreen";
    /// <summary>Seconds the dialog waits for the reply to a choice before it tells the player and lets them go on.</summary>
    public const float REPLY_TIMEOUT = 20f;
    private const float FILL_STEP = 0.001953125f;

    public static event Action? OnOvertakeResultShown { add => E.ResultShown += value; remove => E.ResultShown -= value; }

    private static EventState E => ClientContext.Statics<EventState>();

    private sealed class EventState
    {
        public Action? ResultShown;
    }

    public Animator? m_Animator;
    public ActionButton? m_Button1;
    public ActionButton? m_Button2;
    public ActionButton? m_Button3;
    public GameObject? m_ButtonsContainer;
    public GameObject?[] m_DefendIcons = [];
    public Label?[] m_Results = [];
    public Label?[] m_RivalName = [];
    public UIProfilePicture? m_RivalProfilePic;
    public UITeamDetails? m_RivalTeamDetails;
    public GameObject? m_CirctuitTrack;
    public GameObject? m_SimulatorTrack;
    public Image? m_FillImage;

    public float m_TimeToContinue;
    public float m_ElapsedTime;
    public bool m_TimerActive;
    public Action<ApplyRewardResponse?>? m_Callback;
    public DiceGameManager.OvertakeData? m_OvertakeData;
    public bool m_ShownResult;
    public bool m_HasServerResponse;
    public ApplyRewardResponse? m_RewardResponse;
    public DiceBalanceAsset.DiceGame m_DiceGame;
    public TeamsData.TeamData? m_DefenderTeam;
    public TeamsData.TeamMember? m_Defender;
    public string m_BotName = "";
    public BotBalance? m_BotBalance;
    public BotBalance.DefaultTeamProperties? m_DefaultTeamProperties;
    public TeamCosmetics? m_DefaultTeamCosmetics;
    public bool m_HasDisconnected;
    public bool m_IsSimulator;

    // The lane sent for this overtake (-1 before a choice): a reconnection sends the same choice again, never a new one.
    public int m_ChosenLane = -1;
    // The animation has finished its continue part; the countdown starts once the dialog is closable too.
    public bool m_ContinueFinished;
    // No reply came in time, or the choice could not be sent: the player may close without one.
    public bool m_GaveUpWaiting;
    // The chosen lane's outcome has started to play, and whether an answer told it.
    public bool m_OutcomePlayed;
    public bool m_OutcomeKnown;
    private bool m_ReachabilitySubscribed;
    private App.InternetReachabilityChanged? m_OnReachability;
    private Action<ApplyRewardResponse>? m_OnServerResponse;
    private Routine? m_ReplyWait;

    public bool ShownResult => m_ShownResult;

    /// <summary>True while a choice has been sent and neither its reply nor the give-up has come.</summary>
    public bool WaitingForReply => m_ChosenLane >= 0 && !m_HasServerResponse && !m_GaveUpWaiting;

    private Component RoutineHost => (Component?)App.instance ?? this;

    public override void BuildView(GameObject root)
    {
        m_TransitionTime = 0.5f;
        m_TransitionEase = Pitwall.Engine.Tweening.EaseCurve.OutBack;
        m_CanBeClosedWithBackButton = true;
        m_Button1 = ActionButton.Create(root, "LeftButton", UIText.Get(LEFT_TEXT));
        m_Button2 = ActionButton.Create(root, "MiddleButton", UIText.Get(MIDDLE_TEXT));
        m_Button3 = ActionButton.Create(root, "RightButton", UIText.Get(RIGHT_TEXT));
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "ContinueButton", UIText.Get(CONTINUE_TEXT)));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_Button1?.SetListener(OnButton1);
        m_Button2?.SetListener(OnButton2);
        m_Button3?.SetListener(OnButton3);
        m_OnReachability = OnInternetReachabilityChanged;
        m_OnServerResponse = OnServerResponse;
    }

    /// <summary>The race variant: a member of the rival team defends (none shows the unknown-defender text).</summary>
    public void Show(DiceGameManager.OvertakeData? overtakeData, Action<ApplyRewardResponse?>? callback, TeamsData.TeamData? rivalTeam,
        TeamsData.TeamMember? rivalTeamMember, DiceBalanceAsset.DiceGame diceGame)
    {
        Open(overtakeData, callback, diceGame);
        m_DefenderTeam = rivalTeam;
        m_Defender = rivalTeamMember;
        m_IsSimulator = false;
        GameUtility.SetActive(m_CirctuitTrack, true);
        GameUtility.SetActive(m_SimulatorTrack, false);
        string name = rivalTeamMember?.DisplayName ?? UIText.Get(NO_DEFENDER_TEXT);
        foreach (Label? label in m_RivalName)
            GameUtility.SetOptionalPlayerText(label, name);
        if (m_RivalProfilePic != null)
        {
            m_RivalProfilePic.SetProfilePicture(rivalTeamMember);
            if (rivalTeamMember != null && rivalTeam != null && Game.instance?.SeasonsData.GetRivalTeamPresenceData(rivalTeam.ID, false) is { } presence)
                m_RivalProfilePic.SetOnlineStatus(presence, rivalTeamMember.UserID);
            else
                m_RivalProfilePic.SetOnlineStatus(false);
        }
        m_RivalTeamDetails?.Setup(rivalTeam);
        ResetAndShow();
    }

    /// <summary>The simulator variant: a named bot defends, in a default team look drawn from its name.</summary>
    public void ShowSimulator(DiceGameManager.OvertakeData? overtakeData, Action<ApplyRewardResponse?>? callback, string botOpponentName,
        BotBalance? botBalance, DiceBalanceAsset.DiceGame diceGame)
    {
        m_IsSimulator = true;
        Open(overtakeData, callback, diceGame);
        m_BotName = botOpponentName ?? "";
        m_BotBalance = botBalance;
        GameUtility.SetActive(m_CirctuitTrack, false);
        GameUtility.SetActive(m_SimulatorTrack, true);
        foreach (Label? label in m_RivalName)
            GameUtility.SetOptionalPlayerText(label, m_BotName);
        m_RivalProfilePic?.ResetProfilePicture();
        ResetAndShow();
        DrawDefaultTeam();
    }

    private void Open(DiceGameManager.OvertakeData? overtakeData, Action<ApplyRewardResponse?>? callback, DiceBalanceAsset.DiceGame diceGame)
    {
        App? app = App.instance;
        if (!m_ReachabilitySubscribed && app != null && m_OnReachability != null)
        {
            app.OnInternetReachabilityChanged += m_OnReachability;
            m_ReachabilitySubscribed = true;
        }
        if (MathF.Abs(m_TimeToContinue) < float.Epsilon)
            m_TimeToContinue = Game.instance?.TitleData.BalanceData?.BalanceDataFloat?.GetValueOrDefault(COUNTDOWN_TIMER_KEY) ?? 0;
        SetFill(0);
        m_DiceGame = diceGame;
        m_Callback = callback;
        m_OvertakeData = overtakeData;
    }

    private void ResetAndShow()
    {
        foreach (string trigger in LANE_TRIGGERS)
            m_Animator?.ResetTrigger(trigger);
        // A pass is played only when this overtake's lane is free; an earlier pass leaves nothing behind.
        m_Animator?.SetBool(SUCCESS, false);
        m_Animator?.Play(IDLE_STATE);
        SetLaneButtons(true);
        GameUtility.SetActive(m_ButtonsContainer, true);
        foreach (GameObject? icon in m_DefendIcons)
            icon?.SetActive(false);
        foreach (Label? label in m_Results)
            if (label != null)
                label.Text = "";
        closeButtonsInteractable = false;
        m_ShownResult = false;
        m_HasServerResponse = false;
        m_RewardResponse = null;
        m_ChosenLane = -1;
        m_OutcomePlayed = false;
        m_OutcomeKnown = false;
        m_ContinueFinished = false;
        m_GaveUpWaiting = false;
        m_TimerActive = false;
        Show();
    }

    // The same bot name always draws the same default team.
    private void DrawDefaultTeam()
    {
        BotBalance.DefaultTeamProperties[] teams = m_BotBalance?.DefaultTeams ?? [];
        if (teams.Length == 0)
            return;
        RandomGenerator generator = RandomUtility.GenerateSeed(m_BotName);
        int index = RandomUtility.GetRandom(0, teams.Length, generator);
        m_DefaultTeamProperties = teams[index];
        BotBalance.DefaultTeamProperties look = m_DefaultTeamProperties;
        m_DefaultTeamCosmetics = Game.instance?.teamCosmeticsManager.GetTeamCosmetics(index.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [look.BadgeBackground, look.BadgeIcon, look.Colour], OnDefaultCosmetics);
        OnDefaultCosmetics();
    }

    private void OnDefaultCosmetics()
    {
        if (m_DefaultTeamProperties != null)
            m_RivalTeamDetails?.Setup(m_DefaultTeamProperties.TeamName, m_DefaultTeamCosmetics);
    }

    public void OnButton1() => OnSelectResult(0);
    public void OnButton2() => OnSelectResult(1);
    public void OnButton3() => OnSelectResult(2);

    public void OnSelectResult(int index)
    {
        // One choice an overtake: a second tap in the same frame, or a lane after the first, is not sent again.
        if (m_ChosenLane >= 0 || m_OvertakeData == null)
            return;
        AudioManager.instance?.Play(AudioManager.Sound.ConfirmClick);
        RigTutorialLanes(index);
        m_ChosenLane = index;
        SetLaneButtons(false);
        SendChoice();
    }

    // The outcome plays once the answer has told which lanes are defended; without an answer the car takes its lane
    // and no outcome is claimed.
    private void PlayOutcome(bool[]? answered)
    {
        if (m_OutcomePlayed || m_OvertakeData == null || m_ChosenLane < 0)
            return;
        m_OutcomePlayed = true;
        int index = m_ChosenLane;
        m_OutcomeKnown = answered is { Length: 3 };
        if (m_OutcomeKnown)
            Array.Copy(answered!, m_OvertakeData.Lanes, Math.Min(answered!.Length, m_OvertakeData.Lanes.Length));
        bool[] lanes = m_OvertakeData.Lanes;
        for (int i = 0; i < m_DefendIcons.Length; i++)
            m_DefendIcons[i]?.SetActive(m_OutcomeKnown && i < lanes.Length && lanes[i]);
        bool defended = index >= 0 && index < lanes.Length && lanes[index];
        if (!m_OutcomeKnown)
        {
            foreach (Label? label in m_Results)
                if (label != null)
                    label.Text = "";
        }
        else if (defended)
        {
            GameUtility.SetOptionalTextIntValue(Result(0), m_OvertakeData.XPFail, UIConstants.XP_ICON, GameUtility.NumberMode.Abbreviation);
            if (Result(1) is { } second)
                second.Text = "";
        }
        else
        {
            AudioManager.instance?.Play(AudioManager.Sound.CarOvertake);
            m_Animator?.SetBool(SUCCESS, true);
            GameUtility.SetOptionalTextIntValue(Result(0), m_OvertakeData.Speed, UIConstants.SPEED_ICON, GameUtility.NumberMode.Abbreviation);
            GameUtility.SetOptionalTextIntValue(Result(1), m_OvertakeData.XPSuccess, UIConstants.XP_ICON, GameUtility.NumberMode.Abbreviation);
        }
        if (index >= 0 && index < LANE_TRIGGERS.Length)
            m_Animator?.SetTrigger(LANE_TRIGGERS[index]);
    }

    private Label? Result(int i) => i < m_Results.Length ? m_Results[i] : null;

    // While the main tutorial runs, its script says whether this overtake passes: the lanes are laid out to match.
    private void RigTutorialLanes(int index)
    {
        Game? game = Game.instance;
        if (game == null || game.tutorialManager.MainTutorialFinished || m_OvertakeData == null)
            return;
        UserData.TutorialUserData? tutorial = game.UserData.gameData?.TutorialData;
        TutorialRacesScriptableObject.TutorialRaceStep? step = tutorial == null ? null
            : game.TitleData.TutorialData?.GetRaceEvent(tutorial.CurrentTutorialRace, tutorial.CurrentTutorialRaceStep - 1);
        if (step is { SpinResult: DiceBalance.ResultType.Match3_Overtake })
            RigLanes(m_OvertakeData.Lanes, index, step.ExtraData == "True");
    }

    /// <summary>
    /// Lays the lanes out for a scripted overtake, keeping the number of defended lanes where it can: a pass frees
    /// the chosen lane and defends others while defended lanes are left to place; a failure defends the chosen lane
    /// first.
    /// </summary>
    public static void RigLanes(bool[] lanes, int index, bool succeeds)
    {
        int n = 0;
        foreach (bool lane in lanes)
            if (lane)
                n++;
        if (succeeds)
        {
            for (int i = 0; i < lanes.Length; i++)
            {
                if (i == index)
                {
                    lanes[i] = false;
                    continue;
                }
                lanes[i] = n > 0;
                n--;
            }
            return;
        }
        if (index >= 0 && index < lanes.Length)
            lanes[index] = true;
        n--;
        for (int i = 0; i < lanes.Length; i++)
        {
            if (i == index)
                continue;
            lanes[i] = n > 0;
            n--;
        }
    }

    // Sends the overtake's one choice (again, after a reconnection); the reply, or the give-up, ends the wait.
    private void SendChoice()
    {
        if (m_OvertakeData == null || m_OnServerResponse == null || m_ChosenLane < 0)
            return;
        bool sent;
        if (m_DiceGame == DiceBalanceAsset.DiceGame.SimulatorDice)
        {
            if (UIManager.instance?.GetScreen(SIMULATOR_SCREEN) is IOvertakeResultSender simulator)
            {
                simulator.SelectOvertakeResult(m_ChosenLane, m_OvertakeData, m_OnServerResponse);
                sent = true;
            }
            else
            {
                Log.Warning("No simulator screen to send the overtake's lane to.", "Overtake");
                sent = false;
            }
        }
        else
        {
            sent = Game.instance?.diceGame.SelectOvertakeResult(m_ChosenLane, m_Defender?.UserID, m_OvertakeData, m_OnServerResponse) ?? false;
        }
        if (m_ReplyWait != null)
            RoutineHost.StopRoutine(m_ReplyWait);
        m_ReplyWait = sent ? RoutineHost.StartRoutine(WaitForReply()) : null;
        if (!sent)
            GiveUpWaiting();
    }

    private IEnumerator WaitForReply()
    {
        float waited = 0;
        while (WaitingForReply && waited < REPLY_TIMEOUT)
        {
            yield return null;
            waited += GameObject.Loop.Time.UnscaledDeltaTime;
        }
        m_ReplyWait = null;
        if (WaitingForReply && IsActive())
            GiveUpWaiting();
    }

    // No reply is coming: the player is told, and may close without it once the outcome has shown.
    private void GiveUpWaiting()
    {
        m_GaveUpWaiting = true;
        UIDialogBoxManager? dialogs = manager;
        dialogs?.TalkingToServerDialogBox?.Hide();
        dialogs?.GetDialog<GenericMessageDialogBox>()?.Show(new LocId(NO_REPLY_TEXT));
        PlayOutcome(null);
        UpdateCloseButton();
    }

    /// <summary>The lane's outcome is on screen: the tutorial's next step may wait for it.</summary>
    public bool LaneResultShown => m_ShownResult && IsActive();

    public void OnResultShown()
    {
        if (!m_HasServerResponse && !m_GaveUpWaiting)
            manager?.TalkingToServerDialogBox?.Show();
        m_ShownResult = true;
        UpdateCloseButton();
        GameUtility.SetActive(m_ButtonsContainer, false);
        Game.instance?.tutorialManager.OnOvertakeResultShown();
    }

    public void OnServerResponse(ApplyRewardResponse reply)
    {
        // The first reply of an overtake is its grant; a second (the choice sent again) or one after the close changes nothing.
        if (m_HasServerResponse || m_ChosenLane < 0 || !IsActive())
            return;
        m_RewardResponse = reply;
        m_HasServerResponse = true;
        PlayOutcome(reply.Lanes);
        if (m_GaveUpWaiting)
        {
            // The reply came after all: it is granted as if it had come in time.
            m_GaveUpWaiting = false;
        }
        UpdateCloseButton();
    }

    public bool Closable => m_ShownResult && (m_HasServerResponse || m_GaveUpWaiting);

    public void UpdateCloseButton()
    {
        bool closable = Closable;
        closeButtonsInteractable = closable;
        if (!closable)
            return;
        manager?.TalkingToServerDialogBox?.Hide();
        if (m_HasServerResponse)
            E.ResultShown?.Invoke();
        TryStartCountdown();
    }

    /// <summary>The animation's continue part has finished: the countdown to close runs once the dialog is closable.</summary>
    public void StartTimer()
    {
        m_ContinueFinished = true;
        TryStartCountdown();
    }

    // The countdown hands over the reply that has come: it never starts before the dialog can be closed.
    private void TryStartCountdown()
    {
        if (!m_ContinueFinished || !Closable || m_TimerActive || MathF.Abs(m_TimeToContinue) < float.Epsilon)
            return;
        m_TimerActive = true;
        m_ElapsedTime = 0;
        SetFill(0);
        RoutineHost.StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (m_TimerActive && m_ElapsedTime < m_TimeToContinue)
        {
            m_ElapsedTime += GameObject.Loop.Time.DeltaTime;
            SetFill(Math.Clamp(m_ElapsedTime / m_TimeToContinue, 0f, 1f));
            yield return null;
        }
        if (!m_TimerActive)
            yield break;
        m_TimerActive = false;
        OnCloseButton();
    }

    private void SetFill(float fill)
    {
        if (m_FillImage != null && MathF.Abs(m_FillImage.FillAmount - fill) >= FILL_STEP)
            m_FillImage.FillAmount = fill;
    }

    public override void OnCloseButton()
    {
        // While a choice waits for its reply the dialog stays: leaving would drop the grant the backend is making.
        // Before the choice it stays too: the back key does not forfeit the overtake.
        if (WaitingForReply || (m_OvertakeData != null && !Closable))
            return;
        m_TimerActive = false;
        Hide();
    }

    public override void Hide()
    {
        if (m_ReachabilitySubscribed)
        {
            if (App.instance is { } app && m_OnReachability != null)
                app.OnInternetReachabilityChanged -= m_OnReachability;
            m_ReachabilitySubscribed = false;
        }
        if (m_ReplyWait != null)
        {
            RoutineHost.StopRoutine(m_ReplyWait);
            m_ReplyWait = null;
        }
        base.Hide();
        Action<ApplyRewardResponse?>? callback = m_Callback;
        ApplyRewardResponse? reply = m_RewardResponse;
        m_Callback = null;
        m_RewardResponse = null;
        m_ShownResult = false;
        m_HasDisconnected = false;
        callback?.Invoke(reply);
    }

    /// <summary>
    /// A lost connection is noted; when it comes back, a choice still waiting for its reply is sent again (the
    /// backend answers the same choice with the same reply, granted once), and a dialog already closable only
    /// becomes so again. The player is never asked to choose a second time.
    /// </summary>
    public void OnInternetReachabilityChanged(InternetReachability reachability)
    {
        if (reachability == InternetReachability.NotReachable)
        {
            m_HasDisconnected = true;
            return;
        }
        if (!m_HasDisconnected)
            return;
        m_HasDisconnected = false;
        if (m_ShownResult && m_HasServerResponse)
        {
            UpdateCloseButton();
            return;
        }
        if (m_ChosenLane < 0 || m_HasServerResponse)
            return;
        manager?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, new LocId(0), ResendChoice, new LocId(RECONNECTED_CONFIRM_TEXT),
            new LocId(RECONNECTED_TEXT), new LocId(RECONNECTED_TITLE));
    }

    private void ResendChoice()
    {
        if (!IsActive() || m_HasServerResponse || m_ChosenLane < 0)
            return;
        m_GaveUpWaiting = false;
        SendChoice();
    }

    private void SetLaneButtons(bool interactable)
    {
        foreach (ActionButton? b in new[] { m_Button1, m_Button2, m_Button3 })
            if (b != null)
                b.Interactable = interactable;
    }
}
