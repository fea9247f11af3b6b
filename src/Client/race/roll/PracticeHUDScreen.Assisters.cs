using System.Globalization;
using Pitwall.Engine;

namespace Pitwall.Client.Race.Roll;

// Who else put speed into the lap, which side would take the lap's overtakes now, and the live bonus.
public partial class PracticeHUDScreen
{
    public const string BALLS_PER_MATCHPLAY = "BallsAmountPerMatchplay";
    public const int LIVE_BONUS_TOOLTIP_TEXT = 8000312;
    public const string TUTORIAL_BONUS = "X2 +20%";

    public ThemeLabel? m_PlayerAssisterCountLabel;
    public ThemeLabel? m_RivalAssisterCountLabel;
    public GameObject? m_PlayerOvertakesContainer;
    public ThemeLabel? m_PlayerOvertakesLabel;
    public GameObject? m_RivalOvertakesContainer;
    public ThemeLabel? m_RivalOvertakesLabel;
    public ThemeLabel? m_BonusLabel;
    public GameObject? m_BonusIconObject;
    public GameObject? m_X2SpeedIconLargeObject;
    public ActionButton? m_ShowTooltipButton;
    public ThemeLabel? m_BonusTooltipLabel;
    /// <summary>The live bonus's help note (around <see cref="m_BonusTooltipLabel"/>), opened by the x2 mark.</summary>
    public TextHelpInfo? m_BonusHelp;

    /// <summary>The players on a team's current lap other than its first owner (a second owner counts as an assister).</summary>
    public int GetAssistersCount(string? teamId)
    {
        if (CurrentLap is not { } lap || string.IsNullOrEmpty(teamId) || lap.GetLapTeamData(teamId) is not { } entry)
            return 0;
        int count = 0;
        foreach (string player in entry.PlayerSpeedEntries.Keys)
            if (player != entry.Owner1)
                count++;
        return count;
    }

    public void RefreshAssistersWidget()
    {
        UIManager.instance?.RaceScene?.RefreshPlayerAssisting(m_CurrentLap, m_RaceData, OwnTeam, m_TeamId);
        ShowAssisterCount(m_PlayerAssisterCountLabel, GetAssistersCount(m_TeamId));
    }

    public void RefreshRivalAssistersWidget()
    {
        UIManager.instance?.RaceScene?.RefreshRivalAssisting(m_CurrentLap, m_RaceData, m_RivalTeam, m_RivalID);
        ShowAssisterCount(m_RivalAssisterCountLabel, GetAssistersCount(m_RivalID));
    }

    private static void ShowAssisterCount(ThemeLabel? label, int count)
    {
        if (label == null)
            return;
        label.GameObject.SetActive(count > 0);
        if (count > 0)
            label.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the lap's overtakes on the side that leads the lap now; a level lap shows neither.</summary>
    public void RefreshBallThrows()
    {
        int[]? balls = Session?.TitleData.BalanceData?.BalanceDataArray?.GetValueOrDefault(BALLS_PER_MATCHPLAY);
        int n = balls != null && m_CurrentLap >= 0 && m_CurrentLap < balls.Length ? balls[m_CurrentLap] : 0;
        // The screen's own figure may be ahead of the lap's document while a roll's speed is on its way there.
        int own = Math.Max(OwnLapEntry()?.SpeedValue ?? 0, m_Speed);
        int rival = RivalLapEntry()?.SpeedValue ?? 0;
        string text = UIConstants.OVERTAKE_ICON + n.ToString(CultureInfo.InvariantCulture);
        m_PlayerOvertakesContainer?.SetActive(own > rival);
        m_RivalOvertakesContainer?.SetActive(own < rival);
        if (m_PlayerOvertakesLabel != null)
            m_PlayerOvertakesLabel.Text = text;
        if (m_RivalOvertakesLabel != null)
            m_RivalOvertakesLabel.Text = text;
    }

    public void UpdateBonus()
    {
        bool tutorialDone = Session?.tutorialManager.MainTutorialFinished == true;
        if (tutorialDone && m_RaceData?.RaceIsLive == true)
        {
            if (m_BonusLabel != null)
                m_BonusLabel.Text = "";
            if (m_BonusTooltipLabel != null)
                m_BonusTooltipLabel.Text = UIText.Get(LIVE_BONUS_TOOLTIP_TEXT);
            m_X2SpeedIconLargeObject?.SetActive(true);
            m_BonusIconObject?.SetActive(true);
            if (m_ShowTooltipButton != null)
                m_ShowTooltipButton.Interactable = true;
            return;
        }
        m_BonusIconObject?.SetActive(false);
        if (m_BonusLabel != null)
            m_BonusLabel.Text = tutorialDone ? "" : TUTORIAL_BONUS;
        if (m_ShowTooltipButton != null)
            m_ShowTooltipButton.Interactable = false;
    }

    private TeamsData.TeamData? OwnTeam =>
        m_RaceData?.RaceEvent == SeasonsData.RaceEvent.WorldCupRace ? Session?.TeamsData.NationalTeamData : Session?.TeamsData.PlayerTeamData;
}
