/*
 * Runs one scenario end to end on a test backend whose clock the test itself moves. Two players
 * join the same club and national team, but only one registers a device token, so the other shows
 * that nothing is stored without one. Time is then stepped to just before and just after the first
 * race's start, and last a gift is given. Each step is judged by reading the stored message
 * document of a player.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>The pushes the world sends on its own: a live race starting for the player's team, a gift received.</summary>
public class WorldPushTests
{
    /// <summary>
    /// A player with no message document reads as an empty list, so the checks by type also work
    /// before the first push.
    /// </summary>
    private static JsonArray Messages(TestBackend backend, string uid) =>
        backend.Read(PushMessages.Path(uid)) is { } json ? JsonNode.Parse(json)!["Messages"]!.AsArray() : new JsonArray();

    [Fact]
    public async Task A_player_with_a_device_hears_once_when_the_teams_race_goes_live_and_when_a_gift_arrives()
    {
        await using var backend = await TestBackend.StartAsync();
        await RacingWorld.SeedTitleAsync(backend, 4);
        await RacingWorld.SeedClubsAsync(backend, 4, 4);
        await RacingWorld.SeedNationsAsync(backend, 2);
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        var deviceless = await backend.NewClientAsync();
        string quiet = deviceless.Auth.CurrentUser!.UserId;
        await RacingWorld.AddPlayerAsync(backend, uid, RacingWorld.ClubId(0), RacingWorld.NationId(0));
        await RacingWorld.AddPlayerAsync(backend, quiet, RacingWorld.ClubId(0), RacingWorld.NationId(0));
        await client.Functions.CallByUrlAsync("https://v261-notifications-registerfirebasetoken-local.test", TestBackend.Envelope(uid, new { Token = "device-1" }));
        await RacingWorld.AdvanceAsync(backend, 0);
        string season = RacingWorld.State(backend).Championships[0];
        var race = RacingWorld.Get<RaceDoc>(backend, Races.RacePath(season, 0));

        // The start is in milliseconds and the step in seconds; this stops 60 seconds short of the
        // start, or does not move if less than that is left. The 120 seconds added next end a
        // minute after it.
        await RacingWorld.AdvanceAsync(backend, Math.Max(0, (race.RaceStartTimestamp - backend.Host.Clock.NowMs) / 1000.0 - 60));
        Assert.DoesNotContain(Messages(backend, uid), m => (string?)m!["Type"] == PushMessages.LIVE_RACE_STARTING);

        await RacingWorld.AdvanceAsync(backend, 120);
        JsonNode live = Assert.Single(Messages(backend, uid), m => (string?)m!["Type"] == PushMessages.LIVE_RACE_STARTING)!;
        Assert.Equal("0", (string?)live["Result"]);
        // Not even an empty document may exist here, which is stricter than finding no messages.
        Assert.Null(backend.Read(PushMessages.Path(quiet)));

        // A gift lands in the list and its push follows with it.
        Assert.True(await backend.Host.Services.Store.WriteAsync(backend.Host.Clock.NowMs, tx =>
        {
            // Written only when absent, so a gift list already there is kept.
            if (tx.Get(Players.Document(uid, Players.SUBSCRIBED_DATA)) == null)
                tx.Set(Players.Document(uid, Players.SUBSCRIBED_DATA), new JsonObject { ["Gifts"] = new JsonArray() });
            return GiftWorld.Give(tx, uid, new GiftDoc { SenderID = "s", SenderName = "Sender", Rewards = [new WorldBalance.Reward { Type = RewardGrant.HC, Amount = 1 }] });
        }));
        JsonNode gift = Assert.Single(Messages(backend, uid), m => (string?)m!["Type"] == PushMessages.RECEIVED_GIFT)!;
        Assert.StartsWith("gift-", (string?)gift["MessageId"]);
        // Counted again after the gift, to show that its push neither repeated nor removed the
        // race's.
        Assert.Single(Messages(backend, uid), m => (string?)m!["Type"] == PushMessages.LIVE_RACE_STARTING);
    }
}
