/*
 * Covers the screen with a panel that tells the player how many copies of each card value are
 * still to come. Create builds a fixed set of tiles and leaves the panel hidden. Show recounts
 * everything from the deck and the last drawn index on each call, so no count is carried over
 * between openings, and the close button leads to Hide.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>The whole deck of the attempt: one tile per value, with a pip for each copy still to come.</summary>
public class UICardGameCardsRemaining : UIWidgetBase
{
    public const int TITLE_TEXT = 9045101;

    public UICardGameCardEntry[] m_CardEntries = [];
    public ActionButton[] m_CloseButtons = [];

    public bool shown => GameObject.ActiveSelf;

    public override void OnStart()
    {
        base.OnStart();
        foreach (ActionButton close in m_CloseButtons)
            close.SetListener(Hide);
    }

    /// <summary>
    /// Both min and max are included, and lastDrawnIndex is the position of the latest card drawn
    /// from cards, so -1 means that none has been drawn.
    /// </summary>
    public void Show(int min, int max, int duplicates, int[] cards, int lastDrawnIndex)
    {
        for (int i = 0; i < m_CardEntries.Length; i++)
        {
            // One tile per value: min 1 and max 11 use 11 tiles, and the others are hidden. Tiles
            // are not created here, so the count given to Create has to cover the widest range.
            bool used = i < max - min + 1;
            m_CardEntries[i].GameObject.SetActive(used);
            if (!used)
                continue;
            int value = min + i;
            int drawn = 0;
            // Counts the copies among the cards drawn so far. With cards 3, 5, 3, lastDrawnIndex 2
            // and duplicates 4, value 3 has 2 drawn and 2 left. The length check guards against an
            // index past the end of the deck.
            for (int j = 0; j <= lastDrawnIndex && j < cards.Length; j++)
                if (cards[j] == value)
                    drawn++;
            m_CardEntries[i].Setup(value, duplicates, duplicates - drawn);
        }
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public static UICardGameCardsRemaining Create(GameObject root, int tiles, int pips)
    {
        RectTransform panel = Views.Fill("CardsRemaining", root);
        panel.With(new Image { Color = Theme.Dim });
        UICardGameCardsRemaining widget = panel.With(new UICardGameCardsRemaining());
        RectTransform card = panel.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        var grid = new RectTransform("Tiles");
        // Rounds up to whole rows of five: 11 tiles give 15 / 5 = 3 rows. The height below is
        // worked out from this, so it relies on the dialog being wide enough for five tiles.
        int rows = (tiles + 4) / 5;
        // The extra 40 matches the room that UICardGameCardEntry.Create adds for pips, so the two
        // must change together.
        grid.With(new GridLayoutGroup { CellSize = new System.Numerics.Vector2(UICardGameCardEntry.WIDTH, UICardGameCardEntry.HEIGHT + 40), Spacing = new System.Numerics.Vector2(Theme.Space2, Theme.Space2), ChildAlignment = TextAnchor.UpperCenter });
        grid.With(new LayoutElement { PreferredHeight = rows * (UICardGameCardEntry.HEIGHT + 40) + (rows - 1) * Theme.Space2 });
        card.Add(grid);
        widget.m_CardEntries = new UICardGameCardEntry[tiles];
        for (int i = 0; i < tiles; i++)
            widget.m_CardEntries[i] = UICardGameCardEntry.Create(grid, "Tile" + i, pips, withDiscard: false);
        GameObject logic = new("CloseLogic", panel.GameObject);
        ActionButton close = ActionButton.Create(logic, "CloseCardsRemaining", UIText.Get(LocId.Close));
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, close)));
        widget.m_CloseButtons = [close];
        panel.GameObject.SetActive(false);
        return widget;
    }
}
