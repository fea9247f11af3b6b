namespace Pitwall.Client.Backend;

/// <summary>Build settings of the backend client: where the backend is, the project ids and host suffixes of the two branches.</summary>
public static class BackendSettings
{
    public const string DEFAULT_DEV_PROJECT_ID = "pitwall-local";
    public const string DEFAULT_PROD_PROJECT_ID = "pitwall-prod";

    /// <summary>The version this build ships as; the local backend seeds its title documents for it.</summary>
    public const string DEFAULT_APPLICATION_VERSION = "2026.1.0";

    /// <summary>The application version, major.minor.patch.</summary>
    public static string ApplicationVersion { get; set; } = DEFAULT_APPLICATION_VERSION;

    /// <summary>The backend's base address (the SDK maps every function address onto it).</summary>
    public static string BackendUrl { get; set; } = "";

    /// <summary>Folder of the SDK's signed-in user, the device id and the analytics instance id; null keeps them in memory.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>The project the SDK is configured for; it decides the branch.</summary>
    public static string ProjectId { get; set; } = DEFAULT_DEV_PROJECT_ID;

    public static string DevProjectId { get; set; } = DEFAULT_DEV_PROJECT_ID;

    public static string ProdProjectId { get; set; } = DEFAULT_PROD_PROJECT_ID;

    /// <summary>Host suffixes after the function name in a function's address; each begins with a dash.</summary>
    public static string ProdUrlPostfix { get; set; } = CloudFunctions.PROD_URL_POSTFIX;

    public static string DevUrlPostfix { get; set; } = CloudFunctions.DEV_URL_POSTFIX;

    /// <summary>Web client ids of the social sign-in of the two branches.</summary>
    public static string ProdGoogleSignInWebClientID { get; set; } = "pitwall-prod.web-client";

    public static string DevGoogleSignInWebClientID { get; set; } = "pitwall-dev.web-client";
}
