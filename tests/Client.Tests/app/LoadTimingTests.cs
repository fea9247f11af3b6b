
/*
 * Checks the load-time analytics event that the client sends when a start reaches the hub or
 * fails. A Recorder, made after the harness and before the boot, turns the flat event parameters
 * back into times per app state and per set-up step. The tests then drive first starts, a failed
 * set-up and a reload, and compare the number of events and their contents. The country lookup is
 * tested here too, as it is one of the timed steps.
 */
namespace Pitwall.Client.Tests.AppTests;

public class LoadTimingTests
{
    /// <summary>The client's "game_load" events read back from its hosted-analytics sink.</summary>
    private sealed class Recorder(ClientHarness h) : IDisposable
    {
        private const string PREFIX = "load_state_";
        private const string SUB = "_sub_state_";
        /// <summary>
        /// Events already in the sink at construction are skipped, so the recorder must exist
        /// before the load it is to observe.
        /// </summary>
        private readonly int m_Before = h.Context.HostedAnalytics.Events.Count;

        /// <summary>
        /// The sink is read again on each access, so a test can poll the count inside RunUntil.
        /// </summary>
        public List<(IReadOnlyDictionary<string, TimeSpan> Watches, IReadOnlyDictionary<string, IReadOnlyDictionary<string, TimeSpan>> Steps, string? Error)> Events =>
            h.Context.HostedAnalytics.Events.Skip(m_Before).Where(e => e.Name == FirebaseAnalyticsManager.GAME_LOAD_EVENT).Select(Read).ToList();

        /// <summary>
        /// Splits names by their markers: "load_state_SetupGameAppState_sub_state_validate_version"
        /// becomes step "validate_version" under phase "SetupGameAppState", while
        /// "load_state_BootAppState" has no sub-state marker and becomes a watch.
        /// </summary>
        private static (IReadOnlyDictionary<string, TimeSpan>, IReadOnlyDictionary<string, IReadOnlyDictionary<string, TimeSpan>>, string?) Read(AnalyticsEvent e)
        {
            var watches = new Dictionary<string, TimeSpan>();
            var steps = new Dictionary<string, IReadOnlyDictionary<string, TimeSpan>>();
            foreach ((string name, object value) in e.Parameters)
            {
                // Parameters without the prefix, or whose value is not a double, carry no time and
                // are passed over; the error text is read separately at the end.
                if (!name.StartsWith(PREFIX, StringComparison.Ordinal) || value is not double seconds)
                    continue;
                string rest = name[PREFIX.Length..];
                int sub = rest.IndexOf(SUB, StringComparison.Ordinal);
                if (sub < 0)
                    watches[rest] = TimeSpan.FromSeconds(seconds);
                else
                {
                    string phase = rest[..sub];
                    // The outer dictionary exposes its tables as read-only, so the entry is cast
                    // back to the Dictionary created here before a step is added.
                    if (!steps.TryGetValue(phase, out var table))
                        steps[phase] = table = new Dictionary<string, TimeSpan>();
                    ((Dictionary<string, TimeSpan>)table)[rest[(sub + SUB.Length)..]] = TimeSpan.FromSeconds(seconds);
                }
            }
            return (watches, steps, e["game_load_error_"] as string);
        }

        /// <summary>
        /// Only reads the client's list and holds nothing to release; IDisposable just allows the
        /// using form.
        /// </summary>
        public void Dispose()
        {
        }
    }

    [Fact]
    public void A_first_start_sends_one_event_with_the_states_and_the_set_up_steps()
    {
        using var h = new ClientHarness();
        // The event is the client's own: heard once its context exists.
        using var rec = new Recorder(h);
        h.Context.ShellSettings = h.Context.ShellSettings with { CountryLookupEndpoint = "http://lookup.invalid/" };
        // The lookup is answered in memory, so no request leaves the test. "GB" resolves to 0,
        // which is the DetectedCountry expected at the end.
        h.Shell.HttpGet = (_, _) => Task.FromResult<string?>("{\"country\": {\"code\": \"GB\"}}");
        h.Shell.ResolveCountryCode = code => code == "GB" ? 0 : null;
        h.BootToHub();
        // The extra frames give a second event the chance to appear before Assert.Single.
        h.Frames(5);

        var ev = Assert.Single(rec.Events);
        Assert.Null(ev.Error);
        // Ordinal order puts capitals before lower case, which is why total_load_time comes last.
        Assert.Equal(["BootAppState", "SetupGameAppState", "total_load_time"], ev.Watches.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["get_server_time", "request_location", "validate_version"], ev.Steps["SetupGameAppState"].Keys.Order(StringComparer.Ordinal));
        Assert.All(ev.Steps["SetupGameAppState"].Values, v => Assert.True(v >= TimeSpan.Zero));
        Assert.Equal(0, h.App.DetectedCountry);
    }

    /// <summary>
    /// Each body fails at a different point: "gb" misses the resolver's exact match, "XX" is
    /// unknown to it, the third is not JSON, and the last has its code outside the "country"
    /// object. All leave DetectedCountry at -1, and the boot still reaches the hub.
    /// </summary>
    [Theory]
    [InlineData("{\"country\": {\"code\": \"gb\"}}")]
    [InlineData("{\"country\": {\"code\": \"XX\"}}")]
    [InlineData("not json")]
    [InlineData("{\"code\": \"GB\"}")]
    public void A_country_reply_that_names_no_code_leaves_the_detected_country(string body)
    {
        using var h = new ClientHarness();
        h.Context.ShellSettings = h.Context.ShellSettings with { CountryLookupEndpoint = "http://lookup.invalid/" };
        h.Shell.HttpGet = (_, _) => Task.FromResult<string?>(body);
        h.Shell.ResolveCountryCode = code => code == "GB" ? 0 : null;
        h.BootToHub();
        Assert.Equal(-1, h.App.DetectedCountry);
    }

    [Fact]
    public void A_backend_error_during_set_up_sends_the_event_with_its_message_and_the_hub_sends_nothing_more()
    {
        using var h = new ClientHarness();
        // The event is the client's own: heard once its context exists.
        using var rec = new Recorder(h);
        ShellPrefs.SetInt(BootAppState.FRESH_INSTALL, 0);
        h.Backend.SignedIn = true;
        h.RunUntil(() => h.App.stateManager.currentState is SetupGameAppState);
        // Stopping the watches with an error sends the event at once. Session.Ready is released
        // only afterwards, so the load goes on to the hub, where a second event would break
        // Assert.Single.
        h.App.StopLoadingWatches(true, "device_offline");
        h.Session.Ready = true;
        h.RunUntil(() => h.UI.currentScreen is SeasonScreen);

        var ev = Assert.Single(rec.Events);
        Assert.Equal("device_offline", ev.Error);
    }

    [Fact]
    public void After_a_reload_from_play_the_total_keeps_the_first_load()
    {
        using var h = new ClientHarness();
        // The event is the client's own: heard once its context exists.
        using var rec = new Recorder(h);
        h.BootToHub();
        TimeSpan first = rec.Events[0].Watches["total_load_time"];
        Assert.True(h.App.TryReloadGame(false));
        h.RunUntil(() => rec.Events.Count == 2);

        // The total runs on across the reload: the second figure includes the first load's time,
        // so it must be strictly larger.
        Assert.True(rec.Events[1].Watches["total_load_time"] > first);
        Assert.Contains("BootAppState", rec.Events[1].Watches.Keys);
    }
}
