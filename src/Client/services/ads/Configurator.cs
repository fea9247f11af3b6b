namespace Pitwall.Client.Services.Ads;

/// <summary>Starts the mediation network with a data-protection policy and holds the library's switches.</summary>
public static class Configurator
{
    private static AdsLibrary Lib => AdsLibrary.Current;

    public static void SetListener(IConfiguratorListener? listener) => Lib.ConfiguratorListener = listener ?? StubListener.INSTANCE;

    internal static IConfiguratorListener Listener => Lib.ConfiguratorListener;

    public static void SetLoggingEnabled(bool enabled) => Lib.LoggingEnabled = enabled;

    public static bool IsLoggingEnabled() => Lib.LoggingEnabled;

    public static void SetEventReportingEnabled(bool enabled) => EventReport.EventLogging = enabled;

    public static void SetUserId(string userId)
    {
        AdsLibrary lib = Lib;
        userId ??= "";
        if (userId == lib.UserId)
            return;
        lib.UserId = userId;
        lib.Network.SetDynamicUserId(userId);
    }

    public static string GetUserId() => Lib.UserId;

    public static IDataProtection? storedDataProtection => Lib.StoredDataProtection;

    /// <summary>Records the policy and starts the network; the network reports its start through the listener.</summary>
    public static bool SetupIronSource(string appKey, IDataProtection policy, string? segmentName, IReadOnlyList<KeyValuePair<string, string>>? customParams)
    {
        ArgumentNullException.ThrowIfNull(policy);
        AdsLibrary lib = Lib;
        // A policy changed between calls is only worth noting; the newest one wins.
        if (lib.StoredDataProtection != null && !lib.StoredDataProtection.IsSamePolicy(policy))
            ZOAdsDebug.Log("Data-protection policy changed");
        lib.StoredDataProtection = policy;
        return lib.Wrapper.Init(appKey, policy, segmentName, customParams);
    }

    /// <summary>The second mediation path is not built in.</summary>
    public static bool SetupAdMob(IDataProtection policy, bool sandbox) => false;
}

/// <summary>The library's debug log writes nothing.</summary>
internal static class ZOAdsDebug
{
    public static void Log(string message) { }

    public static void LogError(string message) { }
}
