/*
 * Shows one row of the player's season track and claims its rewards from the server. Setup draws
 * an ordinary level and SetupLastLevel the endless one; both work out a state for the free and the
 * premium slot from the medals or the given state and the pass in the user data, and bind the
 * slots' buttons. A tap on a claimable slot goes through Claim to the cloud function, whose reply
 * is stored in the user data before the row is drawn again from it. The row keeps its index, level
 * and claim flag between these steps, so a setup must come before a claim.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

using RewardState = SeasonPassReward.SeasonPassRewardState;

/// <summary>One level of the player's track: its number, its free and premium rewards and their claims.</summary>
public class SeasonPassPlayerLevel : UIWidgetBase
{
    public class ClaimRewardRequest
    {
        /// <summary>
        /// Carries the level number (m_CurrentLevel), not the row's index in the track.
        /// </summary>
        public int RewardIndex;
        public bool Premium;
    }

    public class ClaimRewardResponse
    {
        /// <summary>
        /// Either part may be null; the reply handler applies each on its own.
        /// </summary>
        public ApplyRewardResponse? RewardsResponse;
        public PlayerSeasonPassData? SeasonPass;
    }

    public const string CLAIM_REWARD = Pitwall.BackendSdk.Vocabulary.FunctionNames.SEASONPASS_CLAIM_REWARD;
    public const string ENDLESS_LABEL = "∞";

    public SeasonPassReward? m_FreeReward;
    public SeasonPassReward? m_PremiumReward;
    /// <summary>
    /// Indexed by the row's state: 0 upcoming, 1 something to collect, 2 nothing left to collect.
    /// </summary>
    public GameObject?[] m_LevelState = [];
    public Label? m_LevelLabel;
    public GameObject?[] m_LastUnlockedObjects = [];

    private bool m_InfiniteLevel;
    /// <summary>
    /// The position used to look up the row's entry. m_CurrentLevel is the number shown, claimed
    /// and searched for in the claimed lists; it equals the index only where no entry is found or
    /// the data says so.
    /// </summary>
    private int m_CurrentIndex;
    private int m_CurrentLevel;
    private SeasonPassScreen? m_SeasonPassScreen;
    /// <summary>
    /// True from the sending of a claim until its reply or error. Both slots share it, so a free
    /// and a premium claim of one row can't overlap.
    /// </summary>
    private bool m_Claiming;

    public int currentIndex => m_CurrentIndex;

    public int currentLevel => m_CurrentLevel;

    public bool isInfiniteLevel => m_InfiniteLevel;

    /// <summary>
    /// The index of the first active state mark, or -1 when none is active.
    /// </summary>
    public int shownState => Array.FindIndex(m_LevelState, o => o?.ActiveSelf == true);

    public bool isLastUnlocked => m_LastUnlockedObjects.Length > 0 && m_LastUnlockedObjects[0]?.ActiveSelf == true;

    /// <summary>
    /// Needed for taps on a locked premium slot and for the refresh after an endless claim; without
    /// a screen both do nothing.
    /// </summary>
    public void Bind(SeasonPassScreen screen) => m_SeasonPassScreen = screen;

    /// <summary>
    /// Draws the level from the present user data and can be called again at any time. With
    /// hideMark false the last-unlocked mark stays as it is, which the redraw after a claim relies
    /// on.
    /// </summary>
    public void Setup(int index, bool hideMark)
    {
        m_InfiniteLevel = false;
        m_CurrentIndex = index;
        SharedData.GeneratedSeasonPassPlayerData? entry = SeasonPassScreen.PlayerEntry(index);
        m_CurrentLevel = entry?.Level ?? index;
        if (hideMark)
            CompetitionViews.SetAll(m_LastUnlockedObjects, false);
        CompetitionViews.Set(m_LevelLabel, m_CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Game? game = Game.instance;
        PlayerSeasonPassData? pass = game?.UserData.gameData?.SeasonPass;
        int medals = SeasonPassScreen.PlayerMedals(game, out bool hasMedals);
        int level = SeasonPassScreen.CurrentXPLevel(game);
        // With no medal count every level is upcoming. The premium slot is open here only if the
        // pass belongs to the current season, so a premium pass of an earlier one shows as locked.
        if (!hasMedals)
        {
            ShowState(0);
            m_FreeReward?.Setup(RewardState.Upcoming, entry?.FreeRewards, level, OnCollectFreeButton, null);
            bool premium = pass != null && pass.SeasonIteration == game!.SeasonsData.CurrentSeasonIteration && pass.Premium;
            m_PremiumReward?.Setup(premium ? RewardState.Upcoming : RewardState.Locked, entry?.PremiumRewards, level, null, premium ? null : OnLockedPremiumButton);
            return;
        }
        // The slots multiply XP rewards by this number, taken as at least 1: 50 XP with a
        // lockLevel of 4 shows as 200.
        int lockLevel = SeasonPassScreen.LockedLevel(game, m_CurrentLevel);
        // The requirement itself is enough: with 100 medals required, 99 leaves the level upcoming
        // and 100 reaches it. A level without an entry is never reached.
        if (entry == null || medals < entry.MedalsRequired)
        {
            ShowState(0);
            m_FreeReward?.Setup(RewardState.Upcoming, entry?.FreeRewards, lockLevel, OnCollectFreeButton, null);
            bool premium = pass is { Premium: true };
            m_PremiumReward?.Setup(premium ? RewardState.Upcoming : RewardState.Locked, entry?.PremiumRewards, lockLevel, null, premium ? null : OnLockedPremiumButton);
            return;
        }
        // The claimed lists hold level numbers, and a missing list counts as empty.
        bool freeClaimed = pass != null && Array.IndexOf(pass.ClaimedFreeRewards ?? [], m_CurrentLevel) >= 0;
        RewardState free = freeClaimed ? RewardState.Collected : RewardState.AvailableToCollect;
        m_FreeReward?.Setup(free, entry.FreeRewards, lockLevel, freeClaimed ? null : OnCollectFreeButton, null);
        RewardState premiumState;
        // Reaching the level doesn't open the premium slot without a premium pass; its button
        // leads to the purchase instead.
        if (pass == null || !pass.Premium)
        {
            premiumState = RewardState.Locked;
            m_PremiumReward?.Setup(premiumState, entry.PremiumRewards, lockLevel, null, OnLockedPremiumButton);
        }
        else
        {
            bool premiumClaimed = Array.IndexOf(pass.ClaimedPremiumRewards ?? [], m_CurrentLevel) >= 0;
            premiumState = premiumClaimed ? RewardState.Collected : RewardState.AvailableToCollect;
            m_PremiumReward?.Setup(premiumState, entry.PremiumRewards, lockLevel, premiumClaimed ? null : OnCollectPremiumButton, null);
        }
        // One claimable slot is enough for state 1. A locked premium slot doesn't count, so a free
        // reward already collected beside it gives 2.
        ShowState(free == RewardState.AvailableToCollect || premiumState == RewardState.AvailableToCollect ? 1 : 2);
    }

    /// <summary>
    /// Call it after a Setup with hideMark true, which would clear the mark again.
    /// </summary>
    public void SetAsLastUnlockedLevel() => CompetitionViews.SetAll(m_LastUnlockedObjects, true);

    /// <summary>The endless level after the last: claimable again for each further block of its medals.</summary>
    public void SetupLastLevel(int index, RewardState state)
    {
        m_InfiniteLevel = true;
        m_CurrentIndex = index;
        SharedData.GeneratedSeasonPassPlayerData? entry = SeasonPassScreen.PlayerEntry(index);
        m_CurrentLevel = entry?.Level ?? index;
        CompetitionViews.SetAll(m_LastUnlockedObjects, false);
        CompetitionViews.Set(m_LevelLabel, ENDLESS_LABEL);
        Game? game = Game.instance;
        int level = SeasonPassScreen.CurrentXPLevel(game);
        bool premium = game?.UserData.gameData?.SeasonPass is { Premium: true };
        // Any other state passed in is drawn as upcoming by the lines below.
        if (state == RewardState.AvailableToCollect)
        {
            m_FreeReward?.Setup(RewardState.AvailableToCollect, entry?.FreeRewards, level, OnCollectFreeButton, null);
            m_PremiumReward?.Setup(premium ? RewardState.AvailableToCollect : RewardState.Locked, entry?.PremiumRewards, level, premium ? OnCollectPremiumButton : null, null);
            return;
        }
        ShowState(0);
        m_FreeReward?.Setup(RewardState.Upcoming, entry?.FreeRewards, level, OnCollectFreeButton, null);
        m_PremiumReward?.Setup(premium ? RewardState.Upcoming : RewardState.Locked, entry?.PremiumRewards, level, null, null);
    }

    /// <summary>
    /// Turns on the mark at this index and turns off the others; an index outside the array leaves
    /// none on.
    /// </summary>
    private void ShowState(int state)
    {
        for (int i = 0; i < m_LevelState.Length; i++)
            GameUtility.SetActive(m_LevelState[i], i == state);
    }

    public void OnCollectFreeButton() => Claim(false);

    public void OnCollectPremiumButton() => Claim(true);

    public void OnLockedPremiumButton() => m_SeasonPassScreen?.OnPurchaseButton();

    private void Claim(bool premium)
    {
        // An upcoming slot keeps its button bound, as the level it shows may be reached by now; only a reached one claims.
        SeasonPassReward? slot = premium ? m_PremiumReward : m_FreeReward;
        if (m_Claiming || slot?.currentState != RewardState.AvailableToCollect)
            return;
        // Set before the request goes out, so a second tap is dropped while the first is under
        // way.
        m_Claiming = true;
        App.instance?.analytics.firebase?.SendSeasonPassClaimEvent(premium, m_CurrentLevel);
        CompetitionEntryPoints.Busy?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_REWARD, new ClaimRewardRequest { RewardIndex = m_CurrentLevel, Premium = premium }, OnSeasonPassRewardClaimed, OnClaimFailed);
    }

    /// <summary>
    /// The order matters: the reply goes into the user data first, as Setup reads the claimed lists
    /// from there to show the slot as collected.
    /// </summary>
    public void OnSeasonPassRewardClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        CompetitionEntryPoints.Busy?.Hide();
        m_Claiming = false;
        Game? game = Game.instance;
        if (game != null && CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimRewardResponse? reply) && reply != null)
        {
            if (reply.RewardsResponse != null)
                game.UserData.ParseUserRewards(reply.RewardsResponse, true, m_FreeReward);
            if (reply.SeasonPass != null && game.UserData.gameData != null)
                game.UserData.gameData.SeasonPass = reply.SeasonPass;
        }
        // Read before Setup, which clears m_InfiniteLevel and draws the row as an ordinary level;
        // an endless row then needs the screen's refresh.
        bool endless = m_InfiniteLevel;
        Setup(m_CurrentIndex, false);
        if (endless)
            m_SeasonPassScreen?.RefreshScreen();
        UIManager.instance?.navigation?.bottomBar?.RefreshNotificationBadges();
    }

    // A refused claim keeps the level as it was; the shared handler tells the player.
    private void OnClaimFailed(CloudFunctions.ExecutedFunctionError error)
    {
        // Cleared on failure too, or the row would refuse further claims.
        m_Claiming = false;
        CompetitionEntryPoints.Busy?.Hide();
        CloudFunctions.OnErrorCallback(error);
    }
}
