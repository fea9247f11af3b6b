/*
 * Follows an advert request through the manager: setting the network up, the one-time notice, the
 * advert, and the callback that pays. The network is the local one with short delays, and a
 * FakeShell stands for the game around it, recording overlay, sound and notices. Time passes only
 * through Frame and RunFor, which step the loop and then the manager, so the seconds in each test
 * are chosen against the network's delays. Tests not about the notice set its version to 1 first,
 * which skips it.
 */
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Services.Ads;

public sealed class AdvertisementManagerTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly FakeShell m_Shell;
    private readonly LocalAdNetwork m_Network;
    private readonly AdvertisementManager m_Manager;
    private int m_Callbacks;

    public AdvertisementManagerTests()
    {
        var context = new ClientContext(m_Driver.Loop);
        context.Attach();
        // The run lengths in the tests rest on these figures: 1 s until the network starts, 3 s
        // for an advert. Changing them means changing the RunFor calls.
        m_Network = new LocalAdNetwork(m_Driver.Loop, new LocalAdNetworkSettings { InitDelaySeconds = 1, AdvertSeconds = 3 });
        context.AdNetwork = m_Network;
        m_Shell = new FakeShell(m_Driver.Loop);
        m_Manager = new AdvertisementManager(m_Shell, "0local0ad");
    }

    public void Dispose() => m_Driver.Dispose();

    private void Request() => m_Manager.RequestAdvert(AdvertisementManager.AdPlacementType.ExtraEnergy, () => m_Callbacks++, -1);

    /// <summary>
    /// The loop goes first, so the manager's update reads this frame's time through the shell. A
    /// driver frame alone would leave the manager standing still.
    /// </summary>
    private void Frame()
    {
        m_Driver.Frame();
        m_Manager.OnUpdate();
    }

    /// <summary>
    /// Runs whole frames until the span is covered, so it may go slightly past it: with a step of
    /// 0.1, a span of 0.25 takes three frames.
    /// </summary>
    private void RunFor(double seconds)
    {
        for (double t = 0; t < seconds; t += m_Driver.Step)
            Frame();
    }

    /// <summary>
    /// Has to be called before the first Request, which is what starts the network with these
    /// settings.
    /// </summary>
    private void Configure(LocalAdNetworkSettings settings) => m_Network.Settings = settings;

    [Fact]
    public void The_first_request_sets_the_network_up_behind_the_overlay_then_shows_the_notice_and_the_advert_pays_once()
    {
        Request();
        Assert.Equal(AdvertisementManager.State.WaitingForCallback, m_Manager.CurrentState);
        Assert.True(m_Shell.Busy);
        Assert.Contains("user player-1", m_Network.Calls);
        Assert.Contains("consent False", m_Network.Calls);

        // Just past the 1 s start delay: the manager is Ready but has not yet reached the notice.
        // The next 0.2 s brings it up and takes the overlay down.
        RunFor(1.05);
        Assert.Equal(AdvertisementManager.State.Ready, m_Manager.CurrentState);
        Assert.Equal(0, m_Shell.Notices);
        RunFor(0.2);
        // The notice comes first, once, and the advert follows only on its button.
        Assert.Equal(1, m_Shell.Notices);
        Assert.False(m_Shell.Busy);
        Assert.False(m_Network.IsPlaying);
        m_Shell.ConfirmNotice();
        RunFor(0.1);
        Assert.True(m_Network.IsPlaying);
        Assert.False(m_Shell.Busy);
        Assert.True(m_Shell.Muted);

        // Longer than what is left of the 3 s advert, so the reward, the close and the return of
        // the sound all fall inside it.
        RunFor(3.2);
        Assert.Equal(1, m_Callbacks);
        Assert.False(m_Shell.Muted);
        Assert.False(m_Manager.IsWatchingAd);
        Assert.Equal(LocalAdNetwork.NETWORK_NAME, m_Shell.Impressions.Single());
        Assert.Equal(1, m_Shell.NoticeVersion);

        // A second advert needs no notice.
        Request();
        // 3.5 s is enough because neither the start delay nor the notice comes again: the network
        // is already up and the stored version is 1.
        RunFor(3.5);
        Assert.Equal(1, m_Shell.Notices);
        Assert.Equal(2, m_Callbacks);
    }

    [Theory]
    [InlineData(LocalAdvertOutcome.Watched, true, 1)]
    [InlineData(LocalAdvertOutcome.Skipped, true, 0)]
    [InlineData(LocalAdvertOutcome.Failed, true, 1)]
    [InlineData(LocalAdvertOutcome.Watched, false, 1)]
    public void Each_ending_runs_the_callback_as_the_design_says_and_leaves_no_overlay(LocalAdvertOutcome outcome, bool available, int callbacks)
    {
        // Only Skipped withholds the callback. The last row keeps Outcome at Watched but has no
        // advert to offer, and the callback still runs. The long run leaves room for the slowest
        // of these endings.
        m_Shell.NoticeVersion = 1;
        Configure(new LocalAdNetworkSettings { InitDelaySeconds = 0.5, AdvertSeconds = 2, Outcome = outcome, Available = available });
        Request();
        RunFor(25);

        // Watched pays; failed and unavailable run the callback too (the backend decides what the claim is worth).
        Assert.Equal(callbacks, m_Callbacks);
        Assert.False(m_Shell.Busy);
        Assert.False(m_Shell.Muted);
        Assert.False(m_Manager.IsWatchingAd);
        Assert.Null(m_Manager.CurrentPlacement);
    }

    [Fact]
    public void A_network_that_never_starts_fails_after_ten_seconds_and_the_waiting_request_still_ends()
    {
        m_Shell.NoticeVersion = 1;
        // With -1 the network never answers its start, so only the manager's own limit can end the
        // wait: still waiting at 9.5 s, failed by 10.5 s.
        Configure(new LocalAdNetworkSettings { InitDelaySeconds = -1 });
        Request();
        RunFor(9.5);
        Assert.Equal(AdvertisementManager.State.WaitingForCallback, m_Manager.CurrentState);
        Assert.True(m_Shell.Busy);
        RunFor(1);
        Assert.Equal(AdvertisementManager.State.Failed, m_Manager.CurrentState);

        RunFor(20);
        // The request that was waiting ends with its callback run once and the overlay gone,
        // though no advert was shown. The calls below show that the start was tried more than
        // once.
        Assert.Equal(1, m_Callbacks);
        Assert.False(m_Shell.Busy);
        Assert.False(m_Manager.IsWatchingAd);
        // The preload gives up after a bounded number of show sequences instead of restarting for ever.
        int inits = m_Network.Calls.Count(c => c.StartsWith("init", StringComparison.Ordinal));
        Assert.True(inits >= 2);
    }

    [Fact]
    public void A_second_request_while_one_plays_is_dropped_and_a_new_one_is_taken_after_the_first_ends()
    {
        m_Shell.NoticeVersion = 1;
        int second = 0;
        Request();
        RunFor(1.5);
        Assert.True(m_Network.IsPlaying);
        // Dropped, not queued: its callback has still not run 4 s later, when the first advert is
        // over. Only the request made after that raises the count to 1.
        m_Manager.RequestAdvert(AdvertisementManager.AdPlacementType.ExtraEnergy, () => second++, -1);
        RunFor(4);
        Assert.Equal(1, m_Callbacks);
        Assert.Equal(0, second);

        m_Manager.RequestAdvert(AdvertisementManager.AdPlacementType.ExtraEnergy, () => second++, -1);
        RunFor(4);
        Assert.Equal(1, second);
    }

    [Fact]
    public void An_advert_closed_early_never_pays_and_the_next_request_is_taken_from_the_next_frame()
    {
        m_Shell.NoticeVersion = 1;
        Request();
        RunFor(1.5);
        Assert.True(m_Network.IsPlaying);
        // Closes the advert about half a second in, before its reward. One frame is then run so
        // that the manager can clear the request before the next is made.
        m_Network.Close();
        Frame();
        Assert.False(m_Manager.IsWatchingAd);
        Assert.Equal(0, m_Callbacks);
        Assert.False(m_Shell.Muted);

        Request();
        Assert.True(m_Manager.IsWatchingAd);
    }

    [Fact]
    public void A_notice_closed_without_its_button_ends_the_request_without_an_advert()
    {
        Request();
        RunFor(1.5);
        Assert.Equal(1, m_Shell.Notices);
        // Runs the other handler of the notice. The request ends with no advert and no callback,
        // so closing the notice does not pay.
        m_Shell.CloseNotice();
        Frame();
        Assert.False(m_Manager.IsWatchingAd);
        Assert.False(m_Network.IsPlaying);
        Assert.Equal(0, m_Callbacks);
    }

    /// <summary>
    /// Stands for the game around the manager. It takes time from the same loop and records what it
    /// is told, so tests can read the overlay, sound and notice state as plain fields.
    /// </summary>
    private sealed class FakeShell(Pitwall.Engine.GameLoop loop) : IAdvertisementShell
    {
        private Action? m_Confirm, m_Closed;
        public bool Busy;
        public bool Muted;
        public int Notices;
        /// <summary>
        /// Starts at 0, which makes the manager show the notice; the manager stores 1 once it is
        /// confirmed.
        /// </summary>
        public int NoticeVersion;
        public readonly List<string> Impressions = new();

        public double GameTime => loop.Time.TimeSinceStart;
        public float UnscaledDeltaTime => loop.Time.UnscaledDeltaTime;
        public string SignedInUserId => "player-1";
        public void ShowBusy() => Busy = true;
        public void HideBusy() => Busy = false;
        public void MuteAudio() => Muted = true;
        public void RestoreAudio() => Muted = false;
        public void SetCrashMetadata(string key, string value) { }
        public int GetNoticeVersion() => NoticeVersion;
        public void SetNoticeVersion(int version) => NoticeVersion = version;

        /// <summary>
        /// Only counts the notice and keeps both handlers; the manager waits until the test runs
        /// one of them through ConfirmNotice or CloseNotice, which need a notice to have been
        /// shown.
        /// </summary>
        public void ShowNotice(Action onConfirm, Action onClosedOtherwise)
        {
            Notices++;
            m_Confirm = onConfirm;
            m_Closed = onClosedOtherwise;
        }

        public void ConfirmNotice() => m_Confirm!();
        public void CloseNotice() => m_Closed!();

        public void OnWatchAdFinished(Placement placement, string providerName, ImpressionData impression, AdvertisementManager.AdPlacementType type) =>
            Impressions.Add(providerName);
    }
}
