/*
 * Receives what happens to a rewarded placement, from load to impression. A reward may come before
 * or after the dismissal, so an implementation must not treat the dismissal as proof that nothing
 * was earned.
 */
namespace Pitwall.Client.Services.Ads;

/// <summary>The game's side of rewarded videos: every step of a rewarded placement's life.</summary>
public interface IRewardedVideosListener
{
    void OnRewardedVideoLoaded(Placement placement, string providerName, bool success);
    void OnRewardedVideoShown(Placement placement, string providerName, bool success);
    void OnRewardedVideoDismissed(Placement placement, string providerName);
    void OnRewardedVideoClicked(Placement placement, string providerName);
    void OnRewardedVideoRewarded(Placement placement, string providerName, string rewardName, int rewardAmount);
    void OnRewardedVideoImpressionRegistered(Placement placement, string providerName, ImpressionData impression);
}
