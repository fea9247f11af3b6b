using Pitwall.Engine;

namespace Pitwall.Client.Application.Shell;

/// <summary>
/// The key-value preferences the shell reads ("FreshInstall", "LoggedOut", the review key): always the
/// preferences of the current client's loop, so two clients in one process never share a value.
/// </summary>
public static class ShellPrefs
{
    private static Preferences Store => ClientContext.Require().Loop.Preferences;

    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();
}
