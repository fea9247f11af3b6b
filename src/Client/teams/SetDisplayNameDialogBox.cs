using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>
/// A dialog in which the player types a new display name: the name is checked while typed, a refusal is explained,
/// and an accepted name goes to the backend.
/// </summary>
public class SetDisplayNameDialogBox : UIDialogBox, IDialogLook
{
    public const string UPDATE_DISPLAY_NAME = Pitwall.BackendSdk.Vocabulary.FunctionNames.PROFILE_UPDATE_DISPLAY_NAME;
    public const int LENGTH_TEXT = 8000479;
    public const int NOT_ALLOWED_TEXT = 8000480;
    public const int UNCHANGED_TEXT = 8000481;
    public const int DIALOG_TITLE = 9016040;
    public const int APPLY_LABEL = 9016041;
    public const int CANCEL_LABEL = AppearanceScreen.CANCEL_LABEL;

    public class UpdateNameRequest
    {
        public string NewName = "";
        /// <summary>The club team's id; left out when the player has no club team.</summary>
        public string? TeamID;
        public string NationalTeamID = "";
    }

    public InputField? m_NameInputField;
    public ActionButton? m_ApplyButton;
    public bool m_InvalidNameShown;
    public string m_InvalidNameText = "";
    private string m_InitialName = "";

    public string initialName => m_InitialName;

    public override void BuildView(GameObject root)
    {
        m_ApplyButton = ActionButton.Create(root, "ApplyButton", UIText.Get(APPLY_LABEL));
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(CANCEL_LABEL)));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_ApplyButton?.SetListener(Apply);
    }

    /// <summary>Opens the dialog on the current name; the flag sets whether it may be closed without a change.</summary>
    public void Show(bool canClose)
    {
        closeButtonsInteractable = canClose;
        m_CanBeClosedWithBackButton = canClose;
        if (m_ApplyButton != null)
            m_ApplyButton.Interactable = false;
        m_InvalidNameShown = false;
        m_InitialName = TeamsSession.Current?.User?.profile?.DisplayName ?? "";
        m_NameInputField?.SetTextWithoutNotify(m_InitialName);
        base.Show();
    }

    /// <summary>The reason a name is refused (its text id), or 0 for an accepted name; the first failing rule decides.</summary>
    public static int CheckName(string? name, string initialName)
    {
        if (name == null || name.Length < ProfaneUtility.MIN_NAME_LENGTH || name.Length > ProfaneUtility.MAX_NAME_LENGTH)
            return LENGTH_TEXT;
        if (string.Equals(name, initialName, StringComparison.OrdinalIgnoreCase))
            return UNCHANGED_TEXT;
        return ProfaneUtility.IsProfaneName(name) || ProfaneUtility.HasMarkupCharacters(name) ? NOT_ALLOWED_TEXT : 0;
    }

    public void NameChanged(string text)
    {
        int refusal = CheckName(text, m_InitialName);
        m_InvalidNameShown = refusal != 0;
        m_InvalidNameText = refusal != 0 ? UIText.Get(refusal) : "";
        if (m_ApplyButton != null)
            m_ApplyButton.Interactable = refusal == 0;
    }

    public void Apply()
    {
        string name = m_NameInputField?.Text ?? "";
        // The button is only on for an accepted name; a press that races a change is checked again.
        if (CheckName(name, m_InitialName) != 0)
            return;
        UserData? user = TeamsSession.Current?.User;
        TeamsData.TeamData? club = ClientContext.Require().TeamSession.Teams?.PlayerTeamData;
        var request = new UpdateNameRequest
        {
            NewName = name,
            TeamID = club?.ID,
            NationalTeamID = user?.gameData?.TeamIDNational ?? "",
        };
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(UPDATE_DISPLAY_NAME, request, _ => OnNameUpdated(name), CloudFunctions.OnErrorCallback);
    }

    private void OnNameUpdated(string name)
    {
        UserData.PlayerProfileData? profile = TeamsSession.Current?.User?.profile;
        if (profile != null)
            profile.DisplayName = name;
        TeamsData.TeamMember? member = ClientContext.Require().TeamSession.Teams?.PlayerTeamData?.GetTeamMember(TeamsSession.SignedInUserId);
        if (member != null)
            member.DisplayName = name;
        manager?.TalkingToServerDialogBox?.Hide();
        Hide();
    }

    void IDialogLook.BuildLook(DialogVisual visual, RectTransform content) => BuildLook(visual, content, this);

    /// <summary>The dialog's card: title, the name field, the refusal line and the two buttons.</summary>
    private static void BuildLook(DialogVisual visual, RectTransform content, SetDisplayNameDialogBox dialog)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(DIALOG_TITLE), Theme.HeadingSize, Theme.Text, bold: true));
        var field = new RectTransform("NameInputField");
        dialog.m_NameInputField = TeamScreenViews.Field(field, "", Theme.Text);
        dialog.m_NameInputField.OnValueChanged.AddListener(dialog.NameChanged);
        card.Add(field);
        RectTransform invalid = card.Add(Views.Label("InvalidName", "", Theme.CaptionSize, Theme.Negative));
        ThemeLabel invalidLabel = invalid.GameObject.GetComponent<ThemeLabel>()!;
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(
            Views.Button("Close", Theme.Secondary, dialog.m_CloseButtons[0]),
            Views.Button("Apply", Theme.Primary, dialog.m_ApplyButton!)));
        visual.SetCard(card);
        visual.OnOpen(() => dialog.m_NameInputField.ActivateInputField());
        visual.Bind(() =>
        {
            invalid.GameObject.SetActive(dialog.m_InvalidNameShown);
            invalidLabel.Text = dialog.m_InvalidNameText;
        });
    }
}
