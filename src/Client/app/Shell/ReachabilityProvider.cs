namespace Pitwall.Client.Shell;

/// <summary>
/// Stand-in for the device's internet reachability: a desktop is on a local network unless the developer console
/// or a test switches it off.
/// </summary>
public static class ReachabilityProvider
{
    private static volatile int s_Current = (int)InternetReachability.ReachableViaLocalAreaNetwork;

    public static InternetReachability Current => (InternetReachability)s_Current;

    public static bool IsReachable => Current != InternetReachability.NotReachable;

    public static void Set(InternetReachability value) => s_Current = (int)value;

    public static void Reset() => Set(InternetReachability.ReachableViaLocalAreaNetwork);
}
