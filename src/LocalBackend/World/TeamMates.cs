using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// A team document's members as a roll reads them, in the document's order (a gift's and an overtake's draws pick by
/// place): each member that has an id, with its name, its level and its own bot flag, and the team's id.
/// </summary>
public sealed class TeamMates
{
    public sealed record Mate(string UserID, string DisplayName, int? Level, bool Bot);

    private TeamMates(string teamId, List<Mate> members)
    {
        TeamId = teamId;
        Members = members;
    }

    /// <summary>The team's own id ("ID"); empty when it has none.</summary>
    public string TeamId { get; }

    public IReadOnlyList<Mate> Members { get; }

    /// <summary>True when the user is a real member: listed, not flagged a bot, and no bot id (those start with the team's).</summary>
    public bool HasPlayer(string uid)
    {
        foreach (var member in Members)
            if (member.UserID == uid && !member.Bot) return !uid.StartsWith(TeamId, StringComparison.Ordinal);
        return false;
    }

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
        return new TeamMates(Text(team?["ID"]), list);
    }

    private static string Text(JsonNode? n) => n is JsonValue v && v.TryGetValue(out string? s) ? s : "";
}
