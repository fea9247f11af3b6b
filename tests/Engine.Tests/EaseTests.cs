/*
 * Checks the easing curves at chosen points and the damped follow over simulated frames. Curve
 * results are compared to five decimals, damped ones to three.
 */
using Pitwall.Engine.Tweening;
using Xunit;

namespace Pitwall.Engine.Tests;

public class EaseTests
{
    /// <summary>
    /// At 0.5, OutCubic gives 1 - 0.5^3 = 0.875 and InCubic 0.5^3 = 0.125. Times of 1.5 and -1
    /// clamp to 1 and 0, and the undefined curve 99 returns its time unchanged.
    /// </summary>
    [Theory]
    [InlineData(EaseCurve.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseCurve.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseCurve.InOutSin, 0.5f, 0.5f)]
    [InlineData(EaseCurve.OutCubic, 1.5f, 1f)]
    [InlineData(EaseCurve.InCubic, -1f, 0f)]
    [InlineData((EaseCurve)99, 0.25f, 0.25f)]
    public void Evaluate_picks_the_named_curve_clamps_time_and_falls_back_to_linear(EaseCurve curve, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(curve, t), 5);

    [Fact]
    public void OutBack_overshoots_before_it_lands()
    {
        Assert.True(Ease.OutBack(0.7f) > 1f);
        Assert.Equal(1f, Ease.OutBack(1f), 5);
    }

    [Fact]
    public void SmoothDamp_arrives_and_rests_and_a_zero_length_frame_changes_nothing()
    {
        float value = 0, velocity = 0;
        // 600 frames at 60 per second are ten seconds, fifty times the 0.2 smoothing time, so
        // value and velocity must both have settled.
        for (int i = 0; i < 600; i++)
            value = Smoothing.SmoothDamp(value, 100, ref velocity, 0.2f, 1f / 60f);
        Assert.Equal(100f, value, 3);
        Assert.Equal(0f, velocity, 3);

        velocity = 5;
        // With a frame time of zero, a velocity found by dividing by that time would be 0/0, so
        // the value must hold and the velocity stay a number.
        float held = Smoothing.SmoothDamp(40, 100, ref velocity, 0.2f, 0f);
        Assert.Equal(40f, held);
        Assert.False(float.IsNaN(velocity));
    }
}
