/*
 * Runs the friends page on top of FriendsViews, which builds and holds the parts. BuildView
 * creates them, OnStart wires the invite button and reads the reward amount and referral limit
 * from the balance data, and OnEnter writes the header and refreshes progress and list. OnEnter
 * relies on the numbers OnStart stored, so OnStart has to come first.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Friends;

/// <summary>The player's friends: the referral progress, the list, and the invite that shares an add-friend link.</summary>
public class FriendsScreen : UIScreen
{
    public const string REWARD_AMOUNT = "ReferralRewardAmount";
    public const string MAX_REFERRALS = "MaxReferrals";
    public const int REWARD_HEADER = 8000384;

    public FriendsViews? m_Views;
    public int m_EnergyRewardAmount;
    public int m_MaxReferrals;

    public FriendsScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true, showTopBarBack = true };
    }

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        m_Views = FriendsViews.Build(page, new GameObject("ButtonLogic", root), header: true);
    }

    public override void OnStart()
    {
        base.OnStart();
        m_Views?.InviteButton?.SetListener(OnOpenInviteWindow);
        m_MaxReferrals = FriendsViews.BalanceInt(MAX_REFERRALS);
        m_EnergyRewardAmount = FriendsViews.BalanceInt(REWARD_AMOUNT);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        // Set before the lookup on the next line, so that the header text can take up the amount.
        StringVariableParser.intValue1 = m_EnergyRewardAmount;
        GameUtility.SetOptionalText(m_Views?.RewardHeaderText, UIText.Get(REWARD_HEADER));
        Game.instance?.friendManager.CheckFacebookUpsell(true);
        RefreshUI();
    }

    public void RefreshUI()
    {
        ReloadData();
        int claimed = FriendsViews.ClaimedReferrals();
        m_Views?.SetProgress(claimed, m_MaxReferrals);
        GameUtility.SetOptionalTextFraction(m_Views?.SliderText, claimed, m_MaxReferrals);
        ClientContext.Require().Dialogs.HideBusyOverlay();
    }

    /// <summary>
    /// Hands itself on as the reload callback, so a removed friend refreshes the list and its empty
    /// state without touching the progress bar.
    /// </summary>
    public void ReloadData() => m_Views?.ReloadData(ReloadData);

    public void OnOpenInviteWindow() => Game.instance?.friendManager.SendReferralFriendRequest();
}
