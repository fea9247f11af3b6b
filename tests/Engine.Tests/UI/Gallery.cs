/*
 * Builds one portrait screen that exercises the UI toolkit, from nested rects with components
 * attached, and keeps references to the controls that tests reach for. The constructor does all
 * the work: it draws the sprites through GalleryArt, sets up a canvas and a vertical page, then
 * runs the Build methods from top to bottom of the screen. They lean on small helpers: Card and
 * Row make boxes that lay out their children, and Fill makes a child that covers its parent.
 * Sibling order decides both layout position and what is painted over what, so the order of the
 * Add calls matters throughout. After construction the class reacts only through two listeners,
 * which move the switch knob and write the fuel figure.
 */
using System.Numerics;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Engine.Tests.UI;

/// <summary>
/// A screen showing every control of the toolkit in the game's look: buttons, a switch, segmented toggles, a slider,
/// fills, sliced and tiled sprites, a gradient, rich text with an inline sprite and a link, a Cyrillic and an Arabic
/// line, a text field, a scroll view with a scrollbar, and sparks from a particle emitter.
/// </summary>
public sealed class Gallery
{
    /// <summary>
    /// The palette is public because the window tests compare screenshot pixels with Background and
    /// Accent. Accent and Accent2 are also repeated as hex literals inside the rich text of
    /// BuildText, so a change here has to be made there too.
    /// </summary>
    public static readonly Color Background = Color.Hex("#1E242B");
    public static readonly Color Surface = Color.Hex("#2B333C");
    public static readonly Color Raised = Color.Hex("#37414C");
    public static readonly Color Stroke = Color.Hex("#46525F");
    public static readonly Color Text = Color.Hex("#F0F0F0");
    public static readonly Color Secondary = Color.Hex("#A9B4C0");
    public static readonly Color Accent = Color.Hex("#FF7A1A");
    public static readonly Color Accent2 = Color.Hex("#35C8F0");
    public static readonly Color Positive = Color.Hex("#83D457");
    public static readonly Color Money = Color.Hex("#FFC83D");
    public static readonly Color Xp = Color.Hex("#9B7CFF");

    /// <summary>
    /// The tests expect the Cyrillic and Japanese strings to come out of layout character for
    /// character, and the Arabic one to be joined into presentation forms while keeping its ASCII
    /// 5. The Japanese line must also stay at one glyph per char, 12 in all, so surrogate pairs or
    /// combining marks would break that check.
    /// </summary>
    public const string CYRILLIC = "Квалификация начнётся через 5 минут";
    public const string ARABIC = "السباق يبدأ بعد 5 دقائق";
    public const string JAPANESE = "予選は5分後に始まります";

    private readonly Font m_Heading = Fonts.CondensedBold;

    public RectTransform Root { get; }
    /// <summary>
    /// The null! initialisers only satisfy the compiler: each control is assigned by a Build method
    /// that the constructor calls, so none is null once construction has finished.
    /// </summary>
    public Button PrimaryButton { get; private set; } = null!;
    public Button SecondaryButton { get; private set; } = null!;
    public Button DisabledButton { get; private set; } = null!;
    public Toggle Switch { get; private set; } = null!;
    public ToggleGroup Segments { get; private set; } = null!;
    public Slider Slider { get; private set; } = null!;
    public Image Ring { get; private set; } = null!;
    public Image XpBar { get; private set; } = null!;
    public Label RichLine { get; private set; } = null!;
    public Label CyrillicLine { get; private set; } = null!;
    public Label JapaneseLine { get; private set; } = null!;
    public Label ArabicLine { get; private set; } = null!;
    public Label EllipsisLine { get; private set; } = null!;
    public InputField Input { get; private set; } = null!;
    public ScrollRect Scroll { get; private set; } = null!;
    public Scrollbar Scrollbar { get; private set; } = null!;
    public ParticleEmitter Sparks { get; private set; } = null!;

    /// <summary>Builds the screen; textures are made by the renderer of the current loop.</summary>
    public Gallery(IRenderer renderer)
    {
        // Art and the sprite set come before any label, because the header and the rich line refer
        // to the coin by the name registered here. The name in Add and the one in the sprite tags
        // must match.
        var art = new GalleryArt(renderer);
        var sprites = new TextSpriteSet();
        sprites.Add("coin", art.Coin);

        Root = new RectTransform("Gallery") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero };
        Root.With(new Canvas());
        Fill(Root, "Background").With(new Image { Color = Background, RaycastTarget = false });
        // Added after the background so that it is painted on top of it. The tests look this node
        // up by the name "Page" and walk its children.
        RectTransform page = Fill(Root, "Page");
        page.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(32), Spacing = 24, ControlChildWidth = true, ControlChildHeight = true,
            ChildForceExpandWidth = true, ChildForceExpandHeight = false,
        });

        // Heights are budgeted for a canvas 1920 high: 100 + 240 + 408 + 360 + 112 + 400 = 1620,
        // plus five gaps of 24 and 64 of padding, makes 1804. The 116 left over goes to the
        // standings card, the one flexible block, which ends up near 516. A taller block here eats
        // into the list, and past 116 extra the page no longer fits.
        BuildHeader(page, sprites);
        BuildButtons(Card(page, "Buttons", 240));
        RectTransform pair = Row(page, "Pair", 408, 24);
        BuildSettings(Card(pair, "Settings", 408));
        BuildProgress(Card(pair, "Progress", 408), art);
        BuildText(Card(page, "Text", 360), sprites);
        BuildInput(page);
        BuildList(Card(page, "Standings", 400, flexible: true));
    }

    /// <summary>
    /// The title takes the flexible width and so pushes the money pill, which has a fixed preferred
    /// width, to the far end of the row.
    /// </summary>
    private void BuildHeader(RectTransform page, TextSpriteSet sprites)
    {
        RectTransform header = Row(page, "Header", 100, 16);
        // Row centres its children by default, so callers that want another alignment fetch the
        // group and override it. The lookup can't return null, since Row attaches that group
        // itself.
        header.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;
        RectTransform title = header.Add(new RectTransform("Title"));
        title.With(new Label("Pit lane") { Font = m_Heading, FontSize = 64, Color = Text, Alignment = TextAnchor.MiddleLeft, WordWrap = false });
        title.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 100 });

        RectTransform pill = header.Add(new RectTransform("Money"));
        pill.With(new Image { Color = Raised, CornerRadius = 999 });
        pill.With(new LayoutElement { PreferredWidth = 280, PreferredHeight = 80 });
        RectTransform amount = Fill(pill, "Amount");
        amount.Insets = new RectOffset(24, 0);
        amount.With(new Label("<sprite name=\"coin\"> <b>12,450</b>")
        {
            Font = m_Heading, FontSize = 40, Color = Money, Alignment = TextAnchor.MiddleCenter, WordWrap = false, SpriteSet = sprites,
        });
    }

    /// <summary>
    /// The row of 120 fits the 240 card: 64 of padding, a 32 heading and a 16 gap bring the total
    /// to 232.
    /// </summary>
    private void BuildButtons(RectTransform card)
    {
        RectTransform row = Row(card, "Row", 120, 24);
        PrimaryButton = MakeButton(row, "Race now", Accent, Text, outline: false);
        SecondaryButton = MakeButton(row, "Garage", Raised, Accent2, outline: true);
        DisabledButton = MakeButton(row, "Locked", Raised, Secondary, outline: false);
        DisabledButton.Interactable = false;
    }

    /// <summary>
    /// Makes one button as a filled rect with its label stretched over it, named after its text.
    /// Row doesn't force its children wider, so the equal FlexibleWidth of 1 is what makes the
    /// buttons share the spare width. The outline colour is set in either case, and a width of 0 is
    /// what turns the outline off.
    /// </summary>
    private Button MakeButton(RectTransform row, string text, Color fill, Color textColor, bool outline)
    {
        RectTransform b = row.Add(new RectTransform(text));
        b.With(new Image { Color = fill, CornerRadius = 16, OutlineWidth = outline ? 3 : 0, OutlineColor = Accent2 });
        b.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 120 });
        var button = b.With(new Button { PressedScale = 0.96f });
        Fill(b, "Label").With(new Label(text)
        {
            Font = m_Heading, FontSize = 40, Color = textColor, Alignment = TextAnchor.MiddleCenter, WordWrap = false,
        });
        return button;
    }

    /// <summary>
    /// The content fills the 408 card exactly: heading 32, switch row 72, tabs 80, fuel caption 40
    /// and slider 56 make 280, four gaps of 16 add 64, and the padding adds 64. Another row needs a
    /// higher card, and the pair row that holds it must grow along with it.
    /// </summary>
    private void BuildSettings(RectTransform card)
    {
        // A switch: a raised track, an accent track faded in when on, and a knob that slides.
        RectTransform row = Row(card, "Sound", 72, 16);
        row.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;
        RectTransform caption = row.Add(new RectTransform("Caption"));
        caption.With(new Label("Engine sound") { FontSize = 36, Color = Text, Alignment = TextAnchor.MiddleLeft, WordWrap = false });
        caption.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 72 });
        RectTransform track = row.Add(new RectTransform("Switch"));
        track.With(new Image { Color = Stroke, CornerRadius = 999 });
        track.With(new LayoutElement { PreferredWidth = 128, PreferredHeight = 72 });
        RectTransform on = Fill(track, "On");
        var onFill = on.With(new Image { Color = Accent, CornerRadius = 999, RaycastTarget = false });
        // The 56 knob leaves a margin of 8 on each side of the 128 by 72 track. Off, it starts at
        // 8; on, it starts at 64 and ends at 120, again 8 short of the edge. Changing the track or
        // knob size means working out both positions in the listener again.
        RectTransform knob = track.Add(new RectTransform("Knob") { Anchors = AnchorPreset.Left, Size = new(56, 56), AnchoredPosition = new(8, 0) });
        knob.With(new Image { Color = Text, Circle = true, RaycastTarget = false });
        Switch = track.With(new Toggle { Graphic = onFill, TransitionMode = Selectable.Transition.None });
        // Registered before IsOn is set, so that the change raised by that assignment also moves
        // the knob, which is built in its off position.
        Switch.OnValueChanged.AddListener(v => knob.AnchoredPosition = new Vector2(v ? 64 : 8, 0));
        Switch.IsOn = true;

        // Segmented tabs: one toggle group, the chosen tab filled with the accent.
        RectTransform segments = Row(card, "Segments", 80, 0);
        segments.With(new Image { Color = Raised, CornerRadius = 999 });
        // Padding of 6 above and below takes 12 from the 80 high row, which leaves the 68 that
        // each tab asks for.
        segments.GetComponent<HorizontalLayoutGroup>()!.Padding = new RectOffset(6);
        Segments = segments.With(new ToggleGroup());
        foreach (string name in new[] { "Day", "Week", "Season" })
        {
            RectTransform tab = segments.Add(new RectTransform(name));
            // Draws nothing visible but gives the whole tab a surface to be tapped on, as the
            // chosen fill opts out of raycasts.
            tab.With(new Image { Color = Color.Clear });
            tab.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 68 });
            RectTransform chosen = Fill(tab, "Chosen");
            var chosenFill = chosen.With(new Image { Color = Accent2, CornerRadius = 999, RaycastTarget = false });
            Fill(tab, "Label").With(new Label(name) { Font = m_Heading, FontSize = 30, Color = Text, Alignment = TextAnchor.MiddleCenter, WordWrap = false });
            // The group is set in the initialiser, before IsOn, so the toggle already belongs to
            // it when its state is assigned. Only "Week" starts on. Tests find a tab by its node
            // name, which is the same string as its caption.
            var toggle = tab.With(new Toggle { Graphic = chosenFill, TransitionMode = Selectable.Transition.None, Group = Segments });
            toggle.IsOn = name == "Week";
        }

        // A slider with its value shown beside the caption.
        RectTransform head = Row(card, "FuelHead", 40, 8);
        RectTransform fuelCaption = head.Add(new RectTransform("Caption"));
        fuelCaption.With(new Label("Fuel load") { FontSize = 28, Color = Secondary, Alignment = TextAnchor.MiddleLeft, WordWrap = false });
        fuelCaption.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 40 });
        RectTransform fuelValue = head.Add(new RectTransform("Value"));
        var valueLabel = fuelValue.With(new Label("") { Font = m_Heading, FontSize = 32, Color = Text, Alignment = TextAnchor.MiddleRight, WordWrap = false });
        fuelValue.With(new LayoutElement { PreferredWidth = 120, PreferredHeight = 40 });

        RectTransform slider = card.Add(new RectTransform("Slider"));
        slider.With(new LayoutElement { PreferredHeight = 56 });
        // A stretched rect takes Size as a difference from its parent, so -56 makes the track 56
        // narrower, 28 at each end. That is half the handle's width, which lets the handle's
        // centre travel the whole track while its edges stay inside the slider. HandleArea has to
        // use the same inset, and the slider tap test computes its target from these numbers.
        RectTransform bar = slider.Add(new RectTransform("Track") { Anchors = AnchorPreset.StretchMiddle, Size = new(-56, 16) });
        bar.With(new Image { Color = Stroke, CornerRadius = 999 });
        RectTransform fillArea = bar.Add(new RectTransform("Fill") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
        fillArea.With(new Image { Color = Accent, CornerRadius = 999 });
        RectTransform handleArea = slider.Add(new RectTransform("HandleArea") { Anchors = AnchorPreset.Stretch, Size = new(-56, 0) });
        RectTransform handle = handleArea.Add(new RectTransform("Handle") { Size = new(56, 0) });
        handle.With(new Image { Color = Text, Circle = true, OutlineWidth = 4, OutlineColor = Accent });
        Slider = slider.With(new Slider { MinValue = 0, MaxValue = 100, WholeNumbers = true, FillRect = fillArea, HandleRect = handle, TransitionMode = Selectable.Transition.None });
        // The label is created empty and gets its text from this listener, so the listener must be
        // in place before Value is set: 65 then reads "65 L". WholeNumbers keeps the value itself
        // integral, so the format doesn't hide a fraction.
        Slider.OnValueChanged.AddListener(v => valueLabel.Text = $"{v:0} L");
        Slider.Value = 65;
    }

    /// <summary>
    /// Progress figures here are literals on both sides: the arc's 0.72 goes with the text "72%",
    /// and the bar's 0.74 is 1,840 / 2,500 = 0.736 rounded. Nothing links them at run time, so a
    /// bar and its caption have to be edited together.
    /// </summary>
    private void BuildProgress(RectTransform card, GalleryArt art)
    {
        RectTransform top = Row(card, "Top", 176, 24);
        top.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;

        // A radial timer: a faint ring, the filled arc, sparks flying off it, and the surface punched out of the middle.
        RectTransform ringNode = top.Add(new RectTransform("Ring"));
        ringNode.With(new LayoutElement { PreferredWidth = 176, PreferredHeight = 176 });
        Fill(ringNode, "Track").With(new Image { Color = Raised, Circle = true });
        RectTransform arc = Fill(ringNode, "Arc");
        Ring = arc.With(new Image { Color = Positive, Circle = true, Type = Image.ImageType.Filled, Fill = Image.FillMethod.Radial360, FillOrigin = 2, FillAmount = 0.72f });
        // Sits between the arc and the hole among its siblings, so the disc painted next hides the
        // sparks while they are near the centre and they appear to come off the ring.
        RectTransform sparks = ringNode.Add(new RectTransform("Sparks") { Anchors = AnchorPreset.Center, Size = new(10, 10) });
        Sparks = sparks.With(new ParticleEmitter
        {
            MaxParticles = 48, SpeedMin = 200, SpeedMax = 260, LifetimeMin = 0.7f, LifetimeMax = 1f, SizeMin = 8, SizeMax = 14,
            SizeOverLife = t => 1 - t * 0.6f, StartColor = Money, EndColor = Accent.WithAlpha(0), Drag = 0.5f,
        });
        Sparks.Bursts.Add(new ParticleBurst(0, 24));
        // A fixed seed makes the random speeds, lifetimes and sizes repeat from run to run, which
        // keeps saved screenshots comparable.
        Sparks.Seed(7);
        RectTransform hole = Fill(ringNode, "Hole");
        // The inset sets the ring's thickness: a disc of 176 - 2 * 20 = 136 in the card's own
        // colour covers the middle and leaves a band of 20. It must match Surface, or the disc
        // shows up as a separate shape.
        hole.Insets = new RectOffset(20);
        hole.With(new Image { Color = Surface, Circle = true });
        Fill(ringNode, "Percent").With(new Label("72%") { Font = m_Heading, FontSize = 40, Color = Text, Alignment = TextAnchor.MiddleCenter, WordWrap = false });

        // Sliced and tiled sprites: a "LIVE" badge on a nine-slice frame and a chequered strip.
        RectTransform side = top.Add(new RectTransform("Side"));
        side.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 176 });
        side.With(new VerticalLayoutGroup
        {
            Spacing = 16, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false,
            ChildAlignment = TextAnchor.MiddleLeft,
        });
        RectTransform badge = side.Add(new RectTransform("Live"));
        badge.With(new Image { Sprite = art.Frame, Type = Image.ImageType.Sliced, Color = Color.Hex("#F45353") });
        badge.With(new LayoutElement { PreferredHeight = 72 });
        Fill(badge, "Label").With(new Label("<b>LIVE</b>  12/40") { Font = m_Heading, FontSize = 32, Color = Text, Alignment = TextAnchor.MiddleCenter, WordWrap = false });
        RectTransform strip = side.Add(new RectTransform("Chequer"));
        // The strip is 48 high, the size of the chequer texture, so it shows one full tile from
        // top to bottom, which is two rows of squares.
        strip.With(new Image { Sprite = art.Chequer, Type = Image.ImageType.Tiled });
        strip.With(new LayoutElement { PreferredHeight = 48 });

        // The XP bar: a horizontal fill coloured by a gradient.
        RectTransform xpHead = Row(card, "XpHead", 36, 8);
        RectTransform level = xpHead.Add(new RectTransform("Level"));
        level.With(new Label("Level 12") { Font = m_Heading, FontSize = 30, Color = Xp, Alignment = TextAnchor.MiddleLeft, WordWrap = false });
        level.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 36 });
        RectTransform xpText = xpHead.Add(new RectTransform("Xp"));
        xpText.With(new Label("1,840 / 2,500 XP") { FontSize = 24, Color = Secondary, Alignment = TextAnchor.MiddleRight, WordWrap = false });
        xpText.With(new LayoutElement { PreferredWidth = 260, PreferredHeight = 36 });
        RectTransform xp = card.Add(new RectTransform("XpBar"));
        xp.With(new LayoutElement { PreferredHeight = 24 });
        Fill(xp, "Track").With(new Image { Color = Raised, CornerRadius = 999 });
        RectTransform xpFill = Fill(xp, "Fill");
        // White leaves the colouring to the gradient effect attached to the same node.
        XpBar = xpFill.With(new Image { Color = Color.White, Type = Image.ImageType.Filled, Fill = Image.FillMethod.Horizontal, FillAmount = 0.74f });
        xpFill.With(new GradientEffect { Orientation = GradientEffect.Direction.Horizontal, From = Xp, To = Accent2 });
    }

    /// <summary>
    /// Lines share the defaults of TextLine, and the label it returns is then adjusted where a
    /// script or feature needs it. The rich line needs the sprite set for its coin tag, and the
    /// Arabic line is aligned right to suit its reading direction.
    /// </summary>
    private void BuildText(RectTransform card, TextSpriteSet sprites)
    {
        RichLine = TextLine(card, "Rich", "<b>Bold</b>, <i>italic</i>, <color=#FF7A1A>colour</color>, <size=44>size</size>, <sprite name=\"coin\"> and a <link=\"rules\"><color=#35C8F0>link</color></link>", 48);
        RichLine.SpriteSet = sprites;
        CyrillicLine = TextLine(card, "Cyrillic", CYRILLIC, 48);
        ArabicLine = TextLine(card, "Arabic", ARABIC, 56);
        ArabicLine.Alignment = TextAnchor.MiddleRight;
        JapaneseLine = TextLine(card, "Japanese", JAPANESE, 48);
        // Has to stay wider than the card: a test expects this label to report itself as
        // truncated.
        EllipsisLine = TextLine(card, "Ellipsis", "A team name far too long to fit on one line of this card ends with an ellipsis", 48);
        EllipsisLine.WordWrap = false;
        EllipsisLine.Overflow = TextOverflow.Ellipsis;
        EllipsisLine.Color = Secondary;
    }

    private static Label TextLine(RectTransform card, string name, string text, float height)
    {
        RectTransform rt = card.Add(new RectTransform(name));
        rt.With(new LayoutElement { PreferredHeight = height });
        return rt.With(new Label(text) { FontSize = 36, Color = Text, Alignment = TextAnchor.MiddleLeft, WordWrap = false });
    }

    /// <summary>
    /// The text and the placeholder are two labels over the same area with the same inset of 32, so
    /// the hint and the typed text start at the same place. Both exist before the InputField, which
    /// takes them as references. The initial name has 14 characters, within the limit of 24, and is
    /// set without raising a change event.
    /// </summary>
    private void BuildInput(RectTransform page)
    {
        RectTransform field = page.Add(new RectTransform("Input"));
        field.With(new Image { Color = Raised, CornerRadius = 16, OutlineWidth = 3, OutlineColor = Accent2 });
        field.With(new LayoutElement { PreferredHeight = 112 });
        RectTransform textArea = Fill(field, "Text");
        textArea.Insets = new RectOffset(32, 0);
        var text = textArea.With(new Label { FontSize = 36, Color = Text, Alignment = TextAnchor.MiddleLeft, WordWrap = false });
        RectTransform hint = Fill(field, "Placeholder");
        hint.Insets = new RectOffset(32, 0);
        var placeholder = hint.With(new Label("Team name") { FontSize = 36, Color = Secondary, Alignment = TextAnchor.MiddleLeft });
        Input = field.With(new InputField { TextComponent = text, Placeholder = placeholder, CharacterLimit = 24, CaretColor = Accent2, TransitionMode = Selectable.Transition.None });
        Input.SetTextWithoutNotify("Scuderia Rossa");
    }

    /// <summary>
    /// Three nested rects make the list: the area takes the card's spare height, the viewport
    /// clips, and the content grows with its rows. The scrollbar is created before the ScrollRect
    /// because the ScrollRect takes it in its initialiser.
    /// </summary>
    private void BuildList(RectTransform card)
    {
        RectTransform area = card.Add(new RectTransform("Area"));
        area.With(new LayoutElement { FlexibleHeight = 1, PreferredHeight = 200 });
        RectTransform view = area.Add(new RectTransform("Viewport") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0, 0, 28, 0) });
        view.With(new RectMask());
        // A transparent image gives the viewport a surface of its own to be hit, so the 16 wide
        // gaps between the rows can receive the pointer too.
        view.With(new Image { Color = Color.Clear });
        RectTransform content = view.Add(new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Size = Vector2.Zero });
        content.With(new VerticalLayoutGroup { Spacing = 16, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandHeight = false });
        // Sets the content's height from its rows: eight of 140 and seven gaps of 16 give 1232.
        // That is well over the viewport's height, so there is something to scroll, which a test
        // checks.
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        string[] teams = ["Scuderia Rossa", "Blue Arrow GP", "Team Kestrel", "Northern Lights", "Apex Motorsport", "Greenline Racing", "Silverstone Owls", "Harbour Town"];
        // Positions count from 1 and points fall by 37 a row, from 412 for the first team to 412 -
        // 7 * 37 = 153 for the eighth. The first row is marked as the player's own.
        for (int i = 0; i < teams.Length; i++)
            ListRow(content, i + 1, teams[i], 412 - i * 37, mine: i == 0);

        // The bar is 28 shorter than the area, the same amount as the viewport's inset, and the
        // shift of 14 is half of that, so one end stays flush with the area. Change the inset, the
        // size and the shift together.
        RectTransform barNode = area.Add(new RectTransform("Scrollbar") { Anchors = AnchorPreset.StretchRight, Size = new(8, -28), AnchoredPosition = new(16, 14) });
        barNode.With(new Image { Color = Raised, CornerRadius = 999 });
        RectTransform handle = barNode.Add(new RectTransform("Handle") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
        handle.With(new Image { Color = Secondary, CornerRadius = 999 });
        Scrollbar = barNode.With(new Scrollbar { HandleRect = handle, Direction = Scrollbar.ScrollbarDirection.BottomToTop, TransitionMode = Selectable.Transition.None });
        Scroll = view.With(new ScrollRect { Content = content, Vertical = true, Horizontal = false, VerticalScrollbar = Scrollbar });
    }

    /// <summary>
    /// Lays out badge, team and points from left to right. Badge and points have fixed preferred
    /// widths and the team name takes what is left, so a long name ends in an ellipsis and doesn't
    /// push the points out. The mine flag changes only colours and the outline, never the sizes, so
    /// rows stay aligned.
    /// </summary>
    private void ListRow(RectTransform content, int position, string team, int points, bool mine)
    {
        RectTransform row = content.Add(new RectTransform(team));
        row.With(new Image { Color = Raised, CornerRadius = 16, OutlineWidth = mine ? 3 : 0, OutlineColor = Accent });
        row.With(new LayoutElement { PreferredHeight = 140 });
        row.With(new Button { PressedScale = 0.98f });
        row.With(new HorizontalLayoutGroup
        {
            Padding = new RectOffset(24, 0), Spacing = 24, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true,
            ChildForceExpandWidth = false,
        });
        RectTransform badge = row.Add(new RectTransform("Position"));
        badge.With(new Image { Color = mine ? Accent : Stroke, Circle = true });
        badge.With(new LayoutElement { PreferredWidth = 72, PreferredHeight = 72 });
        Fill(badge, "N").With(new Label(position.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            Font = m_Heading, FontSize = 36, Color = Text, Alignment = TextAnchor.MiddleCenter, WordWrap = false,
        });
        RectTransform name = row.Add(new RectTransform("Team"));
        name.With(new Label(team) { FontSize = 36, Color = Text, Alignment = TextAnchor.MiddleLeft, WordWrap = false, Overflow = TextOverflow.Ellipsis });
        name.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = 72 });
        RectTransform pts = row.Add(new RectTransform("Points"));
        pts.With(new Label($"{points} pts") { Font = m_Heading, FontSize = 36, Color = mine ? Accent : Secondary, Alignment = TextAnchor.MiddleRight, WordWrap = false });
        pts.With(new LayoutElement { PreferredWidth = 160, PreferredHeight = 72 });
    }

    /// <summary>
    /// Returns a column that already holds its heading, so whatever the caller adds lands below it.
    /// The given height is for the whole card and must cover 64 of padding, the 32 heading and a
    /// gap of 16 before each further child. FlexibleWidth lets two cards in one Row split its
    /// width, as that group doesn't force children to expand.
    /// </summary>
    private RectTransform Card(RectTransform parent, string title, float height, bool flexible = false)
    {
        RectTransform card = parent.Add(new RectTransform(title));
        card.With(new Image { Color = Surface, CornerRadius = 24, OutlineWidth = 2, OutlineColor = Stroke });
        card.With(new LayoutElement { PreferredHeight = height, FlexibleHeight = flexible ? 1 : -1, FlexibleWidth = 1 });
        card.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(32), Spacing = 16, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        RectTransform heading = card.Add(new RectTransform("Heading"));
        heading.With(new Label(title.ToUpperInvariant()) { Font = m_Heading, FontSize = 28, Color = Secondary, Alignment = TextAnchor.MiddleLeft, WordWrap = false });
        heading.With(new LayoutElement { PreferredHeight = 32 });
        return card;
    }

    /// <summary>
    /// Children get no forced expansion on either axis, so each must bring a LayoutElement with a
    /// preferred or flexible width to take up space. FlexibleHeight of 0 keeps the row at its given
    /// height when its column has room to spare.
    /// </summary>
    private static RectTransform Row(RectTransform parent, string name, float height, float spacing)
    {
        RectTransform row = parent.Add(new RectTransform(name));
        row.With(new LayoutElement { PreferredHeight = height, FlexibleHeight = 0 });
        row.With(new HorizontalLayoutGroup
        {
            Spacing = spacing, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false,
            ChildAlignment = TextAnchor.MiddleCenter,
        });
        return row;
    }

    /// <summary>
    /// Zero Size on stretched anchors means no difference from the parent, so the child follows it
    /// through each resize. It is meant for parents without a layout group, and callers narrow it
    /// afterwards by setting Insets.
    /// </summary>
    private static RectTransform Fill(RectTransform parent, string name) =>
        parent.Add(new RectTransform(name) { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
}

/// <summary>The gallery's few pictures, drawn into textures by code: a coin icon, a rounded nine-slice frame and a chequer tile.</summary>
internal sealed class GalleryArt
{
    /// <summary>
    /// Each texture size is passed both to CreateTexture and to Draw, and the two must agree,
    /// because the byte array has exactly w * h * 4 entries.
    /// </summary>
    public GalleryArt(IRenderer renderer)
    {
        Coin = new Sprite(renderer.CreateTexture(64, 64, Draw(64, 64, CoinPixel)), "coin");
        TextureHandle frame = renderer.CreateTexture(64, 64, Draw(64, 64, (x, y) => RoundedPixel(x, y, 64, 64, 20)));
        // The border of 24 is wider than the corner radius of 20, so the curves lie wholly inside
        // the corner slices and stay undistorted, while the middle 16 pixels stretch. The shape is
        // plain white so that the Image's colour can tint it.
        Frame = new Sprite("frame", frame, new Rect(0, 0, 64, 64), new SpriteBorder(24));
        // Integer division sorts pixels into cells of 24: (0, 0) sums to 0 and is light, (24, 0)
        // sums to 1 and is dark, (24, 24) sums to 2 and is light again. Two cells each way make
        // one full period, so the tile repeats without a seam.
        Chequer = new Sprite(renderer.CreateTexture(48, 48, Draw(48, 48, (x, y) => (x / 24 + y / 24) % 2 == 0 ? new Color(240, 240, 240) : new Color(30, 36, 43))), "chequer");
    }

    public Sprite Coin { get; }
    public Sprite Frame { get; }
    public Sprite Chequer { get; }

    /// <summary>
    /// Calls pixel once for each position and packs the colours row by row as R, G, B, A. In a
    /// texture 64 wide, x = 1 and y = 2 gives (2 * 64 + 1) * 4 = 516 as the first byte of that
    /// pixel.
    /// </summary>
    private static byte[] Draw(int w, int h, Func<int, int, Color> pixel)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Color c = pixel(x, y);
                int i = (y * w + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = c.A;
            }
        }
        return rgba;
    }

    // Coverage of a disc edge, so shapes are smooth at any size.
    private static float Edge(float distance) => Math.Clamp(0.5f - distance, 0, 1);

    /// <summary>
    /// Distances are taken from pixel centres, hence the 0.5. The disc has radius 30 and its alpha
    /// falls from 1 at 29.5 to 0 at 30.5. Beyond 23 lies the darker rim, and the same colour draws
    /// an upright bar 8 wide and 24 high in the middle.
    /// </summary>
    private static Color CoinPixel(int x, int y)
    {
        float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32));
        float outer = Edge(d - 30);
        Color c = d > 23 ? new Color(230, 160, 30) : new Color(255, 200, 61);
        if (d < 14 && MathF.Abs(x + 0.5f - 32) < 4 && MathF.Abs(y + 0.5f - 32) < 12)
            c = new Color(230, 160, 30);
        return c.WithAlpha(outer);
    }

    /// <summary>
    /// Clamping finds the nearest point of the inner rectangle that lies r inside each side, so d
    /// is 0 in the middle and grows towards the border. It needs 2 * r to be no more than w or h,
    /// or Math.Clamp throws.
    /// </summary>
    private static Color RoundedPixel(int x, int y, int w, int h, float r)
    {
        float px = x + 0.5f, py = y + 0.5f;
        float cx = Math.Clamp(px, r, w - r), cy = Math.Clamp(py, r, h - r);
        float d = Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy));
        // The extra 0.5 makes the fade end inside the texture: alpha is 1 up to d = 19 and 0 from
        // d = 20 when r is 20. Halfway down the left side, x = 0 has d = 19.5 and alpha 0.5, x = 1
        // is solid, and the corner pixel at about 27.6 is clear.
        return Color.White.WithAlpha(Edge(d - r + 0.5f));
    }
}
