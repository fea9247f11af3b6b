/*
 * Shows the score of an attempt on a round gauge whose full scale is the bust value. Setup fixes
 * the scale and places the bracket marks, so it must run before ProcessScore, which turns a score
 * into a position from 0 to 1. An animated score is then moved by OnUpdate each frame through
 * three separate animations, for bar, needle and number, and the caller's callback runs once they
 * have all stopped. Create builds the parts, with fill and markers sharing one angular range.
 */
using System.Globalization;
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Tweening;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>The score dial: an arc that fills to the drawn total, a needle that overshoots into place, the bracket marks, the total in the middle.</summary>
public class UICardGameDial : UIWidgetBase
{
    public UIRadialSlider? m_CurrentScoreSlider;
    public UIRadialSlider? m_NeedleSlider;
    public UIRadialSlider[] m_BracketValues = [];
    public Label[] m_BracketValuesLabels = [];
    public Label? m_CurrentScoreLabel;
    public Image? m_FillImage;
    public EaseCurve m_NeedleLerpCurve = EaseCurve.OutBack;
    public EaseCurve m_ScoreLerpCurve = EaseCurve.InOutSin;
    public float m_NeedleLerpTime = 0.8f;
    public float m_ScoreLerpTime = 0.4f;
    /// <summary>
    /// Fill amounts at positions 0 and 1. They are the marker angles as parts of a full turn: 39.6
    /// / 360 = 0.11 and 327.6 / 360 = 0.91. If one pair changes without the other, the arc's end
    /// and the needle drift apart.
    /// </summary>
    public Vector2 m_ScoreFillBounds = new(0.11f, 0.91f);

    private readonly AnimatedFloat m_BarLerp = new();
    private readonly AnimatedFloat m_NeedleLerp = new();
    private readonly AnimatedFloat m_NumberLerp = new();
    private int m_NewScore;
    private int m_MaxScore = 21;
    private float m_NormalisedPipSize = 1f / 21;
    /// <summary>
    /// Set by an animated ProcessScore and cleared by OnUpdate when the last of the three
    /// animations has stopped.
    /// </summary>
    private bool m_Animating;
    private Action? m_OnAnimationCompleted;

    public bool animating => m_Animating;

    public float needle => m_NeedleSlider?.m_CurrentAlpha ?? 0;

    public float bar => m_CurrentScoreSlider?.m_CurrentAlpha ?? 0;

    public string scoreText => m_CurrentScoreLabel?.Text ?? "";

    public void Setup(CardGameBalance balance)
    {
        // Keeps the scale at 1 or more, so the division below cannot be by zero.
        m_MaxScore = Math.Max(1, balance.BustValue);
        m_NormalisedPipSize = 1f / m_MaxScore;
        m_CurrentScoreSlider?.SetAlpha(0);
        m_NeedleSlider?.SetAlpha(0);
        CardGameBalance.CardPointRewardBracket[] brackets = balance.RewardBrackets ?? [];
        for (int i = 0; i < m_BracketValues.Length; i++)
        {
            // The last bracket gets no mark because no further bracket starts after it. Marks
            // without a bracket, or with a null one, are hidden.
            bool shown = i < brackets.Length - 1 && brackets[i] != null;
            m_BracketValues[i].GameObject.SetActive(shown);
            if (!shown)
                continue;
            // The mark stands at the first score past the bracket. With a bust value of 21 and an
            // upper bound of 16, it is labelled 17 and sits at 17 / 21, about 0.81.
            m_BracketValues[i].SetAlpha(m_NormalisedPipSize * (brackets[i].CardPointsUpperBracket + 1));
            if (i < m_BracketValuesLabels.Length)
                m_BracketValuesLabels[i].Text = (brackets[i].CardPointsUpperBracket + 1).ToString(CultureInfo.CurrentCulture);
        }
    }

    public void ProcessScore(int score, Action? callback, bool animate)
    {
        m_OnAnimationCompleted = callback;
        m_NewScore = score;
        // Only the position is capped, not the number. With a bust value of 21, a score of 25 puts
        // the needle at 1 while the label still reads 25.
        float x = m_NormalisedPipSize * Math.Min(score, m_MaxScore);
        if (animate)
        {
            m_BarLerp.SetValue(x, AnimatedFloat.Animation.Animate, 0, m_ScoreLerpTime, m_ScoreLerpCurve);
            // The needle has its own time and curve: by default it takes 0.8 against 0.4 for bar
            // and number, so it is the last to settle and sets when the animation ends.
            m_NeedleLerp.SetValue(x, AnimatedFloat.Animation.Animate, 0, m_NeedleLerpTime, m_NeedleLerpCurve);
            m_NumberLerp.SetValue(score, AnimatedFloat.Animation.Animate, 0, m_ScoreLerpTime, m_ScoreLerpCurve);
            m_Animating = true;
            return;
        }
        // The animated values are set too, although the widgets are written directly below, so
        // that they agree with what is on show when the next animation begins.
        m_BarLerp.SetValue(x, AnimatedFloat.Animation.DontAnimate, 0, 0, m_ScoreLerpCurve);
        m_NeedleLerp.SetValue(x, AnimatedFloat.Animation.DontAnimate, 0, 0, m_NeedleLerpCurve);
        m_NumberLerp.SetValue(score, AnimatedFloat.Animation.DontAnimate, 0, 0, m_ScoreLerpCurve);
        m_CurrentScoreSlider?.SetAlpha(x);
        m_NeedleSlider?.SetAlpha(x);
        SetFill(x);
        if (m_CurrentScoreLabel != null)
            m_CurrentScoreLabel.Text = score.ToString(CultureInfo.CurrentCulture);
    }

    private void SetFill(float x)
    {
        if (m_FillImage == null)
            return;
        // Maps the position onto the visible arc: with the default bounds, 0.5 gives 0.11 + 0.8 *
        // 0.5 = 0.51.
        float fill = m_ScoreFillBounds.X + (m_ScoreFillBounds.Y - m_ScoreFillBounds.X) * x;
        // Changes of 1/512 of a turn or less, about 0.7 degrees, are skipped, so the image is not
        // updated for steps too small to notice.
        if (MathF.Abs(m_FillImage.FillAmount - fill) > 1f / 512)
            m_FillImage.FillAmount = fill;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (!m_Animating)
            return;
        // Stays false only when none of the three was still animating at the start of this frame.
        // The frame that finishes the last one therefore still counts as running, and completion
        // follows on the next.
        bool running = false;
        if (m_BarLerp.state == AnimatedFloat.State.Animating)
        {
            m_BarLerp.Update();
            m_CurrentScoreSlider?.SetAlpha(m_BarLerp.value);
            SetFill(m_BarLerp.value);
            running = true;
        }
        if (m_NumberLerp.state == AnimatedFloat.State.Animating)
        {
            m_NumberLerp.Update();
            // The value passes through fractions on its way, so it is rounded to a whole number
            // for display.
            if (m_CurrentScoreLabel != null)
                m_CurrentScoreLabel.Text = ((int)MathF.Round(m_NumberLerp.value, MidpointRounding.ToEven)).ToString(CultureInfo.CurrentCulture);
            running = true;
        }
        if (m_NeedleLerp.state == AnimatedFloat.State.Animating)
        {
            m_NeedleLerp.Update();
            m_NeedleSlider?.SetAlpha(m_NeedleLerp.value);
            running = true;
        }
        if (running)
            return;
        // Values already in place end on the next frame, and still report.
        m_Animating = false;
        // Writes the exact score at the end, whatever the last rounded step showed.
        if (m_CurrentScoreLabel != null)
            m_CurrentScoreLabel.Text = m_NewScore.ToString(CultureInfo.CurrentCulture);
        // The field is cleared before the call because the callback may start a new ProcessScore,
        // whose own callback would otherwise be wiped.
        Action? done = m_OnAnimationCompleted;
        m_OnAnimationCompleted = null;
        done?.Invoke();
    }

    public const float SIZE = 440;
    /// <summary>
    /// Ends of the marker travel in degrees, measured clockwise from the bottom. The gap between
    /// them is left open at the foot of the dial.
    /// </summary>
    private const float MIN_ANGLE = 39.6f, MAX_ANGLE = 327.6f;

    /// <summary>
    /// Gives the score mark, the needle and the bracket marks the same angles, origin and
    /// direction, so equal positions line up on the dial; only the radius differs.
    /// </summary>
    private static UIRadialSlider Slider(RectTransform parent, RectTransform marker, float radius)
    {
        UIRadialSlider slider = parent.GameObject.AddComponent(new UIRadialSlider
        {
            m_TransformToMove = marker, m_DistanceFromCenter = radius, m_MinAngle = MIN_ANGLE, m_MaxAngle = MAX_ANGLE,
            m_StartPosition = UIRadialSlider.RadialOrigin.Bottom, m_Clockwise = true,
        });
        return slider;
    }

    /// <summary>The dial: a ring filled from the bottom clockwise, a needle on it, bracket marks outside it, the total in the middle.</summary>
    public static UICardGameDial Create(RectTransform parent, int markers)
    {
        var rt = new RectTransform("Dial");
        rt.With(new LayoutElement { PreferredWidth = SIZE, MinWidth = SIZE, PreferredHeight = SIZE, MinHeight = SIZE });
        parent.Add(rt);
        UICardGameDial dial = rt.With(new UICardGameDial());
        var ring = new RectTransform("Ring") { Anchors = AnchorPreset.Center, Size = new Vector2(SIZE - 80, SIZE - 80) };
        ring.With(new Image { Circle = true, Color = Theme.SurfaceRaised, RaycastTarget = false });
        rt.Add(ring);
        RectTransform fill = Views.Fill("Fill", ring.GameObject);
        dial.m_FillImage = fill.With(new Image { Circle = true, Color = Theme.Accent, Type = Image.ImageType.Filled, Fill = Image.FillMethod.Radial360, FillOrigin = 0, FillClockwise = true, FillAmount = 0.11f, RaycastTarget = false });
        // The hole covers the middle of the filled disc, which makes it look like a ring: radius
        // 180 outside and 135 inside.
        var hole = new RectTransform("Hole") { Anchors = AnchorPreset.Center, Size = new Vector2(SIZE - 170, SIZE - 170) };
        hole.With(new Image { Circle = true, Color = Theme.Surface, RaycastTarget = false });
        ring.Add(hole);
        var score = new RectTransform("Score") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        dial.m_CurrentScoreLabel = score.With(new Label("0") { FontSize = 112, Color = Theme.Text, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false });
        hole.Add(score);

        var pivot = new RectTransform("ScorePivot") { Anchors = AnchorPreset.Center, Size = Vector2.Zero };
        rt.Add(pivot);
        var scoreMark = new RectTransform("ScoreMark") { Anchors = AnchorPreset.Center, Size = new Vector2(18, 18) };
        scoreMark.With(new Image { Circle = true, Color = Theme.Accent, RaycastTarget = false });
        pivot.Add(scoreMark);
        // Halfway between the ring's two edges: (440 - 125) / 2 = 157.5, the mean of 180 and 135.
        // It has to follow if the ring or hole is resized.
        dial.m_CurrentScoreSlider = Slider(pivot, scoreMark, (SIZE - 125) / 2);

        var needlePivot = new RectTransform("NeedlePivot") { Anchors = AnchorPreset.Center, Size = Vector2.Zero };
        rt.Add(needlePivot);
        var needle = new RectTransform("Needle") { Anchors = AnchorPreset.Center, Size = new Vector2(40, 40) };
        needle.With(new Image { Circle = true, Color = Theme.Text, OutlineWidth = 6, OutlineColor = Theme.Background, RaycastTarget = false });
        needlePivot.Add(needle);
        dial.m_NeedleSlider = Slider(needlePivot, needle, (SIZE - 125) / 2);

        dial.m_BracketValues = new UIRadialSlider[markers];
        dial.m_BracketValuesLabels = new Label[markers];
        for (int i = 0; i < markers; i++)
        {
            var markPivot = new RectTransform("MarkPivot" + i) { Anchors = AnchorPreset.Center, Size = Vector2.Zero };
            rt.Add(markPivot);
            var mark = new RectTransform("Mark" + i) { Anchors = AnchorPreset.Center, Size = new Vector2(60, 40) };
            dial.m_BracketValuesLabels[i] = mark.With(new Label("") { FontSize = Theme.SmallSize, Color = Theme.TextSecondary, Alignment = TextAnchor.MiddleCenter, Font = Pitwall.Engine.Text.Fonts.CondensedBold, RichText = false });
            markPivot.Add(mark);
            // At radius 220 - 14 = 206, the labels are centred outside the ring's edge at 180.
            dial.m_BracketValues[i] = Slider(markPivot, mark, SIZE / 2 - 14);
        }
        return dial;
    }
}
