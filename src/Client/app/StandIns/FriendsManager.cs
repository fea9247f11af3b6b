using Pitwall.Client.Backend;

namespace Friends;

/// <summary>One friend entry.</summary>
public class Friend
{
    public string FriendID = "";
    public bool FacebookFriend;
}

/// <summary>The friends record inside the player's game data; replaced whole by the replies that carry it.</summary>
public class FriendData
{
    public List<Friend> Friends = new();
    public List<string> RewardsClaimedForReferredPlayers = new();
    public string RefereePlayerID = "";
    public bool HasSentReferralGift;
}

/// <summary>Stand-in for the friends manager: it asks the backend for the list again and counts the asks.</summary>
public class FriendsManager
{
    public const string GET_FRIENDS_LIST = Pitwall.BackendSdk.Vocabulary.FunctionNames.FRIENDS_FORCE_UPDATE_FRIENDS_LIST;

    public int GetFriendsListCalls { get; private set; }

    public void GetFriendsList()
    {
        GetFriendsListCalls++;
        CloudFunctions.ExecuteCloudFunctionURL(GET_FRIENDS_LIST, null, null, CloudFunctions.OnErrorCallback);
    }
}
