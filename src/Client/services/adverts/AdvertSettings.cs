namespace Pitwall.Client.Services.Adverts;

/// <summary>The advert network's build settings: its app key is not a secret, but it stays out of the code.</summary>
public sealed class AdvertSettings
{
    /// <summary>The network's app key (9 digits and lower-case letters); the stand-in network accepts any.</summary>
    public string AppKey { get; init; } = Environment.GetEnvironmentVariable("PITWALL_ADS_APP_KEY") ?? "0local0ad";
}
