/*
 * Prepares the mediation network and starts it. Init sends the policy and the segment first, then
 * starts the network and ties application focus and pause to it. Its return value does not mean
 * that the network is ready: the completion event sets initialized and tells the configurator
 * listener. From then on Init returns true without doing anything.
 */
namespace Pitwall.Client.Services.Ads;

/// <summary>The bridge to the mediation network: applies the policy, builds the segment and starts the network.</summary>
public sealed class IronSourceWrapper
{
    public const int MAX_SEGMENT_PARAMS = 5;
    public static readonly string[] AD_UNITS = { "REWARDED_VIDEO", "INTERSTITIAL" };

    private readonly AdsLibrary m_Lib;
    private readonly PolicyHandler m_Handler;
    private bool m_HasInitializedEvents;

    internal IronSourceWrapper(AdsLibrary lib)
    {
        m_Lib = lib;
        m_Handler = new PolicyHandler(lib.Network);
    }

    public static IronSourceWrapper Instance => AdsLibrary.Current.Wrapper;

    /// <summary>Set once the network has reported its start.</summary>
    public bool initialized { get; private set; }

    public bool Init(string appKey, IDataProtection policy, string? segmentName, IReadOnlyList<KeyValuePair<string, string>>? customParams)
    {
        if (initialized)
            return true;
        IAdNetwork network = m_Lib.Network;
        // Setup calls the m_Handler overload for the policy's own type, so no type test is needed
        // here.
        policy.Setup(m_Handler);
        if (!string.IsNullOrEmpty(segmentName))
        {
            var segment = new AdSegment(segmentName);
            if (customParams != null)
                foreach (KeyValuePair<string, string> p in customParams)
                {
                    // Parameters past the limit are dropped: of seven given, the first five are
                    // sent, in list order.
                    if (segment.CustomParameters.Count >= MAX_SEGMENT_PARAMS)
                        break;
                    segment.CustomParameters.Add(p);
                }
            network.SetSegment(segment);
        }
        network.Init(appKey, AD_UNITS);
        // Without this flag, a repeated Init before completion would subscribe again and report
        // each pause twice.
        if (!m_HasInitializedEvents)
        {
            m_HasInitializedEvents = true;
            if (m_Lib.AppEvents is { } events)
            {
                // Focus is the reverse of pause, so gaining focus is sent as paused false.
                events.Focused += focused => network.OnApplicationPause(!focused);
                events.Paused += network.OnApplicationPause;
            }
        }
        // Each call before the first completion adds one more handler, so the listener may hear more than once.
        network.InitializationCompleted += OnInitializationCompleted;
        return true;
    }

    private void OnInitializationCompleted()
    {
        // Set before the listener is told, so a listener that reads it or calls Init again sees a
        // started network.
        initialized = true;
        m_Lib.ConfiguratorListener.OnIronSourceInitialized();
    }

    private sealed class PolicyHandler(IAdNetwork network) : IDataProtectionHandler
    {
        public void SetDataProtectionPolicy(NoDataProtection policy) { }

        public void SetDataProtectionPolicy(GDPRDataProtection policy) => network.SetConsent(policy.Consent);

        public void SetDataProtectionPolicy(CCPADataProtection policy)
        {
            if (policy.Consent)
                network.SetSecondNetworkDataProcessing(null, 0, 0);
            else
                network.SetSecondNetworkDataProcessing("LDU", 1, 1000);
            // The key asks the opposite question to Consent, so consent given is sent as "false".
            network.SetMetaData("do_not_sell", policy.Consent ? "false" : "true");
        }
    }
}
