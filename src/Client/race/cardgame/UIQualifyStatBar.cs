/*
 * Turns a card total into the fill of one image, measured along the reward brackets. Setup stores
 * the brackets, sizes a segment for each and sums the heights; Target uses the same heights to
 * find the fill, and SetFill applies it at once or starts a tween that OnUpdate advances. Setup
 * has to come first: without brackets, any total counts as past the end, full and red.
 */
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>A vertical bar of the reward brackets, each as tall as its range, filled to a total: green inside the brackets, red past them.</summary>
public class UIQualifyStatBar : UIWidgetBase
{
    public UIQualifyStatBarSegment[] m_BarSegments = [];
    public Image? m_ProgressBar;
    public int[] m_PointsRangeMapping = [1, 7];
    public int[] m_HeightRangeMapping = [1, 5];
    private readonly AnimatedFloat m_BarLerp = new();
    private CardGameBalance.CardPointRewardBracket[] m_Brackets = [];
    private float m_BarTotalScaledHeight;

    public float fill => m_ProgressBar?.FillAmount ?? 0;

    /// <summary>A bracket's range mapped from the points range onto the height range, clamped to the points range.</summary>
    public float ScaledHeight(int index)
    {
        int previous = index == 0 ? 0 : m_Brackets[index - 1].CardPointsUpperBracket;
        float span = m_Brackets[index].CardPointsUpperBracket - previous;
        float from = m_PointsRangeMapping[0], to = m_PointsRangeMapping[1];
        // Equal ends of the points range would divide by zero below, so the lowest height is used.
        if (to == from)
            return m_HeightRangeMapping[0];
        // With the default mappings, a bracket spanning 4 points gives (4 - 1) / 6 = 0.5 and a
        // height of 3.
        float t = Math.Clamp((span - from) / (to - from), 0, 1);
        return m_HeightRangeMapping[0] + (m_HeightRangeMapping[1] - m_HeightRangeMapping[0]) * t;
    }

    public void Setup(CardGameBalance balance)
    {
        m_Brackets = balance.RewardBrackets ?? [];
        m_BarTotalScaledHeight = 0;
        for (int i = 0; i < m_BarSegments.Length; i++)
        {
            bool used = i < m_Brackets.Length;
            m_BarSegments[i].GameObject.SetActive(used);
            if (!used)
                continue;
            float height = ScaledHeight(i);
            m_BarTotalScaledHeight += height;
            m_BarSegments[i].Setup(m_Brackets[i], height);
        }
    }

    /// <summary>The bar's target for a total: through the brackets below it and into its own; the whole bar, red, past the last.</summary>
    public (float Target, bool Inside) Target(int points)
    {
        for (int i = 0; i < m_Brackets.Length; i++)
        {
            // The upper bound belongs to its bracket, and the first match wins, so the brackets
            // must be in ascending order.
            if (m_Brackets[i].CardPointsUpperBracket < points)
                continue;
            // For brackets ending at 4 and 8, both 3 high, a total of 6 has 3 below it and half of
            // its own: (3 + 1.5) / 6 = 0.75.
            float below = 0;
            for (int j = 0; j < i; j++)
                below += ScaledHeight(j);
            int previous = i == 0 ? 0 : m_Brackets[i - 1].CardPointsUpperBracket;
            int span = m_Brackets[i].CardPointsUpperBracket - previous;
            float within = span <= 0 ? 1 : Math.Clamp((points - previous) / (float)span, 0, 1);
            return (m_BarTotalScaledHeight <= 0 ? 0 : (below + ScaledHeight(i) * within) / m_BarTotalScaledHeight, true);
        }
        return (1, false);
    }

    public void SetFill(int points, bool animate)
    {
        (float target, bool inside) = Target(points);
        if (m_ProgressBar == null)
        {
            Debug.LogWarning("The stat bar has no fill image.");
            return;
        }
        m_ProgressBar.Color = inside ? new Color(0, 255, 0) : new Color(255, 0, 0);
        if (animate)
        {
            // Starts from the fill now on screen, so a new total arriving mid-tween carries on
            // without a jump.
            m_BarLerp.SetValue(m_ProgressBar.FillAmount, target, AnimatedFloat.Animation.Animate, 0, 0.3f, EaseCurve.InOutSin);
            return;
        }
        if (MathF.Abs(m_ProgressBar.FillAmount - target) > 1f / 512)
            m_ProgressBar.FillAmount = target;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (m_BarLerp.state != AnimatedFloat.State.Animating || m_ProgressBar == null)
            return;
        m_BarLerp.Update();
        m_ProgressBar.FillAmount = m_BarLerp.value;
    }
}
