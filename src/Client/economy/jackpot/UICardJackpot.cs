/*
 * Builds one jackpot card and turns it between its back and a reward or multiplier face. Create
 * assembles the visuals, tap handling and animator, and Setup ties the card to a screen and an
 * index, which a tap passes to OnCardSelected. Flip and FlipJackpot record and paint the face,
 * then share StartFlip to run the animation. Half way through, the animator's marker reaches
 * OnFaceShown through UICardAnimationJackpot, and a selected card reports to the screen.
 * ResetCardAnimation puts the card face down for another turn.
 */
using System.Numerics;
using System.Text;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Jackpot;

using static DailyJackpotGameBalance;

/// <summary>One of the jackpot's four cards: face down until the flip turns it to the reward or multiplier the screen gives it.</summary>
public class UICardJackpot : UIWidgetBase
{
    /// <summary>
    /// Serves as the trigger parameter, the state name and the clip name, so BuildAnimator and
    /// StartFlip both depend on it.
    /// </summary>
    public const string FLIP_TRIGGER = "Flip";
    public const string SELECTED_FLAG = "Selected";
    public const string BLOCKED_FLAG = "Blocked";
    public const string HIDDEN_STATE = "Hidden";
    public const float FLIP_TIME = 0.36f;
    public static readonly int FLIP = Animator.StringToHash(FLIP_TRIGGER);
    public static readonly int SELECTED = Animator.StringToHash(SELECTED_FLAG);
    public static readonly int BLOCKED = Animator.StringToHash(BLOCKED_FLAG);
    public const float WIDTH = 228, HEIGHT = 330;

    public ActionButton? m_CardButton;
    public Animator? m_Animator;
    public Label? m_FlippedCardImage;
    public Image? m_HiddenCardImage;
    public Image? m_FaceImage;
    public Image? m_FaceDisc;
    public Label? m_AmountLabel;
    /// <summary>
    /// Indexed by the number of the reward type, so the order of the glyphs has to follow the enum.
    /// A number outside the array gives an empty face instead of an exception.
    /// </summary>
    public string[] m_RewardsIcons = [];
    public string[] m_MultiplierIcons = [];
    /// <summary>
    /// Despite the names, these two are colours: ResetCardAnimation writes one of them to the back
    /// image.
    /// </summary>
    public Color m_RegularCardBackSprite = Theme.SurfaceRaised;
    public Color m_GoldenCardBackSprite = Theme.Money;
    public int m_OptionIndex;
    /// <summary>
    /// Set by Setup; if it is still null when the marker fires, UICardAnimationJackpot looks the
    /// screen up and fills it in.
    /// </summary>
    public DailyJackpotScreen? m_DailyJackpotScreen;

    /// <summary>The face the card was last turned to: a reward kind, or a multiplier (as its number) when <see cref="showsMultiplier"/>.</summary>
    public int shownFace { get; private set; } = -1;

    /// <summary>
    /// Tells which enum shownFace belongs to, since the same number can be a reward or a
    /// multiplier. It has meaning only while shownFace is not -1.
    /// </summary>
    public bool showsMultiplier { get; private set; }

    public bool selected { get; private set; }

    /// <summary>
    /// The listener reads both fields at the moment of the tap, so it follows later changes to the
    /// screen or index.
    /// </summary>
    public void Setup(DailyJackpotScreen screen, int index)
    {
        m_DailyJackpotScreen = screen;
        m_OptionIndex = index;
        m_CardButton?.SetListener(() => m_DailyJackpotScreen?.OnCardSelected(m_OptionIndex));
    }

    /// <summary>
    /// Puts the reward's icon before the abbreviated amount. Types other than Speed, HC and XP get
    /// the energy icon, Block included, but Flip hides the label for a block.
    /// </summary>
    public static string AmountText(DailyJackpotRewardType type, int amount)
    {
        var text = new StringBuilder(type switch
        {
            DailyJackpotRewardType.Speed => UIConstants.SPEED_ICON,
            DailyJackpotRewardType.HC => UIConstants.CASH_ICON,
            DailyJackpotRewardType.XP => UIConstants.XP_ICON,
            _ => UIConstants.ENERGY_ICON,
        });
        GameUtility.AppendAbbreviation(text, amount);
        return text.ToString();
    }

    /// <summary>
    /// The face and the selection are recorded before StartFlip, because without an animator that
    /// call reaches OnFaceShown at once, which reads selected.
    /// </summary>
    public void Flip(DailyJackpotRewardType type, bool isSelected, int amount)
    {
        int t = (int)type;
        shownFace = t;
        showsMultiplier = false;
        selected = isSelected;
        if (m_FlippedCardImage != null)
            m_FlippedCardImage.Text = t >= 0 && t < m_RewardsIcons.Length ? m_RewardsIcons[t] : "";
        if (m_FaceDisc != null)
            m_FaceDisc.Color = FaceColour(type);
        bool blocked = type == DailyJackpotRewardType.Block;
        if (m_AmountLabel != null)
        {
            // The amount shows for types numbered 1 to 4 unless the type is Block; the text is
            // written either way.
            m_AmountLabel.GameObject.SetActive(!blocked && t is > 0 and <= 4);
            m_AmountLabel.Text = AmountText(type, amount);
        }
        // Only a tapped block gets the red warning look. A block on an untapped card turns over
        // with the ordinary face and outline.
        StartFlip(isSelected, isSelected && blocked);
    }

    /// <summary>A face's colour: the reward's own (as on the wallet), red for a block.</summary>
    public static Color FaceColour(DailyJackpotRewardType type) => type switch
    {
        DailyJackpotRewardType.Speed => Theme.Positive,
        DailyJackpotRewardType.HC => Theme.Money,
        DailyJackpotRewardType.XP => Theme.XP,
        DailyJackpotRewardType.Energy => Theme.Accent2,
        _ => Theme.Negative,
    };

    /// <summary>
    /// The multiplier's number is an index, not its value: type 2 shows "x1.3" with the icons from
    /// Create, and shownFace becomes 2. A multiplier has no amount and never counts as blocked.
    /// </summary>
    public void FlipJackpot(DailyJackpotMultiplierType type, bool isSelected)
    {
        int t = (int)type;
        shownFace = t;
        showsMultiplier = true;
        selected = isSelected;
        if (m_FlippedCardImage != null)
            m_FlippedCardImage.Text = t >= 0 && t < m_MultiplierIcons.Length ? m_MultiplierIcons[t] : "";
        if (m_FaceDisc != null)
            m_FaceDisc.Color = Theme.Money;
        GameUtility.SetActive(m_AmountLabel, false);
        StartFlip(isSelected, false);
    }

    private void StartFlip(bool isSelected, bool blocked)
    {
        if (m_FaceImage != null)
        {
            // Blocked is tested first because a blocked card is also selected here, and red has to
            // win over the accent colour.
            m_FaceImage.OutlineColor = blocked ? Theme.Negative : isSelected ? Theme.Accent : Theme.Stroke;
            m_FaceImage.OutlineWidth = isSelected ? 8 : Theme.StrokeWidth;
            m_FaceImage.Color = blocked ? Theme.Negative.WithAlpha(0.25f) : isSelected ? Theme.SurfaceRaised : Theme.Surface;
        }
        // Moves the tapped card last among its siblings, so it draws over its neighbours as it
        // swells. Sibling order therefore doesn't identify a card; m_OptionIndex does.
        if (isSelected)
            GameObject.SetAsLastSibling();
        // With no animator there is no marker to wait for, so the reveal is reported immediately
        // and the screen still hears of it.
        if (m_Animator == null)
        {
            OnFaceShown();
            return;
        }
        // Both flags are set ahead of the trigger, so they are in place when the flip starts.
        m_Animator.SetBool(SELECTED_FLAG, isSelected);
        m_Animator.SetBool(BLOCKED_FLAG, blocked);
        m_Animator.SetTrigger(FLIP_TRIGGER);
    }

    /// <summary>Face down again; the back is golden when the coming level is a multiplier round.</summary>
    public void ResetCardAnimation(bool golden)
    {
        shownFace = -1;
        selected = false;
        if (m_Animator != null)
        {
            // A trigger still pending would turn the card again after the reset, so it is cleared
            // first. Rebind returns to the starting state, and Update(0) applies that pose now
            // instead of on the next frame.
            m_Animator.ResetTrigger(FLIP_TRIGGER);
            m_Animator.Rebind();
            m_Animator.Update(0);
        }
        if (m_HiddenCardImage != null)
            m_HiddenCardImage.Color = golden ? m_GoldenCardBackSprite : m_RegularCardBackSprite;
    }

    // Only the tapped card's face counts: the others are shown for what might have been.
    public void OnFaceShown()
    {
        if (selected)
            m_DailyJackpotScreen?.OnCardReveal();
    }

    /// <summary>A card: the back and the face under one body the flip turns, and a tap area over both.</summary>
    public static UICardJackpot Create(RectTransform parent, string name, Vector2 position)
    {
        var root = new RectTransform(name) { Anchors = AnchorPreset.Center, Size = new Vector2(WIDTH, HEIGHT), AnchoredPosition = position };
        parent.Add(root);
        UICardJackpot card = root.With(new UICardJackpot());
        // The clips address "Body", "Body/Back" and "Body/Face" by path, so these names must match
        // BuildAnimator. Only the body is scaled by the flip, while the tap area sits on the root
        // and keeps its size.
        var body = new RectTransform("Body") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        root.Add(body);

        RectTransform back = Views.Fill("Back", body.GameObject);
        card.m_HiddenCardImage = back.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.CardRadius, OutlineWidth = 4, OutlineColor = Theme.Stroke, RaycastTarget = false });
        var mark = new RectTransform("Mark") { Anchors = AnchorPreset.Center, Size = new Vector2(120, 120) };
        mark.With(new Image { Circle = true, Color = Theme.Background.WithAlpha(0.35f), OutlineWidth = 6, OutlineColor = Theme.Accent, RaycastTarget = false });
        back.Add(mark);
        RectTransform question = Views.Label("Question", "?", 88, Theme.Text, bold: true);
        question.Anchors = AnchorPreset.Stretch;
        question.Insets = new RectOffset(0);
        mark.Add(question);

        RectTransform face = Views.Fill("Face", body.GameObject);
        card.m_FaceImage = face.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        var disc = new RectTransform("Disc") { Anchors = AnchorPreset.Center, Size = new Vector2(164, 164), AnchoredPosition = new Vector2(0, -36) };
        card.m_FaceDisc = disc.With(new Image { Circle = true, Color = Theme.Accent, RaycastTarget = false });
        face.Add(disc);
        var icon = new RectTransform("Icon") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        card.m_FlippedCardImage = icon.With(new ThemeLabel { Size = 76, Color = Theme.Background, Bold = true, Alignment = TextAnchor.MiddleCenter, WordWrap = false });
        disc.Add(icon);
        var amount = new RectTransform("Amount") { Anchors = AnchorPreset.Bottom, Size = new Vector2(WIDTH - Theme.Space2, 90), AnchoredPosition = new Vector2(0, Theme.Space3) };
        card.m_AmountLabel = amount.With(new ThemeLabel { Size = Theme.SubheadingSize, Color = Theme.Text, Bold = true, Alignment = TextAnchor.MiddleCenter, WordWrap = false });
        face.Add(amount);
        // The face lies over the back, so it starts inactive to leave the back visible before any
        // flip.
        face.GameObject.SetActive(false);

        // Drawn glyphs rather than atlas sprites, so the faces read at every size.
        card.m_RewardsIcons = ["✕", "»", "◆", "★", "ϟ"];
        // Indexed by the multiplier type's number: 0 gives "x1.1" and 4 gives "x1.5".
        card.m_MultiplierIcons = ["x1.1", "x1.2", "x1.3", "x1.4", "x1.5"];

        // A clear image takes the taps for the whole card, whichever side shows.
        root.With(new Image { Color = Color.Clear });
        var button = root.With(new Button { PressedScale = Theme.PressedScale, TransitionMode = Selectable.Transition.None });
        root.With(new ButtonClickSound());
        GameObject logic = new("CardLogic", root.GameObject);
        card.m_CardButton = ActionButton.Create(logic, name + "Button");
        // The visible button only forwards its click; the ActionButton holds the listener that
        // Setup installs.
        button.OnClick.AddListener(() => card.m_CardButton.Click());

        card.m_Animator = root.With(BuildAnimator());
        // Connects the clip's marker to the relay component, which calls OnFaceShown on this card.
        // Without this link the flip would play but the screen would not hear of the reveal.
        card.m_Animator.On(UICardAnimationJackpot.REVEAL_EVENT, root.With(new UICardAnimationJackpot { m_Card = card }).OnCardReveal);
        return card;
    }

    /// <summary>Face down at rest; "Flip" turns the body edge-on, swaps back for face and turns it flat again, the face showing half way.</summary>
    public static Animator BuildAnimator()
    {
        var animator = new Animator();
        var hidden = new AnimationClip(HIDDEN_STATE, 0.01f);
        hidden.Scale("Body", (0, Vector2.One)).Active("Body/Back", (0, true)).Active("Body/Face", (0, false));
        animator.AddState(HIDDEN_STATE, hidden);
        float half = FLIP_TIME / 2;
        var flip = new AnimationClip(FLIP_TRIGGER, FLIP_TIME + 0.1f);
        // With FLIP_TIME at 0.36 the width shrinks from 1 to 0 at 0.18 s, grows to 1.06 at 0.36 s
        // and settles at 1 by 0.46 s. Back and face swap at 0.18 s, when the body has no width and
        // the change can't be seen.
        flip.Scale("Body", (0, Vector2.One), (half, new Vector2(0, 1)), (FLIP_TIME, new Vector2(1.06f, 1.06f)), (FLIP_TIME + 0.1f, Vector2.One))
            .Active("Body/Back", (0, true), (half, false))
            .Active("Body/Face", (0, false), (half, true));
        // Fires at the swap, not at the end of the clip, so the screen is told 0.28 s before the
        // card settles.
        flip.Event(half, UICardAnimationJackpot.REVEAL_EVENT);
        animator.AddState(FLIP_TRIGGER, flip);
        // No transition leads back to Hidden, so the Rebind in ResetCardAnimation is what turns
        // the card face down again.
        animator.AddTransition(null, FLIP_TRIGGER).OnTrigger(FLIP_TRIGGER);
        return animator;
    }
}
