/*
 * Drives purchases, timed offers, free claims and the daily calendar through the same function
 * calls a client makes, then checks both the reply and the stored documents. Each test starts its
 * own backend and makes one Player, which bundles the calls, the document reads and the clock
 * moves. Time passes by moving the backend's clock through AdvanceAsync, so waits of hours or days
 * cost nothing. Steps within a test build on each other, since balances, timers and purchase
 * records carry over.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.Tests.World;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.Store;

/// <summary>The store's functions on the seeded catalogue, called as a signed-in client calls them, on the moved clock.</summary>
public class StoreFunctionTests
{
    /// <summary>
    /// Holds no game state of its own: the members that show a balance go to the store every time
    /// they are used, so a test must copy a value into a local before an action if it wants to
    /// compare afterwards.
    /// </summary>
    private sealed record Player(TestBackend Backend, BackendClient Client, string Uid)
    {
        public async Task<JsonNode> CallAsync(string function, object? request = null) =>
            JsonNode.Parse((await Client.Functions.CallByUrlAsync("https://v261-" + function + "-local.test", TestBackend.Envelope(Uid, request))).Text!)!;

        /// <summary>
        /// Fails the test if the call succeeds; otherwise returns the error's status, so that the
        /// caller can assert why it was refused and not merely that it was.
        /// </summary>
        public async Task<string> RefusedAsync(string function, object? request = null) =>
            (await Assert.ThrowsAsync<BackendException>(() => CallAsync(function, request))).Status;

        /// <summary>
        /// Reads the committed document from the backend and parses it afresh, so the result is a
        /// snapshot: changing the returned node changes nothing in the store. A missing document
        /// makes it throw.
        /// </summary>
        public JsonNode Doc(string id) => JsonNode.Parse(Backend.Read(Players.Document(Uid, id))!)!;

        public JsonNode Game => Doc(Players.GAME_DATA);

        public JsonNode StoreData => Doc(Players.STORE_DATA);

        public int Tokens => Game["Tokens"]!.GetValue<int>();

        public int Energy => Game["Energy"]!.GetValue<int>();

        /// <summary>
        /// Writes the balance straight into the game document, past the store functions, so a test
        /// can begin from an exact number without any purchase being recorded. Only the Tokens
        /// field is given to the update.
        /// </summary>
        public Task SetTokensAsync(int tokens) => Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            tx.Update(Players.Document(Uid, Players.GAME_DATA), new Dictionary<string, object?> { ["Tokens"] = tokens });
            return true;
        });

        public Task<JsonNode> BuyAsync(string item) => CallAsync("store-purchasestoreitem", new { ItemID = item });

        public Task<string> RefusedBuyAsync(string item) => RefusedAsync("store-purchasestoreitem", new { ItemID = item });

        public Task AdvanceAsync(TimeSpan by) => RacingWorld.AdvanceAsync(Backend, by.TotalSeconds);
    }

    /// <summary>
    /// Generates the profile before returning, because the Player's properties read documents that
    /// must already exist.
    /// </summary>
    private static async Task<Player> NewPlayerAsync(TestBackend backend)
    {
        var client = await backend.NewClientAsync();
        var player = new Player(backend, client, client.Auth.CurrentUser!.UserId);
        await player.CallAsync("profile-generateuserclouddata", new { DisplayName = "Buyer", Nationality = 75, ProfilePic = 3, FacebookID = "", UseFBProfilePic = false, FBProfilePicURL = "" });
        return player;
    }

    [Fact]
    public async Task An_energy_pack_costs_its_tokens_and_grants_its_energy_and_a_refused_purchase_writes_nothing()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        await p.SetTokensAsync(10);
        int energy = p.Energy;

        // The pack costs 9 tokens, seen from the balance going from 10 to 1, and adds 50 energy.
        // The same figures are checked in the store and in the reply, since the client shows what
        // the reply tells it.
        JsonNode reply = await p.BuyAsync("pellorin.energy2");
        Assert.Equal("pellorin.energy2", reply["ItemID"]!.GetValue<string>());
        Assert.Equal(1, p.Tokens);
        Assert.Equal(energy + 50, p.Energy);
        Assert.Equal(energy + 50, reply["RewardsResponse"]!["EnergyData"]!["Energy"]!.GetValue<int>());
        Assert.Equal(1, reply["GameData"]!["Tokens"]!.GetValue<int>());
        Assert.NotNull(reply["PlayerStoreData"]);

        // The three refusals have different causes: one token is too few for the small pack, the
        // second item is not in the catalogue, and the offer's window was never opened. Comparing
        // the whole document text before and after catches any field a refused purchase might have
        // touched, not just the balance.
        string before = backend.Read(Players.Document(p.Uid, Players.GAME_DATA))!;
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedBuyAsync("pellorin.energy1"));
        Assert.Equal(ErrorStatus.NOT_FOUND, await p.RefusedBuyAsync("pellorin.nosuchitem"));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedBuyAsync("pellorin.tokenoffer"));
        Assert.Equal(before, backend.Read(Players.Document(p.Uid, Players.GAME_DATA)));
    }

    [Fact]
    public async Task Packs_sold_for_money_are_granted_with_their_first_purchase_bonus_once_and_the_battery_lends_its_time()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        await p.SetTokensAsync(0);

        // The first purchase gives 40 tokens and the second 20, taking the balance from 0 to 40 to
        // 60: the pack's own 20 are doubled only the first time.
        await p.BuyAsync("pellorin.hc1");
        Assert.Equal(40, p.Tokens);
        Assert.True(p.StoreData["RealMoneyPurchase"]!.GetValue<bool>());
        await p.BuyAsync("pellorin.hc1");
        Assert.Equal(60, p.Tokens);

        long now = backend.Host.Clock.NowMs;
        JsonNode battery = await p.BuyAsync("pellorin.battery");
        long end = p.Game["BatteryUpgradeEndTimestamp"]!.GetValue<long>();
        // The clock was read before the purchase, so the end may lie a little later than that
        // reading plus the battery's time; a minute of slack covers the gap.
        Assert.InRange(end, now + StoreRules.BATTERY_UPGRADE_MS, now + StoreRules.BATTERY_UPGRADE_MS + 60_000);
        Assert.Equal(end, battery["RewardsResponse"]!["EnergyData"]!["BatteryUpgradeEndTimestamp"]!.GetValue<long>());
        // A second battery bought while the first still runs is added to the stored end, not to
        // the current time, so no remaining time is lost. That makes this check exact where the
        // first needed a range.
        await p.BuyAsync("pellorin.battery");
        Assert.Equal(end + StoreRules.BATTERY_UPGRADE_MS, p.Game["BatteryUpgradeEndTimestamp"]!.GetValue<long>());
    }

    [Fact]
    public async Task The_premium_pass_is_bought_once_a_season()
    {
        await using var backend = await TestBackend.StartAsync(world: true);
        var p = await NewPlayerAsync(backend);
        JsonNode reply = await p.BuyAsync("pellorin.premiumpass");
        Assert.True(reply["SeasonPassResponse"]!["SeasonPass"]!["Premium"]!.GetValue<bool>());
        Assert.True(p.Game["SeasonPass"]!["Premium"]!.GetValue<bool>());
        // Once the pass is premium, both pass items are refused, not only the one that was bought.
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedBuyAsync("pellorin.premiumpass"));
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedBuyAsync("pellorin.seasonpass"));
    }

    [Fact]
    public async Task The_starter_pack_is_bought_only_inside_its_window_and_only_once()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        await p.SetTokensAsync(0);
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedBuyAsync("pellorin.starterpack"));

        // This call is what opens the window: the same purchase was refused just before it and
        // succeeds just after, with the start time kept under the item's id in
        // SaleBundleTimestamps.
        JsonNode store = await p.CallAsync("store-checksbundlesaleavailability", new { ItemID = "pellorin.starterpack" });
        Assert.NotNull(store["SaleBundleTimestamps"]!["pellorin.starterpack"]);
        await p.BuyAsync("pellorin.starterpack");
        Assert.Equal(100, p.Tokens);
        Assert.Equal(3, p.Doc(Players.SUBSCRIBED_DATA)["Defends"]!.GetValue<int>());
        Assert.True(p.StoreData["StarterPackPurchased"]!.GetValue<bool>());
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedBuyAsync("pellorin.starterpack"));
        // Asking for the window again after the purchase must not make the pack buyable a second
        // time, so the refusal is checked both before and after this call.
        await p.CallAsync("store-checksbundlesaleavailability", new { ItemID = "pellorin.starterpack" });
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedBuyAsync("pellorin.starterpack"));
    }

    [Fact]
    public async Task A_token_offer_opens_once_per_cooldown_and_closes_after_its_minutes()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        JsonNode first = await p.CallAsync("store-checksbundlesaleavailability", new { ItemID = "pellorin.tokenoffer" });
        long start = first["SaleBundleTimestamps"]!["pellorin.tokenoffer"]!.GetValue<long>();
        // Half an hour in, the window is still open, so asking again returns the same start. If it
        // were renewed on each call, a client could keep the offer open for good.
        await p.AdvanceAsync(TimeSpan.FromMinutes(30));
        JsonNode again = await p.CallAsync("store-checksbundlesaleavailability", new { ItemID = "pellorin.tokenoffer" });
        Assert.Equal(start, again["SaleBundleTimestamps"]!["pellorin.tokenoffer"]!.GetValue<long>());

        // Together with the earlier 30 minutes this is 61 minutes after the start, and the offer
        // is closed.
        await p.AdvanceAsync(TimeSpan.FromMinutes(31));
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedBuyAsync("pellorin.tokenoffer"));
        // Now more than 13 hours have gone by since the start, the cooldown is over, and the call
        // records a later start.
        await p.AdvanceAsync(TimeSpan.FromHours(12));
        JsonNode reopened = await p.CallAsync("store-checksbundlesaleavailability", new { ItemID = "pellorin.tokenoffer" });
        Assert.True(reopened["SaleBundleTimestamps"]!["pellorin.tokenoffer"]!.GetValue<long>() > start);
        int tokens = p.Tokens;
        await p.BuyAsync("pellorin.tokenoffer");
        Assert.Equal(tokens + 40, p.Tokens);
        // The reopened window has hardly begun, so it is the purchase itself that uses the offer
        // up, not the passing of time.
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedBuyAsync("pellorin.tokenoffer"));
        // An item without a timed window cannot be asked about here, even though it is in the
        // catalogue and can be bought.
        Assert.Equal(ErrorStatus.INVALID_ARGUMENT, await p.RefusedAsync("store-checksbundlesaleavailability", new { ItemID = "pellorin.energy1" }));
    }

    [Fact]
    public async Task A_catalogue_sale_window_boosts_rewards_from_its_start_until_before_its_end()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        long now = backend.Host.Clock.NowMs;
        var catalogue = JsonNode.Parse(backend.Read(TitleBalance.DocumentPath("Store"))!)!.AsObject();
        // The bonus is set on the item itself but counts only while a sale is running, which is
        // why the first purchase below still gives the plain amount.
        catalogue["Store"]!.AsArray().OfType<JsonObject>().First(i => i["ItemID"]!.GetValue<string>() == "pellorin.energy1")["SaleBonus"] = 50.0;
        // The sale runs from one hour to two hours after the clock's present reading, so each
        // one-hour step below lands on a boundary: first on the start, which counts, then on the
        // end, which does not.
        catalogue["Sales"] = new JsonArray(new JsonObject
        {
            ["StartTimestamp"] = now + 3_600_000, ["EndTimestamp"] = now + 7_200_000, ["Tags"] = new JsonArray(0), ["Items"] = new JsonArray(),
        });
        await backend.SeedAsync((TitleBalance.DocumentPath("Store"), catalogue));
        await p.SetTokensAsync(100);

        // Measures the gain as a difference, so the readings do not depend on how much energy
        // earlier purchases left. The 100 tokens set above pay for all three.
        async Task<int> EnergyOfOneAsync()
        {
            int before = p.Energy;
            await p.BuyAsync("pellorin.energy1");
            return p.Energy - before;
        }

        Assert.Equal(20, await EnergyOfOneAsync());
        await p.AdvanceAsync(TimeSpan.FromHours(1));
        // Inside the window the 20 energy grows by the 50 percent bonus to 30.
        Assert.Equal(30, await EnergyOfOneAsync());
        await p.AdvanceAsync(TimeSpan.FromHours(1));
        Assert.Equal(20, await EnergyOfOneAsync());
    }

    [Fact]
    public async Task Free_tokens_and_advert_energy_follow_their_timers_and_caps()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        int tokens = p.Tokens;
        JsonNode free = await p.CallAsync("store-claimfreehc");
        Assert.Equal(5, free["TokensReceived"]!.GetValue<int>());
        Assert.Equal(tokens + 5, p.Tokens);
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("store-claimfreehc"));
        // Four hours are enough for the free claim to open again; the total then stands two claims
        // of 5 above the start.
        await p.AdvanceAsync(TimeSpan.FromHours(4));
        await p.CallAsync("store-claimfreehc");
        Assert.Equal(tokens + 10, p.Tokens);

        int energy = p.Energy;
        // Five adverts at 10 energy each give 50 and use up the day's allowance, so the sixth is
        // refused and must leave the energy as it was.
        for (int i = 0; i < 5; i++)
            await p.CallAsync("store-claimadenergy");
        Assert.Equal(energy + 50, p.Energy);
        Assert.Equal(5, p.StoreData["Ads"]!["AdsWatchedToday"]!.GetValue<int>());
        Assert.Equal(ErrorStatus.PERMISSION_DENIED, await p.RefusedAsync("store-claimadenergy"));
        Assert.Equal(energy + 50, p.Energy);
        // A day later the count begins anew: it reads 1 after this claim, not 6.
        await p.AdvanceAsync(TimeSpan.FromDays(1));
        JsonNode next = await p.CallAsync("store-claimadenergy");
        Assert.Equal(1, next["PlayerStoreData"]!["Ads"]!["AdsWatchedToday"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_login_calendar_is_claimed_once_a_day_goes_on_day_by_day_and_starts_again_after_a_missed_day()
    {
        await using var backend = await TestBackend.StartAsync();
        var p = await NewPlayerAsync(backend);
        int energy = p.Energy;
        JsonNode first = await p.CallAsync("reward-claimdailyloginreward");
        Assert.Equal(0, first["UnlockedDailyReward"]!.GetValue<int>());
        Assert.Equal(energy + 10, p.Energy);
        // The next claim is due at midnight, not 24 hours after this one, so a claim late in the
        // day can be followed by another soon after.
        Assert.Equal(StoreRules.NextMidnight(backend.Host.Clock.NowMs), first["NextDailyRewardTimestamp"]!.GetValue<long>());
        Assert.Equal(ErrorStatus.ALREADY_EXISTS, await p.RefusedAsync("reward-claimdailyloginreward"));
        Assert.Equal(energy + 10, p.Energy);

        await p.AdvanceAsync(TimeSpan.FromDays(1));
        Assert.Equal(1, (await p.CallAsync("reward-claimdailyloginreward"))["UnlockedDailyReward"]!.GetValue<int>());
        await p.AdvanceAsync(TimeSpan.FromDays(1));
        Assert.Equal(2, (await p.CallAsync("reward-claimdailyloginreward"))["UnlockedDailyReward"]!.GetValue<int>());
        Assert.Equal(2, p.Game["LastClaimedDailyRewardIndex"]!.GetValue<int>());

        // The last claim was three days ago, so days were missed and the calendar goes back to
        // index 0 instead of on to 3.
        await p.AdvanceAsync(TimeSpan.FromDays(3));
        Assert.Equal(0, (await p.CallAsync("reward-claimdailyloginreward"))["UnlockedDailyReward"]!.GetValue<int>());
    }
}
