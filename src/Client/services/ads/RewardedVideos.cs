namespace Pitwall.Client.Services.Ads;

/// <summary>Makes rewarded-video placements and holds the game's rewarded-video listener.</summary>
public static class RewardedVideos
{
    public static void SetListener(IRewardedVideosListener? listener) => AdsLibrary.Current.RewardedListener = listener ?? StubListener.INSTANCE;

    public static Placement CreateIronSourcePlacement(string name) => new IronSourceRewardedVideosPlacement(name);

    /// <summary>The second mediation path is not built in.</summary>
    public static Placement? CreateAdMobPlacement(string id) => null;
}
