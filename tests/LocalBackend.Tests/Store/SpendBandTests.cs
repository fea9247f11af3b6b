/*
 * Buys items through the store functions and reads the two flags in each reply that say which
 * spend report is still owed. NewPlayerAsync signs in a client, creates its profile and hands back
 * a delegate that calls a function by name; Owed takes the flags out of a reply. The band test is
 * one long sequence: every step depends on the running total and the reports left by the steps
 * before it, so its calls cannot be reordered.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Store;

/// <summary>The spend bands: a real-money purchase's reply says which band's attribution event is owed, and once reported it is owed no more.</summary>
public class SpendBandTests
{
    private const string MORE = "store-setsentiap5ormoreevent";
    private const string LESS = "store-setsentiap5orlessevent";

    /// <summary>
    /// The returned delegate captures the client and its user id, and the profile is generated
    /// before it is handed out, so a test starts with a player whose data exists.
    /// </summary>
    private static async Task<Func<string, object?, Task<JsonNode>>> NewPlayerAsync(TestBackend backend)
    {
        var client = await backend.NewClientAsync();
        string uid = client.Auth.CurrentUser!.UserId;
        async Task<JsonNode> Call(string function, object? request) =>
            JsonNode.Parse((await client.Functions.CallByUrlAsync("https://v261-" + function + "-local.test", TestBackend.Envelope(uid, request))).Text!)!;
        await Call("profile-generateuserclouddata", new { DisplayName = "Spender", Nationality = 75, ProfilePic = 3, FacebookID = "", UseFBProfilePic = false, FBProfilePicURL = "" });
        return Call;
    }

    /// <summary>
    /// Fits only replies that carry an Analytics object; a token purchase has none, and reading its
    /// flags would throw.
    /// </summary>
    private static (bool More, bool Less) Owed(JsonNode reply) =>
        (reply["Analytics"]!["SendIAP5OrMoreEvent"]!.GetValue<bool>(), reply["Analytics"]!["SendIAP5OrLessEvent"]!.GetValue<bool>());

    [Fact]
    public async Task Each_band_is_owed_once_from_the_purchase_that_reaches_it_and_a_report_before_that_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        var call = await NewPlayerAsync(backend);

        // Nothing bought for money yet: neither band may be recorded.
        await Assert.ThrowsAsync<BackendException>(() => call(LESS, null));

        JsonNode first = await call("store-purchasestoreitem", new { ItemID = "pellorin.hc1" }); // 1.99
        Assert.Equal((false, true), Owed(first));
        Assert.Equal(1.99, first["PlayerStoreData"]!["RealMoneySpent"]!.GetValue<double>(), 6);
        BackendException early = await Assert.ThrowsAsync<BackendException>(() => call(MORE, null));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, early.Status);

        JsonNode store = await call(LESS, null);
        Assert.True(store["RealMoneyPurchase"]!.GetValue<bool>());
        // The total is now 3.98, still below 5, and the lower band has been reported, so neither
        // flag is raised.
        Assert.Equal((false, false), Owed(await call("store-purchasestoreitem", new { ItemID = "pellorin.hc1" })));

        // This purchase takes the total to 8.97, past 5, so the upper flag rises for the first
        // time while the lower one stays settled.
        JsonNode reaching = await call("store-purchasestoreitem", new { ItemID = "pellorin.hc2" }); // 3.98 + 4.99
        Assert.Equal((true, false), Owed(reaching));
        await call(MORE, null);
        await call(MORE, null); // a repeat is harmless
        Assert.Equal((false, false), Owed(await call("store-purchasestoreitem", new { ItemID = "pellorin.hc1" })));
    }

    [Fact]
    public async Task A_token_purchase_owes_no_band()
    {
        await using var backend = await TestBackend.StartAsync();
        var call = await NewPlayerAsync(backend);
        JsonNode reply = await call("store-purchasestoreitem", new { ItemID = "pellorin.energy1" });
        Assert.True(reply["Analytics"] is null);
    }
}
