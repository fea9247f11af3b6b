/*
 * Runs a UserData player against a live local backend, with fake screens, dialogs and reloads
 * recorded by the base class. A test brings a player up with StartSignedIn, StartNewPlayer or its
 * own NewPlayer and Start, changes a stored document through Patch or Backend.Write, and waits
 * with Until for the resulting reaction. Reactions are read from shared records: Hooks for named
 * calls, Dialogs for confirmations, and the Fetched and Reloads counters. Tests clear Hooks after
 * start-up when they need to tell a later reaction from the start's own. Where a test asserts that
 * something did not happen, or happened once, it mostly calls Backend.Quiet first so late traffic
 * is counted.
 */
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Data;

/// <summary>The player data against the real local backend: reading, a new player, and every live reaction driven by a backend write.</summary>
public sealed class UserDataTests : PlayerDataTestBase
{
    public UserDataTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// An account with no documents still becomes ready, but without calling the fetched callback
    /// and without any listener. Both begin only once GenerateUserData has made the documents.
    /// </summary>
    [Fact]
    public void A_player_without_documents_is_ready_with_nothing_held_and_a_generated_one_is_read_and_followed()
    {
        StartSignedIn();
        Assert.Equal(0, Fetched);
        Assert.Null(Player.profile);
        Assert.Null(Player.gameData);
        Assert.Null(Player.storeData);
        Assert.Empty(Listeners);

        // Ready was already set by the empty start, so it is cleared here; the wait below then
        // proves that generation sets it again.
        Player.isReady = false;
        Player.GenerateUserData("Racer", 75, 3);
        Until(() => Player.isReady && Fetched == 1);
        Assert.Equal("Racer", Player.profile!.DisplayName);
        Assert.Equal(1, Player.gameData!.XPLevel);
        Assert.Equal(Uid, Player.profile.ID);
        Assert.NotNull(Player.subscribedData);
        // The 3 passed to GenerateUserData comes back as the one unlocked icon.
        Assert.Equal(3, Assert.Single(Player.unlockedCosmetics!.Icons));
        Assert.Equal(2, Listeners.Count);
        // Every key in USER_DATA_KEYS must have a stored document whose DocID equals its own key.
        foreach (string id in UserData.USER_DATA_KEYS)
            Assert.Equal(id, Stored(id)!["DocID"]!.GetValue<string>());

        // A new run reads what the backend made.
        var again = NewPlayer();
        int fetched = 0;
        again.Start(() => fetched++);
        Until(() => again.isReady);
        Assert.Equal(1, fetched);
        Assert.Equal("Racer", again.profile!.DisplayName);
        // Comparing the national team with the first instance's value shows that the second run
        // loaded the stored player and did not generate another.
        Assert.Equal(Player.gameData.TeamIDNational, again.gameData!.TeamIDNational);
    }

    [Fact]
    public void Missing_optional_documents_read_as_defaults_and_missing_main_ones_stay_none()
    {
        // Only GameData is written before the start. The profile and SubscribedData therefore stay
        // null, while stats, minigames, cosmetics and store data are filled with default objects,
        // so callers must null-check the first two.
        Uid = SignInByDevice();
        Backend.Write((PlayerPath("GameData"), "{\"DocID\":\"GameData\",\"Tokens\":9}"));
        Player = NewPlayer();
        Player.Start(() => Fetched++);
        Until(() => Player.isReady);
        Assert.Equal(1, Fetched);
        Assert.Equal(9, Player.GetCurrencyValue(UserData.CurrencyType.HardCurrency));
        Assert.Null(Player.profile);
        Assert.Null(Player.subscribedData);
        Assert.Equal("PlayerStats", Player.statsData!.DocID);
        Assert.Empty(Player.minigamesData!.CardMiniGame);
        Assert.Empty(Player.unlockedCosmetics!.Icons);
        Assert.Null(Player.storeData!.SimulatorBundleHistory);
    }

    [Fact]
    public void Gift_list_changes_reach_the_gift_manager_and_an_unchanged_snapshot_only_refreshes_badges()
    {
        StartNewPlayer();
        int badges = 0;
        Display.OnRefreshNotificationBadges = () => badges++;
        Hooks.Clear();

        // Writes the value already held, which produces a snapshot with no changed field. The
        // badge refresh still runs, and Hooks staying empty shows that no field reaction did.
        Patch("SubscribedData", d => d["Trophies"] = d["Trophies"]!.GetValue<int>());
        Until(() => badges == 1);
        Assert.Empty(Hooks);

        long expiry = DateTimeOffset.UtcNow.AddDays(1).ToUnixTimeMilliseconds();
        Patch("SubscribedData", d =>
        {
            // The first gift expires a day from now; the second expires one millisecond after the
            // Unix epoch, so it is long past. The key spelling ExpiraryTimestamp is the one the
            // document uses and must be kept.
            d["Gifts"] = JsonNode.Parse("[{\"Claimed\":false,\"SentTimestamp\":1,\"ExpiraryTimestamp\":" + expiry + "},{\"Claimed\":false,\"SentTimestamp\":2,\"ExpiraryTimestamp\":1}]");
            // The list and its change timestamp go out in one write, so the snapshot that reports
            // the change already carries both gifts.
            d["GiftsLastChangeTimestamp"] = 99;
        });
        Until(() => Hooks.Contains("gifts 2"));
        Assert.Equal(1, Player.GetUnclaimedGiftsCount());
        Assert.Equal(1, Player.GetUnclaimedGiftsCount(includeExpired: true));
    }

    [Fact]
    public void A_removal_clears_the_club_team_and_wins_over_a_warning_in_the_same_snapshot()
    {
        StartNewPlayer();
        // Sets a club team in memory only, so that the clearing to an empty string below is
        // visible.
        Player.gameData!.TeamID = "T1";
        Hooks.Clear();
        Patch("SubscribedData", d =>
        {
            // Both notices carry timestamp 5 and arrive in one snapshot. The removal is handled
            // with its reason index, giving "removed 1", and the warning must not be queued beside
            // it.
            d["RemovedFromTeamData"] = new JsonObject { ["Timestamp"] = 5, ["ReasonIndex"] = 1 };
            d["WarningFromTeamData"] = new JsonObject { ["Timestamp"] = 5, ["ReasonIndex"] = 0 };
        });
        Until(() => Hooks.Contains("removed 1"));
        Assert.Equal("", Player.gameData.TeamID);
        Assert.DoesNotContain("popup TeamWarning", Hooks);

        // A later warning on its own is queued once.
        Patch("SubscribedData", d => d["WarningFromTeamData"] = new JsonObject { ["Timestamp"] = 6, ["ReasonIndex"] = 1 });
        Until(() => Hooks.Contains("popup TeamWarning"));
        // A second popup could still be on its way when the first is seen, so the traffic has to
        // settle before the single entry is checked.
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.Single(Hooks, "popup TeamWarning");
    }

    [Fact]
    public void An_acceptance_shows_its_dialog_and_confirming_marks_it_seen_then_reloads_into_the_new_team()
    {
        StartNewPlayer();
        // The accepting team T5 is not the team this new player is in, which is what makes
        // confirming lead to a reload.
        Patch("SubscribedData", d => d["AcceptedToTeamData"] = new JsonObject { ["Timestamp"] = 7, ["TeamId"] = "T5" });
        Until(() => Dialogs.Any(d => d.Title == UserData.ACCEPTED_TITLE));
        ConfirmationRequest dialog = Dialogs.Single(d => d.Title == UserData.ACCEPTED_TITLE);
        Assert.Equal(0, dialog.CancelLabel);
        Assert.Equal(UserData.ACCEPTED_CONFIRM_LABEL, dialog.ConfirmLabel);

        // The reload is decided at once, without waiting for the acknowledgement's reply.
        dialog.OnConfirm!();
        Assert.Equal(1, Reloads);
        // The acknowledgement is seen in the backend: the stored acceptance is gone, so a later
        // start would not find it again.
        Until(() => Stored("SubscribedData")!["AcceptedToTeamData"] == null);
    }

    [Fact]
    public void An_acceptance_held_at_start_shows_the_dialog_and_a_pending_warning_is_queued()
    {
        Uid = SignInByDevice();
        // All three notices are stored before the player starts, so they belong to the first read
        // and not to a live change. GameData names the same team T1 as the acceptance, which is
        // the case that needs no reload.
        Backend.Write((PlayerPath("SubscribedData"), "{\"AcceptedToTeamData\":{\"Timestamp\":1,\"TeamId\":\"T1\"},\"WarningFromTeamData\":{\"Timestamp\":2},\"PlayerFriendsUpdated\":true}"),
            (PlayerPath("GameData"), "{\"TeamID\":\"T1\"}"));
        Player = NewPlayer();
        Player.Start(null);
        Until(() => Player.isReady);
        // These checks follow the ready wait directly, so the reactions to held notices must have
        // run by the time isReady is set.
        Assert.Contains("popup TeamWarning", Hooks);
        Assert.Contains("friends", Hooks);
        Assert.Contains(Dialogs, d => d.Title == UserData.ACCEPTED_TITLE);

        // Accepted into the team the player is in already: no reload.
        Dialogs.Single(d => d.Title == UserData.ACCEPTED_TITLE).OnConfirm!();
        Until(() => Stored("SubscribedData")!["AcceptedToTeamData"] == null);
        // The missing reload can be judged only after the acknowledgement and anything following
        // it have settled.
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.Equal(0, Reloads);
    }

    [Fact]
    public void Lost_xp_is_read_again_and_only_the_xp_is_taken()
    {
        StartNewPlayer();
        // Gives memory higher values than the backend will hold: XP 50 against 20 and level 3
        // against 2. After the loss XP must be 20 while both level fields remain 3.
        Player.gameData!.XP = 50;
        Player.gameData.XPLevel = 3;
        Player.profile!.Level = 3;
        Patch("GameData", d =>
        {
            d["XP"] = 20;
            d["XPLevel"] = 2;
        });
        // The timestamp is what triggers the new read of GameData, so it is written after the
        // lower XP; the other way round, the read could still find the old value.
        Patch("SubscribedData", d => d["XPLostTimestamp"] = 123);
        Until(() => Hooks.Contains("refresh XP"));
        Assert.Equal(20, Player.gameData.XP);
        Assert.Equal(3, Player.gameData.XPLevel);
        Assert.Equal(3, Player.profile!.Level);

        // Another loss that leaves the same values refreshes nothing.
        Hooks.Clear();
        // The timestamp changes again, but the stored XP is still the 20 already held, so there is
        // nothing to refresh.
        Patch("SubscribedData", d => d["XPLostTimestamp"] = 124);
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.DoesNotContain("refresh XP", Hooks);
    }

    [Fact]
    public void Another_device_starting_a_session_on_the_account_stops_rolling_and_offers_reload_or_quit()
    {
        StartNewPlayer();
        // The local session id and the one sent to the backend are both 111. When the backend's
        // change comes back it matches this device and must not be taken for another one.
        Session.SessionId = 111;
        CloudFunctions.ExecuteCloudFunctionURL("auth-setsession", new { SessionID = 111 }, null, null, versioned: false);
        Until(() => Player.subscribedData!.SessionID == 111);
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.DoesNotContain(Dialogs, d => d.Title == UserData.TAKEOVER_TITLE);

        // The other device's call runs as a separate task, and Until polls for its end so that
        // this thread does not block on it. Session 222 differs from the local 111, which is what
        // raises the takeover dialog.
        Task<string?> other = Task.Run(() => CallAsOtherDeviceAsync("auth-setsession", new { SessionID = 222 }));
        Until(() => other.IsCompleted);
        // The task's exception is passed as the message, so a failed call is reported with its
        // cause.
        Assert.True(other.IsCompletedSuccessfully, other.Exception?.ToString());
        Until(() => Dialogs.Any(d => d.Title == UserData.TAKEOVER_TITLE));
        Assert.Equal("stop rolling", Hooks.Last());
        ConfirmationRequest dialog = Dialogs.Single(d => d.Title == UserData.TAKEOVER_TITLE);
        Assert.Equal((UserData.TAKEOVER_QUIT_LABEL, UserData.TAKEOVER_RELOAD_LABEL, UserData.TAKEOVER_TEXT), (dialog.CancelLabel, dialog.ConfirmLabel, dialog.Text));
        // Both callbacks of the one dialog are invoked in turn to check each outcome: cancel quits
        // and confirm reloads.
        dialog.OnCancel!();
        Assert.Equal("quit", Hooks.Last());
        dialog.OnConfirm!();
        Assert.Equal(1, Reloads);
    }

    [Theory]
    [InlineData("Trophies", "season pass screen")]
    [InlineData("TrophiesSeason", "season pass screen")]
    [InlineData("ProtectionTimestamp", "protection")]
    [InlineData("DefendBreakTimestamp", "block tokens")]
    [InlineData("PlayerFriendsUpdated", "friends")]
    public void A_changed_field_refreshes_what_shows_it(string field, string reaction)
    {
        StartNewPlayer();
        Hooks.Clear();
        // The value 4, or true for the friends flag, has to differ from what the new player holds,
        // because an unchanged field causes no reaction.
        Patch("SubscribedData", d => d[field] = field == "PlayerFriendsUpdated" ? JsonValue.Create(true) : JsonValue.Create(4));
        Until(() => Hooks.Contains(reaction));
        Backend.Quiet(Driver, FirebaseManager.client);
        // Compares the whole list, so an extra or repeated reaction fails as well as a missing
        // one; that is why the traffic is settled first.
        Assert.Equal(new[] { reaction }, Hooks);
    }
}
