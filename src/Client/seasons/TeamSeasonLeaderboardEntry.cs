/*
 * Draws one row of a season table and opens the team's card when it is tapped. Create builds the
 * node tree, hands the labels and images to a new entry and attaches that entry last;
 * SetSeasonLeaderboardEntry then fills the row with one team's figures and may be called again to
 * show another team. The team data kept by that call is what the button passes on, so the tap
 * follows whatever the row shows at that moment. Parts left null are tolerated by the label helper
 * and the null checks around the images.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>One row of a season table: place, name, points, average, wins, losses and the place change.</summary>
public class TeamSeasonLeaderboardEntry : Component
{
    public const float HEIGHT = 96;
    public const float BADGE = 56;
    public const float AVERAGE_WIDTH = 90;

    public Label? m_PositionLabel;
    public Label? m_TeamNameLabel;
    public Label? m_TeamPointsLabel;
    public Label? m_TeamWinsLabel;
    public Label? m_TeamLosesLabel;
    public Label? m_TeamAverageScoredPointsLabel;
    public GameObject? m_PlayerContainer;
    public UITeamBadge? m_TeamBadge;
    public Image? m_TeamColour;
    public UIFlag? m_Flag;
    public GameObject? m_DeltaContainer;
    public Label? m_DeltaLabel;
    public GameObject? m_PositiveDelta;
    public GameObject? m_NegativeDelta;
    public GameObject? m_DeltaWithSignContainer;
    public Label? m_DeltaWithSignLabel;
    public ActionButton? m_ShowTeamButton;
    /// <summary>
    /// Null until the first SetSeasonLeaderboardEntry; OnShowTeamButton reads it at the time of the
    /// tap, not when the listener is bound.
    /// </summary>
    private TeamsData.TeamData? m_TeamData;

    public TeamsData.TeamData? teamData => m_TeamData;

    /// <summary>
    /// Binds the tap once. The button has to be assigned before this runs, or the null check skips
    /// the binding and the row ignores taps.
    /// </summary>
    protected override void Awake() => m_ShowTeamButton?.SetListener(OnShowTeamButton);

    /// <summary>The team's card; its statistics are read by the dialog. A team drawn by its id alone is read first.</summary>
    public void OnShowTeamButton() => SeasonViews.ShowTeam(m_TeamData);

    /// <summary>
    /// Every call writes every label and switches every marker both ways, so nothing of the team
    /// shown before is left in a reused row. The two deltas are independent: one is shown as a size
    /// with a direction marker, the other as signed text.
    /// </summary>
    public void SetSeasonLeaderboardEntry(int _position, TeamsData.TeamData _team_data, int _points, float _avg_points, bool _is_player, bool _show_position,
        int _delta, int _delta_with_sign, int _wins, int _loses)
    {
        m_TeamData = _team_data;
        // A dash stands in for the place when the caller asks for it to be withheld; the position
        // argument is then ignored.
        Set(m_PositionLabel, _show_position ? GameUtility.OrdinalString(_position) : "-");
        m_Flag?.SetNationality(_team_data.NationalityId);
        Set(m_TeamNameLabel, _team_data.TeamName ?? "");
        Set(m_TeamPointsLabel, _points.ToString(CultureInfo.InvariantCulture));
        // Keeps the text short for its narrow column: 7.5 gives "7.50", while 123.9 gives "123",
        // without decimals and not rounded up.
        Set(m_TeamAverageScoredPointsLabel, AverageText(_avg_points));
        GameUtility.SetActive(m_PlayerContainer, _is_player);
        m_TeamBadge?.Setup(_team_data);
        if (m_TeamColour != null)
            m_TeamColour.Color = CalendarRaceEntry.TrimColour(_team_data, Theme.Stroke);
        // Zero hides the whole container. Otherwise exactly one of the two direction objects is
        // on, and the label carries only the size: -3 turns on the negative one and reads "3".
        GameUtility.SetActive(m_DeltaContainer, _delta != 0);
        GameUtility.SetActive(m_PositiveDelta, _delta > 0);
        GameUtility.SetActive(m_NegativeDelta, _delta < 0);
        Set(m_DeltaLabel, Math.Abs(_delta).ToString(CultureInfo.InvariantCulture));
        GameUtility.SetActive(m_DeltaWithSignContainer, _delta_with_sign != 0);
        // Only the plus needs adding, as a negative number brings its own sign: 3 reads "+3" and
        // -2 reads "-2". Zero would read "0", but its container has just been switched off.
        Set(m_DeltaWithSignLabel, (_delta_with_sign > 0 ? "+" : "") + _delta_with_sign.ToString(CultureInfo.InvariantCulture));
        Set(m_TeamWinsLabel, _wins.ToString(CultureInfo.InvariantCulture));
        Set(m_TeamLosesLabel, _loses.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Two decimals below 100, else the whole number rounded down.</summary>
    public static string AverageText(float average) =>
        average < 100 ? average.ToString("0.00", CultureInfo.InvariantCulture) : MathF.Floor(average).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Skips a label the row does not have, such as the two delta labels, which Create leaves
    /// unset.
    /// </summary>
    private static void Set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    /// <summary>A row in the theme: place, colour bar, badge, flag, name, wins, losses, average and points; a tap opens the team.</summary>
    public static TeamSeasonLeaderboardEntry Create(RectTransform node)
    {
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = true });
        HorizontalLayoutGroup row = node.With(new HorizontalLayoutGroup { Padding = new RectOffset(Theme.Space3, 0), Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true });
        node.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = row });
        // Minimum and preferred height are equal, so a parent layout that honours them cannot
        // squeeze the row below HEIGHT.
        node.With(new LayoutElement { PreferredHeight = HEIGHT, MinHeight = HEIGHT });
        var entry = new TeamSeasonLeaderboardEntry();
        entry.m_PositionLabel = SeasonViews.Text(node, "Position", "", Theme.BodySize, Theme.Text, bold: true, width: 90);
        entry.m_TeamColour = SeasonViews.Block(node, "Colour", Theme.Stroke, 12, 56, 6);
        entry.m_TeamBadge = TeamViews.Badge(node, BADGE);
        entry.m_Flag = TeamViews.Flag(node, 42, 28);
        // The one label created without a width. The other five have fixed widths, 90 + 60 + 60 +
        // 90 + 100 = 400, which keeps the figures in the same columns from row to row.
        entry.m_TeamNameLabel = SeasonViews.Text(node, "TeamName", "", Theme.BodySize, Theme.Text, align: TextAnchor.MiddleLeft);
        // A long name ends in "…" rather than run under the columns beside it.
        entry.m_TeamNameLabel.WordWrap = false;
        entry.m_TeamNameLabel.Overflow = Pitwall.Engine.Text.TextOverflow.Ellipsis;
        entry.m_TeamWinsLabel = SeasonViews.Text(node, "Wins", "", Theme.CaptionSize, Theme.Positive, width: 60);
        entry.m_TeamLosesLabel = SeasonViews.Text(node, "Loses", "", Theme.CaptionSize, Theme.Negative, width: 60);
        entry.m_TeamAverageScoredPointsLabel = SeasonViews.Text(node, "Average", "", Theme.CaptionSize, Theme.TextSecondary, width: AVERAGE_WIDTH);
        entry.m_TeamPointsLabel = SeasonViews.Text(node, "Points", "", Theme.BodySize, Theme.Accent, bold: true, width: 100);
        // The outline marking the player's own row. It ignores the layout so that it stretches
        // over the row instead of becoming another column, and takes no raycasts so that taps pass
        // through it. It stays on until SetSeasonLeaderboardEntry decides.
        var mark = new RectTransform("Player") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        mark.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent, RaycastTarget = false });
        mark.With(new LayoutElement { IgnoreLayout = true });
        node.Add(mark);
        entry.m_PlayerContainer = mark.GameObject;
        entry.m_ShowTeamButton = SeasonViews.TapArea(node, "ShowTeam");
        // Attached after all the fields are filled, so Awake finds the button to bind.
        node.GameObject.AddComponent(entry);
        return entry;
    }
}
