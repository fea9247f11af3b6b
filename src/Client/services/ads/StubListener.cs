/*
 * Answers the configurator, rewarded-video and interstitial callbacks by doing nothing.
 * RewardedVideos.SetListener puts the shared instance in place when it is given null, so Placement
 * can call its listener directly.
 */
namespace Pitwall.Client.Services.Ads;

/// <summary>Stands where no listener was given, so nobody has to test for null.</summary>
internal sealed class StubListener : IConfiguratorListener, IRewardedVideosListener, IInterstitialsListener
{
    /// <summary>
    /// One instance can serve all three listener roles at once, because it holds no state.
    /// </summary>
    public static readonly StubListener INSTANCE = new();

    public void OnAdMobInitialized() { }
    public void OnIronSourceInitialized() { }
    /// <summary>
    /// Ignoring a result here loses no state: Placement has already updated its own state and sent
    /// its event report before it calls the listener.
    /// </summary>
    public void OnRewardedVideoLoaded(Placement placement, string providerName, bool success) { }
    public void OnRewardedVideoShown(Placement placement, string providerName, bool success) { }
    public void OnRewardedVideoDismissed(Placement placement, string providerName) { }
    public void OnRewardedVideoClicked(Placement placement, string providerName) { }
    public void OnRewardedVideoRewarded(Placement placement, string providerName, string rewardName, int rewardAmount) { }
    public void OnRewardedVideoImpressionRegistered(Placement placement, string providerName, ImpressionData impression) { }
    public void OnInterstitialLoaded(Placement placement, string providerName, bool success) { }
    public void OnInterstitialShown(Placement placement, string providerName, bool success) { }
    public void OnInterstitialDismissed(Placement placement, string providerName) { }
    public void OnInterstitialClicked(Placement placement, string providerName) { }
    public void OnInterstitialImpressionRegistered(Placement placement, string providerName, ImpressionData impression) { }
}
