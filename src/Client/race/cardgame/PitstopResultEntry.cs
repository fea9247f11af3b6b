/*
 * Builds and fills one row of a results table. Create lays out the background, player outline,
 * labels and tap area in code and returns the entry, still without a team. SetLeaderboardEntry
 * then writes one team's values into those parts, and can be called again to show another team in
 * the same row. It also keeps the team for the tap handler, which returns early until a team has
 * been set.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>A racing team's row of the pit-stop results: place, name, points and the gap in time.</summary>
public class PitstopResultEntry : UIWidgetBase
{
    public const int POINTS_TEXT = 8000333;

    public Label? m_PositionLabel;
    public Label? m_TeamNameLabel;
    public Label? m_TeamPitstopPointsLabel;
    public Label? m_TeamPitstopTimeLabel;
    public GameObject? m_PlayerContainer;
    public UITeamBadge? m_TeamBadge;
    public ActionButton? m_ShowTeamButton;
    public TeamsData.TeamData? m_TeamData;

    public override void OnStart()
    {
        base.OnStart();
        // Create assigns the button only after attaching this component, so the listener is bound
        // here; with no button set by now, none is bound.
        m_ShowTeamButton?.SetListener(OnShowTeamButton);
    }

    public void SetLeaderboardEntry(int position, TeamsData.TeamData team, int points, float timeGap, bool isPlayer)
    {
        m_TeamData = team;
        GameUtility.SetActive(m_PlayerContainer, isPlayer);
        // Places count from 1: zero or less shows a dash, while 1 goes through OrdinalString.
        if (m_PositionLabel != null)
            m_PositionLabel.Text = position <= 0 ? "-" : GameUtility.OrdinalString(position);
        // A team's name is shown as its players wrote it, never read as markup.
        if (m_TeamNameLabel != null)
            m_TeamNameLabel.Text = team.TeamName ?? "";
        if (m_TeamPitstopPointsLabel != null)
        {
            // The points reach the text through this static value and not as an argument, so set
            // it directly before Get, or another text's number could appear.
            StringVariableParser.intValue1 = points;
            m_TeamPitstopPointsLabel.Text = UIText.Get(POINTS_TEXT);
        }
        if (m_TeamPitstopTimeLabel != null)
            m_TeamPitstopTimeLabel.Text = GameUtility.GetGapTimeText(timeGap);
        m_TeamBadge?.Setup(team);
    }

    /// <summary>The team-data dialog is the teams' own; where it is not part of this build the row's tap does nothing.</summary>
    public void OnShowTeamButton()
    {
        if (m_TeamData == null)
            return;
        Debug.Log("Team details asked for " + m_TeamData.ID + ".");
    }

    public static PitstopResultEntry Create(RectTransform parent, string name)
    {
        RectTransform row = parent.Add(SeasonViews.Row(name, Theme.RowHeight * 0.7f, Theme.Space2));
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        PitstopResultEntry entry = row.With(new PitstopResultEntry());
        RectTransform mine = Views.Fill("Player", row.GameObject);
        // Keeps the outline out of the row's layout, so it overlays the row and takes no slot
        // beside the labels.
        mine.GameObject.AddComponent(new LayoutElement { IgnoreLayout = true });
        // The clear fill leaves just the outline visible, and with RaycastTarget off it doesn't
        // catch taps meant for the row.
        mine.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent, RaycastTarget = false });
        entry.m_PlayerContainer = mine.GameObject;
        SeasonViews.Gap(row, Theme.Space1);
        entry.m_PositionLabel = SeasonViews.Text(row, "Position", "", Theme.BodySize, Theme.TextSecondary, bold: true, width: 90);
        entry.m_TeamNameLabel = SeasonViews.Text(row, "Name", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_TeamPitstopPointsLabel = SeasonViews.Text(row, "Points", "", Theme.CaptionSize, Theme.Positive, bold: true, width: 150);
        entry.m_TeamPitstopTimeLabel = SeasonViews.Text(row, "Gap", "", Theme.CaptionSize, Theme.TextSecondary, width: 130, align: TextAnchor.MiddleRight);
        SeasonViews.Gap(row, Theme.Space1);
        entry.m_ShowTeamButton = SeasonViews.TapArea(row, name + "ShowTeam");
        return entry;
    }
}
