using Pitwall.Client.Shell;

namespace Pitwall.Client.Tests.AppTests;

[Collection(ClientStaticsCollection.NAME)]
public class LoadTimingTests
{
    private sealed class Recorder : IDisposable
    {
        public readonly List<(IReadOnlyDictionary<string, TimeSpan> Watches, IReadOnlyDictionary<string, IReadOnlyDictionary<string, TimeSpan>> Steps, string? Error)> Events = new();

        public Recorder() => FirebaseAnalyticsManager.GameLoadEventSent += OnEvent;

        private void OnEvent(IReadOnlyDictionary<string, TimeSpan> w, IReadOnlyDictionary<string, IReadOnlyDictionary<string, TimeSpan>> s, string? e) => Events.Add((w, s, e));

        public void Dispose() => FirebaseAnalyticsManager.GameLoadEventSent -= OnEvent;
    }

    [Fact]
    public void A_first_start_sends_one_event_with_the_states_and_the_set_up_steps()
    {
        using var h = new ClientHarness();
        // The event is the client's own: heard once its context exists.
        using var rec = new Recorder();
        h.Context.ShellSettings = h.Context.ShellSettings with { CountryLookupEndpoint = "http://lookup.invalid/" };
        h.Shell.HttpGet = (_, _) => Task.FromResult<string?>("{\"country\": {\"code\": \"GB\"}}");
        h.Shell.ResolveCountryCode = code => code == "GB" ? 0 : null;
        h.BootToHub();
        h.Frames(5);

        var ev = Assert.Single(rec.Events);
        Assert.Null(ev.Error);
        Assert.Equal(["BootAppState", "SetupGameAppState", "total_load_time"], ev.Watches.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(["get_server_time", "request_location", "validate_version"], ev.Steps["SetupGameAppState"].Keys.Order(StringComparer.Ordinal));
        Assert.All(ev.Steps["SetupGameAppState"].Values, v => Assert.True(v >= TimeSpan.Zero));
        Assert.Equal(0, h.App.DetectedCountry);
    }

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
        using var rec = new Recorder();
        ShellPrefs.SetInt(BootAppState.FRESH_INSTALL, 0);
        h.Backend.SignedIn = true;
        h.RunUntil(() => h.App.stateManager.currentState is SetupGameAppState);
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
        using var rec = new Recorder();
        h.BootToHub();
        TimeSpan first = rec.Events[0].Watches["total_load_time"];
        Assert.True(h.App.TryReloadGame(false));
        h.RunUntil(() => rec.Events.Count == 2);

        Assert.True(rec.Events[1].Watches["total_load_time"] > first);
        Assert.Contains("BootAppState", rec.Events[1].Watches.Keys);
    }
}
