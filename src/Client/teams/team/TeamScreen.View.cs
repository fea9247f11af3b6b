/*
 * Builds the node tree of the team screen and stores the parts that change in fields of the
 * partial class. BuildView stacks a header card, two rows of buttons and a scrolling member list
 * on one page. The action buttons sit on a separate logic node and are created before the visible
 * buttons, which take them as an argument. Member rows, the licence separator and the invitation
 * row are all created up front and hidden, so filling the screen means setting up and showing
 * existing rows.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

public partial class TeamScreen
{
    public const int MEMBERS_CAPTION = 9016027;
    public const int TEAM_LEVEL_CAPTION = 9016028;
    public const int ADMIN_LABEL = 9016604;
    public const int TRANSFER_LABEL = 9016605;
    public const int HISTORY_LABEL = 9016606;
    public const int CHAT_LABEL = 9016607;
    public const int COMPETITIONS_LABEL = 9016608;
    public const int PROFILE_LABEL = 9016609;
    public const int SHARE_LABEL = 9016610;
    public const int FRIENDS_LABEL = 9016611;
    public const int MODE_LABEL = 9016612;
    // The toggle names the team it leads to: the club's, from the national team.
    public const int CLUB_MODE_LABEL = ChatScreen.CLUB_TEXT;
    public const int LICENCE_SEPARATOR_TEXT = 9016613;

    private RectTransform? m_Page;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, Theme.Space3);
        m_Page = page;
        // Attached to the root rather than the page, so the page's vertical layout does not
        // reserve space for it.
        GameObject logic = new("ButtonLogic", root);
        // The page stops above the bottom bar.
        page.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(Theme.ScreenPadding, Theme.Space3, Theme.ScreenPadding, NavigationLooks.BOTTOM_BAR_HEIGHT + Theme.Space2);

        RectTransform header = TeamViews.Card("Header", Theme.Space3, Theme.Space1);
        page.Add(header);
        // The row is as tall as the badge and the mode tile, 140 each, so both fill its height.
        RectTransform top = TeamViews.TopRow(header, 140);
        m_TeamBadge = TeamViews.Badge(top, 140);
        RectTransform details = TeamViews.Details(top);
        RectTransform nameRow = TeamViews.Row("NameRow", 72, Theme.Space2);
        details.Add(nameRow);
        m_TeamFlag = TeamViews.Flag(nameRow, 54, 36);
        m_TeamNameLabel = TeamViews.Text(nameRow, "TeamName", "", Theme.HeadingSize, Theme.Text, bold: true);
        RectTransform stats = TeamViews.Row("Stats", 64, Theme.Space3);
        details.Add(stats);
        m_TeamCapacityLabel = Stat(stats, "Capacity", MEMBERS_CAPTION);
        m_TeamCombinedLevelLabel = Stat(stats, "CombinedLevel", TEAM_LEVEL_CAPTION);

        // A tile at the end of the top row that switches between the club and the national team.
        // The whole tile is the tap area, and its click is passed to the toggle's action button.
        var modeRt = new RectTransform("NationalTeam");
        modeRt.With(new LayoutElement { PreferredWidth = 150, MinWidth = 150, PreferredHeight = 140 });
        modeRt.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius });
        var modeButton = modeRt.With(new Button { PressedScale = Theme.PressedScale });
        m_GameTypeToggleButton = ActionButton.Create(logic, "GameTypeToggleButton");
        modeButton.OnClick.AddListener(() => m_GameTypeToggleButton.Click());
        // The column is stretched over the tile with a small inset instead of being sized by a
        // layout group, so the badge and label stay centred in the fixed 150 width.
        RectTransform modeColumn = TeamViews.Column("Column", 0, TextAnchor.MiddleCenter);
        modeColumn.Anchors = AnchorPreset.Stretch;
        modeColumn.Insets = new RectOffset(Theme.Space1);
        modeRt.Add(modeColumn);
        m_NationalFlagTeamBadge = TeamViews.Badge(modeColumn, 80);
        // Starts with the national team wording. The label is kept in a field because its text
        // depends on which team is shown.
        m_ModeLabel = TeamViews.Text(modeColumn, "Label", TeamViews.T(MODE_LABEL), Theme.SmallSize, Theme.TextSecondary, align: TextAnchor.MiddleCenter);
        top.Add(modeRt);
        // Keeps the tile itself, so that hiding it removes the badge, label and button in one
        // step.
        m_NationalTeamContainer = modeRt.GameObject;

        (m_GoldAccolades, m_SilverAccolades, m_BronzeAccolades) = TeamViews.Accolades(header);

        // Each of these carries the caption and the click of one button below. They must exist
        // before the two button rows are built, because Views.Button receives them as they are at
        // that moment.
        m_TeamAdminButton = ActionButton.Create(logic, "TeamAdminButton", TeamViews.T(ADMIN_LABEL));
        m_ChangeTeamButton = ActionButton.Create(logic, "ChangeTeamButton", TeamViews.T(TRANSFER_LABEL));
        m_TeamHistoryButton = ActionButton.Create(logic, "TeamHistoryButton", TeamViews.T(HISTORY_LABEL));
        m_ChatButton = ActionButton.Create(logic, "ChatButton", TeamViews.T(CHAT_LABEL));
        m_CompetitionsButton = ActionButton.Create(logic, "CompetitionsButton", TeamViews.T(COMPETITIONS_LABEL));
        m_ProfileButton = ActionButton.Create(logic, "ProfileButton", TeamViews.T(PROFILE_LABEL));
        m_ShareButton = ActionButton.Create(logic, "ShareButton", TeamViews.T(SHARE_LABEL));
        m_FriendsButton = ActionButton.Create(logic, "FriendsButton", TeamViews.T(FRIENDS_LABEL));
        // Set before the visible button is made from it further down, so the hidden or shown state
        // is already in place when the view is created.
        m_FriendsButton.SetShown(HasFriendsScreen);

        RectTransform first = ButtonRow("Actions1");
        page.Add(first);
        first.Add(Views.Button("Chat", Theme.Primary, m_ChatButton, Theme.MinTapTarget));
        // The returned node is kept, unlike those of the other buttons, because the count badge is
        // attached to it on the next line.
        RectTransform transfer = first.Add(Views.Button("Transfer", Theme.Secondary, m_ChangeTeamButton, Theme.MinTapTarget));
        m_TeamTransferNotificationsBadge = CountBadge(transfer);
        first.Add(Views.Button("History", Theme.Secondary, m_TeamHistoryButton, Theme.MinTapTarget));
        first.Add(Views.Button("Admin", Theme.Secondary, m_TeamAdminButton, Theme.MinTapTarget));
        RectTransform second = ButtonRow("Actions2");
        page.Add(second);
        second.Add(Views.Button("Profile", Theme.Secondary, m_ProfileButton, Theme.MinTapTarget));
        second.Add(Views.Button("Competitions", Theme.Secondary, m_CompetitionsButton, Theme.MinTapTarget));
        second.Add(Views.Button("Friends", Theme.Secondary, m_FriendsButton, Theme.MinTapTarget));
        second.Add(Views.Button("Share", Theme.Link, m_ShareButton, Theme.MinTapTarget));

        RectTransform content = TeamViews.Scroll(page, "Members", out ScrollRect scroll);
        m_MemberScroll = scroll;
        // A fixed set of MEMBER_ROWS rows, so a team's members can be shown without creating nodes
        // each time. Members beyond that number would have no row.
        m_TeamMemberEntries = new TeamMemberEntry[MEMBER_ROWS];
        for (int i = 0; i < MEMBER_ROWS; i++)
        {
            m_TeamMemberEntries[i] = TeamMemberEntry.Create(content.Add(new RectTransform("Member" + i)));
            m_TeamMemberEntries[i].GameObject.SetActive(false);
        }
        // Added after the member rows and before the invitation row. The list places its children
        // in order, so this is also where the separator stands on the screen until something moves
        // it.
        var separator = new RectTransform("LicenceSeparator");
        separator.With(new LayoutElement { PreferredHeight = 56, MinHeight = 56 });
        var separatorText = new RectTransform("Label") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space2, 0) };
        separatorText.With(new Label(TeamViews.T(LICENCE_SEPARATOR_TEXT)) { FontSize = Theme.CaptionSize, Color = Theme.TextSecondary, Alignment = TextAnchor.MiddleLeft, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false });
        separator.Add(separatorText);
        // The anchors give the line its width, so the size adds 0 to it and sets only the
        // thickness at the bottom edge.
        var line = new RectTransform("Line") { Anchors = AnchorPreset.StretchBottom, Size = new Vector2(0, Theme.StrokeWidth) };
        line.With(new Image { Color = Theme.Stroke, RaycastTarget = false });
        separator.Add(line);
        content.Add(separator);
        m_LicenceSeparator = separator.GameObject;
        m_LicenceSeparator.SetActive(false);
        // Uses the same row type as the members, so it looks and taps alike. It becomes an
        // invitation only when SetupAsInvitation gives it a team; until then a tap would do
        // nothing.
        m_InviteButtonEntry = TeamMemberEntry.Create(content.Add(new RectTransform("InviteEntry")));
        m_InviteButtonEntry.GameObject.SetActive(false);
    }

    /// <summary>
    /// Adapts the shared button row to this screen with a name, tighter control of the spacing and
    /// a height of one tap target. It relies on Views.ButtonRow supplying both a
    /// HorizontalLayoutGroup and a LayoutElement; if either were dropped there, this would throw
    /// while the screen is being built.
    /// </summary>
    private static RectTransform ButtonRow(string name)
    {
        RectTransform row = Views.ButtonRow();
        row.GameObject.Name = name;
        row.GameObject.GetComponent<HorizontalLayoutGroup>()!.Spacing = Theme.Space2;
        row.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = Theme.MinTapTarget;
        return row;
    }

    /// <summary>
    /// Returns the empty value label for the caller to store, while the caption stays as looked up
    /// here. These columns have no flexible width, so they ask for 220 and do not claim the spare
    /// room of the row.
    /// </summary>
    private static Label Stat(RectTransform row, string name, int caption)
    {
        RectTransform column = TeamViews.Column(name, 0, TextAnchor.MiddleLeft);
        column.With(new LayoutElement { PreferredWidth = 220, MinWidth = 180 });
        row.Add(column);
        TeamViews.Text(column, "Caption", TeamViews.T(caption), Theme.SmallSize, Theme.TextSecondary);
        return TeamViews.Text(column, "Value", "", Theme.BodySize, Theme.Text, bold: true);
    }

    private static UICountBadge CountBadge(RectTransform button)
    {
        // Anchored to the top right corner of the button and moved by 8 on both axes, so it sits
        // at the corner instead of in line with the caption.
        var badge = new RectTransform("CountBadge") { Anchors = AnchorPreset.TopRight, Size = new Vector2(48, 48), AnchoredPosition = new Vector2(8, 8) };
        // Without this the button's own layout would treat the badge as one more item and place it
        // beside the caption.
        badge.With(new LayoutElement { IgnoreLayout = true });
        // The circle takes no raycasts, so a tap that lands on it still reaches the button
        // underneath.
        badge.With(new Image { Circle = true, Color = Theme.Negative, RaycastTarget = false });
        var text = new RectTransform("Count") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        Label label = text.With(new Label { FontSize = Theme.SmallSize, Color = Theme.Text, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false });
        badge.Add(text);
        button.Add(badge);
        // The component gets its label here but no number; the caller keeps the badge in a field
        // so that the count can be set later.
        return badge.With(new UICountBadge { m_Label = label });
    }
}
