/*
 * Builds the overtake card and the animation that plays on its lane picture. BuildLook makes the
 * card and calls LanePicture, which creates the track, shields, cars and result panel and attaches
 * the animator from BuildAnimator. Clips address those objects by name, so a name changed in one
 * place must change in the other. A lane trigger with the success flag selects a clip, and the
 * clip's events go through a relay component back to the dialog. The dialog's view fields are
 * assigned during BuildLook, and its buttons have to exist before that.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Overtake;

// The overtake's card: who defends, the three lanes seen from above with the two cars, the lane buttons and the
// continue button with its countdown. The lane animation plays the pass or the block and marks when the result
// shows and when the continue part is over.
public partial class OvertakeDialogBox : IDialogLook
{
    public const int TITLE_TEXT = 9061010;
    public const int LEFT_TEXT = 9061011;
    public const int MIDDLE_TEXT = 9061012;
    public const int RIGHT_TEXT = 9061013;
    public const int CONTINUE_TEXT = 9061014;
    public const int DEFENDED_BY_TEXT = 9061016;
    public const int PASSED_TEXT = 9061017;
    public const int BLOCKED_TEXT = 9061018;
    public const string IDLE_STATE = "Idle";
    public const string RESULT_SHOWN_EVENT = "ResultShown";
    public const string CONTINUE_FINISHED_EVENT = "ContinueFinished";
    /// <summary>
    /// Falls after the passing car has drawn level with its final lane position at 0.85 s, and
    /// leaves 0.65 s for the result to pop up before the clip ends.
    /// </summary>
    public const float RESULT_TIME = 0.95f;
    /// <summary>
    /// Both the length of a lane clip and the moment of its last event, so the two cannot drift
    /// apart.
    /// </summary>
    public const float CONTINUE_TIME = 1.6f;

    private static readonly Vector2 s_Picture = new(856, 600);
    /// <summary>
    /// Lane centres in stage pixels, indexed by lane number. They are 190 apart, the LaneWidth
    /// given to both tracks, and the middle one is half the picture's width of 856. A change to one
    /// of these needs the others changed too.
    /// </summary>
    private static readonly float[] s_LaneX = [238, 428, 618];
    /// <summary>
    /// Y grows downwards, so the player at 520 is behind the rival at 150, and moving ahead means a
    /// smaller Y.
    /// </summary>
    private static readonly Vector2 s_PlayerStart = new(428, 520);
    private static readonly Vector2 s_RivalStart = new(428, 150);
    private static readonly Vector2 s_Car = new(80, 160);
    /// <summary>
    /// Height of the defend marks, between the two cars' starting places; the blocked clip measures
    /// its knock from here.
    /// </summary>
    private const float SHIELD_Y = 300;

    private ThemeLabel? m_Outcome;

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.GameObject.GetComponent<VerticalLayoutGroup>()!.Spacing = Theme.Space2;
        ThemeLabel title = card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.TitleSize, Theme.Accent, bold: true)).GameObject.GetComponent<ThemeLabel>()!;

        RectTransform rival = card.Add(RaceViews.Row("Rival", 96, Theme.Space3));
        m_RivalProfilePic = RaceViews.Picture(rival, "RivalPicture", 88);
        var names = new RectTransform("Names");
        names.With(new VerticalLayoutGroup { ChildAlignment = TextAnchor.MiddleLeft, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        names.With(new LayoutElement { FlexibleWidth = 1 });
        rival.Add(names);
        ThemeLabel defendedBy = names.Add(Views.Label("DefendedBy", UIText.Get(DEFENDED_BY_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft)).GameObject.GetComponent<ThemeLabel>()!;
        ThemeLabel rivalName = RaceViews.PlayerLabel(names, "RivalName", Theme.SubheadingSize, Theme.Text);
        // An array field, given a single label here.
        m_RivalName = [rivalName];
        ThemeLabel teamName = RaceViews.PlayerLabel(rival, "RivalTeam", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleRight);
        teamName.GameObject.GetComponent<LayoutElement>()!.PreferredWidth = 260;
        var badge = new RectTransform("Badge") { Size = new Vector2(80, 80) };
        badge.With(new LayoutElement { PreferredWidth = 80, PreferredHeight = 80 });
        // The backing fills the 80-pixel badge, while the logo is inset by 16 on each side and so
        // gets 48.
        RectTransform backing = badge.Add(Views.Fill("Backing"));
        RectTransform logo = badge.Add(new RectTransform("Logo") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(16) });
        var teamBadge = badge.With(new UITeamBadge
        {
            m_Backing = backing.With(new Image { Color = Theme.SurfaceRaised, PreserveAspect = true, RaycastTarget = false }),
            m_Logo = logo.With(new Image { Color = Color.Clear, PreserveAspect = true, RaycastTarget = false }),
        });
        rival.Add(badge);
        m_RivalTeamDetails = rival.With(new UITeamDetails { m_TeamName = teamName, m_TeamBadge = teamBadge });

        card.Add(LanePicture());

        // Button order matches the lane index: left, middle and right are 0, 1 and 2, as in
        // s_LaneX.
        RectTransform buttons = Views.ButtonRow(
            Views.Button("Left", Theme.Secondary, m_Button1!), Views.Button("Middle", Theme.Secondary, m_Button2!), Views.Button("Right", Theme.Secondary, m_Button3!));
        card.Add(buttons);
        m_ButtonsContainer = buttons.GameObject;

        RectTransform close = Views.Button("Continue", Theme.Primary, m_CloseButtons[0]);
        var fill = new RectTransform("Countdown") { Anchors = AnchorPreset.StretchBottom, Size = new Vector2(0, 10), AnchoredPosition = new Vector2(0, 0) };
        // Keeps the bar out of the button's layout, so it stays a 10-pixel strip along the bottom
        // edge rather than taking a place beside the label.
        fill.With(new LayoutElement { IgnoreLayout = true });
        // Starts empty and fills horizontally as FillAmount is raised.
        m_FillImage = fill.With(new Image { Color = Theme.Text.WithAlpha(0.55f), Type = Image.ImageType.Filled, Fill = Image.FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false });
        close.Add(fill);
        card.Add(Views.ButtonRow(close));
        visual.SetCard(card);
        // Looks these two texts up again on opening, so the card does not keep the wording it was
        // built with.
        visual.OnOpen(() =>
        {
            title.Text = UIText.Get(TITLE_TEXT);
            defendedBy.Text = UIText.Get(DEFENDED_BY_TEXT);
        });
        visual.Bind(() =>
        {
            // The outcome text needs the data, a chosen lane (a negative index means none) and
            // m_OutcomeKnown; until all three hold, the label is blanked, which also clears the
            // previous overtake's text.
            if (m_Outcome != null && m_OvertakeData != null && m_ChosenLane >= 0 && m_OutcomeKnown)
            {
                // A true entry is a defended lane. With Lanes [false, true, false], choosing 1
                // reads as blocked and choosing 0 as passed. An index beyond the array counts as
                // passed, and the length test keeps it from throwing.
                bool blocked = m_ChosenLane < m_OvertakeData.Lanes.Length && m_OvertakeData.Lanes[m_ChosenLane];
                m_Outcome.Text = UIText.Get(blocked ? BLOCKED_TEXT : PASSED_TEXT);
                m_Outcome.Color = blocked ? Theme.Negative : Theme.Positive;
            }
            else if (m_Outcome != null)
            {
                m_Outcome.Text = "";
            }
        });
    }

    // The three lanes from above: the rival ahead in the middle, the player behind, the defend marks between them.
    private RectTransform LanePicture()
    {
        var picture = new RectTransform("Lanes");
        picture.With(new LayoutElement { PreferredHeight = s_Picture.Y });
        // Clips what the clips move or enlarge beyond the picture's bounds.
        picture.With(new RectMask());
        picture.With(new Image { Color = RaceTrackGraphic.GRASS, CornerRadius = Theme.RowRadius, RaycastTarget = false });

        // The stage has a fixed size whatever width the card gives the picture, so the clips can
        // use plain pixel positions.
        var stage = new RectTransform("Stage") { Anchors = AnchorPreset.Top, Size = s_Picture };
        picture.Add(stage);
        RectTransform circuit = stage.Add(Views.Fill("CircuitTrack"));
        circuit.With(new LaneTrackGraphic { Lanes = s_LaneX, LaneWidth = 190 });
        m_CirctuitTrack = circuit.GameObject;
        RectTransform simulator = stage.Add(Views.Fill("SimulatorTrack"));
        simulator.With(new LaneTrackGraphic { Lanes = s_LaneX, LaneWidth = 190, Simulator = true });
        m_SimulatorTrack = simulator.GameObject;
        // Both tracks are built on the same lanes, and the circuit is the one left visible at
        // first.
        simulator.GameObject.SetActive(false);

        m_DefendIcons = new GameObject?[3];
        for (int i = 0; i < 3; i++)
        {
            RectTransform shield = stage.Add(At("Defend" + i, new Vector2(s_LaneX[i], SHIELD_Y), new Vector2(96, 96)));
            RaceViews.ArtImage(shield, RaceViews.SHIELD, Color.White);
            // Kept by lane index and hidden, so no lane's defence shows when the picture is first
            // built.
            m_DefendIcons[i] = shield.GameObject;
            shield.GameObject.SetActive(false);
        }
        // "RivalCar", "PlayerCar", "Result" and "Defend" plus the lane number are the names the
        // animation clips look for.
        stage.Add(Car("RivalCar", s_RivalStart, Theme.Accent2));
        stage.Add(Car("PlayerCar", s_PlayerStart, Theme.Accent));

        RectTransform result = stage.Add(At("Result", new Vector2(s_Picture.X / 2, 530), new Vector2(520, 130)));
        result.With(new Image { Color = Theme.Background.WithAlpha(0.95f), CornerRadius = Theme.CardRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke, RaycastTarget = false });
        result.With(new VerticalLayoutGroup { Padding = new RectOffset(Theme.Space2), ChildAlignment = TextAnchor.MiddleCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        m_Outcome = RaceViews.FigureLabel(result, "Outcome", Theme.HeadingSize, Theme.Positive, TextAnchor.MiddleCenter);
        RectTransform amounts = result.Add(RaceViews.Row("Amounts", 56, Theme.Space4, TextAnchor.MiddleCenter));
        m_Results = [RaceViews.FigureLabel(amounts, "First", Theme.SubheadingSize, Theme.Accent2, TextAnchor.MiddleCenter),
            RaceViews.FigureLabel(amounts, "Second", Theme.SubheadingSize, Theme.XP, TextAnchor.MiddleCenter)];
        // Hidden at build; a lane clip switches it on at RESULT_TIME.
        result.GameObject.SetActive(false);

        // The relay holds the dialog, so the animator's two events reach it without the static
        // BuildAnimator knowing of any dialog.
        var relay = stage.With(new OvertakeGameAnimationEventHandler { m_OvertakeDialogBox = this });
        m_Animator = stage.With(BuildAnimator());
        m_Animator.On(RESULT_SHOWN_EVENT, relay.OnResultShown);
        m_Animator.On(CONTINUE_FINISHED_EVENT, relay.OnContinueFinished);
        return picture;
    }

    /// <summary>
    /// Places a rectangle by its centre, measured from the stage's top left corner. The clips write
    /// the same kind of position, which lets them share the start points and lane centres with the
    /// layout.
    /// </summary>
    private static RectTransform At(string name, Vector2 centre, Vector2 size) =>
        new(name) { Anchors = AnchorPreset.TopLeft, Pivot = new Vector2(0.5f, 0.5f), Size = size, AnchoredPosition = centre };

    // A car from above pointing up the lanes, with its shadow.
    private static RectTransform Car(string name, Vector2 centre, Color colour)
    {
        RectTransform car = At(name, centre, s_Car);
        // The negative inset makes the shadow reach 8 pixels past the car on each side: 96 by 176
        // around a car of 80 by 160.
        RectTransform shadow = car.Add(new RectTransform("Shadow") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(-8) });
        RaceViews.ArtImage(shadow, RaceViews.CAR_SHADOW_UP, Color.White);
        // The body alone takes the car's colour; shadow and detail are drawn with white.
        RaceViews.ArtImage(car.Add(Views.Fill("Body")), RaceViews.CAR_BODY_UP, colour);
        RaceViews.ArtImage(car.Add(Views.Fill("Detail")), RaceViews.CAR_DETAIL_UP, Color.White);
        return car;
    }

    /// <summary>
    /// The lane animation: at rest the cars wait; "Left", "Middle" or "Right" sends the player's car into that lane,
    /// past the rival when "Success" is set, into the defence otherwise. "ResultShown" marks the outcome, then the
    /// result pops up and "ContinueFinished" ends it.
    /// </summary>
    public static Animator BuildAnimator()
    {
        var animator = new Animator();
        var idle = new AnimationClip(IDLE_STATE, 0.01f);
        // Puts back what a lane clip changes on the cars' positions, the player's scale and the
        // result panel, so that the rest state does not show the end of a pass.
        idle.AnchoredPosition("PlayerCar", (0, Pos(s_PlayerStart))).AnchoredPosition("RivalCar", (0, Pos(s_RivalStart)))
            .Scale("PlayerCar", (0, 1f)).Active("Result", (0, false));
        animator.AddState(IDLE_STATE, idle);
        animator.DefaultState = IDLE_STATE;
        for (int lane = 0; lane < 3; lane++)
        {
            // Two clips per lane, six in all. Both answer to the same trigger and the flag decides
            // between them, so SUCCESS has to hold the outcome by the time the trigger is taken.
            foreach (bool success in new[] { true, false })
            {
                string state = LANE_TRIGGERS[lane] + (success ? SUCCESS : "Blocked");
                animator.AddState(state, LaneClip(state, lane, success));
                animator.AddTransition(null, state).OnTrigger(LANE_TRIGGERS[lane]).WhenBool(SUCCESS, success);
            }
        }
        return animator;
    }

    private static Vector2 Pos(Vector2 centre) => centre;

    /// <summary>
    /// Builds one lane's clip for a pass or a block. Both start from the rest positions and bring
    /// the player to Y 440 in the chosen lane by 0.3 s, so the outcome cannot be told from the
    /// first move; the shared result part is added at the end.
    /// </summary>
    private static AnimationClip LaneClip(string name, int lane, bool success)
    {
        float x = s_LaneX[lane];
        var clip = new AnimationClip(name, CONTINUE_TIME);
        // On a pass the player ends at Y 90 and the rival at 350. Choosing the middle lane sends
        // the rival to X 618, since both would otherwise share 428. On a block the player reaches
        // 370 at 0.55 s, 70 short of the shield's centre, and is pushed back to 440 while the
        // rival pulls ahead from 150 to 110; that lane's shield swells to 1.3 as the car shrinks
        // to 0.9.
        if (success)
        {
            // The rival gives way: it drops back, and out of the way when the player takes its lane.
            float rivalX = lane == 1 ? s_LaneX[2] : s_RivalStart.X;
            clip.AnchoredPosition("PlayerCar", (0, Pos(s_PlayerStart)), (0.3f, Pos(new Vector2(x, 440))), (0.85f, Pos(new Vector2(x, 110))), (CONTINUE_TIME, Pos(new Vector2(x, 90))))
                .AnchoredPosition("RivalCar", (0, Pos(s_RivalStart)), (0.3f, Pos(s_RivalStart)), (0.85f, Pos(new Vector2(rivalX, 330))), (CONTINUE_TIME, Pos(new Vector2(rivalX, 350))))
                .Scale("PlayerCar", (0, 1f), (0.55f, 1.08f), (0.85f, 1f));
        }
        else
        {
            // Into the defence and back: a knock, a wobble.
            clip.AnchoredPosition("PlayerCar", (0, Pos(s_PlayerStart)), (0.3f, Pos(new Vector2(x, 440))), (0.55f, Pos(new Vector2(x, SHIELD_Y + 70))),
                    (0.75f, Pos(new Vector2(x, SHIELD_Y + 130))), (CONTINUE_TIME, Pos(new Vector2(x, SHIELD_Y + 140))))
                .AnchoredPosition("RivalCar", (0, Pos(s_RivalStart)), (CONTINUE_TIME, Pos(new Vector2(s_RivalStart.X, s_RivalStart.Y - 40))))
                .Scale("PlayerCar", (0, 1f), (0.55f, 1f), (0.62f, 0.9f), (0.8f, 1f))
                .Scale("Defend" + lane, (0, 1f), (0.55f, 1f), (0.62f, 1.3f), (0.8f, 1f));
        }
        // The scale is held at 0.6 until the panel appears, so the pop starts small: 0.6 at 0.95
        // s, 1.08 at 1.10 s and 1 at 1.25 s, settled 0.35 s before the clip ends.
        clip.Active("Result", (0, false), (RESULT_TIME, true))
            .Scale("Result", (0, 0.6f), (RESULT_TIME, 0.6f), (RESULT_TIME + 0.15f, 1.08f), (RESULT_TIME + 0.3f, 1f));
        // Fires at the same time as the panel is switched on, so the dialog can react just as the
        // result comes into view.
        clip.Event(RESULT_TIME, RESULT_SHOWN_EVENT);
        clip.Event(CONTINUE_TIME, CONTINUE_FINISHED_EVENT);
        return clip;
    }
}
