using Pitwall.BackendSdk.Vocabulary;

namespace Pitwall.Client.Economy.Store;

/// <summary>
/// The session's store: the "Store" catalogue sorted into lists by tag, look-ups and sale questions for the screens
/// and dialogs, and purchases run through the backend with their reply applied.
/// </summary>
public class StoreManager : BaseGameManager
{
    public const string PURCHASE_STORE_ITEM = FunctionNames.STORE_PURCHASE_STORE_ITEM;
    public const int STORE_LOCKED_TEXT = 8000662;
    public const int STORE_LOCKED_TITLE = 8000663;
    public const int STORE_LOCKED_CONFIRM = 7000058;

    public delegate void ItemPurchased(string itemId);

    public class PurchaseStoreItemRequest
    {
        public string ItemID = "";
    }

    public class PurchaseStoreItemResponse
    {
        public string ItemID = "";
        public ApplyRewardResponse? RewardsResponse;
        public UserData.PlayerGameData? GameData;
        public UserData.PlayerStoreData? PlayerStoreData;
        public SeasonPassScreen.PurchaseSeasonPassResponse? SeasonPassResponse;
        public PurchaseAnalytics? Analytics;
    }

    /// <summary>Kept for the start-up check that waits on the purchase service; our purchases need none.</summary>
    public bool m_IAPStoreInitialized;

    private readonly Dictionary<StoreTag, List<StoreBalanceData>> m_StoreItems = new();
    private StoreBalanceData? m_CurrentTransaction;
    private Action? m_PurchaseSuccessCallback;

    public StoreBalanceData? SeasonPassItem { get; private set; }
    public StoreBalanceData? PremiumSeasonPassItem { get; private set; }

    /// <summary>The item whose purchase was sent last.</summary>
    public StoreBalanceData? currentTransaction => m_CurrentTransaction;

    /// <summary>Raised once a purchase reply has been applied, with the item's id.</summary>
    public event ItemPurchased? OnItemPurchaseValidated;

    public override void OnStart()
    {
        base.OnStart();
        m_IAPStoreInitialized = true;
    }

    /// <summary>Sorts the catalogue into its lists; run after every fetch of the title data.</summary>
    public void Setup() => Setup(Game.instance?.TitleData.StoreData);

    public void Setup(StoreDataDocument? document)
    {
        m_StoreItems.Clear();
        SeasonPassItem = PremiumSeasonPassItem = null;
        if (document == null)
            return;
        var lists = new Dictionary<StoreTag, List<StoreBalanceData>>
        {
            [StoreTag.Energy] = new(), [StoreTag.HC] = new(), [StoreTag.Simulator] = new(), [StoreTag.LiveRace] = new(),
            [StoreTag.Sale] = new(), [StoreTag.DailyJackpot] = new(), [StoreTag.DailyJackpotBundle] = new(),
        };
        foreach (StoreBalanceData item in document.Store ?? [])
        {
            if (item == null)
                continue;
            if (item.Tag == StoreTag.SeasonPass)
                SeasonPassItem = item;
            else if (item.Tag == StoreTag.PremiumSeasonPass)
                PremiumSeasonPassItem = item;
            else if (lists.TryGetValue(item.Tag, out List<StoreBalanceData>? list))
                list.Add(item);
        }
        foreach (StoreTag sorted in new[] { StoreTag.Energy, StoreTag.HC, StoreTag.Simulator, StoreTag.LiveRace })
            lists[sorted].Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        m_StoreItems[StoreTag.Energy] = lists[StoreTag.Energy];
        m_StoreItems[StoreTag.HC] = lists[StoreTag.HC];
        m_StoreItems[StoreTag.Simulator] = lists[StoreTag.Simulator];
        m_StoreItems[StoreTag.SeasonPass] = SeasonPassItem != null ? [SeasonPassItem] : [];
        m_StoreItems[StoreTag.PremiumSeasonPass] = PremiumSeasonPassItem != null ? [PremiumSeasonPassItem] : [];
        m_StoreItems[StoreTag.LiveRace] = lists[StoreTag.LiveRace];
        m_StoreItems[StoreTag.Sale] = lists[StoreTag.Sale];
        m_StoreItems[StoreTag.DailyJackpot] = lists[StoreTag.DailyJackpot];
        m_StoreItems[StoreTag.DailyJackpotBundle] = lists[StoreTag.DailyJackpotBundle];
    }

    public StoreBalanceData? GetStoreItem(string itemId)
    {
        foreach (List<StoreBalanceData> list in m_StoreItems.Values)
            foreach (StoreBalanceData item in list)
                if (string.Equals(item.ItemID, itemId, StringComparison.Ordinal))
                    return item;
        return null;
    }

    public List<StoreBalanceData>? GetStoreItems(StoreTag tag) => m_StoreItems.TryGetValue(tag, out List<StoreBalanceData>? list) ? list : null;

    public Dictionary<StoreTag, List<StoreBalanceData>> GetAllStoreItems() => m_StoreItems;

    /// <summary>True while a sale window of the catalogue is open for the item's tag or id (start inclusive, end exclusive).</summary>
    public bool IsItemOnSale(StoreBalanceData item) => IsItemOnSale(item, LocalNow);

    /// <summary>The same test at a given local time.</summary>
    public bool IsItemOnSale(StoreBalanceData item, DateTime localNow)
    {
        if (item == null)
            return false;
        foreach (StoreSalesBalanceData sale in Game.instance?.TitleData.StoreData?.Sales ?? [])
        {
            if (sale == null || localNow < Local(sale.StartTimestamp) || localNow >= Local(sale.EndTimestamp))
                continue;
            if (Array.IndexOf(sale.Tags ?? [], item.Tag) >= 0 || Array.IndexOf(sale.Items ?? [], item.ItemID) >= 0)
                return true;
        }
        return false;
    }

    /// <summary>The device's now, which every store timer compares with the corrected times of the backend.</summary>
    public static DateTime LocalNow => ServerTime.LocalNow();

    /// <summary>The corrected local time of a backend time in ms.</summary>
    public static DateTime Local(long serverMs) => ServerTime.GetCorrectedLocalTimeOffset(serverMs);

    /// <summary>The start of the first window in document order that has not begun yet (local time), or none.</summary>
    public DateTime? NextScheduledSaleTime()
    {
        StoreDataDocument? document = Game.instance?.TitleData.StoreData;
        if (document == null || m_StoreItems.Count == 0)
            return null;
        DateTime now = LocalNow;
        foreach (StoreSalesBalanceData sale in document.Sales ?? [])
        {
            DateTime start = ServerTime.GetCorrectedLocalTimeOffset(sale.StartTimestamp);
            if (now <= start)
                return start;
        }
        return null;
    }

    /// <summary>Buys an item through the backend; the callback runs once the reply has been applied.</summary>
    public void PurchaseItem(StoreBalanceData? item, Action? onSuccess)
    {
        if (item == null)
            return;
        UIDialogBoxManager? dialogs = UIManager.instance?.dialogBoxManager;
        if (!(Game.instance?.tutorialManager.CanOpenStore() ?? true))
        {
            dialogs?.GetDialog<GenericConfirmationDialogBox>()?.Show(null, default(LocId), null, new LocId(STORE_LOCKED_CONFIRM), new LocId(STORE_LOCKED_TEXT), new LocId(STORE_LOCKED_TITLE));
            dialogs?.TalkingToServerDialogBox?.Hide();
            return;
        }
        m_PurchaseSuccessCallback = onSuccess;
        dialogs?.TalkingToServerDialogBox?.ShowWithoutServerTakingTooLong();
        m_CurrentTransaction = item;
        CloudFunctions.ExecuteCloudFunctionURL(PURCHASE_STORE_ITEM, new PurchaseStoreItemRequest { ItemID = item.ItemID }, OnItemPurchased, CloudFunctions.OnErrorCallback);
        App.instance?.analytics.firebase?.SendInitiatePurchaseEvent(item);
    }

    private void OnItemPurchased(CloudFunctions.ExecutedFunctionResult result)
    {
        UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out PurchaseStoreItemResponse? response) || response == null)
            return;
        UserData? user = Game.instance?.UserData;
        // Read before the reply's store record replaces it: the first real-money purchase is the one made without one before.
        bool firstRealMoney = !(user?.storeData?.RealMoneyPurchase ?? false);
        if (response.RewardsResponse != null)
        {
            user?.ParseUserRewards(response.RewardsResponse, animateParticles: true);
            // Counters whose flight has no emitter yet catch up here; one with a flight is already on its way there.
            if (response.RewardsResponse.EnergyData != null)
                UIManager.instance?.navigation?.topBar?.OnEnergyUpdated();
        }
        if (response.GameData != null && user?.gameData != null)
        {
            user.gameData.Tokens = response.GameData.Tokens;
            UIManager.instance?.navigation?.topBar?.FinanceWidgetRefreshValue(UserData.CurrencyType.HardCurrency);
        }
        if (response.PlayerStoreData != null && user != null)
        {
            user.storeData = response.PlayerStoreData;
            if (UIManager.instance?.GetScreen(StoreScreen.SCREEN) is StoreScreen store && UIManager.instance.CurrentScreenName == StoreScreen.SCREEN)
                store.RefreshScreen();
        }
        if (response.SeasonPassResponse != null)
            user?.ParsePurchaseSeasonPassResponse(response.SeasonPassResponse, animateParticles: true);
        App.instance?.analytics.appsFlyer?.SendSpendBands(response.Analytics);
        OnItemPurchaseValidated?.Invoke(response.ItemID);
        m_PurchaseSuccessCallback?.Invoke();
        if (SeasonPassItem?.ItemID == response.ItemID || PremiumSeasonPassItem?.ItemID == response.ItemID)
            App.instance?.analytics.firebase?.PurchaseSeasonPassEvent(PremiumSeasonPassItem?.ItemID == response.ItemID);
        if (GetStoreItem(response.ItemID) is { } bought)
        {
            App.instance?.analytics.firebase?.SendCompletePurchaseEvent(bought);
            if (firstRealMoney && bought.Cost?.Type == StoreCostType.RM)
                App.instance?.analytics.firebase?.SendFirstPurchaseEvent(bought);
        }
    }
}
