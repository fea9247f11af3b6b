namespace Pitwall.Client.Shell;

/// <summary>Settings of the shell that a real build would take from its configuration.</summary>
public static class ShellSettings
{
    /// <summary>The client's full application version.</summary>
    public static string ApplicationVersion { get; set; } = "1.0.0";

    /// <summary>The package id used in the store link.</summary>
    public static string PackageId { get; set; } = "com.pitwall.game";

    /// <summary>The local backend's stand-in for the country lookup service, below the backend's address.</summary>
    public const string DEFAULT_COUNTRY_LOOKUP_PATH = "geo/country";

    private static string? s_CountryLookupEndpoint;

    /// <summary>
    /// The country lookup endpoint: a GET answering {"country": {"code": "GB"}}; empty skips the lookup. Until set, the
    /// backend's own stand-in (empty while no backend address is known).
    /// </summary>
    public static string CountryLookupEndpoint
    {
        get => s_CountryLookupEndpoint ?? DefaultCountryLookupEndpoint();
        set => s_CountryLookupEndpoint = value;
    }

    /// <summary>Back to the backend's stand-in.</summary>
    public static void UseDefaultCountryLookupEndpoint() => s_CountryLookupEndpoint = null;

    private static string DefaultCountryLookupEndpoint()
    {
        string backend = ClientContext.Current?.BackendSettings.BackendUrl ?? "";
        return string.IsNullOrWhiteSpace(backend) ? "" : backend.TrimEnd('/') + "/" + DEFAULT_COUNTRY_LOOKUP_PATH;
    }

    /// <summary>Set when running inside a development tool rather than a player's build.</summary>
    public static bool IsEditor { get; set; }
}
