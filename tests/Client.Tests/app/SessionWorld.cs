using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend.Seed;

namespace Pitwall.Client.Tests.AppTests;

/// <summary>
/// The least world a session needs to become ready, written straight into the test backend: the title and shared
/// documents, and on request a player in a team whose season has its 22 races.
/// </summary>
public static class SessionWorld
{
    public static readonly string[] TITLE_DOCUMENTS = ["Balance", "CardBalance", "Tiers", "Cups", "Store", "TutorialBalance", "DailyJackpotBalance"];
    public static readonly string[] SHARED_DOCUMENTS = ["GlobalLeaderboard", "SeasonPassData", "PreviousSeasonPassData", "SeasonData", "News"];

    private static string Json(object value) => JsonSerializer.Serialize(value, BackendJson.Options);

    /// <summary>The title and shared documents the backend seeds; written only where missing, since other tests read the seeded ones.</summary>
    public static void WriteTitleAndShared(BackendHost backend)
    {
        var docs = new List<(string, string)>();
        foreach (string id in TITLE_DOCUMENTS)
            docs.Add(("TitleData/" + Seeder.CLIENT_VERSION + "/Docs/" + id, "{}"));
        foreach (string id in SHARED_DOCUMENTS)
            docs.Add(("Shared/" + id, "{}"));
        docs.Add(("Shared/WorldCupData", Json(new { CurrentSeasonId = "", CurrentSeasonIteration = 1 })));
        backend.Write(docs.Where(d => backend.Host.Services.Store.ReadDocument(d.Item1) == null).ToArray());
    }

    /// <summary>A team with its season and the season's races (none set up, so no fixture is followed).</summary>
    public static void WriteTeam(BackendHost backend, string teamId, string seasonId, string memberUid)
    {
        var docs = new List<(string, string)>
        {
            ("Teams/" + teamId + "/TeamDataCollection/TeamData", Json(new
            {
                ID = teamId, TeamName = "Team " + teamId, CurrentSeasonID = seasonId, CurrentCupID = "",
                Members = new[] { new { ID = memberUid, DisplayName = "Tester" } }, TeamCosmetics = new[] { 1, 2, 0, 0, 0 },
            })),
            ("Teams/" + teamId + "/TeamDataCollection/TeamPresence", "{}"),
            ("Seasons/" + seasonId, Json(new { Teams = new[] { new { TeamID = teamId } }, SeasonIteration = 1, RacesCount = 22, EventType = 0 })),
        };
        for (int i = 0; i < 22; i++)
            docs.Add(("Seasons/" + seasonId + "/RaceCollection/" + i, Json(new { ID = i, GlobalID = i, SeasonID = seasonId, RaceEvent = 0 })));
        backend.Write(docs.ToArray());
    }

    /// <summary>A player who finished the main tutorial, in a team (or none).</summary>
    public static void WritePlayer(BackendHost backend, string uid, string teamId)
    {
        backend.Write(
            ("Users/" + uid + "/PlayerData/ProfileData", Json(new { ID = uid, DisplayName = "Tester", TeamID = teamId })),
            ("Users/" + uid + "/PlayerData/GameData", GameDataJson(teamId)),
            ("Users/" + uid + "/PlayerData/SubscribedData", "{}"));
    }

    public static string GameDataJson(string teamId) =>
        Json(new { TeamID = teamId, TeamIDNational = "", XPLevel = 1, TutorialData = new { Version = 1, CompletedBranchIDs = new[] { 0 } } });
}
