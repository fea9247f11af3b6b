/// <summary>
/// Stand-in for the store manager: its start reports the purchase service ready, as the real one does, and its
/// set-up sorts the store's items onto their shelves for the store screens.
/// </summary>
public class StoreManager : BaseGameManager
{
    /// <summary>The request of a purchase and of a sale-availability check.</summary>
    public class PurchaseStoreItemRequest
    {
        public string ItemID = "";
    }

    public bool m_IAPStoreInitialized;

    /// <summary>The store's items by shelf, in catalogue order.</summary>
    public Dictionary<Store.StoreTag, List<StoreBalanceData>> ItemsByTag { get; } = new();

    public override void OnStart()
    {
        base.OnStart();
        m_IAPStoreInitialized = true;
    }

    /// <summary>Sorts the "Store" title document's items by their shelf; without the document there is nothing to sort.</summary>
    public void Setup()
    {
        ItemsByTag.Clear();
        foreach (StoreBalanceData item in Game.instance?.TitleData.StoreData?.Store ?? [])
        {
            if (item == null)
                continue;
            if (!ItemsByTag.TryGetValue(item.Tag, out List<StoreBalanceData>? shelf))
                ItemsByTag[item.Tag] = shelf = new List<StoreBalanceData>();
            shelf.Add(item);
        }
    }
}
