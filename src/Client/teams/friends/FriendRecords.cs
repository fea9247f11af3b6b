namespace Pitwall.Client.Teams.Friends;

public enum FriendInvitationErrorCode
{
    Error = -2,
    None = -1,
    RefereeTooManyFriends = 1,
    PlayerTooManyFriends = 2,
    AlreadyFriends = 3,
    IsPlayer = 4,
    Count = 5,
}

public class NewFriend
{
    public string UserID = "";
    public bool Referee;
}

/// <summary>The body of "friends-addtofriendslist".</summary>
public class FriendInvitationRequest
{
    public NewFriend[] NewFriends = [];
    public bool FacebookFriend;
}

/// <summary>The body of "friends-deletefriend".</summary>
public class DeleteFriendRequest
{
    public string[] IDsToDelete = [];
}

/// <summary>The body of "friends-addfriendsfromfacebook".</summary>
public class GetGameDataIDFromFacebookRequest
{
    public string[] FacebookIDs = [];
}

/// <summary>The reply of the two add functions; the client reads only the friends record.</summary>
public class FriendInvitationResponse
{
    public FriendData? FriendData;
    public FriendInvitationErrorCode Response;
    public int NewFriendCount;
}
