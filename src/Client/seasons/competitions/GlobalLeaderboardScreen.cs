/*
 * Shows either the global board held in the shared data or a national table fetched on demand,
 * using one set of rows for both. RefreshScreen is the centre: entering, changing tabs, a board
 * update and an expired national table lead back to it. The global path draws at once. The
 * national path first sends two queries, for the top teams and for the number of teams, and draws
 * only when both have answered; the result is then kept for NATIONAL_REFRESH. OnUpdate runs the
 * countdown towards m_NextLeaderboardRefresh, which belongs to the table last drawn.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>
/// Club teams ranked by their season: the backend's global top list, or the top 20 of the club team's country with
/// a count of that country's teams. The player's team is marked where it is listed, else shown below with its place.
/// </summary>
public partial class GlobalLeaderboardScreen : UIScreen
{
    public enum Mode
    {
        Global = 0,
        National = 1,
    }

    /// <summary>
    /// Sent as the query's result limit, and it must not exceed the number of rows built, since
    /// further teams would have no row.
    /// </summary>
    public const int NATIONAL_ROWS = 20;
    public static readonly TimeSpan NATIONAL_REFRESH = TimeSpan.FromHours(3);

    public GlobalLeaderboardEntry[] m_TopEntries = [];
    public GlobalLeaderboardEntry? m_PlayerEntry;
    public GameObject?[] m_ShowingThisSeasonObjects = [];
    public GameObject?[] m_ShowingLastSeasonObjects = [];
    public GameObject?[] m_PodiumActiveObjects = [];
    public GameObject?[] m_PodiumInactiveObjects = [];
    public ActionButton? m_InfoButton;
    public Label? m_NextRefreshLabel;
    public Toggle? m_NationalToggle;
    public Toggle? m_GlobalToggle;
    public ScrollRect? m_ScrollView;

    /// <summary>
    /// End of the countdown on screen. Both modes write it when they draw, while
    /// m_NationalLeaderboardNextRefresh keeps the national due time even when the global board is
    /// showing.
    /// </summary>
    private DateTime m_NextLeaderboardRefresh;
    private int m_LastSecond = -1;
    private Mode m_CurrentMode = Mode.Global;
    private bool m_FetchingNationalTop;
    private bool m_FetchingNationalTopCount;
    /// <summary>
    /// Set when either query fails. It keeps OnUpdate from asking again every frame, and is cleared
    /// by entering the screen, choosing a tab or starting a new fetch.
    /// </summary>
    private bool m_NationalFetchFailed;
    private List<TeamsData.TeamData> m_NationalTopTeams = new();
    private readonly List<SharedData.GlobalLeaderboardEntry> m_NationalTopTeamsLeaderboardEntries = new();
    private int m_NationalTopCount;
    /// <summary>
    /// Starts in the past so that the first national view counts as due and fetches.
    /// </summary>
    private DateTime m_NationalLeaderboardNextRefresh = new(2023, 1, 1);
    private TalkingToServerDialogBox? m_TalkingToServerDialog;
    /// <summary>
    /// False while OnEnter is setting up, so toggle events in that time cannot change the mode or
    /// start a refresh.
    /// </summary>
    private bool m_CanChangeToggle;
    /// <summary>
    /// The object subscribed to, kept so that OnExit unsubscribes from the same one even if
    /// Game.instance has changed by then.
    /// </summary>
    private SharedData? m_Listening;

    public GlobalLeaderboardScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true, showTopBarBack = true };
    }

    public Mode currentMode => m_CurrentMode;

    public int nationalTopCount => m_NationalTopCount;

    public IReadOnlyList<SharedData.GlobalLeaderboardEntry> nationalRows => m_NationalTopTeamsLeaderboardEntries;

    /// <summary>
    /// True until both queries are settled, whichever answers first.
    /// </summary>
    public bool isFetchingNational => m_FetchingNationalTop || m_FetchingNationalTopCount;

    public DateTime nationalNextRefresh => m_NationalLeaderboardNextRefresh;

    public override void OnStart()
    {
        base.OnStart();
        m_InfoButton?.SetListener(OnLeaderboardInfoButton);
        m_GlobalToggle?.OnValueChanged.AddListener(OnGlobalToggle);
        m_NationalToggle?.OnValueChanged.AddListener(OnNationalToggle);
        foreach (GlobalLeaderboardEntry row in m_TopEntries)
            row.GameObject.SetActive(false);
        GameUtility.SetActive(m_PlayerEntry?.GameObject, false);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        m_CanChangeToggle = false;
        m_FetchingNationalTop = m_FetchingNationalTopCount = false;
        m_NationalFetchFailed = false;
        // The chosen mode outlives a visit, so the tabs are set to match it, without notifying, as
        // the refresh below draws the table anyway.
        m_GlobalToggle?.SetIsOnWithoutNotify(m_CurrentMode == Mode.Global);
        m_NationalToggle?.SetIsOnWithoutNotify(m_CurrentMode == Mode.National);
        m_Listening = Game.instance?.SharedData;
        if (m_Listening != null)
            m_Listening.OnGlobalLeaderboardUpdated += OnGlobalLeaderboardUpdated;
        RefreshScreen();
        m_CanChangeToggle = true;
        Busy?.Hide();
    }

    public override void OnExit()
    {
        if (m_Listening != null)
            m_Listening.OnGlobalLeaderboardUpdated -= OnGlobalLeaderboardUpdated;
        m_Listening = null;
        base.OnExit();
    }

    private TalkingToServerDialogBox? Busy => m_TalkingToServerDialog ??= CompetitionEntryPoints.Busy;

    private static DateTime Now => ServerTime.LocalNow();

    public void RefreshScreen()
    {
        Game? game = Game.instance;
        if (game == null)
            return;
        if (m_CurrentMode == Mode.Global)
            RefreshGlobal(game);
        else if (!RefreshNational(game))
            return;
        WriteTimeLeft();
    }

    private void RefreshGlobal(Game game)
    {
        SharedData.GlobalLeaderboardData? board = game.SharedData.GlobalLeaderboard;
        // A missing board counts as not being from this season, which shows the last season
        // caption and no extra row.
        ShowBoard(board, board != null && board.SeasonIteration == game.SharedData.Season?.SeasonIteration, game.TeamsData.PlayerTeamData);
    }

    /// <summary>The global board: its rows, and the club team below them when it is not listed in a board of this season.</summary>
    public void ShowBoard(SharedData.GlobalLeaderboardData? board, bool thisSeason, TeamsData.TeamData? club)
    {
        // The board's server timestamp is converted to corrected local time to be comparable with
        // Now; without a board the time left is about zero.
        m_NextLeaderboardRefresh = board != null ? ServerTime.GetCorrectedLocalTimeOffset(board.NextRefreshTimestamp) : Now;
        ShowSeasonObjects(thisSeason);
        bool playerListed = false;
        SharedData.GlobalLeaderboardEntry[] entries = board?.TopEntries ?? [];
        for (int i = 0; i < m_TopEntries.Length; i++)
        {
            GlobalLeaderboardEntry row = m_TopEntries[i];
            if (i < entries.Length)
            {
                // The |= operator has no short circuit, so Setup still runs for the rows after the
                // player's own.
                playerListed |= row.Setup(i, entries[i]);
                row.GameObject.SetActive(true);
            }
            else
            {
                row.GameObject.SetActive(false);
            }
        }
        // The extra row needs a board of the running season, because a club's current totals have
        // no place in an older table.
        bool extra = thisSeason && !playerListed && club != null && m_PlayerEntry != null;
        if (extra)
            m_PlayerEntry!.SetupPlayerTeam();
        GameUtility.SetActive(m_PlayerEntry?.GameObject, extra);
        WriteTimeLeft();
    }

    /// <summary>Shows the fetched national table, or starts the fetch when it is due (answers false then).</summary>
    private bool RefreshNational(Game game)
    {
        // The season is judged by the player's own season record here, as the national table
        // carries no season number.
        bool thisSeason = game.SeasonsData.PlayerSeason != null && game.SeasonsData.PlayerSeason.SeasonIteration == game.SharedData.Season?.SeasonIteration;
        ShowSeasonObjects(thisSeason);
        TeamsData.TeamData? club = game.TeamsData.PlayerTeamData;
        // The query needs the club's country, so without a club nothing is fetched and the stored
        // table is drawn as it is.
        if (Now >= m_NationalLeaderboardNextRefresh && club != null)
        {
            // The next fetch time is set only once both answers are in, so a failed fetch can be tried again at once.
            var request = new CloudData.SearchForTeamsRequest { MaxResults = NATIONAL_ROWS, IncludeCurrentTeam = true, NationalityID = club.NationalityId };
            m_NationalFetchFailed = false;
            m_FetchingNationalTop = true;
            CloudData.GrabNationalLeaderboard(request, OnNationalTopFetched, OnNationalFetchFailed);
            m_FetchingNationalTopCount = true;
            CloudData.GrabNationalLeaderboardCount(request, OnNationalTopCountFetched, OnNationalFetchFailed);
            Busy?.Show();
            return false;
        }
        m_NextLeaderboardRefresh = m_NationalLeaderboardNextRefresh;
        bool playerListed = false;
        for (int i = 0; i < m_TopEntries.Length; i++)
        {
            GlobalLeaderboardEntry row = m_TopEntries[i];
            if (i >= m_NationalTopTeamsLeaderboardEntries.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            // Setup has just filled the player's row with the place and totals of the global
            // board, so it is filled again here with the national place and the live club record.
            // Without this second call the row could show a global place among national ones.
            if (row.Setup(i, m_NationalTopTeamsLeaderboardEntries[i]) && club != null)
            {
                SetupFromLiveTeam(row, i, club);
                playerListed = true;
            }
            row.GameObject.SetActive(true);
        }
        // The extra row is shown under the same conditions as on the global board, but its place
        // has to be estimated, as the queries return only the top teams and a count.
        bool extra = thisSeason && !playerListed && club != null && m_PlayerEntry != null;
        if (extra)
        {
            int rows = m_NationalTopTeamsLeaderboardEntries.Count;
            long last = rows > 0 ? m_NationalTopTeamsLeaderboardEntries[rows - 1].TotalSeasonPoints : 0;
            SetupFromLiveTeam(m_PlayerEntry!, EstimateNationalIndex(m_NationalTopCount, rows, last, club!.TotalSeasonPoints), club);
        }
        GameUtility.SetActive(m_PlayerEntry?.GameObject, extra);
        return true;
    }

    /// <summary>
    /// Fills a row as the player's own from the club record. A club with no season points shows
    /// zero races, wins and scored points, the same rule OnNationalTopFetched applies to the listed
    /// teams.
    /// </summary>
    private static void SetupFromLiveTeam(GlobalLeaderboardEntry row, int index, TeamsData.TeamData club)
    {
        bool any = club.TotalSeasonPoints != 0;
        row.Setup(index, club.ID, club.TeamName, 0, any ? club.TotalSeasonRaces : 0, any ? club.TotalSeasonWins : 0, any ? club.TotalSeasonScoredPoints : 0,
            club.NationalityId, club.TeamCosmetics, true);
    }

    /// <summary>
    /// The 0-based place of a team below the listed ones: the teams not listed are spread evenly between the last
    /// listed team's points and none, in single-precision reals. Without a listed team, or when the last one has no
    /// points, the team comes right after the list; the place never leaves the country's count.
    /// </summary>
    public static int EstimateNationalIndex(int count, int rows, long lastPoints, long points)
    {
        if (rows <= 0 || lastPoints <= 0)
            return Math.Max(rows, 0);
        // A count no larger than the list leaves nobody to spread: with a count of 15 and 20 rows
        // the answer is 20, right after the list.
        int rest = count - rows;
        if (rest <= 0)
            return rows;
        // Number of unlisted places the points are worth. With 120 teams, 20 rows and a last
        // listed team on 400 points, 200 points give 100 / 400 * 200 = 50.
        float q = MathF.Ceiling((float)rest / lastPoints * points);
        // Continuing that example, 100 - 50 + 20 = 70. A quotient that is not finite cannot be
        // cast meaningfully and puts the team right after the list.
        int index = float.IsInfinity(q) || float.IsNaN(q) ? rows : rest - (int)q + rows;
        // The last zero-based place is count - 1: with 0 points the example gives 100 - 0 + 20 =
        // 120, which is brought down to 119.
        return Math.Clamp(index, 0, Math.Max(count - 1, rows));
    }

    /// <summary>
    /// The two season captions are opposites, while the podium objects get the same inactive look
    /// whichever season is shown.
    /// </summary>
    private void ShowSeasonObjects(bool thisSeason)
    {
        CompetitionViews.SetAll(m_ShowingThisSeasonObjects, thisSeason);
        CompetitionViews.SetAll(m_ShowingLastSeasonObjects, !thisSeason);
        CompetitionViews.SetAll(m_PodiumActiveObjects, false);
        CompetitionViews.SetAll(m_PodiumInactiveObjects, true);
    }

    private void WriteTimeLeft() => CompetitionViews.Set(m_NextRefreshLabel, SeasonRules.TimeLeft(m_NextLeaderboardRefresh - Now));

    public void OnNationalTopFetched(List<TeamsData.TeamData> teams)
    {
        m_NationalTopTeams = teams ?? new List<TeamsData.TeamData>();
        // The list is cleared and refilled in the order received; a team's position in it becomes
        // its place. Copying into board entries lets the rows use the same Setup as the global
        // board.
        m_NationalTopTeamsLeaderboardEntries.Clear();
        foreach (TeamsData.TeamData team in m_NationalTopTeams)
        {
            // Totals of a team without season points are taken as zero, whatever its record still
            // holds.
            bool any = team.TotalSeasonPoints != 0;
            m_NationalTopTeamsLeaderboardEntries.Add(new SharedData.GlobalLeaderboardEntry
            {
                TeamID = team.ID,
                TeamName = team.TeamName,
                TeamNationality = team.NationalityId,
                TeamCosmetics = team.TeamCosmetics,
                TotalSeasonPoints = team.TotalSeasonPoints,
                TotalSeasonScoredPoints = any ? team.TotalSeasonScoredPoints : 0,
                TotalSeasonRaces = any ? team.TotalSeasonRaces : 0,
                TotalSeasonWins = any ? team.TotalSeasonWins : 0,
            });
        }
        m_FetchingNationalTop = false;
        OnNationalAnswer();
    }

    public void OnNationalTopCountFetched(int count)
    {
        m_NationalTopCount = count;
        m_FetchingNationalTopCount = false;
        OnNationalAnswer();
    }

    private void OnNationalAnswer()
    {
        // Both answers come through here and only the later one passes. The failure check is
        // needed because a failure clears both fetching flags, and an answer from the other query
        // would otherwise mark the failed fetch as complete for three hours.
        if (m_FetchingNationalTop || m_FetchingNationalTopCount || m_NationalFetchFailed)
            return;
        m_NationalLeaderboardNextRefresh = Now + NATIONAL_REFRESH;
        // Redraws only if the busy dialog is still up. If it is not, the data is kept and shown by
        // the next refresh.
        if (Busy is { } busy && busy.IsActive())
        {
            busy.Hide();
            RefreshScreen();
        }
    }

    // Either query failing fails the fetch: the table stays as it was and the next visit or toggle asks again.
    private void OnNationalFetchFailed(CloudFunctions.ExecutedFunctionError error)
    {
        m_NationalFetchFailed = true;
        // Clears both flags even if the other query is still out, so the screen no longer counts
        // as fetching.
        m_FetchingNationalTop = m_FetchingNationalTopCount = false;
        Busy?.Hide();
        CloudFunctions.OnErrorCallback(error);
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // The clock is looked at every 29th frame, and the label is rewritten only if the seconds
        // part, not the total, has changed.
        if (Time.FrameCount % 29 == 0)
        {
            TimeSpan left = m_NextLeaderboardRefresh - Now;
            if (left.Seconds != m_LastSecond)
            {
                m_LastSecond = left.Seconds;
                WriteTimeLeft();
            }
        }
        // Renews the national table once the displayed time has run out. Without the fetching and
        // failure checks this would send new queries on every frame until an answer came.
        if (m_CurrentMode == Mode.National && !isFetchingNational && !m_NationalFetchFailed && Now > m_NextLeaderboardRefresh)
            RefreshScreen();
    }

    public void OnGlobalToggle(bool isOn) => ChangeMode(isOn, Mode.Global);

    public void OnNationalToggle(bool isOn) => ChangeMode(isOn, Mode.National);

    private void ChangeMode(bool isOn, Mode mode)
    {
        // The tab being left reports isOn as false; ignoring it means a switch causes one refresh,
        // for the tab being entered.
        if (!isOn || !m_CanChangeToggle)
            return;
        m_CurrentMode = mode;
        m_NationalFetchFailed = false;
        RefreshScreen();
    }

    public void OnLeaderboardInfoButton() => CupsInfoDialogBox.Open(d => d.ShowLeaderboard());

    public void OnGlobalLeaderboardUpdated()
    {
        // The event can arrive while another screen is in front, and refreshing the current screen
        // would then redraw the wrong one.
        if (UIManager.instance?.currentScreen == this)
            UIManager.instance.RefreshCurrentScreen();
    }
}
