/*
 * Takes events in, holds them and decides when each one is sent. Setup must come before Start, and
 * the timer runs only while the client is started and the user id is not pending. Queue and
 * TransmitWithResponse both build an event with MakeEvent, then either Append it to wait for the
 * timer or pass it to SendAlone. Each tick goes through TickAsync, which has TakePackage move a
 * run of events from the queue to the in-flight list and awaits TransmitAsync. The lock on
 * m_Events guards both lists, while the state flags are volatile because timer and pool threads
 * read them.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Services.Ombrisk;

/// <summary>
/// The analytics event client: takes events as JSON object texts, queues them, sends them in signed packages of up
/// to 20 on a timer, keeps the queue in a file that always holds what has not been answered yet, and keeps the
/// contents the service sends back. One per client, reached through the client context.
/// </summary>
public sealed partial class Harbinth : IHarbinth
{
    /// <summary>
    /// A user id with this value means the real one is not known yet. Events stamped with it stay
    /// queued, and TransmitAsync swaps in the real id when they are finally sent.
    /// </summary>
    public const string PendingUserIdTag = "PendingHarbinthUserId";
    public const string QUEUE_FILE = "Harbinth.data";
    public const string CONTENTS_FILE = "SCP.data";
    public const string FIRST_RUN_PREF = "ZOHarbinthFR";
    public const string ANALYTICS_EVENT = "analytics_event";
    public const string SERVER_RESPONSE_EVENT = "harbinth_server_response";

    private const int eventsPerPackage = 20;
    /// <summary>
    /// In milliseconds. It is the timer period and also the base of the retry delay.
    /// </summary>
    private const int transmissionInterval = 5000;

    /// <summary>
    /// Types that Queue sends at once in a package of their own instead of leaving them for the
    /// next tick, provided the user id is known.
    /// </summary>
    private static readonly HashSet<string> s_VipEvents = new(StringComparer.Ordinal) { "init", "client_init" };

    private readonly AnalyticsSettings m_Settings;
    private readonly EventDispatcher m_Dispatcher;
    private readonly MainThreadDispatcher m_Main;
    private readonly HarbinthDatadogReporter m_Metrics;
    private readonly TimeProvider m_Time;
    private readonly ITimer m_Timer;
    private readonly HttpClient m_Http;
    private readonly Random m_Random = new();
    private readonly GlobalParameters m_GlobalParameters = new();
    private readonly bool m_FirstRunOnCurrentDevice;

    // The queue, oldest first; it is also the lock for all queue work (packages in flight, the file's picture).
    private readonly List<Event> m_Events;
    /// <summary>
    /// Packages taken from the queue but not yet answered. Each leaves through Settle or Requeue.
    /// </summary>
    private readonly List<List<Event>> m_InFlight = new();
    private readonly List<Event> m_Parked = new();
    /// <summary>
    /// Sends and ticks under way, kept so that WhenIdleAsync can wait for them; the list has its
    /// own lock, apart from the queue's.
    /// </summary>
    private readonly List<Task> m_Running = new();

    private EnvironmentProperties? m_Environment;

    /// <summary>The environment of the last set-up; null before the first.</summary>
    public EnvironmentProperties? Environment => m_Environment;
    private Uri? m_Uri;
    private string? m_QueuePath;
    private ServerContentPersistence? m_Contents;
    private volatile bool m_IsSetup;
    /// <summary>
    /// Starts as true so that nothing is sent before a user id has been set.
    /// </summary>
    private volatile bool m_IsPendingUserId = true;
    private volatile bool m_Started;
    private bool m_Loaded;
    /// <summary>
    /// Guarded by the lock on m_Timer, and touched only in UpdateTimer.
    /// </summary>
    private bool m_TimerRunning;
    /// <summary>
    /// Failed tries in a row, changed under the queue lock; Settle sets it back to zero.
    /// </summary>
    private int m_Failures;
    /// <summary>
    /// UTC ticks before which TickAsync does not send; zero means no wait. It is accessed through
    /// Interlocked because readers do not hold the queue lock.
    /// </summary>
    private long m_NextAttemptTicks;
    private bool m_WarnedFull;

    public Harbinth(AnalyticsSettings settings, EventDispatcher dispatcher, MainThreadDispatcher main, HarbinthDatadogReporter metrics, Preferences preferences, HarbinthLogger? logger = null)
    {
        m_Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        m_Dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        m_Main = main ?? throw new ArgumentNullException(nameof(main));
        m_Metrics = metrics ?? throw new ArgumentNullException(nameof(metrics));
        ArgumentNullException.ThrowIfNull(preferences);
        Logger = logger ?? new HarbinthLogger();
        m_Time = settings.Time;
        // This is the initial capacity, not the limit: a setting of 0 gives 1 and a setting of
        // 100000 gives 4096, while Append enforces MaxQueuedEvents itself.
        m_Events = new List<Event>(Math.Min(Math.Max(settings.MaxQueuedEvents, 1), 4096));
        // Created disarmed; UpdateTimer arms it once the client is started and has a user.
        m_Timer = m_Time.CreateTimer(static state => ((Harbinth)state!).OnTimer(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        // Redirects are answers of their own (dropped), and a post that hangs is given up and tried again later.
        m_Http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            Timeout = TimeSpan.FromSeconds(60),
        };
        // Read before it is written, so the field keeps the answer from before this construction
        // marked the device.
        m_FirstRunOnCurrentDevice = preferences.GetInt(FIRST_RUN_PREF, 0) == 0;
        if (m_FirstRunOnCurrentDevice)
            preferences.SetInt(FIRST_RUN_PREF, 1);
        m_SaveWork = new SaveWorkItem(this);
    }

    public bool Started => m_Started;

    public HarbinthLogger Logger { get; }

    public bool IsSetup => m_IsSetup;

    public bool IsPendingUserId => m_IsPendingUserId;

    public bool ShouldPublishHttpRequestInfo => false;

    /// <summary>The stored server contents; null before the first set-up.</summary>
    public ServerContentPersistence? Contents => m_Contents;

    public ICustomGlobalParameters? CustomGlobalParameters
    {
        set => m_GlobalParameters.CustomGlobalParameters = value;
    }

    public string? UserId
    {
        get => m_GlobalParameters.UserId;
        set
        {
            // The order matters: UpdateTimer reads the pending flag, so the flag is set first.
            // Only the tag counts as pending; null or an empty id does not. The contents object
            // does not exist before Setup, hence the null check.
            m_GlobalParameters.UserId = value;
            m_IsPendingUserId = value == PendingUserIdTag;
            UpdateTimer();
            m_Contents?.OnUserIdChanged(value);
        }
    }

    public string? SessionId
    {
        get => m_GlobalParameters.SessionId;
        set => m_GlobalParameters.SessionId = value;
    }

    /// <summary>How many events wait in the queue (not counting packages on their way).</summary>
    public int QueuedCount
    {
        get
        {
            lock (m_Events)
                return m_Events.Count;
        }
    }

    public void Setup(EnvironmentProperties environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        m_Environment = environment;
        m_Uri = m_Settings.ServiceUri(environment.ApiKey);
        // A repeated call only swaps the environment and the address. Going on would subscribe to
        // the analytics event again and replace the contents object. Events already queued keep
        // the keys they were made with.
        if (m_IsSetup)
            return;
        m_Metrics.SendCounterMetric("tech_init", HarbinthDatadog.SampleRate.TenPercent);
        // Without a data folder both paths are null.
        string? folder = m_Settings.DataFolder;
        m_QueuePath = folder == null ? null : Path.Combine(folder, QUEUE_FILE);
        m_Contents = new ServerContentPersistence(this, m_Dispatcher, m_Main, folder == null ? null : Path.Combine(folder, CONTENTS_FILE));
        m_Dispatcher.AddSubscriber(ANALYTICS_EVENT, OnAnalyticsEvent, this);
        Logger.Info("Registered for Ad Analytics Events");
        Logger.Info("Harbinth setup performed");
        // Set last, so that Start gets past its check only when the paths, the contents and the
        // subscription are in place.
        m_IsSetup = true;
    }

    public void Start()
    {
        if (!m_IsSetup)
        {
            Logger.Error("Harbinth not initialized, cannot start");
            return;
        }
        Logger.Info("Harbinth starting");
        if (m_Started)
        {
            Logger.Warning("Harbinth was already started, exiting");
            return;
        }
        // Loaded before the timer is armed, so the first tick already sees the stored events. The
        // started flag is then set before UpdateTimer, which reads it.
        LoadEvents();
        m_Started = true;
        UpdateTimer();
        Logger.Info("Harbinth started");
    }

    public void Stop()
    {
        Logger.Info("Harbinth stopping");
        if (!m_Started)
        {
            Logger.Warning("Harbinth was already stopped, exiting");
            return;
        }
        // The timer is disarmed before the save. Sends already under way are not cancelled, and
        // Queue goes on accepting events while the client is stopped.
        m_Started = false;
        UpdateTimer();
        SaveEvents();
        Logger.Info("Harbinth stopped");
    }

    /// <summary>
    /// True means the event was accepted, not that it was delivered; false comes only from
    /// MakeEvent refusing it.
    /// </summary>
    public bool Queue(string type, string json)
    {
        if (Logger.LogInfo)
            Logger.Info("Posting event " + type + " " + json + " to the queue");
        Event? made = MakeEvent(type, json);
        if (made == null)
        {
            Logger.Error("Failed to create event " + type + " " + json + "! Queue failed");
            return false;
        }
        if (s_VipEvents.Contains(type) && !m_IsPendingUserId)
        {
            SendAlone(made, null);
            return true;
        }
        Append(made);
        if (Logger.LogInfo)
            Logger.Info("Event queued");
        return true;
    }

    public void TransmitWithResponse(string type, string json, TransmitResponseCallback? callback)
    {
        Logger.Info("Preparing to transmit event " + type + " " + json, isVerbose: true);
        Event? made = MakeEvent(type, json);
        if (made == null)
        {
            Logger.Error("Failed to create event " + type + " " + json + "! TransmitWithResponse failed");
            if (callback != null)
                m_Main.Invoke(() => callback(new TransmitResponse(TransmitResponseError.FailedToCreateEventBeforeTransmitting)));
            return;
        }
        if (m_IsPendingUserId)
        {
            Logger.Info("User id is pending, going to queue instead of transmit " + type + " " + json + ".");
            // The callback reports that nothing was sent now, yet the event is queued and goes out
            // later in an ordinary package, with no further call to this callback.
            if (callback != null)
                m_Main.Invoke(() => callback(new TransmitResponse(TransmitResponseError.FailedToTransmitPendingUserId)));
            Append(made);
            return;
        }
        SendAlone(made, callback);
    }

    public bool ShouldQueue(uint percentage)
    {
        // Below 100 the draw is 0 to 99, so 25 passes on 25 of the 100 values and 0 passes on
        // none.
        if (percentage >= 100)
            return true;
        // A Random instance is not safe for use from several threads at once.
        lock (m_Random)
            return m_Random.Next(100) < percentage;
    }

    private Event? MakeEvent(string type, string json)
    {
        // One local copy ensures that both keys come from the same environment even if Setup
        // replaces it meanwhile.
        EnvironmentProperties? environment = m_Environment;
        if (environment == null)
        {
            // Before the first set-up there is neither environment nor key.
            m_Metrics.SendCounterMetric("invalid_event_key", HarbinthDatadog.SampleRate.OnePercent, "missing_key", "api_key");
            Logger.Error("Failed to create event " + type + ". Api key was not set");
            return null;
        }
        // A missing session id or signing key is only counted and the event is still made; a
        // missing API key, type or JSON object makes this method return null.
        if (string.IsNullOrEmpty(m_GlobalParameters.SessionId))
            m_Metrics.SendCounterMetric("invalid_event_key", HarbinthDatadog.SampleRate.OnePercent, "missing_key", "session_id");
        if (string.IsNullOrEmpty(environment.HmacKey))
            m_Metrics.SendCounterMetric("invalid_event_key", HarbinthDatadog.SampleRate.OnePercent, "missing_key", "hmac_key");
        if (string.IsNullOrEmpty(environment.ApiKey))
        {
            m_Metrics.SendCounterMetric("invalid_event_key", HarbinthDatadog.SampleRate.OnePercent, "missing_key", "api_key");
            Logger.Error("Failed to create event " + type + ". Api key was not set");
            return null;
        }
        // Null json yields -1 and is refused with text that has no brace. This looks only for an
        // opening brace and does not check that the JSON is valid. The index is kept for
        // BuildBody.
        int brace = json?.IndexOf('{') ?? -1;
        if (brace < 0 || string.IsNullOrEmpty(type))
        {
            Logger.Error("Failed to create event " + type + ". The event does not contain a JSON object");
            return null;
        }
        // The globals are captured as text at this moment, so later changes of user or session do
        // not touch events already made.
        return new Event
        {
            globalParametersJson = m_GlobalParameters.ToJson(),
            type = type,
            json = json!,
            apiKey = environment.ApiKey,
            hmacKey = environment.HmacKey,
            brace = brace,
            timeCreated = m_Time.GetUtcNow().UtcTicks,
        };
    }

    private void Append(Event made)
    {
        bool dropped = false;
        lock (m_Events)
        {
            // A queue that cannot drain (no service for days) keeps the newest events and a bounded file.
            while (m_Events.Count >= m_Settings.MaxQueuedEvents && m_Events.Count > 0)
            {
                // With a limit of 3 and three events waiting, the oldest leaves before the new one
                // is added. The count check in the loop keeps this call off an empty list when the
                // limit is zero or less.
                m_Events.RemoveAt(0);
                dropped = true;
            }
            m_Events.Add(made);
        }
        if (dropped && !m_WarnedFull)
        {
            // Warned once per client, as a full queue would otherwise log on each new event.
            m_WarnedFull = true;
            Logger.Warning("Event queue is full, dropping the oldest events");
        }
        ScheduleSave();
    }

    private void UpdateTimer()
    {
        bool run = m_Started && !m_IsPendingUserId;
        lock (m_Timer)
        {
            // An unchanged state must not reach Change, which restarts the period: setting the
            // user id every three seconds would then push the five-second tick back for ever.
            if (run == m_TimerRunning)
                return;
            m_TimerRunning = run;
            TimeSpan period = run ? TimeSpan.FromMilliseconds(transmissionInterval) : Timeout.InfiniteTimeSpan;
            // The due time equals the period, so the first tick comes a full interval after
            // arming.
            m_Timer.Change(period, period);
        }
    }

    private void OnAnalyticsEvent(string eventName, object?[] arguments)
    {
        // The expected shape is a dictionary as first argument, with the type as a string under
        // "event_name" and the event's members under "payload"; anything else is logged and
        // dropped.
        if (arguments.Length == 0 || arguments[0] is not IDictionary<string, object?> payload)
        {
            Logger.Error("The analytics payload is null!");
            return;
        }
        if (!payload.TryGetValue("event_name", out object? name) || name is not string type || type.Length == 0)
        {
            Logger.Error("The event type is null or empty!");
            return;
        }
        string json = payload.TryGetValue("payload", out object? contents) && contents != null ? Json.Serialize(contents) : "";
        if (json.Length == 0 || json == "null")
        {
            Logger.Error("The event contents are null or empty!");
            return;
        }
        Logger.Info("Queuing event: " + json + " of type " + type);
        Queue(type, json);
    }

    /// <summary>
    /// The tick is not awaited, so a slow post may still be running when the next one fires. They
    /// do not send the same events, because TakePackage removes what it hands out.
    /// </summary>
    private void OnTimer() => Track(TickAsync());

    /// <summary>One tick of the timer: at most one package, unless the service asked us to wait.</summary>
    internal async Task TickAsync()
    {
        try
        {
            Logger.Info("Timer expired, transmitting");
            // UpdateTimer disarms the timer while the id is pending, but a tick that had already
            // fired can still arrive here.
            if (m_IsPendingUserId)
            {
                Logger.Info("Cannot transmit yet because final userId hasn't been set.");
                return;
            }
            if (m_Time.GetUtcNow().UtcTicks < Interlocked.Read(ref m_NextAttemptTicks))
            {
                Logger.Info("Waiting before trying the service again", isVerbose: true);
                return;
            }
            List<Event>? package = TakePackage();
            if (package == null)
            {
                Logger.Info("There are no events to transmit", isVerbose: true);
                return;
            }
            await TransmitAsync(package, null).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Caught here because the timer does not await the tick and so has nowhere to handle
            // an exception.
            Logger.Error("Error transmitting: " + e.Message);
        }
    }

    /// <summary>The longest run from the head, at most 20, sharing one global-parameters text and API key; marked as on its way.</summary>
    internal List<Event>? TakePackage()
    {
        lock (m_Events)
        {
            int n = Math.Min(m_Events.Count, eventsPerPackage);
            if (n == 0)
                return null;
            // Each event is compared with the one before it, so the whole run equals the head;
            // BuildBody relies on this when it takes the globals from the first event. With
            // globals A, A, B, A the packages are two events, then one, then one, and queue order
            // is kept.
            int count = 1;
            while (count < n && m_Events[count].globalParametersJson == m_Events[count - 1].globalParametersJson
                   && m_Events[count].apiKey == m_Events[count - 1].apiKey)
                count++;
            // The move from queue to in-flight happens within one lock, so the events are in one
            // list or the other for anyone who takes it.
            var package = m_Events.GetRange(0, count);
            m_Events.RemoveRange(0, count);
            m_InFlight.Add(package);
            return package;
        }
    }

    private void SendAlone(Event made, TransmitResponseCallback? callback)
    {
        var package = new List<Event>(1) { made };
        // Listed as in flight before the save is scheduled and the send starts, since the event
        // never passes through the queue and would otherwise be recorded nowhere.
        lock (m_Events)
            m_InFlight.Add(package);
        ScheduleSave();
        // Run on the pool so that building, signing and posting the body do not hold up the
        // caller.
        Track(Task.Run(() => TransmitAsync(package, callback)));
    }

    private void Track(Task task)
    {
        lock (m_Running)
        {
            // Finished tasks are pruned on each addition, which keeps the list from growing with
            // the number of sends.
            m_Running.RemoveAll(static t => t.IsCompleted);
            m_Running.Add(task);
        }
    }

    /// <summary>Ends when no send started so far is still running (tests wait on it).</summary>
    internal async Task WhenIdleAsync()
    {
        // Loops because new sends may have started during the wait. The tasks are copied under the
        // lock and awaited outside it, as a lock cannot be held across an await.
        while (true)
        {
            Task[] running;
            lock (m_Running)
            {
                m_Running.RemoveAll(static t => t.IsCompleted);
                running = m_Running.ToArray();
            }
            if (running.Length == 0)
                return;
            await Task.WhenAll(running).ConfigureAwait(false);
        }
    }

    /// <summary>Empties the queue without sending (the benchmark queues for ever).</summary>
    internal int ClearQueue()
    {
        // Packages in flight are left alone, and no save is scheduled. Returns how many events
        // were removed.
        lock (m_Events)
        {
            int count = m_Events.Count;
            m_Events.Clear();
            return count;
        }
    }

    /// <summary>Stops the timer and the HTTP client without saving: what a kill leaves behind (tests), or the end of the process.</summary>
    internal void Abandon()
    {
        // Unlike Stop this is final: the timer and the HTTP client are disposed, so the client
        // cannot be started again.
        m_Started = false;
        m_Timer.Dispose();
        m_Http.Dispose();
    }
}
