/*
 * Reports how the session began. The creator gives the login type and any optional texts, and Fill
 * supplies the platform from the services' defaults if it is not set. Nothing is asked for
 * asynchronously, so Fill checks the values and runs the callback in the same call.
 */
using System.Text;
using Pitwall.Client.Services;

namespace Ombrisk.HarbinthEvents;

/// <summary>"init": the session's first event, with how the player signed in.</summary>
public sealed class Init : HarbinthEvent
{
    /// <summary>
    /// Separate powers of two, so each value can be told apart in one number: login type and
    /// platform together make 8 + 16 = 24. The next free bit is 64.
    /// </summary>
    private const uint AB_TEST_NAME = 1, COUNTRY = 2, GAME_VERSION = 4, LOGIN_TYPE = 8, PLATFORM = 16, VARIANT = 32;

    private string ab_test_name = "";
    private string country = "";
    private string game_version = "";
    private string login_type = "";
    private string platform = "";
    private string variant = "";

    public Init(AnalyticsServices services) : base(services) { }

    public override string EventName => "init";

    public string AbTestName { get => ab_test_name; set => SetOptional(ref ab_test_name, value, "AbTestName", AB_TEST_NAME); }
    public string Country { get => country; set => SetOptional(ref country, value, "Country", COUNTRY); }
    public string GameVersion { get => game_version; set => SetOptional(ref game_version, value, "GameVersion", GAME_VERSION); }
    public string LoginType { get => login_type; set => SetRequired(ref login_type, value, "LoginType", LOGIN_TYPE); }
    public string Platform { get => platform; set => SetRequired(ref platform, value, "Platform", PLATFORM); }
    public string Variant { get => variant; set => SetOptional(ref variant, value, "Variant", VARIANT); }

    /// <summary>
    /// The two required values have public tests, so a caller can see whether they are in before
    /// queuing.
    /// </summary>
    public bool IsLoginTypeSet => IsSet(LOGIN_TYPE);
    public bool IsPlatformSet => IsSet(PLATFORM);

    public override bool Fill(Action callback)
    {
        // Must come before the checks, as platform is required and the creator may leave it out; a
        // platform set earlier is kept.
        if (!IsSet(PLATFORM))
            Platform = m_Services.Defaults.Platform;
        CheckLength(AB_TEST_NAME, ab_test_name, 256, "AbTestName");
        CheckLength(COUNTRY, country, 10, "Country");
        CheckLength(GAME_VERSION, game_version, 256, "GameVersion");
        // Login type is tested for presence and then for length, at most 50; "Facebook" and
        // "Guest" both fit easily.
        CheckRequired(LOGIN_TYPE, "LoginType");
        CheckLength(LOGIN_TYPE, login_type, 50, "LoginType");
        CheckRequired(PLATFORM, "Platform");
        CheckLength(VARIANT, variant, 256, "Variant");
        callback();
        return false;
    }

    /// <summary>
    /// Returns the member list without outer braces; ReportInitEvent adds them for its telemetry
    /// copy.
    /// </summary>
    public override string Serialize()
    {
        var b = new StringBuilder();
        Member(b, AB_TEST_NAME, "ab_test_name", ab_test_name);
        Member(b, COUNTRY, "country", country);
        Member(b, GAME_VERSION, "game_version", game_version);
        Member(b, LOGIN_TYPE, "login_type", login_type);
        Member(b, PLATFORM, "platform", platform);
        Member(b, VARIANT, "variant", variant);
        return b.ToString();
    }
}
