/*
 * Drives the game's FriendsManager against two fakes, one for cloud functions and one for the
 * social network. A test calls the manager, inspects the recorded call, and where the reply
 * matters answers it by hand to run the completion. The social fake replies at once, so a friends
 * press gets as far as its cloud call before returning. Game.instance and CloudFunctions.service
 * are static, so the constructor sets up the player and service afresh for each test.
 */
using System.Text.Json;

namespace Pitwall.Client.Tests.Teams;

/// <summary>The friends manager on a headless client: the referral flag, the friends button's three ways, the social import.</summary>
public sealed class FriendsManagerTests : IDisposable
{
    private readonly ClientHarness m_H = new();
    private readonly AnsweringFunctions m_Functions = new();
    private readonly FakeSocialNetwork m_Social = new();

    public FriendsManagerTests()
    {
        // The boot comes first because the lines below need Game.instance. Putting the fake in
        // afterwards also keeps calls made during the boot out of its list, which the tests read
        // with Single and Empty.
        m_H.BootToHub();
        CloudFunctions.service = m_Functions;
        m_H.Context.SocialNetwork = m_Social;
        Game.instance!.UserData.gameData = new UserData.PlayerGameData { XPLevel = 3 };
        Game.instance.UserData.profile = new UserData.PlayerProfileData { ID = "me" };
    }

    public void Dispose() => m_H.Dispose();

    private static FriendsManager Manager => Game.instance!.friendManager;

    /// <summary>
    /// Levels 9 and 10 sit on either side of the limit. The third case has a low level but no link,
    /// so level alone does not make a referral.
    /// </summary>
    [Theory]
    [InlineData(9, true, true)]
    [InlineData(10, true, false)]
    [InlineData(3, false, false)]
    public void A_friend_from_a_link_is_a_referral_only_for_a_player_below_level_ten(int level, bool fromLink, bool referee)
    {
        Game.instance!.UserData.gameData!.XPLevel = level;
        Manager.AddPlayerToFriendsList("inviter", fromLink);
        var request = Assert.IsType<FriendInvitationRequest>(m_Functions.Calls.Single().Data);
        Assert.Equal(("inviter", referee), (request.NewFriends.Single().UserID, request.NewFriends.Single().Referee));
        Assert.False(request.FacebookFriend);
    }

    [Fact]
    public void Without_a_linked_social_account_every_friends_press_offers_to_connect_one()
    {
        // The profile from the constructor has no FacebookID, which is what leads to the offer.
        // Hiding the dialog and pressing again shows that the offer is not limited to once a
        // session, unlike the import.
        Manager.CheckFacebookUpsell(false);
        Assert.True(m_H.Dialogs.GetDialog<FacebookUpsellDialogBox>()!.IsActive());
        m_H.Dialogs.GetDialog<FacebookUpsellDialogBox>()!.Hide();
        Manager.CheckFacebookUpsell(false);
        Assert.True(m_H.Dialogs.GetDialog<FacebookUpsellDialogBox>()!.IsActive());
        Assert.Empty(m_Functions.Calls);
    }

    [Fact]
    public void The_first_press_of_a_linked_player_imports_the_social_friends_then_opens_the_list_and_a_second_press_does_nothing()
    {
        Game.instance!.UserData.profile!.FacebookID = "me-social";
        // Set before the press, because the fake hands this text back within the GraphGet call.
        m_Social.Reply = "{\"data\":[{\"id\":\"ann\",\"name\":\"Ann\"},{\"id\":\"ben\",\"name\":\"Ben\"}]}";
        Manager.CheckFacebookUpsell(false);
        var request = Assert.IsType<GetGameDataIDFromFacebookRequest>(m_Functions.Calls.Single().Data);
        Assert.Equal(["ann", "ben"], request.FacebookIDs);

        // The list and the dialog depend on this reply: the ids sent were social ones, and the
        // friend stored afterwards is the player id the backend returned, ann-uid for ann.
        m_Functions.Calls[0].Answer("{\"FriendData\":{\"Friends\":[{\"FriendID\":\"ann-uid\",\"FacebookFriend\":true}]},\"Response\":-1,\"NewFriendCount\":1}");
        Assert.Equal("ann-uid", Game.instance.UserData.gameData!.FriendData.Friends.Single().FriendID);
        Assert.True(m_H.Dialogs.GetDialog<AddFriendsDialogBox>()!.IsActive());
        Assert.True(Manager.hasCheckedFBFriendsThisSession);

        m_H.Dialogs.GetDialog<AddFriendsDialogBox>()!.Hide();
        Manager.CheckFacebookUpsell(false);
        Assert.Single(m_Functions.Calls);
        Assert.False(m_H.Dialogs.GetDialog<AddFriendsDialogBox>()!.IsActive());
    }

    [Fact]
    public void The_friends_list_counts_its_referral_energy_after_the_energy_icon_not_its_tag()
    {
        AddFriendsDialogBox dialog = m_H.Dialogs.GetDialog<AddFriendsDialogBox>()!;
        dialog.Show();
        Pitwall.Engine.UI.Label count = dialog.m_Views!.SliderText!;
        var shown = new System.Text.StringBuilder();
        // Reads the characters as laid out rather than the label's text, as the text may hold a
        // tag that layout turns into an icon. A codepoint may need two chars, hence
        // ConvertFromUtf32 and not a cast.
        foreach (Pitwall.Engine.Text.TextChar c in count.Layout.Characters)
            shown.Append(char.ConvertFromUtf32(c.Codepoint));
        Assert.Contains("/", shown.ToString());
        Assert.DoesNotContain("<", shown.ToString());
        Assert.DoesNotContain("sprite", shown.ToString());
    }

    /// <summary>
    /// An empty data list gives 0, while a reply with no list gives null, written here as -1. In
    /// the second case the entry without an id is left out and the numeric id 7 still counts, so
    /// three entries give 2.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[]}", 0)]
    [InlineData("{\"data\":[{\"id\":7},{\"name\":\"no id\"},{\"id\":\"x\"}]}", 2)]
    [InlineData("{\"error\":\"denied\"}", -1)]
    [InlineData("not json", -1)]
    [InlineData(null, -1)]
    public void A_social_friends_reply_gives_its_ids_in_order_or_none_without_a_data_list(string? raw, int count) =>
        Assert.Equal(count, FriendsManager.FriendIds(raw)?.Count ?? -1);

    [Fact]
    public void A_removal_whose_reply_has_no_record_keeps_the_list_but_still_runs_the_completion()
    {
        Game.instance!.UserData.gameData!.FriendData = new FriendData { Friends = [new Friend { FriendID = "kept" }] };
        int completions = 0;
        Manager.OnDeleteFriend("kept", () => completions++);
        // The text null deserializes to a null record while the fake still reports success, so the
        // manager has to check the value as well as the result.
        m_Functions.Calls.Single().Answer("null");
        Assert.Equal(1, completions);
        Assert.Equal("kept", Game.instance.UserData.gameData.FriendData.Friends.Single().FriendID);
    }

    private sealed class AnsweringFunctions : ICloudFunctionsService
    {
        /// <summary>
        /// The serializer skips public fields unless told otherwise, and a reply type that holds
        /// its data in fields would come back with defaults.
        /// </summary>
        private static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true };

        public readonly List<(string Name, object? Data, Action<string> Answer)> Calls = new();

        public void OnStart() { }

        public void OnRestart() { }

        /// <summary>
        /// Nothing completes until a test invokes the stored Answer, which wraps its text as a
        /// successful result. onError is not kept, so this fake cannot play a failed call.
        /// </summary>
        public void ExecuteCloudFunction(string function, bool isUrl, object? data, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
            Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData) =>
            Calls.Add((function, data, text => onComplete?.Invoke(new CloudFunctions.ExecutedFunctionResult { FunctionResult = text })));

        public bool TryDeserializeCloudFunctionResult<T>(CloudFunctions.ExecutedFunctionResult response, out T? value)
        {
            // Absent text is read as JSON null and gives the default value. Malformed text throws
            // here instead of returning false.
            value = JsonSerializer.Deserialize<T>(response.FunctionResult ?? "null", s_Json);
            return true;
        }
    }

    private sealed class FakeSocialNetwork : ISocialNetwork
    {
        public string? Reply;

        public bool IsInitialized => true;

        public bool IsLoggedIn => true;

        public void Init(Action<bool> onInitialised) => onInitialised(true);

        public void ActivateApp() { }

        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<bool> onLoggedIn) => onLoggedIn(true);

        /// <summary>
        /// Only the friends path gets the prepared reply; any other path is answered with null.
        /// </summary>
        public void GraphGet(string path, Action<string?> onReply) => onReply(path == StandInSocialNetwork.FRIENDS_PATH ? Reply : null);
    }
}
