using Pitwall.Engine;

namespace Pitwall.Client.UI.Widgets;

/// <summary>A button that links the account to the social sign-in; not pressable once linked.</summary>
public partial class UIFacebookLinkWidget : Component
{
    public const string ERROR_TITLE = "Error";
    public const string ERROR_CONFIRM = "Ok";

    public ActionButton? m_LinkFacebookButton;
    /// <summary>The row's words: the invitation to link, or that the account is linked.</summary>
    public UILocaliseLabel? m_Words;
    private bool m_IsFacebookLinked;
    private bool m_Wired;

    public bool isLinked => m_IsFacebookLinked;

    public void Setup() => CheckFacebookLink();

    public bool CheckFacebookLink()
    {
        Wire();
        // The label follows the language the player reads now.
        if (m_LinkFacebookButton is { } link && Localisation.HasID(new LocId(LINK_LABEL)))
            link.Label = UIText.Get(LINK_LABEL);
        m_IsFacebookLinked = WidgetSession.Current?.Authentication?.IsProviderLinked(AuthProvider.Facebook) == true;
        m_LinkFacebookButton!.Interactable = !m_IsFacebookLinked;
        // A linked account is told so, not asked to link again.
        var words = new LocId(m_IsFacebookLinked ? LINKED_TEXT : LINK_TEXT);
        if (m_Words != null && m_Words.id.v != words.v)
            m_Words.SetTextFromID(words);
        return m_IsFacebookLinked;
    }

    private void Wire()
    {
        if (m_Wired)
            return;
        m_Wired = true;
        m_LinkFacebookButton ??= GetComponent<ActionButton>() ?? GameObject.AddComponent(new ActionButton());
        m_LinkFacebookButton.AddListener(OnClick);
    }

    private void OnClick()
    {
        if (CheckFacebookLink() || WidgetSession.Current?.Authentication is not { } auth)
            return;
        UIDialogBoxManager? dialogs = UIManager.instance?.dialogBoxManager;
        dialogs?.TalkingToServerDialogBox?.Show();
        auth.Link(AuthProvider.Facebook, OnLinkFinished, error =>
        {
            if (!string.IsNullOrEmpty(error))
                dialogs?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, null, null, ERROR_CONFIRM, error, ERROR_TITLE);
            OnLinkFinished();
        }, OnLinkFinished);
    }

    private void OnLinkFinished()
    {
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        CheckFacebookLink();
    }
}
