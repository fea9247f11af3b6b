/*
 * Checks when the push manager asks for a token, when it registers one, and which messages it
 * accepts, shows or drops. In the first class a Rig joins a real PushNotificationManager and
 * Preferences to a fake service and host; tests raise service events by hand and step the stored
 * routines frame by frame. The second class feeds message lists to LocalPushMessaging, where the
 * Preferences on the shared loop carry what was seen from one start to the next. It ends with the
 * words GamePushHost picks for a message.
 */
using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Services;

/// <summary>Token registration and message checks of the push manager, on a fake messaging service and game.</summary>
public sealed class PushMessageTests
{
    /// <summary>
    /// Stands for the messaging service: it counts token requests and raises its events only when a
    /// test calls RaiseToken or RaiseMessage.
    /// </summary>
    private sealed class Messaging : IPushMessaging
    {
        public event Action<string>? TokenReceived;
        public event Action<PushMessage>? MessageReceived;
        public int Requests;
        /// <summary>
        /// By default the request completes at once with an empty token, so in those tests a token
        /// can come only from the event. Tests swap this for a real token or a failure.
        /// </summary>
        public Func<Task<string>> Reply = () => Task.FromResult("");

        public Task<string> RequestTokenAsync()
        {
            Requests++;
            return Reply();
        }

        /// <summary>
        /// The sum over both events; an event without subscribers is null and counts as 0. One
        /// subscriber on each gives 2, so a doubled subscription would show here.
        /// </summary>
        public int Handlers => (TokenReceived?.GetInvocationList().Length ?? 0) + (MessageReceived?.GetInvocationList().Length ?? 0);
        public void RaiseToken(string token) => TokenReceived?.Invoke(token);
        public void RaiseMessage(PushMessage message) => MessageReceived?.Invoke(message);
    }

    private sealed class Host : IPushHost
    {
        public bool GameActiveAndReady { get; set; } = true;
        public bool IsEditor { get; set; }
        public bool BackendStarted { get; set; } = true;
        public readonly List<string> Registered = new();
        public readonly List<IEnumerator> Routines = new();

        /// <summary>
        /// Success is reported inside the call, so a test can check the manager's state straight
        /// after raising a token.
        /// </summary>
        public void RegisterToken(RegisterFirebaseTokenRequest request, Action onSuccess)
        {
            Registered.Add(request.Token);
            onSuccess();
        }

        /// <summary>
        /// Only stores the routine. Nothing in it runs until RunRoutines, which lets a test look at
        /// the state before the first step.
        /// </summary>
        public void StartRoutine(IEnumerator routine) => Routines.Add(routine);

        public readonly List<PushMessage> Shown = new();

        public void ShowMessage(PushMessage message) => Shown.Add(message);

        /// <summary>
        /// Gives each stored routine one MoveNext per frame and drops it once it ends. The yielded
        /// value is ignored, so any wait a routine yields lasts one frame here.
        /// </summary>
        public void RunRoutines(int frames = 50)
        {
            for (int i = 0; i < frames; i++)
                Routines.RemoveAll(r => !r.MoveNext());
        }
    }

    private sealed class Rig
    {
        public readonly Messaging Messaging = new();
        public readonly Host Host = new();
        public readonly Preferences Prefs = new();
        public readonly PushNotificationManager Manager;

        public Rig() => Manager = new PushNotificationManager(Messaging, Host, Prefs);

        /// <summary>
        /// The order matters: OnStart comes first, and the registration that follows finds the
        /// manager started but without a token.
        /// </summary>
        public void EnterPlay()
        {
            Manager.OnStart();
            Manager.RegisterForPushNotifications();
        }
    }

    [Fact]
    public void Entering_play_restarts_once_and_the_first_token_event_registers_once()
    {
        var rig = new Rig();
        rig.EnterPlay();
        // One routine comes from the start and one from the restart. The handlers still total 2,
        // so the restart does not leave the first subscriptions behind, and "t1" below is
        // registered once rather than twice.
        Assert.Equal(2, rig.Host.Routines.Count);
        Assert.Equal(2, rig.Messaging.Handlers);
        rig.Host.RunRoutines();
        Assert.Equal(2, rig.Messaging.Requests);

        rig.Messaging.RaiseToken("t1");
        Assert.Equal(["t1"], rig.Host.Registered);
        Assert.True(rig.Manager.IsInitialized);

        rig.Messaging.RaiseToken("t2");
        Assert.Equal(["t1", "t2"], rig.Host.Registered);

        // Once initialised, a further call runs its callback before returning and sends no token
        // again: the list stays at the two from the events.
        int completed = 0;
        rig.Manager.RegisterForPushNotifications(() => completed++);
        Assert.Equal(1, completed);
        Assert.Equal(2, rig.Host.Registered.Count);
    }

    [Fact]
    public void A_token_event_before_the_backend_started_registers_nothing_until_the_next()
    {
        var rig = new Rig();
        rig.Host.BackendStarted = false;
        rig.EnterPlay();
        // This event is lost for registration, not queued: starting the backend alone sends
        // nothing, and the same token has to be raised again.
        rig.Messaging.RaiseToken("t1");
        Assert.Empty(rig.Host.Registered);
        rig.Host.BackendStarted = true;
        rig.Messaging.RaiseToken("t1");
        Assert.Equal(["t1"], rig.Host.Registered);
    }

    [Fact]
    public void A_token_from_the_request_is_registered_on_the_next_start()
    {
        var rig = new Rig();
        rig.Messaging.Reply = () => Task.FromResult("from-request");
        rig.EnterPlay();
        rig.Host.RunRoutines();
        // The routine only keeps the requested token in Token. It takes another
        // RegisterForPushNotifications to send it to the host.
        Assert.Empty(rig.Host.Registered);
        Assert.Equal("from-request", rig.Manager.Token);

        rig.Manager.RegisterForPushNotifications();
        Assert.Equal(["from-request"], rig.Host.Registered);
    }

    [Fact]
    public void A_failing_token_request_is_retried_a_bounded_number_of_times()
    {
        var rig = new Rig();
        rig.Messaging.Reply = () => Task.FromException<string>(new InvalidOperationException("service down"));
        // OnStart alone, without the restart of EnterPlay, so a single routine does the counting.
        // The 1000 frames are a ceiling; the empty list shows that the routine ended by itself.
        rig.Manager.OnStart();
        rig.Host.RunRoutines(1000);
        Assert.Empty(rig.Host.Routines);
        Assert.Equal(PushNotificationManager.MAX_TOKEN_ATTEMPTS, rig.Messaging.Requests);
    }

    [Fact]
    public void Nothing_starts_outside_a_ready_session_and_the_preference_defaults_to_on()
    {
        var rig = new Rig();
        Assert.True(rig.Manager.IsEnabled());
        rig.Host.GameActiveAndReady = false;
        rig.EnterPlay();
        Assert.Empty(rig.Host.Routines);
        Assert.Equal(0, rig.Messaging.Handlers);
        Assert.False(rig.Manager.HasStarted);
    }

    /// <summary>
    /// A type may come as a name or as digits: "4" gets the live race words in the last test of
    /// this file. The rows show that a number is not accepted merely for being one, as "11" passes
    /// while "10" and "13" do not.
    /// </summary>
    [Theory]
    [InlineData("LiveRaceStarting", true)]
    [InlineData("4", true)]
    [InlineData("-1", true)]
    [InlineData("11", true)]
    [InlineData("Count", true)]
    [InlineData("Hello", true)] // not a type: read as a test message
    [InlineData("UserJoinedTeam", false)]
    [InlineData("13", false)]
    [InlineData("10", false)]
    [InlineData("42", false)]
    public void Message_types_are_accepted_or_reported(string type, bool handled)
    {
        var rig = new Rig();
        using var expected = Pitwall.Tests.LogAssert.Expect(PushNotificationManager.UNHANDLED_TYPE + type);
        Assert.Equal(handled, rig.Manager.HandleMessage(new PushMessage("m-" + type, new Dictionary<string, string> { ["type"] = type, ["result"] = "" })));
    }

    [Fact]
    public void A_repeated_message_id_is_dropped_and_empty_ids_always_go_through()
    {
        var rig = new Rig();
        rig.EnterPlay();
        using var expected = Pitwall.Tests.LogAssert.Expect(PushNotificationManager.UNHANDLED_TYPE + "UserJoinedTeam");
        var data = new Dictionary<string, string> { ["type"] = "UserJoinedTeam" };
        // The type is refused, yet the id is still recorded, so the repeat below is dropped even
        // though its data carries no type. Empty ids are not recorded and so cannot block each
        // other.
        rig.Messaging.RaiseMessage(new PushMessage("m1", data));
        Assert.False(rig.Manager.HandleMessage(new PushMessage("m1", new Dictionary<string, string>())));
        Assert.Equal(["m1"], rig.Manager.ProcessedMessages);
        Assert.True(rig.Manager.HandleMessage(new PushMessage("", new Dictionary<string, string>())));
        Assert.True(rig.Manager.HandleMessage(new PushMessage("", new Dictionary<string, string>())));
        Assert.Equal(["m1"], rig.Manager.ProcessedMessages);
    }

    [Fact]
    public void A_message_from_the_service_shows_once_and_an_unhandled_one_never()
    {
        var rig = new Rig();
        rig.EnterPlay();
        using var expected = Pitwall.Tests.LogAssert.Expect(PushNotificationManager.UNHANDLED_TYPE + "13");
        // Title and body travel with the message. The second raise has the same id and is dropped,
        // and "13" is refused before it reaches ShowMessage, so one entry is left in Shown.
        rig.Messaging.RaiseMessage(new PushMessage("m1", new Dictionary<string, string> { ["type"] = "LeaderMessage" }, "Leader", "Race at eight"));
        rig.Messaging.RaiseMessage(new PushMessage("m1", new Dictionary<string, string> { ["type"] = "LeaderMessage" }, "Leader", "Race at eight"));
        rig.Messaging.RaiseMessage(new PushMessage("m2", new Dictionary<string, string> { ["type"] = "13" }));
        PushMessage shown = Assert.Single(rig.Host.Shown);
        Assert.Equal(("m1", "Leader", "Race at eight"), (shown.MessageId, shown.Title, shown.Body));
    }
}

/// <summary>The desktop's messaging catches up at a start on what came while the game was closed.</summary>
public sealed class LocalPushMessagingTests
{
    /// <summary>
    /// Builds the whole list as the backend would hand it over, not just the news; OnMessages has
    /// to work out which entries are new.
    /// </summary>
    private static PushMessagesData List(params (string Id, long Sent)[] messages) =>
        new() { Messages = messages.Select(m => new PushMessagesData.Entry { MessageId = m.Id, Type = "ReceivedGift", SentTimestamp = m.Sent }).ToList() };

    [Fact]
    public void Messages_that_came_while_the_game_was_closed_are_delivered_at_the_next_start_and_a_first_start_takes_the_list_as_seen()
    {
        var prefs = new Preferences();
        var loop = new GameLoop(new HeadlessRenderer()) { Preferences = prefs };
        var received = new List<string>();

        var first = new LocalPushMessaging(loop);
        first.MessageReceived += m => received.Add(m.MessageId);
        first.BeginFollowing("u1");
        // With nothing remembered for "u1", the first list only sets the starting point: m1 is
        // taken as seen and not delivered. From the next list on, what is new is raised, here m2.
        first.OnMessages(List(("m1", 100)));
        Assert.Empty(received);
        first.OnMessages(List(("m1", 100), ("m2", 200)));
        Assert.Equal(["m2"], received);

        // Closed; two messages came meanwhile. The next start shows them, not the one seen before.
        received.Clear();
        // A new object on the same loop plays the restart. It shares only the loop and its
        // Preferences with the first, so skipping m1 and m2 shows that the seen state was stored
        // there.
        var next = new LocalPushMessaging(loop);
        next.MessageReceived += m => received.Add(m.MessageId);
        next.BeginFollowing("u1");
        next.OnMessages(List(("m1", 100), ("m2", 200), ("m3", 300), ("m4", 400)));
        Assert.Equal(["m3", "m4"], received);

        // Another player on this install has no past here: a first start for them.
        received.Clear();
        // The seen state is kept per player, so the list for "u2" is a starting point again and x1
        // stays silent.
        next.BeginFollowing("u2");
        next.OnMessages(List(("x1", 50)));
        Assert.Empty(received);
    }

    [Fact]
    public void The_worlds_messages_carry_their_kind_and_the_client_gives_the_words()
    {
        using var h = new ClientHarness();
        // Neither message has a title or body of its own, so the words come from its type; "own"
        // has the same gift type but keeps the text it was given.
        var gift = new PushMessage("gift-1", new Dictionary<string, string> { ["type"] = "ReceivedGift" });
        var live = new PushMessage("race-1", new Dictionary<string, string> { ["type"] = "4" });
        var own = new PushMessage("own", new Dictionary<string, string> { ["type"] = "ReceivedGift" }, "Title", "Body");
        Assert.Equal((UIText.Get(GamePushHost.GIFT_RECEIVED_TITLE), UIText.Get(GamePushHost.GIFT_RECEIVED_TEXT)), GamePushHost.Words(gift));
        Assert.Equal((UIText.Get(GamePushHost.LIVE_RACE_STARTING_TITLE), UIText.Get(GamePushHost.LIVE_RACE_STARTING_TEXT)), GamePushHost.Words(live));
        Assert.Equal(("Title", "Body"), GamePushHost.Words(own));
    }
}
