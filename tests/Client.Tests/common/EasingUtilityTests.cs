/*
 * Checks the easing curves against hand-worked values, then the AnimatedFloat that moves a number
 * along them. One table feeds the curve test, which compares the plain ease function with the
 * scaled and vector forms. The AnimatedFloat tests call SetValue to begin a move, push time on
 * with Advance, and read value, value01 and state after each step. The last test lets engine
 * frames supply the time through a small component.
 */
using System.Numerics;
using Pitwall.Engine.Tweening;

namespace Pitwall.Client.Tests.Common;

using static EasingUtility;
using Easing = Pitwall.Engine.Tweening.EaseCurve;

public class EasingUtilityTests
{
    /// <summary>
    /// An exponential ease-in is 2^(10(t - 1)), so it starts at 2^-10 instead of 0 and reaches 2^-5
    /// = 0.03125 halfway. The in-out and elastic rows use halves and quarters of the same offset.
    /// </summary>
    private const float HALF_EXP = 0.0009765625f; // 2^-10

    // f(0), f(0.5), f(1) of every curve, worked out by hand from its shape.
    public static TheoryData<Easing, float, float, float> CurveValues => new()
    {
        { Easing.Linear, 0f, 0.5f, 1f },
        { Easing.InQuad, 0f, 0.25f, 1f },
        { Easing.OutQuad, 0f, 0.75f, 1f },
        { Easing.InOutQuad, 0f, 0.5f, 1f },
        { Easing.OutInQuad, 0f, 0.5f, 1f },
        { Easing.InCubic, 0f, 0.125f, 1f },
        { Easing.OutCubic, 0f, 0.875f, 1f },
        { Easing.InOutCubic, 0f, 0.5f, 1f },
        { Easing.OutInCubic, 0f, 0.5f, 1f },
        { Easing.InQuart, 0f, 0.0625f, 1f },
        { Easing.OutQuart, 0f, 0.9375f, 1f },
        { Easing.InOutQuart, 0f, 0.5f, 1f },
        { Easing.OutInQuart, 0f, 0.5f, 1f },
        { Easing.InQuint, 0f, 0.03125f, 1f },
        { Easing.OutQuint, 0f, 0.96875f, 1f },
        { Easing.InOutQuint, 0f, 0.5f, 1f },
        { Easing.OutInQuint, 0f, 0.5f, 1f },
        { Easing.InSin, 0f, 1f - MathF.Sqrt(0.5f), 1f },
        { Easing.OutSin, 0f, MathF.Sqrt(0.5f), 1f },
        { Easing.InOutSin, 0f, 0.5f, 1f },
        { Easing.OutInSin, 0f, 0.5f, 1f },
        { Easing.InExp, HALF_EXP, 0.03125f, 1f },
        { Easing.OutExp, 0f, 0.96875f, 1f - HALF_EXP },
        { Easing.InOutExp, HALF_EXP / 2f, 0.5f, 1f - HALF_EXP / 2f },
        { Easing.OutInExp, 0f, 0.5f + HALF_EXP / 2f, 1f },
        { Easing.InCirc, 0f, 1f - MathF.Sqrt(0.75f), 1f },
        { Easing.OutCirc, 0f, MathF.Sqrt(0.75f), 1f },
        { Easing.InOutCirc, 0f, 0.5f, 1f },
        { Easing.OutInCirc, 0f, 0.5f, 1f },
        // The elastic sine at the ends is sin(-pi/2) or sin(pi/6): no special case at the ends.
        { Easing.InElastic, -HALF_EXP / 2f, -0.03125f * MathF.Sin(-0.575f * 2f * MathF.PI / 0.3f), 1f },
        { Easing.OutElastic, 0f, 1f + 0.03125f * MathF.Sin(0.425f * 2f * MathF.PI / 0.3f), 1f + HALF_EXP / 2f },
        { Easing.InOutElastic, -HALF_EXP / 4f, 0.5f, 1f + HALF_EXP / 4f },
        { Easing.OutInElastic, 0f, 0.5f - HALF_EXP / 4f, 1f },
        { Easing.InBounce, 0f, 0.234375f, 1f },
        { Easing.OutBounce, 0f, 0.765625f, 1f },
        { Easing.InOutBounce, 0f, 0.5f, 1f },
        { Easing.OutInBounce, 0f, 0.5f, 1f },
        { Easing.InBack, 0f, 0.25f * (2.70158f * 0.5f - 1.70158f), 1f },
        { Easing.OutBack, 0f, 1f + 0.25f * (1.70158f - 2.70158f * 0.5f), 1f },
        { Easing.InOutBack, 0f, 0.5f, 1f },
        { Easing.OutInBack, 0f, 0.5f, 1f },
    };

    /// <summary>
    /// Guards against a row being lost from the table: one linear curve plus ten families of four.
    /// The number is a literal, so adding a row means changing it too.
    /// </summary>
    [Fact]
    public void EveryCurveHasAnExpectedRow() => Assert.Equal(41, CurveValues.Count);

    [Theory]
    [MemberData(nameof(CurveValues))]
    public void CurvesAtZeroHalfAndOne(Easing curve, float at0, float atHalf, float at1)
    {
        Func<float, float> f = Ease.Curve(curve)!;
        Assert.Equal(at0, f(0f), 5);
        Assert.Equal(atHalf, f(0.5f), 5);
        Assert.Equal(at1, f(1f), 5);

        // The scaled, clamped and vector forms agree with the ease function.
        Assert.Equal(10f + 10f * atHalf, EaseByType(curve, 10f, 20f, 0.5f), 4);
        // Progress is clamped in this form, so 1.5 reads as 1 and -0.5 as 0. The expected end uses
        // at1 because not every curve ends on 1: OutExp stops near 19.99 here, not 20.
        Assert.Equal(10f + 10f * at1, EaseByType(curve, 10f, 20f, 1.5f), 4);
        Assert.Equal(10f + 10f * at0, EaseByType(curve, 10f, 20f, -0.5f), 4);
        // One eased progress drives all three axes. For InQuad it is 0.25, giving (0.25, 12.5,
        // -2).
        Vector3 v = EaseByType(curve, new Vector3(0, 10, -4), new Vector3(1, 20, 4), 0.5f);
        Assert.Equal(atHalf, v.X, 4);
        Assert.Equal(10f + 10f * atHalf, v.Y, 4);
        Assert.Equal(-4f + 8f * atHalf, v.Z, 4);
    }

    [Fact]
    public void CurvesPlugInAsEaseFunctions()
    {
        Func<float, float> ease = Ease.OutQuad;
        Assert.Equal(0.75f, ease(0.5f));
        // The curves number 41, and value 41 has none, so the lookup gives null where a known
        // curve gives a function.
        Assert.Null(Ease.Curve((Easing)41));
    }

    [Fact]
    public void UnknownCurveGivesZero()
    {
        // The fallback is zero itself, not the start value of 5 or the end value of 10.
        Assert.Equal(0f, EaseByType((Easing)41, 5f, 10f, 0.5f));
        Assert.Equal(Vector3.Zero, EaseByType((Easing)41, Vector3.One, Vector3.One * 2, 0.5f));
    }

    [Fact]
    public void NamedAndVectorFormsDoNotClamp()
    {
        float inside = EaseByType(Easing.InBack, Vector3.Zero, Vector3.One, 1f).X;
        // InBack is t * t * (2.70158t - 1.70158), which is 1 at t = 1 and about 2.22 at t = 1.2. A
        // clamped form would give 1 for both.
        float beyond = EaseByType(Easing.InBack, Vector3.Zero, Vector3.One, 1.2f).X;
        Assert.True(beyond > inside + 0.3f);
        Assert.Equal(beyond, Ease.Curve(Easing.InBack)!(1.2f), 5);
    }

    /// <summary>
    /// At 0, 0.5 and 1 this curve matches one built from two joined halves, so the table cannot
    /// tell them apart. At 0.1 the single formula gives about 0.1755, the joined one about 0.1545.
    /// </summary>
    [Fact]
    public void OutInSinIsOneFormula() => Assert.Equal(0.2f - (0.5f - 0.5f * MathF.Cos(0.1f * MathF.PI)), Ease.OutInSin(0.1f), 5);
}

public class AnimatedFloatTests
{
    [Fact]
    public void MovesAfterItsDelayAndLandsExactly()
    {
        var a = new AnimatedFloat();
        a.SetValue(0f, 10f, AnimatedFloat.Animation.Animate, 0.5f, 1f, Easing.Linear);
        // The state is Animating from the moment of the call, even though the half-second delay
        // has yet to pass.
        Assert.Equal(AnimatedFloat.State.Animating, a.state);

        // The first half second only uses up the delay. The next is half of the one-second move,
        // giving 5, and the last step overshoots the end by 0.1 yet must land on exactly 10.
        a.Advance(0.5f);
        Assert.Equal(0f, a.value);
        a.Advance(0.5f);
        Assert.Equal(5f, a.value, 4);
        Assert.Equal(0.5f, a.value01, 4);
        a.Advance(0.6f);
        Assert.Equal(10f, a.value);
        Assert.Equal(AnimatedFloat.State.Idle, a.state);
    }

    [Fact]
    public void ZeroDurationFinishesOnTheFirstStepAfterTheDelay()
    {
        var a = new AnimatedFloat();
        // Delay and duration are both zero, so progress cannot come from dividing by the duration;
        // the first step must reach the target and go idle.
        a.SetValue(0f, 3f, AnimatedFloat.Animation.Animate, 0f, 0f, Easing.OutQuad);
        a.Advance(0.016f);
        Assert.Equal(3f, a.value);
        Assert.Equal(AnimatedFloat.State.Idle, a.state);
    }

    [Fact]
    public void NewTargetMidMoveStartsFromTheCurrentValue()
    {
        var a = new AnimatedFloat();
        a.SetValue(0f, 10f, AnimatedFloat.Animation.Animate, 0f, 1f, Easing.Linear);
        a.Advance(0.5f);
        // The short form starts from the current value, 5, and keeps the earlier one-second linear
        // timing. Progress returns to 0, and half a second later the value is 5 + 15 * 0.5 = 12.5.
        a.SetValue(20f, AnimatedFloat.Animation.Animate);
        Assert.Equal(0f, a.value01, 4);
        a.Advance(0.5f);
        Assert.Equal(12.5f, a.value, 3);
    }

    [Fact]
    public void SameTargetAtRestRestartsNothing()
    {
        var a = new AnimatedFloat();
        a.SetValue(4f, AnimatedFloat.Animation.DontAnimate);
        // The value already rests on 4, so asking to animate to 4 leaves it idle with progress at
        // 1.
        a.SetValue(4f, AnimatedFloat.Animation.Animate);
        Assert.Equal(AnimatedFloat.State.Idle, a.state);
        Assert.Equal(4f, a.targetValue);
        Assert.Equal(1f, a.value01);
    }

    [Fact]
    public void DontAnimateJumpsAndFinishLeavesItThere()
    {
        var a = new AnimatedFloat();
        a.SetValue(0f, 10f, AnimatedFloat.Animation.Animate, 0f, 1f, Easing.Linear);
        // The jump also replaces the target, so FinishAnimation has 7 to settle on and does not go
        // to the abandoned 10.
        a.SetValue(7f, AnimatedFloat.Animation.DontAnimate);
        Assert.Equal(7f, a.value);
        Assert.Equal(7f, a.targetValue);
        Assert.Equal(AnimatedFloat.State.Idle, a.state);
        a.FinishAnimation();
        Assert.Equal(7f, a.value);
    }

    [Fact]
    public void DelayOnlyMovesTheTimer()
    {
        var a = new AnimatedFloat();
        a.SetValue(1f, 2f, AnimatedFloat.Animation.Animate, 1f, 1f, Easing.Linear);
        a.Advance(0.9f);
        Assert.Equal(1f, a.value);
        Assert.Equal(AnimatedFloat.State.Animating, a.state);
    }

    private sealed class Mover : Pitwall.Engine.Component
    {
        public readonly AnimatedFloat Value = new();

        /// <summary>
        /// No time is passed in, so the step has to come from the engine's own clock, which the
        /// frame driver sets to 0.1 seconds a frame.
        /// </summary>
        protected override void Update() => Value.Update();
    }

    [Fact]
    public void UpdateFollowsTheEngineClock()
    {
        using var driver = new Pitwall.Engine.Testing.FrameDriver(0.1f);
        var mover = new Pitwall.Engine.GameObject("mover").AddComponent(new Mover());
        mover.Value.SetValue(0f, 1f, AnimatedFloat.Animation.Animate, 0f, 1f, Easing.Linear);
        driver.Frames(5);
        // Linear movement gives 0.1 a frame, so the range accepts four or five steps and allows
        // for a first frame that does not move the value. Ten more frames pass the one-second end.
        Assert.InRange(mover.Value.value, 0.35f, 0.55f);
        driver.Frames(10);
        Assert.Equal(1f, mover.Value.value);
    }
}
