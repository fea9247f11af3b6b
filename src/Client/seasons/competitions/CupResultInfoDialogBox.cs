/*
 * Tells the player how a finished cup ended and claims its reward from the server. ShowPopup turns
 * a notification type into a cup type, and Show picks the texts and reward, then either opens the
 * dialog or drops the queued notification and answers false. The claim button sends one cloud
 * request; a success applies the rewards, marks the cup as observed and hides the dialog, while a
 * failure leaves it open for another try. The cup type set by Show is shared state: the request,
 * the reply and the queue removal all read it.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>
/// A start-up popup once a cup the team raced has ended: how far the team got (or that the player had no national
/// team in the world cup) and one reward, granted when the player has seen it.
/// </summary>
public class CupResultInfoDialogBox : UIDialogBox, IDialogLook, IPopupNotification
{
    public class ObserveCupFinishedRequest
    {
        public string TeamID = "";
        public int CupType;
    }

    public class ObserveCupFinishedResponse
    {
        /// <summary>
        /// May be null; then no reward is applied, but the cup is still marked as observed and the
        /// dialog closes.
        /// </summary>
        public ApplyRewardResponse? RewardsResponse;
    }

    public const string OBSERVE_CUP_FINISHED = Pitwall.BackendSdk.Vocabulary.FunctionNames.CUP_OBSERVE_CUP_FINISHED;
    public const int WON_CUP_TEXT = 8000777;
    public const int TITLE_TEXT = 9035080;
    public const int KNOCKED_OUT_TEXT = 9035081;
    public const int NOT_PARTICIPATED_TEXT = 9035082;
    public const int CLAIM_LABEL = 9035083;

    public Label? m_TeamNameLabel;
    public UITeamBadge? m_TeamBadge;
    public Image? m_CupSlimImage;
    public GameObject?[] m_WonObjects = [];
    public GameObject?[] m_LostObjects = [];
    public GameObject?[] m_NonParticipatedObjects = [];
    public Label? m_KnockedOutRoundLabel;
    public Label? m_WonCupLabel;
    public ActionButton? m_ClaimButton;
    public UIRewardEntry? m_RewardEntry;
    public Label? m_CupNameLabel;

    protected int m_CupType;
    /// <summary>
    /// True from the press until the reply or the error, so a second press cannot send a second
    /// request.
    /// </summary>
    private bool m_Claiming;
    /// <summary>
    /// Only what the dialog displays: the first reward of the list, or null when there is none.
    /// What is granted comes from the server's reply, not from this field.
    /// </summary>
    private RewardData? m_Reward;

    public int cupType => m_CupType;

    public RewardData? shownReward => m_Reward;

    public override void BuildView(GameObject root)
    {
        // Must run before BuildLook, which wraps this button in its visual and expects it not to
        // be null.
        m_ClaimButton = ActionButton.Create(root, "ClaimButton", UIText.Get(CLAIM_LABEL));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_ClaimButton?.SetListener(OnClaimButtonPressed);
    }

    /// <summary>
    /// Types without an arm of their own count as the super cup, so a new cup kind needs its own
    /// arm here. The result is that of Show: false when nothing was opened.
    /// </summary>
    public virtual bool ShowPopup(PopupNotificationQueue.NotificationType type)
    {
        int cup = type switch
        {
            PopupNotificationQueue.NotificationType.ChampionsCupEnd => SeasonsData.CHAMPIONS_CUP,
            PopupNotificationQueue.NotificationType.RedemptionCupEnd => SeasonsData.REDEMPTION_CUP,
            PopupNotificationQueue.NotificationType.WorldCupEnd => SeasonsData.WORLD_CUP,
            _ => SeasonsData.SUPER_CUP,
        };
        return Show(cup);
    }

    /// <summary>Opens the dialog for a cup kind; answers false (and moves on to the next popup) when there is nothing to show.</summary>
    public bool Show(int cupType)
    {
        // Set before anything can fail, because CloseAtOnce uses it to find the notification to
        // remove.
        m_CupType = cupType;
        m_Claiming = false;
        m_Reward = null;
        // A successful claim hides the dialog with the button still disabled, so it has to be
        // enabled again for the next cup.
        if (m_ClaimButton != null)
            m_ClaimButton.Interactable = true;
        Game? game = Game.instance;
        CupEmblem.Paint(m_CupSlimImage, cupType);
        CompetitionViews.Set(m_CupNameLabel, CompetitionViews.CupName(cupType));
        TeamsData.TeamData? team = game?.TeamsData.GetPlayerTeamDataForCup(cupType);
        CompetitionViews.Set(m_TeamNameLabel, team?.TeamName ?? "");
        if (team != null)
            m_TeamBadge?.Setup(team);
        CupsBalanceData? balance = game?.TitleData.CupsData?.GetCupBalance((CupsBalanceData.CupType)cupType);
        RewardData[]? rewards;
        // Comparing with true makes missing game data count as no national team access. This
        // branch needs no cup history, which a player without a team would lack.
        if (cupType == SeasonsData.WORLD_CUP && game?.UserData.gameData?.HasNationalTeamAccess() != true)
        {
            rewards = balance?.NonParticipationRewards;
            CompetitionViews.SetAll(m_WonObjects, false);
            CompetitionViews.SetAll(m_LostObjects, false);
            CompetitionViews.SetAll(m_NonParticipatedObjects, true);
        }
        else
        {
            // The history is keyed by the cup type written as a culture-independent number, so
            // type 2 is looked up as "2". No team, no history or no such key all give null, and
            // there is nothing to show.
            TeamsData.CupHistory? history = team?.CupHistory != null && team.CupHistory.TryGetValue(cupType.ToString(System.Globalization.CultureInfo.InvariantCulture), out TeamsData.CupHistory? h) ? h : null;
            if (history == null)
                return CloseAtOnce();
            int round = history.HighestRound;
            // The highest round is an index into the reward table. With six entries, round 5 reads
            // the last one, while 6 or -1 gives null and closes the dialog below instead of
            // throwing.
            rewards = balance?.RoundRewards is { } rounds && round >= 0 && round < rounds.Length ? rounds[round]?.m_ObserveRewards : null;
            CompetitionViews.SetAll(m_NonParticipatedObjects, false);
            // Only the Winner value counts as won. Any other round shows the lost block with that
            // round's name.
            bool won = round == (int)CupsBalanceData.CupRound.Winner;
            CompetitionViews.SetAll(m_WonObjects, won);
            CompetitionViews.SetAll(m_LostObjects, !won);
            if (won)
                CompetitionViews.Set(m_WonCupLabel, SeasonRules.Text(WON_CUP_TEXT, string1: CompetitionViews.CupName(cupType)));
            else
                CompetitionViews.Set(m_KnockedOutRoundLabel, CompetitionViews.RoundName(round));
        }
        // Null and empty differ: null means no reward data was found and nothing opens, while an
        // empty list still opens the dialog with the reward entry hidden.
        if (rewards == null)
            return CloseAtOnce();
        if (rewards.Length > 0)
        {
            m_Reward = rewards[0];
            GameUtility.SetActive(m_RewardEntry?.GameObject, true);
            SeasonViews.ShowReward(m_RewardEntry, rewards[0]);
        }
        else
        {
            GameUtility.SetActive(m_RewardEntry?.GameObject, false);
        }
        // The dialog opens only here, after all early exits, so a cup with nothing to show never
        // appears on screen.
        base.Show();
        return true;
    }

    /// <summary>
    /// Does not go through Hide, since the dialog was not opened. It takes the notification off the
    /// queue and leaves the next step to the caller, told by the false result.
    /// </summary>
    private bool CloseAtOnce()
    {
        RemoveQueued();
        return false;
    }

    public void OnClaimButtonPressed()
    {
        Game? game = Game.instance;
        if (game == null || m_Claiming)
            return;
        // Set before the request goes out, so a callback that runs at once clears the flag for
        // good and is not overwritten afterwards.
        m_Claiming = true;
        if (m_ClaimButton != null)
            m_ClaimButton.Interactable = false;
        // The team id is empty when the player has no team for this cup.
        var request = new ObserveCupFinishedRequest { TeamID = game.TeamsData.GetPlayerTeamDataForCup(m_CupType)?.ID ?? "", CupType = m_CupType };
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(OBSERVE_CUP_FINISHED, request, OnCupEndObserved, OnObserveFailed);
    }

    public void OnCupEndObserved(CloudFunctions.ExecutedFunctionResult result)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        m_Claiming = false;
        Game? game = Game.instance;
        if (game != null && CloudFunctions.TryDeserializeCloudFunctionResult(result, out ObserveCupFinishedResponse? reply) && reply != null)
        {
            // Rewards are applied while the dialog is still open, because the visible reward entry
            // is passed along. A reply that cannot be read skips both steps, and the dialog closes
            // all the same.
            if (reply.RewardsResponse != null)
                game.UserData.ParseUserRewards(reply.RewardsResponse, true, m_RewardEntry);
            game.SeasonsData.SetCupEndObserved(m_CupType);
        }
        Hide();
    }

    // The dialog stays open with its button: the player may try again.
    private void OnObserveFailed(CloudFunctions.ExecutedFunctionError error)
    {
        m_Claiming = false;
        if (m_ClaimButton != null)
            m_ClaimButton.Interactable = true;
        CloudFunctions.OnErrorCallback(error);
    }

    /// <summary>
    /// The notification is removed before the next one is asked for; otherwise this cup would still
    /// be queued when the queue picks.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        RemoveQueued();
        Game.instance?.popupNotificationQueue.ShowNextNotification();
    }

    /// <summary>
    /// CupEndOf turns the cup type back into a notification type, the reverse of the switch in
    /// ShowPopup, so the two mappings have to agree.
    /// </summary>
    private void RemoveQueued() => Game.instance?.popupNotificationQueue.RemoveNotification(PopupNotificationQueue.CupEndOf(m_CupType));

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        SeasonViews.Text(card, "Title", UIText.Get(TITLE_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        RectTransform cupRow = card.Add(SeasonViews.Row("Cup", Theme.HeadingSize * 1.5f));
        SeasonViews.Gap(cupRow, 0);
        m_CupSlimImage = CupEmblem.Slot(cupRow, "CupImage", Theme.HeadingSize * 1.3f);
        m_CupNameLabel = SeasonViews.Text(cupRow, "CupName", "", Theme.HeadingSize, Theme.Text, bold: true, width: 560);
        SeasonViews.Gap(cupRow, 0);
        m_TeamNameLabel = SeasonViews.Text(card, "TeamName", "", Theme.SubheadingSize, Theme.Accent, bold: true);
        m_WonCupLabel = SeasonViews.Text(card, "Won", "", Theme.BodySize, Theme.Positive, bold: true, lines: 2);
        // The won text is a single label, so the label's own object is switched. The lost block
        // has two lines and is switched through the column that holds them.
        m_WonObjects = [m_WonCupLabel.GameObject];
        RectTransform lost = card.Add(SeasonViews.Column("Lost", Theme.Space1));
        SeasonViews.Text(lost, "KnockedOut", UIText.Get(KNOCKED_OUT_TEXT), Theme.BodySize, Theme.TextSecondary);
        m_KnockedOutRoundLabel = SeasonViews.Text(lost, "Round", "", Theme.SubheadingSize, Theme.Text, bold: true);
        m_LostObjects = [lost.GameObject];
        m_NonParticipatedObjects = [SeasonViews.Text(card, "NotParticipated", UIText.Get(NOT_PARTICIPATED_TEXT), Theme.BodySize, Theme.TextSecondary, lines: 2).GameObject];
        RectTransform reward = card.Add(SeasonViews.Row("Reward", Theme.BodySize * 1.6f));
        SeasonViews.Gap(reward, 0);
        m_RewardEntry = SeasonViews.Reward(reward, "Reward");
        SeasonViews.Gap(reward, 0);
        card.Add(Views.ButtonRow(Views.Button("Claim", Theme.Primary, m_ClaimButton!)));
        visual.SetCard(card);
    }
}
