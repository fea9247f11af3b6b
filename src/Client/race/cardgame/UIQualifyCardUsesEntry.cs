using Pitwall.Engine;

namespace Pitwall.Client.Race.CardGame;

/// <summary>One copy of a card value: still in the deck, or drawn.</summary>
public class UIQualifyCardUsesEntry : Component
{
    public GameObject? m_RemainingGameobject;
    public GameObject? m_UsedGameobject;

    public bool remaining => m_RemainingGameobject?.ActiveSelf ?? false;

    public void Setup(bool isRemaining)
    {
        GameUtility.SetActive(m_RemainingGameobject, isRemaining);
        GameUtility.SetActive(m_UsedGameobject, !isRemaining);
    }
}
