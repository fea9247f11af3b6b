/*
 * Connects the game session to data objects, widgets and services that know it only through small
 * interfaces. The Link methods make private adapters, which hold no session: on each call they
 * look up the current one, so they go on working when a session is replaced. Without a session
 * they answer with a fallback or do nothing, and the fallback is chosen per interface: a finished
 * tutorial is assumed by some and denied by others. Data flows back the same way, as adapters
 * store claims, joined player data and team updates in the session's own objects.
 */
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Application;

public partial class Game
{
    /// <summary>
    /// Filled by the first read of Context and then kept, so that first read has to happen while
    /// the session's own context is the one Require returns.
    /// </summary>
    private ClientContext? m_Context;

    /// <summary>
    /// Adapters go through this on each call. One that stored the Game instead would keep answering
    /// from a session that has been replaced.
    /// </summary>
    private static Game? Current => s_Instance;

    // The context this session was made under: its views are the ones the session's objects are given.
    private ClientContext Context => m_Context ??= ClientContext.Require();

    /// <summary>The season data's view of the session of a context.</summary>
    internal static ISeasonsSession LinkSeasons(ClientContext context) => new GameSeasonsSession();

    /// <summary>
    /// An adapter can be made before any session exists, as the session is looked up when a member
    /// is used and not when the adapter is built.
    /// </summary>
    internal static IPlayerView LinkPlayer(ClientContext context) => new GamePlayerView();

    internal static IBalanceView LinkBalance(ClientContext context) => new GameBalanceView();

    internal static ITeamDataSession LinkTeamSession(ClientContext context) => new GameTeamDataSession();

    internal static IFrameSession LinkFrame(ClientContext context) => new GameFrameSession();

    internal static ITitleDataSession LinkTitleSession(ClientContext context) => new GameTitleSession();

    internal static IPictureCacheSession LinkPictureCache(ClientContext context) => new GamePictureCacheSession();

    internal static ISimulatorSession LinkSimulator(ClientContext context) => new GameSimulatorSession();

    internal static IPlayerDataSession LinkPlayerDataSession(ClientContext context) => new GamePlayerDataSession();

    internal static IPlayerDataDisplay LinkPlayerDisplay(ClientContext context) => new GamePlayerDataDisplay();

    internal static ITeamsSession LinkTeamsSession(ClientContext context) => new GameTeamsSession();

    internal static IWidgetSession LinkWidgets(ClientContext context) => new GameWidgetSession();

    // The frame reads the player's documents of whichever session runs now: a reload keeps the same source.
    internal static INavigationSource LinkNavigation(ClientContext context) =>
        new UserDataNavigationSource(static () => Current?.UserData, static () => Balance, new GameNavigationCounts());

    // Every data object of a session is given the views of the context the session was made under.
    private TeamsData NewTeamsData() => new(Context.Player, Context.Balance, Context.TeamSession);

    /// <summary>
    /// Null without a session as well as when the session holds no game data. The conditional
    /// access covers only the session itself, so UserData must be set by the time s_Instance is.
    /// </summary>
    private static UserData.PlayerGameData? GameData => s_Instance?.UserData.gameData;

    /// <summary>
    /// Follows the same rule as GameData: null means no session or no balance document yet, and
    /// readers below turn that into their own fallback.
    /// </summary>
    private static BalanceDataDocument? Balance => s_Instance?.TitleData.BalanceData;

    /// <summary>
    /// Points the data objects' and services' look-ups at the current session. They read <see cref="instance"/>
    /// each time; the session data of every set-up installs them again, so nothing else's wiring lingers.
    /// </summary>
    public static void InstallLinks()
    {
        // Replaces whatever source the context held. Repeating the call only swaps in an equal
        // adapter, since the source has no state of its own.
        ClientContext.Require().TextVariables = new GameTextVariables();
    }

    // A join made during set-up answers with the player's new game data and profile, which replace the held ones.
    private void ApplyJoinedPlayerData(string? gameDataJson, string? profileJson)
    {
        try
        {
            // An empty text, or one that parses to null, keeps the held document. Game data is
            // stored before the profile is parsed, so a malformed profile leaves the new game data
            // in place, while malformed game data ends the method with both held documents
            // unchanged.
            if (!string.IsNullOrEmpty(gameDataJson) && JsonSerializer.Deserialize<UserData.PlayerGameData>(gameDataJson, BackendJson.Options) is { } gameData)
                UserData.gameData = gameData;
            if (!string.IsNullOrEmpty(profileJson) && JsonSerializer.Deserialize<UserData.PlayerProfileData>(profileJson, BackendJson.Options) is { } profile)
                UserData.profile = profile;
        }
        catch (JsonException e)
        {
            Pitwall.Engine.Log.Exception(e, "The joined player's data could not be read", CATEGORY);
        }
    }

    private IReadOnlyList<FinishedRace> FinishedRaces()
    {
        string teamId = TeamsData.PlayerTeamData?.ID ?? "";
        var races = new List<FinishedRace>();
        foreach (SeasonsData.RaceData race in SeasonsData.CombinedRaces)
        {
            // Unfinished races are left out. A finished race with no result for the player's team
            // is still listed, as not won: one win, one loss and one race without an entry give
            // three items, of which only the first is marked won.
            if (race.Finished)
                races.Add(new FinishedRace(race.RaceFinishedTimestamp, race.RaceResults.TryGetValue(teamId, out int result) && result == (int)SeasonsData.MatchResult.Win));
        }
        return races;
    }

    /// <summary>The signed-in player's documents.</summary>
    private sealed class GamePlayerView : IPlayerView
    {
        public string SignedInUserId => ClientBackend.authentication.userID ?? "";
        public string PlayerTeamId => GameData?.TeamID ?? "";
        public string PlayerNationalTeamId => GameData?.TeamIDNational ?? "";
        public string ProfileTeamId => Current?.UserData.profile?.TeamID ?? "";
        public int NationalityId => GameData?.NationalityID ?? 0;
        /// <summary>
        /// Levels fall back to 1 and not 0. This one comes from the game data and Level from the
        /// profile, two documents that are replaced separately, so one can be present without the
        /// other.
        /// </summary>
        public int XPLevel => GameData?.XPLevel ?? 1;
        public int Level => Current?.UserData.profile?.Level ?? 1;
        public int Tokens => GameData?.Tokens ?? 0;
        /// <summary>
        /// The premium flag alone is not enough: the pass must also still pass IsValid, so a pass
        /// that is premium but no longer valid counts as none.
        /// </summary>
        public bool HasPremiumSeasonPass => GameData?.SeasonPass is { Premium: true } pass && pass.IsValid();
        public List<TeamsData.JoinTeamInvite>? SentTeamRequests => GameData?.SentTeamRequests;
        public List<TeamsData.JoinTeamInvite>? SentTeamInvites => GameData?.SentTeamInvites;
        public List<TeamsData.JoinTeamInvite>? ReceivedTeamInvites => Current?.UserData.subscribedData?.ReceivedTeamInvites;

        /// <summary>
        /// Translated into the interface's own record, so readers don't depend on the type UserData
        /// keeps. Null means that no removal is recorded.
        /// </summary>
        public RemovedFromTeam? RemovedFromTeam => Current?.UserData.subscribedData?.RemovedFromTeamData is { } r
            ? new RemovedFromTeam(r.Timestamp, r.ReasonIndex)
            : null;

        /// <summary>
        /// Without transfers for the season the answer is a record with zero spent and no teams, so
        /// callers can read it without a null check.
        /// </summary>
        public SeasonTransfers CurrentSeasonTransfers => Current?.UserData.GetCurrentSeasonTransfers() is { } t
            ? new SeasonTransfers(t.SpentTransfers, t.Teams)
            : new SeasonTransfers(0, Array.Empty<string>());

        public void ApplyJoinedPlayerData(string? gameDataJson, string? profileJson) => Current?.ApplyJoinedPlayerData(gameDataJson, profileJson);
    }

    /// <summary>The rest of this session as the player data sees it.</summary>
    private sealed class GamePlayerDataSession : IPlayerDataSession
    {
        public int? SessionId => Current?.m_SessionID;
        /// <summary>
        /// The one test covers both a missing session and a season that has not loaded, which is
        /// why Current can be used plainly afterwards. Null keeps "not known yet" apart from a real
        /// iteration number.
        /// </summary>
        public int? CurrentSeasonIteration => Current?.SeasonsData.PlayerSeason == null ? null : Current.SeasonsData.CurrentSeasonIteration;
        public int? RunningSimulatorEventId => Current?.SimulatorData.CurrentSimulatorEvent?.EventID;
        /// <summary>
        /// Null tells a player without a loaded team from a team whose timestamp is 0. The national
        /// team's value below works alike.
        /// </summary>
        public long? ClubTeamLastChatTimestamp => Current?.TeamsData.PlayerTeamData?.LastChatUpdatedTimestamp;
        public long? NationalTeamLastChatTimestamp => Current?.TeamsData.NationalTeamData?.LastChatUpdatedTimestamp;
        public bool UIParticlesEnabled => App.instance?.graphicsQualityManager.showUIParticles ?? true;

        public void ProcessPlayerRemovedFromTeam(UserData.ActionFromTeamState removed) =>
            Current?.TeamsData.ProcessPlayerRemovedFromTeam(new RemovedFromTeam(removed.Timestamp, removed.ReasonIndex));

        public void RefreshFriendsList() => Current?.friendManager.GetFriendsList();
        public void ParseGifts(List<GiftManager.GiftData> gifts) => Current?.giftManager.ParseGifts(gifts);
        public void QueuePopup(PopupNotificationQueue.NotificationType type) => Current?.popupNotificationQueue.AddNotificationToQueue(type, true);

        public void RefreshSeasonPassScreen()
        {
            // Does nothing when another screen is showing.
            if (UIManager.instance?.currentScreen is SeasonPassScreen pass)
                pass.RefreshScreen();
        }

        // Another device has taken the session over: no roll screen of this one goes on rolling by itself.
        public void StopAutoRolling()
        {
            // The dice game's own screen and the one on display may be different objects, so both
            // are stopped. When they are the same object StopAuto runs twice on it, and it must
            // bear that.
            Current?.diceGame.m_practiceHUDScreen?.StopAuto();
            if (UIManager.instance?.currentScreen is PracticeHUDScreen shown)
                shown.StopAuto();
        }

        public void QuitApplication() => App.instance?.QuitApplication();
    }

    /// <summary>
    /// The navigation frame of this session once it has started; before that (and without one) nothing is on
    /// screen to refresh, flights end at once and XP is stored at once.
    /// </summary>
    private sealed class GamePlayerDataDisplay : IPlayerDataDisplay
    {
        /// <summary>
        /// The flag is tested on each call, so the same adapter starts passing calls on as soon as
        /// the frame plugs in. Until then plain refreshes are dropped.
        /// </summary>
        private static UINavigation? Frame => UIManager.instance?.navigation is { pluggedIntoPlayerData: true } frame ? frame : null;

        public void RefreshFinanceWidgets() => Frame?.RefreshFinanceWidgets();
        public void RefreshFinanceWidget(UserData.CurrencyType type) => Frame?.RefreshFinanceWidget(type);
        public void UpdateProtectionWidget() => Frame?.UpdateProtectionWidget();
        public void RefreshBlockTokens() => Frame?.RefreshBlockTokens();
        public void RefreshProfilePicture() => Frame?.RefreshProfilePicture();
        public void RefreshNotificationBadges() => Frame?.RefreshNotificationBadges();

        public void AnimateXPWidget(UserData data, XP.XPResponse xp)
        {
            if (Frame is { } frame)
                frame.AnimateXPWidget(data, xp);
            else
                data.StoreXP(xp);
        }

        public void TriggerCurrencyParticles(int amount, UserData.CurrencyType currency, object? start, Action? done)
        {
            // Callers may be waiting for done before they go on, so it has to run on the path
            // without a frame too. A null done is allowed. TriggerNonCurrencyParticles keeps the
            // same rule.
            if (Frame is { } frame)
                frame.TriggerCurrencyParticles(amount, currency, start, done);
            else
                done?.Invoke();
        }

        public void TriggerXPParticles(XP.XPResponse xp, object? start) => Frame?.TriggerXPParticles(xp, start);

        public void TriggerNonCurrencyParticles(int amount, int current, NonCurrencyParticle type, object? start, Action? done)
        {
            if (Frame is { } frame)
                frame.TriggerNonCurrencyParticles(amount, current, type, start, done);
            else
                done?.Invoke();
        }
    }

    /// <summary>This session as the cosmetics and the team screens see it.</summary>
    private sealed class GameTeamsSession : ITeamsSession
    {
        public PlayerCosmeticsManager? Players => Current?.playerCosmeticsManager;
        public TeamCosmeticsManager? Teams => Current?.teamCosmeticsManager;
        public UserData? User => Current?.UserData;
        public BalanceDataDocument? Balance => Current?.TitleData.BalanceData;
        /// <summary>
        /// Without a session the tutorial counts as finished here, whereas GameWidgetSession and
        /// GameNavigationCounts answer false. Check which one a caller uses before changing a
        /// fallback.
        /// </summary>
        public bool MainTutorialFinished => Current?.tutorialManager.MainTutorialFinished ?? true;

        public void FacebookProfile(string playerId, Action<string, string> answer)
        {
            // The player's own profile is answered from the held document without asking the
            // cache. The answer then runs before this method returns, so callers must have their
            // state ready before they call.
            UserData.PlayerProfileData? own = User?.profile;
            if (own != null && playerId == own.ID)
            {
                answer(own.FacebookID, own.ProfilePic);
                return;
            }
            PlayerProfileCache? cache = App.instance?.playerProfileCache;
            // Two empty strings stand for "no profile", so the callback still runs and its caller
            // is not left waiting.
            if (cache == null)
                answer("", "");
            else
                cache.CachePlayerProfile(playerId, profile => answer(profile.FacebookID, profile.ProfilePic));
        }

        public void FacebookPicture(string userId, string address, Action<string, Pitwall.Engine.Sprite?> answer)
        {
            // Without a cache the null picture goes through the game loop's posts, so the caller
            // gets it after this call, as it would a loaded one. Only when there is no loop either
            // is it answered directly.
            FBProfilePicCache? cache = App.instance?.fbProfilePicCache;
            if (cache != null)
                cache.GetUserProfileImage(userId, address, answer);
            else if (Pitwall.Engine.GameLoop.Current is Pitwall.Engine.GameLoop loop)
                loop.Posts.Post(() => answer(userId, null));
            else
                answer(userId, null);
        }

        public void SearchTeams(CloudData.SearchForTeamsRequest request, Action<List<TeamsData.TeamData>>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
            CloudData.SearchForTeamByName(request, onResult, onError);

        public void OpenCreateTeam(AdminScreen screen) => screen.ShowAdminScreenMode(AdminScreen.Mode.Create);
    }

    /// <summary>This session as the shared widgets see it.</summary>
    private sealed class GameWidgetSession : IWidgetSession
    {
        public bool MainTutorialFinished => Current?.tutorialManager.MainTutorialFinished == true;
        /// <summary>
        /// This is the screen's class name, the same form that nameof(SeasonScreen) gives to
        /// ChangeScreen, so renaming a screen class changes what widgets compare with. It is empty
        /// when no screen is showing; the picture cache's member of the same name gives null
        /// instead.
        /// </summary>
        public string CurrentScreenName => UIManager.instance?.currentScreen?.GetType().Name ?? "";
        public AtlasManager? Atlas => App.instance?.atlasManager;
        public SimulatorData? SimulatorData => Current?.SimulatorData;
        /// <summary>
        /// A missing balance document gives null, which the comparison turns into "off".
        /// </summary>
        public bool SimulatorFeatureEnabled => Balance?.IsFeatureToggleOn(UISimulatorWidget.FEATURE_ENABLED_TOGGLE) == true;
        public DateTime LocalNow => DateTime.Now;
        public TeamsData.TeamPresence? ClubPresence => Current?.TeamsData?.PlayerTeamPresence;
        public BaseAuthenticationService? Authentication => ClientBackend.authentication;

        /// <summary>
        /// Without a cosmetics manager each flag may be shown; the manager is asked only when it
        /// exists.
        /// </summary>
        public bool CanShowCountryFlag(int country) =>
            Current?.teamCosmeticsManager is not { } cosmetics || cosmetics.CanShowCountryFlag((Nationality.Country)country);

        public void SocialPicture(string userId, string address, Action<string, Pitwall.Engine.Sprite?> answer)
        {
            // Unlike FacebookPicture above, a missing cache is answered inside the call, not
            // through the game loop.
            if (App.instance?.fbProfilePicCache is { } cache)
                cache.GetUserProfileImage(userId, address, answer);
            else
                answer(userId, null);
        }

        public void OpenPlayerDialog(UserData.PlayerProfileData? profile, TeamsData.TeamData? team)
        {
            // A missing profile opens nothing, but a missing team is passed on as null, so the
            // dialog has to cope with a player who has no team.
            if (profile != null)
                UIManager.instance?.dialogBoxManager?.GetDialog<PlayerDataDialog>()?.Show(profile, team, null, null, false);
        }

        public void OpenTeamDialog(TeamsData.TeamData? team)
        {
            if (team != null)
                UIManager.instance?.dialogBoxManager?.GetDialog<TeamDataDialog>()?.Show(team, null);
        }

        public void OpenTrackDialog(SeasonsData.RaceData? race)
        {
            if (race != null)
                UIManager.instance?.dialogBoxManager?.GetDialog<TrackCharacteristicsDialogBox>()?.Show(race);
        }

        public void OpenStandingsResults(SimulatorData.SimulatorEvent simulatorEvent, Action? claim) =>
            UIManager.instance?.dialogBoxManager?.GetDialog<SimulatorStandingsDialogBox>()?.Show(simulatorEvent, SimulatorStandingsDialogBox.Mode.Results, claim);
    }

    /// <summary>The navigation frame's counts, each from the subsystem that owns it.</summary>
    private sealed class GameNavigationCounts : INavigationCounts
    {
        // The energy manager of this build keeps no capacity of its own: the balance's cap holds.
        public int? EnergyCapacity => null;
        public bool MainTutorialFinished => Current?.tutorialManager.MainTutorialFinished ?? false;

        /// <summary>
        /// Needs the feature switched on and a current event: an event with the feature off, or the
        /// feature on between events, gives false.
        /// </summary>
        public bool SimulatorBundlesAvailable =>
            Balance?.IsFeatureToggleOn(UISimulatorWidget.FEATURE_ENABLED_TOGGLE) == true && Current?.SimulatorData.CurrentSimulatorEvent != null;

        public bool HasUnreadTeamChat => Current?.UserData.GetHasUnreadTeamChats() ?? false;
        public int TransferNotifications => Current?.TeamsData.GetTotalTransferNotifications() ?? 0;

        /// <summary>
        /// Adds unclaimed race, cup, simulator and season pass rewards into one badge number: 2 + 1
        /// + 0 + 3 shows as 6. Without a session the pass is not asked either, and the count is 0.
        /// </summary>
        public int SeasonRewardsWaiting => Current is { } game
            ? game.SeasonsData.PlayerRaceUnclaimedRewards + game.SeasonsData.PlayerCupsUnclaimedRewards + game.SimulatorData.GetSimulatorRewardInt + SeasonPassScreen.GetRewardsPendingToClaim()
            : 0;

        public int NewsWaiting => Current is { } game ? game.UserData.GetUnclaimedGiftsCount() + game.UserData.GetUnreadNotificationsCount() : 0;

        /// <summary>
        /// The cosmetics array holds the background first and the icon second, and may be shorter
        /// than two. An array of just 7 gives (7, 0), and an empty or missing one gives (0, 0).
        /// </summary>
        public (int Background, int Icon) TeamBadge => Current?.TeamsData.PlayerTeamData?.TeamCosmetics is { } cosmetics
            ? (cosmetics.Length > 0 ? cosmetics[0] : 0, cosmetics.Length > 1 ? cosmetics[1] : 0)
            : (0, 0);
    }

    /// <summary>The picture cache's view of the client: the local backend's social stand-in, and the season's bots.</summary>
    private sealed class GamePictureCacheSession : IPictureCacheSession
    {
        /// <summary>
        /// Trimming first means that an address configured with or without a closing slash ends up
        /// with a single slash before "social".
        /// </summary>
        public string PictureEndpoint => BackendSettings.Current.BackendUrl.TrimEnd('/') + "/social";
        public bool SocialSdkInitialised => true;
        public float Clock => (float)Pitwall.Engine.Time.TimeSinceStart;
        public string? CurrentScreenName => UIManager.instance?.currentScreen?.GetType().Name;
        public Task<byte[]?> Download(string address) => FBProfilePicCache.DownloadAsync(address);
        /// <summary>
        /// A user who is not found in the season counts as no bot.
        /// </summary>
        public bool IsSeasonBotMember(string userId) => Current?.SeasonsData.GetTeamMemberFromWholeSeason(userId) is { Bot: true };
    }

    /// <summary>The shared season and the simulator group, as the title records read them.</summary>
    private sealed class GameTitleSession : ITitleDataSession
    {
        /// <summary>
        /// Null while no shared season is held; GameSeasonsSession reports the same value with 0 as
        /// its fallback.
        /// </summary>
        public int? SharedSeasonIteration => Current?.SharedData.Season?.SeasonIteration;
        public int? SharedSeasonDays => Current?.SharedData.Season?.Days;
        public int SimulatorAveragePlayerLevel => Current?.SimulatorData.CurrentSimulatorGroup?.AveragePlayerLevel ?? 1;
    }

    /// <summary>The navigation frame's widgets' view of this session.</summary>
    private sealed class GameFrameSession : IFrameSession
    {
        public GiftManager? Gifts => Current?.giftManager;

        // The store opens once the tutorial has shown it.
        public void OpenStore(UserData.CurrencyType currency) => UIFinanceWidget.OpenStoreScreen(currency, canOpenStore: Current?.tutorialManager.CanOpenStore() ?? true);

        /// <summary>
        /// Found by its name as text and not by type, so the compiler won't notice if the dialog is
        /// renamed.
        /// </summary>
        public void ShowProtectionDialog() => UIManager.instance?.dialogBoxManager?.GetDialog("ProtectionXPDialogBox")?.Show();
        public void ShowLevelUpDialog(XP.XPResponse xp) => XP.ShowLevelUpDialog(xp);
    }

    /// <summary>The title balance document of this session.</summary>
    private sealed class GameBalanceView : IBalanceView
    {
        /// <summary>
        /// Null means the key or the whole document is missing. A key that is present with the
        /// value 0 gives 0, so callers can tell the two apart.
        /// </summary>
        public int? Int(string key) => Balance is { } b && b.TryGetInt(key, out int v) ? v : null;
        public int[]? Array(string key) => Balance?.GetArrayOrDefault(key);
        public int HigherTeamIndexForLevel(int level) => Balance?.GetHigherTeamIndexForLevel(level) ?? 0;
    }

    /// <summary>The team and shared data's view of this session.</summary>
    private sealed class GameTeamDataSession : ITeamDataSession
    {
        public TeamsData? Teams => Current?.TeamsData;
        public SharedData? Shared => Current?.SharedData;
        public bool CurrentRaceIsLive => Current?.SeasonsData.CurrentPlayerRace is { RaceIsLive: true };
        /// <summary>
        /// The list is built again on each read, by going through the season's races, so keep the
        /// result in a local before looping over it.
        /// </summary>
        public IReadOnlyList<FinishedRace> CombinedFinishedRaces => Current?.FinishedRaces() ?? Array.Empty<FinishedRace>();

        public void OnClubTeamDocument(TeamsData.TeamData team, bool badgeChanged)
        {
            if (Current is not { } game)
                return;
            // The team is cached before the season data hears of its season and cup, so a look-up
            // made during that update can find the new document. Missing ids are passed as empty
            // strings.
            game.SeasonsData.CacheTeam(team.ID, team);
            game.SeasonsData.OnTeamDataUpdated(team.CurrentSeasonID ?? "", team.CurrentCupID ?? "");
            if (badgeChanged)
                UpdateTeamIcon(team);
            // A new team-chat message moves the document's chat time: the badge follows at once.
            UIManager.instance?.navigation?.bottomBar?.UpdateChatBadge();
        }

        public void GrabUpdatedTeamData(string teamId) => Current?.GrabUpdatedTeamData(teamId);

        public void RefreshTutorialData() => Current?.tutorialManager.RefreshTutorialData();

        /// <summary>
        /// The link is made first and ShareTeamInvitationLink is handed over as the callback that
        /// receives it, so sharing waits for the link. Without an App nothing is created or shared.
        /// </summary>
        public void ShareTeamInvitation(string teamId) =>
            App.instance?.dynamicLinkManager.CreateLink(DynamicLinkManager.LinkMessageType.InviteToTeam,
                new DynamicLinkInterfaces.TeamInviteLink { t_id = teamId }, KRVShareUtility.ShareTeamInvitationLink);
    }

    /// <summary>The season data's view of this session.</summary>
    private sealed class GameSeasonsSession : ISeasonsSession
    {
        /// <summary>
        /// Empty when nobody is signed in; GameSimulatorSession.PlayerId turns the same case into
        /// null.
        /// </summary>
        public string UserId => ClientBackend.authentication.userID ?? "";
        public bool TeamDataReady => Current?.TeamsData.mainTeamReady ?? false;
        public string ClubTeamId => Current?.TeamsData.PlayerTeamData?.ID ?? "";
        public string ClubTeamSeasonId => Current?.TeamsData.PlayerTeamData?.CurrentSeasonID ?? "";
        public string ClubTeamCupId => Current?.TeamsData.PlayerTeamData?.CurrentCupID ?? "";
        public string ClubTeamLastSeasonId => Current?.TeamsData.PlayerTeamData?.LastSeasonID ?? "";
        /// <summary>
        /// Lets a caller tell real values from the fallbacks that the members below give when there
        /// is no game data.
        /// </summary>
        public bool HasGameData => GameData != null;
        public string PlayerTeamId => GameData?.TeamID ?? "";
        public string NationalTeamId => GameData?.TeamIDNational ?? "";
        public bool HasNationalTeamAccess => GameData?.HasNationalTeamAccess() ?? false;
        /// <summary>
        /// The fallback is -1 while SharedSeasonIteration falls back to 0, so with no data at all
        /// the two don't compare as equal.
        /// </summary>
        public int LastClaimedRaceSeasonIt => GameData?.LastClaimedRaceSeasonIt ?? -1;
        /// <summary>
        /// An empty list and not null, so callers can search it without a check.
        /// </summary>
        public IReadOnlyList<int> ClaimedRaces => GameData?.ClaimedRaces ?? [];
        public IReadOnlyList<int> ClaimedLiveRaceEnergy => GameData?.ClaimedLiveRaceEnergy ?? [];
        public int LastClaimedSeasonIt => GameData?.LastClaimedSeasonIt ?? -1;

        public int LastObservedWorldCupSeasonIt
        {
            get => GameData?.LastObservedWorldCupSeasonIt ?? -1;
            set
            {
                // Without game data the value is dropped, and a read straight afterwards still
                // gives -1.
                if (GameData is { } data)
                    data.LastObservedWorldCupSeasonIt = value;
            }
        }

        public int LastObservedStartWorldCupSeasonIt => GameData?.LastObservedStartWorldCupSeasonIt ?? -1;
        public string WorldCupSeasonId => Current?.SharedData.WorldCup?.CurrentSeasonId ?? "";
        public int SharedSeasonIteration => Current?.SharedData.Season?.SeasonIteration ?? 0;
        public long NextSeasonSetupTimestamp => Current?.SharedData.Season?.NextSeasonSetupTimestamp ?? 0;
        /// <summary>
        /// The fallback is used in two places: the document gets it for its own look-up, and it is
        /// returned directly when there is no document.
        /// </summary>
        public int BalanceInt(string key, int fallback) => Balance?.GetIntOrDefault(key, fallback) ?? fallback;
        /// <summary>
        /// With no session the tutorial counts as finished and, in the next member, as inactive, so
        /// season code is not held back by it.
        /// </summary>
        public bool MainTutorialFinished => Current?.tutorialManager.MainTutorialFinished ?? true;
        public bool NoActiveTutorial => Current?.tutorialManager.NoActiveTutorial ?? true;
        public bool HasTutorialRaceToShow => Current?.tutorialManager.HasTutorialRaceToShow ?? false;
        public SeasonsData.RaceData? TutorialRace => Current?.tutorialManager.CurrentRaceData;
        public void SetupLicenseRaces() => Current?.tutorialManager.SetupLicenseRaces();
        public int TrackedRaceGlobalId => Current?.simulationManager.m_GlobalRaceId ?? -1;

        public void FollowRaceStarts(Action onRaceStarted)
        {
            // The event has its own delegate type, so the Action is wrapped. The wrapper's target
            // is the Action object itself, so StopFollowingRaceStarts finds it only when given the
            // same Action instance. Keep that instance in a field; passing the method name twice
            // may create two.
            if (Current != null)
                Current.simulationManager.OnRaceStarted += new SimulationManager.OnStartRace(onRaceStarted);
        }

        public void StopFollowingRaceStarts(Action onRaceStarted)
        {
            // Acts on the session that is current now. A subscription made on an earlier session
            // stays with that session's simulation manager.
            if (Current != null)
                Current.simulationManager.OnRaceStarted -= new SimulationManager.OnStartRace(onRaceStarted);
        }

        /// <summary>
        /// Only World Cup races are driven for the national team; other race events use the club
        /// team. PlayerTeamForRace makes the same choice and must stay in step with this.
        /// </summary>
        public string TeamIdForRace(SeasonsData.RaceEvent raceEvent) => raceEvent == SeasonsData.RaceEvent.WorldCupRace ? NationalTeamId : PlayerTeamId;

        public TeamsData.TeamData? PlayingTeam(int cupType) => Current?.TeamsData.GetPlayerTeamDataForCup(cupType);

        public TeamsData.TeamData? PlayerTeamForRace(SeasonsData.RaceEvent raceEvent) =>
            raceEvent == SeasonsData.RaceEvent.WorldCupRace ? Current?.TeamsData.NationalTeamData : Current?.TeamsData.PlayerTeamData;

        public TeamsData.TeamData? TutorialTeamData => Current?.tutorialManager.CurrentRivalTeam;

        public bool SeasonScreenIsCurrent => UIManager.instance?.currentScreen is SeasonScreen;
        public void RefreshCurrentScreen() => UIManager.instance?.RefreshCurrentScreen();

        /// <summary>
        /// Holds only when nothing else claims the player's attention: data ready, front end
        /// showing, no loading, no open dialog, no queued popup and no tutorial. A missing dialog
        /// manager gives null, which is not equal to false, so it blocks the dialog as well. The
        /// state test also proves Current is present for the last line.
        /// </summary>
        public bool CanShowLiveRaceDialog => DataIsReady && !App.Reloading && Current?.stateManager.IsInState(GameState.State.Frontend) == true
            && UIManager.instance is { isLoadingScreens: false } ui && ui.dialogBoxManager?.AreAnyDialogsOpen(true) == false
            && Current.popupNotificationQueue.IsEmpty && Current.tutorialManager.NoActiveTutorial;

        public void ShowLiveRaceStartedDialog() => UIManager.instance?.dialogBoxManager?.GetDialog<LiveRaceStartedDialogBox>()?.Show();
        public void QueuePopup(PopupNotificationQueue.NotificationType type) => Current?.popupNotificationQueue.AddNotificationToQueue(type, true);
        public bool IsPopupQueued(PopupNotificationQueue.NotificationType type) => Current?.popupNotificationQueue.IsNotificationInQueue(type) ?? false;
        public void SetupAutoEnergy() => Current?.energyManager.SetupAutoEnergy();

        public void UpdateTeamCosmetics(string teamId)
        {
            // Nothing is updated when the season data returns no team for the id.
            if (Current?.SeasonsData.GetRivalTeamData(teamId, true) is { } team)
                Current.teamCosmeticsManager.UpdateTeamCosmetics(team);
        }
    }

    /// <summary>The simulator data's view of this session.</summary>
    private sealed class GameSimulatorSession : ISimulatorSession
    {
        /// <summary>
        /// An empty id is turned into null, so callers need only one test for "not signed in".
        /// </summary>
        public string? PlayerId => ClientBackend.authentication.userID is { Length: > 0 } id ? id : null;
        /// <summary>
        /// Prefers the loaded season's document, then the cached season id, which lets the
        /// simulator name its season before the season data has loaded, and last an empty string.
        /// </summary>
        public string SeasonDocId => Current?.SeasonsData.PlayerSeason?.DocID ?? Current?.m_CachedSeason ?? "";
        public int CurrentSeasonIteration => Current?.SeasonsData.CurrentSeasonIteration ?? 0;
        public int LastClaimedSimulatorSeasonIt => GameData?.LastClaimedSimulatorSeasonIt ?? -1;
        public IReadOnlyList<int>? ClaimedSimulatorEvents => GameData?.ClaimedSimulatorEvents;

        public void StoreClaimedSimulatorEvents(int seasonIteration, int[] claimedEvents)
        {
            if (GameData is not { } data)
                return;
            // Iteration and list are written together, because a list paired with another season's
            // iteration would mark the wrong events as claimed. Without game data both are
            // dropped.
            data.LastClaimedSimulatorSeasonIt = seasonIteration;
            data.ClaimedSimulatorEvents = claimedEvents;
        }

        public int? GetBalanceInt(string key) => Balance is { } b && b.TryGetInt(key, out int v) ? v : null;
        public long? NextSeasonSetupTimestamp => Current?.SharedData.Season?.NextSeasonSetupTimestamp;
        public bool MainTutorialFinished => Current?.tutorialManager.MainTutorialFinished ?? false;
        public SimulatorRewardsBalanceData? GetSimulatorRewards(int place) => Balance?.GetSimulatorRewards(place);
        public void ApplyRewards(ApplyRewardResponse rewardsResponse) => Current?.UserData.ParseUserRewards(rewardsResponse, true);
        /// <summary>
        /// Stays 0 while no game loop is running, so code that waits for the count to change needs
        /// a loop.
        /// </summary>
        public long FrameCount => Pitwall.Engine.GameLoop.Current?.Time.FrameCount ?? 0;
        public void UpdateSimBundlesWidget() => UIManager.instance?.navigation?.topBar?.UpdateSimBundlesWidget();
        public void RefreshNotificationBadges() => UIManager.instance?.navigation?.bottomBar?.RefreshNotificationBadges();

        public void ShowSimulatorScreen() => SimulatorHUDScreen.Open();
    }

    /// <summary>The game state the text variables read: names of the player and teams, races of the season.</summary>
    private sealed class GameTextVariables : ITextVariableSource
    {
        public string? PlayerTeamName => Current?.TeamsData.PlayerTeamData?.TeamName;
        public string? PlayerDisplayName => Current?.UserData.profile?.DisplayName;

        public int? GetCorrectedChampionshipRaceIndex(object? race)
        {
            SeasonsData? seasons = Current?.SeasonsData;
            // A null argument, or an object of another type, falls back to the player's current
            // season race. The result is null only when there is no season data or no race either
            // way.
            SeasonsData.RaceData? r = race as SeasonsData.RaceData ?? seasons?.CurrentPlayerSeasonRace;
            return seasons == null || r == null ? null : seasons.GetCorrectedChampionshipRaceIndex(r);
        }

        /// <summary>
        /// Null means the season is not loaded, which a text can treat differently from a count of
        /// 0.
        /// </summary>
        public int? ChampionshipRaceCount => Current?.SeasonsData.PlayerSeason == null ? null : Current.SeasonsData.ChampionshipRacesCount;
        /// <summary>
        /// A new list in the season's team order on each read, so changing it does not touch the
        /// season.
        /// </summary>
        public IReadOnlyList<string>? SeasonTeamIds => Current?.SeasonsData.PlayerSeason?.Teams.Select(t => t.TeamID).ToList();
        public string? GetRivalTeamName(string teamId) => Current?.SeasonsData.GetRivalTeamData(teamId, false)?.TeamName;
        // A press tweet's own outlet names itself; other texts draw one.
        public string? GetRandomPressOutletName() =>
            (StringVariableParser.mediaOutlet as Press ?? Current?.tweetManager.pressDatabase.GetRandomPressOutlet())?.Name is { } name ? Pitwall.Engine.Text.RichText.Escape(name) : null;

        public object? GetRandomFan() => Current?.tweetManager.fanDatabase.GetRandomFan();
    }
}
