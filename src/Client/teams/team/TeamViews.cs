/*
 * Builds interface nodes in code and hands back either the node to fill or the component to set up
 * later. Each helper attaches its layout and images, and most also add the node to the parent they
 * are given, whereas Row, Column, Card and Space leave that to the caller. Children stand in the
 * order they are added, so the order of calls decides both position in a row and what lies on top
 * of what. The larger pieces, such as PlayerNames and TrophyCard, are put together from the
 * smaller ones. No state is kept here beyond constants and colours.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>
/// The pieces the team, history and card views are built from: rows and columns, labels that never read player
/// text as markup, pictures, badges, flags, accolade counters and tab bars.
/// </summary>
public static class TeamViews
{
    public const float PICTURE_SIZE = 96;
    public const float BADGE_SIZE = 120;
    /// <summary>
    /// Accolades passes these three to Accolade, which also derives the faded disc from them by
    /// lowering the alpha, so a change here alters both states of a counter.
    /// </summary>
    public static readonly Color GOLD = new(0xFF, 0xC8, 0x3D);
    public static readonly Color SILVER = new(0xC9, 0xD1, 0xD9);
    public static readonly Color BRONZE = new(0xD0, 0x8A, 0x4E);

    /// <summary>A horizontal row of a fixed height.</summary>
    public static RectTransform Row(string name, float height, float spacing = Theme.Space2, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var row = new RectTransform(name);
        // Width is not forced on the children: each takes what its own LayoutElement asks for, and
        // one with a FlexibleWidth, such as a Text without a width, takes what is left over.
        row.With(new HorizontalLayoutGroup { Spacing = spacing, ChildAlignment = align, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        // The same value serves as preferred and minimum height, so a crowded column cannot
        // squeeze the row below it.
        row.With(new LayoutElement { PreferredHeight = height, MinHeight = height });
        return row;
    }

    /// <summary>A vertical column that takes the width its parent gives and grows with its children.</summary>
    public static RectTransform Column(string name, float spacing = Theme.Space1, TextAnchor align = TextAnchor.UpperLeft)
    {
        var column = new RectTransform(name);
        // Children are stretched across the width but not in height, so spare height stays empty
        // instead of pulling the rows apart.
        column.With(new VerticalLayoutGroup { Spacing = spacing, ChildAlignment = align, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        return column;
    }

    /// <summary>The card of a team or player dialog, centred in the dialog's content, that stacks its children.</summary>
    public static RectTransform DialogCard(RectTransform content, float height)
    {
        // The size is fixed by the caller's height and does not follow the children, as no
        // ContentSizeFitter is attached; content that may outgrow it belongs in a Scroll.
        var card = new RectTransform("Card") { Anchors = AnchorPreset.Center, Size = new Vector2(1000, height) };
        card.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
        card.With(new VerticalLayoutGroup { Padding = new RectOffset(Theme.CardPadding), Spacing = Theme.Space2, ChildAlignment = TextAnchor.UpperCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        content.Add(card);
        return card;
    }

    /// <summary>A header's top row, for the picture or badge the caller puts first and then <see cref="Details"/>.</summary>
    public static RectTransform TopRow(RectTransform parent, float height)
    {
        RectTransform top = Row("Top", height, Theme.Space3);
        parent.Add(top);
        return top;
    }

    /// <summary>The column beside a header's picture, taking the rest of the row.</summary>
    public static RectTransform Details(RectTransform top)
    {
        RectTransform details = Column("Details", 0, TextAnchor.MiddleLeft);
        // The flexible width gives this column whatever the picture leaves. As it is added at the
        // end of the row, the picture or badge has to be added before this call.
        details.With(new LayoutElement { FlexibleWidth = 1 });
        top.Add(details);
        return details;
    }

    /// <summary>A titled card of trophy rows, added to the parent.</summary>
    public static UITrophyEntry[] TrophyCard(RectTransform parent, int titleId, int rows)
    {
        RectTransform trophies = Card("Trophies", Theme.Space3, Theme.Space1);
        parent.Add(trophies);
        Text(trophies, "Title", T(titleId), Theme.SubheadingSize, Theme.Text, bold: true);
        // The entries come back in the order they are shown, for the caller to fill by index. With
        // 3 rows the nodes are Trophy0 to Trophy2; with 0 rows the card holds just its title and
        // the array is empty.
        var entries = new UITrophyEntry[rows];
        for (int i = 0; i < rows; i++)
            entries[i] = UITrophyEntry.Create(trophies.Add(new RectTransform("Trophy" + i)));
        return entries;
    }

    /// <summary>A rounded card that stacks its children with the card padding.</summary>
    public static RectTransform Card(string name, float padding = Theme.CardPadding, float spacing = Theme.Space2)
    {
        RectTransform card = Column(name, spacing);
        // Relies on Column having attached a VerticalLayoutGroup, whose padding is set afterwards;
        // if Column used another layout, this would fail on null.
        card.GameObject.GetComponent<VerticalLayoutGroup>()!.Padding = new RectOffset(padding);
        card.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        return card;
    }

    /// <summary>A one-line label with markup off; long text is cut, not wrapped.</summary>
    public static Label Text(RectTransform parent, string name, string text, float size, Color colour, bool bold = false, TextAnchor align = TextAnchor.MiddleLeft, float width = 0, int lines = 1)
    {
        var rt = new RectTransform(name);
        // Markup is off so that a name containing tags is shown letter by letter instead of being
        // styled. Wrapping is switched on only when more than one line is asked for.
        Label label = rt.With(new Label(text) { FontSize = size, Color = colour, Alignment = align, Font = bold ? Fonts.CondensedBold : Fonts.Regular, WordWrap = lines > 1, RichText = false });
        // The height is 1.4 times the font size per line, rounded up so that no part of a line is
        // lost: size 24 gives 33.6 and so 34 for one line, and 67.2 and so 68 for two.
        var layout = rt.With(new LayoutElement { PreferredHeight = MathF.Ceiling(size * 1.4f * lines), MinHeight = MathF.Ceiling(size * 1.4f * lines) });
        // A positive width pins the label to exactly that; 0, the default, lets it take the free
        // space in the row.
        if (width > 0)
        {
            layout.PreferredWidth = width;
            layout.MinWidth = width;
        }
        else
        {
            layout.FlexibleWidth = 1;
        }
        parent.Add(rt);
        return label;
    }

    /// <summary>A label whose text the game writes, with the game's own sprite tags (never player text).</summary>
    public static Label RichText(RectTransform parent, string name, float size, Color colour, bool bold = false, TextAnchor align = TextAnchor.MiddleLeft, float width = 0)
    {
        // Goes through Text for the same font and sizing, then turns markup on. The label starts
        // empty and is always a single line, as no line count is passed on.
        Label label = Text(parent, name, "", size, colour, bold, align, width);
        label.RichText = true;
        return label;
    }

    /// <summary>Fixed empty space in a row or column.</summary>
    public static RectTransform Space(float width, float height = 0)
    {
        var gap = new RectTransform("Space");
        gap.With(new LayoutElement { PreferredWidth = width, PreferredHeight = height, MinWidth = width });
        return gap;
    }

    /// <summary>A player's round picture with its online dot.</summary>
    public static UIProfilePicture Picture(RectTransform parent, float size = PICTURE_SIZE)
    {
        var picRt = new RectTransform("Picture") { Size = new Vector2(size, size) };
        picRt.With(new LayoutElement { PreferredWidth = size, PreferredHeight = size, MinWidth = size });
        // The layers inside the disc are added from back to front: initial, silhouette, helmet,
        // social picture. A later one covers those before it, so changing the order would change
        // which picture wins.
        RectTransform disc = picRt.Add(Views.Fill("Disc"));
        disc.With(new Image { Circle = true, Color = Theme.SurfaceRaised, OutlineWidth = 4, OutlineColor = Theme.Stroke, RaycastTarget = false });
        var initialRt = new RectTransform("Initial") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        var initial = initialRt.With(new ThemeLabel { Size = Theme.SubheadingSize, Color = Theme.Text, Bold = true, Alignment = TextAnchor.MiddleCenter });
        initial.RichText = false;
        disc.Add(initialRt);
        // A player without a picture (a bot) shows a plain driver's silhouette.
        RectTransform silhouette = disc.Add(Views.Fill("Default"));
        // This image is clear and only carries the head and shoulders drawn under it, whose
        // measures are fractions of the size so that the figure fits any picture. It is also what
        // UIProfilePicture receives as its default image.
        Image defaultImage = silhouette.With(new Image { Color = Color.Clear, RaycastTarget = false });
        var head = new RectTransform("Head") { Anchors = AnchorPreset.Top, Size = new Vector2(size * 0.36f, size * 0.36f), AnchoredPosition = new Vector2(0, size * 0.16f) };
        head.With(new Image { Circle = true, Color = Theme.TextSecondary.WithAlpha(0.55f), RaycastTarget = false });
        silhouette.Add(head);
        var shoulders = new RectTransform("Shoulders") { Anchors = AnchorPreset.Bottom, Size = new Vector2(size * 0.6f, size * 0.26f), AnchoredPosition = new Vector2(0, -size * 0.14f) };
        // The corner radius is half the height, which rounds the ends fully: at size 96 the
        // shoulders are about 25 high with a radius of about 12.5.
        shoulders.With(new Image { CornerRadius = size * 0.13f, Color = Theme.TextSecondary.WithAlpha(0.55f), RaycastTarget = false });
        silhouette.Add(shoulders);
        var helmetRt = new RectTransform("Helmet") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(size * 0.1f) };
        Image helmet = helmetRt.With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false });
        disc.Add(helmetRt);
        // The helmet, social picture, initial and online dot start hidden, so a picture that has
        // not been set up yet shows the silhouette alone.
        helmet.GameObject.SetActive(false);
        var socialRt = new RectTransform("Social") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(4) };
        Image social = socialRt.With(new Image { Circle = true, RoundSprite = true, Color = Color.White, PreserveAspect = true, RaycastTarget = false });
        disc.Add(socialRt);
        social.GameObject.SetActive(false);
        initial.GameObject.SetActive(false);
        // A quarter of the picture, rounded to a whole number: 24 for the default 96, and 22 for
        // the 88 used by PlayerNames.
        float dot = MathF.Round(size / 4);
        var online = new RectTransform("Online") { Anchors = AnchorPreset.BottomRight, Size = new Vector2(dot, dot), AnchoredPosition = new Vector2(-2, 2) };
        online.With(new Image { Circle = true, Color = Theme.Positive, OutlineWidth = 3, OutlineColor = Theme.Surface, RaycastTarget = false });
        // Added to the outer node after the disc, not inside it, so the dot lies over the rim and
        // over whichever picture is showing.
        picRt.Add(online);
        online.GameObject.SetActive(false);
        parent.Add(picRt);
        return picRt.With(new UIProfilePicture { m_DefaultImage = defaultImage, m_ProfileImage = helmet, m_FacebookObject = social.GameObject, m_FacebookImage = social, m_OnlineStatus = online.GameObject });
    }

    /// <summary>A team badge of a size.</summary>
    public static UITeamBadge Badge(RectTransform parent, float size = BADGE_SIZE)
    {
        var badgeRt = new RectTransform("Badge") { Size = new Vector2(size, size) };
        badgeRt.With(new LayoutElement { PreferredWidth = size, PreferredHeight = size, MinWidth = size });
        var backing = new RectTransform("Backing") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // The logo is inset by a fifth on each side, so at the default 120 it is 24 in from every
        // edge and 72 wide. It is added after the backing to lie on top, and its image starts
        // clear, so an unset badge shows only its backing.
        var logo = new RectTransform("Logo") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(size * 0.2f) };
        UITeamBadge badge = badgeRt.With(new UITeamBadge
        {
            m_Backing = backing.With(new Image { Color = Theme.SurfaceRaised, PreserveAspect = true, RaycastTarget = false }),
            m_Logo = logo.With(new Image { Color = Color.Clear, PreserveAspect = true, RaycastTarget = false }),
        });
        badgeRt.Add(backing);
        badgeRt.Add(logo);
        badgeRt.With(new UIBadgeLogoTint { m_Logo = badge.m_Logo });
        parent.Add(badgeRt);
        return badge;
    }

    /// <summary>A country flag.</summary>
    public static UIFlag Flag(RectTransform parent, float width = 48, float height = 32)
    {
        var flagRt = new RectTransform("Flag") { Size = new Vector2(width, height) };
        flagRt.With(new LayoutElement { PreferredWidth = width, PreferredHeight = height, MinWidth = width });
        parent.Add(flagRt);
        // The image and the UIFlag sit on the same node; the inner call attaches the image first,
        // so the flag component already has its target when it is attached.
        return flagRt.With(new UIFlag { m_Image = flagRt.With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false }) });
    }

    /// <summary>A gold, silver or bronze counter: a coloured disc with the count, faded at zero.</summary>
    public static UIAccolades Accolade(RectTransform parent, string name, Color colour)
    {
        RectTransform row = Row(name, 64, Theme.Space1, TextAnchor.MiddleCenter);
        // Room for one disc of 48 and the amount of 56, which leaves 16 for the gap. The on and
        // off discs are therefore alternatives: both together with the amount would need 152
        // before any gap.
        row.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 120;
        var on = new RectTransform("On") { Size = new Vector2(48, 48) };
        on.With(new LayoutElement { PreferredWidth = 48, PreferredHeight = 48 });
        on.With(new Image { Circle = true, Color = colour, RaycastTarget = false });
        row.Add(on);
        var off = new RectTransform("Off") { Size = new Vector2(48, 48) };
        off.With(new LayoutElement { PreferredWidth = 48, PreferredHeight = 48 });
        off.With(new Image { Circle = true, Color = colour.WithAlpha(0.25f), OutlineWidth = 2, OutlineColor = colour.WithAlpha(0.5f), RaycastTarget = false });
        row.Add(off);
        Label amount = Text(row, "Amount", "0", Theme.BodySize, Theme.Text, bold: true, width: 56);
        parent.Add(row);
        var accolades = row.With(new UIAccolades { m_AccoladeOnContainer = on.GameObject, m_AccoladeOffContainer = off.GameObject, m_AccoladeAmountContainer = amount.GameObject, m_AccoladeLabel = amount });
        // Hides the faded disc so that only one takes up space; until the counter is set up it
        // shows the full colour and a 0.
        off.GameObject.SetActive(false);
        return accolades;
    }

    /// <summary>The three accolade counters in a row.</summary>
    public static (UIAccolades Gold, UIAccolades Silver, UIAccolades Bronze) Accolades(RectTransform parent)
    {
        RectTransform row = Row("Accolades", 64, Theme.Space3, TextAnchor.MiddleCenter);
        parent.Add(row);
        // The tuple's parts are evaluated from left to right, and each call adds its counter to
        // the row, so this order is also the order on screen.
        return (Accolade(row, "Gold", GOLD), Accolade(row, "Silver", SILVER), Accolade(row, "Bronze", BRONZE));
    }

    /// <summary>A button of a style in a row, with a fixed width.</summary>
    public static RectTransform Button(RectTransform parent, string name, Theme.ButtonStyle style, ActionButton logic, float width, float height = Theme.MinTapTarget)
    {
        RectTransform button = parent.Add(Views.Button(name, style, logic, height));
        // Relies on Views.Button attaching a LayoutElement. A width of 0 or less leaves that
        // layout untouched, so the button keeps the width behaviour Views.Button gave it.
        LayoutElement layout = button.GameObject.GetComponent<LayoutElement>()!;
        if (width > 0)
        {
            layout.FlexibleWidth = 0;
            layout.PreferredWidth = width;
            layout.MinWidth = width;
        }
        return button;
    }

    /// <summary>A tab of a tab bar: a studio toggle whose on set is its light.</summary>
    public static Toggle Tab(RectTransform bar, string name, string label, ToggleGroup group)
    {
        var tab = new RectTransform(name);
        tab.With(new LayoutElement { PreferredHeight = Theme.MinTapTarget, FlexibleWidth = 1 });
        Image back = tab.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius });
        var lit = new RectTransform("On") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        Image litImage = lit.With(new Image { Color = Theme.Accent, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        // Added before the text, so that the lit background does not cover the label.
        tab.Add(lit);
        var textRt = new RectTransform("Label") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        textRt.With(new Label(label) { FontSize = Theme.CaptionSize, Color = Theme.Text, Alignment = TextAnchor.MiddleCenter, Font = Fonts.CondensedBold, RichText = false });
        tab.Add(textRt);
        // The toggle gets the light both as its graphic and as its on container, and the group
        // given by the caller ties the tabs of a bar together. The transition is off, so the light
        // alone marks the chosen tab.
        Toggle toggle = tab.With(new ToggleKRV { Graphic = litImage, onContainers = [lit.GameObject], TransitionMode = Selectable.Transition.None, PressedScale = Theme.PressedScale, Group = group });
        _ = back;
        bar.Add(tab);
        return toggle;
    }

    /// <summary>A scrolling column filling the space it is given; its content grows with its rows.</summary>
    public static RectTransform Scroll(RectTransform parent, string name, out ScrollRect scroll, float spacing = Theme.Space2)
    {
        var view = new RectTransform(name);
        // Takes the free height of a column, but keeps at least one row's height when there is
        // none to spare.
        view.With(new LayoutElement { FlexibleHeight = 1, MinHeight = Theme.RowHeight });
        view.With(new RectMask());
        parent.Add(view);
        var content = new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Insets = new RectOffset(0) };
        content.With(new VerticalLayoutGroup { Spacing = spacing, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        // Lets the content grow to the height of its rows. Without it the content would not become
        // taller than the masked view, and there would be nothing to scroll.
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        view.Add(content);
        scroll = view.With(new ScrollRect { Content = content, Horizontal = false, Vertical = true, Movement = ScrollRect.MovementType.Elastic });
        return content;
    }

    /// <summary>A player row's middle: the picture, the name line and the detail line with level and flag; the caller adds the rest of the detail line.</summary>
    public static RectTransform PlayerNames(RectTransform node, out UIProfilePicture picture, out Label name, out Label level, out UIFlag flag)
    {
        // The picture is 88 high and the two lines beside it are 52 and 40 without spacing, 92
        // together, so the node needs at least 92 to hold them.
        picture = Picture(node, 88);
        RectTransform names = Column("Names", 0, TextAnchor.MiddleLeft);
        names.With(new LayoutElement { FlexibleWidth = 1, MinWidth = 200 });
        node.Add(names);
        RectTransform top = Row("NameRow", 52, Theme.Space1);
        names.Add(top);
        // Without a width the name takes the whole line, and a long one is cut instead of pushing
        // into what stands beside the names.
        name = Text(top, "Name", "", Theme.BodySize, Theme.Text, bold: true);
        RectTransform detail = Row("DetailRow", 40, Theme.Space2);
        names.Add(detail);
        // The fixed width keeps the flags of different rows in line, however many digits the level
        // has.
        level = Text(detail, "Level", "", Theme.CaptionSize, Theme.TextSecondary, width: 150);
        flag = Flag(detail, 42, 28);
        return detail;
    }

    /// <summary>The ids of a numbered text: the localised text of a game text id.</summary>
    public static string T(int id) => UIText.Get(id);
}
