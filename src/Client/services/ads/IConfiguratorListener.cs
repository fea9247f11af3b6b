namespace Pitwall.Client.Services.Ads;

/// <summary>Told when a mediation network has finished starting.</summary>
public interface IConfiguratorListener
{
    void OnAdMobInitialized();
    void OnIronSourceInitialized();
}
