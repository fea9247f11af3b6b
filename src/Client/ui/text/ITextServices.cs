using System.Text;

namespace Pitwall.Client.UI.Text;

/// <summary>
/// What the text engine needs from its host: asset bytes by resource path, keyed assets, preferences, the system
/// language, the shared random source, the money text, the system fonts, a browser and the reference databases.
/// </summary>
public interface ITextServices
{
    /// <summary>Raw bytes of an asset by resource path (relative to assets/, extension optional); null when missing.</summary>
    byte[]? LoadResourceBytes(string path);

    /// <summary>Starts the load of an asset by key; the callback gets its bytes (null: no such asset) on a later frame.</summary>
    void LoadKeyedAsset(string key, Action<byte[]?> completion);

    bool HasPrefKey(string key);

    string GetPrefString(string key, string fallback);

    void SetPrefString(string key, string value);

    /// <summary>The device's language.</summary>
    DeviceLanguage SystemLanguage();

    /// <summary>A random integer in [0, max); the game's shared generator, so one seed replays the texts too.</summary>
    int RandomRange(int max);

    /// <summary>Money as the game writes it: the money sprite, then the amount.</summary>
    void AppendCurrency(StringBuilder builder, long value);

    /// <summary>Money with its sign: the money sprite, "+" for 0 or more, then the amount.</summary>
    void AppendCurrencyWithSign(StringBuilder builder, long value);

    /// <summary>The operating system's font files, in the order the platform lists them.</summary>
    IReadOnlyList<string> ListSystemFonts();

    /// <summary>Reads a font file of the operating system; null when it cannot be read.</summary>
    byte[]? ReadFontFile(string path);

    /// <summary>Opens a web page in the player's browser.</summary>
    void OpenUrl(string url);

    /// <summary>The reference database of special strings; null when it is missing or unreadable.</summary>
    SpecialStringsDatabase? SpecialStrings();

    /// <summary>The reference database of condition expressions; null when it is missing or unreadable.</summary>
    CriteriaExpressionDatabase? Expressions();
}
