/*
 * Picks a few token items that can pay for a revive and lays them out in random order on a fixed
 * set of store widgets. BuildView makes the close button and BuildLook then builds the widgets
 * with their discount badges, so both must have run before an offer can be seen. Show takes the
 * revive cost, has Candidates choose from the store's token packs and jackpot bundles, and deals
 * the choice over the widgets. The three arrays share one index: widget, badge and badge label at
 * the same position belong together.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Jackpot;

/// <summary>The token offer a revive the player cannot afford opens: jackpot bundles and token packs that cover the cost.</summary>
public class DailyJackpotBundles : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9045020;
    public const int DISCOUNT_TEXT = 8000842;
    public const int BUNDLE_WIDGETS = 3;

    public UIStoreItem[] m_Bundles = [];
    public GameObject?[] m_FakeDiscountHeader = [];
    public ThemeLabel?[] m_FakeDiscountHeaderLabel = [];

    public override void BuildView(GameObject root) => m_CloseButtons.Add(ActionButton.Create(root, "CloseButton"));

    /// <summary>
    /// An item is ranked by the amount of its first reward entry; one with no rewards counts as 0,
    /// so it sorts first and covers no positive cost.
    /// </summary>
    private static int FirstAmount(StoreBalanceData item) => item.Rewards is { Length: > 0 } r ? r[0].Amount : 0;

    /// <summary>
    /// The first jackpot bundle that covers the cost, then the token packs that do, cheapest first, as many as there
    /// are widgets; with none that covers it, the largest bundle and the two largest packs.
    /// </summary>
    public static List<StoreBalanceData> Candidates(IReadOnlyList<StoreBalanceData>? packs, IReadOnlyList<StoreBalanceData>? bundles, int cost, int widgets)
    {
        // A null list is treated as an empty one, and the sort copies, so the store's own lists
        // keep their order.
        List<StoreBalanceData> hc = (packs ?? []).OrderBy(FirstAmount).ToList();
        List<StoreBalanceData> jackpot = (bundles ?? []).OrderBy(FirstAmount).ToList();
        var candidates = new List<StoreBalanceData>();
        // With cost 100, bundles of 50 and 150, packs of 80, 120, 300 and 500 and three widgets,
        // this takes the 150 bundle, and the loop below adds the packs of 120 and 300 before it is
        // full.
        if (jackpot.FirstOrDefault(b => FirstAmount(b) >= cost) is { } bundle)
            candidates.Add(bundle);
        foreach (StoreBalanceData pack in hc)
        {
            if (candidates.Count >= widgets)
                break;
            if (FirstAmount(pack) >= cost)
                candidates.Add(pack);
        }
        if (candidates.Count == 0)
        {
            // The catalogue may hold fewer than the usual bundle and two packs; whatever it has is offered.
            if (jackpot.Count > 0)
                candidates.Add(jackpot[^1]);
            // Walks back from the end of the ascending list, so packs of 10, 20 and 40 give 40 and
            // then 20; the lower bound keeps a list with one pack or none in range.
            for (int i = hc.Count - 1; i >= 0 && i >= hc.Count - 2; i--)
                candidates.Add(hc[i]);
        }
        return candidates;
    }

    public void Show(int reviveCost)
    {
        base.Show();
        StoreManager? store = Game.instance?.storeManager;
        List<StoreBalanceData> candidates = Candidates(store?.GetStoreItems(StoreTag.HC), store?.GetStoreItems(StoreTag.DailyJackpotBundle), reviveCost, m_Bundles.Length);
        foreach (UIStoreItem widget in m_Bundles)
            widget.GameObject.SetActive(false);
        // The count is taken before the loop because RemoveAt shrinks the list on each pass.
        int count = candidates.Count;
        for (int i = 0; i < count && i < m_Bundles.Length; i++)
        {
            // Drawing an item and removing it shuffles the offer without repeating an entry.
            int pick = EngineRandom.Range(0, candidates.Count);
            StoreBalanceData item = candidates[pick];
            candidates.RemoveAt(pick);
            m_Bundles[i].Setup(item);
            m_Bundles[i].GameObject.SetActive(true);
            bool badge = item.Tag == StoreTag.DailyJackpotBundle;
            // The badge is switched both ways, since a widget that held a bundle in an earlier
            // Show may hold a plain pack now.
            if (i < m_FakeDiscountHeader.Length)
                GameUtility.SetActive(m_FakeDiscountHeader[i], badge);
            if (badge && i < m_FakeDiscountHeaderLabel.Length && m_FakeDiscountHeaderLabel[i] is { } label)
            {
                // The bonus is rounded up to a whole number, 12.5 to 13, and must be stored before
                // the text is fetched on the next line.
                StringVariableParser.intValue1 = (int)MathF.Ceiling(item.SaleBonus);
                label.Text = UIText.Get(DISCOUNT_TEXT);
            }
        }
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        m_Bundles = new UIStoreItem[BUNDLE_WIDGETS];
        m_FakeDiscountHeader = new GameObject?[BUNDLE_WIDGETS];
        m_FakeDiscountHeaderLabel = new ThemeLabel?[BUNDLE_WIDGETS];
        for (int i = 0; i < BUNDLE_WIDGETS; i++)
        {
            m_Bundles[i] = UIStoreItem.Create<UIStoreItem>(card, "Bundle" + i);
            RectTransform badge = Views.Label("Discount", "", Theme.SmallSize, Theme.Background, bold: true);
            badge.Anchors = AnchorPreset.TopRight;
            badge.Size = new System.Numerics.Vector2(200, 44);
            badge.AnchoredPosition = new System.Numerics.Vector2(-Theme.Space3, -Theme.Space1);
            // Keeps the badge out of the widget's own layout, so its corner anchor and offset
            // decide where it sits.
            badge.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
            badge.With(new Image { Color = Theme.Money, CornerRadius = Theme.PillRadius, RaycastTarget = false });
            m_Bundles[i].GameObject.GetComponent<RectTransform>()!.Add(badge);
            m_FakeDiscountHeader[i] = badge.GameObject;
            m_FakeDiscountHeaderLabel[i] = badge.GameObject.GetComponent<ThemeLabel>();
        }
        // Relies on BuildView having added the close button; with an empty list the index would
        // throw.
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0])));
        visual.SetCard(card);
        visual.OnOpen(() => m_CloseButtons[0].Label = UIText.Get(LocId.Close));
    }
}
