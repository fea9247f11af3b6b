/*
 * Offers the store's season pass item in a dialog of its own. BuildView creates the two buttons
 * and has to run before BuildLook, which draws their views and makes the labels and the pass row.
 * Show fills these from the current game and keeps the caller's callback; OnPurchaseSeasonPass
 * hands that callback to the store with the item and closes the dialog.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Pass;

/// <summary>Sells the premium pass alone, with an upsell text.</summary>
public class SeasonPassDialog2 : UIDialogBox, IDialogLook
{
    public const int HEADER_TEXT = 8000851;
    public const int UPSELL_TEXT = 8000858;
    public const int CLOSE_LABEL = 9035093;

    public ActionButton? m_PurchaseSeasonPassButton;
    public Label? m_PurchaseSeasonPassLabel;
    public Label? m_HeaderLabel;
    public Label? m_UpsellLabel;
    public Action? m_SuccessfulPurchaseCallback;
    private ActionButton? m_CloseButton;
    private GameObject? m_PassRow;

    public override void BuildView(GameObject root)
    {
        m_PurchaseSeasonPassButton = ActionButton.Create(root, "PurchaseSeasonPass");
        m_CloseButton = ActionButton.Create(root, "CloseButton", UIText.Get(CLOSE_LABEL));
        m_CloseButtons.Add(m_CloseButton);
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_PurchaseSeasonPassButton?.SetListener(OnPurchaseSeasonPass);
    }

    public void Show(Action? onPurchased)
    {
        base.Show();
        // Replaced at each Show, so a callback from an earlier opening can't run for this one;
        // null is accepted.
        m_SuccessfulPurchaseCallback = onPurchased;
        StoreBalanceData? item = Game.instance?.storeManager.SeasonPassItem;
        m_PurchaseSeasonPassButton?.SetShown(item != null);
        // Without a store item the whole pass row goes, leaving the texts and the close button.
        GameUtility.SetActive(m_PassRow, item != null);
        if (item != null && m_PurchaseSeasonPassButton != null)
            m_PurchaseSeasonPassButton.Label = UIStoreItem.CostText(item.Cost);
        CompetitionViews.Set(m_HeaderLabel, SeasonRules.Text(HEADER_TEXT, Game.instance?.SeasonsData.CurrentSeasonIteration ?? 0));
        CompetitionViews.Set(m_UpsellLabel, UIText.Get(UPSELL_TEXT));
    }

    public void OnPurchaseSeasonPass()
    {
        Game? game = Game.instance;
        // Looked up afresh at the tap, not kept from Show; if it is gone by then, nothing is
        // bought and the dialog stays open.
        StoreBalanceData? item = game?.storeManager.SeasonPassItem;
        if (game == null || item == null)
            return;
        manager?.TalkingToServerDialogBox?.Show();
        game.storeManager.PurchaseItem(item, m_SuccessfulPurchaseCallback);
        Hide();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        // The labels start empty, as their text depends on the season and is written by Show.
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        m_HeaderLabel = SeasonViews.Text(card, "Header", "", Theme.HeadingSize, Theme.Text, bold: true);
        m_UpsellLabel = SeasonViews.Text(card, "Upsell", "", Theme.BodySize, Theme.TextSecondary, lines: 3);
        m_PassRow = card.Add(Views.ButtonRow(Views.Button("Pass", Theme.Primary, m_PurchaseSeasonPassButton!))).GameObject;
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButton!)));
        visual.SetCard(card);
    }
}
