/*
 * Calls the notification functions over HTTP as signed-in clients, then reads the stored documents
 * straight from the backend to see what was written. CallAsync builds the address and envelope,
 * SendAsync is its form for sending, and Messages reads a client's stored list. Registering a
 * token comes first in the sending tests, since it creates the message list and a send without it
 * is refused.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests;

/// <summary>"notifications-": the caller's token kept for the caller only, and messages sent to the caller's device.</summary>
public class NotificationFunctionTests
{
    private static string Uid(BackendClient client) => client.Auth.CurrentUser!.UserId;

    /// <summary>
    /// The envelope names the signed-in user unless playerId is given. Passing another player's id
    /// is how the tests act on someone else's behalf while the token stays the caller's own.
    /// </summary>
    private static async Task<JsonNode> CallAsync(BackendClient client, object? request, string? playerId = null, string function = "registerfirebasetoken")
    {
        FunctionResult result = await client.Functions.CallByUrlAsync("https://v261-notifications-" + function + "-local.test",
            TestBackend.Envelope(playerId ?? Uid(client), request));
        return JsonNode.Parse(result.Text!)!;
    }

    private static Task<JsonNode> SendAsync(BackendClient client, object? request, string? playerId = null) =>
        CallAsync(client, request, playerId, "sendnotification");

    /// <summary>
    /// Works only after a token was registered: without the document the read gives null and the
    /// parse throws.
    /// </summary>
    private static JsonArray Messages(TestBackend backend, BackendClient client) =>
        JsonNode.Parse(backend.Read(PushMessages.Path(Uid(client)))!)!["Messages"]!.AsArray();

    [Fact]
    public async Task A_message_reaches_the_list_once_per_id_and_ids_are_made_when_missing()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        await CallAsync(client, new { Token = "token-a" });
        // Registering alone creates the document with an empty list, so later counts hold sent
        // messages only.
        Assert.Empty(Messages(backend, client));

        JsonNode first = await SendAsync(client, new { MessageId = "race-1", Type = "LiveRaceStarting", Title = "Race", Body = "<b>soon</b>" });
        JsonNode again = await SendAsync(client, new { MessageId = "race-1", Type = "LiveRaceStarting", Title = "Race", Body = "again" });
        // Only Type is given, which shows that the id, title and body may be left out.
        JsonNode made = await SendAsync(client, new { Type = "4" });

        Assert.True(first["Sent"]!.GetValue<bool>());
        // The repeated id is no error: the call succeeds, reports Sent as false and gives the id
        // back.
        Assert.False(again["Sent"]!.GetValue<bool>());
        Assert.Equal("race-1", again["MessageId"]!.GetValue<string>());
        string madeId = made["MessageId"]!.GetValue<string>();
        Assert.NotEmpty(madeId);
        JsonArray messages = Messages(backend, client);
        // Three sends leave two entries in sending order, as the repeat of race-1 added none.
        Assert.Equal(["race-1", madeId], messages.Select(m => m!["MessageId"]!.GetValue<string>()));
        // The first body stays, not the repeat's "again", and its markup is stored as it was sent.
        Assert.Equal("<b>soon</b>", messages[0]!["Body"]!.GetValue<string>());
    }

    [Fact]
    public async Task The_list_keeps_the_newest_messages_only()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        await CallAsync(client, new { Token = "token-a" });
        // Sends three more than the list holds, with ids counting up from m0.
        for (int i = 0; i < PushMessages.MAX_KEPT + 3; i++)
            await SendAsync(client, new { MessageId = "m" + i, Type = "Test" });
        JsonArray messages = Messages(backend, client);
        Assert.Equal(PushMessages.MAX_KEPT, messages.Count);
        // The three oldest, m0 to m2, were dropped from the front, so the list now starts at m3
        // and its newest entry is last.
        Assert.Equal("m3", messages[0]!["MessageId"]!.GetValue<string>());
    }

    [Theory]
    [InlineData(false, "Test", "t")]      // no device registered
    [InlineData(true, "", "t")]           // no type
    [InlineData(true, "Test", "bad\ntitle")]
    public async Task A_message_without_a_device_type_or_with_a_bad_text_is_refused_and_writes_nothing(bool registered, string type, string title)
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        if (registered)
            await CallAsync(client, new { Token = "token-a" });
        await Assert.ThrowsAsync<BackendException>(() => SendAsync(client, new { Type = type, Title = title }));
        // What "nothing written" means depends on the case: a registered device has a list that
        // must stay empty, while an unregistered one must not get a document at all.
        if (registered)
            Assert.Empty(Messages(backend, client));
        else
            Assert.Null(backend.Read(PushMessages.Path(Uid(client))));
    }

    [Fact]
    public async Task A_player_cannot_send_a_message_to_someone_else()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = await backend.NewClientAsync();
        var victim = await backend.NewClientAsync();
        // The victim has a device, so the refusal below cannot come from a missing registration.
        await CallAsync(victim, new { Token = "victim" });
        await Assert.ThrowsAsync<BackendException>(() => SendAsync(client, new { Type = "Test" }, Uid(victim)));
        Assert.Empty(Messages(backend, victim));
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
        // A second player registers last, so a token stored in one shared place would overwrite
        // token-b and fail the check.
        await CallAsync(other, new { Token = "token-other" });

        Assert.Equal("token-b", JsonNode.Parse(backend.Read(NotificationFunctions.TokenPath(Uid(client)))!)!["Token"]!.GetValue<string>());
        Assert.Equal("token-other", JsonNode.Parse(backend.Read(NotificationFunctions.TokenPath(Uid(other)))!)!["Token"]!.GetValue<string>());
    }

    /// <summary>
    /// Null, empty, blank and a token with a line break inside must each be refused before anything
    /// is stored.
    /// </summary>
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
        // The refusal must also leave no trace: the victim never registered, so any document here
        // would come from this call.
        Assert.Null(backend.Read(NotificationFunctions.TokenPath(Uid(victim))));
    }
}
