using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Store;

/// <summary>
/// The offer dialog for one bundle: its rewards (the two halves of a one-plus-one bundle), its price with the sale
/// percentage and regular price, and the countdown of a timed offer, which hides the dialog when it runs out.
/// </summary>
public partial class BundleDialogBox : UIDialogBox, IDialogLook
{
    public const int BUY_LABEL = 9040010;
    public const int CLOSE_LABEL = 7000058;

    public enum BundleMode
    {
        Normal = 0,
        OnePlusOneBundle = 1,
        TokensOffer = 2,
        EnergyOffer = 3,
        StarterPack = 4,
        ConsecutiveDeal = 5,
    }

    public const string PURCHASED_LIVE_RACE_BUNDLE = Pitwall.BackendSdk.Vocabulary.FunctionNames.RACE_PURCHASED_LIVE_RACE_BUNDLE;

    /// <summary>The live-race bookkeeping's request: which bundle was bought in which race.</summary>
    public class PurchasedLiveRaceBundleRequest
    {
        public string SeasonID = "";
        public int Race;
        public string BundleID = "";
    }

    /// <summary>The live-race bookkeeping's reply: the race claims and bundles the backend now holds.</summary>
    public class ClaimRaceRewardsResponse
    {
        public ApplyRewardResponse? RewardsResponse;
        public int LastClaimedRaceSeasonIt;
        public int[]? ClaimedRaces;
        public int[]? ClaimedLiveRaceEnergy;
        public Dictionary<string, List<int>>? PurchasedLiveRaceBundles;
    }

    public ActionButton? m_PurchaseButton;
    public string m_Title = "";
    public string m_RewardsText = "";
    public string m_OldRewardsText = "";
    public string m_SalePercentage = "";
    public string m_OldCost = "";
    public string m_TimerText = "";
    private StoreBalanceData? m_Item;
    private UIStoreBundles.BundleType m_BundleType;
    private BundleMode m_BundleMode;
    private Action? m_SuccessCallback;
    private Action? m_CancelCallback;
    private DateTime? m_BundleSaleFinishingTimestamp;
    private long m_LastSecond = -1;
    private bool m_LiveRaceBundle;
    private TimeSpan m_ServerOffset;
    private int m_ShowCount;
    private int m_AwaitedShow = -1;

    public const int DEAL_NOT_OFFERED_TEXT = 9040050;

    public BundleMode bundleMode => m_BundleMode;

    /// <summary>True while the shown offer waits for the backend to say it is open; its buy button waits with it.</summary>
    public bool awaitingGrant => m_AwaitedShow >= 0 && m_AwaitedShow == m_ShowCount && IsActive();
    public StoreBalanceData? item => m_Item;

    public static (BundleMode Mode, string? ItemId, bool LiveRace) Describe(UIStoreBundles.BundleType type) => type switch
    {
        UIStoreBundles.BundleType.Defender => (BundleMode.Normal, "pellorin.live.defenderbundle", true),
        UIStoreBundles.BundleType.ReadySetGo => (BundleMode.Normal, "pellorin.live.bundle1", true),
        UIStoreBundles.BundleType.ComeOutFighting => (BundleMode.Normal, "pellorin.live.bundle2", true),
        UIStoreBundles.BundleType.OnePlusOneBundle => (BundleMode.OnePlusOneBundle, "pellorin.live.noenergybundle", true),
        UIStoreBundles.BundleType.TokensOffer => (BundleMode.TokensOffer, "pellorin.tokenoffer", false),
        UIStoreBundles.BundleType.EnergyOffer => (BundleMode.EnergyOffer, "pellorin.energyoffer", false),
        UIStoreBundles.BundleType.StarterPack => (BundleMode.StarterPack, "pellorin.starterpack", false),
        UIStoreBundles.BundleType.ConsecutiveDeal => (BundleMode.ConsecutiveDeal, "pellorin.consecutivedeal", false),
        _ => (BundleMode.Normal, null, false),
    };

    public override void BuildView(GameObject root)
    {
        m_PurchaseButton = ActionButton.Create(root, "PurchaseButton", UIText.Get(BUY_LABEL));
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(LocId.Close.v)));
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_PurchaseButton?.SetListener(OnPurchaseButton);
    }

    public void Show(UIStoreBundles.BundleType type, Action? onSuccess, Action? onCancel)
    {
        m_ShowCount++;
        m_AwaitedShow = -1;
        m_LastSecond = -1;
        m_SuccessCallback = onSuccess;
        m_CancelCallback = onCancel;
        m_BundleType = type;
        (BundleMode mode, string? itemId, bool liveRace) = Describe(type);
        m_BundleMode = mode;
        m_LiveRaceBundle = liveRace;
        m_Item = itemId != null ? Game.instance?.storeManager.GetStoreItem(itemId) : null;
        if (m_Item == null)
            return;
        UserData.PlayerGameData? game = Game.instance?.UserData.gameData;
        SeasonsData.RaceData? race = Game.instance?.SeasonsData.CurrentPlayerRace;
        // One purchase per live race: a bundle bought for this race tells the opener and shows nothing.
        if (liveRace && game != null && race != null && game.LastClaimedRaceSeasonIt == (Game.instance?.SeasonsData.CurrentSeasonIteration ?? -1)
            && game.LiveRaceBundles.TryGetValue(m_Item.ItemID, out List<int>? races) && races.Contains(race.GlobalID))
        {
            m_CancelCallback?.Invoke();
            return;
        }
        m_Title = UIText.Get(m_Item.LocalizationID);
        m_SalePercentage = m_OldCost = m_OldRewardsText = "";
        if (mode is BundleMode.TokensOffer or BundleMode.EnergyOffer or BundleMode.StarterPack)
        {
            (m_SalePercentage, int old) = UISaleBundleItem.SaleTexts(m_Item);
            m_OldCost = m_Item.Cost.Type == StoreCostType.HC && old > m_Item.Cost.Amount ? old.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        }
        else if (mode == BundleMode.ConsecutiveDeal)
        {
            m_SalePercentage = "+" + MathF.Ceiling(m_Item.SaleBonus).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            m_OldRewardsText = UIStoreItem.RewardsText(m_Item.Rewards, a => (int)MathF.Floor(a / (1f + m_Item.SaleBonus / 100f)));
        }
        // A one-plus-one bundle is two equal halves.
        m_RewardsText = mode == BundleMode.OnePlusOneBundle
            ? UIStoreItem.RewardsText(m_Item.Rewards, a => a / 2) + "  +  " + UIStoreItem.RewardsText(m_Item.Rewards, a => a / 2)
            : UIStoreItem.RewardsText(m_Item.Rewards);
        if (m_PurchaseButton != null)
        {
            m_PurchaseButton.Label = UIStoreItem.CostText(m_Item.Cost);
            m_PurchaseButton.Interactable = true;
        }
        m_BundleSaleFinishingTimestamp = mode is BundleMode.TokensOffer or BundleMode.EnergyOffer or BundleMode.StarterPack
            ? UISaleBundleItem.OfferEnd(m_Item.ItemID, type, Game.instance?.UserData.storeData) : null;
        m_ServerOffset = ServerTime.GetServerTimeOffset();
        m_TimerText = "";
        // No panel for the mode: the dialog stays closed.
        if (!SetupPanel(m_Item, mode, liveRace))
        {
            Hide();
            return;
        }
        base.Show();
    }

    /// <summary>
    /// Opens an offer at once while the backend is still asked whether it is open: the buy button waits for the
    /// answer (<see cref="OnGrantAnswered"/>). Returns the ticket of this showing, or -1 when nothing opened.
    /// </summary>
    public int ShowAwaitingGrant(UIStoreBundles.BundleType type, Action? onSuccess, Action? onCancel)
    {
        Show(type, onSuccess, onCancel);
        if (!IsActive() || m_Item == null)
            return -1;
        m_AwaitedShow = m_ShowCount;
        if (m_PurchaseButton != null)
            m_PurchaseButton.Interactable = false;
        return m_ShowCount;
    }

    /// <summary>
    /// The backend's answer for a showing: a granted offer can be bought; a refused one (or no answer at all) closes
    /// the dialog and says so, rather than leaving a button that would only be turned down. An answer for an earlier
    /// showing, or after the player closed the dialog, changes nothing.
    /// </summary>
    public void OnGrantAnswered(int ticket, bool granted)
    {
        if (ticket < 0 || ticket != m_AwaitedShow || ticket != m_ShowCount)
            return;
        m_AwaitedShow = -1;
        if (!IsActive())
            return;
        if (granted)
        {
            if (m_PurchaseButton != null)
                m_PurchaseButton.Interactable = true;
            return;
        }
        Hide();
        UIToast.Current?.Show(UIText.Get(DEAL_NOT_OFFERED_TEXT));
    }

    protected override void Update()
    {
        base.Update();
        if (m_BundleSaleFinishingTimestamp == null || !IsActive())
            return;
        // A moved server clock moves the offer's end with it.
        if (ServerTime.GetServerTimeOffset() != m_ServerOffset && m_Item != null)
        {
            m_ServerOffset = ServerTime.GetServerTimeOffset();
            m_BundleSaleFinishingTimestamp = UISaleBundleItem.OfferEnd(m_Item.ItemID, m_BundleType, Game.instance?.UserData.storeData) ?? m_BundleSaleFinishingTimestamp;
        }
        DateTime end = m_BundleSaleFinishingTimestamp.Value;
        DateTime now = StoreManager.LocalNow;
        if (now > end)
        {
            // The offer has ended: the dialog closes the ordinary way, so the open list and the screen behind it recover.
            m_BundleSaleFinishingTimestamp = null;
            Hide();
            return;
        }
        long second = (long)Math.Floor((end - now).TotalSeconds);
        if (second != m_LastSecond)
        {
            m_LastSecond = second;
            m_TimerText = UIText.Get(UISaleBundleItem.OFFER_ENDS_TEXT) + " " + GameUtility.FormatTimeSpan(TimeSpan.FromSeconds(second));
        }
    }

    public override void OnCloseButton()
    {
        base.OnCloseButton();
        m_CancelCallback?.Invoke();
    }

    private void OnPurchaseButton()
    {
        if (m_Item == null || awaitingGrant)
            return;
        if (m_Item.Cost.Type == StoreCostType.HC && (Game.instance?.UserData.gameData?.Tokens ?? 0) < m_Item.Cost.Amount)
        {
            StoreScreen.OpenSection(StoreScreen.StoreSection.Currency);
            return;
        }
        Game.instance?.storeManager.PurchaseItem(m_Item, OnPurchased);
    }

    private void OnPurchased()
    {
        m_SuccessCallback?.Invoke();
        // Every bundle bought here is told to the race bookkeeping; the backend counts only the live-race ones against the race.
        SeasonsData.RaceData? race = Game.instance?.SeasonsData.CurrentPlayerRace;
        if (race != null && m_Item != null)
        {
            var request = new PurchasedLiveRaceBundleRequest { SeasonID = race.SeasonID, Race = race.GlobalID, BundleID = m_Item.ItemID };
            CloudFunctions.ExecuteCloudFunctionURL(PURCHASED_LIVE_RACE_BUNDLE, request, OnLiveRaceBundleRegistered, CloudFunctions.OnErrorCallback);
        }
        Hide();
    }

    private static void OnLiveRaceBundleRegistered(CloudFunctions.ExecutedFunctionResult result)
    {
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimRaceRewardsResponse? reply) || reply == null || Game.instance?.UserData is not { } user)
            return;
        if (reply.RewardsResponse != null)
            user.ParseUserRewards(reply.RewardsResponse, animateParticles: true);
        if (user.gameData is { } game)
        {
            game.LastClaimedRaceSeasonIt = reply.LastClaimedRaceSeasonIt;
            game.ClaimedRaces = reply.ClaimedRaces ?? [];
            game.ClaimedLiveRaceEnergy = reply.ClaimedLiveRaceEnergy ?? [];
            game.LiveRaceBundles = reply.PurchasedLiveRaceBundles ?? new();
        }
    }
}
