using Pitwall.Engine.UI;

namespace Pitwall.Client.UI;

/// <summary>A text of the theme: its words, size, colour and weight, drawn by the toolkit's label.</summary>
public sealed class ThemeLabel : Label
{
    public ThemeLabel()
    {
        FontSize = Theme.BodySize;
        Color = Theme.Text;
        Alignment = TextAnchor.MiddleCenter;
    }

    public float Size
    {
        get => FontSize;
        init => FontSize = value;
    }
}
