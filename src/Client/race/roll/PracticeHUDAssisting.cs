/*
 * Lists the players who added speed to a team's lap besides its first owner. Refresh looks up the
 * lap, collects and sorts the assisters, then fills the rows and the two "+n" labels. It also
 * keeps the team and lap entry, which OnAdditionalAssistButton later hands to the contributors
 * dialog.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

/// <summary>
/// A team's assisters on the lap as a leaderboard: everyone but the first owner, fastest first, with the count of
/// those beyond the rows. Its further-assisters button opens the lap's contributors.
/// </summary>
public class PracticeHUDAssisting : Component
{
    public class LapData
    {
        public string Owner = "";
        public int Speed;
    }

    /// <summary>
    /// Hidden at the start, then shown by Refresh only when there is at least one assister.
    /// </summary>
    public GameObject? m_AssistingLeaderboard;
    public TeamSpeedLeaderboardEntry?[] m_AssistingEntries = [];
    public GameObject? m_AssistingAdditionalSum;
    public Label? m_AssistingAdditionalSumLabel;
    public Label? m_AssisterCountLabel;
    public ActionButton? m_AssistingAdditionalButton;
    public TeamsData.TeamData? m_TeamData;
    public SeasonsData.LapDataTeamEntry? m_CurrentLapData;
    public readonly List<LapData> m_Assisters = new();

    protected override void Start()
    {
        GameUtility.SetActive(m_AssistingLeaderboard, false);
        m_AssistingAdditionalButton?.SetListener(OnAdditionalAssistButton);
    }

    public void Refresh(bool isTutorial, int lap, SeasonsData.RaceData? race, TeamsData.TeamData? team, string? teamId)
    {
        // The tutorial only hides the further-assisters count; the rows, the stored team and the
        // lap entry stay as they were.
        if (isTutorial)
        {
            GameUtility.SetActive(m_AssistingAdditionalSum, false);
            return;
        }
        m_TeamData = team;
        // Null when the race, its fixture or the lap index is missing; no assisters are then
        // found, and the rows and counts are hidden.
        SeasonsData.LapData? lapData = race?.Fixture?.Laps is { } laps && lap >= 0 && lap < laps.Length ? laps[lap] : null;
        m_CurrentLapData = lapData?.GetLapTeamData(teamId);
        m_Assisters.Clear();
        if (m_CurrentLapData is { } entry)
            foreach ((string player, int speed) in entry.PlayerSpeedEntries)
                if (player != entry.Owner1)
                    m_Assisters.Add(new LapData { Owner = player, Speed = speed });
        int count = m_Assisters.Count;
        GameUtility.SetActive(m_AssisterCountLabel, count > 0);
        if (count > 0 && m_AssisterCountLabel != null)
            m_AssisterCountLabel.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
        GameUtility.SetActive(m_AssistingLeaderboard, count > 0);
        // Must come before the rows are filled, as row i takes item i. It also decides who is left
        // beyond the last row.
        m_Assisters.Sort(static (a, b) => b.Speed.CompareTo(a.Speed));
        for (int i = 0; i < m_AssistingEntries.Length; i++)
        {
            TeamSpeedLeaderboardEntry? row = m_AssistingEntries[i];
            if (row == null)
                continue;
            bool shown = i < count;
            GameUtility.SetActive(row, shown);
            if (shown)
                row.Setup(i, team, m_Assisters[i].Owner, m_Assisters[i].Speed, false);
        }
        // The other label counts all assisters, this one just those without a row: 5 assisters on
        // 3 rows give "+5" there and "+2" here.
        bool more = count > m_AssistingEntries.Length;
        GameUtility.SetActive(m_AssistingAdditionalSum, more);
        if (more && m_AssistingAdditionalSumLabel != null)
            m_AssistingAdditionalSumLabel.Text = "+" + (count - m_AssistingEntries.Length).ToString(CultureInfo.InvariantCulture);
    }

    public void OnAdditionalAssistButton()
    {
        // Both are null until a Refresh outside the tutorial finds them, and the button then opens
        // nothing.
        if (m_TeamData != null && m_CurrentLapData != null)
            UIManager.instance?.dialogBoxManager?.GetDialog<AssistingPlayerDialogBox>()?.Show(m_TeamData, m_CurrentLapData);
    }
}
