using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The live-race bundles: sold only while a race one of the player's teams rides is live, once per bundle and race.
/// The sale itself notes the race, so the note the client sends after it can only confirm a purchase, never make one.
/// </summary>
public static class LiveRaceBundles
{
    /// <summary>The store tag of the bundles offered while a race is live.</summary>
    public const int TAG_LIVE_RACE = 6;

    public sealed record LiveRace(GroupingDoc Grouping, RaceDoc Race, string TeamId);

    /// <summary>The live race one of the player's teams (club or national) rides now; null when none is live.</summary>
    public static LiveRace? Ridden(DocumentTransaction tx, string uid, JsonObject gameData)
    {
        string worldCup = TeamWorld.Text(tx.Get(SharedDocuments.WORLD_CUP), "CurrentSeasonId");
        foreach (string team in new[] { TeamWorld.Text(gameData, "TeamID"), TeamWorld.Text(gameData, "TeamIDNational") })
        {
            if (team.Length == 0 || !RaceTeams.HasMember(tx, team, uid)) continue;
            JsonObject? doc = tx.Get(RaceTeams.TeamPath(team));
            foreach (string groupingId in new[] { TeamWorld.Text(doc, "CurrentSeasonID"), TeamWorld.Text(doc, "CurrentCupID"), worldCup }.Distinct())
            {
                if (groupingId.Length == 0 || tx.Get<GroupingDoc>(Races.GroupingPath(groupingId)) is not { } grouping) continue;
                for (int id = 0; Races.Read(tx, groupingId, id) is { } race; id++)
                {
                    bool live = tx.NowMs >= race.RaceStartTimestamp && tx.NowMs < race.RaceFinishedTimestamp && !race.Finished;
                    if (live && race.Rivals.Any(p => Races.IsRaced(p) && (p.TeamA == team || p.TeamB == team)))
                        return new LiveRace(grouping, race, team);
                }
            }
        }
        return null;
    }

    /// <summary>The live race a bundle may be sold for now, refused when none is ridden or the bundle was bought for it.</summary>
    public static LiveRace RequireSaleable(DocumentTransaction tx, string uid, JsonObject gameData, string itemId)
    {
        LiveRace live = Ridden(tx, uid, gameData)
            ?? throw Functions.FunctionException.PermissionDenied("Live-race bundles are sold only while a race the player's team rides is live.");
        if (RaceClaims.LiveRaceBundles(gameData, live.Grouping.SeasonIteration).TryGetValue(itemId, out List<int>? races) && races.Contains(live.Race.GlobalID))
            throw new Functions.FunctionException(Pitwall.BackendSdk.ErrorStatus.ALREADY_EXISTS, "That bundle was bought for this race already.");
        return live;
    }

    /// <summary>Notes the bundle as bought in the race, rolling the claim lists on to the race's season when they lag.</summary>
    public static void Note(DocumentTransaction tx, string uid, LiveRace live, string itemId)
    {
        JsonObject gameData = RaceClaims.GameData(tx, uid);
        int season = live.Grouping.SeasonIteration;
        var (claimed, liveEnergy) = RaceClaims.ClaimLists(gameData, season);
        var bundles = RaceClaims.LiveRaceBundles(gameData, season);
        if (!bundles.TryGetValue(itemId, out List<int>? races)) bundles[itemId] = races = new List<int>();
        races.Add(live.Race.GlobalID);
        RaceClaims.WriteLists(tx, uid, gameData, season, claimed, liveEnergy);
        RaceClaims.WriteLiveRaceBundles(tx, uid, gameData, bundles);
    }
}
