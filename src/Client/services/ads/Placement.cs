/*
 * Moves one advert slot from None through Loading, Ready, RequestingShow and Showing back to None.
 * Preload and Show set the state and then ask the format's PreloadImpl or ShowImpl; the network's
 * answers come back through the OnPlacement methods. Load, show, dismiss and click answers are
 * dropped when the state does not fit. A load or show answer changes the state before it goes to
 * EventReport and then to the rewarded or interstitial listener, picked by AdFormat, so a listener
 * sees the new state.
 */
namespace Pitwall.Client.Services.Ads;

/// <summary>One advert slot with the state machine every format shares; the format supplies preload and show.</summary>
public abstract class Placement
{
    public const string UNKNOWN_PROVIDER = "UNKNOWN";
    private static readonly Func<bool> s_Never = static () => false;
    private static readonly Func<bool> s_Always = static () => true;

    private Dictionary<string, string>? m_CustomParams;
    /// <summary>
    /// Asked after each successful load whether to show at once; s_Never means that no show is
    /// waiting.
    /// </summary>
    protected Func<bool> playOnSuccessPredicate = s_Never;

    protected Placement(string mediatorKey, string mediatorName, AdFormat format)
    {
        MediatorKey = mediatorKey;
        MediatorName = mediatorName;
        AdFormat = format;
    }

    public virtual Dictionary<string, string>? CustomParams { get => m_CustomParams; set => m_CustomParams = value; }
    public string EventReportingName { get; set; } = "";
    public PlacementState State { get; protected set; } = PlacementState.None;
    public string MediatorKey { get; }
    public string MediatorName { get; }
    public AdFormat AdFormat { get; }

    public virtual bool IsLoading => State == PlacementState.Loading;
    public virtual bool IsReady => State == PlacementState.Ready;
    public virtual bool IsRequestingShow => State == PlacementState.RequestingShow;
    public virtual bool IsShowing => State == PlacementState.Showing;

    /// <summary>
    /// True means a load is running or done, not that an advert is ready: the caller still checks
    /// IsReady or waits for OnPlacementLoaded.
    /// </summary>
    public virtual bool Preload()
    {
        switch (State)
        {
            case PlacementState.Loading:
            case PlacementState.Ready:
                return true;
            case PlacementState.Showing:
                return false;
        }
        PlacementState previous = State;
        // Set before PreloadImpl, because an answer that arrives inside that call would be dropped
        // while the state is still None.
        State = PlacementState.Loading;
        bool rewardedIronSource = AdFormat == AdFormat.RewardedVideos && MediatorName == IronSourceRewardedVideosPlacement.MEDIATOR;
        if (PreloadImpl())
        {
            EventReport.Report(this, EventReport.START_LOAD);
            // The network holds rewarded videos itself: an available one is loaded already.
            if (rewardedIronSource)
                OnPlacementLoaded(UNKNOWN_PROVIDER, true, "");
            return true;
        }
        // The refused load is still reported as a start and a failed load. The listener does not
        // hear of it; the caller learns it from the false result.
        if (rewardedIronSource)
        {
            EventReport.Report(this, EventReport.START_LOAD);
            EventReport.ReportLoaded(this, "Unknown", false, "");
        }
        State = previous;
        return false;
    }

    /// <summary>
    /// True means the network took the request or one is already under way; OnPlacementShown tells
    /// whether the advert opened. A refusal puts the state back to Ready, so the caller can try
    /// again without a new load.
    /// </summary>
    public virtual bool Show()
    {
        switch (State)
        {
            case PlacementState.RequestingShow:
            case PlacementState.Showing:
                return true;
            case PlacementState.Ready:
                State = PlacementState.RequestingShow;
                if (ShowImpl())
                    return true;
                State = PlacementState.Ready;
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// A ready advert is shown at once, without asking the predicate.
    /// </summary>
    public virtual void ShowAsync(Func<bool>? predicate = null)
    {
        if (State == PlacementState.Ready)
            Show();
        else
            ShowAsyncImpl(predicate);
    }

    protected virtual void ShowAsyncImpl(Func<bool>? predicate)
    {
        // Stays armed until a load succeeds and it answers true, even when Preload refuses now. If
        // a load is already running, Preload starts no second one and that load's answer triggers
        // the show.
        playOnSuccessPredicate = predicate ?? s_Always;
        Preload();
    }

    protected abstract bool PreloadImpl();

    protected abstract bool ShowImpl();

    public virtual void OnPlacementLoaded(string provider, bool success, string message)
    {
        // Ready is accepted too, so a repeated answer passes; a failure then takes the slot back
        // to None.
        if (State is not (PlacementState.Loading or PlacementState.Ready))
            return;
        State = success ? PlacementState.Ready : PlacementState.None;
        EventReport.ReportLoaded(this, provider, success, message);
        if (AdFormat == AdFormat.RewardedVideos)
            Lib.RewardedListener.OnRewardedVideoLoaded(this, provider, success);
        else
            Lib.InterstitialListener.OnInterstitialLoaded(this, provider, success);
        // The listener has run by now and may have called Show itself; the Show below then finds
        // the request under way and returns without a second ShowImpl. The predicate is disarmed
        // first, so later loads do not open adverts unasked.
        if (success && playOnSuccessPredicate())
        {
            playOnSuccessPredicate = s_Never;
            Show();
        }
    }

    public virtual void OnPlacementShown(string provider, bool success, string message)
    {
        // A failed show ends in None, not Ready, so the next attempt needs a new Preload.
        if (State is not (PlacementState.Ready or PlacementState.RequestingShow))
            return;
        State = success ? PlacementState.Showing : PlacementState.None;
        EventReport.ReportShown(this, provider, success, message);
        if (AdFormat == AdFormat.RewardedVideos)
            Lib.RewardedListener.OnRewardedVideoShown(this, provider, success);
        else
            Lib.InterstitialListener.OnInterstitialShown(this, provider, success);
    }

    public virtual void OnPlacementDismissed(string provider)
    {
        if (State == PlacementState.RequestingShow)
        {
            // The network cancelled the show before it opened: the game hears of a failed show.
            EventReport.ReportShown(this, provider, false, "Received Dismiss event while placement is Requesting Show");
            if (AdFormat == AdFormat.RewardedVideos)
                Lib.RewardedListener.OnRewardedVideoShown(this, provider, false);
            else
                Lib.InterstitialListener.OnInterstitialShown(this, provider, false);
            return;
        }
        // A repeated dismissal finds None here and is dropped.
        if (State != PlacementState.Showing)
            return;
        State = PlacementState.None;
        EventReport.ReportDismissed(this, provider);
        if (AdFormat == AdFormat.RewardedVideos)
            Lib.RewardedListener.OnRewardedVideoDismissed(this, provider);
        else
            Lib.InterstitialListener.OnInterstitialDismissed(this, provider);
    }

    public virtual void OnPlacementClicked(string provider)
    {
        if (State != PlacementState.Showing)
            return;
        EventReport.ReportClicked(this, provider);
        if (AdFormat == AdFormat.RewardedVideos)
            Lib.RewardedListener.OnRewardedVideoClicked(this, provider);
        else
            Lib.InterstitialListener.OnInterstitialClicked(this, provider);
    }

    /// <summary>
    /// No state check here: a reward that comes after the dismissal still reaches the listener.
    /// Other formats get the event report but no listener call.
    /// </summary>
    public virtual void OnPlacementRewarded(string provider, string currency, int amount)
    {
        EventReport.ReportRewarded(this, provider);
        if (AdFormat == AdFormat.RewardedVideos)
            Lib.RewardedListener.OnRewardedVideoRewarded(this, provider, currency, amount);
    }

    public virtual void OnPlacementImpressionRegistered(string provider, ImpressionData impression)
    {
        if (AdFormat == AdFormat.RewardedVideos)
            Lib.RewardedListener.OnRewardedVideoImpressionRegistered(this, provider, impression);
        else
            Lib.InterstitialListener.OnInterstitialImpressionRegistered(this, provider, impression);
    }

    public virtual void Dispose() { }

    /// <summary>
    /// Read at each call, so a listener set after the placement was made is the one that hears.
    /// </summary>
    private protected static AdsLibrary Lib => AdsLibrary.Current;

    internal static ImpressionData ToImpression(AdNetworkImpression i) => new(i.Revenue, "USD", i.AdUnit, i.Placement, i.Precision);
}
