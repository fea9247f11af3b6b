/*
 * Forwards each call to the Preferences of the running GameLoop, so game code needs no reference
 * to the loop; nothing is stored here.
 */
namespace Pitwall.Engine;

/// <summary>Static view of the current loop's preferences, for game code.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up afresh on every access, so a call made after the current loop changes reaches the
    /// new loop's preferences. With no current loop, or one whose Preferences is null, each member
    /// throws rather than returning its default.
    /// </summary>
    private static Preferences Current => GameLoop.Current?.Preferences
        ?? throw new InvalidOperationException("No game loop is running to hold preferences.");

    public static bool HasKey(string key) => Current.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Current.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static void SetString(string key, string value) => Current.SetString(key, value);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    /// <summary>Writes the file now; false when it could not be written (logged).</summary>
    public static bool Save() => Current.Save();
}
