using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Look;

/// <summary>
/// A drawn text of the theme: body texts in the regular face, bold texts (headings, buttons) in the condensed
/// bold face, wrapped and centred unless told otherwise.
/// </summary>
public sealed class ThemeLabel : Label
{
    public ThemeLabel()
    {
        FontSize = Theme.BodySize;
        Color = Theme.Text;
        Alignment = TextAnchor.MiddleCenter;
        WordWrap = true;
    }

    /// <summary>The size on the theme's type scale.</summary>
    public float Size
    {
        get => FontSize;
        init => FontSize = value;
    }

    /// <summary>Headings, numbers and button labels: the condensed bold face.</summary>
    public new bool Bold
    {
        get => m_Heading;
        init
        {
            m_Heading = value;
            if (value)
                Font = Fonts.CondensedBold;
        }
    }

    private readonly bool m_Heading;
}
