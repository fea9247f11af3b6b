/*
 * Asks the player to allow notifications and records the answer. Accepting turns them on and hides
 * the dialog; hiding it in another way asks for a later reminder. Hide tells the two apart by
 * m_Accepted, which Show clears and OnAccept sets.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Dialogs;

/// <summary>Asks whether the game may send reminders; closing it asks again later.</summary>
public class NotificationsDialogBox : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9051001;
    public const int BODY_TEXT = 9051002;
    public const int ACCEPT_TEXT = 9051003;
    public const int LATER_TEXT = 9051004;

    public ActionButton? m_AcceptButton;
    private bool m_Accepted;

    public override void BuildView(GameObject root)
    {
        m_AcceptButton ??= ActionButton.Create(root, "AcceptButton");
        MetaDialogViews.CloseButton(this, root);
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_AcceptButton?.SetListener(OnAccept);
    }

    public override void Show()
    {
        // A flag left over from an earlier acceptance would keep the next refusal from setting a
        // reminder.
        m_Accepted = false;
        base.Show();
    }

    public void OnAccept()
    {
        // Has to be set before Hide, which would otherwise also ask for a reminder.
        m_Accepted = true;
        App.instance?.notifications.SetNotificationEnabled(true, AppNotifications.NotificationEnableSource.DialogBox);
        Hide();
    }

    /// <summary>A close other than accepting (its button or the back key) asks again another day.</summary>
    public override void Hide()
    {
        // Read before the base call closes the dialog, so that hiding one that was not open sets
        // no reminder.
        bool wasOpen = IsActive();
        base.Hide();
        if (wasOpen && !m_Accepted)
            App.instance?.notifications.RemindMeLater();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = MetaDialogViews.Card(content);
        ThemeLabel title = MetaDialogViews.Title(card);
        ThemeLabel body = MetaDialogViews.Body(card);
        ActionButton later = m_CloseButtons[0];
        MetaDialogViews.Buttons(card, Views.Button("Later", Theme.Secondary, later), Views.Button("Accept", Theme.Primary, m_AcceptButton!));
        visual.SetCard(card);
        visual.OnOpen(() =>
        {
            title.Text = UIText.Get(TITLE_TEXT);
            body.Text = UIText.Get(BODY_TEXT);
            m_AcceptButton!.Label = UIText.Get(ACCEPT_TEXT);
            later.Label = UIText.Get(LATER_TEXT);
        });
    }
}
