/*
 * Sets up TeamsData on fake views over a local backend and lets a test act as several players. The
 * constructor wires the views and creates Teams, but nobody is signed in until a test calls
 * StartPlayer, which has to come before anything that needs Uid. The fake session's callbacks
 * write to Links, and its grab callback restarts Teams on the new id, which completes the way from
 * a join to a loaded team. Other players get a BackendClient each, and Dispose closes those
 * clients before the base class cleans up.
 */
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Data.Teams;

/// <summary>
/// A signed-in client whose player documents the test writes, with the team data's links pointed at them; other
/// players are further devices that call the backend themselves.
/// </summary>
public abstract class TeamsDataTestBase : BackendTestBase
{
    /// <summary>
    /// Empty until StartPlayer has signed in; a document path built from it earlier would have no
    /// user in it.
    /// </summary>
    protected string Uid = "";
    /// <summary>
    /// Holds the session and player callbacks in the order they came, so a test can assert the
    /// sequence and not only that they happened.
    /// </summary>
    protected readonly List<string> Links = new();
    /// <summary>
    /// The fake player holds this same list, so a test sees at once what the team data adds or
    /// takes back.
    /// </summary>
    protected readonly List<TeamsData.JoinTeamInvite> SentRequests = new();
    protected readonly List<TeamsData.JoinTeamInvite> SentInvites = new();
    protected readonly FakeDataViews Views = new();
    protected TeamsData Teams = null!;
    private readonly List<BackendClient> m_Others = new();

    protected TeamsDataTestBase(BackendHost backend) : base(backend)
    {
        Views.On(Context);
        Views.Player.SentTeamRequests = SentRequests;
        Views.Player.SentTeamInvites = SentInvites;
        foreach ((string key, int value) in new[] { ("MaxPlayerTeamRequests", 5), ("TeamRequestExpireDays", 3), ("MaxTeamSeasonTransfers", 3), ("CreateTeamHCCost", 100) })
            Views.Balance.Ints[key] = value;
        // A null game document is read as an empty object, and a document without TeamID logs
        // "joined " with nothing after it, so the callback does not throw on either.
        Views.Player.OnApplyJoinedPlayerData = (game, profile) => Links.Add("joined " + (JsonNode.Parse(game ?? "{}")?["TeamID"]?.GetValue<string>() ?? ""));
        Views.Session.OnRefreshTutorialData = () => Links.Add("tutorial");
        // The lambda reads the Teams field only when it is called, which is why it can be set
        // before Teams is assigned below. The player's team id is updated before Start, so both
        // name the same team while it loads.
        Views.Session.OnGrabUpdatedTeamData = id =>
        {
            Links.Add("grab " + id);
            Views.Player.PlayerTeamId = id;
            Teams.Start(null, id);
        };
        Teams = Views.NewTeamsData();
        Views.Session.Teams = Teams;
        ServerTime.SetOffsetForTests(TimeSpan.Zero, true);
    }

    public override void Dispose()
    {
        // xUnit calls this Dispose synchronously, so each asynchronous close is waited for here,
        // ahead of the base clean-up.
        foreach (BackendClient other in m_Others)
            other.DisposeAsync().AsTask().GetAwaiter().GetResult();
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static string PlayerPath(string uid, string id) => "Users/" + uid + "/PlayerData/" + id;

    /// <summary>Writes a player's documents as the backend makes them.</summary>
    protected void WritePlayer(string uid, int level = 10, int nationality = 44, int tokens = 0, string name = "Driver")
    {
        // Level, nationality and team id stand in both the profile and the game data, partly under
        // different names such as Level and XPLevel, so a change to one belongs in the other too.
        // Empty team ids mean that the player has no team.
        Backend.Write(
            (PlayerPath(uid, "ProfileData"), JsonSerializer.Serialize(new { ID = uid, DisplayName = name, Level = level, NationalityId = nationality, TeamID = "", License = -1 })),
            (PlayerPath(uid, "GameData"), JsonSerializer.Serialize(new { XPLevel = level, Tokens = tokens, NationalityID = nationality, TeamID = "", TeamIDNational = "", SentTeamRequests = Array.Empty<object>(), SentTeamInvites = Array.Empty<object>() })),
            (PlayerPath(uid, "SubscribedData"), JsonSerializer.Serialize(new { ReceivedTeamInvites = Array.Empty<object>() })));
    }

    /// <summary>Signs this client in, writes its player and starts the document service.</summary>
    protected void StartPlayer(int level = 10, int nationality = 44)
    {
        // Signing in comes first because the document paths need the uid. The fake player then
        // gets the same level and nationality as the stored documents, so that client and backend
        // judge the player alike.
        Uid = SignInByDevice();
        CloudData.Start();
        WritePlayer(Uid, level, nationality);
        Views.Player.SignedInUserId = Uid;
        Views.Player.XPLevel = level;
        Views.Player.NationalityId = nationality;
    }

    /// <summary>
    /// The client belongs to m_Others and is closed by Dispose, so a test must not close it itself.
    /// </summary>
    protected sealed record Other(BackendClient Client, string Uid);

    /// <summary>Another player on his own device, with documents.</summary>
    protected Other OtherPlayer(int level = 10)
    {
        // The host suffix matches the function addresses used here and in Call.
        var client = new BackendClient(new BackendOptions { BackendUrl = Backend.Url, FunctionHostSuffixes = new[] { "-local.test" } });
        m_Others.Add(client);
        // 32 random bytes give a 64-character device id, new on each call, so two calls do not end
        // up as the same player.
        string device = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        // No user exists yet, so the envelope carries an empty player id; the token in the answer
        // is what signs the client in.
        FunctionResult token = client.Functions.CallByUrlAsync("https://auth-customtoken-local.test", Envelope("", new { DeviceID = device })).GetAwaiter().GetResult();
        client.Auth.SignInWithCustomTokenAsync(JsonNode.Parse(token.Text!)!["Token"]!.GetValue<string>()).GetAwaiter().GetResult();
        string uid = client.Auth.CurrentUser!.UserId;
        WritePlayer(uid, level);
        return new Other(client, uid);
    }

    /// <summary>
    /// Blocks until the function has answered and returns the whole answer. ResponseCode is not
    /// checked here, so a test that depends on success has to assert that it is 0.
    /// </summary>
    protected static JsonObject Call(Other other, string function, object request) =>
        JsonNode.Parse(other.Client.Functions.CallByUrlAsync("https://" + function + "-local.test", Envelope(other.Uid, request)).GetAwaiter().GetResult().Text!)!.AsObject();

    /// <summary>
    /// Request is itself a JSON string inside the envelope, so the request is serialized on its own
    /// first. A null request is sent as "{}".
    /// </summary>
    private static Dictionary<string, object?> Envelope(string playerId, object? request) => new()
    {
        ["Version"] = Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION, ["PlayerId"] = playerId, ["SessionId"] = "", ["Environment"] = "dev",
        ["AppInstanceId"] = null, ["ABTest"] = -1, ["DevicePlatform"] = "android",
        ["Request"] = request == null ? "{}" : JsonSerializer.Serialize(request, BackendJson.Options),
    };

    /// <summary>Puts a player into his national team as the new-player function does.</summary>
    protected string JoinNationalTeam(string uid) =>
        Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, tx => Pitwall.LocalBackend.World.TeamWorld.JoinNationalTeam(tx, uid)).GetAwaiter().GetResult()!;

    /// <summary>A team of the backend's world by its documents.</summary>
    protected JsonObject StoredTeam(string id) => JsonNode.Parse(Backend.Read("Teams/" + id + "/TeamDataCollection/TeamData")!)!.AsObject();

    /// <summary>An open club team that a level-10 player may join, found by the client's own search.</summary>
    protected List<TeamsData.TeamData> OpenTeams()
    {
        // Null means no answer yet, which keeps the wait below apart from a search that found
        // nothing.
        List<TeamsData.TeamData>? found = null;
        CloudData.SearchForTeamByName(new CloudData.SearchForTeamsRequest { MaxResults = 20, MinimumMembersAmount = -1, MaximumMembersAmount = 100, NationalityID = -1, IncludeCurrentTeam = true },
            teams => found = teams, e => throw new InvalidOperationException(e.ErrorMessage));
        Until(() => found != null);
        // The filter runs after a search limited to 20 teams, so the list may be shorter; tests
        // that index into it rely on the world having enough such teams.
        return found!.Where(t => t.MinPlayerLevelIdx == 0).ToList();
    }
}
