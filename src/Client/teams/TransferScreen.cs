using System.Collections;
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>
/// Where a player finds a team to join. Without a search text the search is tiered by member band and mixes the
/// player's nationality with any other; with a text it is a name search. Free rows fill with made-up bot teams when
/// nothing was found or after a join was refused. Joining itself is the teams data object's.
/// </summary>
public partial class TransferScreen : UIScreen
{
    public enum Mode
    {
        Optional = 0,
        Forced = 1,
    }

    public const string FAKE_TEAM_ID = "FAKE_TEAM_1";
    public const string QUERY_TEAMS_HIGH = "QueryTeamsHigh";
    public const string QUERY_TEAMS_MEDIUM = "QueryTeamsMedium";
    public const string QUERY_TEAMS_LOW = "QueryTeamsLow";
    public const string NATIONALITY_WEIGHT = "TransferScreenNationalityWeight";
    public const string PRIORITY_HIGH_MEMBER_COUNT = "TransferScreenPriorityHighMemberCountTeams";
    public const string MAX_TEAM_TRANSFERS = "MaxTeamSeasonTransfers";
    public const string BOTS_BALANCE = "BotsBalance";
    /// <summary>The client's own bot team looks, used until (or unless) the title document brings its own.</summary>
    public const string DEFAULT_BOT_TEAMS = "DefaultBotTeams";
    public const int TRANSFERS_REMAINING_TEXT = 8000485;
    public const int CREATE_TEAM_LIVE_RACE_TEXT = 8000652;
    public const int CREATE_TEAM_LIVE_RACE_TITLE = 8000642;
    public const int MESSAGE_CONFIRM_LABEL = 8000342;
    public const int SCREEN_TITLE = 9016020;
    public const int FORCED_TEXT = 9016021;
    public const int SEARCH_PLACEHOLDER_TEXT = 9016022;
    public const int SEARCH_LABEL = 9016023;
    public const int REFRESH_LABEL = 9016024;
    public const int CREATE_TEAM_LABEL = 9016025;
    public const int NO_TRANSFERS_TEXT = 9016026;
    public const int AVAILABLE_TEAMS_TITLE = 9016035;
    /// <summary>Rows of the search list: the most teams one search shows.</summary>
    public const int SEARCH_ROWS = 8;
    /// <summary>Rows of each of the invitation and join-request panels, and the most records either loads.</summary>
    public const int PANEL_ROWS = 3;
    public const int PANEL_MAX_RESULTS = 10;
    public const int INVITATIONS_TITLE = 9016730;
    public const int REQUESTS_TITLE = 9016731;
    private const int UNATTENDED_MAX_WAIT_FRAMES = 120;

    public GameObject?[] m_ForcedModeObjects = Array.Empty<GameObject?>();
    public GameObject?[] m_OptionalModeObjects = Array.Empty<GameObject?>();
    public GameObject? m_JoinTeamRequestsObject;
    public GameObject? m_TeamInvitationsObject;
    public GameObject? m_AvailableTeamsObject;
    public UITransferUserEntry[] m_JoinTeamRequestEntries = Array.Empty<UITransferUserEntry>();
    public UITransferTeamEntry[] m_InvitationTeamEntries = Array.Empty<UITransferTeamEntry>();
    public UITransferTeamEntry[] m_SearchedTeamEntries = Array.Empty<UITransferTeamEntry>();
    public ActionButton? m_CreateTeamButton;
    public ActionButton? m_SearchButton;
    public InputField? m_SearchNameField;
    public ActionButton? m_RefreshButton;
    public Label? m_TransfersRemainingLabel;
    public GameObject? m_TransfersRemainingObject;
    public GameObject? m_NoTransfersRemainingObject;
    public BotBalance? m_BotsBalanceData;

    public List<UserData.PlayerProfileData> m_JoinRequestingUsers = new();
    public List<TeamsData.TeamData> m_RetrievedTeams = new();
    public List<TeamsData.TeamData> m_InvitedTeams = new();
    public readonly List<TeamsData.TeamData> m_CachedFakeTeams = new();
    public Mode m_Mode = Mode.Optional;
    public bool m_Searching = true;
    public bool[] m_SearchResultsFetched = new bool[3];
    public List<TeamsData.TeamData> m_RetrievedTeamsGroup1 = new();
    public List<TeamsData.TeamData> m_RetrievedTeamsGroup2 = new();
    public List<TeamsData.TeamData> m_RetrievedTeamsGroup3 = new();
    public float m_WeightNationalTeams = 0.5f;
    public bool m_PriorityToHighMemberCountTeams = true;
    public bool m_FakeTeamEnabled;
    // Each search gets a number; a reply of an earlier search is dropped, so it cannot leak into the new list.
    private int m_SearchGeneration;
    private TeamsData? m_SubscribedTeams;
    private bool m_UnattendedJoined;
    private ITeamsSession? m_Session;

    /// <summary>N: how many teams a search shows.</summary>
    public int rowCount => m_SearchedTeamEntries.Length;

    // The screen's searches and the create form go through the session of the client it was built in.
    private ITeamsSession Session => m_Session ??= ClientContext.Require().TeamsSession;

    public TransferScreen()
    {
        // The bot teams' looks come with the title document; its record type is this screen's to name.
        FirebaseCloudData.TitleDataRecords[BOTS_BALANCE] = typeof(BotBalance);
        NavigationSettings = new NavigationSettings { addToBackStack = true, showTopBar = true, showBottomBar = true };
    }

    /// <summary>Opens the screen for a player who has no team and must choose one.</summary>
    public void ShowForced()
    {
        m_Mode = Mode.Forced;
        m_UnattendedJoined = false;
        NavigationSettings.showBottomBar = false;
        UIManager.instance?.ChangeScreen(nameof(TransferScreen), true);
    }

    public override void OnStart()
    {
        base.OnStart();
        m_SearchButton?.SetListener(SearchForTeams);
        m_RefreshButton?.SetListener(SearchForTeams);
        m_CreateTeamButton?.SetListener(OnCreateTeamButton);
        foreach (UITransferTeamEntry entry in m_SearchedTeamEntries.Concat(m_InvitationTeamEntries))
            entry.OnStartEntry();
        LoadBotsBalance();
    }

    public override void OnEnter()
    {
        // Leaving sets the optional mode again, so a player without a team who comes back from making one would
        // otherwise find the bars and a hub of no team: while he needs a team, the choice stays forced.
        if (ClientContext.Require().TeamSession.Teams?.needsTeam == true)
            m_Mode = Mode.Forced;
        NavigationSettings.showBottomBar = m_Mode == Mode.Optional;
        NavigationSettings.showTopBar = m_Mode == Mode.Optional;
        TeamScreenViews.ClearTopBar(m_Page, NavigationSettings.showTopBar, Theme.Space6);
        base.OnEnter();
        m_SubscribedTeams = ClientContext.Require().TeamSession.Teams;
        if (m_SubscribedTeams != null)
        {
            m_SubscribedTeams.OnSentJoinTeamApplication += OnSendJoinTeamApplication;
            m_SubscribedTeams.OnTeamJoinFailed += OnTeamJoinFailed;
        }
        BalanceDataDocument? balance = TeamsSession.Current?.Balance;
        m_WeightNationalTeams = balance?.GetFloatOrDefault(NATIONALITY_WEIGHT, 0.5f) ?? 0.5f;
        m_PriorityToHighMemberCountTeams = balance?.FeatureToggles.TryGetValue(PRIORITY_HIGH_MEMBER_COUNT, out bool priority) != true || priority;
        foreach (UITransferTeamEntry entry in m_InvitationTeamEntries)
            entry.GameObject.SetActive(false);
        GameUtility.SetActive(m_JoinTeamRequestsObject, false);
        GameUtility.SetActive(m_TeamInvitationsObject, false);
        GameUtility.SetActive(m_AvailableTeamsObject, true);
        bool tutorialDone = TeamsSession.Current?.MainTutorialFinished ?? true;
        GameUtility.SetActive(m_ForcedModeObjects, tutorialDone && m_Mode == Mode.Forced);
        GameUtility.SetActive(m_OptionalModeObjects, tutorialDone && m_Mode == Mode.Optional);
        if (m_Mode == Mode.Optional)
        {
            int remaining = (balance?.GetIntOrDefault(MAX_TEAM_TRANSFERS, 0) ?? 0) - (TeamsSession.Current?.User?.GetCurrentSeasonTransfers()?.SpentTransfers ?? 0);
            if (remaining > 0 && m_TransfersRemainingLabel != null)
            {
                StringVariableParser.intValue1 = remaining;
                m_TransfersRemainingLabel.Text = UIText.Get(TRANSFERS_REMAINING_TEXT);
            }
            GameUtility.SetActive(m_TransfersRemainingObject, remaining > 0);
            GameUtility.SetActive(m_NoTransfersRemainingObject, remaining <= 0);
            m_SearchNameField?.SetTextWithoutNotify("");
        }
        else
        {
            GameUtility.SetActive(m_TransfersRemainingObject, false);
            GameUtility.SetActive(m_NoTransfersRemainingObject, false);
        }
        Refresh();
    }

    public override void OnExit()
    {
        if (m_SubscribedTeams != null)
        {
            m_SubscribedTeams.OnSentJoinTeamApplication -= OnSendJoinTeamApplication;
            m_SubscribedTeams.OnTeamJoinFailed -= OnTeamJoinFailed;
        }
        m_SubscribedTeams = null;
        m_Mode = Mode.Optional;
        foreach (UITransferTeamEntry entry in m_InvitationTeamEntries)
            entry.ReleaseFlag();
        foreach (UITransferTeamEntry entry in m_SearchedTeamEntries)
            entry.ReleaseFlag();
        base.OnExit();
    }

    /// <summary>Reloads the join requests (a leader, optional mode), searches, and reloads the invitations.</summary>
    public void Refresh()
    {
        if (m_Mode == Mode.Optional && ClientContext.Require().TeamSession.Teams?.IsPlayerLeader == true)
            ReloadJoinRequests();
        SearchForTeams();
        ReloadInvitations();
    }

    /// <summary>Loads the profiles of the players whose join requests to the club team are still valid.</summary>
    public void RetrieveTeamRequests()
    {
        var request = new CloudData.GetMultipleUsersDataRequest { IncludeCurrentTeam = false, MaxResults = PANEL_MAX_RESULTS };
        TeamsData.GetValidTransferRequests(ClientContext.Require().TeamSession.Teams?.PlayerTeamData?.ReceivedJoinRequests, request.UserIds, true);
        CloudData.GetMultipleUsersData<UserData.PlayerProfileData>(request, OnRequestingUsersRetrieved, CloudFunctions.OnErrorCallback);
    }

    /// <summary>Loads the teams whose invitations to the player are still valid.</summary>
    public void RetrieveTeamInvites()
    {
        var request = new CloudData.GetMultipleTeamsDataRequest { IncludeCurrentTeam = false, MaxResults = PANEL_MAX_RESULTS };
        TeamsData.GetValidTransferRequests(TeamsSession.Current?.User?.subscribedData?.ReceivedTeamInvites, request.TeamIds, false);
        CloudData.GetMultipleTeamsData(request, OnInvitedTeamsRetrieved, CloudFunctions.OnErrorCallback);
    }

    public void OnRequestingUsersRetrieved(List<UserData.PlayerProfileData>? users)
    {
        if (users == null || users.Count == 0)
        {
            GameUtility.SetActive(m_JoinTeamRequestsObject, false);
            return;
        }
        m_JoinRequestingUsers = users;
        for (int i = 0; i < m_JoinTeamRequestEntries.Length; i++)
        {
            if (i < users.Count)
                m_JoinTeamRequestEntries[i].Setup(users[i]);
            else
                m_JoinTeamRequestEntries[i].GameObject.SetActive(false);
        }
        GameUtility.SetActive(m_JoinTeamRequestsObject, true);
    }

    public void OnInvitedTeamsRetrieved(List<TeamsData.TeamData>? teams)
    {
        if (teams == null || teams.Count == 0)
        {
            GameUtility.SetActive(m_TeamInvitationsObject, false);
            return;
        }
        m_InvitedTeams = teams;
        SetupTeams(m_InvitationTeamEntries, teams);
        GameUtility.SetActive(m_TeamInvitationsObject, true);
    }

    private void ReloadJoinRequests() => RetrieveTeamRequests();

    private void ReloadInvitations() => RetrieveTeamInvites();

    /// <summary>Starts a search one frame from now.</summary>
    public void SearchForTeams() => StartRoutine(DelaySearch1Frame());

    private IEnumerator DelaySearch1Frame()
    {
        yield return null;
        StartSearch();
    }

    private void StartSearch()
    {
        m_Searching = true;
        SetSearchButtonsInteractable(false);
        foreach (UITransferTeamEntry entry in m_SearchedTeamEntries)
            entry.GameObject.SetActive(false);
        m_RetrievedTeams.Clear();
        m_SearchResultsFetched = new bool[3];
        int generation = ++m_SearchGeneration;
        string text = m_SearchNameField?.Text ?? "";
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();
        if (text.Length == 0)
            SendStage1(generation);
        else
            SendNameSearch(generation, text);
    }

    private void SendStage1(int generation)
    {
        int n = rowCount;
        int nationality = PlayerNationality();
        Query(generation, Band(QUERY_TEAMS_HIGH), nationality, 2 * n, teams => OnStage1Reply(generation, 0, teams));
        Query(generation, Band(QUERY_TEAMS_HIGH), -1, n, teams => OnStage1Reply(generation, 1, teams));
        Query(generation, Band(QUERY_TEAMS_MEDIUM), nationality, n, teams => OnStage1Reply(generation, 2, teams));
    }

    private void OnStage1Reply(int generation, int query, List<TeamsData.TeamData>? teams)
    {
        List<TeamsData.TeamData> group = StoreReply(query, teams);
        int n = rowCount;
        if (query == 0)
        {
            m_RetrievedTeams.AddRange(group.Take(Math.Min(n - 1, group.Count)));
            if (m_RetrievedTeams.Count + 1 >= n)
                AddFakeTeamAndShowListOfTeams();
            else if (AllFetched())
                Stage1Mix(generation);
            return;
        }
        if (m_Searching && AllFetched())
            Stage1Mix(generation);
    }

    private void Stage1Mix(int generation)
    {
        Mix(m_RetrievedTeamsGroup2, m_RetrievedTeamsGroup3);
        if (m_RetrievedTeams.Count + 1 >= rowCount)
            AddFakeTeamAndShowListOfTeams();
        else
            SendStage2(generation);
    }

    private void SendStage2(int generation)
    {
        m_SearchResultsFetched = new bool[3];
        int n = rowCount;
        int max = Math.Min(n, 2 * (n - m_RetrievedTeams.Count - 1));
        int nationality = PlayerNationality();
        Query(generation, Band(QUERY_TEAMS_MEDIUM), -1, max, teams => OnStage2Reply(0, teams));
        Query(generation, Band(QUERY_TEAMS_LOW), nationality, max, teams => OnStage2Reply(1, teams));
        Query(generation, Band(QUERY_TEAMS_LOW), -1, max, teams => OnStage2Reply(2, teams));
    }

    private void OnStage2Reply(int query, List<TeamsData.TeamData>? teams)
    {
        StoreReply(query, teams);
        if (!m_Searching || !AllFetched())
            return;
        Mix(m_RetrievedTeamsGroup1, m_RetrievedTeamsGroup2);
        int n = rowCount;
        if (m_RetrievedTeams.Count + 1 < n)
            Walk(m_RetrievedTeamsGroup3, Math.Min(n - 1 - m_RetrievedTeams.Count, m_RetrievedTeamsGroup3.Count));
        AddFakeTeamAndShowListOfTeams();
    }

    private void SendNameSearch(int generation, string text)
    {
        var request = new CloudData.SearchForTeamsRequest
        {
            Name = text.ToUpperInvariant(),
            MaxResults = rowCount,
            IncludeCurrentTeam = false,
            NationalityID = -1,
        };
        (request.MinimumMembersAmount, request.MaximumMembersAmount) = Band(QUERY_TEAMS_LOW);
        Session.SearchTeams(request, teams =>
        {
            if (generation != m_SearchGeneration)
                return;
            List<TeamsData.TeamData> group = StoreReply(2, teams);
            m_RetrievedTeams.AddRange(group.Take(Math.Min(rowCount, group.Count)));
            UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
            m_Searching = false;
            SetupTeams(m_SearchedTeamEntries, m_RetrievedTeams);
            SetSearchButtonsInteractable(true);
        }, error => OnQueryFailed(generation, error));
    }

    private void Query(int generation, (int Min, int Max) band, int nationality, int maxResults, Action<List<TeamsData.TeamData>?> reply)
    {
        var request = new CloudData.SearchForTeamsRequest
        {
            Name = "",
            MaxResults = maxResults,
            IncludeCurrentTeam = false,
            MinimumMembersAmount = band.Min,
            MaximumMembersAmount = band.Max,
            NationalityID = nationality,
        };
        Session.SearchTeams(request, teams =>
        {
            if (generation == m_SearchGeneration)
                reply(teams);
        }, error => OnQueryFailed(generation, error));
    }

    // A failed query would leave this search unfinished for good, and a player who must pick a team with nothing to
    // pick. The search ends instead: the error is reported as usual and the list shows what arrived, its free rows
    // filled with bot teams, and the search and refresh buttons work again.
    private void OnQueryFailed(int generation, CloudFunctions.ExecutedFunctionError error)
    {
        CloudFunctions.OnErrorCallback(error);
        if (generation != m_SearchGeneration || !m_Searching)
            return;
        m_SearchGeneration++;
        m_Searching = false;
        AddFakeTeamAndShowListOfTeams(fillWithFakeTeams: true, hideBusy: false);
    }

    private List<TeamsData.TeamData> StoreReply(int query, List<TeamsData.TeamData>? teams)
    {
        m_SearchResultsFetched[query] = true;
        List<TeamsData.TeamData>? group = teams == null ? new List<TeamsData.TeamData>() : new List<TeamsData.TeamData>(teams);
        GameUtility.ShuffleList(ref group);
        group ??= new List<TeamsData.TeamData>();
        switch (query)
        {
            case 0:
                m_RetrievedTeamsGroup1 = group;
                break;
            case 1:
                m_RetrievedTeamsGroup2 = group;
                break;
            default:
                m_RetrievedTeamsGroup3 = group;
                break;
        }
        return group;
    }

    private bool AllFetched() => m_SearchResultsFetched.All(f => f);

    /// <summary>
    /// Fills the free rows (N - 1 - count) from an any-nationality and a national group by the nationality weight;
    /// a shortfall of one group moves to the other.
    /// </summary>
    public void Mix(List<TeamsData.TeamData> international, List<TeamsData.TeamData> national)
    {
        (int takeInternational, int takeNational) = MixTakes(rowCount - 1 - m_RetrievedTeams.Count, m_WeightNationalTeams, m_PriorityToHighMemberCountTeams, international.Count, national.Count);
        if (m_PriorityToHighMemberCountTeams)
        {
            Walk(international, takeInternational);
            Walk(national, takeNational);
        }
        else
        {
            Walk(national, takeNational);
            Walk(international, takeInternational);
        }
    }

    /// <summary>How many teams the mix takes from each group.</summary>
    public static (int International, int National) MixTakes(float free, float weight, bool priority, int internationalCount, int nationalCount)
    {
        int i = priority ? (int)MathF.Ceiling((1 - weight) * free) : (int)MathF.Floor((1 - weight) * free);
        int n = priority ? (int)MathF.Floor(weight * free) : (int)MathF.Ceiling(weight * free);
        int takeInternational = Math.Min(i + Math.Max(n - nationalCount, 0), internationalCount);
        int takeNational = Math.Min(n + Math.Max(i - internationalCount, 0), nationalCount);
        return (Math.Max(0, takeInternational), Math.Max(0, takeNational));
    }

    // Appends up to `take` teams not listed yet; a team already in the list is skipped and does not count.
    private void Walk(List<TeamsData.TeamData> group, int take)
    {
        int taken = 0;
        foreach (TeamsData.TeamData team in group)
        {
            if (taken >= take)
                break;
            if (m_RetrievedTeams.Exists(t => t.ID == team.ID))
                continue;
            m_RetrievedTeams.Add(team);
            taken++;
        }
    }

    /// <summary>Shows the list: sorted by members with priority, topped up with bot teams when empty or after a refused join.</summary>
    public void AddFakeTeamAndShowListOfTeams() => AddFakeTeamAndShowListOfTeams(false, true);

    private void AddFakeTeamAndShowListOfTeams(bool fillWithFakeTeams, bool hideBusy)
    {
        if (hideBusy)
            UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        m_Searching = false;
        int n = rowCount;
        if (m_PriorityToHighMemberCountTeams)
            m_RetrievedTeams.Sort((a, b) => b.RealMembersAmount.CompareTo(a.RealMembersAmount));
        if (m_RetrievedTeams.Count == 0 || m_RetrievedTeams.Count < n && (m_FakeTeamEnabled || fillWithFakeTeams))
        {
            EnsureFakeTeams(n - m_RetrievedTeams.Count);
            List<TeamsData.TeamData>? shuffled = m_CachedFakeTeams;
            GameUtility.ShuffleList(ref shuffled);
            foreach (TeamsData.TeamData fake in m_CachedFakeTeams)
            {
                if (m_RetrievedTeams.Count >= n)
                    break;
                // Two rows of one name would read as one team offered twice.
                if (!IsNameListed(fake.TeamName))
                    m_RetrievedTeams.Add(fake);
            }
        }
        SetupTeams(m_SearchedTeamEntries, m_RetrievedTeams);
        SetSearchButtonsInteractable(true);
        Log.Info($"Transfer search ({m_Mode}): {m_RetrievedTeams.Count(t => !t.Fake)} teams found, {m_RetrievedTeams.Count(t => t.Fake)} bot teams offered.", "Teams");
        if (ClientContext.Current?.SessionSettings.JoinUnattended == true && m_Mode == Mode.Forced && !m_UnattendedJoined && m_RetrievedTeams.Count > 0)
            StartRoutine(JoinFirstTeamUnattended());
    }

    private void EnsureFakeTeams(int count)
    {
        BotBalance.DefaultTeamProperties[] defaults = m_BotsBalanceData?.DefaultTeams ?? Array.Empty<BotBalance.DefaultTeamProperties>();
        if (defaults.Length == 0)
            return;
        int nationality = TeamsSession.Current?.User?.profile?.NationalityId ?? ClientContext.Require().Player.NationalityId;
        // A real team may carry a bot look's name; the cache keeps a spare for each such row.
        count += m_RetrievedTeams.Count(t => !t.Fake && defaults.Any(d => SameName(d.TeamName, t.TeamName)));
        while (m_CachedFakeTeams.Count < count)
        {
            // Each bot look is drawn once: a list never offers two bot teams of one name.
            BotBalance.DefaultTeamProperties[] unused = defaults.Where(d => !m_CachedFakeTeams.Exists(t => SameName(t.TeamName, d.TeamName))).ToArray();
            if (unused.Length == 0)
                return;
            BotBalance.DefaultTeamProperties look = unused[RandomUtility.GetRandom(0, unused.Length)];
            m_CachedFakeTeams.Add(new TeamsData.TeamData
            {
                Fake = true,
                HasFreeSpace = true,
                ID = FAKE_TEAM_ID,
                TeamName = look.TeamName,
                TeamNameUpper = look.TeamName.ToUpperInvariant(),
                RealMembersAmount = 0,
                Members = new List<TeamsData.TeamMember>(),
                TeamCosmetics = [look.BadgeBackground, look.BadgeIcon, look.Colour, 0, 0],
                NationalityId = nationality,
            });
        }
    }

    private bool IsNameListed(string? name) => m_RetrievedTeams.Exists(t => SameName(t.TeamName, name));

    private static bool SameName(string? a, string? b) => string.Equals(a?.Trim(), b?.Trim(), StringComparison.OrdinalIgnoreCase);

    /// <summary>Row i shows team i; rows past the list are hidden.</summary>
    public void SetupTeams(UITransferTeamEntry[] entries, List<TeamsData.TeamData> teams)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            if (i < teams.Count)
                entries[i].Setup(teams[i]);
            else
                entries[i].GameObject.SetActive(false);
        }
    }

    /// <summary>A refused join: from now on the free rows get bot teams.</summary>
    public void OnTeamJoinFailed()
    {
        m_FakeTeamEnabled = true;
        AddFakeTeamAndShowListOfTeams();
    }

    public void OnSendJoinTeamApplication(string teamId) => SetupTeams(m_SearchedTeamEntries, m_RetrievedTeams);

    public void OnCreateTeamButton()
    {
        if (ClientContext.Require().TeamSession.CurrentRaceIsLive)
        {
            UIManager.instance?.dialogBoxManager?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, LocId.None, null,
                new LocId(MESSAGE_CONFIRM_LABEL), new LocId(CREATE_TEAM_LIVE_RACE_TEXT), new LocId(CREATE_TEAM_LIVE_RACE_TITLE));
            return;
        }
        UIManager.instance?.GetScreen<AdminScreen>(screen => Session.OpenCreateTeam(screen));
    }

    private void SetSearchButtonsInteractable(bool interactable)
    {
        if (m_SearchButton != null)
            m_SearchButton.Interactable = interactable;
        if (m_RefreshButton != null)
            m_RefreshButton.Interactable = interactable;
    }

    private int PlayerNationality() => TeamsSession.Current?.User?.profile?.NationalityId ?? ClientContext.Require().Player.NationalityId;

    // A band the balance document lacks asks for nothing (minimum above maximum), so the bot teams fill in.
    private static (int Min, int Max) Band(string key)
    {
        int[]? band = TeamsSession.Current?.Balance?.GetArrayOrDefault(key);
        if (band is { Length: >= 2 })
            return (band[0], band[1]);
        Debug.LogWarning("The balance has no member band \"" + key + "\"; that part of the search finds no teams.");
        return (0, -1);
    }

    private void LoadBotsBalance()
    {
        CloudData.GetTitleData(new CloudData.GetDataRequest { Keys = [BOTS_BALANCE] }, result =>
        {
            if (result?.Result != null && result.Result.TryGetValue(BOTS_BALANCE, out object? record) && record is BotBalance bots && bots.DefaultTeams.Length > 0)
                m_BotsBalanceData = bots;
        }, error => Debug.LogWarning("SILENT: the bot teams could not be read: " + error.ErrorMessage));
        m_BotsBalanceData ??= CosmeticsCatalogues.Load<BotBalance>(DEFAULT_BOT_TEAMS);
    }

    // Nobody is there to choose: the first team offered is joined as a tap on it would, without the bot team's question.
    private IEnumerator JoinFirstTeamUnattended()
    {
        m_UnattendedJoined = true;
        for (int frame = 0; frame < UNATTENDED_MAX_WAIT_FRAMES && GameObject.Loop.Assets.PendingLoads > 0; frame++)
            yield return null;
        yield return null;
        UITransferTeamEntry? first = m_SearchedTeamEntries.FirstOrDefault(e => e.GameObject.ActiveSelf && e.data != null);
        if (m_Mode != Mode.Forced || first == null)
            yield break;
        first.OnJoinButton();
    }
}
