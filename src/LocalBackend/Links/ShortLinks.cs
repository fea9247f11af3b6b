using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Links;

/// <summary>
/// The short links a player made, bounded and with a lifetime: a player keeps at most
/// <see cref="MAX_LINKS_PER_PLAYER"/> live links (a new one retires the oldest, and the same long link asked again
/// gets its live code back), and a link answers for <see cref="LIFETIME"/> after it was made. The index of a
/// player's links is the backend's own (no client reads it); it also tells whether a player has shared an
/// add-friend link of their own, which is that player's word that those who hold it may befriend them.
/// </summary>
public static class ShortLinks
{
    public const int MAX_LINKS_PER_PLAYER = 20;
    public static readonly TimeSpan LIFETIME = TimeSpan.FromDays(30);

    /// <summary>Each player's links, by user id.</summary>
    public const string OWNERS = "shortlinkowners";

    /// <summary>The link type of an add-friend link, as the links number it.</summary>
    public const int ADD_FRIEND = 0;

    private const string CODE_CHARS = "ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnopqrstuvwxyz23456789";
    public const int CODE_LENGTH = 17;

    public sealed class OwnerDoc
    {
        public List<Entry> Links = new();
    }

    public sealed class Entry
    {
        public string Code = "";
        public string LongLink = "";
        public long Created;

        /// <summary>An add-friend link that names its maker.</summary>
        public bool AddFriend;
    }

    public static bool Live(long created, long nowMs) => nowMs - created < (long)LIFETIME.TotalMilliseconds;

    public static bool IsCode(string code) => code.Length == CODE_LENGTH && code.All(c => CODE_CHARS.Contains(c));

    /// <summary>Makes (or gives back) the player's code for a long link, retiring what is past its lifetime or the bound.</summary>
    public static string Create(DocumentTransaction tx, string uid, string longLink)
    {
        string ownerPath = OWNERS + "/" + uid;
        OwnerDoc owner = tx.Get<OwnerDoc>(ownerPath) ?? new OwnerDoc();
        foreach (Entry gone in owner.Links.Where(l => !Live(l.Created, tx.NowMs)).ToList())
            Retire(tx, owner, gone);
        if (owner.Links.FirstOrDefault(l => l.LongLink == longLink) is { } same)
            return same.Code;
        while (owner.Links.Count >= MAX_LINKS_PER_PLAYER)
            Retire(tx, owner, owner.Links.MinBy(l => l.Created)!);

        string code = RandomNumberGenerator.GetString(CODE_CHARS, CODE_LENGTH);
        owner.Links.Add(new Entry { Code = code, LongLink = longLink, Created = tx.NowMs, AddFriend = AddFriendInviter(longLink) == uid });
        tx.Set(CodePath(code), new JsonObject { ["LongLink"] = longLink, ["Created"] = tx.NowMs, ["Owner"] = uid });
        tx.Set(ownerPath, owner);
        return code;
    }

    private static void Retire(DocumentTransaction tx, OwnerDoc owner, Entry entry)
    {
        owner.Links.Remove(entry);
        tx.Delete(CodePath(entry.Code));
    }

    public static string CodePath(string code) => ShortLinkEndpoints.COLLECTION + "/" + code;

    /// <summary>The long link of a live code, or null.</summary>
    public static string? Resolve(string? stored, long nowMs)
    {
        if (stored == null) return null;
        var doc = JsonNode.Parse(stored) as JsonObject;
        long created = doc?["Created"] is JsonValue v && v.TryGetValue(out long ms) ? ms : 0;
        return Live(created, nowMs) ? (string?)doc?["LongLink"] : null;
    }

    /// <summary>When the oldest of the player's live add-friend links was made; null when none is live.</summary>
    public static long? FriendLinkSince(DocumentTransaction tx, string uid)
    {
        OwnerDoc? owner = tx.Get<OwnerDoc>(OWNERS + "/" + uid);
        var live = owner?.Links.Where(l => l.AddFriend && Live(l.Created, tx.NowMs)).ToList();
        return live is { Count: > 0 } ? live.Min(l => l.Created) : null;
    }

    /// <summary>
    /// The inviting player's id of an add-friend long link, read as a receiving client reads it: the text decoded,
    /// cut at "/", "type" then its number, "data" then the payload decoded once more; null for any other link.
    /// </summary>
    public static string? AddFriendInviter(string longLink)
    {
        string[] pieces = WebUtility.UrlDecode(longLink).Split('/');
        int type = -1;
        for (int i = 0; i + 1 < pieces.Length; i++)
        {
            if (pieces[i] == "type" && int.TryParse(pieces[i + 1], out int t))
                type = t;
            else if (pieces[i] == "data" && type == ADD_FRIEND)
            {
                try
                {
                    return (JsonNode.Parse(WebUtility.UrlDecode(string.Join("/", pieces[(i + 1)..]))) as JsonObject)?["p_id"] is JsonValue id && id.TryGetValue(out string? text) ? text : null;
                }
                catch (JsonException)
                {
                    return null;
                }
            }
        }
        return null;
    }
}
