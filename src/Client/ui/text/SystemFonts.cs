/*
 * Finds TrueType and OpenType files in the operating system's font folders and reads them on
 * request. List walks the paths that Folders yields for the current platform, and Read loads one
 * path. Nothing is cached, so each List call searches the disk again. I/O and access failures do
 * not reach the caller: List logs and moves on, Read returns null.
 */
using Pitwall.Engine;

namespace Pitwall.Client.UI.Text;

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
                // Sorting consumes the whole search before the first path is added, so a failure
                // part-way adds nothing from this folder. Ordinal order is case-sensitive: "Z.ttf"
                // precedes "a.ttf" in the same directory.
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

    /// <summary>Reads a font file; null when it cannot be read.</summary>
    public static byte[]? Read(string path)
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
        // With an empty home, the combined path would be relative to the working directory.
        if (home.Length > 0)
            yield return Path.Combine(home, ".local", "share", "fonts");
    }
}
