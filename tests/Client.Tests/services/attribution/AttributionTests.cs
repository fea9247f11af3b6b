/*
 * Checks what the attribution wrapper sends, when, and how often. The wrapper writes through a
 * local SDK that appends one JSON object per line to a log file, so the tests read that file back
 * instead of watching calls. Backend calls go to a fake session, which holds the callback until
 * the test replies. InitSDK is the turning point: events sent before it wait in a queue, and
 * events sent after it are logged at once unless they need a backend reply first.
 */
using System.Text.Json;

namespace Pitwall.Client.Tests.Services.Attribution;

public sealed class AttributionTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("pitwall-attribution-").FullName;
    private readonly LocalAttributionSdk m_Sdk;
    /// <summary>
    /// Starts as not ready; the sign-in tests set Ready themselves before they link an account.
    /// </summary>
    private readonly FakeSession m_Session = new();
    private readonly AppsFlyer_KRV m_Wrapper;

    public AttributionTests()
    {
        m_Sdk = new LocalAttributionSdk(Path.Combine(m_Folder, "Attribution.jsonl"));
        m_Wrapper = new AppsFlyer_KRV(new object(), m_Sdk, m_Session, new AttributionSettings { DevKey = "dev", AppId = "123" });
    }

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    /// <summary>
    /// The log file does not exist until something is written, so a missing file counts as an empty
    /// log. Clone detaches each element from the document it was parsed from.
    /// </summary>
    private List<JsonElement> Logged() =>
        (File.Exists(m_Sdk.LogFile) ? File.ReadAllLines(m_Sdk.LogFile!) : Array.Empty<string>()).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// Keeps only the "event" operations, in the order written, so set-up and advert revenue lines
    /// never count as events.
    /// </summary>
    private List<string> Events() =>
        Logged().Where(e => e.GetProperty("op").GetString() == "event").Select(e => e.GetProperty("name").GetString()!).ToList();

    [Fact]
    public void Events_before_the_start_are_queued_and_go_out_newest_first()
    {
        m_Wrapper.SendMainTutorialCompletedEvent();
        m_Wrapper.SendPlayerReachedLevel(5);
        m_Wrapper.SendMainTutorialSkippedEvent();
        Assert.Empty(Events());
        Assert.Equal(3, m_Wrapper.QueuedCount);

        m_Wrapper.InitSDK("profile-7");

        // The queue empties from its newest end: tutorial completed, level 5, tutorial skipped go
        // in, and skipped, level 5, completed come out.
        Assert.Equal(new[] { "af_tutorial_completion_Skipped", "level5", "af_tutorial_completion" }, Events());
        Assert.Equal(0, m_Wrapper.QueuedCount);
        // The full log fixes the order of the start: the user id goes before init, and the queued
        // events leave only after "start".
        Assert.Equal(new[] { "customer_user_id", "debug", "init", "start", "event", "event", "event", "ad_revenue_start" },
            Logged().Select(e => e.GetProperty("op").GetString()));
        // The last event in the log is the first one queued, so this is the completed tutorial and
        // not the skipped one.
        JsonElement tutorial = Logged().Last(e => e.GetProperty("op").GetString() == "event");
        Assert.Equal("Main Tutorial Completed", tutorial.GetProperty("parameters").GetProperty("af_content").GetString());
    }

    /// <summary>
    /// The limit itself belongs to the short name: 4500 seconds gives "sessions_duration", and 4501
    /// gives "sessions_duration_4500".
    /// </summary>
    [Theory]
    [InlineData(4500.0, "sessions_duration")]
    [InlineData(4501.0, "sessions_duration_4500")]
    [InlineData(12.5, "sessions_duration")]
    public void A_session_event_is_named_by_its_length_and_sent_once_until_the_next_resume(double seconds, string name)
    {
        m_Wrapper.InitSDK("p");
        m_Wrapper.SendSessionLengthEvent(seconds);
        // In the 4500 case this second call carries 4501, which would have the other name. It
        // still sends nothing, so the once-only rule covers the session and not each name.
        m_Wrapper.SendSessionLengthEvent(seconds + 1);
        Assert.Equal(new[] { name }, Events());

        // The reset stands for a resume. It opens the way for one more event, so the total becomes
        // two.
        m_Wrapper.ResetSessionBool();
        m_Wrapper.SendSessionLengthEvent(seconds);
        Assert.Equal(2, Events().Count);
    }

    /// <summary>
    /// Levels 5, 20 and 100 send an event named after the level. A null name marks a level that
    /// must send nothing, such as 6, just past a milestone.
    /// </summary>
    [Theory]
    [InlineData(5, "level5")]
    [InlineData(20, "level20")]
    [InlineData(100, "level100")]
    [InlineData(6, null)]
    [InlineData(1, null)]
    public void Only_the_milestone_levels_send_an_event(int level, string? name)
    {
        m_Wrapper.InitSDK("p");
        m_Wrapper.SendPlayerReachedLevel(level);
        Assert.Equal(name == null ? Array.Empty<string>() : new[] { name }, Events());
    }

    /// <summary>
    /// Ready is set to true so that the provider is the only thing left to stop the event. Neither
    /// a backend call nor a pending event may remain.
    /// </summary>
    [Theory]
    [InlineData(AuthProvider.None)]
    [InlineData(AuthProvider.Device)]
    [InlineData(AuthProvider.Count)]
    public void A_sign_in_without_a_social_account_sends_nothing(AuthProvider provider)
    {
        m_Session.Ready = true;
        m_Wrapper.InitSDK("p");
        m_Wrapper.SetSocialAccountLinked(provider);
        Assert.Empty(m_Session.Calls);
        Assert.False(m_Wrapper.HasPendingSocialLoginEvent);
    }

    /// <summary>
    /// The reply decides only what the profile remembers. The event goes out for "true" and for
    /// "false", but HasSentSocialLoginEvent takes the value of the reply.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void A_social_sign_in_is_recorded_on_the_backend_then_sent_once(string reply, bool recorded)
    {
        m_Session.Ready = true;
        m_Wrapper.InitSDK("p");
        m_Wrapper.SetSocialAccountLinked(AuthProvider.Google);

        (string name, object? request) = Assert.Single(m_Session.Calls);
        Assert.Equal(AppsFlyer_KRV.SET_USER_SOCIAL_LOGIN_EVENT_FLAG, name);
        Assert.Equal(AuthProvider.Google, ((UserData.SetSocialAccountLinkRequest)request!).Provider);
        // The first linked provider is stored on the profile before the backend answers, while the
        // event itself still waits for the reply.
        Assert.Equal(AuthProvider.Google, m_Session.Profile.FirstLinkedProvider);
        Assert.Empty(Events());

        m_Session.Reply(reply);
        Assert.Equal(new[] { "af_login_Google" }, Events());
        Assert.Equal(recorded, m_Session.Profile.HasSentSocialLoginEvent);
        Assert.False(m_Wrapper.HasPendingSocialLoginEvent);
    }

    [Fact]
    public void A_profile_that_already_sent_its_sign_in_event_sends_nothing_and_an_unreadable_reply_keeps_the_event()
    {
        m_Session.Ready = true;
        m_Session.Profile.HasSentSocialLoginEvent = true;
        m_Wrapper.InitSDK("p");
        m_Wrapper.SetSocialAccountLinked(AuthProvider.Google);
        Assert.Empty(m_Session.Calls);

        // Clearing the flag lets the second sign-in through, so this half tests the reply and not
        // the profile check above.
        m_Session.Profile.HasSentSocialLoginEvent = false;
        m_Wrapper.SetSocialAccountLinked(AuthProvider.Facebook);
        // An object arrives where a bare true or false is expected. The event is neither sent nor
        // dropped, so it stays pending.
        m_Session.Reply("{\"Success\":true}");
        Assert.Empty(Events());
        Assert.True(m_Wrapper.HasPendingSocialLoginEvent);
    }

    [Fact]
    public void A_spend_band_is_sent_and_the_backends_store_record_replaces_the_players()
    {
        // The session is left not ready here, and the spend event and its backend call are still
        // expected to go out.
        m_Wrapper.InitSDK("p");
        m_Wrapper.SendIAP5OrMoreEvent();
        Assert.Equal(new[] { "user_iap_5_or_more" }, Events());
        Assert.Equal(AppsFlyer_KRV.MORE_THAN_FIVE, m_Session.Calls.Single().Name);
        m_Session.Reply("{\"DocID\":\"StoreData\"}");
        Assert.NotNull(m_Session.Store);

        m_Wrapper.SendIAP5OrLessEvent();
        // Reply runs the callback directly, so an exception from the unreadable text would fail
        // the test on this line.
        m_Session.Reply("not json");
        Assert.Equal(AppsFlyer_KRV.LESS_THAN_FIVE, m_Session.Calls[^1].Name);
    }

    /// <summary>
    /// Advert revenue has its own operation in the log, with the network, mediation, amount and
    /// currency as separate fields.
    /// </summary>
    [Fact]
    public void Advert_revenue_goes_to_the_revenue_report_not_the_events()
    {
        m_Wrapper.InitSDK("p");
        m_Wrapper.SendAdRevenueEvent(null, "LocalNetwork", "USD", 0.25);
        JsonElement report = Logged().Single(e => e.GetProperty("op").GetString() == "ad_revenue");
        Assert.Equal("LocalNetwork", report.GetProperty("network").GetString());
        Assert.Equal(AppsFlyer_KRV.AD_MEDIATION_NETWORK, report.GetProperty("mediation").GetString());
        Assert.Equal(0.25, report.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", report.GetProperty("currency").GetString());
        Assert.Empty(Events());
    }

    /// <summary>
    /// Plays the backend session with one reply slot. A second Call replaces the waiting callback,
    /// so Reply answers the latest call, and Reply before any Call throws because nothing is
    /// waiting.
    /// </summary>
    private sealed class FakeSession : IAttributionSession
    {
        private Action<CloudFunctions.ExecutedFunctionResult>? m_Pending;
        public bool Ready;
        public readonly List<(string Name, object? Request)> Calls = new();
        public UserData.PlayerStoreData? Store;

        public bool IsActiveAndReady => Ready;
        public UserData.PlayerProfileData Profile { get; } = new();
        /// <summary>
        /// The interface allows a missing profile. The public property above is never null, so the
        /// tests can use it without a check.
        /// </summary>
        UserData.PlayerProfileData? IAttributionSession.Profile => Profile;
        public void SetStoreData(UserData.PlayerStoreData store) => Store = store;

        public void Call(string functionName, object? request, Action<CloudFunctions.ExecutedFunctionResult> onResult)
        {
            Calls.Add((functionName, request));
            m_Pending = onResult;
        }

        public void Reply(string json) => m_Pending!(new CloudFunctions.ExecutedFunctionResult { FunctionResult = json });
    }
}
