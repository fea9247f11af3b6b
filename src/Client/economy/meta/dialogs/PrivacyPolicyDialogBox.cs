/*
 * Holds back an action until the privacy policy has been accepted. ValidatePolicy stores the
 * action and opens the dialog, or runs it at once if the acceptance is already in the preferences.
 * OnAccept saves the acceptance, hides the dialog and starts a routine that runs the stored action
 * one frame later.
 */
using System.Collections;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Dialogs;

/// <summary>The privacy policy, to be accepted once; what waited for the acceptance runs a frame after it.</summary>
public class PrivacyPolicyDialogBox : UIDialogBox, IDialogLook
{
    public const string SEEN_PRIVACY_POLICY = "SeenPrivacyPolicy";
    public const int TITLE_TEXT = 9051011;
    public const int BODY_TEXT = 9051012;
    public const int ACCEPT_TEXT = 9051013;
    public const int TERMS_TEXT = 9051014;

    public ActionButton? m_AcceptButton;
    public ActionButton? m_TermsButton;

    /// <summary>
    /// There is one slot, so a second ValidatePolicy before the acceptance replaces the action that
    /// was waiting.
    /// </summary>
    private static Action? s_OnPolicyAccepted
    {
        get => ClientContext.Statics<StaticState>().OnPolicyAccepted;
        set => ClientContext.Statics<StaticState>().OnPolicyAccepted = value;
    }

    private sealed class StaticState
    {
        public Action? OnPolicyAccepted;
    }

    /// <summary>Runs the callback once the policy is accepted: at once when it was before, else after the dialog.</summary>
    public static void ValidatePolicy(Action? onAccepted)
    {
        s_OnPolicyAccepted = onAccepted;
        // The default -1 stands for no stored answer; OnAccept stores 1, and any value but -1
        // counts as accepted.
        if (ShellPrefs.GetInt(SEEN_PRIVACY_POLICY, -1) == -1)
        {
            UIManager.instance?.dialogBoxManager?.GetDialog<PrivacyPolicyDialogBox>()?.Show();
            return;
        }
        // Cleared before the call, so that an action which itself calls ValidatePolicy does not
        // lose what it stores.
        s_OnPolicyAccepted = null;
        onAccepted?.Invoke();
    }

    /// <summary>
    /// Creates no close button, so the card offers just the terms and the acceptance.
    /// </summary>
    public override void BuildView(GameObject root)
    {
        m_AcceptButton ??= ActionButton.Create(root, "AcceptButton");
        m_TermsButton ??= ActionButton.Create(root, "TermsButton");
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_AcceptButton?.SetListener(OnAccept);
        m_TermsButton?.SetListener(static () => ClientContext.Require().Shell.OpenUrl(ClientContext.Require().ShellSettings.PartnerPrivacyPolicyUrl));
    }

    public void OnAccept()
    {
        // Written and saved before anything else runs, so the acceptance holds even if the waiting
        // action fails.
        ShellPrefs.SetInt(SEEN_PRIVACY_POLICY, 1);
        ShellPrefs.Save();
        Hide();
        App.instance?.StartRoutine(RunAcceptedNextFrame());
    }

    private static IEnumerator RunAcceptedNextFrame()
    {
        yield return null;
        // Copied and cleared first, so that a new action stored during the call is kept.
        Action? accepted = s_OnPolicyAccepted;
        s_OnPolicyAccepted = null;
        accepted?.Invoke();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = MetaDialogViews.Card(content);
        ThemeLabel title = MetaDialogViews.Title(card);
        ThemeLabel body = MetaDialogViews.Body(card);
        MetaDialogViews.Buttons(card, Views.Button("Terms", Theme.Link, m_TermsButton!), Views.Button("Accept", Theme.Primary, m_AcceptButton!));
        visual.SetCard(card);
        visual.OnOpen(() =>
        {
            title.Text = UIText.Get(TITLE_TEXT);
            body.Text = UIText.Get(BODY_TEXT);
            m_AcceptButton!.Label = UIText.Get(ACCEPT_TEXT);
            m_TermsButton!.Label = UIText.Get(TERMS_TEXT);
        });
    }
}
