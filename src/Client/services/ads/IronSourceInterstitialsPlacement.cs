/*
 * Runs an interstitial slot on state shared through AdsLibrary, where loading, loaded and showing
 * each hold at most one placement. The network's ready event moves a placement from loading to
 * loaded, a show moves it to showing, and the close event empties that. The ready, open and close
 * events name no placement, so the nested NetworkEvents compares its owner with the shared state
 * to decide whether an event concerns it.
 */
namespace Pitwall.Client.Services.Ads;

/// <summary>An interstitial slot: a preload asks the network to load one, a show plays the loaded one.</summary>
public sealed class IronSourceInterstitialsPlacement : Placement
{
    public const string MEDIATOR = "IronSource";

    private readonly AdsLibrary m_Lib;

    public IronSourceInterstitialsPlacement(string name) : base(name, MEDIATOR, AdFormat.Interstitials)
    {
        m_Lib = Lib;
        var events = new NetworkEvents(m_Lib, this);
        m_Lib.Network.AddInterstitialEvents(events);
        m_Lib.InterstitialEvents = events;
    }

    protected override bool PreloadImpl()
    {
        m_Lib.Network.LoadInterstitial();
        m_Lib.InterstitialLoading = this;
        // True means only that a load was requested, not that an advert is ready.
        return true;
    }

    protected override bool ShowImpl()
    {
        // The last placement to finish loading holds the loaded slot: if A loads and then B, a
        // show of A returns false.
        if (m_Lib.InterstitialShowing != null || !ReferenceEquals(m_Lib.InterstitialLoaded, this))
            return false;
        m_Lib.InterstitialLoaded = null;
        // Set before the network call, because LocalAdNetwork raises OnOpened inside
        // ShowInterstitial and OwnsShowing must already be true.
        m_Lib.InterstitialShowing = this;
        m_Lib.Network.ShowInterstitial(MediatorKey);
        return true;
    }

    public override void Dispose()
    {
        if (m_Lib.InterstitialEvents is { } events)
        {
            m_Lib.Network.RemoveInterstitialEvents(events);
            m_Lib.InterstitialEvents = null;
        }
        if (ReferenceEquals(m_Lib.InterstitialLoading, this))
            m_Lib.InterstitialLoading = null;
        if (ReferenceEquals(m_Lib.InterstitialLoaded, this))
            m_Lib.InterstitialLoaded = null;
        if (ReferenceEquals(m_Lib.InterstitialShowing, this))
            m_Lib.InterstitialShowing = null;
    }

    internal sealed class NetworkEvents(AdsLibrary lib, IronSourceInterstitialsPlacement owner) : IAdNetworkInterstitialEvents
    {
        private bool OwnsShowing => ReferenceEquals(lib.InterstitialShowing, owner);

        public void OnReady()
        {
            // Another placement's later preload takes over the loading slot, and this owner then
            // ignores the event.
            if (!ReferenceEquals(lib.InterstitialLoading, owner))
                return;
            lib.InterstitialLoaded = owner;
            lib.InterstitialLoading = null;
            owner.OnPlacementLoaded(UNKNOWN_PROVIDER, true, "");
        }

        public void OnLoadFailed(string error)
        {
            if (!ReferenceEquals(lib.InterstitialLoading, owner))
                return;
            lib.InterstitialLoading = null;
            owner.OnPlacementLoaded(UNKNOWN_PROVIDER, false, error);
        }

        public void OnOpened()
        {
            if (OwnsShowing)
                owner.OnPlacementShown(UNKNOWN_PROVIDER, true, "");
        }

        // A failed show is passed on whenever an interstitial is showing, by the current events object only.
        public void OnShowFailed(string error)
        {
            if (lib.InterstitialShowing is { } showing && ReferenceEquals(lib.InterstitialEvents, this))
                showing.OnPlacementShown(UNKNOWN_PROVIDER, false, error);
        }

        public void OnClicked()
        {
            if (OwnsShowing)
                owner.OnPlacementClicked(UNKNOWN_PROVIDER);
        }

        public void OnClosed()
        {
            if (!OwnsShowing)
                return;
            // The showing slot is still taken during the dismissal, so a ShowImpl call made from
            // inside it returns false.
            owner.OnPlacementDismissed(UNKNOWN_PROVIDER);
            lib.InterstitialShowing = null;
        }

        public void OnImpression(AdNetworkImpression? impression)
        {
            if (impression != null && OwnsShowing)
                owner.OnPlacementImpressionRegistered(impression.NetworkName, ToImpression(impression));
        }

        public void OnShowSucceeded() { }
    }
}
