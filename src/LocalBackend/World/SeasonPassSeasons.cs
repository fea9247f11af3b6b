using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The season pass over the seasons: a new pass for each season, the one before kept as the previous pass so its
/// unclaimed rewards can still be claimed, and the team's medals counted from its members' medals of the season.
/// </summary>
public static class SeasonPassSeasons
{
    /// <summary>At a season's start: the running pass becomes the previous one and a new pass is made for the season.</summary>
    public static void Roll(DocumentTransaction tx, int iteration)
    {
        JsonObject? current = tx.Get(SharedDocuments.SEASON_PASS);
        if (current != null && TeamWorld.Int(current, "SeasonIteration") == iteration) return;
        // The pass of the season just ended is kept as it was; a world that had none gets that season's levels.
        JsonObject previous = current != null && TeamWorld.Int(current, "SeasonIteration") == iteration - 1
            ? current
            : SharedDocuments.GenerateSeasonPass(tx, iteration - 1);
        tx.Set(SharedDocuments.PREVIOUS_SEASON_PASS, previous);
        tx.Set(SharedDocuments.SEASON_PASS, SharedDocuments.GenerateSeasonPass(tx, iteration));
    }

    /// <summary>
    /// A player's medals of a season go to their club team's pass too, under the player's id; a team pass of
    /// another season starts again from nothing.
    /// </summary>
    public static void AddTeamMedals(DocumentTransaction tx, string uid, string teamId, int season, int amount)
    {
        if (amount <= 0 || string.IsNullOrEmpty(teamId) || tx.Get(RaceTeams.TeamPath(teamId)) is not { } team) return;
        var pass = team["SeasonPass"] as JsonObject;
        if (pass == null || TeamWorld.Int(pass, "SeasonIteration") != season)
            pass = new JsonObject { ["SeasonIteration"] = season, ["Medals"] = 0, ["MedalsContribution"] = new JsonObject() };
        else
            pass = (JsonObject)pass.DeepClone();
        pass["Medals"] = checked(TeamWorld.Int(pass, "Medals") + amount);
        var contribution = pass["MedalsContribution"] as JsonObject ?? new JsonObject();
        contribution[uid] = checked((WorldBalance.IntOf(contribution[uid]) ?? 0) + amount);
        pass["MedalsContribution"] = contribution;
        RaceTeams.Update(tx, teamId, new Dictionary<string, object?> { ["SeasonPass"] = pass });
    }
}
