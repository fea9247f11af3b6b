/*
 * Runs UserData's profile and account operations against the shared backend: linking a social
 * account, changing name and language, clearing the data, and scheduling or withdrawing an account
 * deletion. Most tests create a player with StartNewPlayer, call one operation, and run the client
 * with Until until a stored document, a dialog or a reload shows the outcome. They then compare
 * the backend's copy, read through Stored, with the one the client holds in Player. The
 * constructor sets a static server-time offset, which Dispose has to undo for the tests that
 * follow.
 */
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Data;

/// <summary>Profile and account operations end to end: what the backend stores, what the client holds, which dialogs show.</summary>
public sealed class ProfileOperationTests : PlayerDataTestBase
{
    private sealed class AnsweringPrompt(string account) : ISocialAccountPrompt
    {
        /// <summary>
        /// Answers inside the call with the fixed account, so linking runs without any prompt on
        /// screen; onCancel is never used.
        /// </summary>
        public void Ask(AuthProvider provider, Action<string> onAccount, Action onCancel) => onAccount(account);
    }

    public ProfileOperationTests(BackendHost backend) : base(backend)
    {
        // Server and device clocks agree and the device runs on UTC, so deletion times read plainly.
        ServerTime.SetOffsetForTests(TimeSpan.Zero, true);
        Context.DeviceClock = new FakeDeviceClock(static () => DateTime.UtcNow);
    }

    public override void Dispose()
    {
        // The offset is static and outlives this object, so it is released before the base class
        // tears the client down.
        ServerTime.SetOffsetForTests(TimeSpan.Zero, false);
        base.Dispose();
    }

    /// <summary>
    /// Turns a callback operation into a blocking one by running the client until the reply
    /// arrives. The result is dropped, so callers check the stored document to learn whether the
    /// change took effect.
    /// </summary>
    private void Call(Action<Action<CloudFunctions.ExecutedFunctionResult>> send)
    {
        bool done = false;
        send(_ => done = true);
        Until(() => done);
    }

    [Fact]
    public void Linking_the_social_account_stores_its_bare_picture_address_and_unlinking_forgets_it()
    {
        StartNewPlayer();
        var pictures = new FBProfilePicCache(new FakePictureCacheSession());
        // Connects linking to the picture cache, whose set-up method puts the backend's picture
        // address into Auth.FacebookIconURL.
        SocialProfile.OnPictureSetup = pictures.OnLoginToFacebookSetupProfile;
        // Entering play without a linked social account sends nothing.
        BackendStartup.Install().UpdateSocialPicture();
        Assert.Empty(SocialProfile.ProfileUpdates);
        Context.Backend = new FakeBackend { SocialPrompt = new AnsweringPrompt("ann") };
        // Linking signs in again with the social account and reloads the game.
        Auth.LinkFacebookAuthentication(null, e => Assert.Fail(e), () => Assert.Fail("cancelled"));
        Until(() => Reloads == 1);
        Assert.Equal(Uid, Auth.userID);
        string address = Auth.FacebookIconURL;
        Assert.StartsWith(Backend.Url + "/social/ann/picture?type=square", address);
        // The reload enters play again, which hands the linked account and its picture to the profile.
        BackendStartup.Install().UpdateSocialPicture();
        // Exactly one update is expected, which also confirms that the earlier call without a
        // linked account added none.
        Assert.Equal([("ann", address)], SocialProfile.ProfileUpdates);

        Player.UpdateProfileFacebookData("ann", address);
        // A first link shows the picture at once, before the backend has answered.
        Assert.True(Player.profile!.UseFBProfilePic);
        Assert.Equal(address, Player.profile!.ProfilePic);
        Until(() => Stored("ProfileData")!["ProfilePic"]!.GetValue<string>() == address);
        Assert.Equal("ann", Stored("ProfileData")!["FacebookID"]!.GetValue<string>());

        // Empty strings are how an unlink is expressed. The held profile is cleared at once, and
        // the stored one follows when the backend has handled the call.
        Player.UpdateProfileFacebookData("", "");
        Assert.False(Player.profile.UseFBProfilePic);
        Assert.Equal("", Player.profile.FacebookID);
        Until(() => Stored("ProfileData")!["ProfilePic"]!.GetValue<string>() == "");
    }

    [Fact]
    public void A_link_shows_on_the_profile_at_once_and_a_refused_one_changes_nothing_on_the_backend()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] FacebookID is not the social account linked to this player.");
        StartNewPlayer();
        // Not linked on the backend: the held profile shows the link before the reply, and the call is refused.
        string address = Backend.Url + "/social/bob/picture";
        Player.UpdateProfileFacebookData("bob", address);
        Assert.Equal(("bob", address, true), (Player.profile!.FacebookID, Player.profile.ProfilePic, Player.profile.UseFBProfilePic));
        Until(() => Dialogs.Any(d => d.Title == RefusalReasons.TITLE));
        // The stored id is still empty, so the values asserted above existed only in the client's
        // held profile.
        Assert.Equal("", Stored("ProfileData")!["FacebookID"]!.GetValue<string>());
    }

    [Fact]
    public void Name_cosmetics_and_language_changes_reach_the_profile_document()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] NewName must have 3 to 16 characters.");
        StartNewPlayer();
        Call(done => Player.UpdateProfileData(new UserData.UpdateProfileRequest { NewName = "Speedy", Cosmetics = [3] }, done));
        Assert.Equal("Speedy", Stored("ProfileData")!["DisplayName"]!.GetValue<string>());

        Call(done => Player.UpdateDisplayName("Quick", done));
        Assert.Equal("Quick", Stored("ProfileData")!["DisplayName"]!.GetValue<string>());

        // This call takes no callback, so the test polls the stored document instead of using
        // Call.
        Player.UpdateLanguage("German");
        Until(() => Stored("ProfileData")!["Language"]!.GetValue<string>() == "German");

        // "No" has two characters, one below the minimum of three, so the backend refuses it and
        // "Quick" stays stored.
        Player.UpdateDisplayName("No", null);
        Until(() => Dialogs.Any(d => d.Title == RefusalReasons.TITLE));
        Assert.Equal("Quick", Stored("ProfileData")!["DisplayName"]!.GetValue<string>());
    }

    [Fact]
    public void Clearing_the_data_empties_the_backend_and_the_preferences_then_reloads()
    {
        StartNewPlayer();
        // An ordinary preference planted to show that the clearing wipes more than the player
        // documents.
        Driver.Loop.Preferences.SetString("CachedTeamID", "T1");
        Player.ClearUserData();
        Assert.True(Player.isClearingUserData);
        Assert.False(Driver.Loop.Preferences.HasKey("CachedTeamID"));
        // The logged-out mark is there although other preferences are gone, so it has to be
        // written after the wipe; written before, it would be lost too.
        Assert.Equal(1, Driver.Loop.Preferences.GetInt(BootAppState.LOGGED_OUT));
        Assert.Equal(1, ShellPrefs.GetInt(BootAppState.LOGGED_OUT));

        Until(() => Reloads == 1);
        Assert.False(Player.isClearingUserData);
        foreach (string id in UserData.USER_DATA_KEYS)
            Assert.Null(Stored(id));
    }

    [Fact]
    public void A_failed_clearing_lets_live_changes_in_again_and_offers_the_reload()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] The backend SDK has not started.");
        StartNewPlayer();
        // Without a running SDK the clearing call fails, which leads to the error path rather than
        // the reload.
        FirebaseManager.Shutdown();
        Player.ClearUserData();
        Until(() => ReloadDialogs == 1);
        Assert.False(Player.isClearingUserData);
        // The failure only offers a reload in a dialog; nothing reloads until the player accepts.
        Assert.Equal(0, Reloads);
    }

    [Fact]
    public void A_deletion_request_shows_seven_days_and_its_cancel_button_withdraws_it()
    {
        StartNewPlayer();
        int confirmed = 0;
        Player.ScheduleAccountDeletion(() => confirmed++);
        Until(() => Dialogs.Any(d => d.Title == UserData.DELETION_REQUESTED_TITLE));
        long stored = Stored("GameData")!["AccountDeletionTime"]!.GetValue<long>();
        Assert.Equal(stored, Player.gameData!.AccountDeletionTime);
        Assert.Equal(7, StringVariableParser.intValue1);
        // The dialog says 7, but a moment has passed since the request, so slightly less than
        // seven full days remain and the whole-day count is already 6.
        Assert.Equal(6, Player.GetDaysRemainingUntilAccountDeletion());

        ConfirmationRequest asked = Dialogs.Single(d => d.Title == UserData.DELETION_REQUESTED_TITLE);
        Assert.Equal((UserData.DELETION_WITHDRAW_LABEL, UserData.DELETION_CONFIRM_LABEL, UserData.DELETION_REQUESTED_TEXT), (asked.CancelLabel, asked.ConfirmLabel, asked.Text));
        // The dialog's cancel button withdraws the deletion, so pressing it sends a second backend
        // call that sets the stored time back to 0.
        asked.OnCancel!();
        Until(() => Dialogs.Any(d => d.Title == UserData.DELETION_WITHDRAWN_TITLE));
        Assert.Equal(0, Stored("GameData")!["AccountDeletionTime"]!.GetValue<long>());
        Assert.Equal(0, Player.gameData.AccountDeletionTime);
        // The callback given to ScheduleAccountDeletion runs when this closing dialog is
        // confirmed, and the count of 1 shows it did not run earlier as well.
        Dialogs.Single(d => d.Title == UserData.DELETION_WITHDRAWN_TITLE).OnConfirm!();
        Assert.Equal(1, confirmed);
    }

    /// <summary>
    /// 36 hours are 1.5 days and give 1, and 23 hours give 0. For -30 hours, about -1.25 days, the
    /// result is -1, where rounding down would give -2.
    /// </summary>
    [Theory]
    [InlineData(36, 1)]
    [InlineData(23, 0)]
    [InlineData(-30, -1)]
    public void Days_left_until_the_deletion_are_cut_towards_zero(int hoursLeft, int days)
    {
        var data = new UserData(new FakePlayerDataSession(), new FakePlayerDataDisplay()) { gameData = new UserData.PlayerGameData { AccountDeletionTime = DateTimeOffset.UtcNow.AddHours(hoursLeft).AddMinutes(1).ToUnixTimeMilliseconds() } };
        Assert.Equal(days, data.GetDaysRemainingUntilAccountDeletion());
    }

    [Fact]
    public void Once_the_deletion_time_has_passed_the_check_stops_live_changes_and_shows_the_closing_dialog()
    {
        StartNewPlayer();
        Player.gameData!.AccountDeletionTime = DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds();
        // The deletion check need not happen on the first Update, so the loop allows up to 130
        // frames for it.
        Driver.RunUntil(() =>
        {
            Player.Update();
            return Player.isClearingUserData;
        }, maxFrames: 130);
        ConfirmationRequest dialog = Assert.Single(Dialogs, d => d.Title == UserData.DELETED_TITLE);
        Assert.Equal(0, dialog.CancelLabel);
        dialog.OnConfirm!();
        Assert.Equal("quit", Hooks.Last());

        Hooks.Clear();
        // This change would normally reach the running listeners. Quiet gives it time to arrive,
        // so the empty hook list shows it was ignored and not merely late.
        Patch("SubscribedData", d => d["Trophies"] = 9);
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.Empty(Hooks);
        // A further Update must not open the closing dialog a second time.
        Player.Update();
        Assert.Single(Dialogs, d => d.Title == UserData.DELETED_TITLE);
    }
}
