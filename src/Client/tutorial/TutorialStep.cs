/*
 * Runs one tutorial step as two action lists, one on show and one on completion, worked through by
 * a single cursor. Show starts the first list and OnStepComplete the second; MoveToNextStepAction
 * hands each action to ProcessStepAction, which calls back for the next. Actions that wait, such
 * as the save or the timed wait, return without advancing, and a callback or routine resumes the
 * list. When a list runs out, OnProcessedAllStepActions closes the step with the manager or, after
 * the show list, may complete it at once.
 */
using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.Tutorial;

/// <summary>
/// One step of the tutorial: conditions that must hold before it shows, actions run when it shows and when it is
/// completed. The manager decides which step is due; the step runs its own action lists.
/// </summary>
public class TutorialStep : Component
{
    public enum ShowStepCondition
    {
        None = 0,
        InLicenseRaceState = 1,
        WaitForOvertake = 2,
        WaitForCardsPostRoll = 3,
        WaitForCardsTurned = 4,
        WaitForDialogsClosed = 5,
        WaitForLevelUp = 6,
    }

    public enum StepAction
    {
        None = 0,
        ChangeScreen = 1,
        AUTO_InvokeTutorialMaskButton = 2,
        AUTO_Save = 3,
        DontMoveToNextStep = 4,
        Pause = 5,
        Resume = 6,
        SetCheckpointOnStart = 7,
        ImmediateFinishStep = 8,
        BlockScreenInputs = 9,
        AllowScreenInputs = 10,
        RefreshRaceDetails = 11,
        ExitRaceToHome = 12,
        ResetEnergyRefill = 13,
        HideGiftDialog = 14,
        HideRaceRewardsDialog = 15,
        HideStepVisual = 16,
        WaitSeconds = 17,
        GoToNationalCupKnockoutScreen = 18,
    }

    // The order the conditions are tested in.
    private static readonly ShowStepCondition[] s_ConditionOrder =
    [
        ShowStepCondition.None, ShowStepCondition.InLicenseRaceState, ShowStepCondition.WaitForCardsPostRoll, ShowStepCondition.WaitForCardsTurned,
        ShowStepCondition.WaitForOvertake, ShowStepCondition.WaitForDialogsClosed, ShowStepCondition.WaitForLevelUp,
    ];

    public List<ShowStepCondition> m_ShowStepConditions = new();
    public List<StepAction> m_StepShowActions = new();
    public List<StepAction> m_StepCompletionActions = new();
    /// <summary>
    /// False keeps the step's object inactive while its actions still run.
    /// </summary>
    public bool m_Visible = true;
    public int m_ID = -1;
    public string? m_TargetScreen;
    public string? m_TargetDialog;
    public int m_TargetRaceIndex;
    public int m_TargetRollIndex;
    public int m_WaitSeconds;
    public StepAction m_CurrentAction;
    public TutorialManager.TutorialStepData? m_StepData;
    /// <summary>
    /// False while a checkpoint save is pending: no list can start or advance until
    /// ApplyCheckpoint's continuation sets it again.
    /// </summary>
    public bool m_CanMoveToNextAction = true;
    public List<StepAction>? m_CurrentActions;
    /// <summary>
    /// Index into m_CurrentActions, not an action's enum value. It is raised before each read, so
    /// -1 stands before the first action.
    /// </summary>
    public int m_CurrentActionID = -1;
    public bool m_IsOn;
    /// <summary>
    /// Tells OnProcessedAllStepActions which list has run out: true for the completion list, false
    /// for the show list.
    /// </summary>
    public bool m_Finished;

    /// <summary>The manager this step belongs to: the running session's.</summary>
    protected static TutorialManager? Manager => Game.instance?.tutorialManager;

    public int ID => m_ID;
    public bool IsOn => m_IsOn;
    public IReadOnlyList<StepAction> StepActions => m_StepCompletionActions;
    public IReadOnlyList<ShowStepCondition> StepConditions => m_ShowStepConditions;

    public string? TargetDialog
    {
        get => m_TargetDialog;
        set => m_TargetDialog = value;
    }

    protected override void Awake() => OnCreated();

    /// <summary>Runs when the step's object is created.</summary>
    public virtual void OnCreated()
    {
    }

    /// <summary>At start-up: whether the player's licence races are already past what this step waits for.</summary>
    public virtual bool CanBootSkip() => Manager?.TutorialData is { } progress && CanBootSkip(progress);

    /// <summary>
    /// Steps without the licence race condition pass. The others compare race first, then roll:
    /// with target race 2 and roll 3, progress 2/3 or 3/0 passes and 2/2 does not.
    /// </summary>
    public bool CanBootSkip(UserData.TutorialUserData progress) =>
        !m_ShowStepConditions.Contains(ShowStepCondition.InLicenseRaceState)
        || progress.CurrentTutorialRace > m_TargetRaceIndex
        || (progress.CurrentTutorialRace == m_TargetRaceIndex && progress.CurrentTutorialRaceStep >= m_TargetRollIndex);

    /// <summary>
    /// Every listed condition must hold. One that is missing from s_ConditionOrder is ignored, so a
    /// new condition has to be added there as well as in Holds.
    /// </summary>
    public virtual bool CanShow()
    {
        foreach (ShowStepCondition condition in s_ConditionOrder)
            if (m_ShowStepConditions.Contains(condition) && !Holds(condition))
                return false;
        return true;
    }

    private bool Holds(ShowStepCondition condition)
    {
        TutorialManager? manager = Manager;
        UIManager? ui = UIManager.instance;
        switch (condition)
        {
            case ShowStepCondition.InLicenseRaceState:
                // The roll is compared even in a later race: with target race 2 and roll 3,
                // progress 3/0 does not hold unless the target roll equals the manager's
                // VisualRollStep.
                return manager?.TutorialData is { } p && p.CurrentTutorialRace >= m_TargetRaceIndex
                    && (p.CurrentTutorialRaceStep >= m_TargetRollIndex || m_TargetRollIndex == manager.VisualRollStep);
            case ShowStepCondition.WaitForCardsPostRoll:
                return ui?.GetScreen<PracticeHUDScreen>(null) is { RollCompleted: true };
            case ShowStepCondition.WaitForCardsTurned:
                return ui?.GetScreen<PracticeHUDScreen>(null) is { CardsTurned: true };
            case ShowStepCondition.WaitForOvertake:
                return ui?.dialogBoxManager?.m_DialogBoxes.OfType<ITutorialOvertakeDialog>().Any(d => d.LaneResultShown) == true;
            case ShowStepCondition.WaitForDialogsClosed:
                // Comparing with "!= true" makes a missing UI or dialog manager count as no dialog
                // open, so the step may show. The overtake test's "== true" makes the same gap
                // count as not met.
                return ui?.dialogBoxManager?.m_DialogBoxes.Any(d => d.GameObject.ActiveSelf) != true;
            case ShowStepCondition.WaitForLevelUp:
                return ui?.dialogBoxManager?.IsDialogOpen<LevelUpDialogBox>() != true;
            default:
                return true;
        }
    }

    public virtual void Show(TutorialManager.TutorialStepData record)
    {
        m_IsOn = true;
        m_Finished = false;
        GameObject.SetActive(m_Visible);
        m_StepData = record;
        record.Displayed = true;
        TutorialManager? manager = Manager;
        // The last step of a branch becomes a checkpoint unless the branch data prevents it, so
        // that finishing the branch is saved.
        if (manager != null && record.SequenceID == manager.LastStepSequenceID && manager.GetActiveBranchData()?.PreventMarkAsComplete != true)
            record.GameData.IsCheckpoint = true;
        // The save goes first so that the other completion actions wait for its callback. Showing
        // the step again adds no second save, because the list refuses duplicates.
        if (record.GameData.IsCheckpoint)
            AddOnCompleteAction(StepAction.AUTO_Save, insertFirst: true);
        // Sets the checkpoint when the step starts instead of when it completes. The id is written
        // only on the main branch, but the state update is requested on any branch, without a
        // callback, so the show list does not wait for it.
        if (m_StepShowActions.Contains(StepAction.SetCheckpointOnStart) && manager?.TutorialData is { } progress)
        {
            if (manager.ActiveBranchID == TutorialManager.MAIN_TUTORIAL_BRANCH)
                progress.CheckpointID = m_ID;
            manager.UpdateTutorialState(null, false);
        }
        // The list may run to its end inside this call. With ImmediateFinishStep the step can
        // already be completed and hidden when the lines below run.
        StartProcessingActions(false);
        // Read after the show list, as its ChangeScreen action may have replaced the current
        // screen.
        UIScreen? current = UIManager.instance?.currentScreen;
        if (current is PracticeHUDScreen roll)
            roll.StopAuto();
        manager?.ProcessTutorialDependentObjects(UIManager.instance?.navigation?.TutorialDependentObjects);
        manager?.ProcessTutorialDependentObjects(UIManager.instance?.currentScreen?.TutorialDependentObjects);
    }

    public virtual void Hide()
    {
        m_IsOn = false;
        GameObject.SetActive(false);
    }

    /// <summary>Whether the step waits for the dialogs (or a level-up) to close before it shows.</summary>
    public bool WaitsForDialogs => m_ShowStepConditions.Contains(ShowStepCondition.WaitForDialogsClosed) || m_ShowStepConditions.Contains(ShowStepCondition.WaitForLevelUp);

    /// <summary>
    /// Steps back unanswered, as a dialog came over it: a tip that cannot be answered must not hold the screen under
    /// a dialog that then cannot be answered either. It shows again once the dialogs have closed.
    /// </summary>
    public virtual void Withdraw()
    {
        Hide();
        // Withdrawing runs no completion action, so the input block and the pause that the show
        // list set must be undone here, or they would outlast the hidden step.
        if (m_StepShowActions.Contains(StepAction.BlockScreenInputs))
            Manager?.m_TutorialHolder?.SetInputBlocker(false);
        if (m_StepShowActions.Contains(StepAction.Pause))
            Manager?.SetTutorialTimeScale(1f);
    }

    /// <summary>Completes the step: its completion list runs.</summary>
    public virtual bool OnStepComplete()
    {
        StartProcessingActions(true);
        return true;
    }

    /// <summary>
    /// Adds an action at most once. One already in the list keeps its place, even with insertFirst,
    /// and the addition stays for later showings of the step.
    /// </summary>
    public void AddOnCompleteAction(StepAction action, bool insertFirst)
    {
        if (m_StepCompletionActions.Contains(action))
            return;
        if (insertFirst)
            m_StepCompletionActions.Insert(0, action);
        else
            m_StepCompletionActions.Add(action);
    }

    public void StartProcessingActions(bool completion)
    {
        m_Finished = completion;
        // While a save is pending the cursor and list are left as they are, because the save's
        // continuation still has to carry on from that position.
        if (!m_CanMoveToNextAction)
            return;
        m_CurrentActionID = -1;
        m_CurrentActions = completion ? m_StepCompletionActions : m_StepShowActions;
        MoveToNextStepAction();
    }

    /// <summary>
    /// Runs one action and relies on ProcessStepAction to call back, so instant actions run as
    /// nested calls. For two actions the cursor goes from -1 to 0, 1 and then 2, which equals the
    /// count and ends the list. An empty list ends on the first call.
    /// </summary>
    public void MoveToNextStepAction()
    {
        if (!m_CanMoveToNextAction || m_CurrentActions == null)
            return;
        m_CurrentActionID++;
        if (m_CurrentActionID >= m_CurrentActions.Count)
        {
            OnProcessedAllStepActions();
            return;
        }
        m_CurrentAction = m_CurrentActions[m_CurrentActionID];
        ProcessStepAction(m_CurrentAction);
    }

    public void OnProcessedAllStepActions()
    {
        TutorialManager? manager = Manager;
        if (m_Finished)
        {
            // Only the step the manager names as next may complete; any other returns before it is
            // marked, hidden or followed by a next step.
            if (manager == null || m_StepData == null || manager.NextTutorialId != m_ID)
                return;
            manager.SetTutorialStepCompleted(m_ID);
            Hide();
            // The branch is reset only after the completion list has run, because Save and
            // ApplyCheckpoint read ActiveBranchID during it.
            if (m_StepData.SequenceID == manager.LastStepSequenceID)
                manager.ResetActiveBranch();
            if (!m_StepCompletionActions.Contains(StepAction.DontMoveToNextStep))
                manager.TryShowMainTutorial();
            return;
        }
        // ImmediateFinishStep takes effect here, after the whole show list, wherever it stands in
        // that list.
        if (m_StepShowActions.Contains(StepAction.ImmediateFinishStep))
            OnStepComplete();
    }

    /// <summary>
    /// A case that breaks moves on to the next action at the end; a case that returns leaves the
    /// list waiting. DontMoveToNextStep, SetCheckpointOnStart and ImmediateFinishStep have no case
    /// because they are flags that other methods look up in the lists, so here they only pass on.
    /// </summary>
    public virtual void ProcessStepAction(StepAction action)
    {
        TutorialManager? manager = Manager;
        UIManager? ui = UIManager.instance;
        switch (action)
        {
            case StepAction.ChangeScreen:
                if (manager?.Initialised == true && !string.IsNullOrEmpty(m_TargetScreen))
                {
                    ui?.dialogBoxManager?.CloseAll();
                    ui?.ChangeScreen(m_TargetScreen, true);
                }
                break;
            case StepAction.AUTO_Save:
                if (!Save())
                    return;
                break;
            case StepAction.Pause:
                manager?.SetTutorialTimeScale(0f);
                break;
            case StepAction.Resume:
                manager?.SetTutorialTimeScale(1f);
                break;
            case StepAction.BlockScreenInputs:
                manager?.m_TutorialHolder?.SetInputBlocker(true);
                break;
            case StepAction.AllowScreenInputs:
                manager?.m_TutorialHolder?.SetInputBlocker(false);
                break;
            case StepAction.RefreshRaceDetails:
                ui?.currentScreen?.SetupRaceDetails();
                if (ui?.currentScreen is SeasonScreen season)
                    season.SetupRaces();
                break;
            case StepAction.ExitRaceToHome:
                if (manager?.Initialised == true)
                {
                    ui?.RaceScene?.Exit();
                    Game.instance?.simulationManager.StopRace();
                    ui?.dialogBoxManager?.CloseAll();
                    ui?.ChangeScreen(nameof(SeasonScreen), true);
                }
                break;
            case StepAction.ResetEnergyRefill:
                if (Game.instance?.energyManager is { } energy)
                {
                    // The callback advances the list, so this case must return; breaking would
                    // move the cursor a second time. Without an energy manager the list goes on at
                    // once.
                    energy.ResetTutorialEnergyRefills(MoveToNextStepAction);
                    return;
                }
                break;
            case StepAction.HideGiftDialog:
                ui?.dialogBoxManager?.GetDialog("GiftPopup")?.Hide();
                break;
            case StepAction.HideRaceRewardsDialog:
                ui?.dialogBoxManager?.GetDialog<RaceRewardsDetailsDialogBox>()?.Hide();
                break;
            case StepAction.HideStepVisual:
                GameObject.SetActive(false);
                break;
            case StepAction.WaitSeconds:
                App.instance?.StartRoutine(WaitThenMoveOn(m_WaitSeconds));
                return;
            case StepAction.GoToNationalCupKnockoutScreen:
                // The bracket opens for the world cup, loaded first when it is not yet.
                CupKnockoutScreen.Show(SeasonsData.WORLD_CUP);
                break;
        }
        MoveToNextStepAction();
    }

    // Scaled time, as the step's pacing follows the game: a wait started while the game is paused holds until it runs again.
    private IEnumerator WaitThenMoveOn(int seconds)
    {
        // A wait of 0 skips the loop. A wait of 1 at a DeltaTime of 0.25 yields four times before
        // the list moves on.
        float left = seconds;
        while (left > 0)
        {
            left -= Time.DeltaTime;
            yield return null;
        }
        MoveToNextStepAction();
    }

    // The checkpoint save; false stops the list (a save already made, or one waiting to be sent).
    private bool Save()
    {
        // A save action on a step that is no checkpoint is passed over, and the list continues.
        if (m_StepData == null || !m_StepData.GameData.IsCheckpoint)
            return true;
        if (m_StepData.IsSeen)
            return false;
        m_StepData.IsSeen = true;
        // Must be cleared before ApplyCheckpoint, whose continuation can run inside that call and
        // set it back to true.
        m_CanMoveToNextAction = false;
        TutorialManager? manager = Manager;
        if (manager != null && m_StepData.SequenceID == manager.LastStepSequenceID)
            manager.SetBranchComplete(manager.ActiveBranchID);
        ApplyCheckpoint();
        // False even if the continuation has already run, since it advanced the list itself and a
        // true would advance it again.
        return false;
    }

    public void ApplyCheckpoint()
    {
        TutorialManager? manager = Manager;
        if (manager?.TutorialData is { } progress && manager.ActiveBranchID == TutorialManager.MAIN_TUTORIAL_BRANCH)
            progress.CheckpointID = m_ID;
        void Continue()
        {
            // Has to come before the next call, which does nothing while the flag is false.
            m_CanMoveToNextAction = true;
            MoveToNextStepAction();
        }
        if (manager != null)
            manager.UpdateTutorialState(Continue, false);
        else
            Continue();
    }
}
