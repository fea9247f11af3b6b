using Pitwall.Engine;

namespace Pitwall.Client.Race.CardGame;

/// <summary>Relays the older pit-stop card's reveal end, from its animation, to the card.</summary>
public class OldUIPitstopCardAnimEvent : Component
{
    public OldUIPitstopCardEntry? m_PitstopCardEntry;

    public void OnRevealFinished() => m_PitstopCardEntry?.OnRevealFinished();
}
