using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The store's rules: what a purchase costs and grants, when a timed offer may be bought, the free hard currency,
/// the advert energy and the daily login reward. Every rule checks before it writes, so a refusal writes nothing,
/// and every grant lands with its spend in the caller's one transaction.
/// </summary>
public static class StoreRules
{
    public const string STORE = DocumentIds.Title.STORE;

    // Catalogue tags and cost kinds, as the catalogue numbers them.
    public const int TAG_NONE = -1, TAG_SIMULATOR = 2, TAG_SEASON_PASS = 4, TAG_PREMIUM_PASS = 5, TAG_SALE = 7, TAG_DAILY_JACKPOT = 8;
    public const int COST_RM = 0, COST_HC = 1;

    // Reward kinds the store hands out itself; speed belongs to races and events, cosmetics to their own features.
    public const int REWARD_HC = 1, REWARD_DEFENDS = 2, REWARD_XP = 3, REWARD_ENERGY = 4, REWARD_BATTERY = 17;
    public const int REWARD_SEASON_PASS = 38, REWARD_PREMIUM_PASS = 39;

    public const string TOKEN_OFFER = "pellorin.tokenoffer";
    public const string ENERGY_OFFER = "pellorin.energyoffer";
    public const string STARTER_PACK = "pellorin.starterpack";
    public const string CONSECUTIVE_DEAL = "pellorin.consecutivedeal";

    public const long HOUR_MS = 3_600_000L;
    public const long DAY_MS = 24 * HOUR_MS;

    /// <summary>The balance has no key for it: the free hard currency comes back every four hours.</summary>
    public static readonly long FREE_HC_INTERVAL_MS = 4 * HOUR_MS;

    /// <summary>One battery reward lends the extra battery for three days, added to any time still left.</summary>
    public static readonly long BATTERY_UPGRADE_MS = 3 * DAY_MS;

    // Used when the balance lacks a value: the seeded title's own numbers.
    public const int DEFAULT_FREE_HC = 5, DEFAULT_AD_ENERGY = 10, DEFAULT_ADS_PER_DAY = 5;
    public const int DEFAULT_OFFER_MINUTES = 60, DEFAULT_OFFER_COOLDOWN_HOURS = 12, DEFAULT_STARTER_HOURS = 48, DEFAULT_DEAL_COOLDOWN_HOURS = 24;

    /// <summary>What a purchase changed, for the reply.</summary>
    public sealed class Outcome
    {
        public JsonObject RewardsResponse = new();
        public JsonObject GameData = new();
        public JsonObject StoreData = new();
        public JsonObject? SeasonPassResponse;
        public SpendBands.PurchaseAnalytics? Analytics;
    }

    private static string GamePath(string uid) => Players.Document(uid, Players.GAME_DATA);
    private static string StorePath(string uid) => Players.Document(uid, Players.STORE_DATA);
    private static string SubscribedPath(string uid) => Players.Document(uid, Players.SUBSCRIBED_DATA);

    public static JsonObject GameData(DocumentTransaction tx, string uid) =>
        tx.Get(GamePath(uid)) ?? throw FunctionException.NotFound("The player has no game data yet.");

    /// <summary>The player's store record; a player made before the store existed starts from an empty one.</summary>
    public static JsonObject StoreData(DocumentTransaction tx, string uid) => tx.Get(StorePath(uid)) ?? new JsonObject
    {
        ["RealMoneyPurchase"] = false, ["RealMoneySpent"] = 0.0, ["FreeHCTimestamp"] = 0, ["SimulatorBundleHistory"] = null,
        ["SaleBundleTimestamps"] = new JsonObject(), ["StarterPackPurchased"] = false, ["AdsWatched"] = 0,
        ["Ads"] = new JsonObject { ["Day"] = 0, ["AdsWatchedToday"] = 0, ["RefreshTimestamp"] = 0 },
    };

    public static JsonObject? Catalogue(DocumentTransaction tx) => tx.Get(TitleBalance.DocumentPath(STORE));

    /// <summary>The catalogue entry of an id (ordinal), or null.</summary>
    public static JsonObject? Item(JsonObject? catalogue, string itemId) =>
        (catalogue?["Store"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(i => TeamWorld.Text(i, "ItemID") == itemId);

    /// <summary>The same test as the client's: a sale window open now (start inclusive, end exclusive) that lists the item's tag or id.</summary>
    public static bool IsOnSale(JsonObject? catalogue, JsonObject item, long nowMs)
    {
        int tag = TeamWorld.Int(item, "Tag");
        string id = TeamWorld.Text(item, "ItemID");
        foreach (JsonObject sale in (catalogue?["Sales"] as JsonArray)?.OfType<JsonObject>() ?? Enumerable.Empty<JsonObject>())
        {
            if (nowMs < TeamWorld.Long(sale, "StartTimestamp") || nowMs >= TeamWorld.Long(sale, "EndTimestamp"))
                continue;
            if ((sale["Tags"] as JsonArray)?.Any(t => WorldBalance.IntOf(t) == tag) == true)
                return true;
            if ((sale["Items"] as JsonArray)?.Any(i => i is JsonValue v && v.TryGetValue(out string? s) && s == id) == true)
                return true;
        }
        return false;
    }

    public static List<WorldBalance.Reward> Rewards(JsonNode? node) =>
        (node as JsonArray)?.OfType<JsonObject>().Select(r => new WorldBalance.Reward { Type = TeamWorld.Int(r, "Type"), Amount = TeamWorld.Int(r, "Amount") }).ToList()
        ?? new List<WorldBalance.Reward>();

    /// <summary>
    /// Buys one item: refused, writing nothing, when the item is unknown or untagged, a timed offer is outside its
    /// window, a pass or simulator bundle is owned already, a live-race bundle is asked for outside a live race the
    /// player's team rides or a second time in it, or the tokens do not cover the price. Items the phone
    /// stores would sell for money are granted without a payment step.
    /// </summary>
    public static Outcome Purchase(DocumentTransaction tx, string uid, string itemId)
    {
        long now = tx.NowMs;
        JsonObject? catalogue = Catalogue(tx);
        JsonObject item = Item(catalogue, itemId ?? "") ?? throw FunctionException.NotFound("The store sells no item with that id.");
        int tag = TeamWorld.Int(item, "Tag");
        if (tag == TAG_NONE) throw FunctionException.NotFound("That item is not for sale.");
        JsonObject game = GameData(tx, uid);
        JsonObject store = StoreData(tx, uid);
        TitleBalance balance = TitleBalance.Read(tx);
        JsonObject sales = store["SaleBundleTimestamps"] as JsonObject ?? new JsonObject();
        store["SaleBundleTimestamps"] = sales;
        int season = TeamWorld.Int(tx.Get(SharedDocuments.SEASON_DATA), "SeasonIteration");

        if (tag == TAG_SALE && !OfferOpen(itemId!, sales, store, balance, now))
            throw FunctionException.PermissionDenied("That offer is not on sale now.");
        // Either pass is premium: a player holding this season's premium pass has nothing more to buy; a pass record
        // the free claims made does not count as bought.
        if (tag is TAG_SEASON_PASS or TAG_PREMIUM_PASS && OwnsPass(game, season, premium: true))
            throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "That season pass is owned already.");
        int? simulatorEvent = null;
        if (tag == TAG_SIMULATOR)
        {
            simulatorEvent = Simulator.RunningEventId(tx, uid, now) ?? throw FunctionException.PermissionDenied("Simulator bundles are sold only while a simulator event runs.");
            if ((store["SimulatorBundleHistory"] as JsonArray)?.OfType<JsonObject>().Any(h =>
                    TeamWorld.Text(h, "Bundle") == itemId && TeamWorld.Int(h, "Season") == season && TeamWorld.Int(h, "Simulator") == simulatorEvent) == true)
                throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "That bundle is bought already for this simulator event.");
        }
        LiveRaceBundles.LiveRace? liveRace = tag == LiveRaceBundles.TAG_LIVE_RACE ? LiveRaceBundles.RequireSaleable(tx, uid, game, itemId!) : null;
        JsonObject cost = item["Cost"] as JsonObject ?? new JsonObject();
        int costType = TeamWorld.Int(cost, "Type");
        int price = Math.Max(0, TeamWorld.Int(cost, "Amount"));
        if (costType == COST_HC)
        {
            int tokens = TeamWorld.Int(game, "Tokens");
            if (tokens < price) throw FunctionException.PermissionDenied("Not enough tokens for that item.");
            game["Tokens"] = tokens - price;
        }
        if (tag == TAG_DAILY_JACKPOT)
            DailyJackpot.OpenPaidEntry(tx, uid);

        // A sale window makes each reward better by the item's sale bonus, as the store shows it.
        float saleBonus = item["SaleBonus"] is JsonValue b && b.TryGetValue(out double d) ? (float)d : 0f;
        bool onSale = tag != TAG_SALE && IsOnSale(catalogue, item, now);
        var rewards = Rewards(item["Rewards"]).Select(r => new WorldBalance.Reward
        {
            Type = r.Type, Amount = onSale ? r.Amount + (int)MathF.Floor(saleBonus / 100f * r.Amount) : r.Amount,
        }).ToList();
        // The first-purchase bonus is paid once: the flag it sets hides it on every item.
        var bonus = Rewards(item["FirstPurchaseBonus"]);
        if (bonus.Count > 0 && !TeamWorld.Flag(store, "RealMoneyPurchase"))
        {
            rewards.AddRange(bonus);
            store["RealMoneyPurchase"] = true;
        }
        if (costType == COST_RM)
        {
            store["RealMoneyPurchase"] = true;
            store["RealMoneySpent"] = SpendBands.Spent(store) + price / 100.0;
        }

        var grant = new Grant(tx, uid, game, season);
        grant.AddAll(rewards);
        CloseOffer(itemId!, sales, store, balance, now);
        if (simulatorEvent is int eventId)
        {
            var history = store["SimulatorBundleHistory"] as JsonArray ?? new JsonArray();
            history.Add(new JsonObject { ["DocID"] = "", ["Bundle"] = itemId, ["Season"] = season, ["Simulator"] = eventId });
            store["SimulatorBundleHistory"] = history;
        }
        grant.Write();
        if (liveRace != null)
            LiveRaceBundles.Note(tx, uid, liveRace, itemId!);
        tx.Set(StorePath(uid), store);
        var outcome = new Outcome { RewardsResponse = grant.Reply(), GameData = game, StoreData = store };
        if (costType == COST_RM)
            outcome.Analytics = SpendBands.AfterPurchase(tx, uid, store);
        if (tag is TAG_SEASON_PASS or TAG_PREMIUM_PASS)
            outcome.SeasonPassResponse = new JsonObject { ["SeasonPass"] = game["SeasonPass"]?.DeepClone(), ["EnergyResponse"] = Grant.EnergyData(game) };
        return outcome;
    }

    private static bool OwnsPass(JsonObject game, int season, bool premium) =>
        game["SeasonPass"] is JsonObject pass && TeamWorld.Int(pass, "SeasonIteration") == season && (!premium || TeamWorld.Flag(pass, "Premium"));

    /// <summary>
    /// A timed offer is open from its stored start for its balance time (token and energy offers: minutes; the
    /// starter pack: hours, and only until it is bought); the consecutive deal and any other offer store their end.
    /// </summary>
    public static bool OfferOpen(string itemId, JsonObject sales, JsonObject store, TitleBalance balance, long now)
    {
        if (sales[itemId] is not JsonValue v || !v.TryGetValue(out long stamp))
            return false;
        return itemId switch
        {
            TOKEN_OFFER or ENERGY_OFFER => now < stamp + balance.Int("TokenEnergyBundleSaleTimerMinutes", DEFAULT_OFFER_MINUTES) * 60_000L,
            STARTER_PACK => !TeamWorld.Flag(store, "StarterPackPurchased") && now < stamp + balance.Int("StarterPackBundleSaleTimerHours", DEFAULT_STARTER_HOURS) * HOUR_MS,
            _ => now < stamp,
        };
    }

    // A bought offer is over: its window is moved so it ends now, and its cooldown counts from there.
    private static void CloseOffer(string itemId, JsonObject sales, JsonObject store, TitleBalance balance, long now)
    {
        if (itemId == STARTER_PACK)
        {
            store["StarterPackPurchased"] = true;
            return;
        }
        if (sales[itemId] == null)
            return;
        sales[itemId] = itemId is TOKEN_OFFER or ENERGY_OFFER ? now - balance.Int("TokenEnergyBundleSaleTimerMinutes", DEFAULT_OFFER_MINUTES) * 60_000L : now;
    }

    /// <summary>
    /// Opens a timed offer for the player when its cooldown allows: the token and energy offers once per
    /// "TokenEnergyBundleSaleCooldownHours" from their last start, the starter pack while not bought and not
    /// already running, the consecutive deal once per "ConsecutiveDealCooldownHours" after its last end. The
    /// record comes back whether or not an offer opened.
    /// </summary>
    public static JsonObject CheckOffer(DocumentTransaction tx, string uid, string itemId)
    {
        if (itemId is not (TOKEN_OFFER or ENERGY_OFFER or STARTER_PACK or CONSECUTIVE_DEAL))
            throw FunctionException.InvalidArgument("Only the token offer, the energy offer, the starter pack and the consecutive deal are timed offers.");
        GameData(tx, uid);
        long now = tx.NowMs;
        JsonObject store = StoreData(tx, uid);
        TitleBalance balance = TitleBalance.Read(tx);
        JsonObject sales = store["SaleBundleTimestamps"] as JsonObject ?? new JsonObject();
        store["SaleBundleTimestamps"] = sales;
        long? stamp = sales[itemId] is JsonValue v && v.TryGetValue(out long s) ? s : null;
        long? opened = itemId switch
        {
            TOKEN_OFFER or ENERGY_OFFER when stamp == null || now >= stamp + balance.Int("TokenEnergyBundleSaleCooldownHours", DEFAULT_OFFER_COOLDOWN_HOURS) * HOUR_MS => now,
            STARTER_PACK when !TeamWorld.Flag(store, "StarterPackPurchased") && (stamp == null || !OfferOpen(itemId, sales, store, balance, now)) => now,
            CONSECUTIVE_DEAL when stamp == null || now >= stamp + balance.Int("ConsecutiveDealCooldownHours", DEFAULT_DEAL_COOLDOWN_HOURS) * HOUR_MS =>
                now + balance.Int("TokenEnergyBundleSaleTimerMinutes", DEFAULT_OFFER_MINUTES) * 60_000L,
            _ => null,
        };
        if (opened is long start)
        {
            sales[itemId] = start;
            tx.Set(StorePath(uid), store);
        }
        return store;
    }

    /// <summary>The free hard currency: once per interval from the last claim; refused, writing nothing, before then.</summary>
    public static (JsonObject Game, JsonObject Store, int Tokens) ClaimFreeHC(DocumentTransaction tx, string uid)
    {
        long now = tx.NowMs;
        JsonObject game = GameData(tx, uid);
        JsonObject store = StoreData(tx, uid);
        if (now < TeamWorld.Long(store, "FreeHCTimestamp"))
            throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "The free tokens are claimed already; come back when the timer runs out.");
        int amount = Math.Max(0, TitleBalance.Read(tx).Int("FreeHCRewardAmount", DEFAULT_FREE_HC));
        game["Tokens"] = TeamWorld.Int(game, "Tokens") + amount;
        store["FreeHCTimestamp"] = now + FREE_HC_INTERVAL_MS;
        tx.Update(GamePath(uid), new Dictionary<string, object?> { ["Tokens"] = game["Tokens"]!.GetValue<int>() });
        tx.Set(StorePath(uid), store);
        return (game, store, amount);
    }

    /// <summary>
    /// Energy for a watched advert, up to "AdMaxAdsPerDay" a day; the count starts again at the next midnight
    /// (UTC, the backend's day). A capped day is refused and writes nothing.
    /// </summary>
    public static (JsonObject Game, JsonObject Store, int Energy) ClaimAdEnergy(DocumentTransaction tx, string uid)
    {
        long now = tx.NowMs;
        JsonObject game = GameData(tx, uid);
        JsonObject store = StoreData(tx, uid);
        TitleBalance balance = TitleBalance.Read(tx);
        JsonObject ads = store["Ads"] as JsonObject ?? new JsonObject();
        if (now >= TeamWorld.Long(ads, "RefreshTimestamp"))
        {
            ads["Day"] = (int)(now / DAY_MS);
            ads["AdsWatchedToday"] = 0;
            ads["RefreshTimestamp"] = NextMidnight(now);
        }
        if (TeamWorld.Int(ads, "AdsWatchedToday") >= balance.Int("AdMaxAdsPerDay", DEFAULT_ADS_PER_DAY))
            throw FunctionException.PermissionDenied("No more advert energy today.");
        int amount = Math.Max(0, balance.Int("AdExtraEnergyAmount", DEFAULT_AD_ENERGY));
        ads["AdsWatchedToday"] = TeamWorld.Int(ads, "AdsWatchedToday") + 1;
        store["Ads"] = ads;
        store["AdsWatched"] = TeamWorld.Int(store, "AdsWatched") + 1;
        var grant = new Grant(tx, uid, game, 0);
        grant.Add(REWARD_ENERGY, amount);
        grant.Write();
        tx.Set(StorePath(uid), store);
        return (game, store, amount);
    }

    /// <summary>
    /// The daily login reward: claimable from "NextDailyRewardTimestamp" on. The next day of the calendar follows
    /// the last when the player comes back within a day of that time, else the calendar starts again at day 1; the
    /// next claim opens at the following midnight (UTC, the backend's day).
    /// </summary>
    public static (JsonObject Rewards, long Next, int Day) ClaimDailyReward(DocumentTransaction tx, string uid)
    {
        long now = tx.NowMs;
        JsonObject game = GameData(tx, uid);
        long next = TeamWorld.Long(game, "NextDailyRewardTimestamp");
        if (now < next)
            throw new FunctionException(ErrorStatus.ALREADY_EXISTS, "Today's login reward is collected already.");
        var days = (tx.Get(TitleBalance.DocumentPath(TitleBalance.BALANCE))?["DailyRewards"] as JsonArray)?.OfType<JsonObject>().ToList() ?? new();
        if (days.Count == 0) throw FunctionException.NotFound("There is no login reward calendar.");
        int last = TeamWorld.Int(game, "LastClaimedDailyRewardIndex");
        int day = now - next < DAY_MS ? ((last + 1) % days.Count + days.Count) % days.Count : 0;
        var grant = new Grant(tx, uid, game, TeamWorld.Int(tx.Get(SharedDocuments.SEASON_DATA), "SeasonIteration"));
        grant.AddAll(Rewards(days[day]["Rewards"]));
        long following = NextMidnight(now);
        game["NextDailyRewardTimestamp"] = following;
        game["LastClaimedDailyRewardIndex"] = day;
        grant.Write();
        return (grant.Reply(), following, day);
    }

    public static long NextMidnight(long nowMs) => (nowMs / DAY_MS + 1) * DAY_MS;

    /// <summary>Rewards added to one player's documents in memory, written whole at the end; the reply part carries the new totals.</summary>
    public sealed class Grant
    {
        private readonly DocumentTransaction m_Tx;
        private readonly string m_Uid;
        private readonly JsonObject m_Game;
        private readonly int m_Season;
        private JsonObject? m_Subscribed;
        private bool m_HC, m_Energy, m_Defends, m_Pass;
        private int m_XPGained;

        public Grant(DocumentTransaction tx, string uid, JsonObject game, int season)
        {
            m_Tx = tx;
            m_Uid = uid;
            m_Game = game;
            m_Season = season;
        }

        /// <summary>The sized kinds (XP_S, Energy_M, HC_XL...) count as their plain kind; the amount is the amount.</summary>
        public static int Plain(int type) => type switch
        {
            19 or 20 or 21 => REWARD_XP,
            22 or 23 or 24 or 34 or 35 or 36 => REWARD_ENERGY,
            >= 28 and <= 33 => REWARD_HC,
            _ => type,
        };

        public void AddAll(IEnumerable<WorldBalance.Reward> rewards)
        {
            foreach (var r in rewards) Add(r.Type, r.Amount);
        }

        public void Add(int type, int amount)
        {
            if (amount <= 0) return;
            switch (Plain(type))
            {
                case REWARD_HC:
                    m_Game["Tokens"] = checked(TeamWorld.Int(m_Game, "Tokens") + amount);
                    m_HC = true;
                    break;
                case REWARD_ENERGY:
                    m_Game["Energy"] = checked(TeamWorld.Int(m_Game, "Energy") + amount);
                    m_Energy = true;
                    break;
                case REWARD_XP:
                    m_Game["XP"] = checked(TeamWorld.Int(m_Game, "XP") + amount);
                    m_XPGained = checked(m_XPGained + amount);
                    break;
                case REWARD_DEFENDS:
                    m_Subscribed ??= m_Tx.Get(SubscribedPath(m_Uid)) ?? new JsonObject();
                    m_Subscribed["Defends"] = checked(TeamWorld.Int(m_Subscribed, "Defends") + amount);
                    m_Defends = true;
                    break;
                case REWARD_BATTERY:
                    long end = Math.Max(m_Tx.NowMs, TeamWorld.Long(m_Game, "BatteryUpgradeEndTimestamp"));
                    m_Game["BatteryUpgradeEndTimestamp"] = end + amount * BATTERY_UPGRADE_MS;
                    m_Energy = true;
                    break;
                case REWARD_SEASON_PASS or REWARD_PREMIUM_PASS:
                    var pass = m_Game["SeasonPass"] as JsonObject ?? new JsonObject();
                    if (TeamWorld.Int(pass, "SeasonIteration") != m_Season)
                    {
                        pass = new JsonObject
                        {
                            ["SeasonIteration"] = m_Season, ["ClaimedFreeRewards"] = new JsonArray(), ["ClaimedPremiumRewards"] = new JsonArray(),
                            ["Premium"] = false, ["ClaimedInfinitePack"] = 0,
                        };
                    }
                    if (!TeamWorld.Flag(pass, "Premium"))
                    {
                        pass["Premium"] = true;
                        ChatEvents.PremiumPassBought(m_Tx, m_Uid);
                    }
                    m_Game["SeasonPass"] = pass;
                    m_Pass = true;
                    break;
            }
        }

        public static JsonObject EnergyData(JsonObject game) => new()
        {
            ["Energy"] = TeamWorld.Int(game, "Energy"),
            ["EnergyRefillStartTimestamp"] = TeamWorld.Long(game, "EnergyRefillStartTimestamp"),
            ["BatteryUpgradeEndTimestamp"] = TeamWorld.Long(game, "BatteryUpgradeEndTimestamp"),
        };

        /// <summary>The granted part of a reply: new totals of each kind that changed.</summary>
        public JsonObject Reply()
        {
            var reply = new JsonObject();
            if (m_HC) reply["HC"] = TeamWorld.Int(m_Game, "Tokens");
            if (m_Energy) reply["EnergyData"] = EnergyData(m_Game);
            if (m_XPGained > 0)
            {
                reply["XP"] = new JsonObject
                {
                    ["XP"] = TeamWorld.Int(m_Game, "XP"), ["XPGained"] = m_XPGained, ["Level"] = Math.Max(1, TeamWorld.Int(m_Game, "XPLevel")),
                    ["LevelUp"] = false, ["Rewards"] = new JsonArray(),
                };
            }
            if (m_Defends) reply["Defends"] = TeamWorld.Int(m_Subscribed, "Defends");
            if (m_Pass) reply["SeasonPass"] = m_Game["SeasonPass"]?.DeepClone();
            return reply;
        }

        public void Write()
        {
            m_Tx.Set(GamePath(m_Uid), m_Game);
            if (m_Subscribed != null) m_Tx.Set(SubscribedPath(m_Uid), m_Subscribed);
        }
    }
}
