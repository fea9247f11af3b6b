using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI;

/// <summary>A text of the theme: its words, size, colour and weight; the drawn text follows it.</summary>
public sealed class ThemeLabel : Component
{
    private string m_Text = "";

    public float Size { get; init; } = Theme.BodySize;
    public Color Color { get; set; } = Theme.Text;
    public bool Bold { get; init; }
    public TextAnchor Alignment { get; init; } = TextAnchor.MiddleCenter;

    public string Text
    {
        get => m_Text;
        set => m_Text = value ?? "";
    }
}
