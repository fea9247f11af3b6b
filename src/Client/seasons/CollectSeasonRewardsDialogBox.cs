/*
 * Presents the team's result in the season that just ended and claims its rewards from the
 * backend. IsPending decides whether there is something to claim, and ShowPopup uses it to open
 * the dialog from the notification queue. Show works out place, tier change, rewards and accolade
 * from the last season and the balance tables. The collect button sends the claim; the reply
 * updates the player's claimed season, which ends the pending state, and the queue then moves on.
 * BuildView has to run before BuildLook, which needs the collect button.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>
/// The team's final place in the season just ended, its tier change, its accolade and the season rewards, claimed
/// with the backend. A start-up popup, and opened by the home screen while the season is unclaimed.
/// </summary>
public class CollectSeasonRewardsDialogBox : UIDialogBox, IDialogLook, IPopupNotification
{
    public class ClaimSeasonRewardsRequest
    {
        public string LastSeasonID = "";
        public string TeamID = "";
    }

    /// <summary>
    /// LastClaimedSeasonIt is copied into the player's data and is the value IsPending compares, so
    /// the dialog stops being due once it reaches the last season's iteration.
    /// </summary>
    public class ClaimSeasonRewardsResponse
    {
        public ApplyRewardResponse? RewardsResponse;
        public int LastClaimedSeasonIt;
    }

    public const string CLAIM_SEASON_REWARDS = Pitwall.BackendSdk.Vocabulary.FunctionNames.SEASON_CLAIM_SEASON_REWARDS;
    public const int TITLE_TEXT = 9002160;
    public const int PROMOTED_TEXT = 9002161;
    public const int DEMOTED_TEXT = 9002162;
    public const int PLACE_LABEL = 9002163;
    public const int GOLD_TEXT = 9002164;
    public const int SILVER_TEXT = 9002165;
    public const int BRONZE_TEXT = 9002166;
    public const int NO_ACCOLADE_TEXT = 9002167;
    public const int REWARD_LINES = 4;

    public GameObject? m_PromotionObject;
    public GameObject? m_DemotionObject;
    public Label? m_TierLabel;
    /// <summary>
    /// This and the container arrays below let one value drive several objects. BuildLook puts one
    /// object in each; while they are empty, Show has nothing to update there.
    /// </summary>
    public Label?[] m_PositionLabel = [];
    public Label? m_TeamName;
    public UIRewardEntry?[] m_RewardEntries = [];
    public ActionButton? m_CollectRewardsButton;
    public GameObject?[] m_GoldContainers = [];
    public GameObject?[] m_SilverContainers = [];
    public GameObject?[] m_BronzeContainers = [];
    public GameObject?[] m_NoAccoladeContainers = [];

    private readonly List<RewardData> m_Rewards = new();
    /// <summary>
    /// Zero-based index in the last season's team list, or -1 when the team is not in it. Add one
    /// before showing it to the player.
    /// </summary>
    private int m_Place = -1;
    /// <summary>
    /// True from the press until the backend answers, so one showing of the dialog has at most one
    /// claim under way.
    /// </summary>
    private bool m_Claiming;

    public int place => m_Place;

    public IReadOnlyList<RewardData> rewards => m_Rewards;

    public override void BuildView(GameObject root)
    {
        m_CollectRewardsButton = ActionButton.Create(root, "CollectRewardsButton", UIText.Get(CalendarRaceEntryViews.COLLECT_LABEL));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_CollectRewardsButton?.SetListener(OnCollectRewardsButton);
    }

    /// <summary>True when there is a last season the player has not claimed.</summary>
    public static bool IsPending(Game? game)
    {
        SeasonsData.SeasonData? last = game?.SeasonsData.PlayerLastSeason;
        UserData.PlayerGameData? data = game?.UserData.gameData;
        // Seasons are compared by iteration number. With season 12 ended and 11 claimed last this
        // is true; once 12 is stored it is false. It is also false while either record is missing,
        // so nothing pops up before the data is there.
        return last != null && data != null && data.LastClaimedSeasonIt < last.SeasonIteration;
    }

    /// <summary>
    /// The result tells the caller whether a dialog was opened. False means that nothing was shown.
    /// </summary>
    public bool ShowPopup(PopupNotificationQueue.NotificationType type)
    {
        if (!IsPending(Game.instance))
            return false;
        Show();
        return true;
    }

    /// <summary>
    /// Does not check IsPending itself, so callers decide whether the dialog is due. All values are
    /// set before base.Show displays them.
    /// </summary>
    public override void Show()
    {
        m_Claiming = false;
        if (m_CollectRewardsButton != null)
            m_CollectRewardsButton.Interactable = true;
        Game? game = Game.instance;
        SeasonsData.SeasonData? last = game?.SeasonsData.PlayerLastSeason;
        SeasonsData.SeasonData? current = game?.SeasonsData.PlayerSeason;
        TeamsData.TeamData? team = game?.TeamsData.PlayerTeamData;
        // The team record is preferred; the id in the player's data stands in while that record is
        // missing.
        string teamId = team?.ID ?? game?.UserData.gameData?.TeamID ?? "";
        // The order of the team list is the final ranking, so the index is the place. A missing
        // season or list gives -1, the same as a team that is not found.
        m_Place = last?.Teams?.FindIndex(t => t?.TeamID == teamId) ?? -1;

        SeasonsData.Tier lastTier = last?.Tier ?? SeasonsData.Tier.Tier8;
        // Without a current season the last tier is used for the label, and neither tier change is
        // shown.
        SeasonsData.Tier currentTier = current?.Tier ?? lastTier;
        // A lower Tier value is the better tier, so a decrease is a promotion and an increase a
        // demotion. An unchanged tier shows neither.
        GameUtility.SetActive(m_PromotionObject, current != null && last != null && currentTier < lastTier);
        GameUtility.SetActive(m_DemotionObject, current != null && last != null && currentTier > lastTier);
        TiersDataDocument? tiers = game?.TitleData.TierGameData;
        // The label names the tier the team is in now, whereas the rewards below go by the tier it
        // finished in.
        if (m_TierLabel != null)
            m_TierLabel.Text = tiers?.GetTierBalance(currentTier)?.Name_ ?? "";
        // The first team has index 0 and is shown as the ordinal of 1.
        string placeText = m_Place < 0 ? "-" : GameUtility.OrdinalString(m_Place + 1);
        foreach (Label? l in m_PositionLabel)
            if (l != null)
                l.Text = placeText;
        if (m_TeamName != null)
            m_TeamName.Text = team?.TeamName ?? "";

        // A team with no row or no bracket gets no reward lines; the dialog still shows its place.
        m_Rewards.Clear();
        int level = game?.UserData.gameData?.XPLevel ?? 1;
        TieredRewardsBracket? bracket = m_Place < 0 ? null : tiers?.GetRewardsForSeason(lastTier, m_Place);
        // XP is scaled by the player's level: 50 XP at level 7 becomes 350, while other types keep
        // their amount. New entries are created so that the bracket's own amounts stay as they are
        // for the next call.
        foreach (RewardData r in bracket?.Rewards ?? [])
            m_Rewards.Add(new RewardData(r.Type, r.Type == RewardType.XP ? r.Amount * level : r.Amount));
        SeasonViews.ShowRewards(m_RewardEntries, m_Rewards);

        PointsDistributionBalanceData? points = game?.TitleData.BalanceData?.GetPointDistribution(0);
        // The balance lists zero-based places for each accolade. They are tested from gold down
        // and each test excludes the better ones, so a place listed twice gets the higher
        // accolade. A place of -1 or a missing table leaves all three false.
        bool gold = m_Place >= 0 && Array.IndexOf(points?.m_Gold ?? [], m_Place) >= 0;
        bool silver = !gold && m_Place >= 0 && Array.IndexOf(points?.m_Silver ?? [], m_Place) >= 0;
        bool bronze = !gold && !silver && m_Place >= 0 && Array.IndexOf(points?.m_Bronze ?? [], m_Place) >= 0;
        SetAll(m_GoldContainers, gold);
        SetAll(m_SilverContainers, silver);
        SetAll(m_BronzeContainers, bronze);
        // Covers the remaining case, so one of the four groups is active after each Show.
        SetAll(m_NoAccoladeContainers, !gold && !silver && !bronze);
        base.Show();
    }

    public void OnCollectRewardsButton()
    {
        Game? game = Game.instance;
        // Ignores presses while a claim is running; the disabled button is the visible side of the
        // same guard.
        if (game == null || m_Claiming)
            return;
        m_Claiming = true;
        if (m_CollectRewardsButton != null)
            m_CollectRewardsButton.Interactable = false;
        // Ids come from the team record first. The last season's document and the player's data
        // fill in when it has none.
        TeamsData.TeamData? team = game.TeamsData.PlayerTeamData;
        var request = new ClaimSeasonRewardsRequest
        {
            LastSeasonID = team?.LastSeasonID ?? game.SeasonsData.PlayerLastSeason?.DocID ?? "",
            TeamID = team?.ID ?? game.UserData.gameData?.TeamID ?? "",
        };
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_SEASON_REWARDS, request, OnSeasonRewardsClaimed, OnClaimFailed);
    }

    private void OnSeasonRewardsClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        m_Claiming = false;
        Game? game = Game.instance;
        if (game != null && CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimSeasonRewardsResponse? reply) && reply != null)
        {
            // The first reward line is passed along if there is one; the length check avoids
            // indexing the empty array that stands before BuildLook.
            if (reply.RewardsResponse != null)
                game.UserData.ParseUserRewards(reply.RewardsResponse, true, m_RewardEntries.Length > 0 ? m_RewardEntries[0] : null);
            // From here on IsPending works with the new iteration.
            if (game.UserData.gameData is { } data)
                data.LastClaimedSeasonIt = reply.LastClaimedSeasonIt;
        }
        Hide();
        // Called after Hide, so the next popup is not opened while this one is still up. A refused
        // claim does not get here, and the queue waits until the claim goes through.
        game?.popupNotificationQueue.ShowNextNotification();
    }

    /// <summary>A refused claim keeps the dialog open and claimable.</summary>
    private void OnClaimFailed(CloudFunctions.ExecutedFunctionError error)
    {
        // Releases the flag and the button together; the player can press again without the dialog
        // being reopened.
        m_Claiming = false;
        if (m_CollectRewardsButton != null)
            m_CollectRewardsButton.Interactable = true;
        CloudFunctions.OnErrorCallback(error);
    }

    private static void SetAll(GameObject?[] objects, bool active)
    {
        foreach (GameObject? o in objects)
            GameUtility.SetActive(o, active);
    }

    /// <summary>
    /// Builds the card once and stores each part that Show changes. The four accolade texts are all
    /// created here, and Show picks the one to display.
    /// </summary>
    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        SeasonViews.Text(card, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true);
        m_TeamName = SeasonViews.Text(card, "TeamName", "", Theme.SubheadingSize, Theme.Accent, bold: true);
        RectTransform placeRow = card.Add(SeasonViews.Row("Place", Theme.TitleSize * 1.4f));
        SeasonViews.Text(placeRow, "PlaceLabel", UIText.Get(PLACE_LABEL), Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        m_PositionLabel = [SeasonViews.Text(placeRow, "Position", "", Theme.TitleSize, Theme.Text, bold: true, width: 200)];
        SeasonViews.Gap(placeRow, 0);
        m_GoldContainers = [SeasonViews.Text(card, "Gold", UIText.Get(GOLD_TEXT), Theme.BodySize, Theme.Money, bold: true).GameObject];
        m_SilverContainers = [SeasonViews.Text(card, "Silver", UIText.Get(SILVER_TEXT), Theme.BodySize, Theme.TextSecondary, bold: true).GameObject];
        m_BronzeContainers = [SeasonViews.Text(card, "Bronze", UIText.Get(BRONZE_TEXT), Theme.BodySize, Theme.Accent, bold: true).GameObject];
        m_NoAccoladeContainers = [SeasonViews.Text(card, "NoAccolade", UIText.Get(NO_ACCOLADE_TEXT), Theme.CaptionSize, Theme.TextSecondary).GameObject];
        RectTransform tierRow = card.Add(SeasonViews.Row("Tier", Theme.BodySize * 1.4f));
        SeasonViews.Gap(tierRow, 0);
        m_TierLabel = SeasonViews.Text(tierRow, "TierName", "", Theme.BodySize, Theme.Text, bold: true, width: 300);
        // The promotion and demotion texts sit in the same row, and the text's own GameObject is
        // what Show switches on or off.
        m_PromotionObject = SeasonViews.Text(tierRow, "Promoted", UIText.Get(PROMOTED_TEXT), Theme.CaptionSize, Theme.Positive, bold: true, width: 260).GameObject;
        m_DemotionObject = SeasonViews.Text(tierRow, "Demoted", UIText.Get(DEMOTED_TEXT), Theme.CaptionSize, Theme.Negative, bold: true, width: 260).GameObject;
        SeasonViews.Gap(tierRow, 0);
        RectTransform grid = card.Add(SeasonViews.Row("Rewards", Theme.BodySize * 1.6f));
        SeasonViews.Gap(grid, 0);
        // The number of lines is fixed here, independent of how many rewards a bracket holds.
        m_RewardEntries = new UIRewardEntry?[REWARD_LINES];
        for (int i = 0; i < REWARD_LINES; i++)
            m_RewardEntries[i] = SeasonViews.Reward(grid, "Reward" + i);
        SeasonViews.Gap(grid, 0);
        card.Add(Views.ButtonRow(Views.Button("Collect", Theme.Primary, m_CollectRewardsButton!)));
        visual.SetCard(card);
    }
}
