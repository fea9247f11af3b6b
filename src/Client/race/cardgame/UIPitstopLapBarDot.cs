using Pitwall.Engine.UI;
using Pitwall.Engine;

namespace Pitwall.Client.Race.CardGame;

/// <summary>A bonus dot of the pit-stop bar: filled once the team passes it, its bonus shown while it is still to reach.</summary>
public class UIPitstopLapBarDot : UIWidgetBase
{
    public GameObject?[] m_Filled = [];
    public GameObject? m_BonusPreviewContainer;
    public GameObject? m_PercentageContainer;
    public Label? m_PercentageText;

    public bool filled => m_Filled.Length > 0 && (m_Filled[0]?.ActiveSelf ?? false);

    public void ResetDots()
    {
        GameUtility.SetActive(m_PercentageContainer, false);
        GameUtility.SetActive(m_Filled, false);
    }

    public void ToggleFillState(bool isFilled, bool bonusPreviewed, int bonusPercentage)
    {
        _ = bonusPreviewed;
        GameUtility.SetActive(m_Filled, isFilled);
        GameUtility.SetActive(m_BonusPreviewContainer, !isFilled);
        GameUtility.SetActive(m_PercentageContainer, bonusPercentage > 0);
        if (bonusPercentage > 0 && m_PercentageText != null)
            m_PercentageText.Text = GameUtility.FormatForPercentage(bonusPercentage / 100f);
    }
}
