using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>Teams for the racing world's tests, written as the team world writes them, and the admin clock.</summary>
public static class RacingWorld
{
    public const int BOTS_PER_TEAM = 5;

    /// <summary>Club teams "T00".."Tnn" in the given tiers (one tier per block of <paramref name="perTier"/>), bots only.</summary>
    public static Task SeedClubsAsync(TestBackend backend, int count, int perTier, int firstTier = 1) =>
        backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            for (int i = 0; i < count; i++)
                tx.Set(RaceTeams.TeamPath(ClubId(i)), Team(ClubId(i), firstTier + i / perTier, national: false, nationality: i % 7));
            return true;
        });

    public static Task SeedNationsAsync(TestBackend backend, int count) =>
        backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            for (int i = 0; i < count; i++)
                tx.Set(RaceTeams.TeamPath(NationId(i)), Team(NationId(i), -1, national: true, nationality: 10 + i));
            return true;
        });

    /// <summary>Small championships and quick laps, so a whole season runs in a test.</summary>
    public static Task SeedTitleAsync(TestBackend backend, int teamsPerChampionship) =>
        backend.SeedAsync(
            (WorldBalance.TitlePath("Tiers"), new
            {
                Tiers = Enumerable.Range(0, 4).Select(t => new { ID = t, TeamsPromoted = 1, TeamsDemoted = 1, ActiveTeamsPerChampionship = teamsPerChampionship, PointsDistribution = 0 }),
            }),
            (WorldBalance.TitlePath("Balance"), new
            {
                BalanceData = new Dictionary<string, int> { ["SecondsBetweenLaps"] = 60, ["DaysForClaimingRaceRewards"] = 7, ["LiveRaceFreeEnergy"] = 5 },
                PointDistributions = new[] { new { ID = 0, Points = new[] { 3, 1, 0 } } },
            }));

    public static string ClubId(int i) => "T" + i.ToString("D2");

    public static string NationId(int i) => "-NAT_1_" + (10 + i);

    public static JsonObject Team(string id, int tier, bool national, int nationality)
    {
        var members = new JsonArray();
        for (int b = 0; b < BOTS_PER_TEAM; b++)
            members.Add(new JsonObject { ["UserID"] = id + "_bot" + b, ["DisplayName"] = "Bot " + b, ["Bot"] = true, ["Level"] = 5 + b });
        return new JsonObject
        {
            ["ID"] = id, ["TeamName"] = "Team " + id, ["Members"] = members, ["Tier"] = tier, ["IsNationalTeam"] = national,
            ["NationalityId"] = nationality, ["CurrentSeasonID"] = "", ["CurrentCupID"] = "", ["LastSeasonID"] = "",
        };
    }

    /// <summary>Adds a real member to a team and writes the player's game data.</summary>
    public static Task AddPlayerAsync(TestBackend backend, string uid, string teamId, string nationalTeamId = "") =>
        backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            foreach (string team in new[] { teamId, nationalTeamId }.Where(t => t.Length > 0))
            {
                var doc = tx.Get(RaceTeams.TeamPath(team))!;
                ((JsonArray)doc["Members"]!).Insert(0, new JsonObject { ["UserID"] = uid, ["DisplayName"] = "Player", ["Bot"] = false, ["Level"] = 3 });
                tx.Set(RaceTeams.TeamPath(team), doc);
            }
            tx.Set(RaceClaims.GameDataPath(uid), new JsonObject
            {
                ["TeamID"] = teamId, ["TeamIDNational"] = nationalTeamId, ["Tokens"] = 0, ["XP"] = 0, ["Energy"] = 10,
                ["LastClaimedRaceSeasonIt"] = -1, ["ClaimedRaces"] = new JsonArray(), ["ClaimedLiveRaceEnergy"] = new JsonArray(),
            });
            return true;
        });

    /// <summary>Moves the backend clock; answers the server's new time.</summary>
    public static async Task<long> AdvanceAsync(TestBackend backend, double seconds) => await AdvanceAsync(backend.Http, backend.Host.AdminToken, seconds);

    public static async Task<long> AdvanceAsync(HttpClient http, string adminToken, double seconds)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "admin/clock") { Content = JsonContent.Create(new { advanceSeconds = (long)seconds }) };
        request.Headers.Add("X-Admin-Token", adminToken);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("now").GetInt64();
    }

    public static T Get<T>(TestBackend backend, string path) =>
        JsonSerializer.Deserialize<T>(backend.Read(path) ?? throw new Xunit.Sdk.XunitException("Missing " + path), Pitwall.BackendSdk.BackendJson.Options)!;

    public static WorldState State(TestBackend backend) => Get<WorldState>(backend, WorldState.PATH);

    public static long DaysMs(double days) => (long)(days * Seasons.DAY_MS);
}
