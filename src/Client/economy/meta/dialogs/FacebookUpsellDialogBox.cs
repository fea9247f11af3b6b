/*
 * Offers to link the player's Facebook account and closes once that has worked. OnConnect disables
 * the connect button and starts the link, and one of three callbacks ends the attempt: OnLinked
 * hides the dialog, OnCancelled enables the button again, and OnError shows the message and then
 * does the same. BuildView has to create both buttons before BuildLook binds them.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Dialogs;

/// <summary>Invites the player to connect their social account to play with friends; connecting closes it.</summary>
public class FacebookUpsellDialogBox : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9051031;
    public const int BODY_TEXT = 9051032;
    public const int CONNECT_TEXT = 9051033;

    public ActionButton? m_ConnectFacebookButton;

    public override void BuildView(GameObject root)
    {
        m_ConnectFacebookButton ??= ActionButton.Create(root, "ConnectFacebookButton");
        MetaDialogViews.CloseButton(this, root);
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_ConnectFacebookButton?.SetListener(OnConnect);
    }

    public override void Show()
    {
        // A successful link hides the dialog with the button still disabled, so each opening
        // enables it again.
        if (m_ConnectFacebookButton != null)
            m_ConnectFacebookButton.Interactable = true;
        base.Show();
    }

    public void OnConnect()
    {
        // Interactable doubles as the mark of a running attempt, so a second call meanwhile ends
        // here. Without an authentication service nothing happens and the button stays usable.
        if (m_ConnectFacebookButton is not { Interactable: true } button || ClientContext.Require().Backend.Authentication is not { } auth)
            return;
        // Disabled before the link starts, so that a callback arriving at once is not overwritten
        // afterwards.
        button.Interactable = false;
        auth.LinkFacebookAuthentication(OnLinked, OnError, OnCancelled);
    }

    private void OnLinked() => Hide();

    private void OnCancelled()
    {
        if (m_ConnectFacebookButton != null)
            m_ConnectFacebookButton.Interactable = true;
    }

    private void OnError(string message)
    {
        UILinkAccountWidget.ShowError(message);
        OnCancelled();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = MetaDialogViews.Card(content);
        ThemeLabel title = MetaDialogViews.Title(card);
        ThemeLabel body = MetaDialogViews.Body(card);
        ActionButton close = m_CloseButtons[0];
        MetaDialogViews.Buttons(card, Views.Button("Close", Theme.Secondary, close), Views.Button("Connect", Theme.Primary, m_ConnectFacebookButton!));
        visual.SetCard(card);
        visual.OnOpen(() =>
        {
            title.Text = UIText.Get(TITLE_TEXT);
            body.Text = UIText.Get(BODY_TEXT);
            close.Label = UIText.Get(LocId.Close.v);
            m_ConnectFacebookButton!.Label = UIText.Get(CONNECT_TEXT);
        });
    }
}
