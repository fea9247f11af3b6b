
/*
 * Test doubles for the advert services: one stands in for the network below them, the other for
 * the game's listeners above them. Calls down to the network become lines of text in a list, and
 * nothing comes back until a test raises an event on the handlers that registered. What the
 * services then tell the game is written to the listener's own list. A test compares these lists
 * to check both the calls and their order.
 */
namespace Pitwall.Client.Tests.Services.Ads;

/// <summary>A network the test drives by hand: it records calls and raises events only when told.</summary>
internal sealed class ScriptedAdNetwork : IAdNetwork
{
    /// <summary>
    /// Each entry is a short text with its arguments, so SetConsent(true) leaves "consent True"
    /// with the capital that .NET gives a bool.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<IAdNetworkRewardedVideoEvents> Rewarded = new();
    public readonly List<IAdNetworkInterstitialEvents> Interstitial = new();
    /// <summary>
    /// This is the whole answer of IsRewardedVideoAvailable. Changing it raises no event, so a test
    /// that needs the handlers told must call Raise as well.
    /// </summary>
    public bool Available = true;
    /// <summary>
    /// Kept as an object rather than as text in Calls. A later segment replaces the earlier one,
    /// and null means that none was set.
    /// </summary>
    public AdSegment? Segment;

    public event Action? InitializationCompleted;

    /// <summary>
    /// Init only records its call, so initialisation stays unfinished until a test calls this.
    /// Without a subscriber it does nothing.
    /// </summary>
    public void CompleteInit() => InitializationCompleted?.Invoke();

    public void Raise(Action<IAdNetworkRewardedVideoEvents> raise)
    {
        // The loop runs over a copy because a handler may add or remove itself while it is being
        // called, and changing the list during its own enumeration would throw. A handler removed
        // midway still hears this one event.
        foreach (IAdNetworkRewardedVideoEvents e in Rewarded.ToArray())
            raise(e);
    }

    public void RaiseInterstitial(Action<IAdNetworkInterstitialEvents> raise)
    {
        foreach (IAdNetworkInterstitialEvents e in Interstitial.ToArray())
            raise(e);
    }

    public void Init(string appKey, IReadOnlyList<string> adUnits) => Calls.Add("init " + appKey);
    public void SetConsent(bool consent) => Calls.Add("consent " + consent);
    public void SetMetaData(string key, string value) => Calls.Add("metadata " + key + "=" + value);
    /// <summary>
    /// Null options are logged as a clearing, and the country and state passed with them are left
    /// out of the text.
    /// </summary>
    public void SetSecondNetworkDataProcessing(string? options, int country, int state) =>
        Calls.Add(options == null ? "second-network cleared" : "second-network " + options + " " + country + " " + state);
    public void SetSegment(AdSegment segment) => Segment = segment;
    public void SetDynamicUserId(string userId) => Calls.Add("user " + userId);
    public void LoadInterstitial() => Calls.Add("load interstitial");
    public void ShowInterstitial(string placementName) => Calls.Add("show interstitial " + placementName);
    public bool IsRewardedVideoAvailable() => Available;
    public void ClearRewardedVideoServerParameters() => Calls.Add("clear server parameters");
    public void SetRewardedVideoServerParameters(IReadOnlyDictionary<string, string> parameters) => Calls.Add("server parameters");
    public void ShowRewardedVideo(string placementName) => Calls.Add("show rewarded " + placementName);
    public void OnApplicationPause(bool paused) => Calls.Add("pause " + paused);
    /// <summary>
    /// A handler added twice is held twice and hears each event twice; one removal takes out one of
    /// the two.
    /// </summary>
    public void AddRewardedVideoEvents(IAdNetworkRewardedVideoEvents events) => Rewarded.Add(events);
    public void RemoveRewardedVideoEvents(IAdNetworkRewardedVideoEvents events) => Rewarded.Remove(events);
    public void AddInterstitialEvents(IAdNetworkInterstitialEvents events) => Interstitial.Add(events);
    public void RemoveInterstitialEvents(IAdNetworkInterstitialEvents events) => Interstitial.Remove(events);
}

/// <summary>Records what the game's listeners hear, in order.</summary>
internal sealed class RecordingAdsListener : IConfiguratorListener, IRewardedVideosListener, IInterstitialsListener
{
    /// <summary>
    /// Rewarded, interstitial and initialisation callbacks share this list, so their order relative
    /// to each other can be checked too.
    /// </summary>
    public readonly List<string> Heard = new();
    public void OnAdMobInitialized() => Heard.Add("admob");
    public void OnIronSourceInitialized() => Heard.Add("initialised");
    public void OnRewardedVideoLoaded(Placement placement, string providerName, bool success) => Heard.Add("loaded " + success);
    public void OnRewardedVideoShown(Placement placement, string providerName, bool success) => Heard.Add("shown " + success);
    public void OnRewardedVideoDismissed(Placement placement, string providerName) => Heard.Add("dismissed");
    public void OnRewardedVideoClicked(Placement placement, string providerName) => Heard.Add("clicked");
    public void OnRewardedVideoRewarded(Placement placement, string providerName, string rewardName, int rewardAmount) => Heard.Add("rewarded " + rewardName + " " + rewardAmount);
    public void OnRewardedVideoImpressionRegistered(Placement placement, string providerName, ImpressionData impression) =>
        Heard.Add("impression " + providerName + " " + impression.RevenueCurrency);
    /// <summary>
    /// The "i-" prefix keeps interstitial entries apart from the rewarded ones, which otherwise use
    /// the same words.
    /// </summary>
    public void OnInterstitialLoaded(Placement placement, string providerName, bool success) => Heard.Add("i-loaded " + success);
    public void OnInterstitialShown(Placement placement, string providerName, bool success) => Heard.Add("i-shown " + success);
    public void OnInterstitialDismissed(Placement placement, string providerName) => Heard.Add("i-dismissed");
    public void OnInterstitialClicked(Placement placement, string providerName) => Heard.Add("i-clicked");
    public void OnInterstitialImpressionRegistered(Placement placement, string providerName, ImpressionData impression) => Heard.Add("i-impression");
}
