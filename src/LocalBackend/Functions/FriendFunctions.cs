/*
 * Serves the caller's friends list: reading it, adding by player id, adding through the social
 * network, and deleting. Register binds each function name to a handler; the handlers check the
 * request, call Friendships for the list work itself and shape the reply. Both ways of adding end
 * in Friendships.Add and share one reply type, but only the social import passes socialFriend as
 * true. A handler works in the call's single transaction, so a refusal thrown part way leaves
 * nothing written.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Auth;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Functions;

/// <summary>"friends-" functions: the friends list, adding through a link or the social network, and removing.</summary>
public sealed class FriendFunctions : IFunctionGroup
{
    /// <summary>At most this many friends are added by one call.</summary>
    public const int MAX_PER_CALL = 50;

    public sealed class EmptyRequest;

    public sealed class NewFriend
    {
        public string? UserID;
        public bool Referee;
    }

    public sealed class FriendInvitationRequest
    {
        public NewFriend[]? NewFriends;
        public bool FacebookFriend;
    }

    public sealed class DeleteFriendRequest
    {
        public string[]? IDsToDelete;
    }

    public sealed class GetGameDataIDFromFacebookRequest
    {
        public string[]? FacebookIDs;
    }

    public sealed class FriendInvitationResponse
    {
        public JsonObject? FriendData;
        /// <summary>
        /// None doubles as success here: it is what Friendships.Add returns for a friend it added,
        /// so a reply that keeps this start value reports no refusal.
        /// </summary>
        public int Response = (int)Friendships.AddResult.None;
        public int NewFriendCount;
    }

    public void Register(FunctionRegistry registry)
    {
        registry.Add<EmptyRequest, JsonObject>(FunctionNames.FRIENDS_FORCE_UPDATE_FRIENDS_LIST, static (c, _) => Friendships.Read(c.Transaction, c.RequireUid));
        registry.Add<FriendInvitationRequest, FriendInvitationResponse>(FunctionNames.FRIENDS_ADD_TO_FRIENDS_LIST, AddToFriendsList);
        registry.Add<DeleteFriendRequest, JsonObject>(FunctionNames.FRIENDS_DELETE_FRIEND, DeleteFriend);
        registry.Add<GetGameDataIDFromFacebookRequest, FriendInvitationResponse>(FunctionNames.FRIENDS_ADD_FRIENDS_FROM_FACEBOOK, AddFromSocialNetwork);
    }

    // The request's FacebookFriend flag is the client's word and is not trusted: only the social import marks one.
    private static FriendInvitationResponse AddToFriendsList(FunctionContext c, FriendInvitationRequest r)
    {
        NewFriend[] friends = r.NewFriends ?? throw FunctionException.InvalidArgument("NewFriends is required.");
        if (friends.Length > MAX_PER_CALL)
            throw FunctionException.InvalidArgument("Too many friends in one request.");
        // The whole list is checked before the first add, so a malformed entry at any position
        // refuses the call before Friendships.Add has run for any of them.
        for (int i = 0; i < friends.Length; i++)
        {
            // An empty id is nobody (answered as such); anything else must be shaped as a player's id.
            if (friends[i] == null)
                throw FunctionException.InvalidArgument("NewFriends[" + i + "] is empty: each entry names a player.");
            if (!string.IsNullOrEmpty(friends[i].UserID) && !Friendships.IsPlayerId(friends[i].UserID))
                throw FunctionException.InvalidArgument("NewFriends[" + i + "].UserID is not a player id.");
        }
        var reply = new FriendInvitationResponse();
        foreach (NewFriend friend in friends)
        {
            Friendships.AddResult result = Friendships.Add(c.Transaction, c.RequireUid, friend.UserID ?? "", friend.Referee, socialFriend: false);
            // A refused friend does not stop the loop, and a later refusal overwrites an earlier
            // one. Results of None, then a refusal, then None give NewFriendCount 2 and that
            // refusal in Response.
            if (result == Friendships.AddResult.None)
                reply.NewFriendCount++;
            else
                reply.Response = (int)result;
        }
        reply.FriendData = Friendships.FriendData(RaceClaims.GameData(c.Transaction, c.RequireUid));
        return reply;
    }

    private static JsonObject DeleteFriend(FunctionContext c, DeleteFriendRequest r)
    {
        string[] ids = r.IDsToDelete ?? throw FunctionException.InvalidArgument("IDsToDelete is required.");
        if (ids.Length > Friendships.MAX_FRIENDS)
            throw FunctionException.InvalidArgument("Too many ids in one request.");
        // The limit above counts the raw array, blanks included; null and empty ids are dropped
        // only here, so a list of nothing but blanks reaches Remove as an empty sequence.
        return Friendships.Remove(c.Transaction, c.RequireUid, ids.Where(id => !string.IsNullOrEmpty(id)));
    }

    /// <summary>
    /// Adds the players behind social-network ids, but only those the social network itself lists as the caller's
    /// friends: a client cannot befriend anyone by naming their social id.
    /// </summary>
    private static FriendInvitationResponse AddFromSocialNetwork(FunctionContext c, GetGameDataIDFromFacebookRequest r)
    {
        // A missing list counts as empty here, where the other handlers refuse it; the reply then
        // has a count of 0 and still carries the friend data.
        string[] ids = r.FacebookIDs ?? [];
        if (ids.Length > Friendships.MAX_FRIENDS)
            throw FunctionException.InvalidArgument("Too many ids in one request.");
        var tx = c.Transaction;
        string uid = c.RequireUid;
        var reply = new FriendInvitationResponse();
        // The caller's own linked id is the key into the social graph. Without a link there is
        // nobody to compare against, so nothing is added and the call still succeeds.
        string? ownSocial = Players.LinkedSocialId(tx, uid, ProviderIds.FACEBOOK);
        if (ownSocial != null)
        {
            HashSet<string> socialFriends = SocialGraph.FriendsOf(tx, ownSocial);
            // Repeated ids are tried once, so a duplicate cannot cause a second add.
            foreach (string id in ids.Distinct())
            {
                // An id passes only if the graph lists it as the caller's friend and an account
                // here is linked to it. The graph is asked first, so unlisted ids cost no account
                // lookup.
                if (!socialFriends.Contains(id) || AccountStore.FindByProvider(tx, ProviderIds.FACEBOOK, id) is not { } friendUid)
                    continue;
                // The add uses the player id found through the account, not the social id from the
                // request. A refusal only leaves the count lower; Response stays None.
                Friendships.AddResult result = Friendships.Add(tx, uid, friendUid, referral: false, socialFriend: true);
                if (result == Friendships.AddResult.None)
                    reply.NewFriendCount++;
            }
        }
        reply.FriendData = Friendships.FriendData(RaceClaims.GameData(tx, uid));
        return reply;
    }
}
