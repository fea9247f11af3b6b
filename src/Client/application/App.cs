using System.Collections;
using Pitwall.Engine;
using Pitwall.Engine.Platform;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Application;

/// <summary>
/// The one root object of the process: owns the app-wide services, ticks the app states, watches reachability,
/// routes the back key, and is the only place that reloads the game.
/// </summary>
public partial class App : Component
{
    public const string REVIEW_KEY = "HasAskedForReview_";
    public const int TARGET_FRAME_RATE = 60;
    public const double PAUSE_RELOAD_MINUTES = 5;


    private const int HEAP_BLOCK_SIZE = 512_000;

    // The The root object of the client on the current loop: two clients in one process each have their own.
    private static App? s_Instance
    {
        get => ClientContext.Current?.App;
        set
        {
            if (value != null)
                ClientContext.ForSingleton("The root object").App = value;
            else if (ClientContext.Current is { } context)
                context.App = null;
        }
    }

    public delegate void InternetReachabilityChanged(InternetReachability reachability);

    public AtlasManager atlasManager = new();
    public readonly AppStateManager stateManager;
    public readonly ReferenceDatabases database;
    public readonly AppNotifications notifications;
    public readonly AnalyticsManager analytics;
    private readonly UnhandledExceptionWarnings m_ExceptionWarnings = new();
    public readonly DynamicLinkManager dynamicLinkManager;
    public readonly PushNotificationManager pushNotificationManager;
    public readonly GraphicsQualityManager graphicsQualityManager;
    public readonly AdvertisementManager advertisementManager;
    public readonly PlayerProfileCache playerProfileCache;
    public readonly FBProfilePicCache fbProfilePicCache;
    public object? criteriaManager;

    public event InternetReachabilityChanged? OnInternetReachabilityChanged;

    private DateTime m_TimePaused;
    private readonly int m_SessionHash;
    private bool m_Reloading;
    private bool m_PendingAppReload;
    public int DetectedCountry;
    private InternetReachability m_AppConnectivity;
    private string m_VersionedReviewKey = REVIEW_KEY;
    private StoreReviewClient? m_ReviewManager;
    private GameLoop? m_Loop;

    public App()
    {
        stateManager = new AppStateManager();
        database = new ReferenceDatabases(ReferenceDatabases.ReadShippedAssetText);
        ClientContext context = ClientContext.Require();
        notifications = new AppNotifications(new AndroidNotificationManager(context.NotificationCentre, r => StartRoutine(r), ServerTime.LocalNow),
            context.Loop.Preferences, new GameNotificationFacts());
        WindowAttention attention = context.Attention;
        notifications.UseDesktop(context.DesktopNotifier, () => attention.IsLooking, context.Loop.Posts.Post);
        analytics = new AnalyticsManager(context);
        dynamicLinkManager = new DynamicLinkManager();
        pushNotificationManager = new PushNotificationManager(context.PushMessaging,
            new GamePushHost(this, static () => ShellSettings.Current.IsEditor), context.Loop.Preferences);
        graphicsQualityManager = new GraphicsQualityManager(context.GraphicsDevice, analytics.SendAzureAnalytics);
        advertisementManager = new AdvertisementManager();
        playerProfileCache = new PlayerProfileCache();
        fbProfilePicCache = new FBProfilePicCache(context.PictureCache);

        m_TimePaused = DateTime.MaxValue;
        long ticks = DateTime.UtcNow.Ticks;
        m_SessionHash = (int)(ticks & 0xFFFFFFFF) ^ (int)(ticks >> 32);

        CreateLoadTiming();

        DetectedCountry = -1;
    }

    public static App? instance => s_Instance;

    public static bool Reloading => s_Instance != null && s_Instance.m_Reloading;

    public int sessionHash => m_SessionHash;

    public bool pendingAppReload => m_PendingAppReload;

    public string versionedReviewKey => m_VersionedReviewKey;

    /// <summary>The review service; the stand-in reports done at once.</summary>
    public StoreReviewClient? reviewManager => m_ReviewManager;

    /// <summary>Builds the root object on the current loop's first scene.</summary>
    public static App CreateRoot()
    {
        var root = new GameObject(nameof(App));
        var app = root.AddComponent(new App());
        root.AddComponent(new UIManager());
        root.AddComponent(new AudioManager());
        root.AddComponent(new UIToast());
        return app;
    }

    protected override void Awake()
    {
        // The backend SDK's log level is its own business; ours filters by category.
        StartWakeStopwatches();
        if (!ShellSettings.Current.IsEditor)
        {
            // Touch a block once so the first real allocations do not pay for growing the heap.
            byte[] block = GC.AllocateUninitializedArray<byte>(HEAP_BLOCK_SIZE);
            Array.Fill(block, (byte)255);
        }
        s_Instance = this;
        CrashReporter.Install();
        criteriaManager = new CriteriaManager();
        analytics.OnAwake();
        m_AppConnectivity = ReachabilityProvider.Current;

        m_Loop = GameObject.Loop;
        m_Loop.FocusChanged += OnApplicationFocus;
        m_Loop.PauseChanged += OnApplicationPause;
        m_Loop.Quitting += OnApplicationQuit;
        m_Loop.FrameException += m_ExceptionWarnings.OnFrameException;
    }

    protected override void Start()
    {
        // The labels' sprite set first: loading the texts gives it its emoji pictures.
        InlineIcons.Register(GameObject.Loop);
        ClientContext.Require().Shell.StartLocalisation();
        database.LoadDatabases();
        stateManager.OnStart();
        atlasManager.OnStart();
        graphicsQualityManager.OnStart();
        m_ReviewManager = new StoreReviewClient();
        m_VersionedReviewKey = REVIEW_KEY + ShellSettings.Current.ApplicationVersion;
    }

    protected override void Update()
    {
        stateManager.currentState?.OnUpdate();
        dynamicLinkManager.OnUpdate();
        advertisementManager.OnUpdate();
        notifications.OnUpdate(GameObject.Loop.Time.UnscaledDeltaTime);

        InternetReachability now = ReachabilityProvider.Current;
        if (now != m_AppConnectivity)
        {
            m_AppConnectivity = now;
            OnInternetReachabilityChanged?.Invoke(now);
        }

        if (GameObject.Loop.Input.BackPressed)
            OnBackKey();

        if (m_PendingAppReload && TryReloadGame(false))
            m_PendingAppReload = false;
    }

    protected override void LateUpdate() => ClientContext.Require().Backend.OnLateUpdate();

    protected override void OnDestroy()
    {
        if (m_Loop != null)
        {
            m_Loop.FocusChanged -= OnApplicationFocus;
            m_Loop.FrameException -= m_ExceptionWarnings.OnFrameException;
            m_Loop.PauseChanged -= OnApplicationPause;
            m_Loop.Quitting -= OnApplicationQuit;
        }
        analytics.OnDestroy();
        if (s_Instance == this)
            s_Instance = null;
    }

    /// <summary>
    /// Screens with nothing behind them: the hub, and the first run's sign-in, new driver and first team choice. Back
    /// there asks whether to quit, as a player expects, where it would otherwise do nothing.
    /// </summary>
    public static bool IsFirstStop(UIScreen? screen) => screen is SeasonScreen or LoginScreen
        or TransferScreen { m_Mode: TransferScreen.Mode.Forced } or AppearanceScreen { mode: AppearanceScreen.Mode.NewUser };

    /// <summary>
    /// The device back key: the sign-in sheet, a text field's keyboard, nothing while a tip shows, the newest dialog,
    /// the quit confirmation where nothing lies behind, else the screen.
    /// </summary>
    private void OnBackKey()
    {
        UIManager? ui = UIManager.instance;
        if (ui == null)
            return;
        // The sign-in sheet lies over everything: back cancels it, as its cancel button does.
        if (ClientContext.Current?.Backend.SocialPrompt is SocialAccountPrompt { isOpen: true } sheet)
        {
            sheet.Cancel();
            return;
        }
        // With a text field in focus the key only closes its keyboard, as on a phone, and what was typed stays.
        if (GameObject.Loop.Input.BackTakenByText || UISystem.Find(GameObject.Loop)?.Events.Selected?.GetComponent<InputField>() is { IsFocused: true })
            return;
        // A tip takes every tap but its own: a dialog opened under it could be neither answered nor closed.
        if (Game.instance?.tutorialManager is { TipShown: true })
            return;
        UIDialogBoxManager? dialogs = ui.dialogBoxManager;
        if (dialogs != null && dialogs.AreAnyDialogsOpen(true))
        {
            dialogs.OnDialogBack();
            return;
        }
        if (IsFirstStop(ui.currentScreen))
        {
            GenericConfirmationDialogBox? confirm = dialogs?.GetDialog<GenericConfirmationDialogBox>();
            // The cancel button quits; staying is the confirm button, which only closes the dialog.
            confirm?.Show(QuitApplication, LocId.QuitConfirmCancel, () => { }, LocId.QuitConfirmStay, LocId.QuitConfirmText, LocId.QuitConfirmTitle);
            return;
        }
        ui.OnBackButton();
    }

    public void QuitApplication()
    {
        Pitwall.Engine.Log.Info("Quit asked by the player.", "App");
        GameObject.Loop.RequestQuit();
    }

    /// <summary>
    /// Restarts the client from the boot state. Refused (false) while screens load or unload; with the queue flag
    /// it is then retried every frame until it goes through.
    /// </summary>
    public bool TryReloadGame(bool queueReload)
    {
        UIManager? ui = UIManager.instance;
        if (ui == null || !ui.isReady)
        {
            if (queueReload)
                m_PendingAppReload = true;
            return false;
        }
        StopAllRoutines();
        ui.dialogBoxManager?.CloseAll();
        ui.navigation?.OnReset();
        GameObject.Loop.Time.TimeScale = 1f;
        // The old session stops before the facades restart: its managers and data objects would otherwise go on
        // calling and listening through the reload, with no signed-in user behind them.
        Game.DestroyGame();
        ClientContext.Require().Backend.RestartFacades();
        m_Reloading = true;
        ui.Restart(OnRestartComplete);
        StopLoadingWatches(false, null);
        StartGameLoadStopwatch();
        return true;
    }

    private void OnRestartComplete()
    {
        stateManager.ChangeState<BootAppState>();
        m_Reloading = false;
    }

    private void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            // A desktop player switches windows far more often than a phone goes to the background: the regained
            // focus opens the next session as a resume does.
            if (Game.IsActive)
                analytics.OnFocus(true);
            return;
        }
        m_TimePaused = ShellClock.UtcNow;
        if (Game.IsActive)
        {
            notifications.ScheduleNotifications();
            analytics.OnFocus(false);
        }
    }

    private void OnApplicationPause(bool paused)
    {
        if (Game.IsActive)
            analytics.OnPause(paused);
        if (paused)
        {
            m_TimePaused = ShellClock.UtcNow;
            if (Game.IsActive)
                notifications.ScheduleNotifications();
            return;
        }
        if (!Game.IsActive || m_TimePaused == DateTime.MaxValue)
            return;
        if ((ShellClock.UtcNow - m_TimePaused).TotalMinutes > PAUSE_RELOAD_MINUTES)
        {
            // Queued: a long absence must end in a fresh session even when screens happen to be loading.
            TryReloadGame(true);
        }
    }

    private void OnApplicationQuit()
    {
        if (!Game.IsActive)
            return;
        notifications.ScheduleNotifications();
        analytics.OnExit();
    }

    /// <summary>Asks for a store review at most once per application version, after a delay in frame time.</summary>
    public void AskForStoreReview(float delay)
    {
        Game? game = Game.instance;
        if (game == null || !game.stateManager.IsInState(GameState.State.Frontend))
            return;
        if (ShellSettings.Current.IsEditor || !game.tutorialManager.NoActiveTutorial)
            return;
        if (!ClientContext.Require().Shell.IsFeatureToggleOn("AskReview"))
            return;
        if (ShellPrefs.GetInt(m_VersionedReviewKey, 0) != 0)
            return;
        ShellPrefs.SetInt(m_VersionedReviewKey, 1);
        ShellPrefs.Save();
        StartRoutine(DelayedReview(delay));
    }

    private IEnumerator DelayedReview(float delay)
    {
        float elapsed = 0f;
        while (elapsed < delay)
        {
            yield return null;
            elapsed += GameObject.Loop.Time.DeltaTime;
        }
        StoreReviewClient? review = m_ReviewManager;
        if (review == null)
            yield break;
        bool done = false;
        bool ok = false;
        review.RequestReviewInfo(result =>
        {
            ok = result;
            done = true;
        });
        while (!done)
            yield return null;
        if (!ok)
            yield break;
        done = false;
        review.LaunchReview(() => done = true);
        while (!done)
            yield return null;
    }

    public static void OpenAppStore() => ClientContext.Require().Shell.OpenUrl("market://details?id=" + ShellSettings.Current.PackageId);
}
