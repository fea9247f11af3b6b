namespace Pitwall.Client.Teams.Friends;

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

    [System.Text.Json.Serialization.JsonIgnore]
    public bool HasBeenReferred => !string.IsNullOrEmpty(RefereePlayerID);

    public Friend? GetFriend(string userId) => Friends?.FirstOrDefault(f => f.FriendID == userId);
}
