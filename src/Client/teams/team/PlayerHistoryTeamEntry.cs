using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>One team a player raced for: its badge, name and the trophies he won with it.</summary>
public class PlayerHistoryTeamEntry : Component
{
    public const float HEIGHT = 112;

    public Label? m_TeamName;
    public Label? m_TeamPoints;
    public UITeamBadge? m_TeamBadge;
    public int m_CurrentLogoId = -1;
    public int m_CurrentBadgeBGId = -1;
    public int m_CurrentColourId = -1;

    public static PlayerHistoryTeamEntry Create(RectTransform node)
    {
        node.With(new LayoutElement { PreferredHeight = HEIGHT, MinHeight = HEIGHT });
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        node.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, Padding = new RectOffset(Theme.Space3, 0), ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        var entry = node.With(new PlayerHistoryTeamEntry());
        entry.m_TeamBadge = TeamViews.Badge(node, 80);
        entry.m_TeamName = TeamViews.Text(node, "TeamName", "", Theme.BodySize, Theme.Text, bold: true);
        entry.m_TeamPoints = TeamViews.RichText(node, "Points", Theme.BodySize, Theme.Money, bold: true, align: TextAnchor.MiddleRight, width: 200);
        node.Add(TeamViews.Space(Theme.Space3));
        return entry;
    }

    /// <summary>Fills the row; the same cosmetics as last time load nothing again.</summary>
    public void Setup(string teamName, int[]? teamCosmetics, int points)
    {
        GameUtility.SetOptionalText(m_TeamName, teamName ?? "");
        GameUtility.SetOptionalTextIntValue(m_TeamPoints, points, UIConstants.SEASON_PASS_MEDAL_ICON);
        if (teamCosmetics == null || teamCosmetics.Length < 2)
            return;
        int colour = teamCosmetics.Length > 2 ? teamCosmetics[2] : m_CurrentColourId;
        if (teamCosmetics[0] == m_CurrentBadgeBGId && teamCosmetics[1] == m_CurrentLogoId && colour == m_CurrentColourId)
            return;
        m_CurrentBadgeBGId = teamCosmetics[0];
        m_CurrentLogoId = teamCosmetics[1];
        m_CurrentColourId = colour;
        // The cosmetics manager caches the pictures by look, so a former team is drawn like any team.
        m_TeamBadge?.Setup("history/" + string.Join(",", teamCosmetics), teamCosmetics);
    }

    /// <summary>A player's former teams by trophies, most first; equal counts keep their order.</summary>
    public static List<StatsData.PlayerTeamHistoryEntry> ByTrophies(Dictionary<string, StatsData.PlayerTeamHistoryEntry>? history)
    {
        var list = new List<StatsData.PlayerTeamHistoryEntry>(history?.Values ?? Enumerable.Empty<StatsData.PlayerTeamHistoryEntry>());
        return list.Select((e, i) => (e, i)).OrderByDescending(p => p.e.Trophies).ThenBy(p => p.i).Select(p => p.e).ToList();
    }
}
