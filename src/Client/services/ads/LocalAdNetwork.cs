/*
 * Plays the part of a mediation network inside the game loop. Init only schedules a start; Run,
 * called in the loop's Events stage, later marks the network started and raises
 * InitializationCompleted. A successful show goes through Begin, which records the advert in
 * m_Playing and raises the opening events before the call returns. Run or Close then finishes it
 * through End, which raises any reward and the closing events. Unscaled time drives both the start
 * and the adverts, and the outcome is read from Settings when it is needed, so a change during an
 * advert can alter how it ends.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Services.Ads;

/// <summary>
/// Our own stand-in mediation network: starts after a set delay (or never), has an advert or not, and plays one as a
/// short full-window advert of ours, raising the network's events in order. No outside host is called.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork, IFrameSystem
{
    public const string NETWORK_NAME = "LocalNetwork";
    public const string REWARD_NAME = "Energy";

    private readonly GameLoop m_Loop;
    private readonly List<IAdNetworkRewardedVideoEvents> m_Rewarded = new();
    private readonly List<IAdNetworkInterstitialEvents> m_Interstitial = new();
    /// <summary>
    /// NaN means that no start is scheduled; Run puts it back once the network has started.
    /// </summary>
    private double m_InitAt = double.NaN;
    private bool m_Initialized;
    /// <summary>
    /// One flag for the whole network, not one per placement: a load sets it and a successful show
    /// uses it up.
    /// </summary>
    private bool m_InterstitialLoaded;
    private Playing? m_Playing;

    public LocalAdNetwork(GameLoop loop, LocalAdNetworkSettings settings)
    {
        m_Loop = loop ?? throw new ArgumentNullException(nameof(loop));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        // The start and the timed end of an advert both depend on Run, which the loop reaches
        // through this registration.
        m_Loop.AddSystem(FrameStage.Events, this);
    }

    public LocalAdNetworkSettings Settings { get; set; }

    /// <summary>Draws the advert while it plays; none headless, where it simply runs its time.</summary>
    public ILocalAdvertView? View { get; set; }

    /// <summary>What the game has told the network, newest last: a readable trail for tests and the developer log.</summary>
    public List<string> Calls { get; } = new();

    public bool IsPlaying => m_Playing != null;

    public event Action? InitializationCompleted;

    public void Init(string appKey, IReadOnlyList<string> adUnits)
    {
        Calls.Add("init " + string.Join(",", adUnits));
        // A second Init keeps the start time already scheduled, and a negative delay schedules
        // none. With the clock at 10 and a delay of 1, the start comes on the first frame at 11 or
        // later.
        if (!m_Initialized && double.IsNaN(m_InitAt) && Settings.InitDelaySeconds >= 0)
            m_InitAt = m_Loop.Time.UnscaledTime + Settings.InitDelaySeconds;
    }

    public void SetConsent(bool consent) => Calls.Add("consent " + consent);

    public void SetMetaData(string key, string value) => Calls.Add("metadata " + key + "=" + value);

    public void SetSecondNetworkDataProcessing(string? options, int country, int state) =>
        Calls.Add(options == null ? "second-network cleared" : "second-network " + options + " " + country + " " + state);

    public void SetSegment(AdSegment segment) =>
        Calls.Add("segment " + segment.Name + " " + string.Join(",", segment.CustomParameters.Select(p => p.Key + "=" + p.Value)));

    public void SetDynamicUserId(string userId) => Calls.Add("user " + userId);

    public void LoadInterstitial()
    {
        Calls.Add("load interstitial");
        m_InterstitialLoaded = Settings.Available;
        // Loops over a copy, since a handler that adds or removes listeners would otherwise break
        // the enumeration.
        foreach (IAdNetworkInterstitialEvents e in m_Interstitial.ToArray())
            if (Settings.Available)
                e.OnReady();
            else
                e.OnLoadFailed("No advert available");
    }

    public void ShowInterstitial(string placementName)
    {
        Calls.Add("show interstitial " + placementName);
        if (!m_InterstitialLoaded || Settings.Outcome == LocalAdvertOutcome.Failed)
        {
            // The loaded flag is left as it was, so after a show that failed through Outcome the
            // advert can be tried again without a new load.
            foreach (IAdNetworkInterstitialEvents e in m_Interstitial.ToArray())
                e.OnShowFailed("The advert could not be shown");
            return;
        }
        m_InterstitialLoaded = false;
        Begin(new Playing(placementName, Rewarded: false, m_Loop.Time.UnscaledTime + Settings.AdvertSeconds));
    }

    /// <summary>
    /// Outcome is not looked at here, so with Failed a video is reported as available and the
    /// failure appears only when it is shown.
    /// </summary>
    public bool IsRewardedVideoAvailable() => m_Initialized && Settings.Available && m_Playing == null;

    public void ClearRewardedVideoServerParameters() => Calls.Add("clear server parameters");

    public void SetRewardedVideoServerParameters(IReadOnlyDictionary<string, string> parameters) => Calls.Add("server parameters " + parameters.Count);

    public void ShowRewardedVideo(string placementName)
    {
        Calls.Add("show rewarded " + placementName);
        // A request made during another advert fails without disturbing the one playing.
        if (m_Playing != null || !IsAvailableToShow())
        {
            foreach (IAdNetworkRewardedVideoEvents e in m_Rewarded.ToArray())
                e.OnShowFailed("The advert could not be shown");
            return;
        }
        Begin(new Playing(placementName, Rewarded: true, m_Loop.Time.UnscaledTime + Settings.AdvertSeconds));
    }

    private bool IsAvailableToShow() => m_Initialized && Settings.Available && Settings.Outcome != LocalAdvertOutcome.Failed;

    public void OnApplicationPause(bool paused) { }

    public void AddRewardedVideoEvents(IAdNetworkRewardedVideoEvents events) => m_Rewarded.Add(events);

    public void RemoveRewardedVideoEvents(IAdNetworkRewardedVideoEvents events) => m_Rewarded.Remove(events);

    public void AddInterstitialEvents(IAdNetworkInterstitialEvents events) => m_Interstitial.Add(events);

    public void RemoveInterstitialEvents(IAdNetworkInterstitialEvents events) => m_Interstitial.Remove(events);

    /// <summary>The player closed the advert (or it ran out): skipped before its end, else watched.</summary>
    public void Close()
    {
        // With nothing playing this does nothing, so a repeated close raises no second set of
        // closing events.
        if (m_Playing is not { } playing)
            return;
        // An advert of 5 seconds begun at 20 counts as skipped if closed at 23. Closed at 25 or
        // later it counts as watched, provided the outcome is Watched.
        bool finished = m_Loop.Time.UnscaledTime >= playing.EndsAt && Settings.Outcome == LocalAdvertOutcome.Watched;
        End(playing, finished);
    }

    void IFrameSystem.Run(GameLoop loop)
    {
        if (!m_Initialized && !double.IsNaN(m_InitAt) && loop.Time.UnscaledTime >= m_InitAt)
        {
            // Set before the event, so a handler that asks IsRewardedVideoAvailable already finds
            // the network started.
            m_Initialized = true;
            m_InitAt = double.NaN;
            InitializationCompleted?.Invoke();
        }
        // With a view and the outcome Watched, an advert stays open past its time until the player
        // closes it; with any other outcome Run ends it even when a view is present.
        if (m_Playing is { } playing)
        {
            // Held at zero, because an advert waiting to be closed has already passed its end.
            View?.Tick(Math.Max(0, playing.EndsAt - loop.Time.UnscaledTime));
            // With nobody to press close, the advert ends by itself when its time is up.
            if (loop.Time.UnscaledTime >= playing.EndsAt && (View == null || Settings.Outcome != LocalAdvertOutcome.Watched))
                End(playing, Settings.Outcome == LocalAdvertOutcome.Watched);
        }
    }

    private void Begin(Playing playing)
    {
        // Set before the events are raised, so a listener that starts a rewarded video from one of
        // them gets a failed show, not a second advert.
        m_Playing = playing;
        View?.Open(Settings.AdvertSeconds, Close);
        var impression = new AdNetworkImpression(NETWORK_NAME, playing.Rewarded ? "rewarded_video" : "interstitial", playing.Placement, Settings.Revenue, "estimated");
        if (playing.Rewarded)
            foreach (IAdNetworkRewardedVideoEvents e in m_Rewarded.ToArray())
            {
                e.OnOpened();
                e.OnImpression(impression);
                e.OnStarted();
            }
        else
            foreach (IAdNetworkInterstitialEvents e in m_Interstitial.ToArray())
            {
                e.OnOpened();
                e.OnShowSucceeded();
                e.OnImpression(impression);
            }
    }

    private void End(Playing playing, bool watched)
    {
        // Cleared first, so a listener may start the next advert from OnClosed, and a view that
        // calls its close action while closing finds nothing to end.
        m_Playing = null;
        View?.Close();
        if (playing.Rewarded)
            foreach (IAdNetworkRewardedVideoEvents e in m_Rewarded.ToArray())
            {
                // The reward goes out before the close, while its placement still counts as
                // showing. A skipped advert raises only OnClosed.
                if (watched)
                {
                    e.OnEnded();
                    e.OnRewarded(REWARD_NAME, 1);
                }
                e.OnClosed();
            }
        else
            foreach (IAdNetworkInterstitialEvents e in m_Interstitial.ToArray())
                e.OnClosed();
        // Added after the events, so calls that listeners make from OnClosed stand before this
        // entry in the trail.
        Calls.Add(watched ? "advert watched" : "advert closed early");
    }

    /// <summary>
    /// EndsAt is a moment on the loop's unscaled clock, not a length.
    /// </summary>
    private sealed record Playing(string Placement, bool Rewarded, double EndsAt);
}

/// <summary>The stand-in advert's window: opened with its length and a close action, told the seconds left each frame.</summary>
public interface ILocalAdvertView
{
    /// <summary>
    /// Called before the opening events; the close action ends the advert at once, even before its
    /// time is up.
    /// </summary>
    void Open(double seconds, Action close);
    /// <summary>
    /// Gets 0 on each frame that the advert waits to be closed after its time is up.
    /// </summary>
    void Tick(double secondsLeft);
    void Close();
}
