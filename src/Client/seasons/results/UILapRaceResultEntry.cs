/*
 * Builds and fills one row with a lap number, a player name, a speed and a beat-or-lost marker.
 * Create makes the labels on a given node and attaches the component; one of the Setup overloads
 * then writes the values. The overload taking a profile record runs the other one first with no
 * member, then puts its own name and picture over the blanks. Setup can be called again on the
 * same row, as it rewrites every part that is present.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>One lap of the player's fixture on the lap results: the team's top contributor, his speed, and whether the team beat the rival.</summary>
public class UILapRaceResultEntry : Component
{
    public Label? m_LapLabel;
    public Label? m_PlayerNameLabel;
    public Label? m_SpeedLabel;
    public GameObject? m_ObjectiveAchieved;
    public GameObject? m_ObjectiveFailed;
    public UIProfilePicture? m_PlayerLogo;

    /// <summary>
    /// Each part is optional and skipped when null; Create, for one, leaves m_PlayerLogo unset.
    /// </summary>
    public void Setup(int _lap, TeamsData.TeamMember? _profile_data, int _speed, bool _objective_achieved)
    {
        if (m_LapLabel != null)
            m_LapLabel.Text = _lap.ToString(CultureInfo.InvariantCulture);
        if (m_SpeedLabel != null)
            m_SpeedLabel.Text = _speed.ToString(CultureInfo.InvariantCulture);
        // The two markers get opposite states, so one of them shows after each Setup.
        GameUtility.SetActive(m_ObjectiveAchieved, _objective_achieved);
        GameUtility.SetActive(m_ObjectiveFailed, !_objective_achieved);
        if (m_PlayerNameLabel != null)
            m_PlayerNameLabel.Text = _profile_data?.DisplayName ?? "";
        if (m_PlayerLogo != null)
        {
            // Hidden without a member, so a reused row does not keep the picture of the player
            // shown before.
            m_PlayerLogo.GameObject.SetActive(_profile_data != null);
            if (_profile_data != null)
                m_PlayerLogo.SetProfilePicture(_profile_data);
        }
    }

    /// <summary>The same from a player's profile record; the lap position is not shown.</summary>
    public void Setup(int _lap, UserData.PlayerProfileData? _profile, int _lap_position, int _speed, bool _objective_achieved)
    {
        _ = _lap_position;
        // Must come before the lines below: passing null clears the name and hides the picture,
        // which would wipe out the profile's values if it ran last.
        Setup(_lap, null, _speed, _objective_achieved);
        if (m_PlayerNameLabel != null)
            m_PlayerNameLabel.Text = _profile?.DisplayName ?? "";
        if (m_PlayerLogo != null)
        {
            m_PlayerLogo.GameObject.SetActive(_profile != null);
            if (_profile != null)
                m_PlayerLogo.SetProfilePicture(_profile);
        }
    }

    public const int BEAT_TEXT = 9029015;
    public const int LOST_TEXT = 9029017;

    public static UILapRaceResultEntry Create(RectTransform node)
    {
        node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        // Children are not stretched in width, so the fixed widths given to the labels below hold;
        // height is stretched to fill the row.
        HorizontalLayoutGroup row = node.With(new HorizontalLayoutGroup { Padding = new RectOffset(Theme.Space3, 0), Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true });
        node.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = row });
        node.With(new LayoutElement { PreferredHeight = 112, MinHeight = 112 });
        var entry = new UILapRaceResultEntry();
        entry.m_LapLabel = SeasonViews.Text(node, "Lap", "", Theme.SubheadingSize, Theme.TextSecondary, bold: true, width: 70);
        entry.m_PlayerNameLabel = SeasonViews.Text(node, "Name", "", Theme.BodySize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        entry.m_SpeedLabel = SeasonViews.Text(node, "Speed", "", Theme.BodySize, Theme.Accent, bold: true, width: 120, align: TextAnchor.MiddleRight);
        // Both markers are created visible and with text already set; the first Setup hides one of
        // them.
        entry.m_ObjectiveAchieved = SeasonViews.Text(node, "Beat", UIText.Get(BEAT_TEXT), Theme.CaptionSize, Theme.Positive, bold: true, width: 240, align: TextAnchor.MiddleRight).GameObject;
        entry.m_ObjectiveFailed = SeasonViews.Text(node, "Lost", UIText.Get(LOST_TEXT), Theme.CaptionSize, Theme.Negative, bold: true, width: 240, align: TextAnchor.MiddleRight).GameObject;
        // Attached last, once the label fields are filled, so the component never joins the node
        // half built.
        node.GameObject.AddComponent(entry);
        return entry;
    }
}
