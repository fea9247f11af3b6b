/*
 * Gives text code its services in a form that tests can change one by one, plus a text source that
 * shows ids. The constructor fills most of the replaceable delegates from a real text host over
 * the test's loop, and a few have fixed defaults. Calls through the interface go to whichever
 * delegate is set at that moment, so a test may replace one before or during its run. The two
 * databases load on first use, through this same object.
 */
using System.Text;
using Pitwall.Engine;

namespace Pitwall.Client.Tests;

/// <summary>
/// Text services whose every part a test may replace; by default the loop's own (assets, preferences, random,
/// money text, reference databases), English, no system fonts, and keyed loads that find nothing.
/// </summary>
public sealed class FakeText : ITextServices
{
    public FakeText(GameLoop loop, Action<string>? openUrl = null)
    {
        // The host gets its own fixed language. Replacing SystemLanguage on this object changes
        // what callers of the interface see, not what the host uses internally.
        var host = new TextHost(loop, static () => DeviceLanguage.English, openUrl ?? (static _ => { }));
        LoadResourceBytes = host.LoadResourceBytes;
        HasPrefKey = host.HasPrefKey;
        GetPrefString = host.GetPrefString;
        SetPrefString = host.SetPrefString;
        RandomRange = host.RandomRange;
        AppendCurrency = host.AppendCurrency;
        AppendCurrencyWithSign = host.AppendCurrencyWithSign;
        ReadFontFile = host.ReadFontFile;
        OpenUrl = host.OpenUrl;
        // Loads with this object, not the host, so a LoadResourceBytes replaced before the first
        // call decides what is read. After a successful load the result is kept, and replacing the
        // loader has no effect on it; a null result is not kept, and the next call tries again.
        SpecialStrings = () => m_SpecialStrings ??= SpecialStringsDatabase.Load(this, SpecialStringsDatabase.RESOURCE_PATH);
        Expressions = () => m_Expressions ??= CriteriaExpressionDatabase.Load(this, CriteriaExpressionDatabase.RESOURCE_PATH);
    }

    /// <summary>
    /// Filled by the default delegates only. A test that sets its own SpecialStrings or Expressions
    /// bypasses these two.
    /// </summary>
    private SpecialStringsDatabase? m_SpecialStrings;
    private CriteriaExpressionDatabase? m_Expressions;

    public Func<string, byte[]?> LoadResourceBytes { get; set; }
    /// <summary>By default there is no keyed copy of a table: the load completes with nothing on a later frame.</summary>
    public Action<string, Action<byte[]?>> LoadKeyedAsset { get; set; } = static (_, done) => MainThread.Post(() => done(null));
    public Func<string, bool> HasPrefKey { get; set; }
    public Func<string, string, string> GetPrefString { get; set; }
    public Action<string, string> SetPrefString { get; set; }
    public Func<DeviceLanguage> SystemLanguage { get; set; } = static () => DeviceLanguage.English;
    public Func<int, int> RandomRange { get; set; }
    public Action<StringBuilder, long> AppendCurrency { get; set; }
    public Action<StringBuilder, long> AppendCurrencyWithSign { get; set; }
    /// <summary>
    /// An empty list keeps tests independent of the fonts installed on the machine that runs them.
    /// </summary>
    public Func<IReadOnlyList<string>> ListSystemFonts { get; set; } = static () => [];
    public Func<string, byte[]?> ReadFontFile { get; set; }
    public Action<string> OpenUrl { get; set; }
    public Func<SpecialStringsDatabase?> SpecialStrings { get; set; }
    public Func<CriteriaExpressionDatabase?> Expressions { get; set; }

    /// <summary>
    /// Implemented explicitly because the delegate properties already use these names. Code holding
    /// the interface calls the method, while a test holding the class sees the property it can set.
    /// </summary>
    byte[]? ITextServices.LoadResourceBytes(string path) => LoadResourceBytes(path);
    void ITextServices.LoadKeyedAsset(string key, Action<byte[]?> completion) => LoadKeyedAsset(key, completion);
    bool ITextServices.HasPrefKey(string key) => HasPrefKey(key);
    string ITextServices.GetPrefString(string key, string fallback) => GetPrefString(key, fallback);
    void ITextServices.SetPrefString(string key, string value) => SetPrefString(key, value);
    DeviceLanguage ITextServices.SystemLanguage() => SystemLanguage();
    int ITextServices.RandomRange(int max) => RandomRange(max);
    void ITextServices.AppendCurrency(StringBuilder builder, long value) => AppendCurrency(builder, value);
    void ITextServices.AppendCurrencyWithSign(StringBuilder builder, long value) => AppendCurrencyWithSign(builder, value);
    IReadOnlyList<string> ITextServices.ListSystemFonts() => ListSystemFonts();
    byte[]? ITextServices.ReadFontFile(string path) => ReadFontFile(path);
    void ITextServices.OpenUrl(string url) => OpenUrl(url);
    SpecialStringsDatabase? ITextServices.SpecialStrings() => SpecialStrings();
    CriteriaExpressionDatabase? ITextServices.Expressions() => Expressions();
}

/// <summary>UI texts that show their ids, so tests read which text a widget was given; or what the test's function says.</summary>
public sealed class IdTexts : IUITextSource
{
    private readonly Func<int, string> m_Localise;

    /// <summary>
    /// The invariant culture keeps the result the same on each machine: id 42 gives "42", and a
    /// negative id gets a plain minus sign.
    /// </summary>
    public IdTexts(Func<int, string>? localise = null) =>
        m_Localise = localise ?? (static id => id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public string Localise(int id) => m_Localise(id);
}
