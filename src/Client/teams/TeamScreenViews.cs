using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>What the team screens build their pages from: the page column, a fixed-height label and a text field.</summary>
public static class TeamScreenViews
{
    public const float FIELD_HEIGHT = 112;

    /// <summary>The screen's background and the column its parts stack in, with the screen padding.</summary>
    public static RectTransform Page(GameObject root, float top)
    {
        RectTransform rootRt = root.GetComponent<RectTransform>()!;
        rootRt.With(new Image { Color = Theme.Background, RaycastTarget = false });
        RectTransform page = rootRt.Add(Views.Fill("Page"));
        page.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, top, Theme.ScreenPadding, Theme.ScreenPadding),
            Spacing = Theme.Space3,
            ChildAlignment = TextAnchor.UpperCenter,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        return page;
    }

    /// <summary>
    /// A page between the top bar and the bottom bar (which sits over the page's foot, so the lists end above it),
    /// its children stacked; right-to-left languages mirror it.
    /// </summary>
    public static RectTransform HubPage(GameObject root)
    {
        RectTransform page = Page(root, NavigationLooks.TOP_BAR_HEIGHT + Theme.Space3);
        VerticalLayoutGroup column = page.GetComponent<VerticalLayoutGroup>()!;
        column.Padding = column.Padding with { Bottom = NavigationLooks.BOTTOM_BAR_HEIGHT + Theme.Space2 };
        page.With(new UIMirrorLayout());
        return page;
    }

    /// <summary>Starts the page below the top bar when the screen shows it, at its own top otherwise.</summary>
    public static void ClearTopBar(RectTransform? page, bool topBarShown, float top)
    {
        if (page?.GameObject.GetComponent<VerticalLayoutGroup>() is not VerticalLayoutGroup column)
            return;
        float wanted = topBarShown ? NavigationLooks.TOP_BAR_HEIGHT + top : top;
        if (column.Padding.Top != wanted)
            column.Padding = column.Padding with { Top = wanted };
    }

    /// <summary>Ends the page above the bottom bar when the screen shows it, at the screen's foot otherwise.</summary>
    public static void ClearBottomBar(RectTransform? page, bool bottomBarShown)
    {
        if (page?.GameObject.GetComponent<VerticalLayoutGroup>() is not VerticalLayoutGroup column)
            return;
        float wanted = bottomBarShown ? NavigationLooks.BOTTOM_BAR_HEIGHT + Theme.Space2 : Theme.ScreenPadding;
        if (column.Padding.Bottom != wanted)
            column.Padding = column.Padding with { Bottom = wanted };
    }

    /// <summary>A label of a given number of lines in a column; a text of more lines wraps within them.</summary>
    public static Label Text(RectTransform parent, string name, string text, float size, Color colour, Font font, TextAnchor align = TextAnchor.MiddleCenter, int lines = 1)
    {
        var rt = new RectTransform(name);
        Label label = rt.With(new Label(text) { FontSize = size, Color = colour, Alignment = align, Font = font, WordWrap = lines > 1, RichText = false });
        rt.With(new LayoutElement { PreferredHeight = MathF.Ceiling(size * 1.4f * lines) });
        parent.Add(rt);
        return label;
    }

    /// <summary>A one-line text field in the raised surface colour, with a faded placeholder when one is given.</summary>
    public static InputField Field(RectTransform field, string placeholderText, Color textColour, int characterLimit = 0)
    {
        field.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
        field.With(new LayoutElement { PreferredHeight = FIELD_HEIGHT, MinHeight = Theme.MinTapTarget });
        Label? placeholderLabel = null;
        if (placeholderText.Length > 0)
        {
            var placeholder = new RectTransform("Placeholder") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space3, 0) };
            placeholderLabel = placeholder.With(new Label(placeholderText) { FontSize = Theme.BodySize, Color = Theme.TextFaded, Alignment = TextAnchor.MiddleLeft, WordWrap = false, Font = Fonts.Regular });
            field.Add(placeholder);
        }
        var text = new RectTransform("Text") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space3, 0) };
        Label textLabel = text.With(new Label { FontSize = Theme.BodySize, Color = textColour, Alignment = TextAnchor.MiddleLeft, WordWrap = false, RichText = false, Font = Fonts.Regular });
        field.Add(text);
        return field.With(new InputField { TextComponent = textLabel, Placeholder = placeholderLabel, CaretColor = Theme.Accent, CharacterLimit = characterLimit });
    }
}
