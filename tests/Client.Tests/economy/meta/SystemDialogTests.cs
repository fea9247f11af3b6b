/*
 * Drives the system and account dialogs through a booted headless client and checks both the
 * dialog and what it leaves behind: a saved preference, a setting, the clipboard or a sign-in
 * request. Each test opens its dialog by the call under test or by Show, presses its buttons or
 * the back key, and runs frames where the effect comes later. Two nested classes supply what the
 * client can't do on cue: a component that throws in each update, and a sign-in service that holds
 * link requests until the test answers them.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Economy;

/// <summary>The system and account dialogs on a headless client at the hub: when they open and what their buttons do.</summary>
public sealed class SystemDialogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test boots its own client,
    /// and preferences or open dialogs don't carry over from one to the next.
    /// </summary>
    private readonly ClientHarness m_H = new();

    public SystemDialogTests() => m_H.BootToHub();

    public void Dispose() => m_H.Dispose();

    private T Dialog<T>() where T : UIDialogBox => m_H.Dialogs.GetDialog<T>()!;

    [Fact]
    public void The_privacy_policy_is_asked_once_and_what_waited_for_it_runs_a_frame_after_acceptance()
    {
        // Counts runs of both callbacks below, so a callback that ran early, twice or not at all
        // shows up in the number.
        int runs = 0;
        PrivacyPolicyDialogBox.ValidatePolicy(() => runs++);
        Assert.True(Dialog<PrivacyPolicyDialogBox>().IsActive());
        Assert.Equal(0, runs);

        Dialog<PrivacyPolicyDialogBox>().m_AcceptButton!.Click();
        Assert.False(Dialog<PrivacyPolicyDialogBox>().IsActive());
        Assert.Equal(1, ShellPrefs.GetInt(PrivacyPolicyDialogBox.SEEN_PRIVACY_POLICY, -1));
        // The waiting callback is posted to a later frame rather than run inside the click, so
        // frames must pass before the count is read. Three leave room to catch a second run as
        // well.
        m_H.Frames(3);
        Assert.Equal(1, runs);

        // With the acceptance stored, the callback runs inside the call itself: the count goes
        // from 1 to 2 with no frame in between, and the dialog stays closed.
        PrivacyPolicyDialogBox.ValidatePolicy(() => runs++);
        Assert.Equal(2, runs);
        Assert.False(Dialog<PrivacyPolicyDialogBox>().IsActive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_notifications_prompt_enables_them_or_asks_again_later(bool accept)
    {
        Preferences prefs = m_H.Driver.Loop.Preferences;
        // Starts from disabled, so that finding notifications enabled afterwards can only come
        // from the accept button.
        App.instance!.notifications.SetNotificationEnabled(false, AppNotifications.NotificationEnableSource.Undefined);
        NotificationsDialogBox dialog = Dialog<NotificationsDialogBox>();
        dialog.Show();
        if (accept)
            dialog.m_AcceptButton!.Click();
        else
            m_H.Driver.PressBack();
        m_H.Frame();
        Assert.False(dialog.IsActive());
        Assert.Equal(accept, App.instance.notifications.IsEnabled());
        // Only a refusal stores the time of asking. Accepting leaves the key absent, which is why
        // the expected value is the opposite of accept.
        Assert.Equal(!accept, prefs.HasKey(AppNotifications.PREF_NOTIFICATIONS_TIMELASTASKED));
    }

    [Fact]
    public void A_failure_in_a_frame_shows_the_warning_once_and_the_game_goes_on()
    {
        // Declares the logged failure as expected for the rest of the test; the text matches the
        // message that Faulty throws.
        using var expected = Pitwall.Tests.LogAssert.Expect("a broken widget");
        var faulty = new GameObject("Faulty").AddComponent(new Faulty());
        m_H.Frames(2);
        UIUnhandledExceptionWarning warning = Dialog<UIUnhandledExceptionWarning>();
        Assert.True(warning.IsActive());
        Assert.Contains(nameof(InvalidOperationException), warning.m_StackTrace, StringComparison.Ordinal);
        // The copied text is wrapped in the same fence at both ends, with the user ID straight
        // after the opening one.
        Assert.StartsWith(UIUnhandledExceptionWarning.FENCE + "User ID: ", warning.copyText, StringComparison.Ordinal);
        Assert.EndsWith(UIUnhandledExceptionWarning.FENCE, warning.copyText, StringComparison.Ordinal);
        warning.m_CopyButton!.Click();
        Assert.Equal(warning.copyText, m_H.Driver.Loop.Input.GetClipboard());

        // The same failure every frame after the player closed it does not trap them behind the warning again.
        warning.Hide();
        int updates = faulty.Updates;
        m_H.Frames(10);
        Assert.False(warning.IsActive());
        // Proves that the component was still updated, and so still threw, in each of the ten
        // frames. Without this the warning could be staying closed merely because the failure had
        // stopped.
        Assert.True(faulty.Updates >= updates + 10);
    }

    [Fact]
    public void The_social_upsell_connects_once_at_a_time_and_closes_when_linked()
    {
        var auth = new AnsweringAuth();
        m_H.Backend.SignIn = auth;
        FacebookUpsellDialogBox dialog = Dialog<FacebookUpsellDialogBox>();
        dialog.Show();
        dialog.m_ConnectFacebookButton!.Click();
        Assert.False(dialog.m_ConnectFacebookButton.Interactable);
        // The button is disabled while a request is open, so this second click must not reach the
        // service: one request stays pending, not two.
        dialog.m_ConnectFacebookButton.Click();
        Assert.Single(auth.Pending);

        // Cancelling enables the button again, and the next click makes a second request. That one
        // sits at index 1, because answered requests are not removed from the list.
        auth.Pending[0].Cancel!();
        Assert.True(dialog.m_ConnectFacebookButton.Interactable);
        dialog.m_ConnectFacebookButton.Click();
        auth.Pending[1].Success!();
        Assert.False(dialog.IsActive());
    }

    [Fact]
    public void The_roll_screens_information_button_opens_the_perfect_laps_dialog()
    {
        RollScreenShortcuts.ShowPerfectLaps();
        Assert.True(Dialog<PerfectLapsDialogBox>().IsActive());
    }

    private sealed class Faulty : Component
    {
        public int Updates;

        protected override void Update()
        {
            // Counted before the throw, or the count would stay at zero.
            Updates++;
            throw new InvalidOperationException("a broken widget");
        }
    }

    private sealed class AnsweringAuth : BaseAuthenticationService
    {
        /// <summary>
        /// Callbacks in the order the requests came in. The test plays the service by invoking one
        /// of them, which lets it look at the dialog while a request is still open.
        /// </summary>
        public readonly List<(Action? Success, Action<string>? Error, Action? Cancel)> Pending = new();

        public override void LinkFacebookAuthentication(Action? success, Action<string>? error, Action? cancel) => Pending.Add((success, error, cancel));

        /// <summary>
        /// Reports no provider as linked, so the upsell has something to offer.
        /// </summary>
        public override bool IsProviderLinked(AuthProvider provider) => false;
        public override bool IsOtherSocialProviderLinked(AuthProvider provider) => false;
        public override void LinkGoogleAuthentication(Action? success, Action<string>? error, Action? cancel) { }
        public override void Unlink(AuthProvider provider, Action? success, Action<string>? error, Action? cancel) { }
        public override void CheckAlreadyLoggedIn(Action<bool> callback) => callback(true);
        public override void AnonymousAuthentication(Action? success, Action<string>? error, Action? cancel) => success?.Invoke();
        public override void FacebookAuthentication(Action? success, Action<string>? error, Action? cancel) => success?.Invoke();
        public override void GoogleAuthentication(Action? success, Action<string>? error, Action? cancel) => success?.Invoke();
        public override void Logout(Action? callback) => callback?.Invoke();
        public override void DeleteAccount(Action? callback) => callback?.Invoke();
        public override void ReauthenticateUser(Action? success, Action<string>? error) => success?.Invoke();
        public override void CheckFacebookStatus() { }
    }
}
