using Pitwall.Engine;

namespace Pitwall.Client.Application;

public partial class Game
{
    public const string SET_SESSION = Pitwall.BackendSdk.Vocabulary.FunctionNames.AUTH_SET_SESSION;
    public const string NEW_USER_EVENT = "NewUser";
    /// <summary>How often the set-up names the data it still waits for.</summary>
    public static readonly TimeSpan WAITING_LOG_INTERVAL = TimeSpan.FromSeconds(10);

    private bool m_UserDataFetched;
    private bool m_TitleDataFetched;
    private bool m_SharedDataFetched;
    private bool m_TeamDataFetched;
    private bool m_SeasonDataFetched;
    private bool m_ForceReloadSeason;
    private string m_CachedTeam = "";
    private string m_CachedSeason = "";
    private string m_CachedCup = "";
    private string m_CachedWorldCupTeam = "";
    private string m_LastWaitingFor = "";
    private DateTime m_LastWaitingLog = DateTime.MinValue;

    public string CachedTeam => m_CachedTeam;

    public string CachedSeason => m_CachedSeason;

    public string CachedCup => m_CachedCup;

    /// <summary>The data objects all ready, and the server time known.</summary>
    public bool DataObjectsReady => UserData.isReady && TitleData.isReady && TeamsData.isReady && SeasonsData.isReady
        && SharedData.isReady && SimulatorData.isReady && ServerTime.isReady;

    private void SetSetupState(GameSetupState state)
    {
        if (m_CurrentSetupState == state)
            return;
        m_CurrentSetupState = state;
        Log.Info("Set-up state: " + state, CATEGORY);
    }

    /// <summary>One step of the set-up state machine.</summary>
    public void SetupStep()
    {
        switch (m_CurrentSetupState)
        {
            case GameSetupState.InitializingManagers:
                if (ManagersAreReady && teamCosmeticsManager.isLoaded)
                    StartFetching();
                break;
            case GameSetupState.RetrievingTitleAndUserData:
            case GameSetupState.RetrievingTeamData:
                WaitForData();
                break;
            case GameSetupState.CreatingNewUser:
                if (ManagersAreLoaded)
                    OnNewUser();
                break;
            case GameSetupState.NeedToChooseTeam:
                if (ManagersAreLoaded)
                    ProcessUserAndTeamAndTitleData();
                break;
            case GameSetupState.ChooseTeam:
                if (!TeamsData.needsTeam)
                    SetSetupState(GameSetupState.RetrievingTeamData);
                break;
        }
    }

    private void StartFetching()
    {
        RaiseOnce(ref S.OnGameReady);
        SetSetupState(GameSetupState.RetrievingTitleAndUserData);
        TitleData.Start(OnTitleDataFetched);
        SharedData.Start(OnSharedDataFetched);
        UserData.Start(OnUserDataFetched);
        // A warm start fetches the team, season and cup of the last run at once, before the player data says so.
        m_CachedTeam = ShellPrefs.GetString(CACHED_TEAM_KEY, "");
        if (m_CachedTeam.Length == 0)
        {
            m_CachedSeason = "";
            return;
        }
        TeamsData.Start(OnTeamDataFetched, m_CachedTeam);
        m_CachedSeason = ShellPrefs.GetString(CACHED_SEASON_KEY, "");
        if (m_CachedSeason.Length > 0)
        {
            SeasonsData.Start(OnSeasonDataFetched, m_CachedSeason, m_CachedTeam);
            SimulatorData.Start();
        }
        m_CachedCup = ShellPrefs.GetString(CACHED_CUP_KEY, "");
        if (m_CachedCup.Length > 0)
            SeasonsData.StartCup(OnCupDataFetched, m_CachedCup);
    }

    private void WaitForData()
    {
        if (!TitleData.isReady || !UserData.isReady)
        {
            ReportWaiting();
            return;
        }
        if (SharedData.isReady && UserData.gameData == null)
        {
            OnNewUser();
            return;
        }
        if (!SharedData.isReady || !TeamsData.isReady || !SeasonsData.isReady || !SimulatorData.isReady || !tutorialManager.m_VersionValidated)
        {
            ReportWaiting();
            return;
        }
        SetSetupState(GameSetupState.Ready);
        SeasonsData.PostSeasonDataSetup();
        RaiseOnce(ref S.OnDataReady);
    }

    /// <summary>The data objects the set-up still waits for, by name; empty when none.</summary>
    public string WaitingFor()
    {
        var names = new List<string>();
        if (!TitleData.isReady) names.Add(nameof(TitleData));
        if (!UserData.isReady) names.Add(nameof(UserData));
        if (!SharedData.isReady) names.Add(nameof(SharedData));
        if (!TeamsData.mainTeamReady) names.Add(nameof(TeamsData) + " (club)");
        if (!TeamsData.nationalTeamReady) names.Add(nameof(TeamsData) + " (national)");
        if (!SeasonsData.SeasonIsReady) names.Add(nameof(SeasonsData) + " (season)");
        if (!SeasonsData.CupIsReady) names.Add(nameof(SeasonsData) + " (cup)");
        if (!SeasonsData.WorldCupIsReady) names.Add(nameof(SeasonsData) + " (world cup)");
        if (!SimulatorData.isReady) names.Add(nameof(SimulatorData));
        if (!tutorialManager.m_VersionValidated) names.Add("tutorial version");
        if (!ServerTime.isReady) names.Add(nameof(ServerTime));
        return string.Join(", ", names);
    }

    // A set-up that does not move on says what it waits for: when that changes, and every few seconds.
    private void ReportWaiting()
    {
        string waiting = WaitingFor();
        DateTime now = ShellClock.UtcNow;
        if (waiting == m_LastWaitingFor && now - m_LastWaitingLog < WAITING_LOG_INTERVAL)
            return;
        m_LastWaitingFor = waiting;
        m_LastWaitingLog = now;
        if (waiting.Length > 0)
            Log.Info("Set-up (" + m_CurrentSetupState + ") waits for: " + waiting, CATEGORY);
    }

    private void OnNewUser()
    {
        UserData.isReady = false;
        SetSetupState(GameSetupState.CreatingNewUser);
        if (!ManagersAreLoaded)
            return;
        SetSetupState(GameSetupState.RetrievingTitleAndUserData);
        string name = ClientBackend.authentication.DefaultDisplayName ?? "";
        if (NewUserName(name) is not string allowed)
        {
            Context.ShowNewUserScreen();
        }
        else
        {
            int nationality = (int)GetCountryFromCountryCode((Nationality.CountryCode)(App.instance?.DetectedCountry ?? -1));
            string pictureAddress = ClientBackend.authentication.FacebookIconURL ?? "";
            UserData.GenerateUserData(allowed, nationality, NewUserIcon(), ClientBackend.authentication.FacebookID ?? "", pictureAddress, pictureAddress.Length > 0);
        }
        App.instance?.analytics.SendAzureAnalytics(NEW_USER_EVENT, "");
    }

    /// <summary>
    /// The sign-in name a new player keeps, or null when the player must choose one. A name longer than the limit
    /// is cut to its first 16 characters (never inside a surrogate pair) and then checked like any other, so a
    /// long name cannot carry a word the check would refuse.
    /// </summary>
    public static string? NewUserName(string name)
    {
        ProfaneUtility.Result check = ProfaneUtility.IsAllowableUserName(name);
        if (name.Length == 0 || check == ProfaneUtility.Result.Profane)
            return null;
        if (check == ProfaneUtility.Result.IncorrectLength)
        {
            if (name.Length < ProfaneUtility.MIN_NAME_LENGTH)
                return null;
            int cut = ProfaneUtility.MAX_NAME_LENGTH;
            if (char.IsHighSurrogate(name[cut - 1]))
                cut--;
            name = name[..cut];
            if (ProfaneUtility.IsAllowableUserName(name) != ProfaneUtility.Result.Okay)
                return null;
        }
        return name;
    }

    /// <summary>Opens the appearance screen in its new-player form, where the player's data is generated.</summary>
    public static void OpenAppearanceScreen() => UIManager.instance?.GetScreen<AppearanceScreen>(static screen => screen.ShowNewUser());

    /// <summary>One of the player's unlocked icons, picked at random by the player cosmetics manager.</summary>
    private int NewUserIcon() => playerCosmeticsManager.RandomUnlockedIconId();

    private void OnUserDataFetched()
    {
        if (!IsCurrent)
            return;
        m_UserDataFetched = true;
        UserData.PlayerProfileData? profile = UserData.profile;
        CrashReporter.SetUserMetadata("UserID", profile?.ID ?? "");
        m_ABTest = ComputeABTest(profile?.ID ?? "", profile?.OverrideABTest ?? 0);
        CloudFunctions.ExecuteCloudFunctionURL(SET_SESSION, new SetSessionRequest { SessionID = m_SessionID }, null, null, versioned: false);
        ValidateTutorial();
        string teamId = UserData.gameData?.TeamID ?? "";
        if (m_CachedTeam.Length == 0)
        {
            m_CachedTeam = teamId;
            TeamsData.Start(OnTeamDataFetched, m_CachedTeam);
            ShellPrefs.SetString(CACHED_TEAM_KEY, m_CachedTeam);
            ShellPrefs.Save();
        }
        else if (m_CachedTeam != teamId)
        {
            m_TeamDataFetched = false;
            m_CachedTeam = teamId;
            ReplaceTeamsData();
            TeamsData.Start(OnTeamDataFetched, m_CachedTeam);
            ShellPrefs.SetString(CACHED_TEAM_KEY, m_CachedTeam);
            ShellPrefs.Save();
            m_ForceReloadSeason = true;
        }
        if (m_SharedDataFetched)
            ProcessUserAndSharedData();
        ProcessIfAllFetched();
        tutorialManager.RefreshTutorialData();
    }

    /// <summary>
    /// The A/B group: the parity of the profile id's odd UTF-16 code units (even gives A); a positive override wins,
    /// 1 giving A and any other value B.
    /// </summary>
    public static int ComputeABTest(string profileId, int overrideABTest)
    {
        if (overrideABTest > 0)
            return overrideABTest == 1 ? (int)ABTestEnum.A : (int)ABTestEnum.B;
        int odd = 0;
        foreach (char c in profileId)
        {
            if ((c & 1) == 1)
                odd++;
        }
        return odd % 2 == 0 ? (int)ABTestEnum.A : (int)ABTestEnum.B;
    }

    private void ValidateTutorial()
    {
        if (UserData.isReady && TitleData.isReady && UserData.gameData != null)
            tutorialManager.ValidateVersion();
    }

    private void OnTitleDataFetched()
    {
        if (!IsCurrent)
            return;
        m_TitleDataFetched = true;
        ValidateTutorial();
        ProcessIfAllFetched();
        storeManager.Setup();
    }

    private void OnSharedDataFetched()
    {
        if (!IsCurrent)
            return;
        m_SharedDataFetched = true;
        if (m_UserDataFetched)
            ProcessUserAndSharedData();
        ProcessIfAllFetched();
    }

    private void OnTeamDataFetched(string? teamId)
    {
        // A reply for a team other than the one asked for last belongs to an earlier fetch.
        if (!IsCurrent || (teamId != null && teamId != m_CachedTeam))
            return;
        m_TeamDataFetched = true;
        ProcessIfAllFetched();
    }

    private void OnSeasonDataFetched(string? seasonId)
    {
        if (!IsCurrent || (seasonId != null && seasonId != m_CachedSeason))
            return;
        m_SeasonDataFetched = true;
        if (m_UserDataFetched && m_TeamDataFetched)
            SeasonsData.PostProcessSeasonData();
    }

    // Their readiness is part of the team and season data's own.
    private void OnNationalTeamDataFetched(string? teamId)
    {
    }

    private void OnCupDataFetched(string? cupId)
    {
    }

    private void OnWorldCupDataFetched(string? cupId)
    {
    }

    /// <summary>
    /// The team data restarts for the team the player has just joined. The id is cached too, so the next start
    /// of a player who joined during set-up is warm like any other.
    /// </summary>
    public void GrabUpdatedTeamData(string teamId)
    {
        m_CachedTeam = teamId ?? "";
        TeamsData.Start(OnTeamDataFetched, m_CachedTeam);
        ShellPrefs.SetString(CACHED_TEAM_KEY, m_CachedTeam);
        ShellPrefs.Save();
    }

    private void ProcessIfAllFetched()
    {
        if (m_TitleDataFetched && m_UserDataFetched && m_TeamDataFetched && m_SharedDataFetched)
            ProcessUserAndTeamAndTitleData();
    }

    private void ProcessUserAndSharedData()
    {
        m_CachedWorldCupTeam = UserData.gameData?.TeamIDNational ?? "";
        TeamsData.StartNational(OnNationalTeamDataFetched, m_CachedWorldCupTeam, false);
        ShellPrefs.SetString(CACHED_WORLD_CUP_TEAM_KEY, m_CachedWorldCupTeam);
        ShellPrefs.Save();
    }

    private void ProcessUserAndTeamAndTitleData()
    {
        TeamsData.TeamData? team = TeamsData.PlayerTeamData;
        if (TeamsData.mainTeamReady && team != null)
        {
            CrashReporter.SetUserMetadata("TeamID", UserData.gameData?.TeamID ?? "");
            CrashReporter.SetUserMetadata("SeasonID", team.CurrentSeasonID ?? "");
            CrashReporter.SetUserMetadata("CupID", team.CurrentCupID ?? "");
            UpdateTeamIcon(team);
        }
        else if (TeamsData.needsTeam)
        {
            if (ManagersAreLoaded)
            {
                TeamsData.ForceTransfer();
                SetSetupState(GameSetupState.ChooseTeam);
            }
            else
            {
                SetSetupState(GameSetupState.NeedToChooseTeam);
            }
        }
        if (team != null)
        {
            bool flush = false;
            bool seasonChanged = false;
            string season = team.CurrentSeasonID ?? "";
            if (m_CachedSeason.Length == 0)
            {
                m_CachedSeason = season;
                SeasonsData.Start(OnSeasonDataFetched, "", "");
                SimulatorData.Start();
                ShellPrefs.SetString(CACHED_SEASON_KEY, m_CachedSeason);
                flush = true;
            }
            else if (m_CachedSeason != season || m_ForceReloadSeason)
            {
                m_SeasonDataFetched = false;
                m_ForceReloadSeason = false;
                m_CachedSeason = season;
                ReplaceSeasonAndSimulatorData();
                SeasonsData.Start(OnSeasonDataFetched, m_CachedSeason, m_CachedTeam);
                SimulatorData.Start();
                ShellPrefs.SetString(CACHED_SEASON_KEY, m_CachedSeason);
                flush = true;
                seasonChanged = true;
            }
            string cup = team.CurrentCupID ?? "";
            if (seasonChanged || m_CachedCup.Length == 0 || m_CachedCup != cup)
            {
                SeasonsData.StartCup(OnCupDataFetched, "");
                m_CachedCup = cup;
                ShellPrefs.SetString(CACHED_CUP_KEY, m_CachedCup);
                flush = true;
            }
            SeasonsData.StartWorldCup(OnWorldCupDataFetched, SharedData.WorldCup?.CurrentSeasonId ?? "", "");
            if (flush)
                ShellPrefs.Save();
        }
        if (m_UserDataFetched && m_SeasonDataFetched)
            SeasonsData.PostProcessSeasonData();
    }

    private static void UpdateTeamIcon(TeamsData.TeamData team)
    {
        int[] cosmetics = team.TeamCosmetics ?? [];
        UIManager.instance?.navigation?.bottomBar?.UpdateTeamIcon(cosmetics.Length > 0 ? cosmetics[0] : 0, cosmetics.Length > 1 ? cosmetics[1] : 0);
    }

    /// <summary>
    /// Frame work of the data objects in play, then the team refetch: a player whose team reply was ignored as
    /// belonging to an older team id gets the right team fetched again.
    /// </summary>
    public void UpdateDataObjects()
    {
        // The player data watches for a requested account deletion coming due.
        UserData.Update();
        SeasonsData.Update();
        SimulatorData.Update();
        if (m_UserDataFetched && !m_TeamDataFetched && !TeamsData.WaitingFetchingTeamData)
        {
            m_CachedTeam = UserData.gameData?.TeamID ?? "";
            ReplaceTeamsData();
            TeamsData.Start(OnTeamDataFetched, m_CachedTeam);
            ShellPrefs.SetString(CACHED_TEAM_KEY, m_CachedTeam);
            ShellPrefs.Save();
        }
    }

    // A replaced object must not keep listening or writing: its listeners stop, its late replies are dropped above.
    private void ReplaceTeamsData()
    {
        TeamsData.Stop();
        TeamsData = NewTeamsData();
    }

    private void ReplaceSeasonAndSimulatorData()
    {
        SeasonsData.Stop();
        SimulatorData.Stop();
        SeasonsData = new SeasonsData(Context.Seasons);
        SimulatorData = new SimulatorData(new GameSimulatorSession());
    }

    private void StopDataObjects()
    {
        TeamsData.Stop();
        SeasonsData.Stop();
        SimulatorData.Stop();
    }
}
