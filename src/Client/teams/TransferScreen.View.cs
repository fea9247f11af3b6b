/*
 * Builds the transfer screen's object tree and fills the fields that the screen's other methods
 * drive. BuildView stacks the title, notices, panels, search row, team list and create button in
 * one column, in the order they are added. Every list row is made here once and starts hidden;
 * later replies only fill or hide these rows. OnStart attaches the button listeners and OnEnter
 * sets what each mode shows, so both rely on the tree being built first.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

public partial class TransferScreen
{
    /// <summary>
    /// Equals TeamScreenViews.FIELD_HEIGHT, the height the text field asks for; change the two
    /// together so the field and its button stay level.
    /// </summary>
    private const float SEARCH_HEIGHT = 112;
    /// <summary>
    /// Kept so that OnEnter can move the column's top padding when the top bar is shown or hidden.
    /// </summary>
    private RectTransform? m_Page;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, Theme.Space6);
        m_Page = page;
        // The button logic hangs under the root, not the page, so the column never lays it out as
        // a row.
        GameObject logic = new("ButtonLogic", root);
        // Right-to-left languages read the screen from the right: badges, pills, headings and the search row swap sides.
        page.With(new UIMirrorLayout());

        Text(page, "Title", UIText.Get(SCREEN_TITLE), Theme.TitleSize, Theme.Text, Fonts.CondensedBold, TextAnchor.MiddleCenter);
        Label forced = Text(page, "ForcedText", UIText.Get(FORCED_TEXT), Theme.BodySize, Theme.TextSecondary, Fonts.Regular, TextAnchor.MiddleCenter, lines: 2);
        m_ForcedModeObjects = [forced.GameObject];
        // Left empty because OnEnter writes the count. In optional mode it shows either this label
        // or the next: a limit of 3 with 2 spent leaves 1 and shows this one, with 3 spent the
        // other. Forced mode hides both.
        m_TransfersRemainingLabel = Text(page, "TransfersRemaining", "", Theme.CaptionSize, Theme.Positive, Fonts.Regular, TextAnchor.MiddleCenter);
        m_TransfersRemainingObject = m_TransfersRemainingLabel.GameObject;
        m_NoTransfersRemainingObject = Text(page, "NoTransfersRemaining", UIText.Get(NO_TRANSFERS_TEXT), Theme.CaptionSize, Theme.Negative, Fonts.Regular, TextAnchor.MiddleCenter).GameObject;
        m_OptionalModeObjects = [];

        m_SearchButton = ActionButton.Create(logic, "SearchButton", UIText.Get(SEARCH_LABEL));
        m_RefreshButton = ActionButton.Create(logic, "RefreshButton", UIText.Get(REFRESH_LABEL));
        m_CreateTeamButton = ActionButton.Create(logic, "CreateTeamButton", UIText.Get(CREATE_TEAM_LABEL));
        // What waits for the player: invitations, and for a leader the join requests; shown only when there are some.
        RectTransform invitations = Panel(page, "TeamInvitations", INVITATIONS_TITLE);
        // A reply may bring up to PANEL_MAX_RESULTS records, but only the first three get a row.
        m_InvitationTeamEntries = new UITransferTeamEntry[PANEL_ROWS];
        for (int i = 0; i < PANEL_ROWS; i++)
        {
            m_InvitationTeamEntries[i] = UITransferTeamEntry.Create(invitations.Add(new RectTransform("InvitationEntry" + i)));
            m_InvitationTeamEntries[i].GameObject.SetActive(false);
        }
        m_TeamInvitationsObject = invitations.GameObject;
        RectTransform requests = Panel(page, "JoinTeamRequests", REQUESTS_TITLE);
        m_JoinTeamRequestEntries = new UITransferUserEntry[PANEL_ROWS];
        for (int i = 0; i < PANEL_ROWS; i++)
        {
            m_JoinTeamRequestEntries[i] = UITransferUserEntry.Create(requests.Add(new RectTransform("RequestEntry" + i)));
            m_JoinTeamRequestEntries[i].GameObject.SetActive(false);
        }
        m_JoinTeamRequestsObject = requests.GameObject;
        m_TeamInvitationsObject.SetActive(false);
        m_JoinTeamRequestsObject.SetActive(false);
        page.Add(SearchRow());

        var header = new RectTransform("AvailableTeamsHeader");
        header.With(new LayoutElement { PreferredHeight = Theme.MinTapTarget });
        Label heading = Text(header, "Heading", UIText.Get(AVAILABLE_TEAMS_TITLE), Theme.SubheadingSize, Theme.Text, Fonts.CondensedBold, TextAnchor.MiddleLeft);
        RectTransform headingRt = heading.GameObject.GetComponent<RectTransform>()!;
        headingRt.Anchors = AnchorPreset.Stretch;
        // The right inset of 320 clears the 300 wide refresh button and leaves a gap of 20.
        headingRt.Insets = new RectOffset(0, 0, 320, 0);
        RectTransform refresh = header.Add(Views.Button("Refresh", Theme.Link, m_RefreshButton, Theme.MinTapTarget));
        refresh.Anchors = AnchorPreset.StretchRight;
        refresh.Size = new Vector2(300, 0);
        page.Add(header);

        var available = new RectTransform("AvailableTeams");
        // The only flexible height in the column: the list takes what the other parts leave, which
        // keeps the create button at the foot.
        available.With(new LayoutElement { FlexibleHeight = 1, MinHeight = UITransferTeamEntry.HEIGHT });
        available.With(new RectMask());
        page.Add(available);
        m_AvailableTeamsObject = available.GameObject;
        var content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        content.With(new VerticalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // Sizes the content to its rows, giving the scroll view its scrolling length.
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        available.Add(content);
        available.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        // The array's length is rowCount, so it also sizes the searches: with 8 rows the first
        // query asks for 16 teams and lists at most 7 of them.
        m_SearchedTeamEntries = new UITransferTeamEntry[SEARCH_ROWS];
        for (int i = 0; i < SEARCH_ROWS; i++)
        {
            m_SearchedTeamEntries[i] = UITransferTeamEntry.Create(content.Add(new RectTransform("TeamEntry" + i)));
            m_SearchedTeamEntries[i].GameObject.SetActive(false);
        }


        page.Add(Views.ButtonRow(Views.Button("CreateTeam", Theme.Secondary, m_CreateTeamButton)));
    }

    /// <summary>
    /// The title goes in first, so the rows a caller adds to the returned card come below it.
    /// </summary>
    private static RectTransform Panel(RectTransform page, string name, int title)
    {
        RectTransform panel = TeamViews.Card(name, Theme.Space2, Theme.Space1);
        TeamViews.Text(panel, "Title", UIText.Get(title), Theme.SubheadingSize, Theme.Text, bold: true);
        page.Add(panel);
        return panel;
    }

    /// <summary>
    /// Call only after m_SearchButton exists, as the visible button is built around it.
    /// </summary>
    private RectTransform SearchRow()
    {
        var row = new RectTransform("Search");
        HorizontalLayoutGroup arrangement = row.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true });
        row.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = arrangement });
        row.With(new LayoutElement { PreferredHeight = SEARCH_HEIGHT, MinHeight = SEARCH_HEIGHT, FlexibleHeight = 0 });
        var field = new RectTransform("SearchNameField");
        m_SearchNameField = TeamScreenViews.Field(field, UIText.Get(SEARCH_PLACEHOLDER_TEXT), Theme.Text, ProfaneUtility.MAX_NAME_LENGTH);
        // Field has already added the layout element, so it is adjusted here. The field takes all
        // width beyond the button's 240.
        field.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        // The submitted text is ignored because StartSearch reads the field itself a frame later;
        // an empty field starts the tiered search.
        m_SearchNameField.OnSubmit.AddListener(_ => SearchForTeams());
        row.Add(field);
        RectTransform search = row.Add(Views.Button("SearchButton", Theme.Primary, m_SearchButton!, SEARCH_HEIGHT));
        search.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        search.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 240;
        return row;
    }

    private static Label Text(RectTransform parent, string name, string text, float size, Color colour, Font font, TextAnchor align, int lines = 1) =>
        TeamScreenViews.Text(parent, name, text, size, colour, font, align, lines);
}
