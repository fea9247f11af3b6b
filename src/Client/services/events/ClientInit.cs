/*
 * Builds the session's device report in passes. Fill copies the plain facts from the services'
 * defaults, then asks for the tracking permission and after it the device id; each answer is
 * stored on the main thread and runs Fill again. Setters pass each value on with its bit, and Fill
 * asks IsSet for that bit so that it leaves earlier values alone. Once both questions are settled,
 * Fill makes its checks and runs the callback. Serialize writes the members as text.
 */
using System.Text;
using Pitwall.Client.Services;

namespace Ombrisk.HarbinthEvents;

/// <summary>
/// "client_init": the device and app facts of the session. It fills itself from the device facts; the advertising
/// answers come back later, so the event is queued only once both are in.
/// </summary>
public sealed class ClientInit : HarbinthEvent
{
    /// <summary>
    /// One bit per fact, from 1 up to 65536, so no two overlap: bundle id and time zone together
    /// make 2 + 32768 = 32770. A new fact takes the next free power of two, 131072, and must use
    /// the same bit in its setter, in Fill and in Serialize.
    /// </summary>
    private const uint ADVERTISING_TRACKING_ENABLED = 1, BUNDLE_ID = 2, CLIENT_GAME_VERSION = 4, CLIENT_MODULE_VERSION = 8,
        DEVICE_ARCHITECTURE = 16, DEVICE_DISPLAY_HEIGHT = 32, DEVICE_DISPLAY_WIDTH = 64, DEVICE_ID = 128, DEVICE_LANGUAGE = 256,
        DEVICE_NAME = 512, DEVICE_NR_CORES = 1024, DEVICE_RAM = 2048, DEVICE_TYPE = 4096, GAME_VERSION = 8192, OS_VERSION = 16384,
        TIMEZONE = 32768, VENDOR_ID = 65536;

    /// <summary>
    /// The fields start as false, zero or empty text, so a field alone cannot tell "not given" from
    /// a real value; ask IsSet with the fact's bit instead.
    /// </summary>
    private bool advertising_tracking_enabled;
    private string bundle_id = "";
    private string client_game_version = "";
    private string client_module_version = "";
    private string device_architecture = "";
    private double device_display_height;
    private double device_display_width;
    private string device_id = "";
    private string device_language = "";
    private string device_name = "";
    private int device_nr_cores;
    private long device_ram;
    private string device_type = "";
    private string game_version = "";
    private string os_version = "";
    private string timezone = "";
    private string vendor_id = "";

    // An answer that could not be stored (no advertising id on this device) is not asked for again.
    private bool m_TrackingAnswered;
    private bool m_DeviceIdAnswered;

    public ClientInit(AnalyticsServices services) : base(services) { }

    public override string EventName => "client_init";

    public bool AdvertisingTrackingEnabled { get => advertising_tracking_enabled; set => Store(ref advertising_tracking_enabled, value, "AdvertisingTrackingEnabled", ADVERTISING_TRACKING_ENABLED); }
    /// <summary>
    /// The four texts set through SetRequired (bundle id, client module version, device id, time
    /// zone) are the same four that Fill passes to CheckRequired; keep the two in step.
    /// </summary>
    public string BundleId { get => bundle_id; set => SetRequired(ref bundle_id, value, "BundleId", BUNDLE_ID); }
    public string ClientGameVersion { get => client_game_version; set => SetOptional(ref client_game_version, value, "ClientGameVersion", CLIENT_GAME_VERSION); }
    public string ClientModuleVersion { get => client_module_version; set => SetRequired(ref client_module_version, value, "ClientModuleVersion", CLIENT_MODULE_VERSION); }
    public string DeviceArchitecture { get => device_architecture; set => SetOptional(ref device_architecture, value, "DeviceArchitecture", DEVICE_ARCHITECTURE); }
    public double DeviceDisplayHeight { get => device_display_height; set => Store(ref device_display_height, value, "DeviceDisplayHeight", DEVICE_DISPLAY_HEIGHT); }
    public double DeviceDisplayWidth { get => device_display_width; set => Store(ref device_display_width, value, "DeviceDisplayWidth", DEVICE_DISPLAY_WIDTH); }
    public string DeviceId { get => device_id; set => SetRequired(ref device_id, value, "DeviceId", DEVICE_ID); }
    public string DeviceLanguage { get => device_language; set => SetOptional(ref device_language, value, "DeviceLanguage", DEVICE_LANGUAGE); }
    public string DeviceName { get => device_name; set => SetOptional(ref device_name, value, "DeviceName", DEVICE_NAME); }
    public int DeviceNrCores { get => device_nr_cores; set => Store(ref device_nr_cores, value, "DeviceNrCores", DEVICE_NR_CORES); }
    public long DeviceRam { get => device_ram; set => Store(ref device_ram, value, "DeviceRam", DEVICE_RAM); }
    public string DeviceType { get => device_type; set => SetOptional(ref device_type, value, "DeviceType", DEVICE_TYPE); }
    /// <summary>
    /// Fill has no default for this one: it is set only if the creator gives it, as
    /// ReportClientInitEvent does.
    /// </summary>
    public string GameVersion { get => game_version; set => SetOptional(ref game_version, value, "GameVersion", GAME_VERSION); }
    public string OsVersion { get => os_version; set => SetOptional(ref os_version, value, "OsVersion", OS_VERSION); }
    public string Timezone { get => timezone; set => SetRequired(ref timezone, value, "Timezone", TIMEZONE); }
    public string VendorId { get => vendor_id; set => SetOptional(ref vendor_id, value, "VendorId", VENDOR_ID); }

    /// <summary>
    /// The result is false on every path; the callback is what tells that the event is complete.
    /// With neither answer known it takes three passes: the first asks about tracking, the second
    /// asks for the device id, the third checks and calls back. If both values were set beforehand,
    /// one pass is enough.
    /// </summary>
    public override bool Fill(Action callback)
    {
        HarbinthDefaults d = m_Services.Defaults;
        // The IsSet tests keep what the creator chose and let a repeated pass skip the facts
        // already copied.
        if (!IsSet(BUNDLE_ID)) BundleId = d.BundleId;
        if (!IsSet(CLIENT_GAME_VERSION)) ClientGameVersion = d.ClientGameVersion;
        if (!IsSet(CLIENT_MODULE_VERSION)) ClientModuleVersion = d.ClientModuleVersion;
        if (!IsSet(DEVICE_ARCHITECTURE)) DeviceArchitecture = d.DeviceArchitecture;
        if (!IsSet(DEVICE_DISPLAY_HEIGHT)) DeviceDisplayHeight = d.DeviceDisplayHeight;
        if (!IsSet(DEVICE_DISPLAY_WIDTH)) DeviceDisplayWidth = d.DeviceDisplayWidth;
        if (!IsSet(DEVICE_LANGUAGE)) DeviceLanguage = d.DeviceLanguage;
        if (!IsSet(DEVICE_NAME)) DeviceName = d.DeviceName;
        if (!IsSet(DEVICE_NR_CORES)) DeviceNrCores = d.DeviceNrCores;
        if (!IsSet(DEVICE_RAM)) DeviceRam = d.DeviceRam;
        if (!IsSet(DEVICE_TYPE)) DeviceType = d.DeviceType;
        if (!IsSet(OS_VERSION)) OsVersion = d.OsVersion;
        if (!IsSet(TIMEZONE)) Timezone = d.Timezone;
        if (!IsSet(VENDOR_ID)) VendorId = d.VendorId;
        // Both tests are needed: the bit skips the question when the creator set the value, and
        // the flag stops it once an answer has come, even if nothing was stored. Without the flag
        // such an answer would make Fill ask again without end.
        if (!IsSet(ADVERTISING_TRACKING_ENABLED) && !m_TrackingAnswered)
        {
            // Going through MainThread keeps the field writes and the next pass there, whichever
            // thread the answer comes on.
            d.AdvertisingTrackingEnabled(enabled => m_Services.MainThread.Invoke(() =>
            {
                // Must be set before Fill runs again, because that pass reads it.
                m_TrackingAnswered = true;
                AdvertisingTrackingEnabled = enabled;
                Fill(callback);
            }));
            // Leaves without running the callback; the pass started by the answer carries on from
            // here.
            return false;
        }
        // Reached only when tracking is settled, so one run of passes asks its questions one after
        // the other.
        if (!IsSet(DEVICE_ID) && !m_DeviceIdAnswered)
        {
            d.DeviceId(id => m_Services.MainThread.Invoke(() =>
            {
                m_DeviceIdAnswered = true;
                DeviceId = id;
                Fill(callback);
            }));
            return false;
        }
        // The checks wait for the last pass, since the device id may still be missing in the
        // earlier ones.
        CheckRequired(BUNDLE_ID, "BundleId");
        CheckRequired(CLIENT_MODULE_VERSION, "ClientModuleVersion");
        CheckRequired(DEVICE_ID, "DeviceId");
        CheckLength(GAME_VERSION, game_version, 256, "GameVersion");
        CheckRequired(TIMEZONE, "Timezone");
        callback();
        return false;
    }

    /// <summary>
    /// Gives the members without the outer braces; a caller that needs a whole JSON object adds
    /// them, as ReportClientInitEvent does.
    /// </summary>
    public override string Serialize()
    {
        var b = new StringBuilder(512);
        Member(b, ADVERTISING_TRACKING_ENABLED, "advertising_tracking_enabled", advertising_tracking_enabled);
        Member(b, BUNDLE_ID, "bundle_id", bundle_id);
        Member(b, CLIENT_GAME_VERSION, "client_game_version", client_game_version);
        Member(b, CLIENT_MODULE_VERSION, "client_module_version", client_module_version);
        Member(b, DEVICE_ARCHITECTURE, "device_architecture", device_architecture);
        Member(b, DEVICE_DISPLAY_HEIGHT, "device_display_height", device_display_height);
        Member(b, DEVICE_DISPLAY_WIDTH, "device_display_width", device_display_width);
        Member(b, DEVICE_ID, "device_id", device_id);
        Member(b, DEVICE_LANGUAGE, "device_language", device_language);
        Member(b, DEVICE_NAME, "device_name", device_name);
        Member(b, DEVICE_NR_CORES, "device_nr_cores", device_nr_cores);
        Member(b, DEVICE_RAM, "device_ram", device_ram);
        Member(b, DEVICE_TYPE, "device_type", device_type);
        Member(b, GAME_VERSION, "game_version", game_version);
        Member(b, OS_VERSION, "os_version", os_version);
        Member(b, TIMEZONE, "timezone", timezone);
        Member(b, VENDOR_ID, "vendor_id", vendor_id);
        return b.ToString();
    }
}
