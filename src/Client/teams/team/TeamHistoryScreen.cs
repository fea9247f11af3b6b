/*
 * Builds a team's history screen once and then refills it for whichever team is asked for.
 * BuildView lays out the header, trophy, season and hall of fame cards and creates fixed sets of
 * rows, with the season and player rows hidden. Show writes a team and its statistics into those
 * parts, has ShowHallOfFame fill the player rows, and asks the UIManager to change to this screen
 * last. Hall of fame players who are not in the signed-in player's team need a profile request, so
 * their rows appear later through OnDataRetrieved. The row arrays are empty until BuildView has
 * run, so a Show before that fills no rows.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>
/// The record of the team the team screen shows: all-time races, wins and points, its trophies, a card per season
/// played (newest first) and its hall of fame, the players who earned it the most medals.
/// </summary>
public class TeamHistoryScreen : UIScreen
{
    public const string SCREEN = "TeamHistoryScreen";
    /// <summary>
    /// Balance key of the largest team size. Show uses it as the second number of the members
    /// fraction, and that number is 0 when there is no session, balance or entry.
    /// </summary>
    public const string TEAM_MAX_SIZE = "TeamMaxSize";
    public const int ONE_SEASON_TEXT = 8000700;
    public const int SEASONS_TEXT = 8000699;
    public const int TITLE_TEXT = 9016630;
    public const int RACES_CAPTION = 9016631;
    public const int WINS_CAPTION = 9016622;
    public const int POINTS_CAPTION = 9016623;
    public const int TROPHIES_TITLE = 9016632;
    public const int HALL_OF_FAME_TITLE = 9016633;
    public const int NO_HALL_OF_FAME_TEXT = 9016634;
    public const int NO_SEASONS_TEXT = 9016644;
    public const int MEMBERS_CAPTION = 9016027;
    public const int TEAM_LEVEL_CAPTION = 9016028;
    /// <summary>
    /// One championship row and four cup rows. The loop in Show also stops at index 4, so raising
    /// this number alone would leave the added rows unfilled.
    /// </summary>
    public const int TROPHY_ROWS = 5;
    /// <summary>
    /// Upper limit of seasons on the screen. Older seasons beyond it get no row, and the header
    /// counts no more than the rows there are.
    /// </summary>
    public const int SEASON_ROWS = 10;
    public const int PLAYER_ROWS = 10;

    public Label? m_TeamNameLabel;
    public UITeamBadge? m_TeamBadge;
    public Label? m_TeamCapacityLabel;
    public Label? m_TeamMemberLevelSumLabel;
    public Label? m_GlobalRacesLabel;
    public Label? m_GlobalWinsLabel;
    public Label? m_GlobalTotalPointsLabel;
    public UITrophyEntry[] m_Trophies = [];
    public Label? m_SeasonsHeaderLabel;
    public UISeasonStatsEntry[] m_Seasons = [];
    public UITeamHistoryPlayerEntry[] m_Players = [];
    public Label? m_NoHallOfFameLabel;
    private RectTransform? m_Page;

    public TeamHistoryScreen()
    {
        NavigationSettings = new NavigationSettings { addToBackStack = true, showTopBar = true, showBottomBar = true, showBottomBarNavigation = true };
    }

    public override void OnEnter()
    {
        // Uses the page that BuildView stored, and the same top bar flag that the constructor set,
        // so the page spacing follows the navigation settings.
        TeamScreenViews.ClearTopBar(m_Page, NavigationSettings.showTopBar, Theme.Space3);
        base.OnEnter();
    }

    /// <summary>Fills every part from the team and its statistics and opens the screen.</summary>
    public void Show(TeamsData.TeamData team, TeamsData.TeamStatsData stats)
    {
        GameUtility.SetOptionalText(m_TeamNameLabel, team.TeamName);
        m_TeamBadge?.Setup(team);
        // Out of the team's size, as the team screen and the team card count it: a fixed 15 read as a wrong size.
        GameUtility.SetOptionalTextFraction(m_TeamCapacityLabel, team.RealMembersAmount, TeamsSession.Current?.Balance?.GetIntOrDefault(TEAM_MAX_SIZE, 0) ?? 0);
        GameUtility.SetOptionalTextIntValue(m_TeamMemberLevelSumLabel, team.CombinedTeamLevel);
        // A team without global statistics gets a fresh Stats object, so the totals and the trophy
        // loop below need no null checks.
        StatsData.Stats global = stats.GlobalStats ?? new StatsData.Stats();
        GameUtility.SetOptionalTextIntValue(m_GlobalRacesLabel, global.Matches);
        GameUtility.SetOptionalTextIntValue(m_GlobalWinsLabel, global.Wins);
        GameUtility.SetOptionalTextIntValue(m_GlobalTotalPointsLabel, global.ScoredPoints);

        // Runs to the shorter of the built rows and the five event indexes 0 to 4 that are read
        // from the statistics.
        for (int i = 0; i < m_Trophies.Length && i <= 4; i++)
        {
            int wins = global.GetEventWins(i);
            // The event index is mapped to a race event and a cup type. Index 0 is the
            // championship, which passes CupType.Count in place of a cup; indexes 1 to 4 are cups,
            // shifted down by one, so index 3 shows the cup type with value 2.
            if (i == 0)
                m_Trophies[i].Setup((int)SeasonsData.RaceEvent.ChampionshipRace, (int)CupsBalanceData.CupType.Count, wins);
            else
                m_Trophies[i].Setup((int)SeasonsData.RaceEvent.CupRace, i - 1, wins);
        }

        List<int> seasons = UISeasonStatsEntry.SeasonsNewestFirst(stats.SeasonStats?.Keys);
        if (seasons.Count == 0)
        {
            // "Last 0 seasons" over an empty card read as a dead button; the card says there is nothing yet.
            GameUtility.SetOptionalText(m_SeasonsHeaderLabel, TeamViews.T(NO_SEASONS_TEXT));
        }
        else if (seasons.Count == 1)
        {
            GameUtility.SetOptionalText(m_SeasonsHeaderLabel, TeamViews.T(ONE_SEASON_TEXT));
        }
        else
        {
            // The number has to be stored before the text is looked up, because the text takes its
            // value from the parser. With 14 seasons and 10 rows it is 10, the number of rows
            // available.
            StringVariableParser.intValue1 = Math.Min(seasons.Count, m_Seasons.Length);
            GameUtility.SetOptionalText(m_SeasonsHeaderLabel, TeamViews.T(SEASONS_TEXT));
        }
        for (int i = 0; i < m_Seasons.Length; i++)
        {
            // The list holds numbers but the dictionary is keyed by text, so season 12 is looked
            // up as "12", written the same way in every culture. The index test comes first, so
            // SeasonStats is not touched once the list has run out, which is what makes the
            // null-forgiving mark hold. A null season takes the else branch.
            if (i < seasons.Count && stats.SeasonStats!.TryGetValue(seasons[i].ToString(System.Globalization.CultureInfo.InvariantCulture), out StatsData.TeamSeasonStats? season) && season != null)
            {
                m_Seasons[i].GameObject.SetActive(true);
                m_Seasons[i].Setup(seasons[i], season);
            }
            else
            {
                // Rows are reused between teams, so a slot without a season must be switched off
                // or it would keep showing the team seen before.
                m_Seasons[i].GameObject.SetActive(false);
            }
        }

        ShowHallOfFame(stats.PlayerHallOfFame);
        UIManager.instance?.ChangeScreen(SCREEN, true);
    }

    private void ShowHallOfFame(Dictionary<string, int>? hallOfFame)
    {
        // All rows are hidden first because the ones waiting for a profile are switched on only
        // when the reply comes, and some replies may bring no profile.
        foreach (UITeamHistoryPlayerEntry row in m_Players)
            row.GameObject.SetActive(false);
        // The pattern is true for a null dictionary as well as an empty one, so both show the
        // "nobody yet" text.
        m_NoHallOfFameLabel?.GameObject.SetActive(hallOfFame is not { Count: > 0 });
        if (hallOfFame == null)
            return;
        // Members of this team already have their data at hand, so their rows can be filled at
        // once without a request.
        TeamsData.TeamData? club = ClientContext.Require().TeamSession.Teams?.PlayerTeamData;
        // Sorts by medals, highest first, and breaks ties by the position in the dictionary's
        // enumeration. For A 3, B 5, C 3 the order is B, A, C. The position is dropped again at
        // the end.
        List<KeyValuePair<string, int>> ordered = hallOfFame.Select((e, i) => (e, i)).OrderByDescending(p => p.e.Value).ThenBy(p => p.i).Select(p => p.e).ToList();
        for (int i = 0; i < ordered.Count && i < m_Players.Length; i++)
        {
            (string userId, int medals) = (ordered[i].Key, ordered[i].Value);
            if (club?.GetTeamMember(userId) is { } member)
            {
                m_Players[i].GameObject.SetActive(true);
                m_Players[i].Setup(member, medals);
                continue;
            }
            // The callback needs its own copy of the index. The variable of a for loop is shared
            // by all its lambdas, so a reply arriving after the loop would otherwise see the final
            // value of i instead of its own row.
            int row = i;
            // Asks only for the profile record. The row and medal count travel with the callback,
            // because the reply alone does not tell OnDataRetrieved where it belongs.
            CloudData.GetUserData(new CloudData.GetUserDataRequest { ID = userId, Keys = [UserData.PROFILE_DATA] }, reply => OnDataRetrieved(reply, row, medals), CloudFunctions.OnErrorCallback);
        }
    }

    /// <summary>A former member's profile has arrived: his row is shown only once there is a profile to show.</summary>
    public void OnDataRetrieved(CloudData.GetDataResult reply, int row, int medals)
    {
        // The method is public and takes the row from its caller, so an index outside the built
        // rows is ignored rather than thrown on.
        if (row < 0 || row >= m_Players.Length)
            return;
        // A missing reply, a missing record or a record of another type leaves the row hidden, so
        // the list can have a gap at that rank.
        if (reply?.Result != null && reply.Result.TryGetValue(UserData.PROFILE_DATA, out object? record) && record is UserData.PlayerProfileData profile)
        {
            m_Players[row].GameObject.SetActive(true);
            m_Players[row].Setup(profile, medals);
        }
    }

    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, Theme.Space3);
        m_Page = page;
        page.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(Theme.ScreenPadding, Theme.Space3, Theme.ScreenPadding, NavigationLooks.BOTTOM_BAR_HEIGHT + Theme.Space2);
        RectTransform content = TeamViews.Scroll(page, "History", out _, Theme.Space3);

        RectTransform header = TeamViews.Card("Header", Theme.Space3, Theme.Space2);
        content.Add(header);
        TeamViews.Text(header, "Title", TeamViews.T(TITLE_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        RectTransform top = TeamViews.Row("Top", 140, Theme.Space3);
        header.Add(top);
        m_TeamBadge = TeamViews.Badge(top, 120);
        RectTransform details = TeamViews.Column("Details", Theme.Space1, TextAnchor.MiddleLeft);
        details.With(new LayoutElement { FlexibleWidth = 1 });
        top.Add(details);
        m_TeamNameLabel = TeamViews.Text(details, "TeamName", "", Theme.HeadingSize, Theme.Text, bold: true);
        RectTransform fill = TeamViews.Row("Fill", 56, Theme.Space3);
        details.Add(fill);
        m_TeamCapacityLabel = Stat(fill, "Capacity", MEMBERS_CAPTION);
        m_TeamMemberLevelSumLabel = Stat(fill, "LevelSum", TEAM_LEVEL_CAPTION);
        RectTransform totals = TeamViews.Row("Totals", 72, Theme.Space3);
        header.Add(totals);
        m_GlobalRacesLabel = Stat(totals, "Races", RACES_CAPTION);
        m_GlobalWinsLabel = Stat(totals, "Wins", WINS_CAPTION);
        m_GlobalTotalPointsLabel = Stat(totals, "Points", POINTS_CAPTION);

        m_Trophies = TeamViews.TrophyCard(content, TROPHIES_TITLE, TROPHY_ROWS);

        RectTransform seasons = TeamViews.Card("Seasons", Theme.Space3, Theme.Space2);
        content.Add(seasons);
        m_SeasonsHeaderLabel = TeamViews.Text(seasons, "Title", "", Theme.SubheadingSize, Theme.Text, bold: true);
        m_Seasons = new UISeasonStatsEntry[SEASON_ROWS];
        for (int i = 0; i < SEASON_ROWS; i++)
        {
            m_Seasons[i] = UISeasonStatsEntry.Create(seasons.Add(new RectTransform("Season" + i)), playerVariant: false);
            // Hidden until Show finds a season for the slot.
            m_Seasons[i].GameObject.SetActive(false);
        }

        RectTransform players = TeamViews.Card("HallOfFame", Theme.Space3, Theme.Space1);
        content.Add(players);
        TeamViews.Text(players, "Title", TeamViews.T(HALL_OF_FAME_TITLE), Theme.SubheadingSize, Theme.Text, bold: true);
        m_NoHallOfFameLabel = TeamViews.Text(players, "Empty", TeamViews.T(NO_HALL_OF_FAME_TEXT), Theme.CaptionSize, Theme.TextSecondary);
        m_Players = new UITeamHistoryPlayerEntry[PLAYER_ROWS];
        for (int i = 0; i < PLAYER_ROWS; i++)
        {
            m_Players[i] = UITeamHistoryPlayerEntry.Create(players.Add(new RectTransform("Player" + i)));
            m_Players[i].GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Adds a caption above an empty value and returns only the value label. The caption is looked
    /// up here, at build time, while the caller keeps the label and fills it on each Show.
    /// </summary>
    internal static Label Stat(RectTransform row, string name, int caption)
    {
        RectTransform column = TeamViews.Column(name, 0, TextAnchor.MiddleLeft);
        // Equal flexible widths let the columns of a row share the spare space evenly; none is
        // asked to shrink below 160.
        column.With(new LayoutElement { PreferredWidth = 220, MinWidth = 160, FlexibleWidth = 1 });
        row.Add(column);
        TeamViews.Text(column, "Caption", TeamViews.T(caption), Theme.SmallSize, Theme.TextSecondary);
        return TeamViews.Text(column, "Value", "", Theme.SubheadingSize, Theme.Text, bold: true);
    }
}
