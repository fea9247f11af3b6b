using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Results;

/// <summary>
/// The table of the player's championship group: one row per team with its place, points, average, wins and
/// losses and how many places it moved with the last race. The numbers are the season document's; the screen
/// only works out the table as it stood before that race, for the moves.
/// </summary>
public partial class LeagueScreen : UIScreen
{
    public enum LeaderboardType
    {
        Season = 0,
        GlobalTier1 = 1,
        PostRace = 2,
    }

    public const int HEADER_TEXT = 8000698;
    public const int SEASON_TEXT = 8000121;
    public const int RACE_TEXT = 8000232;
    public const int ROWS = 16;

    public Label? m_HeaderLabel;
    public Label? m_CurrentSeasonLabel;
    public Label? m_CurrentRaceLabel;
    public ActionButton? m_LeagueInfoButton;
    public ActionButton?[] m_LeaderboardToggles = [];
    public GameObject?[] m_LeaderboardContainers = [];
    public ScrollRect? m_SeasonLeaderboardScrollView;
    public TeamSeasonLeaderboardEntry?[] m_SeasonLeaderboardEntries = [];
    public ScrollRect? m_PostRaceSeasonLeaderboardScrollView;
    public TeamSeasonLeaderboardEntry?[] m_PostRaceSeasonLeaderboardEntries = [];

    private LeaderboardType m_LeaderBoardType;
    private SeasonsData.SeasonData? m_PlayerSeason;
    private SeasonsData.RaceData? m_RaceData;

    public LeagueScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarNavigation = true, showTopBarBack = true };
    }

    public LeaderboardType leaderboardType => m_LeaderBoardType;

    public SeasonsData.RaceData? raceData => m_RaceData;

    /// <summary>Opens the table in a mode; the post-race table is not kept on the back stack and goes on with continue.</summary>
    public void Show(LeaderboardType type, SeasonsData.RaceData? race)
    {
        m_LeaderBoardType = type;
        m_RaceData = race;
        bool postRace = type == LeaderboardType.PostRace;
        NavigationSettings.addToBackStack = !postRace;
        // In the hub's frame the way back is the top bar's, as on the race details; after a race only continue leads on.
        NavigationSettings.showTopBarBack = !postRace;
        NavigationSettings.showBottomBarBack = false;
        NavigationSettings.showBottomBarContinue = postRace;
        NavigationSettings.showBottomBarNavigation = !postRace;
        UIManager.instance?.ChangeScreen(nameof(LeagueScreen), true);
    }

    /// <summary>Opens the table of the season (the hub's and the race details' way in).</summary>
    public static void Open(LeaderboardType type, SeasonsData.RaceData? race) =>
        UIManager.instance?.GetScreen<LeagueScreen>(screen => screen.Show(type, race));

    public override void OnStart()
    {
        base.OnStart();
        m_LeagueInfoButton?.SetListener(OnLeagueInfoButton);
        for (int i = 0; i < m_LeaderboardToggles.Length; i++)
        {
            var type = (LeaderboardType)i;
            m_LeaderboardToggles[i]?.SetListener(() => OnLeaderboardToggle(true, type));
        }
    }

    /// <summary>The season page of the competitions information.</summary>
    public void OnLeagueInfoButton() => UIManager.instance?.dialogBoxManager?.GetDialog<CupsInfoDialogBox>()?.ShowSeason();

    public void OnLeaderboardToggle(bool isOn, LeaderboardType type)
    {
        if (!isOn)
            return;
        m_LeaderBoardType = type;
        SetMode(type);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        SeasonsData? seasons = Game.instance?.SeasonsData;
        m_PlayerSeason = seasons?.PlayerSeason;
        if (m_HeaderLabel != null)
            m_HeaderLabel.Text = UIText.Get(HEADER_TEXT);
        if (m_CurrentSeasonLabel != null)
            m_CurrentSeasonLabel.Text = SeasonRules.Text(SEASON_TEXT, seasons?.CurrentSeasonIteration ?? 0);
        // A season without races has no current race to name.
        if (m_CurrentRaceLabel != null && seasons != null)
        {
            SeasonsData.RaceData? current = SeasonRules.SeasonRaceForHeader(seasons.PlayerSeason);
            m_CurrentRaceLabel.Text = current == null ? "" : SeasonRules.Text(RACE_TEXT, seasons.GetCorrectedChampionshipRaceIndex(current.ID) + 1, seasons.ChampionshipRacesCount);
        }
        SetMode(m_LeaderBoardType);
    }

    /// <summary>Back from the table after a race leaves the race behind: the hub, where its reward stays to claim.</summary>
    public override UIManager.NavigationResult OnBackButton()
    {
        if (m_LeaderBoardType != LeaderboardType.PostRace)
            return base.OnBackButton();
        ToHub();
        return UIManager.NavigationResult.HandledByScreen;
    }

    public override UIManager.NavigationResult OnContinueButton()
    {
        if (m_LeaderBoardType != LeaderboardType.PostRace)
            return base.OnContinueButton();
        PostRaceContinue();
        return UIManager.NavigationResult.HandledByScreen;
    }

    /// <summary>The race's reward claim, then the hub.</summary>
    public void PostRaceContinue() => ClaimRewardsThenHub(m_RaceData);

    /// <summary>
    /// The end of every post-race flow: the race's reward claim, then the hub. A race already claimed, or one that
    /// has no claim (not finished, a cup race, past its window), goes to the hub at once.
    /// </summary>
    public static void ClaimRewardsThenHub(SeasonsData.RaceData? race)
    {
        Game? game = Game.instance;
        CollectRaceEventDialogBox? dialog = UIManager.instance?.dialogBoxManager?.GetDialog<CollectRaceEventDialogBox>();
        bool claimable = race != null && game != null && race.IsAvailableToClaimRewards()
            && !SeasonRules.IsClaimed(race, game.UserData.gameData, game.SeasonsData.CurrentSeasonIteration);
        if (claimable && dialog != null)
            dialog.Show(race!, ToHub);
        else
            ToHub();
    }

    /// <summary>
    /// The hub, as the end of a race's pages: the hub is the root, so what lay behind (the race run, its pages) is
    /// forgotten and no later back leads into it again.
    /// </summary>
    public static void ToHub()
    {
        UIManager? ui = UIManager.instance;
        if (ui == null)
            return;
        ui.ClearBackStack();
        ui.ChangeScreen(nameof(SeasonScreen), false);
    }

    public void SetMode(LeaderboardType type)
    {
        if (type == LeaderboardType.Season)
            SetupSeasonLeaderboard();
        else if (type == LeaderboardType.PostRace)
            SetupSeasonLeaderboardPostRace(m_RaceData);
        GameUtility.SetActive(m_LeaderboardContainers, true, (int)type);
    }

    public void SetupSeasonLeaderboard()
    {
        SeasonsData.SeasonData? season = m_PlayerSeason;
        if (season?.Teams == null)
        {
            HideRows(m_SeasonLeaderboardEntries, 0);
            return;
        }
        season.PopulatesWinsDrawsLoses();
        int[]? changes = null;
        if (season.CurrentRaceIndex > 0 && season.CurrentRaceIndex - 1 < season.Races.Length && season.Races[season.CurrentRaceIndex - 1] is { } last)
        {
            m_RaceData = last;
            changes = PositionChanges(season.Teams, last, Distribution());
        }
        FillRows(m_SeasonLeaderboardEntries, season.Teams, changes);
        Snap(m_SeasonLeaderboardEntries, m_SeasonLeaderboardScrollView, season.Teams, 0);
    }

    public void SetupSeasonLeaderboardPostRace(SeasonsData.RaceData? race)
    {
        _ = race;
        SeasonsData.SeasonData? season = m_PlayerSeason;
        if (season?.Teams == null)
        {
            HideRows(m_PostRaceSeasonLeaderboardEntries, 0);
            return;
        }
        // The counts are those of the table the hub shows, the race just run included, rather than zeros.
        season.PopulatesWinsDrawsLoses();
        int[]? changes = m_RaceData != null ? PositionChanges(season.Teams, m_RaceData, Distribution()) : null;
        FillRows(m_PostRaceSeasonLeaderboardEntries, season.Teams, changes);
        Snap(m_PostRaceSeasonLeaderboardEntries, m_PostRaceSeasonLeaderboardScrollView, season.Teams, 1);
    }

    private static int[]? Distribution() => LiveRaceAllLapsScreen.ChampionshipPoints(Game.instance);

    /// <summary>
    /// How many places each team of the current table (by row) moved with the race: the table before it takes
    /// from every team the points of its result (a team without one lost), sorted by points then scored points.
    /// </summary>
    public static int[] PositionChanges(IReadOnlyList<SeasonsData.SeasonTeamData> current, SeasonsData.RaceData race, int[]? distribution)
    {
        var previous = new List<SeasonsData.SeasonTeamData>(current.Count);
        foreach (SeasonsData.SeasonTeamData team in current)
        {
            int result = race.RaceResults != null && race.RaceResults.TryGetValue(team.TeamID, out int r) ? r : (int)SeasonsData.MatchResult.Lose;
            int earned = distribution != null && result >= 0 && result < distribution.Length ? distribution[result] : 0;
            previous.Add(new SeasonsData.SeasonTeamData { TeamID = team.TeamID, Points = team.Points - earned, ScoredPoints = team.ScoredPoints });
        }
        // A stable sort, so teams level on both keys keep their current order.
        List<SeasonsData.SeasonTeamData> sorted = previous.OrderByDescending(t => t.Points).ThenByDescending(t => t.ScoredPoints).ToList();
        var changes = new int[current.Count];
        for (int i = 0; i < current.Count; i++)
            changes[i] = sorted.FindIndex(t => t.TeamID == current[i].TeamID) - i;
        return changes;
    }

    /// <summary>Scored points over races won or lost (draws count in neither), undivided with none.</summary>
    public static float Average(SeasonsData.SeasonTeamData team) => team.ScoredPoints / (float)Math.Max(team.Wins + team.Loses, 1);

    private static void FillRows(TeamSeasonLeaderboardEntry?[] rows, List<SeasonsData.SeasonTeamData> teams, int[]? changes)
    {
        Game? game = Game.instance;
        string own = game?.UserData.gameData?.TeamID ?? "";
        int shown = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            if (rows[i] is not { } row)
                continue;
            if (i >= teams.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            SeasonsData.SeasonTeamData team = teams[i];
            // A team whose record has not arrived is drawn by its id, not left out.
            TeamsData.TeamData record = game?.SeasonsData.RivalsTeamData.GetValueOrDefault(team.TeamID) ?? new TeamsData.TeamData { ID = team.TeamID, TeamName = UIFixtureEntry.NO_TEAM };
            row.SetSeasonLeaderboardEntry(i + 1, record, team.Points, Average(team), team.TeamID == own, true, changes?[i] ?? 0, 0,
                team.Wins, team.Loses);
            row.GameObject.SetActive(true);
            shown++;
        }
        _ = shown;
    }

    private static void HideRows(TeamSeasonLeaderboardEntry?[] rows, int from)
    {
        for (int i = from; i < rows.Length; i++)
            rows[i]?.GameObject.SetActive(false);
    }

    private static void Snap(TeamSeasonLeaderboardEntry?[] rows, ScrollRect? scroll, List<SeasonsData.SeasonTeamData> teams, int rowsAbove)
    {
        string own = Game.instance?.UserData.gameData?.TeamID ?? "";
        int index = Math.Max(0, teams.FindIndex(t => t.TeamID == own));
        ResultPages.SnapToRow(scroll, index, Math.Min(rows.Length, teams.Count), TeamSeasonLeaderboardEntry.HEIGHT, rowsAbove);
    }
}
