using System.Collections.Concurrent;

namespace Pitwall.Client.Common;

/// <summary>
/// Stand-ins for engine services the helpers need before the engine offers them
/// (asset text by resource path, preferences). The host rewires them at start-up.
/// </summary>
public static class EngineSeam
{
    private static readonly ConcurrentDictionary<string, string> s_MemoryPrefs = new(StringComparer.Ordinal);

    /// <summary>Reads a text asset by resource path relative to assets/; null when it is missing.</summary>
    public static Func<string, string?> LoadText { get; set; } = DefaultLoadText;

    /// <summary>Reads a string preference (key, default).</summary>
    public static Func<string, string, string> GetPrefString { get; set; } =
        (key, fallback) => s_MemoryPrefs.TryGetValue(key, out string? v) ? v : fallback;

    /// <summary>Writes a string preference.</summary>
    public static Action<string, string> SetPrefString { get; set; } = (key, value) => s_MemoryPrefs[key] = value;

    /// <summary>Flushes the preferences to storage.</summary>
    public static Action SavePrefs { get; set; } = () => { };

    private static string? DefaultLoadText(string path)
    {
        string full = Path.Combine(AppContext.BaseDirectory, "assets", path);
        try
        {
            return File.Exists(full) ? File.ReadAllText(full) : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
