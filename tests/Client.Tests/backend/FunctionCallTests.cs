/*
 * Checks the CloudFunctions facade from end to end: the envelope sent, the address built, the
 * delivery of replies, and the handlers that turn errors into dialogs. Round trips go to the
 * backend's test-echo function, which returns the envelope it got and can be told to delay or
 * fail. Tests that need a reply sign in first, since that also starts the facade. The handler
 * tests call the handlers directly and read the recorded dialogs, overlays and log lines.
 */
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Tests.Backend;

public sealed class FunctionCallTests : BackendTestBase
{
    public FunctionCallTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// One round trip, by name or by address. The wait ends on either outcome; an error fails the
    /// test with its message, so callers always get a decoded reply.
    /// </summary>
    private BackendHost.EchoReply Echo(object? data, bool versioned = true, bool byName = false)
    {
        BackendHost.EchoReply? reply = null;
        string? error = null;
        void OnReply(CloudFunctions.ExecutedFunctionResult r)
        {
            Assert.True(CloudFunctions.TryDeserializeCloudFunctionResult(r, out reply));
        }
        if (byName)
            CloudFunctions.ExecuteCloudFunction("test-echo", data, OnReply, e => error = e.ErrorMessage, versioned: versioned);
        else
            CloudFunctions.ExecuteCloudFunctionURL("test-echo", data, OnReply, e => error = e.ErrorMessage, versioned: versioned);
        Until(() => reply != null || error != null);
        Assert.Null(error);
        return reply!;
    }

    [Fact]
    public void The_envelope_carries_the_request_as_text_and_an_empty_object_when_there_is_none()
    {
        string uid = SignInByDevice();

        var first = Echo(new BackendHost.EchoRequest { DelayMs = 1 });
        var second = Echo(null);

        // The request travels as JSON text inside the envelope, and Fail is written although it
        // was left at its default.
        Assert.Equal("{\"DelayMs\":1,\"Fail\":false}", first.Envelope!.Request);
        Assert.Equal("{}", second.Envelope!.Request);
        Assert.Equal(Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION, second.Envelope.Version);
        Assert.Equal(uid, second.Envelope.PlayerId);
        // Empty because no analytics session id has been set on the links yet.
        Assert.Equal("", second.Envelope.SessionId);
        Assert.Equal("dev", second.Envelope.Environment);
        Assert.Equal(FirebaseManager.analyticsInstanceId, second.Envelope.AppInstanceId);
        Assert.Equal(32, second.Envelope.AppInstanceId!.Length);
        Assert.Equal("android", second.Envelope.DevicePlatform);
        // Compares the sequence, so the order of the keys counts as well as their names.
        Assert.Equal(new[] { "Version", "PlayerId", "SessionId", "Environment", "AppInstanceId", "ABTest", "DevicePlatform", "Request" }, Functions.envelope.Keys);
    }

    /// <summary>
    /// Traces the group over four calls: no session gives -1, group 1 gives 1, an unknown group
    /// (-1) keeps the 1, and a session group gone back to null gives -1 again.
    /// </summary>
    [Fact]
    public void The_A_B_group_is_minus_one_before_a_session_then_the_session_group_while_an_unknown_group_keeps_the_last()
    {
        SignInByDevice();
        Assert.Equal(-1, Echo(null).Envelope!.ABTest);

        AppLinks.SessionGroup = () => 1;
        AppLinks.AnalyticsSessionId = "session-7";
        var withGroup = Echo(null);
        Assert.Equal(1, withGroup.Envelope!.ABTest);
        Assert.Equal("session-7", withGroup.Envelope.SessionId);

        AppLinks.SessionGroup = () => -1;
        Assert.Equal(1, Echo(null).Envelope!.ABTest);

        AppLinks.SessionGroup = () => null;
        Assert.Equal(-1, Echo(null).Envelope!.ABTest);
    }

    /// <summary>
    /// The prefix is "v", the last two digits of the year and the second number, with the third
    /// dropped: 2023.41.7 gives v2341 and 2024.3.17 gives v243. An unversioned name goes without it
    /// whatever the version.
    /// </summary>
    [Theory]
    [InlineData("2023.41.7", "auth-customtoken", false, "https://auth-customtoken-dev.functions.pitwall.invalid")]
    [InlineData("2023.41.7", "dicegame-rolldice", true, "https://v2341-dicegame-rolldice-dev.functions.pitwall.invalid")]
    [InlineData("2024.3.17", "team-jointeam", true, "https://v243-team-jointeam-dev.functions.pitwall.invalid")]
    public void A_function_address_is_https_the_optionally_prefixed_name_and_the_host_suffix(string version, string name, bool versioned, string expected)
    {
        Settings = Settings with { ApplicationVersion = version };
        Assert.Equal(expected, CloudFunctions.GetFunctionAddress(name, versioned));
    }

    [Fact]
    public void The_production_branch_takes_the_production_suffix_and_an_unknown_project_is_refused()
    {
        Settings = Settings with { ProjectId = Settings.ProdProjectId };
        Assert.Equal("https://time-getservertime" + Settings.ProdUrlPostfix, CloudFunctions.GetFunctionAddress("time-getservertime", false));

        // Comes between the two projects so that the second lookup does not rest on anything kept
        // from the first.
        VersionManager.ResetForTests();
        Settings = Settings with { ProjectId = "someone-elses-project" };
        var e = Assert.Throws<InvalidOperationException>(() => VersionManager.GetClientBranch());
        Assert.Equal(VersionManager.NO_BRANCH_MESSAGE, e.Message);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Calls_by_address_and_by_name_reach_the_function_with_or_without_the_version_prefix(bool versioned, bool byName)
    {
        SignInByDevice();
        // The function sees its plain name in all four cases, so the prefix matters only for the
        // address.
        Assert.Equal("test-echo", Echo(null, versioned, byName).Name);
    }

    [Fact]
    public void Replies_of_an_earlier_run_are_dropped_after_a_restart_whatever_their_outcome()
    {
        SignInByDevice();
        int delivered = 0;
        // Success and error both add to the count, so it stays at 0 only if neither callback of
        // either call runs.
        CloudFunctions.ExecuteCloudFunctionURL("test-echo", new BackendHost.EchoRequest { DelayMs = 200 }, _ => delivered++, _ => delivered++);
        CloudFunctions.ExecuteCloudFunctionURL("test-echo", new BackendHost.EchoRequest { DelayMs = 200, Fail = true }, _ => delivered++, _ => delivered++);
        // Both calls are still held up by their 200 ms delay, so their replies belong to the run
        // that ends here.
        CloudFunctions.Restart();

        bool later = false;
        // Its 400 ms delay is longer than the earlier 200 ms, so when it answers, the dropped
        // replies have had time to come in and be counted.
        CloudFunctions.ExecuteCloudFunctionURL("test-echo", new BackendHost.EchoRequest { DelayMs = 400 }, _ => later = true, null);
        Until(() => later);

        Assert.Equal(0, delivered);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_later_replies_still_arrive()
    {
        using var expectedLog = LogAssert.Expect("A function callback threw");
        SignInByDevice();
        CloudFunctions.ExecuteCloudFunctionURL("test-echo", null, _ => throw new InvalidOperationException("caller bug"), null);
        bool second = false;
        // Sent after the throwing call and delayed by 50 ms, so that its reply comes in after the
        // exception.
        CloudFunctions.ExecuteCloudFunctionURL("test-echo", new BackendHost.EchoRequest { DelayMs = 50 }, _ => second = true, null);
        Until(() => second);
        Assert.True(LogLines.Contains("caller bug"));
    }

    [Fact]
    public void A_failed_call_reaches_the_error_callback_once_with_the_backend_message()
    {
        SignInByDevice();
        var errors = new List<string>();
        bool completed = false;
        CloudFunctions.ExecuteCloudFunctionURL("test-echo", new BackendHost.EchoRequest { Fail = true }, _ => completed = true, e => errors.Add(e.ErrorMessage));
        Until(() => errors.Count > 0);
        // Gives a second error or a late success the chance to arrive; without it the count of one
        // would be checked too early.
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.Equal(new[] { "Echo failed on request." }, errors);
        Assert.False(completed);
    }

    /// <summary>
    /// Three calls: a plain error opens a dialog; the offline message, and then the same plain
    /// error with the internet unreachable, open none and only report false to the busy overlay.
    /// </summary>
    [Fact]
    public void The_generic_handler_shows_the_error_dialog_or_only_the_offline_overlay()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions]");
        var error = new CloudFunctions.ExecutedFunctionError { ErrorMessage = "INTERNAL", ErrorStack = "at somewhere" };
        CloudFunctions.OnErrorCallback(error);
        var dialog = Assert.Single(Dialogs);
        Assert.Equal((0, 7000058, 8000849, 8000850), (dialog.CancelLabel, dialog.ConfirmLabel, dialog.Text, dialog.Title));
        // Message and stack are logged together, parted by two blank lines.
        Assert.True(LogLines.Contains("INTERNAL\n\n\nat somewhere"));

        CloudFunctions.OnErrorCallback(new CloudFunctions.ExecutedFunctionError { ErrorMessage = CloudFunctions.OFFLINE_MESSAGE });
        AppLinks.IsInternetReachable = false;
        CloudFunctions.OnErrorCallback(error);
        // Still the one dialog from the first call.
        Assert.Single(Dialogs);
        Assert.Equal(new[] { false, false }, BusyOverlays);
    }

    [Fact]
    public void A_request_the_backend_turns_down_shows_its_reason_and_asks_for_no_retry()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions]");
        SignInByDevice();
        CloudFunctions.ExecuteCloudFunctionURL("test-echo", new BackendHost.EchoRequest { Fail = true }, null, CloudFunctions.OnErrorCallback);
        Until(() => Dialogs.Count > 0);
        ConfirmationRequest dialog = Assert.Single(Dialogs);
        // Not the "Connection problem ... try again" message: the backend's own reason, with a plain OK.
        Assert.Equal((0, RefusalReasons.TITLE), (dialog.CancelLabel, dialog.Title));
        // In English a reason without a text id of its own is shown word for word through
        // BodyText; the French case of the next test gets the generic text instead.
        Assert.Equal("Echo failed on request.", dialog.BodyText);
        Assert.Null(dialog.OnCancel);
    }

    /// <summary>
    /// The status picks the dialog: INVALID_ARGUMENT is a refusal and gets the text id that belongs
    /// to the message, while UNAVAILABLE with the same message gets the connection error. A message
    /// with no id of its own falls back to GENERIC_TEXT outside English.
    /// </summary>
    [Theory]
    [InlineData("English", "The lap is locked.", 9080010)]
    [InlineData("French", "The lap is locked.", 9080010)]
    [InlineData("German", "That team-mate is no longer in the team.", 9080013)]
    [InlineData("French", "Echo failed on request.", RefusalReasons.GENERIC_TEXT)]
    public void A_refusal_is_told_in_the_players_language_and_a_failed_connection_still_offers_a_retry(string language, string message, int text)
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions]");
        Localisation.SetCurrentLanguage(Enum.Parse<DeviceLanguage>(language), false);
        try
        {
            CloudFunctions.OnErrorCallback(new CloudFunctions.ExecutedFunctionError { ErrorMessage = message, Status = ErrorStatus.INVALID_ARGUMENT });
            CloudFunctions.OnErrorCallback(new CloudFunctions.ExecutedFunctionError { ErrorMessage = message, Status = ErrorStatus.UNAVAILABLE });
        }
        finally
        {
            // The language is static, so it is put back even if a handler throws; otherwise later
            // tests would run in this row's language.
            Localisation.SetCurrentLanguage(DeviceLanguage.English, false);
        }
        // Order counts: the refusal was raised first, the failed connection second.
        Assert.Equal(new[] { (text, RefusalReasons.TITLE), (CloudFunctions.ERROR_TEXT, CloudFunctions.ERROR_TITLE) },
            Dialogs.Select(d => (d.Text, d.Title)));
        Assert.All(Dialogs, d => Assert.Null(d.BodyText));
    }

    [Fact]
    public void The_reload_handler_offers_a_reload_and_the_silent_handler_only_logs()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions]");
        CloudFunctions.OnErrorCallbackReloadGame(new CloudFunctions.ExecutedFunctionError { ErrorMessage = "lost" });
        Action onContinue = Assert.Single(RecordedDialogs.ReloadDialogs);
        // The handler itself only offers the reload; it happens when the dialog's continue action
        // is run.
        onContinue();
        Assert.Equal(1, Reloads);

        CloudFunctions.OnSilentErrorCallback(new CloudFunctions.ExecutedFunctionError { ErrorMessage = "quiet one" });
        Assert.True(LogLines.Contains("SILENT: quiet one"));
        // Neither handler used the confirmation dialog; the reload offer is recorded in a list of
        // its own.
        Assert.Empty(Dialogs);
    }

    /// <summary>
    /// Covers no text, text that is not JSON, and valid JSON whose ServerNow cannot be converted.
    /// Each has to end in false and a null value, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("not json")]
    [InlineData("{\"ServerNow\":\"soon\"}")]
    public void A_reply_that_cannot_be_decoded_shows_the_generic_error_and_reports_false(string? text)
    {
        using var expectedLog = LogAssert.Expect("Unable to deserialize CloudFunctionResult");
        var reply = new CloudFunctions.ExecutedFunctionResult { FunctionResult = text };
        Assert.False(CloudFunctions.TryDeserializeCloudFunctionResult(reply, out ServerTime.GetTimeResponse? value));
        Assert.Null(value);
        Assert.Single(Dialogs);
        Assert.True(LogLines.Contains(CloudFunctions.DESERIALIZE_FAILED_MESSAGE));
    }

    /// <summary>
    /// Does not sign in, so the SDK is never started. The failure has to come through the callback,
    /// since an exception from the call itself would fail the test.
    /// </summary>
    [Fact]
    public void A_call_before_the_SDK_starts_fails_through_the_error_callback()
    {
        string? error = null;
        CloudFunctions.ExecuteCloudFunctionURL("test-echo", null, null, e => error = e.ErrorMessage);
        Until(() => error != null);
        Assert.Contains("not started", error);
    }
}
