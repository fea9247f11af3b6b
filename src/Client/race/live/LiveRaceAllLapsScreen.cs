using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Live;

/// <summary>
/// The watched race while it runs: the ten laps of the player's fixture, each decided lap's result played ball by
/// ball as its summary arrives, both teams' points and overtakes in the header, and a standings view with every
/// pairing and, for a championship race, the table as it would stand after it. It follows the race's documents
/// live and writes nothing; after the tenth lap's result it hands over to the league table or the cup bracket.
/// </summary>
public partial class LiveRaceAllLapsScreen : UIScreen
{
    public enum Mode
    {
        LiveRace = 0,
        Standings = 1,
        PostRace = 2,
    }

    public const int STANDINGS_BEFORE_TEXT = 8000483;
    public const int STANDINGS_AFTER_TEXT = 8000484;
    public const int WORLD_CUP_TYPE = 3;

    private Mode m_CurrentMode;
    private SeasonsData.RaceEvent m_RaceEventType;
    private SeasonsData.RaceData? m_RaceData;
    private int m_LastLapSeen;
    private int m_PlayerScoredPoints;
    private int m_RivalScoredPoints;
    private LiveRaceLapEntry? m_FutureLapTransform;
    private string m_PlayerTeamId = "";
    private string m_RivalId = "";
    private SeasonsData? m_Listening;

    public LiveRaceAllLapsScreen()
    {
        NavigationSettings = new NavigationSettings { showBottomBarBack = true };
    }

    public Mode currentMode => m_CurrentMode;

    public SeasonsData.RaceData? raceData => m_RaceData;

    public int lastLapSeen => m_LastLapSeen;

    public int playerScoredPoints => m_PlayerScoredPoints;

    public int rivalScoredPoints => m_RivalScoredPoints;

    public LiveRaceLapEntry? futureLap => m_FutureLapTransform;

    /// <summary>Opens the live race of the watched race in a mode (the race scene is loaded by the caller).</summary>
    public static void Open(Mode mode, bool addCurrentScreenToBackstack) =>
        UIManager.instance?.GetScreen<LiveRaceAllLapsScreen>(screen => screen.Show(mode, addCurrentScreenToBackstack));

    public void Show(Mode _mode, bool _add_current_screen_to_backstack)
    {
        m_CurrentMode = _mode;
        NavigationSettings.showBottomBarBack = _mode == Mode.LiveRace;
        NavigationSettings.showBottomBarContinue = _mode == Mode.PostRace;
        GameUtility.SetActive(m_LiveRaceObjects, _mode == Mode.LiveRace);
        GameUtility.SetActive(m_PostRaceObjects, _mode == Mode.PostRace);
        RefreshToggles();
        UIManager.instance?.ChangeScreen(nameof(LiveRaceAllLapsScreen), _add_current_screen_to_backstack);
    }

    public override void OnStart()
    {
        base.OnStart();
        foreach (ActionButton? b in m_LiveMatchButton)
            b?.SetListener(OnLiveRaceButton);
        foreach (ActionButton? b in m_StandingsButton)
            b?.SetListener(OnStandingsButton);
    }

    private static int WatchedRaceId => Game.instance?.simulationManager.m_GlobalRaceId ?? -1;

    public override void SetupRaceDetails()
    {
        if (Game.instance?.SeasonsData.GetRaceFromGlobalID(WatchedRaceId) is { } race)
            m_RaceDetailsDetails?.SetupRace(race);
    }

    public override void OnEnter()
    {
        base.OnEnter();
        SetupRaceDetails();
        Game? game = Game.instance;
        m_RaceData = game?.SeasonsData.GetRaceFromGlobalID(WatchedRaceId);
        SeasonsData.RaceData? race = m_RaceData;
        if (game == null || race == null)
            return;
        m_PlayerTeamId = game.UserData.gameData?.GetTeamID(race) ?? "";
        m_RivalId = race.GetRival(m_PlayerTeamId) ?? "";
        TeamsData.TeamData? rival = m_RivalId.Length > 0 ? game.SeasonsData.GetRivalTeamData(m_RivalId, false) : null;
        if (rival != null)
            m_RivalDetails?.Setup(rival);
        else
            m_RivalDetails?.Setup(UIFixtureEntry.NO_TEAM, null);
        m_RaceEventType = race.RaceEvent;
        m_FutureLapTransform = null;
        // Every entry starts from the laps decided so far: those are shown finished, and only a lap decided while
        // the screen is open plays its result.
        m_LastLapSeen = race.LapsSummary?.Count ?? 0;
        m_PlayerTeamDetails?.Setup(game.TeamsData.GetPlayerTeamData((int)race.RaceEvent));
        // A race entered after its end shows its decided laps rather than empty rows.
        UpdateLaps(force: race.Finished);
        UpdateStandings();
        m_Listening = game.SeasonsData;
        m_Listening.OnLapUpdated += OnLapUpdated;
        m_Listening.OnFixtureUpdated += OnFixtureUpdated;
        m_Listening.OnRaceUpdated += OnRaceUpdated;
        if (m_FutureLapTransform != null)
            SnapTo(m_FutureLapTransform);
        UpdateOnlineCounts();
        FollowTeamPresence(race);
        m_PlayerScoredPoints = PointsOf(race, m_PlayerTeamId);
        m_RivalScoredPoints = PointsOf(race, m_RivalId);
        WriteScores();
    }

    public override void OnExit()
    {
        base.OnExit();
        StopFollowingTeamPresence();
        if (m_Listening == null)
            return;
        m_Listening.OnLapUpdated -= OnLapUpdated;
        m_Listening.OnFixtureUpdated -= OnFixtureUpdated;
        m_Listening.OnRaceUpdated -= OnRaceUpdated;
        m_Listening = null;
    }

    private static int PointsOf(SeasonsData.RaceData race, string teamId) =>
        teamId.Length > 0 && race.TeamPoints != null && race.TeamPoints.TryGetValue(teamId, out int points) ? points : 0;

    // ---- Events ----

    private bool Concerns(string teamId, int raceGlobalId) =>
        raceGlobalId == WatchedRaceId && teamId.Length > 0 && (teamId == m_PlayerTeamId || teamId == m_RivalId);

    private void OnLapUpdated(string teamId, int raceGlobalId, int lap, int speed, int change, int defends)
    {
        if (Concerns(teamId, raceGlobalId))
            UpdateLaps();
    }

    private void OnFixtureUpdated(string teamId, int raceGlobalId, int pitstop)
    {
        if (Concerns(teamId, raceGlobalId))
            UpdateLaps();
    }

    private void OnRaceUpdated(int raceGlobalId)
    {
        if (raceGlobalId != WatchedRaceId)
            return;
        UpdateLaps();
        UpdateStandings();
    }

    // ---- Laps ----

    /// <summary>
    /// Draws the lap rows from the race as it stands: decided laps finished, the newest decision (only it) played,
    /// laps still to run incoming with the first of them the next lap.
    /// </summary>
    public void UpdateLaps(bool force = false)
    {
        SeasonsData.RaceData? race = Game.instance?.SeasonsData.GetRaceFromGlobalID(WatchedRaceId);
        if (race == null)
            return;
        m_RaceData = race;
        int summaries = race.LapsSummary?.Count ?? 0;
        if (!force && m_LastLapSeen == summaries && race.Finished)
            return;
        string user = SeasonEntryPoints.UserId;
        SeasonsData.LapData?[] laps = race.Fixture?.Laps ?? [];
        int ownOvertakes = 0, rivalOvertakes = 0;
        bool nextFound = false;
        m_FutureLapTransform = null;
        for (int i = 0; i < m_LapEntries.Length && i < laps.Length; i++)
        {
            LiveRaceLapEntry? row = m_LapEntries[i];
            SeasonsData.LapDataTeamEntry? own = laps[i]?.GetLapTeamData(m_PlayerTeamId);
            SeasonsData.LapDataTeamEntry? rival = m_RivalId.Length > 0 ? laps[i]?.GetLapTeamData(m_RivalId) : null;
            ownOvertakes += own?.Overtakes ?? 0;
            rivalOvertakes += rival?.Overtakes ?? 0;
            bool ownLap = own != null && user.Length > 0 && own.Owner1 == user;
            if (row == null)
                continue;
            if (i < summaries)
            {
                Dictionary<string, SeasonsData.TeamLapResult>? summary = race.LapsSummary![i];
                if (summary == null || !summary.TryGetValue(m_PlayerTeamId, out SeasonsData.TeamLapResult? mine) || mine == null
                    || !summary.TryGetValue(m_RivalId, out SeasonsData.TeamLapResult? theirs) || theirs == null)
                    continue;
                if (m_LastLapSeen != summaries && i == summaries - 1)
                {
                    m_LastLapSeen = summaries;
                    // The header holds every lap decided so far but the one about to play, whose balls add to it as
                    // they land: laps decided together, shown finished at once, are counted all the same.
                    m_PlayerScoredPoints = PointsOf(race, m_PlayerTeamId) - (mine.Shots?.Sum() ?? 0);
                    m_RivalScoredPoints = PointsOf(race, m_RivalId) - (theirs.Shots?.Sum() ?? 0);
                    WriteScores();
                    // The tenth lap's result hands the race on once it has played, so it plays where it is seen.
                    if (i == SeasonsData.LAPS_PER_RACE - 1 && m_CurrentMode == Mode.Standings)
                    {
                        m_CurrentMode = Mode.LiveRace;
                        RefreshToggles();
                    }
                    row.PlayAnimation(i, race, mine, theirs, ownLap);
                }
                else
                {
                    row.SetupPastLap(i, race, mine, theirs, ownLap);
                }
            }
            else
            {
                row.SetupIncomingLap(i, !nextFound, race, ownLap);
                if (!nextFound)
                    m_FutureLapTransform = row;
                nextFound = true;
            }
        }
        GameUtility.SetOptionalTextIntValue(m_PlayerTeamOvertakes, ownOvertakes);
        GameUtility.SetOptionalTextIntValue(m_RivalTeamOvertakes, rivalOvertakes);
    }

    /// <summary>A lap row's ball landed: its points join the team's running score in the header.</summary>
    public void IncreaseScore(int _points, string _team_id)
    {
        if (_team_id == m_PlayerTeamId)
            m_PlayerScoredPoints += _points;
        else
            m_RivalScoredPoints += _points;
        WriteScores();
    }

    private void WriteScores()
    {
        GameUtility.SetOptionalTextIntValue(m_PlayerTeamPerfectLapsLabel, m_PlayerScoredPoints);
        GameUtility.SetOptionalTextIntValue(m_RivalTeamPerfectLapsLabel, m_RivalScoredPoints);
    }

    /// <summary>The tenth lap's result has played: the league table after a championship race, else the cup bracket.</summary>
    public void LastLapAnimationFinished()
    {
        if (m_RaceEventType == SeasonsData.RaceEvent.ChampionshipRace)
            LeagueScreen.Open(LeagueScreen.LeaderboardType.PostRace, Game.instance?.SeasonsData.GetRaceFromGlobalID(WatchedRaceId));
        else
        {
            (int cup, bool won) = KnockoutOutcome();
            CupKnockoutScreen.ShowScreenWithAnimation(cup, won);
        }
    }

    /// <summary>The bracket's cup for the race kind and whether the player's team won, as the bracket is told.</summary>
    public (int CupType, bool Won) KnockoutOutcome()
    {
        int cup = m_RaceEventType == SeasonsData.RaceEvent.WorldCupRace ? WORLD_CUP_TYPE : 0;
        bool won = m_RaceData?.RaceResults != null && m_RaceData.RaceResults.TryGetValue(m_PlayerTeamId, out int r) && r == (int)SeasonsData.MatchResult.Win;
        return (cup, won);
    }

    // ---- Standings ----

    public void UpdateStandings()
    {
        SeasonsData.RaceData? race = m_RaceData;
        Game? game = Game.instance;
        if (race == null || game == null)
            return;
        int lap = (race.LapsSummary?.Count ?? 0) - 1;
        string header = lap < 0 ? UIText.Get(STANDINGS_BEFORE_TEXT) : SeasonRules.Text(STANDINGS_AFTER_TEXT, lap + 1, SeasonsData.LAPS_PER_RACE);
        foreach (Label? label in m_StandingsHeaderLabel)
            if (label != null)
                label.Text = header;
        List<SeasonsData.RivalPair> pairs = RaceResultsTeamScreen.OrderedPairs(race.Rivals, m_PlayerTeamId);
        for (int k = 0; k < m_FixturesEntries.Length; k++)
        {
            if (m_FixturesEntries[k] is not { } row)
                continue;
            if (k >= pairs.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            row.m_BestLapsRequested = ShowBestLaps;
            row.Setup(UIFixtureEntry.SideOf(race, pairs[k].TeamA, m_PlayerTeamId, m_RivalId), UIFixtureEntry.SideOf(race, pairs[k].TeamB, m_PlayerTeamId, m_RivalId));
            row.GameObject.SetActive(true);
            row.GameObject.SetSiblingIndex(k);
        }
        bool championship = race.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace;
        GameUtility.SetActive(m_PostRaceSeasonLeaderboardContainer, championship);
        GameUtility.SetActive(m_PostRaceTableCaption, championship);
        GameUtility.SetActive(m_PostRaceTableColumns, championship);
        if (championship)
            SetupSeasonLeaderboardPostRace(race);
        UpdateOnlineCounts();
        if (race.Fixture != null)
        {
            GameUtility.SetOptionalTextIntValue(m_PlayerTeamOvertakes, race.Fixture.GetOvertakes(m_PlayerTeamId));
            GameUtility.SetOptionalTextIntValue(m_RivalTeamOvertakes, race.Fixture.GetOvertakes(m_RivalId));
        }
    }

    /// <summary>One row of the table as it would stand after the race, with the place it held before it.</summary>
    public readonly record struct ProjectedRow(SeasonsData.SeasonTeamData Team, int StoredIndex, int Points, int Gained, int ScoredPoints, int Wins, int Loses)
    {
        public float Average => ScoredPoints / (float)Math.Max(Wins + Loses, 1);
    }

    /// <summary>
    /// The season table as it would stand if the race ended with the laps decided so far: each team's result
    /// against its rival on the race's running points adds its points, its scored points and a win or a loss to
    /// the table before the race, sorted by points then scored points. A race the table has taken in already
    /// (<paramref name="seasonCounted"/>) is first taken out, so it is never counted twice; the wins and losses
    /// of a finished race are in the counts already, as the hub counts them from the races' results.
    /// </summary>
    public static List<ProjectedRow> ProjectedTable(IReadOnlyList<SeasonsData.SeasonTeamData> teams, SeasonsData.RaceData race, int[]? distribution,
        bool seasonCounted = false)
    {
        var before = new List<(SeasonsData.SeasonTeamData Team, int Result, int Own, int Earned, int Points, int Scored, int Wins, int Loses)>(teams.Count);
        foreach (SeasonsData.SeasonTeamData team in teams)
        {
            int own = PointsOf(race, team.TeamID);
            int theirs = PointsOf(race, race.GetRival(team.TeamID) ?? "");
            int result = own > theirs ? 0 : own == theirs ? 1 : 2;
            int earned = distribution != null && result < distribution.Length ? distribution[result] : 0;
            int win = result == 0 ? 1 : 0, loss = result == 2 ? 1 : 0;
            before.Add((team, result, own, earned,
                team.Points - (seasonCounted ? earned : 0), team.ScoredPoints - (seasonCounted ? own : 0),
                Math.Max(0, team.Wins - (race.Finished ? win : 0)), Math.Max(0, team.Loses - (race.Finished ? loss : 0))));
        }
        // The places before the race: the stored order, unless the race has to be taken out of it first.
        var order = Enumerable.Range(0, before.Count).OrderByDescending(i => before[i].Points).ThenByDescending(i => before[i].Scored).ToList();
        var rows = new List<ProjectedRow>(teams.Count);
        for (int place = 0; place < order.Count; place++)
        {
            var b = before[order[place]];
            rows.Add(new ProjectedRow(b.Team, place, b.Points + b.Earned, b.Earned, b.Scored + b.Own, b.Wins + (b.Result == 0 ? 1 : 0), b.Loses + (b.Result == 2 ? 1 : 0)));
        }
        return rows.OrderByDescending(r => r.Points).ThenByDescending(r => r.ScoredPoints).ToList();
    }

    /// <summary>What a championship result is worth in the player's season: its tier's points, as the world awards them.</summary>
    public static int[]? ChampionshipPoints(Game? game)
    {
        if (game == null)
            return null;
        int distribution = game.SeasonsData.PlayerSeason is { } season && game.TitleData.TierGameData?.GetTierBalance(season.Tier) is { } tier ? tier.PointsDistribution : 0;
        return (game.TitleData.BalanceData?.GetPointDistribution(distribution) ?? game.TitleData.BalanceData?.GetPointDistribution(0))?.m_Points;
    }

    private void SetupSeasonLeaderboardPostRace(SeasonsData.RaceData race)
    {
        Game? game = Game.instance;
        SeasonsData.SeasonData? season = game?.SeasonsData.PlayerSeason;
        if (game == null || season?.Teams == null)
            return;
        season.PopulatesWinsDrawsLoses();
        // The world moves the season to its next race in the step that decides this one.
        bool counted = race.Finished && season.CurrentRaceIndex > race.ID;
        List<ProjectedRow> table = ProjectedTable(season.Teams, race, ChampionshipPoints(game), counted);
        string club = game.UserData.gameData?.TeamID ?? "";
        int playerRow = 0;
        for (int k = 0; k < m_PostRaceSeasonLeaderboardEntries.Length; k++)
        {
            if (m_PostRaceSeasonLeaderboardEntries[k] is not { } row)
                continue;
            if (k >= table.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            ProjectedRow entry = table[k];
            TeamsData.TeamData record = game.SeasonsData.RivalsTeamData.GetValueOrDefault(entry.Team.TeamID) ?? new TeamsData.TeamData { ID = entry.Team.TeamID, TeamName = UIFixtureEntry.NO_TEAM };
            bool isPlayer = entry.Team.TeamID == club;
            if (isPlayer)
                playerRow = k;
            row.SetSeasonLeaderboardEntry(k + 1, record, entry.Points, entry.Average, isPlayer, true, entry.StoredIndex - k, entry.Gained, entry.Wins, entry.Loses);
            row.GameObject.SetActive(true);
        }
        ResultPages.SnapToRow(m_PostRaceSeasonLeaderboardScrollView, playerRow, Math.Min(table.Count, m_PostRaceSeasonLeaderboardEntries.Length), TeamSeasonLeaderboardEntry.HEIGHT, 1);
    }

    private void UpdateOnlineCounts()
    {
        Game? game = Game.instance;
        if (game == null || m_RaceData == null)
            return;
        // Counted as the team screen shows the members: the watching player is always here.
        int raceEvent = (int)m_RaceData.RaceEvent;
        string? self = game.UserData.profile?.ID;
        GameUtility.SetOptionalTextIntValue(m_PlayerTeamOnlineCount,
            TeamsData.CountOnlineMembers(game.TeamsData.GetPlayerTeamData(raceEvent), game.TeamsData.GetPlayerTeamPresence(raceEvent), self));
        TeamsData.TeamPresence? rival = m_RivalId.Length > 0 ? game.SeasonsData.RivalsTeamPresenceData.GetValueOrDefault(m_RivalId) : null;
        TeamsData.TeamData? rivalTeam = m_RivalId.Length > 0 ? game.SeasonsData.GetRivalTeamData(m_RivalId, false) : null;
        GameUtility.SetOptionalTextIntValue(m_RivalTeamOnlineCount, TeamsData.CountOnlineMembers(rivalTeam, rival, self));
    }

    private void ShowBestLaps(string teamId)
    {
        if (m_RaceData != null)
            m_BestLaps?.Show(m_RaceData, teamId);
    }

    // ---- Views and navigation ----

    public void OnLiveRaceButton()
    {
        m_CurrentMode = Mode.LiveRace;
        RefreshToggles();
    }

    public void OnStandingsButton()
    {
        m_CurrentMode = Mode.Standings;
        RefreshToggles();
    }

    private void RefreshToggles()
    {
        // The post-race view is the lap view with the race's end marked.
        GameUtility.SetActive(m_LiveMatchContainer, m_CurrentMode != Mode.Standings);
        GameUtility.SetActive(m_StandingsContainer, m_CurrentMode == Mode.Standings);
    }

    public override UIManager.NavigationResult OnBackButton()
    {
        if (m_BestLaps is { isShown: true })
        {
            m_BestLaps.Hide();
            return UIManager.NavigationResult.HandledByScreen;
        }
        if (m_CurrentMode == Mode.Standings)
        {
            m_CurrentMode = Mode.LiveRace;
            RefreshToggles();
            return UIManager.NavigationResult.HandledByScreen;
        }
        UIManager? ui = UIManager.instance;
        ui?.RaceScene?.Exit();
        Game.instance?.simulationManager.StopRace();
        UIScreen? previous = ui?.PopBackStack();
        while (previous is LiveRaceAllLapsScreen or PracticeHUDScreen)
            previous = ui!.PopBackStack();
        if (previous == null || ui == null)
            return base.OnBackButton();
        ui.ChangeScreen(previous.GameObject.Name, false);
        return UIManager.NavigationResult.HandledByScreen;
    }

    public override UIManager.NavigationResult OnContinueButton()
    {
        if (m_RaceEventType == SeasonsData.RaceEvent.ChampionshipRace)
        {
            SeasonsData.RaceData? race = Game.instance?.SeasonsData.GetRaceFromGlobalID(WatchedRaceId) ?? m_RaceData;
            if (race != null)
                UIManager.instance?.GetScreen<RaceResultsTeamScreen>(screen => screen.Show(race));
        }
        else
        {
            LastLapAnimationFinished();
        }
        return UIManager.NavigationResult.HandledByScreen;
    }

    private void SnapTo(LiveRaceLapEntry row) => ResultPages.SnapToRow(m_ScrollView, row.lapNumber, m_LapEntries.Length, LiveRaceLapEntry.HEIGHT, 1);
}
