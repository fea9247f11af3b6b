using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Data;

/// <summary>A signed-in client against the shared backend, with the player data's hooks recorded.</summary>
public abstract class PlayerDataTestBase : BackendTestBase
{
    protected readonly List<string> Hooks = new();
    protected readonly FakePlayerDataSession Session = new();
    protected readonly FakePlayerDataDisplay Display = new();
    protected UserData Player = null!;
    protected int Fetched;
    protected string Uid = "";

    protected PlayerDataTestBase(BackendHost backend) : base(backend)
    {
        UserData.RegisterRecordTypes();
        Session.OnParseGifts = gifts => Hooks.Add("gifts " + gifts.Count);
        Session.OnQueuePopup = type => Hooks.Add("popup " + type);
        Session.OnPlayerRemovedFromTeam = removal => Hooks.Add("removed " + removal.ReasonIndex);
        Session.OnRefreshFriendsList = () => Hooks.Add("friends");
        Session.OnStopAutoRolling = () => Hooks.Add("stop rolling");
        Session.OnQuitApplication = () => Hooks.Add("quit");
        Session.OnRefreshSeasonPassScreen = () => Hooks.Add("season pass screen");
        Display.OnRefreshFinanceWidget = type => Hooks.Add("refresh " + type);
        Display.OnUpdateProtectionWidget = () => Hooks.Add("protection");
        Display.OnRefreshBlockTokens = () => Hooks.Add("block tokens");
    }

    /// <summary>A player data object of this test's session and frame.</summary>
    protected UserData NewPlayer() => new(Session, Display);

    /// <summary>The document service's running listeners.</summary>
    protected IReadOnlyCollection<int> Listeners => Data.activeListeners;

    protected string PlayerPath(string id) => "Users/" + Uid + "/PlayerData/" + id;

    protected JsonObject? Stored(string id) => Backend.Read(PlayerPath(id)) is { } json ? JsonNode.Parse(json)!.AsObject() : null;

    /// <summary>Changes a stored player document as a backend function would.</summary>
    protected void Patch(string id, Action<JsonObject> change)
    {
        JsonObject doc = Stored(id) ?? new JsonObject();
        change(doc);
        Backend.Write((PlayerPath(id), doc.ToJsonString()));
    }

    /// <summary>Signs in by device and starts the player data, as the session's set-up does.</summary>
    protected void StartSignedIn()
    {
        Uid = SignInByDevice();
        CloudData.Start();
        Player = NewPlayer();
        Player.Start(() => Fetched++);
        Until(() => Player.isReady);
    }

    /// <summary>A new player created through the client, ready and listening.</summary>
    protected void StartNewPlayer(string name = "Racer", int nationality = 75, int icon = 3)
    {
        StartSignedIn();
        Player.isReady = false;
        Player.GenerateUserData(name, nationality, icon);
        Until(() => Player.isReady && Fetched == 1);
        // The listeners' first snapshots have arrived once the subscribed record is the listened one.
        Backend.Quiet(Driver, FirebaseManager.client);
    }

    /// <summary>Runs a function as another device signed in to the same account.</summary>
    protected async Task<string?> CallAsOtherDeviceAsync(string name, object? request)
    {
        await using var other = new BackendClient(new BackendOptions
        {
            BackendUrl = Backend.Url,
            FunctionHostSuffixes = new[] { "-local.test" },
        });
        string deviceId = DeviceIdentity.GetDeviceUniqueIdentifier(DataFolder);
        FunctionResult token = await other.Functions.CallByUrlAsync("https://auth-customtoken-local.test", Envelope("", new { DeviceID = deviceId }));
        await other.Auth.SignInWithCustomTokenAsync(JsonNode.Parse(token.Text!)!["Token"]!.GetValue<string>());
        Assert.Equal(Uid, other.Auth.CurrentUser!.UserId);
        FunctionResult reply = await other.Functions.CallByUrlAsync("https://" + name + "-local.test", Envelope(Uid, request));
        return reply.Text;
    }

    private static Dictionary<string, object?> Envelope(string playerId, object? request) => new()
    {
        ["Version"] = Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION, ["PlayerId"] = playerId, ["SessionId"] = "", ["Environment"] = "dev",
        ["AppInstanceId"] = null, ["ABTest"] = -1, ["DevicePlatform"] = "android",
        ["Request"] = request == null ? "{}" : JsonSerializer.Serialize(request, BackendJson.Options),
    };
}
