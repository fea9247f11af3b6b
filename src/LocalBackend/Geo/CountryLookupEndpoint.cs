using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Pitwall.LocalBackend.Geo;

/// <summary>
/// Stands in for the country lookup by address: answers {"country": {"code": "FR"}} from the region of the locale
/// this backend runs under, or {"country": null} when the locale names none. Our own tables, so the answer does not
/// depend on the machine's globalisation data.
/// </summary>
public static class CountryLookupEndpoint
{
    public const string PATH = "/geo/country";

    // The two-letter region codes the lookup may answer with.
    private static readonly HashSet<string> s_Regions = new(StringComparer.Ordinal)
    {
        "AD", "AE", "AF", "AG", "AI", "AL", "AM", "AO", "AQ", "AR", "AS", "AT", "AU", "AW", "AX", "AZ", "BA", "BB", "BD", "BE",
        "BF", "BG", "BH", "BI", "BJ", "BL", "BM", "BN", "BO", "BQ", "BR", "BS", "BT", "BV", "BW", "BY", "BZ", "CA", "CC", "CD",
        "CF", "CG", "CH", "CI", "CK", "CL", "CM", "CN", "CO", "CR", "CU", "CV", "CW", "CX", "CY", "CZ", "DE", "DJ", "DK", "DM",
        "DO", "DZ", "EC", "EE", "EG", "EH", "ER", "ES", "ET", "FI", "FJ", "FK", "FM", "FO", "FR", "GA", "GB", "GD", "GE", "GF",
        "GG", "GH", "GI", "GL", "GM", "GN", "GP", "GQ", "GR", "GS", "GT", "GU", "GW", "GY", "HK", "HM", "HN", "HR", "HT", "HU",
        "ID", "IE", "IL", "IM", "IN", "IO", "IQ", "IR", "IS", "IT", "JE", "JM", "JO", "JP", "KE", "KG", "KH", "KI", "KM", "KN",
        "KP", "KR", "KW", "KY", "KZ", "LA", "LB", "LC", "LI", "LK", "LR", "LS", "LT", "LU", "LV", "LY", "MA", "MC", "MD", "ME",
        "MF", "MG", "MH", "MK", "ML", "MM", "MN", "MO", "MP", "MQ", "MR", "MS", "MT", "MU", "MV", "MW", "MX", "MY", "MZ", "NA",
        "NC", "NE", "NF", "NG", "NI", "NL", "NO", "NP", "NR", "NU", "NZ", "OM", "PA", "PE", "PF", "PG", "PH", "PK", "PL", "PM",
        "PN", "PR", "PS", "PT", "PW", "PY", "QA", "RE", "RO", "RS", "RU", "RW", "SA", "SB", "SC", "SD", "SE", "SG", "SH", "SI",
        "SJ", "SK", "SL", "SM", "SN", "SO", "SR", "SS", "ST", "SV", "SX", "SY", "SZ", "TC", "TD", "TF", "TG", "TH", "TJ", "TK",
        "TL", "TM", "TN", "TO", "TR", "TT", "TV", "TW", "TZ", "UA", "UG", "UM", "US", "UY", "UZ", "VA", "VC", "VE", "VG", "VI",
        "VN", "VU", "WF", "WS", "YE", "YT", "ZA", "ZM", "ZW",
    };

    // Locales written without a region ("fr", "de.UTF-8") take the region where the language is mostly spoken.
    private static readonly Dictionary<string, string> s_LanguageRegions = new(StringComparer.Ordinal)
    {
        ["ar"] = "SA", ["bg"] = "BG", ["bn"] = "BD", ["cs"] = "CZ", ["da"] = "DK", ["de"] = "DE", ["el"] = "GR",
        ["en"] = "GB", ["es"] = "ES", ["et"] = "EE", ["fa"] = "IR", ["fi"] = "FI", ["fr"] = "FR", ["ga"] = "IE",
        ["he"] = "IL", ["hi"] = "IN", ["hr"] = "HR", ["hu"] = "HU", ["id"] = "ID", ["is"] = "IS", ["it"] = "IT",
        ["ja"] = "JP", ["ko"] = "KR", ["lt"] = "LT", ["lv"] = "LV", ["ms"] = "MY", ["nb"] = "NO", ["nl"] = "NL",
        ["nn"] = "NO", ["no"] = "NO", ["pl"] = "PL", ["pt"] = "PT", ["ro"] = "RO", ["ru"] = "RU", ["sk"] = "SK",
        ["sl"] = "SI", ["sr"] = "RS", ["sv"] = "SE", ["th"] = "TH", ["tr"] = "TR", ["uk"] = "UA", ["ur"] = "PK",
        ["vi"] = "VN", ["zh"] = "CN",
    };

    /// <summary>The region of the first set locale variable (LC_ALL, then LC_MESSAGES, then LANG); null for none, "C" or "POSIX".</summary>
    public static string? RegionFromEnvironment(Func<string, string?> variable)
    {
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? value = variable(name);
            if (!string.IsNullOrWhiteSpace(value))
                return RegionOfLocale(value);
        }
        return null;
    }

    /// <summary>
    /// The region of a locale name such as "fr_FR.UTF-8", "pt-BR" or "de_DE@euro": its territory when that is a
    /// known region, else the language's usual region; null for "C", "POSIX" and anything unrecognised.
    /// </summary>
    public static string? RegionOfLocale(string locale)
    {
        string name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
            name = name[..cut];
        if (name.Length == 0 || name == "C" || name == "POSIX")
            return null;
        string[] parts = name.Split('_', '-');
        string language = parts[0].ToLowerInvariant();
        for (int i = 1; i < parts.Length; i++)
        {
            string territory = parts[i].ToUpperInvariant();
            if (territory == "UK")
                territory = "GB";
            if (territory.Length == 2 && s_Regions.Contains(territory))
                return territory;
        }
        return s_LanguageRegions.TryGetValue(language, out string? region) ? region : null;
    }

    public static async Task HandleAsync(HttpContext http)
    {
        string? region = RegionFromEnvironment(Environment.GetEnvironmentVariable);
        var reply = new JsonObject { ["country"] = region == null ? null : new JsonObject { ["code"] = region } };
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(reply.ToJsonString());
    }
}
