using Pitwall.Engine;

namespace Pitwall.Client.Race.Roll;

/// <summary>Forwards the card animation's two markers to the roll screen it belongs to.</summary>
public class CardAnimationEventReciever : Component
{
    public Component? m_Screen;
    private PracticeHUDScreen? m_PracticeScreen;

    public void RevealFinished()
    {
        if (Screen() is { } practice)
            practice.OnCardRevealAnimFinished();
    }

    public void CardsTurned()
    {
        if (Screen() is { } practice)
            practice.OnCardsTurned();
    }

    private PracticeHUDScreen? Screen() => m_PracticeScreen ??= m_Screen as PracticeHUDScreen;
}
