using System.Collections.Concurrent;

namespace Pitwall.Client.Shell;

/// <summary>
/// The key-value preferences the shell reads ("FreshInstall", "LoggedOut", the review key). The host points it
/// at the engine's preference store; until then values live in memory for the run.
/// </summary>
public static class ShellPrefs
{
    private static readonly ConcurrentDictionary<string, int> s_Memory = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> s_MemoryStrings = new(StringComparer.Ordinal);

    public static Func<string, int, int> GetIntHook { get; set; } = static (key, fallback) => s_Memory.TryGetValue(key, out int v) ? v : fallback;

    public static Action<string, int> SetIntHook { get; set; } = static (key, value) => s_Memory[key] = value;

    public static Func<string, string, string> GetStringHook { get; set; } = static (key, fallback) => s_MemoryStrings.TryGetValue(key, out string? v) ? v : fallback;

    public static Action<string, string> SetStringHook { get; set; } = static (key, value) => s_MemoryStrings[key] = value;

    public static Action<string> DeleteKeyHook { get; set; } = static key =>
    {
        s_Memory.TryRemove(key, out _);
        s_MemoryStrings.TryRemove(key, out _);
    };

    public static Action SaveHook { get; set; } = static () => { };

    public static int GetInt(string key, int fallback = 0) => GetIntHook(key, fallback);

    public static void SetInt(string key, int value) => SetIntHook(key, value);

    public static string GetString(string key, string fallback = "") => GetStringHook(key, fallback);

    public static void SetString(string key, string value) => SetStringHook(key, value);

    public static void DeleteKey(string key) => DeleteKeyHook(key);

    public static void Save() => SaveHook();

    /// <summary>Forgets the in-memory values (tests).</summary>
    public static void ClearMemory()
    {
        s_Memory.Clear();
        s_MemoryStrings.Clear();
    }
}
