using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Look;

/// <summary>Builders of the theme's pieces: full-size layers, cards, labels and buttons, as declared trees.</summary>
public static class Views
{
    /// <summary>A node filling its parent.</summary>
    public static RectTransform Fill(string name, GameObject? parent = null) =>
        new(name, parent) { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };

    /// <summary>A canvas over the whole window at a layer of the theme, its fixed texts following the language.</summary>
    public static RectTransform CanvasRoot(GameObject root, int layer)
    {
        RectTransform rt = root.GetComponent<RectTransform>() ?? root.AddComponent(new RectTransform());
        rt.Anchors = AnchorPreset.Stretch;
        rt.Insets = new RectOffset(0);
        if (root.GetComponent<Canvas>() == null)
            root.AddComponent(new Canvas { SortOrder = layer });
        // Whatever the screen or dialog wrote at build from the string table follows a language change.
        if (root.GetComponent<UIFollowLanguage>() == null)
            root.AddComponent(new UIFollowLanguage());
        return rt;
    }

    public static RectTransform Panel(string name, Color color, float radius = 0)
    {
        var rt = new RectTransform(name);
        rt.With(new Image { Color = color, CornerRadius = radius, RaycastTarget = false });
        return rt;
    }

    /// <summary>A rounded card of the surface colour with its outline.</summary>
    public static RectTransform Card(string name, float width)
    {
        var rt = new RectTransform(name) { Anchors = AnchorPreset.Center, Size = new Vector2(width, 200) };
        rt.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
        rt.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.CardPadding),
            Spacing = Theme.Space3,
            ChildAlignment = TextAnchor.UpperCenter,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        rt.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        return rt;
    }

    public static RectTransform Label(string name, string text, float size, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter, float height = 0)
    {
        var rt = new RectTransform(name);
        rt.With(new ThemeLabel { Text = text, Size = size, Color = color, Bold = bold, Alignment = align });
        // Without a fixed height the text measures itself: wrapped lines grow the card, never overflow it.
        rt.With(height > 0 ? new LayoutElement { PreferredHeight = height } : new LayoutElement { MinHeight = MathF.Ceiling(size * 1.4f) });
        return rt;
    }

    /// <summary>The dim behind a dialog; it takes taps, so nothing behind an open dialog can be pressed.</summary>
    public static RectTransform Dim(GameObject? parent = null)
    {
        RectTransform dim = Fill("Dim", parent);
        dim.With(new Image { Color = Theme.Dim });
        return dim;
    }

    /// <summary>A row of buttons sharing the card's width.</summary>
    public static RectTransform ButtonRow(params RectTransform[] buttons)
    {
        var row = new RectTransform("Buttons");
        row.With(new HorizontalLayoutGroup
        {
            Spacing = Theme.Space3,
            ChildAlignment = TextAnchor.MiddleCenter,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        row.With(new LayoutElement { PreferredHeight = Theme.ButtonHeight });
        foreach (RectTransform b in buttons)
            row.Add(b);
        return row;
    }

    /// <summary>Empty space of a height in a card.</summary>
    public static RectTransform Gap(float height)
    {
        var gap = new RectTransform("Gap");
        gap.With(new LayoutElement { PreferredHeight = height });
        return gap;
    }

    /// <summary>A button of a style whose presses go to a logic button; the label follows the logic button's label.</summary>
    public static RectTransform Button(string name, Theme.ButtonStyle style, ActionButton logic, float height = Theme.ButtonHeight) =>
        Button(name, style, logic, height, studio: false);

    /// <summary>The same button as a studio button: its label greys while the logic button cannot be pressed.</summary>
    public static RectTransform StudioButton(string name, Theme.ButtonStyle style, ActionButton logic, float height = Theme.ButtonHeight) =>
        Button(name, style, logic, height, studio: true);

    private static RectTransform Button(string name, Theme.ButtonStyle style, ActionButton logic, float height, bool studio)
    {
        var rt = new RectTransform(name) { Size = new Vector2(400, height) };
        rt.With(new Image { Color = style.Fill, CornerRadius = Theme.ButtonRadius, OutlineWidth = style.OutlineWidth, OutlineColor = style.Outline });
        RectTransform label = Label(name + "Label", logic.Label, Theme.SubheadingSize, style.Label, bold: true);
        ThemeLabel text = label.GameObject.GetComponent<ThemeLabel>()!;
        Button button = studio ? new ButtonKRV { colorTextWithInteractability = [text], nonInteractableTextColor = Theme.TextSecondary } : new Button();
        button.PressedScale = Theme.PressedScale;
        button.Colors = new ColorBlock(Color.White, new Color(245, 245, 245), Theme.PressedTint, Color.White, Theme.DisabledTint, 1, Theme.PressTime);
        rt.With(button);
        rt.With(new ButtonClickSound());
        button.OnClick.AddListener(() => logic.Click());
        rt.With(new LayoutElement { PreferredHeight = height, MinHeight = Math.Max(height, Theme.MinTapTarget), FlexibleWidth = 1 });
        label.Anchors = AnchorPreset.Stretch;
        label.Insets = new RectOffset(Theme.Space2, 0);
        label.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        rt.Add(label);
        // A label longer than its button (a narrow row, a long translation) shrinks to fit on one line, never breaking a word.
        text.WordWrap = false;
        text.FontSizeMax = Theme.SubheadingSize;
        text.FontSizeMin = Theme.SmallSize;
        text.AutoSize = true;
        void Sync(ActionButton b)
        {
            rt.GameObject.SetActive(b.GameObject.ActiveSelf);
            button.Interactable = b.Interactable;
            text.Text = b.Label;
        }
        logic.Changed += Sync;
        Sync(logic);
        return rt;
    }
}
