/*
 * Builds and fills one table row for a ranked team. Create makes the widgets, attaches the entry
 * to its node and leaves the row inactive, so a caller has to run a Setup and then activate it.
 * The long Setup does the writing and the other two feed it: the one taking a board entry
 * recognises the player's own club and hands over to SetupPlayerTeam, which reads the live club
 * record and the board's synched totals. The team id stored by Setup is what a tap on the row
 * later opens.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>One row of a team leaderboard: place, colour mark, name, wins, losses, win ratio and average scored points.</summary>
public class GlobalLeaderboardEntry : UIWidgetBase
{
    /// <summary>
    /// Also passed to the screen's list as the row height, so the list and the rows it holds stay
    /// in step.
    /// </summary>
    public const float HEIGHT = 96;

    public Label? m_PositionLabel;
    public Label? m_TeamNameLabel;
    public Label? m_TeamPointsLabel;
    public Label? m_TeamWonRacesLabel;
    public Label? m_TeamLostRacesLabel;
    public Label? m_TeamWinRatioLabel;
    public Label? m_TeamAverageScoredPointsLabel;
    public GameObject? m_PlayerContainer;
    public UITeamBadge? m_TeamBadge;
    public ActionButton? m_ShowTeamButton;
    public Image? m_TeamColour;
    public UIFlag? m_Flag;
    /// <summary>
    /// Stays empty until Setup runs, and an empty id makes a tap on the row do nothing.
    /// </summary>
    public string m_TeamId = "";

    /// <summary>
    /// Zero-based place in the table, or -1 while the row has not been filled; the label shows it
    /// plus one.
    /// </summary>
    public int position { get; private set; } = -1;
    public string teamId => m_TeamId;
    public string teamName { get; private set; } = "";
    public long totalSeasonPoints { get; private set; }
    public int nationality { get; private set; }
    public int[] teamCosmetics { get; private set; } = [];
    public bool isPlayer { get; private set; }

    /// <summary>A row under a parent, hidden until set up.</summary>
    public static GlobalLeaderboardEntry Create(GameObject parent, int index)
    {
        // The widths given below (96, 12, 70, 70, 100, 130) are repeated in the column headings of
        // GlobalLeaderboardScreen.BuildView, so change both together.
        RectTransform node = CompetitionViews.RaisedRow("LeaderboardEntry" + index, HEIGHT);
        node.GameObject.SetParent(parent);
        var entry = new GlobalLeaderboardEntry();
        entry.m_ShowTeamButton = SeasonViews.TapArea(node, "ShowTeam");
        entry.m_PositionLabel = SeasonViews.Text(node, "Position", "", Theme.BodySize, Theme.Text, bold: true, width: 96);
        entry.m_TeamColour = SeasonViews.Block(node, "Colour", Theme.Stroke, 12, 56, 6);
        entry.m_TeamNameLabel = SeasonViews.Text(node, "TeamName", "", Theme.BodySize, Theme.Text, align: TextAnchor.MiddleLeft);
        entry.m_TeamWonRacesLabel = SeasonViews.Text(node, "Wins", "", Theme.CaptionSize, Theme.Positive, bold: true, width: 70);
        entry.m_TeamLostRacesLabel = SeasonViews.Text(node, "Losses", "", Theme.CaptionSize, Theme.Negative, bold: true, width: 70);
        entry.m_TeamWinRatioLabel = SeasonViews.Text(node, "Ratio", "", Theme.CaptionSize, Theme.TextSecondary, width: 100);
        entry.m_TeamAverageScoredPointsLabel = SeasonViews.Text(node, "Average", "", Theme.BodySize, Theme.Accent, bold: true, width: 130);
        entry.m_PlayerContainer = CompetitionViews.Outline(node, Theme.Accent);
        // The entry is a plain object until it is added here; the screen then reaches the node
        // through the entry's GameObject to show or hide the row.
        node.GameObject.AddComponent(entry);
        entry.m_ShowTeamButton.SetListener(entry.OnShowTeamButton);
        node.GameObject.SetActive(false);
        return entry;
    }

    /// <summary>Fills the row; the points are not shown (every caller passes 0).</summary>
    public void Setup(int index, string teamId, string teamName, long points, int races, int wins, int scoredPoints, int nationality, int[]? cosmetics, bool isPlayer)
    {
        // Null id, name and cosmetics are replaced by empty values, so the code below and the tap
        // handler need no null checks for them.
        m_TeamId = teamId ?? "";
        position = index;
        this.teamName = teamName ?? "";
        totalSeasonPoints = points;
        this.nationality = nationality;
        teamCosmetics = cosmetics ?? [];
        this.isPlayer = isPlayer;
        // Create assigns neither m_Flag nor m_TeamBadge, so for rows made there this call and the
        // badge's are skipped.
        m_Flag?.SetNationality(nationality);
        CompetitionViews.Set(m_TeamNameLabel, this.teamName);
        CompetitionViews.Set(m_PositionLabel, (index + 1).ToString(CultureInfo.InvariantCulture));
        CompetitionViews.Set(m_TeamWonRacesLabel, wins.ToString(CultureInfo.InvariantCulture));
        // A record with more wins than races counts its wins as its races.
        if (races < wins)
            races = wins;
        CompetitionViews.Set(m_TeamLostRacesLabel, (races - wins).ToString(CultureInfo.InvariantCulture));
        // Integer division drops the fraction, so 2 wins in 3 races give 200 / 3 = 66. No races
        // gives 0 instead of a division by zero.
        int ratio = races > 0 ? wins * 100 / races : 0;
        CompetitionViews.Set(m_TeamWinRatioLabel, ratio.ToString(CultureInfo.InvariantCulture) + "%");
        // The divisor is at least 1, so a team without races shows its scored points undivided.
        // With 45 points in 4 races the value formatted is 11.25.
        CompetitionViews.Set(m_TeamAverageScoredPointsLabel, GameUtility.GetMoneyString(scoredPoints / (float)Math.Max(races, 1)));
        GameUtility.SetActive(m_PlayerContainer, isPlayer);
        m_TeamBadge?.Setup(m_TeamId, teamCosmetics);
        if (m_TeamColour != null)
        {
            // The third cosmetic selects the colour set; an array of two or fewer falls back to
            // set 0.
            int colourSet = teamCosmetics.Length > 2 ? teamCosmetics[2] : 0;
            // A missing game, cosmetics manager or colour set leaves the mark in the neutral
            // stroke colour.
            m_TeamColour.Color = Game.instance?.teamCosmeticsManager is { } manager ? manager.GetTeamColours(colourSet)?.TrimColor ?? Theme.Stroke : Theme.Stroke;
        }
    }

    /// <summary>Fills the row from a board entry; answers whether it is the player's club team (filled from the live record then).</summary>
    public bool Setup(int index, SharedData.GlobalLeaderboardEntry entry)
    {
        TeamsData.TeamData? club = Game.instance?.TeamsData.PlayerTeamData;
        // The empty-id check keeps a club that has no id yet from matching a board entry whose id
        // is also empty.
        if (club != null && !string.IsNullOrEmpty(club.ID) && entry.TeamID == club.ID)
        {
            // The place used here is the one from the global board, not the index argument, so a
            // caller listing another table must fill the row again after a true answer.
            SetupPlayerTeam();
            return true;
        }
        Setup(index, entry.TeamID, entry.TeamName, 0, entry.TotalSeasonRaces, entry.TotalSeasonWins, entry.TotalSeasonScoredPoints, entry.TeamNationality, entry.TeamCosmetics, false);
        return false;
    }

    /// <summary>The player's club team at the place and with the totals the board gives it.</summary>
    public void SetupPlayerTeam()
    {
        Game? game = Game.instance;
        TeamsData.TeamData? club = game?.TeamsData.PlayerTeamData;
        SharedData.GlobalLeaderboardData? board = game?.SharedData.GlobalLeaderboard;
        // Without a club or a board the row keeps its earlier content, although the Setup that
        // calls this still answers true.
        if (club == null || board == null)
            return;
        // The points are discarded because the row does not show them; the place and the other
        // totals come from the board, while name, country and cosmetics come from the club record.
        board.GetSynchedPlayerTeamSeasonData(out int index, out _, out int races, out int wins, out int scored);
        Setup(index, club.ID, club.TeamName, 0, races, wins, scored, club.NationalityId, club.TeamCosmetics, true);
    }

    /// <summary>The team's card; a build without the team card dialog shows nothing.</summary>
    public void OnShowTeamButton()
    {
        if (string.IsNullOrEmpty(m_TeamId))
            return;
        CompetitionEntryPoints.ShowTeam(m_TeamId);
    }
}
