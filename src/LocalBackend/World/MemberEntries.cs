using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// A player's entry in his teams' member lists follows his own documents: team-mates rank and read the team by
/// those entries, so a level-up or a new licence shows there as soon as the player has it.
/// </summary>
public static class MemberEntries
{
    /// <summary>Copies the player's level and licence into his entries of his club and national teams.</summary>
    public static void Follow(DocumentTransaction tx, string uid)
    {
        if (!TeamWorld.IsSegmentId(uid))
            return;
        JsonObject? profile = tx.Get(TeamWorld.PlayerPath(uid, Players.PROFILE_DATA));
        JsonObject? game = tx.Get(TeamWorld.PlayerPath(uid, Players.GAME_DATA));
        if (profile == null || game == null)
            return;
        int level = Math.Max(1, Math.Max(TeamWorld.Int(profile, "Level"), TeamWorld.Int(game, "XPLevel")));
        int licence = profile["License"] is JsonValue ? TeamWorld.Int(profile, "License") : -1;
        foreach (string teamId in new[] { TeamWorld.Text(game, "TeamID"), TeamWorld.Text(game, "TeamIDNational") }.Distinct())
        {
            if (!TeamWorld.IsSegmentId(teamId))
                continue;
            string path = TeamWorld.TeamPath(teamId, TeamWorld.TEAM_DATA);
            if (tx.Get(path)?["Members"] is not JsonArray members)
                continue;
            bool changed = false;
            foreach (JsonObject member in members.OfType<JsonObject>())
            {
                if (TeamWorld.Text(member, "UserID") != uid || TeamWorld.Flag(member, "Bot"))
                    continue;
                if (TeamWorld.Int(member, "Level") != level || TeamWorld.Int(member, "License") != licence || member["License"] is null)
                {
                    member["Level"] = level;
                    member["License"] = licence;
                    changed = true;
                }
            }
            if (changed)
                tx.Update(path, new Dictionary<string, object?> { ["Members"] = members.DeepClone() });
        }
    }
}
