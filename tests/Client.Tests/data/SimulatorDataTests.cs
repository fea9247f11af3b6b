/*
 * Tests SimulatorData on its own, with fakes for all it talks to: a session, a cloud function
 * service with canned replies and a document service that records its calls. Started builds a
 * reply from a list of events and starts the object; the reply comes back within Start, so a test
 * can assert at once without waiting. Time and frame number are fields that a test moves by hand
 * before calling Update. The fakes are installed in static services, which the constructor sets
 * and Dispose puts back.
 */
using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Tests.Data;

/// <summary>A session whose player, season and balance the test sets.</summary>
public sealed class FakeSimulatorSession : ISimulatorSession
{
    public string? PlayerId { get; set; } = "me";
    public string SeasonDocId { get; set; } = "S1";
    public int CurrentSeasonIteration { get; set; } = 3;
    /// <summary>
    /// The default -1 matches no season, so a claimed list counts as another season's until a test
    /// sets this to CurrentSeasonIteration.
    /// </summary>
    public int LastClaimedSimulatorSeasonIt { get; set; } = -1;
    public List<int>? Claimed { get; set; }
    public Dictionary<string, int> Balance { get; } = new();
    public long? NextSeasonSetupTimestamp { get; set; }
    public bool MainTutorialFinished { get; set; } = true;
    public List<ApplyRewardResponse> AppliedRewards { get; } = new();
    public List<SimulatorRewardsBalanceData> Brackets { get; } = new();

    public IReadOnlyList<int>? ClaimedSimulatorEvents => Claimed;

    /// <summary>
    /// Keeps season and list together, since the list has meaning only for the season it was
    /// claimed in.
    /// </summary>
    public void StoreClaimedSimulatorEvents(int seasonIteration, int[] claimedEvents)
    {
        LastClaimedSimulatorSeasonIt = seasonIteration;
        Claimed = claimedEvents.ToList();
    }

    /// <summary>
    /// A missing key gives null and not 0, so a caller can tell an unset value from a real zero.
    /// </summary>
    public int? GetBalanceInt(string key) => Balance.TryGetValue(key, out int v) ? v : null;

    /// <summary>
    /// Both ends of a bracket are inclusive and places count from 0. A place outside all brackets
    /// gives null.
    /// </summary>
    public SimulatorRewardsBalanceData? GetSimulatorRewards(int place) => Brackets.FirstOrDefault(b => b.PositionStart <= place && place <= b.PositionEnd);

    public void ApplyRewards(ApplyRewardResponse rewardsResponse) => AppliedRewards.Add(rewardsResponse);

    /// <summary>
    /// Held as a function so that the test's current frame number is read at each use.
    /// </summary>
    public Func<long> Frames { get; set; } = static () => 0;
    public long FrameCount => Frames();

    /// <summary>What the simulator data asked of the bars and screens, in order.</summary>
    public List<string> Asked { get; } = new();

    public void UpdateSimBundlesWidget() => Asked.Add("bundles");
    public void RefreshNotificationBadges() => Asked.Add("badges");
    public void ShowSimulatorScreen() => Asked.Add("screen");
}

/// <summary>Answers every call at once with a fixed reply or error, and counts the calls by name.</summary>
public sealed class CannedFunctions : ICloudFunctionsService
{
    /// <summary>
    /// Used for parsing alone, so the tests go through the client's real deserialising, including
    /// its log message for bad JSON.
    /// </summary>
    private readonly FirebaseCloudFunctions m_Real = new();

    public string? Reply { get; set; }
    /// <summary>
    /// When set, it takes precedence over Reply.
    /// </summary>
    public string? Error { get; set; }
    public List<string> Calls { get; } = new();

    /// <summary>Held back until the test answers (a late reply).</summary>
    public bool Hold { get; set; }
    /// <summary>
    /// Stays null until a call is made with Hold set. The test runs it itself to deliver the reply
    /// late.
    /// </summary>
    public Action? Held { get; private set; }

    public void OnStart()
    {
    }

    public void OnRestart()
    {
    }

    public void ExecuteCloudFunction(string function, bool isUrl, object? data, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
        Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData)
    {
        // Recorded before any answer, so a held call is counted too.
        Calls.Add(function);
        // Error and Reply are read when this runs, so a held call answers with the values of that
        // later moment.
        void Answer()
        {
            if (Error != null)
                onError?.Invoke(new CloudFunctions.ExecutedFunctionError { ErrorMessage = Error });
            else
                onComplete?.Invoke(new CloudFunctions.ExecutedFunctionResult { FunctionResult = Reply });
        }
        if (Hold)
            Held = Answer;
        else
            Answer();
    }

    public bool TryDeserializeCloudFunctionResult<T>(CloudFunctions.ExecutedFunctionResult response, out T? value) =>
        m_Real.TryDeserializeCloudFunctionResult(response, out value);
}

/// <summary>A document service that only records which listeners were opened and closed.</summary>
public class RecordingCloudData : System.Reflection.DispatchProxy
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Shared by all methods that return an int, so handles run 1, 2, 3 in the order of the
    /// subscriptions.
    /// </summary>
    private int m_Handle;

    /// <summary>
    /// Both parts of the result are the same proxy object: one view goes in as the service, the
    /// other lets the test read Calls.
    /// </summary>
    public static (ICloudData Service, RecordingCloudData Recorder) Create()
    {
        ICloudData service = Create<ICloudData, RecordingCloudData>();
        return (service, (RecordingCloudData)(object)service);
    }

    /// <summary>
    /// Each call on the interface lands here. Only string and int arguments are written down, which
    /// drops callbacks and leaves text such as "UnsubscribeToDataUpdates(1)" for the tests to
    /// compare.
    /// </summary>
    protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
    {
        Calls.Add(method!.Name + "(" + string.Join(",", (args ?? []).Where(a => a is string or int)) + ")");
        // An int result is handed out as the next listener handle; any other method returns null.
        return method.ReturnType == typeof(int) ? ++m_Handle : null;
    }
}

public sealed class SimulatorDataTests : IDisposable
{
    /// <summary>
    /// A fixed noon in UTC, from which the events' hours are counted, so results do not depend on
    /// when the tests run.
    /// </summary>
    private static readonly DateTime s_Now = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Utc);
    private readonly CannedFunctions m_Functions = new();
    private readonly RecordingCloudData m_Documents;
    private readonly FakeSimulatorSession m_Session = new();
    private readonly Pitwall.Engine.Testing.FrameDriver m_Driver = new();
    private readonly List<ConfirmationRequest> m_Dialogs;
    /// <summary>
    /// The device clock reads this field at each call, so assigning it moves time for objects
    /// already started.
    /// </summary>
    private DateTime m_LocalNow = s_Now;
    private long m_Frame;

    public SimulatorDataTests()
    {
        // The services belong to the client's context: it comes first.
        var dialogs = new RecordingDialogs();
        m_Dialogs = dialogs.Confirmations;
        ClientContext context = TestContexts.Create(m_Driver.Loop, dialogs);
        // Static, hence shared with whatever runs next in the process, as is the document service
        // below.
        CloudFunctions.service = m_Functions;
        (CloudData.service, m_Documents) = RecordingCloudData.Create();
        ServerTime.SetOffsetForTests(TimeSpan.Zero, true);
        context.DeviceClock = new FakeDeviceClock(() => m_LocalNow);
        m_Session.Frames = () => m_Frame;
    }

    public void Dispose()
    {
        // Fresh real services replace the fakes, so later tests do not get this test's canned
        // replies.
        CloudFunctions.service = new FirebaseCloudFunctions();
        CloudData.service = new FirebaseCloudData();
        m_Driver.Dispose();
        ServerTime.SetOffsetForTests(TimeSpan.Zero, false);
    }

    /// <summary>
    /// Milliseconds since the Unix epoch, the form the events' timestamps take.
    /// </summary>
    private static long Ms(DateTime utc) => (long)(utc - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>An event from hours relative to now, with speeds in the given order.</summary>
    private static object Event(int id, double startHours, double endHours, params (string Id, int Speed)[] speeds) => new
    {
        SimulatorID = 1,
        EventID = id,
        PlayersSpeed = speeds.ToDictionary(s => s.Id, s => s.Speed),
        StartTimestamp = Ms(s_Now.AddHours(startHours)),
        EndTimestamp = Ms(s_Now.AddHours(endHours)),
    };

    /// <summary>
    /// Loads the events in the order given, which matters to tests where two events run at once.
    /// The object comes back already loaded, unless Hold or Error was set beforehand. Reply is
    /// overwritten, so a test with a reply of its own calls Start itself.
    /// </summary>
    private SimulatorData Started(params object[] events)
    {
        // Bot_a has a stored nationality, 7; bots not listed here have none.
        var group = new { DocID = "Group_1", SeasonID = "S1", GroupID = 1, FakeMembers = new[] { new { ID = "Bot_a", Nationality = 7 } } };
        m_Functions.Reply = JsonSerializer.Serialize(new { SeasonGroup = group, Events = events }, BackendJson.Options);
        var data = new SimulatorData(m_Session);
        data.Start();
        return data;
    }

    [Fact]
    public void The_running_event_is_current_and_the_next_is_the_earliest_not_yet_ended()
    {
        var data = Started(
            Event(1, -30, -6, ("me", 5)),        // ended: never current, even though it started last
            Event(2, -2, 3),
            Event(3, -1, 4),                     // also running: the later entry wins
            Event(4, 20, 44));
        Assert.True(data.isReady);
        Assert.Equal(3, data.CurrentSimulatorEvent!.EventID);
        // Event 2 is running too, but it has not ended and starts before event 4, so it counts as
        // next.
        Assert.Equal(2, data.NextSimEvent!.EventID);
        Assert.Equal(1, data.GetSimulatorActiveInt);
        // Each running event found (re)subscribes the group, then the event, closing the listeners before.
        Assert.Equal(new[]
        {
            "SubscribeToSimulatorGroupUpdates(S1,Group_1)", "SubscribeToSimulatorGroupEventUpdates(S1,Group_1,2)",
            "UnsubscribeToDataUpdates(1)", "SubscribeToSimulatorGroupUpdates(S1,Group_1)",
            "UnsubscribeToDataUpdates(2)", "SubscribeToSimulatorGroupEventUpdates(S1,Group_1,3)",
        }, m_Documents.Calls);
        Assert.Contains(SimulatorData.GET_PLAYER_SIMULATOR_GROUPS, Assert.Single(m_Functions.Calls));
    }

    /// <summary>
    /// Ties keep their entry order. In "a:5,me:5,b:9" the sorted order is b, a, me, which puts the
    /// player third; in "me:5,a:9,b:5" it is a, me, b, which makes him second.
    /// </summary>
    [Theory]
    [InlineData("me:5,a:9,b:5", "me", 2)]      // equal speeds: behind whoever was ahead before sorting
    [InlineData("a:5,me:5,b:9", "me", 3)]
    [InlineData("me:9,a:5", "me", 1)]
    [InlineData("a:9,b:5", "me", -1)]           // not in the event
    public void Rank_is_one_plus_everyone_ahead_in_stable_speed_order(string speeds, string player, int expected)
    {
        m_Session.PlayerId = player;
        var data = new SimulatorData(m_Session);
        var e = new SimulatorData.SimulatorEvent();
        foreach (string pair in speeds.Split(','))
            e.PlayersSpeed.Add(pair.Split(':')[0], int.Parse(pair.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, data.GetPlayerPosition(e));
        // The place is the position less one, and null instead of -1 for a player who is not in
        // the event.
        Assert.Equal(expected == -1 ? null : expected - 1, data.GetPlayerPlace(e));
        // After the lookups the event's own PlayersSpeed must list its entries from fastest to
        // slowest.
        Assert.Equal(e.PlayersSpeed.Values.OrderByDescending(v => v), e.PlayersSpeed.Values);
    }

    [Theory]
    [InlineData("me:9,a:5", 10)]   // first place looks up place 0
    [InlineData("a:9,me:5", 20)]
    [InlineData("a:9,b:5", 20)]    // a player who did not race is placed after every entry (place 2)
    [InlineData("a:9,b:5,c:3,d:2,e:1,f:1,g:1,h:1,i:1,j:1", 0)] // place 10: past every bracket
    public void The_prize_bracket_is_looked_up_by_the_players_zero_based_place(string speeds, int expectedBracket)
    {
        // Place 0 has a bracket to itself and places 1 to 9 share the other. A player missing from
        // an event of two gets place 2 and so bracket 20; missing from an event of ten he gets
        // place 10 and none.
        m_Session.Brackets.Add(new SimulatorRewardsBalanceData { ID = 10, PositionStart = 0, PositionEnd = 0 });
        m_Session.Brackets.Add(new SimulatorRewardsBalanceData { ID = 20, PositionStart = 1, PositionEnd = 9 });
        var data = new SimulatorData(m_Session);
        var e = new SimulatorData.SimulatorEvent();
        foreach (string pair in speeds.Split(','))
            e.PlayersSpeed.Add(pair.Split(':')[0], int.Parse(pair.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture));
        // 0 stands for "no bracket" in the test rows.
        Assert.Equal(expectedBracket, data.GetSimulatorRewards(e)?.ID ?? 0);
    }

    [Fact]
    public void Without_an_event_the_position_is_minus_one_and_fake_members_are_not_looked_up()
    {
        // The event starts in ten hours, so the group is loaded while no event is current.
        var data = Started(Event(1, 10, 20));
        Assert.Equal(-1, data.GetPlayerPosition());
        // Null although the group does list Bot_a: this lookup needs a current event, whereas the
        // group's own lookup below does not.
        Assert.Null(data.GetFakeMember("Bot_a"));
        Assert.Equal(7, data.CurrentSimulatorGroup!.GetMemberNationality("Bot_a"));
        // A bot without a stored nationality gets one worked out from its id, so it is the same at
        // each call.
        Assert.Equal(SimulatorData.SimulatorGroup.GetSeededBotNationality("Bot_zz"), data.CurrentSimulatorGroup.GetMemberNationality("Bot_zz"));
        Assert.InRange(SimulatorData.SimulatorGroup.GetSeededBotNationality("Bot_zz"), 0, 217);
    }

    [Theory]
    [InlineData(-1, null, 1)]          // claimed last season: the list is of another season
    [InlineData(3, new[] { 1 }, 2)]     // claimed this season: the next ended one is offered
    [InlineData(3, new[] { 1, 2 }, 0)]
    public void Pending_claims_skip_events_claimed_this_season_or_without_the_player(int lastIteration, int[]? claimed, int expected)
    {
        m_Session.LastClaimedSimulatorSeasonIt = lastIteration;
        // A null row means the list {1, 2}. In the first row that list is ignored because the last
        // claim belongs to another season, so event 1 is still offered.
        m_Session.Claimed = claimed?.ToList() ?? new List<int> { 1, 2 };
        var data = Started(
            Event(5, -200, -100, ("me", 1)),    // outside the 72-hour window
            Event(1, -30, -6, ("me", 1)),
            Event(2, -20, 0, ("me", 1)),        // ended exactly now: offered
            Event(6, -20, -5, ("other", 1)));   // the player did not race
        // 0 stands for "nothing to claim". The numeric flag on the next line must agree with it.
        Assert.Equal(expected, data.PendingForClaim()?.EventID ?? 0);
        Assert.Equal(expected == 0 ? 0 : 1, data.GetSimulatorRewardInt);
    }

    [Fact]
    public void The_event_to_collect_uses_a_48_hour_window_and_no_event_that_ends_exactly_now()
    {
        m_Session.Claimed = new List<int> { 1 };
        // Event 4 ended ten hours ago and is expected, while event 2 ends exactly now and event 3
        // ended 50 hours ago. Event 4 has no speeds at all, so the player need not have raced,
        // unlike in PendingForClaim.
        var data = Started(Event(2, -20, 0, ("me", 1)), Event(1, -30, -6), Event(3, -60, -50), Event(4, -40, -10));
        Assert.Equal(4, data.GetSimulatorEventToCollect()?.EventID);
    }

    [Fact]
    public void Update_every_13th_frame_starts_the_next_event_and_ends_the_current_one()
    {
        var data = Started(Event(1, 1, 2), Event(2, 5, 6));
        Assert.Null(data.CurrentSimulatorEvent);
        m_LocalNow = s_Now.AddHours(1.5);
        // Event 1 is already due at this time, but 14 is no multiple of 13, so Update leaves
        // things as they are. Frames 26 and 39 are multiples and do the work.
        m_Frame = 14;
        data.Update();
        Assert.Null(data.CurrentSimulatorEvent);
        m_Frame = 26;
        data.Update();
        Assert.Equal(1, data.CurrentSimulatorEvent!.EventID);
        Assert.Equal(new[] { "bundles" }, m_Session.Asked);

        // Event 1 ended at hour 2 and event 2 starts at hour 5, so at 2.5 nothing is current.
        m_LocalNow = s_Now.AddHours(2.5);
        m_Frame = 39;
        data.Update();
        Assert.Null(data.CurrentSimulatorEvent);
        Assert.Equal(2, data.NextSimEvent!.EventID);
        // The start asked for the bundles once; the end adds the badges and then the bundles
        // again, in that order.
        Assert.Equal(new[] { "bundles", "badges", "bundles" }, m_Session.Asked);
    }

    [Fact]
    public void A_failed_start_is_logged_and_keeps_the_object_not_ready_for_the_set_ups_reload_offer()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] SILENT: backend down");
        m_Functions.Error = "backend down";
        var data = new SimulatorData(m_Session);
        data.Start();
        // A failed call leaves it not ready, whereas a reply that arrives but holds nothing usable
        // makes it ready and empty, as the next test shows.
        Assert.False(data.isReady);
        Assert.Null(data.CurrentSimulatorGroup);
        Assert.Null(data.PendingForClaim());
        Assert.Equal(-1, data.GetPlayerPosition());
    }

    /// <summary>
    /// The first reply is cut off in the middle of the JSON; the second is valid JSON but has
    /// neither a group nor events.
    /// </summary>
    [Theory]
    [InlineData("{\"SeasonGroup\":")]
    [InlineData("{\"SeasonGroup\":null}")]
    public void An_unreadable_or_eventless_reply_makes_it_ready_with_nothing(string reply)
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] Unable to deserialize CloudFunctionResult: Expected d");
        m_Functions.Reply = reply;
        var data = new SimulatorData(m_Session);
        data.Start();
        Assert.True(data.isReady);
        Assert.Null(data.CurrentSimulatorEvent);
        Assert.Null(data.GetNextSimulatorEventStartTime());
    }

    [Fact]
    public void A_stopped_object_closes_its_listeners_and_ignores_a_late_reply()
    {
        var running = Started(Event(1, -1, 1));
        running.Stop();
        // The first two calls are the subscriptions, with handles 1 and 2; stopping must close
        // both.
        Assert.Equal(new[] { "UnsubscribeToDataUpdates(1)", "UnsubscribeToDataUpdates(2)" }, m_Documents.Calls.Skip(2));

        // From here Start returns with the call unanswered, so Stop comes before the reply that
        // Held then delivers.
        m_Functions.Hold = true;
        var late = Started(Event(1, -1, 1));
        late.Stop();
        m_Functions.Held!();
        Assert.False(late.isReady);
        Assert.Null(late.CurrentSimulatorEvent);
    }

    [Theory]
    // Next season set up on 1 June at 18:00 UTC, 7 days between events, 9 o'clock UTC: 9 June 09:00 UTC,
    // whatever the device's zone.
    [InlineData(0, "2026-06-09T09:00:00")]
    [InlineData(5.5, "2026-06-09T14:30:00")]
    [InlineData(-7, "2026-06-09T02:00:00")]
    public void Without_a_next_event_the_next_start_is_the_balance_schedule_in_utc_shown_in_device_time(double zoneHours, string expectedLocal)
    {
        // The offset leads from device time to server time, hence the minus sign: a zone of +5.5
        // hours has an offset of -5.5, and 09:00 UTC shows as 14:30.
        ServerTime.SetOffsetForTests(TimeSpan.FromHours(-zoneHours), true);
        m_Session.Balance[SimulatorData.DAYS_BETWEEN_CHALLENGES] = 7;
        m_Session.Balance[SimulatorData.SIMULATOR_CHALLENGE_START_TIME_UTC] = 9;
        // Seven days after 18:00 on the first is 18:00 on the eighth, and the next nine o'clock
        // falls on the ninth.
        m_Session.NextSeasonSetupTimestamp = Ms(new DateTime(2026, 6, 1, 18, 0, 0, DateTimeKind.Utc));
        var data = Started();
        Assert.Equal(DateTime.Parse(expectedLocal, System.Globalization.CultureInfo.InvariantCulture), data.GetNextSimulatorEventStartTime());

        // Without the start hour no schedule can be worked out, so the answer is null and not a
        // guessed time.
        m_Session.Balance.Remove(SimulatorData.SIMULATOR_CHALLENGE_START_TIME_UTC);
        Assert.Null(data.GetNextSimulatorEventStartTime());
    }

    [Fact]
    public void Claiming_without_an_event_sends_nothing_and_the_simulator_needs_the_tutorial_done()
    {
        var data = Started();
        // Start has already made a call of its own, so the check compares with this count and not
        // with zero.
        int calls = m_Functions.Calls.Count;
        // The callback throws, so a claim that ran it at once would fail the test as well.
        data.ClaimSimRewards(null, () => throw new InvalidOperationException("not called"));
        Assert.Equal(calls, m_Functions.Calls.Count);

        // The fake session has the tutorial finished by default. With it unfinished, GoToSimulator
        // answers with one explaining dialog.
        m_Session.MainTutorialFinished = false;
        data.GoToSimulator();
        Assert.Equal(SimulatorData.GO_TO_SIMULATOR_TEXT, Assert.Single(m_Dialogs).Text);
    }
}
