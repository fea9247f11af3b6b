/*
 * Runs one friendship from invite to removal, with a second player who exists only as a
 * BackendClient. The inviter is created and shares a link over HTTP, then the game client boots to
 * the hub and receives that link. From there the test checks both sides: the client through
 * Game.UserData and the friends screen, the inviter through documents read from the world's store.
 * The order of the steps matters, because the referral depends on the link being shared before the
 * new account exists.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Teams;

/// <summary>
/// Friends on the whole client against a world of its own: a link of another player makes them friends (and the
/// inviter the referrer), the friends screen lists them, and a removal from the player's card reaches both lists.
/// </summary>
public sealed class FriendsEndToEndTests : WorldClientTestBase
{
    public FriendsEndToEndTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// The request travels as a JSON string inside the envelope, not as a nested object, so it is
    /// serialized here before the envelope itself is.
    /// </summary>
    private static Dictionary<string, object?> Envelope(string uid, object request) => new()
    {
        ["Version"] = "261", ["PlayerId"] = uid, ["SessionId"] = "", ["Environment"] = "dev", ["AppInstanceId"] = "", ["ABTest"] = -1, ["DevicePlatform"] = "android",
        ["Request"] = System.Text.Json.JsonSerializer.Serialize(request),
    };

    /// <summary>Another player of the world, made the way a client makes one.</summary>
    private async Task<(BackendClient Client, string Uid)> OtherPlayerAsync(string name)
    {
        var client = new BackendClient(new BackendOptions { BackendUrl = World.Url, FunctionHostSuffixes = ["-local.test"] });
        // There is no player id yet, so the envelope goes out with an empty one. The token in the
        // reply signs the client in, and only then is there a UserId for the profile call below.
        // The device id is two GUIDs of 32 hex digits, 64 characters, new on each run so that
        // players do not collide.
        FunctionResult token = await client.Functions.CallByUrlAsync("https://auth-customtoken-local.test", Envelope("", new { DeviceID = Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N") }));
        await client.Auth.SignInWithCustomTokenAsync(JsonNode.Parse(token.Text!)!["Token"]!.GetValue<string>());
        string uid = client.Auth.CurrentUser!.UserId;
        await client.Functions.CallByUrlAsync("https://v261-profile-generateuserclouddata-local.test",
            Envelope(uid, new { DisplayName = name, Nationality = 75, ProfilePic = 3, FacebookID = "", UseFBProfilePic = false, FBProfilePicURL = "" }));
        return (client, uid);
    }

    /// <summary>
    /// Reads the stored document afresh on each call, so a value taken earlier, such as the energy,
    /// can be compared with a later one. A missing document fails the test here.
    /// </summary>
    private JsonObject GameDataOf(string uid) => JsonNode.Parse(World.Services.Store.ReadDocument("Users/" + uid + "/PlayerData/GameData")!)!.AsObject();

    [Fact]
    public async Task A_friends_link_befriends_both_the_screen_lists_the_friend_and_removing_them_reaches_both()
    {
        (BackendClient other, string otherUid) = await OtherPlayerAsync("Inviter");
        try
        {
            // The inviter shares the link before the new player's account exists, as the backend wants of a referral.
            string link = DynamicLinkManager.LongLink(Context.ShellSettings.Links.BaseUrl, DynamicLinkManager.LinkMessageType.AddFriend,
                new DynamicLinkInterfaces.AddFriendLink { p_id = otherUid });
            using (var share = new HttpRequestMessage(HttpMethod.Post, World.Url + "/links")
            {
                Content = System.Net.Http.Json.JsonContent.Create(new JsonObject { ["longLink"] = link, ["domainUriPrefix"] = "https://go-dev.pitwall.game" }),
            })
            {
                // The share is sent with the inviter's own token, since the request body names the
                // inviter only within the link.
                share.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", await other.Auth.GetIdTokenAsync());
                using HttpResponseMessage shared = await Admin.SendAsync(share);
                shared.EnsureSuccessStatusCode();
            }
            RootApp = ClientHarness.CreateRoot(Driver.Loop);
            Until(() => AtHub);
            // Taken before the link is received, because the referral reward is checked as a rise
            // over this value and not as a fixed amount.
            int before = GameDataOf(otherUid)["Energy"]!.GetValue<int>();

            Context.ShortLinks.Receive(link);
            Until(() => Game.UserData.gameData?.FriendData?.GetFriend(otherUid) != null);
            Until(() => UIManager.instance!.currentScreen is FriendsScreen && UIManager.instance.isReady);
            Settle();

            // A new player came through the link: the inviter is their referrer and got the referral energy.
            Assert.Equal(otherUid, Game.UserData.gameData!.FriendData.RefereePlayerID);
            Assert.True(GameDataOf(otherUid)["Energy"]!.GetValue<int>() > before);
            Assert.Contains(GameDataOf(otherUid)["FriendData"]!["Friends"]!.AsArray(), f => f!["FriendID"]!.GetValue<string>() == Uid);

            var screen = (FriendsScreen)UIManager.instance!.currentScreen!;
            // Only active rows count, so an inactive row left in the list does not upset the check
            // for exactly one friend.
            FriendEntry row = Assert.Single(screen.m_Views!.FriendsList!.rows, r => r.GameObject.ActiveSelf);
            // The row can be showing before its profile has arrived, so the name is read only
            // after this wait.
            Until(() => row.m_ProfileData != null);
            Assert.Equal("Inviter", row.m_NameLabel!.Text);
            Assert.False(screen.m_Views.NoFriendsState!.ActiveSelf);

            PlayerDataDialog card = UIManager.instance.dialogBoxManager!.GetDialog<PlayerDataDialog>()!;
            row.m_ViewMemberButton!.Click();
            Until(() => card.IsActive());
            card.RemoveFriend();
            // The wait is on the client's own list, then on the empty state of the screen. The
            // inviter's stored list is read last, once the client has taken in the removal.
            Until(() => Game.UserData.gameData!.FriendData.Friends.Count == 0);
            Until(() => screen.m_Views.NoFriendsState.ActiveSelf);
            Assert.Empty(GameDataOf(otherUid)["FriendData"]!["Friends"]!.AsArray());
        }
        finally
        {
            await other.DisposeAsync();
        }
    }
}
