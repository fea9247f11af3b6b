using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The stand-in social network's friendships between its accounts (the social ids the sign-in stand-in links),
/// kept by the backend so that a game client can import its player's social friends. Friendships here are mutual.
/// </summary>
public static class SocialGraph
{
    public const string COLLECTION = "socialgraph";
    public const int MAX_FRIENDS = 500;

    public static string Path(string socialId) => COLLECTION + "/" + Uri.EscapeDataString(socialId);

    public static HashSet<string> FriendsOf(DocumentTransaction tx, string socialId) =>
        tx.Get(Path(socialId))?["Friends"] is JsonArray list
            ? list.Select(n => (string?)n).Where(s => !string.IsNullOrEmpty(s)).Select(s => s!).ToHashSet(StringComparer.Ordinal)
            : new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Befriends two social accounts; false when it is the same account or either list is full.</summary>
    public static bool Befriend(DocumentTransaction tx, string a, string b)
    {
        if (a == b)
            return false;
        HashSet<string> ofA = FriendsOf(tx, a), ofB = FriendsOf(tx, b);
        if ((ofA.Count >= MAX_FRIENDS && !ofA.Contains(b)) || (ofB.Count >= MAX_FRIENDS && !ofB.Contains(a)))
            return false;
        ofA.Add(b);
        ofB.Add(a);
        Write(tx, a, ofA);
        Write(tx, b, ofB);
        return true;
    }

    private static void Write(DocumentTransaction tx, string socialId, HashSet<string> friends) =>
        tx.Set(Path(socialId), new JsonObject { ["Friends"] = new JsonArray(friends.Order(StringComparer.Ordinal).Select(f => (JsonNode?)f).ToArray()) });
}
