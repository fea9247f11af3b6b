using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Chat;

/// <summary>The chat's building blocks: rows, cards with their picture and text column, labels, avatars and buttons.</summary>
public static class ChatViews
{
    public const float AVATAR = 88;
    public const float CARD_ICON = 96;
    public const float CARD_BUTTON_HEIGHT = 96;

    /// <summary>A card of the surface colour: a picture box on the reading side and a column of texts beside it.</summary>
    public static (RectTransform Card, RectTransform Picture, RectTransform Column) Card(RectTransform parent, string name, Color? colour = null)
    {
        var card = new RectTransform(name);
        card.With(new Image { Color = colour ?? Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        HorizontalLayoutGroup row = card.With(new HorizontalLayoutGroup
        {
            Padding = new RectOffset(Theme.Space3),
            Spacing = Theme.Space3,
            ChildAlignment = TextAnchor.UpperLeft,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = false,
        });
        card.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = row });
        var picture = new RectTransform("Picture");
        picture.With(new LayoutElement { PreferredWidth = CARD_ICON, PreferredHeight = CARD_ICON, MinWidth = CARD_ICON, MinHeight = CARD_ICON });
        card.Add(picture);
        var column = new RectTransform("Column");
        column.With(new VerticalLayoutGroup
        {
            Spacing = Theme.Space1,
            ChildAlignment = TextAnchor.UpperLeft,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        column.With(new LayoutElement { FlexibleWidth = 1, MinWidth = 200 });
        card.Add(column);
        parent.Add(card);
        return (card, picture, column);
    }

    /// <summary>A text of the column that measures itself; player text stays plain unless <paramref name="rich"/> is set.</summary>
    public static Label Text(RectTransform column, string name, float size, Color colour, bool bold = false, bool rich = false, bool wrap = true)
    {
        var rt = new RectTransform(name);
        Label label = rt.With(new Label
        {
            FontSize = size,
            Color = colour,
            Font = bold ? Fonts.CondensedBold : Fonts.Regular,
            Alignment = Localisation.IsRightToLeft ? TextAnchor.UpperRight : TextAnchor.UpperLeft,
            WordWrap = wrap,
            Overflow = wrap ? TextOverflow.Overflow : TextOverflow.Ellipsis,
            RichText = rich,
        });
        rt.With(new LayoutElement { MinHeight = MathF.Ceiling(size * 1.3f) });
        column.Add(rt);
        return label;
    }

    /// <summary>A member's picture as the team rows draw it: his chosen helmet or social picture, a silhouette for
    /// someone without one, and the online dot.</summary>
    public static UIProfilePicture Avatar(RectTransform parent, float size = AVATAR)
    {
        UIProfilePicture picture = TeamViews.Picture(parent, size);
        picture.GameObject.GetComponent<RectTransform>()!.Anchors = AnchorPreset.Center;
        return picture;
    }

    /// <summary>A round avatar with an initial, for the people of the tweets, who are no players.</summary>
    public static UIProfilePicture PersonAvatar(RectTransform parent, float size = AVATAR)
    {
        RectTransform disc = parent.Add(Views.Fill("Disc"));
        Image discImage = disc.With(new Image { Circle = true, Color = Theme.SurfaceRaised, OutlineWidth = 3, OutlineColor = Theme.Stroke, RaycastTarget = false });
        RectTransform initialRt = disc.Add(Views.Fill("Initial"));
        Label initial = initialRt.With(new Label { FontSize = size * 0.45f, Color = Theme.Text, Font = Fonts.CondensedBold, Alignment = TextAnchor.MiddleCenter, RichText = false });
        Image helmet = disc.Add(Views.Fill("Helmet")).With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false });
        helmet.GameObject.SetActive(false);
        var online = new RectTransform("Online") { Anchors = AnchorPreset.BottomRight, Size = new Vector2(size * 0.27f, size * 0.27f), AnchoredPosition = new Vector2(-2, 2) };
        online.With(new Image { Circle = true, Color = Theme.Positive, OutlineWidth = 3, OutlineColor = Theme.Surface, RaycastTarget = false });
        parent.Add(online);
        online.GameObject.SetActive(false);
        return parent.With(new UIProfilePicture { m_Picture = discImage, m_Initial = initial, m_CompactHelmet = helmet, m_OnlineStatus = online.GameObject });
    }

    /// <summary>The initial and colour of a person's avatar (no helmet): the people of the tweets.</summary>
    public static void ShowPerson(UIProfilePicture picture, string name, int iconId)
    {
        if (picture.m_Picture != null)
            picture.m_Picture.Color = AvatarColour(iconId);
        if (picture.m_Initial != null)
        {
            string trimmed = name.Trim();
            picture.m_Initial.Text = trimmed.Length == 0 ? "?" : char.ToUpperInvariant(trimmed[0]).ToString();
            picture.m_Initial.GameObject.SetActive(true);
        }
        GameUtility.SetActive(picture.m_CompactHelmet, false);
    }

    private static readonly Color[] s_AvatarColours =
    [
        new(0x45, 0x56, 0x87), new(0x2E, 0x7D, 0x6B), new(0x8A, 0x4B, 0x9E), new(0xA8, 0x5A, 0x2C), new(0x3A, 0x6E, 0xA5), new(0x7A, 0x7F, 0x2E),
    ];

    public static Color AvatarColour(int seed) => s_AvatarColours[(int)((uint)seed % s_AvatarColours.Length)];

    /// <summary>A team badge in a picture box.</summary>
    public static TeamBadgeView Badge(RectTransform picture, float size = CARD_ICON)
    {
        var node = new RectTransform("Badge") { Anchors = AnchorPreset.Center };
        picture.Add(node);
        return TeamBadgeView.Create(node, size);
    }

    /// <summary>A button of a card; the logic button under the card carries its listener and label.</summary>
    public static ActionButton Button(RectTransform parent, string name, string label, Theme.ButtonStyle style)
    {
        ActionButton logic = ActionButton.Create(parent.GameObject, name + "Logic", label);
        RectTransform button = Views.Button(name, style, logic, CARD_BUTTON_HEIGHT);
        parent.Add(button);
        return logic;
    }

    /// <summary>A row of the card's buttons.</summary>
    public static RectTransform ButtonRow(RectTransform column)
    {
        var row = new RectTransform("Buttons");
        row.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        row.With(new LayoutElement { PreferredHeight = CARD_BUTTON_HEIGHT, MinHeight = CARD_BUTTON_HEIGHT });
        column.Add(row);
        return row;
    }
}
