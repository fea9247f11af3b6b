/*
 * Drives the options screen on a headless client and reads the outcome from managers, stored
 * preferences, dialogs and opened addresses. xUnit builds the class anew for each test, so each
 * one boots its own client to the hub and disposes it afterwards. A test sets what the screen will
 * read, such as linked accounts or a feature toggle, then calls Open and takes the panel it needs
 * with Panel. FakeAuth replaces the sign-in service: its Linked set says which accounts are
 * linked, and its Answer decides how a link attempt ends.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Economy;

using AuthProvider = AuthProvider;

/// <summary>The options screen on a headless client at the hub: its panels, what each control changes, and leaving it.</summary>
public sealed class OptionsScreenTests : IDisposable
{
    private readonly FakeAuth m_Auth = new();
    private readonly ClientHarness m_H;

    public OptionsScreenTests()
    {
        m_H = new ClientHarness();
        // Set before the boot, so that whatever the boot asks of the sign-in service is answered
        // by the fake.
        m_H.Backend.SignIn = m_Auth;
        m_H.BootToHub();
    }

    public void Dispose() => m_H.Dispose();

    private UIDialogBoxManager Dialogs => m_H.Dialogs;

    /// <summary>
    /// Returns once the screen is current and the UI is ready, with three more frames run so that
    /// tests read a settled page. It can be called again after leaving the screen.
    /// </summary>
    private OptionsScreen Open()
    {
        m_H.UI.ChangeScreen(nameof(OptionsScreen), true);
        m_H.RunUntil(() => m_H.UI.currentScreen is OptionsScreen && m_H.UI.isReady);
        m_H.Frames(3);
        return (OptionsScreen)m_H.UI.currentScreen!;
    }

    /// <summary>
    /// Single throws when the screen has no panel of the type or more than one, so a missing panel
    /// fails the test here and not later on a null.
    /// </summary>
    private static T Panel<T>(OptionsScreen screen) where T : UIOptionsBasePanel => screen.m_OptionsPanels.OfType<T>().Single();

    [Fact]
    public void The_panels_stack_one_below_the_other_with_a_toggle_per_quality()
    {
        OptionsScreen screen = Open();
        Assert.Equal(8, screen.m_OptionsPanels.Length);
        // Panels may share one object. Without Distinct its rectangle would be compared with
        // itself and count as an overlap.
        var cards = screen.m_OptionsPanels.Select(p => p.GameObject).Distinct().Select(o => o.GetComponent<RectTransform>()!.ScreenRect).ToList();
        // Y grows downwards: a card at 100 with a height of 50 needs the next one to start at 150
        // or lower on the page. Touching edges pass.
        for (int i = 1; i < cards.Count; i++)
            Assert.True(cards[i].Y >= cards[i - 1].Y + cards[i - 1].Height, $"card {i} overlaps the one above it");
        UIGraphicsPanel graphics = Panel<UIGraphicsPanel>(screen);
        // Count is the enum's closing member, so its number is the number of qualities.
        Assert.Equal((int)GraphicsQualityManager.GraphicsQualitySetting.Count, graphics.m_QualityToggles.Length);
        Assert.Same(graphics, screen.GetGraphicsPanel());
    }

    [Fact]
    public void Each_sound_switch_stores_its_setting_and_shows_it_on_the_next_visit()
    {
        OptionsScreen screen = Open();
        UIAudioPanel audio = Panel<UIAudioPanel>(screen);
        Assert.True(audio.m_AllowMusicToggle!.IsOn);
        audio.m_AllowMusicToggle.IsOn = false;
        audio.m_AllowSfxToggle!.IsOn = false;
        Assert.False(AudioManager.IsMusicEnabled());
        Assert.False(AudioManager.IsSfxEnabled());

        m_H.Driver.PressBack();
        m_H.RunUntil(() => m_H.UI.currentScreen is not OptionsScreen && m_H.UI.isReady);
        // The panel object from the first visit is read again after this one, so the test relies
        // on the client keeping the screen's panels between visits.
        Open();
        Assert.False(audio.m_AllowMusicToggle.IsOn);
        Assert.False(audio.m_AllowSfxToggle.IsOn);
        audio.m_AllowMusicToggle.IsOn = true;
        Assert.True(AudioManager.IsMusicEnabled());
    }

    /// <summary>
    /// The counterpart of the next test: with nothing to apply there is no overlay and no delay, so
    /// two frames are enough to be back at the hub.
    /// </summary>
    [Fact]
    public void Back_without_a_new_quality_leaves_at_once()
    {
        Open();
        m_H.Driver.PressBack();
        m_H.Frames(2);
        Assert.IsType<SeasonScreen>(m_H.UI.currentScreen);
    }

    [Fact]
    public void Back_after_choosing_a_quality_applies_it_behind_the_overlay_then_leaves_once()
    {
        OptionsScreen screen = Open();
        GraphicsQualityManager quality = App.instance!.graphicsQualityManager;
        var before = quality.currentQuality;
        // Picks a quality that differs from the current one, whatever the client started with, as
        // otherwise there would be nothing to apply.
        var chosen = before == GraphicsQualityManager.GraphicsQualitySetting.High ? GraphicsQualityManager.GraphicsQualitySetting.Low : GraphicsQualityManager.GraphicsQualitySetting.High;
        UIGraphicsPanel graphics = Panel<UIGraphicsPanel>(screen);
        graphics.m_QualityToggles[(int)chosen].IsOn = true;
        // The toggle only records the choice; the quality itself must not change before the player
        // goes back.
        Assert.Equal(before, quality.currentQuality);

        m_H.Driver.PressBack();
        m_H.Frame();
        Assert.IsType<OptionsScreen>(m_H.UI.currentScreen);
        Assert.True(Dialogs.TalkingToServerDialogBox!.IsActive());
        // A second press while it is applied neither leaves early nor, later, goes back twice.
        m_H.Driver.PressBack();
        // These five frames and the one above must stay below APPLY_DELAY_FRAMES, or the screen
        // would rightly have closed already. Keep that in mind when shortening the delay.
        m_H.Frames(5);
        Assert.IsType<OptionsScreen>(m_H.UI.currentScreen);

        // The whole delay and five spare frames, on top of those already run. Ending on
        // SeasonScreen shows that the second press was dropped and not saved up for another step
        // back.
        m_H.Frames(UIGraphicsPanel.APPLY_DELAY_FRAMES + 5);
        Assert.Equal(chosen, quality.currentQuality);
        Assert.False(Dialogs.TalkingToServerDialogBox.IsActive());
        Assert.IsType<SeasonScreen>(m_H.UI.currentScreen);
        // The fallback of -1 matches no quality, so a setting that was never stored fails here.
        Assert.Equal((int)chosen, ShellPrefs.GetInt(GraphicsQualityManager.QUALITY_SETTING_PREF, -1));
    }

    /// <summary>
    /// The last value follows from the other linked accounts, not from Google's own link. With only
    /// Google linked there is no other sign-in left, so it may not be unlinked. With only Facebook
    /// linked the unlink button is interactable but hidden, as there is no Google link to remove.
    /// </summary>
    [Theory]
    [InlineData(new[] { AuthProvider.Google }, UIAccountPanel.STATE_GOOGLE, false)]
    [InlineData(new[] { AuthProvider.Facebook }, UIAccountPanel.STATE_FACEBOOK, true)]
    [InlineData(new[] { AuthProvider.Facebook, AuthProvider.Google }, UIAccountPanel.STATE_BOTH, true)]
    [InlineData(new AuthProvider[0], UIAccountPanel.STATE_NONE, false)]
    public void The_account_shows_what_backs_it_up_and_unlinking_keeps_one_social_sign_in(AuthProvider[] linked, int state, bool googleUnlinkable)
    {
        // The links must be in place before Open, since the panel's state is read without any
        // later refresh.
        m_Auth.Linked.UnionWith(linked);
        OptionsScreen screen = Open();
        UIAccountPanel account = Panel<UIAccountPanel>(screen);
        Assert.Equal((state, true), (account.linkState, account.m_LinkedStateObjects[state]!.ActiveSelf));
        Assert.Equal(state != UIAccountPanel.STATE_NONE, account.m_LinkedObject!.ActiveSelf);

        account.m_LinkAccountButton!.Click();
        m_H.Frame();
        BackupSaveDialog backup = Dialogs.GetDialog<BackupSaveDialog>()!;
        Assert.True(backup.IsActive());
        Assert.False(backup.m_LinkAppleWidget!.GameObject.ActiveSelf);
        UILinkAccountWidget google = backup.m_LinkGoogleWidget!;
        bool googleLinked = linked.Contains(AuthProvider.Google);
        // Link and unlink are opposites: exactly one of the two buttons is shown.
        Assert.Equal(!googleLinked, google.m_LinkButton!.IsShown);
        Assert.Equal(googleLinked, google.m_UnlinkButton!.IsShown);
        Assert.Equal(googleUnlinkable, google.m_UnlinkButton.Interactable);
    }

    [Fact]
    public void Linking_from_the_backup_dialog_refreshes_it_and_a_failure_shows_the_services_own_words()
    {
        Open();
        BackupSaveDialog backup = Dialogs.GetDialog<BackupSaveDialog>()!;
        backup.Show();
        m_H.Frame();
        // The success passed in here is FakeAuth's wrapper, which adds the provider to Linked
        // before it calls the client back. The dialog's refresh therefore already finds Facebook
        // linked, and the checks below need no extra frame.
        m_Auth.Answer = static (success, _, _) => success?.Invoke();
        backup.m_LinkFacebookWidget!.m_LinkButton!.Click();
        Assert.Contains(AuthProvider.Facebook, m_Auth.Linked);
        Assert.True(backup.m_LinkFacebookWidget.m_UnlinkButton!.IsShown);
        Assert.False(Dialogs.TalkingToServerDialogBox!.IsActive());

        // Only the error callback runs, so Google stays out of Linked. The tags in the message
        // must be gone from the dialog's text, and the waiting overlay must close as it does on
        // success.
        m_Auth.Answer = static (_, error, _) => error?.Invoke("That account <b>is taken</b>.");
        backup.m_LinkGoogleWidget!.m_LinkButton!.Click();
        m_H.Frame();
        GenericConfirmationDialogBox error = Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        Assert.True(error.IsActive());
        Assert.Equal(UILinkAccountWidget.ERROR_TITLE, error.m_Title);
        Assert.DoesNotContain("<b>", error.m_Text);
        Assert.False(Dialogs.TalkingToServerDialogBox.IsActive());
    }

    [Fact]
    public void Copy_id_puts_the_signed_in_id_on_the_clipboard_and_says_so()
    {
        OptionsScreen screen = Open();
        Panel<UIAccountPanel>(screen).m_CopyIdButton!.Click();
        Assert.Equal(m_H.Context.Player.SignedInUserId, m_H.Driver.Loop.Input.GetClipboard());
        Assert.True(Dialogs.GetDialog<GenericMessageDialogBox>()!.IsActive());
    }

    [Theory]
    [InlineData(false, UIPersonalDataPanel.CLEAR_CONFIRM_LABEL, UIPersonalDataPanel.CLEAR_TITLE)]
    [InlineData(true, UIPersonalDataPanel.SCHEDULE_CONFIRM_LABEL, UIPersonalDataPanel.SCHEDULE_TITLE)]
    public void Deleting_asks_first_in_the_words_of_the_balances_deletion_mode(bool scheduled, int confirm, int title)
    {
        // Answers true for this one key and only in the scheduled case; other features read as
        // off. It is set before Open so that the panel sees it.
        m_H.Shell.IsFeatureToggleOn = key => scheduled && key == UIPersonalDataPanel.SCHEDULE_DELETION_FEATURE_TOGGLE;
        OptionsScreen screen = Open();
        UIPersonalDataPanel data = Panel<UIPersonalDataPanel>(screen);
        Assert.True(data.m_DeleteAccount!.IsShown);
        Assert.False(data.m_CancelDeleteAccount!.IsShown);
        data.m_DeleteAccount.Click();
        GenericConfirmationDialogBox dialog = Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        Assert.True(dialog.IsActive());
        // The titles and labels are integer constants, and this client shows them as plain digits,
        // so the expected text is the number itself.
        Assert.Equal(title.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.m_Title);
        Assert.Equal(confirm.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.m_ContinueButton!.Label);
    }

    [Fact]
    public void A_player_whose_deletion_is_scheduled_sees_only_the_cancel_button()
    {
        // Replaced before Open, so the panel finds the deletion time when it is shown and swaps
        // the delete button for the cancel button.
        Game.instance!.UserData.gameData = new UserData.PlayerGameData { AccountDeletionTime = 1_900_000_000_000 };
        OptionsScreen screen = Open();
        UIPersonalDataPanel data = Panel<UIPersonalDataPanel>(screen);
        Assert.False(data.m_DeleteAccount!.IsShown);
        Assert.True(data.m_CancelDeleteAccount!.IsShown);
    }

    [Fact]
    public void The_pages_open_in_the_browser()
    {
        OptionsScreen screen = Open();
        UIPersonalDataPanel data = Panel<UIPersonalDataPanel>(screen);
        data.m_PrivacyPolicy!.Click();
        data.m_TermsOfService!.Click();
        // This click opens no address, which is why the help centre's is the third in the list and
        // not the fourth.
        data.m_AdsPreferences!.Click();
        Panel<UIProblemsPanel>(screen).m_HelpCenterButton!.Click();
        ShellSettings settings = m_H.Context.ShellSettings;
        // Nobody is signed in to this client, so the personal privacy page is not found and only logged.
        Assert.Equal(3, m_H.Shell.OpenedUrls.Count);
        Assert.Equal(settings.PrivacyPolicyUrl, m_H.Shell.OpenedUrls[0]);
        Assert.Equal(settings.TermsOfServiceUrl, m_H.Shell.OpenedUrls[1]);
        // Only the start is compared, because the query after it carries facts about the player
        // and the device.
        Assert.StartsWith(settings.HelpDesk.RequestFormUrl + "?", m_H.Shell.OpenedUrls[2], StringComparison.Ordinal);
    }

    [Fact]
    public void The_help_desk_form_has_its_fields_in_order_and_no_value_adds_a_field_of_its_own()
    {
        // The user id and the team id contain & and =, which would split into extra fields if they
        // went into the address unescaped.
        var facts = new UIProblemsPanel.Facts("uid 1&x=2", "FR", "Ubuntu 24.04.1 LTS", "2026.1.0", 12.5, true, "TEAM&admin=1", false);
        string url = UIProblemsPanel.BuildRequestUrl(facts, new HelpDeskSettings());
        // Splits on the raw separators before unescaping. A value that kept its own & or = would
        // give a part without exactly two pieces, or an unexpected key in the list below.
        var query = new Uri(url).Query.TrimStart('?').Split('&').Select(p => p.Split('=')).ToList();
        Assert.All(query, pair => Assert.Equal(2, pair.Length));
        Assert.Equal(
            ["ticket_form_id", "tf_source", "tf_channel", "tf_user_id", "tf_country", "tf_device", "tf_os", "tf_version", "tf_spent", "tf_vip", "tf_team_id", "tf_flagged"],
            query.Select(p => p[0]));
        string Value(string key) => Uri.UnescapeDataString(query.Single(p => p[0] == key)[1]);
        Assert.Equal("in-game_yes", Value("tf_source"));
        Assert.Equal("uid 1&x=2", Value("tf_user_id"));
        // Spaces are dropped and dots become hyphens, so "Ubuntu 24.04.1 LTS" turns into
        // "Ubuntu24-04-1LTS". The user id above keeps its space, so this treatment is not applied
        // to all values.
        Assert.Equal("Ubuntu24-04-1LTS", Value("tf_os"));
        Assert.Equal("2026-1-0", Value("tf_version"));
        Assert.Equal("12.50", Value("tf_spent"));
        Assert.Equal("tnw_vip_active", Value("tf_vip"));
        Assert.Equal("TEAM&admin=1", Value("tf_team_id"));
        Assert.Equal("tnw_flagged_no", Value("tf_flagged"));
        Assert.DoesNotContain(' ', url);
        // No spending is written as "0" and not "0.00", unlike the two decimals of 12.50. The
        // range [9..] skips the nine characters of "tf_spent=".
        Assert.Equal("0", Uri.UnescapeDataString(new Uri(UIProblemsPanel.BuildRequestUrl(facts with { RealMoneySpent = 0 }, new HelpDeskSettings())).Query.Split('&').Single(p => p.StartsWith("tf_spent=", StringComparison.Ordinal))[9..]));
    }

    /// <summary>
    /// The mark is stored at the click, before the reload. FakeAuth still answers true to
    /// CheckAlreadyLoggedIn after a logout, so the login screen does not come from a lost sign-in.
    /// </summary>
    [Fact]
    public void Logging_out_marks_it_for_the_next_start_and_reloads()
    {
        OptionsScreen screen = Open();
        Panel<UIAccountPanel>(screen).m_LogoutButton!.Click();
        Assert.Equal(1, ShellPrefs.GetInt(BootAppState.LOGGED_OUT, 0));
        m_H.RunUntil(() => m_H.UI.currentScreen is LoginScreen, 600);
    }

    /// <summary>
    /// Calls back at once, within the caller's own call, so tests need no waiting for a reply.
    /// </summary>
    private sealed class FakeAuth : BaseAuthenticationService
    {
        public readonly HashSet<AuthProvider> Linked = new();
        /// <summary>
        /// Takes success, error and cancel, in that order, and calls the one the test wants. While
        /// it is null a link attempt gets no callback at all.
        /// </summary>
        public Action<Action?, Action<string>?, Action?>? Answer;

        public override bool IsProviderLinked(AuthProvider provider) => Linked.Contains(provider);

        /// <summary>
        /// The "or" parts belong to the pattern, so the &amp;&amp; applies to all three providers.
        /// With Facebook and Google linked, asking about Google finds Facebook and gives true; with
        /// Google alone it gives false.
        /// </summary>
        public override bool IsOtherSocialProviderLinked(AuthProvider provider) =>
            Linked.Any(p => p != provider && p is AuthProvider.Facebook or AuthProvider.Google or AuthProvider.Apple);

        /// <summary>
        /// Linked changes only if Answer invokes success, and it does so before the client's
        /// callback, which may read the links again.
        /// </summary>
        private void Answered(AuthProvider provider, Action? success, Action<string>? error, Action? cancel) =>
            Answer?.Invoke(() => { Linked.Add(provider); success?.Invoke(); }, error, cancel);

        public override void LinkFacebookAuthentication(Action? success, Action<string>? error, Action? cancel) => Answered(AuthProvider.Facebook, success, error, cancel);
        public override void LinkGoogleAuthentication(Action? success, Action<string>? error, Action? cancel) => Answered(AuthProvider.Google, success, error, cancel);
        /// <summary>
        /// Does not go through Answer: unlinking succeeds whatever the test has set there.
        /// </summary>
        public override void Unlink(AuthProvider provider, Action? success, Action<string>? error, Action? cancel)
        {
            Linked.Remove(provider);
            success?.Invoke();
        }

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
