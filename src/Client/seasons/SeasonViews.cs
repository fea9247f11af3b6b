using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>What the season screens build from: rows, columns, plain labels (never markup), pills, reward lines.</summary>
public static class SeasonViews
{
    public static RectTransform Column(string name, float spacing, float padding = 0)
    {
        var rt = new RectTransform(name);
        rt.With(new VerticalLayoutGroup { Spacing = spacing, Padding = new RectOffset(padding), ChildAlignment = TextAnchor.UpperCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        rt.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        // A stack keeps its own height: only the page's lists take its spare height.
        rt.With(new LayoutElement { FlexibleHeight = 0 });
        return rt;
    }

    public static RectTransform Row(string name, float height, float spacing = Theme.Space2)
    {
        var rt = new RectTransform(name);
        HorizontalLayoutGroup row = rt.With(new HorizontalLayoutGroup { Spacing = spacing, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true });
        // Right-to-left languages read a row from the right.
        rt.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = row });
        rt.With(new LayoutElement { PreferredHeight = height, MinHeight = height });
        return rt;
    }

    /// <summary>A card of the surface colour whose children stack.</summary>
    public static RectTransform Card(string name, float spacing = Theme.Space2, float padding = Theme.CardPadding)
    {
        RectTransform rt = Column(name, spacing, padding);
        rt.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        return rt;
    }

    /// <summary>A one-line label; player and team names go through these, so they are never read as markup.</summary>
    public static Label Text(RectTransform parent, string name, string text, float size, Color colour, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter, float width = 0, int lines = 1)
    {
        var rt = new RectTransform(name);
        Label label = rt.With(new Label(text) { FontSize = size, Color = colour, Alignment = align, Font = bold ? Fonts.CondensedBold : Fonts.Regular, WordWrap = lines > 1, RichText = false });
        var element = rt.With(new LayoutElement { PreferredHeight = MathF.Ceiling(size * 1.4f * lines), MinHeight = MathF.Ceiling(size * 1.4f * lines) });
        if (width > 0)
            element.PreferredWidth = width;
        else
            element.FlexibleWidth = 1;
        parent.Add(rt);
        return label;
    }

    /// <summary>A drawn button that forwards to a logic button, sized for a row.</summary>
    public static RectTransform Button(RectTransform parent, string name, Theme.ButtonStyle style, ActionButton logic, float width = 0, float height = Theme.ButtonHeight)
    {
        RectTransform b = parent.Add(Views.Button(name, style, logic, height));
        LayoutElement element = b.GameObject.GetComponent<LayoutElement>()!;
        if (width > 0)
        {
            element.FlexibleWidth = 0;
            element.PreferredWidth = width;
        }
        return b;
    }

    public static RectTransform Gap(RectTransform parent, float width)
    {
        var gap = new RectTransform("Gap");
        gap.With(new LayoutElement { PreferredWidth = width, FlexibleWidth = width <= 0 ? 1 : 0 });
        parent.Add(gap);
        return gap;
    }

    /// <summary>A rounded bar of a fixed size in a row.</summary>
    public static Image Block(RectTransform parent, string name, Color colour, float width, float height, float radius = Theme.RowRadius)
    {
        var rt = new RectTransform(name);
        Image image = rt.With(new Image { Color = colour, CornerRadius = radius, RaycastTarget = false });
        rt.With(new LayoutElement { PreferredWidth = width, MinWidth = width, PreferredHeight = height, MinHeight = height, FlexibleWidth = width <= 0 ? 1 : 0 });
        parent.Add(rt);
        return image;
    }

    /// <summary>A reward line: a round icon in the reward's colour and its amount.</summary>
    public static UIRewardEntry Reward(RectTransform parent, string name, float size = Theme.BodySize)
    {
        RectTransform row = Row(name, size * 1.6f, Theme.Space1);
        row.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = size * 5f;
        // The icon keeps its own height, so it stays round in a taller row.
        row.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildForceExpandHeight = false;
        var entry = row.With(new UIRewardEntry());
        entry.m_Image = Block(row, "Icon", Theme.Money, size, size, Theme.PillRadius);
        entry.m_RewardLabel = Text(row, "Amount", "", size, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        // The amount's text holds an icon tag for the reward kind; the round icon stands for it.
        entry.m_RewardLabel.RichText = true;
        parent.Add(row);
        return entry;
    }

    /// <summary>A reward kind's colour: cash, XP, energy, speed, medals.</summary>
    public static Color RewardColour(RewardType type) => (int)type switch
    {
        0 or 25 or 26 or 27 => Theme.Positive,
        1 or (>= 28 and <= 33) => Theme.Money,
        3 or 19 or 20 or 21 => Theme.XP,
        4 or 22 or 23 or 24 or 34 or 35 or 36 => Theme.Accent2,
        _ => Theme.Accent,
    };

    /// <summary>A reward on its line, the icon in the reward's colour.</summary>
    public static void ShowReward(UIRewardEntry? entry, RewardData reward)
    {
        if (entry == null)
            return;
        entry.Setup(reward, UIRewardEntry.RewardState.None, 0);
        if (entry.m_Image == null)
            return;
        entry.m_Image.Color = RewardColour(reward.Type);
        // The amount draws its own icon when its text carries one; the round mark is only for kinds without.
        bool drawnIcon = entry.m_RewardLabel?.Text.Contains("<sprite", StringComparison.Ordinal) == true;
        entry.m_Image.GameObject.SetActive(!drawnIcon);
    }

    /// <summary>Line i shows reward i; lines past the list are hidden.</summary>
    public static void ShowRewards(IReadOnlyList<UIRewardEntry?> entries, IReadOnlyList<RewardData>? rewards)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (rewards != null && i < rewards.Count)
                ShowReward(entries[i], rewards[i]);
            else
                entries[i]?.GameObject.SetActive(false);
        }
    }

    /// <summary>A full-width tap area over a node (rows that open something).</summary>
    public static ActionButton TapArea(RectTransform node, string name)
    {
        var button = node.With(new Button { PressedScale = 1f, Colors = new ColorBlock(Color.White, new Color(245, 245, 245), Theme.PressedTint, Color.White, Theme.DisabledTint, 1, Theme.PressTime) });
        GameObject logic = new(name + "Logic", node.GameObject);
        ActionButton action = ActionButton.Create(logic, name);
        button.OnClick.AddListener(() => action.Click());
        return action;
    }

    /// <summary>
    /// A team's card from a row of a race or a table: the record in hand, without statistics so the dialog reads
    /// them; a team known only by its id (its record not here yet) is read by the dialog first.
    /// </summary>
    public static void ShowTeam(TeamsData.TeamData? team)
    {
        TeamDataDialog? dialog = UIManager.instance?.dialogBoxManager?.GetDialog<TeamDataDialog>();
        if (team == null || dialog == null || string.IsNullOrEmpty(team.ID))
            return;
        if (team.Members == null || team.Members.Count == 0)
            dialog.Show(team.ID);
        else
            dialog.Show(team, null);
    }

    /// <summary>A tap area laid over a node without taking part in its layout.</summary>
    public static ActionButton TapOver(RectTransform node, string name)
    {
        var over = new RectTransform(name) { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        over.With(new Image { Color = Color.Clear, RaycastTarget = true });
        over.With(new LayoutElement { IgnoreLayout = true });
        node.Add(over);
        return TapArea(over, name);
    }

    public static Vector2 Size(float w, float h) => new(w, h);
}
