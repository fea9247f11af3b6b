
/*
 * Takes a request for a rewarded advert through network start, notice, preload, show and callback.
 * The first RequestAdvert starts the network and parks the request in m_OnAdsSDKSetup; later ones
 * go straight to RunRequest. OnUpdate has to run each frame: it checks the time-outs, releases the
 * parked request, steps the preload and calls Show once the placement is ready. The listener
 * methods then end the request: a reward or a failed show runs the callback, a dismissal drops it.
 * m_IsWatchingAd admits one request at a time, and m_Process asks OnUpdate to clear it.
 */
namespace Pitwall.Client.Services.Adverts;

/// <summary>
/// The client's one entry to rewarded adverts: sets the network up on first need, shows the targeted-adverts notice
/// once, preloads and shows a rewarded placement, and runs the caller's callback once the advert has paid out (or
/// could not be shown; the backend decides what a claim is worth).
/// </summary>
public class AdvertisementManager : IConfiguratorListener, IRewardedVideosListener, IInterstitialsListener
{
    public const string NOTICE_PREF = "TARGETED_ADS_NOTICE_VERSION";
    public const string CRASH_KEY_LAST_AD = "Last Rewarded Video Ad Viewed";
    public const float SETUP_TIMEOUT = 10f;
    public const float PLACEMENT_TIMEOUT = 30f;
    public const float FIRST_AD_DELAY = 0.1f;
    /// <summary>
    /// Each refused preload costs one step of 0.5 from this budget of 5, so a sequence makes ten
    /// attempts over about five seconds.
    /// </summary>
    public const float PRELOAD_BUDGET = 5f;
    public const float PRELOAD_STEP = 0.5f;
    /// <summary>Show sequences tried with new placements before the request gives up (about 15 seconds of retries).</summary>
    public const int MAX_PRELOAD_RESTARTS = 3;

    public enum State
    {
        None = 0,
        PreInit = 1,
        Prepared = 2,
        Initialisation = 3,
        WaitingForCallback = 4,
        Ready = 5,
        Failed = 6,
    }

    /// <summary>
    /// The member names are passed on as placement names and reporting names, so renaming one
    /// changes what the network and the reports receive. Count also stands for "no request yet".
    /// </summary>
    public enum AdPlacementType
    {
        DailyVideoRewards = 0,
        MatchInterstitial = 1,
        ExtraEnergy = 2,
        Count = 3,
    }

    public delegate void OnAdvertWatched();

    /// <summary>
    /// Kept as functions so that building the manager does not need a running client; the shell is
    /// made on first use.
    /// </summary>
    private readonly Func<IAdvertisementShell> m_ShellSource;
    private readonly Func<string> m_AppKeySource;
    private IAdvertisementShell? m_Shell;

    private State m_CurrentState = State.None;
    private AdPlacementType m_AdPlacementType = AdPlacementType.Count;
    private Placement? m_CurrentPlacement;
    private bool m_IsSetupOngoing;
    private double m_SetupTime;
    private Action? m_OnAdsSDKSetup;
    private OnAdvertWatched? m_Callback;
    /// <summary>
    /// Set from the accepted request until its end; a request that comes meanwhile is dropped and
    /// its callback is not run.
    /// </summary>
    private bool m_IsWatchingAd;
    private bool m_Process;
    private bool m_RequestingPlacement;
    private double m_PlacementRequestTime;
    private float m_TriggerFirstAd;

    // The preload sequence, stepped in the frame update rather than a routine so it ends with the manager's state.
    private bool m_Preloading;
    private float m_PreloadBudget;
    private float m_PreloadWait;
    private int m_PreloadRestarts;

    /// <summary>Built by the root object: the shell and the network key come from the running client's context.</summary>
    public AdvertisementManager()
        : this(static () => new AdvertisementShell(ClientContext.Require()), static () => ClientContext.Require().AdsSettings.AppKey)
    {
    }

    public AdvertisementManager(IAdvertisementShell shell, string appKey) : this(() => shell, () => appKey)
    {
    }

    private AdvertisementManager(Func<IAdvertisementShell> shell, Func<string> appKey)
    {
        m_ShellSource = shell;
        m_AppKeySource = appKey;
    }

    private IAdvertisementShell Shell => m_Shell ??= m_ShellSource();

    public State CurrentState => m_CurrentState;
    public AdPlacementType PlacementType => m_AdPlacementType;
    public bool IsWatchingAd => m_IsWatchingAd;
    public Placement? CurrentPlacement => m_CurrentPlacement;

    /// <summary>
    /// The state leaves None in SetupNetwork and does not return to it, so the network setup and
    /// the parked request belong to the first call alone.
    /// </summary>
    public void RequestAdvert(AdPlacementType type, OnAdvertWatched? callback, int tier)
    {
        void Run() => RunRequest(type, callback);
        if (m_CurrentState != State.None)
        {
            Run();
            return;
        }
        Shell.ShowBusy();
        m_OnAdsSDKSetup = Run;
        SetupNetwork();
    }

    public void OnUpdate()
    {
        IAdvertisementShell shell = Shell;
        // A start without an answer for over 10 seconds counts as failed, but the parked request
        // is still released and goes on to try its preload.
        if (m_IsSetupOngoing && shell.GameTime - m_SetupTime > SETUP_TIMEOUT)
        {
            m_CurrentState = State.Failed;
            m_IsSetupOngoing = false;
            m_TriggerFirstAd = FIRST_AD_DELAY;
        }
        if (m_CurrentState is State.Ready or State.Failed && m_OnAdsSDKSetup != null)
        {
            // The delay runs in unscaled time, the time-outs in game time.
            m_TriggerFirstAd -= shell.UnscaledDeltaTime;
            if (m_TriggerFirstAd <= 0)
            {
                Action waiting = m_OnAdsSDKSetup;
                // Cleared before the call, so the request is released once.
                m_OnAdsSDKSetup = null;
                shell.HideBusy();
                waiting();
            }
        }
        if (m_Preloading)
            StepPreload(shell);
        if (m_RequestingPlacement)
        {
            // Tested before readiness: past 30 seconds the request fails even if the placement has
            // just become ready.
            if (shell.GameTime - m_PlacementRequestTime > PLACEMENT_TIMEOUT)
            {
                LoadFailure();
                m_Process = true;
            }
            else if (m_CurrentPlacement is { IsReady: true } ready)
            {
                // Cleared before Show, so the next frame does not ask again. A refused show ends
                // the request as a failure, with the callback run.
                m_RequestingPlacement = false;
                shell.HideBusy();
                if (!ready.Show())
                    LoadFailure();
            }
        }
        if (m_Process)
        {
            m_IsWatchingAd = false;
            m_Process = false;
        }
    }

    private void SetupNetwork()
    {
        // The listeners are registered before SetupIronSource below, so an answer given inside
        // that call already reaches this manager.
        m_CurrentState = State.PreInit;
        Configurator.SetListener(this);
        Configurator.SetLoggingEnabled(true);
        Configurator.SetUserId(Shell.SignedInUserId);
        Configurator.SetEventReportingEnabled(true);
        RewardedVideos.SetListener(this);
        Interstitials.SetListener(this);
        m_CurrentState = State.Prepared;

        m_CurrentState = State.Initialisation;
        m_IsSetupOngoing = true;
        m_SetupTime = Shell.GameTime;
        // Consent to targeted adverts is never assumed.
        if (Configurator.SetupIronSource(m_AppKeySource(), new GDPRDataProtection(false), null, null) && m_CurrentState == State.Initialisation)
            m_CurrentState = State.WaitingForCallback;
    }

    private void RunRequest(AdPlacementType type, OnAdvertWatched? callback)
    {
        m_AdPlacementType = type;
        if (m_IsWatchingAd)
            return;
        m_Callback = callback;
        // Asking again restarts the network's start when it never finished; it always answers available.
        Configurator.SetupIronSource(m_AppKeySource(), new GDPRDataProtection(false), null, null);
        m_Callback += static () => { };
        m_IsWatchingAd = true;
        // Drops an end mark left by the previous request, which would otherwise clear
        // m_IsWatchingAd at the next update.
        m_Process = false;
        if (Shell.GetNoticeVersion() != 1)
        {
            // Stored before the notice opens, so a notice closed without its button is not shown
            // again either.
            Shell.SetNoticeVersion(1);
            Shell.ShowNotice(ShowAdvert, OnNoticeClosed);
        }
        else
        {
            ShowAdvert();
        }
    }

    // The notice closed without its button: the request ends without an advert and without the callback.
    private void OnNoticeClosed()
    {
        m_Callback = null;
        m_Process = true;
    }

    private void ShowAdvert()
    {
        m_PreloadRestarts = 0;
        StartShowSequence();
    }

    /// <summary>
    /// Starts one round of preload attempts. A placement that is still ready is reused, otherwise a
    /// new one is made; match interstitials run without the busy overlay.
    /// </summary>
    private void StartShowSequence()
    {
        if (m_CurrentPlacement is not { IsReady: true })
        {
            Placement placement = RewardedVideos.CreateIronSourcePlacement(m_AdPlacementType.ToString());
            placement.EventReportingName = m_AdPlacementType.ToString();
            m_CurrentPlacement = placement;
        }
        if (m_AdPlacementType != AdPlacementType.MatchInterstitial)
            Shell.ShowBusy();
        m_PreloadBudget = PRELOAD_BUDGET;
        m_PreloadWait = 0;
        m_Preloading = true;
        TryPreload();
    }

    private void StepPreload(IAdvertisementShell shell)
    {
        // A negative frame time counts as zero, so it cannot lengthen the wait.
        m_PreloadWait -= (float)Math.Max(0, shell.UnscaledDeltaTime);
        if (m_PreloadWait > 0)
            return;
        if (m_PreloadBudget <= 0)
        {
            m_Preloading = false;
            // Dropped so that StartShowSequence makes a new placement. The counter reaches 3 at
            // the end of the third round, which makes thirty refused attempts before the request
            // fails.
            m_CurrentPlacement = null;
            // The design would restart for ever with the overlay up; after a few sequences the request ends.
            if (++m_PreloadRestarts >= MAX_PRELOAD_RESTARTS)
            {
                LoadFailure();
                m_Process = true;
                return;
            }
            StartShowSequence();
            return;
        }
        TryPreload();
    }

    private void TryPreload()
    {
        if (m_CurrentPlacement == null)
        {
            m_Preloading = false;
            return;
        }
        // An accepted preload is not yet a loaded advert: from here OnUpdate polls IsReady, with
        // the placement time-out counted from this moment.
        if (m_CurrentPlacement.Preload())
        {
            m_Preloading = false;
            m_RequestingPlacement = true;
            m_PlacementRequestTime = Shell.GameTime;
            return;
        }
        m_PreloadBudget -= PRELOAD_STEP;
        m_PreloadWait = PRELOAD_STEP;
    }

    /// <summary>
    /// Ends the request without an advert. The flags and the placement are cleared before the
    /// callback runs, so the callback finds the request finished.
    /// </summary>
    private void LoadFailure()
    {
        m_RequestingPlacement = false;
        m_IsWatchingAd = false;
        m_Preloading = false;
        Shell.HideBusy();
        m_CurrentPlacement?.Dispose();
        m_CurrentPlacement = null;
        RunCallbackOnce();
    }

    private void RunCallbackOnce()
    {
        OnAdvertWatched? callback = m_Callback;
        // Cleared before the call: a failure reported twice, by the listener and by a refused
        // Show, still runs the callback once.
        m_Callback = null;
        callback?.Invoke();
    }

    /// <summary>
    /// Leaves m_Callback to the caller, which has already run or dropped it. m_IsWatchingAd stays
    /// set until the next OnUpdate.
    /// </summary>
    private void EndPlacement()
    {
        m_Process = true;
        Shell.RestoreAudio();
        m_CurrentPlacement?.Dispose();
        m_CurrentPlacement = null;
    }

    /// <summary>
    /// Also accepted after the setup time-out, when it turns Failed into Ready. If a request is
    /// still parked, its delay starts again from here.
    /// </summary>
    public void OnIronSourceInitialized()
    {
        m_IsSetupOngoing = false;
        m_CurrentState = State.Ready;
        m_TriggerFirstAd = FIRST_AD_DELAY;
        AdsLibrary.Current.Network.LoadInterstitial();
    }

    public void OnAdMobInitialized() { }

    public void OnRewardedVideoLoaded(Placement placement, string providerName, bool success) { }

    public void OnRewardedVideoClicked(Placement placement, string providerName) { }

    /// <summary>
    /// The sound is muted once the advert is really open; EndPlacement restores it after the reward
    /// or the dismissal.
    /// </summary>
    public void OnRewardedVideoShown(Placement placement, string providerName, bool success)
    {
        if (!success)
        {
            LoadFailure();
            return;
        }
        Shell.SetCrashMetadata(CRASH_KEY_LAST_AD, providerName);
        m_RequestingPlacement = false;
        Shell.HideBusy();
        Shell.MuteAudio();
    }

    public void OnRewardedVideoRewarded(Placement placement, string providerName, string rewardName, int rewardAmount)
    {
        // Runs before EndPlacement, while m_IsWatchingAd is still set, so another request made
        // from inside the callback is dropped.
        RunCallbackOnce();
        EndPlacement();
    }

    public void OnRewardedVideoDismissed(Placement placement, string providerName)
    {
        // Closed before its reward: no callback. A later reward is not delivered, the placement no longer listens.
        m_Callback = null;
        EndPlacement();
    }

    /// <summary>
    /// Reported under the type of the latest request; the impression itself does not affect the
    /// callback or the end of the request.
    /// </summary>
    public void OnRewardedVideoImpressionRegistered(Placement placement, string providerName, ImpressionData impression) =>
        Shell.OnWatchAdFinished(placement, providerName, impression, m_AdPlacementType);

    public void OnInterstitialLoaded(Placement placement, string providerName, bool success) { }
    public void OnInterstitialShown(Placement placement, string providerName, bool success) { }
    public void OnInterstitialDismissed(Placement placement, string providerName) { }
    public void OnInterstitialClicked(Placement placement, string providerName) { }

    /// <summary>
    /// Of the interstitial events just the impression is passed on; the others change nothing here.
    /// </summary>
    public void OnInterstitialImpressionRegistered(Placement placement, string providerName, ImpressionData impression) =>
        Shell.OnWatchAdFinished(placement, providerName, impression, m_AdPlacementType);
}
