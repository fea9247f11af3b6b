/*
 * Boots the app against a test backend, through sign-in and the choice of a team, and checks that
 * the navigation bars and their data source follow the session's real player, team and pictures.
 * The constructor installs the backend and replaces the new-user screen with a direct call, so
 * that the boot needs no input. Each test calls BootToHub first and then changes player or team
 * data, or backend documents. Results that arrive over several frames are awaited with UntilOrSay,
 * which reports where the session stood if the wait fails. Dispose takes the app down before the
 * statics it uses are reset.
 */
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.UI;

/// <summary>
/// The frame at the hub of a real session against the backend's world: the player's own numbers. The class's
/// backend is its own, so the team this test's player joins is still free whatever ran before.
/// </summary>
public sealed class NavigationAtHubTests : BackendTestBase
{
    /// <summary>
    /// C# runs field initialisers before the base constructor, so this copy is taken before the
    /// backend or the app can touch the static map. Dispose writes the entries back by ID.
    /// </summary>
    private readonly Dictionary<string, Type> m_TitleRecords = new(FirebaseCloudData.TitleDataRecords);
    private App? m_App;

    public NavigationAtHubTests(BackendHost backend) : base(backend)
    {
        // Statics are cleared before the backend and services are installed, since a later reset
        // could undo them.
        ClientHarness.ResetStatics();
        Context.Backend = BackendStartup.Install();
        UseAppServices();
        Context.UITexts = new IdTexts();
        Context.SignInUnattended = true;
        // Makes the player at once where the screen would ask for a name and country. The name's
        // first letter is the "R" expected in the top bar later.
        Context.ShowNewUserScreen = static () => Game.instance!.UserData.GenerateUserData("Robin", (int)Nationality.Country.France, 0);
    }

    /// <summary>
    /// The app object goes first, while the statics and the backend it may use are still there; the
    /// base class is disposed last.
    /// </summary>
    public override void Dispose()
    {
        m_App?.GameObject.DestroyImmediate();
        ClientHarness.ResetStatics();
        foreach ((string id, Type type) in m_TitleRecords)
            FirebaseCloudData.TitleDataRecords[id] = type;
        base.Dispose();
    }

    /// <summary>
    /// Waits like Until, but a failure is rethrown with the setup state, the current screen and the
    /// last six log lines, since a bare timeout would not tell at which step the boot or load
    /// stopped.
    /// </summary>
    private void UntilOrSay(Func<bool> condition)
    {
        try
        {
            Until(condition);
        }
        catch (Exception ex)
        {
            throw new Xunit.Sdk.XunitException("stuck in " + Game.instance?.CurrentSetupState + " on " + UIManager.instance?.CurrentScreenName + ": "
                + string.Join(" / ", LogLines.Lines.TakeLast(6).Select(l => l.Message)) + " (" + ex.Message + ")");
        }
    }

    /// <summary>
    /// Runs the app until it is in its playing state with the season screen up. The condition is
    /// polled, and the setup may stay at the team choice for several polls, so the joined flag
    /// keeps JoinTeam to a single call.
    /// </summary>
    private void BootToHub()
    {
        m_App = ClientHarness.CreateRoot(Driver.Loop);
        bool joined = false;
        UntilOrSay(() =>
        {
            if (!joined && Game.instance is { CurrentSetupState: Game.GameSetupState.ChooseTeam } game)
            {
                joined = true;
                game.TeamsData.JoinTeam("FAKE_TEAM_1");
            }
            return m_App.stateManager.currentState is PlayingAppState && UIManager.instance?.currentScreen is SeasonScreen;
        });
        Driver.Frames(5);
    }

    [Fact]
    public void The_frames_badges_count_the_players_chat_invites_gifts_and_show_the_teams_badge()
    {
        BootToHub();
        Game game = Game.instance!;
        INavigationSource source = Context.Navigation;
        TeamsData.TeamData team = game.TeamsData.PlayerTeamData!;
        // Taken from the server clock in Unix milliseconds, so the invite and the gift expiries
        // are set on the same scale as the session's own times.
        long now = new DateTimeOffset(ServerTime.ConvertLocalTimeToServerTime(ServerTime.LocalNow())).ToUnixTimeMilliseconds();

        team.TeamCosmetics = [7, 9, 2, 0, 0];
        // The badge is the first two of the five cosmetics numbers: 7 and 9, not the 2 behind
        // them.
        Assert.Equal((7, 9), source.TeamBadge);

        // Chat was read at 1 and last updated at 5, so there is something newer than the read
        // mark.
        GameUtility.TrySetStringPlayerPrefFromLong(UserData.CLUB_CHAT_READ_PREFS_KEY, 1);
        team.LastChatUpdatedTimestamp = 5;
        Assert.True(source.HasUnreadTeamChat);

        // Compared with the count before the invite, because the session may already have
        // notifications of its own.
        int invites = source.TransferNotifications;
        game.UserData.subscribedData!.ReceivedTeamInvites.Add(new TeamsData.JoinTeamInvite { UserId = "me", TeamId = "OTHER", Timestamp = now });
        Assert.Equal(invites + 1, source.TransferNotifications);

        // The team's bots may have sent gifts already: the list is replaced, so the count is of these two alone.
        game.UserData.subscribedData.Gifts = [new GiftManager.GiftData { ExpiraryTimestamp = now + 3_600_000 }, new GiftManager.GiftData { ExpiraryTimestamp = now + 3_600_000, Claimed = true }];
        // Both gifts expire in an hour, but one is claimed, so the pair adds 1 to the unread
        // notifications.
        Assert.Equal(game.UserData.GetUnreadNotificationsCount() + 1, source.NewsWaiting);
    }

    [Fact]
    public void A_live_team_document_refreshes_the_chat_badge_without_a_screen_change()
    {
        BootToHub();
        Game game = Game.instance!;
        UIBottomBar bottom = UIManager.instance!.navigation!.bottomBar!;
        string id = game.TeamsData.PlayerTeamData!.ID;
        // The counts as a player past the tutorial with an unread chat would have them.
        Context.Navigation = new FakeNavigationSource { HasUnreadTeamChat = true };
        // The source already reports an unread chat, yet the badge is still hidden: nothing has
        // told the bar to look again.
        Assert.False(bottom.m_ChatBadge!.isShown);

        string path = "Teams/" + id + "/TeamDataCollection/TeamData";
        // The whole document is read, one field changed and all of it written back, so the team's
        // other data stays as the session knows it.
        var doc = System.Text.Json.Nodes.JsonNode.Parse(Backend.Read(path)!)!.AsObject();
        doc["LastChatUpdatedTimestamp"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Backend.Write((path, doc.ToJsonString()));
        // With no screen change and no direct refresh, the badge can appear only through the
        // written document reaching the client.
        UntilOrSay(() => bottom.m_ChatBadge.isShown);
    }

    [Fact]
    public void The_bottom_bars_team_toggle_loads_the_players_team_logo_and_backing()
    {
        BootToHub();
        Game game = Game.instance!;
        UIBottomBar bottom = UIManager.instance!.navigation!.bottomBar!;
        game.TeamsData.PlayerTeamData!.TeamCosmetics = [1, 2, 0, 0, 0];
        // The cosmetics must be loaded before the bar is told to refresh, as the logo and backing
        // are looked up among them.
        UntilOrSay(() => game.teamCosmeticsManager.isLoaded);

        bottom.OnGameModeChanged();
        // The two pictures arrive after the call, so both are awaited.
        UntilOrSay(() => bottom.teamBadgeLogo != null && bottom.teamBadgeBacking != null);
    }

    [Fact]
    public void The_picture_cache_hands_a_season_bot_no_picture_and_downloads_nothing_for_it()
    {
        BootToHub();
        Game game = Game.instance!;
        FBProfilePicCache pictures = m_App!.fbProfilePicCache;
        // The cached team tells the cache who is a bot: of its two members one carries the flag,
        // the other is an ordinary player.
        game.SeasonsData.CacheTeam("RIVALS", new TeamsData.TeamData
        {
            ID = "RIVALS",
            Members = [new TeamsData.TeamMember { UserID = "RIVALS_bot", Bot = true }, new TeamsData.TeamMember { UserID = "rival" }],
        });
        int queued = pictures.queuedRequests;
        var answers = new List<(string User, Pitwall.Engine.Sprite? Picture)>();

        pictures.GetUserProfileImage("RIVALS_bot", Backend.Url + "/social/bot/picture", (u, p) => answers.Add((u, p)));
        // The bot's answer comes within the call itself, as a null picture, even though an address
        // was given; the queue has not grown.
        Assert.Equal(("RIVALS_bot", (Pitwall.Engine.Sprite?)null), Assert.Single(answers));
        Assert.Equal(queued, pictures.queuedRequests);

        pictures.GetUserProfileImage("rival", Backend.Url + "/social/rival/picture", (u, p) => answers.Add((u, p)));
        // For the ordinary member there is no answer yet, so the list still holds just the bot's,
        // and one request has joined the queue.
        Assert.Single(answers);
        Assert.Equal(queued + 1, pictures.queuedRequests);
    }

    [Fact]
    public void Rewards_flown_to_the_bar_with_particles_on_leave_the_bar_showing_the_new_totals()
    {
        BootToHub();
        UserData player = Game.instance!.UserData;
        UITopBar top = UIManager.instance!.navigation!.topBar!;
        Assert.True(ClientContext.Require().PlayerDataSession.UIParticlesEnabled);
        // The response carries new totals and not gains, so each is worked out from what the
        // player holds now; missing subscribed data counts as 0 defends.
        int tokens = player.gameData!.Tokens + 25;
        int defends = (player.subscribedData?.Defends ?? 0) + 1;

        player.ParseUserRewards(new ApplyRewardResponse { HC = tokens, Defends = defends }, animateParticles: true);
        // The widget is awaited because the flight delays its count; the stored tokens are checked
        // once it has arrived.
        UntilOrSay(() => (int)top.moneyWidget!.lastValue == tokens);

        Assert.Equal(tokens, player.gameData.Tokens);
    }

    [Fact]
    public void A_linked_accounts_chosen_picture_takes_the_top_bars_helmet_place_and_one_that_never_loads_leaves_the_helmet()
    {
        BootToHub();
        UITopBar top = UIManager.instance!.navigation!.topBar!;
        UIProfilePicture picture = top.m_ProfilePic!;
        // The helmet has to be on screen before its sprite is kept for comparison; taken earlier,
        // it could be null.
        UntilOrSay(() => picture.m_CompactHelmet!.GameObject.ActiveSelf && picture.m_CompactHelmet.Sprite != null);
        Pitwall.Engine.Sprite helmet = picture.m_CompactHelmet!.Sprite!;
        UserData.PlayerProfileData profile = Game.instance!.UserData.profile!;

        // As a link leaves the profile: the social picture chosen, at an address that answers with nothing.
        profile.UseFBProfilePic = true;
        profile.ProfilePic = Backend.Url + "/social/%20/picture";
        top.RefreshProfilePicture();
        // Gives the failing load time to end, so that the checks below see its outcome and not the
        // moment before it.
        Settle();
        Assert.Same(helmet, picture.m_CompactHelmet.Sprite);
        Assert.True(picture.m_CompactHelmet.GameObject.ActiveSelf);
        Assert.False(picture.m_Initial!.GameObject.ActiveSelf);

        // A picture that loads takes the helmet's place; the initial never shows meanwhile.
        profile.UseFBProfilePic = false;
        // A redraw with the choice turned off puts the picture back to the plain helmet before the
        // working address is chosen.
        top.RefreshProfilePicture();
        profile.UseFBProfilePic = true;
        profile.ProfilePic = Backend.Url + "/social/robin/picture";
        top.RefreshProfilePicture();
        Assert.False(picture.m_Initial.GameObject.ActiveSelf);
        // The loaded picture is shown by the same image object as the helmet, so a different
        // sprite reference is the sign that it has arrived.
        UntilOrSay(() => picture.m_CompactHelmet.Sprite != null && !ReferenceEquals(picture.m_CompactHelmet.Sprite, helmet));
        Assert.True(picture.m_CompactHelmet.GameObject.ActiveSelf);
        Assert.False(picture.m_Initial.GameObject.ActiveSelf);
    }

    [Fact]
    public void At_the_hub_the_bars_show_the_players_own_numbers_and_the_season_toggle()
    {
        BootToHub();
        UserData.PlayerGameData data = Game.instance!.UserData.gameData!;
        UINavigation nav = UIManager.instance!.navigation!;
        UITopBar top = nav.topBar!;
        Assert.True(nav.topBarShown && nav.bottomBarShown);
        Assert.True(NavigationData.Source.HasPlayerData);
        Assert.Equal(data.Energy.ToString(System.Globalization.CultureInfo.InvariantCulture), top.energyWidget!.m_Label!.Text);
        Assert.Equal(data.Tokens, (int)top.moneyWidget!.lastValue);
        Assert.Equal(data.XPLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), top.xpWidget!.m_LevelLabel!.Text);
        // The initial is set at once, before the helmet has loaded, and stays in the label when
        // the helmet hides it.
        Assert.Equal("R", top.m_ProfilePic!.m_Initial!.Text);
        // The player's own helmet comes over the initial once the catalogue has it.
        UntilOrSay(() => top.m_ProfilePic.m_CompactHelmet!.GameObject.ActiveSelf && top.m_ProfilePic.m_CompactHelmet.Sprite != null);
        Assert.False(top.m_ProfilePic.m_Initial.GameObject.ActiveSelf);
        // The balance's energy cap, while the energy manager gives none of its own (other tests may strip the balance).
        int cap = Game.instance.TitleData.BalanceData?.EnergyBalance?.EnergyCap ?? 0;
        // A cap of 50 reads "/50"; a cap of 0 or a missing balance leaves the label empty.
        Assert.Equal(cap > 0 ? "/" + cap.ToString(System.Globalization.CultureInfo.InvariantCulture) : "", top.m_EnergyCapLabel!.Text);
        UIBottomBar bottom = nav.bottomBar!;
        // Toggles and their data are parallel arrays, so the lit toggle's index finds the screen
        // it stands for.
        Assert.Equal(nameof(SeasonScreen), bottom.m_ToggleData[Array.IndexOf(bottom.m_Toggles, bottom.highlightedToggle)].Screen);
    }
}
