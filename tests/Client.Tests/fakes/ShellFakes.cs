
namespace Pitwall.Client.Tests;

/// <summary>Dialogs that record what the services asked for.</summary>
public sealed class RecordingDialogs : IClientDialogs
{
    public List<ConfirmationRequest> Confirmations { get; } = new();
    public List<bool> BusyOverlays { get; } = new();
    public List<int> UpdateModes { get; } = new();
    public List<Action> ReloadDialogs { get; } = new();
    public int Hides { get; private set; }

    public void ShowBusyOverlay(bool hasConnection) => BusyOverlays.Add(hasConnection);

    public void HideBusyOverlay() => Hides++;

    public void ShowConfirmation(ConfirmationRequest request) => Confirmations.Add(request);

    public void ShowReloadDialog(Action onContinue) => ReloadDialogs.Add(onContinue);

    public void ShowUpdateRequired(int mode) => UpdateModes.Add(mode);
}

/// <summary>The root object as the test says: present, reachable, with the A/B group and analytics session it sets; reloads are counted.</summary>
public sealed class FakeAppLinks : IAppLinks
{
    public bool RootExists { get; set; } = true;
    public bool IsInternetReachable { get; set; } = true;
    /// <summary>The session's group; by default the running session's, as the boot wires it.</summary>
    public Func<int?> SessionGroup { get; set; } = static () => Game.instance?.ABTest;
    public int? SessionABTest => SessionGroup();
    public string? AnalyticsSessionId { get; set; }
    public bool ReloadAnswer { get; set; } = true;
    public int Reloads { get; private set; }
    public List<(bool SendEvent, string? Message)> StoppedWatches { get; } = new();

    public bool TryReloadGame(bool queue)
    {
        Reloads++;
        return ReloadAnswer;
    }

    public void StopLoadingWatches(bool sendEvent, string? errorMessage) => StoppedWatches.Add((sendEvent, errorMessage));
}

/// <summary>Records the sign-in service's social news; the profile answers with what the test sets.</summary>
public sealed class RecordingSocialProfile : ISocialProfileLinks
{
    public string? ProfileFacebookId { get; set; }
    public string? ProfilePicture { get; set; }
    public List<(string Id, string Picture)> ProfileUpdates { get; } = new();
    public List<(string UserId, string SocialId)> PictureSetups { get; } = new();
    public List<AuthProvider> SocialLinks { get; } = new();
    public List<AuthProvider> AccountLinks { get; } = new();
    /// <summary>Where picture set-ups go besides the record (a real cache, say).</summary>
    public Action<string, string>? OnPictureSetup { get; set; }

    public void UpdateProfileFacebookData(string socialId, string pictureUrl) => ProfileUpdates.Add((socialId, pictureUrl));

    public void OnLoginToFacebookSetupProfile(string userId, string socialId)
    {
        PictureSetups.Add((userId, socialId));
        OnPictureSetup?.Invoke(userId, socialId);
    }

    public void OnSocialAccountLinked(AuthProvider provider) => SocialLinks.Add(provider);

    public void OnAccountLinked(AuthProvider provider) => AccountLinks.Add(provider);
}

/// <summary>A device clock at the time the test gives, in UTC unless the test gives a zone.</summary>
public sealed class FakeDeviceClock(Func<DateTime> now, Func<DateTime, TimeSpan>? zone = null) : IDeviceClock
{
    public DateTime LocalNow => now();

    public TimeSpan ZoneOffset(DateTime local) => zone?.Invoke(local) ?? TimeZoneInfo.Local.GetUtcOffset(local);
}

/// <summary>A screen of the size, safe area and orientation the test sets.</summary>
public sealed class FakeDeviceScreen : IDeviceScreen
{
    public (float Width, float Height) Size { get; set; } = (1080, 1920);
    public Pitwall.Engine.Rect SafeArea { get; set; } = new(0, 0, 1080, 1920);
    public UISafeAreaHelper.Orientation Orientation { get; set; } = UISafeAreaHelper.Orientation.Portrait;
    public bool IsMobilePlatform { get; set; }

    public (float Width, float Height) ScreenSize(Pitwall.Engine.GameLoop loop) => Size;
}

/// <summary>A bare client context on a loop with recording fakes for the app-wide services, for tests without a root object.</summary>
public static class TestContexts
{
    public static ClientContext Create(Pitwall.Engine.GameLoop loop, RecordingDialogs? dialogs = null, FakeAppLinks? app = null, RecordingSocialProfile? social = null, BackendSettings? settings = null)
    {
        ClientContext context = ClientHost.CreateContext(loop, new ClientBootOptions { BackendSettings = settings ?? new BackendSettings() });
        context.Dialogs = dialogs ?? new RecordingDialogs();
        context.AppLinks = app ?? new FakeAppLinks();
        context.SocialProfile = social ?? new RecordingSocialProfile();
        return context;
    }
}

/// <summary>Shell services whose every part a test may replace; by default the real session data, no web, the real countries and no toggles.</summary>
public sealed class FakeShell : IShellServices
{
    public Func<ISessionData> SessionDataFactory { get; set; } = static () => new GameSessionData();
    public Func<string, CancellationToken, Task<string?>> HttpGet { get; set; } = static (_, _) => Task.FromResult<string?>(null);
    public Func<string, int?> ResolveCountryCode { get; set; } = Nationality.ResolveCountryCode;
    public Action StartLocalisation { get; set; } = Localisation.Start;
    public Func<string, bool> IsFeatureToggleOn { get; set; } = static _ => false;
    /// <summary>The language change sent to the backend; by default nothing is sent.</summary>
    public Action<DeviceLanguage> UpdateLanguage { get; set; } = static _ => { };
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Where opened links go besides the record.</summary>
    public Action<string>? OnOpenUrl { get; set; }

    public ISessionData CreateSessionData() => SessionDataFactory();

    Task<string?> IShellServices.HttpGet(string url, CancellationToken token) => HttpGet(url, token);

    int? IShellServices.ResolveCountryCode(string code) => ResolveCountryCode(code);

    void IShellServices.StartLocalisation() => StartLocalisation();

    bool IShellServices.IsFeatureToggleOn(string key) => IsFeatureToggleOn(key);

    void IShellServices.UpdateLanguage(DeviceLanguage language) => UpdateLanguage(language);

    public void OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        OnOpenUrl?.Invoke(url);
    }
}
