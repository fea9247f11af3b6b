namespace Pitwall.Client.Application.Shell;

/// <summary>The platform's three-valued reachability; the client only tells 0 from the others.</summary>
public enum InternetReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
