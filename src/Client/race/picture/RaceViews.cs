using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// The race scene's art (the car and prop sheets built from assets-src/art/) and the small view builders its
/// overlays and the race dialogs share: a player's picture, a speed row, an icon.
/// </summary>
public static class RaceViews
{
    public const string CARS_ATLAS = "RaceCars";
    public const string PROPS_ATLAS = "RaceProps";
    public const string CAR_BODY = CARS_ATLAS + "/car_body";
    public const string CAR_DETAIL = CARS_ATLAS + "/car_detail";
    public const string CAR_SHADOW = CARS_ATLAS + "/car_shadow";
    /// <summary>The same car seen nose up, for the overtake's lanes.</summary>
    public const string CARS_UP_ATLAS = "RaceCarsUp";
    public const string CAR_BODY_UP = CARS_UP_ATLAS + "/car_body";
    public const string CAR_DETAIL_UP = CARS_UP_ATLAS + "/car_detail";
    public const string CAR_SHADOW_UP = CARS_UP_ATLAS + "/car_shadow";
    public const string BALL = PROPS_ATLAS + "/ball";
    public const string BAT = PROPS_ATLAS + "/bat";
    public const string SHIELD = PROPS_ATLAS + "/shield";
    public const string CONE = PROPS_ATLAS + "/cone";
    public const string PUFF = PROPS_ATLAS + "/puff";
    public const string CONFETTI = PROPS_ATLAS + "/confetti";
    public const string CROWD = PROPS_ATLAS + "/crowd";
    public const string TREE = PROPS_ATLAS + "/tree";

    /// <summary>Confetti takes the game's accents.</summary>
    public static readonly Color[] CONFETTI_COLOURS = [Theme.Accent, Theme.Accent2, Theme.Money, Theme.Positive, Theme.XP, Theme.Text];

    /// <summary>A sprite of the race art, loaded now; none where the art is missing (headless tests without assets).</summary>
    public static Sprite? Art(string reference) => CosmeticArt.LoadSync(reference).Sprite;

    /// <summary>An image showing a piece of the race art, its aspect kept.</summary>
    public static Image ArtImage(RectTransform rt, string reference, Color tint) =>
        rt.With(new Image { Sprite = Art(reference), Color = tint, PreserveAspect = true, RaycastTarget = false });

    /// <summary>A round player picture: the default disc with an initial-less helmet mark, the player's icon over it, an online dot.</summary>
    public static UIProfilePicture Picture(RectTransform parent, string name, float size)
    {
        var rt = new RectTransform(name) { Size = new Vector2(size, size) };
        rt.With(new LayoutElement { PreferredWidth = size, PreferredHeight = size, FlexibleWidth = 0 });
        parent.Add(rt);
        RectTransform disc = rt.Add(Views.Fill("Default"));
        disc.With(new Image { Circle = true, Color = Theme.SurfaceRaised, OutlineWidth = 3, OutlineColor = Theme.Stroke, RaycastTarget = false });
        RectTransform mark = disc.Add(new RectTransform("Mark") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(size * 0.22f) });
        ArtImage(mark, "PlayerIcons/helmet_00", Theme.TextSecondary.WithAlpha(0.8f));
        RectTransform icon = rt.Add(new RectTransform("Icon") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(2) });
        Image iconImage = icon.With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false });
        icon.GameObject.SetActive(false);
        var online = new RectTransform("Online") { Anchors = AnchorPreset.BottomRight, Size = new Vector2(size * 0.3f, size * 0.3f), AnchoredPosition = new Vector2(-1, 1) };
        online.With(new Image { Circle = true, Color = Theme.Positive, OutlineWidth = 2, OutlineColor = Theme.Surface, RaycastTarget = false });
        rt.Add(online);
        online.GameObject.SetActive(false);
        return rt.With(new UIProfilePicture { m_DefaultImage = disc.GameObject.GetComponent<Image>(), m_ProfileImage = iconImage, m_OnlineStatus = online.GameObject });
    }

    /// <summary>A label that shows players' own text as it is, never as markup.</summary>
    public static ThemeLabel PlayerLabel(RectTransform parent, string name, float size, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        RectTransform rt = parent.Add(Views.Label(name, "", size, color, bold: true, align));
        ThemeLabel label = rt.GameObject.GetComponent<ThemeLabel>()!;
        label.RichText = false;
        label.WordWrap = false;
        return label;
    }

    /// <summary>A label with icon tags (speed, XP) in it.</summary>
    public static ThemeLabel FigureLabel(RectTransform parent, string name, float size, Color color, TextAnchor align = TextAnchor.MiddleLeft)
    {
        RectTransform rt = parent.Add(Views.Label(name, "", size, color, bold: true, align));
        ThemeLabel label = rt.GameObject.GetComponent<ThemeLabel>()!;
        label.WordWrap = false;
        return label;
    }

    /// <summary>A horizontal row whose children keep their preferred sizes.</summary>
    public static RectTransform Row(string name, float height, float spacing, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var row = new RectTransform(name);
        row.With(new HorizontalLayoutGroup
        {
            Spacing = spacing, ChildAlignment = align,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false,
        });
        row.With(new LayoutElement { PreferredHeight = height });
        return row;
    }

    /// <summary>
    /// A compact speed row over a car: picture, name and speed on a translucent pill, with the duel's bat and ball
    /// marks beside the picture. Without a name it is the small assister form (picture and speed only).
    /// </summary>
    public static TeamSpeedLeaderboardEntry SpeedChip(RectTransform parent, string name, float height, bool withName, bool withItem)
    {
        RectTransform chip = Row(name, height, Theme.Space1);
        chip.GameObject.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(4, 4, withName ? Theme.Space2 : 4, 4);
        chip.With(new Image { Color = Theme.Background.WithAlpha(0.78f), CornerRadius = Theme.PillRadius, RaycastTarget = false });
        chip.With(new ContentSizeFitter { HorizontalFit = ContentSizeFitter.FitMode.PreferredSize });
        parent.Add(chip);
        var entry = chip.With(new TeamSpeedLeaderboardEntry());
        float pic = height - 8;
        entry.m_PlayerIcon = Picture(chip, "Picture", pic);
        var highlight = new RectTransform("Highlight") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        highlight.With(new Image { Color = Color.Clear, CornerRadius = Theme.PillRadius, OutlineWidth = 3, OutlineColor = Theme.Accent, RaycastTarget = false });
        highlight.With(new LayoutElement { IgnoreLayout = true });
        chip.Add(highlight);
        entry.m_PlayerHighlight = highlight.GameObject;
        if (withName)
        {
            var names = new RectTransform("Names");
            names.With(new VerticalLayoutGroup { ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
            names.With(new LayoutElement { PreferredWidth = 150, MinWidth = 80 });
            chip.Add(names);
            entry.m_OwnerLabel = PlayerLabel(names, "Owner", Theme.SmallSize, Theme.Text);
            entry.m_OwnerLabel.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 28;
            entry.m_PerformanceLabel = FigureLabel(names, "Speed", Theme.SmallSize, Theme.Accent2);
            entry.m_PerformanceLabel.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 26;
        }
        else
        {
            entry.m_PerformanceLabel = FigureLabel(chip, "Speed", Theme.SmallSize, Theme.Accent2);
            entry.m_PerformanceLabel.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 64;
        }
        if (withItem)
        {
            var item = new RectTransform("Item") { Size = new Vector2(pic * 0.8f, pic * 0.8f) };
            item.With(new LayoutElement { PreferredWidth = pic * 0.8f, PreferredHeight = pic * 0.8f });
            chip.Add(item);
            RectTransform bat = item.Add(Views.Fill("Bat"));
            ArtImage(bat, BAT, Color.White);
            RectTransform ball = item.Add(Views.Fill("Ball"));
            ArtImage(ball, BALL, Color.White);
            entry.m_PlayerHighlightIconBat = bat.GameObject;
            entry.m_PlayerHighlightIconBall = ball.GameObject;
            ball.GameObject.SetActive(false);
        }
        return entry;
    }
}
