using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Which badge backings, logos and colour sets a team may show: the catalogue's default ones, and those the team
/// has unlocked. The catalogue is the one the client ships; without it any id is taken as free.
/// </summary>
public static class TeamCosmeticRules
{
    public const int DEFAULT_SOURCE = 0;

    /// <summary>The catalogue's lists by slot (0 backings, 1 logos, 2 colour sets), each id to where it comes from; null when absent.</summary>
    private static readonly Lazy<Dictionary<int, int>[]?> s_Catalogue = new(() => Read(CataloguePath));

    public static string CataloguePath => Path.Combine(Path.GetDirectoryName(typeof(TeamCosmeticRules).Assembly.Location)!, "Rules", "TeamBadgeAndColourData.json");

    private static readonly string[] s_Lists = ["TeamBadgeBackgrounds", "TeamIcons", "TeamColours"];
    private static readonly string[] s_UnlockLists = ["Badges", "Icons", "Colours"];

    public static Dictionary<int, int>[]? Read(string path)
    {
        try
        {
            if (!File.Exists(path) || JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root)
                return null;
            var slots = new Dictionary<int, int>[s_Lists.Length];
            for (int slot = 0; slot < s_Lists.Length; slot++)
            {
                slots[slot] = new Dictionary<int, int>();
                if (root[s_Lists[slot]] is not JsonArray list)
                    return null;
                foreach (JsonNode? record in list)
                {
                    if (record?["ID"] is JsonValue id && id.TryGetValue(out int value))
                        slots[slot][value] = record["Source"] is JsonValue source && source.TryGetValue(out int s) ? s : DEFAULT_SOURCE;
                }
            }
            return slots;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Refuses a badge slot (0 to 2) whose id is not in the catalogue, or is neither a default one nor unlocked by
    /// the team (none for a team being made). Slots the request leaves as the team has them are not looked at.
    /// </summary>
    public static void Check(DocumentTransaction tx, string? teamId, int[] asked, int[]? current)
    {
        Dictionary<int, int>[]? catalogue = s_Catalogue.Value;
        if (catalogue == null)
            return;
        JsonObject? unlocks = teamId == null ? null : tx.Get(TeamWorld.TeamPath(teamId, TeamWorld.COSMETIC_UNLOCKS));
        for (int slot = 0; slot < s_Lists.Length && slot < asked.Length; slot++)
        {
            int id = asked[slot];
            if (current != null && slot < current.Length && current[slot] == id)
                continue;
            if (!catalogue[slot].TryGetValue(id, out int source))
                throw FunctionException.InvalidArgument("TeamCosmetics slot " + slot + " names no badge part of the catalogue.");
            bool unlocked = unlocks?[s_UnlockLists[slot]] is JsonArray list && list.Any(n => n is JsonValue v && v.TryGetValue(out int u) && u == id);
            if (source != DEFAULT_SOURCE && !unlocked)
                throw FunctionException.PermissionDenied("The team has not unlocked that badge part.");
        }
    }
}
