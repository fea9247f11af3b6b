/*
 * Receives a placement's load, show, dismissal, click and impression reports. Loads and shows
 * report both outcomes through one callback, so success must be checked before anything else.
 */
namespace Pitwall.Client.Services.Ads;

/// <summary>The game's side of interstitials.</summary>
public interface IInterstitialsListener
{
    void OnInterstitialLoaded(Placement placement, string providerName, bool success);
    void OnInterstitialShown(Placement placement, string providerName, bool success);
    void OnInterstitialDismissed(Placement placement, string providerName);
    void OnInterstitialClicked(Placement placement, string providerName);
    void OnInterstitialImpressionRegistered(Placement placement, string providerName, ImpressionData impression);
}
