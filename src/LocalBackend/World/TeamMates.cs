using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// A team document's members as a roll's gift and overtake read them, in the document's order (their draws pick by
/// place): each member that has an id, with its name, its level and its own bot flag.
/// </summary>
public sealed class TeamMates
{
    public sealed record Mate(string UserID, string DisplayName, int? Level, bool Bot);

    private TeamMates(List<Mate> members) => Members = members;

    public IReadOnlyList<Mate> Members { get; }

    public static TeamMates Of(JsonObject? team)
    {
        var list = new List<Mate>();
        if (team?["Members"] is JsonArray members)
        {
            foreach (var m in members.OfType<JsonObject>())
            {
                string uid = Text(m["UserID"]);
                if (uid.Length == 0) continue;
                bool bot = m["Bot"] is JsonValue v && v.TryGetValue(out bool flagged) && flagged;
                list.Add(new Mate(uid, Text(m["DisplayName"]), WorldBalance.IntOf(m["Level"]), bot));
            }
        }
        return new TeamMates(list);
    }

    private static string Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}
