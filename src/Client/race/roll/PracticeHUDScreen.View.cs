using System.Numerics;
using Pitwall.Client.UI;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

public partial class PracticeHUDScreen
{
    public const int BACK_TEXT = 9026026;
    public const int LIVE_BONUS_TEXT = 9026027;
    private const float CARD_WIDTH = 288;
    private const float CARD_HEIGHT = 400;
    private const float CARD_GAP = 36;
    private const float FLIP = 0.12f;
    private const float CARD_STAGGER = 0.18f;
    private const float FIRST_FLIP = 0.08f;
    private static readonly Color s_CardBack = new(0x37, 0x41, 0x4C);

    public override void BuildView(GameObject root)
    {
        RectTransform rootRt = root.GetComponent<RectTransform>()!;
        rootRt.With(new Image { Color = Theme.Background, RaycastTarget = false });
        RectTransform page = rootRt.Add(Views.Fill("Page"));
        page.With(new VerticalLayoutGroup
        {
            Padding = new RectOffset(Theme.ScreenPadding, NavigationLooks.TOP_BAR_HEIGHT + Theme.Space3, Theme.ScreenPadding, Theme.Space6),
            Spacing = Theme.Space3,
            ChildAlignment = TextAnchor.UpperCenter,
            ControlChildWidth = true,
            ControlChildHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        GameObject logic = new("ButtonLogic", root);

        page.Add(HeaderCard());
        page.Add(SpeedCard());
        page.Add(LicenceBanner());
        RectTransform table = page.Add(new RectTransform("Table"));
        table.With(new LayoutElement { FlexibleHeight = 1, MinHeight = CARD_HEIGHT + 240 });
        table.Add(CardsArea());
        table.Add(ResultPanel());

        m_RollButton = ActionButton.Create(logic, "RollButton", "");
        m_BackButton = ActionButton.Create(logic, "BackButton", UIText.Get(BACK_TEXT));
        m_OpenGiftsButton = ActionButton.Create(logic, "OpenGiftsButton");
        m_ChatButton = ActionButton.Create(logic, "ChatButton");
        m_EnergyAdButton = ActionButton.Create(logic, "EnergyAdButton");
        m_AutoButton = ActionButton.Create(logic, "AutoButton");
        m_MultiplierButton = ActionButton.Create(logic, "MultiplierButton");
        m_InfoButton = ActionButton.Create(logic, "InfoButton");

        var row = new RectTransform("Buttons");
        row.With(new HorizontalLayoutGroup
        {
            Spacing = Theme.Space3, ChildAlignment = TextAnchor.MiddleCenter,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = false, ChildForceExpandHeight = true,
        });
        row.With(new LayoutElement { PreferredHeight = 168 });
        RectTransform back = Views.Button("Back", Theme.Secondary, m_BackButton, height: 168);
        back.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        row.Add(back);
        RectTransform roll = Views.Button("Roll", Theme.Primary, m_RollButton, height: 168);
        roll.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 2;
        // The label sits high, the step's energy cost under it.
        RectTransform rollLabel = roll.GameObject.Find("RollLabel")!.GetComponent<RectTransform>()!;
        rollLabel.Insets = new RectOffset(Theme.Space2, 0, Theme.Space2, 56);
        rollLabel.GameObject.GetComponent<ThemeLabel>()!.FontSize = Theme.HeadingSize;
        RectTransform cost = Views.Label("Cost", "", Theme.CaptionSize, Theme.Text, bold: true);
        cost.Anchors = AnchorPreset.StretchBottom;
        cost.Size = new Vector2(0, 48);
        cost.AnchoredPosition = new Vector2(0, 20);
        cost.GameObject.GetComponent<LayoutElement>()!.IgnoreLayout = true;
        roll.Add(cost);
        m_RollCostLabel = cost.GameObject.GetComponent<ThemeLabel>();
        row.Add(roll);
        page.Add(row);
    }

    private static ThemeLabel LabelIn(RectTransform parent, string name, float size, Color color, bool bold = false, TextAnchor align = TextAnchor.MiddleCenter)
    {
        RectTransform rt = parent.Add(Views.Label(name, "", size, color, bold, align));
        return rt.GameObject.GetComponent<ThemeLabel>()!;
    }

    private RectTransform HeaderCard()
    {
        RectTransform card = Views.Card("Header", 0);
        card.Anchors = AnchorPreset.Stretch;
        m_LapLabel = LabelIn(card, "Lap", Theme.HeadingSize, Theme.Text, bold: true);
        m_TimerLabel = LabelIn(card, "Timer", Theme.CaptionSize, Theme.Accent2);
        var teams = new RectTransform("Teams");
        teams.With(new HorizontalLayoutGroup
        {
            Spacing = Theme.Space2, ChildAlignment = TextAnchor.MiddleCenter,
            ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true,
        });
        teams.With(new LayoutElement { PreferredHeight = 64 });
        card.Add(teams);
        m_PlayerTeamName = LabelIn(teams, "PlayerTeam", Theme.BodySize, Theme.Accent, bold: true, TextAnchor.MiddleLeft);
        m_PlayerTeamName.RichText = false;
        ThemeLabel vs = LabelIn(teams, "Versus", Theme.CaptionSize, Theme.TextSecondary);
        vs.Text = "VS";
        vs.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 72;
        vs.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 0;
        m_RivalTeamName = LabelIn(teams, "RivalTeam", Theme.BodySize, Theme.Text, bold: true, TextAnchor.MiddleRight);
        m_RivalTeamName.RichText = false;
        foreach (ThemeLabel name in new[] { m_PlayerTeamName, m_RivalTeamName })
        {
            name.WordWrap = false;
            name.GameObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        }
        return card;
    }

    private RectTransform SpeedCard()
    {
        RectTransform card = Views.Card("LapSpeed", 0);
        card.Anchors = AnchorPreset.Stretch;
        var figures = new RectTransform("Figures");
        figures.With(new HorizontalLayoutGroup
        {
            ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true,
            ChildForceExpandWidth = true, ChildForceExpandHeight = true,
        });
        figures.With(new LayoutElement { PreferredHeight = 96 });
        card.Add(figures);
        ThemeLabel player = LabelIn(figures, "PlayerSpeed", 80, Theme.Accent, bold: true, TextAnchor.MiddleLeft);
        ThemeLabel rival = LabelIn(figures, "RivalSpeed", 80, Theme.TextSecondary, bold: true, TextAnchor.MiddleRight);
        m_TeamSpeedParticleTarget = player.GameObject.GetComponent<RectTransform>();
        // Two sliders on one track: the player's share grows from the left, the rival's from the right.
        var bar = new RectTransform("Bar");
        bar.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        bar.With(new LayoutElement { PreferredHeight = 32 });
        card.Add(bar);
        Slider playerSlider = ShareSlider(bar, "PlayerShare", Theme.Accent, Slider.SliderDirection.LeftToRight);
        Slider rivalSlider = ShareSlider(bar, "RivalShare", Theme.Accent2, Slider.SliderDirection.RightToLeft);
        m_SpeedBar = card.With(new PractiveHUDSpeedBar
        {
            m_PlayerSpeedLabel = player, m_RivalSpeedLabel = rival, m_Slider = playerSlider, m_RivalSlider = rivalSlider,
        });
        m_ContributionLabel = LabelIn(card, "Contribution", Theme.CaptionSize, Theme.TextSecondary);
        return card;
    }

    private static Slider ShareSlider(RectTransform bar, string name, Color colour, Slider.SliderDirection direction)
    {
        var rt = new RectTransform(name) { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        var fill = new RectTransform("Fill") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        fill.With(new Image { Color = colour, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        rt.Add(fill);
        bar.Add(rt);
        return rt.With(new Slider { FillRect = fill, Direction = direction, MinValue = 0, MaxValue = 1, Interactable = false, TransitionMode = Selectable.Transition.None, Value = 0.5f });
    }

    private RectTransform LicenceBanner()
    {
        RectTransform banner = Views.Panel("TutorialLicense", Theme.XP.WithAlpha(0.25f), Theme.RowRadius);
        banner.With(new LayoutElement { PreferredHeight = 88 });
        RectTransform label = banner.Add(Views.Label("LicenseLabel", "", Theme.BodySize, Theme.Text, bold: true));
        label.Anchors = AnchorPreset.Stretch;
        label.Insets = new RectOffset(0);
        m_TutorialLicenseLabel = label.GameObject.GetComponent<ThemeLabel>();
        m_TutorialLicenseContainer = banner.GameObject;
        banner.GameObject.SetActive(false);
        return banner;
    }

    private RectTransform CardsArea()
    {
        var cards = new RectTransform("Cards") { Anchors = AnchorPreset.Top, Size = new Vector2(3 * CARD_WIDTH + 2 * CARD_GAP, CARD_HEIGHT), AnchoredPosition = new Vector2(0, Theme.Space3) };
        for (int i = 0; i < 3; i++)
        {
            var card = new RectTransform("Card" + i) { Anchors = AnchorPreset.Left, Size = new Vector2(CARD_WIDTH, CARD_HEIGHT), AnchoredPosition = new Vector2(i * (CARD_WIDTH + CARD_GAP), 0) };
            cards.Add(card);
            RectTransform back = card.Add(Views.Fill("Back"));
            back.With(new Image { Color = s_CardBack, CornerRadius = Theme.CardRadius, OutlineWidth = 4, OutlineColor = Theme.Stroke, RaycastTarget = false });
            var mark = new RectTransform("Mark") { Anchors = AnchorPreset.Center, Size = new Vector2(140, 140) };
            mark.With(new Image { Circle = true, Color = Theme.Background, OutlineWidth = 6, OutlineColor = Theme.Accent, RaycastTarget = false });
            back.Add(mark);
            RectTransform face = card.Add(Views.Fill("Face"));
            m_CardBackgrounds[i] = face.With(new Image { Color = Theme.Accent, CornerRadius = Theme.CardRadius, OutlineWidth = 6, OutlineColor = Theme.Text.WithAlpha(0.85f), RaycastTarget = false });
            var iconDisc = new RectTransform("IconDisc") { Anchors = AnchorPreset.Center, Size = new Vector2(200, 200) };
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
            face.GameObject.SetActive(false);
        }
        var match3 = new RectTransform("Match3") { Anchors = AnchorPreset.Center, Size = new Vector2(300, 300) };
        m_Match3Backing = match3.With(new Image { Circle = true, Color = Theme.Accent, OutlineWidth = 10, OutlineColor = Theme.Text, RaycastTarget = false });
        RectTransform big = Views.Label("Icon", "", 176, Theme.Text);
        big.Anchors = AnchorPreset.Stretch;
        big.Insets = new RectOffset(0);
        match3.Add(big);
        m_Match3Image = big.GameObject.GetComponent<ThemeLabel>();
        cards.Add(match3);
        match3.GameObject.SetActive(false);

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
        var rest = new AnimationClip("Rest", 0.01f);
        for (int i = 0; i < 3; i++)
        {
            string card = "Card" + i;
            rest.Scale(card, (0, Vector2.One)).Active(card + "/Back", (0, true)).Active(card + "/Face", (0, false));
        }
        rest.Active("Match3", (0, false));
        animator.AddState("Rest", rest);
        animator.AddState(MATCH3_TRIGGER, Reveal(MATCH3_TRIGGER, true));
        animator.AddState(MATCH2_TRIGGER, Reveal(MATCH2_TRIGGER, false));
        animator.AddState(NO_MATCH_TRIGGER, Reveal(NO_MATCH_TRIGGER, false));
        var reset = new AnimationClip("Reset", 2 * FLIP);
        for (int i = 0; i < 3; i++)
        {
            string card = "Card" + i;
            reset.Scale(card, (0, Vector2.One), (FLIP, new Vector2(0, 1)), (2 * FLIP, Vector2.One))
                .Active(card + "/Back", (0, false), (FLIP, true))
                .Active(card + "/Face", (0, true), (FLIP, false));
        }
        reset.Scale("Match3", (0, 1f), (FLIP, 0f)).Active("Match3", (0, true), (FLIP, false));
        animator.AddState(RESET_TRIGGER, reset);
        animator.AddTransition(null, RESET_TRIGGER).OnTrigger(RESET_TRIGGER);
        foreach (string reveal in new[] { MATCH3_TRIGGER, MATCH2_TRIGGER, NO_MATCH_TRIGGER })
            animator.AddTransition(null, reveal).OnTrigger(reveal).AllowSelf();
        animator.AddTransition(RESET_TRIGGER, "Rest").AfterExitTime(1);
        return animator;
    }

    private static AnimationClip Reveal(string name, bool three)
    {
        float turned = FIRST_FLIP + 2 * CARD_STAGGER + 2 * FLIP;
        float end = three ? turned + 0.65f : turned + 0.3f;
        var clip = new AnimationClip(name, end);
        for (int i = 0; i < 3; i++)
        {
            string card = "Card" + i;
            float s = FIRST_FLIP + i * CARD_STAGGER;
            clip.Scale(card, (0, Vector2.One), (s, Vector2.One), (s + FLIP, new Vector2(0, 1)), (s + 2 * FLIP, new Vector2(1.06f, 1.06f)), (s + 2 * FLIP + 0.08f, Vector2.One))
                .Active(card + "/Back", (0, true), (s + FLIP, false))
                .Active(card + "/Face", (0, false), (s + FLIP, true));
        }
        if (three)
        {
            float pop = turned + 0.1f;
            clip.Active("Match3", (0, false), (pop, true))
                .Scale("Match3", (0, 0.2f), (pop, 0.2f), (pop + 0.2f, 1.15f), (pop + 0.35f, 1f));
        }
        else
        {
            clip.Active("Match3", (0, false));
        }
        clip.Event(turned, "CardsTurned");
        clip.Event(end, "RevealFinished");
        return clip;
    }

    private RectTransform ResultPanel()
    {
        var panel = new RectTransform("Result") { Anchors = AnchorPreset.Bottom, Size = new Vector2(640, 168), AnchoredPosition = new Vector2(0, Theme.Space2) };
        panel.With(new Image { Color = Theme.Surface, CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        var icon = new RectTransform("Icon") { Anchors = AnchorPreset.Left, Size = new Vector2(120, 120), AnchoredPosition = new Vector2(Theme.Space4 + 60, 0) };
        m_ResultIcon = icon.With(new ThemeLabel { Size = 96, Color = Theme.Text });
        panel.Add(icon);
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
        m_BonusActiveObject = bonus.GameObject;
        m_ResultObject = panel.GameObject;
        panel.GameObject.SetActive(false);
        return panel;
    }
}
