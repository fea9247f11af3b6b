
namespace Pitwall.Client.Application;

/// <summary>The advertising side of the context: the mediation network and the ads library over it.</summary>
public sealed partial class ClientContext
{
    private IAdNetwork? m_AdNetwork;
    private AdsLibrary? m_Ads;

    /// <summary>The network the ads library talks to; the desktop's stand-in unless the host or a test gives another first.</summary>
    public IAdNetwork AdNetwork
    {
        get => m_AdNetwork ??= new LocalAdNetwork(Loop, LocalAdNetworkSettings.FromEnvironment());
        set
        {
            if (m_Ads != null)
                throw new InvalidOperationException("The ads library has started on its network: set the network before.");
            m_AdNetwork = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    /// <summary>The advert network's build settings.</summary>
    public AdvertSettings AdsSettings { get; set; } = new();

    /// <summary>This client's ads library, made on first use; its funnel reports go to the analytics dispatcher.</summary>
    public AdsLibrary Ads => m_Ads ??= new AdsLibrary(AdNetwork, StateOf<EventDispatcher.Holder>().Dispatcher, AnalyticsIfMade?.AppEvents);
}
