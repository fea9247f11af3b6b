using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Store;

/// <summary>
/// The starter-pack offer on a hub page: its discount, the time it has left and a button to the offer dialog. It shows
/// only while the player's window for it is open and the pack is not bought; the page refreshes it on entry and ticks
/// it once a frame.
/// </summary>
public class UIStarterPackOffer : Component
{
    public const string STARTER_PACK_ID = XP.STARTER_PACK_ID;
    public const int TITLE_TEXT = 9030032;
    public const int SEE_OFFER_LABEL = 9115001;

    public GameObject? m_StarterPackContainer;
    public ActionButton? m_StarterPackButton;
    public Label? m_StarterPackTimerLabel;
    public Label? m_StarterPackDiscountLabel;
    private bool m_StarterPackEnabled;
    private DateTime m_StarterPackAvailableUntilTime;
    private int m_StarterPackLastSecond = 1;

    public bool offerShown => m_StarterPackEnabled;

    public DateTime availableUntil => m_StarterPackAvailableUntilTime;

    /// <summary>
    /// Where the player's starter-pack window ends (device clock): the stored start plus the balance's hours. None when
    /// there is no store data, the pack is bought or no window was ever opened.
    /// </summary>
    public static DateTime? OfferEnd(UserData.PlayerStoreData? store, BalanceDataDocument? balance)
    {
        if (store == null || store.StarterPackPurchased || store.SaleBundleTimestamps == null
            || !store.SaleBundleTimestamps.TryGetValue(STARTER_PACK_ID, out long start))
            return null;
        return ServerTime.GetCorrectedLocalTimeOffset(start).AddHours(balance?.GetIntOrDefault(XP.STARTER_PACK_HOURS, 0) ?? 0);
    }

    /// <summary>Works out whether the offer is on, and writes its countdown and discount.</summary>
    public void Refresh()
    {
        Game? game = Game.instance;
        m_StarterPackEnabled = false;
        DateTime? end = OfferEnd(game?.UserData.storeData, game?.TitleData.BalanceData);
        if (end is { } until && ServerTime.LocalNow() < until)
        {
            m_StarterPackEnabled = true;
            m_StarterPackAvailableUntilTime = until;
            m_StarterPackLastSecond = int.MinValue;
            WriteTimer(until - ServerTime.LocalNow());
            if (game!.storeManager.GetStoreItem(STARTER_PACK_ID) is { } item && m_StarterPackDiscountLabel != null)
            {
                StringVariableParser.intValue1 = (int)MathF.Ceiling(item.SaleBonus);
                m_StarterPackDiscountLabel.Text = UIText.Get(UISaleBundleItem.SALE_PERCENT_TEXT);
                StringVariableParser.intValue1 = 0;
            }
        }
        GameUtility.SetActive(m_StarterPackContainer, m_StarterPackEnabled);
    }

    /// <summary>Once a frame: the countdown, rewritten when its seconds change, and the offer closed at its end.</summary>
    public void Tick()
    {
        if (!m_StarterPackEnabled)
            return;
        TimeSpan left = m_StarterPackAvailableUntilTime - ServerTime.LocalNow();
        // A pack bought elsewhere (another screen's dialog) takes its entry with it.
        UserData.PlayerStoreData? store = Game.instance?.UserData.storeData;
        if (left <= TimeSpan.Zero || store == null || store.StarterPackPurchased)
        {
            m_StarterPackEnabled = false;
            GameUtility.SetActive(m_StarterPackContainer, false);
            return;
        }
        WriteTimer(left);
    }

    private void WriteTimer(TimeSpan left)
    {
        if (left.Seconds == m_StarterPackLastSecond)
            return;
        m_StarterPackLastSecond = left.Seconds;
        GameUtility.SetOptionalTextTimeSpan(m_StarterPackTimerLabel, left);
    }

    /// <summary>The offer dialog; a successful purchase takes the offer off the page.</summary>
    public void OnStarterPackButton()
    {
        UIManager.instance?.dialogBoxManager?.GetDialog<BundleDialogBox>()?.Show(UIStoreBundles.BundleType.StarterPack, () =>
        {
            m_StarterPackEnabled = false;
            GameUtility.SetActive(m_StarterPackContainer, false);
        }, null);
    }

    /// <summary>The offer's card in a page: title and discount, the time left, and the button; hidden until refreshed.</summary>
    public static UIStarterPackOffer Create(RectTransform page, GameObject logicRoot)
    {
        RectTransform card = page.Add(SeasonViews.Card("StarterPack", Theme.Space1, Theme.Space2));
        card.GameObject.GetComponent<Image>()!.OutlineColor = Theme.Money;
        var offer = card.GameObject.AddComponent(new UIStarterPackOffer { m_StarterPackContainer = card.GameObject });
        GameObject logic = new("StarterPackLogic", logicRoot);
        RectTransform top = card.Add(SeasonViews.Row("Top", Theme.SubheadingSize * 1.4f));
        SeasonViews.Text(top, "Title", UIText.Get(TITLE_TEXT), Theme.SubheadingSize, Theme.Money, bold: true, align: TextAnchor.MiddleLeft);
        offer.m_StarterPackDiscountLabel = SeasonViews.Text(top, "Discount", "", Theme.BodySize, Theme.Positive, bold: true, width: 200, align: TextAnchor.MiddleRight);
        RectTransform bottom = card.Add(SeasonViews.Row("Bottom", Theme.MinTapTarget));
        SeasonViews.Text(bottom, "EndsIn", UIText.Get(UISaleBundleItem.OFFER_ENDS_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        offer.m_StarterPackTimerLabel = SeasonViews.Text(bottom, "Timer", "", Theme.BodySize, Theme.Text, bold: true, width: 170, align: TextAnchor.MiddleLeft);
        offer.m_StarterPackButton = ActionButton.Create(logic, "StarterPackButton", UIText.Get(SEE_OFFER_LABEL));
        SeasonViews.Button(bottom, "SeeOffer", Theme.Primary, offer.m_StarterPackButton, 240, Theme.MinTapTarget);
        offer.m_StarterPackButton.SetListener(offer.OnStarterPackButton);
        card.GameObject.SetActive(false);
        return offer;
    }
}
