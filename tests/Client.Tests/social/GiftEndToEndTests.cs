/*
 * Runs the real client against the backend's world and follows gifts both ways. Most tests bring
 * the client to a live race, shape the world by writing its documents, wait for the client to
 * receive them, then work the dialogs as a player would. Results are checked twice where possible:
 * in the client's gift manager and rows, and in the stored documents. Nothing arrives at once, so
 * nearly every step waits with Until. Time passes by moving the world's clock.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Social;

/// <summary>
/// Two players of one team against the backend's world: the client's player sends a gift from a gift roll to a
/// team-mate, and claims the team-mate's speed gift onto its own open lap; gifts expire on the moved clock.
/// </summary>
public sealed class GiftEndToEndTests : WorldClientTestBase
{
    private const string MATE = "mate-bea";

    public GiftEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    // The team-mate is a player of the world with documents of its own; the team keeps only the two of them, so
    // the roll can offer nobody else.
    private void AddTeamMate()
    {
        string team = Game.UserData.gameData!.TeamID;
        Write("Teams/" + team + "/TeamDataCollection/TeamData", doc =>
        {
            // Only the client's own member entry survives, which drops the team's bots. It is
            // cloned because a JSON node that still has a parent cannot be put into another array.
            var members = ((JsonArray)doc["Members"]!).OfType<JsonObject>().Where(m => m["UserID"]?.GetValue<string>() == Uid).Select(m => (JsonNode)m.DeepClone()).ToList();
            // The argument 2 becomes an element here: the array holds the number 2 and does not
            // have two empty places.
            members.Add(new JsonObject { ["UserID"] = MATE, ["DisplayName"] = "Bea", ["Bot"] = false, ["Level"] = 8, ["Cosmetics"] = new JsonArray(2) });
            doc["Members"] = new JsonArray(members.ToArray());
        });
        Write("Users/" + MATE + "/PlayerData/SubscribedData", doc =>
        {
            // The list starts empty, so one gift found there later can only be the one the test
            // sent.
            doc["Gifts"] = new JsonArray();
            doc["GiftsLastChangeTimestamp"] = 0;
        });
        Write("Users/" + MATE + "/PlayerData/GameData", doc => doc["TeamID"] = team);
    }

    /// <summary>
    /// Reads the stored document and not the client's copy. The document must exist, so for the
    /// team-mate AddTeamMate has to run first.
    /// </summary>
    private List<GiftDoc> GiftsOf(string uid) =>
        GiftWorld.Gifts(JsonNode.Parse(World.Services.Store.ReadDocument("Users/" + uid + "/PlayerData/SubscribedData")!)!.AsObject());

    /// <summary>A gift to the client's player as the backend's rule gives it.</summary>
    private void GiveToPlayer(GiftDoc gift) =>
        World.Services.Store.WriteAsync(World.Clock.NowMs, tx => GiftWorld.Give(tx, Uid, gift)).GetAwaiter().GetResult();

    private static GiftDoc SpeedGift(int amount) => new()
    {
        SenderID = MATE, SenderName = "Bea", Rewards = { new WorldBalance.Reward { Type = RewardGrant.SPEED, Amount = amount } },
    };

    // The player's speed on its own side of the lap, as the backend holds it.
    private int LapSpeed(SeasonsData.RaceData race, int lap, string team)
    {
        // The path goes from the race to the pair with this team, then to that pair's lap
        // document, and last to the team's side of it. A player with no entry on that side counts
        // as 0.
        RaceDoc doc = JsonSerializer.Deserialize<RaceDoc>(World.Services.Store.ReadDocument(Races.RacePath(race.SeasonID, race.ID))!, Pitwall.BackendSdk.BackendJson.Options)!;
        // Single throws unless exactly one pair of the race holds the team, so a broken draw shows
        // up here and not as a speed of 0.
        PairDoc pair = doc.Rivals.Single(p => p.TeamA == team || p.TeamB == team);
        LapDoc lapDoc = JsonSerializer.Deserialize<LapDoc>(World.Services.Store.ReadDocument(Races.LapPath(race.SeasonID, race.ID, Races.FixtureId(pair), lap))!, Pitwall.BackendSdk.BackendJson.Options)!;
        LapTeamDoc own = lapDoc.TeamA.TeamId == team ? lapDoc.TeamA : lapDoc.TeamB;
        return own.PlayerSpeedEntries?.GetValueOrDefault(Uid) ?? 0;
    }

    private PracticeHUDScreen OpenLap(SeasonsData.RaceData race, int lap)
    {
        // Opening a lap only starts the screen change, so the caller gets the screen once it is
        // current and active.
        PracticeHUDScreen.OpenLap(race, lap, PracticeHUDScreen.Mode.LiveRace);
        Until(() => UIManager.instance?.currentScreen is PracticeHUDScreen { isUIActive: true });
        return (PracticeHUDScreen)UIManager.instance!.currentScreen!;
    }

    /// <summary>
    /// Returns the dialog whether or not it is open, so tests can hold it beforehand and ask
    /// IsActive later.
    /// </summary>
    private static T Dialog<T>() where T : UIDialogBox => UIManager.instance!.dialogBoxManager!.GetDialog<T>()!;

    [Fact]
    public void A_gift_roll_sends_the_chosen_team_mate_the_amount_the_dialog_showed_and_the_roll_cycle_goes_on()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        AddTeamMate();
        // The roster was written on the backend side. The roll must wait until the client has it,
        // or the dialog could still offer the old team.
        Until(() => Game.TeamsData.PlayerTeamData?.GetTeamMember(MATE) != null);
        SetEnergy(40);
        PracticeHUDScreen screen = OpenLap(race, lap);

        // The outcome is set in the stored document and, on the next line, in the client's copy,
        // so both sides agree on a gift roll without waiting for the update to arrive.
        SetPlayer("GameData", ("NextDiceResult", (int)DiceBalance.ResultType.Match3_Gift));
        Game.UserData.gameData!.NextDiceResult = DiceBalance.ResultType.Match3_Gift;
        screen.m_RollButton!.Click();
        GiftingDialogBox gifting = Dialog<GiftingDialogBox>();
        Until(() => gifting.IsActive());
        // The roll cycle stands still while the dialog is open. The end of the test checks that it
        // is handed back.
        Assert.Equal(PracticeHUDScreen.State.WaitingForDialog, screen.m_State);
        UISendGiftEntry row = gifting.m_SendGiftEntries[0];
        Assert.Equal(MATE, row.option!.UserID);
        // With one possible receiver only the first row is filled, and the second must be switched
        // off.
        Assert.False(gifting.m_SendGiftEntries[1].GameObject.ActiveSelf);
        // The amount is read before the click so that it can be compared with the amount the
        // backend stored.
        int shown = row.shownAmount;

        row.m_SendButton!.Click();
        // The button locks in the click itself, before the backend answers, so a second click
        // cannot send the gift again. The selected index 0 is the first row.
        Assert.False(row.m_SendButton.Interactable);
        Assert.Equal(0, gifting.selected);
        Until(() => GiftsOf(MATE).Count == 1);
        GiftDoc sent = GiftsOf(MATE)[0];
        Assert.Equal((Uid, shown), (sent.SenderID, sent.Rewards.Single().Amount));

        // The countdown closes the dialog by itself and the screen takes its roll cycle back.
        Until(() => gifting.timerActive);
        Until(() => !gifting.IsActive() && screen.m_State == PracticeHUDScreen.State.None);
        // The dialog may close only once its countdown has run to the end, which leaves the fill
        // at about 1.
        Assert.True(gifting.fill > 0.99f);
        Assert.True(screen.m_RollButton.Interactable);
    }

    /// <summary>
    /// The dialog keeps offering a team-mate who has since left the team, so the refusal can only
    /// come from the backend.
    /// </summary>
    [Fact]
    public void A_gift_the_backend_refuses_is_told_in_the_gifting_dialog_and_leaves_no_message_behind()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        AddTeamMate();
        Until(() => Game.TeamsData.PlayerTeamData?.GetTeamMember(MATE) != null);
        SetEnergy(40);
        PracticeHUDScreen screen = OpenLap(race, lap);
        SetPlayer("GameData", ("NextDiceResult", (int)DiceBalance.ResultType.Match3_Gift));
        Game.UserData.gameData!.NextDiceResult = DiceBalance.ResultType.Match3_Gift;
        screen.m_RollButton!.Click();
        GiftingDialogBox gifting = Dialog<GiftingDialogBox>();
        Until(() => gifting.IsActive());

        // The team-mate leaves before the gift goes: the backend refuses it.
        string team = Game.UserData.gameData!.TeamID;
        Write("Teams/" + team + "/TeamDataCollection/TeamData", doc =>
            doc["Members"] = new JsonArray(((JsonArray)doc["Members"]!).OfType<JsonObject>().Where(m => m["UserID"]?.GetValue<string>() != MATE).Select(m => (JsonNode)m.DeepClone()).ToArray()));
        gifting.m_SendGiftEntries[0].m_SendButton!.Click();
        Until(() => gifting.sendFailed);
        Assert.Equal(UIText.Get(GiftingDialogBox.SEND_FAILED_TEXT), gifting.m_SelectedGiftText!.Text);
        // Checked here and again after the dialog closes, because a general error message could
        // also appear late. The refusal belongs in the gifting dialog alone.
        Assert.False(Dialog<GenericConfirmationDialogBox>().IsActive());
        Until(() => !gifting.IsActive() && screen.m_State == PracticeHUDScreen.State.None);
        Assert.False(Dialog<GenericConfirmationDialogBox>().IsActive());
        Assert.Empty(GiftsOf(MATE));
    }

    [Fact]
    public void A_bot_gift_is_asked_for_once_the_oldest_listed_gift_is_old_enough_whatever_the_newest()
    {
        using (LogAssert.Expect("[Game] The balance document lacks required values"))
        {
            RootApp = ClientHarness.CreateRoot(Driver.Loop);
            Until(() => AtHub);
        }
        GiftManager gifts = Game.giftManager;
        int minutes = Game.TitleData.BalanceData!.GetIntOrDefault(GiftManager.BOT_GIFT_MINUTES);
        // The ages below are built from this value, so a missing or zero setting would make both
        // cases meaningless.
        Assert.True(minutes > 0);
        long now = World.Clock.NowMs;
        // Each gift expires an hour from now, so age since sending is the only thing that differs
        // between them.
        GiftManager.GiftData Sent(long minutesAgo) => new() { SentTimestamp = now - minutesAgo * 60_000, ExpiraryTimestamp = now + 3_600_000 };

        // If the limit were 60 minutes, these gifts would be 1 and 70 minutes old: the newest is
        // too fresh, but the oldest passes and one request goes out.
        gifts.ParseGifts(new List<GiftManager.GiftData> { Sent(1), Sent(minutes + 10) });
        // Taken after the parse, so the next assertion counts only the request made by the check
        // itself.
        int asked = gifts.BotGiftRequests;
        gifts.CheckCanRequestBotGift();
        Assert.Equal(asked + 1, gifts.BotGiftRequests);

        // With the same limit of 60 the ages are now 1 and 30 minutes. Neither is old enough, so
        // the counter stays where it was.
        gifts.ParseGifts(new List<GiftManager.GiftData> { Sent(1), Sent(minutes / 2) });
        gifts.CheckCanRequestBotGift();
        Assert.Equal(asked + 1, gifts.BotGiftRequests);
    }

    /// <summary>
    /// AddTeamMate is left out on purpose: the team keeps its bots, and the roll offers one of
    /// them.
    /// </summary>
    [Fact]
    public void A_gift_to_a_bot_team_mate_the_roll_offers_is_taken_without_an_error()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        SetEnergy(40);
        PracticeHUDScreen screen = OpenLap(race, lap);

        SetPlayer("GameData", ("NextDiceResult", (int)DiceBalance.ResultType.Match3_Gift));
        Game.UserData.gameData!.NextDiceResult = DiceBalance.ResultType.Match3_Gift;
        screen.m_RollButton!.Click();
        GiftingDialogBox gifting = Dialog<GiftingDialogBox>();
        Until(() => gifting.IsActive());
        UISendGiftEntry row = gifting.m_SendGiftEntries[0];
        Assert.True(Game.TeamsData.PlayerTeamData!.GetTeamMember(row.option!.UserID)!.Bot);

        row.m_SendButton!.Click();
        string offers = DiceOffersDoc.PathOf(Uid);
        // The offered options vanish from the stored offers document once the backend has taken
        // the gift, which marks success without looking into the bot's own documents.
        Until(() => World.Services.Store.ReadDocument(offers) is { } doc && JsonNode.Parse(doc)!["GiftOptions"] is null);
        Until(() => !gifting.IsActive() && screen.m_State == PracticeHUDScreen.State.None);
        // Leaves time for a late error message before checking that none is shown.
        Settle(200);
        Assert.False(Dialog<GenericConfirmationDialogBox>().IsActive());
    }

    [Fact]
    public void A_team_mate_speed_gift_arrives_in_the_popup_and_is_claimed_once_onto_the_players_open_lap()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        AddTeamMate();
        string team = Game.UserData.gameData!.TeamID;
        // The player may already have speed on this lap, so the claim is measured as growth from
        // here.
        int before = LapSpeed(race, lap, team);
        int updates = 0;
        Game.giftManager.OnGiftsUpdated += () => updates++;

        // The bots of the team have sent their gifts on entering play; the team-mate's comes on top, newest first.
        Until(() => Game.giftManager.gifts.Count > 0);
        // Gifts already waiting form the baseline: the count must rise by one when the new gift
        // arrives and fall back to this after the claim.
        int waiting = Game.giftManager.collectableGiftsCount;
        GiveToPlayer(SpeedGift(30));
        Until(() => Game.giftManager.gifts.FirstOrDefault()?.SenderID == MATE);
        Assert.Equal(waiting + 1, Game.giftManager.collectableGiftsCount);
        Assert.True(updates >= 1);

        // A scan that finds nothing newly expired tells nobody.
        int seen = updates;
        // Nothing has expired since the last scan, so OnGiftsUpdated must stay silent. Otherwise
        // listeners would refresh for no reason.
        Game.giftManager.ProcessGiftStates(false);
        Assert.Equal(seen, updates);

        GiftPopup popup = Dialog<GiftPopup>();
        RollScreenShortcuts.ShowGifts();
        Until(() => popup.IsActive());
        UIClaimGiftEntry row = popup.m_GiftEntries[0];
        Assert.True(row.GameObject.ActiveSelf);
        // The second row depends on whether other gifts are waiting, so the expectation is taken
        // from the list itself.
        Assert.Equal(Game.giftManager.gifts.Count > 1, popup.m_GiftEntries[1].GameObject.ActiveSelf);
        Assert.Equal("Bea", row.m_SenderNameLabel!.Text);
        Assert.Equal(UIClaimGiftEntry.GiftState.ClaimSpeedHomeScreen, row.collectState);

        Until(() => row.m_ClaimButton!.IsShown);
        Assert.True(row.m_ClaimButton!.Click());
        Until(() => row.collectState == UIClaimGiftEntry.GiftState.Claimed);
        Assert.Empty(Dialogs);
        // The whole amount of the gift, 30, lands on the open lap in the stored document, which
        // shows that the claim reached the backend.
        Assert.Equal(before + 30, LapSpeed(race, lap, team));
        Assert.Equal(waiting, Game.giftManager.collectableGiftsCount);
        // A claimed gift stays in the stored list and is marked, so it has to be found there and
        // not be gone.
        Assert.True(GiftsOf(Uid).Single(g => g.SenderID == MATE).Claimed);
        Assert.False(row.m_ClaimButton.IsShown);
    }

    [Fact]
    public void A_speed_gift_with_no_open_lap_of_the_player_to_go_to_says_so_and_offers_no_claim()
    {
        ReachLiveRace();
        // The player hands every lap of this race and the next to a team-mate, as a player who joined after the
        // next race's set-up owns none of its laps.
        var handed = new List<(SeasonsData.LapDataTeamEntry Entry, bool First)>();
        // Only the client's copy in memory is changed. Races, fixtures, laps and sides may all be
        // missing, and each level tolerates null.
        foreach (SeasonsData.RaceData? race in new[] { Game.SeasonsData.CurrentPlayerRace, Game.SeasonsData.NextPlayerRace })
        foreach (SeasonsData.LapData? lap in race?.Fixture?.Laps ?? [])
        foreach (SeasonsData.LapDataTeamEntry? entry in new[] { lap?.TeamA, lap?.TeamB })
        {
            if (entry == null) continue;
            // The flag remembers which owner slot was changed, so the lap can later be given back
            // to exactly the same place.
            if (entry.Owner1 == Uid) { entry.Owner1 = MATE; handed.Add((entry, true)); }
            if (entry.Owner2 == Uid) { entry.Owner2 = MATE; handed.Add((entry, false)); }
        }
        // A lap of -1 means that no open lap was found in either race, which is the state this
        // test depends on.
        Assert.Equal(-1, GiftManager.NextOpenLap(Game).Lap);
        GiveToPlayer(SpeedGift(30));
        Until(() => Game.giftManager.gifts.FirstOrDefault()?.SenderID == MATE);

        GiftPopup popup = Dialog<GiftPopup>();
        popup.Show();
        UIClaimGiftEntry row = popup.m_GiftEntries[0];
        Until(() => row.collectState == UIClaimGiftEntry.GiftState.CantClaim);
        // A next race whose laps are not written yet takes the gift at its unlock, and the row says when.
        int expected = Game.SeasonsData.NextPlayerRace is { Fixture: null } ? UIClaimGiftEntry.LAPS_AT_TEXT : UIClaimGiftEntry.NO_OPEN_LAP_TEXT;
        Assert.Equal(UIText.Get(expected), row.m_CantCollectLabel!.Text);
        Assert.False(row.m_ClaimButton!.IsShown);

        // The lap comes back (as a race's laps arrive after the row was filled): the open popup offers the claim.
        Assert.NotEmpty(handed);
        foreach ((SeasonsData.LapDataTeamEntry entry, bool first) in handed)
        {
            if (first) entry.Owner1 = Uid;
            else entry.Owner2 = Uid;
        }
        // The popup is neither closed nor filled again by the test, so the row has to notice the
        // returned lap by itself.
        Until(() => row.collectState == UIClaimGiftEntry.GiftState.ClaimSpeedHomeScreen && row.m_ClaimButton.IsShown);
    }

    [Fact]
    public void Before_todays_race_has_its_laps_the_inbox_names_that_race_and_the_gift_says_when_it_can_be_claimed()
    {
        // The texts that carry the race's number and the laps' time show them.
        Context.UITexts = new IdTexts(id => id switch
        {
            UIClaimGiftEntry.LAPS_AT_TEXT => "at " + StringVariableParser.stringValue1,
            InboxContent.RACE_NUMBER_TEXT => "Race " + StringVariableParser.intValue1,
            _ => id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        // Held until the end of the test, so the log line is also expected during the later
        // reload.
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        // The main tutorial is marked as finished in the stored document, and the client must see
        // that before it goes on to the inbox.
        SetPlayer("GameData", ("TutorialData", new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) }));
        Until(() => Game.tutorialManager.MainTutorialFinished);
        CloseOpenDialogs();
        SeasonsData.RaceData today = Game.SeasonsData.CurrentPlayerRace!;
        // The test needs a race of today whose laps are not written yet. If the world starts
        // differently it stops here and not at a confusing label.
        Assert.Null(today.Fixture);
        Assert.NotNull(Game.SeasonsData.NextPlayerRace);
        GiveToPlayer(SpeedGift(30));
        Until(() => Game.giftManager.gifts.FirstOrDefault()?.SenderID == MATE);

        UIManager.instance!.ChangeScreen(NewsScreen.SCREEN, true);
        Until(() => UIManager.instance.currentScreen is NewsScreen { isUIActive: true });
        InboxContent inbox = ((NewsScreen)UIManager.instance.currentScreen!).m_Content;
        // Race ids count from zero and the shown number from one, so the race with id 0 reads
        // "Race 1".
        string todayName = "Race " + (today.ID + 1);
        Assert.Equal(UIText.Get(InboxContent.SPEED_APPLIED_TEXT) + " " + todayName, inbox.m_SpeedAppliedToLabel!.Text);
        UIClaimGiftEntry gift = Assert.IsType<UIClaimGiftEntry>(inbox.m_DisplayedEntries[0]);
        Assert.Equal(UIClaimGiftEntry.GiftState.CantClaim, gift.collectState);
        Assert.False(gift.m_ClaimButton!.IsShown);
        // The unlock timestamp is turned into the player's local time first, because the row shows
        // a local day and clock time.
        DateTime unlock = ServerTime.GetCorrectedLocalTimeOffset(today.UnlockTimestamp);
        Assert.Equal("at " + UIRaceDetails.DayText(unlock, ServerTime.LocalNow()) + " " + SeasonRules.Clock(unlock), gift.m_CantCollectLabel!.Text);

        // At the unlock the laps are written: the open inbox offers the claim, still onto today's race.
        AdvanceClock((today.UnlockTimestamp - World.Clock.NowMs) / 1000 + 2);
        // The device clock is shifted by the gap between the world's clock and real time. Without
        // it the client would still think it was before the unlock.
        Context.DeviceClock = new FakeDeviceClock(() => DateTime.Now + TimeSpan.FromMilliseconds(World.Clock.NowMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        App.instance!.TryReloadGame(false);
        // The id is compared too, so the wait ends on the same race with its laps and not on a
        // later one.
        Until(() => AtHub && Game.SeasonsData.CurrentPlayerRace is { Fixture: not null } r && r.ID == today.ID && r.GetPlayerLapIfNotPassed() != -1);
        CloseOpenDialogs();
        UIManager.instance.ChangeScreen(NewsScreen.SCREEN, true);
        Until(() => UIManager.instance.currentScreen is NewsScreen { isUIActive: true });
        // The inbox is fetched again from the screen after the reload, as the earlier reference
        // belongs to the client before it.
        inbox = ((NewsScreen)UIManager.instance.currentScreen!).m_Content;
        Assert.Equal(UIText.Get(InboxContent.SPEED_APPLIED_TEXT) + " " + todayName, inbox.m_SpeedAppliedToLabel!.Text);
        // The gift is looked up by its sender, since entries that arrived in the meantime may
        // stand above it.
        gift = inbox.m_DisplayedEntries.OfType<UIClaimGiftEntry>().First(g => g.data?.SenderID == MATE);
        Until(() => gift.collectState == UIClaimGiftEntry.GiftState.ClaimSpeedHomeScreen && gift.m_ClaimButton!.IsShown);
    }

    [Fact]
    public void A_gift_left_past_its_expiry_on_the_moved_clock_shows_expired_and_counts_no_more()
    {
        ReachLiveRace();
        // This gift has no sender id, so the test finds it by name. It gives energy, which needs
        // no open lap, so its row goes straight to CanClaim.
        GiveToPlayer(new GiftDoc { SenderName = "Bea", Rewards = { new WorldBalance.Reward { Type = RewardGrant.ENERGY, Amount = 5 } } });
        Until(() => Game.giftManager.gifts.FirstOrDefault()?.SenderName == "Bea" && Game.giftManager.collectableGiftsCount > 0);
        GiftPopup popup = Dialog<GiftPopup>();
        popup.Show();
        Until(() => popup.m_GiftEntries[0].collectState == UIClaimGiftEntry.GiftState.CanClaim);

        // Moves the clock one minute beyond the gift's lifetime, so the expiry does not rest on an
        // exact boundary.
        AdvanceClock((long)GiftWorld.GIFT_LIFETIME.TotalSeconds + 60);
        Until(() => Game.giftManager.collectableGiftsCount == 0);
        // An expired gift stays in the list with its flag set. Only the count of collectable gifts
        // leaves it out.
        Assert.True(Game.giftManager.gifts[0].Expired);
        Until(() => popup.m_GiftEntries[0].collectState == UIClaimGiftEntry.GiftState.Expired);
        Assert.False(popup.m_GiftEntries[0].m_ClaimButton!.IsShown);
    }

    [Fact]
    public void The_inbox_lists_gifts_and_messages_newest_first_claims_a_speed_gift_onto_the_open_lap_and_marks_messages_read()
    {
        (SeasonsData.RaceData race, int lap) = ReachLiveRace();
        AddTeamMate();
        string team = Game.UserData.gameData!.TeamID;
        int before = LapSpeed(race, lap, team);
        long now = World.Clock.NowMs;
        // Both messages carry the same sender and reward and differ in subject and age, so either
        // can be recognised by its subject after sorting.
        JsonNode Message(int subject, long ago) => new JsonObject
        {
            ["RecipientID"] = Uid, ["Subject"] = subject, ["Reward"] = new JsonObject { ["Type"] = 3, ["Amount"] = 12 },
            ["LocalSentTimestamp"] = now - ago, ["SubjectSenderID"] = MATE, ["SenderName"] = "Bea",
        };
        // The messages are 5 minutes and 2 hours old, so the gift given afterwards must come out
        // on top of both.
        SetPlayer("SubscribedData", ("InGameMessages", new JsonArray(Message(1, 5 * 60_000), Message(0, 2 * 3_600_000))));
        Until(() => Game.UserData.subscribedData?.InGameMessages.Count == 2);
        // Puts the last-read mark before any possible timestamp, so both messages start as unread
        // whatever was stored earlier.
        GameUtility.TrySetStringPlayerPrefFromLong(InboxContent.LAST_MESSAGES_READ, -1);
        GiveToPlayer(SpeedGift(30));
        Until(() => Game.giftManager.gifts.FirstOrDefault()?.SenderID == MATE);

        UIManager.instance!.ChangeScreen(NewsScreen.SCREEN, true);
        Until(() => UIManager.instance.currentScreen is NewsScreen { isUIActive: true });
        InboxContent inbox = ((NewsScreen)UIManager.instance.currentScreen!).m_Content;
        List<long> times = inbox.m_DisplayedEntries.Select(e => e.Timestamp).ToList();
        // Gifts and messages are checked as one list by time, so a list sorted within each kind
        // only would fail.
        Assert.Equal(times.OrderByDescending(t => t), times);
        UIClaimGiftEntry gift = Assert.IsType<UIClaimGiftEntry>(inbox.m_DisplayedEntries[0]);
        // The first notification is the younger of the two, sent 5 minutes ago with subject 1.
        UINotificationEntry overtaken = inbox.m_DisplayedEntries.OfType<UINotificationEntry>().First();
        Assert.Equal(AppNotifications.InGameMessageSubject.OvertakenLostXP, overtaken.message!.Subject);
        // The first opening ever shows every message as new.
        Assert.All(inbox.m_DisplayedEntries.OfType<UINotificationEntry>(), m => Assert.False(m.isRead));
        Assert.True(inbox.m_SpeedAppliedToLabel!.GameObject.ActiveSelf);

        Assert.Equal(UIClaimGiftEntry.GiftState.ClaimSpeedHomeScreen, gift.collectState);
        Until(() => gift.m_ClaimButton!.IsShown);
        Assert.True(gift.m_ClaimButton!.Click());
        // Waits for the gift manager to mark the gift as claimed before the stored lap is read;
        // the row is checked after that.
        Until(() => Game.giftManager.gifts.First(g => g.SenderID == MATE).Claimed);
        Assert.Empty(Dialogs);
        Assert.Equal(before + 30, LapSpeed(race, lap, team));
        Until(() => gift.collectState == UIClaimGiftEntry.GiftState.Claimed);

        // Back on the screen later, the messages listed before count as read.
        UIManager.instance.ChangeScreen(nameof(SeasonScreen), true);
        Until(() => UIManager.instance.currentScreen is SeasonScreen { isUIActive: true });
        UIManager.instance.ChangeScreen(NewsScreen.SCREEN, true);
        Until(() => UIManager.instance.currentScreen is NewsScreen { isUIActive: true });
        // The inbox object is the one from the first visit, and its entries now reflect the second
        // opening.
        Assert.All(inbox.m_DisplayedEntries.OfType<UINotificationEntry>(), m => Assert.True(m.isRead));
        Assert.Equal(0, Game.UserData.GetUnreadNotificationsCount());
    }
}
