/*
 * Draws the top and bottom bars and joins each drawn node to the logic component that controls it.
 * Build puts both bars and a particle layer in one safe area and returns the UINavigation holding
 * them; BuildDialogTopBar reuses the same top bar builder for dialogs. A press on a drawn button
 * goes to an ActionButton, whose Changed event in turn shows or hides the drawing. State polled
 * instead of announced, such as the player's data, a toggle's state or the protection time, is
 * watched by the small components at the end, which compare it with what they last showed.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Look;

/// <summary>
/// The drawn navigation frame: the top bar (picture, level and XP, defend tokens, protection, currencies, options)
/// and the bottom bar (menu toggles with badges, back and continue). Built once; the logic writes its labels.
/// </summary>
public static class NavigationLooks
{
    /// <summary>
    /// Fits two rows: 20 above the first, the 80 high pills, the 96 high buttons and 20 below make
    /// 216, leaving 16 between the rows. Change it together with those sizes.
    /// </summary>
    public const float TOP_BAR_HEIGHT = 232;
    public const float BOTTOM_BAR_HEIGHT = 200;
    private const float AVATAR = 152;
    private const float LEVEL_BADGE = 64;
    /// <summary>
    /// The picture starts ScreenPadding from the edge and is AVATAR wide, so this is its far side
    /// plus a gap. The token row uses the same left edge.
    /// </summary>
    private const float XP_LEFT = AVATAR + Theme.ScreenPadding + Theme.Space3;
    private const float XP_WIDTH = 296;
    private const float PILL_HEIGHT = 80;
    private const float MONEY_WIDTH = 272;
    private const float ENERGY_WIDTH = 216;
    /// <summary>
    /// A float because it takes part in layout sums; it is cast to int where it sizes an array.
    /// </summary>
    private const float TOKEN_SLOTS = 5;
    private const float SHIELD = 40;
    private const float ROUND_BUTTON = 96;
    private const float BADGE = 48;
    private const float BACK_WIDTH = 300;
    private const float CONTINUE_WIDTH = 420;
    // The counters' row from the top, the buttons' row from the bottom: a gap of Space2 between them.
    private const float FIRST_ROW_TOP = 20;
    private const float SECOND_ROW_BOTTOM = 20;
    // Back beside the options button clears the protection timer on the row's left.
    private const float TOP_BACK_WIDTH = 196;
    /// <summary>
    /// Room for back, continue, three round buttons and the four gaps between them: 196 + 220 + 288
    /// = 704 plus the gaps. The 220 is repeated where the continue button is sized, so the two must
    /// change together.
    /// </summary>
    private const float ACTIONS_WIDTH = TOP_BACK_WIDTH + 220 + 3 * ROUND_BUTTON + 4 * Theme.Space2;

    public static UINavigation Build(RectTransform root)
    {
        // The bars sit in a container fitted to the device's safe area.
        RectTransform safe = Views.Fill("SafeArea", root.GameObject);
        // The navigation object must exist before the bottom bar is built, because that builder
        // subscribes to its Changed event.
        var nav = root.GameObject.AddComponent(new UINavigation());
        nav.topBar = BuildTopBar(safe, withGifts: true);
        nav.bottomBar = BuildBottomBar(safe, nav);
        // Reward sprites fly over both bars to the counters; the layer itself takes no taps.
        RectTransform particles = Views.Fill("Particles", safe.GameObject);
        // Added after both bars, which places the flying sprites above them in sibling order.
        nav.particlesWidget = particles.With(new UIParticleManager());
        root.With(new UISafeAreaHelper { safeAreaTransform = safe });
        return nav;
    }

    /// <summary>The second top bar, shown above dialogs that ask for it; hidden until then.</summary>
    public static UITopBar BuildDialogTopBar(GameObject root)
    {
        RectTransform safe = Views.Fill("DialogTopBarArea", root);
        UITopBar bar = BuildTopBar(safe);
        // Without a RectTransform on the root, the bar is still built but its area is not fitted
        // to the safe area.
        root.GetComponent<RectTransform>()?.With(new UISafeAreaHelper { safeAreaTransform = safe });
        // The area is switched off, not the bar inside it, so showing the bar means activating its
        // parent node.
        safe.GameObject.SetActive(false);
        return bar;
    }

    // The frame's own bar carries the gifts button; the dialog top bar, over a dialog, does not.
    private static UITopBar BuildTopBar(RectTransform root, bool withGifts = false)
    {
        // Builds one complete top bar under the given area and fills the fields of its UITopBar. A
        // width of 0 with a stretching anchor means the full width of the parent.
        var bar = new RectTransform("TopBar") { Anchors = AnchorPreset.StretchTop, Size = new Vector2(0, TOP_BAR_HEIGHT) };
        bar.With(new Image { Color = Theme.Surface });
        root.Add(bar);
        bar.Add(Line("Stroke", AnchorPreset.StretchBottom));
        bar.With(new UIMirrorLayout());
        var top = bar.With(new UITopBar());

        // Picture and level.
        var avatar = Box("Avatar", AnchorPreset.Left, new Vector2(Theme.ScreenPadding, 0), new Vector2(AVATAR, AVATAR));
        bar.Add(avatar);
        var disc = avatar.Add(Views.Fill("Disc"));
        var discImage = disc.With(new Image { Circle = true, Color = Theme.Accent, OutlineWidth = 4, OutlineColor = Theme.Stroke });
        var initial = Text(disc, "Initial", Theme.TitleSize, Theme.Text, bold: true);
        // Lies over the disc and its initial and starts hidden; UIProfilePicture receives all
        // three and can swap between them.
        var helmet = disc.Add(Views.Fill("Helmet")).With(new Image { Color = Color.White, PreserveAspect = true, RaycastTarget = false });
        helmet.GameObject.SetActive(false);
        var levelBadge = Box("LevelBadge", AnchorPreset.BottomRight, new Vector2(12, 8), new Vector2(LEVEL_BADGE, LEVEL_BADGE));
        levelBadge.With(new Image { Circle = true, Color = Theme.XP, OutlineWidth = 4, OutlineColor = Theme.Surface, RaycastTarget = false });
        avatar.Add(levelBadge);
        // This one label is handed to both the profile picture and the XP widget below, so either
        // of them can write the level.
        var level = Text(levelBadge, "Level", Theme.CaptionSize, Theme.Text, bold: true);
        // Made after the picture's parts so that it covers them. Hiding this logic button hides
        // the whole picture, level badge included.
        top.m_ProfileButton = ClickArea(avatar, "ProfileButton");
        top.m_ProfilePic = avatar.With(new UIProfilePicture { m_Picture = discImage, m_Initial = initial, m_CompactHelmet = helmet, m_LevelLabel = level });

        // XP: the count and the level's target over the bar.
        var xp = Box("XP", AnchorPreset.TopLeft, new Vector2(XP_LEFT, FIRST_ROW_TOP), new Vector2(XP_WIDTH, 96));
        bar.Add(xp);
        var xpLabel = Text(Box("XPValue", AnchorPreset.TopLeft, Vector2.Zero, new Vector2(XP_WIDTH * 0.5f, 44)), "Label", Theme.CaptionSize, Theme.Text, bold: true, TextAnchor.MiddleLeft);
        // Text makes a label that fills the box passed to it, so the label's parent is the box
        // created inline above, and that box is what has to be added. The same pattern is used for
        // the other inline boxes below.
        xp.Add(xpLabel.RectTransform.Parent!);
        var maxLabel = Text(Box("XPTarget", AnchorPreset.TopRight, Vector2.Zero, new Vector2(XP_WIDTH * 0.5f, 44)), "Label", Theme.CaptionSize, Theme.TextSecondary, bold: false, TextAnchor.MiddleRight);
        xp.Add(maxLabel.RectTransform.Parent!);
        // In the 96 high XP box the track is 28 high and ends 12 above the bottom, so it covers 56
        // to 84. The two labels end at 44, which leaves 12 between them and the bar.
        var track = Box("Bar", AnchorPreset.StretchBottom, new Vector2(0, -12), new Vector2(0, 28));
        track.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = 14, RaycastTarget = false });
        xp.Add(track);
        var fillArea = track.Add(Views.Fill("FillArea"));
        var fill = fillArea.Add(Views.Fill("Fill"));
        fill.With(new Image { Color = Theme.XP, CornerRadius = 14, RaycastTarget = false });
        // The slider serves as a progress display: it takes no input and expects a fraction from 0
        // to 1, not raw XP.
        var slider = track.With(new Slider { FillRect = fill, Interactable = false, TransitionMode = Selectable.Transition.None, MinValue = 0, MaxValue = 1 });
        top.m_XPWidget = xp.With(new UIXPWidget { m_LevelLabel = level, m_XPLabel = xpLabel, m_MaxXPLabel = maxLabel, m_XPBarSlider = slider, m_ParticleTarget = levelBadge });

        // Defend tokens, then the protection timer.
        var tokens = Box("DefendTokens", AnchorPreset.BottomLeft, new Vector2(XP_LEFT, -28), new Vector2(TOKEN_SLOTS * (SHIELD + Theme.Space1) + 64, SHIELD + 8));
        bar.Add(tokens);
        // Holds the top block of each shield. The foot is not listed, because ShieldTint makes it
        // follow the top.
        var shields = new Image[(int)TOKEN_SLOTS];
        var slots = new RectTransform[shields.Length];
        for (int i = 0; i < shields.Length; i++)
        {
            var slot = Box("Token" + i, AnchorPreset.Left, new Vector2(i * (SHIELD + Theme.Space1), 0), new Vector2(SHIELD, SHIELD));
            tokens.Add(slot);
            slots[i] = slot;
            shields[i] = Shield(slot, Theme.Accent2);
        }
        var tokenCount = Text(Box("Count", AnchorPreset.Right, Vector2.Zero, new Vector2(60, SHIELD)), "Label", Theme.CaptionSize, Theme.TextSecondary, bold: true, TextAnchor.MiddleLeft);
        tokens.Add(tokenCount.RectTransform.Parent!);
        // The widget gets the slots and the count's box as well as the images, along with the two
        // colours for filled and spent tokens.
        top.m_BlockTokens = tokens.With(new UIBlockTokenWidget { m_Tokens = shields, m_Slots = slots, m_CountBox = tokenCount.RectTransform.Parent, m_CountLabel = tokenCount, m_OnColour = Theme.Accent2, m_OffColour = Theme.Stroke });

        // Placed from the token row's real width, so it moves along if the number of slots
        // changes. Both rows centre 52 above the bar's bottom: 28 + 48 / 2 and 24 + 56 / 2.
        var protection = Pill("Protection", AnchorPreset.BottomLeft, new Vector2(XP_LEFT + tokens.Size.X + Theme.Space2, -24), new Vector2(196, 56), Theme.Accent2.WithAlpha(0.16f));
        bar.Add(protection);
        var shieldHolder = Box("Icon", AnchorPreset.Left, new Vector2(Theme.Space2, 0), new Vector2(32, 32));
        protection.Add(shieldHolder);
        Shield(shieldHolder, Theme.Accent2);
        var protectionTime = Text(Box("Time", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new RectOffset(56, 0, 12, 0)), "Label", Theme.CaptionSize, Theme.Accent2, bold: true, TextAnchor.MiddleLeft);
        protection.Add(protectionTime.RectTransform.Parent!);
        // The pill's shown state now hangs on this logic button, so hide or show the protection
        // through it and not through the pill's own object.
        top.m_ProtectionContainer = ClickArea(protection, "ProtectionButton");
        protection.With(new ProtectionTimer { Bar = top, Label = protectionTime });

        // Currencies on the right: tokens (with the store's plus), then energy with its capacity.
        float right = Theme.ScreenPadding;
        // Positions on this side are negative offsets from the right edge. The capacity label is
        // dropped because only energy shows one.
        var money = FinancePill(bar, top, "HardCurrency", UserData.CurrencyType.HardCurrency, new Vector2(-right, FIRST_ROW_TOP), MONEY_WIDTH, Theme.Money, out UICountBadge hcBadge, out _);
        top.m_HardCurrencyBadge = hcBadge;
        // Sits to the left of the currency pill: its right edge is that pill's width of 272 plus
        // one gap further in.
        var energy = FinancePill(bar, top, "Energy", UserData.CurrencyType.Energy, new Vector2(-right - MONEY_WIDTH - Theme.Space2, FIRST_ROW_TOP), ENERGY_WIDTH, Theme.Accent2, out UICountBadge energyBadge, out Label cap);
        top.m_EnergyBadge = energyBadge;
        top.m_EnergyCapLabel = cap;

        // Second row on the right, packed against the edge so a hidden button leaves no hole: back, continue,
        // simulator bundles and the options, below the counters with a gap, never against them.
        var actions = Box("Actions", AnchorPreset.BottomRight, new Vector2(-right, -SECOND_ROW_BOTTOM), new Vector2(ACTIONS_WIDTH, ROUND_BUTTON));
        // The row controls its children's sizes but does not stretch them, so each keeps its
        // preferred width and the group packs to the right. The order in which buttons are added
        // below is their order on screen.
        actions.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleRight, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        bar.Add(actions);
        // The logic buttons come first because Views.Button needs one to connect the drawn button
        // to.
        top.m_BackButton = ActionButton.Create(bar.GameObject, "BackButton");
        top.m_ContinueButton = ActionButton.Create(bar.GameObject, "ContinueButton");
        top.m_DebugButton = ActionButton.Create(bar.GameObject, "DebugButton");
        actions.Add(Sized(Views.Button("Back", Theme.Secondary, top.m_BackButton, ROUND_BUTTON), TOP_BACK_WIDTH));
        actions.Add(Sized(Views.Button("Continue", Theme.Primary, top.m_ContinueButton, ROUND_BUTTON), 220));
        top.m_SimBundlesButton = RoundButton(actions, "SimBundlesButton", "♦");
        // In the dialog top bar this is skipped, so its m_GiftsButton is left unassigned here.
        if (withGifts)
            top.m_GiftsButton = GiftsButton(actions);
        top.m_OptionsButton = RoundButton(actions, "OptionsButton", "⚙");
        Relabel(top.m_BackButton, LocId.Back);
        Relabel(top.m_ContinueButton, LocId.Continue);

        // Overlaps the picture's right edge by 40 of its 48 units, and is added after the picture
        // so that it lies above it.
        var offline = Box("PoorConnection", AnchorPreset.TopLeft, new Vector2(Theme.ScreenPadding + AVATAR - 40, 12), new Vector2(48, 48));
        offline.With(new Image { Circle = true, Color = Theme.Negative, RaycastTarget = false });
        Text(offline, "Mark", Theme.CaptionSize, Theme.Text, bold: true).Text = "!";
        bar.Add(offline);
        offline.GameObject.SetActive(false);
        top.m_ContainersToEnableOnPoorConnection = [offline.GameObject];
        // Before the player's data has arrived the bar shows its background only, not empty counters.
        bar.With(new PlayerContent { Parts = [avatar.GameObject, xp.GameObject, tokens.GameObject, money.GameObject, energy.GameObject] });
        // Until the player's data says otherwise there is no protection and no simulator event.
        top.m_ProtectionContainer.SetShown(false);
        // Must come after the buttons are wired: the drawings hide by listening to the logic
        // button's change.
        top.m_SimBundlesButton.SetShown(false);
        return top;
    }

    /// <summary>
    /// Makes one currency counter and registers its widget with the top bar. Energy gets a bolt and
    /// a capacity; any other currency gets a coin and a plus. Both out labels exist in either case,
    /// so callers need no null check.
    /// </summary>
    private static UIFinanceWidget FinancePill(RectTransform bar, UITopBar top, string name, UserData.CurrencyType currency, Vector2 position, float width, Color colour, out UICountBadge badge, out Label capacity)
    {
        var pill = Pill(name, AnchorPreset.TopRight, position, new Vector2(width, PILL_HEIGHT), Theme.SurfaceRaised);
        // Numbers read left to right in every language: the pill moves across, its inside stays as it is.
        pill.With(new UIKeepLeftToRight());
        bar.Add(pill);
        var icon = Box("Icon", AnchorPreset.Left, new Vector2(Theme.Space2, 0), new Vector2(52, 52));
        pill.Add(icon);
        if (currency == UserData.CurrencyType.Energy)
        {
            Text(icon, "Bolt", Theme.HeadingSize, colour, bold: false).Text = "⚡";
        }
        else
        {
            icon.With(new Image { Circle = true, Color = colour, RaycastTarget = false });
            // With a clear fill, just the outline is seen: a 30 wide ring centred in the 52 wide
            // coin, 11 in from its edge.
            var inner = icon.Add(Box("Inner", AnchorPreset.Center, Vector2.Zero, new Vector2(30, 30)));
            inner.With(new Image { Circle = true, Color = Color.Clear, OutlineWidth = 4, OutlineColor = new Color(0xC9, 0x8F, 0x12), RaycastTarget = false });
        }
        // The insets keep the number clear of its neighbours. With a plus, that button reaches 12
        // + 56 = 68 in from the right, so 76 leaves 8. Energy needs 84 for the wider capacity box.
        var valueBox = Box("Value", AnchorPreset.Stretch, Vector2.Zero, Vector2.Zero, new RectOffset(76, 0, currency == UserData.CurrencyType.Energy ? 84 : 76, 0));
        pill.Add(valueBox);
        // Energy is aligned right and its capacity left, so the two meet and read as one value;
        // other amounts are centred in the pill.
        var value = Text(valueBox, "Label", Theme.SubheadingSize, Theme.Text, bold: true, currency == UserData.CurrencyType.Energy ? TextAnchor.MiddleRight : TextAnchor.MiddleCenter);
        var capBox = Box("Capacity", AnchorPreset.Right, new Vector2(-Theme.Space2, 2), new Vector2(64, PILL_HEIGHT));
        pill.Add(capBox);
        capacity = Text(capBox, "Label", Theme.CaptionSize, Theme.TextSecondary, bold: true, TextAnchor.MiddleLeft);
        // The box is hidden rather than left out, which keeps the out label valid for the other
        // currencies.
        capBox.GameObject.SetActive(currency == UserData.CurrencyType.Energy);
        ActionButton? store = null;
        if (currency != UserData.CurrencyType.Energy)
        {
            var plus = Box("Store", AnchorPreset.Right, new Vector2(-12, 0), new Vector2(56, 56));
            plus.With(new Image { Circle = true, Color = Theme.Accent, RaycastTarget = false });
            Text(plus, "Plus", Theme.HeadingSize, Theme.Text, bold: true).Text = "+";
            pill.Add(plus);
        }
        // The whole pill is the press target, for energy too; the plus is a drawing that takes no
        // taps.
        store = ClickArea(pill, "StoreButton");
        // Added after the click area, so the badge is drawn above it, and its image lets taps
        // through.
        var badgeBox = Box("Badge", AnchorPreset.TopRight, new Vector2(12, -12), new Vector2(BADGE, BADGE));
        pill.Add(badgeBox);
        badge = Badge(badgeBox);
        var widget = pill.With(new UIFinanceWidget { m_CurrencyType = currency, m_Label = value, m_StoreButton = store, m_ParticleTarget = icon });
        top.m_FinanceWidgets.Add(widget);
        return widget;
    }

    /// <summary>
    /// Builds the menu toggles and, in the same space, a second layer with the back and continue
    /// buttons. The navigation object is needed for its Changed event, which decides where that
    /// second layer sits.
    /// </summary>
    private static UIBottomBar BuildBottomBar(RectTransform root, UINavigation nav)
    {
        var bar = new RectTransform("BottomBar") { Anchors = AnchorPreset.StretchBottom, Size = new Vector2(0, BOTTOM_BAR_HEIGHT) };
        root.Add(bar);
        var bottom = bar.With(new UIBottomBar());

        var menu = Views.Fill("NavigationMenu", bar.GameObject);
        menu.With(new Image { Color = Theme.Surface });
        menu.Add(Line("Stroke", AnchorPreset.StretchTop));
        var row = Views.Fill("Toggles", menu.GameObject);
        row.Insets = new RectOffset(Theme.Space2, Theme.Space2, Theme.Space2, Theme.Space3);
        var layout = row.With(new HorizontalLayoutGroup { Spacing = Theme.Space1, ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true });
        row.With(new UIRtlOverride { ReverseScale = false, HorizontalLayout = layout });
        // With switching off disallowed, tapping the current toggle cannot leave the menu without
        // a selection.
        var group = row.With(new ToggleGroup { AllowSwitchOff = false });

        // The order and number of entries matter: badges are taken from positions 1, 2 and 4
        // further down, so fewer than five entries would fail with an index out of range.
        UIBottomBar.NavToggleData[] data = NavigationToggles.Toggles();
        string[] icons = ["⌂", "✪", "⚑", "♦", "✉"];
        var toggles = new Toggle[data.Length];
        var labels = new Label[data.Length];
        var badges = new UICountBadge[data.Length];
        for (int i = 0; i < data.Length; i++)
        {
            var cell = new RectTransform("Toggle" + i);
            row.Add(cell);
            // The cell looks empty, but this transparent image makes its full area respond to
            // presses; the highlight, mark and badge ignore them.
            cell.With(new Image { Color = Color.Clear, CornerRadius = Theme.ButtonRadius });
            var highlight = Views.Fill("Highlight", cell.GameObject);
            var highlightImage = highlight.With(new Image { Color = Theme.Accent.WithAlpha(0.14f), CornerRadius = Theme.ButtonRadius, RaycastTarget = false });
            // On a stretched axis the size is relative to the parent: -48 makes the mark 48
            // narrower than its cell, 24 in from each side.
            var mark = Box("Mark", AnchorPreset.StretchTop, Vector2.Zero, new Vector2(-48, 6));
            mark.With(new Image { Color = Theme.Accent, CornerRadius = 3, RaycastTarget = false });
            cell.Add(mark);
            var iconBox = Box("Icon", AnchorPreset.StretchTop, new Vector2(0, 16), new Vector2(0, 76));
            cell.Add(iconBox);
            Label icon = Text(iconBox, "Glyph", 60, Theme.TextSecondary, bold: false);
            // The remainder keeps the index valid if there are more toggles than glyphs: a sixth
            // toggle, at index 5, would reuse the first glyph.
            icon.Text = icons[i % icons.Length];
            var labelBox = Box("Text", AnchorPreset.StretchBottom, new Vector2(0, -8), new Vector2(0, 48));
            cell.Add(labelBox);
            labels[i] = Text(labelBox, "Label", Theme.CaptionSize, Theme.TextSecondary, bold: true);
            var badgeBox = Box("Badge", AnchorPreset.Top, new Vector2(44, 10), new Vector2(BADGE, BADGE));
            cell.Add(badgeBox);
            badges[i] = Badge(badgeBox);
            var toggle = cell.With(new Toggle { Graphic = highlightImage, Group = group, FadeDuration = Theme.PressTime, PressedScale = Theme.PressedScale });
            cell.With(new ButtonClickSound());
            cell.With(new ToggleLook { Toggle = toggle, Icon = icon, Label = labels[i], Mark = mark.GameObject });
            toggles[i] = toggle;
        }
        bottom.m_NavigationMenu = menu.GameObject;
        bottom.m_Toggles = toggles;
        bottom.m_ToggleData = data;
        bottom.m_ToggleLabels = labels;
        // These positions must match the order of the toggle data; moving a menu entry means
        // changing them here as well.
        bottom.m_TeamBadge = badges[1];
        bottom.m_SeasonBadge = badges[2];
        bottom.m_NewsBadge = badges[4];
        // The chat mark shares the team toggle's corner; the transfer count wins when both are due.
        var chatBox = Box("ChatBadge", AnchorPreset.Top, new Vector2(-44, 10), new Vector2(BADGE, BADGE));
        // At -44 the chat badge sits on the other side of the icon from the count badge at 44, so
        // the two do not overlap.
        toggles[1].RectTransform.Add(chatBox);
        bottom.m_ChatBadge = Badge(chatBox);

        // Back and continue: in the bar when the menu is hidden, floating above it otherwise.
        var buttons = Box("Buttons", AnchorPreset.StretchBottom, Vector2.Zero, new Vector2(0, BOTTOM_BAR_HEIGHT));
        bar.Add(buttons);
        var backing = Views.Fill("Backing", buttons.GameObject);
        backing.With(new Image { Color = Theme.Surface });
        backing.Add(Line("Stroke", AnchorPreset.StretchTop));
        bottom.m_BackButton = ActionButton.Create(buttons.GameObject, "BackButton");
        bottom.m_ContinueButton = ActionButton.Create(buttons.GameObject, "ContinueButton");
        var back = Views.Button("Back", Theme.Secondary, bottom.m_BackButton);
        // Anchors are set before size and position, because those two are measured relative to the
        // anchor.
        back.Anchors = AnchorPreset.Left;
        back.Size = new Vector2(BACK_WIDTH, Theme.ButtonHeight);
        back.AnchoredPosition = new Vector2(Theme.ScreenPadding, 0);
        buttons.Add(back);
        var cont = Views.Button("Continue", Theme.Primary, bottom.m_ContinueButton);
        cont.Anchors = AnchorPreset.Right;
        cont.Size = new Vector2(CONTINUE_WIDTH, Theme.ButtonHeight);
        cont.AnchoredPosition = new Vector2(-Theme.ScreenPadding, 0);
        buttons.Add(cont);
        // Added once both buttons are in place.
        buttons.With(new UIMirrorLayout());
        Relabel(bottom.m_BackButton, LocId.Back);
        Relabel(bottom.m_ContinueButton, LocId.Continue);
        bottom.m_ButtonContainer = buttons.GameObject;
        // Both buttons start hidden and stay so until the navigation logic shows them through
        // these objects.
        bottom.m_BackButton.SetShown(false);
        bottom.m_ContinueButton.SetShown(false);
        // With the menu up, the layer rises by its own height of 200 and drops its background, so
        // the buttons float above the bar. With the menu hidden it moves to 0 and brings its own
        // background. The placement is worked out only when Changed is raised.
        nav.Changed += () =>
        {
            bool menuShown = menu.GameObject.ActiveSelf;
            buttons.AnchoredPosition = new Vector2(0, menuShown ? -BOTTOM_BAR_HEIGHT : 0);
            backing.GameObject.SetActive(!menuShown);
        };
        return bottom;
    }

    /// <summary>
    /// Sets the text at once and again at each language change; the event alone would leave the
    /// button without a label until the first change.
    /// </summary>
    private static void Relabel(ActionButton button, LocId id)
    {
        button.Label = UIText.Get(id.v);
        Localisation.OnLanguageChange += () => button.Label = UIText.Get(id.v);
    }

    /// <summary>
    /// Creates an anchored node that the caller still has to add to a parent. When insets are
    /// given, size and position are ignored, which is why such callers pass zeros.
    /// </summary>
    private static RectTransform Box(string name, AnchorPreset anchors, Vector2 position, Vector2 size, RectOffset? insets = null)
    {
        var rt = new RectTransform(name) { Anchors = anchors };
        if (insets is RectOffset inset)
            rt.Insets = inset;
        else
        {
            rt.Size = size;
            rt.AnchoredPosition = position;
        }
        return rt;
    }

    private static RectTransform Sized(RectTransform rt, float width)
    {
        // Expects a node that already has a LayoutElement, as Views.Button supplies here. Setting
        // the flexible width to 0 stops the row from widening the button past the given width.
        LayoutElement le = rt.GameObject.GetComponent<LayoutElement>()!;
        le.PreferredWidth = width;
        le.FlexibleWidth = 0;
        return rt;
    }

    private static RectTransform Pill(string name, AnchorPreset anchors, Vector2 position, Vector2 size, Color colour)
    {
        // Takes no taps itself; a pill becomes pressable when a ClickArea is laid over it.
        RectTransform pill = Box(name, anchors, position, size);
        pill.With(new Image { Color = colour, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        return pill;
    }

    private static RectTransform Line(string name, AnchorPreset anchors)
    {
        // The zero width means full width under a horizontally stretching anchor, so pass one of
        // the stretch presets.
        var line = new RectTransform(name) { Anchors = anchors, Size = new Vector2(0, Theme.StrokeWidth) };
        line.With(new Image { Color = Theme.Stroke, RaycastTarget = false });
        return line;
    }

    private static Label Text(RectTransform parent, string name, float size, Color colour, bool bold, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // The label becomes a direct child that fills the parent; callers rely on this when they
        // reach the box through the label's Parent. Wrapping is off, so a long text stays on one
        // line.
        var rt = Views.Fill(name, parent.GameObject);
        return rt.With(new ThemeLabel { Size = size, Color = colour, Bold = bold, Alignment = align, WordWrap = false });
    }

    /// <summary>A shield from two shapes: a flat-topped block over a disc that rounds off its foot.</summary>
    private static Image Shield(RectTransform holder, Color colour)
    {
        // Reads the holder's size at build time, so the holder needs an explicit size, not insets.
        // For 40 the block ends at 1.6 + 20 = 21.6, exactly the height of the disc's centre (4.8 +
        // 16.8). The disc is widest there, so the sides run on without a step.
        float w = holder.Size.X;
        var top = new RectTransform("Top") { Anchors = AnchorPreset.Top, Size = new Vector2(w * 0.84f, w * 0.5f), AnchoredPosition = new Vector2(0, w * 0.04f) };
        var image = top.With(new Image { Color = colour, CornerRadius = w * 0.1f, RaycastTarget = false });
        var foot = new RectTransform("Foot") { Anchors = AnchorPreset.Top, Size = new Vector2(w * 0.84f, w * 0.84f), AnchoredPosition = new Vector2(0, w * 0.12f) };
        var footImage = foot.With(new Image { Circle = true, Color = colour, RaycastTarget = false });
        // The foot is added first so that the flat block covers the upper half of the disc.
        holder.Add(foot);
        holder.Add(top);
        holder.With(new ShieldTint { Top = image, Point = footImage });
        // Callers get the top block alone; a change to its colour or active state reaches the foot
        // through ShieldTint.
        return image;
    }

    /// <summary>A count badge over a button's top right corner, hidden until it has a count.</summary>
    public static UICountBadge CornerBadge(RectTransform owner)
    {
        // A quarter of the badge's size, 12, sticks out past the owner's right edge.
        var box = Box("Badge", AnchorPreset.TopRight, new Vector2(BADGE * 0.25f, BADGE * 0.25f), new Vector2(BADGE, BADGE));
        owner.Add(box);
        return Badge(box);
    }

    private static UICountBadge Badge(RectTransform box)
    {
        // The outline has the bar's surface colour, which sets the badge apart from whatever lies
        // under it.
        box.With(new Image { Circle = true, Color = Theme.Negative, OutlineWidth = 4, OutlineColor = Theme.Surface, RaycastTarget = false });
        Label label = Text(box, "Count", Theme.SmallSize, Theme.Text, bold: true);
        var badge = box.With(new UICountBadge { m_Label = label });
        box.GameObject.SetActive(false);
        return badge;
    }

    /// <summary>The gifts button: the gift icon, and the number of gifts waiting over its corner.</summary>
    private static ActionButton GiftsButton(RectTransform row)
    {
        ActionButton logic = RoundButton(row, "GiftsButton", "<sprite name=\"TMPIcon_Gift\">", out RectTransform drawn, out Label icon);
        // The glyph passed above is a sprite tag, so without rich text the button would show the
        // tag as plain letters.
        icon.RichText = true;
        var box = Box("Count", AnchorPreset.TopRight, new Vector2(BADGE * 0.25f, BADGE * 0.25f), new Vector2(BADGE, BADGE));
        box.With(new Image { Circle = true, Color = Theme.Negative, OutlineWidth = 4, OutlineColor = Theme.Surface, RaycastTarget = false });
        drawn.Add(box);
        Label count = Text(box, "Label", Theme.SmallSize, Theme.Text, bold: true);
        box.GameObject.SetActive(false);
        // The widget sits on the drawn button and is given the count box and its label directly,
        // in place of a UICountBadge.
        drawn.With(new UIGiftsButtonWidget { m_GiftsButton = logic, m_CollectableGiftsObject = box.GameObject, m_CollectableGiftsLabel = count });
        return logic;
    }

    private static ActionButton RoundButton(RectTransform row, string name, string glyph) => RoundButton(row, name, glyph, out _, out _);

    private static ActionButton RoundButton(RectTransform row, string name, string glyph, out RectTransform drawn, out Label glyphLabel)
    {
        var rt = new RectTransform(name);
        drawn = rt;
        // The minimum height equals the preferred one, so the layout row cannot flatten the
        // circle.
        rt.With(new LayoutElement { PreferredWidth = ROUND_BUTTON, PreferredHeight = ROUND_BUTTON, MinHeight = ROUND_BUTTON });
        rt.With(new Image { Circle = true, Color = Theme.SurfaceRaised, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
        glyphLabel = Text(rt, "Glyph", Theme.HeadingSize, Theme.Text, bold: false);
        glyphLabel.Text = glyph;
        row.Add(rt);
        // The logic button is a child of the drawn one, yet the handler below can bring the
        // drawing back: ActiveSelf is the logic object's own flag and does not turn false when its
        // parent is hidden.
        ActionButton logic = ActionButton.Create(rt.GameObject, name + "Logic");
        var button = rt.With(new Button { PressedScale = Theme.PressedScale });
        rt.With(new ButtonClickSound());
        button.OnClick.AddListener(() => logic.Click());
        // The drawn button follows the logic button's shown state.
        logic.Changed += b => rt.GameObject.SetActive(b.GameObject.ActiveSelf);
        return logic;
    }

    /// <summary>An invisible pressable area over a drawn group, forwarding its presses to a logic button.</summary>
    private static ActionButton ClickArea(RectTransform over, string name)
    {
        var area = Views.Fill(name, over.GameObject);
        // Fully transparent, but it must be there: the pressable area needs an image to be hit,
        // and the pills under it let taps through.
        area.With(new Image { Color = Color.Clear });
        var button = area.With(new Button { TargetGraphic = null, TransitionMode = Selectable.Transition.None });
        area.With(new ButtonClickSound());
        ActionButton logic = ActionButton.Create(area.GameObject, name + "Logic");
        button.OnClick.AddListener(() => logic.Click());
        // Hides the whole group and not just the pressable area, so a hidden logic button leaves
        // nothing drawn.
        logic.Changed += b => over.GameObject.SetActive(b.GameObject.ActiveSelf);
        return logic;
    }

    /// <summary>Shows the player's parts of the bar only while the player's data is there.</summary>
    private sealed class PlayerContent : Component
    {
        /// <summary>
        /// The avatar and the currency pills are also switched by their ClickArea handlers. Both
        /// write the same active flag, so the latest write wins.
        /// </summary>
        public GameObject[] Parts = [];
        /// <summary>
        /// Neither 0 nor 1, so the first LateUpdate sets the parts whatever the state is.
        /// </summary>
        private int m_Shown = -1;

        protected override void LateUpdate()
        {
            int has = NavigationData.Source.HasPlayerData ? 1 : 0;
            if (has == m_Shown)
                return;
            m_Shown = has;
            // Reached only when the data appears or goes away; between those moments the parts'
            // active flags are left alone.
            foreach (GameObject part in Parts)
                part.SetActive(has == 1);
        }
    }

    /// <summary>A menu toggle's icon and name take the accent, and its mark shows, while its screen is current.</summary>
    private sealed class ToggleLook : Component
    {
        public Toggle Toggle = null!;
        public Label Icon = null!;
        public Label Label = null!;
        public GameObject Mark = null!;
        private int m_Shown = -1;

        protected override void LateUpdate()
        {
            // Polled, so the look is right however the toggle was switched, by a tap or by code.
            int on = Toggle.IsOn ? 1 : 0;
            if (on == m_Shown)
                return;
            m_Shown = on;
            Icon.Color = on == 1 ? Theme.Accent : Theme.TextSecondary;
            // Only the icon takes the accent; the name goes from the secondary to the main text
            // colour.
            Label.Color = on == 1 ? Theme.Text : Theme.TextSecondary;
            Mark.SetActive(on == 1);
        }
    }

    /// <summary>Keeps a shield's point the colour of its top when the token widget recolours the top.</summary>
    private sealed class ShieldTint : Component
    {
        public Image Top = null!;
        public Image Point = null!;

        protected override void LateUpdate()
        {
            // Runs on the shield's holder, not on the top block, so it keeps working while the top
            // is hidden and can bring the point back with it. Comparing first avoids needless
            // writes.
            if (Point.Color != Top.Color)
                Point.Color = Top.Color;
            // A token beyond the count is hidden whole: its point goes with its top.
            if (Point.GameObject.ActiveSelf != Top.GameObject.ActiveSelf)
                Point.GameObject.SetActive(Top.GameObject.ActiveSelf);
        }
    }

    /// <summary>The protection time left, rewritten only when its seconds change.</summary>
    private sealed class ProtectionTimer : Component
    {
        public UITopBar Bar = null!;
        public Label Label = null!;
        /// <summary>
        /// Starts at a value that no running countdown shows, so the first reading is written.
        /// </summary>
        private long m_LastShown = -1;

        protected override void Update()
        {
            // The cast drops the fraction, so 59.9 seconds left counts as 59 and the label is
            // rewritten about once a second.
            long seconds = (long)Bar.protectionSecondsLeft;
            if (seconds == m_LastShown)
                return;
            m_LastShown = seconds;
            GameUtility.SetOptionalTextTimeSpan(Label, TimeSpan.FromSeconds(seconds));
        }
    }
}
