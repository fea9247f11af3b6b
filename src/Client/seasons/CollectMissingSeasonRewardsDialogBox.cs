/*
 * Gathers last season's unclaimed championship race and season-pass rewards and claims them in one
 * backend call. Show rebuilds the reward list and the three lists of what to claim from the
 * current game data, and ClaimRewards sends copies of those lists. The reply ends in OnClaimed,
 * which applies the granted rewards and closes the dialog, or in OnClaimFailed, which makes the
 * button usable again. m_Claiming blocks a second request while one is under way. BuildView must
 * run before OnCreate and BuildLook, since both use the button it creates.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>
/// Race and season-pass rewards of the last season that were never claimed, claimed together. The pending list
/// is emptied only once the backend has granted them, so a failed claim stays claimable.
/// </summary>
public class CollectMissingSeasonRewardsDialogBox : UIDialogBox, IDialogLook
{
    public class ClaimLastSeasonRewardsRequest
    {
        public string SeasonID = "";
        public string TeamID = "";
        public List<int> Races = new();
        /// <summary>
        /// Zero-based positions in the season pass's level array, for the free track here and the
        /// premium track below; Races holds race IDs.
        /// </summary>
        public List<int> SeasonPassFreeRewards = new();
        public List<int> SeasonPassPremiumRewards = new();
    }

    public class ClaimLastSeasonRewardsResponse
    {
        public ApplyRewardResponse? RewardsResponse;
        public PlayerSeasonPassData? SeasonPass;
    }

    public const string CLAIM_LAST_SEASON_REWARDS = Pitwall.BackendSdk.Vocabulary.FunctionNames.SEASON_CLAIM_LAST_SEASON_REWARDS;
    public const int TITLE_TEXT = 9002140;
    public const int TEXT = 9002141;
    public const int CLAIM_LABEL = CalendarRaceEntryViews.COLLECT_LABEL;
    public const int REWARD_LINES = 6;

    public UIRewardEntry?[] m_Rewards = [];
    public ActionButton? m_ClaimButton;
    /// <summary>
    /// Not readonly, unlike the lists below, because AddReward takes it by reference and Show
    /// replaces it.
    /// </summary>
    private List<RewardData> m_RewardList = new();
    private readonly List<int> m_RacesToClaim = new();
    private readonly List<int> m_SeasonPassFreeRewardsToClaim = new();
    private readonly List<int> m_SeasonPassPremiumRewardsToClaim = new();
    private bool m_Claiming;

    public IReadOnlyList<RewardData> rewardList => m_RewardList;

    public IReadOnlyList<int> racesToClaim => m_RacesToClaim;

    public override void BuildView(Pitwall.Engine.GameObject root)
    {
        m_ClaimButton = ActionButton.Create(root, "ClaimButton", UIText.Get(CLAIM_LABEL));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_ClaimButton?.SetListener(ClaimRewards);
    }

    public override void Show()
    {
        base.Show();
        // A new list rather than a cleared one, so anyone still holding the previous rewardList
        // keeps its contents unchanged.
        m_RewardList = new List<RewardData>();
        // Built afresh at each showing: a list kept from an earlier showing would claim its races twice.
        m_RacesToClaim.Clear();
        m_SeasonPassFreeRewardsToClaim.Clear();
        m_SeasonPassPremiumRewardsToClaim.Clear();
        m_Claiming = false;
        if (m_ClaimButton != null)
            m_ClaimButton.Interactable = true;
        Game? game = Game.instance;
        // With no game the lists stay empty and the reward entries are not redrawn.
        if (game == null)
            return;
        UserData.PlayerGameData? data = game.UserData.gameData;
        int level = data?.XPLevel ?? 1;
        BalanceDataDocument? balance = game.TitleData.BalanceData;
        // Falls back to 1, which leaves amounts unscaled, when the balance data or the key is
        // missing.
        float multiplier = balance?.GetFloatOrDefault(SeasonRules.XP_MULTIPLIER, 1f) ?? 1f;
        foreach (SeasonsData.RaceData race in game.SeasonsData.LastSeasonRacesPendingToBeClaimed)
        {
            // Pending cup races are passed over: they add neither rewards nor an ID to this claim.
            if (race.RaceEvent != SeasonsData.RaceEvent.ChampionshipRace)
                continue;
            foreach (RewardData reward in SeasonRules.RaceRewards(balance, SeasonRules.ResultOf(race, data?.TeamID), level, xpAsPlainXP: true))
                RewardData.AddReward(ref m_RewardList, reward);
            // Added even when the result gives no rewards, so the race is still part of the claim.
            m_RacesToClaim.Add(race.ID);
        }
        SharedData.GeneratedSeasonPassData? lastPass = game.SharedData.LastSeasonPass;
        PlayerSeasonPassData? pass = data?.SeasonPass;
        UserData.PlayerAlwaysSubscribedData? subscribed = game.UserData.subscribedData;
        // The generated pass, the player's pass and the trophy count must all belong to the same
        // season. If one has already moved on, say 12, 12 and 13, levels would be judged by
        // another season's progress, so the pass part is skipped.
        if (lastPass != null && pass != null && subscribed != null && lastPass.SeasonIteration == pass.SeasonIteration && lastPass.SeasonIteration == subscribed.TrophiesSeason)
        {
            SharedData.GeneratedSeasonPassPlayerData?[] levels = lastPass.Player ?? [];
            for (int i = 0; i < levels.Length; i++)
            {
                SharedData.GeneratedSeasonPassPlayerData? levelData = levels[i];
                // A level counts as reached when the trophies equal its requirement: 100 required
                // with 100 held passes, with 99 it is skipped.
                if (levelData == null || levelData.MedalsRequired > subscribed.Trophies)
                    continue;
                // Claimed levels are stored by index, so one not found in the array is still owed.
                // A null array means none was claimed.
                if (Array.IndexOf(pass.ClaimedFreeRewards ?? [], i) < 0)
                {
                    foreach (RewardData r in levelData.FreeRewards ?? [])
                        RewardData.AddReward(ref m_RewardList, SeasonRules.Normalised(r, level, multiplier));
                    m_SeasonPassFreeRewardsToClaim.Add(i);
                }
                // The premium track is checked separately from the free one, so a level can be
                // owed on either or both, and it needs the premium pass.
                if (pass.Premium && Array.IndexOf(pass.ClaimedPremiumRewards ?? [], i) < 0)
                {
                    foreach (RewardData r in levelData.PremiumRewards ?? [])
                        RewardData.AddReward(ref m_RewardList, SeasonRules.Normalised(r, level, multiplier));
                    m_SeasonPassPremiumRewardsToClaim.Add(i);
                }
            }
        }
        SeasonViews.ShowRewards(m_Rewards, m_RewardList);
    }

    /// <summary>Sends the claim; the pending races leave the client's list only when the backend has granted them.</summary>
    public void ClaimRewards()
    {
        Game? game = Game.instance;
        // A second press before the reply is ignored, so the same rewards are not requested twice.
        if (game == null || m_Claiming)
            return;
        m_Claiming = true;
        if (m_ClaimButton != null)
            m_ClaimButton.Interactable = false;
        // The lists are copied, so a later Show that clears them cannot change a request already
        // built.
        var request = new ClaimLastSeasonRewardsRequest
        {
            SeasonID = game.SeasonsData.PlayerLastSeason?.DocID ?? "",
            TeamID = game.UserData.gameData?.TeamID ?? "",
            Races = new List<int>(m_RacesToClaim),
            SeasonPassFreeRewards = new List<int>(m_SeasonPassFreeRewardsToClaim),
            SeasonPassPremiumRewards = new List<int>(m_SeasonPassPremiumRewardsToClaim),
        };
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_LAST_SEASON_REWARDS, request, OnClaimed, OnClaimFailed);
    }

    private void OnClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        // Cleared before the reply is read, so an unreadable reply cannot leave the dialog locked.
        m_Claiming = false;
        Game? game = Game.instance;
        // A reply that cannot be read skips this whole block: nothing is applied and the pending
        // races stay, though the dialog still closes below.
        if (game != null && CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimLastSeasonRewardsResponse? reply) && reply != null)
        {
            if (reply.RewardsResponse != null)
                game.UserData.ParseUserRewards(reply.RewardsResponse, true);
            // The backend's pass replaces the local one, bringing its record of claimed levels
            // with it; otherwise the next Show would offer them again.
            if (reply.SeasonPass != null && game.UserData.gameData != null)
                game.UserData.gameData.SeasonPass = reply.SeasonPass;
            game.SeasonsData.LastSeasonRewardsClaimed();
        }
        Hide();
    }

    /// <summary>A refused or lost claim changes nothing here: the rewards stay pending and the dialog claimable.</summary>
    private void OnClaimFailed(CloudFunctions.ExecutedFunctionError error)
    {
        // The flag and the button are both restored, since either one alone would still block
        // another try. The lists are untouched, so a retry sends the same claim.
        m_Claiming = false;
        if (m_ClaimButton != null)
            m_ClaimButton.Interactable = true;
        CloudFunctions.OnErrorCallback(error);
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        card.Add(Views.Label("Text", UIText.Get(TEXT), Theme.BodySize, Theme.TextSecondary));
        RectTransform grid = card.Add(SeasonViews.Row("Rewards", Theme.BodySize * 1.6f));
        SeasonViews.Gap(grid, 0);
        // The entries are created here and filled by Show, so ShowRewards has these six to write
        // into.
        m_Rewards = new UIRewardEntry?[REWARD_LINES];
        for (int i = 0; i < REWARD_LINES; i++)
            m_Rewards[i] = SeasonViews.Reward(grid, "Reward" + i);
        SeasonViews.Gap(grid, 0);
        // The visible button is tied to the ActionButton from BuildView, which must therefore
        // exist by now.
        card.Add(Views.ButtonRow(Views.Button("Claim", Theme.Primary, m_ClaimButton!)));
        visual.SetCard(card);
    }
}
