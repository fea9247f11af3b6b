/*
 * Maps the operating system's locale settings to a DeviceLanguage. FromEnvironment picks the first
 * locale variable that has a value and passes it to FromLocaleCode, which can also be called
 * directly with a code. That method reduces the code to its language part, settles Chinese by
 * region or script, and looks up the rest in a fixed table. A code the table lacks gives Unknown,
 * not an exception.
 */
namespace Pitwall.Client.UI.Text;

/// <summary>Reads the desktop's language from the environment, as a phone would report its system language.</summary>
public static class DeviceLanguages
{
    /// <summary>
    /// Keys ignore case, so "FR" and "fr" match alike. Several codes may share a language: nb, nn
    /// and no give Norwegian. "zh" is absent because FromLocaleCode handles it before the lookup.
    /// </summary>
    private static readonly Dictionary<string, DeviceLanguage> s_ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = DeviceLanguage.Afrikaans, ["ar"] = DeviceLanguage.Arabic, ["eu"] = DeviceLanguage.Basque,
        ["be"] = DeviceLanguage.Belarusian, ["bg"] = DeviceLanguage.Bulgarian, ["ca"] = DeviceLanguage.Catalan,
        ["cs"] = DeviceLanguage.Czech, ["da"] = DeviceLanguage.Danish, ["nl"] = DeviceLanguage.Dutch,
        ["en"] = DeviceLanguage.English, ["et"] = DeviceLanguage.Estonian, ["fo"] = DeviceLanguage.Faroese,
        ["fi"] = DeviceLanguage.Finnish, ["fr"] = DeviceLanguage.French, ["de"] = DeviceLanguage.German,
        ["el"] = DeviceLanguage.Greek, ["he"] = DeviceLanguage.Hebrew, ["hu"] = DeviceLanguage.Hungarian,
        ["is"] = DeviceLanguage.Icelandic, ["id"] = DeviceLanguage.Indonesian, ["it"] = DeviceLanguage.Italian,
        ["ja"] = DeviceLanguage.Japanese, ["ko"] = DeviceLanguage.Korean, ["lv"] = DeviceLanguage.Latvian,
        ["lt"] = DeviceLanguage.Lithuanian, ["nb"] = DeviceLanguage.Norwegian, ["nn"] = DeviceLanguage.Norwegian,
        ["no"] = DeviceLanguage.Norwegian, ["pl"] = DeviceLanguage.Polish, ["pt"] = DeviceLanguage.Portuguese,
        ["ro"] = DeviceLanguage.Romanian, ["ru"] = DeviceLanguage.Russian, ["sh"] = DeviceLanguage.SerboCroatian,
        ["sr"] = DeviceLanguage.SerboCroatian, ["hr"] = DeviceLanguage.SerboCroatian, ["sk"] = DeviceLanguage.Slovak,
        ["sl"] = DeviceLanguage.Slovenian, ["es"] = DeviceLanguage.Spanish, ["sv"] = DeviceLanguage.Swedish,
        ["th"] = DeviceLanguage.Thai, ["tr"] = DeviceLanguage.Turkish, ["uk"] = DeviceLanguage.Ukrainian,
        ["vi"] = DeviceLanguage.Vietnamese,
    };

    /// <summary>The language of LC_ALL, LC_MESSAGES or LANG ("fr_FR.UTF-8" is French); Unknown when none is set.</summary>
    public static DeviceLanguage FromEnvironment()
    {
        // The order sets precedence, and the first non-empty variable decides even when its code
        // is unknown: LC_ALL=C with LANG=fr_FR gives Unknown.
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value))
                return FromLocaleCode(value);
        }
        return DeviceLanguage.Unknown;
    }

    /// <summary>The language of a locale code such as "pt_BR.UTF-8", "zh-CN" or "en".</summary>
    public static DeviceLanguage FromLocaleCode(string code)
    {
        // Cuts off encoding and modifier first, so "sr_RS.UTF-8@latin" becomes "sr_RS"; an empty
        // code yields an empty language and ends as Unknown.
        string head = code.Split('.', '@')[0];
        string[] parts = head.Split('_', '-');
        string language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Just the second part is examined: "zh_TW" and "zh-Hant-HK" are traditional, while
            // plain "zh" falls to simplified.
            string region = parts.Length > 1 ? parts[1] : "";
            return region.Equals("TW", StringComparison.OrdinalIgnoreCase) || region.Equals("HK", StringComparison.OrdinalIgnoreCase)
                || region.Equals("Hant", StringComparison.OrdinalIgnoreCase)
                ? DeviceLanguage.ChineseTraditional
                : DeviceLanguage.ChineseSimplified;
        }
        return s_ByIsoCode.TryGetValue(language, out DeviceLanguage found) ? found : DeviceLanguage.Unknown;
    }
}
