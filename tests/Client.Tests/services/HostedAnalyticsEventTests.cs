
/*
 * Checks the analytics events by the exact name, parameter order and value types that reach the
 * sink, and the telemetry log envelope by its exact text. Most event tests take a sender and an
 * in-memory sink from Make, call a Send method and compare the text that Describe builds from the
 * recorded event. The hub test instead goes through a ClientHarness, and the file test reads back
 * the JSON lines written to disk. The last tests call TelemetryClientLog directly and need neither
 * sender nor sink.
 */
namespace Pitwall.Client.Tests.Services;

/// <summary>The hosted analytics events with their parameters, the telemetry envelope, and the session length.</summary>
public sealed class HostedAnalyticsEventTests
{
    /// <summary>
    /// The sink gets no file here, so events are read from its Events list. Leave currency out and
    /// real-money purchases report Unknown, which the table below relies on.
    /// </summary>
    private static (FirebaseAnalyticsManager Sender, JsonLinesAnalyticsSink Sink) Make(Func<StoreBalanceData, string?>? currency = null)
    {
        var sink = new JsonLinesAnalyticsSink(null);
        return (new FirebaseAnalyticsManager(sink, () => "user-1", currency), sink);
    }

    /// <summary>
    /// Renders the value's type as well as the value: strings are quoted, doubles end in d and
    /// longs in L. A parameter that turns from long to double therefore fails the comparison even
    /// if the number is the same. The invariant culture keeps the decimal point on machines that
    /// use a comma.
    /// </summary>
    private static string Describe(AnalyticsEvent e) =>
        e.Name + "(" + string.Join(", ", e.Parameters.Select(p => p.Key + "=" + p.Value switch
        {
            string s => "'" + s + "'",
            double d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + "d",
            long l => l + "L",
            var o => o.ToString(),
        })) + ")";

    /// <summary>
    /// Each row pairs one call with the full text expected from Describe. Booleans travel as the
    /// strings 'True' and 'False', and the cup type Count is reported as 'None'. In the seasons
    /// screen row, remaining_races is 7 because 10 races less the 3 open ones are left. Load times
    /// keep two decimals, so 2.456 becomes 2.46.
    /// </summary>
    public static TheoryData<Action<FirebaseAnalyticsManager>, string> Events => new()
    {
        { f => f.SendLoadingScreenEvent(1.005), "view_splash_screen(load_duration=1d)" },
        { f => f.SendLoadingScreenEvent(2.456), "view_splash_screen(load_duration=2.46d)" },
        { f => f.SendViewRaceTypeEvent(SeasonsData.RaceEvent.ChampionshipRace, CupsBalanceData.CupType.Count), "view_race_type(race_type='ChampionshipRace', cup_type='None')" },
        { f => f.SendViewRaceTypeEvent(SeasonsData.RaceEvent.CupRace, CupsBalanceData.CupType.SuperCup), "view_race_type(race_type='CupRace', cup_type='SuperCup')" },
        { f => f.SendSelectRaceEvent(7, SeasonsData.RaceEvent.CupRace), "select_race(race_id=7L, race_type='CupRace')" },
        { f => f.SendSelectLapEvent(3, true), "lap_interaction(lap_id=3L, own_lap='True')" },
        { f => f.SendViewTeamScreenEvent(true, 12), "view_team_screen(team_size=12L)" },
        { f => f.SendViewStoreScreenEvent(StoreScreen.StoreSection.Bundles), "visit_store(category='Bundles')" },
        { f => f.SendSeasonPassClaimEvent(true, 4), "claim_season_pass_tier(type='Premium', tier=4L)" },
        { f => f.SendSeasonPassClaimEvent(false, 0), "claim_season_pass_tier(type='Free', tier=0L)" },
        { f => f.PurchaseSeasonPassEvent(false), "purchase_season_pass(purchased_bonus_tiers='False')" },
        { f => f.SendOfferBannerClickedEvent("Starter"), "offer_banner_clicked(offer_name='Starter')" },
        { f => f.SendChatEvent(), "use_chat()" },
        { f => f.SendGenerateFriendLinkEvent(), "invite_friend()" },
        { f => f.SendAccessSeasonsScreenEvent(3, 10, -1, "None", true, 5),
            "access_race_screen(number_of_open_races=3L, remaining_races=7L, current_cup_stage=-1L, current_cup_type='None', simulator_open='True', season_iteration=5L)" },
        { f => f.SendInitiatePurchaseEvent(Item("gems_1", StoreCostType.HC, 50)), "initiate_purchase(item_id='gems_1', cost=50L, currency='Hard_Currency')" },
        { f => f.SendCompletePurchaseEvent(Item("pack_rm", StoreCostType.RM, 499)), "complete_purchase(item_id='pack_rm', cost=499L, currency='Unknown')" },
        { f => f.SendFirstPurchaseEvent(Item("pack_rm", StoreCostType.RM, 499)), "first_purchase(item_id='pack_rm', cost=499L, currency='Unknown')" },
    };

    /// <summary>
    /// Fills in just the id and the cost, which is all that the purchase rows compare.
    /// </summary>
    private static StoreBalanceData Item(string id, StoreCostType type, int amount) => new() { ItemID = id, Cost = new StoreCostData { Type = type, Amount = amount } };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_carries_its_parameters_in_order(Action<FirebaseAnalyticsManager> send, string expected)
    {
        var (sender, sink) = Make();
        send(sender);
        // Assert.Single also fails when a call sends two events, so a row proves the count as well
        // as the content.
        Assert.Equal(expected, Describe(Assert.Single(sink.Events)));
    }

    /// <summary>
    /// A missing revenue still sends the value parameter, as a double zero (0d), so the parameter
    /// list keeps its shape.
    /// </summary>
    [Theory]
    [InlineData(0.0125, "0.0125d")]
    [InlineData(null, "0d")]
    public void An_ad_impression_reports_its_revenue_or_zero(double? revenue, string value)
    {
        var (sender, sink) = Make();
        sender.SendAdImpressionEvent("unity", new ImpressionData(revenue, "USD", "rv_unit", "ExtraEnergy", "estimated"), AdvertisementManager.AdPlacementType.ExtraEnergy);
        Assert.Equal("custom_ad_impression(ad_platform='ZO Ads', ad_source='unity', ad_unit_name='rv_unit', ad_format='ExtraEnergy', currency='USD', value="
            + value + ", placement='ExtraEnergy', precision='estimated')", Describe(Assert.Single(sink.Events)));
    }

    [Fact]
    public void Nothing_is_sent_without_an_item_a_ready_session_or_a_team()
    {
        // One sink serves all three calls, so a single check at the end covers a null item, a
        // first argument of false and a null team size.
        var (sender, sink) = Make();
        sender.SendInitiatePurchaseEvent(null);
        sender.SendViewTeamScreenEvent(false, 4);
        sender.SendViewTeamScreenEvent(true, null);
        Assert.Empty(sink.Events);
    }

    [Fact]
    public void A_real_money_item_reports_its_store_currency()
    {
        // The lookup names a currency for pack_rm alone, so other_rm falls back to Unknown just as
        // a sender without a lookup does.
        var (sender, sink) = Make(item => item.ItemID == "pack_rm" ? "EUR" : "");
        sender.SendCompletePurchaseEvent(Item("pack_rm", StoreCostType.RM, 499));
        sender.SendCompletePurchaseEvent(Item("other_rm", StoreCostType.RM, 99));
        Assert.Equal(["EUR", "Unknown"], sink.Events.Select(e => (string)e["currency"]!));
    }

    /// <summary>
    /// The setting is a list of name=value pairs split by semicolons, with spaces around names and
    /// values ignored. The key is optional: the second row still yields its endpoint. An ftp
    /// address is not accepted and leaves the endpoint null.
    /// </summary>
    [Theory]
    [InlineData("key=0a1b2c3d-0000-4000-8000-000000000001;endpoint=https://telemetry.test/v2/track", "0a1b2c3d-0000-4000-8000-000000000001", "https://telemetry.test/v2/track")]
    [InlineData(" endpoint = https://telemetry.test/track ", "", "https://telemetry.test/track")]
    [InlineData("endpoint=ftp://telemetry.test", "", null)]
    [InlineData("", "", null)]
    public void Telemetry_comes_from_its_setting_and_without_an_endpoint_goes_nowhere_but_the_file(string setting, string key, string? endpoint)
    {
        using var h = new ClientHarness();
        AnalyticsSettings settings = AnalyticsServices.DefaultSettings(h.Context.Loop, setting);
        // The harness has no backend address, so no local ingestion stand-in either.
        Assert.Equal((key, endpoint), settings.ResolvedTelemetry());
    }

    [Fact]
    public void The_games_hub_reports_a_real_money_purchase_in_the_stand_in_stores_currency()
    {
        using var h = new ClientHarness();
        // The firebase sender is nullable on the hub, so OnAwake has to run before it is used.
        var hub = new AnalyticsManager(h.Context);
        hub.OnAwake();
        hub.firebase!.SendCompletePurchaseEvent(Item("pellorin.hc1", StoreCostType.RM, 199));
        hub.firebase.SendCompletePurchaseEvent(Item("pellorin.energy1", StoreCostType.HC, 4));
        // The context's event list is shared with the rest of the client, so only the last two
        // entries, the ones just sent, are compared.
        AnalyticsEvent[] sent = h.Context.HostedAnalytics.Events.TakeLast(2).ToArray();
        Assert.Equal(["USD", FirebaseAnalyticsManager.HARD_CURRENCY], sent.Select(e => (string)e.Parameters.Single(p => p.Key == "currency").Value));
    }

    /// <summary>
    /// Both 0.125 and 0.375 are exact in binary, so they are true ties at two decimals: rounding to
    /// even gives 0.12 and 0.38, where rounding away from zero would give 0.13 for the first. A
    /// step of zero length is still listed, and a null or blank error adds no parameter.
    /// </summary>
    [Theory]
    [InlineData(null, "game_load(load_state_Boot=0.12d, load_state_Boot_sub_state_a=0.38d, load_state_Boot_sub_state_b=0d, load_state_total_load_time=0.5d)")]
    [InlineData("", "game_load(load_state_Boot=0.12d, load_state_Boot_sub_state_a=0.38d, load_state_Boot_sub_state_b=0d, load_state_total_load_time=0.5d)")]
    [InlineData("device_offline", "game_load(load_state_Boot=0.12d, load_state_Boot_sub_state_a=0.38d, load_state_Boot_sub_state_b=0d, load_state_total_load_time=0.5d, game_load_error_='device_offline')")]
    public void Game_load_rounds_to_even_and_puts_sub_timers_after_their_phase(string? error, string expected)
    {
        var (sender, sink) = Make();
        var phases = new Dictionary<string, TimeSpan> { ["Boot"] = TimeSpan.FromSeconds(0.125), ["total_load_time"] = TimeSpan.FromSeconds(0.5) };
        // Steps are keyed by phase name. The total_load_time phase has no entry here and is simply
        // sent without sub timers.
        var steps = new Dictionary<string, IReadOnlyDictionary<string, TimeSpan>>
        {
            ["Boot"] = new Dictionary<string, TimeSpan> { ["a"] = TimeSpan.FromSeconds(0.375), ["b"] = TimeSpan.Zero },
        };
        sender.SendGameLoadEvent(phases, steps, error);
        Assert.Equal(expected, Describe(Assert.Single(sink.Events)));
    }

    /// <summary>
    /// Null phases and null steps are accepted, and the event still goes out, so an early failure
    /// can be reported before any timing exists.
    /// </summary>
    [Fact]
    public void Game_load_without_phases_carries_only_its_error()
    {
        var (sender, sink) = Make();
        sender.SendGameLoadEvent(null, null, "boom");
        Assert.Equal("game_load(game_load_error_='boom')", Describe(Assert.Single(sink.Events)));
    }

    [Fact]
    public void The_sink_writes_one_json_line_per_event_with_the_user_id()
    {
        // The folder is new for each run and not created here; the sink has to create it before
        // its first write.
        string file = Path.Combine(Path.GetTempPath(), "pitwall-fa-" + Guid.NewGuid().ToString("N"), "events.jsonl");
        try
        {
            // A fixed clock makes the time member predictable, so the whole line can be compared.
            var sink = new JsonLinesAnalyticsSink(file, () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
            var sender = new FirebaseAnalyticsManager(sink, () => "user-9");
            // Setting the user id writes no line of its own: the two Send calls below account for
            // both lines.
            sender.SetUserID();
            sender.SendSelectLapEvent(2, false);
            sender.SendLoadingScreenEvent(1.5);
            // The sink is still in use at this point, so each event must reach the file as it is
            // sent and the file must stay open to readers.
            string[] lines = File.ReadAllLines(file);
            Assert.Equal(2, lines.Length);
            Assert.Equal("{\"time\":\"2026-01-02T03:04:05.0000000Z\",\"user_id\":\"user-9\",\"name\":\"lap_interaction\",\"parameters\":{\"lap_id\":2,\"own_lap\":\"False\"}}", lines[0]);
            Assert.Contains("\"load_duration\":1.5", lines[1]);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, true);
        }
    }

    /// <summary>
    /// Payloads appear in JSON spelling, so a true boolean is written in lower case, and a null
    /// user is shown as NO ID.
    /// </summary>
    [Theory]
    [InlineData("NewUser", "", "", "[QZ] [NewUser] [] \"\"")]
    [InlineData("2DMode", "u1", true, "[QZ] [2DMode] [u1] true")]
    [InlineData("2DMode", null, false, "[QZ] [2DMode] [NO ID] false")]
    public void Client_log_messages_name_the_category_and_the_user(string category, string? user, object payload, string expected) =>
        Assert.Equal(expected, TelemetryClientLog.Message(category, user, TelemetryClientLog.PayloadJson(payload)));

    [Fact]
    public void The_telemetry_envelope_has_the_members_in_order()
    {
        string envelope = TelemetryClientLog.Envelope("0a1b2c3d-0000-4000-8000-000000000001", new DateTime(2026, 5, 6, 7, 8, 9, 123, DateTimeKind.Utc),
            TelemetryClientLog.Message("Init", "u1", TelemetryClientLog.PayloadJson(new TelemetryClientLog.RawJson("{\"platform\":\"linux\"}"))));
        // The comparison covers the full text, so member order counts. The key appears twice, in
        // name and in iKey, and 123 milliseconds are written with seven decimals as .1230000.
        Assert.Equal("{\"name\":\"Microsoft.ApplicationInsights.0a1b2c3d-0000-4000-8000-000000000001.Message\",\"time\":\"2026-05-06T07:08:09.1230000Z\","
            + "\"iKey\":\"0a1b2c3d-0000-4000-8000-000000000001\",\"data\":{\"baseType\":\"MessageData\",\"baseData\":{\"message\":"
            + "\"[QZ] [Init] [u1] {\\u0022platform\\u0022:\\u0022linux\\u0022}\",\"properties\":{\"category\":\"ClientLog\"},\"severityLevel\":\"Warning\"}}}", envelope);
    }
}
