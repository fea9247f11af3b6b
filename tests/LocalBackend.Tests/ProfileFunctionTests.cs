/*
 * Drives the "profile-" functions through a client and checks two sides: the reply, and the
 * documents the backend holds afterwards. Apart from the icon catalogue check, which runs on
 * static methods alone, every test starts its own backend, so no state passes between tests.
 * NewPlayer builds a valid creation request, CallAsync sends it, and Doc reads the outcome from
 * the backend. The edit, link and mark tests create the profile first, because those functions
 * change documents that creation makes. Refusals arrive as BackendException and are followed by a
 * check that nothing was stored or changed.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests;

/// <summary>A new player's documents and the "profile-" functions, called as a signed-in client calls them.</summary>
public class ProfileFunctionTests
{
    /// <summary>
    /// The ids of the documents creation makes. The list serves both ways: all must exist after a
    /// good request and none after a refused one, so a document added to creation belongs here too.
    /// </summary>
    private static readonly string[] s_Documents = { "ProfileData", "GameData", "SubscribedData", "MiniGames", "PlayerStats", "PlayerCosmeticUnlocks", "PlayerStoreData" };

    /// <summary>
    /// Relies on the client being signed in already; without a current user this throws.
    /// </summary>
    private static string Uid(BackendClient client) => client.Auth.CurrentUser!.UserId;

    /// <summary>
    /// Sends one function call under the client's own user id and parses the reply text as JSON. A
    /// refusal surfaces as BackendException from the call itself, before any parsing, which is what
    /// the ThrowsAsync checks depend on.
    /// </summary>
    private static async Task<JsonNode> CallAsync(BackendClient client, string name, object? request)
    {
        // The function name becomes part of the host: "profile-updatelanguage" is called at
        // v261-profile-updatelanguage-local.test.
        FunctionResult result = await client.Functions.CallByUrlAsync("https://v261-" + name + "-local.test", TestBackend.Envelope(Uid(client), request));
        return JsonNode.Parse(result.Text!)!;
    }

    /// <summary>
    /// Gives null for a document that does not exist, so the refusal tests can assert absence with
    /// it; tests that expect a document use "!" on the result.
    /// </summary>
    private static JsonNode? Doc(TestBackend backend, string uid, string id) =>
        backend.Read("Users/" + uid + "/PlayerData/" + id) is { } json ? JsonNode.Parse(json) : null;

    /// <summary>
    /// The defaults form a request that creation accepts, so a test that overrides one argument
    /// knows what caused a refusal. UseFBProfilePic follows from the picture: an empty URL gives
    /// false, any other text gives true.
    /// </summary>
    private static object NewPlayer(string name = "Racer", int nationality = 75, int icon = 3, string facebookId = "", string picture = "") =>
        new { DisplayName = name, Nationality = nationality, ProfilePic = icon, FacebookID = facebookId, UseFBProfilePic = picture.Length > 0, FBProfilePicURL = picture };

    /// <summary>
    /// Must run before the profile is created, since creation reads these figures. They come back
    /// in the assertions: 25 as Energy, 80 as Tokens, 6 as the tutorial version and 4 inside the
    /// national team id.
    /// </summary>
    private static Task SeedTitleAsync(TestBackend backend) => backend.SeedAsync(
        (TitleBalance.DocumentPath(TitleBalance.BALANCE), new { EnergyBalance = new { StartingEnergy = 25 }, BalanceData = new { StartingTokens = 80 } }),
        (TitleBalance.DocumentPath("TutorialBalance"), new { TutorialVersion = 6 }),
        ("Shared/WorldCupData", new { CurrentSeasonIteration = 4 }));

    [Fact]
    public async Task A_player_who_is_online_when_his_profile_is_made_reads_as_online_to_others()
    {
        await using var backend = await TestBackend.StartAsync();
        await SeedTitleAsync(backend);
        var client = await backend.NewClientAsync();
        string uid = Uid(client);
        // The callback does nothing; the wait below polls IsConnected instead. The listener is
        // held until the test ends.
        using var _ = client.Realtime.ListenConnected(_ => { });
        await Wait.UntilAsync(() => client.Realtime.IsConnected, "the connection");
        // The ".sv" placeholder asks the server to fill in its own time for LastChanged.
        await client.Realtime.SetRawJsonValueAsync("/Status/" + uid, "{\"State\":1,\"LastChanged\":{\".sv\":\"timestamp\"}}");
        // The mark has to be in the backend before creation starts, or the new profile could be
        // made without it and the test would depend on timing.
        await Wait.UntilAsync(() => backend.Read("Status/" + uid)?.Contains("\"State\":1") == true, "the online mark");

        await CallAsync(client, "profile-generateuserclouddata", NewPlayer());

        // The creation request says nothing about presence, so this 1 can only come from the
        // status written earlier.
        Assert.Equal(1, Doc(backend, uid, "ProfileData")!["Presence"]!["State"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_new_player_gets_seven_documents_from_the_title_balance_and_a_second_call_changes_nothing()
    {
        await using var backend = await TestBackend.StartAsync();
        await SeedTitleAsync(backend);
        var client = await backend.NewClientAsync();
        string uid = Uid(client);
        // The session id is sent while the player has no documents yet. Creation must bring 4242
        // into SubscribedData, and no entry may remain under Sessions afterwards.
        await CallAsync(client, "auth-setsession", new { SessionID = 4242 });

        JsonNode reply = await CallAsync(client, "profile-generateuserclouddata", NewPlayer());

        foreach (string id in s_Documents)
            Assert.Equal(id, Doc(backend, uid, id)!["DocID"]!.GetValue<string>());
        JsonNode game = Doc(backend, uid, "GameData")!;
        Assert.Equal(25, game["Energy"]!.GetValue<int>());
        Assert.Equal(80, game["Tokens"]!.GetValue<int>());
        Assert.Equal(1, game["XPLevel"]!.GetValue<int>());
        Assert.Equal(0, game["XP"]!.GetValue<int>());
        Assert.Equal(6, game["TutorialData"]!["Version"]!.GetValue<int>());
        Assert.Equal(-1, game["TutorialData"]!["CheckpointID"]!.GetValue<int>());
        Assert.Equal("", game["TeamID"]!.GetValue<string>());
        // Built from the seeded season and the request's nationality: CurrentSeasonIteration 4 and
        // Nationality 75 give "-NAT_4_75". The ordinary TeamID stays empty, so a new player has a
        // national team only.
        Assert.Equal("-NAT_4_75", game["TeamIDNational"]!.GetValue<string>());
        Assert.True(game["HasTeamNational"]!.GetValue<bool>());
        Assert.Equal(4242, Doc(backend, uid, "SubscribedData")!["SessionID"]!.GetValue<int>());
        Assert.Null(backend.Read("Sessions/" + uid));
        JsonNode profile = Doc(backend, uid, "ProfileData")!;
        Assert.Equal(uid, profile["ID"]!.GetValue<string>());
        Assert.Equal("Racer", profile["DisplayName"]!.GetValue<string>());
        Assert.Equal(1, profile["Level"]!.GetValue<int>());
        // The one requested icon, 3, has to land in two places: worn in the first cosmetics slot
        // and listed among the unlocks.
        Assert.Equal(3, profile["Cosmetics"]![0]!.GetValue<int>());
        Assert.Equal(3, Doc(backend, uid, "PlayerCosmeticUnlocks")!["Icons"]![0]!.GetValue<int>());
        Assert.Equal("Racer", reply["Profile"]!["DisplayName"]!.GetValue<string>());
        Assert.Equal(25, reply["Data"]!["Energy"]!.GetValue<int>());
        Assert.NotNull(reply["StoreData"]);

        // The second request differs in name and country on purpose: with equal input, a rewrite
        // of the documents would go unnoticed. The call does not fail but answers with the profile
        // that already exists.
        JsonNode again = await CallAsync(client, "profile-generateuserclouddata", NewPlayer(name: "Other", nationality: 3));
        Assert.Equal("Racer", again["Profile"]!["DisplayName"]!.GetValue<string>());
        Assert.Equal("Racer", Doc(backend, uid, "ProfileData")!["DisplayName"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_seeded_title_balance_gives_the_starting_energy_and_the_tutorial_version_the_client_expects()
    {
        // SeedTitleAsync is left out here, so the balance is the one a start provides. The
        // expected values are read from those documents rather than written as numbers, and the
        // test therefore holds when the balance changes.
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        await CallAsync(client, "profile-generateuserclouddata", NewPlayer());
        JsonNode game = Doc(backend, Uid(client), "GameData")!;
        JsonNode balance = JsonNode.Parse(backend.Read(TitleBalance.DocumentPath(TitleBalance.BALANCE))!)!;
        JsonNode tutorial = JsonNode.Parse(backend.Read(TitleBalance.DocumentPath("TutorialBalance"))!)!;
        Assert.Equal(balance["EnergyBalance"]!["StartingEnergy"]!.GetValue<int>(), game["Energy"]!.GetValue<int>());
        Assert.Equal(tutorial["TutorialVersion"]!.GetValue<int>(), game["TutorialData"]!["Version"]!.GetValue<int>());
        // The season in the middle of the id is not fixed by this test, so only the prefix and the
        // country at the end are compared.
        Assert.StartsWith("-NAT_", game["TeamIDNational"]!.GetValue<string>());
        Assert.EndsWith("_75", game["TeamIDNational"]!.GetValue<string>());
    }

    /// <summary>
    /// Each row spoils one aspect of the valid default request. PLAYER_ICON_COUNT itself is
    /// refused, so the highest usable icon is one less. "Max&gt;" has an acceptable length and
    /// fails for its bracket alone.
    /// </summary>
    public static TheoryData<string, object> BadNewPlayers => new()
    {
        { "too short", NewPlayer(name: "Al") },
        { "too long", NewPlayer(name: "A name far too long") },
        { "listed word", NewPlayer(name: "xxshitxx") },
        { "tags", NewPlayer(name: "<b>Max</b>") },
        { "a closing bracket", NewPlayer(name: "Max>") },
        { "no country below", NewPlayer(nationality: -1) },
        { "no country above", NewPlayer(nationality: 218) },
        { "icon below", NewPlayer(icon: -1) },
        { "icon above", NewPlayer(icon: Players.PLAYER_ICON_COUNT) },
        { "social id not linked", NewPlayer(facebookId: "someoneelse") },
        { "outside picture", NewPlayer(picture: "https://pictures.example.com/p.png") },
    };

    [Theory]
    [MemberData(nameof(BadNewPlayers))]
    public async Task A_bad_new_player_request_is_refused_with_nothing_written(string why, object request)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var e = await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-generateuserclouddata", request));
        // The rows fail on different rules, so either status will do; the row's label goes into
        // the message to show which one broke.
        Assert.True(e.Status is ErrorStatus.INVALID_ARGUMENT or ErrorStatus.PERMISSION_DENIED, why + ": " + e.Status);
        // Checks the whole list, because a refusal that came after the first write would leave a
        // player with only some documents.
        foreach (string id in s_Documents)
            Assert.Null(Doc(backend, Uid(client), id));
    }

    /// <summary>
    /// With 14 and 40 unlocked: 3 passes without an unlock because its Source is 0; 12 and 15 have
    /// another Source and are not unlocked, so they fail; 14 passes through its unlock; 40 is
    /// unlocked but absent from the catalogue, and fails all the same.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(12, false)]
    [InlineData(14, true)]
    [InlineData(15, false)]
    [InlineData(40, false)]
    public void A_player_wears_default_icons_of_the_catalogue_and_the_ones_they_unlocked(int icon, bool allowed)
    {
        string path = Path.Combine(TestBackend.NewDirectory(), "PlayerCosmeticsData.json");
        File.WriteAllText(path, """{"PlayerIcons":[{"ID":3,"Source":0},{"ID":12,"Source":1},{"ID":14,"Source":2},{"ID":15,"Source":4}]}""");
        Dictionary<int, int>? catalogue = Players.ReadIconCatalogue(path);
        Assert.Equal(allowed, Players.MayUseIcon(icon, new[] { 14, 40 }, catalogue));
        // A missing file gives null, not an exception, and a null catalogue leaves only the range
        // check: 12, refused above, is then allowed if it lies below PLAYER_ICON_COUNT, even with
        // no unlocks.
        Assert.Null(Players.ReadIconCatalogue(path + ".missing"));
        Assert.Equal(icon < Players.PLAYER_ICON_COUNT, Players.MayUseIcon(icon, [], null));
    }

    [Fact]
    public async Task A_linked_social_account_and_its_own_picture_are_taken_and_unlinking_forgets_them()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        // Linking has to come before creation, which refuses a FacebookID the account is not
        // linked to.
        await client.Auth.LinkWithCredentialAsync(SocialCredential.Create(ProviderIds.FACEBOOK, "ann"));
        // The picture must point at this backend's own host and at the linked id, "ann"; the bad
        // addresses below each break one such condition.
        string picture = backend.Host.Url + "/social/ann/picture?type=square&height=128&width=128&redirect=true";
        await CallAsync(client, "profile-generateuserclouddata", NewPlayer(facebookId: "ann", picture: picture));
        string uid = Uid(client);
        Assert.Equal(picture, Doc(backend, uid, "ProfileData")!["ProfilePic"]!.GetValue<string>());
        Assert.True(Doc(backend, uid, "ProfileData")!["UseFBProfilePic"]!.GetValue<bool>());
        // Facebook is stored as 1 here; the test of the social event flag expects 2 for Google.
        Assert.Equal(1, Doc(backend, uid, "ProfileData")!["FirstLinkedProvider"]!.GetValue<int>());

        // A picture with a credential, another host or another account is not this account's picture.
        foreach (string bad in new[] { picture + "&access_token=secret", "https://example.com/social/ann/picture", backend.Host.Url + "/social/bob/picture" })
            await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-linkfacebookdata", new { FacebookID = (string?)null, FacebookIcon = bad, TeamID = "" }));
        // This call leaves the icon null, as the loop above leaves the id null, so each refusal
        // can be put down to a single field.
        await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-linkfacebookdata", new { FacebookID = "bob", FacebookIcon = (string?)null, TeamID = "" }));
        // After four refused calls the picture from creation must still be there.
        Assert.Equal(picture, Doc(backend, uid, "ProfileData")!["ProfilePic"]!.GetValue<string>());

        // Empty strings for both fields unlink: the id, the picture and the flag go from the reply
        // and from the stored profile alike.
        JsonNode unlinked = await CallAsync(client, "profile-linkfacebookdata", new { FacebookID = "", FacebookIcon = "", TeamID = "" });
        Assert.Equal("", unlinked["FacebookID"]!.GetValue<string>());
        Assert.False(unlinked["UseFacebookIcon"]!.GetValue<bool>());
        Assert.NotNull(unlinked["FriendData"]);
        JsonNode profile = Doc(backend, uid, "ProfileData")!;
        Assert.Equal("", profile["FacebookID"]!.GetValue<string>());
        Assert.Equal("", profile["ProfilePic"]!.GetValue<string>());
        Assert.False(profile["UseFBProfilePic"]!.GetValue<bool>());

        // The account is not linked through Auth a second time, yet "ann" is accepted: unlinking
        // cleared the profile's fields but did not take away the right to set them again.
        JsonNode relinked = await CallAsync(client, "profile-linkfacebookdata", new { FacebookID = "ann", FacebookIcon = picture, TeamID = "" });
        Assert.True(relinked["UseFacebookIcon"]!.GetValue<bool>());
        Assert.Equal(picture, relinked["FacebookIcon"]!.GetValue<string>());
    }

    /// <summary>
    /// The rows include a lone "&gt;" and a lone "&lt;", so the rule must look at the characters
    /// and not just at well-formed tags.
    /// </summary>
    [Theory]
    [InlineData("<b>Max</b>")]
    [InlineData("<color=red>X")]
    [InlineData("Max>")]
    [InlineData("a<b")]
    public async Task A_name_with_tag_characters_is_refused_in_our_words_by_every_name_rule_and_nothing_changes(string name)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = Uid(client);
        var created = await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-generateuserclouddata", NewPlayer(name: name)));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, created.Status);
        // The message names the request's own field, DisplayName at creation and NewName in an
        // edit, and is compared word for word.
        Assert.Equal("DisplayName may not contain \"<\" or \">\".", created.Message);
        Assert.Null(Doc(backend, uid, "ProfileData"));

        // The edits need an existing profile. Its raw JSON is kept so that the final comparison
        // catches a change to any field, not only the name.
        await CallAsync(client, "profile-generateuserclouddata", NewPlayer());
        string before = backend.Read(Players.Document(uid, "ProfileData"))!;
        var edited = await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-updateprofiledata", new { NewName = name, Cosmetics = new[] { 3 } }));
        Assert.Equal("NewName may not contain \"<\" or \">\".", edited.Message);
        var renamed = await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-updatedisplayname", new { NewName = name, TeamID = "", NationalTeamID = "" }));
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, renamed.Status);
        Assert.Equal(before, backend.Read(Players.Document(uid, "ProfileData")));
    }

    [Fact]
    public async Task Profile_changes_land_in_the_players_own_documents_and_bad_ones_change_nothing()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = Uid(client);
        await CallAsync(client, "profile-generateuserclouddata", NewPlayer());
        await backend.SeedAsync(
            ("Teams/T1/TeamDataCollection/TeamData", new { ID = "T1", Members = new object[] { new { UserID = uid, DisplayName = "Racer" }, new { UserID = "T1_bot", DisplayName = "Bot" } } }),
            ("Teams/T2/TeamDataCollection/TeamData", new { ID = "T2", Members = new object[] { new { UserID = "x", DisplayName = "X" } } }));
        // Creation leaves TeamID empty, so the membership is written straight to the store. From
        // here the player's own GameData says T1, whatever a request claims.
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
            tx.UpdateIfExists(Players.Document(uid, "GameData"), new Dictionary<string, object?> { ["TeamID"] = "T1" }));

        // The request claims team T2 and a picture from outside. It still succeeds: the new name
        // goes to T1, the team in GameData, and the picture is dropped, whereas creation refuses
        // such a picture outright.
        await CallAsync(client, "profile-updateprofiledata", new { NewName = "Speedy", TeamID = "T2", Cosmetics = new[] { 3, 7 }, UseFBProfilePic = true, FBProfilePicURL = "https://example.com/x.png" });
        JsonNode profile = Doc(backend, uid, "ProfileData")!;
        Assert.Equal("Speedy", profile["DisplayName"]!.GetValue<string>());
        Assert.Equal(7, profile["Cosmetics"]![1]!.GetValue<int>());
        Assert.False(profile["UseFBProfilePic"]!.GetValue<bool>());
        Assert.Equal("", profile["ProfilePic"]!.GetValue<string>());
        Assert.Contains("\"Speedy\"", backend.Read("Teams/T1/TeamDataCollection/TeamData"));
        Assert.DoesNotContain("Speedy", backend.Read("Teams/T2/TeamDataCollection/TeamData"));

        await CallAsync(client, "profile-updatedisplayname", new { NewName = "Quick", TeamID = "T1", NationalTeamID = "" });
        Assert.Equal("Quick", Doc(backend, uid, "ProfileData")!["DisplayName"]!.GetValue<string>());
        Assert.Contains("\"Quick\"", backend.Read("Teams/T1/TeamDataCollection/TeamData"));

        await CallAsync(client, "profile-updatelanguage", new { Language = "French", TeamID = "T1", NationalTeamID = "" });
        Assert.Equal("French", Doc(backend, uid, "ProfileData")!["Language"]!.GetValue<string>());

        string before = backend.Read(Players.Document(uid, "ProfileData"))!;
        // The name is valid and differs from the current "Quick", so if the name were stored
        // before cosmetic 99 was refused, the comparison at the end would show it.
        await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-updateprofiledata", new { NewName = "Speedy", Cosmetics = new[] { 99 } }));
        await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-updateprofiledata", new { NewName = "No", Cosmetics = new[] { 3 } }));
        await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-updatedisplayname", new { NewName = "" }));
        await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-updatelanguage", new { Language = "'; DROP" }));
        // This client has linked no social account, so there is no provider to set the flag for.
        await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-setusersociallogineventflag", new { Provider = 1 }));
        await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, "profile-updateprofiledata", "not a record"));
        Assert.Equal(before, backend.Read(Players.Document(uid, "ProfileData")));
    }

    [Fact]
    public async Task The_social_event_flag_and_the_acceptance_mark_change_only_their_fields()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = Uid(client);
        await CallAsync(client, "profile-generateuserclouddata", NewPlayer());
        // The link is made after creation, so FirstLinkedProvider has to be filled in on a profile
        // that already exists.
        await client.Auth.LinkWithCredentialAsync(SocialCredential.Create(ProviderIds.GOOGLE, "cat"));
        // The reply is the flag as a bare JSON boolean, which is what the client decodes.
        Assert.True((await CallAsync(client, "profile-setusersociallogineventflag", new { Provider = 2 })).GetValue<bool>());
        JsonNode profile = Doc(backend, uid, "ProfileData")!;
        Assert.True(profile["HasSentSocialLoginEvent"]!.GetValue<bool>());
        Assert.Equal(2, profile["FirstLinkedProvider"]!.GetValue<int>());

        // UpdateIfExists needs the SubscribedData document that creation made; the mark is planted
        // directly, as no team takes part in this test.
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
            tx.UpdateIfExists(Players.Document(uid, "SubscribedData"), new Dictionary<string, object?> { ["AcceptedToTeamData"] = new { Timestamp = 5L, TeamId = "T9" } }));
        await CallAsync(client, "profile-markteamacceptanceseen", null);
        JsonNode subscribed = Doc(backend, uid, "SubscribedData")!;
        // A removed field and a JSON null both read as null here, so either passes. The DocID
        // check then shows that the rest of the document survived.
        Assert.Null(subscribed["AcceptedToTeamData"]);
        Assert.Equal("SubscribedData", subscribed["DocID"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_team_warning_mark_clears_the_warning_alone()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        string uid = Uid(client);
        await CallAsync(client, "profile-generateuserclouddata", NewPlayer());
        // Both marks are planted together, so the test can tell clearing the warning from clearing
        // everything.
        await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx => tx.UpdateIfExists(Players.Document(uid, "SubscribedData"), new Dictionary<string, object?>
        {
            ["WarningFromTeamData"] = new { Timestamp = 7L, ReasonIndex = 2 }, ["AcceptedToTeamData"] = new { Timestamp = 5L, TeamId = "T9" },
        }));

        // The popup's call carries no data and reads no reply.
        await CallAsync(client, "profile-markteamwarningasseen", null);
        JsonNode subscribed = Doc(backend, uid, "SubscribedData")!;
        Assert.Null(subscribed["WarningFromTeamData"]);
        Assert.Equal("T9", subscribed["AcceptedToTeamData"]!["TeamId"]!.GetValue<string>());
    }
}
