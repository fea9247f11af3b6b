/*
 * Adds two rows beneath the base fixture row: points for an ordinary race, or knocked-out and
 * winner marks for a cup race. BuildExtra makes both rows and stores their labels and objects in
 * the fields; Setup stores the race and passes the teams to the base class; Refresh fills the
 * fields from the race and the season data. A completed Refresh leaves one of the two rows active,
 * since both are switched from the same cup test. The point lookups are static and touch no UI, so
 * they can be checked on their own.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>
/// A pairing on the race results: the fixture row with each team's season points, the points the race result is
/// worth to each side, and for a cup race who went out and who won the cup.
/// </summary>
public class UIFixtureResultEntry : UIFixtureEntry
{
    public const int RESULT_POINTS_TEXT = 8000333;
    public const int KNOCKED_OUT_TEXT = 9029011;
    public const int CUP_WINNER_TEXT = 9029012;
    public const int SEASON_POINTS_TEXT = 9029026;
    public const float RESULT_HEIGHT = 150;
    /// <summary>The race id of a cup's final round.</summary>
    public const int CUP_FINAL_RACE_ID = 4;

    public Label? m_TeamALeaguePointsLabel;
    public Label? m_TeamBLeaguePointsLabel;
    public Label? m_TeamARaceResultPointsLabel;
    public Label? m_TeamBRaceResultPointsLabel;
    public GameObject?[] m_CupObjects = [];
    public GameObject?[] m_NonCupObjects = [];
    public GameObject?[] m_TeamAKnockedOutCupObjects = [];
    public GameObject?[] m_TeamBKnockedOutCupObjects = [];
    public GameObject?[] m_TeamAWonEntireCupObjects = [];
    public GameObject?[] m_TeamBWonEntireCupObjects = [];

    /// <summary>
    /// Null until Setup has run; Refresh returns false as long as it is.
    /// </summary>
    private SeasonsData.RaceData? m_RaceData;

    public void Setup(SeasonsData.RaceData race, LiveFixtureTeamData a, LiveFixtureTeamData b)
    {
        // Stored before the base Setup, so a Refresh running inside that call sees this race and
        // not the one before it.
        m_RaceData = race;
        Setup(a, b);
    }

    protected override bool Refresh()
    {
        // Copies the race and both teams into non-null locals. When one is missing, the two rows
        // of this class keep the state they had.
        if (!base.Refresh() || m_RaceData is not { } race || m_TeamAData is not { } a || m_TeamBData is not { } b)
            return false;
        // Stays null without a running game, and SeasonPoints then gives 0 for both teams.
        SeasonsData.RaceGroupingEventData? grouping = Game.instance?.SeasonsData.GetRaceEvent(race.RaceEvent);
        SetText(m_TeamALeaguePointsLabel, SeasonPoints(grouping, a.TeamID).ToString(CultureInfo.InvariantCulture));
        SetText(m_TeamBLeaguePointsLabel, SeasonPoints(grouping, b.TeamID).ToString(CultureInfo.InvariantCulture));

        (int pointsA, int pointsB) = ResultPoints(Game.instance?.TitleData.BalanceData?.GetPointDistribution(0)?.m_Points, a.PerfectLaps, b.PerfectLaps);
        // Without a game, balance data or a distribution both values are 0, which hides both
        // labels.
        ResultLabel(m_TeamARaceResultPointsLabel, pointsA);
        ResultLabel(m_TeamBRaceResultPointsLabel, pointsB);

        bool cup = race.RaceEvent == SeasonsData.RaceEvent.CupRace;
        GameUtility.SetActive(m_CupObjects, cup);
        GameUtility.SetActive(m_NonCupObjects, !cup);
        // The four marks below are left as they were for an ordinary race; BuildExtra puts them
        // inside the cup row, which has just been hidden.
        if (!cup)
            return true;
        // Null means no result is recorded for the team. It equals no MatchResult value, so an
        // undecided race shows neither mark.
        int? resultA = race.RaceResults != null && race.RaceResults.TryGetValue(a.TeamID, out int ra) ? ra : null;
        int? resultB = race.RaceResults != null && race.RaceResults.TryGetValue(b.TeamID, out int rb) ? rb : null;
        // Winning an earlier round shows no mark at all, while losing shows the knocked-out mark
        // in any round, the final included.
        bool final = race.ID == CUP_FINAL_RACE_ID;
        GameUtility.SetActive(m_TeamAKnockedOutCupObjects, resultA == (int)SeasonsData.MatchResult.Lose);
        GameUtility.SetActive(m_TeamBKnockedOutCupObjects, resultB == (int)SeasonsData.MatchResult.Lose);
        GameUtility.SetActive(m_TeamAWonEntireCupObjects, final && resultA == (int)SeasonsData.MatchResult.Win);
        GameUtility.SetActive(m_TeamBWonEntireCupObjects, final && resultB == (int)SeasonsData.MatchResult.Win);
        return true;
    }

    /// <summary>A team's points in the grouping's table; 0 for a team it does not list.</summary>
    public static int SeasonPoints(SeasonsData.RaceGroupingEventData? grouping, string teamId) =>
        grouping?.Teams?.Find(t => t.TeamID == teamId)?.Points ?? 0;

    /// <summary>What the race's result is worth to each side: the win entry to the side with more points, the loss entry to the other, the draw entry to both when level.</summary>
    public static (int A, int B) ResultPoints(int[]? distribution, int perfectA, int perfectB)
    {
        // Reads a missing or short table as 0, so a two-entry distribution simply gives the loser
        // nothing.
        int Entry(int i) => distribution != null && i < distribution.Length ? distribution[i] : 0;
        if (perfectA == perfectB)
            return (Entry(1), Entry(1));
        // With a distribution of [3, 1, 0], 5 perfect laps against 2 give (3, 0), 2 against 5 give
        // (0, 3), and 4 against 4 took the draw branch with (1, 1).
        return perfectA > perfectB ? (Entry(0), Entry(2)) : (Entry(2), Entry(0));
    }

    private static void ResultLabel(Label? label, int value)
    {
        if (label == null)
            return;
        // Zero or less hides the label and leaves its old text in place, so the text is written
        // only when it will be seen.
        label.GameObject.SetActive(value > 0);
        if (value > 0)
            label.Text = SeasonRules.Text(RESULT_POINTS_TEXT, value);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    protected override void BuildExtra(RectTransform content)
    {
        RectTransform row = content.Add(SeasonViews.Row("Results", Theme.CaptionSize * 1.6f));
        SeasonViews.Text(row, "SeasonA", UIText.Get(SEASON_POINTS_TEXT), Theme.SmallSize, Theme.TextSecondary, width: 90, align: TextAnchor.MiddleLeft);
        m_TeamALeaguePointsLabel = SeasonViews.Text(row, "LeagueA", "", Theme.CaptionSize, Theme.Text, bold: true, width: 70, align: TextAnchor.MiddleLeft);
        m_TeamARaceResultPointsLabel = SeasonViews.Text(row, "ResultA", "", Theme.CaptionSize, Theme.Positive, bold: true, align: TextAnchor.MiddleLeft);
        m_TeamBRaceResultPointsLabel = SeasonViews.Text(row, "ResultB", "", Theme.CaptionSize, Theme.Positive, bold: true, align: TextAnchor.MiddleRight);
        m_TeamBLeaguePointsLabel = SeasonViews.Text(row, "LeagueB", "", Theme.CaptionSize, Theme.Text, bold: true, width: 70, align: TextAnchor.MiddleRight);
        SeasonViews.Text(row, "SeasonB", UIText.Get(SEASON_POINTS_TEXT), Theme.SmallSize, Theme.TextSecondary, width: 90, align: TextAnchor.MiddleRight);
        // Holding the row itself is enough: switching it off hides all the point labels inside it.
        m_NonCupObjects = [row.GameObject];

        RectTransform cup = content.Add(SeasonViews.Row("Cup", Theme.CaptionSize * 1.6f));
        Label outA = SeasonViews.Text(cup, "KnockedOutA", UIText.Get(KNOCKED_OUT_TEXT), Theme.CaptionSize, Theme.Negative, bold: true, align: TextAnchor.MiddleLeft);
        Label wonA = SeasonViews.Text(cup, "CupWinnerA", UIText.Get(CUP_WINNER_TEXT), Theme.CaptionSize, Theme.Money, bold: true, align: TextAnchor.MiddleLeft);
        Label wonB = SeasonViews.Text(cup, "CupWinnerB", UIText.Get(CUP_WINNER_TEXT), Theme.CaptionSize, Theme.Money, bold: true, align: TextAnchor.MiddleRight);
        Label outB = SeasonViews.Text(cup, "KnockedOutB", UIText.Get(KNOCKED_OUT_TEXT), Theme.CaptionSize, Theme.Negative, bold: true, align: TextAnchor.MiddleRight);
        m_CupObjects = [cup.GameObject];
        m_TeamAKnockedOutCupObjects = [outA.GameObject];
        m_TeamBKnockedOutCupObjects = [outB.GameObject];
        m_TeamAWonEntireCupObjects = [wonA.GameObject];
        m_TeamBWonEntireCupObjects = [wonB.GameObject];
        // Marks and cup row start hidden, so a row that has not been refreshed yet claims no
        // winner or loser.
        foreach (GameObject? o in m_TeamAKnockedOutCupObjects.Concat(m_TeamBKnockedOutCupObjects).Concat(m_TeamAWonEntireCupObjects).Concat(m_TeamBWonEntireCupObjects))
            o?.SetActive(false);
        cup.GameObject.SetActive(false);
    }
}
