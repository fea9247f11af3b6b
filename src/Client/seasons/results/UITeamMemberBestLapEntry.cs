/*
 * Builds and fills one row for a team member: the name, the list of laps, their count, and an
 * outline that marks the player's own row. Create lays out the labels and attaches the component,
 * then Setup writes the values and may be called again for another member. LapsText does the
 * wording of the lap list and depends on no instance state.
 */
using System.Globalization;
using System.Text;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>One member in a team's best-lap distribution: name, how many perfect laps and on which laps.</summary>
public class UITeamMemberBestLapEntry : Component
{
    public const int ONE_LAP_TEXT = 8000304;
    public const int LAPS_TEXT = 8000491;

    public UIProfilePicture? m_Profile;
    public Label? m_NameLabel;
    public Label? m_LapLabel;
    public Label? m_BestLapsLabel;
    public GameObject?[] m_PlayerObjects = [];

    /// <summary>
    /// The count and the list come from the same laps argument, so they agree. Laps are shown in
    /// the order given; nothing here sorts them or drops duplicates.
    /// </summary>
    public void Setup(TeamsData.TeamMember member, IReadOnlyList<int> laps, bool isPlayer)
    {
        m_Profile?.SetProfilePicture(member);
        if (m_NameLabel != null)
            m_NameLabel.Text = member.DisplayName ?? "";
        GameUtility.SetActive(m_PlayerObjects, isPlayer);
        if (m_BestLapsLabel != null)
            m_BestLapsLabel.Text = laps.Count.ToString(CultureInfo.InvariantCulture);
        if (m_LapLabel != null)
            m_LapLabel.Text = LapsText(laps);
    }

    /// <summary>"Lap 4" for one lap; the laps text, a space and the laps joined by ", " for more.</summary>
    public static string LapsText(IReadOnlyList<int> laps)
    {
        if (laps.Count == 1)
            return SeasonRules.Text(ONE_LAP_TEXT, laps[0]);
        // Laps 2, 5 and 9 give the laps text followed by " 2, 5, 9". An empty list also lands here
        // and gives the text with a trailing space and no numbers.
        var text = new StringBuilder(UIText.Get(LAPS_TEXT)).Append(' ');
        for (int i = 0; i < laps.Count; i++)
        {
            // Written before every lap but the first, so no comma is left at the end.
            if (i > 0)
                text.Append(", ");
            text.Append(laps[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    public static UITeamMemberBestLapEntry Create(RectTransform node)
    {
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        HorizontalLayoutGroup row = node.With(new HorizontalLayoutGroup { Padding = new RectOffset(Theme.Space3, 0), Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true });
        node.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = row });
        node.With(new LayoutElement { PreferredHeight = 96, MinHeight = 96 });
        var entry = new UITeamMemberBestLapEntry();
        entry.m_NameLabel = SeasonViews.Text(node, "Name", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_LapLabel = SeasonViews.Text(node, "Laps", "", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        entry.m_BestLapsLabel = SeasonViews.Text(node, "Count", "", Theme.SubheadingSize, Theme.Accent, bold: true, width: 80);
        // An outline with a clear fill, stretched over the whole row, so it frames the entry
        // without covering the labels.
        var mark = new RectTransform("Player") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        mark.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent, RaycastTarget = false });
        // Without this the row's layout group would give the outline a slot of its own beside the
        // labels.
        mark.With(new LayoutElement { IgnoreLayout = true });
        node.Add(mark);
        // Setup switches this on for the player's own row and off for others; until then the
        // outline is visible.
        entry.m_PlayerObjects = [mark.GameObject];
        node.GameObject.AddComponent(entry);
        return entry;
    }
}
