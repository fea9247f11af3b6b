using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;

namespace Pitwall.LocalBackend.Tests;

/// <summary>"notifications-registerfirebasetoken": the caller's token kept for the caller only.</summary>
public class NotificationFunctionTests
{
    private static string Uid(BackendClient client) => client.Auth.CurrentUser!.UserId;

    private static async Task<JsonNode> CallAsync(BackendClient client, object? request, string? playerId = null)
    {
        FunctionResult result = await client.Functions.CallByUrlAsync("https://v261-notifications-registerfirebasetoken-local.test",
            TestBackend.Envelope(playerId ?? Uid(client), request));
        return JsonNode.Parse(result.Text!)!;
    }

    [Fact]
    public async Task A_token_is_stored_for_the_caller_and_a_new_one_replaces_it()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var other = await backend.NewClientAsync();

        JsonNode reply = await CallAsync(client, new { Token = "token-a" });
        Assert.True(reply["Registered"]!.GetValue<bool>());
        await CallAsync(client, new { Token = "token-b" });
        await CallAsync(other, new { Token = "token-other" });

        Assert.Equal("token-b", JsonNode.Parse(backend.Read(NotificationFunctions.TokenPath(Uid(client)))!)!["Token"]!.GetValue<string>());
        Assert.Equal("token-other", JsonNode.Parse(backend.Read(NotificationFunctions.TokenPath(Uid(other)))!)!["Token"]!.GetValue<string>());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("bad\ntoken")]
    public async Task A_missing_or_malformed_token_is_refused_and_writes_nothing(string? token)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, new { Token = token }));
        Assert.Null(backend.Read(NotificationFunctions.TokenPath(Uid(client))));
    }

    [Fact]
    public async Task A_player_cannot_register_a_token_for_someone_else()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var victim = await backend.NewClientAsync();
        await Assert.ThrowsAsync<BackendException>(() => CallAsync(client, new { Token = "mine" }, Uid(victim)));
        Assert.Null(backend.Read(NotificationFunctions.TokenPath(Uid(victim))));
    }
}
