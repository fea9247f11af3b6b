/*
 * Tells rewarded videos from interstitials, which EventReport sends to separate funnels.
 */
namespace Pitwall.Client.Services.Ads;

public enum AdFormat
{
    Interstitials = 0,
    RewardedVideos = 1,
}
