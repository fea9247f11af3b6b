namespace Pitwall.Client.Shell;

/// <summary>Settings of the shell that a real build would take from its configuration.</summary>
public static class ShellSettings
{
    /// <summary>The client's full application version.</summary>
    public static string ApplicationVersion { get; set; } = "1.0.0";

    /// <summary>The package id used in the store link.</summary>
    public static string PackageId { get; set; } = "com.pitwall.game";

    /// <summary>The country lookup endpoint: a GET answering {"country": {"code": "GB"}}; empty skips the lookup.</summary>
    public static string CountryLookupEndpoint { get; set; } = "";

    /// <summary>Set when running inside a development tool rather than a player's build.</summary>
    public static bool IsEditor { get; set; }
}
