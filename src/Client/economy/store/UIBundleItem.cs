/*
 * Builds a store tile with an extra caption in Create, then lets Setup switch that caption and the
 * tile's interactability according to the player's purchase record.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Store;

/// <summary>A simulator bundle: bought once per simulator event, after which it shows its bought state.</summary>
public class UIBundleItem : UIStoreItem
{
    public const int BOUGHT_TEXT = 9040017;

    public GameObject? m_PurchasedState;

    public override void Setup(StoreBalanceData item)
    {
        base.Setup(item);
        // A missing game instance or store data counts as not bought, leaving the tile
        // interactable.
        bool bought = Game.instance?.UserData.storeData?.BundleAlreadyPurchased(item.ItemID) ?? false;
        GameUtility.SetActive(m_PurchasedState, bought);
        SetInteractable(!bought);
    }

    public static UIBundleItem Create(RectTransform parent, string name)
    {
        UIBundleItem widget = Create<UIBundleItem>(parent, name);
        // The caption joins the name label's own parent, so the base Create must already have
        // built both.
        RectTransform text = widget.m_NameLabel!.GameObject.GetComponent<RectTransform>()!.Parent!;
        ThemeLabel bought = Label(text, "Bought", Theme.CaptionSize, Theme.Positive, true);
        bought.Text = UIText.Get(BOUGHT_TEXT);
        widget.m_PurchasedState = bought.GameObject;
        return widget;
    }
}
