/*
 * Shows one cup's state and lets the player claim its rewards. Setup picks the cup data and the
 * counting history for a cup kind, then calls Refresh, which reads the state again and switches
 * the state objects, rewards, claim button and round label. A claim marks the entry as busy, sends
 * the request and ends in one of two callbacks, both of which release the button and refresh.
 * Refresh relies on what Setup stored, so Setup must come first, and again when the cup kind or
 * its record changes.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>One cup on the competitions screen: its name, the team's state and round in it, and its rewards to claim once it is over.</summary>
public class UICupCompetitionEntry : UIWidgetBase
{
    /// <summary>
    /// Body of the claim call; the cup kind travels as its number and the team is the one that
    /// races that cup.
    /// </summary>
    public class ClaimCupRewardsRequest
    {
        public string TeamID = "";
        public int CupType;
    }

    public class ClaimCupRewardsResponse
    {
        public ApplyRewardResponse? RewardsResponse;
    }

    public const string CLAIM_CUP_REWARDS = Pitwall.BackendSdk.Vocabulary.FunctionNames.CUP_CLAIM_CUP_REWARDS;

    public Label?[] m_CompetitionNameLabel = [];
    public Label? m_StageLabel;
    public Image? m_CupSlimImage;
    public GameObject? m_StageObject;
    public ActionButton? m_DetailsButton;
    public ActionButton? m_CupInfoButton;
    /// <summary>
    /// Indexed by the numeric value of CupState, so the order of the objects must follow the enum.
    /// </summary>
    public GameObject?[] m_CompetitionStateObjects = [];
    public ActionButton? m_ClaimRewardsButton;
    public UIRewardEntry?[] m_RewardEntries = [];
    public GameObject? m_CollectOnObject;
    public GameObject? m_CollectOffObject;
    public GameObject?[] m_CurrentEventObjects = [];
    public GameObject?[] m_NonCurrentEventObjects = [];

    private SeasonsData.CupState m_State;
    private int m_CupType;
    /// <summary>
    /// Null when no record counts for this cup; the round label and the reward area are then
    /// hidden.
    /// </summary>
    private TeamsData.CupHistory? m_CupHistory;
    private SeasonsData.CupData? m_CurrentCupData;
    private bool m_Wired;
    /// <summary>
    /// True from sending a claim until its answer or failure, which blocks a second request for the
    /// same rewards.
    /// </summary>
    private bool m_Claiming;

    public SeasonsData.CupState state => m_State;

    public int cupType => m_CupType;

    /// <summary>
    /// The club cups share one slot in the season data, so a filled slot may hold another kind than
    /// this entry's; the kind has to match as well.
    /// </summary>
    public bool isCurrent => m_CurrentCupData != null && (int)m_CurrentCupData.CupType == m_CupType;

    private void Wire()
    {
        // Setup may run many times on the same entry, but the listeners are attached only the
        // first time.
        if (m_Wired)
            return;
        m_Wired = true;
        m_DetailsButton?.SetListener(OnDetailsButton);
        m_ClaimRewardsButton?.SetListener(OnClaimRewardsButton);
        m_CupInfoButton?.SetListener(OnCupInfoButton);
    }

    public void Setup(int cupType)
    {
        Wire();
        m_CupType = cupType;
        Game? game = Game.instance;
        // The world cup has a slot of its own; the other kinds read the player's cup.
        m_CurrentCupData = cupType == SeasonsData.WORLD_CUP ? game?.SeasonsData.WorldCup : game?.SeasonsData.PlayerCup;
        m_CupHistory = CountingHistory(game, cupType);
        string name = CompetitionViews.CupName(cupType);
        foreach (Label? label in m_CompetitionNameLabel)
            CompetitionViews.Set(label, name);
        CompetitionViews.SetAll(m_CurrentEventObjects, isCurrent);
        CompetitionViews.SetAll(m_NonCurrentEventObjects, !isCurrent);
        CupEmblem.Paint(m_CupSlimImage, cupType);
        Refresh();
    }

    /// <summary>The cup record that counts for the team racing the cup: a club cup's only in its own season.</summary>
    public static TeamsData.CupHistory? CountingHistory(Game? game, int cupType)
    {
        TeamsData.TeamData? team = game?.TeamsData.GetPlayerTeamDataForCup(cupType);
        // Records are keyed by the cup number as invariant text, so the key does not depend on the
        // device's language.
        if (team?.CupHistory == null || !team.CupHistory.TryGetValue(cupType.ToString(System.Globalization.CultureInfo.InvariantCulture), out TeamsData.CupHistory? entry) || entry == null)
            return null;
        // A club cup record from another season gives null, so an old round or reward is not shown
        // as current. The world cup is exempt from this season check.
        if (cupType != SeasonsData.WORLD_CUP && entry.SeasonIteration != game!.SharedData.Season?.SeasonIteration)
            return null;
        return entry;
    }

    /// <summary>Each cup kind's accent, standing in for its artwork.</summary>
    public static Color CupColour(int cupType) => cupType switch
    {
        SeasonsData.SUPER_CUP => Theme.Accent2,
        SeasonsData.CHAMPIONS_CUP => Theme.Money,
        SeasonsData.REDEMPTION_CUP => Theme.Positive,
        SeasonsData.WORLD_CUP => Theme.XP,
        _ => Theme.Stroke,
    };

    public void Refresh()
    {
        Game? game = Game.instance;
        // Without a game the entry falls back to the not qualified state.
        m_State = game?.SeasonsData.GetCupState(m_CupType) ?? SeasonsData.CupState.NA_NotQualified;
        for (int i = 0; i < m_CompetitionStateObjects.Length; i++)
            GameUtility.SetActive(m_CompetitionStateObjects[i], i == (int)m_State);
        // The rewards are looked up by the highest round in the history, so the collect state
        // alone is not enough.
        bool collect = m_State == SeasonsData.CupState.Can_Collect && m_CupHistory != null;
        if (collect)
        {
            CupsBalanceData? cup = game?.TitleData.CupsData?.GetCupBalance((CupsBalanceData.CupType)m_CupType);
            // A gap anywhere in the balance data gives null rewards, and the loop below then hides
            // the reward entries.
            RewardData[]? rewards = cup?.GetRoundRewards((CupsBalanceData.CupRound)m_CupHistory!.HighestRound)?.m_Rewards;
            for (int i = 0; i < m_RewardEntries.Length; i++)
            {
                // Entries beyond the rewards are hidden, so 2 rewards in 4 entries leave the last
                // two inactive; rewards beyond the entries are not drawn.
                if (rewards != null && i < rewards.Length)
                {
                    GameUtility.SetActive(m_RewardEntries[i]?.GameObject, true);
                    SeasonViews.ShowReward(m_RewardEntries[i], rewards[i]);
                }
                else
                {
                    GameUtility.SetActive(m_RewardEntries[i]?.GameObject, false);
                }
            }
        }
        GameUtility.SetActive(m_CollectOnObject, collect);
        GameUtility.SetActive(m_CollectOffObject, !collect);
        if (m_ClaimRewardsButton != null)
            m_ClaimRewardsButton.Interactable = !m_Claiming;
        // A highest round equal to Count is not a real round, so the label is hidden instead of
        // asking for its name.
        bool stage = m_CupHistory != null && m_CupHistory.HighestRound != (int)CupsBalanceData.CupRound.Count;
        if (stage)
            CompetitionViews.Set(m_StageLabel, CompetitionViews.RoundName(m_CupHistory!.HighestRound));
        GameUtility.SetActive(m_StageObject, stage);
    }

    public void OnDetailsButton()
    {
        // The details open only if the loaded cup is of this entry's kind, the same test as
        // isCurrent.
        if (m_CurrentCupData == null || (int)m_CurrentCupData.CupType != m_CupType)
            return;
        // A club cup must also belong to the current season; the world cup skips this check.
        if (m_CupType != SeasonsData.WORLD_CUP && m_CurrentCupData.SeasonIteration != Game.instance?.SeasonsData.CurrentSeasonIteration)
            return;
        CupKnockoutScreen.Show(m_CupType);
    }

    public void OnCupInfoButton() => CupsInfoDialogBox.Open(d => d.ShowCup(m_CupType));

    public void OnClaimRewardsButton()
    {
        Game? game = Game.instance;
        if (game == null || m_Claiming)
            return;
        // Set before the request goes out, so another tap, or a Refresh in the meantime, cannot
        // make the button usable again.
        m_Claiming = true;
        if (m_ClaimRewardsButton != null)
            m_ClaimRewardsButton.Interactable = false;
        var request = new ClaimCupRewardsRequest { TeamID = game.TeamsData.GetPlayerTeamDataForCup(m_CupType)?.ID ?? "", CupType = m_CupType };
        CompetitionEntryPoints.Busy?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_CUP_REWARDS, request, OnCupRewardsClaimed, OnClaimFailed);
    }

    public void OnCupRewardsClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        CompetitionEntryPoints.Busy?.Hide();
        // Cleared before the closing Refresh, which derives the button's usability from this flag.
        m_Claiming = false;
        Game? game = Game.instance;
        // A reply that cannot be read grants nothing and leaves the cup unclaimed locally; the
        // entry is still refreshed, so the button works again.
        if (game != null && CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimCupRewardsResponse? reply) && reply != null)
        {
            // The first reward entry is handed along with the rewards, or null if the entry has
            // none.
            if (reply.RewardsResponse != null)
                game.UserData.ParseUserRewards(reply.RewardsResponse, true, m_RewardEntries.Length > 0 ? m_RewardEntries[0] : null);
            // Marked even when the reply carries no rewards, and before the badges and Refresh
            // read the state again.
            game.SeasonsData.SetCupRewardClaimed(m_CupType);
            UIManager.instance?.navigation?.bottomBar?.RefreshNotificationBadges();
        }
        Refresh();
    }

    // A refused claim keeps the entry's state; the shared handler tells the player.
    private void OnClaimFailed(CloudFunctions.ExecutedFunctionError error)
    {
        // As after a success, the flag has to fall before Refresh, or the button would stay
        // disabled.
        m_Claiming = false;
        Refresh();
        CloudFunctions.OnErrorCallback(error);
    }
}
