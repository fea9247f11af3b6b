using Pitwall.Engine;

namespace Pitwall.Client.Tutorial;

/// <summary>
/// An unattended run (nobody at the window) plays the tutorial by itself: the steps answer themselves, and this
/// rolls the licence race's free rolls and closes the dialogs they open, at a player's pace.
/// </summary>
public partial class TutorialManager
{
    public const float UNATTENDED_ACTION_SECONDS = 0.5f;

    private float m_UnattendedWait;

    public override void OnUpdate()
    {
        if (!m_Initialised || m_IsMainTutorialComplete || ClientContext.Current?.SessionSettings.ChooseUnattended != true)
            return;
        m_UnattendedWait -= Time.UnscaledDeltaTime;
        if (m_UnattendedWait > 0)
            return;
        m_UnattendedWait = UNATTENDED_ACTION_SECONDS;
        UIManager? ui = UIManager.instance;
        if (ui == null || (NextTutorialId is int due && m_TutorialHolder?.GetTutorialByID(due)?.IsOn == true))
            return;
        UIDialogBoxManager? dialogs = ui.dialogBoxManager;
        if (dialogs?.openedDialogs.LastOrDefault(d => d is not TalkingToServerDialogBox) is { } open)
        {
            // An overtake waits for its lane as for a player; its close comes once the answer has played.
            if (open is OvertakeDialogBox { m_ChosenLane: < 0, m_OvertakeData: not null } overtake)
            {
                overtake.OnSelectResult(0);
                return;
            }
            open.m_CloseButtons.FirstOrDefault(b => b.IsShown && b.Interactable)?.Click();
            return;
        }
        if (dialogs?.TalkingToServerDialogBox?.GameObject.ActiveSelf == true)
            return;
        if (ui.currentScreen is PracticeHUDScreen { m_IsTutorial: true, RollCompleted: true } roll && !BlockRolls && roll.m_RollButton is { Interactable: true } button)
            button.Click();
    }
}
