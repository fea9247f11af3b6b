using System.Text;
using Pitwall.Engine.Text;

namespace Pitwall.Client.UI.Text;

public static partial class Localisation
{
    public static readonly IReadOnlyList<string> androidFontNames =
    [
        "notonaskharabic", "notosanscjk", "roboto", "droidsans", "notocoloremoji", "notoemoji", "notosanshebrew",
        "notosanslao", "notosansthai", "notosansnushu", "notosansdevanagari",
    ];

    public static readonly IReadOnlyList<string> ignoreStyles = ["thin", "light", "black", "bold", "medium", "emoji", "emj", "segui", "symbols"];

    private static List<string> m_TargetFontNames => S.TargetFontNames;
    private static List<int> m_FontIndexTargets => S.FontIndexTargets;

    /// <summary>Indices (into the system font list) of the files chosen as fallback fonts at the last start.</summary>
    public static IReadOnlyList<int> fontIndexTargets => m_FontIndexTargets;

    // The system's fallback faces read and parsed on a worker, started by the desktop while its window opens: a large
    // face (a CJK one is megabytes) costs the first frame nothing when it is ready by then. Process-wide, as the
    // fallbacks it feeds are.
    private static Task<PreparedFallbacks>? s_PreparedFallbacks;

    private sealed record PreparedFallbacks(IReadOnlyList<string> Files, IReadOnlyDictionary<string, Font> Fonts);

    /// <summary>Starts reading the system's fallback fonts on a worker; the first start of the text service then takes them.</summary>
    public static void PrepareFallbackFonts()
    {
        Interlocked.CompareExchange(ref s_PreparedFallbacks, Task.Run(PrepareFallbacks), null);
    }

    private static PreparedFallbacks PrepareFallbacks()
    {
        IReadOnlyList<string> files = SystemFonts.List();
        List<int> chosen = PickFallbackFonts(files, androidFontNames, new List<string>());
        var fonts = new Dictionary<string, Font>();
        foreach (int index in chosen)
        {
            try
            {
                if (SystemFonts.Read(files[index]) is { } data)
                    fonts[files[index]] = Font.FromBytes(files[index], data);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // Left to the frame thread's own read, which reports it.
            }
        }
        return new PreparedFallbacks(files, fonts);
    }

    /// <summary>
    /// Picks, for each wanted script family, the first system font file whose name holds it (light, bold and
    /// emoji cuts left out), and makes those files the fallback fonts of every label.
    /// </summary>
    static partial void SetupFallbackFonts()
    {
        // What the worker read serves only the platform's own font list; any other text service lists its own.
        PreparedFallbacks? prepared = TextServices.Current is TextHost && Volatile.Read(ref s_PreparedFallbacks) is { } task ? task.GetAwaiter().GetResult() : null;
        IReadOnlyList<string> files = prepared?.Files ?? TextServices.Current.ListSystemFonts();
        ChooseFallbackFonts(files, androidFontNames);

        var fallbacks = new List<Font>();
        var loaded = new StringBuilder();
        int count = 0;
        foreach (int index in m_FontIndexTargets)
        {
            string path = files[index];
            try
            {
                Font font = prepared != null && prepared.Fonts.TryGetValue(path, out Font? ready) ? ready
                    : Font.FromBytes(path, TextServices.Current.ReadFontFile(path) ?? throw new IOException("cannot read " + path));
                fallbacks.Add(font);
                loaded.Append(path).Append('\n');
                count++;
            }
            catch (Exception ex)
            {
                // Any unreadable font file is skipped: the game fonts still draw, only that script falls back further.
                Pitwall.Engine.Log.Warning("Fallback font loading issue " + ex.Message, LOG_CATEGORY);
            }
        }
        Font.SetGlobalFallbacks(fallbacks);
        Pitwall.Engine.Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Added {0} fonts:\n{1}", count, loaded), LOG_CATEGORY);
    }

    /// <summary>Fills the chosen-index list from font file paths, taking each target name once, in the files' order.</summary>
    internal static void ChooseFallbackFonts(IReadOnlyList<string> files, IReadOnlyList<string> targets)
    {
        List<int> chosen = PickFallbackFonts(files, targets, m_TargetFontNames);
        m_FontIndexTargets.Clear();
        m_FontIndexTargets.AddRange(chosen);
    }

    // The choice itself, kept apart from the service's state so a worker can make it too; left holds the names unmatched.
    private static List<int> PickFallbackFonts(IReadOnlyList<string> files, IReadOnlyList<string> targets, List<string> left)
    {
        left.Clear();
        left.AddRange(targets);
        var chosen = new List<int>();
        for (int i = 0; i < files.Count; i++)
        {
            string name = Path.GetFileName(files[i]).ToLowerInvariant();
            if (ignoreStyles.Any(style => name.Contains(style, StringComparison.Ordinal)))
                continue;
            for (int t = 0; t < left.Count; t++)
            {
                if (name.Contains(left[t], StringComparison.Ordinal) && !chosen.Contains(i))
                {
                    chosen.Add(i);
                    left.RemoveAt(t);
                    t--;
                }
            }
        }
        return chosen;
    }
}
