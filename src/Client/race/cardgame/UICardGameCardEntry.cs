/*
 * Displays one playing card, either as a slot in an attempt or as a tile that counts the copies
 * left of a value. Create builds both kinds, adding use pips or a discard button as asked, and
 * leaves the card face down. The two Setup overloads then turn it face up: one for a slot with its
 * discard action, one for a tile with its counts. No separate state is kept, since revealed,
 * discarded and discardShown read whether the matching objects are active.
 */
using System.Globalization;
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>A card slot of an attempt (face down, revealed, discarded, with its discard button), or a value tile of the cards-remaining panel.</summary>
public class UICardGameCardEntry : UIWidgetBase
{
    public Label? m_CostText;
    public GameObject? m_RevealedObject;
    public GameObject? m_DiscardedObject;
    public ActionButton? m_DiscardButton;
    public UIQualifyCardUsesEntry[] m_RemainingUses = [];
    /// <summary>
    /// Replaced by each slot Setup and run by OnDiscardButton. It may be null, in which case a
    /// press changes only the card's look.
    /// </summary>
    public Action? m_DiscardAction;

    public bool revealed => m_RevealedObject?.ActiveSelf ?? false;

    public bool discarded => m_DiscardedObject?.ActiveSelf ?? false;

    public bool discardShown => m_DiscardButton?.GameObject.ActiveSelf ?? false;

    public override void OnStart()
    {
        base.OnStart();
        // Slots and tiles created without a discard button have null here and are skipped.
        m_DiscardButton?.SetListener(OnDiscardButton);
    }

    /// <summary>
    /// Back to face down: with the face and the veil both off, only the card's plain back is left.
    /// Value and discard action stay as they were until the next Setup.
    /// </summary>
    public void Reset()
    {
        SetDiscardButtonActive(false);
        GameUtility.SetActive(m_RevealedObject, false);
        GameUtility.SetActive(m_DiscardedObject, false);
    }

    /// <summary>
    /// Reveals a slot. The discard button is shown and usable only when canDiscard is true, while
    /// startDiscarded sets the veil by itself, so a card can come up already crossed out.
    /// </summary>
    public void Setup(int cost, bool canDiscard, Action? discardAction, bool startDiscarded)
    {
        m_DiscardAction = discardAction;
        SetCost(cost);
        SetDiscardButtonInteractable(canDiscard);
        SetDiscardButtonActive(canDiscard);
        GameUtility.SetActive(m_RevealedObject, true);
        GameUtility.SetActive(m_DiscardedObject, startDiscarded);
    }

    /// <summary>A value tile: one pip per copy, lit for the copies still in the deck.</summary>
    public void Setup(int cost, int totalUses, int remainingUses)
    {
        for (int i = 0; i < m_RemainingUses.Length; i++)
        {
            // Pips past totalUses are hidden, and the rest are lit from the left. With 6 pips,
            // totalUses 4 and remainingUses 1, pip 0 is lit, pips 1 to 3 are spent and pips 4 and
            // 5 are hidden.
            m_RemainingUses[i].GameObject.SetActive(i < totalUses);
            if (i < totalUses)
                m_RemainingUses[i].Setup(i < remainingUses);
        }
        SetCost(cost);
        GameUtility.SetActive(m_RevealedObject, true);
        // A value with no copies left is crossed out with the same veil that a discarded slot
        // uses.
        GameUtility.SetActive(m_DiscardedObject, remainingUses <= 0);
        SetDiscardButtonActive(false);
    }

    private void SetCost(int cost)
    {
        if (m_CostText != null)
            m_CostText.Text = cost.ToString(CultureInfo.CurrentCulture);
    }

    public void SetDiscardButtonActive(bool active) => m_DiscardButton?.SetShown(active);

    public void SetDiscardButtonInteractable(bool interactable)
    {
        if (m_DiscardButton != null)
            m_DiscardButton.Interactable = interactable;
    }

    public void OnDiscardButton()
    {
        // The card is marked and its button hidden before the action runs, so the action already
        // sees discarded as true, and a Setup or Reset made inside it is not overwritten
        // afterwards.
        GameUtility.SetActive(m_DiscardedObject, true);
        SetDiscardButtonActive(false);
        m_DiscardAction?.Invoke();
    }

    public const float WIDTH = 150, HEIGHT = 210;

    /// <summary>A slot: a face-down back, the revealed face with its value, the discarded veil and the discard button below.</summary>
    public static UICardGameCardEntry Create(RectTransform parent, string name, int pips, bool withDiscard)
    {
        var rt = new RectTransform(name);
        // Room for what hangs below the 210-high card: 76 is the 12 gap plus the 64 button, and 40
        // is the 8 gap plus the 32 pip row. A slot with a discard button is thus 286 high and a
        // tile with pips 250. Change these together with the positions set further down.
        float height = HEIGHT + (withDiscard ? 76 : 0) + (pips > 0 ? 40 : 0);
        rt.With(new LayoutElement { PreferredWidth = WIDTH, MinWidth = WIDTH, PreferredHeight = height, MinHeight = height });
        parent.Add(rt);
        UICardGameCardEntry entry = rt.With(new UICardGameCardEntry());
        var card = new RectTransform("Card") { Anchors = AnchorPreset.Top, Size = new Vector2(WIDTH, HEIGHT) };
        card.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        rt.Add(card);
        // The face and then the veil are laid over the card at full size, so revealing and
        // discarding only switch objects and never change the layout.
        RectTransform face = Views.Fill("Revealed", card.GameObject);
        face.With(new Image { Color = Theme.Text, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        var cost = new RectTransform("Cost") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        entry.m_CostText = cost.With(new Label("") { FontSize = 84, Color = Theme.Background, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false });
        face.Add(cost);
        entry.m_RevealedObject = face.GameObject;
        RectTransform veil = Views.Fill("Discarded", card.GameObject);
        veil.With(new Image { Color = Theme.Background.WithAlpha(0.7f), CornerRadius = Theme.RowRadius, RaycastTarget = false });
        RectTransform cross = Views.Label("Cross", "✕", 96, Theme.Negative, bold: true);
        cross.Anchors = AnchorPreset.Stretch;
        cross.Insets = new RectOffset(0);
        veil.Add(cross);
        entry.m_DiscardedObject = veil.GameObject;
        if (pips > 0)
        {
            var row = new RectTransform("Uses") { Anchors = AnchorPreset.Top, Size = new Vector2(WIDTH, 32), AnchoredPosition = new Vector2(0, HEIGHT + 8) };
            row.With(new HorizontalLayoutGroup { Spacing = Theme.Space1, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = false, ControlChildHeight = false });
            rt.Add(row);
            entry.m_RemainingUses = new UIQualifyCardUsesEntry[pips];
            for (int i = 0; i < pips; i++)
            {
                var pip = new RectTransform("Use" + i) { Size = new Vector2(26, 26) };
                row.Add(pip);
                UIQualifyCardUsesEntry use = pip.With(new UIQualifyCardUsesEntry());
                // Each pip holds a lit and a spent disc of the same size, and the use entry is
                // given both so that it can switch between them.
                RectTransform on = Views.Fill("Remaining", pip.GameObject);
                on.With(new Image { Circle = true, Color = Theme.Accent2, RaycastTarget = false });
                RectTransform off = Views.Fill("Used", pip.GameObject);
                off.With(new Image { Circle = true, Color = Theme.Stroke, RaycastTarget = false });
                use.m_RemainingGameobject = on.GameObject;
                use.m_UsedGameobject = off.GameObject;
                entry.m_RemainingUses[i] = use;
            }
        }
        if (withDiscard)
        {
            GameObject logic = new("DiscardLogic", rt.GameObject);
            entry.m_DiscardButton = ActionButton.Create(logic, name + "Discard", UIText.Get(CardGameScreen.DISCARD_LABEL));
            RectTransform button = Views.Button("Discard", Theme.Danger, entry.m_DiscardButton, 64);
            button.Anchors = AnchorPreset.Top;
            button.Size = new Vector2(WIDTH, 64);
            button.AnchoredPosition = new Vector2(0, HEIGHT + 12);
            // The button is placed by hand under the card, so it must be left out of automatic
            // layout or its position and size could be overridden.
            button.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
            // The slot is narrow: the button's word is set smaller than a full-width button's.
            if (button.GameObject.GetComponentInChildren<Label>() is { } word)
                word.FontSize = Theme.CaptionSize;
            rt.Add(button);
        }
        // Must come after the parts are assigned, since Reset skips null fields and the face and
        // veil would otherwise stay visible.
        entry.Reset();
        return entry;
    }
}
