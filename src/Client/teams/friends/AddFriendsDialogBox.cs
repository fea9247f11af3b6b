/*
 * Shows the friends list together with referral energy earned against the most that can be earned.
 * BuildView supplies the object for button logic and the close button, and must run before
 * BuildLook, which reads that button and creates m_Views. Show refreshes the list and figures
 * before the base class shows the dialog.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Friends;

/// <summary>The friends list after a social import, with the energy earned from referrals so far out of what can be earned.</summary>
public class AddFriendsDialogBox : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9052013;

    public FriendsViews? m_Views;
    private GameObject? m_Logic;

    public override void BuildView(GameObject root)
    {
        m_Logic = root;
        // Added only when the list is empty, so building the view again does not leave a second
        // close button.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(LocId.Close.v)));
    }

    public override void Show()
    {
        RefreshUI();
        base.Show();
    }

    public void RefreshUI()
    {
        ReloadData();
        int amount = FriendsViews.BalanceInt(FriendsScreen.REWARD_AMOUNT);
        int max = FriendsViews.BalanceInt(FriendsScreen.MAX_REFERRALS);
        int claimed = FriendsViews.ClaimedReferrals();
        m_Views?.SetProgress(claimed, max);
        // Energy is the reward per referral times the count: with 5 per referral, 3 claimed and a
        // maximum of 20 it reads 15 of 100. The cast comes before the multiplication, so the
        // product is computed as a long.
        GameUtility.SetOptionalTextFractionSpaced(m_Views?.SliderText, UIConstants.GetIconForReward((int)RewardType.Energy), (long)amount * claimed, (long)amount * max);
        ClientContext.Require().Dialogs.HideBusyOverlay();
    }

    /// <summary>
    /// Passes itself on as the action to run later, which reloads the list alone and leaves the
    /// referral progress as it was.
    /// </summary>
    public void ReloadData() => m_Views?.ReloadData(ReloadData);

    public void OnOpenInviteWindow() => Game.instance?.friendManager.SendReferralFriendRequest();

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        var card = new RectTransform("Card") { Anchors = AnchorPreset.Center, Size = new System.Numerics.Vector2(Theme.DialogWidth, 1400) };
        card.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
        card.With(new VerticalLayoutGroup { Padding = new RectOffset(Theme.CardPadding), Spacing = Theme.Space2, ChildAlignment = TextAnchor.UpperCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        content.Add(card);
        TeamViews.Text(card, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleCenter);
        m_Views = FriendsViews.Build(card, m_Logic ?? GameObject, header: false);
        m_Views.InviteButton?.SetListener(OnOpenInviteWindow);
        // Index 0 throws on an empty list, hence the need for BuildView first.
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0])));
        visual.SetCard(card);
    }
}
