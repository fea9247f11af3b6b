/*
 * Runs the friend functions end to end: a test starts its own backend, makes players through the
 * SDK client, calls functions over HTTP and then reads the stored documents to see what changed.
 * Player ties a backend, a signed-in client and its uid together; its properties read the store
 * anew on each use, so a value has to be copied to a local before the action it is compared with.
 * Order matters in the link tests: the inviter shares a link first, and only an account made later
 * counts as referred. LinkAsync and SocialAsync prepare the other way to a friendship, the social
 * network's own list.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Social;

/// <summary>"friends-" functions between real players: mutual friendships, referral rewards decided here, the social import.</summary>
public class FriendFunctionTests
{
    /// <summary>
    /// Holds no game state of its own, so two players of one test see each other's changes as soon
    /// as the backend has stored them.
    /// </summary>
    private sealed record Player(TestBackend Backend, BackendClient Client, string Uid)
    {
        /// <summary>
        /// The function name becomes part of the host, so "friends-deletefriend" is called at the
        /// host v261-friends-deletefriend-local.test. A reply without text makes the parse throw,
        /// which fails the test at the call itself.
        /// </summary>
        public async Task<JsonNode> CallAsync(string function, object? request = null) =>
            JsonNode.Parse((await Client.Functions.CallByUrlAsync("https://v261-" + function + "-local.test", TestBackend.Envelope(Uid, request))).Text!)!;

        /// <summary>
        /// Read from the store and not through the client, so it also shows what another player's
        /// call wrote into this player's document.
        /// </summary>
        public JsonNode Game => JsonNode.Parse(Backend.Read(Players.Document(Uid, Players.GAME_DATA))!)!;

        /// <summary>
        /// A document apart from the game data; the tests look here for the flag that says the
        /// friends list was changed from the other side.
        /// </summary>
        public JsonNode Subscribed => JsonNode.Parse(Backend.Read(Players.Document(Uid, Players.SUBSCRIBED_DATA))!)!;

        /// <summary>
        /// Keeps the stored order. Tests compare it with a list, so friends are expected in the
        /// order they were added.
        /// </summary>
        public List<string> FriendIds => Game["FriendData"]!["Friends"]!.AsArray().Select(f => f!["FriendID"]!.GetValue<string>()).ToList();

        public int Energy => Game["Energy"]!.GetValue<int>();

        /// <summary>
        /// The caller is the one who joins and the other player is the possible referrer. The
        /// referee flag is only a claim: the tests show the backend ignoring it for high levels,
        /// old accounts and repeated adds.
        /// </summary>
        public Task<JsonNode> AddAsync(Player other, bool referee) =>
            CallAsync("friends-addtofriendslist", new { NewFriends = new[] { new { UserID = other.Uid, Referee = referee } }, FacebookFriend = false });

        /// <summary>Makes the player's own add-friend short link, as the invite button does.</summary>
        public async Task ShareLinkAsync()
        {
            // Sent as a plain HTTP request with the player's own token, and with the player's uid
            // inside the long link, so the link speaks for this player and nobody else.
            var request = new HttpRequestMessage(HttpMethod.Post, "/links")
            {
                Content = new StringContent(new JsonObject { ["longLink"] = LongLink(Uid), ["domainUriPrefix"] = "https://go-dev.pitwall.game" }.ToJsonString(), Encoding.UTF8, "application/json"),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await Client.Auth.GetIdTokenAsync());
            using HttpResponseMessage made = await Backend.Http.SendAsync(request);
            // Stops here when no link was made; otherwise a later refused add would look like a
            // fault in the friend functions.
            Assert.Equal(200, (int)made.StatusCode);
        }

        /// <summary>
        /// Writes the level straight into the game document, which puts a player on either side of
        /// the referral limit without playing races.
        /// </summary>
        public Task SetLevelAsync(int level) => Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            // Names XPLevel alone; the rest of the document has to survive, because the test goes
            // on to read FriendData and Energy from it.
            tx.Update(Players.Document(Uid, Players.GAME_DATA), new Dictionary<string, object?> { ["XPLevel"] = level });
            return true;
        });
    }

    /// <summary>
    /// The last segment is JSON in URL encoding: the inviter abc gives {"p_id":"abc","gV":"0.1.0"}
    /// before encoding. The uid is pasted in without JSON escaping, so it must contain no quote or
    /// backslash.
    /// </summary>
    public static string LongLink(string inviter) =>
        "https://www.pitwall.game/invite/type/0/data/" + System.Net.WebUtility.UrlEncode("{\"p_id\":\"" + inviter + "\",\"gV\":\"0.1.0\"}");

    /// <summary>
    /// When this is called matters as much as what it returns: a player made before a link was
    /// shared can become a friend through it but cannot be referred by it.
    /// </summary>
    private static async Task<Player> NewPlayerAsync(TestBackend backend, string name = "Friend")
    {
        var client = await backend.NewClientAsync();
        var player = new Player(backend, client, client.Auth.CurrentUser!.UserId);
        // Awaited before the player is handed out, because tests read Energy and FriendData
        // directly afterwards.
        await player.CallAsync("profile-generateuserclouddata", new { DisplayName = name, Nationality = 75, ProfilePic = 3, FacebookID = "", UseFBProfilePic = false, FBProfilePicURL = "" });
        return player;
    }

    [Fact]
    public async Task A_friendship_is_mutual_tells_the_other_player_and_is_ended_for_both()
    {
        await using var backend = await TestBackend.StartAsync();
        Player a = await NewPlayerAsync(backend), b = await NewPlayerAsync(backend);
        // The link must come from the player being added, not from the one who adds: a adds b, so
        // b shares.
        await b.ShareLinkAsync();

        JsonNode reply = await a.AddAsync(b, referee: false);
        // Here -1 is the answer to a successful add, not an error. The other answers in these
        // tests are 3 for someone already a friend, 4 for oneself and -2 for a player who is
        // unknown or gave no permission.
        Assert.Equal(-1, reply["Response"]!.GetValue<int>());
        Assert.Equal(1, reply["NewFriendCount"]!.GetValue<int>());
        Assert.Equal([b.Uid], a.FriendIds);
        Assert.Equal([a.Uid], b.FriendIds);
        // b made no call, so this flag is what marks its list as changed by somebody else.
        Assert.True(b.Subscribed["PlayerFriendsUpdated"]!.GetValue<bool>());

        // Reading the list puts the flag down again.
        JsonNode list = await b.CallAsync("friends-forceupdatefriendslist");
        Assert.Equal(a.Uid, list["Friends"]![0]!["FriendID"]!.GetValue<string>());
        Assert.False(b.Subscribed["PlayerFriendsUpdated"]!.GetValue<bool>());

        Assert.Equal(3, (await a.AddAsync(b, referee: false))["Response"]!.GetValue<int>());
        // b ends a friendship that a began, so either side may do it. The unknown id beside the
        // real one must not stop the deletion.
        JsonNode afterDelete = await b.CallAsync("friends-deletefriend", new { IDsToDelete = new[] { a.Uid, "nobody" } });
        Assert.Empty(afterDelete["Friends"]!.AsArray());
        Assert.Empty(a.FriendIds);
        // This time a is the player whose list was changed from outside, so the flag is raised on
        // a.
        Assert.True(a.Subscribed["PlayerFriendsUpdated"]!.GetValue<bool>());
    }

    /// <summary>
    /// The two rows sit on either side of the limit: level 9 still counts as a new player, level 10
    /// no longer does.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(10, false)]
    public async Task A_link_refers_only_a_new_player_once_and_the_referrer_is_rewarded_once(int level, bool rewarded)
    {
        await using var backend = await TestBackend.StartAsync();
        Player referrer = await NewPlayerAsync(backend);
        await referrer.ShareLinkAsync();
        // Made after the link was shared; an older account would earn nothing at any level, and
        // the level would not be what is tested.
        Player joiner = await NewPlayerAsync(backend);
        await joiner.SetLevelAsync(level);
        // Copied now, since Energy is read afresh each time and would otherwise be compared with
        // itself.
        int before = referrer.Energy;

        await joiner.AddAsync(referrer, referee: true);
        // An empty id means that no referrer was recorded. At level 9 the referrer's uid is stored
        // and its energy rises by 20; at level 10 both stay as they were.
        Assert.Equal(rewarded ? referrer.Uid : "", joiner.Game["FriendData"]!["RefereePlayerID"]!.GetValue<string>());
        Assert.Equal(before + (rewarded ? 20 : 0), referrer.Energy);

        // Removing and adding again through the link earns nothing more.
        await joiner.CallAsync("friends-deletefriend", new { IDsToDelete = new[] { referrer.Uid } });
        // The link is still live, so the add itself is allowed again. What prevents a second 20
        // energy must therefore outlast the deleted friendship.
        await joiner.AddAsync(referrer, referee: true);
        Assert.Equal(before + (rewarded ? 20 : 0), referrer.Energy);
        // The list of claimed rewards keeps its one entry through delete and second add, so it
        // holds 1 after two adds at level 9 and 0 at level 10.
        Assert.Equal(rewarded ? 1 : 0, referrer.Game["FriendData"]!["RewardsClaimedForReferredPlayers"]!.AsArray().Count);
    }

    [Fact]
    public async Task Referral_rewards_stop_at_the_balances_maximum_but_friendships_do_not()
    {
        await using var backend = await TestBackend.StartAsync();
        Player referrer = await NewPlayerAsync(backend);
        await referrer.ShareLinkAsync();
        int before = referrer.Energy;
        // Eleven is one more than the ten rewards allowed. Each round needs a fresh player made
        // after the link, because one joiner is rewarded for only once.
        for (int i = 0; i < 11; i++)
            await (await NewPlayerAsync(backend)).AddAsync(referrer, referee: true);
        // The eleventh joiner becomes a friend like the others but adds no claim, so the energy
        // gained is 10 * 20 = 200 and not 220.
        Assert.Equal(11, referrer.FriendIds.Count);
        Assert.Equal(10, referrer.Game["FriendData"]!["RewardsClaimedForReferredPlayers"]!.AsArray().Count);
        Assert.Equal(before + 10 * 20, referrer.Energy);
    }

    [Theory]
    [InlineData("self")]
    [InlineData("missing")]
    [InlineData("")]
    public async Task Adding_oneself_or_nobody_changes_nothing(string who)
    {
        await using var backend = await TestBackend.StartAsync();
        Player a = await NewPlayerAsync(backend);
        // The case "self" becomes the player's own uid and is answered with 4; an id that nobody
        // has and the empty id are both answered with -2.
        string id = who == "self" ? a.Uid : who == "missing" ? "no-such-player" : "";
        JsonNode reply = await a.CallAsync("friends-addtofriendslist", new { NewFriends = new[] { new { UserID = id, Referee = true } } });
        Assert.Equal(who == "self" ? 4 : -2, reply["Response"]!.GetValue<int>());
        Assert.Empty(a.FriendIds);
        // The request claimed a referral in all three cases, so an empty id here shows that a
        // refused add leaves no referrer behind either.
        Assert.Equal("", a.Game["FriendData"]!["RefereePlayerID"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_friendship_needs_the_other_players_link_and_only_a_player_who_came_after_it_is_referred()
    {
        await using var backend = await TestBackend.StartAsync();
        // Both exist before any link does. That is what later separates early, who may add but is
        // not referred, from joiner.
        Player victim = await NewPlayerAsync(backend), early = await NewPlayerAsync(backend);

        // Nobody can put themselves on the list of a player who shared nothing: the list stays free for real friends.
        for (int i = 0; i < 3; i++)
        {
            Player stranger = await NewPlayerAsync(backend);
            // Checked on both sides, here and after the loop: a refused add must not leave a
            // one-sided friendship.
            Assert.Equal(-2, (await stranger.AddAsync(victim, referee: true))["Response"]!.GetValue<int>());
            Assert.Empty(stranger.FriendIds);
        }
        Assert.Empty(victim.FriendIds);
        // Taken after the refused adds, so the 20 gained below can only come from the adds that
        // follow.
        int energy = victim.Energy;

        // Once the link is out, its holders may add; an account older than the link did not come through it and refers nobody.
        await victim.ShareLinkAsync();
        Player joiner = await NewPlayerAsync(backend);
        // The same claim is sent for both players; only the age of the account against the link
        // tells them apart.
        await early.AddAsync(victim, referee: true);
        await joiner.AddAsync(victim, referee: true);
        Assert.Equal([early.Uid, joiner.Uid], victim.FriendIds);
        Assert.Equal("", early.Game["FriendData"]!["RefereePlayerID"]!.GetValue<string>());
        Assert.Equal(victim.Uid, joiner.Game["FriendData"]!["RefereePlayerID"]!.GetValue<string>());
        // Two friends were added but 20 was paid once, for joiner.
        Assert.Equal(energy + 20, victim.Energy);

        // A link past its lifetime is the player's word no more.
        await Pitwall.LocalBackend.Tests.World.RacingWorld.AdvanceAsync(backend, Pitwall.LocalBackend.Links.ShortLinks.LIFETIME.TotalSeconds + 60);
        // Made after the time jump, so this player is newer than the link and the refusal can only
        // come from the link's age.
        Player late = await NewPlayerAsync(backend);
        Assert.Equal(-2, (await late.AddAsync(victim, referee: true))["Response"]!.GetValue<int>());
        // The expired link stops new adds but does not undo the two friendships made through it.
        Assert.Equal(2, victim.FriendIds.Count);
    }

    [Fact]
    public async Task Friends_on_the_social_network_may_add_each_other_without_a_link()
    {
        await using var backend = await TestBackend.StartAsync();
        Player a = await NewPlayerAsync(backend, "Ann"), b = await NewPlayerAsync(backend, "Ben"), c = await NewPlayerAsync(backend, "Cat");
        await LinkAsync(a, "ann-social");
        await LinkAsync(b, "ben-social");
        await LinkAsync(c, "cat-social");
        // Makes Ann and Ben friends on the social network only; neither has shared a link, and the
        // backend's friend lists are still empty.
        Assert.Equal(200, (int)(await SocialAsync(a, HttpMethod.Post, "{\"id\":\"ben-social\"}")).StatusCode);

        Assert.Equal(-1, (await a.AddAsync(b, referee: false))["Response"]!.GetValue<int>());
        Assert.Equal([a.Uid], b.FriendIds);
        // Being linked to the social network is not enough: Cat is nobody's friend there.
        Assert.Equal(-2, (await c.AddAsync(a, referee: false))["Response"]!.GetValue<int>());
        Assert.Equal([b.Uid], a.FriendIds);
    }

    /// <summary>
    /// The first value is a label for the failure message and the second is raw JSON. An empty id
    /// alone is answered normally with -2, so in the last row it is the null beside it that has the
    /// whole request refused.
    /// </summary>
    public static TheoryData<string, string> BadFriendIds => new()
    {
        { "two segments", "[{\"UserID\":\"a/b\",\"Referee\":true}]" },
        { "not plain letters", "[{\"UserID\":\"名前\",\"Referee\":false}]" },
        { "a dot segment", "[{\"UserID\":\"..\",\"Referee\":false}]" },
        { "a null entry", "[null]" },
        { "a null among good ones", "[{\"UserID\":\"\",\"Referee\":false},null]" },
    };

    [Theory]
    [MemberData(nameof(BadFriendIds))]
    public async Task A_bad_friend_id_is_refused_as_such_and_changes_nothing(string why, string newFriends)
    {
        await using var backend = await TestBackend.StartAsync();
        Player a = await NewPlayerAsync(backend);
        // The whole document is kept as text, so a change to any field would show, not only one to
        // the friends.
        string before = a.Game.ToJsonString();
        string request = "{\"NewFriends\":" + newFriends + ",\"FacebookFriend\":false}";
        var envelope = TestBackend.Envelope(a.Uid, null);
        // Request holds JSON as a string inside the envelope. Replacing it by hand sends exactly
        // the text of the row.
        envelope["Request"] = request;
        // Posted without the SDK's function call, so that the HTTP status and the error body can
        // be checked themselves.
        var (status, body) = await backend.PostRawAsync("v261-friends-addtofriendslist", System.Text.Json.JsonSerializer.Serialize(new { data = envelope }), await a.Client.Auth.GetIdTokenAsync());
        Assert.True(status == 400, why + ": " + status + " " + body);
        Assert.Equal("INVALID_ARGUMENT", body.GetProperty("error").GetProperty("status").GetString());
        Assert.Equal(before, a.Game.ToJsonString());
    }

    [Fact]
    public async Task The_social_import_adds_only_players_the_social_network_lists_as_friends()
    {
        await using var backend = await TestBackend.StartAsync();
        Player a = await NewPlayerAsync(backend, "Ann"), b = await NewPlayerAsync(backend, "Ben"), c = await NewPlayerAsync(backend, "Cat");
        await LinkAsync(a, "ann-social");
        await LinkAsync(b, "ben-social");
        await LinkAsync(c, "cat-social");
        Assert.Equal(200, (int)(await SocialAsync(a, HttpMethod.Post, "{\"id\":\"ben-social\"}")).StatusCode);

        // Confirms that the network lists Ben before the import runs, so a wrong count below
        // points at the import and not at the preparation.
        JsonNode listed = JsonNode.Parse(await (await SocialAsync(a, HttpMethod.Get)).Content.ReadAsStringAsync())!;
        Assert.Equal("ben-social", listed["data"]![0]!["id"]!.GetValue<string>());

        // "cat-social" is named but is not a friend on the social network: nothing comes of it.
        JsonNode reply = await a.CallAsync("friends-addfriendsfromfacebook", new { FacebookIDs = new[] { "ben-social", "cat-social" } });
        // Two ids were sent and one counts: the backend checks them against the network's list
        // instead of believing the client.
        Assert.Equal(1, reply["NewFriendCount"]!.GetValue<int>());
        Assert.Equal([b.Uid], a.FriendIds);
        Assert.True(a.Game["FriendData"]!["Friends"]![0]!["FacebookFriend"]!.GetValue<bool>());
        Assert.Empty(c.FriendIds);
    }

    [Fact]
    public async Task The_social_friends_list_needs_a_signed_in_player()
    {
        await using var backend = await TestBackend.StartAsync();
        // Sent with no Authorization header at all, hence 401 and not an empty list.
        using var anonymous = await backend.Http.GetAsync(Pitwall.LocalBackend.Auth.SocialGraphEndpoints.PATH);
        Assert.Equal(401, (int)anonymous.StatusCode);
    }

    /// <summary>
    /// Ties the account to the player directly in the store, which spares the tests a sign-in
    /// through the social network. It makes nobody a friend; that takes a POST through SocialAsync.
    /// </summary>
    private static async Task LinkAsync(Player p, string account)
    {
        await p.Backend.Host.Services.Store.WriteAsync(p.Backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            Pitwall.LocalBackend.Auth.AccountStore.AddProvider(tx, p.Uid, ProviderIds.FACEBOOK, account);
            return true;
        });
    }

    private static async Task<HttpResponseMessage> SocialAsync(Player p, HttpMethod method, string? body = null)
    {
        var request = new HttpRequestMessage(method, Pitwall.LocalBackend.Auth.SocialGraphEndpoints.PATH);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", await p.Client.Auth.GetIdTokenAsync());
        // Without a body the request carries no content, as the GET that reads the list needs; the
        // POST passes the new friend's id as JSON.
        if (body != null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return await p.Backend.Http.SendAsync(request);
    }
}
