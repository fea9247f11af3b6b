namespace Pitwall.Client.Services.Ads;

/// <summary>The mediation network's operations, by role; the library talks to the network only through these.</summary>
public interface IAdNetwork
{
    void Init(string appKey, IReadOnlyList<string> adUnits);
    void SetConsent(bool consent);
    void SetMetaData(string key, string value);
    /// <summary>The second ad network's data-processing options: limited data use for a country and state, or cleared (null).</summary>
    void SetSecondNetworkDataProcessing(string? options, int country, int state);
    void SetSegment(AdSegment segment);
    void SetDynamicUserId(string userId);
    void LoadInterstitial();
    void ShowInterstitial(string placementName);
    bool IsRewardedVideoAvailable();
    void ClearRewardedVideoServerParameters();
    void SetRewardedVideoServerParameters(IReadOnlyDictionary<string, string> parameters);
    void ShowRewardedVideo(string placementName);
    void OnApplicationPause(bool paused);

    event Action? InitializationCompleted;

    void AddRewardedVideoEvents(IAdNetworkRewardedVideoEvents events);
    void RemoveRewardedVideoEvents(IAdNetworkRewardedVideoEvents events);
    void AddInterstitialEvents(IAdNetworkInterstitialEvents events);
    void RemoveInterstitialEvents(IAdNetworkInterstitialEvents events);
}

/// <summary>A segment of players passed to the network: a name and a few custom values.</summary>
public sealed class AdSegment(string name)
{
    public string Name { get; } = name;
    public List<KeyValuePair<string, string>> CustomParameters { get; } = new();
}

/// <summary>An impression as the network reports it.</summary>
public sealed record AdNetworkImpression(string NetworkName, string AdUnit, string Placement, double? Revenue, string Precision);

/// <summary>The network's rewarded-video events, raised on the main thread.</summary>
public interface IAdNetworkRewardedVideoEvents
{
    void OnOpened();
    void OnClosed();
    void OnClicked();
    void OnStarted();
    void OnEnded();
    void OnRewarded(string rewardName, int amount);
    void OnShowFailed(string error);
    void OnAvailabilityChanged(bool available);
    void OnImpression(AdNetworkImpression? impression);
}

/// <summary>The network's interstitial events, raised on the main thread.</summary>
public interface IAdNetworkInterstitialEvents
{
    void OnReady();
    void OnLoadFailed(string error);
    void OnOpened();
    void OnShowSucceeded();
    void OnShowFailed(string error);
    void OnClicked();
    void OnClosed();
    void OnImpression(AdNetworkImpression? impression);
}
