using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Store;

/// <summary>A timed offer at the head of the store: its rewards, what they would cost without the offer, and its countdown.</summary>
public class UISaleBundleItem : UIStoreItem
{
    public const int SALE_PERCENT_TEXT = 8000842;
    public const int OFFER_ENDS_TEXT = 9040016;

    public UIStoreBundles.BundleType m_BundleType;
    public ThemeLabel? m_SalePercentageLabel;
    public ThemeLabel? m_CostOldValueLabel;
    public ThemeLabel? m_TimerLabel;
    private DateTime m_BundleSaleFinishingTimestamp;
    private bool m_HasTimer;
    private long m_LastSecond = -1;

    public UIStoreBundles.BundleType BundleType => m_BundleType;

    /// <summary>The bundle type of an offer's item id; <see cref="UIStoreBundles.BundleType.Defender"/> for ids that are none.</summary>
    public static UIStoreBundles.BundleType TypeOf(string itemId) => itemId switch
    {
        "pellorin.live.defenderbundle" => UIStoreBundles.BundleType.Defender,
        "pellorin.live.bundle1" => UIStoreBundles.BundleType.ReadySetGo,
        "pellorin.live.bundle2" => UIStoreBundles.BundleType.ComeOutFighting,
        "pellorin.live.noenergybundle" => UIStoreBundles.BundleType.OnePlusOneBundle,
        "pellorin.tokenoffer" => UIStoreBundles.BundleType.TokensOffer,
        "pellorin.energyoffer" => UIStoreBundles.BundleType.EnergyOffer,
        "pellorin.starterpack" => UIStoreBundles.BundleType.StarterPack,
        "pellorin.consecutivedeal" => UIStoreBundles.BundleType.ConsecutiveDeal,
        _ => UIStoreBundles.BundleType.Defender,
    };

    public static bool IsTimed(UIStoreBundles.BundleType type) => type is >= UIStoreBundles.BundleType.TokensOffer and <= UIStoreBundles.BundleType.StarterPack;

    /// <summary>
    /// When a player's offer ends (local time): the stored start plus the offer's minutes (token and energy offers)
    /// or hours (starter pack, none once bought); other offers store their end. None without a stored time.
    /// </summary>
    public static DateTime? OfferEnd(string itemId, UIStoreBundles.BundleType type, UserData.PlayerStoreData? store)
    {
        if (store?.SaleBundleTimestamps == null || !store.SaleBundleTimestamps.TryGetValue(itemId, out long stamp))
            return null;
        BalanceDataDocument? balance = Game.instance?.TitleData.BalanceData;
        DateTime start = StoreManager.Local(stamp);
        return type switch
        {
            UIStoreBundles.BundleType.TokensOffer or UIStoreBundles.BundleType.TokensOffer2 or UIStoreBundles.BundleType.EnergyOffer =>
                start.AddMinutes(balance?.GetIntOrDefault("TokenEnergyBundleSaleTimerMinutes", 0) ?? 0),
            UIStoreBundles.BundleType.StarterPack when !store.StarterPackPurchased => start.AddHours(balance?.GetIntOrDefault("StarterPackBundleSaleTimerHours", 0) ?? 0),
            _ => start,
        };
    }

    /// <summary>The sale label and the regular price of an offer: "N% off" and ceil(cost / (1 - bonus / 100)).</summary>
    public static (string Percent, int OldCost) SaleTexts(StoreBalanceData item)
    {
        StringVariableParser.intValue1 = (int)MathF.Ceiling(item.SaleBonus);
        int old = (int)MathF.Ceiling(item.Cost.Amount / (1f - item.SaleBonus / 100f));
        return (UIText.Get(SALE_PERCENT_TEXT), old);
    }

    public override void Setup(StoreBalanceData item)
    {
        base.Setup(item);
        m_LastSecond = -1;
        (string percent, int old) = SaleTexts(item);
        if (m_SalePercentageLabel != null)
            m_SalePercentageLabel.Text = item.Cost.Type == StoreCostType.HC || IsTimed(m_BundleType) ? percent : "";
        if (m_CostOldValueLabel != null)
            m_CostOldValueLabel.Text = item.Cost.Type == StoreCostType.HC ? old.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        DateTime? end = OfferEnd(item.ItemID, m_BundleType, Game.instance?.UserData.storeData);
        m_HasTimer = end != null;
        m_BundleSaleFinishingTimestamp = end ?? DateTime.MinValue;
        GameUtility.SetActive(m_TimerLabel?.GameObject, m_HasTimer);
    }

    /// <summary>True once a shown timed offer's window has closed.</summary>
    public bool offerEnded => m_HasTimer && GameObject.ActiveSelf && StoreManager.LocalNow >= m_BundleSaleFinishingTimestamp;

    protected override void Update()
    {
        if (m_HasTimer && m_BundleSaleFinishingTimestamp > StoreManager.LocalNow)
            StoreScreen.ShowSpan(m_TimerLabel, m_BundleSaleFinishingTimestamp - StoreManager.LocalNow, ref m_LastSecond);
    }

    public static UISaleBundleItem Create(RectTransform parent, UIStoreBundles.BundleType type)
    {
        UISaleBundleItem widget = Create<UISaleBundleItem>(parent, "Sale" + type);
        widget.m_BundleType = type;
        widget.GameObject.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        RectTransform text = widget.m_NameLabel!.GameObject.GetComponent<RectTransform>()!.Parent!;
        RectTransform notes = text.Add(new RectTransform("Offer"));
        notes.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true });
        widget.m_SalePercentageLabel = Label(notes, "Percent", Theme.CaptionSize, Theme.Positive, true);
        widget.m_CostOldValueLabel = Label(notes, "OldCost", Theme.CaptionSize, Theme.TextFaded, false);
        widget.m_TimerLabel = Label(notes, "Timer", Theme.CaptionSize, Theme.Accent, true);
        return widget;
    }
}
