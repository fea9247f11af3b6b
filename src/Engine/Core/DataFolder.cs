namespace Pitwall.Engine;

/// <summary>Where the player's own files live: preferences, logs, caches.</summary>
public static class DataFolder
{
    public const string APP_FOLDER = "pitwall";

    /// <summary>The folder given (--data), else $XDG_DATA_HOME/pitwall, else the platform's local data folder; created when missing.</summary>
    public static string Resolve(string? overrideDir = null)
    {
        string path;
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            path = Path.GetFullPath(overrideDir);
        }
        else
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // The XDG rules say a relative value is to be ignored.
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(root))
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            path = Path.Combine(root, APP_FOLDER);
        }
        Directory.CreateDirectory(path);
        return path;
    }
}
