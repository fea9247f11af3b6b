/*
 * Builds a store row and sells the item it shows. Create lays out the views, stores them in the
 * widget's fields and hooks up the buy button; Setup then fills those views from a
 * StoreBalanceData and keeps it in m_Item. A press reaches OnPurchaseButton, which reads m_Item,
 * so a row has nothing to sell until Setup has run. The purchase either goes to the store manager
 * or, when tokens are short, turns into a jump to the store's currency section. The static text
 * helpers turn rewards and costs into words, passing amounts through the shared
 * StringVariableParser.
 */
using System.Numerics;
using System.Text;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Store;

/// <summary>
/// One catalogue item as a row of the store: what it grants (boosted while on sale, the regular amounts kept
/// beside), the first-purchase bonus, and the price on its buy button.
/// </summary>
public class UIStoreItem : UIWidgetBase
{
    public const int NOT_ENOUGH_TOKENS_TEXT = 8000833;
    public const int GET_LABEL = 9040010;
    public const int FIRST_PURCHASE_LABEL = 9040011;
    /// <summary>
    /// Token balance at or below which a finished token purchase triggers the token offer check: 4
    /// left triggers it, 5 does not.
    /// </summary>
    public const int TOKEN_OFFER_LEFT = 4;
    public const int TOKENS_LABEL = 9040003;

    public ThemeLabel? m_NameLabel;
    public ThemeLabel? m_RewardLabel;
    public ThemeLabel? m_CostLabel;
    public ActionButton? m_PurchaseButton;
    public GameObject? m_FirstTimePurchaseContainer;
    public ThemeLabel? m_FirstTimeRewardLabel;
    public GameObject[] m_SaleContainers = [];
    public ThemeLabel? m_SaleLabel;
    public ThemeLabel? m_SaleRewardLabel;
    /// <summary>The icon of the item's first reward.</summary>
    public UIRewardEntry? m_RewardEntry;
    /// <summary>
    /// Null until the first Setup, and replaced by each later one.
    /// </summary>
    protected StoreBalanceData? m_Item;

    private const float REWARD_ICON = 56;

    public StoreBalanceData? item => m_Item;

    /// <summary>The text of a reward list: each reward's amount and kind, separated by one space.</summary>
    public static string RewardsText(IEnumerable<RewardData> rewards, Func<int, int>? amount = null)
    {
        var text = new StringBuilder();
        foreach (RewardData reward in rewards)
        {
            // Null entries are skipped, so gaps in the balance data cost no separator.
            if (reward == null)
                continue;
            // Tests what has been written so far, not the loop position, so a skipped first entry
            // leaves no leading space.
            if (text.Length > 0)
                text.Append(' ');
            // Without an amount function the reward's own amount is used; Setup passes
            // GetSaleAmount here to get the boosted figures.
            text.Append(RewardText(reward.Type, amount?.Invoke(reward.Amount) ?? reward.Amount));
        }
        return text.ToString();
    }

    public static string RewardText(RewardType type, int amount)
    {
        // Several reward types share one text: 22 and 34 both give 9040021. A type with no arm,
        // such as 18, gives 0 and so an empty string; a new reward type needs an arm here to be
        // named in the row.
        int id = (int)type switch
        {
            1 or (>= 28 and <= 33) => 9040020,
            4 or 22 or 23 or 24 or 34 or 35 or 36 => 9040021,
            3 or 19 or 20 or 21 => 9040022,
            2 => 9040023,
            0 or 25 or 26 or 27 => 9040024,
            17 => 9040025,
            38 => 9040026,
            39 => 9040027,
            _ => 0,
        };
        if (id == 0)
            return "";
        // The text takes its number from this shared variable, so it has to be set before the
        // lookup on the next line.
        StringVariableParser.intValue1 = amount;
        return UIText.Get(id);
    }

    /// <summary>The price as the buy button shows it: the tokens for a token item, "Get" for one granted outright.</summary>
    public static string CostText(StoreCostData? cost) =>
        cost?.Type == StoreCostType.HC ? cost.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + UIText.Get(TOKENS_LABEL) : UIText.Get(GET_LABEL);

    /// <summary>
    /// Can be called again to reuse the row for another item: the sale, first-purchase and icon
    /// parts are switched off as well as on. Labels that are null are skipped. The button's
    /// interactable state is left alone.
    /// </summary>
    public virtual void Setup(StoreBalanceData item)
    {
        m_Item = item;
        if (m_NameLabel != null)
            m_NameLabel.Text = UIText.Get(item.LocalizationID);
        string regular = RewardsText(item.Rewards ?? []);
        if (m_RewardLabel != null)
            m_RewardLabel.Text = regular;
        UserData.PlayerStoreData? store = Game.instance?.UserData.storeData;
        // Shown while the item has a bonus and no real-money purchase is recorded; missing store
        // data counts as no purchase.
        bool firstTime = (item.FirstPurchaseBonus?.Length ?? 0) > 0 && !(store?.RealMoneyPurchase ?? false);
        GameUtility.SetActive(m_FirstTimePurchaseContainer, firstTime);
        // The text joins the kind of the item's only reward with the amount of the first bonus
        // entry, so it is written just for items with a single reward.
        if (firstTime && m_FirstTimeRewardLabel != null && item.Rewards?.Length == 1)
            m_FirstTimeRewardLabel.Text = UIText.Get(FIRST_PURCHASE_LABEL) + " " + RewardText(item.Rewards[0].Type, item.FirstPurchaseBonus![0].Amount);
        // Without a running game the item counts as not on sale.
        bool onSale = Game.instance?.storeManager.IsItemOnSale(item) ?? false;
        foreach (GameObject sale in m_SaleContainers)
            sale.SetActive(onSale);
        // Must follow the regular text written above: the main label is overwritten with the
        // boosted amounts and the regular ones move to the smaller label beside the bonus. A
        // SaleBonus of 25 reads "+25%".
        if (onSale)
        {
            if (m_SaleLabel != null)
                m_SaleLabel.Text = "+" + item.SaleBonus.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            if (m_SaleRewardLabel != null)
                m_SaleRewardLabel.Text = regular;
            if (m_RewardLabel != null)
                m_RewardLabel.Text = RewardsText(item.Rewards ?? [], item.GetSaleAmount);
        }
        if (m_RewardEntry != null && item.Rewards is { Length: > 0 } rewards)
        {
            m_RewardEntry.SetRewardIcon(rewards[0].Type);
            if (m_RewardEntry.m_Image != null)
                m_RewardEntry.m_Image.Color = SeasonViews.RewardColour(rewards[0].Type);
        }
        // Stays outside the check above so that a row reused for an item without rewards hides the
        // previous item's icon.
        GameUtility.SetActive(m_RewardEntry?.GameObject, item.Rewards is { Length: > 0 });
        if (m_PurchaseButton != null)
            m_PurchaseButton.Label = CostText(item.Cost);
        // Comes last, so the row appears with its new contents already in place.
        GameObject.SetActive(true);
    }

    public void SetInteractable(bool interactable)
    {
        if (m_PurchaseButton != null)
            m_PurchaseButton.Interactable = interactable;
    }

    public virtual void OnPurchaseButton()
    {
        // A press before Setup has nothing to buy.
        if (m_Item == null)
            return;
        // The callback below may run after Setup has given the row another item, so it works on
        // this local and not on the field.
        StoreBalanceData item = m_Item;
        UserData? user = Game.instance?.UserData;
        // Only token items are checked here. With a cost of 50, a balance of 49 opens the currency
        // section and 50 goes on to the purchase; missing user data counts as 0 tokens.
        if (item.Cost?.Type == StoreCostType.HC && (user?.gameData?.Tokens ?? 0) < item.Cost.Amount)
        {
            StoreScreen.OpenSection(StoreScreen.StoreSection.Currency, NOT_ENOUGH_TOKENS_TEXT);
            return;
        }
        Game.instance?.storeManager.PurchaseItem(item, () =>
        {
            // Reads the balance afresh when the callback runs. Here missing data counts as
            // int.MaxValue, the opposite of the check above, so that an unknown balance brings up
            // no offer.
            if (item.Cost?.Type == StoreCostType.HC && (Game.instance?.UserData.gameData?.Tokens ?? int.MaxValue) <= TOKEN_OFFER_LEFT)
                StoreScreen.CheckTokenOffer();
        });
    }

    /// <summary>A row: the name and rewards on the left, the bonus and sale notes under them, the buy button on the right.</summary>
    public static T Create<T>(RectTransform parent, string name) where T : UIStoreItem, new()
    {
        RectTransform row = parent.Add(new RectTransform(name));
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
        row.With(new HorizontalLayoutGroup
        {
            Padding = new RectOffset(Theme.Space4, Theme.Space2), Spacing = Theme.Space3, ChildAlignment = TextAnchor.MiddleLeft,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false,
        });
        row.With(new LayoutElement { MinHeight = Theme.RowHeight + Theme.Space4 });
        // The widget sits on the row's own object, so Setup's final SetActive shows the whole row.
        T widget = row.With(new T());
        Image icon = SeasonViews.Block(row, "RewardIcon", Theme.Money, REWARD_ICON, REWARD_ICON, Theme.PillRadius);
        widget.m_RewardEntry = icon.GameObject.AddComponent(new UIRewardEntry { m_Image = icon });
        var text = new RectTransform("Text");
        text.With(new VerticalLayoutGroup { Spacing = 4, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true });
        // The text column takes the spare width, which pushes the fixed-width buy button to the
        // right edge.
        text.With(new LayoutElement { FlexibleWidth = 1 });
        row.Add(text);
        widget.m_NameLabel = Label(text, "Name", Theme.CaptionSize, Theme.TextSecondary, false);
        widget.m_RewardLabel = Label(text, "Reward", Theme.SubheadingSize, Theme.Text, true);
        RectTransform sale = text.Add(new RectTransform("Sale"));
        sale.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true });
        widget.m_SaleLabel = Label(sale, "SaleBonus", Theme.CaptionSize, Theme.Positive, true);
        widget.m_SaleRewardLabel = Label(sale, "Regular", Theme.CaptionSize, Theme.TextFaded, false);
        // Both sale labels live in this one group, so switching it hides or shows them together.
        widget.m_SaleContainers = [sale.GameObject];
        RectTransform first = text.Add(new RectTransform("FirstPurchase"));
        first.With(new HorizontalLayoutGroup { ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true });
        widget.m_FirstTimeRewardLabel = Label(first, "FirstPurchaseBonus", Theme.CaptionSize, Theme.Money, true);
        widget.m_FirstTimePurchaseContainer = first.GameObject;
        widget.m_PurchaseButton = ActionButton.Create(row.GameObject, "PurchaseLogic");
        RectTransform buy = row.Add(Views.Button("Purchase", Theme.Primary, widget.m_PurchaseButton));
        LayoutElement size = buy.GameObject.GetComponent<LayoutElement>()!;
        // Keeps the button at its preferred 300 while the text column stretches.
        size.FlexibleWidth = 0;
        size.PreferredWidth = 300;
        // OnPurchaseButton is virtual, so a subclass made through T gets its own override called.
        widget.m_PurchaseButton.SetListener(widget.OnPurchaseButton);
        return widget;
    }

    /// <summary>
    /// Makes an empty label for Setup to fill; with rich text off, markup in a text is shown as
    /// plain characters.
    /// </summary>
    protected static ThemeLabel Label(RectTransform parent, string name, float size, Color colour, bool bold)
    {
        RectTransform rt = parent.Add(Views.Label(name, "", size, colour, bold, TextAnchor.MiddleLeft));
        ThemeLabel label = rt.GameObject.GetComponent<ThemeLabel>()!;
        label.RichText = false;
        return label;
    }
}
