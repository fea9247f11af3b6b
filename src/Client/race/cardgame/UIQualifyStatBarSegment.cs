using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>One bracket of the stat bar: its points, its upper bound, a height by the width of its range.</summary>
public class UIQualifyStatBarSegment : UIWidgetBase
{
    public Label? m_QualifyingPointsText;
    public Label? m_RequirementPointsText;
    public LayoutElement? m_LayoutElement;

    public void Setup(CardGameBalance.CardPointRewardBracket bracket, float size)
    {
        if (m_QualifyingPointsText != null)
            m_QualifyingPointsText.Text = "+Q" + bracket.PitstopRewardPoints.ToString(CultureInfo.CurrentCulture);
        if (m_RequirementPointsText != null)
            m_RequirementPointsText.Text = bracket.CardPointsUpperBracket.ToString(CultureInfo.CurrentCulture);
        if (m_LayoutElement != null)
            m_LayoutElement.FlexibleHeight = size;
    }
}
