namespace Pitwall.Client.Services.Ads;

/// <summary>Makes interstitial placements and holds the game's interstitial listener.</summary>
public static class Interstitials
{
    public static void SetListener(IInterstitialsListener? listener) => AdsLibrary.Current.InterstitialListener = listener ?? StubListener.INSTANCE;

    public static Placement CreateIronSourcePlacement(string name) => new IronSourceInterstitialsPlacement(name);

    /// <summary>The second mediation path is not built in.</summary>
    public static Placement? CreateAdMobPlacement(string id) => null;
}
