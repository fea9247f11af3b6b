using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// The overlay over one car of the race picture: the lap's two owners (the faster on top, with the duel's bat or
/// ball) and the other players who put speed into the lap, with a count of those beyond the rows.
/// </summary>
public class RaceCarUI : Component
{
    public class LapData
    {
        public string Owner = "";
        public int Speed;
    }

    public TeamSpeedLeaderboardEntry? m_ProfileOwner1;
    public TeamSpeedLeaderboardEntry? m_ProfileOwner2;
    public TeamSpeedLeaderboardEntry?[] m_Assists = [];
    public GameObject? m_AssistingAdditionalSum;
    public Label? m_AssistingAdditionalSumLabel;
    public ActionButton? m_AssistingAdditionalButton;
    public TeamsData.TeamData? m_TeamData;
    public SeasonsData.LapDataTeamEntry? m_CurrentLapData;
    public readonly List<LapData> m_Assistors = new();

    private bool m_Wired;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (m_Wired)
            return;
        m_Wired = true;
        m_AssistingAdditionalButton?.SetListener(OnAdditionalAssistButton);
    }

    /// <summary>Shows a team's owners and assisters of a lap of a race.</summary>
    public void Refresh(int lap, SeasonsData.RaceData? race, TeamsData.TeamData? team, string? teamId)
    {
        m_TeamData = team;
        m_Assistors.Clear();
        SeasonsData.LapData? lapData = race?.Fixture?.Laps is { } laps && lap >= 0 && lap < laps.Length ? laps[lap] : null;
        m_CurrentLapData = lapData?.GetLapTeamData(teamId);
        SeasonsData.LapDataTeamEntry? entry = m_CurrentLapData;
        if (entry == null)
        {
            HideAssisters();
            GameUtility.SetActive(m_ProfileOwner2, false);
            return;
        }
        foreach (string player in entry.PlayerSpeedEntries.Keys)
            if (player != entry.Owner1 && player != entry.Owner2)
                m_Assistors.Add(new LapData { Owner = player, Speed = entry.GetSpeedFromPlayer(player) });
        // A bot counts once it has put speed in; a human is listed as soon as it has an entry, even at 0.
        foreach (SeasonsData.BotTimestampEntry bot in entry.BotsSpeedEntries)
        {
            if (bot == null || bot.ID == entry.Owner1 || bot.ID == entry.Owner2 || m_Assistors.Exists(a => a.Owner == bot.ID))
                continue;
            int speed = entry.GetSpeedFromPlayer(bot.ID);
            if (speed > 0)
                m_Assistors.Add(new LapData { Owner = bot.ID, Speed = speed });
        }
        int s1 = entry.GetSpeedFromPlayer(entry.Owner1), s2 = entry.GetSpeedFromPlayer(entry.Owner2);
        bool firstOnTop = s1 >= s2;
        string top = firstOnTop ? entry.Owner1 : entry.Owner2, second = firstOnTop ? entry.Owner2 : entry.Owner1;
        if (m_ProfileOwner1 != null)
        {
            GameUtility.SetActive(m_ProfileOwner1, true);
            m_ProfileOwner1.Setup(team, top, firstOnTop ? s1 : s2, true);
        }
        if (m_ProfileOwner2 != null)
        {
            bool shown = !string.IsNullOrEmpty(second);
            GameUtility.SetActive(m_ProfileOwner2, shown);
            if (shown)
                m_ProfileOwner2.Setup(team, second, firstOnTop ? s2 : s1, false);
        }
        UpdateAssistors(m_Assistors, team);
    }

    /// <summary>Fills the assister rows fastest first; those beyond the rows are counted on the further-assisters group.</summary>
    public void UpdateAssistors(List<LapData> assistors, TeamsData.TeamData? team)
    {
        assistors.Sort(static (a, b) => b.Speed.CompareTo(a.Speed));
        for (int i = 0; i < m_Assists.Length; i++)
        {
            TeamSpeedLeaderboardEntry? row = m_Assists[i];
            if (row == null)
                continue;
            bool shown = i < assistors.Count;
            GameUtility.SetActive(row, shown);
            if (shown)
                row.Setup(team, assistors[i].Owner, assistors[i].Speed, false);
        }
        bool more = m_Assists.Length > 0 && assistors.Count > m_Assists.Length;
        GameUtility.SetActive(m_AssistingAdditionalSum, more);
        if (more && m_AssistingAdditionalSumLabel != null)
            m_AssistingAdditionalSumLabel.Text = "+" + (assistors.Count - m_Assists.Length).ToString(CultureInfo.InvariantCulture);
    }

    public void RefreshTopOwnerItem(bool bat) => m_ProfileOwner1?.SetItem(bat);

    public void HideAssisters()
    {
        foreach (TeamSpeedLeaderboardEntry? row in m_Assists)
            GameUtility.SetActive(row, false);
        GameUtility.SetActive(m_AssistingAdditionalSum, false);
        GameUtility.SetActive(m_ProfileOwner1, false);
    }

    public void OnAdditionalAssistButton()
    {
        if (m_TeamData != null && m_CurrentLapData != null)
            UIManager.instance?.dialogBoxManager?.GetDialog<AssistingPlayerDialogBox>()?.Show(m_TeamData, m_CurrentLapData);
    }
}
