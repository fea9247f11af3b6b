using System.Text;
using Pitwall.Client.Common;

namespace Pitwall.Client.Text;

/// <summary>
/// What the text engine needs from the engine and the session before those offer it directly:
/// asset bytes by resource path, keyed assets, preferences, the system language, game state and the
/// currency helpers. The host rewires these at start-up; tests replace them.
/// </summary>
public static class TextServices
{
    private static readonly string[] s_Extensions = ["", ".bytes", ".json", ".csv", ".txt"];
    private static readonly Dictionary<string, string> s_MemoryPrefs = new(StringComparer.Ordinal);

    /// <summary>Raw bytes of an asset by resource path (relative to assets/, extension optional); null when missing.</summary>
    public static Func<string, byte[]?> LoadResourceBytes { get; set; } = DefaultLoadResourceBytes;

    /// <summary>
    /// Starts the load of an asset by key; the callback gets its bytes (null: no such asset) on a later frame.
    /// Until the engine's keyed asset store exists there are no keyed string tables, so the boot copy stays.
    /// </summary>
    public static Action<string, Action<byte[]?>> LoadKeyedAsset { get; set; } = DefaultLoadKeyedAsset;

    public static Func<string, bool> HasPrefKey { get; set; } = key => s_MemoryPrefs.ContainsKey(key);

    public static Func<string, string, string> GetPrefString { get; set; } =
        (key, fallback) => s_MemoryPrefs.TryGetValue(key, out string? v) ? v : fallback;

    public static Action<string, string> SetPrefString { get; set; } = (key, value) => s_MemoryPrefs[key] = value;

    /// <summary>The device's language.</summary>
    public static Func<DeviceLanguage> SystemLanguage { get; set; } = DeviceLanguages.FromEnvironment;

    /// <summary>The session's game state read by text variables; null until a session exists.</summary>
    public static ITextVariableSource? Variables { get; set; }

    /// <summary>A random integer in [0, max); the game's shared generator, so one seed replays the texts too.</summary>
    public static Func<int, int> RandomRange { get; set; } = SharedRandomRange;

    /// <summary>Money as the game writes it: the money sprite, then the amount.</summary>
    public static Action<StringBuilder, long> AppendCurrency { get; set; } = DefaultAppendCurrency;

    /// <summary>Money with its sign: the money sprite, "+" for 0 or more, then the amount.</summary>
    public static Action<StringBuilder, long> AppendCurrencyWithSign { get; set; } = DefaultAppendCurrencyWithSign;

    /// <summary>The operating system's font files, in the order the platform lists them; none until the host wires it.</summary>
    public static Func<IReadOnlyList<string>> ListSystemFonts { get; set; } = static () => [];

    /// <summary>Reads a font file of the operating system; null when it cannot be read.</summary>
    public static Func<string, byte[]?> ReadFontFile { get; set; } = DefaultReadFontFile;

    /// <summary>Opens a web page in the player's browser.</summary>
    public static Action<string> OpenUrl { get; set; } = static url => Pitwall.Client.Shell.ShellServices.OpenUrl(url);

    /// <summary>The reference database of special strings; loaded once on first use by default.</summary>
    public static Func<SpecialStringsDatabase?> SpecialStrings { get; set; } = () => DefaultDatabases.SpecialStrings;

    /// <summary>The reference database of condition expressions; loaded once on first use by default.</summary>
    public static Func<CriteriaExpressionDatabase?> Expressions { get; set; } = () => DefaultDatabases.Expressions;

    /// <summary>Puts every seam back to its default (tests).</summary>
    public static void ResetToDefaults()
    {
        LoadResourceBytes = DefaultLoadResourceBytes;
        LoadKeyedAsset = DefaultLoadKeyedAsset;
        s_MemoryPrefs.Clear();
        HasPrefKey = key => s_MemoryPrefs.ContainsKey(key);
        GetPrefString = (key, fallback) => s_MemoryPrefs.TryGetValue(key, out string? v) ? v : fallback;
        SetPrefString = (key, value) => s_MemoryPrefs[key] = value;
        SystemLanguage = DeviceLanguages.FromEnvironment;
        Variables = null;
        RandomRange = SharedRandomRange;
        AppendCurrency = DefaultAppendCurrency;
        AppendCurrencyWithSign = DefaultAppendCurrencyWithSign;
        SpecialStrings = () => DefaultDatabases.SpecialStrings;
        Expressions = () => DefaultDatabases.Expressions;
        ListSystemFonts = static () => [];
        ReadFontFile = DefaultReadFontFile;
        OpenUrl = static url => Pitwall.Client.Shell.ShellServices.OpenUrl(url);
    }

    /// <summary>Reads a text asset as UTF-8; null when missing.</summary>
    public static string? LoadResourceText(string path)
    {
        byte[]? bytes = LoadResourceBytes(path);
        return bytes == null ? null : Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }

    private static byte[]? DefaultLoadResourceBytes(string path)
    {
        // Resource paths come from our own code and data, but a stray ".." must still not leave assets/.
        string root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "assets"));
        foreach (string extension in s_Extensions)
        {
            string full = Path.GetFullPath(Path.Combine(root, path + extension));
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return null;
            try
            {
                if (File.Exists(full))
                    return File.ReadAllBytes(full);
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
        return null;
    }

    private static byte[]? DefaultReadFontFile(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void DefaultLoadKeyedAsset(string key, Action<byte[]?> completion)
    {
        // Completion always comes on a later frame, as the engine's keyed loads do; without a loop (tools,
        // plain tests) there is no later frame, so it completes at once.
        if (Pitwall.Engine.GameLoop.Current != null)
            Pitwall.Engine.MainThread.Post(() => completion(null));
        else
            completion(null);
    }

    internal static int SharedRandomRange(int max) => EngineRandom.Range(0, max);

    private static void DefaultAppendCurrency(StringBuilder builder, long value) => GameUtility.GetCurrencyString(ref builder, value);

    private static void DefaultAppendCurrencyWithSign(StringBuilder builder, long value) => GameUtility.GetCurrencyStringWithSign(ref builder, value);

    private static class DefaultDatabases
    {
        private static SpecialStringsDatabase? s_SpecialStrings;
        private static CriteriaExpressionDatabase? s_Expressions;
        private static bool s_SpecialStringsLoaded;
        private static bool s_ExpressionsLoaded;

        public static SpecialStringsDatabase? SpecialStrings
        {
            get
            {
                if (!s_SpecialStringsLoaded)
                {
                    s_SpecialStringsLoaded = true;
                    s_SpecialStrings = SpecialStringsDatabase.Load(SpecialStringsDatabase.RESOURCE_PATH);
                }
                return s_SpecialStrings;
            }
        }

        public static CriteriaExpressionDatabase? Expressions
        {
            get
            {
                if (!s_ExpressionsLoaded)
                {
                    s_ExpressionsLoaded = true;
                    s_Expressions = CriteriaExpressionDatabase.Load(CriteriaExpressionDatabase.RESOURCE_PATH);
                }
                return s_Expressions;
            }
        }
    }
}
