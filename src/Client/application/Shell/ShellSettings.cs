
namespace Pitwall.Client.Application.Shell;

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

    /// <summary>Web address of the terms of service.</summary>
    public string TermsOfServiceUrl { get; init; } = "https://www.pitwall.game/terms";

    /// <summary>Web address of the privacy policy.</summary>
    public string PrivacyPolicyUrl { get; init; } = "https://www.pitwall.game/privacy";

    /// <summary>Web address of the help article on deleting the game account for good.</summary>
    public string AccountDeletionHelpUrl { get; init; } = "https://help.pitwall.game/account-deletion";

    /// <summary>Web address of the advertising partner's privacy policy, opened from the privacy prompt.</summary>
    public string PartnerPrivacyPolicyUrl { get; init; } = "https://www.pitwall.game/privacy/partners";

    /// <summary>The analytics service's page where a player sees and manages the data kept about them.</summary>
    public string DataPrivacyPageUrl { get; init; } = "https://www.pitwall.game/privacy/my-data";

    /// <summary>The invite links' domains, page and app ids.</summary>
    public LinkSettings Links { get; init; } = new();

    /// <summary>The help desk's new-request form, opened from the options screen.</summary>
    public HelpDeskSettings HelpDesk { get; init; } = new();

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
