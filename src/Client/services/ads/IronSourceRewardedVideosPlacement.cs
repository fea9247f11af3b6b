/*
 * Runs a rewarded-video slot on state shared through AdsLibrary: the placements loaded, showing
 * and last shown. A preload claims the loaded slot at once when the network has a video, and a
 * show moves the placement to showing. A close moves it to last shown, so that a late reward still
 * finds its owner. Each placement registers its own NetworkEvents, so a handler such as OnClosed
 * first checks that its owner is the one showing.
 */
namespace Pitwall.Client.Services.Ads;

/// <summary>A rewarded-video slot: the network holds the videos, so a preload only asks whether one is available.</summary>
public sealed class IronSourceRewardedVideosPlacement : Placement
{
    public const string MEDIATOR = "ironSource";

    private readonly AdsLibrary m_Lib;

    public IronSourceRewardedVideosPlacement(string name) : base(name, MEDIATOR, AdFormat.RewardedVideos)
    {
        m_Lib = Lib;
        // The previous events object stays registered, as the network keeps every listener it was given.
        var events = new NetworkEvents(m_Lib, this);
        m_Lib.Network.AddRewardedVideoEvents(events);
        m_Lib.RewardedEvents = events;
    }

    protected override bool PreloadImpl()
    {
        if (!m_Lib.Network.IsRewardedVideoAvailable())
            return false;
        // The last placement to preload holds the slot, so an earlier one must preload again
        // before it can show.
        m_Lib.RewardedLoaded = this;
        return true;
    }

    protected override bool ShowImpl()
    {
        if (m_Lib.RewardedShowing != null || !ReferenceEquals(m_Lib.RewardedLoaded, this))
            return false;
        m_Lib.RewardedLoaded = null;
        // Set before the network call, because LocalAdNetwork raises OnOpened inside
        // ShowRewardedVideo and OwnsShowing must already be true.
        m_Lib.RewardedShowing = this;
        // Clears first, so that a show without CustomParams does not go out with values set for an
        // earlier one.
        m_Lib.Network.ClearRewardedVideoServerParameters();
        if (CustomParams != null)
            m_Lib.Network.SetRewardedVideoServerParameters(CustomParams);
        m_Lib.Network.ShowRewardedVideo(MediatorKey);
        return true;
    }

    public override void Dispose()
    {
        if (m_Lib.RewardedEvents is { } events)
        {
            m_Lib.Network.RemoveRewardedVideoEvents(events);
            m_Lib.RewardedEvents = null;
        }
        if (ReferenceEquals(m_Lib.RewardedLoaded, this))
            m_Lib.RewardedLoaded = null;
        if (ReferenceEquals(m_Lib.RewardedShowing, this))
            m_Lib.RewardedShowing = null;
        if (ReferenceEquals(m_Lib.RewardedLastShown, this))
            m_Lib.RewardedLastShown = null;
    }

    /// <summary>The network's rewarded-video events, passed to the placement showing (or last shown).</summary>
    internal sealed class NetworkEvents(AdsLibrary lib, IronSourceRewardedVideosPlacement owner) : IAdNetworkRewardedVideoEvents
    {
        private bool OwnsShowing => ReferenceEquals(lib.RewardedShowing, owner);

        public void OnOpened()
        {
            if (OwnsShowing)
                owner.OnPlacementShown(UNKNOWN_PROVIDER, true, "");
        }

        public void OnClosed()
        {
            if (!OwnsShowing)
                return;
            // The state is settled before the dismissal is reported, so the showing slot is
            // already free for a show started from that callback.
            lib.RewardedLastShown = owner;
            lib.RewardedShowing = null;
            owner.OnPlacementDismissed(UNKNOWN_PROVIDER);
        }

        public void OnClicked() => (lib.RewardedShowing ?? lib.RewardedLastShown)?.OnPlacementClicked(UNKNOWN_PROVIDER);

        public void OnRewarded(string rewardName, int amount)
        {
            // While a video is showing, a reward counts as its own and the last shown placement
            // gets nothing.
            if (lib.RewardedShowing != null)
            {
                if (OwnsShowing)
                    owner.OnPlacementRewarded(UNKNOWN_PROVIDER, rewardName, amount);
                return;
            }
            // A reward the network reports after the close still belongs to the advert just shown.
            if (ReferenceEquals(lib.RewardedLastShown, owner))
            {
                // Emptied before the report, so a second late reward finds no owner and is
                // ignored.
                lib.RewardedLastShown = null;
                owner.OnPlacementRewarded(UNKNOWN_PROVIDER, rewardName, amount);
            }
        }

        public void OnShowFailed(string error)
        {
            if (!OwnsShowing)
                return;
            // ShowImpl has already emptied the loaded slot, so after a failure the placement needs
            // a new preload.
            lib.RewardedShowing = null;
            owner.OnPlacementShown(UNKNOWN_PROVIDER, false, error);
        }

        public void OnImpression(AdNetworkImpression? impression)
        {
            if (impression != null && OwnsShowing)
                owner.OnPlacementImpressionRegistered(impression.NetworkName, ToImpression(impression));
        }

        public void OnStarted() { }
        public void OnEnded() { }
        public void OnAvailabilityChanged(bool available) { }
    }
}
