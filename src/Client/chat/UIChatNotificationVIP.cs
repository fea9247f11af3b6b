/*
 * Lets team members claim energy after another member bought the premium pass. Setup turns away
 * the buyer, then draws the card either as claimed or as claimable, and offers the pass to a
 * player without premium. A tap on the claim button goes through OnButtonClicked to ClaimReward,
 * which calls the cloud function and applies the returned rewards. The claimed state is read from
 * the event's ClaimedUsers during Setup and is not changed by the reply. OnHidden removes both
 * listeners, which Setup adds again.
 */
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>A member bought the premium season pass: every other member may claim a share of energy, once.</summary>
public class UIChatNotificationVIP : UIChatNotification
{
    public const string CLAIM_REWARD = FunctionNames.CHAT_CLAIM_NOTIFICATION_REWARDS;
    public const string ENERGY_REWARD = "VIPNotificationEnergyReward";
    /// <summary>
    /// Markup for the energy icon; the label it goes into has to be created with rich text on, or
    /// the tag would be shown as plain characters.
    /// </summary>
    public const string ENERGY_SPRITE = "<sprite name=\"TMPEnergyIcon\">";
    public const int HEADING_TEXT = 8000907;
    public const int CLAIMED_WITHOUT_PREMIUM_TEXT = 9039011;
    public const int CLAIM_SUBHEADING_TEXT = 8000913;
    public const int CLAIM_TEXT = 9039009;
    public const int GET_PASS_TEXT = 9039010;

    /// <summary>Request of "chat-claimnotificationrewards".</summary>
    public class ClaimNotificationRewardRequest
    {
        /// <summary>
        /// The event's type number, sent together with its timestamp and the club team's ID to tell
        /// the server which event is claimed.
        /// </summary>
        public int Notification;
        public long Timestamp;
        public string TeamId = "";
    }

    public Label? m_HeadingText;
    public Label? m_SubheadingText;
    public Label? m_ClaimButtonValueText;
    public ActionButton? m_ClaimButton;
    public ActionButton? m_PurchasePassButton;
    public ScheduledTeamNotificationEvent? m_ScheduledEvent;
    public string m_PurchaserID = "";
    public bool m_Claimed;

    public static UIChatNotificationVIP Create(RectTransform parent)
    {
        var (card, picture, column) = ChatViews.Card(parent, "VIPCard", new Pitwall.Engine.Color(0x3B, 0x33, 0x22));
        var view = card.With(new UIChatNotificationVIP { m_Card = card.GameObject });
        // This card carries no picture: its text takes the whole width.
        picture.GameObject.SetActive(false);
        view.m_HeadingText = ChatViews.Text(column, "Heading", Theme.BodySize, Theme.Text, bold: true, rich: true);
        view.m_SubheadingText = ChatViews.Text(column, "Subheading", Theme.CaptionSize, Theme.TextSecondary);
        view.m_ClaimButtonValueText = ChatViews.Text(column, "Reward", Theme.SubheadingSize, Theme.Money, bold: true, rich: true);
        view.m_TimestampText = ChatViews.Text(column, "Time", Theme.SmallSize, Theme.TextSecondary);
        RectTransform buttons = ChatViews.ButtonRow(column);
        view.m_ClaimButton = ChatViews.Button(buttons, "Claim", Text(CLAIM_TEXT), Theme.Primary);
        view.m_PurchasePassButton = ChatViews.Button(buttons, "GetPass", Text(GET_PASS_TEXT), Theme.Secondary);
        return view;
    }

    public override bool Setup(TeamNotificationEvent notification)
    {
        if (notification is not ScheduledTeamNotificationEvent scheduled)
            return false;
        m_ScheduledEvent = scheduled;
        m_PurchaserID = scheduled.Subject;
        // The buyer gets no share from their own purchase; Setup stops here before any widget is
        // touched.
        if (m_PurchaserID == SelfId)
            return false;
        base.Setup(notification);
        // The heading is a rich text label, so the name is escaped to keep markup in it from
        // taking effect.
        StringVariableParser.stringValue1 = RichText.Escape(MemberName(ClubTeam, m_PurchaserID));
        SetText(m_HeadingText, Text(HEADING_TEXT));
        // A missing list of claimed users counts as not claimed.
        m_Claimed = scheduled.ClaimedUsers?.Contains(SelfId) ?? false;
        PlayerSeasonPassData? pass = GameNow?.UserData.gameData?.SeasonPass;
        // A player without season pass data counts as not premium and is offered the pass.
        bool premium = pass is { Premium: true };
        m_PurchasePassButton?.SetShown(!premium);
        if (m_ClaimButton != null)
            m_ClaimButton.Interactable = !m_Claimed;
        if (m_Claimed)
        {
            // Once claimed, the line below the heading serves as a hint for players without
            // premium; premium players don't see it.
            Show(m_SubheadingText?.GameObject, !premium);
            if (!premium)
                SetText(m_SubheadingText, Text(CLAIMED_WITHOUT_PREMIUM_TEXT));
            Show(m_ClaimButtonValueText?.GameObject, false);
        }
        else
        {
            // The amount comes from the balance data; if the data or the key is missing it is 0.
            int reward = GameNow?.TitleData.BalanceData is { } balance && balance.TryGetInt(ENERGY_REWARD, out int v) ? v : 0;
            GameUtility.SetOptionalTextIntValueWithSign(m_ClaimButtonValueText, reward);
            // The helper above writes the number into the label, and the icon is then put in front
            // of that text. In the other order the helper would replace the icon.
            if (m_ClaimButtonValueText != null)
                m_ClaimButtonValueText.Text = ENERGY_SPRITE + m_ClaimButtonValueText.Text;
            // The label and subheading are shown explicitly because an earlier Setup for a claimed
            // event may have hidden them.
            Show(m_ClaimButtonValueText?.GameObject, true);
            Show(m_SubheadingText?.GameObject, true);
            SetText(m_SubheadingText, Text(CLAIM_SUBHEADING_TEXT));
        }
        m_ClaimButton?.SetListener(OnButtonClicked);
        m_PurchasePassButton?.SetListener(OnPurchasePassClicked);
        return true;
    }

    public void OnButtonClicked()
    {
        if (!m_Claimed)
            ClaimReward();
    }

    /// <summary>Claims the share; the card shows it claimed once the next chat snapshot says so.</summary>
    public void ClaimReward()
    {
        if (m_ScheduledEvent == null)
            return;
        TalkingToServerDialogBox? busy = UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox;
        busy?.Show();
        // Disabled before the call goes out, so that a second tap can't send another claim while
        // the first is pending.
        if (m_ClaimButton != null)
            m_ClaimButton.Interactable = false;
        // The ID is the club team's, also when the chat shows another team; it is empty without a
        // club team.
        var request = new ClaimNotificationRewardRequest { Notification = m_ScheduledEvent.Notification, Timestamp = m_ScheduledEvent.Timestamp, TeamId = ClubTeam?.ID ?? "" };
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_REWARD, request, result =>
        {
            busy?.Hide();
            // Rewards are applied only if the reply can be read as an ApplyRewardResponse.
            if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out ApplyRewardResponse? reward) && reward != null)
                Game.instance?.UserData.ParseUserRewards(reward, true);
        }, error =>
        {
            // Both callbacks have to hide the busy dialog, or it would stay over the screen after
            // a failed call.
            busy?.Hide();
            CloudFunctions.OnErrorCallback(error);
        });
    }

    /// <summary>The season pass, after which the chat is drawn again with the player's pass.</summary>
    public void OnPurchasePassClicked() =>
        UIManager.instance?.dialogBoxManager?.GetDialog<SeasonPassDialog>()?.Show(() => UIManager.instance?.RefreshCurrentScreen());

    public override void OnHidden()
    {
        m_ClaimButton?.RemoveAllListeners();
        m_PurchasePassButton?.RemoveAllListeners();
    }
}
