/*
 * Shows the shared inbox list as a popup with announcements, friends and close buttons. BuildView
 * makes the buttons, and BuildLook lays them out around the list that InboxContent builds. Show
 * and Hide tell InboxContent when to follow the gift list and when to stop, and Update passes it
 * the frame count.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Social.Inbox;

/// <summary>The inbox as the start-up popup queue opens it: gifts and in-game messages, newest first.</summary>
public class InboxDialogBox : UIDialogBox, IDialogLook
{
    private const float LIST_HEIGHT = 1000;

    public readonly InboxContent m_Content = new(screenForm: false);
    public ActionButton? m_FriendsButton;

    public override void BuildView(GameObject root)
    {
        MetaDialogViews.CloseButton(this, root);
        m_FriendsButton ??= ActionButton.Create(root, "FriendsButton", UIText.Get(InboxContent.FRIENDS_LABEL));
        m_FriendsButton.SetListener(OnFriendsButton);
    }

    public override void Show()
    {
        m_Content.Open();
        base.Show();
    }

    public override void Hide()
    {
        // Read before base.Hide, which ends the active state. InboxContent.Close may offer a
        // bundle and moves the popup queue on, so it must run only when the inbox was really open.
        bool wasOpen = IsActive();
        base.Hide();
        if (wasOpen)
            m_Content.Close();
    }

    /// <summary>The friends button: the friends list (or its social-link offer), and the inbox makes way.</summary>
    public void OnFriendsButton()
    {
        Game.instance?.friendManager.CheckFacebookUpsell(false);
        Hide();
    }

    protected override void Update() => m_Content.Update(GameObject.Loop?.Time.FrameCount ?? 0);

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = MetaDialogViews.Card(content);
        card.Size = new System.Numerics.Vector2(Theme.DialogWidth + 80, 200);
        MetaDialogViews.Title(card, UIText.Get(InboxContent.TITLE_TEXT));
        m_Content.maxListHeight = LIST_HEIGHT;
        m_Content.Build(card, GameObject, LIST_HEIGHT);
        // The buttons used from here on come from BuildView and InboxContent.Build, so both must
        // have run by now.
        MetaDialogViews.Buttons(card, Views.Button("Announcements", Theme.Secondary, m_Content.m_AnnouncementsButton!),
            Views.Button("Friends", Theme.Secondary, m_FriendsButton!));
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Primary, m_CloseButtons[0])));
        visual.OnOpen(() => m_CloseButtons[0].Label = UIText.Get(LocId.Ok.v));
        visual.SetCard(card);
    }
}
