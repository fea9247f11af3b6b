
/*
 * Drives the link and unlink buttons for the one provider given to Setup. Either button raises the
 * busy overlay and hands the request to the authentication service, whose callbacks all end in
 * OnCompleted. That takes the overlay down, re-reads the link state and refreshes the current
 * screen.
 */
namespace Pitwall.Client.Economy.Meta.Options;

using AuthProvider = AuthProvider;

/// <summary>
/// Links or unlinks one social sign-in. Unlinking is offered only while another social sign-in stays linked, so
/// the account can always be signed into again.
/// </summary>
public class UILinkAccountWidget : Pitwall.Engine.Component
{
    public const string ERROR_TITLE = "Error";
    public const string ERROR_BUTTON = "Ok";

    public ActionButton? m_LinkButton;
    public ActionButton? m_UnlinkButton;
    public AuthProvider m_Provider = AuthProvider.None;

    public AuthProvider provider => m_Provider;

    private static BaseAuthenticationService? Auth => ClientContext.Require().Backend.Authentication;

    public void Wire()
    {
        m_LinkButton?.SetListener(OnLink);
        m_UnlinkButton?.SetListener(OnUnlink);
    }

    public void Setup(AuthProvider linkedProvider)
    {
        m_Provider = linkedProvider;
        Refresh();
    }

    public void Refresh()
    {
        // Without an authentication service the provider counts as not linked, so the link button
        // shows, though OnLink then returns at once.
        bool linked = Auth?.IsProviderLinked(m_Provider) == true;
        m_LinkButton?.SetShown(!linked);
        m_UnlinkButton?.SetShown(linked);
        if (m_UnlinkButton != null)
            m_UnlinkButton.Interactable = Auth?.IsOtherSocialProviderLinked(m_Provider) == true;
    }

    public void OnLink()
    {
        if (Auth is not { } auth)
            return;
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        auth.Link(m_Provider, OnCompleted, OnError, OnCompleted);
    }

    public void OnUnlink()
    {
        // The rule that disables the button is checked again here, since the links may have
        // changed since the last Refresh.
        if (Auth is not { } auth || !auth.IsOtherSocialProviderLinked(m_Provider))
            return;
        ClientContext.Require().Dialogs.ShowBusyOverlay(true);
        auth.Unlink(m_Provider, OnCompleted, OnError, OnCompleted);
    }

    public void OnCompleted()
    {
        // The overlay is shared, not part of this widget, so it comes down even when the widget
        // was destroyed during the request; only the refresh is skipped.
        ClientContext.Require().Dialogs.HideBusyOverlay();
        if (Destroyed())
            return;
        Refresh();
        UIManager.instance?.RefreshCurrentScreen();
    }

    public void OnError(string message)
    {
        ShowError(message);
        OnCompleted();
    }

    /// <summary>The sign-in service's own message, as it gives it; an empty one shows nothing.</summary>
    public static void ShowError(string? message)
    {
        if (string.IsNullOrEmpty(message))
            return;
        // The text ids are zero because the words are given directly below. The body is escaped so
        // that markup characters in the service's message show as plain text.
        ClientContext.Require().Dialogs.ShowConfirmation(new ConfirmationRequest(0, 0, 0, 0)
        {
            ConfirmText = ERROR_BUTTON,
            BodyText = Pitwall.Engine.Text.RichText.Escape(message),
            TitleText = ERROR_TITLE,
        });
    }

    private bool Destroyed() => IsDestroyed || GameObject == null;
}
