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
        // A bonus of a hundred or more leaves no regular price to work back to: the price itself stands.
        int old = item.SaleBonus is > 0 and < 100 ? (int)MathF.Ceiling(item.Cost.Amount / (1f - item.SaleBonus / 100f)) : item.Cost.Amount;
        return (UIText.Get(SALE_PERCENT_TEXT), old);
    }

    public override void Setup(StoreBalanceData item)
    {
        base.Setup(item);
        m_LastSecond = -1;
        string percentText = "", oldText = "";
        if (IsTimed(m_BundleType))
        {
            (string percent, int old) = SaleTexts(item);
            percentText = percent;
            // Only a token price has a figure to strike out; a pack granted outright would read "Get" beside its own "Get".
            oldText = item.Cost.Type == StoreCostType.HC && old > item.Cost.Amount ? UIStoreItem.CostText(new StoreCostData { Type = item.Cost.Type, Amount = old }) : "";
        }
        else if (m_BundleType == UIStoreBundles.BundleType.ConsecutiveDeal)
        {
            // A deal adds to the rewards: its bonus reads signed, and the old values are the rewards without it.
            percentText = ConsecutiveDealPercent(item);
            oldText = UIStoreItem.RewardsText(item.Rewards, a => ConsecutiveDealOldAmount(a, item.SaleBonus));
        }
        if (m_SalePercentageLabel != null)
            m_SalePercentageLabel.Text = percentText;
        if (m_CostOldValueLabel != null)
            m_CostOldValueLabel.Text = oldText;
        ApplyLook(GameObject, m_BundleType);
        DateTime? end = OfferEnd(item.ItemID, m_BundleType, Game.instance?.UserData.storeData);
        m_HasTimer = end != null;
        m_BundleSaleFinishingTimestamp = end ?? DateTime.MinValue;
        GameUtility.SetActive(m_TimerLabel?.GameObject, m_HasTimer);
    }

    /// <summary>A consecutive deal's bonus, signed: "+25%".</summary>
    public static string ConsecutiveDealPercent(StoreBalanceData item) =>
        "+" + ((int)MathF.Ceiling(item.SaleBonus)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>A deal's reward without its bonus: floor(a / (1 + bonus / 100)), so 100 at +25% was 80.</summary>
    public static int ConsecutiveDealOldAmount(int amount, float bonus) => (int)MathF.Floor(amount / (1f + bonus / 100f));

    /// <summary>The look-up entry's id for this offer's bundle type; empty before the look-up asset has loaded.</summary>
    public string GetItemID() => s_Looks?.GetBundleUIData(m_BundleType)?.ID ?? "";

    /// <summary>The purchase, then the analytics hub hears which offer banner was tapped.</summary>
    public override void OnPurchaseButton()
    {
        base.OnPurchaseButton();
        App.instance?.analytics.firebase?.SendOfferBannerClickedEvent(m_BundleType.ToString());
    }

    private static UIStoreBundles? s_Looks;
    private static bool s_LooksAsked;

    /// <summary>The bundle looks, loaded once on first use; an offer drawn before they arrive keeps the store's colours.</summary>
    public static UIStoreBundles? Looks
    {
        get
        {
            if (!s_LooksAsked)
            {
                s_LooksAsked = true;
                UIStoreBundles.Load(looks => s_Looks = looks);
            }
            return s_Looks;
        }
    }

    /// <summary>Tints an offer's frame in its bundle's medium colour and its accent images in the light and dark ones.</summary>
    public static void ApplyLook(GameObject? root, UIStoreBundles.BundleType type)
    {
        if (root == null || Looks?.GetBundleUIData(type) is not { } look)
            return;
        if (root.GetComponent<Image>() is { } frame)
            frame.OutlineColor = look.MediumColour;
        foreach (GameObject child in root.Children)
            if (child.Name == BANNER && child.GetComponent<Image>() is { } banner)
                banner.Color = look.DarkColour.WithAlpha(0.35f);
    }

    public const string BANNER = "BundleBanner";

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
