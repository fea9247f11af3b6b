/*
 * Turns a package of queued events into one signed HTTP POST and decides from the outcome whether
 * those events are finished or must be tried again. TransmitAsync picks the user id and keys, has
 * BuildBody write the JSON and Checksum sign it, then hands the reply to HandleResponse, which
 * branches on the status class. Settle forgets an answered package and clears the retry wait,
 * while Requeue puts one back and, after a failure, sets a growing wait that TickAsync checks.
 * Callers put the package on the in-flight list first; that list, the queue and the failure count
 * change here under the lock on m_Events.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Pitwall.Client.Services.Ombrisk;

public sealed partial class Harbinth
{
    /// <summary>Ticks between 0001-01-01 and 1970-01-01 in milliseconds: the service counts from year 1.</summary>
    public const long EPOCH_OFFSET_MS = 62_135_596_800_000;

    /// <summary>
    /// Tied to the timer period because Requeue takes half of it off each wait, which only lines up
    /// with the ticks while the two values are equal.
    /// </summary>
    private const int RETRY_BASE_MS = transmissionInterval;

    /// <summary>Sends one package and settles it: gone, or back at the head of the queue.</summary>
    internal async Task TransmitAsync(List<Event> package, TransmitResponseCallback? callback)
    {
        Logger.Info("Transmitting events", isVerbose: true);
        // The code below reads package[0] for the user id, the keys and the global parameters, so
        // at least one event is a precondition.
        if (package.Count == 0)
        {
            Logger.Error("Failed to transmit events, event package is empty.");
            return;
        }
        // Declared outside the try so the catch can log it; it is still empty there when the
        // failure came before the body was built.
        string body = "";
        try
        {
            // The id comes from the globals stored when the events were made, so events stay with
            // the user of that moment even if UserId has changed since. The current UserId only
            // fills in for a missing or empty one.
            string packageUserId = FirstUserId(package) is { Length: > 0 } first ? first : UserId ?? "";
            string? putUserId = null;
            if (packageUserId == PendingUserIdTag)
            {
                // The final user is still unknown, so the events go back without a back-off: the
                // service has not failed, and a wait would only delay them once the id arrives.
                if (m_IsPendingUserId)
                {
                    Logger.Info("Requeueing events instead of transmitting, because userId is pending: " + package.Count.ToString(CultureInfo.InvariantCulture));
                    Requeue(package, backOff: false);
                    return;
                }
                // Events made while the id was pending are given the user known now. A non-null
                // putUserId is what tells BuildBody to rewrite the stored globals.
                packageUserId = UserId ?? "";
                putUserId = packageUserId;
            }
            body = BuildBody(package, putUserId, m_Time.GetUtcNow());
            // A missing user id is only counted; the package is still sent.
            if (packageUserId.Length == 0)
                m_Metrics.SendCounterMetric("invalid_event_key", HarbinthDatadog.SampleRate.OnePercent, "missing_key", "user_id");
            // Keys travel with each event, so a later Setup with another environment does not
            // re-key events already queued. The current environment is used only when the event
            // has none.
            string apiKey = package[0].apiKey is { Length: > 0 } a ? a : m_Environment?.ApiKey ?? "";
            string hmacKey = package[0].hmacKey is { Length: > 0 } h ? h : m_Environment?.HmacKey ?? "";
            // The checksum covers exactly the text posted below as UTF-8, so the body must not be
            // altered or formatted again after this step.
            string checksum = Checksum(body, hmacKey);
            if (Logger.LogInfo)
                Logger.Info("Event package is " + body);

            using var request = new HttpRequestMessage(HttpMethod.Post, m_Uri);
            request.Content = new StringContent(body, Encoding.UTF8, "text/plain");
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            request.Headers.TryAddWithoutValidation("apikey", apiKey);
            request.Headers.TryAddWithoutValidation("checksum", checksum);
            using HttpResponseMessage reply = await m_Http.SendAsync(request).ConfigureAwait(false);
            string text = await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
            HandleResponse(package, (int)reply.StatusCode, text, body, packageUserId, callback);
        }
        catch (Exception e)
        {
            // Both branches lead to the same requeue; the test only chooses the log level, so that
            // being offline is not reported as an error.
            if (IsUnreachable(e))
                Logger.Info("Unable to reach Harbinth server, going to requeue events from request body: " + body);
            else
                Logger.Error("Exception caught during event transmission, going to requeue events from request body: " + body + ". For more information check exception: " + e.Message);
            // The caller hears of the failure although the events are kept. Later tries start from
            // TickAsync, which passes no callback, so this result is not followed by another for
            // the same event.
            if (callback != null)
                m_Main.Invoke(() => callback(new TransmitResponse(TransmitResponseError.FailedToTransmit)));
            Requeue(package, backOff: true);
        }
    }

    private void HandleResponse(List<Event> package, int status, string text, string body, string packageUserId, TransmitResponseCallback? callback)
    {
        // Integer division below reduces the status to its class, for example 204 to 2 and 503 to
        // 5.
        m_Metrics.SendCounterMetric("evt_http_req_status", HarbinthDatadog.SampleRate.OnePercent, "status_code", status.ToString(CultureInfo.InvariantCulture));
        switch (status / 100)
        {
            case 2:
            {
                Logger.Info("Server response received with success: " + text);
                // Settled before the text is parsed: the service has accepted the events, so an
                // unreadable answer must not cause them to be sent again.
                Settle(package);
                ServerResponse? response = ProcessServerResponse(package, text, packageUserId);
                // The answer's bookkeeping (the stored contents and their file) is done here, where it arrived: the
                // frame only runs what game code sees, the caller's callback and each content the store hands on.
                if (response != null)
                {
                    m_Dispatcher.Publish(SERVER_RESPONSE_EVENT, response);
                    if (Logger.LogInfo)
                        Logger.Info(string.Format(CultureInfo.InvariantCulture, "Dispatched harbinth response for {0} client events with {1} server contents",
                            response.originClientEvents.Count, response.contents.Count));
                }
                if (callback != null)
                    m_Main.Invoke(() => callback(response == null
                        ? new TransmitResponse(TransmitResponseError.FailedToParseResponseFromServer)
                        : new TransmitResponse(TransmitResponseError.None, response)));
                break;
            }
            case 4:
                Logger.Error("Http request was rejected by the server, resulting in the error status code:" + status.ToString(CultureInfo.InvariantCulture)
                    + ", going to skip response processing, and discard the events. Request body: with body " + body);
                if (!string.IsNullOrEmpty(text))
                    Logger.Error("Request rejection response from server: " + text + ".");
                // A rejected package would be rejected again if sent unchanged, and at the head of
                // the queue it would hold up the events behind it, so it is dropped.
                Settle(package);
                if (callback != null)
                    m_Main.Invoke(() => callback(new TransmitResponse(TransmitResponseError.InvalidRequest)));
                break;
            case 5:
                Logger.Warning("Unable to reach Harbinth server, going to requeue events from request body: " + body);
                if (callback != null)
                    m_Main.Invoke(() => callback(new TransmitResponse(TransmitResponseError.FailedToTransmit)));
                // A server error is treated like a lost connection: the same events are tried
                // again after a growing wait.
                Requeue(package, backOff: true);
                break;
            default:
                Logger.Error("Http request response with unexpected status code:" + status.ToString(CultureInfo.InvariantCulture)
                    + ", going to skip response processing for server contents.");
                // Redirects land here, since the HTTP client does not follow them. The package
                // counts as answered and is dropped, although the callback gets FailedToTransmit.
                Settle(package);
                if (callback != null)
                    m_Main.Invoke(() => callback(new TransmitResponse(TransmitResponseError.FailedToTransmit)));
                break;
        }
    }

    private ServerResponse? ProcessServerResponse(List<Event> package, string text, string packageUserId)
    {
        var response = new ServerResponse { userId = packageUserId };
        // The target is a set, so a package of five events with two distinct types adds two
        // entries; the count logged by HandleResponse is therefore of types, not of events.
        foreach (Event e in package)
            response.originClientEvents.Add(e.type);
        // An empty answer is a valid one without contents. Null is returned only for text that
        // fails to parse, and HandleResponse turns that null into FailedToParseResponseFromServer.
        if (string.IsNullOrWhiteSpace(text))
            return response;
        object? parsed = Json.Deserialize(text, out string? problem);
        if (problem != null)
        {
            Logger.Error("Caught the following exception during ProcessServerResponse: " + problem);
            return null;
        }
        if (parsed is Dictionary<string, object?> map && map.TryGetValue("content", out object? content) && content is List<object?> list)
        {
            foreach (object? element in list)
            {
                // Entries are judged one by one: an element that is not an object is logged and
                // skipped, and one that FromMap turns into null is left out, while the rest are
                // kept.
                if (element is Dictionary<string, object?> item)
                {
                    if (ServerContentPersistence.FromMap(item, Logger) is { } made)
                        response.contents.Add(made);
                }
                else
                {
                    Logger.Error(string.Format(CultureInfo.InvariantCulture, "Invalid content format {0}", Json.Serialize(element)));
                }
            }
        }
        return response;
    }

    /// <summary>A package answered for good: off the in-flight list, and the file follows at once so a kill cannot send it again.</summary>
    private void Settle(List<Event> package)
    {
        lock (m_Events)
        {
            // Lists compare by reference, so this removes this very package and not another with
            // the same events. Any answer, even a rejection, shows the service can be reached,
            // hence the reset of the failure count and the wait.
            m_InFlight.Remove(package);
            m_Failures = 0;
            Interlocked.Exchange(ref m_NextAttemptTicks, 0);
        }
        SaveJournal();
    }

    /// <summary>Back at the head of the queue, ahead of anything queued since; a failure to reach the service waits longer each time.</summary>
    private void Requeue(List<Event> package, bool backOff)
    {
        // Leaving the in-flight list and rejoining the queue happen under one lock, so nobody
        // holding it sees the events in neither place. The queue limit is not applied here; the
        // next Append trims any excess from the head.
        lock (m_Events)
        {
            m_InFlight.Remove(package);
            m_Events.InsertRange(0, package);
            if (backOff)
            {
                // With a base of 5000 ms the delay is 5000, 10000, 20000 and so on, up to
                // MaxRetryDelay. Less half a tick, the first failure waits 2500 ms and the second
                // 7500 ms, so they are retried on the first and second tick. The cap of 30 keeps
                // the power of two bounded.
                m_Failures = Math.Min(m_Failures + 1, 30);
                double delayMs = Math.Min(RETRY_BASE_MS * Math.Pow(2, m_Failures - 1), m_Settings.MaxRetryDelay.TotalMilliseconds);
                // The next tick comes a little before a whole interval has passed; ask for the wait less half a tick.
                long wait = TimeSpan.FromMilliseconds(Math.Max(0, delayMs - RETRY_BASE_MS / 2)).Ticks;
                Interlocked.Exchange(ref m_NextAttemptTicks, m_Time.GetUtcNow().UtcTicks + wait);
            }
        }
        ScheduleSave();
    }

    /// <summary>The wait asked for before the next try, after the failures so far (zero when none).</summary>
    internal TimeSpan RetryWait
    {
        get
        {
            // Read with Interlocked because this getter does not take the queue lock under which
            // Requeue writes the value.
            long next = Interlocked.Read(ref m_NextAttemptTicks);
            long now = m_Time.GetUtcNow().UtcTicks;
            return next > now ? TimeSpan.FromTicks(next - now) : TimeSpan.Zero;
        }
    }

    private static string? FirstUserId(List<Event> package)
    {
        // The head speaks for the whole package, as TakePackage groups only events with identical
        // globals. The result is null when the text is not an object, has no user_id, or holds one
        // that is not a string.
        string globals = package[0].globalParametersJson;
        return Json.Deserialize(globals) is Dictionary<string, object?> map && map.TryGetValue("user_id", out object? id) ? id as string : null;
    }

    private static bool IsUnreachable(Exception e)
    {
        // The HTTP client wraps socket errors in its own exceptions, so the whole chain of inner
        // exceptions is searched.
        for (Exception? inner = e; inner != null; inner = inner.InnerException)
        {
            if (inner is SocketException socket
                && socket.SocketErrorCode is SocketError.HostNotFound or SocketError.ConnectionRefused or SocketError.NetworkUnreachable
                    or SocketError.HostUnreachable or SocketError.TryAgain or SocketError.NoData or SocketError.TimedOut)
                return true;
        }
        return false;
    }

    /// <summary>Standard Base64 of HMAC-SHA1 over the body's UTF-8 bytes, keyed with the key text's UTF-8 bytes.</summary>
    public static string Checksum(string body, string hmacKey) =>
        Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(hmacKey), Encoding.UTF8.GetBytes(body)));

    /// <summary>Milliseconds since 0001-01-01 UTC.</summary>
    public static long ServiceMilliseconds(long ticks) => ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// The package's body: the global part (with "timestamp" first) and the events grouped by type, in ascending
    /// order of type, each with its creation time and age in front of its own members.
    /// </summary>
    public static string BuildBody(IReadOnlyList<Event> package, string? putUserId, DateTimeOffset now)
    {
        if (package.Count == 0)
            return "{}";
        string globals = package[0].globalParametersJson;
        // Parsed and written anew only when the id must be replaced; otherwise the stored text
        // goes out exactly as it was.
        if (putUserId != null && Json.Deserialize(globals) is Dictionary<string, object?> map)
        {
            map["user_id"] = putUserId;
            globals = Json.Serialize(map);
        }
        // Ordinal order does not depend on the machine's culture. Events keep their queue order
        // within a type: b1, a1, b2 become a:[a1], b:[b1, b2].
        var groups = new SortedDictionary<string, List<Event>>(StringComparer.Ordinal);
        // Only an estimate to spare the builder from growing; a low figure costs time, not
        // correctness.
        int capacity = globals.Length + 128;
        foreach (Event e in package)
        {
            if (!groups.TryGetValue(e.type, out var group))
            {
                groups[e.type] = group = new List<Event>();
                capacity += 128;
            }
            group.Add(e);
            capacity += e.json.Length + 128;
        }
        // One reading of the clock serves the whole body, so adding any event's age to its
        // timestamp gives the global timestamp.
        long nowMs = ServiceMilliseconds(now.UtcTicks);
        var body = new StringBuilder(capacity);
        body.Append("{\"global_parameters\":{\"timestamp\":").Append(nowMs.ToString(CultureInfo.InvariantCulture));
        // The global part's own members follow, as written (its braces dropped).
        string inner = InnerMembers(globals, globals.IndexOf('{'));
        if (inner.Length > 0)
            body.Append(',').Append(inner);
        body.Append("},\"events\":{");
        bool firstGroup = true;
        foreach (var (type, group) in groups)
        {
            if (!firstGroup) body.Append(',');
            firstGroup = false;
            Json.WriteString(body, type);
            body.Append(":[");
            for (int i = 0; i < group.Count; i++)
            {
                Event e = group[i];
                if (i > 0) body.Append(',');
                long created = ServiceMilliseconds(e.timeCreated);
                // For an event created at 1000 and sent at 6500 this writes a timestamp of 1000
                // and an event_age of 5500, both in milliseconds.
                body.Append("{\"timestamp\":").Append(created.ToString(CultureInfo.InvariantCulture))
                    .Append(",\"event_age\":").Append((nowMs - created).ToString(CultureInfo.InvariantCulture));
                // The brace index was found by MakeEvent when the event was created, so it has to
                // belong to this same json text.
                string members = InnerMembers(e.json, e.brace);
                if (members.Length > 0)
                    body.Append(',').Append(members);
                body.Append('}');
            }
            body.Append(']');
        }
        body.Append("}}");
        return body.ToString();
    }

    // The members between an object's first "{" and its last "}", trimmed; "" for an empty object.
    private static string InnerMembers(string json, int brace)
    {
        if (brace < 0)
            return "";
        // For {"a":1} with brace 0, end is 6 and five characters, "a":1, are returned. Without a
        // closing brace after the opening one, everything up to the end of the text is taken.
        int end = json.LastIndexOf('}');
        if (end <= brace)
            end = json.Length;
        return json.Substring(brace + 1, end - brace - 1).Trim();
    }
}
