using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.Tutorial;

/// <summary>
/// A step with its panel: the text, a continue button, and optionally a highlight frame and a button mask over the
/// control it talks about (tapping the mask completes the step and presses the control).
/// </summary>
public class UITutorialStep : TutorialStep
{
    /// <summary>How long an unattended run lets a step show before it answers it.</summary>
    public const float UNATTENDED_WAIT_SECONDS = 0.6f;

    public ActionButton? m_ConfirmButton;
    public TutorialButtonMask? m_ButtonMask;
    public TutorialMask? m_HighlightMask;
    public GameObject? m_HighlightNoButton;
    public GameObject? m_HighlightWithButton;
    public UIPlayerDetails? m_PlayerDetails;
    public Pitwall.Engine.UI.RectTransform? m_Panel;
    public TutorialSceneData.PanelPlace m_Place = TutorialSceneData.PanelPlace.Bottom;
    private TutorialSceneData.PanelPlace m_ShownPlace = (TutorialSceneData.PanelPlace)(-1);
    private Routine? m_Unattended;

    public override void OnCreated() => m_ConfirmButton?.SetListener(() => OnStepComplete());

    public override void Show(TutorialManager.TutorialStepData record)
    {
        base.Show(record);
        bool highlight = m_HighlightMask != null && m_HighlightMask.TrySetupTarget(m_ID);
        if (highlight)
            m_HighlightMask!.Show(this);
        else
            m_HighlightMask?.Hide();
        bool buttonMask = m_ButtonMask != null && m_ButtonMask.TrySetupTarget(m_ID);
        if (buttonMask)
            m_ButtonMask!.Show(this);
        else
            m_ButtonMask?.Hide();
        m_HighlightNoButton?.SetActive(highlight);
        m_HighlightWithButton?.SetActive(buttonMask);
        // The continue row folds away when the step is answered on its control.
        m_Panel?.GameObject.Find("ContinueRow")?.SetActive(!buttonMask);
        if (buttonMask)
        {
            AddOnCompleteAction(StepAction.AUTO_InvokeTutorialMaskButton, insertFirst: false);
            m_ConfirmButton?.SetShown(false);
        }
        else if (m_ConfirmButton != null)
        {
            m_ConfirmButton.SetShown(true);
            m_ConfirmButton.Interactable = true;
        }
        m_PlayerDetails?.SetupForPlayer();
        if (ClientContext.Current?.SessionSettings.ChooseUnattended == true && m_IsOn)
        {
            App.instance?.StopRoutine(m_Unattended);
            m_Unattended = App.instance?.StartRoutine(AnswerUnattended());
        }
    }

    public override bool OnStepComplete()
    {
        if (m_Finished)
            return true;
        base.OnStepComplete();
        if (m_ConfirmButton != null)
            m_ConfirmButton.Interactable = false;
        return true;
    }

    public override void Withdraw()
    {
        App.instance?.StopRoutine(m_Unattended);
        m_Unattended = null;
        base.Withdraw();
        m_ButtonMask?.Hide();
        m_HighlightMask?.Hide();
    }

    public override void ProcessStepAction(StepAction action)
    {
        if (action == StepAction.AUTO_InvokeTutorialMaskButton)
        {
            m_ButtonMask?.InvokeScreenButtons();
            MoveToNextStepAction();
            return;
        }
        base.ProcessStepAction(action);
    }

    // The panel never covers what the step points at: it moves to the half of the window the control is not in.
    protected override void LateUpdate()
    {
        if (m_Panel == null || !m_IsOn)
            return;
        TutorialSceneData.PanelPlace place = m_Place;
        Pitwall.Engine.UI.RectTransform? target = ShowsButtonMask ? m_ButtonMask!.HighlightSources[0]
            : m_HighlightMask is { } h && h.HighlightSources.Count > 0 && h.GameObject.ActiveSelf ? h.HighlightSources[0] : null;
        if (target != null && m_Panel.Parent is { } root)
        {
            Rect window = root.ScreenRect;
            Rect control = target.ScreenRect;
            bool lower = control.Y + control.Height / 2 > window.Y + window.Height / 2;
            bool overlaps = place == TutorialSceneData.PanelPlace.Middle || (place == TutorialSceneData.PanelPlace.Bottom) == lower;
            if (overlaps)
                place = lower ? TutorialSceneData.PanelPlace.Top : TutorialSceneData.PanelPlace.Bottom;
        }
        if (place == m_ShownPlace)
            return;
        m_ShownPlace = place;
        TutorialScene.Place(m_Panel, place);
    }

    /// <summary>Whether the step shows its button mask (its continue button is then hidden).</summary>
    public bool ShowsButtonMask => m_ButtonMask?.GameObject.ActiveSelf == true && m_ButtonMask.HighlightSources.Count > 0;

    // Nobody is there to read: the step is answered as a tap would answer it, once the screen under it has settled.
    private IEnumerator AnswerUnattended()
    {
        yield return new WaitForSecondsRealtime(UNATTENDED_WAIT_SECONDS);
        while (m_IsOn && !m_Finished && GameObject.ActiveInHierarchy && UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.GameObject.ActiveSelf == true)
            yield return null;
        if (!m_IsOn || m_Finished || ClientContext.Current?.SessionSettings.ChooseUnattended != true)
            yield break;
        if (ShowsButtonMask)
            m_ButtonMask!.OnFakeButton();
        else if (m_ConfirmButton?.IsShown == true)
            m_ConfirmButton.Click();
        else
            OnStepComplete();
    }
}
