using System.Text;
using Pitwall.Engine;

namespace Pitwall.Client.Text;

/// <summary>Points the text engine at a running loop: its asset store, its preferences, the engine random and the game's money text.</summary>
public static class TextHost
{
    /// <summary>Where the keyed copy of a language's string table lives; the build writes one table per language.</summary>
    public const string KEYED_TABLE_PATH = Localisation.BOOT_TABLE_PATH;

    public static void Wire(GameLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        AssetStore assets = loop.Assets;
        Preferences prefs = loop.Preferences;
        TextServices.LoadResourceBytes = assets.LoadBytes;
        TextServices.LoadKeyedAsset = (key, completion) =>
            assets.LoadBytesAsync(KEYED_TABLE_PATH + key).OnCompleted(request => completion(request.Result));
        TextServices.HasPrefKey = prefs.HasKey;
        TextServices.GetPrefString = prefs.GetString;
        TextServices.SetPrefString = prefs.SetString;
        TextServices.SystemLanguage = DeviceLanguages.FromEnvironment;
        TextServices.RandomRange = TextServices.SharedRandomRange;
        TextServices.AppendCurrency = static (builder, value) =>
        {
            StringBuilder b = builder;
            GameUtility.GetCurrencyString(ref b, value);
        };
        TextServices.AppendCurrencyWithSign = static (builder, value) =>
        {
            StringBuilder b = builder;
            GameUtility.GetCurrencyStringWithSign(ref b, value);
        };
        TextServices.ListSystemFonts = SystemFonts.List;
    }
}

/// <summary>The font files the desktop has installed, folder by folder in a fixed order.</summary>
public static class SystemFonts
{
    // The toolkit's font reader takes single TrueType and OpenType files, not collections or Type 1.
    private static readonly string[] s_Extensions = [".ttf", ".otf"];

    public static IReadOnlyList<string> List()
    {
        var files = new List<string>();
        foreach (string folder in Folders())
        {
            if (!Directory.Exists(folder))
                continue;
            try
            {
                files.AddRange(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                    .Where(f => s_Extensions.Contains(Path.GetExtension(f), StringComparer.OrdinalIgnoreCase))
                    .Order(StringComparer.Ordinal));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not list fonts in " + folder + ": " + ex.Message, "Localisation");
            }
        }
        return files;
    }

    private static IEnumerable<string> Folders()
    {
        if (OperatingSystem.IsWindows())
        {
            yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts";
            yield return "/Library/Fonts";
            yield break;
        }
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0)
            yield return Path.Combine(home, ".local", "share", "fonts");
    }
}
