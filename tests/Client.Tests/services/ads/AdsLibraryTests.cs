/*
 * Runs the advert library's placements and set-up against a scripted network and checks three
 * records: the calls the network got, what the listener heard and the analytics reports sent. The
 * constructor wires these to a fresh context, and each test then raises network events by hand to
 * move a placement from load to show to dismissal. Where only the state rules matter, a
 * TestPlacement is forced into a state without a network. The tests on data protection check what
 * reaches the network before it starts.
 */
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Services.Ads;

public sealed class AdsLibraryTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly ScriptedAdNetwork m_Network = new();
    private readonly RecordingAdsListener m_Listener = new();
    /// <summary>
    /// Filled by the subscription in the constructor, in the order of sending. Several tests read
    /// it by position, so an added report would shift them.
    /// </summary>
    private readonly List<Dictionary<string, object?>> m_Reports = new();
    private readonly ClientContext m_Context;

    public AdsLibraryTests()
    {
        // The context is attached before the static Configurator and format classes are used, and
        // the network is set before any placement exists. xUnit builds a new instance per test, so
        // the records start empty.
        m_Context = new ClientContext(m_Driver.Loop);
        m_Context.Attach();
        m_Context.AdNetwork = m_Network;
        Configurator.SetListener(m_Listener);
        RewardedVideos.SetListener(m_Listener);
        Interstitials.SetListener(m_Listener);
        Configurator.SetUserId("player-1");
        Configurator.SetEventReportingEnabled(true);
        m_Context.Ads.Dispatcher.AddSubscriber(EventReport.ANALYTICS_EVENT, (_, args) => m_Reports.Add((Dictionary<string, object?>)args[0]!), this);
    }

    public void Dispose() => m_Driver.Dispose();

    /// <summary>
    /// The steps of one funnel in order of arrival; reports of other funnels are left out, so a
    /// test can compare the whole sequence.
    /// </summary>
    private List<string> Steps(string funnel = EventReport.REWARDED_FUNNEL) =>
        m_Reports.Where(r => (string)r["event_name"]! == funnel).Select(r => (string)Payload(r)["step"]!).ToList();

    private static Dictionary<string, object?> Payload(Dictionary<string, object?> report) => (Dictionary<string, object?>)report["payload"]!;

    [Fact]
    public void A_rewarded_preload_with_no_video_reports_a_failed_load_stays_idle_and_tries_again_next_time()
    {
        m_Network.Available = false;
        Placement placement = RewardedVideos.CreateIronSourcePlacement("ExtraEnergy");

        Assert.False(placement.Preload());
        Assert.Equal(PlacementState.None, placement.State);
        // The failure goes to the reports only. The listener hears nothing of it, as the single
        // "loaded True" at the end shows. The placement is back at None, which is why the same
        // object can load again.
        Assert.Equal(new[] { "start_load", "end_load_failure" }, Steps());

        m_Network.Available = true;
        Assert.True(placement.Preload());
        Assert.Equal(PlacementState.Ready, placement.State);
        Assert.Equal(new[] { "start_load", "end_load_failure", "start_load", "end_load_success" }, Steps());
        Assert.Equal(new[] { "loaded True" }, m_Listener.Heard);
    }

    [Fact]
    public void A_watched_rewarded_video_runs_load_show_reward_dismiss_with_the_payload_in_order()
    {
        Placement placement = RewardedVideos.CreateIronSourcePlacement("ExtraEnergy");
        placement.EventReportingName = "ExtraEnergy";
        Assert.True(placement.Preload());
        Assert.True(placement.Show());
        Assert.Equal(PlacementState.RequestingShow, placement.State);
        Assert.Contains("show rewarded ExtraEnergy", m_Network.Calls);

        // Show only asks for the advert; the state becomes Showing when the network says it has
        // opened. The reward comes before the close here, and the test after this one turns that
        // order round.
        m_Network.Raise(e => e.OnOpened());
        Assert.Equal(PlacementState.Showing, placement.State);
        m_Network.Raise(e => e.OnImpression(new AdNetworkImpression("NetA", "unit", "ExtraEnergy", 0.02, "exact")));
        m_Network.Raise(e => e.OnRewarded("Energy", 1));
        m_Network.Raise(e => e.OnClosed());

        Assert.Equal(PlacementState.None, placement.State);
        Assert.Equal(new[] { "start_load", "end_load_success", "show", "reward_trigger", "dismiss" }, Steps());
        Assert.Equal(new[] { "loaded True", "shown True", "impression NetA USD", "rewarded Energy 1", "dismissed" }, m_Listener.Heard);
        // Position 2 is "show", after start_load and end_load_success. The key check below
        // compares a sequence, so the order of the payload's fields counts as well as their names.
        Dictionary<string, object?> show = Payload(m_Reports[2]);
        Assert.Equal(new[] { "request_id", "mediator", "step", "ad_unit_id", "placement_name", "tech_version" }, show.Keys);
        Assert.Equal("ironSource", show["mediator"]);
        Assert.StartsWith("player-1@", (string)show["request_id"]!);
        // One request from load to dismissal; the next report starts a new one.
        Assert.All(m_Reports, r => Assert.Equal(show["request_id"], Payload(r)["request_id"]));
    }

    [Fact]
    public void A_reward_after_the_close_still_reaches_the_listener_until_the_placement_is_disposed()
    {
        Placement first = RewardedVideos.CreateIronSourcePlacement("ExtraEnergy");
        first.Preload();
        first.Show();
        m_Network.Raise(e => e.OnOpened());
        m_Network.Raise(e => e.OnClosed());
        // The close has already ended the show, yet the reward must not be lost, since a network
        // may send it late. Dispose is what cuts this off, as the second half shows with the same
        // events.
        m_Network.Raise(e => e.OnRewarded("Energy", 1));
        Assert.Equal(new[] { "loaded True", "shown True", "dismissed", "rewarded Energy 1" }, m_Listener.Heard);

        m_Listener.Heard.Clear();
        Placement second = RewardedVideos.CreateIronSourcePlacement("ExtraEnergy");
        second.Preload();
        second.Show();
        m_Network.Raise(e => e.OnOpened());
        m_Network.Raise(e => e.OnClosed());
        second.Dispose();
        m_Network.Raise(e => e.OnRewarded("Energy", 1));
        Assert.DoesNotContain(m_Listener.Heard, h => h.StartsWith("rewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_show_reports_unavailable_and_frees_the_placement()
    {
        Placement placement = RewardedVideos.CreateIronSourcePlacement("ExtraEnergy");
        placement.Preload();
        placement.Show();
        m_Network.Raise(e => e.OnShowFailed("no fill"));

        Assert.Equal(PlacementState.None, placement.State);
        // The listener gets a plain failed show, while the network's own reason travels only in
        // the report's payload. State None means the placement has to load again before another
        // show.
        Assert.Equal("shown False", m_Listener.Heard[^1]);
        Dictionary<string, object?> unavailable = Payload(m_Reports[^1]);
        Assert.Equal("unavailable", unavailable["step"]);
        Assert.Equal("no fill", unavailable["failure_reason"]);
    }

    [Theory]
    [InlineData(PlacementState.None, false, PlacementState.None)]
    [InlineData(PlacementState.Loading, false, PlacementState.Loading)]
    [InlineData(PlacementState.Ready, false, PlacementState.Ready)]
    [InlineData(PlacementState.RequestingShow, true, PlacementState.RequestingShow)]
    [InlineData(PlacementState.Showing, true, PlacementState.Showing)]
    public void Show_answers_by_state(PlacementState from, bool expected, PlacementState after)
    {
        // ShowResult is false, so the two true answers cannot come from ShowImpl: a placement
        // already requesting or showing answers true by its state alone. From Ready the format is
        // asked and refuses, so the state returns to Ready.
        var placement = new TestPlacement { ShowResult = false };
        placement.Force(from);
        Assert.Equal(expected, placement.Show());
        // A show that the format refuses puts the placement back where it was.
        Assert.Equal(after, placement.State);
    }

    [Fact]
    public void A_dismissal_before_the_advert_opened_is_a_failed_show_and_a_dismissal_after_it_assumes_the_shown_network()
    {
        var cancelled = new TestPlacement();
        cancelled.Force(PlacementState.RequestingShow);
        cancelled.OnPlacementDismissed(Placement.UNKNOWN_PROVIDER);
        // The early dismissal is reported as a failed show but does not move the state; the
        // placement is still waiting for the network.
        Assert.Equal(PlacementState.RequestingShow, cancelled.State);
        Assert.Equal("Received Dismiss event while placement is Requesting Show", Payload(m_Reports[^1])["failure_reason"]);
        Assert.Equal("shown False", m_Listener.Heard[^1]);

        var shown = new TestPlacement();
        shown.Force(PlacementState.Ready);
        // The network name is remembered from this call. When the dismissal then names only the
        // unknown provider, the report uses the remembered name and marks it as assumed.
        shown.OnPlacementShown("NetA", true, "");
        shown.OnPlacementDismissed(Placement.UNKNOWN_PROVIDER);
        Assert.Equal("NetA (Assumed)", Payload(m_Reports[^1])["network"]);
    }

    [Fact]
    public void A_load_that_completes_shows_at_once_when_asked_to_play_on_success()
    {
        Placement placement = Interstitials.CreateIronSourcePlacement("Break");
        // Nothing is loaded yet, so ShowAsync starts a load and remembers the wish to show.
        // OnReady then goes straight on to the show request, without a second call from the test.
        placement.ShowAsync();
        Assert.Equal(PlacementState.Loading, placement.State);
        m_Network.RaiseInterstitial(e => e.OnReady());

        Assert.Equal(PlacementState.RequestingShow, placement.State);
        Assert.Contains("show interstitial Break", m_Network.Calls);
        Dictionary<string, object?> load = Payload(m_Reports.Last(r => (string)r["event_name"]! == EventReport.INTERSTITIAL_FUNNEL));
        Assert.Equal("interstitial", load["type"]);
        // Interstitials write the mediator with a capital I, while rewarded reports use
        // "ironSource". The two spellings are checked apart, so sharing one constant would change
        // the reports.
        Assert.Equal("IronSource", load["mediator"]);
    }

    [Fact]
    public void Two_set_ups_before_the_network_answers_tell_the_listener_twice_and_the_segment_keeps_five_values()
    {
        // Seven values go in and the segment keeps the first five. The second set-up passes no
        // segment, and the values from the first are still there when the network answers.
        var custom = Enumerable.Range(1, 7).Select(i => new KeyValuePair<string, string>("k" + i, "v" + i)).ToList();
        Assert.True(Configurator.SetupIronSource("key", new NoDataProtection(), "players", custom));
        Assert.True(Configurator.SetupIronSource("key", new NoDataProtection(), null, null));
        m_Network.CompleteInit();

        Assert.Equal(2, m_Listener.Heard.Count(h => h == "initialised"));
        Assert.True(IronSourceWrapper.Instance.initialized);
        Assert.Equal(new[] { "k1", "k2", "k3", "k4", "k5" }, m_Network.Segment!.CustomParameters.Select(p => p.Key));
        // Once started, the network is not started again.
        int inits = m_Network.Calls.Count(c => c.StartsWith("init", StringComparison.Ordinal));
        Configurator.SetupIronSource("key", new NoDataProtection(), null, null);
        Assert.Equal(inits, m_Network.Calls.Count(c => c.StartsWith("init", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row pairs a policy with the network calls it must cause, in order. The do_not_sell flag
    /// is the reverse of the consent: false gives true. No protection causes no calls.
    /// </summary>
    public static TheoryData<IDataProtection, string[]> Policies => new()
    {
        { new GDPRDataProtection(false), new[] { "consent False" } },
        { new GDPRDataProtection(true), new[] { "consent True" } },
        { new CCPADataProtection(false), new[] { "second-network LDU 1 1000", "metadata do_not_sell=true" } },
        { new CCPADataProtection(true), new[] { "second-network cleared", "metadata do_not_sell=false" } },
        { new NoDataProtection(), Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Policies))]
    public void Each_policy_passes_consent_to_the_network_before_it_starts(IDataProtection policy, string[] calls)
    {
        Configurator.SetupIronSource("key", policy, null, null);
        // The user id call comes from this class's constructor and is filtered out. The comparison
        // covers order, so "init key" has to come after all the consent calls.
        Assert.Equal(calls.Append("init key"), m_Network.Calls.Where(c => c != "user player-1"));
        Assert.Same(policy, Configurator.storedDataProtection);
    }

    [Fact]
    public void Policies_are_the_same_only_with_the_same_kind_and_consent()
    {
        Assert.True(new GDPRDataProtection(false).IsSamePolicy(new GDPRDataProtection(false)));
        Assert.False(new GDPRDataProtection(false).IsSamePolicy(new GDPRDataProtection(true)));
        // Equal consent is not enough: the kinds differ, so a change from one law's policy to the
        // other counts as a new policy.
        Assert.False(new GDPRDataProtection(true).IsSamePolicy(new CCPADataProtection(true)));
        Assert.True(new NoDataProtection().IsSamePolicy(new NoDataProtection()));
    }

    [Fact]
    public void Nothing_is_reported_while_reports_are_off()
    {
        Configurator.SetEventReportingEnabled(false);
        RewardedVideos.CreateIronSourcePlacement("ExtraEnergy").Preload();
        Assert.Empty(m_Reports);
    }

    /// <summary>
    /// A placement without a network. Its load succeeds at once, and tests call the placement's
    /// event methods directly in place of network events.
    /// </summary>
    private sealed class TestPlacement() : Placement("Test", "ironSource", AdFormat.RewardedVideos)
    {
        public bool ShowResult = true;

        /// <summary>
        /// Puts the placement straight into a state, without going through Preload or Show, so each
        /// test starts from exactly the state it names.
        /// </summary>
        public void Force(PlacementState state) => State = state;

        protected override bool PreloadImpl() => true;

        protected override bool ShowImpl() => ShowResult;
    }
}
