using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

/// <summary>One reward slot of a pass level: its rewards, and a collect button, a lock or a collected mark by its state.</summary>
public class SeasonPassReward : UIWidgetBase
{
    public enum SeasonPassRewardState
    {
        Upcoming = 0,
        AvailableToCollect = 1,
        Collected = 2,
        Locked = 3,
    }

    public class RewardStateContainer
    {
        public GameObject?[] Objects = [];
    }

    public const int NO_REWARD_TEXT = 8000678;

    public RewardStateContainer[] m_RewardStates = [];
    public Image? m_Image;
    public Label? m_Label;
    public UIRewardEntry? m_RewardEntry;
    public ActionButton? m_CollectButton;
    public ActionButton?[] m_LockedButtons = [];
    public GameObject? m_ImageContainer;

    private SeasonPassRewardState m_CurrentState;
    private readonly List<RewardData> m_Shown = new();

    public SeasonPassRewardState currentState => m_CurrentState;

    /// <summary>The rewards as shown, XP already multiplied by the level.</summary>
    public IReadOnlyList<RewardData> shownRewards => m_Shown;

    public void Setup(SeasonPassRewardState state, RewardData[]? rewards, int multiplierLevel, Action? claim, Action? locked)
    {
        m_CurrentState = state;
        m_CollectButton?.RemoveAllListeners();
        if (claim != null)
            m_CollectButton?.AddListener(claim);
        foreach (ActionButton? b in m_LockedButtons)
        {
            b?.RemoveAllListeners();
            if (locked != null)
                b?.AddListener(locked);
        }
        for (int i = 0; i < m_RewardStates.Length; i++)
            CompetitionViews.SetAll(m_RewardStates[i].Objects, i == (int)state);
        m_Shown.Clear();
        if (rewards == null || rewards.Length == 0)
        {
            CompetitionViews.Set(m_Label, UIText.Get(NO_REWARD_TEXT));
            GameUtility.SetActive(GameObject, false);
            return;
        }
        GameUtility.SetActive(GameObject, true);
        foreach (RewardData r in rewards)
            m_Shown.Add(SeasonRules.IsXP(r.Type) ? new RewardData(r.Type, r.Amount * Math.Max(1, multiplierLevel)) : r);
        if (m_RewardEntry != null)
        {
            if (m_Shown.Count == 1)
                SeasonViews.ShowReward(m_RewardEntry, m_Shown[0]);
            else
            {
                m_RewardEntry.Setup(m_Shown, UIRewardEntry.RewardState.None);
                if (m_RewardEntry.m_Image != null)
                    m_RewardEntry.m_Image.Color = Theme.Accent;
            }
        }
    }
}
