/*
 * Runs SimulatorData against a local backend, from the first load to the claimed prize. SeedWorld
 * writes a player, a team, a season, a prize table and a group with two events; the test then
 * starts SimulatorData, changes the running event on the backend and waits for the listener to
 * report it. After that it claims the ended event twice, the second time to be refused. Client and
 * backend clocks must agree, because which event is running or ended depends on the time.
 */
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Data;

public sealed class SimulatorBackendTests : BackendTestBase
{
    private const long HOUR = 3_600_000;

    public SimulatorBackendTests(BackendHost backend) : base(backend)
    {
        // Each test writes its own prize table into the balance.
        UseOwnBackend();
        // With a zero offset and a device clock in UTC, the client's time lines up with the
        // timestamps that SeedWorld takes from the backend's clock.
        ServerTime.SetOffsetForTests(TimeSpan.Zero, true);
        Context.DeviceClock = new FakeDeviceClock(static () => DateTime.UtcNow);
    }

    public override void Dispose()
    {
        // The offset is static and would otherwise stay forced for the tests that follow.
        ServerTime.SetOffsetForTests(TimeSpan.Zero, false);
        base.Dispose();
    }

    private static string Json(object value) => JsonSerializer.Serialize(value, BackendJson.Options);

    /// <summary>A player in season <paramref name="season"/>'s group 1 with one ended and one running event.</summary>
    private void SeedWorld(string uid, string season)
    {
        // Event 1 ended six hours ago with the player at 40 behind the bot's 90; event 2 started
        // an hour ago, runs ten more, and does not have the player yet. The one prize bracket
        // covers places 0 to 9, so second place (place 1) earns 25.
        long now = Backend.Host.Clock.NowMs;
        string group = Simulator.GroupPath(season, "Group_1");
        Backend.Write(
            ("Users/" + uid + "/PlayerData/GameData", Json(new { TeamID = "T_" + season, Tokens = 0 })),
            ("Teams/T_" + season + "/TeamDataCollection/TeamData", Json(new { CurrentSeasonID = season })),
            ("Seasons/" + season, Json(new { SeasonIteration = 4 })),
            ("TitleData/" + Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION + "/Docs/Balance",
                """{"SimulatorRewards": [{"PositionStart": 0, "PositionEnd": 9, "Rewards": [{"Type": 1, "Amount": 25}]}]}"""),
            (group, Json(new { SeasonID = season, GroupID = 1, Members = new[] { uid }, EventCount = 2, HasSpace = true })),
            (group + "/Events/1", Json(new { SimulatorID = 1, EventID = 1, StartTimestamp = now - 30 * HOUR, EndTimestamp = now - 6 * HOUR,
                PlayersSpeed = new Dictionary<string, int> { ["Bot_x"] = 90, [uid] = 40 } })),
            (group + "/Events/2", Json(new { SimulatorID = 1, EventID = 2, StartTimestamp = now - HOUR, EndTimestamp = now + 10 * HOUR,
                PlayersSpeed = new Dictionary<string, int> { ["Bot_x"] = 5 } })));
    }

    [Fact]
    public void The_player_follows_the_running_event_live_and_claims_an_ended_one_once()
    {
        using var expectedLog = LogAssert.Expect("[CloudFunctions] The event's prizes were already claimed.");
        string uid = SignInByDevice();
        SeedWorld(uid, "SIM_LIVE");
        var session = new FakeSimulatorSession { PlayerId = uid, SeasonDocId = "SIM_LIVE", CurrentSeasonIteration = 4 };
        var data = new SimulatorData(session);
        var updates = new List<int>();
        // A snapshot without the player is recorded as 0, so the 12 awaited below can come only
        // from the later write.
        data.OnSimulatorEventUpdated += e => updates.Add(e.PlayersSpeed.GetValueOrDefault(uid));
        data.Start();
        Until(() => data.isReady);
        Assert.Equal(2, data.CurrentSimulatorEvent!.EventID);
        // One listener is for the group and one for the event. Waiting for both makes sure the
        // write below meets a running subscription.
        Until(() => Data.activeListeners.Count == 2);

        // The player rolls past the bot: the live snapshot re-ranks the current event.
        Backend.Write((Simulator.EventPath("SIM_LIVE", "Group_1", 2), Json(new { SimulatorID = 1, EventID = 2,
            StartTimestamp = Backend.Host.Clock.NowMs - HOUR, EndTimestamp = Backend.Host.Clock.NowMs + 10 * HOUR,
            PlayersSpeed = new Dictionary<string, int> { ["Bot_x"] = 5, [uid] = 12 } })));
        Until(() => updates.Contains(12));
        // The player's 12 now beats the bot's 5.
        Assert.Equal(1, data.GetPlayerPosition());

        SimulatorData.SimulatorEvent pending = data.PendingForClaim()!;
        Assert.Equal(1, pending.EventID);
        Assert.Equal(2, data.GetPlayerPosition(pending));
        int callbacks = 0;
        data.ClaimSimRewards(pending, () => callbacks++);
        Until(() => callbacks == 1);
        Assert.Equal(new[] { 1 }, session.Claimed);
        // The 25 comes from the seeded bracket, so the backend's prize has passed through the
        // reply into the session.
        Assert.Equal(25, Assert.Single(session.AppliedRewards).HC);
        Assert.Null(data.PendingForClaim());

        // A second claim of the same event is refused by the backend: a message, no second callback.
        data.ClaimSimRewards(pending, () => callbacks++);
        // The dialog shows that the refusal has arrived; checking the callback count any earlier
        // would prove nothing.
        Until(() => Dialogs.Count == 1);
        Assert.Equal(1, callbacks);

        data.Stop();
        Assert.Empty(Data.activeListeners);
    }
}
