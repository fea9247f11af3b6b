namespace Pitwall.Client.Backend;

/// <summary>
/// Build settings of the backend client: where the backend is, the project ids and host suffixes of the two
/// branches. The host gives them at boot; a client reads its own from its context.
/// </summary>
public sealed record BackendSettings
{
    public const string DEFAULT_DEV_PROJECT_ID = "pitwall-local";
    public const string DEFAULT_PROD_PROJECT_ID = "pitwall-prod";

    /// <summary>The version this build ships as; the local backend seeds its title documents for it.</summary>
    public const string DEFAULT_APPLICATION_VERSION = "2026.1.0";

    /// <summary>The application version, major.minor.patch.</summary>
    public string ApplicationVersion { get; init; } = DEFAULT_APPLICATION_VERSION;

    /// <summary>The backend's base address (the SDK maps every function address onto it).</summary>
    public string BackendUrl { get; init; } = "";

    /// <summary>Folder of the SDK's signed-in user, the device id and the analytics instance id; null keeps them in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The project the SDK is configured for; it decides the branch.</summary>
    public string ProjectId { get; init; } = DEFAULT_DEV_PROJECT_ID;

    public string DevProjectId { get; init; } = DEFAULT_DEV_PROJECT_ID;

    public string ProdProjectId { get; init; } = DEFAULT_PROD_PROJECT_ID;

    /// <summary>Host suffixes after the function name in a function's address; each begins with a dash.</summary>
    public string ProdUrlPostfix { get; init; } = CloudFunctions.PROD_URL_POSTFIX;

    public string DevUrlPostfix { get; init; } = CloudFunctions.DEV_URL_POSTFIX;

    /// <summary>Web client ids of the social sign-in of the two branches.</summary>
    public string ProdGoogleSignInWebClientID { get; init; } = "pitwall-prod.web-client";

    public string DevGoogleSignInWebClientID { get; init; } = "pitwall-dev.web-client";

    /// <summary>The settings of the current client.</summary>
    internal static BackendSettings Current => ClientContext.Require().BackendSettings;
}
