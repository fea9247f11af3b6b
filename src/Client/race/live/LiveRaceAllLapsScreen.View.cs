/*
 * Builds the live race page once and keeps handles to the parts that change: the header with both
 * teams' points and figures, two toggle buttons, the scrolling lap rows, and a standings column
 * with fixtures and a season table. BuildView leaves rows and labels blank, zeroed or hidden;
 * Show, UpdateLaps, UpdateStandings and RefreshToggles later fill and switch them through the
 * fields declared here. The lap list and the standings column share the page and take turns being
 * visible. BuildView has to run before OnStart, which attaches handlers to the buttons made here,
 * and before OnEnter, which draws into the rows.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Live;

public partial class LiveRaceAllLapsScreen
{
    public const int LIVE_TEXT = 9029001;
    public const int STANDINGS_TEXT = 9029002;
    public const int ONLINE_TEXT = 9029028;
    public const int OVERTAKES_TEXT = 9029027;
    public const int POINTS_TEXT = 9029033;
    public const int RACE_OVER_TEXT = 9029003;
    public const int VERSUS_TEXT = 9029035;
    public const int TABLE_CAPTION_TEXT = 9029040;
    /// <summary>
    /// UpdateStandings walks the rows rather than the pairs, so this is also the largest number of
    /// pairings the list can show. With 5 pairs, rows 0 to 4 are filled and rows 5 to 11 are
    /// hidden.
    /// </summary>
    public const int FIXTURE_ROWS = 12;
    public const int TABLE_ROWS = 16;

    public GameObject? m_LiveMatchContainer;
    public GameObject? m_StandingsContainer;
    public UITeamDetails? m_PlayerTeamDetails;
    public UITeamDetails? m_RivalDetails;
    /// <summary>
    /// Holds the team's running points, not a count of perfect laps: WriteScores puts
    /// m_PlayerScoredPoints here. When a new lap is about to play, its shots are held back first,
    /// so a total of 24 with a lap worth 6 reads 18 until the balls land.
    /// </summary>
    public Label? m_PlayerTeamPerfectLapsLabel;
    public Label? m_RivalTeamPerfectLapsLabel;
    public Label? m_PlayerTeamOnlineCount;
    public Label? m_RivalTeamOnlineCount;
    public Label? m_PlayerTeamOvertakes;
    public Label? m_RivalTeamOvertakes;
    public Label?[] m_StandingsHeaderLabel = [];
    public ScrollRect? m_ScrollView;
    public LiveRaceLapEntry?[] m_LapEntries = [];
    /// <summary>
    /// Show turns these on for LiveRace and m_PostRaceObjects on for PostRace, so opening the
    /// screen in Standings mode shows neither marker.
    /// </summary>
    public GameObject?[] m_LiveRaceObjects = [];
    public GameObject?[] m_PostRaceObjects = [];
    public ActionButton?[] m_LiveMatchButton = [];
    public ActionButton?[] m_StandingsButton = [];
    public ScrollRect? m_StandingsScroll;
    public UIFixtureEntry?[] m_FixturesEntries = [];
    public GameObject? m_PostRaceSeasonLeaderboardContainer;
    public ScrollRect? m_PostRaceSeasonLeaderboardScrollView;
    public TeamSeasonLeaderboardEntry?[] m_PostRaceSeasonLeaderboardEntries = [];
    public UIBestLapDistribution? m_BestLaps;
    private GameObject? m_PostRaceTableCaption;
    private GameObject? m_PostRaceTableColumns;
    /// <summary>
    /// Shared by the column headers and the gain label in each table row; the two must stay equal
    /// or the gains drift out from under their heading.
    /// </summary>
    private const float GAIN_WIDTH = 70;

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.HubPage(root);
        page.GetComponent<VerticalLayoutGroup>()!.Spacing = Theme.Space2;
        // The ActionButtons sit on this separate object and carry the click handling, while the
        // drawn buttons in the toggle row are handed a reference to them.
        GameObject logic = new("ButtonLogic", root);

        RectTransform header = page.Add(SeasonViews.Card("Header", Theme.Space1, Theme.Space3));
        RectTransform state = header.Add(SeasonViews.Row("State", Theme.CaptionSize * 1.5f));
        Label live = SeasonViews.Text(state, "Live", UIText.Get(LIVE_TEXT), Theme.CaptionSize, Theme.Accent, bold: true);
        Label over = SeasonViews.Text(state, "RaceOver", UIText.Get(RACE_OVER_TEXT), Theme.CaptionSize, Theme.Positive, bold: true);
        m_LiveRaceObjects = [live.GameObject];
        m_PostRaceObjects = [over.GameObject];
        over.GameObject.SetActive(false);

        RectTransform teams = header.Add(SeasonViews.Row("Teams", Theme.SubheadingSize * 1.5f));
        m_PlayerTeamDetails = TeamName(teams, "PlayerTeam", TextAnchor.MiddleLeft);
        SeasonViews.Text(teams, "Versus", UIText.Get(VERSUS_TEXT), Theme.CaptionSize, Theme.TextSecondary, width: 80);
        m_RivalDetails = TeamName(teams, "RivalTeam", TextAnchor.MiddleRight);

        RectTransform points = header.Add(SeasonViews.Row("Points", Theme.TitleSize * 1.3f));
        m_PlayerTeamPerfectLapsLabel = SeasonViews.Text(points, "PlayerPoints", "0", Theme.TitleSize, Theme.Accent, bold: true, align: TextAnchor.MiddleLeft);
        SeasonViews.Text(points, "Label", UIText.Get(POINTS_TEXT), Theme.CaptionSize, Theme.TextSecondary, width: 200);
        m_RivalTeamPerfectLapsLabel = SeasonViews.Text(points, "RivalPoints", "0", Theme.TitleSize, Theme.Accent2, bold: true, align: TextAnchor.MiddleRight);

        RectTransform figures = header.Add(SeasonViews.Row("Figures", Theme.CaptionSize * 1.5f));
        // The two sides mirror each other around the legend, online count outermost and overtakes
        // inside, so the legend's order matches the player's side read from the left.
        m_PlayerTeamOnlineCount = Figure(figures, "PlayerOnline", Theme.Positive, TextAnchor.MiddleLeft);
        m_PlayerTeamOvertakes = Figure(figures, "PlayerOvertakes", Theme.Accent, TextAnchor.MiddleLeft);
        SeasonViews.Text(figures, "Legend", UIText.Get(ONLINE_TEXT) + " · " + UIText.Get(OVERTAKES_TEXT), Theme.SmallSize, Theme.TextSecondary, width: 300);
        m_RivalTeamOvertakes = Figure(figures, "RivalOvertakes", Theme.Accent2, TextAnchor.MiddleRight);
        m_RivalTeamOnlineCount = Figure(figures, "RivalOnline", Theme.Positive, TextAnchor.MiddleRight);

        ActionButton liveButton = ActionButton.Create(logic, "LiveButton", UIText.Get(LIVE_TEXT));
        ActionButton standingsButton = ActionButton.Create(logic, "StandingsButton", UIText.Get(STANDINGS_TEXT));
        m_LiveMatchButton = [liveButton];
        m_StandingsButton = [standingsButton];
        RectTransform toggles = page.Add(Views.ButtonRow(Views.Button("Live", Theme.Secondary, liveButton, Theme.MinTapTarget), Views.Button("Standings", Theme.Secondary, standingsButton, Theme.MinTapTarget)));
        toggles.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = Theme.MinTapTarget;
        ResultPages.Fixed(toggles);

        // Scroll returns the viewport, which carries the ScrollRect and is what gets shown or
        // hidden, and gives back the content node through the out parameter; rows must be added to
        // that content node.
        RectTransform laps = SeasonScreen.Scroll(page, "Laps", out RectTransform lapRows);
        m_LiveMatchContainer = laps.GameObject;
        m_ScrollView = laps.GetComponent<ScrollRect>();
        // One row per lap, created once and redrawn in place. UpdateLaps uses the same index for
        // the row, the fixture's lap and the lap summary, so the rows must stay in lap order.
        m_LapEntries = new LiveRaceLapEntry?[SeasonsData.LAPS_PER_RACE];
        for (int i = 0; i < m_LapEntries.Length; i++)
            m_LapEntries[i] = LiveRaceLapEntry.Create(lapRows.Add(new RectTransform("Lap" + i)));

        RectTransform standings = SeasonViews.Column("Standings", Theme.Space2);
        standings.GameObject.GetComponent<LayoutElement>()!.FlexibleHeight = 1;
        // The column takes the height left on the page through FlexibleHeight; a fitter still
        // sizing it to its content would compete with that and leave the inner scroll views
        // without a bounded height.
        standings.GameObject.GetComponent<ContentSizeFitter>()!.VerticalFit = ContentSizeFitter.FitMode.Unconstrained;
        page.Add(standings);
        m_StandingsContainer = standings.GameObject;
        // Left empty because the wording depends on the race: UpdateStandings writes the "before"
        // text with no lap decided, and with 3 summaries passes 3 and LAPS_PER_RACE to the "after"
        // text.
        m_StandingsHeaderLabel = [SeasonViews.Text(standings, "Header", "", Theme.SubheadingSize, Theme.Text, bold: true)];
        ResultPages.Fixed(m_StandingsHeaderLabel[0]!.GameObject.GetComponent<RectTransform>()!);
        RectTransform fixtures = SeasonScreen.Scroll(standings, "Fixtures", out RectTransform fixtureRows);
        m_StandingsScroll = fixtures.GetComponent<ScrollRect>();
        m_FixturesEntries = new UIFixtureEntry?[FIXTURE_ROWS];
        for (int i = 0; i < FIXTURE_ROWS; i++)
        {
            m_FixturesEntries[i] = UIFixtureEntry.Create<UIFixtureEntry>(fixtureRows.Add(new RectTransform("Fixture" + i)));
            m_FixturesEntries[i]!.GameObject.SetActive(false);
        }
        // The caption, column headers and table are siblings with no common parent of their own,
        // so each is kept in a field and UpdateStandings switches all three together, on for a
        // championship race and off otherwise.
        Label caption = SeasonViews.Text(standings, "TableCaption", UIText.Get(TABLE_CAPTION_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        ResultPages.Fixed(caption.GameObject.GetComponent<RectTransform>()!);
        RectTransform columns = standings.Add(ResultPages.Fixed(LeagueScreen.ColumnHeaders(GAIN_WIDTH)));
        RectTransform table = SeasonScreen.Scroll(standings, "SeasonTable", out RectTransform tableRows);
        m_PostRaceSeasonLeaderboardContainer = table.GameObject;
        m_PostRaceTableCaption = caption.GameObject;
        m_PostRaceTableColumns = columns.GameObject;
        m_PostRaceSeasonLeaderboardScrollView = table.GetComponent<ScrollRect>();
        m_PostRaceSeasonLeaderboardEntries = new TeamSeasonLeaderboardEntry?[TABLE_ROWS];
        for (int i = 0; i < TABLE_ROWS; i++)
        {
            // The place change and points gain parts are added before the row is first filled,
            // since SetSeasonLeaderboardEntry is passed both values. A team stored at index 4 and
            // now at index 2 gets a place change of 2.
            m_PostRaceSeasonLeaderboardEntries[i] = TeamSeasonLeaderboardEntry.Create(tableRows.Add(new RectTransform("Team" + i)));
            LeagueScreen.AddPlaceChange(m_PostRaceSeasonLeaderboardEntries[i]!);
            AddPointsGain(m_PostRaceSeasonLeaderboardEntries[i]!);
            m_PostRaceSeasonLeaderboardEntries[i]!.GameObject.SetActive(false);
        }
        // Matches the default mode, LiveRace, in which the laps are visible. RefreshToggles takes
        // over from the first Show.
        standings.GameObject.SetActive(false);
        // Parented to the root rather than the page, so switching between laps and standings does
        // not hide it. OnBackButton closes it before it does anything else.
        m_BestLaps = UIBestLapDistribution.Create(root);
    }

    // What the race adds to a team's points, beside its points.
    private static void AddPointsGain(TeamSeasonLeaderboardEntry row)
    {
        RectTransform node = row.GameObject.GetComponent<RectTransform>()!;
        row.m_DeltaWithSignLabel = SeasonViews.Text(node, "Gain", "", Theme.CaptionSize, Theme.Positive, bold: true, width: GAIN_WIDTH);
        // The container is the label's own object, so hiding the container hides the text and
        // frees its width in the row.
        row.m_DeltaWithSignContainer = row.m_DeltaWithSignLabel.GameObject;
    }

    /// <summary>
    /// The label and the UITeamDetails component share one object, and only the name part is wired
    /// up; the text stays empty until OnEnter calls Setup with the team.
    /// </summary>
    private static UITeamDetails TeamName(RectTransform row, string name, TextAnchor align)
    {
        Label label = SeasonViews.Text(row, name, "", Theme.SubheadingSize, Theme.Text, bold: true, align: align);
        return label.GameObject.AddComponent(new UITeamDetails { m_TeamName = label });
    }

    /// <summary>
    /// Starts at "0" so the header reads sensibly before the first update; the fixed width keeps
    /// the row from shifting as the number gains digits.
    /// </summary>
    private static Label Figure(RectTransform row, string name, Color colour, TextAnchor align) =>
        SeasonViews.Text(row, name, "0", Theme.BodySize, colour, bold: true, width: 90, align: align);
}
