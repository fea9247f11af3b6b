/*
 * Builds and fills the card for one season, in a team or a player form. Create lays out the
 * widgets once and stores the changing ones in fields; a Setup overload can then be called to
 * write a season into them. Both overloads go through Common for the season, wins, points,
 * position and trophies, then through WriteRaces for the result cells, and differ in how they find
 * the number after the slash beside the wins. SeasonsNewestFirst stands apart from the card: it
 * turns the string keys of a statistics map into an ordered list of season numbers.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>One season's card: position, wins out of the races, points, trophies won and race-by-race results; the player's variant names the team raced for.</summary>
public class UISeasonStatsEntry : Component
{
    public const int WIN_TEXT = 8000613;
    public const int LOSE_TEXT = 8000614;
    public const int DRAW_TEXT = 8000615;
    public const int SEASON_TEXT = 9016620;
    public const int POSITION_CAPTION = 9016621;
    public const int WINS_CAPTION = 9016622;
    public const int POINTS_CAPTION = 9016623;
    /// <summary>
    /// The number of result cells Create builds. WriteRaces fills no more than this, so an eleventh
    /// result has no cell.
    /// </summary>
    public const int RACE_TEXTS = 10;
    /// <summary>
    /// Create indexes UITrophyEntry.TROPHY_COLOURS up to this count, so raising it needs a colour
    /// added there too, or the loop runs past the end of that array.
    /// </summary>
    public const int TROPHY_KINDS = 5;

    public Label? m_SeasonIterationLabel;
    public Label? m_PositionLabel;
    public Label? m_RaceWinsLabel;
    public Label? m_RaceWinsMaxLabel;
    public Label? m_PointsLabel;
    public Label?[] m_RacesLabels = [];
    /// <summary>
    /// Paired with m_OwnedTrophies by index: slot k of both arrays is the same trophy kind, and
    /// Common switches the two against each other. Keep them the same length.
    /// </summary>
    public GameObject?[] m_UnownedTrophies = [];
    public GameObject?[] m_OwnedTrophies = [];
    public UITeamBadge? m_TeamBadge;
    public Label? m_TeamNameLabel;

    /// <summary>
    /// The variant decides which fields exist afterwards: m_TeamBadge and m_TeamNameLabel stay null
    /// on a team's card. The other fields are filled in both variants.
    /// </summary>
    public static UISeasonStatsEntry Create(RectTransform node, bool playerVariant)
    {
        RectTransform card = node;
        card.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        card.With(new VerticalLayoutGroup { Spacing = Theme.Space1, Padding = new RectOffset(Theme.Space3, Theme.Space2), ChildAlignment = TextAnchor.UpperLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        var entry = card.With(new UISeasonStatsEntry());
        RectTransform top = TeamViews.Row("Top", 56, Theme.Space2);
        card.Add(top);
        entry.m_SeasonIterationLabel = TeamViews.Text(top, "Season", "", Theme.SubheadingSize, Theme.Text, bold: true, width: 240);
        if (playerVariant)
        {
            entry.m_TeamBadge = TeamViews.Badge(top, 48);
            entry.m_TeamNameLabel = TeamViews.Text(top, "TeamName", "", Theme.CaptionSize, Theme.TextSecondary);
        }
        else
        {
            // Without a badge and name, a flexible spacer takes the free width of the row and
            // keeps the trophies at its right end.
            top.Add(TeamViews.Space(0)).GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        }
        RectTransform trophies = TeamViews.Row("Trophies", 40, Theme.Space1, TextAnchor.MiddleRight);
        // Ten dots go into this row, but Common leaves one of each pair active for a kind won or
        // not won, so the width allows 40 for each of five 32-wide dots.
        trophies.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 5 * 40;
        top.Add(trophies);
        entry.m_UnownedTrophies = new GameObject?[TROPHY_KINDS];
        entry.m_OwnedTrophies = new GameObject?[TROPHY_KINDS];
        for (int k = 0; k < TROPHY_KINDS; k++)
        {
            // Both dots of a kind share one colour, the unowned one at a fifth of its opacity, so
            // a trophy not won reads as a faint mark of the same kind.
            entry.m_UnownedTrophies[k] = Dot(trophies, "Unowned" + k, UITrophyEntry.TROPHY_COLOURS[k].WithAlpha(0.2f));
            entry.m_OwnedTrophies[k] = Dot(trophies, "Owned" + k, UITrophyEntry.TROPHY_COLOURS[k]);
        }

        RectTransform stats = TeamViews.Row("Stats", 48, Theme.Space3);
        card.Add(stats);
        TeamViews.Text(stats, "PositionCaption", TeamViews.T(POSITION_CAPTION), Theme.CaptionSize, Theme.TextSecondary, width: 110);
        entry.m_PositionLabel = TeamViews.Text(stats, "Position", "", Theme.BodySize, Theme.Text, bold: true, width: 90);
        TeamViews.Text(stats, "WinsCaption", TeamViews.T(WINS_CAPTION), Theme.CaptionSize, Theme.TextSecondary, width: 90);
        entry.m_RaceWinsLabel = TeamViews.Text(stats, "Wins", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleRight, width: 50);
        entry.m_RaceWinsMaxLabel = TeamViews.Text(stats, "WinsMax", "", Theme.BodySize, Theme.TextSecondary, width: 70);
        TeamViews.Text(stats, "PointsCaption", TeamViews.T(POINTS_CAPTION), Theme.CaptionSize, Theme.TextSecondary, width: 110);
        entry.m_PointsLabel = TeamViews.Text(stats, "Points", "", Theme.BodySize, Theme.Text, bold: true);

        RectTransform races = TeamViews.Row("Races", 44, Theme.Space1);
        card.Add(races);
        entry.m_RacesLabels = new Label?[RACE_TEXTS];
        for (int i = 0; i < RACE_TEXTS; i++)
        {
            var cell = new RectTransform("Race" + i);
            cell.With(new LayoutElement { PreferredWidth = 76, MinWidth = 60, PreferredHeight = 44 });
            cell.With(new Image { Color = Theme.Surface, CornerRadius = 8, RaycastTarget = false });
            var text = new RectTransform("Result") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            // The label is stretched over its cell because the cell has no layout group to size
            // it. It shows a dash until the first Setup.
            entry.m_RacesLabels[i] = text.With(new Label("-") { FontSize = Theme.SmallSize, Color = Theme.Text, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false, WordWrap = false });
            cell.Add(text);
            races.Add(cell);
        }
        return entry;
    }

    /// <summary>
    /// Returns the GameObject rather than the transform because Common only needs to switch the dot
    /// on and off. The minimum width equals the preferred one, so a tight row cannot squeeze the
    /// circle.
    /// </summary>
    private static GameObject Dot(RectTransform parent, string name, Color colour)
    {
        var dot = new RectTransform(name);
        dot.With(new LayoutElement { PreferredWidth = 32, PreferredHeight = 32, MinWidth = 32 });
        dot.With(new Image { Circle = true, Color = colour, RaycastTarget = false });
        parent.Add(dot);
        return dot.GameObject;
    }

    /// <summary>A team's season.</summary>
    public void Setup(int season, StatsData.TeamSeasonStats stats)
    {
        Common(season, stats, stats.Position);
        int written = WriteRaces(stats.MatchResult);
        // The number after the slash is the count WriteRaces returns, so it stops at the number of
        // cells: 7 results give "/7".
        GameUtility.SetOptionalText(m_RaceWinsMaxLabel, "/" + written.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A player's season, with the team he raced for.</summary>
    public void Setup(int season, StatsData.PlayerSeasonStats stats)
    {
        Common(season, stats, stats.Position);
        GameUtility.SetOptionalText(m_TeamNameLabel, stats.TeamName ?? "");
        // The badge is null on a card created without the player variant, and the season may carry
        // no cosmetics to draw; either way the badge is not touched.
        if (m_TeamBadge != null && stats.TeamCosmetics != null)
            m_TeamBadge.Setup(stats.TeamID ?? "", stats.TeamCosmetics);
        WriteRaces(stats.MatchResult);
        // Counted from the list itself, not from the cells filled: 12 results fill ten cells and
        // give "/12", and a missing list gives "/0".
        int count = stats.MatchResult?.Count ?? 0;
        GameUtility.SetOptionalText(m_RaceWinsMaxLabel, "/" + count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void Common(int season, StatsData.Stats stats, int position)
    {
        // The season number is handed to the text through this shared static value, so it has to
        // be set before SEASON_TEXT is looked up on the next line.
        StringVariableParser.intValue1 = season;
        GameUtility.SetOptionalText(m_SeasonIterationLabel, TeamViews.T(SEASON_TEXT));
        GameUtility.SetOptionalTextIntValue(m_RaceWinsLabel, stats.Wins);
        GameUtility.SetOptionalTextIntValue(m_PointsLabel, stats.ScoredPoints);
        GameUtility.OrdinalStringSetText(position, m_PositionLabel);
        // Every kind starts as not won, because EventWins may be null or lack a kind, and an
        // earlier Setup may have left other dots switched on.
        foreach (GameObject? o in m_UnownedTrophies)
            GameUtility.SetActive(o, true);
        foreach (GameObject? o in m_OwnedTrophies)
            GameUtility.SetActive(o, false);
        if (stats.EventWins != null)
        {
            foreach ((string key, int count) in stats.EventWins)
            {
                // The keys are trophy indexes written as strings. With five kinds, "2" with a
                // count of 3 swaps the dots of slot 2, while "7", "-1" or "abc" is skipped, which
                // keeps the array accesses below in range.
                if (!int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int k) || k < 0 || k >= m_OwnedTrophies.Length)
                    continue;
                GameUtility.SetActive(m_UnownedTrophies[k], count == 0);
                GameUtility.SetActive(m_OwnedTrophies[k], count > 0);
            }
        }
    }

    // Writes a result per race that has a text; the count written.
    private int WriteRaces(List<SeasonsData.MatchResult>? results)
    {
        // The smaller of results and cells bounds both the reads from the list and the returned
        // count. With 3 results and ten cells, cells 0 to 2 are written and 3 to 9 blanked; a null
        // list blanks them all and returns 0.
        int written = Math.Min(results?.Count ?? 0, m_RacesLabels.Length);
        for (int i = 0; i < m_RacesLabels.Length; i++)
        {
            Label? field = m_RacesLabels[i];
            if (field == null)
                continue;
            if (i >= written)
            {
                // Clears the starting dash, or a result left by an earlier Setup, from a cell that
                // has no race this time.
                field.Text = "";
                continue;
            }
            // A negative value has no win, draw or lose text, so it prints a dash. It still counts
            // in the returned number. The list cannot be null here, since a null list makes
            // written 0 and the loop has already continued.
            if ((int)results![i] < 0)
                field.Text = "-";
            else
                SetWinLoseDrawLabel(results[i], field);
        }
        return written;
    }

    public void SetWinLoseDrawLabel(SeasonsData.MatchResult result, Label? field)
    {
        if (field == null)
            return;
        // Text and colour are set together, so a label reused for another result does not keep the
        // previous result's colour. A value outside these three cases leaves the label as it was.
        switch (result)
        {
            case SeasonsData.MatchResult.Win:
                field.Text = TeamViews.T(WIN_TEXT);
                field.Color = Theme.Positive;
                break;
            case SeasonsData.MatchResult.Draw:
                field.Text = TeamViews.T(DRAW_TEXT);
                field.Color = Theme.TextSecondary;
                break;
            case SeasonsData.MatchResult.Lose:
                field.Text = TeamViews.T(LOSE_TEXT);
                field.Color = Theme.Negative;
                break;
        }
    }

    /// <summary>The season keys of a statistics map, newest first.</summary>
    public static List<int> SeasonsNewestFirst(IEnumerable<string>? keys)
    {
        var seasons = new List<int>();
        // A null map gives an empty list, and a key that is not a whole number is dropped rather
        // than failing the whole list.
        foreach (string key in keys ?? [])
            if (int.TryParse(key, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int season))
                seasons.Add(season);
        // Sorted as numbers, not as strings: "9" and "10" come out as 10, 9, where a descending
        // string order would put "9" first.
        seasons.Sort((a, b) => b.CompareTo(a));
        return seasons;
    }
}
