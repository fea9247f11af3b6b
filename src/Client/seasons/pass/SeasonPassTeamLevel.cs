/*
 * Draws one level of the team's track from its entry in the pass. Setup compares the team's medals
 * with the entry's requirement, then switches the state objects and the reward to match; isReached
 * later reads the result back from those objects.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

using RewardState = SeasonPassReward.SeasonPassRewardState;

/// <summary>One level of the team's track: reached by the team's medals together; its reward is never claimed here.</summary>
public class SeasonPassTeamLevel : UIWidgetBase
{
    public SeasonPassReward? m_Reward;
    public GameObject?[] m_LevelState = [];
    public Label? m_LevelLabel;

    private int m_CurrentIndex;
    private int m_CurrentLevel;

    public int currentLevel => m_CurrentLevel;

    /// <summary>
    /// False until Setup has switched on the object at index 2, or when there are fewer than three
    /// state objects.
    /// </summary>
    public bool isReached => m_LevelState.Length > 2 && m_LevelState[2]?.ActiveSelf == true;

    public void Setup(int index)
    {
        m_CurrentIndex = index;
        Game? game = Game.instance;
        SharedData.GeneratedSeasonPassTeamData? entry = game?.SharedData.SeasonPass?.Team is { } team && index < team.Length ? team[index] : null;
        // Without an entry the index stands in as the level number, and the level counts as not
        // reached.
        m_CurrentLevel = entry?.Level ?? index;
        CompetitionViews.Set(m_LevelLabel, m_CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        TeamSeasonPassData? pass = game?.TeamsData.PlayerTeamData?.SeasonPass;
        bool reached = pass != null && pass.IsValid() && entry != null && pass.Medals >= entry.MedalsRequired;
        for (int i = 0; i < m_LevelState.Length; i++)
            GameUtility.SetActive(m_LevelState[i], i == (reached ? 2 : 0));
        m_Reward?.Setup(reached ? RewardState.Collected : RewardState.Upcoming, entry?.Rewards, SeasonPassScreen.CurrentXPLevel(game), null, null);
    }
}
