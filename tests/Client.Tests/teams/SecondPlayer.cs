using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend;

namespace Pitwall.Client.Tests.Teams;

/// <summary>
/// A second player of the same world, signed in on his own backend client as another device would be: he calls
/// functions, marks himself online and goes away, while the test's game client watches.
/// </summary>
public sealed class SecondPlayer : IAsyncDisposable
{
    private readonly LocalBackendHost m_World;
    private IDisposable? m_Presence;

    private SecondPlayer(LocalBackendHost world, BackendClient client)
    {
        m_World = world;
        Client = client;
    }

    public BackendClient Client { get; }

    public string Uid => Client.Auth.CurrentUser!.UserId;

    /// <summary>Signs a new device in and gives it the documents a new player has.</summary>
    public static SecondPlayer Join(LocalBackendHost world, string name, int level = 10, int nationality = 44)
    {
        var client = new BackendClient(new BackendOptions { BackendUrl = world.Url, FunctionHostSuffixes = ["-local.test"], MaxReconnectDelay = TimeSpan.FromMilliseconds(300) });
        string device = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        FunctionResult token = client.Functions.CallByUrlAsync("https://auth-customtoken-local.test", Envelope("", new { DeviceID = device })).GetAwaiter().GetResult();
        client.Auth.SignInWithCustomTokenAsync(JsonNode.Parse(token.Text!)!["Token"]!.GetValue<string>()).GetAwaiter().GetResult();
        var player = new SecondPlayer(world, client);
        string uid = player.Uid;
        player.Seed("ProfileData", new JsonObject { ["ID"] = uid, ["DisplayName"] = name, ["Level"] = level, ["NationalityId"] = nationality, ["TeamID"] = "", ["License"] = 2 });
        player.Seed("GameData", new JsonObject { ["XPLevel"] = level, ["Tokens"] = 0, ["NationalityID"] = nationality, ["TeamID"] = "", ["SentTeamRequests"] = new JsonArray(), ["SentTeamInvites"] = new JsonArray() });
        player.Seed("SubscribedData", new JsonObject { ["ReceivedTeamInvites"] = new JsonArray() });
        player.Seed("PlayerStats", new JsonObject { ["GlobalStats"] = new JsonObject(), ["SeasonStats"] = new JsonObject(), ["TeamHistory"] = new JsonObject() });
        return player;
    }

    private static Dictionary<string, object?> Envelope(string playerId, object? request) => new()
    {
        ["Version"] = Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION,
        ["PlayerId"] = playerId,
        ["SessionId"] = "",
        ["Environment"] = "dev",
        ["AppInstanceId"] = "second-player",
        ["ABTest"] = 0,
        ["DevicePlatform"] = "android",
        ["Request"] = System.Text.Json.JsonSerializer.Serialize(request),
    };

    /// <summary>Writes one of his documents as the world would hold it.</summary>
    public void Seed(string document, JsonObject doc) =>
        m_World.Services.Store.WriteAsync(m_World.Clock.NowMs, tx =>
        {
            tx.Set("Users/" + Uid + "/PlayerData/" + document, doc);
            return true;
        }).GetAwaiter().GetResult();

    /// <summary>Calls a function as this player; the reply parsed.</summary>
    public JsonObject Call(string function, object request)
    {
        FunctionResult result = Client.Functions.CallByUrlAsync("https://" + function + "-local.test", Envelope(Uid, request)).GetAwaiter().GetResult();
        return JsonNode.Parse(result.Text!)!.AsObject();
    }

    /// <summary>One of his documents as the world holds it now.</summary>
    public JsonObject? Document(string document) =>
        m_World.Services.Store.ReadDocument("Users/" + Uid + "/PlayerData/" + document) is { } json ? JsonNode.Parse(json)!.AsObject() : null;

    /// <summary>A team's document as his own client reads it.</summary>
    public JsonObject TeamDocument(string teamId)
    {
        var snapshot = Client.Documents.GetAsync("Teams/" + teamId + "/TeamDataCollection/TeamData").GetAwaiter().GetResult();
        return JsonNode.Parse(snapshot.Data.GetRawText())!.AsObject();
    }

    /// <summary>Marks him online as a game client does: the offline order first, then the online mark.</summary>
    public void GoOnline()
    {
        string node = "/Status/" + Uid;
        m_Presence = Client.Realtime.ListenConnected(connected =>
        {
            if (!connected)
                return;
            Client.Realtime.OnDisconnectUpdateChildrenAsync(node, new Dictionary<string, object?> { ["State"] = 0, ["LastChanged"] = ServerValue.Timestamp })
                .ContinueWith(_ => Client.Realtime.SetRawJsonValueAsync(node, "{\"State\":1,\"LastChanged\":{\".sv\":\"timestamp\"}}"));
        });
    }

    /// <summary>Closes his game: the connection ends and the server marks him offline.</summary>
    public void Leave()
    {
        m_Presence?.Dispose();
        m_Presence = null;
        Client.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    public async ValueTask DisposeAsync()
    {
        m_Presence?.Dispose();
        await Client.DisposeAsync();
    }
}
