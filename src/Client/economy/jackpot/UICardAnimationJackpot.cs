using Pitwall.Engine;

namespace Pitwall.Client.Economy.Jackpot;

/// <summary>Relays the card flip's marker, at the moment the face shows, to its card and so to the jackpot screen.</summary>
public class UICardAnimationJackpot : Component
{
    public const string REVEAL_EVENT = "OnCardReveal";

    public UICardJackpot? m_Card;

    public void OnCardReveal()
    {
        if (m_Card == null)
            return;
        m_Card.m_DailyJackpotScreen ??= UIManager.instance?.GetScreen(DailyJackpotScreen.SCREEN) as DailyJackpotScreen;
        m_Card.OnFaceShown();
    }
}
