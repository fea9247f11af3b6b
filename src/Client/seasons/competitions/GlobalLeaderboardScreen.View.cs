/*
 * Builds the widgets of the leaderboard screen in code and stores them in the fields that the
 * other half of the class works with. From top to bottom the page holds a header with title, info
 * button, tabs and season line, then the column headings, the scrolling list and a separate row
 * for the player's team. BuildView has to run before OnStart, which attaches the listeners and
 * hides the rows made here. All rows are created once and reused, so a refresh only refills, shows
 * or hides them.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

public partial class GlobalLeaderboardScreen
{
    /// <summary>
    /// These numbers are text ids resolved through UIText.Get while the view is built, so the
    /// captions are read once per build and not on a refresh.
    /// </summary>
    public const int TITLE_TEXT = 9035001;
    public const int GLOBAL_TEXT = 9035002;
    public const int NATIONAL_TEXT = 9035003;
    public const int THIS_SEASON_TEXT = 9035004;
    public const int LAST_SEASON_TEXT = 9035005;
    public const int REFRESH_TEXT = 9035006;
    public const int TEAM_COLUMN = 9035007;
    public const int WINS_COLUMN = 9035008;
    public const int LOSSES_COLUMN = 9035009;
    public const int RATIO_COLUMN = 9035010;
    public const int AVERAGE_COLUMN = 9035011;
    public const int INFO_LABEL = 9035012;

    /// <summary>Rows made for the board: the backend lists at most this many teams.</summary>
    public const int ROWS = 100;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        GameObject logic = new("ButtonLogic", root);

        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space2, Theme.Space3));
        RectTransform titleRow = header.Add(SeasonViews.Row("TitleRow", Theme.HeadingSize * 1.5f));
        SeasonViews.Text(titleRow, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        m_InfoButton = CompetitionViews.Button(titleRow, logic, "InfoButton", UIText.Get(INFO_LABEL), Theme.Secondary, 96, Theme.MinTapTarget);
        // With switching off disallowed, one tab stays selected. Changing tabs therefore raises an
        // off event on one toggle and an on event on the other, and ChangeMode acts on the on
        // event alone.
        var group = new GameObject("Tabs", logic).AddComponent(new ToggleGroup { AllowSwitchOff = false });
        RectTransform tabs = header.Add(SeasonViews.Row("Tabs", Theme.MinTapTarget));
        m_GlobalToggle = CompetitionViews.Tab(tabs, "Global", UIText.Get(GLOBAL_TEXT), group);
        m_NationalToggle = CompetitionViews.Tab(tabs, "National", UIText.Get(NATIONAL_TEXT), group);
        RectTransform seasonRow = header.Add(SeasonViews.Row("Season", Theme.CaptionSize * 1.5f));
        // Both season captions sit in the same row; ShowSeasonObjects keeps exactly one of them
        // active.
        m_ShowingThisSeasonObjects = [SeasonViews.Text(seasonRow, "ThisSeason", UIText.Get(THIS_SEASON_TEXT), Theme.CaptionSize, Theme.Positive, bold: true, align: TextAnchor.MiddleLeft).GameObject];
        m_ShowingLastSeasonObjects = [SeasonViews.Text(seasonRow, "LastSeason", UIText.Get(LAST_SEASON_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true, align: TextAnchor.MiddleLeft).GameObject];
        SeasonViews.Text(seasonRow, "RefreshLabel", UIText.Get(REFRESH_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        // Starts empty, as WriteTimeLeft supplies the countdown text.
        m_NextRefreshLabel = SeasonViews.Text(seasonRow, "NextRefresh", "", Theme.CaptionSize, Theme.Text, bold: true, width: 200, align: TextAnchor.MiddleRight);

        RectTransform columns = page.Add(SeasonViews.Row("Columns", Theme.SmallSize * 1.6f));
        columns.GameObject.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(Theme.Space3, 0);
        // Zero flexible height stops the heading strip from taking spare height that the list
        // should get.
        columns.GameObject.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        SeasonViews.Text(columns, "Place", "#", Theme.SmallSize, Theme.TextSecondary, width: 96);
        // Takes the place of the 12 wide colour mark in the rows, so that the team heading starts
        // where the names do.
        SeasonViews.Gap(columns, 12);
        SeasonViews.Text(columns, "Team", UIText.Get(TEAM_COLUMN), Theme.SmallSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        SeasonViews.Text(columns, "Wins", UIText.Get(WINS_COLUMN), Theme.SmallSize, Theme.TextSecondary, width: 70);
        SeasonViews.Text(columns, "Losses", UIText.Get(LOSSES_COLUMN), Theme.SmallSize, Theme.TextSecondary, width: 70);
        SeasonViews.Text(columns, "Ratio", UIText.Get(RATIO_COLUMN), Theme.SmallSize, Theme.TextSecondary, width: 100);
        SeasonViews.Text(columns, "Average", UIText.Get(AVERAGE_COLUMN), Theme.SmallSize, Theme.TextSecondary, width: 130);

        m_ScrollView = CompetitionViews.List(page, "Rows", out RectTransform content, Theme.Space1, GlobalLeaderboardEntry.HEIGHT);
        m_TopEntries = new GlobalLeaderboardEntry[ROWS];
        for (int i = 0; i < ROWS; i++)
            m_TopEntries[i] = GlobalLeaderboardEntry.Create(content.GameObject, i);
        // This holder is added to the page and not to the scroll content, so the player's own row
        // stays in view while the list scrolls.
        var own = new RectTransform("PlayerEntry");
        // The group sizes its child in both directions but stretches it only in width, which
        // leaves the row at its own height.
        own.With(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        own.With(new LayoutElement { FlexibleHeight = 0 });
        page.Add(own);
        // The index only goes into the node's name; the list uses 0 to 99, so ROWS gives this row
        // a name of its own.
        m_PlayerEntry = GlobalLeaderboardEntry.Create(own.GameObject, ROWS);
    }
}
