
/// <summary>The title document "Store": the catalogue and its timed sales.</summary>
public class StoreDataDocument : DataDocument
{
    public List<StoreBalanceData> Store = [];
    public List<StoreSalesBalanceData> Sales = [];

    /// <summary>The catalogue entry of an item id; null when absent.</summary>
    public StoreBalanceData? GetItem(string itemId)
    {
        foreach (StoreBalanceData item in Store ?? [])
            if (item != null && item.ItemID == itemId)
                return item;
        return null;
    }

    /// <summary>True while some sale of the list covers the item at the given server time (ms since 1970 UTC).</summary>
    public bool IsOnSale(StoreBalanceData item, long serverNowMs)
    {
        foreach (StoreSalesBalanceData sale in Sales ?? [])
            if (sale != null && sale.Covers(item, serverNowMs))
                return true;
        return false;
    }
}

namespace Pitwall.Client.Data.Store
{
    /// <summary>The shelf of a store item; the numbers travel in the catalogue.</summary>
    public enum StoreTag
    {
        None = -1,
        Energy = 0,
        HC = 1,
        Simulator = 2,
        Battery = 3,
        SeasonPass = 4,
        PremiumSeasonPass = 5,
        LiveRace = 6,
        Sale = 7,
        DailyJackpot = 8,
        DailyJackpotBundle = 9,
    }
}

/// <summary>One store item.</summary>
public class StoreBalanceData
{
    public string ItemID = "";
    public int LocalizationID;
    public StoreTag Tag = StoreTag.None;
    public RewardData[] Rewards = [];
    /// <summary>Extra grant on a player's first purchase.</summary>
    public RewardData[] FirstPurchaseBonus = [];
    public StoreCostData Cost = new();
    /// <summary>Percent; each shown amount becomes amount + floor(bonus / 100 × amount).</summary>
    public float SaleBonus;
    public int SortingOrder;
    public bool IsNonConsumable;
    /// <summary>Weight among the live-race items.</summary>
    public float LiveRaceChance;

    public bool IsIAP => Cost != null && Cost.Type == StoreCostType.RM;

    /// <summary>The amount of the first reward of that type; 0 when there is none.</summary>
    public int GetRewardAmount(RewardType type)
    {
        foreach (RewardData reward in Rewards ?? [])
            if (reward != null && reward.Type == type)
                return reward.Amount;
        return 0;
    }

    /// <summary>An amount as the sale shows it: amount + floor(bonus / 100 × amount).</summary>
    public int GetSaleAmount(int amount) => amount + (int)MathF.Floor(SaleBonus / 100f * amount);
}

/// <summary>A timed sale: the items of its tags and its item ids are on sale from the start until before the end.</summary>
public class StoreSalesBalanceData
{
    public long StartTimestamp;
    public long EndTimestamp;
    public StoreTag[] Tags = [];
    public string[] Items = [];

    /// <summary>True when the item is in this sale and the server time lies in [start, end).</summary>
    public bool Covers(StoreBalanceData item, long serverNowMs)
    {
        if (item == null || serverNowMs < StartTimestamp || serverNowMs >= EndTimestamp)
            return false;
        return Array.IndexOf(Tags ?? [], item.Tag) >= 0 || Array.IndexOf(Items ?? [], item.ItemID) >= 0;
    }
}
