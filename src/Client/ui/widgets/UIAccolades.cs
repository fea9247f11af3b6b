using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>An accolade counter with an on look above zero and an off look at zero.</summary>
public class UIAccolades : Component
{
    public GameObject? m_AccoladeOnContainer;
    public GameObject? m_AccoladeOffContainer;
    public GameObject? m_AccoladeAmountContainer;
    public Label? m_AccoladeLabel;

    public void Setup(int amount)
    {
        GameUtility.SetActive(m_AccoladeOnContainer, amount > 0);
        GameUtility.SetActive(m_AccoladeAmountContainer, amount > 0);
        GameUtility.SetActive(m_AccoladeOffContainer, amount == 0);
        GameUtility.SetOptionalTextIntValue(m_AccoladeLabel, amount);
    }
}
