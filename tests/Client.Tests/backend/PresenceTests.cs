/*
 * Follows the State field of a player's Status document through connecting, losing the connection
 * and shutting down. The tests read the document straight from the backend, so they see what the
 * server stored, not what the client believes.
 */
using System.Text.Json.Nodes;

namespace Pitwall.Client.Tests.Backend;

public sealed class PresenceTests : BackendTestBase
{
    public PresenceTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// Null means that no document exists, which differs from a stored 0 for offline.
    /// </summary>
    private int? State(string uid) => Backend.Read("Status/" + uid) is { } json ? JsonNode.Parse(json)!["State"]!.GetValue<int>() : null;

    [Fact]
    public void The_player_is_marked_online_on_connect_and_offline_by_the_server_when_the_connection_ends()
    {
        string uid = SignInByDevice();
        CloudData.Start();
        Until(() => State(uid) == 1);
        long changed = JsonNode.Parse(Backend.Read("Status/" + uid)!)!["LastChanged"]!.GetValue<long>();
        // Compared with the server's own clock, allowing ten seconds for the wait.
        Assert.InRange(changed, Backend.Host.Clock.NowMs - 10_000, Backend.Host.Clock.NowMs);

        FirebaseManager.Shutdown();
        Until(() => State(uid) == 0);
    }

    [Fact]
    public void A_dropped_connection_marks_the_player_online_again_when_it_returns()
    {
        string uid = SignInByDevice();
        CloudData.Start();
        Until(() => State(uid) == 1);
        Backend.Host.Services.Listeners.DropAllSockets();
        // Waiting for 0 first matters: State is still 1 just after the drop, so the next wait
        // alone could pass without a reconnect.
        Until(() => State(uid) == 0);
        Until(() => State(uid) == 1);
    }

    [Fact]
    public void Without_the_root_object_nothing_is_written()
    {
        string uid = SignInByDevice();
        AppLinks.RootExists = false;
        CloudData.Start();
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.Null(State(uid));
    }
}
