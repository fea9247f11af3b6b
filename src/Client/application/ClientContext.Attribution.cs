
namespace Pitwall.Client.Application;

/// <summary>The attribution side of the context: the service the wrapper talks to (our local stand-in by default).</summary>
public sealed partial class ClientContext
{
    public const string ATTRIBUTION_LOG_FILE = "Attribution.jsonl";

    private IAttributionSdk? m_AttributionSdk;
    private AttributionSettings? m_AttributionSettings;

    /// <summary>The attribution build settings; by default the stand-in's log lives beside the preferences file.</summary>
    public AttributionSettings AttributionSettings
    {
        get => m_AttributionSettings ??= new AttributionSettings { LogFile = DefaultAttributionLog() };
        set => m_AttributionSettings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The attribution service; a host or test gives its own before the wrapper is made.</summary>
    public IAttributionSdk AttributionSdk
    {
        get => m_AttributionSdk ??= new LocalAttributionSdk(AttributionSettings.LogFile);
        set => m_AttributionSdk = value ?? throw new ArgumentNullException(nameof(value));
    }

    private string? DefaultAttributionLog()
    {
        string? prefs = Loop.Preferences.FilePath;
        return prefs == null ? null : Path.Combine(Path.GetDirectoryName(prefs) ?? ".", ATTRIBUTION_LOG_FILE);
    }
}
