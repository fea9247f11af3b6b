/*
 * Drives the client's sign-in, linking, unlinking and logout against a local backend, with the
 * provider's account sheet replaced by a scripted one. A test queues the sheet's answers first,
 * starts an operation on Auth, and then waits with Until for a callback, reload or dialog. An
 * assertion placed directly after a call, with no Until between, checks what happens before that
 * call returns. RestartProcess stands for a new run of the client, and whether the data folder is
 * kept or exchanged decides if that run is the same device.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Backend;

public sealed class AuthenticationTests : BackendTestBase
{
    /// <summary>The stand-in provider's sheet, answered on a later frame as a real dialog would be.</summary>
    private sealed class ScriptedPrompt : ISocialAccountPrompt
    {
        /// <summary>
        /// One entry for each expected sheet, queued before the operation that opens it, since
        /// Dequeue throws on an empty queue. A null entry cancels the sheet.
        /// </summary>
        public readonly Queue<string?> Answers = new();
        /// <summary>
        /// Grows by one for each sheet opened, so a test can prove that a step asked nobody.
        /// </summary>
        public readonly List<AuthProvider> Asked = new();

        public void Ask(AuthProvider provider, Action<string> onAccount, Action onCancel)
        {
            Asked.Add(provider);
            // Taken at the time of asking and not in the posted callback, so answers are matched
            // to sheets in the order they were opened.
            string? answer = Answers.Dequeue();
            MainThread.Post(() =>
            {
                if (answer == null)
                    onCancel();
                else
                    onAccount(answer);
            });
        }
    }

    private readonly ScriptedPrompt m_Prompt = new();

    public AuthenticationTests(BackendHost backend) : base(backend)
    {
        Context.Backend = new FakeBackend { SocialPrompt = m_Prompt };
    }

    /// <summary>
    /// The tests of this class share one backend, so a fixed account name could already belong to a
    /// player from another test. The random suffix keeps each account new.
    /// </summary>
    private static string Account(string name) => name + "-" + Guid.NewGuid().ToString("N")[..8];

    [Fact]
    public void A_fresh_install_signs_in_by_device_and_keeps_its_device_id_as_an_owner_only_secret()
    {
        string uid = SignInByDevice();

        Assert.NotEqual("", uid);
        Assert.True(Auth.IsProviderLinked(AuthProvider.Device));
        Assert.True(Auth.IsProviderLinked(AuthProvider.None));
        // A device link does not count as a social one, so nothing other than Facebook is linked
        // here.
        Assert.False(Auth.IsOtherSocialProviderLinked(AuthProvider.Facebook));
        Assert.Equal(new[] { true }, BusyOverlays);
        string file = Path.Combine(DataFolder, DeviceIdentity.FILE_NAME);
        string deviceId = File.ReadAllText(file);
        Assert.Equal(64, deviceId.Length);
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        // Whoever holds the device id can sign in as this player, so it must not reach the log.
        Assert.False(LogLines.Contains(deviceId));
    }

    [Fact]
    public void A_second_run_finds_the_same_player_signed_in_and_the_device_signs_in_to_it_again_after_a_logout()
    {
        string uid = SignInByDevice();

        RestartProcess();
        bool? signedIn = null;
        Auth.CheckAlreadyLoggedIn(v => signedIn = v);
        // Before the SDK has started the answer is a plain false, given within the call. A
        // callback that never ran would leave null and fail this assertion too.
        Assert.False(signedIn);
        StartSdk();
        Auth.CheckAlreadyLoggedIn(v => signedIn = v);
        // No sign-in ran in this process: starting the SDK on the same data folder is enough to
        // find the player again.
        Assert.True(signedIn);
        Assert.Equal(uid, Auth.userID);

        // Signing out leaves the held id and flags to the next sign-in, which replaces them.
        Auth.Logout(null);
        Assert.Equal(uid, Auth.userID);
        Assert.True(Auth.IsProviderLinked(AuthProvider.Device));
        Assert.Equal(uid, SignInByDevice());
    }

    [Theory]
    [InlineData(AuthProvider.Device)]
    [InlineData(AuthProvider.None)]
    public void Unlinking_a_provider_without_a_provider_id_goes_on_and_leaves_the_account_as_it_is(AuthProvider provider)
    {
        string uid = SignInByDevice();
        var seen = new List<string>();
        Auth.Unlink(provider, () => seen.Add("success"), e => seen.Add("error " + e), () => seen.Add("cancel"));
        Until(() => seen.Count > 0);
        // The list records every callback, so this also proves that neither error nor cancel came
        // along with success.
        Assert.Equal(["success"], seen);
        Assert.Equal(uid, Auth.userID);
        Assert.True(Auth.IsProviderLinked(AuthProvider.Device));
    }

    [Fact]
    public void A_device_sign_in_with_a_current_user_calls_nothing_and_shows_no_overlay()
    {
        SignInByDevice();
        // The sign-in above left its own entry, which would hide whether the second call adds one.
        BusyOverlays.Clear();
        bool done = false;
        Auth.AnonymousAuthentication(() => done = true, null, null);
        Assert.True(done);
        Assert.Empty(BusyOverlays);
    }

    [Fact]
    public void Linking_Facebook_keeps_the_player_and_reloads_and_unlinking_forgets_the_social_data_only_after_it_succeeded()
    {
        string uid = SignInByDevice();
        m_Prompt.Answers.Enqueue(Account("ana"));
        var errors = new List<string>();
        Auth.LinkFacebookAuthentication(() => errors.Add("success"), errors.Add, () => errors.Add("cancel"));
        // The link reports through the error callback with an empty message before the sheet has
        // answered, and "success" is not recorded. The reload awaited next is the sign that the
        // link went through.
        Assert.Equal(new[] { "" }, errors);
        Until(() => Reloads == 1);
        Assert.Equal(uid, Auth.userID);
        Assert.True(Auth.IsProviderLinked(AuthProvider.Facebook));
        Assert.True(Auth.IsProviderLinked(AuthProvider.Device));
        // The question is whether a provider other than the given one is linked: asked for Google,
        // the Facebook link makes it true.
        Assert.True(Auth.IsOtherSocialProviderLinked(AuthProvider.Google));
        Assert.True(Auth.IsFacebookInitializedAndLoggedIn);
        // The inbox offers no link to an account that has one, whatever the profile still says.
        Assert.False(InboxContent.OffersSocialLink(null));

        // This is the live list and not a copy, so the later assertions see updates as they
        // arrive.
        List<(string Id, string Picture)> cleared = SocialProfile.ProfileUpdates;
        bool unlinked = false;
        Auth.Unlink(AuthProvider.Facebook, () =>
        {
            // Checked inside the success callback to fix the order: the social data is already
            // cleared when success is reported.
            Assert.Single(cleared);
            unlinked = true;
        }, e => errors.Add(e), null);
        // The backend has not answered yet, so nothing may be cleared; a failed unlink would
        // otherwise lose the data of an account that is still linked.
        Assert.Empty(cleared);
        Until(() => unlinked);
        Assert.False(Auth.IsProviderLinked(AuthProvider.Facebook));
        Assert.Equal(("", ""), cleared.Single());
        Assert.True(InboxContent.OffersSocialLink(null));
    }

    [Fact]
    public void The_appearance_button_checks_a_linked_accounts_status_first_only_while_its_picture_is_missing()
    {
        SignInByDevice();
        int opened = 0;
        // Not linked: the editor opens at once, and nobody is asked for an account.
        PlayerHistoryScreen.OpenAppearance(Auth, null, () => opened++);
        Assert.Equal(1, opened);
        Assert.Empty(m_Prompt.Asked);

        m_Prompt.Answers.Enqueue(Account("pia"));
        Auth.LinkFacebookAuthentication(null, null, null);
        Until(() => Reloads == 1);
        Assert.Single(m_Prompt.Asked);

        // Linked with a picture already: at once too.
        PlayerHistoryScreen.OpenAppearance(Auth, "https://pictures.test/pia.png", () => opened++);
        Assert.Equal(2, opened);

        // Linked without a picture: the status is checked first, silently with the account this run knows, and the
        // editor opens once the check has answered.
        PlayerHistoryScreen.OpenAppearance(Auth, null, () => opened++);
        // Still 2 directly after the call: the editor waits for the status check.
        Assert.Equal(2, opened);
        Until(() => opened == 3);
        // The count stays at 1 from the link above, so the check opened no second sheet.
        Assert.Single(m_Prompt.Asked);
        // The check must leave no handler behind, or a later Facebook sign-in would open the
        // editor again.
        Assert.Null(Auth.FacebookLoginCallback);

        // A later run that has not met the account yet goes on at once rather than ask for one mid-session.
        RestartProcess();
        // A new FakeBackend has not met the account, while the unchanged data folder still signs
        // in the same player, whose Facebook link remains.
        Context.Backend = new FakeBackend { SocialPrompt = m_Prompt };
        SignInByDevice();
        Assert.True(Auth.IsProviderLinked(AuthProvider.Facebook));
        PlayerHistoryScreen.OpenAppearance(Auth, null, () => opened++);
        Assert.Equal(4, opened);
        Assert.Single(m_Prompt.Asked);
    }

    [Fact]
    public void Linking_an_account_that_belongs_to_another_player_offers_the_switch_and_confirming_signs_in_as_that_player()
    {
        // Kept in a variable because both players must present the very same account.
        string shared = Account("shared");
        string first = SignInByDevice();
        m_Prompt.Answers.Enqueue(shared);
        Auth.LinkGoogleAuthentication(null, null, null);
        Until(() => Reloads == 1);

        RestartProcess();
        Context.Backend = new FakeBackend { SocialPrompt = m_Prompt };
        // A new folder holds no device id, so the next sign-in creates a second player. Settings
        // must point to it before that sign-in.
        DataFolder = BackendHost.NewDirectory();
        Settings = Settings with { DataFolder = DataFolder };
        string second = SignInByDevice();
        Assert.NotEqual(first, second);
        m_Prompt.Answers.Enqueue(shared);
        var linkErrors = new List<string>();
        Auth.LinkGoogleAuthentication(null, linkErrors.Add, null);
        // Also ends on an error, so that a failed link shows its message in the next assertion and
        // not as a timeout.
        Until(() => Dialogs.Count == 1 || linkErrors.Count > 0);
        Assert.Empty(linkErrors);
        var dialog = Dialogs[0];
        Assert.Equal((8000018, 8000704, 8000703, 8000702), (dialog.CancelLabel, dialog.ConfirmLabel, dialog.Text, dialog.Title));
        // Offering the switch changes nothing yet: the second player stays signed in until the
        // dialog is confirmed.
        Assert.Equal(second, Auth.userID);

        dialog.OnConfirm!();
        Until(() => Reloads == 2);
        Assert.Equal(first, Auth.userID);
    }

    [Fact]
    public void A_social_sign_in_makes_a_player_of_that_provider_and_a_cancelled_sheet_only_cancels()
    {
        // Only the SDK is started, with no device sign-in, so the social sign-in begins without a
        // current user.
        StartSdk();
        m_Prompt.Answers.Enqueue(null);
        bool cancelled = false;
        bool? facebookOutcome = null;
        Auth.FacebookLoginCallback += v => facebookOutcome = v;
        Auth.FacebookAuthentication(null, null, () => cancelled = true);
        Until(() => cancelled);
        // The login callback has to report false as well; null would mean that it was never told
        // of the cancel.
        Assert.False(facebookOutcome);
        Assert.Equal("", Auth.userID);

        m_Prompt.Answers.Enqueue(Account("gina"));
        bool done = false;
        Auth.GoogleAuthentication(() => done = true, null, null);
        Until(() => done);
        Assert.True(Auth.IsProviderLinked(AuthProvider.Google));
        // The player was made from the Google account alone, so the device is not linked to it.
        Assert.False(Auth.IsProviderLinked(AuthProvider.Device));
        Assert.StartsWith("gina-", Auth.DefaultDisplayName);
    }

    [Fact]
    public void Sign_in_before_the_SDK_starts_reports_it_is_not_initialised()
    {
        // StartSdk is deliberately not called. The three errors arrive within their calls, in call
        // order, each with the message of its own operation.
        var errors = new List<string>();
        Auth.AnonymousAuthentication(null, errors.Add, null);
        Auth.GoogleAuthentication(null, errors.Add, null);
        Auth.Unlink(AuthProvider.Google, null, errors.Add, null);
        Assert.Equal(new[] { FirebaseAuthentication.NOT_INITIALISED, FirebaseAuthentication.NOT_INITIALISED_GOOGLE, FirebaseAuthentication.NOT_INITIALISED_UNLINK }, errors);
    }

    /// <summary>
    /// Answers every function call with one fixed reply but leaves decoding to the real service, so
    /// the tests exercise the real handling of a bad reply.
    /// </summary>
    private sealed class GarbledTokenService(string reply) : ICloudFunctionsService
    {
        private readonly FirebaseCloudFunctions m_Real = new();

        public void OnStart() => m_Real.OnStart();

        public void OnRestart() => m_Real.OnRestart();

        /// <summary>
        /// Ignores the request and posts the reply, so it arrives after the call has returned, as a
        /// network answer would. A bad token therefore reaches the client as a successful call.
        /// </summary>
        public void ExecuteCloudFunction(string function, bool isUrl, object? data, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
            Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData) =>
            MainThread.Post(() => onComplete?.Invoke(new CloudFunctions.ExecutedFunctionResult { FunctionResult = reply }));

        public bool TryDeserializeCloudFunctionResult<T>(CloudFunctions.ExecutedFunctionResult response, out T? value) =>
            m_Real.TryDeserializeCloudFunctionResult(response, out value);
    }

    /// <summary>
    /// The cut-off JSON fails in the decoder, which shows a dialog, so the error text is empty and
    /// the player is not told twice. The text null is valid JSON that decodes to no object, so it
    /// is treated like an empty token: a message and no dialog.
    /// </summary>
    [Theory]
    [InlineData("{\"Token\":", "", 1)]       // undecodable: the decoder's dialog, then the buttons come back
    [InlineData("{\"Token\":\"\"}", FirebaseAuthentication.EMPTY_TOKEN, 0)] // decodes, but carries nothing to sign in with
    [InlineData("null", FirebaseAuthentication.EMPTY_TOKEN, 0)]
    public void A_token_reply_that_cannot_be_used_ends_the_sign_in_with_a_message_and_gives_the_login_screen_its_buttons_back(string reply, string expected, int dialogs)
    {
        using var expectedLog = LogAssert.Expect("[Auth] The backend answered the device sign-in without a token");
        using var expectedLog2 = LogAssert.Expect("Unable to deserialize CloudFunctionResult");
        StartSdk();
        CloudFunctions.service = new GarbledTokenService(reply);
        string? error = null;
        Auth.AnonymousAuthentication(null, e => error = e, null);
        Until(() => error != null);
        Assert.Equal(expected, error);
        Assert.Equal(dialogs, Dialogs.Count);
        // No unusable reply may leave a half signed-in user behind.
        Assert.Equal("", Auth.userID);
    }
}
