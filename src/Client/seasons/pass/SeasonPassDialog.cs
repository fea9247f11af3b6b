/*
 * Offers two season pass items from the store, each with its own price button, and hides an offer
 * the store has no item for. BuildView creates the buttons and BuildLook places them with their
 * texts, keeping both in one object list per offer. Show then sets prices and visibility from the
 * store, and a press goes through Purchase, which hands the item and the caller's callback to the
 * store manager and closes the dialog.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

/// <summary>Sells the premium pass and the larger pass.</summary>
public class SeasonPassDialog : UIDialogBox, IDialogLook
{
    public const int HEADER_TEXT = 8000851;
    public const int PASS_TEXT = 9036020;
    public const int EXTRA_PASS_TEXT = 9036021;
    public const int CLOSE_LABEL = 9035093;

    public ActionButton? m_PurchaseSeasonPassButton;
    public Label? m_PurchaseSeasonPassLabel;
    public ActionButton? m_PurchaseExtraSeasonPassButton;
    public Label? m_PurchaseExtraSeasonPassLabel;
    public Label? m_HeaderLabel;
    /// <summary>
    /// Set by each Show and passed on to the store manager with the purchase; this class never
    /// invokes it itself.
    /// </summary>
    public Action? m_SuccessfulPurchaseCallback;
    protected ActionButton? m_CloseButton;
    /// <summary>
    /// Filled by BuildLook with the offer's text and button row, so that Show can switch the two
    /// together.
    /// </summary>
    private GameObject?[] m_PassObjects = [];
    private GameObject?[] m_ExtraPassObjects = [];

    public override void BuildView(GameObject root)
    {
        // Both purchase buttons are created without a label, because ShowPrice writes the price
        // there at each showing.
        m_PurchaseSeasonPassButton = ActionButton.Create(root, "PurchaseSeasonPass");
        m_PurchaseExtraSeasonPassButton = ActionButton.Create(root, "PurchaseExtraSeasonPass");
        m_CloseButton = ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_LABEL));
        m_CloseButtons.Add(m_CloseButton);
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_PurchaseSeasonPassButton?.SetListener(OnPurchaseSeasonPass);
        m_PurchaseExtraSeasonPassButton?.SetListener(OnPurchaseSeasonPassExtra);
    }

    /// <summary>
    /// An overload that takes the callback and calls the base Show itself. Opening the dialog
    /// through the parameterless Show would skip the prices and keep the callback of the previous
    /// showing.
    /// </summary>
    public virtual void Show(Action? onPurchased)
    {
        base.Show();
        m_SuccessfulPurchaseCallback = onPurchased;
        StoreManager? store = Game.instance?.storeManager;
        ShowPrice(m_PurchaseSeasonPassButton, store?.SeasonPassItem);
        ShowPrice(m_PurchaseExtraSeasonPassButton, store?.PremiumSeasonPassItem);
        // ShowPrice has already hidden the button of a missing item; this also hides the text and
        // the row around it, so no gap or orphaned text remains.
        CompetitionViews.SetAll(m_PassObjects, store?.SeasonPassItem != null);
        CompetitionViews.SetAll(m_ExtraPassObjects, store?.PremiumSeasonPassItem != null);
        CompetitionViews.Set(m_HeaderLabel, SeasonRules.Text(HEADER_TEXT, Game.instance?.SeasonsData.CurrentSeasonIteration ?? 0));
    }

    /// <summary>A button shows its item's price; an item the store does not carry hides its button.</summary>
    protected static void ShowPrice(ActionButton? button, StoreBalanceData? item)
    {
        if (button == null)
            return;
        button.SetShown(item != null);
        if (item != null)
            button.Label = UIStoreItem.CostText(item.Cost);
    }

    /// <summary>
    /// The item is looked up at the press and not kept from Show, so the purchase uses what the
    /// store manager holds at that moment.
    /// </summary>
    public void OnPurchaseSeasonPass() => Purchase(Game.instance?.storeManager.SeasonPassItem);

    public void OnPurchaseSeasonPassExtra() => Purchase(Game.instance?.storeManager.PremiumSeasonPassItem);

    protected void Purchase(StoreBalanceData? item)
    {
        Game? game = Game.instance;
        // With no game or no item the press does nothing and the dialog stays open.
        if (game == null || item == null)
            return;
        manager?.TalkingToServerDialogBox?.Show();
        game.storeManager.PurchaseItem(item, m_SuccessfulPurchaseCallback);
        // Runs as soon as PurchaseItem returns, so the dialog does not itself check the outcome;
        // what follows a purchase belongs in the callback.
        Hide();
    }

    public virtual void BuildLook(DialogVisual visual, RectTransform content)
    {
        // Needs the three buttons from BuildView, and has to run before Show for the header and
        // the offer lists to be filled.
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        m_HeaderLabel = SeasonViews.Text(card, "Header", "", Theme.HeadingSize, Theme.Text, bold: true);
        // An offer the store does not carry is hidden with its text.
        m_PassObjects =
        [
            SeasonViews.Text(card, "Pass", UIText.Get(PASS_TEXT), Theme.BodySize, Theme.TextSecondary, lines: 2).GameObject,
            card.Add(Views.ButtonRow(Views.Button("Pass", Theme.Primary, m_PurchaseSeasonPassButton!))).GameObject,
        ];
        m_ExtraPassObjects =
        [
            SeasonViews.Text(card, "Extra", UIText.Get(EXTRA_PASS_TEXT), Theme.BodySize, Theme.TextSecondary, lines: 2).GameObject,
            card.Add(Views.ButtonRow(Views.Button("ExtraPass", Theme.Primary, m_PurchaseExtraSeasonPassButton!))).GameObject,
        ];
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButton!)));
        visual.SetCard(card);
    }
}
