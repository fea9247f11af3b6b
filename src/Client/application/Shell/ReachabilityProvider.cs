namespace Pitwall.Client.Application.Shell;

/// <summary>
/// Stand-in for the device's internet reachability: a desktop is on a local network unless the developer console
/// or a test switches it off.
/// </summary>
public static class ReachabilityProvider
{
    public static InternetReachability Current => (InternetReachability)S.Current;

    public static bool IsReachable => Current != InternetReachability.NotReachable;

    public static void Set(InternetReachability value) => S.Current = (int)value;

    public static void Reset() => Set(InternetReachability.ReachableViaLocalAreaNetwork);

    private static StaticState S => ClientContext.Statics<StaticState>();

    // Each client has its own network switch; worker threads read it, so it is volatile.
    private sealed class StaticState
    {
        public volatile int Current = (int)InternetReachability.ReachableViaLocalAreaNetwork;
    }
}
