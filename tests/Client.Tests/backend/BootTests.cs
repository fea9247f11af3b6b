/*
 * Boots the whole client against the local backend and follows it, frame by frame, from start-up
 * through the login screen into set-up. The constructor resets the statics and fills the current
 * context; whatever steers a boot (SignInUnattended, the LOGGED_OUT preference, a replaced
 * Context.Backend) has to be set after that and before Boot or ShowLogin. Tests then act on the
 * live UI and wait with Until, which runs frames until a condition holds. EndProcess followed by
 * Boot plays a second run of the client on the same data folder.
 */
using System.Text.Json.Nodes;

namespace Pitwall.Client.Tests.Backend;

/// <summary>The whole client boots headless against the local backend, through the login screen into set-up.</summary>
public sealed class BootTests : BackendTestBase
{
    /// <summary>
    /// Null before Boot and again after EndProcess; InSetUp and Dispose both allow for that.
    /// </summary>
    private App? m_App;
    /// <summary>
    /// Screen names in the order they were shown since the last Boot, with null for a change to no
    /// screen.
    /// </summary>
    private readonly List<string?> m_Screens = new();

    public BootTests(BackendHost backend) : base(backend)
    {
        // The base constructor has already run here, so the driver, its loop and the context that
        // InstallClient fills in exist.
        ClientHarness.ResetStatics();
        InstallClient();
    }

    /// <summary>
    /// Everything here is stored on the current Context, so it has to run again whenever
    /// RestartProcess has replaced that context.
    /// </summary>
    private void InstallClient()
    {
        // These runs end in set-up: a new player stays on the loading screen instead of moving on to the first-run
        // screens, in every process of the test (a restarted one too).
        Context.ShowNewUserScreen = static () => { };
        Context.Backend = BackendStartup.Install();
        UseAppServices();
        // The harness shows texts as ids; the sheet's and dialogs' words do not matter here.
        Context.UITexts = new IdTexts();
    }

    private UIManager UI => UIManager.instance!;

    /// <summary>
    /// The cast also holds when a test wraps the backend in WithSignIn, because the wrapper passes
    /// on the inner prompt.
    /// </summary>
    private SocialAccountPrompt Sheet => (SocialAccountPrompt)Context.Backend.SocialPrompt;

    /// <summary>
    /// The first frame runs before UI is read, as UIManager.instance must exist by then. Screen
    /// changes within that frame come before the subscription and are not in m_Screens.
    /// </summary>
    private void Boot()
    {
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        Driver.Frame();
        UI.OnScreenChange += s => m_Screens.Add(s?.GameObject.Name);
    }

    /// <summary>
    /// Order matters: the old root and its scenes go while their context and statics still stand,
    /// then RestartProcess resets the statics and makes a new context, and InstallClient fills it.
    /// The driver and the data folder carry over, which is how the next run can find the same
    /// player.
    /// </summary>
    private void EndProcess()
    {
        m_App?.GameObject.DestroyImmediate();
        m_App = null;
        // Cleared so that checks after the next Boot see only the new process's screens.
        m_Screens.Clear();
        // A new process starts with no screens loaded.
        foreach (Pitwall.Engine.Scene scene in Driver.Loop.Scenes.Loaded.ToList())
            Driver.Loop.Scenes.Unload(scene.Name);
        // Unloading takes frames. The active scene is left out of the count, so the wait can end
        // while that one is still loaded.
        Until(() => Driver.Loop.Scenes.Loaded.Count(s => s != Driver.Loop.Scenes.Active) == 0);
        RestartProcess();
        InstallClient();
    }

    /// <summary>
    /// Reads the backend's own copy, not the client's view. A missing document gives null, which
    /// equals neither 0 nor 1, so waits on a state simply go on.
    /// </summary>
    private int? State(string uid) => Backend.Read("Status/" + uid) is { } json ? JsonNode.Parse(json)!["State"]!.GetValue<int>() : null;

    /// <summary>
    /// Needs both the app state and the screen, since either can change a few frames before the
    /// other; false while there is no app.
    /// </summary>
    private bool InSetUp => m_App?.stateManager.currentState is SetupGameAppState && UI.currentScreen is LoadingScreen;

    /// <summary>
    /// Waits for the login panel to be enabled as well as the screen to be current, so callers can
    /// use the buttons at once.
    /// </summary>
    private LoginScreen ShowLogin()
    {
        Boot();
        Until(() => UI.currentScreen is LoginScreen login && login.m_LoginPanelEnabled);
        return (LoginScreen)UI.currentScreen!;
    }

    [Fact]
    public void A_fresh_install_signs_in_by_device_gets_through_the_gate_to_set_up_online_and_the_next_run_is_the_same_player()
    {
        Context.SignInUnattended = true;
        Boot();
        var setup = m_App!.stateManager.GetState<SetupGameAppState>();
        // The user id is checked for length before State is called, so no status is looked up
        // under an empty id.
        Until(() => InSetUp && ServerTime.isReady && setup.versionValidated && Auth.userID.Length > 0 && State(Auth.userID) == 1);

        string uid = Auth.userID;
        Assert.Contains(nameof(LoginScreen), m_Screens);
        // The default is 1, so reading 0 proves that the boot stored the flag.
        Assert.Equal(0, ShellPrefs.GetInt(BootAppState.FRESH_INSTALL, 1));
        Assert.Equal(LoadingScreen.USER_ID_PREFIX + uid, ((LoadingScreen)UI.currentScreen!).m_UserIdText);
        Assert.True(Auth.IsProviderLinked(AuthProvider.Device));

        EndProcess();
        // The first run left the state at 1. Without waiting for 0, the wait for 1 after the next
        // Boot could be met by that old value.
        Until(() => State(uid) == 0);
        Boot();
        try
        {
            Until(() => InSetUp && ServerTime.isReady && State(uid) == 1);
        }
        catch (TimeoutException)
        {
            // Replaces the plain timeout with the value of each part of the condition, to show
            // which one never came true.
            Assert.Fail("The next run: in set-up " + InSetUp + ", server time " + ServerTime.isReady + ", state " + State(uid) + ", signed in as "
                + Auth.userID + " (was " + uid + "), log: " + string.Join(" | ", LogLines.Lines.TakeLast(12).Select(l => l.Category + ": " + l.Message)));
        }
        Assert.Equal(uid, Auth.userID);
        Assert.DoesNotContain(nameof(LoginScreen), m_Screens);
    }

    [Fact]
    public void The_social_sheet_signs_in_with_the_typed_account_and_a_cancelled_sheet_gives_the_buttons_back()
    {
        // Has to be stored before the boot reads it; the device button is then expected to be
        // hidden.
        ShellPrefs.SetInt(BootAppState.LOGGED_OUT, 1);
        LoginScreen login = ShowLogin();
        Assert.False(login.m_AnonymousButton!.IsShown);
        Assert.False(login.m_AppleButton!.IsShown);

        Assert.True(login.m_FacebookButton!.Click());
        Until(() => Sheet.isOpen);
        Driver.PressBack();
        Until(() => !Sheet.isOpen);
        Assert.True(login.buttonsInteractable);
        Assert.IsType<LoginScreen>(UI.currentScreen);

        Assert.True(login.m_GoogleButton!.Click());
        Until(() => Sheet.isOpen);
        // Text of spaces alone is refused, and the same sheet still accepts a proper name
        // afterwards.
        Sheet.text = "   ";
        Assert.False(Sheet.Submit());
        // The random part keeps the account new on a backend that the class's tests share; the
        // spaces around it check that a padded name is accepted.
        Sheet.text = "  Racer-" + Guid.NewGuid().ToString("N")[..8] + " ";
        Assert.True(Sheet.Submit());
        Until(() => InSetUp);
        Assert.True(Auth.IsProviderLinked(AuthProvider.Google));
        Assert.False(UI.dialogBoxManager!.TalkingToServerDialogBox!.IsActive());
        Assert.Equal(0, ShellPrefs.GetInt(BootAppState.FRESH_INSTALL, 1));
        // The flag was 1, so getting the default of -1 back means the key was removed, not set to
        // 0.
        Assert.Equal(-1, ShellPrefs.GetInt(BootAppState.LOGGED_OUT, -1));
    }

    [Fact]
    public void Linking_Google_through_the_sheet_keeps_the_player_and_reloads_back_into_set_up_and_unlinking_removes_it()
    {
        // During the reload after linking, listeners are started for no user and a call goes out without a token:
        // a fault of the reload's order, logged, not yet mended.
        using var expectedLog = LogAssert.Expect("[CloudData] Cannot listen to Users//");
        using var expectedLog2 = LogAssert.Expect("No snapshot for documemnt update found");
        using var expectedLog3 = LogAssert.Expect("A valid id token is required.");
        // The same call, when it goes out with no token at all.
        using var expectedLog3b = LogAssert.Expect("The function must be called while signed in.");
        // The same fault reaches the player data, which starts for no user.
        using var expectedLog5 = LogAssert.Expect("[CloudFunctions] Invalid UserID");
        Context.SignInUnattended = true;
        Boot();
        Until(() => InSetUp && ServerTime.isReady);
        string uid = Auth.userID;
        // Counts log lines of the ServerTime category, so it relies on each fetch logging exactly
        // one; an extra line there would break the wait for 2.
        int ServerTimeFetches() => LogLines.Lines.Count(l => l.Category == "ServerTime");

        bool cancelled = false;
        string? error = null;
        // No success callback is given; success is seen below through the linked provider and the
        // second set-up.
        Auth.Link(AuthProvider.Google, null, e => error = e, () => cancelled = true);
        Until(() => Sheet.isOpen);
        Sheet.text = "linked-" + Guid.NewGuid().ToString("N")[..8];
        Assert.True(Sheet.Submit());
        // The reload runs the set-up again: a second server time.
        Until(() => Auth.IsProviderLinked(AuthProvider.Google) && ServerTimeFetches() == 2 && InSetUp && ServerTime.isReady);
        Assert.Equal(uid, Auth.userID);
        Assert.False(cancelled);
        Assert.Null(error);

        bool unlinked = false;
        Auth.Unlink(AuthProvider.Google, () => unlinked = true, e => error = e, null);
        // Ends on either outcome, so a failed unlink shows its message in the assert instead of
        // running into the timeout.
        Until(() => unlinked || error != null);
        Assert.Null(error);
        Assert.False(Auth.IsProviderLinked(AuthProvider.Google));
        Assert.True(Auth.IsProviderLinked(AuthProvider.Device));
    }

    /// <summary>
    /// Depth-first search that starts with the root itself and returns the first match; it throws
    /// when there is none, so a renamed object fails by name.
    /// </summary>
    private static Pitwall.Engine.UI.RectTransform Find(Pitwall.Engine.GameObject root, string name)
    {
        var found = root.Name == name ? root.GetComponent<Pitwall.Engine.UI.RectTransform>() : null;
        foreach (Pitwall.Engine.GameObject child in root.Children)
            found ??= TryFind(child, name);
        return found ?? throw new InvalidOperationException(name + " not found");

        static Pitwall.Engine.UI.RectTransform? TryFind(Pitwall.Engine.GameObject o, string n)
        {
            // An object with the right name but no RectTransform is passed over, and its children
            // are still searched.
            if (o.Name == n && o.GetComponent<Pitwall.Engine.UI.RectTransform>() is { } rt)
                return rt;
            foreach (Pitwall.Engine.GameObject c in o.Children)
                if (TryFind(c, n) is { } hit)
                    return hit;
            return null;
        }
    }

    /// <summary>
    /// Taps the middle of the target on screen: X 100 and width 40 give 120. Unlike Click(), the
    /// tap goes through the driver's input, so whatever covers the target can take it.
    /// </summary>
    private void TapOn(Pitwall.Engine.UI.RectTransform target)
    {
        Pitwall.Engine.Rect r = target.ScreenRect;
        Driver.Tap(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    [Fact]
    public void The_drawn_buttons_take_taps_the_sheet_covers_the_screen_and_its_cancel_closes_it()
    {
        LoginScreen login = ShowLogin();
        // The start-up cover and the screen's own fade end before anything takes a tap.
        Until(() => !UI.isScreenFadeActive);
        Driver.RunFor(Theme.ScreenFadeTime + 0.1f);
        TapOn(Find(login.GameObject, "Google"));
        Until(() => Sheet.isOpen);
        Driver.RunFor(Theme.DialogInTime + 0.1f);

        // The sheet's dim takes the tap meant for the button under it.
        TapOn(Find(login.GameObject, "Facebook"));
        Assert.True(Sheet.isOpen);

        // Searched from the app root, so the first "Cancel" in depth-first order is tapped;
        // another object of that name earlier in the tree would be hit instead.
        TapOn(Find(App.instance!.GameObject, "Cancel"));
        Until(() => !Sheet.isOpen && login.buttonsInteractable);
        Assert.IsType<LoginScreen>(UI.currentScreen);
    }

    /// <summary>The client's backend start-up with another sign-in service behind the login buttons.</summary>
    private sealed class WithSignIn(IBackendStartup inner, BaseAuthenticationService signIn) : IBackendStartup
    {
        /// <summary>
        /// Only the sign-in service is swapped; SDK start, the signed-in check and the facades
        /// still go to the inner start-up.
        /// </summary>
        public BaseAuthenticationService Authentication => signIn;
        public ISocialAccountPrompt SocialPrompt => inner.SocialPrompt;
        public string SignedInUserId => inner.SignedInUserId;
        public void InitialiseSdk(Action<bool> onInitialised) => inner.InitialiseSdk(onInitialised);
        public void CheckAlreadyLoggedIn(Action<bool> onChecked) => inner.CheckAlreadyLoggedIn(onChecked);
        public void Logout() => inner.Logout();
        public void StartFacades() => inner.StartFacades();
        public void RestartFacades() => inner.RestartFacades();
        public void GetServerTime() => inner.GetServerTime();
        public void ValidateVersion(Action onValidated) => inner.ValidateVersion(onValidated);
        public void UpdateSocialPicture() => inner.UpdateSocialPicture();
        public void OnLateUpdate() => inner.OnLateUpdate();
    }

    /// <summary>A sign-in that fails with a message and its stack, as a failed token call does.</summary>
    private sealed class FailingAuthentication : FirebaseAuthentication
    {
        /// <summary>
        /// Fails at once, before returning, and never calls success or cancel. The blank lines part
        /// the message from the stack, and the test expects only the part before them.
        /// </summary>
        public override void AnonymousAuthentication(Action? success, Action<string>? error, Action? cancel) =>
            error?.Invoke("The device could not be signed in.\n\n\n   at Somewhere.Deep()");
    }

    [Fact]
    public void A_failed_sign_in_shows_its_message_without_the_stack_and_the_buttons_come_back()
    {
        Context.Backend = new WithSignIn(Context.Backend, new FailingAuthentication());
        // No button is clicked in this test: the unattended boot makes the sign-in attempt that
        // fails.
        Context.SignInUnattended = true;
        LoginScreen login = ShowLogin();
        var dialog = UI.dialogBoxManager!.GetDialog<GenericConfirmationDialogBox>()!;
        Until(() => dialog.IsActive());

        Assert.Equal(LoginScreen.ERROR_TITLE, dialog.m_Title);
        Assert.Equal("The device could not be signed in.", dialog.m_Text);
        Assert.False(dialog.canCancel);
        Assert.True(login.buttonsInteractable);
        Assert.False(UI.dialogBoxManager.TalkingToServerDialogBox!.IsActive());
    }

    [Fact]
    public void Losing_the_connection_on_the_login_screen_locks_the_buttons_under_the_offline_overlay_until_it_returns()
    {
        LoginScreen login = ShowLogin();
        ReachabilityProvider.Set(InternetReachability.NotReachable);
        Until(() => !login.buttonsInteractable);
        var busy = UI.dialogBoxManager!.TalkingToServerDialogBox!;
        Assert.True(busy.IsActive());
        // Tells the offline overlay from the same dialog shown while waiting for a reply.
        Assert.False(busy.hasConnection);

        ReachabilityProvider.Set(InternetReachability.ReachableViaCarrierDataNetwork);
        Until(() => login.buttonsInteractable);
    }

    /// <summary>
    /// The root is destroyed first, while the loop it lives on still exists; base.Dispose disposes
    /// the driver.
    /// </summary>
    public override void Dispose()
    {
        m_App?.GameObject.DestroyImmediate();
        ClientHarness.ResetStatics();
        base.Dispose();
    }
}
