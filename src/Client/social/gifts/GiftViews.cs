using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Social.Gifts;

/// <summary>The pieces the gift and inbox rows share: a raised row, a player disc, plain-text labels.</summary>
public static class GiftViews
{
    public const float PICTURE_SIZE = 96;

    /// <summary>
    /// A reward as the gift rows write it: the signed amount (zero gets a sign too), the kind's icon and, for the
    /// kinds that have one, its name.
    /// </summary>
    public static string RewardText(RewardType type, int amount)
    {
        var text = new System.Text.StringBuilder("+").Append(amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        text.Append(' ').Append(UIConstants.GetIconForReward((int)type));
        if (Localisation.GetEnumLocalisationID(type) != 0)
            text.Append(Localisation.Localise(type));
        return text.ToString();
    }

    /// <summary>Every reward of a gift on one line.</summary>
    public static string RewardsText(IReadOnlyList<RewardData>? rewards)
    {
        var parts = new List<string>();
        foreach (RewardData reward in rewards ?? [])
            if (reward != null)
                parts.Add(RewardText(reward.Type, reward.Amount));
        return string.Join("  ", parts);
    }

    /// <summary>A raised row of the list, its children side by side.</summary>
    public static RectTransform Row(string name, float height = Theme.RowHeight)
    {
        var row = new RectTransform(name);
        row.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        row.With(new HorizontalLayoutGroup
        {
            Padding = new RectOffset(Theme.Space3, Theme.Space2), Spacing = Theme.Space3, ChildAlignment = TextAnchor.MiddleLeft,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false,
        });
        row.With(new LayoutElement { MinHeight = height, PreferredHeight = height });
        return row;
    }

    /// <summary>A column that takes the row's free width.</summary>
    public static RectTransform Column(RectTransform parent, string name)
    {
        var column = new RectTransform(name);
        column.With(new VerticalLayoutGroup
        {
            Spacing = 4, ChildAlignment = TextAnchor.MiddleLeft,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false,
        });
        column.With(new LayoutElement { FlexibleWidth = 1, MinWidth = 160 });
        parent.Add(column);
        return column;
    }

    /// <summary>A player's picture as the team rows draw it: his helmet or social picture, a silhouette without one, and an online dot.</summary>
    public static UIProfilePicture Picture(RectTransform parent) => TeamViews.Picture(parent, PICTURE_SIZE);

    /// <summary>The mark of a linked social account, drawn over a picture in its place.</summary>
    public static GameObject SocialMark(UIProfilePicture picture)
    {
        RectTransform pictureRt = picture.GameObject.GetComponent<RectTransform>()!;
        RectTransform mark = pictureRt.Add(Views.Fill("SocialMark"));
        mark.With(new Image { Circle = true, Color = Theme.Accent2, OutlineWidth = 4, OutlineColor = Theme.Stroke, RaycastTarget = false });
        var head = new RectTransform("Head") { Anchors = AnchorPreset.Top, Size = new Vector2(PICTURE_SIZE * 0.36f, PICTURE_SIZE * 0.36f), AnchoredPosition = new Vector2(0, PICTURE_SIZE * 0.16f) };
        head.With(new Image { Circle = true, Color = Color.White, RaycastTarget = false });
        mark.Add(head);
        var shoulders = new RectTransform("Shoulders") { Anchors = AnchorPreset.Bottom, Size = new Vector2(PICTURE_SIZE * 0.6f, PICTURE_SIZE * 0.26f), AnchoredPosition = new Vector2(0, -PICTURE_SIZE * 0.14f) };
        shoulders.With(new Image { CornerRadius = PICTURE_SIZE * 0.13f, Color = Color.White, RaycastTarget = false });
        mark.Add(shoulders);
        mark.GameObject.SetActive(false);
        return mark.GameObject;
    }

    /// <summary>A one-line label; player text and numbers alike go in with markup off unless asked.</summary>
    public static ThemeLabel Label(RectTransform parent, string name, float size, Color colour, bool bold = false, bool markup = false,
        TextAnchor align = TextAnchor.MiddleLeft)
    {
        ThemeLabel label = parent.Add(Views.Label(name, "", size, colour, bold, align)).GameObject.GetComponent<ThemeLabel>()!;
        label.RichText = markup;
        return label;
    }

    /// <summary>A compact button at the row's end.</summary>
    public static RectTransform RowButton(string name, Theme.ButtonStyle style, ActionButton logic, float width = 220)
    {
        RectTransform button = Views.Button(name, style, logic, Theme.MinTapTarget);
        LayoutElement layout = button.GameObject.GetComponent<LayoutElement>()!;
        layout.FlexibleWidth = 0;
        layout.PreferredWidth = width;
        layout.MinWidth = width;
        return button;
    }

    /// <summary>Fits a list to its rows, up to its full height, so a short list leaves no empty band.</summary>
    public static void FitList(ScrollRect? scroll, float rowsHeight, float maxHeight)
    {
        if (scroll?.GameObject.GetComponent<LayoutElement>() is { } layout)
            layout.PreferredHeight = Math.Clamp(rowsHeight, 0, maxHeight);
    }

    /// <summary>The scrolling list of a gift or inbox panel; rows go into the answered content.</summary>
    public static RectTransform List(RectTransform parent, float height, out ScrollRect scroll)
    {
        var list = new RectTransform("List");
        list.With(new LayoutElement { PreferredHeight = height, MinHeight = 0 });
        list.With(new RectMask());
        // A clear backing, so a drag anywhere over the list scrolls it.
        list.With(new Image { Color = Color.Clear, RaycastTarget = true });
        var content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0), Pivot = new Vector2(0.5f, 1) };
        content.With(new VerticalLayoutGroup
        {
            Spacing = Theme.Space2, ChildAlignment = TextAnchor.UpperCenter,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false,
        });
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        list.Add(content);
        scroll = list.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        parent.Add(list);
        return content;
    }
}
