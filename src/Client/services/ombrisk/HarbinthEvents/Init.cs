/*
 * Holds the values of the "init" event. Each property setter hands the base class its backing
 * field together with that field's own bit, and the later checks and writes name the field by the
 * same bit. Fill has to run before Serialize, because it puts in the default platform that
 * Serialize then writes.
 */
using System.Text;

namespace Pitwall.Client.Services.Ombrisk.HarbinthEvents;

/// <summary>"init": the session's first event, with how the player signed in.</summary>
public sealed class Init : HarbinthEvent
{
    /// <summary>
    /// Each constant is a separate power of two, so one uint can record any mix of fields:
    /// LOGIN_TYPE and PLATFORM together are 8 + 16 = 24. Another field would need the next free
    /// bit, 64.
    /// </summary>
    private const uint AB_TEST_NAME = 1, COUNTRY = 2, GAME_VERSION = 4, LOGIN_TYPE = 8, PLATFORM = 16, VARIANT = 32;

    private string m_AbTestName = "";
    private string m_Country = "";
    private string m_GameVersion = "";
    private string m_LoginType = "";
    private string m_Platform = "";
    private string m_Variant = "";

    public Init(AnalyticsServices services) : base(services) { }

    public override string EventName => "init";

    public string AbTestName { get => m_AbTestName; set => SetOptional(ref m_AbTestName, value, "AbTestName", AB_TEST_NAME); }
    public string Country { get => m_Country; set => SetOptional(ref m_Country, value, "Country", COUNTRY); }
    public string GameVersion { get => m_GameVersion; set => SetOptional(ref m_GameVersion, value, "GameVersion", GAME_VERSION); }
    public string LoginType { get => m_LoginType; set => SetRequired(ref m_LoginType, value, "LoginType", LOGIN_TYPE); }
    public string Platform { get => m_Platform; set => SetRequired(ref m_Platform, value, "Platform", PLATFORM); }
    public string Variant { get => m_Variant; set => SetOptional(ref m_Variant, value, "Variant", VARIANT); }

    public bool IsLoginTypeSet => IsSet(LOGIN_TYPE);
    public bool IsPlatformSet => IsSet(PLATFORM);

    public override bool Fill(Action callback)
    {
        // This must come before the checks: a platform the caller left out is taken from the
        // service defaults through the setter, which also passes its bit. LoginType has no such
        // fallback, so the caller has to set it.
        if (!IsSet(PLATFORM))
            Platform = m_Services.Defaults.Platform;
        CheckLength(AB_TEST_NAME, m_AbTestName, 256, "AbTestName");
        CheckLength(COUNTRY, m_Country, 10, "Country");
        CheckLength(GAME_VERSION, m_GameVersion, 256, "GameVersion");
        CheckRequired(LOGIN_TYPE, "LoginType");
        CheckLength(LOGIN_TYPE, m_LoginType, 50, "LoginType");
        CheckRequired(PLATFORM, "Platform");
        CheckLength(VARIANT, m_Variant, 256, "Variant");
        callback();
        return false;
    }

    public override string Serialize()
    {
        var b = new StringBuilder();
        Member(b, AB_TEST_NAME, "ab_test_name", m_AbTestName);
        Member(b, COUNTRY, "country", m_Country);
        Member(b, GAME_VERSION, "game_version", m_GameVersion);
        Member(b, LOGIN_TYPE, "login_type", m_LoginType);
        Member(b, PLATFORM, "platform", m_Platform);
        Member(b, VARIANT, "variant", m_Variant);
        return b.ToString();
    }
}
