/*
 * Shows the signed-in player's id and which of Facebook and Google are linked, and handles the
 * copy, link and log-out buttons. Wire attaches the handlers, while Setup reads the link state
 * afresh from the authentication service and can be run again whenever that state may have
 * changed.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Economy.Meta.Options;

using AuthProvider = AuthProvider;

/// <summary>The player's id (copyable), which social sign-ins back the account up, the way to link one, and logging out.</summary>
public class UIAccountPanel : UIOptionsBasePanel
{
    public const int COPIED_TEXT = 8000834;
    public const int STATE_NONE = 0;
    public const int STATE_FACEBOOK = 1;
    public const int STATE_GOOGLE = 2;
    public const int STATE_BOTH = 4;

    public ThemeLabel? m_AccountIdLabel;
    public ActionButton? m_LogoutButton;
    public ActionButton? m_LinkAccountButton;
    public ActionButton? m_CopyIdButton;
    /// <summary>
    /// Indexed by the STATE_ values, so it has five slots; slot 3 matches no state and is only ever
    /// switched off.
    /// </summary>
    public GameObject?[] m_LinkedStateObjects = new GameObject?[STATE_BOTH + 1];
    public GameObject? m_LinkedObject;
    public int m_LinkState;

    public int linkState => m_LinkState;

    public void Wire()
    {
        m_LinkAccountButton?.SetListener(OnLinkAccount);
        m_CopyIdButton?.SetListener(OnCopyId);
        m_LogoutButton?.SetListener(OnLogout);
    }

    private static string UserId => ClientContext.Require().Player.SignedInUserId;

    public override void Setup()
    {
        if (m_AccountIdLabel != null)
            m_AccountIdLabel.Text = UserId;
        BaseAuthenticationService? auth = ClientContext.Require().Backend.Authentication;
        bool facebook = auth?.IsProviderLinked(AuthProvider.Facebook) == true;
        bool google = auth?.IsProviderLinked(AuthProvider.Google) == true;
        // With both linked this gives 4, Google alone 2, Facebook alone 1. A missing
        // authentication service counts as neither linked, giving 0.
        m_LinkState = google ? (facebook ? STATE_BOTH : STATE_GOOGLE) : (facebook ? STATE_FACEBOOK : STATE_NONE);
        for (int i = 0; i < m_LinkedStateObjects.Length; i++)
            m_LinkedStateObjects[i]?.SetActive(i == m_LinkState);
        m_LinkedObject?.SetActive(m_LinkState != STATE_NONE);
    }

    public void OnLinkAccount() => UIManager.instance?.dialogBoxManager?.GetDialog<BackupSaveDialog>()?.Show();

    public void OnCopyId()
    {
        GameObject.Loop.Input.SetClipboard(UserId);
        UIManager.instance?.dialogBoxManager?.GetDialog<GenericMessageDialogBox>()?.Show(new LocId(COPIED_TEXT));
    }

    public void OnLogout()
    {
        // The flag is stored and saved before the reload is asked for, so it is already on the
        // device when the game starts over.
        ShellPrefs.SetInt(BootAppState.LOGGED_OUT, 1);
        ShellPrefs.Save();
        App.instance?.TryReloadGame(false);
    }
}
