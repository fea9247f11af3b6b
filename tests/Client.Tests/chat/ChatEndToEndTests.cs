/*
 * Runs the team chat of the real client against a local backend world and checks both ends: the
 * rows and cards on the screen, and the documents in the world's store. A test first calls Boot to
 * reach the hub, may then add a second signed-in device through Teammate or move the world's
 * clock, and calls OpenChat before it looks at rows. The row lookups read the current screen, so
 * they fail while another screen is up. What crosses between devices arrives some frames later, so
 * tests poll with Until; what must happen within a click or a submit is asserted at once.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine.Text;
using Pitwall.LocalBackend.World;
using Pitwall.Tests;

namespace Pitwall.Client.Tests.Chat;

/// <summary>
/// The team chat against the real backend, with a teammate on a device of his own: what one writes the other
/// sees live, the player's own messages wait as pending copies, tags travel in their one shape, a hostile message
/// is only text, and the event cards come from what the backend wrote.
/// </summary>
public sealed class ChatEndToEndTests : WorldClientTestBase
{
    /// <summary>
    /// Begins with the closing tag that a real player tag also begins with, so markup handling that
    /// trusted the text would colour, link and draw a picture from here on. The test expects all of
    /// it back as plain characters.
    /// </summary>
    private const string HOSTILE = "</noparse><color=red>red</color> <link=https://x.test>tap</link> <sprite name=\"TMPMoneyIcon\">";
    /// <summary>
    /// Clients opened by Teammate. This class owns them and closes them in Dispose.
    /// </summary>
    private readonly List<BackendClient> m_Others = new();

    public ChatEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    public override void Dispose()
    {
        // The teammates' clients close first, because base.Dispose stops the world they are
        // connected to.
        foreach (BackendClient client in m_Others)
            client.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
    }

    /// <summary>
    /// A teammate's own connection with the user id the backend gave it at sign-in; the id goes
    /// into requests and document paths.
    /// </summary>
    private sealed record Mate(BackendClient Client, string Uid);

    /// <summary>
    /// A hard cast, looked up again on each use: it throws unless the chat is the current screen,
    /// so OpenChat has to come first.
    /// </summary>
    private ChatScreen Chat => (ChatScreen)UIManager.instance!.currentScreen!;

    /// <summary>
    /// The club team's id, even while the national chat is shown. It needs the loaded game, so Boot
    /// has to come first.
    /// </summary>
    private string TeamId => Game.TeamsData.PlayerTeamData!.ID;

    private void Boot()
    {
        RootApp = ClientHarness.CreateRoot(Driver.Loop);
        Until(() => AtHub);
        // Written only after the hub is reached, because the document path needs the player's id
        // and that comes from the loaded profile.
        SetPlayer("GameData", ("TutorialData", new JsonObject { ["Version"] = 1, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(0) }));
    }

    /// <summary>
    /// Returns only when the screen is active and initialised and the popups over it are gone, so
    /// that taps and the back key reach the chat itself.
    /// </summary>
    private ChatScreen OpenChat()
    {
        UIManager.instance!.ChangeScreen(ChatScreen.SCREEN, true);
        Until(() => UIManager.instance?.currentScreen is ChatScreen { isUIActive: true, m_Initialised: true });
        // The start-up popups (the day's login reward, a cup's start) are closed first, as a player would close them.
        Settle();
        CloseOpenDialogs();
        return Chat;
    }

    /// <summary>Another player on his own device, who joins the player's club team.</summary>
    private Mate Teammate(string name)
    {
        // The suffix matches the host names that the function calls below use.
        var client = new BackendClient(new BackendOptions { BackendUrl = World.Url, FunctionHostSuffixes = new[] { "-local.test" } });
        m_Others.Add(client);
        // 32 random bytes give a device id of 64 hex digits, so a second teammate in the same
        // world would not sign in as the first.
        string device = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        // There is no user yet, so the envelope carries no player id. The reply holds a custom
        // token, and signing in with it gives the id used from here on.
        FunctionResult token = client.Functions.CallByUrlAsync("https://auth-customtoken-local.test", Envelope("", new { DeviceID = device })).GetAwaiter().GetResult();
        client.Auth.SignInWithCustomTokenAsync(JsonNode.Parse(token.Text!)!["Token"]!.GetValue<string>()).GetAwaiter().GetResult();
        var mate = new Mate(client, client.Auth.CurrentUser!.UserId);
        // The three documents are written straight to the store and must be there before the join
        // below. The team is left blank in the profile and the game data, in agreement with the
        // CurrentTeamId that the join request sends.
        Write("Users/" + mate.Uid + "/PlayerData/ProfileData", d => { d["ID"] = mate.Uid; d["DisplayName"] = name; d["Level"] = 10; d["NationalityId"] = 44; d["TeamID"] = ""; });
        Write("Users/" + mate.Uid + "/PlayerData/GameData", d =>
        {
            d["XPLevel"] = 10; d["Tokens"] = 0; d["NationalityID"] = 44; d["TeamID"] = "";
            d["SentTeamRequests"] = new JsonArray(); d["SentTeamInvites"] = new JsonArray();
        });
        Write("Users/" + mate.Uid + "/PlayerData/SubscribedData", d => d["ReceivedTeamInvites"] = new JsonArray());
        Assert.Equal(0, Call(mate, "team-jointeam", new { NewTeamId = TeamId, CurrentTeamId = "" })["ResponseCode"]!.GetValue<int>());
        // The join has succeeded on the backend by now, but the player's client learns of it
        // separately. Waiting here lets a test use the teammate's name and tag at once.
        Until(() => Game.TeamsData.PlayerTeamData?.GetTeamMember(mate.Uid) != null);
        return mate;
    }

    /// <summary>
    /// Calls a backend function as the teammate and blocks until the reply. The function's name
    /// becomes the host, so "team-jointeam" goes to team-jointeam-local.test.
    /// </summary>
    private static JsonObject Call(Mate mate, string function, object request) =>
        JsonNode.Parse(mate.Client.Functions.CallByUrlAsync("https://" + function + "-local.test", Envelope(mate.Uid, request)).GetAwaiter().GetResult().Text!)!.AsObject();

    /// <summary>
    /// The request travels as a JSON string inside the envelope, not as a nested object, and a null
    /// request becomes "{}". The version is the seeder's own constant, so it needs no change here
    /// when that one moves.
    /// </summary>
    private static Dictionary<string, object?> Envelope(string playerId, object? request) => new()
    {
        ["Version"] = Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION, ["PlayerId"] = playerId, ["SessionId"] = "", ["Environment"] = "dev",
        ["AppInstanceId"] = null, ["ABTest"] = -1, ["DevicePlatform"] = "android",
        ["Request"] = request == null ? "{}" : JsonSerializer.Serialize(request, BackendJson.Options),
    };

    // The teammate buys the premium pass: the backend's rule writes the team's card.
    private void BuyPremiumPass(Mate mate) =>
        World.Services.Store.WriteAsync(World.Clock.NowMs, tx =>
        {
            // The rule runs directly in a store transaction at the world's time; no purchase
            // function is called.
            ChatEvents.PremiumPassBought(tx, mate.Uid);
            return true;
        }).GetAwaiter().GetResult();

    /// <summary>
    /// Reads the world's store and not the client's copy, anew on each call, so it shows what
    /// really reached the backend and can be polled.
    /// </summary>
    private JsonArray StoredMessages() =>
        JsonNode.Parse(World.Services.Store.ReadDocument(TeamWorld.TeamPath(TeamId, TeamWorld.CHAT_DATA))!)!["Messages"]!.AsArray();

    /// <summary>
    /// Rebuilds the text from the characters laid out for drawing. Markup that was obeyed is
    /// missing from it and markup shown as text is present, which is what the tests need to tell
    /// apart. Going by code point keeps characters outside the 16-bit range whole.
    /// </summary>
    private static string Shown(Pitwall.Engine.UI.Label label)
    {
        var sb = new StringBuilder();
        foreach (TextChar c in label.Layout.Characters)
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>
    /// Looks only at active rows that hold a message, as a card's row need not have an entry. Null
    /// means not drawn yet, so callers poll it for anything that comes from the backend.
    /// </summary>
    private UIChatEntry? EntryOf(Func<TeamsData.ChatItem, bool> match) =>
        Chat.m_ChatPairEntries.Where(r => r.GameObject.ActiveSelf && r.IsChatMessage).Select(r => r.m_ActiveEntry!).FirstOrDefault(e => e.item != null && match(e.item));

    /// <summary>
    /// The first visible card of the type in row order, or null. Both the row and the card object
    /// must be active, so a card left over in a hidden row does not count.
    /// </summary>
    private T? CardOf<T>(Func<T, bool>? match = null) where T : UIChatNotification =>
        Chat.m_ChatPairEntries.Where(r => r.GameObject.ActiveSelf).Select(r => r.shownCard).OfType<T>()
            .FirstOrDefault(c => c.m_Card!.ActiveSelf && (match == null || match(c)));

    [Fact]
    public void A_teammates_message_appears_live_as_typed_and_the_players_own_waits_as_a_pending_copy()
    {
        // Opened before Boot, so the expectation covers the client's whole run in this test.
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        Mate mate = Teammate("Mary Ann");
        ChatScreen chat = OpenChat();
        // The backend wrote his joining; the card names him.
        Until(() => CardOf<UIChatNotificationTweet>() != null);
        // The tweet's sender always has his picture: a fan's, a driver's or the outlet's logo, exactly one.
        UIChatNotificationTweet tweet = CardOf<UIChatNotificationTweet>()!;
        Assert.Equal(1, new[] { tweet.m_FanPortraitObject, tweet.m_DriverPortraitObject, tweet.m_PressLogoObject }.Count(o => o!.ActiveSelf));

        Call(mate, "chat-submitteammessage", new { TeamId, LocalSentTimestamp = 1, Message = HOSTILE });
        Until(() => EntryOf(m => m.UserId == mate.Uid) != null);
        UIChatEntry theirs = EntryOf(m => m.UserId == mate.Uid)!;
        Assert.Equal(HOSTILE, Shown(theirs.m_ChatText!));
        // His row shows his chosen picture, as the team's rows do, not a letter.
        Assert.Equal(UIProfilePicture.ImageType.Profile, theirs.m_PlayerIcon!.shownType);
        Assert.Equal("Mary Ann", theirs.m_UserName!.Text);
        // A row has a separate entry for other players' messages, and the teammate's must be drawn
        // in that one.
        Assert.Same(theirs, chat.m_ChatPairEntries.First(r => r.m_ActiveEntry == theirs).m_OtherChatEntry);

        chat.m_ChatInput!.Text = "On my way";
        chat.OnSubmitButton();
        // No frame runs between the submit and this lookup: the pending copy has to exist when
        // OnSubmitButton returns, before the backend can have answered through the client.
        UIChatEntry pending = EntryOf(m => m.UserId == Uid && m.Message == "On my way")!;
        Assert.True(pending.m_SendInProgress);
        Assert.Equal(UIText.Get(UIChatEntry.SENDING_TEXT), pending.m_TimestampText!.Text);
        Assert.Equal("", chat.m_ChatInput.Text);

        Until(() => chat.m_PendingMessages.Count == 0);
        // Looked up again, because the stored message need not be drawn by the entry that showed
        // the pending copy.
        UIChatEntry stored = EntryOf(m => m.UserId == Uid && m.Message == "On my way")!;
        Assert.False(stored.m_SendInProgress);
        Assert.False(stored.item!.Pending);
        // Exactly one item: the stored message takes the place of the pending copy and does not
        // appear beside it.
        Assert.Single(chat.shownItems.OfType<TeamsData.ChatItem>(), m => m.Message == "On my way");
        // The teammate's device reads the same message, under the player's own id.
        Assert.Contains(StoredMessages(), m => m!["UserId"]!.GetValue<string>() == Uid && m["Message"]!.GetValue<string>() == "On my way");
    }

    [Fact]
    public void Typing_an_at_word_offers_the_teammate_and_his_tag_reaches_the_backend_in_its_one_shape()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        Mate mate = Teammate("Mary Ann");
        ChatScreen chat = OpenChat();

        chat.m_ChatInput!.ActivateInputField();
        chat.m_ChatInput.Text = "hi @";
        // The caret stands right after the at sign, so nothing of a name is typed yet and the list
        // holds every member who may be tagged.
        chat.m_ChatInput.CaretPosition = 4;
        Until(() => chat.m_TaggingPlayersScrollView!.ActiveSelf);
        // Only players are offered: the team's bots and the player himself are not.
        Assert.Equal(new[] { mate.Uid }, chat.m_TaggablePlayers.Select(m => m.UserID));

        // "ma" finds "Mary Ann" whatever the case of the letters; caret 6 is the end of the text.
        chat.m_ChatInput.Text = "hi @ma";
        chat.m_ChatInput.CaretPosition = 6;
        Until(() => chat.m_PlayerTagEntries[0].m_TeamMember?.UserID == mate.Uid);
        chat.m_PlayerTagEntries[0].m_PlayerButton!.Click();
        Assert.Equal("hi @MaryAnn ", chat.m_ChatInput.Text);
        Assert.False(chat.m_TaggingPlayersScrollView!.ActiveSelf);

        chat.m_ChatInput.Text = "hi @MaryAnn see you";
        chat.OnSubmitButton();
        // No space is written before "see" because the built tag ends with one, which stands for
        // the space typed after the name.
        string expected = "hi " + ChatTags.Build(mate.Uid, "MaryAnn") + "see you";
        Until(() => StoredMessages().Any(m => m!["Message"]!.GetValue<string>() == expected));
        Until(() => chat.m_PendingMessages.Count == 0);
        Assert.Equal("hi @MaryAnn see you", Shown(EntryOf(m => m.Message == expected)!.m_ChatText!));

        // No teammate's name starts with "zz", so after a frame with the caret on that word the
        // list must be closed.
        chat.m_ChatInput.Text = "x @zz";
        chat.m_ChatInput.CaretPosition = 5;
        Driver.Frame();
        Assert.False(chat.m_TaggingPlayersScrollView.ActiveSelf);
    }

    [Fact]
    public void The_back_key_while_typing_closes_only_the_keyboard_and_keeps_the_draft()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        ChatScreen chat = OpenChat();
        Pitwall.Engine.Rect field = chat.m_ChatInput!.RectTransform.ScreenRect;
        // A tap in the middle of the field takes focus the way a player's finger does, so the
        // keyboard and the back key are tested through the real input path.
        Driver.Tap(new System.Numerics.Vector2(field.X + field.Width / 2, field.Y + field.Height / 2));
        Until(() => chat.m_ChatInput.IsFocused);
        Driver.Input.Type("see you");
        // Typed text reaches the field when a frame runs.
        Driver.Frame();
        Assert.Equal("see you", chat.m_ChatInput.Text);

        Driver.PressBack();
        // Lets any screen change play out first, so that a back key that also left the chat would
        // be caught by the checks below.
        Settle();
        Assert.False(chat.m_ChatInput.IsFocused);
        Assert.Same(chat, UIManager.instance!.currentScreen);
        Assert.Equal("see you", chat.m_ChatInput.Text);

        // With the keyboard closed, back leaves the chat as before.
        Driver.PressBack();
        Until(() => UIManager.instance!.currentScreen is not ChatScreen);
    }

    [Fact]
    public void A_premium_pass_card_of_a_teammate_is_claimed_once_from_the_chat()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        Mate mate = Teammate("Mary Ann");
        BuyPremiumPass(mate);
        ChatScreen chat = OpenChat();
        Until(() => CardOf<UIChatNotificationVIP>() != null);
        UIChatNotificationVIP card = CardOf<UIChatNotificationVIP>()!;
        Assert.False(card.m_Claimed);
        Assert.True(card.m_ClaimButton!.Interactable);
        // Taken before the claim, as the base for the sums below.
        int energy = Game.UserData.gameData!.Energy;
        // The reward comes from the balance document, so the test follows changes to it; a missing
        // key counts as 0.
        int reward = Game.TitleData.BalanceData!.TryGetInt(UIChatNotificationVIP.ENERGY_REWARD, out int r) ? r : 0;

        card.m_ClaimButton.Click();
        // Checked without waiting: the click itself must lock the button, so a second tap cannot
        // send another claim while the first is under way.
        Assert.False(card.m_ClaimButton.Interactable);
        Until(() => CardOf<UIChatNotificationVIP>(c => c.m_Claimed) != null);

        // Read from the world's store, so it proves that the backend paid the reward and not only
        // that the client showed it.
        Assert.Equal(energy + reward, Player("GameData")["Energy"]!.GetValue<int>());
        UIChatNotificationVIP claimed = CardOf<UIChatNotificationVIP>()!;
        Assert.False(claimed.m_ClaimButton!.Interactable);
        // Calls the handler directly, past the disabled button, so the claimed state itself has to
        // refuse the second claim.
        claimed.OnButtonClicked();
        Settle();
        Assert.Equal(energy + reward, Player("GameData")["Energy"]!.GetValue<int>());
    }

    [Fact]
    public void A_cup_card_opens_the_bracket_of_its_own_cup_and_the_pass_card_offers_the_pass_dialog()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        Mate mate = Teammate("Mary Ann");
        BuyPremiumPass(mate);
        ChatScreen chat = OpenChat();
        Until(() => CardOf<UIChatNotificationVIP>() != null);

        // The pass card's purchase opens the pass dialog over the chat.
        CardOf<UIChatNotificationVIP>()!.OnPurchasePassClicked();
        var pass = UIManager.instance!.dialogBoxManager!.GetDialog<SeasonPassDialog>()!;
        Until(() => pass.IsActive());
        // The dialog lies over the chat and must not replace it as the current screen.
        Assert.IsType<ChatScreen>(UIManager.instance.currentScreen);
        pass.Hide();

        // A world-cup card opens the world cup's bracket, whichever bracket was shown last.
        UIChatNotificationCup cup = chat.m_ChatPairEntries[0].m_Notifications.OfType<UIChatNotificationCup>().First();
        cup.m_CupType = (int)CupsBalanceData.CupType.WorldCup;
        cup.m_CurrentCupData = new SeasonsData.CupData { CupType = (CupsBalanceData.CupType)cup.m_CupType, SeasonIteration = Game.SeasonsData.CurrentSeasonIteration };
        cup.OnViewCup();
        Until(() => UIManager.instance.currentScreen is CupKnockoutScreen);
        Assert.Equal(cup.m_CupType, ((CupKnockoutScreen)UIManager.instance.currentScreen!).cupType);
    }

    [Fact]
    public void A_decided_race_shows_its_result_card_and_its_MVP()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        SeasonsData.RaceData first = Game.SeasonsData.CombinedRaces.Where(r => r.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace).OrderBy(r => r.RaceStartTimestamp).First();
        // The id is kept and not the race object, because the data is looked up anew after the
        // reload.
        int id = first.GlobalID;
        // The clock is in milliseconds and the route takes whole seconds. The division drops a
        // part of a second and the 5 more than make up for it: 90,500 ms left gives 90 + 5 = 95 s,
        // past the finish.
        AdvanceClock((first.RaceFinishedTimestamp - World.Clock.NowMs) / 1000 + 5);
        // The device clock is moved along with the world's. The difference is worked out on each
        // reading, so it stays right as both clocks run.
        Context.DeviceClock = new FakeDeviceClock(() => DateTime.Now + TimeSpan.FromMilliseconds(World.Clock.NowMs - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        App.instance!.TryReloadGame(false);
        // The hub may still be up from before the reload, so the wait also asks for the race to be
        // finished in the client's data.
        Until(() => AtHub && Game.SeasonsData.GetRaceFromGlobalID(id) is { Finished: true });
        Settle();

        ChatScreen chat = OpenChat();
        Until(() => CardOf<UIChatNotificationRaceEvent>() != null);
        SeasonsData.RaceData race = Game.SeasonsData.GetRaceFromGlobalID(id)!;
        int result = race.RaceResults[Game.UserData.gameData!.TeamID];
        // The result is stored per team: 0 is a win, 1 a draw and anything else a loss.
        int text = result switch { 0 => UIChatNotificationRaceEvent.WIN_TEXT, 1 => UIChatNotificationRaceEvent.DRAW_TEXT, _ => UIChatNotificationRaceEvent.LOSE_TEXT };
        Assert.Equal(UIText.Get(text), CardOf<UIChatNotificationRaceEvent>()!.m_Result!.Text);
        // The expected name comes from the client's own choice of MVP for this race, so the test
        // checks that the card agrees with it and not how it is chosen.
        Game.SeasonsData.GetRaceMVPRisingStar(race, out TeamsData.TeamMember? mvp, out _);
        Assert.NotNull(mvp);
        Until(() => CardOf<UIChatNotificationMVP>() != null);
        Assert.Equal(mvp!.DisplayName, CardOf<UIChatNotificationMVP>()!.m_MVP!.Text);
        _ = chat;
    }

    [Fact]
    public void Tapping_the_national_toggle_flips_the_team_mode_once_and_shows_the_national_chat()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        Boot();
        Until(() => Game.TeamsData.NationalTeamChat != null);
        Assert.True(Game.UserData.gameData!.HasNationalTeamAccess());
        ChatScreen chat = OpenChat();
        Assert.True(chat.m_NationalTeamContainer!.ActiveSelf);
        Assert.Equal(Game.TeamMode.Club, Game.m_TeamMode);

        chat.m_NationalToggle!.Click();
        Assert.Equal(Game.TeamMode.National, Game.m_TeamMode);
        // A second click on the toggle that is already on must leave the mode as it is, not flip
        // it back to the club.
        chat.m_NationalToggle.Click();
        Assert.Equal(Game.TeamMode.National, Game.m_TeamMode);
        Assert.Equal(Game.TeamsData.NationalTeamChat!.Messages.Count, chat.shownItems.OfType<TeamsData.ChatItem>().Count());
        // The national chat's tweets name the national team as the player's team, and the game's source comes back after.
        string national = Game.TeamsData.NationalTeamData!.TeamName;
        // WithTeam puts the given team in place only while the callback runs; the next check reads
        // the same variable outside it and must get the club's name again.
        Assert.Equal(national, ModeTeamTextVariables.WithTeam(Game.TeamsData.NationalTeamData, () => Context.TextVariables!.PlayerTeamName));
        Assert.Equal(Game.TeamsData.PlayerTeamData!.TeamName, Context.TextVariables!.PlayerTeamName);

        chat.m_ClubToggle!.Click();
        Assert.Equal(Game.TeamMode.Club, Game.m_TeamMode);
    }
}
