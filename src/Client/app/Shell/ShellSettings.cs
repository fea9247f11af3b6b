using Pitwall.Client.Backend;

namespace Pitwall.Client.Shell;

/// <summary>Settings of the shell that a real build would take from its configuration; the host gives them at boot.</summary>
public sealed record ShellSettings
{
    /// <summary>The local backend's stand-in for the country lookup service, below the backend's address.</summary>
    public const string DEFAULT_COUNTRY_LOOKUP_PATH = "geo/country";

    /// <summary>The client's full application version.</summary>
    public string ApplicationVersion { get; init; } = "1.0.0";

    /// <summary>The package id used in the store link.</summary>
    public string PackageId { get; init; } = "com.pitwall.game";

    /// <summary>
    /// The country lookup endpoint: a GET answering {"country": {"code": "GB"}}; empty skips the lookup, null
    /// (the default) takes the backend's own stand-in.
    /// </summary>
    public string? CountryLookupEndpoint { get; init; }

    /// <summary>Set when running inside a development tool rather than a player's build.</summary>
    public bool IsEditor { get; init; }

    /// <summary>The lookup endpoint to use with a backend: the one set, or the backend's stand-in (empty while it has no address).</summary>
    public string CountryLookupEndpointFor(BackendSettings backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (CountryLookupEndpoint != null)
            return CountryLookupEndpoint;
        return string.IsNullOrWhiteSpace(backend.BackendUrl) ? "" : backend.BackendUrl.TrimEnd('/') + "/" + DEFAULT_COUNTRY_LOOKUP_PATH;
    }

    /// <summary>The settings of the current client.</summary>
    internal static ShellSettings Current => ClientContext.Require().ShellSettings;
}
