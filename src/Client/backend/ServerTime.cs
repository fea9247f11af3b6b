
namespace Pitwall.Client.Backend;

/// <summary>
/// The difference between the server's clock and the device's local clock, fetched once a run, and conversions of
/// server times (milliseconds since 1970 UTC) into device-local date-times and back.
/// </summary>
public static class ServerTime
{
    public const string FUNCTION_NAME = Pitwall.BackendSdk.Vocabulary.FunctionNames.TIME_GET_SERVER_TIME;
    public const string STEP_TIMER = "get_server_time";

    public class GetTimeResponse
    {
        public long ServerNow;
    }

    private static readonly DateTime s_Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);
    private static readonly DateTime s_EpochUtc = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static DateTime m_Time
    {
        get => S.Time;
        set => S.Time = value;
    }

    private static TimeSpan m_ServerTimeOffset
    {
        get => S.ServerTimeOffset;
        set => S.ServerTimeOffset = value;
    }

    private static StaticState S => ClientContext.Statics<StaticState>();

    /// <summary>This client's share of the type's state: two clients in one process never see each other's.</summary>
    private sealed class StaticState
    {
        public DateTime Time;
        public TimeSpan ServerTimeOffset;
        public bool IsReady;
        public Action? OnKnown;
    }

    /// <summary>The offset of the current run is known.</summary>
    public static bool isReady
    {
        get => S.IsReady;
        private set => S.IsReady = value;
    }

    // The current client's device clock; outside any client (pure logic) the machine's own.
    private static IDeviceClock Clock => ClientContext.Current?.DeviceClock ?? SystemDeviceClock.INSTANCE;

    /// <summary>The device's local now, from the client's device clock.</summary>
    internal static DateTime LocalNow() => Clock.LocalNow;

    /// <summary>
    /// Starts the fetch; a failed call offers a reload, an unreadable reply shows the generic error. Once the offset
    /// is known, <paramref name="onKnown"/> runs (the set-up state stops its step timer there).
    /// </summary>
    public static void GetServerTime(Action? onKnown = null)
    {
        isReady = false;
        S.OnKnown = onKnown;
        m_Time = LocalNow();
        CloudFunctions.ExecuteCloudFunctionURL(FUNCTION_NAME, null, OnServerTime, CloudFunctions.OnErrorCallbackReloadGame, versioned: false);
    }

    private static void OnServerTime(CloudFunctions.ExecutedFunctionResult reply)
    {
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(reply, out GetTimeResponse? response) || response == null)
            return;
        isReady = true;
        m_ServerTimeOffset = ComputeOffset(response.ServerNow, m_Time, Clock.ZoneOffset(m_Time));
        Pitwall.Engine.Log.Info("Server time known; offset " + m_ServerTimeOffset.TotalHours.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " h.", "ServerTime");
        Action? known = S.OnKnown;
        S.OnKnown = null;
        known?.Invoke();
    }

    /// <summary>
    /// Server time minus device local time. The device's own zone offset is taken exactly, so zones of half and
    /// quarter hours come out right; what is left (the device clock's error) is rounded to whole hours, halves to
    /// the even neighbour, so small clock errors are not corrected, as before.
    /// </summary>
    public static TimeSpan ComputeOffset(long serverNowMs, DateTime deviceLocal, TimeSpan zoneOffset)
    {
        DateTime serverNow = s_Epoch.AddMilliseconds(serverNowMs);
        TimeSpan raw = serverNow - deviceLocal;
        TimeSpan clockError = raw + zoneOffset;
        float hours = MathF.Round((float)clockError.TotalHours, MidpointRounding.ToEven);
        return -zoneOffset + TimeSpan.FromHours(hours);
    }

    public static TimeSpan GetServerTimeOffset() => m_ServerTimeOffset;

    /// <summary>The device-local date-time of a server time in milliseconds; the milliseconds are dropped.</summary>
    public static DateTime GetCorrectedLocalTimeOffset(long serverTimeMs) => GetCorrectedLocalTimeOffsetSeconds(serverTimeMs / 1000);

    /// <summary>The device-local date-time (of kind UTC) of a server time in seconds.</summary>
    public static DateTime GetCorrectedLocalTimeOffsetSeconds(long serverTimeSeconds) => s_EpochUtc.AddSeconds(serverTimeSeconds) - m_ServerTimeOffset;

    public static DateTime GetCorrectedLocalTimeOffset(DateTime serverTime) => serverTime - m_ServerTimeOffset;

    public static DateTime ConvertLocalTimeToServerTime(DateTime localTime) => localTime + m_ServerTimeOffset;

    /// <summary>Sets the offset directly (tests and tools).</summary>
    internal static void SetOffsetForTests(TimeSpan offset, bool ready)
    {
        m_ServerTimeOffset = offset;
        isReady = ready;
    }
}
