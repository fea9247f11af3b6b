/*
 * Passes marketing events to an attribution SDK and reports some of them to the backend through
 * the session. SendEvent is the gate: until InitSDK has run, events collect in a list, and InitSDK
 * then configures and starts the SDK, marks the object ready and empties the list. A spend-band
 * event is sent first and reported afterwards, while a social sign-in event is kept aside until a
 * usable backend reply arrives. The state is held in plain fields without locks, so calls and
 * session replies need to come in on one thread.
 */
using System.Globalization;

namespace Pitwall.Client.Services.Attribution;

/// <summary>
/// The attribution service's wrapper: starts it with the player's profile id, queues events sent before that, and
/// sends the game's few marketing events. Two of them are recorded on the backend so they go out once per player.
/// </summary>
public class AppsFlyer_KRV
{
    /// <summary>
    /// This and the next two are names of backend functions given to the session's Call, not event
    /// names, so they have to match what the backend knows.
    /// </summary>
    public const string SET_USER_SOCIAL_LOGIN_EVENT_FLAG = "profile-setusersociallogineventflag";
    public const string MORE_THAN_FIVE = "store-setsentiap5ormoreevent";
    public const string LESS_THAN_FIVE = "store-setsentiap5orlessevent";
    public const string AD_MEDIATION_NETWORK = "ironSource";
    /// <summary>
    /// 75 minutes are the 4500 seconds named in the long-session event.
    /// </summary>
    private const double LONG_SESSION_MINUTES = 75;

    private readonly IAttributionSdk m_Sdk;
    private readonly IAttributionSession m_Session;
    private readonly AttributionSettings m_Settings;
    /// <summary>
    /// Handed to the SDK in InitSDK only while getConversionData is true; otherwise the SDK gets
    /// null.
    /// </summary>
    private readonly object? m_Host;

    /// <summary>
    /// Read when InitSDK runs, so a key assigned after construction is used. The values of appID
    /// and isDebug are overwritten there.
    /// </summary>
    public string devKey;
    public string appID;
    public bool isDebug;
    public bool getConversionData = true;

    private readonly List<AppsFlyerEvent> m_CachedEvents = new();
    /// <summary>
    /// Holds one event at most: linking another provider before the backend has answered replaces
    /// it.
    /// </summary>
    private AppsFlyerEvent? m_CachedSocialLoginEvent;
    private AuthProvider m_CachedSocialLoginProvider = AuthProvider.None;
    private string m_CachedCUID = "";
    private bool m_IsReady;
    private bool m_HasSentSessionData;

    public AppsFlyer_KRV(object? host, IAttributionSdk sdk, IAttributionSession session, AttributionSettings settings)
    {
        m_Host = host;
        m_Sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        m_Session = session ?? throw new ArgumentNullException(nameof(session));
        m_Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        devKey = settings.DevKey;
        appID = settings.AppId;
    }

    public bool IsReady => m_IsReady;
    public int QueuedCount => m_CachedEvents.Count;
    /// <summary>A social sign-in event is kept until the backend has recorded it.</summary>
    public bool HasPendingSocialLoginEvent => m_CachedSocialLoginEvent != null;

    public void InitSDK(string? customerUserId)
    {
        isDebug = false;
        // A null or empty id keeps the one from an earlier call, and with none at all the SDK
        // starts without a customer id.
        if (!string.IsNullOrEmpty(customerUserId))
            m_CachedCUID = customerUserId;
        appID = m_Settings.AppId;
        // The id, the debug flag and the keys are all set before StartSDK, so the SDK has them
        // from its start.
        if (m_CachedCUID.Length > 0)
            m_Sdk.SetCustomerUserId(m_CachedCUID);
        m_Sdk.SetIsDebug(isDebug);
        m_Sdk.InitSDK(devKey, appID, getConversionData ? m_Host : null);
        m_Sdk.StartSDK();
        // Must be set before the flush, which returns at once while this is false.
        m_IsReady = true;
        SendQueuedEvents();
        m_Sdk.StartAdRevenue();
    }

    public void ResetSessionBool() => m_HasSentSessionData = false;

    public void SendSessionLengthEvent(double seconds)
    {
        if (m_HasSentSessionData)
            return;
        // Set before sending, so later calls are ignored until ResetSessionBool, even if this
        // event is only queued for now.
        m_HasSentSessionData = true;
        // The limit itself still counts as short: 4500 s is exactly 75 minutes and sends
        // "sessions_duration", 4501 s sends "sessions_duration_4500".
        string name = seconds / 60 > LONG_SESSION_MINUTES ? "sessions_duration_4500" : "sessions_duration";
        SendEvent(name, new Dictionary<string, string> { ["sessions_duration"] = seconds.ToString(CultureInfo.CurrentCulture) });
    }

    public void SendPlayerReachedLevel(int level)
    {
        // Matches exact levels only: 5 sends "level5" and 6 sends nothing, so the caller has to
        // report each level as it is reached.
        if (level is 5 or 20 or 100)
            SendEvent("level" + level, new Dictionary<string, string> { ["af_content"] = "Player Reached Level " + level });
    }

    /// <summary>The spend-band events a purchase reply's analytics part asks for.</summary>
    public void SendSpendBands(PurchaseAnalytics? analytics)
    {
        if (analytics == null)
            return;
        // The two flags are tested separately, so a reply that sets both sends both events.
        if (analytics.SendIAP5OrMoreEvent)
            SendIAP5OrMoreEvent();
        if (analytics.SendIAP5OrLessEvent)
            SendIAP5OrLessEvent();
    }

    public void SendIAP5OrMoreEvent() => SendSpendBand("user_iap_5_or_more", MORE_THAN_FIVE);

    public void SendIAP5OrLessEvent() => SendSpendBand("user_iap_5_or_less", LESS_THAN_FIVE);

    private void SendSpendBand(string eventName, string functionName)
    {
        // The event is sent or queued before the backend is called, so it does not depend on the
        // reply. The reply only serves to refresh the session's store data.
        SendEvent(eventName, null);
        m_Session.Call(functionName, null, result =>
        {
            try
            {
                // A reply that holds no store data leaves the session's current data as it was.
                if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out UserData.PlayerStoreData? store) && store != null)
                    m_Session.SetStoreData(store);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
            {
                Pitwall.Engine.Log.Warning("Attribution: store reply ignored: " + e.Message);
            }
        });
    }

    public void SendMainTutorialCompletedEvent() =>
        SendEvent("af_tutorial_completion", new Dictionary<string, string> { ["af_content"] = "Main Tutorial Completed" });

    public void SendMainTutorialSkippedEvent() =>
        SendEvent("af_tutorial_completion_Skipped", new Dictionary<string, string> { ["af_content"] = "Main Tutorial Skipped" });

    public void SetSocialAccountLinked(AuthProvider provider)
    {
        // These values name no social account, so they neither create an event nor replace one
        // already kept.
        if (provider is AuthProvider.None or AuthProvider.Device or AuthProvider.Count)
            return;
        m_CachedSocialLoginEvent = new AppsFlyerEvent { Header = "af_login_" + provider };
        m_CachedSocialLoginProvider = provider;
        // With no ready session the event just stays kept; InitSDK tries again when it flushes the
        // queue.
        if (m_Session.IsActiveAndReady)
            TrySendSocialLoginEvent();
    }

    private void TrySendSocialLoginEvent()
    {
        // Besides a kept event and a ready session this needs a loaded profile whose flag is not
        // yet set. That flag is what stops a second event for the same player.
        if (m_CachedSocialLoginEvent == null || !m_Session.IsActiveAndReady || m_Session.Profile is not { } profile || profile.HasSentSocialLoginEvent)
            return;
        // The profile is changed at once, without waiting for the reply to the call below.
        profile.FirstLinkedProvider = m_CachedSocialLoginProvider;
        m_Session.Call(SET_USER_SOCIAL_LOGIN_EVENT_FLAG, new UserData.SetSocialAccountLinkRequest { Provider = m_CachedSocialLoginProvider }, OnSocialLoginFlagSet);
    }

    private void OnSocialLoginFlagSet(CloudFunctions.ExecutedFunctionResult result)
    {
        try
        {
            // Without a readable boolean the event stays kept, and the next InitSDK or
            // SetSocialAccountLinked call can try again.
            if (!TryReadFlag(result.FunctionResult, out bool flag))
                return;
            if (m_Session.Profile is { } profile)
                profile.HasSentSocialLoginEvent = flag;
            if (m_CachedSocialLoginEvent is { } kept)
            {
                // Cleared before sending, so if two calls were under way the second reply finds
                // nothing and sends no duplicate.
                m_CachedSocialLoginEvent = null;
                SendEvent(kept);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            Pitwall.Engine.Log.Warning("Attribution: sign-in reply ignored: " + e.Message);
        }
    }

    // The reply is a bare JSON boolean; anything else is not ours to complain about, the event simply stays kept.
    private static bool TryReadFlag(string? json, out bool flag)
    {
        flag = false;
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json);
            System.Text.Json.JsonValueKind kind = document.RootElement.ValueKind;
            // Only the JSON literals pass: true gives flag true, while 1 or a quoted "true" counts
            // as no answer.
            if (kind is not (System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False))
                return false;
            flag = kind == System.Text.Json.JsonValueKind.True;
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>An impression's revenue goes to the service's own ad-revenue report; the placement is not used.</summary>
    public void SendAdRevenueEvent(Placement? placement, string providerName, string currency, double revenue) =>
        m_Sdk.LogAdRevenue(providerName, AD_MEDIATION_NETWORK, revenue, currency, new Dictionary<string, string>());

    /// <summary>
    /// Null parameters are allowed, as the spend bands use them, and reach the SDK as null.
    /// </summary>
    public void SendEvent(string name, Dictionary<string, string>? parameters) => SendEvent(new AppsFlyerEvent { Header = name, Events = parameters });

    public void SendEvent(AppsFlyerEvent e)
    {
        if (!m_IsReady)
        {
            // Kept in memory only, so events still queued when the game closes are gone.
            m_CachedEvents.Add(e);
            return;
        }
        try
        {
            // An event that fails with one of the exceptions caught below is logged and dropped,
            // not queued again.
            m_Sdk.SendEvent(e.Header, e.Events);
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or ArgumentException)
        {
            Pitwall.Engine.Log.Warning("Attribution: event " + e.Header + " dropped: " + ex.Message);
        }
    }

    // Queued events go out newest first, each leaving the queue as it is handed over.
    private void SendQueuedEvents()
    {
        if (!m_IsReady)
            return;
        // Goes first, but it only starts the backend call; the sign-in event itself follows when
        // the reply is handled.
        TrySendSocialLoginEvent();
        // The loop ends because SendEvent no longer queues once the object is ready. Events added
        // as A, B, C leave as C, B, A.
        while (m_CachedEvents.Count > 0)
        {
            AppsFlyerEvent e = m_CachedEvents[^1];
            m_CachedEvents.RemoveAt(m_CachedEvents.Count - 1);
            SendEvent(e);
        }
    }

    /// <summary>
    /// These four callbacks only pass their text to the SDK's log; no field changes and no event is
    /// sent.
    /// </summary>
    public void onConversionDataSuccess(string conversionData) => m_Sdk.Log(conversionData);
    public void onConversionDataFail(string error) => m_Sdk.Log(error);
    public void onAppOpenAttribution(string attributionData) => m_Sdk.Log(attributionData);
    public void onAppOpenAttributionFailure(string error) => m_Sdk.Log(error);
}
