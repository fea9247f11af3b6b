
/*
 * Exercises the App root object through a booted client: pause and focus, reloads, reachability,
 * the back key, store reviews and crash reports. The tests feed platform signals into the loop,
 * move the clock or run frames, and read the outcome from the fake backend's counters, the current
 * screen and the dialogs. Most boot to the hub first, because reloads, notifications and back
 * navigation depend on a running session. Order matters within a test, as several outcomes appear
 * only after a later frame or once screen loading has ended.
 */
namespace Pitwall.Client.Tests.AppTests;

public class RootObjectTests
{
    /// <summary>
    /// The limit is exclusive: 300.0 seconds gives no restart, 300.5 gives one.
    /// </summary>
    [Theory]
    [InlineData(300.0, false)] // exactly five minutes does not reload
    [InlineData(300.5, true)]
    [InlineData(3600.0, true)]
    public void Resuming_after_more_than_five_minutes_reloads(double seconds, bool reloads)
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.Driver.Loop.NotifyPause(true);
        h.Advance(TimeSpan.FromSeconds(seconds));
        h.Driver.Loop.NotifyPause(false);
        h.Frame();

        Assert.Equal(reloads ? 1 : 0, h.Backend.Restarts);
        // Holds in all three rows: leaving schedules notifications whether or not the return
        // causes a reload.
        Assert.NotEmpty(h.Context.NotificationCentre.Scheduled);
    }

    [Fact]
    public void A_long_pause_that_ends_while_screens_load_reloads_once_they_have_loaded()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.Driver.Loop.NotifyPause(true);
        h.Advance(TimeSpan.FromMinutes(6));
        // Loading starts while the app is paused, so the resume finds the UI busy and the due
        // reload has to wait.
        h.UI.LoadScreenSet(UIManager.ScreenSet.Boot, null);
        h.Driver.Loop.NotifyPause(false);
        Assert.Equal(0, h.Backend.Restarts);
        h.RunUntil(() => h.Backend.Restarts == 1);
        // Further frames after the restart show that the waiting reload ran once and was not
        // repeated.
        h.Frames(5);
        Assert.Equal(1, h.Backend.Restarts);
    }

    [Fact]
    public void A_resume_without_an_earlier_pause_never_reloads()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        // Two hours pass on the clock, but with no recorded pause there is no absence to measure.
        h.Advance(TimeSpan.FromHours(2));
        h.Driver.Loop.NotifyPause(false);
        h.Frame();
        Assert.Equal(0, h.Backend.Restarts);
    }

    [Fact]
    public void Losing_focus_in_a_session_schedules_notifications()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        Assert.Empty(h.Context.NotificationCentre.Scheduled);
        h.Driver.Loop.NotifyFocus(false);
        // The first leave sets the expected size. If it is 8, the ids after the second leave must
        // be exactly 1 to 8, not 1 to 16 and not 9 to 16.
        int count = h.Context.NotificationCentre.Scheduled.Count;
        Assert.True(count >= 8, "the auto-kick warnings and the morning messages at least");
        h.Driver.Loop.NotifyFocus(true);
        h.Driver.Loop.NotifyFocus(false);
        // A second leave replaces the first schedule rather than adding to it.
        Assert.Equal(Enumerable.Range(1, count), h.Context.NotificationCentre.Scheduled.Select(n => n.Id));
    }

    [Fact]
    public void A_reload_is_refused_while_screens_load_and_a_queued_one_runs_once_the_ui_is_ready()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.UI.LoadScreenSet(UIManager.ScreenSet.Boot, null);
        Assert.False(h.UI.isReady);

        // The argument decides what a refusal means: false drops the request, so nothing restarts
        // later, while true also returns false but leaves pendingAppReload set until the UI is
        // ready.
        Assert.False(h.App.TryReloadGame(false));
        h.RunUntil(() => h.UI.isReady);
        h.Frames(3);
        Assert.Equal(0, h.Backend.Restarts);

        h.UI.LoadScreenSet(UIManager.ScreenSet.Boot, null);
        Assert.False(h.App.TryReloadGame(true));
        Assert.True(h.App.pendingAppReload);
        h.RunUntil(() => h.Backend.Restarts == 1);
        // The flag is cleared when the reload starts, not when it ends: App.Reloading is still
        // true and the loading screen is up.
        Assert.False(h.App.pendingAppReload);
        Assert.True(App.Reloading);
        Assert.IsType<LoadingScreen>(h.UI.currentScreen);
        h.RunUntil(() => !App.Reloading);
        Assert.IsType<BootAppState>(h.App.stateManager.currentState);
    }

    [Fact]
    public void A_reload_closes_dialogs_resets_navigation_and_comes_back_to_the_hub()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.Dialogs.GetDialog<GenericMessageDialogBox>()!.Show("x");
        // An open dialog and a slowed clock are left behind on purpose; the reload must clear
        // both.
        h.Driver.Loop.Time.TimeScale = 0.5f;

        Assert.True(h.App.TryReloadGame(false));
        // Checked without running a frame, so the clean-up happens inside TryReloadGame itself.
        Assert.False(h.Dialogs.AreAnyDialogsOpen(false));
        Assert.Equal(1, h.UI.navigation!.resetCount);
        Assert.Equal(1f, h.Driver.Loop.Time.TimeScale);

        h.RunUntil(() => h.UI.currentScreen is SeasonScreen && h.App.stateManager.currentState is PlayingAppState);
        // One SDK start belongs to the boot and one to the reload.
        Assert.Equal(2, h.Backend.SdkStarts);
    }

    [Fact]
    public void Reachability_raises_an_event_only_when_it_differs_from_the_last_frame()
    {
        using var h = new ClientHarness();
        // One frame first records the current reachability as the value later frames are compared
        // with.
        h.Frame();
        var seen = new List<InternetReachability>();
        h.App.OnInternetReachabilityChanged += seen.Add;

        // The connection drops and returns between two frames. Only the value found at the frame
        // is compared, so the short drop raises nothing.
        ReachabilityProvider.Set(InternetReachability.NotReachable);
        ReachabilityProvider.Set(InternetReachability.ReachableViaLocalAreaNetwork);
        h.Frame();
        Assert.Empty(seen);

        ReachabilityProvider.Set(InternetReachability.ReachableViaCarrierDataNetwork);
        // Three frames with the same new value give one event, not three.
        h.Frames(3);
        Assert.Equal([InternetReachability.ReachableViaCarrierDataNetwork], seen);
    }

    [Fact]
    public void Back_key_goes_to_the_newest_dialog()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.Frames(10);
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        var noInternet = h.Dialogs.GetDialog<NoInternetDialogBox>()!;
        message.Show("first");
        noInternet.Show(null);

        // One press closes only the dialog shown last; the one beneath it stays open.
        h.Driver.PressBack();
        Assert.False(noInternet.IsActive());
        Assert.True(message.IsActive());
    }

    [Fact]
    public void Back_key_just_after_a_dialog_closed_is_swallowed_by_the_dialog_manager()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.UI.ChangeScreen(nameof(LegalScreen), true);
        h.RunUntil(() => h.UI.currentScreen is LegalScreen);
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        message.Show("x");
        message.Hide();
        // Two frames after the hide the press is still swallowed; after the five more below, the
        // next press reaches the screen and leads back to the hub.
        h.Frames(2);

        h.Driver.PressBack();
        Assert.IsType<LegalScreen>(h.UI.currentScreen);

        h.Frames(5);
        h.Driver.PressBack();
        Assert.IsType<SeasonScreen>(h.UI.currentScreen);
    }

    [Fact]
    public void Back_key_on_the_hub_asks_to_quit_and_the_cancel_button_quits()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        h.Frames(10);
        h.Driver.PressBack();

        // The buttons' roles are easy to mix up: continue closes the dialog and stays in the game,
        // cancel is the one that requests the quit.
        var confirm = h.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        Assert.True(confirm.IsActive());
        Assert.Equal("8000829", confirm.m_Title);
        Assert.Equal("8000830", confirm.m_Text);
        Assert.Equal("8000827", confirm.m_CancelButton!.Label);
        Assert.Equal("8000828", confirm.m_ContinueButton!.Label);
        Assert.False(h.Driver.Loop.QuitRequested);

        confirm.m_ContinueButton.Click();
        Assert.False(confirm.IsActive());
        Assert.False(h.Driver.Loop.QuitRequested);

        // Continue has just closed the dialog, and a back press right after a close is swallowed,
        // so frames must pass before the second press.
        h.Frames(10);
        h.Driver.PressBack();
        confirm.m_CancelButton.Click();
        Assert.True(h.Driver.Loop.QuitRequested);
    }

    [Fact]
    public void Store_review_is_asked_at_most_once_per_version_after_its_delay()
    {
        using var h = new ClientHarness();
        h.Shell.IsFeatureToggleOn = name => name == "AskReview";
        h.BootToHub();
        // Two requests before the delay has run must lead to one prompt. Twenty frames fall short
        // of the half second, forty go past it.
        h.App.AskForStoreReview(0.5f);
        h.App.AskForStoreReview(0.5f);
        h.Frames(20);
        Assert.Equal(0, h.App.reviewManager!.PromptsLaunched);
        h.Frames(20);
        Assert.Equal(1, h.App.reviewManager.PromptsLaunched);
        // The launch is stored under a key that contains the version, which is what limits the
        // prompt to one per version.
        Assert.Equal(1, ShellPrefs.GetInt(h.App.versionedReviewKey));
    }

    [Fact]
    public void Store_review_is_not_asked_when_the_feature_is_off()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        // A zero delay leaves the feature toggle as the only thing that can hold the prompt back.
        h.App.AskForStoreReview(0f);
        h.Frames(5);
        Assert.Equal(0, h.App.reviewManager!.PromptsLaunched);
    }

    [Theory]
    [InlineData("DE", true)]
    [InlineData("GB", true)]
    [InlineData("de", false)] // codes compare exactly
    [InlineData("US", false)]
    public void The_consent_countries_load_with_the_reference_tables(string code, bool listed)
    {
        var databases = new ReferenceDatabases(ReferenceDatabases.ReadShippedAssetText);
        databases.LoadDatabases();
        Assert.NotNull(databases.gdprCountries);
        Assert.Equal(listed, databases.gdprCountries!.HasCountry(code));
        Assert.NotNull(databases.expressionDatabase);
        // A newly made table lists no country, so the answers above come from the loaded data and
        // not from built-in defaults.
        Assert.False(new GDPRCountries().HasCountry("DE"));
    }

    [Fact]
    public void Unhandled_exceptions_are_logged_with_the_crash_metadata()
    {
        using var expectedLog = LogAssert.Expect("[Crash] Unhandled exception");
        var sink = new Pitwall.Engine.CaptureLogSink();
        Pitwall.Engine.Log.AddSink(sink);
        try
        {
            CrashReporter.SetUserMetadata("UserID", "u-42");
            CrashReporter.ReportUnhandled(new InvalidOperationException("boom"));
            // Metadata and exception text must stand in the same log line, so that a crash entry
            // can be read by itself.
            Assert.Contains(sink.Lines, l => l.Message.Contains("UserID=u-42", StringComparison.Ordinal) && l.Message.Contains("boom", StringComparison.Ordinal));
        }
        finally
        {
            // The log's sinks are shared, so removal sits in the finally block: a failed assertion
            // must not leave this sink attached for later tests.
            Pitwall.Engine.Log.RemoveSink(sink);
        }
    }
}
