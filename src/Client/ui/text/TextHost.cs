using System.Text;
using Pitwall.Engine;

namespace Pitwall.Client.UI.Text;

/// <summary>The text services of a running loop: its asset store, its preferences, the engine random and the game's money text.</summary>
public sealed class TextHost : ITextServices
{
    /// <summary>Where the keyed copy of a language's string table lives; the build writes one table per language.</summary>
    public const string KEYED_TABLE_PATH = Localisation.BOOT_TABLE_PATH;

    private readonly AssetStore m_Assets;
    private readonly Preferences m_Prefs;
    private readonly Func<DeviceLanguage> m_SystemLanguage;
    private readonly Action<string> m_OpenUrl;
    private SpecialStringsDatabase? m_SpecialStrings;
    private CriteriaExpressionDatabase? m_Expressions;
    private bool m_SpecialStringsLoaded;
    private bool m_ExpressionsLoaded;

    /// <summary>Text services on the loop's assets and preferences; the system language and browser come from the host.</summary>
    public TextHost(GameLoop loop, Func<DeviceLanguage> systemLanguage, Action<string> openUrl)
    {
        ArgumentNullException.ThrowIfNull(loop);
        m_Assets = loop.Assets;
        m_Prefs = loop.Preferences;
        m_SystemLanguage = systemLanguage ?? throw new ArgumentNullException(nameof(systemLanguage));
        m_OpenUrl = openUrl ?? throw new ArgumentNullException(nameof(openUrl));
    }

    public byte[]? LoadResourceBytes(string path) => m_Assets.LoadBytes(path);

    public void LoadKeyedAsset(string key, Action<byte[]?> completion) =>
        m_Assets.LoadBytesAsync(KEYED_TABLE_PATH + key).OnCompleted(request => completion(request.Result));

    public bool HasPrefKey(string key) => m_Prefs.HasKey(key);

    public string GetPrefString(string key, string fallback) => m_Prefs.GetString(key, fallback);

    public void SetPrefString(string key, string value) => m_Prefs.SetString(key, value);

    public DeviceLanguage SystemLanguage() => m_SystemLanguage();

    public int RandomRange(int max) => EngineRandom.Range(0, max);

    public void AppendCurrency(StringBuilder builder, long value) => GameUtility.GetCurrencyString(ref builder, value);

    public void AppendCurrencyWithSign(StringBuilder builder, long value) => GameUtility.GetCurrencyStringWithSign(ref builder, value);

    public IReadOnlyList<string> ListSystemFonts() => SystemFonts.List();

    public byte[]? ReadFontFile(string path) => SystemFonts.Read(path);

    public void OpenUrl(string url) => m_OpenUrl(url);

    // Loaded once on first use; a missing or unreadable database is logged by its loader and stays null.
    public SpecialStringsDatabase? SpecialStrings()
    {
        if (!m_SpecialStringsLoaded)
        {
            m_SpecialStringsLoaded = true;
            m_SpecialStrings = SpecialStringsDatabase.Load(this, SpecialStringsDatabase.RESOURCE_PATH);
        }
        return m_SpecialStrings;
    }

    public CriteriaExpressionDatabase? Expressions()
    {
        if (!m_ExpressionsLoaded)
        {
            m_ExpressionsLoaded = true;
            m_Expressions = CriteriaExpressionDatabase.Load(this, CriteriaExpressionDatabase.RESOURCE_PATH);
        }
        return m_Expressions;
    }
}
