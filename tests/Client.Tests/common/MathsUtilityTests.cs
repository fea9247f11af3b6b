/*
 * Pins the number helpers at the inputs where they are easiest to get wrong: halves, exact bounds,
 * empty ranges and negative values. Most tests are rows of input and expected result, and where a
 * helper has int, float or double forms they are held to like cases. CoalesceRanges changes the
 * list it is given and the texture helper changes its ref arguments, so those tests read their
 * inputs back. The moving average alone keeps state between calls.
 */
using System.Numerics;

namespace Pitwall.Client.Tests.Common;

public class MathsUtilityTests
{
    /// <summary>
    /// Rounding is to one decimal, and a tie goes to the even digit: 0.25 is 2.5 tenths and becomes
    /// 0.2, while 0.35 is 3.5 tenths and becomes 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.35f, 0.4f)]
    [InlineData(-0.25f, -0.2f)]
    [InlineData(1.04f, 1.0f)]
    public void RoundToDecimalHalvesToEven(float value, float expected) =>
        Assert.Equal(expected, MathsUtility.RoundToDecimal(value), 5);

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    public void ClampToIntRoundsHalvesToEven(float value, int expected) =>
        Assert.Equal(expected, MathsUtility.ClampToInt(value, -10, 10));

    [Fact]
    public void RoundingHelpers()
    {
        // The scale is the number of steps per unit: 1.26 * 4 = 5.04 rounds to 5, and 5 / 4 =
        // 1.25.
        Assert.Equal(1.25f, MathsUtility.RoundToScale(1.26f, 4f));
        Assert.Equal(1.23f, MathsUtility.RoundToDecimal(1.234f, 2f), 5);
        Assert.Equal(2_000, MathsUtility.RoundToNearestThousand(1_500.4f));
        Assert.Equal(10, MathsUtility.ClampToInt(99f, -10, 10));
    }

    /// <summary>
    /// The bound itself does not count as zero, on either side.
    /// </summary>
    [Theory]
    [InlineData(0.000009f, true)]
    [InlineData(-0.000009f, true)]
    [InlineData(0.00001f, false)]
    [InlineData(-0.00001f, false)]
    public void ApproximatelyZeroHasStrictBounds(float value, bool expected) =>
        Assert.Equal(expected, MathsUtility.ApproximatelyZero(value));

    [Theory]
    [InlineData(1f, 1.5f, 0.5f, true)]
    [InlineData(1f, 1.5001f, 0.5f, false)]
    public void ApproximatelyIsInclusive(float a, float b, float tolerance, bool expected) =>
        Assert.Equal(expected, MathsUtility.Approximately(a, b, tolerance));

    /// <summary>
    /// Next and previous always move: 10 gives 15 and 5, not itself. A multiple of 0 acts as a step
    /// of 1, and a negative one swaps the directions, so 3 with -1 gives 2 as next and 4 as
    /// previous. For -7 the nearest is -5, two away against three for -10.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 15, 5, 10)]
    [InlineData(11, 5, 15, 10, 10)]
    [InlineData(7, 0, 8, 6, 7)]
    [InlineData(-7, 5, -5, -10, -5)]
    [InlineData(3, -1, 2, 4, 3)]
    public void IntMultiples(int value, int multiple, int next, int previous, int nearest)
    {
        Assert.Equal(next, MathsUtility.NextMultipleOf(value, multiple));
        Assert.Equal(previous, MathsUtility.PreviousMultipleOf(value, multiple));
        Assert.Equal(nearest, MathsUtility.NearestMultipleOf(value, multiple));
    }

    [Theory]
    [InlineData(10f, 5f, 15f, 5f, 10f)]
    [InlineData(11f, 5f, 15f, 10f, 10f)]
    [InlineData(7f, 0f, 8f, 6f, 7f)]
    [InlineData(2.6f, 0.5f, 3f, 2.5f, 2.5f)]
    public void FloatMultiples(float value, float multiple, float next, float previous, float nearest)
    {
        Assert.Equal(next, MathsUtility.NextMultipleOf(value, multiple), 4);
        Assert.Equal(previous, MathsUtility.PreviousMultipleOf(value, multiple), 4);
        Assert.Equal(nearest, MathsUtility.NearestMultipleOf(value, multiple), 4);
    }

    /// <summary>
    /// The maximum is passed before the minimum. Results are held to 0..1, and in a range of no
    /// width a value above it gives 1, with no division by zero.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 3f, 1f)]
    [InlineData(-1f, 10f, 0f, 0f)]
    [InlineData(15f, 10f, 0f, 1f)]
    [InlineData(2.5f, 10f, 0f, 0.25f)]
    public void NormaliseValue(float value, float max, float min, float expected)
    {
        Assert.Equal(expected, MathsUtility.NormaliseValue(value, max, min));
        Assert.Equal(expected, (float)MathsUtility.NormaliseValue((double)value, max, min), 5);
    }

    /// <summary>
    /// The width is added or subtracted once only, so 25 in 0..10 gives 15, still outside the
    /// range. Only values within one width of the range are sure to land in it.
    /// </summary>
    [Theory]
    [InlineData(25, 0, 10, 15)]
    [InlineData(-1, 0, 10, 9)]
    [InlineData(5, 0, 10, 5)]
    public void IntWrapTakesOneStep(int value, int min, int max, int expected) =>
        Assert.Equal(expected, MathsUtility.Wrap(value, min, max));

    [Theory]
    [InlineData(25f, 0f, 10f, 5f)]
    [InlineData(-1f, 0f, 10f, 9f)]
    [InlineData(10f, 0f, 10f, 10f)]
    [InlineData(-725f, -180f, 180f, -5f)]
    [InlineData(1e12f, 0f, 360f, 0f)]
    public void FloatWrapLandsInRange(float value, float min, float max, float expected)
    {
        float wrapped = MathsUtility.Wrap(value, min, max);
        Assert.InRange(wrapped, min, max);
        // Floats near 1e12 lie 65,536 apart, so the remainder of a 360 wrap means nothing there;
        // for that row only the range is checked.
        if (value < 1e9f)
            Assert.Equal(expected, wrapped, 3);
    }

    [Fact]
    public void FloatWrapRejectsAnEmptyRangeInsteadOfLoopingForever()
    {
        Assert.Throws<ArgumentException>(() => MathsUtility.Wrap(5f, 3f, 3f));
        Assert.Throws<ArgumentException>(() => MathsUtility.Wrap(5f, 4f, 3f));
        // A value equal to both bounds is already in range and is returned as it is; the exception
        // is for values that would need wrapping.
        Assert.Equal(3f, MathsUtility.Wrap(3f, 3f, 3f));
    }

    [Theory]
    [InlineData(1f, 2f, 4f, 1f)]
    [InlineData(5f, 2f, 4f, 1f)]
    [InlineData(3f, 2f, 4f, 0f)]
    public void DistanceToRange(float value, float min, float max, float expected) =>
        Assert.Equal(expected, MathsUtility.DistanceToRange(value, min, max));

    [Fact]
    public void LerpOfLongsClampsAndTruncates()
    {
        // 10 + 10 * 0.55 is 15.5, and the fraction is cut off; rounding would give 16.
        Assert.Equal(15L, MathsUtility.Lerp(10L, 20L, 0.55f));
        Assert.Equal(20L, MathsUtility.Lerp(10L, 20L, 3f));
        Assert.Equal(10L, MathsUtility.Lerp(10L, 20L, -1f));
    }

    [Fact]
    public void Statistics()
    {
        int[] values = [2, 4, 4, 4, 5, 5, 7, 9];
        Assert.Equal(5f, MathsUtility.Mean(values));
        // The squared distances from the mean of 5 add up to 32, and dividing by all 8 values
        // gives 4. Dividing by 7, as for a sample, would give about 4.57.
        Assert.Equal(4f, MathsUtility.Variance(values));
        Assert.Equal(2f, MathsUtility.StdDev(values));
        // An empty set gives 0, where a plain division by the count would give NaN.
        Assert.Equal(0f, MathsUtility.Mean(Array.Empty<int>()));
        Assert.Equal(0f, MathsUtility.Variance(Array.Empty<int>()));
        Assert.Equal(1.5f, MathsUtility.Mean(new[] { 1f, 2f }));
    }

    [Theory]
    [InlineData(90f, 0.25f)]
    [InlineData(-90f, 0.75f)]
    [InlineData(720f, 0f)]
    public void NormalizeEulerAngle(float angle, float expected)
    {
        Assert.Equal(expected, MathsUtility.NormalizeEulerAngle01(angle), 5);
        // The way back gives an angle from 0 up to 360, so -90 returns as 270. That is why the
        // expectation is built from the fraction and not from the input.
        Assert.Equal(expected * 360f, MathsUtility.EulerAngleFromNormalized(expected), 3);
    }

    [Fact]
    public void LinePlaneIntersection()
    {
        // The direction has length 5, so the helper must not rely on a unit vector. The second
        // line runs parallel to the plane, giving false and a zero point.
        Assert.True(MathsUtility.LinePlaneIntersection(out Vector3 hit, new Vector3(0, 10, 0), new Vector3(0, -5, 0), Vector3.UnitY, Vector3.Zero));
        Assert.Equal(Vector3.Zero, hit);
        Assert.False(MathsUtility.LinePlaneIntersection(out hit, Vector3.One, Vector3.UnitX, Vector3.UnitY, Vector3.Zero));
        Assert.Equal(Vector3.Zero, hit);
    }

    [Fact]
    public void CoalesceRangesMergesOverlapsOnly()
    {
        // Given out of order on purpose. (0, 2) and (1, 3) overlap and merge into (0, 3), but (3,
        // 4) only touches that end and stays separate.
        var ranges = new List<Vector2> { new(3, 4), new(1, 3), new(0, 2) };
        MathsUtility.CoalesceRanges(ranges);
        Assert.Equal([new Vector2(0, 3), new Vector2(3, 4)], ranges);

        // (2, 3) lies inside (0, 10), so merging must keep the larger end; taking 3 would cut it
        // off from (4, 12).
        var nested = new List<Vector2> { new(0, 10), new(2, 3), new(4, 12) };
        MathsUtility.CoalesceRanges(nested);
        Assert.Equal([new Vector2(0, 12)], nested);
    }

    [Fact]
    public void SafeNormalizeThreshold()
    {
        Assert.False(MathsUtility.CanBeSafelyNormalized(new Vector3(1e-6f, 0, 0)));
        Assert.True(MathsUtility.CanBeSafelyNormalized(new Vector3(1e-4f, 0, 0)));
    }

    [Fact]
    public void MovingAverageKeepsTheLastEntries()
    {
        var average = new MathsUtility.Vector3MovingAverage(3);
        Assert.Equal(Vector3.Zero, average.GetVector());
        average.PushVector(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(3, 0, 0), average.GetVector());
        // Five pushes into three places leave 3, 4 and 5, whose mean is 4. Before that, a single
        // entry came back whole, so the sum is divided by the entries held, not by the capacity.
        for (int i = 1; i <= 5; i++)
            average.PushVector(new Vector3(i, -i, 2 * i));
        Assert.Equal(new Vector3(4, -4, 8), average.GetVector());
        average.Reset();
        Assert.Equal(Vector3.Zero, average.GetVector());
    }

    /// <summary>
    /// Sizes between 128 and 4096 go up to the next power of two, smaller ones stay as they are,
    /// and larger ones are cut to 4096. The height is snapped by itself: 300 becomes 512 in every
    /// row.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(128, 128)]
    [InlineData(129, 256)]
    [InlineData(1000, 1024)]
    [InlineData(4096, 4096)]
    [InlineData(5000, 4096)]
    public void TextureSizesSnapUpTheLadder(int size, int expected)
    {
        int width = size, height = 300;
        GraphicsUtility.CalculateSensibleTextureSize(ref width, ref height);
        Assert.Equal(expected, width);
        Assert.Equal(512, height);
    }
}
