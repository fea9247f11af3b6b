/*
 * Builds and fills one row of a team's hall of fame. Create lays out the picture, name and medal
 * count and keeps them in fields, and one of two Setup overloads then writes a player into them.
 * The overloads differ in their source: a current member's online state is looked up in the
 * session's team presence, while a former member's comes with his profile.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>One hall-of-fame player: picture, name and the medals he earned the team.</summary>
public class UITeamHistoryPlayerEntry : Component
{
    /// <summary>
    /// Used as both the preferred and the minimum height, so a layout short of space does not
    /// shrink the row.
    /// </summary>
    public const float HEIGHT = 112;

    public Label? m_NameLabel;
    public Label? m_MedalsLabel;
    public UIProfilePicture? m_ProfilePicture;

    public static UITeamHistoryPlayerEntry Create(RectTransform node)
    {
        node.With(new LayoutElement { PreferredHeight = HEIGHT, MinHeight = HEIGHT });
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        node.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, Padding = new RectOffset(Theme.Space3, 0), ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        var entry = node.With(new UITeamHistoryPlayerEntry());
        entry.m_ProfilePicture = TeamViews.Picture(node, 80);
        entry.m_NameLabel = TeamViews.Text(node, "Name", "", Theme.BodySize, Theme.Text, bold: true);
        // Made with RichText, unlike the name, because both Setup overloads write the count
        // together with SEASON_PASS_MEDAL_ICON.
        entry.m_MedalsLabel = TeamViews.RichText(node, "Medals", Theme.BodySize, Theme.Money, bold: true, align: TextAnchor.MiddleRight, width: 200);
        node.Add(TeamViews.Space(Theme.Space3));
        return entry;
    }

    /// <summary>A player still in the club team, with his presence from the club's presence record.</summary>
    public void Setup(TeamsData.TeamMember member, int medals)
    {
        GameUtility.SetOptionalText(m_NameLabel, member.DisplayName);
        GameUtility.SetOptionalTextIntValue(m_MedalsLabel, medals, UIConstants.SEASON_PASS_MEDAL_ICON);
        if (m_ProfilePicture != null)
        {
            m_ProfilePicture.SetProfilePicture(member);
            // The session may have no team data or presence record yet. The lookup then yields
            // null, which is not equal to Online, so the player shows as offline.
            TeamsData.TeamPresence? presence = ClientContext.Require().TeamSession.Teams?.PlayerTeamPresence;
            m_ProfilePicture.SetOnlineStatus(presence?.GetTeamMemberPresenceStatus(member.UserID) == PresenceState.Online);
        }
    }

    /// <summary>A player read from his profile (he has left the club team).</summary>
    public void Setup(UserData.PlayerProfileData profile, int medals)
    {
        GameUtility.SetOptionalText(m_NameLabel, profile.DisplayName);
        GameUtility.SetOptionalTextIntValue(m_MedalsLabel, medals, UIConstants.SEASON_PASS_MEDAL_ICON);
        if (m_ProfilePicture != null)
        {
            m_ProfilePicture.SetProfilePicture(profile);
            // A profile without presence compares as null and also shows as offline.
            m_ProfilePicture.SetOnlineStatus(profile.Presence?.State == PresenceState.Online);
        }
    }
}
