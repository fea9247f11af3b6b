using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.AppTests;

/// <summary>The session's set-up step by step against the real backend.</summary>
public sealed class SessionSetupTests : BackendTestBase
{
    // The title data puts its record types in this client's document table; the raw form goes back after.
    private readonly Dictionary<string, Type> m_TitleRecords = new(FirebaseCloudData.TitleDataRecords);

    public SessionSetupTests(BackendHost backend) : base(backend)
    {
        Game.DestroyGame();
        SessionWorld.WriteTitleAndShared(backend);
    }

    public override void Dispose()
    {
        Game.DestroyGame();
        foreach ((string id, Type type) in m_TitleRecords)
            FirebaseCloudData.TitleDataRecords[id] = type;
        base.Dispose();
    }

    private static string NewId(string prefix) => prefix + Guid.NewGuid().ToString("N")[..8];

    /// <summary>Signs in, knows the server time and makes the session, as the set-up app state does.</summary>
    private Game StartSession()
    {
        SignInByDevice();
        ServerTime.GetServerTime();
        Until(() => ServerTime.isReady);
        Game.CreateGame(false);
        return Game.instance!;
    }

    private void StepUntil(Game game, Func<bool> condition) => Until(() =>
    {
        Game.DataSyncUpdate();
        return condition();
    });

    private bool LoggedState(Game.GameSetupState state) => LogLines.Contains("Set-up state: " + state);

    [Fact]
    public void A_player_in_a_team_reaches_ready_and_the_ids_are_cached_for_the_next_start()
    {
        using var expectedLog = LogAssert.Expect("No snapshot for documemnt update found");
        Game game = StartSession();
        string uid = Auth.userID, team = NewId("T"), season = NewId("S");
        SessionWorld.WriteTeam(Backend, team, season, uid);
        SessionWorld.WritePlayer(Backend, uid, team);
        int readyEvents = 0;
        Game.OnDataReady += () => readyEvents++;

        StepUntil(game, () => game.CurrentSetupState == Game.GameSetupState.Ready);
        Assert.True(Game.DataIsReady);
        Assert.Equal(1, readyEvents);
        Assert.Equal(team, ShellPrefs.GetString(Game.CACHED_TEAM_KEY));
        Assert.Equal(season, ShellPrefs.GetString(Game.CACHED_SEASON_KEY));
        Assert.True(game.SimulatorData.isReady);
        Assert.Equal(season, game.SimulatorData.CurrentSimulatorGroup!.SeasonID);
        // The shell's seams read the session: feature toggles from the balance, countries from the nationality
        // table, text variables from the data objects.
        Assert.True(Context.Shell.IsFeatureToggleOn("AskReview"));
        Assert.False(Context.Shell.IsFeatureToggleOn("OverrideSeasonPassABTestWithA"));
        Assert.Equal((int)Nationality.CountryCode.FR, Context.Shell.ResolveCountryCode("FR"));
        Assert.Equal("Team " + team, TextServices.Variables!.PlayerTeamName);
        Assert.Equal("Tester", TextServices.Variables.PlayerDisplayName);
        // Calls made once the player data is in carry the session's group.
        Assert.NotEqual(-1, game.ABTest);
        Assert.Equal(game.ABTest, Functions.envelope["ABTest"]);
        Assert.True(LoggedState(Game.GameSetupState.InitializingManagers) && LoggedState(Game.GameSetupState.RetrievingTitleAndUserData) && LoggedState(Game.GameSetupState.Ready));
        // One-shot: a second pass does not raise it again.
        Game.DataSyncUpdate();
        Assert.Equal(1, readyEvents);
    }

    [Fact]
    public void A_warm_start_fetches_the_cached_team_and_season_at_once_and_keeps_them()
    {
        using var expectedLog = LogAssert.Expect("No snapshot for documemnt update found");
        string team = NewId("T"), season = NewId("S");
        ShellPrefs.SetString(Game.CACHED_TEAM_KEY, team);
        ShellPrefs.SetString(Game.CACHED_SEASON_KEY, season);
        Game game = StartSession();
        SessionWorld.WriteTeam(Backend, team, season, Auth.userID);
        SessionWorld.WritePlayer(Backend, Auth.userID, team);

        StepUntil(game, () => game.CurrentSetupState == Game.GameSetupState.RetrievingTitleAndUserData);
        // Started before the player data can have said which team: from the cache.
        Assert.Equal(team, game.CachedTeam);
        Assert.Equal(season, game.CachedSeason);
        SeasonsData warmSeason = game.SeasonsData;
        TeamsData warmTeam = game.TeamsData;
        StepUntil(game, () => game.CurrentSetupState == Game.GameSetupState.Ready);
        Assert.Same(warmSeason, game.SeasonsData);
        Assert.Same(warmTeam, game.TeamsData);
    }

    [Fact]
    public void A_team_change_since_the_last_run_replaces_the_team_season_and_simulator_and_ignores_the_old_teams_reply()
    {
        using var expectedLog = LogAssert.Expect("No snapshot for documemnt update found");
        string team = NewId("T"), season = NewId("S");
        ShellPrefs.SetString(Game.CACHED_TEAM_KEY, NewId("GONE"));
        ShellPrefs.SetString(Game.CACHED_SEASON_KEY, NewId("OLD"));
        Game game = StartSession();
        SessionWorld.WriteTeam(Backend, team, season, Auth.userID);
        SessionWorld.WritePlayer(Backend, Auth.userID, team);
        StepUntil(game, () => game.CurrentSetupState == Game.GameSetupState.RetrievingTitleAndUserData);
        SeasonsData oldSeason = game.SeasonsData;
        SimulatorData oldSimulator = game.SimulatorData;

        StepUntil(game, () => game.CurrentSetupState == Game.GameSetupState.Ready);
        Assert.NotSame(oldSeason, game.SeasonsData);
        Assert.NotSame(oldSimulator, game.SimulatorData);
        Assert.True(oldSimulator.isStopped);
        Assert.Equal(season, game.CachedSeason);
        Assert.Equal(team, ShellPrefs.GetString(Game.CACHED_TEAM_KEY));
        Assert.Equal(season, ShellPrefs.GetString(Game.CACHED_SEASON_KEY));
        // The missing old team would have sent the player to choose a team, had its reply been taken.
        Assert.False(LoggedState(Game.GameSetupState.ChooseTeam));
    }

    [Fact]
    public void A_new_player_creates_the_data_chooses_a_team_and_then_reaches_ready()
    {
        using var expectedLog = LogAssert.Expect("No snapshot for documemnt update found");
        Game game = StartSession();
        string uid = Auth.userID, team = NewId("T"), season = NewId("S");
        int screens = 0;
        // The appearance screen stands in here: the backend made the documents and answers with them.
        Context.ShowNewUserScreen = () =>
        {
            screens++;
            SessionWorld.WritePlayer(Backend, uid, "");
            string reply = "{\"Profile\":{\"ID\":\"" + uid + "\",\"DisplayName\":\"Tester\"},\"Data\":" + SessionWorld.GameDataJson("") + "}";
            game.UserData.OnUserDataGenerated(new CloudFunctions.ExecutedFunctionResult { FunctionResult = reply });
        };

        StepUntil(game, () => game.CurrentSetupState == Game.GameSetupState.ChooseTeam);
        Assert.Equal(1, screens);
        Assert.True(LoggedState(Game.GameSetupState.CreatingNewUser));
        Assert.True(game.TeamsData.needsTeam);

        // The player joins a team: the join's reply carries the new game data, and the team data restarts for it.
        SessionWorld.WriteTeam(Backend, team, season, uid);
        game.UserData.gameData!.TeamID = team;
        game.GrabUpdatedTeamData(team);
        StepUntil(game, () => game.CurrentSetupState == Game.GameSetupState.Ready);
        Assert.True(LoggedState(Game.GameSetupState.RetrievingTeamData));
        Assert.Equal(season, game.CachedSeason);
    }

    [Theory]
    [InlineData("race", "SeasonsData (season)")]
    [InlineData("server time", "ServerTime")]
    public void A_data_object_that_never_becomes_ready_is_named_in_the_log_and_nothing_goes_on(string missing, string named)
    {
        using var expectedLog = LogAssert.Expect("No snapshot for documemnt update found");
        using var expectedLog2 = LogAssert.Expect("[CloudFunctions] SILENT: No snapshot for documemnt update found");
        Game game;
        if (missing == "server time")
        {
            SignInByDevice();
            ServerTime.SetOffsetForTests(TimeSpan.Zero, false);
            Game.CreateGame(false);
            game = Game.instance!;
        }
        else
        {
            game = StartSession();
        }
        string uid = Auth.userID, team = NewId("T"), season = NewId("S");
        SessionWorld.WriteTeam(Backend, team, season, uid);
        if (missing == "race")
            Backend.Delete("Seasons/" + season + "/RaceCollection/7");
        SessionWorld.WritePlayer(Backend, uid, team);

        // The seeded world also runs a world cup, which this session may still be reading: the missing one is named.
        StepUntil(game, () => game.WaitingFor().Split(", ").All(n => n == named || n.StartsWith("SeasonsData (world cup)", StringComparison.Ordinal)));
        Backend.Quiet(Driver, FirebaseManager.client);
        Game.DataSyncUpdate();
        Assert.False(Game.DataIsReady);
        Assert.Contains(named, game.WaitingFor());
        if (missing == "race")
            Assert.True(LogLines.Contains("waits for: " + named));
    }

    [Fact]
    public void A_reload_stops_the_old_sessions_data_objects_and_its_late_replies_change_nothing()
    {
        using var expectedLog = LogAssert.Expect("No snapshot for documemnt update found");
        Game first = StartSession();
        SimulatorData firstSimulator = first.SimulatorData;
        string team = NewId("T"), season = NewId("S");
        SessionWorld.WriteTeam(Backend, team, season, Auth.userID);
        SessionWorld.WritePlayer(Backend, Auth.userID, team);
        // The managers load their catalogues over a few frames before the data is asked for.
        StepUntil(first, () => first.CurrentSetupState == Game.GameSetupState.RetrievingTitleAndUserData);
        Game.CreateGame(false);
        Game second = Game.instance!;
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.False(first.IsCurrent);
        Assert.True(firstSimulator.isStopped);
        // The old session's replies came in, but it never moves on.
        Assert.Equal(Game.GameSetupState.RetrievingTitleAndUserData, first.CurrentSetupState);
        StepUntil(second, () => second.CurrentSetupState == Game.GameSetupState.Ready);
    }
}
