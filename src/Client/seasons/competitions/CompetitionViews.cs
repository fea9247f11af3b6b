using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons.Competitions;

/// <summary>What the competition screens add to the season views: tabs, scrolling lists, marks and small buttons.</summary>
public static class CompetitionViews
{

    /// <summary>One of a row of tabs: a toggle in a group whose highlight shows while it is on.</summary>
    public static Toggle Tab(RectTransform row, string name, string text, ToggleGroup group)
    {
        var cell = new RectTransform(name);
        cell.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.ButtonRadius, RaycastTarget = true });
        cell.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = Theme.MinTapTarget, MinHeight = Theme.MinTapTarget });
        var highlight = new RectTransform("On") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        Image on = highlight.With(new Image { Color = Theme.Accent, CornerRadius = Theme.ButtonRadius, RaycastTarget = false });
        cell.Add(highlight);
        Label label = SeasonViews.Text(cell, "Label", text, Theme.BodySize, Theme.Text, bold: true);
        RectTransform lrt = label.GameObject.GetComponent<RectTransform>()!;
        lrt.Anchors = AnchorPreset.Stretch;
        lrt.Insets = new RectOffset(0);
        label.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        Toggle toggle = cell.With(new Toggle { Graphic = on, Group = group, FadeDuration = Theme.PressTime, PressedScale = Theme.PressedScale });
        cell.With(new ButtonClickSound());
        row.Add(cell);
        return toggle;
    }

    /// <summary>A vertical list that scrolls its content, taking the page's spare height.</summary>
    public static ScrollRect List(RectTransform parent, string name, out RectTransform content, float spacing = Theme.Space2, float minHeight = Theme.RowHeight)
    {
        var list = new RectTransform(name);
        list.With(new LayoutElement { FlexibleHeight = 1, MinHeight = minHeight });
        list.With(new RectMask());
        parent.Add(list);
        content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        content.With(new VerticalLayoutGroup { Spacing = spacing, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(content);
        return list.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
    }

    /// <summary>An outline over a node that marks it as the player's own.</summary>
    public static GameObject Outline(RectTransform node, Color colour, string name = "Player")
    {
        var mark = new RectTransform(name) { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        mark.With(new Image { Color = Color.Clear, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = colour, RaycastTarget = false });
        mark.With(new LayoutElement { IgnoreLayout = true });
        node.Add(mark);
        return mark.GameObject;
    }

    /// <summary>A drawn button with its logic button, in a row.</summary>
    public static ActionButton Button(RectTransform parent, GameObject logicParent, string name, string text, Theme.ButtonStyle style, float width = 0, float height = Theme.ButtonHeight)
    {
        ActionButton logic = ActionButton.Create(logicParent, name, text);
        SeasonViews.Button(parent, name + "View", style, logic, width, height);
        return logic;
    }

    /// <summary>A row of the raised colour whose children line up from the reading side.</summary>
    public static RectTransform RaisedRow(string name, float height, float spacing = Theme.Space2)
    {
        RectTransform row = SeasonViews.Row(name, height, spacing);
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = true });
        row.GameObject.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(Theme.Space3, 0);
        return row;
    }

    /// <summary>The cup kind's name, or its enumerator name with the not-localised suffix for a kind without one.</summary>
    public static string CupName(int cupType) => Localisation.Localise((CupsBalanceData.CupType)cupType);

    /// <summary>The round's name; the winner round shares the final's.</summary>
    public static string RoundName(int round) => Localisation.Localise((CupsBalanceData.CupRound)round);

    public static void Set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    public static void SetAll(IEnumerable<GameObject?>? objects, bool active)
    {
        if (objects == null)
            return;
        foreach (GameObject? o in objects)
            GameUtility.SetActive(o, active);
    }
}
