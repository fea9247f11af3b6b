using System.Collections;
using System.Text.Json;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine;

namespace Pitwall.Client.Tutorial;

/// <summary>
/// The scripted tutorial over the ordinary screens: its branches and steps, the player's saved progress, the version
/// check at start-up and the gates the rest of the game asks before it lets the player roll, shop or see popups.
/// The overlay that shows the steps loads beside the game; readiness never waits on it.
/// </summary>
public partial class TutorialManager : BaseGameManager
{
    public const int MAIN_TUTORIAL_BRANCH = 0;
    public const int WORLD_CUP_TUTORIAL_BRANCH = 1;
    public const int LAST_STEP_SHOW_RACE = 1938604863;
    public const int LAST_STEP_SHOW_STORE = -2128569732;
    public const int OUT_OF_ENERGY = -1085688425;
    /// <summary>The main step after the super licence; a player past every licence race but not this step has the rest skipped.</summary>
    public const int LAST_STEP_LICENSE_RACES = 1300928908;
    public const string UPDATE_TUTORIAL_STATE = FunctionNames.TUTORIAL_UPDATE_TUTORIAL_STATE;
    public const string DEBUG_RESET_TUTORIAL = FunctionNames.TUTORIAL_RESET_TUTORIAL;
    public const string DEBUG_SKIP_TUTORIAL = FunctionNames.DEBUG_SKIP_TUTORIAL;
    public const string CATEGORY = "Tutorial";
    public const string RESET_LOG = "The tutorial progress is of another version: it starts over.";

    public TutorialRacesScriptableObject? m_TutorialData;
    public UserData.TutorialUserData? m_UserTutorialData;
    public TutorialScreenHolder? m_TutorialHolder;
    public TutorialScreen? m_DialogBoxHolder;
    private readonly Dictionary<int, TutorialStepData> m_StepsData = new();
    private readonly List<TutorialMaskTarget> m_CachedButtonMaskTargets = new();
    private readonly List<TutorialMaskTarget> m_CachedMaskTargets = new();
    private int?[] m_NextTutorial = [];
    private int[] m_LastStepSequenceID = [];
    private int m_ActiveBranchID;
    private int m_VisualRollStep = -1;
    public bool m_IsMainTutorialComplete;
    public bool m_InActiveTutorial;
    public bool m_Initialised;
    public bool m_VersionValidated;
    private bool m_SubscribedToEvents;
    private bool m_SubscribedToScreens;
    private bool m_LoadingOverlay;
    private bool m_SkipSent;
    private Routine? m_TimescaleCoroutine;
    private Action? m_OnBranchStartedCallback;
    private readonly Action m_OnScreenEnter;
    private readonly UIDialogBox.DialogOpenedDelegate m_OnDialogOpened;
    private readonly Action m_OnRollResult;
    private readonly Action m_OnCardsTurned;
    private readonly PracticeHUDScreen.PlayerPostRoll m_OnPostRoll;

    public TutorialManager()
    {
        m_OnScreenEnter = OnScreenEntered;
        m_OnDialogOpened = OnDialogBoxOpened;
        m_OnRollResult = OnRollResultRetrieved;
        m_OnCardsTurned = OnCardsUITurned;
        m_OnPostRoll = OnPostRollFinished;
    }

    private TutorialSceneData? m_SceneData;

    /// <summary>The authored steps, read once from the assets.</summary>
    public TutorialSceneData SceneData => m_SceneData ??= TutorialSceneData.Load(GameLoop.Current?.Assets);

    /// <summary>The player's progress record (the user data's own object).</summary>
    public UserData.TutorialUserData? TutorialData => m_UserTutorialData;

    // ---- Gates ----

    public bool Initialised => m_Initialised;
    public bool VersionValidated => m_VersionValidated;
    public int ActiveBranchID => m_ActiveBranchID;
    public int VisualRollStep => m_VisualRollStep;
    public int? NextTutorialId => m_ActiveBranchID >= 0 && m_ActiveBranchID < m_NextTutorial.Length ? m_NextTutorial[m_ActiveBranchID] : null;
    public int LastStepSequenceID => m_ActiveBranchID >= 0 && m_ActiveBranchID < m_LastStepSequenceID.Length ? m_LastStepSequenceID[m_ActiveBranchID] : 0;

    public bool MainTutorialFinished => m_Initialised && m_IsMainTutorialComplete;

    public bool NoActiveTutorial => m_Initialised && m_IsMainTutorialComplete && !m_InActiveTutorial;

    public bool CanOpenStore() => m_Initialised && HasShownMainStep(LAST_STEP_SHOW_STORE);

    /// <summary>Every scripted roll of the licence race is made: the race waits for its claim.</summary>
    public bool BlockRolls => !m_IsMainTutorialComplete && m_UserTutorialData != null && CurrentRace is { } race
        && m_UserTutorialData.CurrentTutorialRaceStep >= race.RaceEvents.Length;

    public bool CanAutoClaimEnergy => m_Initialised && HasShownMainStep(OUT_OF_ENERGY);

    public bool HasTutorialRaceToShow => m_Initialised && !HasShownMainStep(LAST_STEP_SHOW_RACE);

    public bool ShowTutorialEnergyNotification => m_Initialised && !m_IsMainTutorialComplete && HasShownMainStep(LAST_STEP_SHOW_STORE)
        && (Game.instance?.UserData.gameData?.Energy ?? 1) == 0;

    public bool TutorialActive => !m_Initialised || !m_IsMainTutorialComplete || m_ActiveBranchID != MAIN_TUTORIAL_BRANCH;

    /// <summary>The scripted roll the player makes next in the licence race; none once the main tutorial is complete.</summary>
    public TutorialRacesScriptableObject.TutorialRaceStep? CurrentTutorialRaceStep =>
        m_IsMainTutorialComplete || m_UserTutorialData == null ? null : CurrentRace?.GetRaceEvent(m_UserTutorialData.CurrentTutorialRaceStep);

    // ---- Lifecycle ----

    public override void OnStart()
    {
        m_VersionValidated = false;
        if (!m_SubscribedToScreens)
        {
            UIDialogBox.OnDialogOpened += m_OnDialogOpened;
            UIScreen.OnScreenEnter += m_OnScreenEnter;
            m_SubscribedToScreens = true;
        }
        base.OnStart();
        m_IsLoaded = true;
    }

    public override void OnDestroy()
    {
        if (m_SubscribedToScreens)
        {
            UIDialogBox.OnDialogOpened -= m_OnDialogOpened;
            UIScreen.OnScreenEnter -= m_OnScreenEnter;
            m_SubscribedToScreens = false;
        }
        UnsubscribeRollEvents();
        App.instance?.StopRoutine(m_TimescaleCoroutine);
        base.OnDestroy();
    }

    /// <summary>Does nothing: an overtake left open is answered by the backend's own record.</summary>
    public void CheckResumingOvertake()
    {
    }

    /// <summary>Takes the progress record from the player's current game data (a join replaces the game data).</summary>
    public void RefreshTutorialData()
    {
        UserData.TutorialUserData? data = Game.instance?.UserData.gameData?.TutorialData;
        if (data == null)
            return;
        m_UserTutorialData = data;
        if (data.CompletedBranchIDs.Contains(MAIN_TUTORIAL_BRANCH))
            m_IsMainTutorialComplete = true;
    }

    /// <summary>
    /// The start-up check: a finished main tutorial needs nothing; one of this title's version starts (or resumes);
    /// progress of another version is reset on the backend and the game reloads.
    /// </summary>
    public void ValidateVersion() => ValidateVersion(Game.instance?.TitleData.TutorialData, Game.instance?.UserData.gameData?.TutorialData);

    /// <summary>The check on a balance and a progress record given.</summary>
    public void ValidateVersion(TutorialRacesScriptableObject? balance, UserData.TutorialUserData? progress)
    {
        m_VersionValidated = false;
        m_TutorialData = balance;
        m_UserTutorialData = progress;
        if (m_TutorialData == null || m_UserTutorialData == null || m_TutorialData.TutorialBranches.Length == 0)
        {
            // Without its balance the tutorial cannot run; the player is not held in set-up for it.
            Log.Warning("The tutorial has no balance or no progress record; it is left out.", CATEGORY);
            m_IsMainTutorialComplete = true;
            m_Initialised = true;
            m_VersionValidated = true;
            return;
        }
        m_IsMainTutorialComplete = m_UserTutorialData.CompletedBranchIDs.Contains(MAIN_TUTORIAL_BRANCH);
        if (m_IsMainTutorialComplete)
        {
            m_Initialised = true;
            m_VersionValidated = true;
            return;
        }
        if (m_UserTutorialData.Version == m_TutorialData.TutorialVersion)
        {
            StartBranch(MAIN_TUTORIAL_BRANCH, null);
            return;
        }
        Log.Info(RESET_LOG + " (" + m_UserTutorialData.Version + ", now " + m_TutorialData.TutorialVersion + ")", CATEGORY);
        ResetMainTutorial();
    }

    // ---- Branches ----

    /// <summary>Runs a branch; <paramref name="onStarted"/> is called once its steps are set up.</summary>
    public void StartBranch(int branch, Action? onStarted)
    {
        m_OnBranchStartedCallback = onStarted;
        m_ActiveBranchID = branch;
        m_InActiveTutorial = true;
        if (m_StepsData.Count == 0 || m_NextTutorial.Length == 0)
            BuildStepRecords();
        SetupActiveBranch();
        // The steps' records need no overlay: the gates answer at once, and the overlay shows the steps once it has loaded.
        m_VersionValidated = true;
        LoadOverlay();
    }

    private void BuildStepRecords()
    {
        TutorialRacesScriptableObject? balance = m_TutorialData;
        m_StepsData.Clear();
        int branches = balance?.TutorialBranches.Length ?? 0;
        m_NextTutorial = new int?[branches];
        m_LastStepSequenceID = new int[branches];
        if (balance == null || m_UserTutorialData == null)
            return;
        for (int b = 0; b < branches; b++)
        {
            if (m_UserTutorialData.CompletedBranchIDs.Contains(b))
                continue;
            List<TutorialStepGameData> steps = StepsOf(balance.TutorialBranches[b]);
            for (int i = 0; i < steps.Count; i++)
            {
                m_StepsData[steps[i].Id] = new TutorialStepData
                {
                    GameData = steps[i], SequenceID = i + 1, NextTutorialId = i + 1 < steps.Count ? steps[i + 1].Id : null,
                };
                m_LastStepSequenceID[b] = i + 1;
            }
        }
    }

    /// <summary>The branch's steps in the tutorial's shape; a step the document wrote wrongly is left out.</summary>
    public static List<TutorialStepGameData> StepsOf(TutorialRacesScriptableObject.TutorialBranch? branch)
    {
        var steps = new List<TutorialStepGameData>();
        foreach (JsonElement element in branch?.TutorialSteps ?? [])
        {
            try
            {
                if (element.Deserialize<TutorialStepGameData>(Pitwall.BackendSdk.BackendJson.Options) is { } step)
                    steps.Add(step);
            }
            catch (JsonException)
            {
                Log.Warning("A tutorial step of the balance could not be read.", CATEGORY);
            }
        }
        return steps;
    }

    private TutorialStepGameData? BranchFirstStep(int branch) =>
        m_TutorialData != null && branch >= 0 && branch < m_TutorialData.TutorialBranches.Length
            ? StepsOf(m_TutorialData.TutorialBranches[branch]).FirstOrDefault() : null;

    private void SetupActiveBranch()
    {
        int branch = m_ActiveBranchID;
        if (branch < 0 || branch >= m_NextTutorial.Length)
            return;
        TutorialStepGameData? first = BranchFirstStep(branch);
        m_NextTutorial[branch] = first != null && m_StepsData.ContainsKey(first.Id) ? first.Id : null;
        if (branch == MAIN_TUTORIAL_BRANCH && m_UserTutorialData is { } progress)
        {
            SubscribeRollEvents();
            if (progress.CheckpointID != -1 && !m_IsMainTutorialComplete && m_StepsData.TryGetValue(progress.CheckpointID, out TutorialStepData? saved))
                m_NextTutorial[branch] = saved.NextTutorialId;
            TryBootSkip();
            if (progress.InOvertakeGame && Game.instance?.UserData.gameData is { } gameData)
            {
                // The overtake left open cost a roll the player never saw through: it comes back.
                gameData.Energy += 1;
                UIManager.instance?.navigation?.topBar?.OnEnergyUpdated();
            }
        }
        m_Initialised = true;
    }

    // A player whose licence races are already past the due step (a reinstall, a step whose save was lost) moves on to the checkpoint after them.
    private void TryBootSkip()
    {
        if (m_UserTutorialData == null || NextTutorialId is not int due || !m_StepsData.TryGetValue(due, out TutorialStepData? record) || !record.GameData.CanBootSkip)
            return;
        TutorialStepData? checkpoint = record;
        while (checkpoint != null && !checkpoint.GameData.IsCheckpoint)
            checkpoint = checkpoint.NextTutorialId is int next && m_StepsData.TryGetValue(next, out TutorialStepData? n) ? n : null;
        if (checkpoint == null || !SceneData.CanBootSkip(checkpoint.GameData.Id, m_UserTutorialData))
            return;
        m_UserTutorialData.CheckpointID = checkpoint.GameData.Id;
        UpdateTutorialState(null, false);
        m_NextTutorial[MAIN_TUTORIAL_BRANCH] = checkpoint.NextTutorialId;
    }

    private void LoadOverlay()
    {
        if (m_TutorialHolder != null)
        {
            OnOverlayReady();
            return;
        }
        if (m_LoadingOverlay || UIManager.instance is not { } ui)
            return;
        m_LoadingOverlay = true;
        ui.LoadTutorialScreen(() =>
        {
            m_LoadingOverlay = false;
            TutorialScreenHolder? holder = ui.tutorialScreenHolder as TutorialScreenHolder
                ?? ui.GameObject.Loop.Scenes.GetLoaded(UIManager.TUTORIAL_SCENE)?.RootObjects.Select(r => r.GetComponent<TutorialScreenHolder>()).FirstOrDefault(h => h != null);
            if (holder == null)
            {
                Log.Warning("The tutorial's overlay did not load; the tutorial's steps stay hidden.", CATEGORY);
                return;
            }
            m_TutorialHolder = holder;
            holder.CacheTutorialScreens();
            holder.TurnOffEverything();
            m_DialogBoxHolder = holder.GetDialogBoxHolder();
            if (m_DialogBoxHolder != null)
                foreach (TutorialStep step in m_DialogBoxHolder.TutorialSteps)
                    step.TargetDialog = step.GameObject.Parent?.Name;
            OnOverlayReady();
        });
    }

    private void OnOverlayReady()
    {
        TryShowMainTutorial();
        Action? started = m_OnBranchStartedCallback;
        m_OnBranchStartedCallback = null;
        started?.Invoke();
    }

    // ---- Showing steps ----

    /// <summary>A tip is on screen: a shown step on an overlay screen that is up.</summary>
    public bool TipShown
    {
        get
        {
            if (m_TutorialHolder == null)
                return false;
            foreach (TutorialScreen screen in m_TutorialHolder.TutorialScreens)
            {
                if (!screen.GameObject.ActiveInHierarchy)
                    continue;
                foreach (TutorialStep step in screen.TutorialSteps)
                    if (step.IsOn && step.GameObject.ActiveInHierarchy)
                        return true;
            }
            return false;
        }
    }

    public bool TryShowMainTutorial() => m_TutorialHolder != null && TryShowStep(NextTutorialId ?? 0);

    public bool TryShowStep(int id)
    {
        TutorialScreenHolder? holder = m_TutorialHolder;
        if (holder == null || holder.GetTutorialByID(id) is not TutorialStep step)
            return false;
        if (step.IsOn)
            return true;
        if (!step.CanShow())
            return false;
        TutorialScreen? screen = holder.GetCurrentScreen();
        if (screen != null && screen.ContainsTutorial(id))
        {
            m_DialogBoxHolder?.TurnOff();
        }
        else
        {
            if (m_DialogBoxHolder == null || !m_DialogBoxHolder.ContainsTutorial(id) || step.TargetDialog == null
                || UIManager.instance?.dialogBoxManager?.IsDialogOpen(step.TargetDialog) != true)
                return false;
            screen?.TurnOff();
            screen = m_DialogBoxHolder;
        }
        if (!m_StepsData.TryGetValue(id, out TutorialStepData? record))
            return false;
        step.Show(record);
        screen.TurnOn();
        Log.Info("Step " + id + " (" + record.GameData.DebugName + ") shown over " + screen.Screen + ".", CATEGORY);
        return true;
    }

    /// <summary>Closes overlay screens of other screens and tries the due step again.</summary>
    public void ResetShownTutorial()
    {
        if (!m_Initialised || m_TutorialHolder == null)
            return;
        m_TutorialHolder.CloseAllTutorialScreens();
        TryShowMainTutorial();
    }

    // A screen's own entry runs after the event (it sets up its cards, hides the busy overlay): the due step is tried
    // again once the entry is over, so a step waiting on it is not left for the next event.
    private void OnScreenEntered()
    {
        ResetShownTutorial();
        if (m_Initialised && m_TutorialHolder != null)
            App.instance?.StartRoutine(RetryAfterEntry());
    }

    private IEnumerator RetryAfterEntry()
    {
        yield return null;
        TryShowMainTutorial();
    }

    private void OnDialogBoxOpened(bool opened, UIDialogBox dialog)
    {
        if (dialog is TalkingToServerDialogBox or UIUnhandledExceptionWarning)
            return;
        if (opened)
            WithdrawStepsWaitingForDialogs();
        ResetShownTutorial();
    }

    // A dialog that opens after a tip (a level-up once the XP bar fills) would sit under the tip's blocker, drawn
    // and dead: a tip that waits for the dialogs steps back until they close, so the dialog takes the taps.
    private void WithdrawStepsWaitingForDialogs()
    {
        if (m_TutorialHolder == null)
            return;
        foreach (TutorialScreen screen in m_TutorialHolder.TutorialScreens)
        {
            if (!screen.GameObject.ActiveSelf)
                continue;
            bool withdrawn = false;
            foreach (TutorialStep step in screen.TutorialSteps)
            {
                if (step.IsOn && !step.m_Finished && step.WaitsForDialogs && !step.CanShow())
                {
                    step.Withdraw();
                    withdrawn = true;
                }
            }
            if (withdrawn && !screen.TutorialSteps.Any(s => s.IsOn))
                screen.TurnOff();
        }
    }

    // ---- Roll events ----

    private void SubscribeRollEvents()
    {
        if (m_SubscribedToEvents)
            return;
        m_SubscribedToEvents = true;
        PracticeHUDScreen.OnRollResultRetrieved += m_OnRollResult;
        PracticeHUDScreen.OnCardsUITurned += m_OnCardsTurned;
        PracticeHUDScreen.OnPostRollFinished += m_OnPostRoll;
    }

    private void UnsubscribeRollEvents()
    {
        if (!m_SubscribedToEvents)
            return;
        m_SubscribedToEvents = false;
        PracticeHUDScreen.OnRollResultRetrieved -= m_OnRollResult;
        PracticeHUDScreen.OnCardsUITurned -= m_OnCardsTurned;
        PracticeHUDScreen.OnPostRollFinished -= m_OnPostRoll;
    }

    // The roll screen raises this only for replies other than not enough energy.
    private void OnRollResultRetrieved()
    {
        if (m_UserTutorialData != null && !m_IsMainTutorialComplete)
            m_UserTutorialData.CurrentTutorialRaceStep++;
        m_VisualRollStep = -1;
        TryShowMainTutorial();
    }

    private void OnCardsUITurned()
    {
        // The cards show the roll before its reply; when the reply came first, its roll is already counted.
        bool replied = UIManager.instance?.currentScreen is PracticeHUDScreen { m_State: not PracticeHUDScreen.State.Rolling };
        m_VisualRollStep = (m_UserTutorialData?.CurrentTutorialRaceStep ?? 0) + (replied ? 0 : 1);
        TryShowMainTutorial();
    }

    private void OnPostRollFinished() => TryShowMainTutorial();

    /// <summary>The overtake dialog has shown its lane result (the dialog calls it).</summary>
    public void OnOvertakeResultShown() => TryShowMainTutorial();

    // ---- Completing ----

    public void SetTutorialStepCompleted(int id)
    {
        int branch = m_ActiveBranchID;
        if (branch < 0 || branch >= m_NextTutorial.Length || m_NextTutorial[branch] != id)
            return;
        m_NextTutorial[branch] = m_StepsData.TryGetValue(id, out TutorialStepData? record) ? record.NextTutorialId : null;
    }

    public void ResetActiveBranch()
    {
        m_ActiveBranchID = MAIN_TUTORIAL_BRANCH;
        m_InActiveTutorial = false;
    }

    /// <summary>Marks a branch complete and saves; only the main branch's completion says so to the backend.</summary>
    public void SetBranchComplete(int branch)
    {
        if (m_UserTutorialData == null)
            return;
        if (!m_UserTutorialData.CompletedBranchIDs.Contains(branch))
        {
            m_UserTutorialData.CompletedBranchIDs.Add(branch);
            if (branch == MAIN_TUTORIAL_BRANCH)
                FinishMainTutorial();
        }
        UpdateTutorialState(null, true);
    }

    private void FinishMainTutorial()
    {
        m_IsMainTutorialComplete = true;
        if (m_UserTutorialData != null)
            m_UserTutorialData.TutorialCompletedTimestamp = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        App.instance?.analytics.appsFlyer?.SendMainTutorialCompletedEvent();
        UnsubscribeRollEvents();
        UIManager.instance?.RaceScene?.Exit();
        UIManager.instance?.RefreshCurrentScreen();
    }

    /// <summary>Sends the whole progress record; nothing waits for the reply, and a lost save is carried by the next.</summary>
    public void UpdateTutorialState(Action? callback, bool completedMainBranch)
    {
        if (m_UserTutorialData != null)
        {
            CloudFunctions.ExecuteCloudFunctionURL(UPDATE_TUTORIAL_STATE,
                new UpdateTutorialStateRequest { TutorialData = m_UserTutorialData, CompletedMainTutorialBranch = completedMainBranch }, null, null);
        }
        callback?.Invoke();
    }

    /// <summary>The step record of an id, or null.</summary>
    public TutorialStepData? GetStepData(int id) => m_StepsData.GetValueOrDefault(id);

    /// <summary>The balance branch being run, or null.</summary>
    public TutorialRacesScriptableObject.TutorialBranch? GetActiveBranchData() =>
        m_TutorialData != null && m_ActiveBranchID >= 0 && m_ActiveBranchID < m_TutorialData.TutorialBranches.Length ? m_TutorialData.TutorialBranches[m_ActiveBranchID] : null;

    // ---- Gate tests ----

    public bool HasShownMainStep(int id)
    {
        if (m_IsMainTutorialComplete)
            return true;
        if (!m_StepsData.TryGetValue(id, out TutorialStepData? record))
            return false;
        if (m_NextTutorial.Length > MAIN_TUTORIAL_BRANCH && m_NextTutorial[MAIN_TUTORIAL_BRANCH] == id && record.Displayed)
            return true;
        return IsPastMainStep(id);
    }

    public bool IsPastMainStep(int id)
    {
        if (m_IsMainTutorialComplete)
            return true;
        int sequence = m_StepsData.TryGetValue(id, out TutorialStepData? record) ? record.SequenceID : 0;
        // A branch with no step due has run through all of them.
        int? due = m_NextTutorial.Length > MAIN_TUTORIAL_BRANCH ? m_NextTutorial[MAIN_TUTORIAL_BRANCH] : null;
        int dueSequence = due is int d && m_StepsData.TryGetValue(d, out TutorialStepData? next) ? next.SequenceID : int.MaxValue;
        return sequence < dueSequence;
    }

    /// <summary>Shows each entry's objects once its main step has been shown, and its other objects until then.</summary>
    public void ProcessTutorialDependentObjects(IEnumerable<object>? list)
    {
        if (list == null)
            return;
        foreach (TutorialDependentObjects entry in list.OfType<TutorialDependentObjects>())
        {
            bool active = MainTutorialFinished || HasShownMainStep(entry.StartedStepID);
            foreach (GameObject? o in entry.Objects)
                o?.SetActive(active);
            foreach (GameObject? o in entry.OffObjects)
                o?.SetActive(!active);
        }
    }

    // ---- Mask targets ----

    /// <summary>The highlight targets under the dialog layer, the navigation frame and the current screen, in that order.</summary>
    public List<TutorialMaskTarget> GetMaskTargets()
    {
        Collect(m_CachedMaskTargets, buttons: false);
        return m_CachedMaskTargets;
    }

    public List<TutorialMaskTarget> GetButtonMaskTargets()
    {
        Collect(m_CachedButtonMaskTargets, buttons: true);
        return m_CachedButtonMaskTargets;
    }

    private static void Collect(List<TutorialMaskTarget> into, bool buttons)
    {
        into.Clear();
        UIManager? ui = UIManager.instance;
        if (ui == null)
            return;
        Game.instance?.tutorialManager.SceneData.AttachTargets(ui);
        foreach (GameObject? layer in new[] { ui.dialogBoxManager?.GameObject, ui.navigation?.GameObject, ui.currentScreen?.GameObject })
        {
            if (layer == null)
                continue;
            foreach (TutorialMaskTarget target in layer.GetComponentsInChildren<TutorialMaskTarget>(includeInactive: true))
                if ((target is TutorialButtonMaskTarget) == buttons)
                    into.Add(target);
        }
    }

    // ---- Reset, skip, time scale ----

    /// <summary>Starts the main tutorial over on the backend, then reloads.</summary>
    public void ResetMainTutorial() => CallThenReload(DEBUG_RESET_TUTORIAL, versioned: true);

    /// <summary>Completes the main tutorial on the backend at once, then reloads. Sent once per session.</summary>
    public void SkipMainTutorial()
    {
        if (m_SkipSent)
            return;
        m_SkipSent = true;
        App.instance?.analytics.appsFlyer?.SendMainTutorialSkippedEvent();
        CallThenReload(DEBUG_SKIP_TUTORIAL, versioned: false);
    }

    private void CallThenReload(string function, bool versioned)
    {
        bool busy = Game.instance?.stateManager.IsInState(GameState.State.Frontend) == true;
        var dialogs = ClientContext.Require().Dialogs;
        if (busy)
            dialogs.ShowBusyOverlay(true);
        CloudFunctions.ExecuteCloudFunction(function, null, _ =>
        {
            if (busy)
                dialogs.HideBusyOverlay();
            // Queued: a reload refused while screens load would otherwise leave the game as it was.
            App.instance?.TryReloadGame(true);
        }, error =>
        {
            m_SkipSent = false;
            CloudFunctions.OnErrorCallback(error);
        }, versioned: versioned);
    }

    /// <summary>Eases the game's time scale to a target (the Pause and Resume actions), on the root object.</summary>
    public void SetTutorialTimeScale(float scale)
    {
        App.instance?.StopRoutine(m_TimescaleCoroutine);
        m_TimescaleCoroutine = App.instance?.StartRoutine(EaseTimeScale(scale));
    }

    private static IEnumerator EaseTimeScale(float target)
    {
        GameLoop? loop = GameLoop.Current;
        if (loop == null)
            yield break;
        while (MathF.Abs(loop.Time.TimeScale - target) > 0.0001f)
        {
            float t = Math.Clamp(loop.Time.UnscaledDeltaTime * 10f, 0f, 1f);
            loop.Time.TimeScale = Math.Max(0f, loop.Time.TimeScale + (target - loop.Time.TimeScale) * t);
            yield return null;
        }
        loop.Time.TimeScale = target;
    }

    public string GetTutorialStateLog() =>
        "Tutorial done: " + MainTutorialFinished + "\n Next Tutorial Id: " + NextTutorialId + "\n Tutorial User data: "
        + JsonSerializer.Serialize(m_UserTutorialData, Pitwall.BackendSdk.BackendJson.Options);
}
