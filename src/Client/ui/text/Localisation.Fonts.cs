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

    /// <summary>
    /// Picks, for each wanted script family, the first system font file whose name holds it (light, bold and
    /// emoji cuts left out), and makes those files the fallback fonts of every label.
    /// </summary>
    static partial void SetupFallbackFonts()
    {
        IReadOnlyList<string> files = TextServices.Current.ListSystemFonts();
        ChooseFallbackFonts(files, androidFontNames);

        var fallbacks = new List<Font>();
        var loaded = new StringBuilder();
        int count = 0;
        foreach (int index in m_FontIndexTargets)
        {
            string path = files[index];
            try
            {
                byte[] data = TextServices.Current.ReadFontFile(path) ?? throw new IOException("cannot read " + path);
                fallbacks.Add(Font.FromBytes(path, data));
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
        m_TargetFontNames.Clear();
        m_TargetFontNames.AddRange(targets);
        m_FontIndexTargets.Clear();
        for (int i = 0; i < files.Count; i++)
        {
            string name = Path.GetFileName(files[i]).ToLowerInvariant();
            if (ignoreStyles.Any(style => name.Contains(style, StringComparison.Ordinal)))
                continue;
            for (int t = 0; t < m_TargetFontNames.Count; t++)
            {
                if (name.Contains(m_TargetFontNames[t], StringComparison.Ordinal) && !m_FontIndexTargets.Contains(i))
                {
                    m_FontIndexTargets.Add(i);
                    m_TargetFontNames.RemoveAt(t);
                    t--;
                }
            }
        }
    }
}
