/*
 * Shows a medal whose colour depends on a prize bracket, or no medal at all. Build creates the
 * objects and hands the medal's image to the component; Setup then shows, hides and recolours that
 * image each time a row is filled.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Simulator;

/// <summary>The prize marker of a place: gold, silver or bronze for the top, middle and bottom brackets.</summary>
public class SimulatorPrizeWidget : Component
{
    public Color m_TopPrize = Theme.Money;
    public Color m_MidPrize = new(0xC9, 0xD1, 0xDA);
    public Color m_BottomPrize = new(0xD0, 0x8A, 0x4E);
    public Image? m_PrizeImage;

    /// <summary>
    /// Bracket 0 takes the top colour, 1 the middle, 2 the bottom, and -1 stands for no prize.
    /// Another value matches no case, so the medal stays as the previous call left it.
    /// </summary>
    public void Setup(int bracket)
    {
        if (m_PrizeImage == null)
            return;
        switch (bracket)
        {
            case -1:
                m_PrizeImage.GameObject.SetActive(false);
                break;
            case 0:
            case 1:
            case 2:
                m_PrizeImage.GameObject.SetActive(true);
                m_PrizeImage.Color = bracket == 0 ? m_TopPrize : bracket == 1 ? m_MidPrize : m_BottomPrize;
                break;
        }
    }

    /// <summary>A round medal with a ring, hidden until it is set up.</summary>
    public static SimulatorPrizeWidget Build(RectTransform parent, float size)
    {
        var holder = new RectTransform("Prize") { Size = new System.Numerics.Vector2(size, size) };
        holder.With(new LayoutElement { PreferredWidth = size, PreferredHeight = size, FlexibleWidth = 0 });
        var medal = new RectTransform("Medal") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        Image image = medal.With(new Image { Circle = true, Color = Theme.Money, OutlineWidth = 4, OutlineColor = Theme.Background.WithAlpha(0.5f), RaycastTarget = false });
        var star = new RectTransform("Star") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        star.With(new ThemeLabel { Text = "★", Size = size * 0.55f, Color = Theme.Background, Alignment = TextAnchor.MiddleCenter, RichText = false });
        medal.Add(star);
        holder.Add(medal);
        parent.Add(holder);
        // The medal is hidden rather than its holder, which carries the layout width, so a row
        // without a prize keeps the same columns as its neighbours.
        medal.GameObject.SetActive(false);
        return holder.With(new SimulatorPrizeWidget { m_PrizeImage = image });
    }
}
