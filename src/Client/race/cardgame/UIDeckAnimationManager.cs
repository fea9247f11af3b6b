using Pitwall.Engine;

namespace Pitwall.Client.Race.CardGame;

/// <summary>Relays the deck animation's three moments to the card game: a card shows, a draw ends, a bonus card is put away.</summary>
public class UIDeckAnimationManager : Component
{
    public const string CARD_POPPED_EVENT = "CardPopped";
    public const string CARD_DRAWN_EVENT = "CardDrawn";
    public const string BONUS_HIDDEN_EVENT = "BonusHidden";

    public Action? m_CardPoppedCallback;
    public Action? m_CardDrawnCallback;
    public Action? m_BonusHiddenCallback;

    public void Setup(Action? cardPopped, Action? cardDrawn, Action? bonusHidden)
    {
        m_CardPoppedCallback = cardPopped;
        m_CardDrawnCallback = cardDrawn;
        m_BonusHiddenCallback = bonusHidden;
    }

    public void CardPopped() => m_CardPoppedCallback?.Invoke();

    public void CardDrawn() => m_CardDrawnCallback?.Invoke();

    public void BonusHidden() => m_BonusHiddenCallback?.Invoke();
}
