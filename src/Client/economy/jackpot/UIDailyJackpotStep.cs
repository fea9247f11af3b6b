/*
 * Builds one cell of the level strip and paints it. Create lays out the card and its centred label
 * and returns the component with m_Image and m_Label already pointing at them; Setup then writes
 * the number and the colours, and can be repeated when the current level moves because it sets the
 * same properties on each call.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Jackpot;

/// <summary>One step of the level strip: its number, golden for a multiplier round, lit for the current level.</summary>
public class UIDailyJackpotStep : UIWidgetBase
{
    public Label? m_Label;
    public Image? m_Image;
    public Color m_RegularCardSprite = Theme.SurfaceRaised;
    public Color m_GoldenCardSprite = Theme.Money;
    public Color m_CurrentStepColor = Theme.Accent;
    public Color m_NotCurrentStepColor = Theme.SurfaceRaised;
    public Color m_JackpotTextColor = Theme.Background;

    public int number { get; private set; }

    public bool golden { get; private set; }

    public void Setup(int stepNumber, bool isMultiplierLevel, bool isCurrent)
    {
        number = stepNumber;
        golden = isMultiplierLevel;
        if (m_Label != null)
        {
            m_Label.Text = stepNumber.ToString(CultureInfo.CurrentCulture);
            m_Label.Color = isMultiplierLevel ? m_JackpotTextColor : Theme.Text;
        }
        if (m_Image != null)
        {
            // Multiplier is tested before current, so a golden step that is also current keeps
            // m_GoldenCardSprite; the outline below, 4 wide in Theme.Text, is then what marks it
            // as current.
            m_Image.Color = isMultiplierLevel ? m_GoldenCardSprite : isCurrent ? m_CurrentStepColor : m_NotCurrentStepColor;
            m_Image.OutlineColor = isCurrent ? Theme.Text : Theme.Stroke;
            m_Image.OutlineWidth = isCurrent ? 4 : Theme.StrokeWidth;
        }
    }

    public static UIDailyJackpotStep Create(RectTransform parent, string name, float size)
    {
        var rt = new RectTransform(name);
        // The height is 1.3 times the width, so a size of 100 asks for 100 by 130. Minimum and
        // preferred are equal to stop the row from squeezing the card.
        rt.With(new LayoutElement { PreferredWidth = size, MinWidth = size, PreferredHeight = size * 1.3f, MinHeight = size * 1.3f });
        parent.Add(rt);
        UIDailyJackpotStep step = rt.With(new UIDailyJackpotStep());
        step.m_Image = rt.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        var label = new RectTransform("Number") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        step.m_Label = label.With(new Label("") { FontSize = Theme.SubheadingSize, Color = Theme.Text, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false });
        rt.Add(label);
        return step;
    }
}
