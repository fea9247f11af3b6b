using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Store;

/// <summary>
/// A small nudge to keep racing: the middle energy pack of the catalogue to buy on the spot, and the way to the
/// store. Before the main tutorial is done it goes straight to the store when the tutorial lets it.
/// </summary>
public class KeepPlayingDialogBox : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9040031;
    public const int TEXT = 9040032;
    public const int GOTO_STORE_LABEL = 9040033;

    public UIStoreItem? m_EnergyItem;
    public ActionButton? m_GotoStoreButton;

    public override void BuildView(GameObject root)
    {
        m_GotoStoreButton = ActionButton.Create(root, "GotoStoreButton", UIText.Get(GOTO_STORE_LABEL));
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(LocId.Close.v)));
        m_CanBeClosedWithBackButton = true;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_GotoStoreButton?.SetListener(OnGotoStoreButton);
    }

    /// <summary>The pack offered: the middle one by sorting order, the upper middle for an even count.</summary>
    public static StoreBalanceData? MiddleEnergyItem(IEnumerable<StoreBalanceData>? energyItems)
    {
        List<StoreBalanceData> items = (energyItems ?? []).OrderBy(i => i.SortingOrder).ToList();
        return items.Count == 0 ? null : items[items.Count / 2];
    }

    public override void Show()
    {
        Game? game = Game.instance;
        if (game == null)
            return;
        if (game.tutorialManager.MainTutorialFinished)
        {
            StoreBalanceData? item = MiddleEnergyItem(game.storeManager.GetStoreItems(StoreTag.Energy));
            if (item != null && m_EnergyItem != null)
                m_EnergyItem.Setup(item);
            base.Show();
            return;
        }
        // During the tutorial the store opens straight away, but not while a scripted roll is still to be made.
        if (game.tutorialManager.CanOpenStore() && !game.tutorialManager.BlockRolls)
            UIManager.instance?.ChangeScreen(StoreScreen.SCREEN, true);
    }

    private void OnGotoStoreButton()
    {
        UIManager.instance?.ChangeScreen(StoreScreen.SCREEN, true);
        Hide();
    }

    void IDialogLook.BuildLook(DialogVisual visual, RectTransform content) => BuildLook(visual, content, this);

    /// <summary>The card: a title, a line of text, the energy pack's row and the two buttons.</summary>
    private static void BuildLook(DialogVisual visual, RectTransform content, KeepPlayingDialogBox dialog)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        card.Add(Views.Label("Text", UIText.Get(TEXT), Theme.BodySize, Theme.TextSecondary));
        var rows = new RectTransform("Pack");
        rows.With(new VerticalLayoutGroup { ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        card.Add(rows);
        dialog.m_EnergyItem = UIStoreItem.Create<UIStoreItem>(rows, "EnergyItem");
        dialog.m_EnergyItem.GameObject.SetActive(false);
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(
            Views.Button("Close", Theme.Secondary, dialog.m_CloseButtons[0]),
            Views.Button("GotoStore", Theme.Primary, dialog.m_GotoStoreButton!)));
        visual.SetCard(card);
    }
}
