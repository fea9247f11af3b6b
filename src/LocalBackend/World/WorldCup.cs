using System.Globalization;
using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The world cup: each season the national teams (up to 32, by country number) play one knockout bracket, a round
/// every four days at the world-cup time slot. The shared "WorldCupData" document names it for the clients.
/// </summary>
public static class WorldCup
{
    public static string WorldCupId(int iteration) => "W" + iteration.ToString(CultureInfo.InvariantCulture);

    public static void Create(WorldStep step, int iteration, long day0, long startMs)
    {
        // Each world cup has teams of its own, renewed here, so the id the clients derive names this one's; a world
        // without the two a bracket needs gets the bot countries' teams.
        if (NationalTeams.Renew(step.Transaction, iteration, botCountries: false) < 2)
            NationalTeams.Renew(step.Transaction, iteration, botCountries: true);
        string prefix = NationalTeams.Prefix(iteration);
        var nations = RaceTeams.All(step.Transaction, national: true)
            .Where(t => RaceTeams.Id(t).StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(t => WorldBalance.IntOf(t["NationalityId"]) ?? int.MaxValue).ThenBy(RaceTeams.Id, StringComparer.Ordinal)
            .Take(Cups.BRACKET_SIZE).ToList();
        string id = nations.Count >= 2 ? WorldCupId(iteration) : "";
        if (id.Length > 0)
            Cups.CreateBracket(step, id, iteration, Cups.WORLD_CUP, Seasons.EVENT_WORLD_CUP, nations, day0, 3, step.Balance.WorldCupMinuteOfDay, startMs);
        step.State.WorldCup = id;
        var classified = new JsonArray();
        if (id.Length > 0)
        {
            foreach (JsonObject team in nations)
                classified.Add(new JsonObject { ["CountryID"] = WorldBalance.IntOf(team["NationalityId"]) ?? -1, ["TeamID"] = RaceTeams.Id(team) });
        }
        step.Transaction.Update(SharedDocuments.WORLD_CUP, new Dictionary<string, object?>
        {
            ["CurrentSeasonId"] = id,
            ["CurrentSeasonIteration"] = iteration,
            ["ClassifiedCountries"] = classified,
        });
    }
}
