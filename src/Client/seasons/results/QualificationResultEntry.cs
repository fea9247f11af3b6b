/*
 * Shows one team's qualifying result as a row with place, colour, name, lap time and gap to pole.
 * Create builds the row's nodes, fills the fields it has widgets for and attaches the component;
 * Setup then writes a team's data into them. Setup skips fields that are unset, so a row may carry
 * only some of the widgets.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>One team on a qualifying grid: place, lap time and gap to pole, name and its colours.</summary>
public class QualificationResultEntry : Component
{
    /// <summary>
    /// Switched on for the player's own team and off for others; Create leaves the array empty.
    /// </summary>
    public GameObject?[] m_PlayerObjects = [];
    public Label? m_Position;
    public Label? m_TimeLabel;
    public Label? m_TimeDeltaLabel;
    public Label? m_TeamName;
    /// <summary>
    /// Of the five images, Create sets only this one; Paint passes over those left null.
    /// </summary>
    public Image? m_PrimaryColour;
    public Image? m_SecondaryColour;
    public Image? m_TertiaryColour;
    public Image? m_TrimColour;
    public Image? m_CarImage;
    public UITeamBadge?[] m_TeamBadges = [];

    /// <summary>
    /// The place is printed as given, so the caller passes it counted from 1. Both times must be in
    /// the same unit, as the gap is their difference. The team data must not be null, though its
    /// name may be.
    /// </summary>
    public void Setup(TeamsData.TeamData _team_data, int _position, float _pole_time, float _time, bool _is_player)
    {
        GameUtility.SetActive(m_PlayerObjects, _is_player);
        if (m_Position != null)
            m_Position.Text = _position.ToString(CultureInfo.InvariantCulture);
        if (m_TimeLabel != null)
            m_TimeLabel.Text = GameUtility.GetLapTimeText(_time, false);
        if (m_TimeDeltaLabel != null)
        {
            // The comparison is exact, so the pole row must be given the very value passed as pole
            // time. With a pole of 80.5, a time of 80.5 hides the label and 81.25 shows a gap of
            // 0.75. Setting it both ways brings the label back when a row is reused.
            m_TimeDeltaLabel.GameObject.SetActive(_time != _pole_time);
            if (_time != _pole_time)
                GameUtility.SetGapTimeText(_time - _pole_time, m_TimeDeltaLabel);
        }
        if (m_TeamName != null)
            m_TeamName.Text = _team_data.TeamName ?? "";
        // Without a running game there are no colours, and the images keep what they had, which
        // after Create is the stroke colour.
        TeamColours? colours = Game.instance?.teamCosmeticsManager.GetTeamColours(_team_data);
        if (colours != null)
        {
            Paint(m_PrimaryColour, colours.PrimaryColor);
            Paint(m_SecondaryColour, colours.SecondaryColor);
            Paint(m_TertiaryColour, colours.TertiaryColor);
            Paint(m_TrimColour, colours.TrimColor);
            Paint(m_CarImage, colours.PrimaryColor);
        }
        foreach (UITeamBadge? badge in m_TeamBadges)
            badge?.Setup(_team_data);
    }

    private static void Paint(Image? image, Color colour)
    {
        if (image != null)
            image.Color = colour;
    }

    public static QualificationResultEntry Create(RectTransform node)
    {
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        HorizontalLayoutGroup row = node.With(new HorizontalLayoutGroup { Padding = new RectOffset(Theme.Space3, 0), Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true });
        node.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = row });
        // The minimum equals the preferred height, so a layout short of space does not squeeze the
        // row.
        node.With(new LayoutElement { PreferredHeight = 96, MinHeight = 96 });
        var entry = new QualificationResultEntry();
        // Children are laid out in the order they are added, so the calls from here on set the
        // column order.
        entry.m_Position = SeasonViews.Text(node, "Position", "", Theme.BodySize, Theme.Text, bold: true, width: 70);
        entry.m_PrimaryColour = SeasonViews.Block(node, "Primary", Theme.Stroke, 12, 56, 6);
        entry.m_TeamName = SeasonViews.Text(node, "TeamName", "", Theme.BodySize, Theme.Text, align: TextAnchor.MiddleLeft);
        entry.m_TimeLabel = SeasonViews.Text(node, "Time", "", Theme.BodySize, Theme.Text, bold: true, width: 170, align: TextAnchor.MiddleRight);
        entry.m_TimeDeltaLabel = SeasonViews.Text(node, "Gap", "", Theme.CaptionSize, Theme.TextSecondary, width: 130, align: TextAnchor.MiddleRight);
        node.GameObject.AddComponent(entry);
        return entry;
    }
}
