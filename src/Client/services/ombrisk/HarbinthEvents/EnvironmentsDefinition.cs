
/*
 * Maps an environment name to its API key and signing key from the settings.
 */
namespace Pitwall.Client.Services.Ombrisk.HarbinthEvents;

/// <summary>The service keys of the game's two environments, from the settings.</summary>
public static class EnvironmentsDefinition
{
    public const string PRODUCTION = "production";
    public const string STAGING = "staging";

    /// <summary>
    /// Names match exactly and by case: "production" finds its keys, while "Production" or null
    /// gives null, which callers must handle. The keys are passed on unchecked.
    /// </summary>
    public static Harbinth.EnvironmentProperties? GetEnvironmentProperties(string environment, AnalyticsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return environment switch
        {
            PRODUCTION => new Harbinth.EnvironmentProperties(settings.ProductionApiKey, settings.ProductionHmacKey),
            STAGING => new Harbinth.EnvironmentProperties(settings.StagingApiKey, settings.StagingHmacKey),
            _ => null,
        };
    }
}
