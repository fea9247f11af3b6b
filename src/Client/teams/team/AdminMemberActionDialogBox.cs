/*
 * Asks a team leader for a reason and then sends a warn or kick request for one member. BuildView
 * creates the buttons, BuildLook draws the card around them and fills the label, toggle and object
 * arrays, and Show resets the choice for a mode and player. Choosing a toggle runs OnReasonToggle,
 * which stores the index and unlocks the confirm button; OnConfirmButton sends the request. A
 * warning closes the dialog at once, while a kick waits for OnKickReply.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>The leader warns a member or removes him from the club team, giving one of two reasons.</summary>
public class AdminMemberActionDialogBox : UIDialogBox, IDialogLook
{
    public enum Mode
    {
        Warn = 0,
        Kick = 1,
    }

    public const string KICK_MEMBER = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAMADMIN_KICK_TEAM_MEMBER;
    public const string WARN_MEMBER = Pitwall.BackendSdk.Vocabulary.FunctionNames.TEAMADMIN_WARN_TEAM_MEMBER;
    public const int WARN_TITLE = 9016680;
    public const int KICK_TITLE = 9016681;
    public const int WARN_TEXT = 9016682;
    public const int KICK_TEXT = 9016683;
    public const int WARN_CONFIRM = 9016684;
    public const int KICK_CONFIRM = 9016685;
    public const int CANCEL_LABEL = 8000018;
    /// <summary>
    /// Bounds the toggles built and offered. The toggle index is cast to the reason enums, so both
    /// MemberRemoveReason and MemberWarnReason need entries for 0 and 1.
    /// </summary>
    public const int REASON_TOGGLES = 2;

    public ActionButton? m_ConfirmButton;
    public GameObject?[] m_KickObjects = [];
    public GameObject?[] m_WarnObjects = [];
    public Label?[] m_ReasonLabels = [];
    public ToggleGroup? m_ReasonGroup;
    public Toggle?[] m_ReasonToggles = [];

    public string m_PlayerId = "";
    /// <summary>
    /// Minus one means no reason chosen yet; OnConfirmButton refuses to send while it is negative.
    /// </summary>
    public int m_ReasonIndex = -1;
    public Mode m_ActionMode;

    public override void BuildView(GameObject root)
    {
        m_ConfirmButton = ActionButton.Create(root, "ConfirmButton", "");
        // Reuses a close button that is already registered. BuildLook takes the first entry, so
        // the list must not be empty by then.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", TeamViews.T(CANCEL_LABEL)));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_ConfirmButton?.SetListener(OnConfirmButton);
    }

    /// <summary>Opens on a member in a mode, with no reason chosen.</summary>
    public void Show(Mode mode, string playerId)
    {
        m_PlayerId = playerId ?? "";
        m_ActionMode = mode;
        m_ReasonIndex = -1;
        // Lifts the rule set by OnReasonToggle on an earlier opening, so that the group accepts
        // having no toggle on.
        if (m_ReasonGroup != null)
            m_ReasonGroup.AllowSwitchOff = true;
        for (int i = 0; i < m_ReasonToggles.Length; i++)
        {
            Toggle? toggle = m_ReasonToggles[i];
            if (toggle == null)
                continue;
            // Cleared without notifying, so that the reset does not run the reason listeners.
            toggle.SetIsOnWithoutNotify(false);
            bool offered = i < REASON_TOGGLES;
            toggle.GameObject.SetActive(offered);
            // The same index names a different reason per mode: toggle 1 is MemberRemoveReason 1
            // for a kick and MemberWarnReason 1 for a warning.
            if (offered && i < m_ReasonLabels.Length && m_ReasonLabels[i] is Label label)
                label.Text = mode == Mode.Kick ? Localisation.Localise((TeamsData.MemberRemoveReason)i) : Localisation.Localise((TeamsData.MemberWarnReason)i);
        }
        GameUtility.SetActive(m_KickObjects, mode == Mode.Kick);
        GameUtility.SetActive(m_WarnObjects, mode == Mode.Warn);
        if (m_ConfirmButton != null)
        {
            m_ConfirmButton.Label = TeamViews.T(mode == Mode.Kick ? KICK_CONFIRM : WARN_CONFIRM);
            // Stays locked until OnReasonToggle reports a choice.
            m_ConfirmButton.Interactable = false;
        }
        base.Show();
    }

    /// <summary>A reason chosen: from now on one reason always stays chosen and the action may be confirmed.</summary>
    public void OnReasonToggle(bool isOn, int index)
    {
        // Switching from one reason to another also reports the one going off; that must not
        // overwrite the new index.
        if (!isOn)
            return;
        if (m_ReasonGroup != null)
            m_ReasonGroup.AllowSwitchOff = false;
        m_ReasonIndex = index;
        if (m_ConfirmButton != null)
            m_ConfirmButton.Interactable = true;
    }

    public void OnConfirmButton()
    {
        // A second guard beside the locked button: no request leaves without a player and a
        // reason.
        if (string.IsNullOrEmpty(m_PlayerId) || m_ReasonIndex < 0)
            return;
        TeamsData.TeamData? club = ClientContext.Require().TeamSession.Teams?.PlayerTeamData;
        var request = new TeamsData.TeamMemberKickRequest { TeamId = club?.ID ?? "", MemberRecipient = m_PlayerId, ReasonIndex = m_ReasonIndex };
        if (m_ActionMode == Mode.Kick)
        {
            // This dialog stays open during a kick, because OnKickReply is what closes it.
            manager?.TalkingToServerDialogBox?.Show();
            CloudFunctions.ExecuteCloudFunctionURL(KICK_MEMBER, request, OnKickReply, CloudFunctions.OnErrorCallback);
            return;
        }
        // A warning has no reply handler, just the error callback, so the dialog can close right
        // away.
        CloudFunctions.ExecuteCloudFunctionURL(WARN_MEMBER, request, null, CloudFunctions.OnErrorCallback);
        Hide();
    }

    private void OnKickReply(CloudFunctions.ExecutedFunctionResult result)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        // A reply that can't be read, or one that reports success, passes without a message; the
        // dialog closes in either case, and after a refusal too.
        if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out TeamsData.TeamAdminActionResponse? response) && response != null
            && response.ResponseCode != TeamsData.TeamActionResponseCode.Success)
            TeamsData.HandleTeamActionResponseCode(response.ResponseCode);
        Hide();
    }

    /// <summary>
    /// Needs BuildView to have run, as it draws the confirm button and the first close button that
    /// were registered there.
    /// </summary>
    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        RectTransform warnTitle = card.Add(Views.Label("WarnTitle", TeamViews.T(WARN_TITLE), Theme.HeadingSize, Theme.Text, bold: true));
        RectTransform kickTitle = card.Add(Views.Label("KickTitle", TeamViews.T(KICK_TITLE), Theme.HeadingSize, Theme.Negative, bold: true));
        RectTransform warnText = card.Add(Views.Label("WarnText", TeamViews.T(WARN_TEXT), Theme.BodySize, Theme.TextSecondary));
        RectTransform kickText = card.Add(Views.Label("KickText", TeamViews.T(KICK_TEXT), Theme.BodySize, Theme.TextSecondary));
        m_WarnObjects = [warnTitle.GameObject, warnText.GameObject];
        m_KickObjects = [kickTitle.GameObject, kickText.GameObject];

        RectTransform reasons = TeamViews.Column("Reasons", Theme.Space2);
        card.Add(reasons);
        m_ReasonGroup = reasons.With(new ToggleGroup { AllowSwitchOff = true });
        m_ReasonToggles = new Toggle?[REASON_TOGGLES];
        m_ReasonLabels = new Label?[REASON_TOGGLES];
        for (int i = 0; i < REASON_TOGGLES; i++)
        {
            // Copied per pass because the listener captures the variable; capturing i would give
            // both toggles the final value 2.
            int index = i;
            var row = new RectTransform("Reason" + i);
            row.With(new LayoutElement { PreferredHeight = Theme.MinTapTarget + 8, MinHeight = Theme.MinTapTarget });
            row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius });
            var ring = new RectTransform("Ring") { Anchors = AnchorPreset.Left, Size = new Vector2(48, 48), AnchoredPosition = new Vector2(Theme.Space3, 0) };
            ring.With(new Image { Circle = true, Color = Color.Clear, OutlineWidth = 4, OutlineColor = Theme.Stroke, RaycastTarget = false });
            var dot = new RectTransform("Dot") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(10) };
            Image dotImage = dot.With(new Image { Circle = true, Color = Theme.Accent, RaycastTarget = false });
            ring.Add(dot);
            row.Add(ring);
            var text = new RectTransform("Label") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space3 + 72, 0, Theme.Space3, 0) };
            m_ReasonLabels[i] = text.With(new Label("") { FontSize = Theme.BodySize, Color = Theme.Text, Alignment = TextAnchor.MiddleLeft, Font = Pitwall.Engine.Text.Fonts.Regular, RichText = false });
            row.Add(text);
            // The dot serves as the toggle's graphic and so marks the chosen reason, while the
            // toggle itself sits on the row and the whole row takes the tap.
            Toggle toggle = row.With(new Toggle { Graphic = dotImage, TransitionMode = Selectable.Transition.None, PressedScale = Theme.PressedScale, Group = m_ReasonGroup });
            toggle.OnValueChanged.AddListener(on => OnReasonToggle(on, index));
            m_ReasonToggles[i] = toggle;
            reasons.Add(row);
        }
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(
            Views.Button("Cancel", Theme.Secondary, m_CloseButtons[0]),
            Views.Button("Confirm", Theme.Danger, m_ConfirmButton!)));
        visual.SetCard(card);
    }
}
