/*
 * Fills and wires the career page of the signed-in player. BuildView creates the widgets and
 * stores them in the fields, OnStart attaches the tab and button listeners, and OnEnter copies the
 * session's user record into the widgets on each visit. Season and team rows are fixed pools,
 * hidden when built, which FillSeasons and FillTeams show or hide later. The appearance button
 * goes through OpenAppearance, which may wait for a social status check before the screen changes.
 * The static helpers get their rows, parent or account as arguments and touch none of the screen's
 * fields, so other views can use them.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>
/// The signed-in player's own career: level, races, wins and points, trophies and MVP awards, a card per season
/// (newest first) and the teams he raced for, with the way to the appearance editor.
/// </summary>
public class PlayerHistoryScreen : UIScreen
{
    public const string SCREEN = UITopBar.PLAYER_HISTORY_SCREEN;
    public const int TITLE_TEXT = 9016640;
    public const int LEVEL_CAPTION = 9016641;
    public const int RACES_CAPTION = 9016631;
    public const int WINS_CAPTION = 9016622;
    public const int POINTS_CAPTION = 9016623;
    public const int SEASONS_TAB = 9016642;
    public const int CAREER_TAB = 9016643;
    public const int NO_SEASONS_TEXT = 9016644;
    public const int APPEARANCE_LABEL = 9016645;
    public const int TEAMS_TITLE = 9016646;
    public const int TROPHIES_TITLE = 9016632;
    public const int TRANSFERS_LABEL = 9016605;
    /// <summary>Four event rows (championship and the three club cups) and the MVP row.</summary>
    public const int TROPHY_ROWS = 5;
    /// <summary>
    /// Size of the row pool and so the limit of the list: with twelve seasons the newest ten get a
    /// row and the other two are left out.
    /// </summary>
    public const int SEASON_ROWS = 10;
    /// <summary>
    /// The same kind of limit for former teams: FillTeams leaves out what sorts after the eighth,
    /// which is the end with the fewest trophies.
    /// </summary>
    public const int TEAM_ROWS = 8;

    public Label? m_PlayerLevel;
    public Label? m_GlobalRacesLabel;
    public Label? m_GlobalWinsLabel;
    public Label? m_GlobalTotalPointsLabel;
    public Toggle? m_StatsSeasonsTab;
    public GameObject? m_StatsSeasonsTabContainer;
    public Toggle? m_StatsCareerTab;
    public GameObject? m_StatsCareerTabContainer;
    public ActionButton? m_OpenAppearanceButton;
    /// <summary>
    /// The order of the rows carries meaning in OnEnter: index 0 is the championship, 1 to 3 are
    /// the cups 0 to 2, and the last is the MVP row.
    /// </summary>
    public UITrophyEntry[] m_Trophies = [];
    public UISeasonStatsEntry[] m_Seasons = [];
    public GameObject? m_EmptySeasonEntriesContainer;
    public PlayerHistoryTeamEntry[] m_Teams = [];
    public Label? m_NameLabel;
    public UIProfilePicture? m_Picture;
    public UITransferTeamButton? m_TransferTeamButton;
    public UIFacebookLinkWidget? m_FacebookLink;
    private RectTransform? m_Page;
    /// <summary>
    /// True from a tap on the appearance button until the callback runs or the screen is entered
    /// again; further taps are ignored meanwhile.
    /// </summary>
    private bool m_CheckingSocialStatus;

    public PlayerHistoryScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = true, showTopBar = true, showBottomBar = true, showBottomBarNavigation = true };
    }

    public override void OnStart()
    {
        base.OnStart();
        // Each toggle drives its own page. The group switches one tab off as the other goes on, so
        // the two listeners together swap the pages. BuildView must have set the fields first, or
        // the null checks skip the wiring silently.
        m_StatsSeasonsTab?.OnValueChanged.AddListener(on => GameUtility.SetActive(m_StatsSeasonsTabContainer, on));
        m_StatsCareerTab?.OnValueChanged.AddListener(on => GameUtility.SetActive(m_StatsCareerTabContainer, on));
        m_OpenAppearanceButton?.SetListener(OnCustomizeButtonClicked);
    }

    public override void OnEnter()
    {
        TeamScreenViews.ClearTopBar(m_Page, NavigationSettings.showTopBar, Theme.Space3);
        base.OnEnter();
        // A check whose callback had not come when the screen was left would otherwise keep the
        // appearance button dead on the next visit.
        m_CheckingSocialStatus = false;
        // The user is read afresh on entry and the figures below are not refreshed in between, so
        // a change to the record shows at the next visit.
        UserData? user = TeamsSession.Current?.User;
        GameUtility.SetOptionalTextIntValue(m_PlayerLevel, user?.gameData?.XPLevel ?? 0);
        GameUtility.SetOptionalText(m_NameLabel, user?.profile?.DisplayName ?? "");
        m_Picture?.SetProfilePicture(user?.profile);
        m_FacebookLink?.Setup();
        UserData.PlayerStatsData? stats = user?.statsData;
        // Level, name, picture and Facebook link do not depend on the statistics and are set
        // before this exit; everything below does.
        if (stats == null)
            return;
        // A record without global totals gets a default one, so the rest of the method still runs
        // and fills the seasons and teams.
        StatsData.Stats global = stats.GlobalStats ?? new StatsData.Stats();
        GameUtility.SetOptionalTextIntValue(m_GlobalRacesLabel, global.Matches);
        GameUtility.SetOptionalTextIntValue(m_GlobalWinsLabel, global.Wins);
        GameUtility.SetOptionalTextIntValue(m_GlobalTotalPointsLabel, global.ScoredPoints);
        // The world cup belongs to the national team's record; the player's own card stops at the club cups.
        for (int i = 0; i < m_Trophies.Length - 1 && i <= 3; i++)
        {
            // With five rows the loop covers 0 to 3 and leaves index 4 for the MVP awards. The
            // bound of 3 holds even if more rows are built.
            int wins = global.GetEventWins(i);
            // The championship has no cup type, so CupType.Count is passed in its place. The other
            // rows map to cup i - 1: row 3 shows the event wins of index 3 under cup 2.
            if (i == 0)
                m_Trophies[i].Setup((int)SeasonsData.RaceEvent.ChampionshipRace, (int)CupsBalanceData.CupType.Count, wins);
            else
                m_Trophies[i].Setup((int)SeasonsData.RaceEvent.CupRace, i - 1, wins);
        }
        // Needs two rows because the last one is set aside: a single row is touched neither by the
        // loop nor here.
        if (m_Trophies.Length >= 2)
            m_Trophies[^1].SetupMVP(global.MVP);
        FillSeasons(m_Seasons, m_EmptySeasonEntriesContainer, stats.SeasonStats);
        FillTeams(m_Teams, stats.TeamHistory);
    }

    /// <summary>Season rows newest first; the empty note when there are none.</summary>
    public static void FillSeasons(UISeasonStatsEntry[] rows, GameObject? empty, Dictionary<string, StatsData.PlayerSeasonStats>? seasons)
    {
        List<int> keys = UISeasonStatsEntry.SeasonsNewestFirst(seasons?.Keys);
        for (int i = 0; i < rows.Length; i++)
        {
            // The number is turned back into the dictionary's text key with the invariant culture,
            // so the lookup does not depend on the device's language. A season that is missing or
            // null hides its own row, and later seasons do not move up into it.
            if (i < keys.Count && seasons!.TryGetValue(keys[i].ToString(System.Globalization.CultureInfo.InvariantCulture), out StatsData.PlayerSeasonStats? season) && season != null)
            {
                rows[i].GameObject.SetActive(true);
                rows[i].Setup(keys[i], season);
            }
            else
            {
                rows[i].GameObject.SetActive(false);
            }
        }
        // Decided by the number of keys, not by how many rows ended up visible.
        GameUtility.SetActive(empty, keys.Count == 0);
    }

    /// <summary>Former-team rows, most trophies first.</summary>
    public static void FillTeams(PlayerHistoryTeamEntry[] rows, Dictionary<string, StatsData.PlayerTeamHistoryEntry>? history)
    {
        // Hiding the whole pool first means a shorter list than last time leaves no old team
        // showing. A null history gives an empty list, so the rows then stay hidden.
        foreach (PlayerHistoryTeamEntry row in rows)
            row.GameObject.SetActive(false);
        List<StatsData.PlayerTeamHistoryEntry> ordered = PlayerHistoryTeamEntry.ByTrophies(history);
        for (int i = 0; i < ordered.Count && i < rows.Length; i++)
        {
            rows[i].Setup(ordered[i].TeamName ?? "", ordered[i].TeamCosmetics, ordered[i].Trophies);
            rows[i].GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// The appearance editor; an account linked to its social profile but without its picture yet first has the
    /// social status checked, so the picture can be offered, and goes on whatever the check reports. A second tap
    /// while the check runs waits for it, so the editor opens once.
    /// </summary>
    public void OnCustomizeButtonClicked()
    {
        if (m_CheckingSocialStatus)
            return;
        // Set before the call, because OpenAppearance may run the callback before it returns;
        // setting it afterwards would leave it stuck on true.
        m_CheckingSocialStatus = true;
        OpenAppearance(ClientBackend.authentication, Game.instance?.UserData.profile?.ProfilePic, () =>
        {
            m_CheckingSocialStatus = false;
            GoToAppearanceScreen();
        });
    }

    /// <summary>
    /// Runs <paramref name="go"/> at once, or after the social status check for a linked account without a picture.
    /// The desktop's stand-in can only check an account it already knows this run: asking for one again could sign
    /// another in, so an account it does not know goes on at once too.
    /// </summary>
    public static void OpenAppearance(FirebaseAuthentication auth, string? profilePic, Action go)
    {
        // Any one of three answers skips the check: not linked, a picture already there, or not
        // logged in. A linked, logged-in account with an empty picture goes on to the check; the
        // same account with a picture runs go here, before the method returns.
        if (!auth.IsProviderLinked(AuthProvider.Facebook) || !string.IsNullOrEmpty(profilePic) || !auth.IsFacebookInitializedAndLoggedIn)
        {
            go();
            return;
        }
        // Attached before the check starts, so a result reported during CheckFacebookStatus itself
        // still reaches go. The reported value is ignored.
        auth.FacebookLoginCallback += _ => go();
        auth.CheckFacebookStatus();
    }

    public static void GoToAppearanceScreen() => UIManager.instance?.ChangeScreen(nameof(AppearanceScreen), true);

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, Theme.Space3);
        m_Page = page;
        // The last value includes the bottom bar's height, so the end of the page is not covered
        // by the bar the constructor switches on. Page must have put a VerticalLayoutGroup on the
        // node, as it is used without a null check.
        page.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(Theme.ScreenPadding, Theme.Space3, Theme.ScreenPadding, NavigationLooks.BOTTOM_BAR_HEIGHT + Theme.Space2);
        GameObject logic = new("ButtonLogic", root);

        RectTransform header = TeamViews.Card("Header", Theme.Space3, Theme.Space2);
        page.Add(header);
        // As tall as its two stacked buttons at their tap height, which the picture's 112 would leave hanging out.
        RectTransform top = TeamViews.TopRow(header, 2 * Theme.MinTapTarget + Theme.Space1);
        m_Picture = TeamViews.Picture(top, 112);
        RectTransform details = TeamViews.Details(top);
        TeamViews.Text(details, "Title", TeamViews.T(TITLE_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        m_NameLabel = TeamViews.Text(details, "Name", "", Theme.HeadingSize, Theme.Text, bold: true);
        m_OpenAppearanceButton = ActionButton.Create(logic, "OpenAppearanceButton", TeamViews.T(APPEARANCE_LABEL));
        RectTransform buttons = TeamViews.Column("Buttons", Theme.Space1, TextAnchor.MiddleCenter);
        buttons.With(new LayoutElement { PreferredWidth = 280, MinWidth = 280 });
        top.Add(buttons);
        TeamViews.Button(buttons, "Appearance", Theme.Secondary, m_OpenAppearanceButton, 0, 52);
        ActionButton transfers = ActionButton.Create(logic, "TransferTeamButton", TeamViews.T(TRANSFERS_LABEL));
        RectTransform transferButton = TeamViews.Button(buttons, "Transfers", Theme.Link, transfers, 0, 52);
        // The count badge sits on the button's right edge, 4 units in. IgnoreLayout keeps the
        // button's own layout from placing it, and the circle takes no raycasts, so it does not
        // catch taps meant for the button.
        var pending = new RectTransform("Pending") { Anchors = AnchorPreset.Right, Size = new Vector2(44, 44), AnchoredPosition = new Vector2(-4, 0) };
        pending.With(new LayoutElement { IgnoreLayout = true });
        pending.With(new Image { Circle = true, Color = Theme.Negative, RaycastTarget = false });
        var count = new RectTransform("Count") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        Label countLabel = count.With(new Label { FontSize = Theme.SmallSize, Color = Theme.Text, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false });
        pending.Add(count);
        transferButton.Add(pending);
        // The component receives the button, the badge and the count label together; the screen
        // itself does not touch the badge after this.
        m_TransferTeamButton = transferButton.With(new UITransferTeamButton { m_TransferTeamButton = transfers, m_PendingInvitesObject = pending.GameObject, m_PendingInvitesLabel = countLabel });
        RectTransform totals = TeamViews.Row("Totals", 72, Theme.Space3);
        header.Add(totals);
        m_PlayerLevel = TeamHistoryScreen.Stat(totals, "Level", LEVEL_CAPTION);
        m_GlobalRacesLabel = TeamHistoryScreen.Stat(totals, "Races", RACES_CAPTION);
        m_GlobalWinsLabel = TeamHistoryScreen.Stat(totals, "Wins", WINS_CAPTION);
        m_GlobalTotalPointsLabel = TeamHistoryScreen.Stat(totals, "Points", POINTS_CAPTION);
        m_FacebookLink = UIFacebookLinkWidget.Build(header, logic);

        StatsTabs stats = BuildStatsTabs(page, Theme.Space3);
        (m_StatsSeasonsTab, m_StatsCareerTab, m_Seasons) = (stats.SeasonsTab, stats.CareerTab, stats.Seasons);
        (m_EmptySeasonEntriesContainer, m_StatsSeasonsTabContainer) = (stats.EmptySeasons, stats.SeasonsPage);
        RectTransform career = stats.Career;
        m_Trophies = TeamViews.TrophyCard(career, TROPHIES_TITLE, TROPHY_ROWS);
        RectTransform teams = TeamViews.Card("Teams", Theme.Space3, Theme.Space1);
        career.Add(teams);
        TeamViews.Text(teams, "Title", TeamViews.T(TEAMS_TITLE), Theme.SubheadingSize, Theme.Text, bold: true);
        m_Teams = new PlayerHistoryTeamEntry[TEAM_ROWS];
        for (int i = 0; i < TEAM_ROWS; i++)
        {
            m_Teams[i] = PlayerHistoryTeamEntry.Create(teams.Add(new RectTransform("Team" + i)));
            m_Teams[i].GameObject.SetActive(false);
        }
        m_StatsCareerTabContainer = stats.CareerPage;
    }

    /// What <see cref="BuildStatsTabs"/> made: the two tabs, the filled seasons page and the career page's scroll for the caller's own rows.
    internal readonly record struct StatsTabs(Toggle SeasonsTab, Toggle CareerTab, UISeasonStatsEntry[] Seasons, GameObject EmptySeasons, GameObject SeasonsPage, GameObject CareerPage, RectTransform Career);

    /// The seasons/career tab pair the history screen and the player dialog both show; the seasons tab starts on and the caller wires the switching.
    internal static StatsTabs BuildStatsTabs(RectTransform parent, float careerSpacing, float bodyMinHeight = -1)
    {
        RectTransform tabs = TeamViews.Row("Tabs", Theme.MinTapTarget, Theme.Space2);
        parent.Add(tabs);
        // Switching off is not allowed, so a tap on the active tab cannot leave both pages hidden.
        var group = tabs.With(new ToggleGroup { AllowSwitchOff = false });
        Toggle seasonsTab = TeamViews.Tab(tabs, "SeasonsTab", TeamViews.T(SEASONS_TAB), group);
        Toggle careerTab = TeamViews.Tab(tabs, "CareerTab", TeamViews.T(CAREER_TAB), group);

        var body = new RectTransform("Body");
        body.With(new LayoutElement { FlexibleHeight = 1, MinHeight = bodyMinHeight });
        parent.Add(body);
        // Both pages fill the same body, one over the other, so just one of them may be active at
        // a time.
        RectTransform seasonsPage = Page(body, "SeasonsPage");
        RectTransform seasons = TeamViews.Scroll(seasonsPage, "Seasons", out _);
        var rows = new UISeasonStatsEntry[SEASON_ROWS];
        for (int i = 0; i < SEASON_ROWS; i++)
        {
            rows[i] = UISeasonStatsEntry.Create(seasons.Add(new RectTransform("Season" + i)), playerVariant: true);
            rows[i].GameObject.SetActive(false);
        }
        // Sits in the same scroll as the rows and is left active, so the note shows until
        // FillSeasons is given a season.
        RectTransform emptyCard = TeamViews.Card("NoSeasons", Theme.Space4);
        TeamViews.Text(emptyCard, "Text", TeamViews.T(NO_SEASONS_TEXT), Theme.BodySize, Theme.TextSecondary, align: TextAnchor.MiddleCenter, lines: 2);
        seasons.Add(emptyCard);

        RectTransform careerPage = Page(body, "CareerPage");
        RectTransform career = TeamViews.Scroll(careerPage, "Career", out _, careerSpacing);

        // Set without notifying, so no listener runs. That is why the career page is hidden by
        // hand below, to match the tabs; the seasons page stays active as built.
        seasonsTab.SetIsOnWithoutNotify(true);
        careerTab.SetIsOnWithoutNotify(false);
        careerPage.GameObject.SetActive(false);
        return new StatsTabs(seasonsTab, careerTab, rows, emptyCard.GameObject, seasonsPage.GameObject, careerPage.GameObject, career);

        static RectTransform Page(RectTransform body, string name)
        {
            RectTransform page = Views.Fill(name);
            body.Add(page);
            page.With(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
            return page;
        }
    }
}
