/*
 * Checks what event objects serialize to and what reaches the client's queue, then how pausing and
 * changing user affect the session. The constructor starts a rig under the pending-user tag, and
 * tests that queue an event read it back through Queued. The two session tests instead build a rig
 * that has not been started, because they leave setup to the business layer and record its
 * callbacks in a RecordingDelegate. xUnit creates a new instance, and so a new rig, for each test
 * case, while the BackendHost is shared by the class.
 */
using Pitwall.Client.Tests.Backend;
using Pitwall.Tests;

namespace Pitwall.Client.Tests.Services;

/// <summary>The game's event classes and the session layer, on a client whose user is pending so events stay in its queue.</summary>
public sealed class AnalyticsEventTests : IClassFixture<BackendHost>, IDisposable
{
    private readonly AnalyticsRig m_Rig;
    private readonly BackendHost m_Backend;

    public AnalyticsEventTests(BackendHost backend)
    {
        m_Backend = backend;
        m_Rig = new AnalyticsRig(backend).Started(userId: Harbinth.PendingUserIdTag);
    }

    public void Dispose() => m_Rig.Dispose();

    private AnalyticsServices Services => m_Rig.Services;

    /// <summary>
    /// A null package becomes an empty list, so Assert.Single reports a missing event instead of
    /// the test failing on a null reference.
    /// </summary>
    private List<Harbinth.Event> Queued() => m_Rig.Client.TakePackage() ?? new List<Harbinth.Event>();

    [Fact]
    public void Init_writes_only_its_set_members_in_declaration_order()
    {
        // The members are assigned in a different order from the expected text, which shows that
        // assignment order does not decide the output. Serialize gives the bare members; the
        // enclosing braces appear only in the queued json.
        var init = new Init(Services) { Platform = "linux", LoginType = "Guest", GameVersion = "1.0" };
        Assert.Equal("\"game_version\":\"1.0\",\"login_type\":\"Guest\",\"platform\":\"linux\"", init.Serialize());
    }

    [Fact]
    public void An_init_without_a_login_type_is_still_queued_with_the_platform_filled_in()
    {
        // Platform is left unset here, yet the queued json has it, so it is filled in on the way
        // to the queue. The missing login type is simply left out.
        new Init(Services) { GameVersion = "1.0" }.Queue();
        Harbinth.Event queued = Assert.Single(Queued());
        Assert.Equal("init", queued.type);
        Assert.Equal("{\"game_version\":\"1.0\",\"platform\":\"linux\"}", queued.json);
    }

    [Fact]
    public void A_false_flag_is_written_and_an_empty_optional_text_is_not()
    {
        // A bool counts as set once assigned, even to false, while an empty string is treated as
        // absent.
        var extended = new ClientInitExtended(Services) { NotificationsEnabled = false, NotificationId = "" };
        Assert.Equal("\"notifications_enabled\":false", extended.Serialize());
    }

    [Fact]
    public void A_required_field_refuses_null_and_empty_and_keeps_its_value()
    {
        // The expectation covers the refusals logged below and lasts until the method ends.
        using var _ = LogAssert.Expect("is required, it cannot be set as");
        var update = new ExternalIdUpdate(Services) { Id = "abc" };
        update.Id = null!;
        update.Id = "";
        // Type has never held a value, so after the refusal it must still count as unset, whereas
        // Id keeps "abc".
        update.Type = "";
        Assert.Equal("abc", update.Id);
        Assert.True(update.IsIdSet);
        Assert.False(update.IsTypeSet);
    }

    [Fact]
    public void A_type_over_its_limit_is_queued_whole_with_a_warning()
    {
        var warnings = new List<string>();
        m_Rig.Client.Logger.OnLogWarningReceived += warnings.Add;
        // One character over the limit of 50; the json below must still hold all 51.
        string type = new('t', 51);
        new ExternalIdUpdate(Services) { Id = "u", Type = type }.Queue();
        Assert.Equal("{\"id\":\"u\",\"type\":\"" + type + "\"}", Assert.Single(Queued()).json);
        Assert.Contains("Field 'Type' is too big, maximum size is 50", warnings);
    }

    [Fact]
    public void Client_init_is_queued_once_both_advertising_answers_are_in()
    {
        new ClientInit(Services) { GameVersion = "1.0" }.Queue();
        // Nothing is queued at once, because the event waits for the advertising answers; running
        // the loop lets them arrive.
        Assert.Equal(0, m_Rig.Client.QueuedCount);
        m_Rig.Driver.RunUntilReal(() => m_Rig.Client.QueuedCount == 1, TimeSpan.FromSeconds(60));

        var json = (Dictionary<string, object?>)Json.Deserialize(Assert.Single(Queued()).json)!;
        Assert.Equal(true, json["advertising_tracking_enabled"]);
        Assert.Equal("ad-id-1", json["device_id"]);
        Assert.Equal("1.0", json["game_version"]);
        Assert.Equal("Unknown (platform=\"linux\")", json["device_type"]);
        Assert.Equal(Environment.ProcessorCount, json["device_nr_cores"]);
        Assert.Matches(@"^GMT[+-]\d\d:\d\d$", (string)json["timezone"]!);
        // The key list is exact and in alphabetical order, so adding, dropping or moving a field
        // fails here.
        Assert.Equal(["advertising_tracking_enabled", "bundle_id", "client_game_version", "client_module_version", "device_architecture",
            "device_display_height", "device_display_width", "device_id", "device_language", "device_name", "device_nr_cores", "device_ram",
            "device_type", "game_version", "os_version", "timezone", "vendor_id"], json.Keys);
    }

    /// <summary>
    /// Records callbacks in call order. The init entry includes the session id at the moment of the
    /// call, which ties it to one session.
    /// </summary>
    private sealed class RecordingDelegate(Harbinth client) : IHarbinthBusinessLayerDelegate
    {
        public readonly List<string> Reports = new();

        public void ReportInitEvent() => Reports.Add("init " + client.SessionId);

        public void ReportClientInitEvent() => Reports.Add("client_init");

        public void ReportMatchEvent() => Reports.Add("match");

        public void ReportSessionEvent(long seconds) => Reports.Add("session " + seconds);
    }

    [Fact]
    public void Two_minutes_in_the_background_continue_the_session_and_a_millisecond_more_opens_a_new_one()
    {
        using var rig = new AnalyticsRig(m_Backend);
        var layer = rig.Services.BusinessLayer;
        var recorder = new RecordingDelegate(rig.Client);
        // With a user id given, Setup opens the session before it returns, so both reports are
        // already there.
        layer.Setup(rig.Environment, recorder, "player-1");
        string first = rig.Client.SessionId!;
        Assert.Equal(["init " + first, "client_init"], recorder.Reports);

        rig.Time.Advance(TimeSpan.FromMilliseconds(2500));
        rig.Driver.Loop.NotifyPause(true);
        Assert.False(rig.Client.Started);
        // Exactly 120000 ms still continues the session: the id is unchanged and the final list
        // has no extra init.
        rig.Time.Advance(TimeSpan.FromMilliseconds(120000));
        rig.Driver.Loop.NotifyPause(false);
        Assert.True(rig.Client.Started);
        Assert.Equal(first, rig.Client.SessionId);

        // Time is counted afresh from the resume: this stretch gives "session 4", not the 6
        // seconds of both stretches together, and background time is not included.
        rig.Time.Advance(TimeSpan.FromMilliseconds(3500));
        rig.Driver.Loop.NotifyPause(true);
        rig.Time.Advance(TimeSpan.FromMilliseconds(120001));
        rig.Driver.Loop.NotifyPause(false);
        string second = rig.Client.SessionId!;
        Assert.NotEqual(first, second);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", second);
        // Half a second rounds to the even neighbour: 2.5 s is 2, 3.5 s is 4.
        Assert.Equal(["init " + first, "client_init", "session 2", "session 4", "init " + second, "client_init"], recorder.Reports);
    }

    [Fact]
    public void A_new_user_ends_the_micro_session_and_opens_a_session()
    {
        using var rig = new AnalyticsRig(m_Backend);
        var recorder = new RecordingDelegate(rig.Client);
        // An empty user id opens no session, so nothing is reported until SetUserId supplies one.
        rig.Services.BusinessLayer.Setup(rig.Environment, recorder, "");
        Assert.Empty(recorder.Reports);
        rig.Services.BusinessLayer.SetUserId("player-2");
        Assert.Equal("player-2", rig.Client.UserId);
        Assert.Equal(["init " + rig.Client.SessionId, "client_init"], recorder.Reports);
    }

    [Fact]
    public void ShouldQueue_is_always_at_100_and_never_at_0()
    {
        // Many calls make a rare wrong answer likely to show: one occurring once in 100 calls
        // would slip through 200 of them about 13% of the time.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(m_Rig.Client.ShouldQueue(100)));
        Assert.All(Enumerable.Range(0, 200), _ => Assert.False(m_Rig.Client.ShouldQueue(0)));
    }
}
