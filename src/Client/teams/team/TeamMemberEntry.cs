/*
 * Draws one row of a member list and turns the same row into an invitation when there is a team
 * but no member. Create builds the visuals and wires the taps, then Setup or SetupAsInvitation
 * fills the row and shows it. The pair m_TeamData and m_MemberData holds the row's mode, which the
 * tap handler and Update read each time they run, so a row can change mode without new listeners.
 * SetPresenceState comes after Setup, which blanks the presence text and sets the member and self
 * flag it depends on.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>
/// One member row: position, picture, name, level, leader and self markers, this season's perfect laps, flag and
/// live presence. The team screen, the team card and the standings update fill it the same way.
/// </summary>
public class TeamMemberEntry : Component
{
    public const float HEIGHT = Theme.RowHeight;
    public const int ONLINE_TEXT = 8000364;
    public const int LAST_SEEN_PREFIX = 8000366;
    public const int LEADER_TEXT = 9016600;
    public const int YOU_TEXT = 9016601;
    public const int LEVEL_TEXT = 9016602;
    public const int INVITE_ROW_TEXT = 9016603;

    public Label? m_PositionLabel;
    public Label? m_NameLabel;
    public Label? m_LevelLabel;
    public Label? m_MedalsLabel;
    public Label? m_PresenceLabel;
    public UIProfilePicture? m_ProfileIcon;
    public UIFlag? m_Nationality;
    public GameObject? m_TeamRoleObject;
    public GameObject? m_PlayerObject;
    public GameObject? m_LeaderObject;
    public GameObject? m_PerfectLapObject;
    public ActionButton? m_ViewMemberButton;
    public ActionButton? m_InviteButton;

    public TeamsData.TeamData? m_TeamData;
    /// <summary>
    /// Null on an invitation row and on a row not filled yet; m_TeamData tells the two apart, being
    /// set only on the first.
    /// </summary>
    public TeamsData.TeamMember? m_MemberData;
    public bool m_IsPlayer;
    private Image? m_Back;
    private Button? m_RowButton;

    public TeamsData.TeamMember? member => m_MemberData;

    /// <summary>Builds a member row into a node of a list.</summary>
    public static TeamMemberEntry Create(RectTransform node)
    {
        // Minimum and preferred height are equal, so the layout has no reason to squeeze the row
        // when the list is longer than the screen.
        node.With(new LayoutElement { PreferredHeight = HEIGHT, MinHeight = HEIGHT });
        Image back = node.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = true });
        var button = node.With(new Button { PressedScale = Theme.PressedScale, Colors = new ColorBlock(Color.White, new Color(245, 245, 245), Theme.PressedTint, Color.White, Theme.DisabledTint, 1, Theme.PressTime) });
        node.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, Padding = new RectOffset(Theme.Space3, 0), ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        var entry = node.With(new TeamMemberEntry { m_Back = back, m_RowButton = button });
        // The two action buttons live on a child node of their own, apart from the visible row.
        // The row's single Button passes each tap on to one of them.
        GameObject logic = new("ButtonLogic", node.GameObject);
        entry.m_ViewMemberButton = ActionButton.Create(logic, "ViewMemberButton");
        entry.m_InviteButton = ActionButton.Create(logic, "InviteButton");
        // The choice is made at the moment of the tap, not when the row is built. A team without a
        // member means an invitation; every other state goes to the view button, whose handler
        // does nothing if the row is still empty.
        button.OnClick.AddListener(() =>
        {
            if (entry.m_MemberData == null && entry.m_TeamData != null)
                entry.m_InviteButton.Click();
            else
                entry.m_ViewMemberButton.Click();
        });
        entry.m_ViewMemberButton.SetListener(entry.ViewMemberInfo);
        entry.m_InviteButton.SetListener(entry.OnShareClicked);

        entry.m_PositionLabel = TeamViews.Text(node, "Position", "", Theme.SubheadingSize, Theme.TextSecondary, bold: true, align: TextAnchor.MiddleCenter, width: 56);
        RectTransform bottom = TeamViews.PlayerNames(node, out UIProfilePicture picture, out Label name, out Label level, out UIFlag flag);
        (entry.m_ProfileIcon, entry.m_NameLabel, entry.m_LevelLabel, entry.m_Nationality) = (picture, name, level, flag);
        entry.m_PresenceLabel = TeamViews.Text(bottom, "Presence", "", Theme.CaptionSize, Theme.TextSecondary);

        RectTransform markers = TeamViews.Row("Markers", 64, Theme.Space1, TextAnchor.MiddleRight);
        markers.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 300;
        node.Add(markers);
        // This is the whole marker strip, not one marker. Switching it off hides the perfect laps,
        // self and leader pills together, whatever their own state.
        entry.m_TeamRoleObject = markers.GameObject;
        entry.m_PerfectLapObject = Pill(markers, "PerfectLaps", "", Theme.Money, out Label medals, 96);
        entry.m_MedalsLabel = medals;
        entry.m_PlayerObject = Pill(markers, "You", TeamViews.T(YOU_TEXT), Theme.Accent2, out _, 96);
        entry.m_LeaderObject = Pill(markers, "Leader", TeamViews.T(LEADER_TEXT), Theme.Accent, out _, 132);
        return entry;
    }

    /// <summary>
    /// Makes a fixed-width pill with a faint fill and an outline in the same colour. The label is
    /// handed out for pills whose text changes later, such as the lap count; the others discard it.
    /// </summary>
    private static GameObject Pill(RectTransform parent, string name, string text, Color colour, out Label label, float width)
    {
        var pill = new RectTransform(name) { Size = new Vector2(width, 52) };
        pill.With(new LayoutElement { PreferredWidth = width, PreferredHeight = 52, MinWidth = width });
        // Neither the pill's image nor its fill takes raycasts, so a tap on a marker still counts
        // as a tap on the row.
        pill.With(new Image { Color = colour.WithAlpha(0.18f), CornerRadius = Theme.PillRadius, OutlineWidth = 2, OutlineColor = colour, RaycastTarget = false });
        var textRt = new RectTransform("Label") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        label = textRt.With(new Label(text) { FontSize = Theme.SmallSize, Color = colour, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false });
        pill.Add(textRt);
        parent.Add(pill);
        return pill.GameObject;
    }

    /// <summary>Fills the row with member number index (0-based) of a team.</summary>
    public void Setup(int index, TeamsData.TeamMember member, TeamsData.TeamData team)
    {
        m_TeamData = team;
        m_MemberData = member;
        m_IsPlayer = member.UserID == TeamsSession.SignedInUserId;
        GameUtility.SetOptionalText(m_NameLabel, member.DisplayName);
        // Positions are shown from 1, so index 0 reads as 1.
        GameUtility.SetOptionalTextIntValue(m_PositionLabel, index + 1);
        // Stored before the lookup on the next line, since the level text takes its number from
        // the parser.
        StringVariableParser.intValue1 = member.Level;
        GameUtility.SetOptionalText(m_LevelLabel, TeamViews.T(LEVEL_TEXT));
        GameUtility.SetActive(m_PlayerObject, m_IsPlayer);
        GameUtility.SetActive(m_LeaderObject, member.Leader);
        // A national team shows no markers at all, even though the self and leader pills have just
        // been set.
        GameUtility.SetActive(m_TeamRoleObject, !team.IsNationalTeam);
        if (m_ProfileIcon != null)
        {
            m_ProfileIcon.SetProfilePicture(member);
            // Presence is not known yet, so the picture starts as offline and the text is cleared
            // below. A reused row would otherwise keep the state of its former member until
            // SetPresenceState runs.
            m_ProfileIcon.SetOnlineStatus(false);
        }
        // Without season data the number is -1, so a member's count shows only if his own season
        // is also -1.
        int seasonIteration = ClientContext.Require().TeamSession.Shared?.Season?.SeasonIteration ?? -1;
        // The stored count belongs to the season saved beside it. Four laps from season 12 show as
        // 4 while season 12 runs and as 0 in season 13, where the pill is then hidden.
        int perfectLaps = member.PerfectLapsSeason == seasonIteration ? member.PerfectLaps : 0;
        GameUtility.SetOptionalTextIntValue(m_MedalsLabel, perfectLaps);
        GameUtility.SetActive(m_PerfectLapObject, perfectLaps > 0);
        m_Nationality?.SetNationality(member.NationalityId);
        // Undoes SetupAsInvitation, which hides the flag, in case this row was an invitation
        // before.
        m_Nationality?.GameObject.SetActive(true);
        GameUtility.SetOptionalText(m_PresenceLabel, "");
        if (m_Back != null)
            m_Back.Color = m_IsPlayer ? Theme.Accent.WithAlpha(0.22f) : Theme.SurfaceRaised;
        GameObject.SetActive(true);
    }

    /// <summary>The row becomes the invitation row of the team: a tap shares a link to join it.</summary>
    public void SetupAsInvitation(TeamsData.TeamData? team)
    {
        // Without a team there is nothing to invite to, so the row keeps its former content and
        // visibility.
        if (team == null)
            return;
        m_TeamData = team;
        // Clearing the member while keeping the team is what marks the row as an invitation for
        // the tap handler and for Update.
        m_MemberData = null;
        m_IsPlayer = false;
        GameUtility.SetOptionalText(m_NameLabel, TeamViews.T(INVITE_ROW_TEXT));
        GameUtility.SetOptionalText(m_PositionLabel, "+");
        GameUtility.SetOptionalText(m_LevelLabel, "");
        GameUtility.SetOptionalText(m_PresenceLabel, "");
        GameUtility.SetActive(m_TeamRoleObject, false);
        m_ProfileIcon?.GameObject.SetActive(false);
        m_Nationality?.GameObject.SetActive(false);
        if (m_Back != null)
            m_Back.Color = Theme.Surface;
        GameObject.SetActive(true);
    }

    /// <summary>An invitation row is off while its link is being made and shared: a quick second tap shares nothing.</summary>
    protected override void Update()
    {
        if (m_RowButton == null || m_InviteButton == null)
            return;
        // Only an invitation row can be busy. LinkBusy is shared, not kept per row, so member rows
        // must be left out or they would go dead while a link is being made.
        bool busy = m_MemberData == null && m_TeamData != null && UILinkBusyButton.LinkBusy;
        m_InviteButton.Interactable = !busy;
        // The two values are equal only when the button is in the wrong state, so it is written
        // just on a change. When busy turns true, an interactable button is switched off once, and
        // the following frames skip the line.
        if (m_RowButton.Interactable == busy)
            m_RowButton.Interactable = !busy;
    }

    /// <summary>Online (or a bot, or the player's own row), else how long ago the member was last seen.</summary>
    public void SetPresenceState(PresenceUserData entry)
    {
        // Bots and the player's own row count as online whatever the entry says. This reads what
        // Setup stored, so calling it before Setup would judge the row by the entry alone.
        bool online = entry.State != PresenceState.Offline || m_MemberData?.Bot == true || m_IsPlayer;
        if (online)
        {
            GameUtility.SetOptionalText(m_PresenceLabel, TeamViews.T(ONLINE_TEXT));
            if (m_PresenceLabel != null)
                m_PresenceLabel.Color = Theme.Positive;
        }
        else
        {
            // The time of the last change is converted to local time first, so that both sides of
            // the subtraction are on the same clock.
            TimeSpan since = ServerTime.LocalNow() - ServerTime.GetCorrectedLocalTimeOffset(entry.LastChanged);
            GameUtility.SetOptionalTextTimeSpanPresence(m_PresenceLabel, since, TeamViews.T(LAST_SEEN_PREFIX) + " ");
            if (m_PresenceLabel != null)
                m_PresenceLabel.Color = Theme.TextSecondary;
        }
        m_ProfileIcon?.SetOnlineStatus(online);
    }

    /// <summary>The member's card; bots have none.</summary>
    public void ViewMemberInfo()
    {
        // Besides bots, this stops invitation rows, which have no member, and rows that were never
        // filled.
        if (m_MemberData == null || m_MemberData.Bot || m_TeamData == null)
            return;
        UIManager.instance?.dialogBoxManager?.GetDialog<PlayerDataDialog>()?.ShowSanitized(m_MemberData.UserID, m_TeamData, m_MemberData.DisplayName);
    }

    /// <summary>Shares a link that invites others to the team.</summary>
    public void OnShareClicked()
    {
        if (m_TeamData != null)
            ClientContext.Require().TeamSession.Teams?.CreateTeamInvitationLink(m_TeamData);
    }
}
