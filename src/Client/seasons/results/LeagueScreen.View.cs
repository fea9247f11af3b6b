/*
 * Builds the widget tree of the league table page and stores its parts in the fields the rest of
 * the class works with. BuildView lays out a header card, two mode tabs, one row of column names
 * and a container per mode, then OnStart attaches the button listeners, and OnEnter and SetMode
 * fill texts and rows. The toggle and container arrays are both indexed by LeaderboardType, so
 * their order is part of the contract. Rows are created once and hidden, and later fills only
 * rewrite and show them.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

public partial class LeagueScreen
{
    /// <summary>
    /// Text ids, looked up through UIText.Get while the view is built; OnEnter refreshes only the
    /// header, season and race labels.
    /// </summary>
    public const int TEAM_HEADER = 9029036;
    public const int WINS_HEADER = 9029037;
    public const int LOSSES_HEADER = 9029038;
    public const int POINTS_HEADER = 9029039;
    public const int SEASON_TOGGLE_TEXT = 9029041;
    public const int POST_RACE_TOGGLE_TEXT = 9029042;
    public const int AVERAGE_HEADER = 9029043;
    public const int INFO_TEXT = 9029044;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        GameObject logic = new("ButtonLogic", root);

        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space1, Theme.Space3));
        // Left empty here, as are the season and race labels below, because OnEnter writes all
        // three on entry.
        m_HeaderLabel = SeasonViews.Text(header, "Header", "", Theme.HeadingSize, Theme.Text, bold: true);
        RectTransform line = header.Add(SeasonViews.Row("Season", Theme.BodySize * 1.4f));
        m_CurrentSeasonLabel = SeasonViews.Text(line, "SeasonLabel", "", Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        m_CurrentRaceLabel = SeasonViews.Text(line, "RaceLabel", "", Theme.BodySize, Theme.Accent, bold: true, align: TextAnchor.MiddleRight);
        m_LeagueInfoButton = ActionButton.Create(logic, "LeagueInfoButton", UIText.Get(INFO_TEXT));
        SeasonViews.Button(line, "LeagueInfo", Theme.Secondary, m_LeagueInfoButton, Theme.MinTapTarget, Theme.MinTapTarget);

        // The modes a player switches between: the season table and the table as the last race left it. The
        // global tier's container is empty, so it has no tab.
        m_LeaderboardToggles =
        [
            ActionButton.Create(logic, "SeasonToggle", UIText.Get(SEASON_TOGGLE_TEXT)),
            ActionButton.Create(logic, "GlobalTier1Toggle"),
            ActionButton.Create(logic, "PostRaceToggle", UIText.Get(POST_RACE_TOGGLE_TEXT)),
        ];
        // Indexes 0 and 2 are Season and PostRace. The button at 1 has no tab but must stay in the
        // array, since OnStart casts each index to a LeaderboardType: without it PostRace would
        // sit at 1 and select GlobalTier1.
        RectTransform tabs = page.Add(Views.ButtonRow(Views.Button("Season", Theme.Secondary, m_LeaderboardToggles[0]!, Theme.MinTapTarget),
            Views.Button("PostRace", Theme.Secondary, m_LeaderboardToggles[2]!, Theme.MinTapTarget)));
        ResultPages.Fixed(tabs);
        // Added to the page and not to a scroll's content, so one header row serves both tables
        // and stays put while they scroll.
        page.Add(ResultPages.Fixed(ColumnHeaders()));

        // One container per mode; the global tier's is the screen's own and stays empty.
        RectTransform season = SeasonScreen.Scroll(page, "SeasonTable", out RectTransform seasonRows);
        m_SeasonLeaderboardScrollView = season.GetComponent<ScrollRect>();
        m_SeasonLeaderboardEntries = Rows(seasonRows, "Season");
        var global = new RectTransform("GlobalTier1");
        global.With(new LayoutElement { FlexibleHeight = 1 });
        page.Add(global);
        RectTransform post = SeasonScreen.Scroll(page, "PostRaceTable", out RectTransform postRows);
        m_PostRaceSeasonLeaderboardScrollView = post.GetComponent<ScrollRect>();
        m_PostRaceSeasonLeaderboardEntries = Rows(postRows, "PostRace");
        // Same order as LeaderboardType, because SetMode passes (int)type as the index to show:
        // PostRace is 2 and picks the third container.
        m_LeaderboardContainers = [season.GameObject, global.GameObject, post.GameObject];
        // Only the season table starts visible, until SetMode chooses by the mode the screen was
        // opened in.
        global.GameObject.SetActive(false);
        post.GameObject.SetActive(false);
    }

    /// <summary>The table's column names over its rows; a trailing gap stands over a column a host adds after the points.</summary>
    internal static RectTransform ColumnHeaders(float trailingGap = 0)
    {
        RectTransform row = SeasonViews.Row("Columns", Theme.CaptionSize * 1.6f);
        row.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(Theme.Space3, 0);
        SeasonViews.Text(row, "Position", "#", Theme.CaptionSize, Theme.TextSecondary, width: 90);
        // Over the colour bar, the badge and the flag.
        SeasonViews.Gap(row, 12);
        SeasonViews.Gap(row, TeamSeasonLeaderboardEntry.BADGE);
        SeasonViews.Gap(row, 42);
        SeasonViews.Text(row, "Team", UIText.Get(TEAM_HEADER), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        // As wide as the column AddPlaceChange puts between name and wins; change both together or
        // the headers from here on drift off their numbers.
        SeasonViews.Gap(row, 64);
        SeasonViews.Text(row, "Wins", UIText.Get(WINS_HEADER), Theme.CaptionSize, Theme.TextSecondary, width: 60);
        SeasonViews.Text(row, "Loses", UIText.Get(LOSSES_HEADER), Theme.CaptionSize, Theme.TextSecondary, width: 60);
        SeasonViews.Text(row, "Average", UIText.Get(AVERAGE_HEADER), Theme.CaptionSize, Theme.TextSecondary, width: TeamSeasonLeaderboardEntry.AVERAGE_WIDTH);
        SeasonViews.Text(row, "Points", UIText.Get(POINTS_HEADER), Theme.CaptionSize, Theme.TextSecondary, width: 100);
        // Zero or less adds no gap, so the league page's own call ends with the points column.
        if (trailingGap > 0)
            SeasonViews.Gap(row, trailingGap);
        return row;
    }

    /// <summary>
    /// Makes a fixed pool of ROWS hidden rows. FillRows shows one per team and hides the rest: with
    /// 10 teams, rows 0 to 9 show and 10 to 15 stay hidden, while a 17th team would get no row.
    /// </summary>
    private static TeamSeasonLeaderboardEntry?[] Rows(RectTransform content, string name)
    {
        var rows = new TeamSeasonLeaderboardEntry?[ROWS];
        for (int i = 0; i < ROWS; i++)
        {
            TeamSeasonLeaderboardEntry row = TeamSeasonLeaderboardEntry.Create(content.Add(new RectTransform(name + "Row" + i)));
            AddPlaceChange(row);
            row.GameObject.SetActive(false);
            rows[i] = row;
        }
        return rows;
    }

    // The places a team moved, between its name and its wins: an arrow up in the gain colour or down in the loss colour.
    internal static void AddPlaceChange(TeamSeasonLeaderboardEntry row)
    {
        RectTransform node = row.GameObject.GetComponent<RectTransform>()!;
        var change = new RectTransform("PlaceChange");
        HorizontalLayoutGroup layout = change.With(new HorizontalLayoutGroup { Spacing = 4, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true });
        _ = layout;
        // One arrow and the count take 24 + 4 + 32 = 60, which fits in 64; both arrows together
        // would need 88.
        change.With(new LayoutElement { PreferredWidth = 64, MinWidth = 64 });
        row.m_PositiveDelta = SeasonViews.Text(change, "Up", "▲", Theme.SmallSize, Theme.Positive, width: 24).GameObject;
        row.m_NegativeDelta = SeasonViews.Text(change, "Down", "▼", Theme.SmallSize, Theme.Negative, width: 24).GameObject;
        row.m_DeltaLabel = SeasonViews.Text(change, "Count", "", Theme.SmallSize, Theme.Text, bold: true, width: 32);
        node.Add(change);
        // After the name, before the wins column.
        change.GameObject.SetSiblingIndex(row.m_TeamNameLabel!.GameObject.SiblingIndex + 1);
        row.m_DeltaContainer = change.GameObject;
        change.GameObject.SetActive(false);
    }
}
