/*
 * Builds the practice roll screen's view tree in code and defines the card animations that a roll
 * plays. BuildView first creates the logic buttons, then stacks the header, speed card, licence
 * banner, card table, shortcuts, controls and roll row, and the row builders wrap those buttons in
 * visible ones. While building, the methods store the labels, containers, sliders and animators in
 * the screen's fields, which is where the rolling code finds the parts it changes. The card
 * animator turns the cards by child name, and its clips carry markers that report back to the
 * screen through a receiver. Multiplier dots and the race picture are handled apart from
 * BuildView, because they depend on the balance and on a race scene being there.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

public partial class PracticeHUDScreen
{
    /// <summary>
    /// Ids that UIText.Get turns into the words shown. The builders below look them up once, while
    /// the view is made, so a label keeps the words it got then until something sets it again.
    /// </summary>
    public const int BACK_TEXT = 9026026;
    public const int LIVE_BONUS_TEXT = 9026027;
    public const int AUTO_TEXT = 9026028;
    private const float CONTROL_HEIGHT = 120;
    private const float CARD_WIDTH = 248;
    /// <summary>
    /// Shared by the cards, the table's least height, the race window's bottom inset and the result
    /// panel's offset, so a change here moves all four together.
    /// </summary>
    protected const float CARD_HEIGHT = 344;
    private const float CARD_GAP = 32;
    // The least height of the window over the cards where the race picture shows.
    private const float RACE_WINDOW_MIN = 260;
    /// <summary>
    /// Seconds for half a turn: the card narrows to nothing in one FLIP and widens again in the
    /// next, with the side swapped in between. A whole turn takes 0.24 s.
    /// </summary>
    private const float FLIP = 0.12f;
    /// <summary>
    /// Delay between the starts of neighbouring cards. It is shorter than a whole turn (0.18 s
    /// against 0.24 s), so the next card starts before the last one has finished.
    /// </summary>
    private const float CARD_STAGGER = 0.18f;
    /// <summary>
    /// Pause before the first card moves. With the stagger, the three cards start at 0.08, 0.26 and
    /// 0.44 s.
    /// </summary>
    private const float FIRST_FLIP = 0.08f;
    // The three-of-a-kind reveal is the longest; a second more allows for a slow frame.
    private const float REVEAL_GIVE_UP_SECONDS = FIRST_FLIP + 2 * CARD_STAGGER + 2 * FLIP + 0.65f + 1f;
    private static readonly Color s_CardBack = new(0x37, 0x41, 0x4C);
    /// <summary>
    /// Empty after BuildView; BuildMultiplierDots fills it, and does nothing while this is still
    /// null.
    /// </summary>
    private RectTransform? m_MultiplierDotsRow;
    public PracticeHUDHeader? m_Header;
    public ThemeLabel? m_MaxMultiplierLabel;

    /// <summary>
    /// The plain background on the root. ShowRacePicture switches it off when a race scene is
    /// there, since it would otherwise cover the picture.
    /// </summary>
    private Image? m_ScreenBackground;
    /// <summary>
    /// An empty rectangle that draws nothing; its laid-out Rect is what PlaceRacePicture hands to
    /// the race scene as the viewport.
    /// </summary>
    private RectTransform? m_RaceWindow;

    // The picture behind the screen: the lap's track and mode, its overlays, and the window it shows through. Where
    // there is no race scene the screen keeps its own background.
    private void ShowRacePicture()
    {
        // Null both when there is no UIManager and when it has no race scene; either way the
        // background stays on and the method ends below.
        MatchRepresentation? picture = UIManager.instance?.RaceScene;
        if (m_ScreenBackground != null)
            m_ScreenBackground.Enabled = picture == null;
        if (picture == null)
            return;
        picture.SetupTrack(m_RaceData, null);
        picture.SetMode(MatchRepresentation.RepresentationMode.Practice);
        // Comes last, and may do nothing yet if the window has not been laid out; PlaceRacePicture
        // is a method of its own so that it can be repeated once the window has a size.
        PlaceRacePicture();
    }

    /// <summary>
    /// Passes the window's current rectangle to the race scene. It keeps no copy, so after a layout
    /// change the viewport stays at the old place until this runs again.
    /// </summary>
    private void PlaceRacePicture()
    {
        // A width of zero means the layout has not run, and such a rectangle would leave the
        // picture no room; the viewport is then left as it was.
        if (m_RaceWindow != null && m_RaceWindow.Rect.Width > 0)
            UIManager.instance?.RaceScene?.SetViewport(m_RaceWindow.Rect);
    }

    /// <summary>
    /// The root must already have a RectTransform. The licence colours and the card arrays must be
    /// filled or sized beforehand too, because the builders index into them without a check.
    /// </summary>
    public override void BuildView(GameObject root)
    {
        RectTransform rootRt = root.GetComponent<RectTransform>()!;
        // RaycastTarget is off here and on the other decorative images, so they do not catch taps
        // meant for what lies under them.
        m_ScreenBackground = rootRt.With(new Image { Color = Theme.Background, RaycastTarget = false });
        RectTransform page = rootRt.Add(Views.Fill("Page"));
        // Rows get their heights from their own LayoutElements and the full width from the group.
        // Height is not force-expanded, so spare space goes to rows that ask for it with
        // FlexibleHeight, which the table does.
        page.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, NavigationLooks.TOP_BAR_HEIGHT + Theme.Space3, Theme.ScreenPadding, Theme.Space3),
            Spacing = Theme.Space2,
            ChildAlignment = TextAnchor.UpperCenter,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        // Holds the ActionButtons apart from the visible buttons. The rolling code sets
        // Interactable on these objects and needs no reference to the views that show them.
        GameObject logic = new("ButtonLogic", root);

        // The order of the Add calls is the order on the screen from top to bottom.
        page.Add(HeaderCard());
        page.Add(SpeedCard());
        page.Add(LicenceBanner());
        // The table has no layout group: the race window, the cards and the result panel place
        // themselves in it by anchors, so they can overlap.
        RectTransform table = page.Add(new RectTransform("Table"));
        // Takes the height the other rows leave. The minimum is the cards (344), a gap of Space2
        // and the 260 of the race window, so a low screen cannot squeeze the picture away.
        table.With(new LayoutElement { FlexibleHeight = 1, MinHeight = CARD_HEIGHT + Theme.Space2 + RACE_WINDOW_MIN });
        // The negative side insets undo the page's padding, so the window reaches both screen
        // edges. The bottom inset keeps it above the cards by one Space2.
        m_RaceWindow = table.Add(new RectTransform("RaceWindow") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(-Theme.ScreenPadding, 0, -Theme.ScreenPadding, CARD_HEIGHT + Theme.Space2) });
        table.Add(CardsArea());
        table.Add(ResultPanel());

        // These must exist before ShortcutsRow, ControlsRow and RollButtonsRow run, because the
        // rows use the fields with a null-forgiving mark and would pass null on to Views.Button.
        // The roll button starts with an empty label, which is left for later code to set.
        m_RollButton = ActionButton.Create(logic, "RollButton", "");
        m_BackButton = ActionButton.Create(logic, "BackButton", UIText.Get(BACK_TEXT));
        m_OpenGiftsButton = ActionButton.Create(logic, "OpenGiftsButton");
        m_ChatButton = ActionButton.Create(logic, "ChatButton");
        m_EnergyAdButton = ActionButton.Create(logic, "EnergyAdButton");
        m_AutoButton = ActionButton.Create(logic, "AutoButton");
        m_MultiplierButton = ActionButton.Create(logic, "MultiplierButton");
        m_InfoButton = ActionButton.Create(logic, "InfoButton");
        m_PitstopButton = ActionButton.Create(logic, "PitstopButton");

        // Comes after the buttons above are created; the three remaining rows are built from them.
        page.Add(ShortcutsRow());
        page.Add(ControlsRow());

        page.Add(RollButtonsRow());
    }

    // Back on the left, the roll button with its step's energy cost under the label on the right.
    protected RectTransform RollButtonsRow()
    {
        var row = new RectTransform("Buttons");
        row.With(new HorizontalLayoutGroup
        {
            Spacing = Theme.Space3, ChildAlignment = TextAnchor.MiddleCenter,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true,
        });
        row.With(new LayoutElement { PreferredHeight = 144 });
        RectTransform back = Views.Button("Back", Theme.Secondary, m_BackButton!, height: 144);
        // Back has a flexible share of 1 and roll a share of 2, so roll gets twice as much of the
        // spare width.
        back.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        row.Add(back);
        RectTransform roll = Views.Button("Roll", Theme.Primary, m_RollButton!, height: 144);
        roll.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 2;
        // The label sits high, the step's energy cost under it.
        RectTransform rollLabel = roll.GameObject.Find("RollLabel")!.GetComponent<RectTransform>()!;
        // Views.Button names its label after the button, so the lookup above depends on the name
        // "Roll". The bottom inset of 56 leaves room for the cost line, which is 48 high.
        rollLabel.Insets = new RectOffset(Theme.Space2, 0, Theme.Space2, 56);
        rollLabel.GameObject.GetComponent<ThemeLabel>()!.FontSize = Theme.HeadingSize;
        RectTransform cost = Views.Label("Cost", "", Theme.CaptionSize, Theme.Text, bold: true);
        cost.Anchors = AnchorPreset.StretchBottom;
        cost.Size = new Vector2(0, 48);
        cost.AnchoredPosition = new Vector2(0, 20);
        // Takes the cost line out of the layout, so its own anchors and size hold and it does not
        // change the button's size.
        cost.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        roll.Add(cost);
        m_RollCostLabel = cost.GameObject.GetComponent<ThemeLabel>();
        row.Add(roll);
        return row;
    }

    // Auto roll on the left, the all-wins line in the middle, the multiplier step with its dots on the right.
    protected RectTransform ControlsRow()
    {
        var row = new RectTransform("Controls");
        row.With(new HorizontalLayoutGroup
        {
            Spacing = Theme.Space3, ChildAlignment = TextAnchor.MiddleCenter,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true,
        });
        row.With(new LayoutElement { PreferredHeight = CONTROL_HEIGHT });

        m_AutoButton!.Label = UIText.Get(AUTO_TEXT);
        RectTransform auto = Views.Button("Auto", Theme.Secondary, m_AutoButton, height: CONTROL_HEIGHT);
        LayoutElement autoLayout = auto.GameObject.GetComponent<LayoutElement>()!;
        autoLayout.FlexibleWidth = 0;
        autoLayout.PreferredWidth = 240;
        // The auto button's active mark: an accent ring while auto roll runs.
        var active = new RectTransform("AutoActive") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // The fill is clear, so just the outline shows and the button stays readable under it;
        // with RaycastTarget off, a tap goes through to the button.
        active.With(new Image { Color = Color.Clear, CornerRadius = Theme.ButtonRadius, OutlineWidth = 6, OutlineColor = Theme.Accent, RaycastTarget = false });
        active.With(new LayoutElement { IgnoreLayout = true });
        auto.Add(active);
        m_AutoActiveState = active.GameObject;
        // Starts hidden, to match auto roll being off. m_AutoActiveState is the handle for showing
        // it.
        active.GameObject.SetActive(false);
        row.Add(auto);

        var allWins = new RectTransform("AllWins");
        // The only flexible part of this row, so it takes the rest of the width and keeps the two
        // buttons at the edges even when its text is empty.
        allWins.With(new LayoutElement { FlexibleWidth = 1, PreferredHeight = CONTROL_HEIGHT });
        RectTransform allWinsText = allWins.Add(Views.Label("Text", "", Theme.BodySize, Theme.Accent2, bold: true));
        allWinsText.Anchors = AnchorPreset.Stretch;
        allWinsText.Insets = new RectOffset(0);
        m_AllWinsMultiplierText = allWinsText.GameObject.GetComponent<ThemeLabel>();
        m_AllWinsMultiplierText!.WordWrap = false;
        var pulse = new AnimationClip(ALL_WINS_ANIMATION, 0.36f);
        // Grows the text to 1.12 by 0.12 s and returns it to 1 by 0.36 s. "Text" is the name of
        // the child label, so renaming that label would leave the clip without a target.
        pulse.Scale("Text", (0, 1f), (0.12f, 1.12f), (0.36f, 1f));
        m_AllWinsMultiplierAnimator = allWins.With(new Animator());
        m_AllWinsMultiplierAnimator.AddState(ALL_WINS_ANIMATION, pulse);
        m_Animators.Add(m_AllWinsMultiplierAnimator);
        row.Add(allWins);

        RectTransform multiplier = Views.Button("Multiplier", Theme.Secondary, m_MultiplierButton!, height: CONTROL_HEIGHT);
        LayoutElement multiplierLayout = multiplier.GameObject.GetComponent<LayoutElement>()!;
        multiplierLayout.FlexibleWidth = 0;
        multiplierLayout.PreferredWidth = 280;
        RectTransform stepLabel = Views.Label("Step", "", Theme.SubheadingSize, Theme.Text, bold: true);
        stepLabel.Anchors = AnchorPreset.Stretch;
        // The bottom inset of 36 keeps the step's text above the row of dots, which is 24 high.
        stepLabel.Insets = new RectOffset(Theme.Space2, Theme.Space1, Theme.Space2, 36);
        stepLabel.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        multiplier.Add(stepLabel);
        m_MultiplierLabel = stepLabel.GameObject.GetComponent<ThemeLabel>();
        var dots = new RectTransform("Dots") { Anchors = AnchorPreset.StretchBottom, Size = new Vector2(0, 24), AnchoredPosition = new Vector2(0, -20) };
        // The group centres the dots but does not control their size, so they keep their own 20 by
        // 20 and stay round.
        dots.With(new HorizontalLayoutGroup
        {
            Spacing = Theme.Space1, ChildAlignment = TextAnchor.MiddleCenter,
            ControlChildWidth = false, ControlChildHeight = false, ChildForceExpandWidth = false, ChildForceExpandHeight = false,
        });
        dots.With(new LayoutElement { IgnoreLayout = true });
        multiplier.Add(dots);
        m_MultiplierDotsRow = dots;
        // The hint to the highest step: a small accent pill over the button's corner.
        var hint = new RectTransform("MaxMultiplier") { Anchors = AnchorPreset.Top, Size = new Vector2(120, 44), AnchoredPosition = new Vector2(0, 30) };
        hint.With(new Image { Color = Theme.Accent, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        hint.With(new LayoutElement { IgnoreLayout = true });
        RectTransform hintLabel = hint.Add(Views.Label("Text", "", Theme.SmallSize, Theme.Text, bold: true));
        hintLabel.Anchors = AnchorPreset.Stretch;
        hintLabel.Insets = new RectOffset(0);
        m_MaxMultiplierLabel = hintLabel.GameObject.GetComponent<ThemeLabel>();
        multiplier.Add(hint);
        m_MaxMultiplierObject = hint.GameObject;
        // Hidden from the start; m_MaxMultiplierObject and m_MaxMultiplierLabel are kept so that
        // later code can fill and show it.
        hint.GameObject.SetActive(false);
        row.Add(multiplier);
        return row;
    }

    // One dot per step of the balance, known only once the balance is read.
    private void BuildMultiplierDots()
    {
        // Reached when the view has not been built; the arrays are then left as they were.
        if (m_MultiplierDotsRow == null)
            return;
        // Call once per built view: new dots are appended to the row, while the arrays are
        // replaced and hold just the latest set. With no steps both arrays are empty and the row
        // stays bare.
        int steps = StepCount;
        m_MultiplierDots = new GameObject?[steps];
        m_MultiplierDotBackgrounds = new GameObject?[steps];
        for (int i = 0; i < steps; i++)
        {
            var back = new RectTransform("Dot" + i) { Size = new Vector2(20, 20) };
            back.With(new Image { Circle = true, Color = Theme.Stroke, RaycastTarget = false });
            // The lit dot covers its grey background completely. Both start active, so the code
            // that marks the step has to switch off the lit dots that do not apply.
            var dot = new RectTransform("On") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            dot.With(new Image { Circle = true, Color = Theme.Accent2, RaycastTarget = false });
            back.Add(dot);
            m_MultiplierDotsRow.Add(back);
            // Index i is the same step in both arrays, which lets a step's background and its lit
            // dot be switched separately.
            m_MultiplierDotBackgrounds[i] = back.GameObject;
            m_MultiplierDots[i] = dot.GameObject;
        }
    }

    /// <summary>
    /// Adds an empty label to the parent at once, so the order of calls fixes the order in a row.
    /// It returns the ThemeLabel, and callers reach the LayoutElement that Views.Label put on the
    /// same object through it.
    /// </summary>
    protected static ThemeLabel LabelIn(RectTransform parent, string name, float size, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        RectTransform rt = parent.Add(Views.Label(name, "", size, color, bold, align));
        return rt.GameObject.GetComponent<ThemeLabel>()!;
    }

    private RectTransform HeaderCard()
    {
        RectTransform card = Views.Card("Header", 0);
        card.Anchors = AnchorPreset.Stretch;
        card.GameObject.GetComponent<VerticalLayoutGroup>()!.Spacing = Theme.Space2;
        // The header component sits on the card itself; the lines below fill its fields with the
        // labels and pictures they create, so it is complete only when this method returns.
        var header = card.With(new PracticeHUDHeader());
        m_Header = header;
        RectTransform top = Row("Top", 64);
        card.Add(top);
        header.m_Lap = LabelIn(top, "Lap", Theme.HeadingSize, Theme.Text, bold: true, TextAnchor.MiddleLeft);
        header.m_Lap.WordWrap = false;
        // The lap name and the timer's tag both have a flexible share of 1, so they split the
        // spare width and the bonus slot lies between them.
        header.m_Lap.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        top.Add(BonusRow());
        header.m_TimerTagLabel = LabelIn(top, "TimerTag", Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleRight);
        header.m_TimerTagLabel.WordWrap = false;
        header.m_TimerTagLabel.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        header.m_TimerLabel = LabelIn(top, "Timer", Theme.BodySize, Theme.Accent2, bold: true, TextAnchor.MiddleRight);
        header.m_TimerLabel.WordWrap = false;
        // A set width keeps the rest of the row from shifting as the time's digits change.
        header.m_TimerLabel.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 200;

        RectTransform teams = Row("Teams", 112);
        card.Add(teams);
        // Badge, picture, names and flag go to the header component, but the overtakes pill and
        // its label go to the screen's own fields, so the two are updated from different places.
        Side(teams, "Player", false, out header.m_PlayerTeamBadge, out header.m_PlayerProfilePic, out header.m_PlayerNameLabel, out header.m_PlayerTeamLabel,
            out header.m_PlayerTeamFlag, out m_PlayerOvertakesContainer, out m_PlayerOvertakesLabel);
        ThemeLabel vs = LabelIn(teams, "Versus", Theme.CaptionSize, Theme.TextSecondary);
        vs.Text = "VS";
        vs.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 64;
        vs.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        Side(teams, "Rival", true, out header.m_RivalTeamBadge, out header.m_RivalProfilePic, out header.m_RivalNameLabel, out header.m_RivalTeamLabel,
            out header.m_RivalTeamFlag, out m_RivalOvertakesContainer, out m_RivalOvertakesLabel);
        return card;
    }

    /// <summary>
    /// Makes a row with a fixed preferred height that is not yet in any parent; the caller adds it.
    /// Children share the row's height but keep their own widths unless they ask for flexible
    /// width.
    /// </summary>
    protected static RectTransform Row(string name, float height, float spacing = Theme.Space2)
    {
        var row = new RectTransform(name);
        row.With(new HorizontalLayoutGroup
        {
            Spacing = spacing, ChildAlignment = TextAnchor.MiddleCenter,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true,
        });
        row.With(new LayoutElement { PreferredHeight = height });
        return row;
    }

    // One side of the duel: badge, owner's picture, owner and team names with the flag, and the lap's overtakes
    // pill when this side leads. The rival's side is mirrored.
    private static void Side(RectTransform row, string name, bool mirrored, out UITeamBadge badge, out UIProfilePicture picture, out ThemeLabel owner,
        out ThemeLabel team, out UIFlag flag, out GameObject overtakes, out ThemeLabel overtakesLabel)
    {
        // Both sides get the same flexible share, so the "VS" between them stays in the middle
        // whatever the names' lengths.
        RectTransform side = Row(name + "Side", 112, Theme.Space2);
        side.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = mirrored ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        side.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        row.Add(side);

        var badgeRt = new RectTransform("Badge") { Size = new Vector2(88, 88) };
        badgeRt.With(new LayoutElement { PreferredWidth = 88, PreferredHeight = 88 });
        var backing = new RectTransform("Backing") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // An inset of 18 on each edge leaves the logo 52 by 52 inside the 88 badge.
        var logo = new RectTransform("Logo") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(18) };
        badge = badgeRt.With(new UITeamBadge
        {
            m_Backing = backing.With(new Image { Color = Theme.SurfaceRaised, PreserveAspect = true, RaycastTarget = false }),
            m_Logo = logo.With(new Image { Color = Color.Clear, PreserveAspect = true, RaycastTarget = false }),
        });
        badgeRt.Add(backing);
        badgeRt.Add(logo);

        var picRt = new RectTransform("Picture") { Size = new Vector2(88, 88) };
        picRt.With(new LayoutElement { PreferredWidth = 88, PreferredHeight = 88 });
        RectTransform disc = picRt.Add(Views.Fill("Disc"));
        Image discImage = disc.With(new Image { Circle = true, Color = Theme.SurfaceRaised, OutlineWidth = 4, OutlineColor = Theme.Stroke, RaycastTarget = false });
        ThemeLabel initial = LabelIn(disc, "Initial", Theme.SubheadingSize, Theme.Text, bold: true);
        RectTransform initialRt = initial.GameObject.GetComponent<RectTransform>()!;
        initialRt.Anchors = AnchorPreset.Stretch;
        initialRt.Insets = new RectOffset(0);
        // The helmet lies over the disc and the initial. It starts hidden, so the initial shows
        // until the picture component swaps them.
        Image helmet = disc.Add(Views.Fill("Helmet")).With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false });
        helmet.GameObject.SetActive(false);
        var online = new RectTransform("Online") { Anchors = AnchorPreset.BottomRight, Size = new Vector2(24, 24), AnchoredPosition = new Vector2(-4, 4) };
        online.With(new Image { Circle = true, Color = Theme.Positive, OutlineWidth = 3, OutlineColor = Theme.Surface, RaycastTarget = false });
        picRt.Add(online);
        online.GameObject.SetActive(false);
        picture = picRt.With(new UIProfilePicture { m_Picture = discImage, m_Initial = initial, m_CompactHelmet = helmet, m_OnlineStatus = online.GameObject });

        var names = new RectTransform("Names");
        names.With(new VerticalLayoutGroup
        {
            ChildAlignment = mirrored ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false,
        });
        // The names take the width left by the two pictures; the minimum of 120 keeps them from
        // being squeezed out on a narrow screen.
        names.With(new LayoutElement { FlexibleWidth = 1, MinWidth = 120 });
        TextAnchor align = mirrored ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        owner = LabelIn(names, "Owner", Theme.CaptionSize, mirrored ? Theme.Text : Theme.Accent, bold: true, align);
        team = LabelIn(names, "Team", Theme.SmallSize, Theme.TextSecondary, align: align);
        foreach (ThemeLabel label in new[] { owner, team })
        {
            // Player names are the players' own text, never markup; long ones are cut, not wrapped.
            label.RichText = false;
            label.WordWrap = false;
            // The two lines and the flag row add up to 40 + 40 + 32 = 112, the height of the
            // side's row, so raising one of them means raising the row too.
            label.GameObject.GetComponent<LayoutElement>()!.PreferredHeight = 40;
        }
        var flagRt = new RectTransform("Flag") { Size = new Vector2(48, 32) };
        flagRt.With(new LayoutElement { PreferredWidth = 48, PreferredHeight = 32, FlexibleWidth = 0 });
        flag = flagRt.With(new UIFlag { m_Image = flagRt.With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false }) });
        var flagRow = Row("FlagRow", 32, Theme.Space1);
        flagRow.GameObject.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = align;
        flagRow.Add(flagRt);

        var pill = new RectTransform("Overtakes") { Size = new Vector2(104, 48) };
        pill.With(new Image { Color = Theme.Accent, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        pill.With(new LayoutElement { PreferredWidth = 104, PreferredHeight = 40, FlexibleWidth = 0 });
        overtakesLabel = LabelIn(pill, "Count", Theme.SmallSize, Theme.Text, bold: true);
        RectTransform countRt = overtakesLabel.GameObject.GetComponent<RectTransform>()!;
        countRt.Anchors = AnchorPreset.Stretch;
        countRt.Insets = new RectOffset(0);
        // The count stretches over the pill by its anchors; the pill has no layout group of its
        // own to place it.
        countRt.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        overtakes = pill.GameObject;
        flagRow.Add(pill);
        pill.GameObject.SetActive(false);
        names.Add(flagRow);

        // Mirroring reverses the three blocks, so both badges end up at the outer edges. Inside
        // the flag row the flag comes before the pill on both sides.
        RectTransform[] order = mirrored ? [names, picRt, badgeRt] : [badgeRt, picRt, names];
        foreach (RectTransform part in order)
            side.Add(part);
    }

    private RectTransform SpeedCard()
    {
        RectTransform card = Views.Card("LapSpeed", 0);
        card.Anchors = AnchorPreset.Stretch;
        card.GameObject.GetComponent<VerticalLayoutGroup>()!.Spacing = Theme.Space2;
        var figures = new RectTransform("Figures");
        figures.With(new HorizontalLayoutGroup
        {
            ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true,
            ChildForceExpandWidth = true, ChildForceExpandHeight = true,
        });
        figures.With(new LayoutElement { PreferredHeight = 80 });
        card.Add(figures);
        // The figures are drawn at size 80 in a row 80 high, so a larger font needs a higher row.
        ThemeLabel player = LabelIn(figures, "PlayerSpeed", 80, Theme.Accent, bold: true, TextAnchor.MiddleLeft);
        ThemeLabel rival = LabelIn(figures, "RivalSpeed", 80, Theme.TextSecondary, bold: true, TextAnchor.MiddleRight);
        // The player's speed label doubles as the place where the speed particles are to arrive.
        m_TeamSpeedParticleTarget = player.GameObject.GetComponent<RectTransform>();
        // Two sliders on one track: the player's share grows from the left, the rival's from the right.
        var bar = new RectTransform("Bar");
        bar.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        bar.With(new LayoutElement { PreferredHeight = 32 });
        card.Add(bar);
        // Both sliders fill the same bar from opposite ends, so their values should add up to 1.
        // With 0.6 and 0.4 the fills meet; with a larger sum they would overlap, and with a
        // smaller one the bar shows between them.
        Slider playerSlider = ShareSlider(bar, "PlayerShare", Theme.Accent, Slider.SliderDirection.LeftToRight);
        Slider rivalSlider = ShareSlider(bar, "RivalShare", Theme.Accent2, Slider.SliderDirection.RightToLeft);
        m_SpeedBar = card.With(new PractiveHUDSpeedBar
        {
            m_PlayerSpeedLabel = player, m_RivalSpeedLabel = rival, m_Slider = playerSlider, m_RivalSlider = rivalSlider,
        });
        RectTransform under = Row("Under", 48);
        card.Add(under);
        m_PlayerAssisterCountLabel = AssisterPill(under, "PlayerAssisters");
        m_ContributionLabel = LabelIn(under, "Contribution", Theme.CaptionSize, Theme.TextSecondary);
        m_ContributionLabel.WordWrap = false;
        // The contribution text takes the width between the two assister pills, which puts them at
        // the ends of the row.
        m_ContributionLabel.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        m_RivalAssisterCountLabel = AssisterPill(under, "RivalAssisters");
        // The live bonus's help: a note over the row, opened by the x2 mark and closed by the next tap anywhere.
        var note = new RectTransform("BonusTooltip") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // Left out of the row's layout, so the note can stretch over the pills and the text rather
        // than push them aside.
        note.With(new LayoutElement { IgnoreLayout = true });
        note.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.PillRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Accent, RaycastTarget = false });
        under.Add(note);
        m_BonusTooltipLabel = LabelIn(note, "Label", Theme.SmallSize, Theme.Accent);
        RectTransform noteText = m_BonusTooltipLabel.GameObject.GetComponent<RectTransform>()!;
        noteText.Anchors = AnchorPreset.Stretch;
        noteText.Insets = new RectOffset(Theme.Space2, 0, Theme.Space2, 0);
        m_BonusTooltipLabel.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        // The help component sits on the note and also has it as the panel to open. It is created
        // after the header's x2 mark, whose handler therefore checks for null.
        m_BonusHelp = note.With(new TextHelpInfo { openPanel = note.GameObject });
        return card;
    }

    // The count of a side's assisters as a small pill; hidden while there are none.
    private static ThemeLabel AssisterPill(RectTransform row, string name)
    {
        ThemeLabel label = LabelIn(row, name, Theme.SmallSize, Theme.Text, bold: true);
        label.WordWrap = false;
        // The background goes on the label's own object, so hiding that one object hides the text
        // and the pill together.
        label.GameObject.AddComponent(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        LayoutElement layout = label.GameObject.GetComponent<LayoutElement>()!;
        layout.PreferredWidth = 96;
        layout.FlexibleWidth = 0;
        label.GameObject.SetActive(false);
        return label;
    }

    // The live bonus: the x2 mark on a live lap (tapped, its note shows under the speed bar); the tutorial's bonus line.
    private RectTransform BonusRow()
    {
        RectTransform row = Row("Bonus", 56);
        // The slot is 120 wide, while the mark (104) and the tutorial's line (120) each need
        // nearly all of it, so there is room for one of them at a time.
        row.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 120;
        var icon = new RectTransform("BonusIcon");
        // Unlike the decorative images, this one is a raycast target, because the mark itself
        // takes the tap.
        icon.With(new Image { Color = Theme.Accent, CornerRadius = Theme.PillRadius, RaycastTarget = true });
        icon.With(new LayoutElement { PreferredWidth = 104, PreferredHeight = 48 });
        RectTransform x2 = icon.Add(Views.Label("X2", "x2", Theme.CaptionSize, Theme.Text, bold: true));
        x2.Anchors = AnchorPreset.Stretch;
        x2.Insets = new RectOffset(0);
        x2.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        m_X2SpeedIconLargeObject = x2.GameObject;
        m_BonusIconObject = icon.GameObject;
        m_ShowTooltipButton = ActionButton.Create(icon.GameObject, "ShowTooltipButton");
        // The Button catches the tap and passes it to the ActionButton, which calls
        // OnBonusTooltipButton. The tap thus goes through the same kind of logic button as the
        // screen's other controls.
        icon.With(new Button { PressedScale = Theme.PressedScale }).OnClick.AddListener(() => m_ShowTooltipButton.Click());
        m_ShowTooltipButton.SetListener(OnBonusTooltipButton);
        row.Add(icon);
        m_BonusLabel = LabelIn(row, "BonusLabel", Theme.CaptionSize, Theme.Accent, bold: true, TextAnchor.MiddleLeft);
        m_BonusLabel.WordWrap = false;
        m_BonusLabel.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 120;
        return row;
    }

    /// <summary>
    /// Does nothing until SpeedCard has made the note, since the header with its x2 mark is built
    /// first.
    /// </summary>
    private void OnBonusTooltipButton() => m_BonusHelp?.OnOpen();

    // Gifts, team chat and the perfect-laps information on the left; the advert's energy on the right.
    private RectTransform ShortcutsRow()
    {
        RectTransform row = Row("Shortcuts", 104, Theme.Space3);
        // The row needs the gifts, chat, info, pitstop and advert ActionButtons to be set already,
        // as BuildView does.
        row.Add(RoundButton("Gifts", "★", m_OpenGiftsButton!));
        RectTransform chat = RoundButton("Chat", "✉", m_ChatButton!);
        var badge = new RectTransform("ChatBadge") { Anchors = AnchorPreset.TopRight, Size = new Vector2(40, 40), AnchoredPosition = new Vector2(4, 4) };
        badge.With(new Image { Circle = true, Color = Theme.Negative, OutlineWidth = 3, OutlineColor = Theme.Surface, RaycastTarget = false });
        // Keeps the badge at the button's corner by its own anchors and stops it from widening the
        // round button.
        badge.With(new LayoutElement { IgnoreLayout = true });
        ThemeLabel badgeText = LabelIn(badge, "Count", Theme.SmallSize, Theme.Text, bold: true);
        RectTransform badgeTextRt = badgeText.GameObject.GetComponent<RectTransform>()!;
        badgeTextRt.Anchors = AnchorPreset.Stretch;
        badgeTextRt.Insets = new RectOffset(0);
        chat.Add(badge);
        m_ChatBadge = badge.With(new UICountBadge { m_Label = badgeText });
        row.Add(chat);
        row.Add(RoundButton("Info", "i", m_InfoButton!));
        // The visible button's object is kept as well as the ActionButton, so the whole button can
        // be shown or hidden and not just disabled.
        m_PitstopButtonObject = row.Add(RoundButton("Pitstop", "♠", m_PitstopButton!)).GameObject;
        var gap = new RectTransform("Gap");
        // An empty stretch that takes the spare width and so pushes the advert button to the right
        // edge.
        gap.With(new LayoutElement { FlexibleWidth = 1 });
        row.Add(gap);

        row.Add(EnergyAdButton());
        return row;
    }

    // The advert button: the energy it gives, the adverts left today, and a cover with the refresh time once they are used up.
    protected RectTransform EnergyAdButton()
    {
        RectTransform ad = Views.Button("EnergyAd", Theme.Secondary, m_EnergyAdButton!, height: 104);
        LayoutElement adLayout = ad.GameObject.GetComponent<LayoutElement>()!;
        adLayout.FlexibleWidth = 0;
        adLayout.PreferredWidth = 300;
        RectTransform reward = Views.Label("Reward", "", Theme.BodySize, Theme.Accent2, bold: true);
        reward.Anchors = AnchorPreset.Stretch;
        // The right inset of 88 keeps the reward text away from the end of the button, where the
        // round count sits.
        reward.Insets = new RectOffset(Theme.Space3, 0, 88, 0);
        reward.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        ad.Add(reward);
        m_EnergyAdRewardLabel = reward.GameObject.GetComponent<ThemeLabel>();
        m_EnergyAdRewardLabel!.WordWrap = false;
        var count = new RectTransform("Count") { Anchors = AnchorPreset.Right, Size = new Vector2(56, 56), AnchoredPosition = new Vector2(-Theme.Space3 - 28, 0) };
        count.With(new Image { Circle = true, Color = Theme.Accent2, RaycastTarget = false });
        count.With(new LayoutElement { IgnoreLayout = true });
        m_EnergyAdAvailableCountLabel = LabelIn(count, "Text", Theme.SmallSize, Theme.Background, bold: true);
        RectTransform countText = m_EnergyAdAvailableCountLabel.GameObject.GetComponent<RectTransform>()!;
        countText.Anchors = AnchorPreset.Stretch;
        countText.Insets = new RectOffset(0);
        ad.Add(count);
        // The day's adverts are used up: a cover with the time to the refresh.
        var disabled = new RectTransform("Disabled") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        // The cover lets taps through, so it does not block the button by itself. That is the job
        // of m_EnergyAdButton's Interactable, which PostRollButtons gives back only with auto roll
        // off and adverts available.
        disabled.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.ButtonRadius, RaycastTarget = false });
        disabled.With(new LayoutElement { IgnoreLayout = true });
        m_EnergyAdRefreshTimerLabel = LabelIn(disabled, "Timer", Theme.CaptionSize, Theme.TextSecondary, bold: true);
        RectTransform timerRt = m_EnergyAdRefreshTimerLabel.GameObject.GetComponent<RectTransform>()!;
        timerRt.Anchors = AnchorPreset.Stretch;
        timerRt.Insets = new RectOffset(0);
        ad.Add(disabled);
        m_EnergyAdDisabledContainer = disabled.GameObject;
        // Starts uncovered; m_EnergyAdDisabledContainer is the handle for showing the cover with
        // its timer.
        disabled.GameObject.SetActive(false);
        return ad;
    }

    /// <summary>
    /// Wraps an ActionButton that already exists in a round view; the glyph is a separate label
    /// laid over the button, not the ActionButton's own text.
    /// </summary>
    protected static RectTransform RoundButton(string name, string glyph, ActionButton logic)
    {
        RectTransform button = Views.Button(name, Theme.Secondary, logic, height: 104);
        LayoutElement layout = button.GameObject.GetComponent<LayoutElement>()!;
        layout.FlexibleWidth = 0;
        layout.PreferredWidth = 104;
        // Half of the 104 width and height, which makes the corners meet in a circle. Change the
        // three numbers together.
        button.GameObject.GetComponent<Image>()!.CornerRadius = 52;
        RectTransform label = Views.Label("Glyph", glyph, Theme.HeadingSize, Theme.Text, bold: true);
        label.Anchors = AnchorPreset.Stretch;
        label.Insets = new RectOffset(0);
        label.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        button.Add(label);
        return button;
    }

    private static Slider ShareSlider(RectTransform bar, string name, Color colour, Slider.SliderDirection direction)
    {
        var rt = new RectTransform(name) { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        var fill = new RectTransform("Fill") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        fill.With(new Image { Color = colour, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        rt.Add(fill);
        bar.Add(rt);
        // For display only: it takes no input and has no transition. Starting at 0.5, the two
        // sliders split the bar evenly until real speeds come.
        return rt.With(new Slider { FillRect = fill, Direction = direction, MinValue = 0, MaxValue = 1, Interactable = false, TransitionMode = Selectable.Transition.None, Value = 0.5f });
    }

    private RectTransform LicenceBanner()
    {
        RectTransform banner = Views.Panel("TutorialLicense", Theme.XP.WithAlpha(0.25f), Theme.RowRadius);
        // The fixed height applies when the banner is shown; it starts hidden and is switched
        // through m_TutorialLicenseContainer.
        banner.With(new LayoutElement { PreferredHeight = 88 });
        RectTransform label = banner.Add(Views.Label("LicenseLabel", "", Theme.BodySize, Theme.Text, bold: true));
        label.Anchors = AnchorPreset.Stretch;
        label.Insets = new RectOffset(0);
        m_TutorialLicenseLabel = label.GameObject.GetComponent<ThemeLabel>();
        var badge = new RectTransform("LicenseBadge") { Anchors = AnchorPreset.Left, Size = new Vector2(56, 56), AnchoredPosition = new Vector2(Theme.Space4 + 28, 0) };
        badge.With(new LayoutElement { IgnoreLayout = true });
        // Despite the field's name, its entries are used as colours. The first one is read while
        // the view is built, so the list must not be empty by then.
        m_TutorialLicenseImage = badge.With(new Image { Color = m_TutorialLicenseSprites[0], CornerRadius = Theme.PillRadius, RaycastTarget = false });
        banner.Add(badge);
        m_TutorialLicenseContainer = banner.GameObject;
        banner.GameObject.SetActive(false);
        return banner;
    }

    /// <summary>
    /// Builds the three cards and their animator. The names "Card0" to "Card2", "Back", "Face" and
    /// "Match3" are the paths the clips use, so a rename has to be made in BuildCardAnimator and
    /// Reveal as well.
    /// </summary>
    protected RectTransform CardsArea()
    {
        // Three cards of 248 and two gaps of 32 make 808. The cards start at 0, 280 and 560, so
        // the last one ends exactly at that width.
        var cards = new RectTransform("Cards") { Anchors = AnchorPreset.Bottom, Size = new Vector2(3 * CARD_WIDTH + 2 * CARD_GAP, CARD_HEIGHT), AnchoredPosition = new Vector2(0, 0) };
        for (int i = 0; i < 3; i++)
        {
            var card = new RectTransform("Card" + i) { Anchors = AnchorPreset.Left, Size = new Vector2(CARD_WIDTH, CARD_HEIGHT), AnchoredPosition = new Vector2(i * (CARD_WIDTH + CARD_GAP), 0) };
            cards.Add(card);
            RectTransform back = card.Add(Views.Fill("Back"));
            back.With(new Image { Color = s_CardBack, CornerRadius = Theme.CardRadius, OutlineWidth = 4, OutlineColor = Theme.Stroke, RaycastTarget = false });
            var mark = new RectTransform("Mark") { Anchors = AnchorPreset.Center, Size = new Vector2(120, 120) };
            mark.With(new Image { Circle = true, Color = Theme.Background, OutlineWidth = 6, OutlineColor = Theme.Accent, RaycastTarget = false });
            back.Add(mark);
            RectTransform face = card.Add(Views.Fill("Face"));
            // The index is the card's place from the left, the same in the arrays for backgrounds,
            // icons and plus marks; each of them needs at least three places.
            m_CardBackgrounds[i] = face.With(new Image { Color = Theme.Accent, CornerRadius = Theme.CardRadius, OutlineWidth = 6, OutlineColor = Theme.Text.WithAlpha(0.85f), RaycastTarget = false });
            var iconDisc = new RectTransform("IconDisc") { Anchors = AnchorPreset.Center, Size = new Vector2(176, 176) };
            iconDisc.With(new Image { Circle = true, Color = Theme.Background.WithAlpha(0.35f), RaycastTarget = false });
            face.Add(iconDisc);
            RectTransform icon = Views.Label("Icon", "", 128, Theme.Text);
            icon.Anchors = AnchorPreset.Stretch;
            icon.Insets = new RectOffset(0);
            iconDisc.Add(icon);
            m_CardImages[i] = icon.GameObject.GetComponent<ThemeLabel>();
            RectTransform plus = Views.Label("Plus", "+", Theme.TitleSize, Theme.Text, bold: true);
            plus.Anchors = AnchorPreset.TopRight;
            plus.Size = new Vector2(80, 80);
            plus.AnchoredPosition = new Vector2(-Theme.Space2, -Theme.Space2);
            face.Add(plus);
            m_CardPlusMarks[i] = plus.GameObject.GetComponent<ThemeLabel>();
            // Face hidden and back showing is also what the Rest clip sets, so the cards look the
            // same before and after the animator first runs.
            face.GameObject.SetActive(false);
        }
        var match3 = new RectTransform("Match3") { Anchors = AnchorPreset.Center, Size = new Vector2(260, 260) };
        m_Match3Backing = match3.With(new Image { Circle = true, Color = Theme.Accent, OutlineWidth = 10, OutlineColor = Theme.Text, RaycastTarget = false });
        RectTransform big = Views.Label("Icon", "", 176, Theme.Text);
        big.Anchors = AnchorPreset.Stretch;
        big.Insets = new RectOffset(0);
        match3.Add(big);
        m_Match3Image = big.GameObject.GetComponent<ThemeLabel>();
        // Added after the cards, so that the big face lies over them when three of a kind is
        // shown.
        cards.Add(match3);
        match3.GameObject.SetActive(false);

        // The receiver gets this screen, so the clips' markers can reach it. The marker names
        // below must be spelled as in Reveal, or the screen is not told that the cards are up or
        // that the reveal is over.
        var receiver = cards.With(new CardAnimationEventReciever { m_Screen = this });
        m_CardAnimator = cards.With(BuildCardAnimator());
        m_CardAnimator.On("CardsTurned", receiver.CardsTurned);
        m_CardAnimator.On("RevealFinished", receiver.RevealFinished);
        m_Animators.Add(m_CardAnimator);
        return cards;
    }

    /// <summary>
    /// The card animation: at rest the cards lie face down; each reveal turns them one after the other (the
    /// "CardsTurned" marker when the last is up) and ends with "RevealFinished"; three of a kind also shows the big
    /// face. "Reset" turns them back.
    /// </summary>
    public static Animator BuildCardAnimator()
    {
        var animator = new Animator();
        // A very short clip whose values all sit at time 0: it sets every part a reveal changes
        // back to its resting value.
        var rest = new AnimationClip("Rest", 0.01f);
        for (int i = 0; i < 3; i++)
        {
            string card = "Card" + i;
            rest.Scale(card, (0, Vector2.One)).Active(card + "/Back", (0, true)).Active(card + "/Face", (0, false));
        }
        rest.Active("Match3", (0, false));
        animator.AddState("Rest", rest);
        // State and trigger share one name, so the trigger the rolling code sets is also the state
        // that plays.
        animator.AddState(MATCH3_TRIGGER, Reveal(MATCH3_TRIGGER, true));
        animator.AddState(MATCH2_TRIGGER, Reveal(MATCH2_TRIGGER, false));
        animator.AddState(NO_MATCH_TRIGGER, Reveal(NO_MATCH_TRIGGER, false));
        var reset = new AnimationClip("Reset", 2 * FLIP);
        for (int i = 0; i < 3; i++)
        {
            string card = "Card" + i;
            // The card narrows to nothing by 0.12 s, the sides swap at that moment while there is
            // no width to see, and it is full again at 0.24 s.
            reset.Scale(card, (0, Vector2.One), (FLIP, new Vector2(0, 1)), (2 * FLIP, Vector2.One))
                .Active(card + "/Back", (0, false), (FLIP, true))
                .Active(card + "/Face", (0, true), (FLIP, false));
        }
        reset.Scale("Match3", (0, 1f), (FLIP, 0f)).Active("Match3", (0, true), (FLIP, false));
        animator.AddState(RESET_TRIGGER, reset);
        // No source state is named, so the cards can be turned back from any state. This is why
        // the rolling code clears a pending Reset trigger once it has started a reveal: a leftover
        // one would turn the cards straight back.
        animator.AddTransition(null, RESET_TRIGGER).OnTrigger(RESET_TRIGGER);
        // AllowSelf lets the same result come twice running, or a reveal be asked for again while
        // it is still the current state, and play from its start.
        foreach (string reveal in new[] { MATCH3_TRIGGER, MATCH2_TRIGGER, NO_MATCH_TRIGGER })
            animator.AddTransition(null, reveal).OnTrigger(reveal).AllowSelf();
        // Reset goes on to Rest by itself when its clip is over; no trigger is needed.
        animator.AddTransition(RESET_TRIGGER, "Rest").AfterExitTime(1);
        return animator;
    }

    /// <summary>
    /// Makes the clip for one kind of result. The cards turn alike in both cases; a true "three"
    /// adds the big face and a longer end.
    /// </summary>
    private static AnimationClip Reveal(string name, bool three)
    {
        // The moment the last card is fully turned: 0.08 + 0.36 + 0.24 = 0.68 s.
        float turned = FIRST_FLIP + 2 * CARD_STAGGER + 2 * FLIP;
        // Three of a kind ends at 1.33 s, the others at 0.98 s. The 0.65 is also written into
        // REVEAL_GIVE_UP_SECONDS, which comes to 2.33 s; lengthen one without the other and the
        // allowance for a slow frame shrinks.
        float end = three ? turned + 0.65f : turned + 0.3f;
        var clip = new AnimationClip(name, end);
        for (int i = 0; i < 3; i++)
        {
            string card = "Card" + i;
            // For the last card s is 0.44: it is edge-on at 0.56, slightly oversized at 0.68 and
            // settled at 0.76.
            float s = FIRST_FLIP + i * CARD_STAGGER;
            // The second key repeats the full size at s, so a card stands still until its own turn
            // begins; without it the card would start narrowing at time 0.
            clip.Scale(card, (0, Vector2.One), (s, Vector2.One), (s + FLIP, new Vector2(0, 1)), (s + 2 * FLIP, new Vector2(1.06f, 1.06f)), (s + 2 * FLIP + 0.08f, Vector2.One))
                .Active(card + "/Back", (0, true), (s + FLIP, false))
                .Active(card + "/Face", (0, false), (s + FLIP, true));
        }
        if (three)
        {
            // The big face appears at 0.78 s, just after the last card has settled. It overshoots
            // to 1.15 at 0.98 s and rests at 1 from 1.13 s, which leaves 0.2 s to look at it
            // before the end.
            float pop = turned + 0.1f;
            clip.Active("Match3", (0, false), (pop, true))
                .Scale("Match3", (0, 0.2f), (pop, 0.2f), (pop + 0.2f, 1.15f), (pop + 0.35f, 1f));
        }
        else
        {
            // Hides the big face in the other reveals as well, so one left from an earlier three
            // of a kind cannot stay over the cards.
            clip.Active("Match3", (0, false));
        }
        // This marker comes before RevealFinished in both kinds of reveal: 0.65 s before it for
        // three of a kind, 0.3 s otherwise.
        clip.Event(turned, "CardsTurned");
        // Placed at the clip's very end. The rolling code goes on to the result at this point if
        // the reply is in, and otherwise waits for the reply.
        clip.Event(end, "RevealFinished");
        return clip;
    }

    protected RectTransform ResultPanel()
    {
        // Over the foot of the race window, just above the cards.
        var panel = new RectTransform("Result") { Anchors = AnchorPreset.Bottom, Size = new Vector2(640, 168), AnchoredPosition = new Vector2(0, -(CARD_HEIGHT + Theme.Space2)) };
        // The offset above has the same length as the race window's bottom inset, card height plus
        // Space2; keep the two equal or the panel drifts off the window's lower edge.
        panel.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        var icon = new RectTransform("Icon") { Anchors = AnchorPreset.Left, Size = new Vector2(120, 120), AnchoredPosition = new Vector2(Theme.Space4 + 60, 0) };
        // The icon is a text glyph in a ThemeLabel, not an Image, so a result is shown by setting
        // its text.
        m_ResultIcon = icon.With(new ThemeLabel { Size = 96, Color = Theme.Text });
        panel.Add(icon);
        // The left inset of 180 clears the icon. In a panel 168 high the amount ends at 96 from
        // the top and the type line starts at 100, so the two do not touch.
        var amount = new RectTransform("Amount") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(180, Theme.Space2, Theme.Space4, 72) };
        m_ResultLabel = amount.With(new ThemeLabel { Size = 72, Color = Theme.Positive, Bold = true, Alignment = TextAnchor.MiddleLeft, WordWrap = false });
        panel.Add(amount);
        var type = new RectTransform("Type") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(180, 100, Theme.Space4, Theme.Space2) };
        m_ResultType = type.With(new ThemeLabel { Size = Theme.CaptionSize, Color = Theme.TextSecondary, Alignment = TextAnchor.MiddleLeft, WordWrap = false });
        panel.Add(type);
        var bonus = new RectTransform("LiveBonus") { Anchors = AnchorPreset.TopRight, Size = new Vector2(200, 56), AnchoredPosition = new Vector2(-Theme.Space3, 28) };
        bonus.With(new Image { Color = Theme.Accent, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        RectTransform bonusLabel = bonus.Add(Views.Label("Text", UIText.Get(LIVE_BONUS_TEXT), Theme.SmallSize, Theme.Text, bold: true));
        bonusLabel.Anchors = AnchorPreset.Stretch;
        bonusLabel.Insets = new RectOffset(0);
        panel.Add(bonus);
        // The bonus pill is a child of the panel, so it can be seen only while the panel is shown,
        // whatever its own state.
        m_BonusActiveObject = bonus.GameObject;
        m_ResultObject = panel.GameObject;
        // Hidden until there is a result to show; the rolling code calls HideResult when a step
        // ends or a roll gets no reply.
        panel.GameObject.SetActive(false);
        return panel;
    }
}
