/*
 * Gathers the session's device and app facts into one event and holds it back until two
 * asynchronous advertising answers are in. Fill copies each missing fact from HarbinthDefaults,
 * asks for the tracking flag, then for the device id, and starts again from the top after each
 * answer. The pass that finds nothing left to ask runs the callback, which in Queue serializes the
 * event and hands it over. Setters, Fill and Serialize all go by the bits in wasSet, so a value
 * the caller stored before queuing is kept and not looked up.
 */
using System.Text;

namespace Pitwall.Client.Services.Ombrisk.HarbinthEvents;

/// <summary>
/// "client_init": the device and app facts of the session. It fills itself from the device facts; the advertising
/// answers come back later, so the event is queued only once both are in.
/// </summary>
public sealed class ClientInit : HarbinthEvent
{
    /// <summary>
    /// One bit per field in the inherited wasSet, so the values must stay distinct powers of two:
    /// BundleId and DeviceId stored together give 2 + 128 = 130. If two fields shared a bit,
    /// storing one would make Fill skip the other and Serialize write it unfilled.
    /// </summary>
    private const uint ADVERTISING_TRACKING_ENABLED = 1, BUNDLE_ID = 2, CLIENT_GAME_VERSION = 4, CLIENT_MODULE_VERSION = 8,
        DEVICE_ARCHITECTURE = 16, DEVICE_DISPLAY_HEIGHT = 32, DEVICE_DISPLAY_WIDTH = 64, DEVICE_ID = 128, DEVICE_LANGUAGE = 256,
        DEVICE_NAME = 512, DEVICE_NR_CORES = 1024, DEVICE_RAM = 2048, DEVICE_TYPE = 4096, GAME_VERSION = 8192, OS_VERSION = 16384,
        TIMEZONE = 32768, VENDOR_ID = 65536;

    private bool m_AdvertisingTrackingEnabled;
    private string m_BundleId = "";
    private string m_ClientGameVersion = "";
    private string m_ClientModuleVersion = "";
    private string m_DeviceArchitecture = "";
    private double m_DeviceDisplayHeight;
    private double m_DeviceDisplayWidth;
    private string m_DeviceId = "";
    private string m_DeviceLanguage = "";
    private string m_DeviceName = "";
    private int m_DeviceNrCores;
    private long m_DeviceRam;
    private string m_DeviceType = "";
    private string m_GameVersion = "";
    private string m_OsVersion = "";
    private string m_Timezone = "";
    private string m_VendorId = "";

    // An answer that could not be stored (no advertising id on this device) is not asked for again.
    private bool m_TrackingAnswered;
    private bool m_DeviceIdAnswered;

    public ClientInit(AnalyticsServices services) : base(services) { }

    public override string EventName => "client_init";

    /// <summary>
    /// Goes straight to Store with no test of the value, so false counts as set and is sent as
    /// false.
    /// </summary>
    public bool AdvertisingTrackingEnabled { get => m_AdvertisingTrackingEnabled; set => Store(ref m_AdvertisingTrackingEnabled, value, "AdvertisingTrackingEnabled", ADVERTISING_TRACKING_ENABLED); }
    /// <summary>
    /// SetRequired logs an error on null or empty and keeps the former value; the SetOptional
    /// fields ignore both without a message. Either way the bit does not change.
    /// </summary>
    public string BundleId { get => m_BundleId; set => SetRequired(ref m_BundleId, value, "BundleId", BUNDLE_ID); }
    public string ClientGameVersion { get => m_ClientGameVersion; set => SetOptional(ref m_ClientGameVersion, value, "ClientGameVersion", CLIENT_GAME_VERSION); }
    public string ClientModuleVersion { get => m_ClientModuleVersion; set => SetRequired(ref m_ClientModuleVersion, value, "ClientModuleVersion", CLIENT_MODULE_VERSION); }
    public string DeviceArchitecture { get => m_DeviceArchitecture; set => SetOptional(ref m_DeviceArchitecture, value, "DeviceArchitecture", DEVICE_ARCHITECTURE); }
    public double DeviceDisplayHeight { get => m_DeviceDisplayHeight; set => Store(ref m_DeviceDisplayHeight, value, "DeviceDisplayHeight", DEVICE_DISPLAY_HEIGHT); }
    public double DeviceDisplayWidth { get => m_DeviceDisplayWidth; set => Store(ref m_DeviceDisplayWidth, value, "DeviceDisplayWidth", DEVICE_DISPLAY_WIDTH); }
    public string DeviceId { get => m_DeviceId; set => SetRequired(ref m_DeviceId, value, "DeviceId", DEVICE_ID); }
    public string DeviceLanguage { get => m_DeviceLanguage; set => SetOptional(ref m_DeviceLanguage, value, "DeviceLanguage", DEVICE_LANGUAGE); }
    public string DeviceName { get => m_DeviceName; set => SetOptional(ref m_DeviceName, value, "DeviceName", DEVICE_NAME); }
    public int DeviceNrCores { get => m_DeviceNrCores; set => Store(ref m_DeviceNrCores, value, "DeviceNrCores", DEVICE_NR_CORES); }
    public long DeviceRam { get => m_DeviceRam; set => Store(ref m_DeviceRam, value, "DeviceRam", DEVICE_RAM); }
    public string DeviceType { get => m_DeviceType; set => SetOptional(ref m_DeviceType, value, "DeviceType", DEVICE_TYPE); }
    public string GameVersion { get => m_GameVersion; set => SetOptional(ref m_GameVersion, value, "GameVersion", GAME_VERSION); }
    public string OsVersion { get => m_OsVersion; set => SetOptional(ref m_OsVersion, value, "OsVersion", OS_VERSION); }
    public string Timezone { get => m_Timezone; set => SetRequired(ref m_Timezone, value, "Timezone", TIMEZONE); }
    public string VendorId { get => m_VendorId; set => SetOptional(ref m_VendorId, value, "VendorId", VENDOR_ID); }

    /// <summary>
    /// The callback is the only sign of completion and may run well after this call has returned;
    /// false comes back from every exit and does not mean failure. The same callback is carried
    /// through each repeated pass.
    /// </summary>
    public override bool Fill(Action callback)
    {
        HarbinthDefaults d = m_Services.Defaults;
        // The bit tests let this block run again on each pass without overwriting values or
        // logging "already set" warnings. A fact that came back empty leaves its bit clear, so it
        // is read again next time.
        if (!IsSet(BUNDLE_ID)) BundleId = d.BundleId;
        if (!IsSet(CLIENT_GAME_VERSION)) ClientGameVersion = d.ClientGameVersion;
        if (!IsSet(CLIENT_MODULE_VERSION)) ClientModuleVersion = d.ClientModuleVersion;
        if (!IsSet(DEVICE_ARCHITECTURE)) DeviceArchitecture = d.DeviceArchitecture;
        if (!IsSet(DEVICE_DISPLAY_HEIGHT)) DeviceDisplayHeight = d.DeviceDisplayHeight;
        if (!IsSet(DEVICE_DISPLAY_WIDTH)) DeviceDisplayWidth = d.DeviceDisplayWidth;
        if (!IsSet(DEVICE_LANGUAGE)) DeviceLanguage = d.DeviceLanguage;
        if (!IsSet(DEVICE_NAME)) DeviceName = d.DeviceName;
        if (!IsSet(DEVICE_NR_CORES)) DeviceNrCores = d.DeviceNrCores;
        // An unreadable memory figure arrives as 0 and is stored like any other number, so
        // device_ram is then sent as 0, not left out.
        if (!IsSet(DEVICE_RAM)) DeviceRam = d.DeviceRam;
        if (!IsSet(DEVICE_TYPE)) DeviceType = d.DeviceType;
        if (!IsSet(OS_VERSION)) OsVersion = d.OsVersion;
        if (!IsSet(TIMEZONE)) Timezone = d.Timezone;
        if (!IsSet(VENDOR_ID)) VendorId = d.VendorId;
        if (!IsSet(ADVERTISING_TRACKING_ENABLED) && !m_TrackingAnswered)
        {
            // The answer arrives on a background task, so it is passed to MainThread before it
            // touches the fields and wasSet, whose updates are not synchronized. Fill then
            // resumes, and this pass ends without running the callback.
            d.AdvertisingTrackingEnabled(enabled => m_Services.MainThread.Invoke(() =>
            {
                m_TrackingAnswered = true;
                AdvertisingTrackingEnabled = enabled;
                Fill(callback);
            }));
            return false;
        }
        // Reached once the tracking flag is settled, so one Fill chain has a single question open
        // at a time.
        if (!IsSet(DEVICE_ID) && !m_DeviceIdAnswered)
        {
            d.DeviceId(id => m_Services.MainThread.Invoke(() =>
            {
                // Set before Fill is entered again: SetRequired refuses an empty id and leaves
                // DEVICE_ID clear, so without this flag each pass would ask once more, without
                // end.
                m_DeviceIdAnswered = true;
                DeviceId = id;
                Fill(callback);
            }));
            return false;
        }
        // These checks wait until both answers are in, or a device id still on its way would be
        // reported as missing. They only log, so an event lacking a required field still goes out
        // without that member.
        CheckRequired(BUNDLE_ID, "BundleId");
        CheckRequired(CLIENT_MODULE_VERSION, "ClientModuleVersion");
        CheckRequired(DEVICE_ID, "DeviceId");
        // GameVersion has no default above, so it is present only if the caller set it; 256
        // characters pass, 257 draw a warning and are sent uncut.
        CheckLength(GAME_VERSION, m_GameVersion, 256, "GameVersion");
        CheckRequired(TIMEZONE, "Timezone");
        callback();
        return false;
    }

    /// <summary>
    /// Runs inside the callback, so it sees the fields as the last pass left them. The order of
    /// these calls is the order of the members in the JSON.
    /// </summary>
    public override string Serialize()
    {
        var b = new StringBuilder(512);
        Member(b, ADVERTISING_TRACKING_ENABLED, "advertising_tracking_enabled", m_AdvertisingTrackingEnabled);
        Member(b, BUNDLE_ID, "bundle_id", m_BundleId);
        Member(b, CLIENT_GAME_VERSION, "client_game_version", m_ClientGameVersion);
        Member(b, CLIENT_MODULE_VERSION, "client_module_version", m_ClientModuleVersion);
        Member(b, DEVICE_ARCHITECTURE, "device_architecture", m_DeviceArchitecture);
        Member(b, DEVICE_DISPLAY_HEIGHT, "device_display_height", m_DeviceDisplayHeight);
        Member(b, DEVICE_DISPLAY_WIDTH, "device_display_width", m_DeviceDisplayWidth);
        Member(b, DEVICE_ID, "device_id", m_DeviceId);
        Member(b, DEVICE_LANGUAGE, "device_language", m_DeviceLanguage);
        Member(b, DEVICE_NAME, "device_name", m_DeviceName);
        Member(b, DEVICE_NR_CORES, "device_nr_cores", m_DeviceNrCores);
        Member(b, DEVICE_RAM, "device_ram", m_DeviceRam);
        Member(b, DEVICE_TYPE, "device_type", m_DeviceType);
        Member(b, GAME_VERSION, "game_version", m_GameVersion);
        Member(b, OS_VERSION, "os_version", m_OsVersion);
        Member(b, TIMEZONE, "timezone", m_Timezone);
        Member(b, VENDOR_ID, "vendor_id", m_VendorId);
        return b.ToString();
    }
}
