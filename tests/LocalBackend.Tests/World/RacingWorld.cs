/*
 * Sets up and inspects the racing world for the other tests. The seeding methods each run one
 * WorldSeeds call in a single store transaction at the backend's current clock time. The clock is
 * moved over HTTP through the admin endpoint, and documents are read back as typed records with
 * the backend's own JSON options.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>The racing world's test backends: their teams and players, and the admin clock.</summary>
public static class RacingWorld
{
    public static Task SeedClubsAsync(TestBackend backend, int count, int perTier, int firstTier = 1) =>
        WriteAsync(backend, tx => WorldSeeds.Clubs(tx, count, perTier, firstTier));

    public static Task SeedNationsAsync(TestBackend backend, int count) => WriteAsync(backend, tx => WorldSeeds.Nations(tx, count));

    public static Task SeedTitleAsync(TestBackend backend, int teamsPerChampionship) => WriteAsync(backend, tx => WorldSeeds.Title(tx, teamsPerChampionship));

    public static Task AddPlayerAsync(TestBackend backend, string uid, string teamId, string nationalTeamId = "") =>
        WriteAsync(backend, tx => WorldSeeds.Player(tx, uid, teamId, nationalTeamId));

    public static string ClubId(int i) => WorldSeeds.ClubId(i);

    public static string NationId(int i) => WorldSeeds.NationId(i);

    /// <summary>
    /// The store wants a function with a result, so the seeding action is wrapped and a dummy true
    /// returned.
    /// </summary>
    private static Task WriteAsync(TestBackend backend, Action<DocumentTransaction> write) =>
        backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            write(tx);
            return true;
        });

    /// <summary>Moves the backend clock; answers the server's new time.</summary>
    public static async Task<long> AdvanceAsync(TestBackend backend, double seconds) => await AdvanceAsync(backend.Http, backend.Host.AdminToken, seconds);

    /// <summary>
    /// Takes the client and token directly, for callers without a TestBackend. Fractions of a
    /// second are cut off by the cast: 1.9 sends 1, and 0.5 does not move the clock. A refused
    /// request throws here instead of giving a wrong time.
    /// </summary>
    public static async Task<long> AdvanceAsync(HttpClient http, string adminToken, double seconds)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "admin/clock") { Content = JsonContent.Create(new { advanceSeconds = (long)seconds }) };
        request.Headers.Add("X-Admin-Token", adminToken);
        using var response = await http.SendAsync(request);
        response.EnsureSuccessStatusCode();
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("now").GetInt64();
    }

    /// <summary>
    /// A missing document fails the test with its path, so a wrong path is not mistaken for a wrong
    /// value.
    /// </summary>
    public static T Get<T>(TestBackend backend, string path) =>
        JsonSerializer.Deserialize<T>(backend.Read(path) ?? throw new Xunit.Sdk.XunitException("Missing " + path), Pitwall.BackendSdk.BackendJson.Options)!;

    public static WorldState State(TestBackend backend) => Get<WorldState>(backend, WorldState.PATH);

    public static long DaysMs(double days) => (long)(days * Seasons.DAY_MS);
}
