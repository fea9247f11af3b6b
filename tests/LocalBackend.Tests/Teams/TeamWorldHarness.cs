using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Teams;

/// <summary>A backend with the world of teams, signed-in players with documents, and helpers to call and read.</summary>
public sealed class TeamWorldHarness : IAsyncDisposable
{
    private TeamWorldHarness(TestBackend backend) => Backend = backend;

    public TestBackend Backend { get; }

    /// <summary>The title balance the world's rules read.</summary>
    public TitleBalance Balance => Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, tx => TitleBalance.Read(tx)).GetAwaiter().GetResult();

    public static async Task<TeamWorldHarness> StartAsync(long seed = LocalBackendOptions.DEFAULT_WORLD_SEED) =>
        new(await TestBackend.StartAsync(world: true, worldSeed: seed));

    public sealed record Player(BackendClient Client, string Uid);

    /// <summary>A signed-in player with profile, game data and subscribed documents.</summary>
    public async Task<Player> NewPlayerAsync(int level = 10, int tokens = 0, int nationality = 44, string teamId = "", int license = -1, string name = "Driver")
    {
        BackendClient client = await Backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        await Backend.SeedAsync(
            (TeamWorld.PlayerPath(uid, "ProfileData"), new { ID = uid, DisplayName = name, Level = level, NationalityId = nationality, TeamID = teamId, License = license }),
            (TeamWorld.PlayerPath(uid, "GameData"), new { XPLevel = level, Tokens = tokens, NationalityID = nationality, TeamID = teamId, SentTeamRequests = Array.Empty<object>(), SentTeamInvites = Array.Empty<object>() }),
            (TeamWorld.PlayerPath(uid, "SubscribedData"), new { ReceivedTeamInvites = Array.Empty<object>() }));
        return new Player(client, uid);
    }

    /// <summary>Calls a function as the player; the reply text parsed.</summary>
    public static async Task<JsonObject> CallAsync(Player player, string function, object request)
    {
        FunctionResult result = await player.Client.Functions.CallByUrlAsync("https://" + function + "-local.test", TestBackend.Envelope(player.Uid, request));
        return JsonNode.Parse(result.Text!)!.AsObject();
    }

    /// <summary>The call's refusal status; fails when the call succeeds.</summary>
    public static async Task<string> RefusalAsync(Player player, string function, object request)
    {
        var e = await Assert.ThrowsAsync<BackendException>(() => CallAsync(player, function, request));
        return e.Status;
    }

    public static int Code(JsonObject reply) => reply["ResponseCode"]!.GetValue<int>();

    public JsonObject? Doc(string path) => Backend.Read(path) is { } json ? JsonNode.Parse(json)!.AsObject() : null;

    public TeamDocument Team(string id) => JsonSerializer.Deserialize<TeamDocument>(Backend.Read(TeamWorld.TeamPath(id, TeamWorld.TEAM_DATA))!, BackendJson.Options)!;

    public JsonObject Game(Player p) => Doc(TeamWorld.PlayerPath(p.Uid, "GameData"))!;

    public JsonObject Subscribed(Player p) => Doc(TeamWorld.PlayerPath(p.Uid, "SubscribedData"))!;

    /// <summary>Every club team's id, from the store.</summary>
    public List<TeamDocument> ClubTeams() =>
        Backend.Host.Services.Store.Query(new Pitwall.BackendSdk.Wire.QueryDefinition { Path = "TeamDataCollection", CollectionGroup = true })
            .Where(d => d.Path.EndsWith("/TeamData", StringComparison.Ordinal) && d.Json != null)
            .Select(d => JsonSerializer.Deserialize<TeamDocument>(d.Json!, BackendJson.Options)!)
            .Where(t => !t.IsNationalTeam).ToList();

    /// <summary>An open club team whose level band a player of level 10 reaches.</summary>
    public TeamDocument OpenTeam(int skip = 0) =>
        ClubTeams().Where(t => t.RecruitmentState == RecruitmentStates.OPEN && t.MinPlayerLevelIdx == 0).OrderBy(t => t.ID).Skip(skip).First();

    public TeamDocument TeamWithRecruitment(int state) => ClubTeams().Where(t => t.RecruitmentState == state).OrderBy(t => t.ID).First();

    /// <summary>Changes a team as a world rule would (tests set up full teams, seasons and so on this way).</summary>
    public Task ChangeTeamAsync(string id, Action<TeamDocument> change) =>
        Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, tx =>
        {
            TeamDocument team = TeamWorld.Load(tx, id)!;
            change(team);
            TeamWorld.Save(tx, team, TitleBalance.Read(tx));
            return true;
        });

    /// <summary>A snapshot of every team and player document, to show that a refused call wrote nothing (the race clock runs alongside).</summary>
    public string Snapshot()
    {
        using var connection = Backend.Host.Services.Store.OpenReader();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT group_concat(path || '=' || data, char(10)) FROM (SELECT path, data FROM docs WHERE path LIKE 'Teams/%' OR path LIKE 'Users/%' ORDER BY path)";
        return command.ExecuteScalar() as string ?? "";
    }

    public ValueTask DisposeAsync() => Backend.DisposeAsync();
}
