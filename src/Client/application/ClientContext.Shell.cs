
namespace Pitwall.Client.Application;

/// <summary>The app-wide services of one client: the shell, the dialogs, what the backend client needs, wired by <see cref="App"/>'s links.</summary>
public sealed partial class ClientContext
{
    private IClientDialogs? m_Dialogs;
    private IAppLinks? m_AppLinks;
    private ISocialProfileLinks? m_SocialProfile;
    private ITextServices? m_Text;
    private IBackendStartup? m_Backend;
    private IShellServices? m_Shell;
    private IUITextSource? m_UITexts;
    private BackendSettings? m_BackendSettings;
    private ShellSettings? m_ShellSettings;
    private IAudioClipLoader? m_AudioClips;
    private IPopupHost? m_Popups;
    private IDeviceScreen? m_DeviceScreen;
    private IUIManagerServices? m_UIServices;
    private IGraphicsDevice? m_GraphicsDevice;

    /// <summary>The busy overlay and the dialogs the services open.</summary>
    public IClientDialogs Dialogs
    {
        get => m_Dialogs ?? throw Unwired(nameof(Dialogs));
        set => m_Dialogs = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The root object and session as the backend client sees them.</summary>
    public IAppLinks AppLinks
    {
        get => m_AppLinks ?? throw Unwired(nameof(AppLinks));
        set => m_AppLinks = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where the sign-in service's social-account news goes.</summary>
    public ISocialProfileLinks SocialProfile
    {
        get => m_SocialProfile ?? throw Unwired(nameof(SocialProfile));
        set => m_SocialProfile = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The backend side of start-up, as the host gave it.</summary>
    public IBackendStartup Backend
    {
        get => m_Backend ?? throw Unwired(nameof(Backend));
        set => m_Backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True while the social provider's sign-in sheet waits for the player.</summary>
    public bool SocialSheetOpen => m_Backend?.SocialPrompt.isOpen == true;

    /// <summary>Session data, the web, countries, texts, toggles and links as the shell reaches them.</summary>
    public IShellServices Shell
    {
        get => m_Shell ?? throw Unwired(nameof(Shell));
        set => m_Shell = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The texts the UI shows for text ids.</summary>
    public IUITextSource UITexts
    {
        get => m_UITexts ?? throw Unwired(nameof(UITexts));
        set => m_UITexts = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Assets, preferences, language, fonts and reference databases as the text engine reads them.</summary>
    public ITextServices Text
    {
        get => m_Text ?? throw Unwired(nameof(Text));
        set => m_Text = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where the backend is and which project and branch this client speaks to, as the host gave them.</summary>
    public BackendSettings BackendSettings
    {
        get => m_BackendSettings ?? throw Unwired(nameof(BackendSettings));
        set => m_BackendSettings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The shell's build settings (versions, the store's package id, the country lookup), as the host gave them.</summary>
    public ShellSettings ShellSettings
    {
        get => m_ShellSettings ?? throw Unwired(nameof(ShellSettings));
        set => m_ShellSettings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The backend settings if the host gave them yet, for readers that also run outside a booted client.</summary>
    internal BackendSettings? BackendSettingsIfGiven => m_BackendSettings;

    /// <summary>The shell settings if the host gave them yet.</summary>
    internal ShellSettings? ShellSettingsIfGiven => m_ShellSettings;

    /// <summary>The country lookup endpoint of this client's settings and backend; empty skips the lookup.</summary>
    public string CountryLookupEndpoint => ShellSettings.CountryLookupEndpointFor(BackendSettings);

    /// <summary>Where the sound manager's clips come from.</summary>
    public IAudioClipLoader AudioClips
    {
        get => m_AudioClips ?? throw Unwired(nameof(AudioClips));
        set => m_AudioClips = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The dialogs and player data behind the session's start-up popups.</summary>
    public IPopupHost Popups
    {
        get => m_Popups ?? throw Unwired(nameof(Popups));
        set => m_Popups = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device's screen: size, safe area and orientation.</summary>
    public IDeviceScreen DeviceScreen
    {
        get => m_DeviceScreen ?? throw Unwired(nameof(DeviceScreen));
        set => m_DeviceScreen = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The screen manager's screen sets and pointer test.</summary>
    public IUIManagerServices UIServices
    {
        get => m_UIServices ?? throw Unwired(nameof(UIServices));
        set => m_UIServices = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The device facts the quality choice reads and the render texture its scale goes to.</summary>
    public IGraphicsDevice GraphicsDevice
    {
        get => m_GraphicsDevice ?? throw Unwired(nameof(GraphicsDevice));
        set => m_GraphicsDevice = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Set for runs that nobody watches: the login panel signs in by device as soon as it is shown.</summary>
    public bool SignInUnattended { get; set; }

    /// <summary>The device's clock and time zone; the machine's own unless the host or a test gives another.</summary>
    public IDeviceClock DeviceClock
    {
        get => m_DeviceClock;
        set => m_DeviceClock = value ?? throw new ArgumentNullException(nameof(value));
    }

    private IDeviceClock m_DeviceClock = SystemDeviceClock.INSTANCE;

    /// <summary>The session's game state read by text variables; null until a session exists.</summary>
    public ITextVariableSource? TextVariables { get; set; }

    private static InvalidOperationException Unwired(string service) =>
        new("The client context has no " + service + ": its services are wired by ClientHost.Boot.");
}
