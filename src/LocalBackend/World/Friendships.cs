using System.Text.Json.Nodes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The players' friends lists. Friendships are mutual: adding or removing one writes both players' lists and tells
/// the other player's client through its subscribed record. Referral rewards are decided here, never by the client.
/// A friendship needs the other player's side: their add-friend link, live and of their own making, or their
/// friendship on the social network.
/// </summary>
public static class Friendships
{
    /// <summary>How many friends one player may have; an add past it is refused for the side that is full.</summary>
    public const int MAX_FRIENDS = 100;

    /// <summary>Only a new player can be referred: from this XP level a link adds a friend but rewards nobody.</summary>
    public const int REFERRAL_MAX_LEVEL = 10;

    public const int MAX_ID_LENGTH = 128;

    /// <summary>The answers of an add, as the client numbers them.</summary>
    public enum AddResult
    {
        Error = -2,
        None = -1,
        RefereeTooManyFriends = 1,
        PlayerTooManyFriends = 2,
        AlreadyFriends = 3,
        IsPlayer = 4,
    }

    public readonly record struct ReferralBalance(int MaxReferrals, int RewardAmount);

    public static ReferralBalance ReadBalance(DocumentTransaction tx)
    {
        var map = tx.Get(WorldBalance.TitlePath(DocumentIds.Title.BALANCE))?["BalanceData"] as JsonObject;
        return new ReferralBalance(Math.Max(0, WorldBalance.IntOf(map?["MaxReferrals"]) ?? 0), Math.Max(0, WorldBalance.IntOf(map?["ReferralRewardAmount"]) ?? 0));
    }

    /// <summary>The player's friends record, with every list present.</summary>
    public static JsonObject FriendData(JsonObject gameData)
    {
        if (gameData["FriendData"] is not JsonObject data)
            gameData["FriendData"] = data = new JsonObject();
        if (data["Friends"] is not JsonArray)
            data["Friends"] = new JsonArray();
        if (data["RewardsClaimedForReferredPlayers"] is not JsonArray)
            data["RewardsClaimedForReferredPlayers"] = new JsonArray();
        if (data["RefereePlayerID"] is not JsonValue)
            data["RefereePlayerID"] = "";
        if (data["HasSentReferralGift"] is not JsonValue)
            data["HasSentReferralGift"] = false;
        return data;
    }

    public static JsonArray FriendsOf(JsonObject friendData) => (JsonArray)friendData["Friends"]!;

    public static bool HasFriend(JsonObject friendData, string id) =>
        FriendsOf(friendData).OfType<JsonObject>().Any(f => (string?)f["FriendID"] == id);

    /// <summary>A text that can be a player's id: one path segment of plain letters, digits, "-" and "_".</summary>
    public static bool IsPlayerId(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MAX_ID_LENGTH && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Makes two players friends, both ways, when the other player's side is there (<paramref name="socialFriend"/>:
    /// the caller checked the social network's friendship; otherwise the other's live add-friend link). With
    /// <paramref name="referral"/> the caller came through that link: while the caller is a new player who was never
    /// referred and whose account was made after the link, the other becomes their referrer and gets the referral
    /// energy, at most "MaxReferrals" times and once per referred player.
    /// </summary>
    public static AddResult Add(DocumentTransaction tx, string uid, string friendId, bool referral, bool socialFriend)
    {
        if (friendId == uid)
            return AddResult.IsPlayer;
        if (!IsPlayerId(friendId) || !Players.Exists(tx, friendId))
            return AddResult.Error;
        long? linkSince = socialFriend ? null : Links.ShortLinks.FriendLinkSince(tx, friendId);
        if (!socialFriend && linkSince == null && !SocialFriends(tx, uid, friendId))
            return AddResult.Error;
        JsonObject ownGame = RaceClaims.GameData(tx, uid);
        JsonObject otherGame = RaceClaims.GameData(tx, friendId);
        JsonObject own = FriendData(ownGame);
        JsonObject other = FriendData(otherGame);
        if (HasFriend(own, friendId))
            return AddResult.AlreadyFriends;
        if (FriendsOf(own).Count >= MAX_FRIENDS)
            return AddResult.PlayerTooManyFriends;
        if (FriendsOf(other).Count >= MAX_FRIENDS)
            return AddResult.RefereeTooManyFriends;

        FriendsOf(own).Add(new JsonObject { ["FriendID"] = friendId, ["FacebookFriend"] = socialFriend });
        if (!HasFriend(other, uid))
            FriendsOf(other).Add(new JsonObject { ["FriendID"] = uid, ["FacebookFriend"] = socialFriend });

        var otherFields = new Dictionary<string, object?>();
        if (referral && linkSince is long since && ArrivedAfter(tx, uid, since) && CanBeReferred(own, ownGame))
        {
            own["RefereePlayerID"] = friendId;
            ReferralBalance balance = ReadBalance(tx);
            var claimed = (JsonArray)other["RewardsClaimedForReferredPlayers"]!;
            // The cap is the referrer's: more referred players still become friends, but earn nothing more.
            if (claimed.Count < balance.MaxReferrals && !claimed.Any(n => (string?)n == uid))
            {
                claimed.Add(uid);
                otherFields["Energy"] = PlayerEnergy.Energy(otherGame) + balance.RewardAmount;
            }
        }
        tx.Update(RaceClaims.GameDataPath(uid), new Dictionary<string, object?> { ["FriendData"] = own.DeepClone() });
        otherFields["FriendData"] = other.DeepClone();
        tx.Update(RaceClaims.GameDataPath(friendId), otherFields);
        TellFriendsChanged(tx, friendId);
        return AddResult.None;
    }

    private static bool SocialFriends(DocumentTransaction tx, string uid, string friendId)
    {
        string? own = Players.LinkedSocialId(tx, uid, ProviderIds.FACEBOOK), other = Players.LinkedSocialId(tx, friendId, ProviderIds.FACEBOOK);
        return own != null && other != null && SocialGraph.FriendsOf(tx, own).Contains(other);
    }

    // Only an account made once the link was out can have come through it.
    private static bool ArrivedAfter(DocumentTransaction tx, string uid, long linkCreated) =>
        Auth.AccountStore.Describe(tx, uid) is { } account && account.CreatedMs >= linkCreated;

    // A referral counts once in a player's life, and only for a new player.
    private static bool CanBeReferred(JsonObject friendData, JsonObject gameData) =>
        string.IsNullOrEmpty((string?)friendData["RefereePlayerID"]) && (WorldBalance.IntOf(gameData["XPLevel"]) ?? 1) < REFERRAL_MAX_LEVEL;

    /// <summary>Ends friendships both ways; ids that are not friends are skipped.</summary>
    public static JsonObject Remove(DocumentTransaction tx, string uid, IEnumerable<string> ids)
    {
        JsonObject own = FriendData(RaceClaims.GameData(tx, uid));
        foreach (string id in ids.Distinct().ToList())
        {
            if (!HasFriend(own, id))
                continue;
            RemoveFrom(own, id);
            if (Players.Exists(tx, id))
            {
                JsonObject other = FriendData(RaceClaims.GameData(tx, id));
                RemoveFrom(other, uid);
                tx.Update(RaceClaims.GameDataPath(id), new Dictionary<string, object?> { ["FriendData"] = other.DeepClone() });
                TellFriendsChanged(tx, id);
            }
        }
        tx.Update(RaceClaims.GameDataPath(uid), new Dictionary<string, object?> { ["FriendData"] = own.DeepClone() });
        return own;
    }

    private static void RemoveFrom(JsonObject friendData, string id)
    {
        JsonArray friends = FriendsOf(friendData);
        for (int i = friends.Count - 1; i >= 0; i--)
            if ((string?)friends[i]?["FriendID"] == id)
                friends.RemoveAt(i);
    }

    /// <summary>The other player's client reads its list again when its subscribed record says so.</summary>
    public static void TellFriendsChanged(DocumentTransaction tx, string uid) =>
        tx.UpdateIfExists(Players.Document(uid, Players.SUBSCRIBED_DATA), new Dictionary<string, object?> { ["PlayerFriendsUpdated"] = true });

    /// <summary>The caller's list, and the flag that made it ask put down.</summary>
    public static JsonObject Read(DocumentTransaction tx, string uid)
    {
        JsonObject own = FriendData(RaceClaims.GameData(tx, uid));
        tx.UpdateIfExists(Players.Document(uid, Players.SUBSCRIBED_DATA), new Dictionary<string, object?> { ["PlayerFriendsUpdated"] = false });
        return own;
    }
}
