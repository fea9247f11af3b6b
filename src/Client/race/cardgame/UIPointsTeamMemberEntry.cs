/*
 * Fills one row of the team contributions panel, which builds its rows with Create and calls Setup
 * for each one in use. The row stores no member: every Setup overwrites place, name and marks, so
 * it can serve another member next time. Place and star follow the index alone, so the order of
 * the caller's list decides them.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>A team member's row in the contributions panel: place, name, the leader's mark and the player's own highlight.</summary>
public class UIPointsTeamMemberEntry : UIWidgetBase
{
    public Label? m_PositionLabel;
    public Label? m_NameLabel;
    public GameObject? m_FirstPlaceObject;
    public GameObject? m_PlayerObject;
    public UIProfilePicture? m_ProfileIcon;
    public UIFlag? m_Nationality;

    public void Setup(int index, TeamsData.TeamMember member, UIPointsTeamContributions.PointsType pointsType, string? signedInUser)
    {
        _ = pointsType;
        if (m_PositionLabel != null)
            m_PositionLabel.Text = (index + 1).ToString(CultureInfo.CurrentCulture);
        // A player's name is shown as written, never read as markup.
        if (m_NameLabel != null)
            m_NameLabel.Text = member.DisplayName ?? "";
        // The star goes to the first slot; the member's own Leader flag is not consulted.
        GameUtility.SetActive(m_FirstPlaceObject, index == 0);
        // Without a signed-in user no row is highlighted; the null check keeps a member without an
        // ID from matching.
        GameUtility.SetActive(m_PlayerObject, signedInUser != null && member.UserID == signedInUser);
        GameObject.SetActive(true);
    }

    public static UIPointsTeamMemberEntry Create(RectTransform parent, string name)
    {
        RectTransform row = parent.Add(SeasonViews.Row(name, 88, Theme.Space2));
        UIPointsTeamMemberEntry entry = row.With(new UIPointsTeamMemberEntry());
        RectTransform back = Views.Fill("Player", row.GameObject);
        // Keeps the highlight out of the row's layout, so it covers the whole row instead of
        // taking a column.
        back.GameObject.AddComponent(new LayoutElement { IgnoreLayout = true });
        back.With(new Image { Color = Theme.Accent.WithAlpha(0.25f), CornerRadius = Theme.RowRadius, RaycastTarget = false });
        entry.m_PlayerObject = back.GameObject;
        SeasonViews.Gap(row, Theme.Space1);
        entry.m_PositionLabel = SeasonViews.Text(row, "Position", "", Theme.BodySize, Theme.TextSecondary, bold: true, width: 60);
        entry.m_NameLabel = SeasonViews.Text(row, "Name", "", Theme.BodySize, Theme.Text, align: TextAnchor.MiddleLeft);
        Label first = SeasonViews.Text(row, "First", "★", Theme.BodySize, Theme.Money, bold: true, width: 60);
        entry.m_FirstPlaceObject = first.GameObject;
        return entry;
    }
}
