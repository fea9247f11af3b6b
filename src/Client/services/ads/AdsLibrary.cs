
namespace Pitwall.Client.Services.Ads;

/// <summary>
/// One client's advertising state: what the library's static classes hold, kept per client so two clients in one
/// process (and tests side by side) never share a network or a placement.
/// </summary>
public sealed class AdsLibrary
{
    public AdsLibrary(IAdNetwork network, EventDispatcher dispatcher, ApplicationEvents? appEvents = null, TimeProvider? time = null)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        Dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        AppEvents = appEvents;
        Time = time ?? TimeProvider.System;
        Wrapper = new IronSourceWrapper(this);
        Reports = new EventReport.State();
    }

    /// <summary>The running client's library.</summary>
    public static AdsLibrary Current => ClientContext.Require().Ads;

    public IAdNetwork Network { get; }
    public EventDispatcher Dispatcher { get; }
    public TimeProvider Time { get; }
    /// <summary>The core library's focus and pause events, passed on to the network; none in a bare test.</summary>
    public ApplicationEvents? AppEvents { get; }
    public IronSourceWrapper Wrapper { get; }

    internal bool LoggingEnabled = ShellDebug.IS_DEBUG;
    internal string UserId = "";
    internal IDataProtection? StoredDataProtection;
    internal IConfiguratorListener ConfiguratorListener = StubListener.INSTANCE;
    internal IRewardedVideosListener RewardedListener = StubListener.INSTANCE;
    internal IInterstitialsListener InterstitialListener = StubListener.INSTANCE;

    internal IronSourceRewardedVideosPlacement? RewardedLoaded, RewardedShowing, RewardedLastShown;
    internal IronSourceRewardedVideosPlacement.NetworkEvents? RewardedEvents;
    internal IronSourceInterstitialsPlacement? InterstitialLoading, InterstitialLoaded, InterstitialShowing;
    internal IronSourceInterstitialsPlacement.NetworkEvents? InterstitialEvents;

    internal EventReport.State Reports { get; }
}

/// <summary>Whether this is a debug build (the library logs by default only there).</summary>
internal static class ShellDebug
{
#if DEBUG
    public const bool IS_DEBUG = true;
#else
    public const bool IS_DEBUG = false;
#endif
}
