using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Pitwall.Client.Services.Ombrisk;

/// <summary>
/// The device and app facts that fill "client_init" and the metrics header, read from this Linux desktop; the
/// advertising identifier comes from the settings, as a platform without an advertising service gives it.
/// </summary>
public sealed class HarbinthDefaults
{
    public const string ZERO_DEVICE_ID = "00000000-0000-0000-0000-000000000000";

    private readonly AnalyticsSettings m_Settings;
    private readonly Func<Vector2> m_ScreenSize;
    private long m_Ram = -1;
    private string? m_DeviceName;

    public HarbinthDefaults(AnalyticsSettings settings, Func<Vector2> screenSize)
    {
        m_Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        m_ScreenSize = screenSize ?? throw new ArgumentNullException(nameof(screenSize));
        // Read once here, on the main thread: the facts are asked for from the sending thread too.
        m_Shell = ClientContext.Current?.ShellSettingsIfGiven ?? new ShellSettings();
    }

    private readonly ShellSettings m_Shell;

    /// <summary>Where metrics go once the reporter exists; the device-id answer sends one.</summary>
    internal HarbinthDatadogReporter? Reporter { get; set; }

    public string BundleId => string.IsNullOrEmpty(m_Settings.BundleId) ? m_Shell.PackageId : m_Settings.BundleId;

    public string ClientGameVersion => m_Shell.ApplicationVersion;

    public string ClientModuleVersion => m_Settings.ModuleVersion + m_Settings.ModuleFlavour;

    public string DeviceArchitecture => RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();

    public double DeviceDisplayHeight => m_ScreenSize().Y;

    public double DeviceDisplayWidth => m_ScreenSize().X;

    public string DeviceLanguage => LanguageCode(CultureInfo.CurrentUICulture);

    public string DeviceName => m_DeviceName ??= ReadDeviceModel();

    public int DeviceNrCores => Environment.ProcessorCount;

    public long DeviceRam => m_Ram >= 0 ? m_Ram : m_Ram = ReadMemoryMb("/proc/meminfo");

    public string DeviceType => "Unknown (platform=\"" + Platform + "\")";

    public string OsVersion => RuntimeInformation.OSDescription;

    public string Platform => PlatformName();

    public string Timezone => FormatTimezone(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow));

    public string VendorId => BundleId;

    /// <summary>The advertising identifier, answered on a background task; the caller brings it to the main thread.</summary>
    public void DeviceId(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        string id = m_Settings.AdvertisingId;
        bool enabled = m_Settings.AdvertisingTrackingEnabled;
        Task.Run(() =>
        {
            callback(id);
            Reporter?.SendCounterMetric("deviceid", HarbinthDatadog.SampleRate.TenPercent, "result", enabled ? "enabled" : "disabled");
        });
    }

    /// <summary>Whether ad tracking is allowed, answered on a background task.</summary>
    public void AdvertisingTrackingEnabled(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        bool enabled = m_Settings.AdvertisingTrackingEnabled;
        Task.Run(() => callback(enabled));
    }

    public static bool IsDeviceIdValid(string? id) => !string.IsNullOrWhiteSpace(id) && id != ZERO_DEVICE_ID;

    /// <summary>"GMT" + sign + hours + ":" + minutes, each two digits; zero is "+".</summary>
    public static string FormatTimezone(TimeSpan offset)
    {
        string sign = offset < TimeSpan.Zero ? "-" : "+";
        TimeSpan size = offset.Duration();
        return string.Format(CultureInfo.InvariantCulture, "GMT{0}{1:D2}:{2:D2}", sign, (int)size.TotalHours, size.Minutes);
    }

    /// <summary>The two-letter code of a language; "--" when the system names none, "??" when it has no two-letter code.</summary>
    public static string LanguageCode(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(culture.Name))
            return "--";
        string code = culture.TwoLetterISOLanguageName;
        return code.Length == 2 ? code : "??";
    }

    public static string PlatformName()
    {
        if (OperatingSystem.IsLinux()) return "linux";
        if (OperatingSystem.IsMacOS()) return "osx";
        if (OperatingSystem.IsWindows()) return "windows";
        if (OperatingSystem.IsAndroid()) return "android";
        if (OperatingSystem.IsIOS()) return "ios";
        return "?";
    }

    /// <summary>MemTotal of a meminfo file in MB; 0 when it cannot be read.</summary>
    public static long ReadMemoryMb(string path)
    {
        try
        {
            foreach (string line in File.ReadLines(path))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    continue;
                string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                    return kb / 1024;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A sandbox without /proc reports no memory figure rather than failing the event.
        }
        return 0;
    }

    // The machine's model as its firmware names it (never the host name, which is the owner's own).
    private static string ReadDeviceModel()
    {
        try
        {
            const string PATH = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(PATH) && File.ReadAllText(PATH).Trim() is { Length: > 0 } model)
                return model;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable firmware data: fall back to the generic name.
        }
        return "Linux PC";
    }
}
