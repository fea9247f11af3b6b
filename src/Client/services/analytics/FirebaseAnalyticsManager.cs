
/*
 * Builds named events with typed parameters and writes each one to the injected sink. The senders
 * shape their arguments into a list of name and value pairs, and those with something to report
 * end in the list overload of SendEvent, which wraps the list in an AnalyticsEvent and calls the
 * sink straight away. Apart from the sink and two delegates fixed at construction the object holds
 * no state, so senders can be called in any order. The user id takes a separate path: the sink
 * learns it only when SetUserID runs, so that call has to be repeated after the signed-in user
 * changes.
 */
namespace Pitwall.Client.Services.Analytics;

/// <summary>
/// Turns the game's notable moments into hosted-analytics events: one sender per kind, its parameters built from
/// the arguments and the live game data. Nothing is checked or reported back.
/// </summary>
public class FirebaseAnalyticsManager
{
    /// <summary>
    /// The texts, not the constant names, reach the sink, and some differ:
    /// ACCESS_SEASONS_SCREEN_EVENT goes out as "access_race_screen". Changing a text splits the
    /// event's history for whatever reads the output.
    /// </summary>
    public const string GAME_LOAD_EVENT = "game_load";
    public const string LOADING_SCREEN_LENGTH_EVENT = "view_splash_screen";
    public const string VIEW_RACE_TYPE_EVENT = "view_race_type";
    public const string ACCESS_SEASONS_SCREEN_EVENT = "access_race_screen";
    public const string SELECT_RACE_EVENT = "select_race";
    public const string SELECT_LAP_EVENT = "lap_interaction";
    public const string VIEW_TEAM_EVENT = "view_team_screen";
    public const string VIEW_STORE_SECTION_EVENT = "visit_store";
    public const string INITIATE_PURCHASE_EVENT = "initiate_purchase";
    public const string COMPLETE_PURCHASE_EVENT = "complete_purchase";
    public const string FIRST_PURCHASE_EVENT = "first_purchase";
    public const string CLAIM_SEASON_PASS_TIER_EVENT = "claim_season_pass_tier";
    public const string PURCHASE_SEASON_PASS_EVENT = "purchase_season_pass";
    public const string BANNER_CLICKED_EVENT = "offer_banner_clicked";
    public const string SEND_CHAT_EVENT = "use_chat";
    public const string FRIEND_INVITE_EVENT = "invite_friend";
    public const string AD_IMPRESSION_EVENT = "custom_ad_impression";

    public const string UNKNOWN_CURRENCY = "Unknown";
    public const string HARD_CURRENCY = "Hard_Currency";

    private readonly IAnalyticsSink m_Sink;
    /// <summary>
    /// A delegate rather than a value, so the id is read when SetUserID runs and not when this
    /// object is built.
    /// </summary>
    private readonly Func<string?> m_UserId;
    private readonly Func<StoreBalanceData, string?> m_ProductCurrency;

    /// <param name="userId">The signed-in user id of the authentication service.</param>
    /// <param name="productCurrency">The ISO currency code of the store product of a real-money item; null when unknown.</param>
    public FirebaseAnalyticsManager(IAnalyticsSink sink, Func<string?> userId, Func<StoreBalanceData, string?>? productCurrency = null)
    {
        m_Sink = sink ?? throw new ArgumentNullException(nameof(sink));
        m_UserId = userId ?? throw new ArgumentNullException(nameof(userId));
        // Without a currency delegate each real-money item resolves to null here and is reported
        // as "Unknown".
        m_ProductCurrency = productCurrency ?? (static _ => null);
    }

    public static string GetBoolAsString(bool value) => value ? "True" : "False";

    /// <summary>
    /// Halves go to the even digit: 0.125 becomes 0.12 and 0.375 becomes 0.38.
    /// </summary>
    private static double Round2(double seconds) => Math.Round(seconds, 2, MidpointRounding.ToEven);

    /// <summary>
    /// The value's runtime type decides how JsonLinesAnalyticsSink writes it: long and double
    /// become JSON numbers, the rest becomes text through ToString. That is why the senders cast
    /// counts and ids to long; a boxed int 5 would be written as "5" in quotes. The value must not
    /// be null.
    /// </summary>
    private static KeyValuePair<string, object> P(string name, object value) => new(name, value);

    public void SendEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) => m_Sink.Write(new AnalyticsEvent(name, parameters));

    public void SendEvent(string name, string parameter, double value) => SendEvent(name, [P(parameter, value)]);

    /// <summary>
    /// An int argument binds to this overload and not to the double one, because long is the better
    /// conversion, so counts stay whole numbers.
    /// </summary>
    public void SendEvent(string name, string parameter, long value) => SendEvent(name, [P(parameter, value)]);

    public void SendEvent(string name, string parameter, string value) => SendEvent(name, [P(parameter, value)]);

    /// <summary>
    /// An empty list stands for no parameters, because the file sink loops over the list without a
    /// null check.
    /// </summary>
    public void SendEvent(string name) => SendEvent(name, []);

    public void SetUserID() => m_Sink.SetUserId(m_UserId());

    public void SendGameLoadEvent(IReadOnlyDictionary<string, TimeSpan>? stopwatches,
        IReadOnlyDictionary<string, IReadOnlyDictionary<string, TimeSpan>>? stepTimers, string? errorMessage)
    {
        var parameters = new List<KeyValuePair<string, object>>();
        if (stopwatches != null)
        {
            // Phase "Login" at 1.234 s with a step "Token" at 0.5 s gives load_state_Login = 1.23
            // and load_state_Login_sub_state_Token = 0.5. Steps are looked up by phase, so those
            // of a phase without a stopwatch are left out, as are all steps when there are no
            // stopwatches.
            foreach ((string phase, TimeSpan elapsed) in stopwatches)
            {
                parameters.Add(P("load_state_" + phase, Round2(elapsed.TotalSeconds)));
                if (stepTimers != null && stepTimers.TryGetValue(phase, out IReadOnlyDictionary<string, TimeSpan>? steps))
                    foreach ((string step, TimeSpan stepElapsed) in steps)
                        parameters.Add(P("load_state_" + phase + "_sub_state_" + step, Round2(stepElapsed.TotalSeconds)));
            }
        }
        if (!string.IsNullOrEmpty(errorMessage))
            parameters.Add(P("game_load_error_", errorMessage));
        // Sent even when the list is empty, so a load without timers or an error is still counted.
        SendEvent(GAME_LOAD_EVENT, parameters);
    }

    public void SendLoadingScreenEvent(double seconds) => SendEvent(LOADING_SCREEN_LENGTH_EVENT, "load_duration", Round2(seconds));

    /// <summary>A championship race's sender passes <c>Count</c> for the cup type: it reports "None".</summary>
    public void SendViewRaceTypeEvent(SeasonsData.RaceEvent raceEvent, CupsBalanceData.CupType cupType) =>
        SendEvent(VIEW_RACE_TYPE_EVENT, [P("race_type", raceEvent.ToString()), P("cup_type", cupType == CupsBalanceData.CupType.Count ? "None" : cupType.ToString())]);

    public void SendSelectRaceEvent(int raceId, SeasonsData.RaceEvent raceEvent) =>
        SendEvent(SELECT_RACE_EVENT, [P("race_id", (long)raceId), P("race_type", raceEvent.ToString())]);

    public void SendSelectLapEvent(int lapId, bool ownLap) =>
        SendEvent(SELECT_LAP_EVENT, [P("lap_id", (long)lapId), P("own_lap", GetBoolAsString(ownLap))]);

    /// <summary>Only for a ready session whose player has a team.</summary>
    public void SendViewTeamScreenEvent(bool sessionReady, int? teamSize)
    {
        // A null size means no team and sends nothing, while a size of 0 matches the pattern and
        // is reported as 0.
        if (sessionReady && teamSize is { } size)
            SendEvent(VIEW_TEAM_EVENT, "team_size", (long)size);
    }

    public void SendViewStoreScreenEvent(StoreScreen.StoreSection section) => SendEvent(VIEW_STORE_SECTION_EVENT, "category", section.ToString());

    public void SendInitiatePurchaseEvent(StoreBalanceData? item) => SendPurchase(INITIATE_PURCHASE_EVENT, item);

    public void SendCompletePurchaseEvent(StoreBalanceData? item) => SendPurchase(COMPLETE_PURCHASE_EVENT, item);

    public void SendFirstPurchaseEvent(StoreBalanceData? item) => SendPurchase(FIRST_PURCHASE_EVENT, item);

    private void SendPurchase(string name, StoreBalanceData? item)
    {
        // A missing item drops the event without a log line, so callers may pass the result of a
        // failed lookup.
        if (item == null)
            return;
        // Only real-money items ask the delegate: "EUR" is reported as it stands, null or an empty
        // text becomes "Unknown". Other items report "Hard_Currency" without asking it.
        string currency = item.IsIAP ? (m_ProductCurrency(item) is { Length: > 0 } code ? code : UNKNOWN_CURRENCY) : HARD_CURRENCY;
        // An item without a cost is reported with cost 0 instead of being skipped.
        SendEvent(name, [P("item_id", item.ItemID), P("cost", (long)(item.Cost?.Amount ?? 0)), P("currency", currency)]);
    }

    public void SendSeasonPassClaimEvent(bool premium, int tier) =>
        SendEvent(CLAIM_SEASON_PASS_TIER_EVENT, [P("type", premium ? "Premium" : "Free"), P("tier", (long)tier)]);

    public void PurchaseSeasonPassEvent(bool bonusTiers) => SendEvent(PURCHASE_SEASON_PASS_EVENT, "purchased_bonus_tiers", GetBoolAsString(bonusTiers));

    public void SendOfferBannerClickedEvent(string offerName) => SendEvent(BANNER_CLICKED_EVENT, "offer_name", offerName);

    public void SendChatEvent() => SendEvent(SEND_CHAT_EVENT);

    public void SendGenerateFriendLinkEvent() => SendEvent(FRIEND_INVITE_EVENT);

    /// <summary>
    /// Missing texts become empty strings and a missing revenue becomes 0, since parameter values
    /// must not be null. The impression itself has to be given.
    /// </summary>
    public void SendAdImpressionEvent(string providerName, ImpressionData impression, AdvertisementManager.AdPlacementType format) =>
        SendEvent(AD_IMPRESSION_EVENT,
        [
            P("ad_platform", "ZO Ads"), P("ad_source", providerName ?? ""), P("ad_unit_name", impression.AdUnit ?? ""), P("ad_format", format.ToString()),
            P("currency", impression.RevenueCurrency ?? ""), P("value", impression.RevenueAmount ?? 0d), P("placement", impression.Placement ?? ""),
            P("precision", impression.Precision ?? ""),
        ]);

    /// <summary>The season hub's report: open and remaining races, the team's cup stage, the simulator, the season.</summary>
    public void SendAccessSeasonsScreenEvent(int openRaces, int combinedRaces, int cupStage, string cupType, bool simulatorOpen, int seasonIteration) =>
        SendEvent(ACCESS_SEASONS_SCREEN_EVENT,
        [
            P("number_of_open_races", (long)openRaces), P("remaining_races", (long)(combinedRaces - openRaces)),
            P("current_cup_stage", (long)cupStage), P("current_cup_type", cupType),
            P("simulator_open", GetBoolAsString(simulatorOpen)), P("season_iteration", (long)seasonIteration),
        ]);
}
