/*
 * Calls the player's "auth-" functions on a running local backend and checks both the answer and
 * the documents the call leaves in the store. Each test signs in by device first, because the
 * document paths are built from the player's uid, and then writes its starting documents straight
 * into the store. Call turns the callback style of the client into a returned string, and Deletion
 * and Doc parse the reply and the stored document for the assertions.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitwall.Client.Tests.Backend;

/// <summary>The "auth-" functions of a signed-in player, called the way the client calls them.</summary>
public sealed class AccountFunctionTests : BackendTestBase
{
    public sealed class SetSessionRequest
    {
        public int SessionID;
    }

    public sealed class AccountDeletionUpdatedResponse
    {
        public bool Success;
        public long DeletionTime;
    }

    public AccountFunctionTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// Waits until one of the two callbacks has run. A null result is stored as "", since text
    /// staying null would look like no answer and keep Until waiting.
    /// </summary>
    private string? Call(string name, object? data, bool byName)
    {
        string? text = null;
        string? failure = null;
        if (byName)
            CloudFunctions.ExecuteCloudFunction(name, data, r => text = r.FunctionResult ?? "", e => failure = e.ErrorMessage, versioned: false);
        else
            CloudFunctions.ExecuteCloudFunctionURL(name, data, r => text = r.FunctionResult ?? "", e => failure = e.ErrorMessage, versioned: false);
        Until(() => text != null || failure != null);
        Assert.Null(failure);
        return text;
    }

    /// <summary>
    /// IncludeFields is needed because the response type has public fields, which System.Text.Json
    /// skips by default: Success would read false and DeletionTime 0 whatever the backend sent.
    /// </summary>
    private AccountDeletionUpdatedResponse Deletion(string name) =>
        JsonSerializer.Deserialize<AccountDeletionUpdatedResponse>(Call(name, null, byName: true)!, new JsonSerializerOptions { IncludeFields = true })!;

    private JsonNode? Doc(string uid, string id) => Backend.Read("Users/" + uid + "/PlayerData/" + id) is { } json ? JsonNode.Parse(json) : null;

    [Fact]
    public void The_session_goes_into_the_subscribed_data_once_the_player_has_it()
    {
        string uid = SignInByDevice();
        Call("auth-setsession", new SetSessionRequest { SessionID = 41 }, byName: false);
        // Without a SubscribedData document the call still succeeds, but it must not create one.
        Assert.Null(Doc(uid, "SubscribedData"));

        Backend.Write(("Users/" + uid + "/PlayerData/SubscribedData", "{\"DocID\":\"SubscribedData\",\"SessionID\":0}"));
        Call("auth-setsession", new SetSessionRequest { SessionID = 42 }, byName: false);
        Assert.Equal(42, Doc(uid, "SubscribedData")!["SessionID"]!.GetValue<int>());
        // DocID surviving shows that the function changes the one field and does not replace the
        // document.
        Assert.Equal("SubscribedData", Doc(uid, "SubscribedData")!["DocID"]!.GetValue<string>());
    }

    [Fact]
    public void A_deletion_request_is_due_in_seven_days_and_withdrawing_it_clears_it()
    {
        string uid = SignInByDevice();
        // With no GameData document to hold the time, the function answers Success = false and not
        // an error, which Call would have failed on.
        Assert.False(Deletion("auth-RequestAccountDeletion").Success);

        Backend.Write(("Users/" + uid + "/PlayerData/GameData", "{\"DocID\":\"GameData\",\"AccountDeletionTime\":0}"));
        long before = Backend.Host.Clock.NowMs;
        AccountDeletionUpdatedResponse requested = Deletion("auth-RequestAccountDeletion");
        Assert.True(requested.Success);
        // Seven days are 604,800,000 ms. The extra 10,000 ms cover the time between reading the
        // clock here and the backend handling the request.
        Assert.InRange(requested.DeletionTime - before, 7 * 86_400_000L, 7 * 86_400_000L + 10_000);
        Assert.Equal(requested.DeletionTime, Doc(uid, "GameData")!["AccountDeletionTime"]!.GetValue<long>());

        AccountDeletionUpdatedResponse withdrawn = Deletion("auth-CancelAccountDeletionRequest");
        Assert.True(withdrawn.Success);
        Assert.Equal(0, withdrawn.DeletionTime);
        Assert.Equal(0, Doc(uid, "GameData")!["AccountDeletionTime"]!.GetValue<long>());
    }

    [Fact]
    public void Clearing_the_data_removes_the_player_documents_and_keeps_the_account()
    {
        string uid = SignInByDevice();
        Backend.Write(("Users/" + uid + "/PlayerData/GameData", "{\"DocID\":\"GameData\"}"), ("Users/" + uid + "/PlayerData/ProfileData", "{\"DocID\":\"ProfileData\"}"));
        Call("auth-ClearData", null, byName: true);
        Assert.Null(Doc(uid, "GameData"));
        Assert.Null(Doc(uid, "ProfileData"));

        Auth.Logout(null);
        // The device leads back to the same uid only if the account itself outlived the clearing.
        Assert.Equal(uid, SignInByDevice());
    }
}
