/*
 * Builds a payload for each reported advert step and publishes it through the library's
 * dispatcher. The Report methods choose the step and its extra fields, and Send adds the common
 * ones, picks the funnel by advert format and publishes. A request id ties the steps of one advert
 * together: it is made at the first report and ended by a failed load, a failed show or a
 * dismissal. The ids and the networks seen live in the State of the current AdsLibrary, so clients
 * do not mix. With reporting off or no placement, nothing is sent or recorded.
 */
namespace Pitwall.Client.Services.Ads;

/// <summary>
/// Turns each step of an advert's life into a funnel event for the analytics event service, published on the
/// core library's dispatcher under "analytics_event".
/// </summary>
public static class EventReport
{
    public const string ANALYTICS_EVENT = "analytics_event";
    public const string REWARDED_FUNNEL = "video_ad_funnel";
    public const string INTERSTITIAL_FUNNEL = "interstitial_banner_funnel";
    public const string TECH_VERSION = "7.3.2";
    public const string START_LOAD = "start_load";
    public const string END_LOAD_SUCCESS = "end_load_success";
    public const string END_LOAD_FAILURE = "end_load_failure";
    public const string SHOW = "show";
    public const string UNAVAILABLE = "unavailable";
    public const string DISMISS = "dismiss";
    public const string CLICK = "click";
    public const string REWARD_TRIGGER = "reward_trigger";

    /// <summary>Reports are sent only while this is set.</summary>
    public static bool EventLogging { get => AdsLibrary.Current.Reports.EventLogging; set => AdsLibrary.Current.Reports.EventLogging = value; }

    internal sealed class State
    {
        public bool EventLogging;
        /// <summary>
        /// Keyed by object identity, so two placements with equal contents keep separate ids. An
        /// empty string marks a request that has ended.
        /// </summary>
        public readonly Dictionary<Placement, string> RequestIds = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Maps a request id to the network that showed its advert, kept until the dismissal or a
        /// failed show removes it.
        /// </summary>
        public readonly Dictionary<string, string> ShownNetworks = new(StringComparer.Ordinal);
        public readonly Dictionary<Placement, List<string>> AwaitingReward = new(ReferenceEqualityComparer.Instance);
    }

    internal static void Report(Placement? placement, string step) => Send(placement, step, null, reset: false);

    /// <summary>
    /// A failed load ends the request, so the next attempt gets a new id; a successful one keeps it
    /// for the show that follows. The callbacks may use the placement without a check because Send
    /// returns on null before invoking them.
    /// </summary>
    internal static void ReportLoaded(Placement? placement, string provider, bool success, string message)
    {
        if (success)
            Send(placement, END_LOAD_SUCCESS, p => { Network(p, provider); p["ad_unit_id"] = placement!.MediatorKey; }, reset: false);
        else
            Send(placement, END_LOAD_FAILURE, p => { p["failure_reason"] = message; p["ad_unit_id"] = placement!.MediatorKey; }, reset: true);
    }

    internal static void ReportShown(Placement? placement, string provider, bool success, string message)
    {
        // Send makes the same checks, but RequestId below would already have stored an id by then.
        if (placement == null || !AdsLibrary.Current.Reports.EventLogging)
            return;
        State state = AdsLibrary.Current.Reports;
        // Read before sending, because the failure branch resets the stored id and still needs the
        // old one to clear ShownNetworks.
        string id = RequestId(placement, state);
        if (success)
        {
            Send(placement, SHOW, p =>
            {
                // An unknown provider is not remembered, so a later dismissal has nothing to fall
                // back on.
                if (Network(p, provider))
                    state.ShownNetworks[id] = provider;
                p["ad_unit_id"] = placement.MediatorKey;
                if (!string.IsNullOrEmpty(placement.EventReportingName))
                    p["placement_name"] = placement.EventReportingName;
            }, reset: false);
            if (placement.AdFormat == AdFormat.RewardedVideos)
            {
                if (!state.AwaitingReward.TryGetValue(placement, out List<string>? ids))
                    state.AwaitingReward[placement] = ids = new List<string>();
                ids.Add(id);
            }
            return;
        }
        Send(placement, UNAVAILABLE, p =>
        {
            p["failure_reason"] = message;
            Network(p, provider);
            p["ad_unit_id"] = placement.MediatorKey;
        }, reset: true);
        state.ShownNetworks.Remove(id);
    }

    internal static void ReportDismissed(Placement? placement, string provider)
    {
        if (placement == null || !AdsLibrary.Current.Reports.EventLogging)
            return;
        State state = AdsLibrary.Current.Reports;
        string id = RequestId(placement, state);
        string network = provider;
        // If the show named "NetA" and the dismissal names no known provider, the report says
        // "NetA (Assumed)". A known provider is reported as it is.
        if (provider == Placement.UNKNOWN_PROVIDER && state.ShownNetworks.TryGetValue(id, out string? shown))
            network = shown + " (Assumed)";
        state.ShownNetworks.Remove(id);
        // The network field is always written here, even when it holds the unknown-provider value;
        // the other steps leave it out in that case.
        Send(placement, DISMISS, p => p["network"] = network, reset: true);
    }

    internal static void ReportClicked(Placement? placement, string provider) =>
        Send(placement, CLICK, p => { Network(p, provider); p["ad_unit_id"] = placement!.MediatorKey; }, reset: false);

    internal static void ReportRewarded(Placement? placement, string provider) =>
        Send(placement, REWARD_TRIGGER, p => { Network(p, provider); p["ad_unit_id"] = placement!.MediatorKey; }, reset: false);

    /// <summary>
    /// Returns whether the provider was known and written, which ReportShown uses to decide if it
    /// should remember it.
    /// </summary>
    private static bool Network(Dictionary<string, object?> payload, string provider)
    {
        if (provider == Placement.UNKNOWN_PROVIDER)
            return false;
        payload["network"] = provider;
        return true;
    }

    // The first report after a reset starts a new request: the user id and the time it began.
    private static string RequestId(Placement placement, State state)
    {
        if (state.RequestIds.TryGetValue(placement, out string? id) && id.Length > 0)
            return id;
        AdsLibrary lib = AdsLibrary.Current;
        // User "42" at 5000 milliseconds after the Unix epoch gives "42@5000". The id is stored,
        // so a user id changed midway does not alter a request already begun.
        id = lib.UserId + "@" + lib.Time.GetUtcNow().ToUnixTimeMilliseconds();
        state.RequestIds[placement] = id;
        return id;
    }

    private static void Send(Placement? placement, string step, Action<Dictionary<string, object?>>? fields, bool reset)
    {
        if (placement == null)
            return;
        AdsLibrary lib = AdsLibrary.Current;
        State state = lib.Reports;
        if (!state.EventLogging)
            return;
        string? eventName = placement.AdFormat switch
        {
            AdFormat.RewardedVideos => REWARDED_FUNNEL,
            AdFormat.Interstitials => INTERSTITIAL_FUNNEL,
            _ => null,
        };
        var payload = new Dictionary<string, object?>
        {
            ["request_id"] = RequestId(placement, state),
            ["mediator"] = placement.MediatorName,
            ["step"] = step,
        };
        // Runs after the common fields are in place, so a step's callback could overwrite them;
        // type and tech_version are set later and win over it.
        fields?.Invoke(payload);
        if (placement.AdFormat == AdFormat.Interstitials)
            payload["type"] = "interstitial";
        payload["tech_version"] = TECH_VERSION;
        // Cleared only after the payload took its id, so the closing event still belongs to the
        // request it ends.
        if (reset)
            state.RequestIds[placement] = "";
        // Tested after the reset, so a format without a funnel publishes nothing yet still ends
        // its request.
        if (eventName == null)
            return;
        var message = new Dictionary<string, object?> { ["event_name"] = eventName, ["payload"] = payload };
        lib.Dispatcher.Publish(ANALYTICS_EVENT, message);
    }
}
