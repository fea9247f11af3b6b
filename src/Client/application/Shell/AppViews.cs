using Pitwall.Engine.UI;

namespace Pitwall.Client.Application.Shell;

/// <summary>Layout pieces the shell's own screens share.</summary>
public static class AppViews
{
    /// <summary>A column: children one under another at full width and their own height, from the top.</summary>
    public static VerticalLayoutGroup Column(float spacing, RectOffset padding = default) => new()
    {
        Padding = padding,
        Spacing = spacing,
        ChildAlignment = TextAnchor.UpperCenter,
        ControlChildWidth = true,
        ControlChildHeight = true,
        ChildForceExpandWidth = true,
        ChildForceExpandHeight = false,
    };
}
