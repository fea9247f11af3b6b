using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>What racing reads of the team documents: which teams exist, their members and their bots.</summary>
public static class RaceTeams
{
    public sealed class Member
    {
        public string UserID = "";
        public bool Bot;
    }

    public static string TeamPath(string teamId) => DocumentPaths.TeamDocument(teamId, DocumentIds.Team.TEAM_DATA);

    /// <summary>Every team document, club or national, ordered by id so a world repeats.</summary>
    public static List<JsonObject> All(DocumentTransaction tx, bool national)
    {
        var query = Query.CollectionGroup(DocumentPaths.TEAM_DATA_COLLECTION).WhereEqualTo("DocID", DocumentIds.Team.TEAM_DATA);
        // The national teams are few beside the clubs: the store picks them out, so the clubs' texts are not parsed
        // each time a world cup is made.
        if (national) query = query.WhereEqualTo("IsNationalTeam", true);
        var docs = tx.Query(query.Definition);
        return docs.Where(d => d.Json != null).Select(d => JsonNode.Parse(d.Json!)!.AsObject())
            .Where(t => (t["IsNationalTeam"]?.GetValue<bool>() ?? false) == national && !string.IsNullOrEmpty(Id(t)))
            .OrderBy(Id, StringComparer.Ordinal)
            .ToList();
    }

    public static string Id(JsonObject team) => team["ID"]?.GetValue<string>() ?? "";

    public static List<Member> Members(JsonObject? team)
    {
        var list = new List<Member>();
        if (team?["Members"] is not JsonArray members) return list;
        string teamId = Id(team);
        foreach (var m in members.OfType<JsonObject>())
        {
            string uid = m["UserID"]?.GetValue<string>() ?? "";
            if (uid.Length == 0) continue;
            bool bot = (m["Bot"]?.GetValue<bool>() ?? false) || uid.StartsWith(teamId, StringComparison.Ordinal);
            list.Add(new Member { UserID = uid, Bot = bot });
        }
        return list;
    }

    /// <summary>
    /// As <see cref="Members(JsonObject?)"/> for the team of that id, read from its stored text: a race that tells or
    /// seats a team's players wants only who they are, and building the whole team into nodes cost more than the rest.
    /// </summary>
    public static List<Member> Members(DocumentTransaction tx, string teamId) =>
        DocumentPath.NormalizeDocument(TeamPath(teamId)) is { } path ? tx.ReadUtf8(path, s_Members) ?? new List<Member>() : new List<Member>();

    private static readonly Utf8Reader<List<Member>> s_Members = utf8 => MembersOf(utf8, out _);

    /// <summary>
    /// The members of a team's text, as <see cref="Members(JsonObject?)"/> reads them from its nodes; and whether any
    /// member object is not flagged a bot (with or without an id).
    /// </summary>
    internal static List<Member> MembersOf(ReadOnlySpan<byte> utf8, out bool hasPlayers)
    {
        hasPlayers = false;
        var list = new List<Member>();
        string id = "";
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return list;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("ID"u8))
            {
                reader.Read();
                id = reader.TokenType == JsonTokenType.Null ? "" : reader.GetString()!;
            }
            else if (reader.ValueTextEquals("Members"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartArray) { reader.Skip(); continue; }
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (reader.TokenType != JsonTokenType.StartObject) { reader.Skip(); continue; }
                    string uid = "";
                    bool bot = false;
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        bool isUid = reader.ValueTextEquals("UserID"u8), isBot = !isUid && reader.ValueTextEquals("Bot"u8);
                        reader.Read();
                        if (isUid) uid = reader.TokenType == JsonTokenType.Null ? "" : reader.GetString()!;
                        else if (isBot) bot = reader.TokenType != JsonTokenType.Null && reader.GetBoolean();
                        else reader.Skip();
                    }
                    hasPlayers |= !bot;
                    if (uid.Length > 0) list.Add(new Member { UserID = uid, Bot = bot });
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        // The team's id may follow its members in the text: bots are told by it once it is known.
        foreach (var member in list)
            member.Bot |= member.UserID.StartsWith(id, StringComparison.Ordinal);
        return list;
    }

    /// <summary>True when the user is a real member of the team.</summary>
    public static bool HasMember(DocumentTransaction tx, string teamId, string uid) =>
        !string.IsNullOrEmpty(teamId) && !string.IsNullOrEmpty(uid) && 
        DocumentPath.NormalizeDocument(TeamPath(teamId)) is { } path && tx.Statement(HAS_MEMBER_SQL).Text(1, path).Text(2, uid).HasRow();

    /// <summary>As above, from the team's members kept parsed beside its stored text (the store's writer alone).</summary>
    internal static bool HasMember(DocumentTransaction tx, string teamId, string uid, RaceDocuments kept)
    {
        if (string.IsNullOrEmpty(teamId) || string.IsNullOrEmpty(uid) || DocumentPath.NormalizeDocument(TeamPath(teamId)) is not { } path) return false;
        return kept.Mates.Read(tx, path)?.HasPlayer(uid) ?? false;
    }

    // What Members says of one user, worked out by SQLite on the stored text: asked by every roll, claim and gift,
    // where reading the whole team into nodes cost more than the rest of the check. A bot is flagged, or its id
    // starts with the team's.
    private const string HAS_MEMBER_SQL =
        "SELECT 1 FROM docs, json_each(docs.data, '$.Members') AS m WHERE docs.path = ?1 AND m.type = 'object' " +
        "AND json_extract(m.value, '$.UserID') = ?2 AND coalesce(json_extract(m.value, '$.Bot'), 0) = 0 " +
        "AND substr(?2, 1, length(coalesce(json_extract(docs.data, '$.ID'), ''))) <> coalesce(json_extract(docs.data, '$.ID'), '') LIMIT 1";

    public static void Update(DocumentTransaction tx, string teamId, Dictionary<string, object?> fields) =>
        tx.UpdateIfExists(TeamPath(teamId), fields);
}
