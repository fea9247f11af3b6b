/*
 * Runs the event service client against a real local backend and checks what arrives there, what
 * stays queued and what is written to disk. A test usually takes a started rig, queues events,
 * moves the rig's clock or calls TickAsync, then reads the packages the backend received.
 * AnswerAsync scripts the backend's next answers, after which it answers normally again. Two rigs
 * over one folder stand for two runs of the game. The backend is shared by the class, so its
 * record is cleared before each test.
 */
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.Tests;

namespace Pitwall.Client.Tests.Services;

/// <summary>The event service client against the backend's stand-in: bodies, signing, answers, retries, pending ids and files.</summary>
public sealed class HarbinthClientTests : IClassFixture<BackendHost>, IAsyncLifetime
{
    /// <summary>
    /// Real time, unlike the rig's clock, since it limits the wait for a file that is written in
    /// the background.
    /// </summary>
    private static readonly TimeSpan s_Wait = TimeSpan.FromSeconds(10);
    private readonly BackendHost m_Backend;
    private readonly List<AnalyticsRig> m_Rigs = new();

    public HarbinthClientTests(BackendHost backend) => m_Backend = backend;

    /// <summary>
    /// Clears what earlier tests left on the shared backend. Without this, the tests that expect a
    /// single package would also see older ones.
    /// </summary>
    public Task InitializeAsync() => Rig().ClearAsync();

    public Task DisposeAsync()
    {
        foreach (AnalyticsRig rig in m_Rigs) rig.Dispose();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Each rig is remembered so that DisposeAsync can release it. Passing the folder of an earlier
    /// rig makes the new one find that rig's queue file.
    /// </summary>
    private AnalyticsRig Rig(string? folder = null, string? serviceAddress = null)
    {
        var rig = new AnalyticsRig(m_Backend, folder, serviceAddress);
        m_Rigs.Add(rig);
        return rig;
    }

    /// <summary>
    /// A tick is 100 ns and counts from year 1, so dividing by 10,000 ticks gives the service's
    /// milliseconds, not Unix time.
    /// </summary>
    private static long Ms(DateTimeOffset time) => time.UtcTicks / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// Returns the n values in the order sent for one event type. A body without that type makes it
    /// throw, which fails the test.
    /// </summary>
    private static List<int> Numbers(JsonObject body, string type = "e") =>
        body["events"]![type]!.AsArray().Select(e => (int)e!["n"]!).ToList();

    [Fact]
    public async Task A_package_has_the_exact_body_and_a_checksum_the_service_verifies()
    {
        AnalyticsRig rig = Rig().Started();
        long created = Ms(rig.Time.GetUtcNow());
        // The types are queued zeta, alpha, zeta, yet the body lists alpha first: types are sorted
        // by name, and events keep their queue order within a type. The empty object and the
        // leading space check that joining the JSON leaves no stray comma or blank.
        rig.Client.Queue("zeta", "{\"a\":1}");
        rig.Client.Queue("alpha", "{ }");
        rig.Client.Queue("zeta", " {\"b\":\"x\"}");
        // The clock stands still while the three events are queued, so they share one creation
        // time, and each event_age is the package's timestamp minus that, 1500.
        rig.Time.Advance(TimeSpan.FromMilliseconds(1500));
        await rig.TickAsync();

        string expected = "{\"global_parameters\":{\"timestamp\":" + (created + 1500)
            + ",\"version\":\"1.2.3\",\"user_id\":\"user-1\",\"session_id\":\"session-1\"},\"events\":{"
            + "\"alpha\":[{\"timestamp\":" + created + ",\"event_age\":1500}],"
            + "\"zeta\":[{\"timestamp\":" + created + ",\"event_age\":1500,\"a\":1},{\"timestamp\":" + created + ",\"event_age\":1500,\"b\":\"x\"}]}}";
        var packages = await rig.PackagesAsync();
        var package = Assert.Single(packages);
        Assert.Equal(200, package.Status);
        Assert.Equal(expected, package.Raw);
        Assert.Equal(0, await rig.RejectedAsync());
        // Times count milliseconds from year 1: Unix time plus the fixed offset.
        Assert.Equal(rig.Time.GetUtcNow().ToUnixTimeMilliseconds() + Harbinth.EPOCH_OFFSET_MS, created + 1500);
    }

    [Fact]
    public async Task A_package_signed_with_another_key_is_refused_and_dropped()
    {
        using var _ = LogAssert.Expect("rejected by the server");
        using var __ = LogAssert.Expect("Request rejection response");
        AnalyticsRig rig = Rig();
        // The backend's count is shared by the class's tests, and a metric signed with the wrong key is refused too.
        int before = await rig.RejectedAsync();
        // The API key is one the backend knows, so it is the checksum that fails here and not the
        // lookup of the key.
        rig.Client.Setup(new Harbinth.EnvironmentProperties(AnalyticsSettings.DEFAULT_STAGING_API_KEY, "not-the-key"));
        rig.Client.SessionId = "s";
        rig.Client.UserId = "u";
        rig.Client.Start();
        rig.Client.Queue("e", "{\"n\":1}");
        await rig.TickAsync();

        Assert.Empty(await rig.PackagesAsync());
        Assert.True(await rig.RejectedAsync() > before, "the package was not refused");
        // A refused package is not put back, since sending the same bytes again would be refused
        // again.
        Assert.Equal(0, rig.Client.QueuedCount);
    }

    [Fact]
    public async Task The_timer_sends_one_package_of_at_most_twenty_per_tick()
    {
        AnalyticsRig rig = Rig().Started();
        for (int i = 1; i <= 25; i++)
            rig.Client.Queue("e", "{\"n\":" + i + "}");

        // One millisecond short of the timer's period of 5000, so nothing may have left yet.
        rig.Time.Advance(TimeSpan.FromMilliseconds(4999));
        await rig.Client.WhenIdleAsync();
        Assert.Empty(await rig.PackagesAsync());

        // The 25 events are split by the limit: 1 to 20 go on this tick, and 21 to 25 have to wait
        // for the next one although there is no more to add.
        rig.Time.Advance(TimeSpan.FromMilliseconds(1));
        await rig.Client.WhenIdleAsync();
        var first = await rig.PackagesAsync();
        Assert.Equal(Enumerable.Range(1, 20), Numbers(Assert.Single(first).Body));

        rig.Time.Advance(TimeSpan.FromMilliseconds(5000));
        await rig.Client.WhenIdleAsync();
        var both = await rig.PackagesAsync();
        Assert.Equal(2, both.Count);
        Assert.Equal(Enumerable.Range(21, 5), Numbers(both[1].Body));

        // A tick over an empty queue must not send an empty package, so the count stays at two.
        rig.Time.Advance(TimeSpan.FromMilliseconds(5000));
        await rig.Client.WhenIdleAsync();
        Assert.Equal(2, (await rig.PackagesAsync()).Count);
    }

    [Fact]
    public async Task Events_of_another_session_go_in_their_own_package_in_queue_order()
    {
        AnalyticsRig rig = Rig().Started();
        rig.Client.Queue("e", "{\"n\":1}");
        // An event keeps the global parameters it was queued with. A package has room for only one
        // set of them, so the change of session forces a second package, which needs a second
        // tick.
        rig.Client.SessionId = "session-2";
        rig.Client.Queue("e", "{\"n\":2}");
        await rig.TickAsync();
        await rig.TickAsync();

        var packages = await rig.PackagesAsync();
        Assert.Equal(["session-1", "session-2"], packages.Select(p => (string)p.Body["global_parameters"]!["session_id"]!));
        Assert.Equal([1, 2], packages.SelectMany(p => Numbers(p.Body)));
    }

    [Fact]
    public async Task A_2xx_answer_with_contents_reaches_the_callback_the_store_and_its_file()
    {
        using var _ = LogAssert.Expect("Invalid content format");
        AnalyticsRig rig = Rig().Started();
        await rig.AnswerAsync(200, new JsonArray(
            new JsonObject { ["type"] = "user_property", ["name"] = "tier", ["value"] = "gold" },
            new JsonObject { ["type"] = "cms", ["model"] = "churn", ["segment"] = "low" },
            new JsonObject { ["type"] = "unknown_kind" },
            5), count: 1);
        var published = new List<string>();
        rig.Services.Dispatcher.AddSubscriber(UserProperty.TYPE, (_, args) => published.Add(((UserProperty)args[0]!).Name + "=" + ((UserProperty)args[0]!).Value));
        Harbinth.TransmitResponse? answer = null;

        rig.Client.TransmitWithResponse("e", "{\"n\":1}", r => answer = r);
        await rig.Client.WhenIdleAsync();
        // Callbacks and published contents are seen by game code only when a frame runs, so both
        // checks below depend on this call.
        rig.Driver.Frame();

        Assert.NotNull(answer);
        Assert.Equal(Harbinth.TransmitResponseError.None, answer!.error);
        Assert.Equal(AnalyticsRig.USER, answer.response!.userId);
        Assert.Equal(["e"], answer.response.originClientEvents);
        Assert.Equal(["tier=gold", "churn=low"], published);
        Assert.Equal(["tier", "churn"], rig.Client.Contents!.ContentsOf(AnalyticsRig.USER).Cast<UserProperty>().Select(p => p.Name));
        // The file maps a user id to that user's list of contents, so what belongs to different
        // players stays apart.
        var file = (Dictionary<string, object?>)Json.Deserialize(File.ReadAllText(Path.Combine(rig.Folder, Harbinth.CONTENTS_FILE)))!;
        Assert.Equal(2, ((List<object?>)file[AnalyticsRig.USER]!).Count);
    }

    [Fact]
    public async Task An_answer_is_settled_where_it_arrives_and_the_frame_runs_only_what_game_code_sees()
    {
        AnalyticsRig rig = Rig().Started();
        await rig.AnswerAsync(200, new JsonArray(new JsonObject { ["type"] = "user_property", ["name"] = "tier", ["value"] = "gold" }), count: 1);
        var published = new List<string>();
        rig.Services.Dispatcher.AddSubscriber(UserProperty.TYPE, (_, args) => published.Add(((UserProperty)args[0]!).Name));
        // Runs whatever setting up the rig has posted, so that the count taken next is a steady
        // baseline.
        rig.Driver.Frame();
        int before = rig.Driver.Loop.Posts.Pending;

        rig.Client.Queue("e", "{\"n\":1}");
        rig.Time.Advance(TimeSpan.FromMilliseconds(5000));
        await rig.Client.WhenIdleAsync();

        // Stored and saved before any frame; the one content waits for the frame, as game code hears of it there.
        Assert.Equal(["tier"], rig.Client.Contents!.ContentsOf(AnalyticsRig.USER).Cast<UserProperty>().Select(p => p.Name));
        Assert.True(File.Exists(Path.Combine(rig.Folder, Harbinth.CONTENTS_FILE)));
        Assert.Empty(published);
        // One post for the one new content. A higher number would mean that storing or saving had
        // also been pushed onto the frame.
        Assert.Equal(before + 1, rig.Driver.Loop.Posts.Pending);
        rig.Driver.Frame();
        Assert.Equal(["tier"], published);
        // A fresh baseline, because the frame has just used up the content's post.
        int settled = rig.Driver.Loop.Posts.Pending;

        // An answer with nothing new and no one waiting on it leaves the frame nothing to run.
        rig.Client.Queue("e", "{\"n\":2}");
        rig.Time.Advance(TimeSpan.FromMilliseconds(5000));
        await rig.Client.WhenIdleAsync();
        Assert.Equal(2, (await rig.PackagesAsync()).Count);
        Assert.Equal(settled, rig.Driver.Loop.Posts.Pending);
    }

    [Fact]
    public async Task A_4xx_answer_drops_the_package()
    {
        using var _ = LogAssert.Expect("rejected by the server");
        using var __ = LogAssert.Expect("Request rejection response");
        AnalyticsRig rig = Rig().Started();
        await rig.AnswerAsync(400, count: 1);
        Harbinth.TransmitResponseError? error = null;
        rig.Client.Queue("e", "{\"n\":1}");
        // This event is sent without waiting for a tick, so it meets the scripted 400, while the
        // event queued before it goes out later and gets the normal 200.
        rig.Client.TransmitWithResponse("f", "{}", r => error = r.error);
        await rig.Client.WhenIdleAsync();
        await rig.TickAsync();
        await rig.TickAsync();

        var packages = await rig.PackagesAsync();
        // Two ticks have passed and still only two packages arrived, which shows that the refused
        // one was not tried again.
        Assert.Equal([400, 200], packages.Select(p => p.Status));
        Assert.Equal(Harbinth.TransmitResponseError.InvalidRequest, error);
        Assert.Equal(0, rig.Client.QueuedCount);
    }

    [Fact]
    public async Task A_5xx_answer_puts_the_package_back_at_the_head_and_waits_longer_each_time()
    {
        AnalyticsRig rig = Rig().Started();
        await rig.AnswerAsync(503, count: 2);
        rig.Client.Queue("e", "{\"n\":1}");
        rig.Client.Queue("e", "{\"n\":2}");
        await rig.TickAsync();
        // Queued after the failure, so it has to line up behind 1 and 2. If the returned events
        // went to the tail, the last package would read 3, 1, 2.
        rig.Client.Queue("e", "{\"n\":3}");
        TimeSpan firstWait = rig.Client.RetryWait;
        Assert.True(firstWait > TimeSpan.Zero);

        // Within the wait a tick sends nothing.
        await rig.TickAsync();
        Assert.Single(await rig.PackagesAsync());

        rig.PassRetryWait();
        await rig.TickAsync();
        // A second failure in a row must lengthen the wait, not just start the same one again.
        Assert.True(rig.Client.RetryWait > firstWait);
        rig.PassRetryWait();
        await rig.TickAsync();

        var packages = await rig.PackagesAsync();
        Assert.Equal([503, 503, 200], packages.Select(p => p.Status));
        Assert.Equal([1, 2], Numbers(packages[0].Body));
        // The retry is built anew from the queue, so event 3 joins the two returned ones instead
        // of waiting for a package of its own.
        Assert.Equal([1, 2, 3], Numbers(packages[2].Body));
        // A success resets the wait to zero, so a later failure starts again from the short one.
        Assert.Equal(TimeSpan.Zero, rig.Client.RetryWait);
        Assert.Equal(0, rig.Client.QueuedCount);
    }

    [Fact]
    public async Task Offline_the_package_stays_queued_and_the_wait_grows_to_its_cap()
    {
        // The address is a local port where no service is expected, so the connection itself fails
        // and no answer with a status ever arrives.
        AnalyticsRig rig = Rig(serviceAddress: "http://127.0.0.1:1/analytics/events").Started();
        rig.Client.Queue("e", "{\"n\":1}");
        var waits = new List<TimeSpan>();
        // Ten failures are enough to reach the cap: the first three waits must grow, and the last
        // two must be equal.
        for (int i = 0; i < 10; i++)
        {
            await rig.TickAsync();
            waits.Add(rig.Client.RetryWait);
            rig.PassRetryWait();
            await rig.Client.WhenIdleAsync();
        }

        // Ten failed attempts must neither lose the event nor put back more than one copy of it.
        Assert.Equal(1, rig.Client.QueuedCount);
        Assert.True(waits[1] > waits[0] && waits[2] > waits[1]);
        Assert.All(waits, w => Assert.True(w <= rig.Settings.MaxRetryDelay));
        Assert.Equal(waits[^1], waits[^2]);
    }

    [Fact]
    public async Task A_pending_user_id_holds_every_event_until_a_real_one_is_written()
    {
        // The pending tag stands in the place of a user id before sign-in. Events may be queued
        // under it but must not be sent with it.
        AnalyticsRig rig = Rig().Started(userId: Harbinth.PendingUserIdTag);
        rig.Client.Queue("init", "{}");
        rig.Client.Queue("e", "{\"n\":1}");
        await rig.Client.WhenIdleAsync();
        await rig.TickAsync();
        Assert.Empty(await rig.PackagesAsync());
        // While the id is pending the timer is stopped altogether, and writing a real id has to
        // start it again. If it did not, the held events would stay until something else caused a
        // tick.
        Assert.DoesNotContain(rig.Time.Timers, t => t.Running);

        rig.Client.UserId = "real-7";
        Assert.Contains(rig.Time.Timers, t => t.Running);
        await rig.TickAsync();

        var package = Assert.Single(await rig.PackagesAsync());
        // Both events were queued under the pending tag, so the real id must have replaced it in
        // events already waiting.
        Assert.Equal("real-7", (string)package.Body["global_parameters"]!["user_id"]!);
        // An init that was held back loses its right to go alone: it shares the package with e,
        // listed by name and not by queue order.
        Assert.Equal(["e", "init"], package.Body["events"]!.AsObject().Select(p => p.Key));
    }

    [Fact]
    public async Task Init_goes_out_at_once_and_alone_when_the_user_is_known()
    {
        AnalyticsRig rig = Rig().Started();
        rig.Client.Queue("e", "{\"n\":1}");
        // No tick is called after this. The init event passes the older e, which stays in the
        // queue for the timer.
        rig.Client.Queue("init", "{\"login_type\":\"Guest\"}");
        await rig.Client.WhenIdleAsync();

        var package = Assert.Single(await rig.PackagesAsync());
        Assert.Equal(["init"], package.Body["events"]!.AsObject().Select(p => p.Key));
        Assert.Equal(1, rig.Client.QueuedCount);
    }

    [Fact]
    public async Task A_stop_writes_the_queue_and_the_next_run_sends_it_once()
    {
        AnalyticsRig first = Rig().Started();
        for (int i = 1; i <= 3; i++)
            first.Client.Queue("e", "{\"n\":" + i + "}");
        // Stop moves the queue from memory to the file, which is why the count falls to zero with
        // nothing sent.
        first.Client.Stop();
        Assert.Equal(0, first.Client.QueuedCount);
        var saved = (List<object?>)Json.Deserialize(File.ReadAllText(Path.Combine(first.Folder, Harbinth.QUEUE_FILE)))!;
        Assert.Equal(3, saved.Count);
        // The saved entry holds no signing key, and its member names are what the next run reads
        // back, so renaming one would cost players their stored events.
        Assert.Equal(["globalParametersJson", "type", "json", "timeCreated"], ((Dictionary<string, object?>)saved[0]!).Keys);
        // Releases the folder before the second rig opens it. DisposeAsync disposes this rig
        // again, so disposing twice must be harmless.
        first.Dispose();

        AnalyticsRig second = Rig(first.Folder).Started();
        Assert.Equal(3, second.Client.QueuedCount);
        await second.TickAsync();
        // The second tick would reveal events sent twice, for example if the file's entries were
        // loaded again after the first package.
        await second.TickAsync();
        var packages = await second.PackagesAsync();
        Assert.Equal([1, 2, 3], Numbers(Assert.Single(packages).Body));
    }

    [Fact]
    public async Task After_a_kill_the_next_run_sends_only_what_was_not_answered()
    {
        AnalyticsRig first = Rig().Started();
        for (int i = 1; i <= 3; i++)
            first.Client.Queue("e", "{\"n\":" + i + "}");
        // Events 1 to 3 are sent and answered here, so they have to leave the file as well as the
        // queue.
        await first.TickAsync();
        first.Client.Queue("e", "{\"n\":4}");
        first.Client.Queue("e", "{\"n\":5}");
        string file = Path.Combine(first.Folder, Harbinth.QUEUE_FILE);
        // The file is written in the background. Killing the rig before it holds just 4 and 5
        // would let the next run repeat 1 to 3 or miss the last two.
        Assert.True(SpinWait.SpinUntil(() => SavedCount(file) == 2, s_Wait), "the queue file never caught up");
        first.Kill();

        AnalyticsRig second = Rig(first.Folder).Started();
        await second.TickAsync();
        await second.TickAsync();

        var packages = await second.PackagesAsync();
        // Each number appears once across both runs: 1 to 3 from the first and 4 and 5 from the
        // second.
        Assert.Equal([1, 2, 3, 4, 5], packages.SelectMany(p => Numbers(p.Body)));
    }

    [Fact]
    public async Task The_queue_file_does_not_choose_the_signing_keys()
    {
        AnalyticsRig rig = Rig();
        string globals = "{\"version\":\"1.2.3\",\"user_id\":\"user-1\",\"session_id\":\"old\"}";
        var entry = new Dictionary<string, object?>
        {
            ["globalParametersJson"] = globals, ["type"] = "e", ["json"] = "{\"n\":9}", ["timeCreated"] = rig.Time.GetUtcNow().UtcTicks,
            ["apiKey"] = "someone-elses", ["hmacKey"] = "someone-elses",
        };
        // Has to be in place before Started, because the client picks up the saved queue when it
        // starts.
        File.WriteAllText(Path.Combine(rig.Folder, Harbinth.QUEUE_FILE), Json.Serialize(new List<object?> { entry }));
        rig.Started();
        await rig.TickAsync();

        var package = Assert.Single(await rig.PackagesAsync());
        // If the file's keys had been used, the backend would not have known them and would have
        // refused the package.
        Assert.Equal(200, package.Status);
        Assert.Equal([9], Numbers(package.Body));
        Assert.Equal(0, await rig.RejectedAsync());
    }

    [Fact]
    public async Task The_queue_keeps_the_newest_events_at_its_cap()
    {
        AnalyticsRig rig = new(m_Backend, time: null);
        m_Rigs.Add(rig);
        var settings = new AnalyticsSettings { MaxQueuedEvents = 5, Time = rig.Time, DataFolder = rig.Folder, ServiceAddress = rig.Settings.ServiceAddress, MetricsEndpoint = "" };
        // A second set of services on the rig's loop, clock and folder, needed because the cap is
        // part of the settings. The rig's own client is never started here.
        using var services = new AnalyticsServices(rig.Driver.Loop, settings);
        services.Harbinth.Setup(rig.Environment);
        services.Harbinth.SessionId = "s";
        services.Harbinth.UserId = "u";
        services.Harbinth.Start();
        // Eight events against a cap of five: 6, 7 and 8 each push out the oldest, so 1, 2 and 3
        // are gone.
        for (int i = 1; i <= 8; i++)
            services.Harbinth.Queue("e", "{\"n\":" + i + "}");
        await services.Harbinth.TickAsync();
        await services.Harbinth.WhenIdleAsync();

        Assert.Equal([4, 5, 6, 7, 8], Numbers(Assert.Single(await rig.PackagesAsync()).Body));
    }

    [Fact]
    public void The_backend_knows_the_clients_default_keys()
    {
        // Only the options object is read and no backend is started, so the directory is never
        // used. The map leads from an API key to its signing key, and a mismatch would make the
        // backend refuse what a client with default settings sends.
        var keys = new Pitwall.LocalBackend.LocalBackendOptions { DataDirectory = "unused" }.AnalyticsKeys;
        Assert.Equal(AnalyticsSettings.DEFAULT_PRODUCTION_HMAC_KEY, keys[AnalyticsSettings.DEFAULT_PRODUCTION_API_KEY]);
        Assert.Equal(AnalyticsSettings.DEFAULT_STAGING_HMAC_KEY, keys[AnalyticsSettings.DEFAULT_STAGING_API_KEY]);
    }

    /// <summary>
    /// Gives the number of saved events, or -1 when the file is missing, is locked or does not yet
    /// hold a list. The polling caller then simply tries again instead of failing on a file caught
    /// in mid-write.
    /// </summary>
    private static int SavedCount(string file)
    {
        try
        {
            return Json.Deserialize(File.ReadAllText(file)) is List<object?> list ? list.Count : -1;
        }
        catch (IOException)
        {
            return -1;
        }
    }
}
