/*
 * Builds the card game's board in code and moves it from frame to frame. BuildView creates the
 * widgets and stores them in the fields that the game logic fills, with panels for bust, result
 * and details starting hidden. When a drawn card leaves the deck, StartFlight records where it
 * starts and ends, OnUpdate advances it through PlaceFlight, and OnCardReachedSlot hears of the
 * landing and frees the buttons. OnUpdate also ticks the widgets and runs the strip's first
 * scroll, which waits for a frame after the screen is entered.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

public partial class CardGameScreen
{
    public const int DRAW_LABEL = 9045110;
    public const int DISCARD_LABEL = 9045111;
    public const int BUST_LABEL = 9045112;
    public const int CONTINUE_LABEL = 9045113;
    public const int CLAIM_LABEL = 9045114;
    public const int RESULT_TITLE = 9045115;
    public const int BONUS_TITLE = 9045116;
    public const int BUST_CHANCE_TEXT = 9045117;
    public const int CARDS_LEFT_LABEL = 9045118;
    public const int TEAM_LABEL = 9045119;
    public const int TITLE_TEXT = 9045120;
    /// <summary>
    /// Cards drawn past the twelfth still count in the total, but have no slot: StartFlight reports
    /// them as landed without a flight, and OnCardReachedSlot shows nothing for them.
    /// </summary>
    public const int CARD_SLOTS = 12;
    // The slots the strip shows at once.
    public const int VISIBLE_SLOTS = 6;
    /// <summary>
    /// Attempts beyond these rows can still be played; code that marks a row checks the index or
    /// clamps it to the last row first.
    /// </summary>
    public const int ATTEMPT_ROWS = 5;
    public const int BRACKET_ROWS = 6;
    /// <summary>
    /// ShowResult fills these rows from the front, so a seventh collected bonus would be kept in
    /// the list but not drawn.
    /// </summary>
    public const int BONUS_ROWS = 6;
    public const int TEAM_ROWS = 20;
    public const int PITSTOP_DOTS = 4;

    public ActionButton? m_BankButton;
    public ActionButton? m_DrawCardButton;
    public ActionButton? m_BustButton;
    public ActionButton? m_BackButton;
    public ActionButton? m_CardsRemainingButton;
    public ActionButton? m_TeamContributionsButton;
    public ActionButton? m_ClaimRewardsButton;
    public Label? m_RemainingDiscardsText;
    public Label? m_AttemptText;
    public Label[] m_DrawnCardCostText = [];
    public Label[] m_RoleBonusTooltiplText = [];
    public UICardGameDial? m_Dial;
    public UICardGameCardEntry[] m_Cards = [];
    public UICardGameAttemptEntry[] m_AttemptEntries = [];
    public UICardGameRewardEntry[] m_RewardBracketEntries = [];
    public UICardGameCardsRemaining? m_CardsRemainingDisplay;
    public UIPointsTeamContributions? m_TeamContributions;
    public UIPitstopLapEntry? m_TeamPitstopBonusEntry;
    public UIRewardEntry?[] m_CollectedBonusRewardEntries = [];
    public GameObject? m_ResultObject;
    public GameObject? m_ResultBonusRewardsObject;
    public Label? m_ResultPitstopPointsText;
    public GameObject?[] m_BustGameObjects = [];
    public GameObject? m_BustAmountObject;
    public Label? m_BustChanceText;
    public Label? m_BustAmountText;
    public RectTransform? m_AnimatedCard;
    public RectTransform? m_AnimatedCardStart;
    /// <summary>
    /// Holds the target for each slot index; a null element makes StartFlight skip the flight for
    /// that slot.
    /// </summary>
    public RectTransform?[] m_AnimatedCardTargetSlots = [];
    public CanvasGroup? m_AnimatedCardCanvasGroup;
    public Label? m_AnimatedCardText;
    /// <summary>
    /// Position and size run on their own clocks, so a flight lasts as long as the longer one: with
    /// these values the card has its final size at 0.75 s and lands at 1 s.
    /// </summary>
    public float m_CardMoveAnimationDuration = 1.0f;
    public float m_CardSizeAnimationDuration = 0.75f;
    /// <summary>
    /// X is the font size at the deck for a start card of scale 1, Y the font size on landing, so
    /// the number shrinks from 180 to 100 as the size progress goes from 0 to 1.
    /// </summary>
    public Vector2 m_AnimatedCardTextRange = new(180, 100);
    public Animator? m_Animator;
    public UIDeckAnimationManager? m_DeckAnimationTrigger;
    public ScrollToBehaviourKRV? m_ScrollBehaviour;

    /// <summary>A card on its way from the deck to its slot.</summary>
    private sealed class Flight
    {
        /// <summary>
        /// Both floats are progress from 0 to 1, not coordinates; PlaceFlight turns them into a
        /// place, a size, a font size and an alpha.
        /// </summary>
        public readonly AnimatedFloat Position = new();
        public readonly AnimatedFloat Size = new();
        public int Slot;
        public Vector2 Start, Target, StartSize, TargetSize;
        public float StartText;
    }

    /// <summary>
    /// Null while no card is in the air. Entering the screen and finishing an attempt clear it, so
    /// an old flight cannot land on a new board.
    /// </summary>
    private Flight? m_Flight;
    /// <summary>
    /// Frames left before the strip scrolls to its place. OnEnter sets it to 1, so the next
    /// OnUpdate brings it to 0 and scrolls; at 0 nothing is pending.
    /// </summary>
    private int m_ScrollPending;

    public bool flying => m_Flight != null;

    /// <summary>
    /// Sends the card from the deck to the slot. Whichever way it goes, it leads to
    /// OnCardReachedSlot, at once or when the flight ends, because that call clears the flag that
    /// keeps the buttons locked.
    /// </summary>
    private void StartFlight(int slot)
    {
        if (m_AnimatedCard == null || m_AnimatedCardStart == null || slot < 0 || slot >= m_AnimatedCardTargetSlots.Length || m_AnimatedCardTargetSlots[slot] is not { } target)
        {
            // With nothing to move or nowhere to go the card counts as landed now; returning
            // without this call would leave the screen busy for good.
            OnCardReachedSlot(slot);
            return;
        }
        // Positions and sizes are read just below and stay fixed for the whole flight, so the
        // layout has to be brought up to date first.
        UISystem.Find(GameObject.Loop)?.LayoutAll();
        var flight = new Flight
        {
            Slot = slot, Start = m_AnimatedCardStart.Position, Target = target.Position,
            StartSize = m_AnimatedCardStart.Rect.Size * m_AnimatedCardStart.LocalScale, TargetSize = target.Rect.Size,
            StartText = m_AnimatedCardStart.LocalScale.Y * m_AnimatedCardTextRange.X,
        };
        flight.Position.SetValue(0, 1, AnimatedFloat.Animation.Animate, 0, m_CardMoveAnimationDuration, EaseCurve.InOutSin);
        flight.Size.SetValue(0, 1, AnimatedFloat.Animation.Animate, 0, m_CardSizeAnimationDuration, EaseCurve.InOutSin);
        // From here on OnUpdate drives the flight, and flying reports true.
        m_Flight = flight;
        if (m_AnimatedCardText != null && m_Deck.Length > slot)
            m_AnimatedCardText.Text = m_Deck[slot].ToString(System.Globalization.CultureInfo.CurrentCulture);
        m_AnimatedCard.GameObject.SetActive(true);
        // Placed at progress zero straight away, so the card does not appear for a frame where the
        // previous flight left it.
        PlaceFlight(flight, 0, 0);
    }

    /// <summary>
    /// Blends linearly from start to target with two separate progresses. At a size progress of
    /// 0.5, a font going from 180 to 100 stands at 140 and the alpha at 0.75; on landing the alpha
    /// is 0.5.
    /// </summary>
    private void PlaceFlight(Flight flight, float position, float size)
    {
        if (m_AnimatedCard == null)
            return;
        // Clamped so that a progress outside 0 to 1 cannot carry the card past its slot or beyond
        // its final size.
        float p = Math.Clamp(position, 0, 1), s = Math.Clamp(size, 0, 1);
        m_AnimatedCard.Size = flight.StartSize + (flight.TargetSize - flight.StartSize) * s;
        m_AnimatedCard.SetPosition(flight.Start + (flight.Target - flight.Start) * p);
        if (m_AnimatedCardText != null)
            m_AnimatedCardText.FontSize = flight.StartText + (m_AnimatedCardTextRange.Y - flight.StartText) * s;
        if (m_AnimatedCardCanvasGroup != null)
            m_AnimatedCardCanvasGroup.Alpha = 1 - s * 0.5f;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // The decrement sits behind the test for more than zero, so the counter stops at 0 and the
        // scroll runs once per entry.
        if (m_ScrollPending > 0 && --m_ScrollPending == 0)
        {
            // A frame after entering, once the strip has its layout: to the first slot at once, then to the last drawn.
            ScrollToSlot(0, animated: false);
            // Index 0 is already in view after the jump above, and -1 means nothing has been
            // drawn, so neither needs the glide.
            if (m_CurrentAttempt.LastDrawnCardIndex > 0)
                ScrollToSlot(m_CurrentAttempt.LastDrawnCardIndex, animated: true);
        }
        // Done before the flight check below, which returns early when no card is flying; the dial
        // and the slots must keep moving then too.
        foreach (UIWidgetBase? widget in m_Widgets)
            widget?.OnUpdate();
        if (m_Flight is not { } flight)
            return;
        // Notes whether either animation was still going at the start of this frame. The frame
        // that brings the last one to its end thus still places the card at its target, and the
        // landing is reported on the next frame.
        bool running = false;
        if (flight.Position.state == AnimatedFloat.State.Animating)
        {
            flight.Position.Update();
            running = true;
        }
        if (flight.Size.state == AnimatedFloat.State.Animating)
        {
            flight.Size.Update();
            running = true;
        }
        PlaceFlight(flight, flight.Position.value, flight.Size.value);
        if (running)
            return;
        // Cleared before the callback, so the flight is already over for whatever
        // OnCardReachedSlot sets off.
        m_Flight = null;
        GameUtility.SetActive(m_AnimatedCard?.GameObject, false);
        OnCardReachedSlot(flight.Slot);
    }

    private void ScrollToSlot(int slot, bool animated)
    {
        if (m_ScrollBehaviour == null || slot < 0 || slot >= m_Cards.Length)
            return;
        // The card just drawn comes to the strip's right end, so the cards before it stay in view as far as they fit.
        float view = m_ScrollBehaviour.viewPort?.Rect.Width ?? 0;
        // The offset is the share of the view left of the card: with a view of 600 and a card of
        // 100 it would be 500 / 600, about 0.83. A view without a width yet would divide by zero,
        // so it gets 0.4 instead.
        m_ScrollBehaviour.centeringOffset = view > 0 ? Math.Max(0, (view - UICardGameCardEntry.WIDTH) / view) : 0.4f;
        m_ScrollBehaviour.SetScrollTarget(m_Cards[slot].GameObject.GetComponent<RectTransform>()!, ScrollToBehaviourKRV.Mode.Horizontal, !animated, null);
    }

    /// <summary>
    /// The deck's animation: a drawn card pops off the deck ("CardPopped") and the draw ends ("CardDrawn"); a bonus
    /// card pops, shows its reward and is put away ("BonusHidden").
    /// </summary>
    public static Animator BuildDeckAnimator()
    {
        var animator = new Animator();
        // The resting state switches the popped card off and scales it to nothing, so neither clip
        // leaves it standing on the deck.
        animator.AddState("Idle", new AnimationClip("Idle", 0.01f).Scale("Popped", (0, 0f)).Active("Popped", (0, false)));
        // The card grows past its full size until 0.2 s, settles by 0.3 s and is switched off at
        // 0.45 s, where the flying card can take over.
        var draw = new AnimationClip(DRAW_TRIGGER, 0.45f)
            .Active("Popped", (0, true), (0.45f, false)).Scale("Popped", (0, 0.6f), (0.2f, 1.1f), (0.3f, 1f));
        // Tied to the peak of the scale curve at 0.2 s; if the clip's timing changes, this event
        // has to move with it.
        draw.Event(0.2f, UIDeckAnimationManager.CARD_POPPED_EVENT);
        draw.Event(0.45f, UIDeckAnimationManager.CARD_DRAWN_EVENT);
        animator.AddState(DRAW_TRIGGER, draw);
        // Nearly three times as long as a plain draw, since the reward is read on the deck: it
        // holds its size from 0.35 s to 1.1 s, then shrinks away rather than flying to a slot.
        var bonus = new AnimationClip("Bonus", 1.3f)
            .Active("Popped", (0, true), (1.3f, false)).Scale("Popped", (0, 0.6f), (0.2f, 1.25f), (0.35f, 1.15f), (1.1f, 1.15f), (1.3f, 0f));
        bonus.Event(0.2f, UIDeckAnimationManager.CARD_POPPED_EVENT);
        // Sits at the very end of the clip. A bonus draw stays busy until the handler behind this
        // event runs, so without it no further card could be drawn.
        bonus.Event(1.3f, UIDeckAnimationManager.BONUS_HIDDEN_EVENT);
        animator.AddState("Bonus", bonus);
        // One trigger starts either clip and the bonus flag decides which, so DrawCard must set
        // the flag before it fires the trigger. AllowSelf lets a draw start the clip again while
        // the same state is still active.
        animator.AddTransition(null, DRAW_TRIGGER).OnTrigger(DRAW_TRIGGER).WhenBool(DRAWING_BONUS_FLAG, false).AllowSelf();
        animator.AddTransition(null, "Bonus").OnTrigger(DRAW_TRIGGER).WhenBool(DRAWING_BONUS_FLAG, true).AllowSelf();
        animator.AddTransition(DRAW_TRIGGER, "Idle").AfterExitTime(1);
        animator.AddTransition("Bonus", "Idle").AfterExitTime(1);
        return animator;
    }

    /// <summary>
    /// Creates the widgets without any game data; OnStart then attaches the button listeners, and
    /// Setup fills in attempts, brackets and cards on each entry.
    /// </summary>
    public override void BuildView(GameObject root)
    {
        RectTransform page = TeamScreenViews.Page(root, NavigationLooks.TOP_BAR_HEIGHT + Theme.Space2);
        page.GetComponent<VerticalLayoutGroup>()!.Spacing = Theme.Space2;
        // Holds the ActionButton objects, which carry a button's state and listener; the visible
        // buttons built further down are given these.
        GameObject logic = new("ButtonLogic", root);

        // The header: the deck the cards come from, the attempt, the two panels' buttons.
        RectTransform header = page.Add(SeasonViews.Row("Header", 200, Theme.Space3));
        var deck = new RectTransform("Deck");
        deck.With(new LayoutElement { PreferredWidth = 130, MinWidth = 130, PreferredHeight = 180 });
        header.Add(deck);
        var deckCard = new RectTransform("DeckCard") { Anchors = AnchorPreset.Center, Size = new Vector2(120, 170) };
        deckCard.With(new Image { Color = Theme.Accent, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Text, RaycastTarget = false });
        deck.Add(deckCard);
        // The deck's own card is where each flight begins, so its place, size and scale are the
        // flight's starting values.
        m_AnimatedCardStart = deckCard;
        var popped = new RectTransform("Popped") { Anchors = AnchorPreset.Center, Size = new Vector2(150, 210) };
        popped.With(new Image { Color = Theme.Text, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent, RaycastTarget = false });
        var poppedText = new RectTransform("Value") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        Label drawnLabel = poppedText.With(new Label("") { FontSize = 72, Color = Theme.Background, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = true });
        popped.Add(poppedText);
        deck.Add(popped);
        // The clips address this object by the name Popped, so renaming it would cut the draw
        // animation off from the card.
        popped.GameObject.SetActive(false);
        m_DrawnCardCostText = [drawnLabel];
        m_DeckAnimationTrigger = deck.With(new UIDeckAnimationManager());
        m_Animator = deck.With(BuildDeckAnimator());
        // The animator's events go to the deck's trigger object, which OnStart links to the game's
        // own handlers; both links are needed for a draw to finish.
        m_Animator.On(UIDeckAnimationManager.CARD_POPPED_EVENT, m_DeckAnimationTrigger.CardPopped);
        m_Animator.On(UIDeckAnimationManager.CARD_DRAWN_EVENT, m_DeckAnimationTrigger.CardDrawn);
        m_Animator.On(UIDeckAnimationManager.BONUS_HIDDEN_EVENT, m_DeckAnimationTrigger.BonusHidden);
        m_Animators.Add(m_Animator);

        RectTransform titles = header.Add(SeasonViews.Column("Titles", Theme.Space1));
        titles.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        SeasonViews.Text(titles, "Title", UIText.Get(TITLE_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true, align: TextAnchor.MiddleLeft);
        m_AttemptText = SeasonViews.Text(titles, "Attempt", "", Theme.HeadingSize, Theme.Text, bold: true, align: TextAnchor.MiddleLeft);
        Label tooltip = SeasonViews.Text(titles, "RoleBonus", "", Theme.SmallSize, Theme.Accent2, align: TextAnchor.MiddleLeft);
        m_RoleBonusTooltiplText = [tooltip];
        RectTransform side = header.Add(SeasonViews.Column("Panels", Theme.Space1));
        side.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 260;
        m_CardsRemainingButton = ActionButton.Create(logic, "CardsRemainingButton", UIText.Get(CARDS_LEFT_LABEL));
        m_TeamContributionsButton = ActionButton.Create(logic, "TeamContributionsButton", UIText.Get(TEAM_LABEL));
        side.Add(Views.Button("CardsRemaining", Theme.Secondary, m_CardsRemainingButton, Theme.MinTapTarget - 8));
        side.Add(Views.Button("TeamContributions", Theme.Secondary, m_TeamContributionsButton, Theme.MinTapTarget - 8));

        // The dial beside the reward brackets; the bust chance under the brackets.
        RectTransform middle = page.Add(SeasonViews.Row("Middle", UICardGameDial.SIZE, Theme.Space3));
        m_Dial = UICardGameDial.Create(middle, BRACKET_ROWS);
        // Membership in m_Widgets is what gets the dial its OnUpdate, and the dial's completed
        // callback is what unlocks the buttons after a score change.
        m_Widgets.Add(m_Dial);
        RectTransform brackets = middle.Add(SeasonViews.Column("Brackets", Theme.Space1));
        brackets.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        m_RewardBracketEntries = new UICardGameRewardEntry[BRACKET_ROWS];
        for (int i = 0; i < BRACKET_ROWS; i++)
            m_RewardBracketEntries[i] = UICardGameRewardEntry.Create(brackets, "Bracket" + i);
        RectTransform chance = brackets.Add(SeasonViews.Row("BustChance", 56, Theme.Space1));
        SeasonViews.Text(chance, "Label", UIText.Get(BUST_CHANCE_TEXT), Theme.SmallSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        m_BustChanceText = SeasonViews.Text(chance, "Chance", "", Theme.CaptionSize, Theme.Negative, bold: true, width: 80);
        m_BustAmountText = SeasonViews.Text(chance, "Amount", "", Theme.CaptionSize, Theme.Text, bold: true, width: 70);
        // The whole row is kept, so Refresh hides the caption, the percentage and the amount
        // together when no card can bust.
        m_BustAmountObject = chance.GameObject;

        RectTransform attemptsRow = page.Add(SeasonViews.Row("Attempts", 72, Theme.Space2));
        m_AttemptEntries = new UICardGameAttemptEntry[ATTEMPT_ROWS];
        for (int i = 0; i < ATTEMPT_ROWS; i++)
        {
            m_AttemptEntries[i] = UICardGameAttemptEntry.Create(attemptsRow, "Attempt" + i);
            m_AttemptEntries[i].GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        }

        // The strip of card slots, scrolled to the card just drawn.
        // It shows whole cards only: its width is a whole number of slots, centred on the page.
        var stripRow = new RectTransform("StripRow");
        float stripHeight = UICardGameCardEntry.HEIGHT + 90;
        stripRow.With(new LayoutElement { PreferredHeight = stripHeight, MinHeight = stripHeight });
        stripRow.With(new HorizontalLayoutGroup { ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true });
        page.Add(stripRow);
        var strip = new RectTransform("Strip");
        // Six cards have five gaps between them, hence one gap fewer than slots; any other width
        // would cut a card at the edge.
        strip.With(new LayoutElement { PreferredWidth = VISIBLE_SLOTS * UICardGameCardEntry.WIDTH + (VISIBLE_SLOTS - 1) * Theme.Space2, FlexibleWidth = 0, PreferredHeight = stripHeight });
        // The content is twelve slots wide and the strip shows six, so the mask hides what lies
        // outside.
        strip.With(new RectMask());
        stripRow.Add(strip);
        var content = new RectTransform("Content") { Anchors = AnchorPreset.Left, Pivot = new Vector2(0, 0.5f), Size = new Vector2(CARD_SLOTS * (UICardGameCardEntry.WIDTH + Theme.Space2), stripHeight) };
        content.With(new HorizontalLayoutGroup { Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = false });
        strip.Add(content);
        var scroll = strip.With(new ScrollRectKRV { Content = content, Horizontal = true, Vertical = false, Movement = ScrollRect.MovementType.Clamped, yDragMultiplier = 0 });
        // The offset given here is a starting value; ScrollToSlot computes a new one from the
        // current view width before each scroll.
        m_ScrollBehaviour = strip.With(new ScrollToBehaviourKRV { scrollRect = scroll, viewPort = strip, scrollDelay = 0, scrollTime = 0.4f, centeringOffset = 0.4f });
        // A finger on the strip takes over from the glide to the card just drawn, so the two never pull against each other.
        scroll.onStartDrag = m_ScrollBehaviour.OnEnter;
        m_Cards = new UICardGameCardEntry[CARD_SLOTS];
        m_AnimatedCardTargetSlots = new RectTransform?[CARD_SLOTS];
        for (int i = 0; i < CARD_SLOTS; i++)
        {
            m_Cards[i] = UICardGameCardEntry.Create(content, "Slot" + i, 0, withDiscard: true);
            // The flight aims at the card face inside the slot, not at the slot itself, which also
            // holds the discard button. If no such child is found the element stays null and the
            // card lands without flying.
            m_AnimatedCardTargetSlots[i] = m_Cards[i].GameObject.Find("Card")?.GetComponent<RectTransform>();
            m_Widgets.Add(m_Cards[i]);
        }

        m_RemainingDiscardsText = SeasonViews.Text(page, "Discards", "", Theme.CaptionSize, Theme.TextSecondary);
        m_TeamPitstopBonusEntry = UIPitstopLapEntry.Create(page, PITSTOP_DOTS);

        m_DrawCardButton = ActionButton.Create(logic, "DrawCardButton", UIText.Get(DRAW_LABEL));
        m_BankButton = ActionButton.Create(logic, "BankButton", UIText.Get(BANK_TEXT));
        m_BustButton = ActionButton.Create(logic, "BustButton", UIText.Get(CONTINUE_LABEL));
        m_BackButton = ActionButton.Create(logic, "BackButton", UIText.Get(LocId.Back));
        RectTransform buttons = page.Add(Views.ButtonRow(
            Views.Button("Back", Theme.Secondary, m_BackButton),
            Views.Button("Bank", Theme.Secondary, m_BankButton),
            Views.Button("Draw", Theme.Primary, m_DrawCardButton)));
        buttons.GetComponent<LayoutElement>()!.FlexibleHeight = 0;

        // The bust: a banner over the board and the button that ends the attempt.
        RectTransform bust = Views.Fill("Bust", root);
        // The dimmed cover takes the touches, so the board beneath cannot be played while the
        // banner is up.
        bust.With(new Image { Color = Theme.Dim, RaycastTarget = true });
        RectTransform bustCard = bust.Add(Views.Card("BustCard", Theme.DialogWidth));
        bustCard.Add(Views.Label("Busted", UIText.Get(BUST_LABEL), Theme.TitleSize, Theme.Negative, bold: true));
        bustCard.Add(Views.ButtonRow(Views.Button("BustContinue", Theme.Primary, m_BustButton)));
        m_BustGameObjects = [bust.GameObject];
        // Hidden along with the panel, because busted reads the shown state of this button and not
        // that of the banner.
        m_BustButton.SetShown(false);
        bust.GameObject.SetActive(false);

        // The flying card, above the board.
        var animated = new RectTransform("AnimatedCard") { Anchors = AnchorPreset.TopLeft, Size = new Vector2(120, 170) };
        animated.With(new Image { Color = Theme.Text, CornerRadius = Theme.RowRadius, OutlineWidth = 4, OutlineColor = Theme.Accent, RaycastTarget = false });
        // The card crosses the board while other controls are in view, so it must let touches
        // through.
        m_AnimatedCardCanvasGroup = animated.With(new CanvasGroup { BlocksRaycasts = false });
        var animatedText = new RectTransform("Value") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        m_AnimatedCardText = animatedText.With(new Label("") { FontSize = 100, Color = Theme.Background, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false });
        animated.Add(animatedText);
        root.GetComponent<RectTransform>()!.Add(animated);
        m_AnimatedCard = animated;
        animated.GameObject.SetActive(false);

        // The result: the banked points, the bonus cards collected, the claim.
        RectTransform result = Views.Fill("Result", root);
        result.With(new Image { Color = Theme.Dim });
        RectTransform resultCard = result.Add(Views.Card("ResultCard", Theme.DialogWidth));
        resultCard.Add(Views.Label("Title", UIText.Get(RESULT_TITLE), Theme.HeadingSize, Theme.Text, bold: true));
        RectTransform points = resultCard.Add(Views.Label("Points", "", 120, Theme.Positive, bold: true, height: 170));
        m_ResultPitstopPointsText = points.GameObject.GetComponent<ThemeLabel>();
        RectTransform bonusGroup = resultCard.Add(SeasonViews.Column("Bonus", Theme.Space1));
        SeasonViews.Text(bonusGroup, "BonusTitle", UIText.Get(BONUS_TITLE), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        RectTransform bonusRows = bonusGroup.Add(SeasonViews.Row("Rewards", Theme.BodySize * 1.6f, Theme.Space1));
        m_CollectedBonusRewardEntries = new UIRewardEntry?[BONUS_ROWS];
        for (int i = 0; i < BONUS_ROWS; i++)
            m_CollectedBonusRewardEntries[i] = SeasonViews.Reward(bonusRows, "Bonus" + i, Theme.CaptionSize);
        // The title and the rows share this parent, so ShowResult can hide both when no bonus was
        // collected.
        m_ResultBonusRewardsObject = bonusGroup.GameObject;
        m_ClaimRewardsButton = ActionButton.Create(logic, "ClaimRewardsButton", UIText.Get(CLAIM_LABEL));
        resultCard.Add(Views.ButtonRow(Views.Button("Claim", Theme.Primary, m_ClaimRewardsButton)));
        m_ResultObject = result.GameObject;
        // Stays hidden until ShowResult; resultShown reads this object's active state.
        result.GameObject.SetActive(false);

        m_CardsRemainingDisplay = UICardGameCardsRemaining.Create(root, 10, 3);
        m_TeamContributions = UIPointsTeamContributions.Create(root, TEAM_ROWS);
    }
}
