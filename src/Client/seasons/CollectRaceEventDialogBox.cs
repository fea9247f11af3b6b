/*
 * Shows the outcome of one finished race and sends the claim for its rewards to the backend.
 * BuildView must run before BuildLook, which places the buttons it made on the card. Show then
 * fills the labels from the race and the balance, and keeps the race and the callback for later. A
 * press on collect sends the claim; a readable reply is copied into the player's game data, then
 * the dialog hides and the callback runs, while an error makes the button usable again. m_Claiming
 * is true between the request and its answer.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>
/// The result and rewards of one finished race at the end of the post-race flow, claimed with the backend. What is
/// shown is worked out here from the balance; what is granted is the backend's reply.
/// </summary>
public class CollectRaceEventDialogBox : UIDialogBox, IDialogLook
{
    public class ClaimRaceRewardsRequest
    {
        public string SeasonID = "";
        public string TeamID = "";
        /// <summary>
        /// GlobalIDs of the races to claim. The dialog sends one at a time, in a list of one.
        /// </summary>
        public List<int> Races = new();
    }

    /// <summary>Also the reply of the live race's free energy and bundle purchases.</summary>
    public class ClaimRaceRewardsResponse
    {
        /// <summary>
        /// OnRaceRewardsClaimed overwrites the player's stored claim state with this and the three
        /// collections below. They must therefore describe the whole state after the claim, not
        /// just the race claimed now.
        /// </summary>
        public int LastClaimedRaceSeasonIt;
        public int[] ClaimedRaces = [];
        public int[] ClaimedLiveRaceEnergy = [];
        public Dictionary<string, List<int>> PurchasedLiveRaceBundles = new();
        /// <summary>
        /// Null when the reply grants nothing; the claim state is still taken over in that case.
        /// </summary>
        public ApplyRewardResponse? RewardsResponse;
    }

    public const string CLAIM_RACE_REWARDS = Pitwall.BackendSdk.Vocabulary.FunctionNames.RACE_CLAIM_RACE_REWARDS;
    public const int WIN_TEXT = 8000609;
    public const int DRAW_TEXT = 8000610;
    public const int LOSE_TEXT = 8000611;
    public const int TRACK_TEXT = 8000899;
    public const int PERFECT_LAPS_LABEL = 9002170;
    public const int REWARD_LINES = 4;

    public Label? m_TrackLabel;
    public Label? m_ResultLabel;
    public UIRewardEntry?[] m_RewardEntries = [];
    public ActionButton? m_CollectRewardsButton;
    public GameObject? m_OvertakesRewardsContainer;
    public UIRewardEntry? m_OvertakesReward;
    public GameObject? m_TopPlayersContainer;
    public Label? m_MVPNameLabel;
    public Label? m_MVPTeamLabel;
    public Label? m_RisingStarNameLabel;
    public Label? m_RisingStarTeamLabel;

    private SeasonsData.RaceData? m_RaceData;
    /// <summary>
    /// Runs once after a successful claim and is then dropped. A refused claim keeps it, so a retry
    /// can still finish the flow.
    /// </summary>
    private Action? m_ClaimedCallback;
    /// <summary>
    /// Filled again by each Show. The instance stays the same, so a holder of the rewards property
    /// sees the list change with the next race.
    /// </summary>
    private readonly List<RewardData> m_Rewards = new();
    /// <summary>
    /// Blocks a second request while one is out. Show, the success handler and the error handler
    /// clear it.
    /// </summary>
    private bool m_Claiming;

    public SeasonsData.RaceData? raceData => m_RaceData;

    public IReadOnlyList<RewardData> rewards => m_Rewards;

    public override void BuildView(GameObject root)
    {
        m_CollectRewardsButton = ActionButton.Create(root, "CollectRewardsButton", UIText.Get(CalendarRaceEntryViews.COLLECT_LABEL));
        // A close button that is already registered is kept. BuildLook reads the first one, so the
        // list must not be empty by then.
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(SeasonScreen.CLOSE_LABEL)));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        // The listener goes on the button that exists at this point; one assigned later would have
        // no reaction to a press.
        m_CollectRewardsButton?.SetListener(OnCollectRewardsButton);
    }

    /// <summary>
    /// Fills the whole dialog before base.Show makes it appear, so the previous race's result is
    /// not seen first. The claim state is reset at the top because the same dialog serves one race
    /// after another.
    /// </summary>
    public void Show(SeasonsData.RaceData race, Action? claimedCallback)
    {
        m_ClaimedCallback = claimedCallback;
        m_RaceData = race;
        m_Claiming = false;
        if (m_CollectRewardsButton != null)
            m_CollectRewardsButton.Interactable = true;
        Game? game = Game.instance;
        UserData.PlayerGameData? data = game?.UserData.gameData;
        // The team depends on the race, so the id is asked for per race. It decides the result,
        // the medals and which side is the rival.
        string teamId = data?.GetTeamID(race) ?? "";
        SeasonsData.MatchResult result = SeasonRules.ResultOf(race, teamId);
        if (m_ResultLabel != null)
        {
            // Win and Draw are matched by name and any other result falls to the losing text; the
            // colour below follows the same split.
            m_ResultLabel.Text = UIText.Get(result switch { SeasonsData.MatchResult.Win => WIN_TEXT, SeasonsData.MatchResult.Draw => DRAW_TEXT, _ => LOSE_TEXT });
            m_ResultLabel.Color = result switch { SeasonsData.MatchResult.Win => Theme.Positive, SeasonsData.MatchResult.Draw => Theme.Accent2, _ => Theme.Negative };
        }
        if (m_TrackLabel != null)
            m_TrackLabel.Text = SeasonRules.Text(TRACK_TEXT, race.ID + 1);

        m_Rewards.Clear();
        // A readonly field cannot be passed by ref, so this local points at the same list. What
        // the helpers add through it lands in m_Rewards, which is what gets displayed.
        List<RewardData> merged = m_Rewards;
        // With no player data the rewards are worked out for level 1.
        RewardData.AddRewards(ref merged, SeasonRules.RaceRewards(game?.TitleData.BalanceData, result, data?.XPLevel ?? 1));
        // This dialog reads the race's medals under the team's id; the hub's result card reads them under the player's.
        if (race.PlayerTrophies != null && race.PlayerTrophies.TryGetValue(teamId, out int medals))
            RewardData.AddReward(ref merged, new RewardData(RewardType.SeasonPassMedals, medals));
        if (m_Rewards.Count > 0)
            SeasonViews.ShowRewards(m_RewardEntries, m_Rewards);

        // Points are keyed by the user's id, not the team's, so this is the player's own count. No
        // entry counts as 0, which hides the container below.
        int perfect = race.PlayerPoints != null && race.PlayerPoints.TryGetValue(SeasonEntryPoints.UserId, out int p) ? p : 0;
        GameUtility.SetActive(m_OvertakesRewardsContainer, perfect > 0);
        SeasonViews.ShowReward(m_OvertakesReward, new RewardData(RewardType.PerfectLap, perfect));

        // Both start as null because the call below is skipped when there is no game, and its out
        // arguments are then not assigned.
        TeamsData.TeamMember? mvp = null, rising = null;
        game?.SeasonsData.GetRaceMVPRisingStar(race, out mvp, out rising);
        // The block is shown as a pair: with just one of the two players known, neither is
        // displayed.
        GameUtility.SetActive(m_TopPlayersContainer, mvp != null && rising != null);
        if (mvp != null && rising != null && game != null)
        {
            // The player can have a different team per kind of event, so the race's event picks
            // the record.
            TeamsData.TeamData? own = game.TeamsData.GetPlayerTeamData((int)race.RaceEvent);
            if (m_MVPNameLabel != null)
                m_MVPNameLabel.Text = mvp.DisplayName;
            if (m_RisingStarNameLabel != null)
                m_RisingStarNameLabel.Text = rising.DisplayName;
            // A missing team or member list gives null, and comparing with true turns that into
            // false. The MVP is then looked for on the rival's side.
            bool mvpIsOurs = own?.Members?.Exists(m => m.UserID == mvp.UserID) == true;
            // A rival's records may not have arrived: its badge then keeps what it showed.
            string? rivalId = race.GetRival(teamId);
            TeamsData.TeamData? mvpTeam = mvpIsOurs ? own : rivalId != null && game.SeasonsData.RivalsTeamData.TryGetValue(rivalId, out TeamsData.TeamData? rival) ? rival : null;
            if (m_MVPTeamLabel != null && mvpTeam != null)
                m_MVPTeamLabel.Text = mvpTeam.TeamName;
            if (m_RisingStarTeamLabel != null && own != null)
                m_RisingStarTeamLabel.Text = own.TeamName;
        }
        base.Show();
    }

    public void OnCollectRewardsButton()
    {
        SeasonsData.RaceData? race = m_RaceData;
        // Without a race there is nothing to claim, and a press during a running request is
        // dropped. The flag is set before the call goes out, so a repeated press cannot send the
        // claim twice.
        if (race == null || m_Claiming)
            return;
        m_Claiming = true;
        if (m_CollectRewardsButton != null)
            m_CollectRewardsButton.Interactable = false;
        var request = new ClaimRaceRewardsRequest
        {
            SeasonID = race.SeasonID,
            TeamID = Game.instance?.UserData.gameData?.GetTeamID(race) ?? "",
            Races = [race.GlobalID],
        };
        // The busy box goes up before the request, so that an answer can take it down again.
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_RACE_REWARDS, request, OnRaceRewardsClaimed, OnClaimFailed);
    }

    private void OnRaceRewardsClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        m_Claiming = false;
        Game? game = Game.instance;
        if (game != null && CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimRaceRewardsResponse? reply) && reply != null)
        {
            if (reply.RewardsResponse != null)
                game.UserData.ParseUserRewards(reply.RewardsResponse, true);
            // The local copy is brought in line with the backend without reloading the player's
            // data.
            if (game.UserData.gameData is { } data)
            {
                data.LastClaimedRaceSeasonIt = reply.LastClaimedRaceSeasonIt;
                // A null in the reply becomes an empty collection here, so readers of the game
                // data need no null check for these three.
                data.ClaimedRaces = reply.ClaimedRaces ?? [];
                data.ClaimedLiveRaceEnergy = reply.ClaimedLiveRaceEnergy ?? [];
                data.LiveRaceBundles = reply.PurchasedLiveRaceBundles ?? new();
            }
            // Comes after the claim state is stored, so the badges are worked out from the new
            // values.
            UIManager.instance?.navigation?.bottomBar?.RefreshNotificationBadges();
        }
        Hide();
        Action? callback = m_ClaimedCallback;
        // Cleared before it is invoked. If the callback calls Show for another race, the callback
        // given there survives; clearing afterwards would wipe it.
        m_ClaimedCallback = null;
        callback?.Invoke();
    }

    /// <summary>A refused claim leaves the dialog open and claimable; the error goes where every error goes.</summary>
    private void OnClaimFailed(CloudFunctions.ExecutedFunctionError error)
    {
        // Undoes what the press set. Both the flag and the button have to be released, as either
        // one alone would still block a retry.
        m_Claiming = false;
        if (m_CollectRewardsButton != null)
            m_CollectRewardsButton.Interactable = true;
        CloudFunctions.OnErrorCallback(error);
    }

    /// <summary>
    /// Creates the labels and reward lines that Show writes to. Until it has run those fields are
    /// null or empty, and Show skips the labels.
    /// </summary>
    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        m_ResultLabel = SeasonViews.Text(card, "Result", "", Theme.TitleSize, Theme.Positive, bold: true);
        m_TrackLabel = SeasonViews.Text(card, "Track", "", Theme.SubheadingSize, Theme.TextSecondary, bold: true);
        RectTransform grid = card.Add(SeasonViews.Row("Rewards", Theme.BodySize * 1.6f));
        SeasonViews.Gap(grid, 0);
        m_RewardEntries = new UIRewardEntry?[REWARD_LINES];
        for (int i = 0; i < REWARD_LINES; i++)
            m_RewardEntries[i] = SeasonViews.Reward(grid, "Reward" + i);
        SeasonViews.Gap(grid, 0);
        RectTransform perfect = card.Add(SeasonViews.Row("PerfectLaps", Theme.BodySize * 1.6f));
        SeasonViews.Text(perfect, "Label", UIText.Get(PERFECT_LAPS_LABEL), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        m_OvertakesReward = SeasonViews.Reward(perfect, "Reward");
        SeasonViews.Gap(perfect, 0);
        // The whole row is the container, so the caption disappears together with the amount when
        // there are no perfect laps.
        m_OvertakesRewardsContainer = perfect.GameObject;
        RectTransform top = card.Add(SeasonViews.Column("TopPlayers", Theme.Space1));
        RectTransform mvpRow = top.Add(SeasonViews.Row("MVP", Theme.BodySize * 1.4f));
        SeasonViews.Text(mvpRow, "Label", UIText.Get(SeasonScreen.MVP_LABEL), Theme.CaptionSize, Theme.TextSecondary, width: 200, align: TextAnchor.MiddleLeft);
        m_MVPNameLabel = SeasonViews.Text(mvpRow, "Name", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        m_MVPTeamLabel = SeasonViews.Text(mvpRow, "Team", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        RectTransform risingRow = top.Add(SeasonViews.Row("RisingStar", Theme.BodySize * 1.4f));
        SeasonViews.Text(risingRow, "Label", UIText.Get(SeasonScreen.RISING_STAR_LABEL), Theme.CaptionSize, Theme.TextSecondary, width: 200, align: TextAnchor.MiddleLeft);
        m_RisingStarNameLabel = SeasonViews.Text(risingRow, "Name", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        m_RisingStarTeamLabel = SeasonViews.Text(risingRow, "Team", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        m_TopPlayersContainer = top.GameObject;
        // Index 0 is the button BuildView made sure of; without BuildView this line would throw.
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0]), Views.Button("Collect", Theme.Primary, m_CollectRewardsButton!)));
        visual.SetCard(card);
    }
}
