
namespace Pitwall.Client.Tests.Data;

/// <summary>A player the test describes, for data objects that read the player's documents.</summary>
public sealed class FakePlayerView : IPlayerView
{
    public string SignedInUserId { get; set; } = "";
    public string PlayerTeamId { get; set; } = "";
    public string PlayerNationalTeamId { get; set; } = "";
    public string? ProfileTeamIdOverride { get; set; }
    /// <summary>
    /// Follows PlayerTeamId until an override is set. Only null means no override, so an empty
    /// string counts as one and gives a profile without a team id.
    /// </summary>
    public string ProfileTeamId => ProfileTeamIdOverride ?? PlayerTeamId;
    public int NationalityId { get; set; }
    public int XPLevel { get; set; } = 1;
    public int Level { get; set; } = 1;
    public int Tokens { get; set; }
    public bool HasPremiumSeasonPass { get; set; }
    public List<TeamsData.JoinTeamInvite>? SentTeamRequests { get; set; }
    public List<TeamsData.JoinTeamInvite>? SentTeamInvites { get; set; }
    public List<TeamsData.JoinTeamInvite>? ReceivedTeamInvites { get; set; }
    public RemovedFromTeam? RemovedFromTeam { get; set; }
    public SeasonTransfers CurrentSeasonTransfers { get; set; } = new(0, Array.Empty<string>());
    /// <summary>
    /// The default discards both documents; a test that cares about joined player data puts its own
    /// handler here.
    /// </summary>
    public Action<string?, string?> OnApplyJoinedPlayerData { get; set; } = static (_, _) => { };

    public void ApplyJoinedPlayerData(string? gameDataJson, string? profileJson) => OnApplyJoinedPlayerData(gameDataJson, profileJson);
}

/// <summary>A balance document of the test's own values.</summary>
public sealed class FakeBalanceView : IBalanceView
{
    public Dictionary<string, int> Ints { get; } = new();
    public Dictionary<string, int[]> Arrays { get; } = new();
    /// <summary>
    /// Gives index 0 for any level unless a test supplies its own mapping.
    /// </summary>
    public Func<int, int> HigherTeamIndex { get; set; } = static _ => 0;

    /// <summary>
    /// A missing key gives null and not 0, so a reader can tell an absent value from a stored zero.
    /// </summary>
    public int? Int(string key) => Ints.TryGetValue(key, out int v) ? v : null;
    /// <summary>
    /// Hands out the stored array itself, or null for a missing key, so a change to its elements
    /// shows on both sides.
    /// </summary>
    public int[]? Array(string key) => Arrays.GetValueOrDefault(key);
    public int HigherTeamIndexForLevel(int level) => HigherTeamIndex(level);
}

/// <summary>The rest of the session as the team data sees it, recording what it is told.</summary>
public sealed class FakeTeamDataSession : ITeamDataSession
{
    /// <summary>
    /// Stays null until a test assigns it; NewTeamsData does not fill it in.
    /// </summary>
    public TeamsData? Teams { get; set; }
    public SharedData? Shared { get; set; }
    public bool CurrentRaceIsLive { get; set; }
    public IReadOnlyList<FinishedRace> CombinedFinishedRaces { get; set; } = Array.Empty<FinishedRace>();
    public List<(string TeamId, bool BadgeChanged)> ClubTeamDocuments { get; } = new();
    public Action<string> OnGrabUpdatedTeamData { get; set; } = static _ => { };
    public List<string> SharedInvitations { get; } = new();

    /// <summary>
    /// Keeps the id and the badge flag in call order. The id is read now, so a later change to the
    /// team does not alter the entry.
    /// </summary>
    public void OnClubTeamDocument(TeamsData.TeamData team, bool badgeChanged) => ClubTeamDocuments.Add((team.ID, badgeChanged));
    public void GrabUpdatedTeamData(string teamId) => OnGrabUpdatedTeamData(teamId);
    public Action OnRefreshTutorialData { get; set; } = static () => { };
    public void RefreshTutorialData() => OnRefreshTutorialData();
    /// <summary>
    /// Recorded in call order, with repeats kept, so a test can also check how often an invitation
    /// was shared.
    /// </summary>
    public void ShareTeamInvitation(string teamId) => SharedInvitations.Add(teamId);
}

/// <summary>The three data views of one test, put on a client context.</summary>
public sealed class FakeDataViews
{
    /// <summary>
    /// These three objects live as long as the bundle. The context and the team data receive the
    /// same instances, so values set later are seen by both.
    /// </summary>
    public FakePlayerView Player { get; } = new();
    public FakeBalanceView Balance { get; } = new();
    public FakeTeamDataSession Session { get; } = new();

    /// <summary>
    /// Each call builds a separate object over the same three views and does not store it in
    /// Session.Teams; a test that needs the session to know it has to assign it.
    /// </summary>
    public TeamsData NewTeamsData() => new(Player, Balance, Session);

    /// <summary>Gives a context these views (statics and records read them from there).</summary>
    public ClientContext On(ClientContext context)
    {
        // Replaces whatever views the context had and returns that same context, so the call can
        // be chained.
        context.Player = Player;
        context.Balance = Balance;
        context.TeamSession = Session;
        return context;
    }

    /// <summary>A context of its own on a headless loop, attached.</summary>
    public ClientContext Attach()
    {
        // Every call takes the loop of a new frame driver, so two attached contexts have separate
        // loops but share this bundle's views.
        return On(TestContexts.Create(new Pitwall.Engine.Testing.FrameDriver().Loop));
    }
}

/// <summary>The rest of the session as the player data sees it; each call does what the test gives it.</summary>
public sealed class FakePlayerDataSession : IPlayerDataSession
{
    /// <summary>
    /// The nullable values start as null, which lets a test describe a session that has no id,
    /// season, event or chat timestamp yet.
    /// </summary>
    public int? SessionId { get; set; }
    public int? CurrentSeasonIteration { get; set; }
    public int? RunningSimulatorEventId { get; set; }
    public long? ClubTeamLastChatTimestamp { get; set; }
    public long? NationalTeamLastChatTimestamp { get; set; }
    public bool UIParticlesEnabled { get; set; } = true;
    public Action<UserData.ActionFromTeamState> OnPlayerRemovedFromTeam { get; set; } = static _ => { };
    public Action OnRefreshFriendsList { get; set; } = static () => { };
    public Action<List<GiftManager.GiftData>> OnParseGifts { get; set; } = static _ => { };
    public Action<PopupNotificationQueue.NotificationType> OnQueuePopup { get; set; } = static _ => { };
    public Action OnRefreshSeasonPassScreen { get; set; } = static () => { };
    public Action OnStopAutoRolling { get; set; } = static () => { };
    public Action OnQuitApplication { get; set; } = static () => { };

    /// <summary>
    /// The delegate is looked up at each call, so a handler swapped in the middle of a test takes
    /// effect from the next call on.
    /// </summary>
    public void ProcessPlayerRemovedFromTeam(UserData.ActionFromTeamState removed) => OnPlayerRemovedFromTeam(removed);
    public void RefreshFriendsList() => OnRefreshFriendsList();
    public void ParseGifts(List<GiftManager.GiftData> gifts) => OnParseGifts(gifts);
    public void QueuePopup(PopupNotificationQueue.NotificationType type) => OnQueuePopup(type);
    public void RefreshSeasonPassScreen() => OnRefreshSeasonPassScreen();
    public void StopAutoRolling() => OnStopAutoRolling();
    public void QuitApplication() => OnQuitApplication();
}

/// <summary>A navigation frame the test describes: by default nothing is shown, flights end at once, XP is stored at once.</summary>
public sealed class FakePlayerDataDisplay : IPlayerDataDisplay
{
    public Action OnRefreshFinanceWidgets { get; set; } = static () => { };
    public Action<UserData.CurrencyType> OnRefreshFinanceWidget { get; set; } = static _ => { };
    public Action OnUpdateProtectionWidget { get; set; } = static () => { };
    public Action OnRefreshBlockTokens { get; set; } = static () => { };
    public Action OnRefreshProfilePicture { get; set; } = static () => { };
    public Action OnRefreshNotificationBadges { get; set; } = static () => { };
    /// <summary>
    /// The default stores the XP straight away, in place of an animation. A handler that replaces
    /// it must call StoreXP itself if the test expects the XP to arrive.
    /// </summary>
    public Action<UserData, XP.XPResponse> OnAnimateXPWidget { get; set; } = static (data, xp) => data.StoreXP(xp);
    /// <summary>
    /// The callback runs before the call returns, and a null callback is accepted. A replacement
    /// has to invoke it, or can hold it back to test the state while a flight is still under way.
    /// </summary>
    public Action<int, UserData.CurrencyType, object?, Action?> OnCurrencyParticles { get; set; } = static (_, _, _, done) => done?.Invoke();
    /// <summary>
    /// Has no completion callback, so the default has nothing to finish.
    /// </summary>
    public Action<XP.XPResponse, object?> OnXPParticles { get; set; } = static (_, _) => { };
    /// <summary>
    /// Ends at once like the currency flight, so whatever waits on the callback continues within
    /// the same call.
    /// </summary>
    public Action<int, int, NonCurrencyParticle, object?, Action?> OnNonCurrencyParticles { get; set; } = static (_, _, _, _, done) => done?.Invoke();

    public void RefreshFinanceWidgets() => OnRefreshFinanceWidgets();
    public void RefreshFinanceWidget(UserData.CurrencyType type) => OnRefreshFinanceWidget(type);
    public void UpdateProtectionWidget() => OnUpdateProtectionWidget();
    public void RefreshBlockTokens() => OnRefreshBlockTokens();
    public void RefreshProfilePicture() => OnRefreshProfilePicture();
    public void RefreshNotificationBadges() => OnRefreshNotificationBadges();
    public void AnimateXPWidget(UserData data, XP.XPResponse xp) => OnAnimateXPWidget(data, xp);
    public void TriggerCurrencyParticles(int amount, UserData.CurrencyType currency, object? start, Action? done) => OnCurrencyParticles(amount, currency, start, done);
    public void TriggerXPParticles(XP.XPResponse xp, object? start) => OnXPParticles(xp, start);
    public void TriggerNonCurrencyParticles(int amount, int current, NonCurrencyParticle type, object? start, Action? done) => OnNonCurrencyParticles(amount, current, type, start, done);
}

/// <summary>The client's real picture-cache view with the screen, downloads and bot check a test gives.</summary>
public sealed class FakePictureCacheSession : IPictureCacheSession
{
    /// <summary>
    /// The fallback for members without an override. PictureEndpoint and SocialSdkInitialised
    /// cannot be overridden and are always read from it.
    /// </summary>
    private readonly IPictureCacheSession m_Real = Game.LinkPictureCache(null!);

    public Func<string?>? Screen { get; set; }
    public Func<string, Task<byte[]?>>? OnDownload { get; set; }
    public Func<string, bool>? BotCheck { get; set; }
    public Func<float>? ClockOf { get; set; }

    public string PictureEndpoint => m_Real.PictureEndpoint;
    public bool SocialSdkInitialised => m_Real.SocialSdkInitialised;
    /// <summary>
    /// Evaluated at each read, so a test can move the time by changing what its delegate returns.
    /// </summary>
    public float Clock => ClockOf != null ? ClockOf() : m_Real.Clock;
    /// <summary>
    /// The test is on the delegate, not on its result: a Screen that returns null means no screen
    /// name, while an unset Screen asks the real view.
    /// </summary>
    public string? CurrentScreenName => Screen != null ? Screen() : m_Real.CurrentScreenName;
    /// <summary>
    /// With an override the real download is not called, and the test's task decides when and with
    /// what bytes it completes.
    /// </summary>
    public Task<byte[]?> Download(string address) => OnDownload != null ? OnDownload(address) : m_Real.Download(address);
    public bool IsSeasonBotMember(string userId) => BotCheck != null ? BotCheck(userId) : m_Real.IsSeasonBotMember(userId);
}

/// <summary>The shared season and simulator group the title records read, as the test sets them.</summary>
public sealed class FakeTitleSession : ITitleDataSession
{
    /// <summary>
    /// Season iteration and days are null until set, whereas the average player level starts at 1.
    /// </summary>
    public int? SharedSeasonIteration { get; set; }
    public int? SharedSeasonDays { get; set; }
    public int SimulatorAveragePlayerLevel { get; set; } = 1;
}
