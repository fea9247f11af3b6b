/*
 * Checks the GameUtility helpers that turn one value into another: colours, ranges, units,
 * rotations, enum and text lookups, stored numbers and name order. Most tests compare one call
 * with a value worked out by hand. Two need more: the rotation test carries a velocity from call
 * to call, and the preference test needs a frame driver alive, because the helper and the test
 * share its preference store. Several rows pin what bad input gives, be it a fallback, false or an
 * exception.
 */
using System.ComponentModel;
using System.Numerics;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Common;

public class GameUtilityValuesTests
{
    /// <summary>
    /// Zero doubles as the result of a failed parse, and only One carries an attribute, so both
    /// outcomes of each lookup can be seen.
    /// </summary>
    private enum Sample
    {
        Zero = 0,
        [Description("one")]
        One = 1,
        Two = 2,
    }

    [Fact]
    public void ColoursFromIntsAndNormalising()
    {
        Assert.Equal(new Color(255, 128, 0, 255), GameUtility.ColorFromInts(255, 128, 0));
        Assert.Equal(new Color(10, 20, 30, 40), GameUtility.ColorFromInts(10, 20, 30, 40));
        Assert.Equal(GameUtility.ColorFromInts(1, 2, 3), GameUtility.GetNormalisedColor(1, 2, 3));
        // An alpha of 1 is taken as already normalised; 255 is scaled.
        Assert.Equal(new Color(255, 128, 0, 255), GameUtility.NormaliseColor(new Vector4(255, 128, 0, 1)));
        Assert.Equal(new Color(255, 128, 0, 255), GameUtility.NormaliseColor(new Vector4(255, 128, 0, 255)));
        // Red, green and blue come from the first colour and alpha from the second.
        Assert.Equal(new Color(1, 2, 3, 9), GameUtility.GetColorIgnoringAlpha(new Color(1, 2, 3, 4), new Color(5, 6, 7, 9)));
        Assert.True(GameUtility.ColorEquals(new Color(1, 2, 3), new Color(1, 2, 3)));
        Assert.False(GameUtility.ColorEquals(new Color(1, 2, 3), new Color(1, 2, 4)));
    }

    [Fact]
    public void LumaPicksTheContrastingColour()
    {
        Color low = new(0, 0, 0), high = new(255, 255, 255);
        // The last argument is returned for a bright colour and the middle one for a dark colour.
        Assert.Equal(high, GameUtility.SetColorAccordingToTheLuma(Color.White, low, high));
        Assert.Equal(low, GameUtility.SetColorAccordingToTheLuma(Color.Black, low, high));
        // Pure green has luma 3/6 = 0.5, below the 0.6 threshold.
        Assert.Equal(0.5f, GameUtility.GetLumaValue(new Color(0, 255, 0)), 5);
        Assert.Equal(low, GameUtility.SetColorAccordingToTheLuma(new Color(0, 255, 0), low, high));
    }

    [Theory]
    [InlineData("FF1000", 255, 16, 0)]
    [InlineData("ff1000ee", 255, 16, 0)]
    [InlineData("000000", 0, 0, 0)]
    public void HexRoundTrip(string hex, byte r, byte g, byte b)
    {
        Color c = GameUtility.HexToColor(hex);
        Assert.Equal(new Color(r, g, b), c);
        // Alpha is changed first to show that it never reaches the text: the result is six
        // upper-case digits, even for the eight-digit input.
        Assert.Equal(hex[..6].ToUpperInvariant(), GameUtility.ColorToHex(c with { A = 128 }));
    }

    /// <summary>
    /// "-10000" has the right length, so a length check alone would let it through; the sign must
    /// be refused as a digit.
    /// </summary>
    [Theory]
    [InlineData("FFF")]
    [InlineData("GG0000")]
    [InlineData("-10000")]
    [InlineData("")]
    public void BadHexIsAClearFormatError(string hex) => Assert.Throws<FormatException>(() => GameUtility.HexToColor(hex));

    /// <summary>
    /// The value is held to the old range first, so 15 in 0..10 maps to 100. An old range of no
    /// width gives the new minimum, 3, with no division by zero. Either range may run backwards: 5
    /// in 10..0 is still halfway.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 10f, 0f, 100f, 100f)]
    [InlineData(5f, 10f, 10f, 3f, 7f, 3f)]
    [InlineData(2.5f, 0f, 10f, 0f, 100f, 25f)]
    [InlineData(-5f, 0f, 10f, 100f, 0f, 100f)]
    [InlineData(5f, 10f, 0f, 0f, 1f, 0.5f)]
    public void ConvertValueToNewRange(float v, float oldMin, float oldMax, float newMin, float newMax, float expected) =>
        Assert.Equal(expected, GameUtility.ConvertValueToNewRange(v, oldMin, oldMax, newMin, newMax), 4);

    [Fact]
    public void LinesThroughPoints()
    {
        var p = new Vector2(1, 3);
        // The line passes through (1, 3) with slope 2, so y at x = 3 is 3 + 2 * 2 = 7, and GetX
        // undoes it.
        Assert.Equal(7f, GameUtility.GetY(3f, p, 2f));
        Assert.Equal(3f, GameUtility.GetX(7f, p, 2f));
        Assert.Equal(5f, GameUtility.GetY(2f, p, new Vector2(3, 7)));
        // Both points have x = 1, so the line is vertical and has no single y; the answer is NaN.
        Assert.True(float.IsNaN(GameUtility.GetY(2f, p, new Vector2(1, 9))));
    }

    /// <summary>
    /// Passing a bound jumps to the other bound and drops the excess: -1 gives 10.
    /// MathsUtility.Wrap carries the excess over and gives 9 for the same input.
    /// </summary>
    [Theory]
    [InlineData(11, 0, 10, 0)]
    [InlineData(-1, 0, 10, 10)]
    [InlineData(4, 0, 10, 4)]
    public void WrapGoesToTheOppositeBound(int value, int min, int max, int expected) =>
        Assert.Equal(expected, GameUtility.Wrap(value, min, max));

    [Fact]
    public void UnitConversions()
    {
        Assert.Equal(1f, GameUtility.MetersToMiles(1609.344f), 4);
        Assert.Equal(1609.344f, GameUtility.MilesToMeters(1f), 3);
        Assert.Equal(36f, GameUtility.MetersPerSecondToKilometersPerHour(10f), 4);
        Assert.Equal(10f, GameUtility.MilesPerHourToMetersPerSecond(GameUtility.MetersPerSecondToMilesPerHour(10f)), 3);
        // A megabyte here is 1024 * 1024 bytes, so 1,572,864 bytes are exactly 1.5.
        Assert.Equal(1.5, GameUtility.ConvertBytesToMegabytes(1_572_864L), 6);
    }

    [Fact]
    public void SmoothDampTurnsTowardsTheTargetAndArrives()
    {
        Quaternion from = Quaternion.Identity;
        Quaternion to = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // The damping keeps its speed here between calls, so the same variable must be passed by
        // ref on every step of one movement.
        Quaternion velocity = default;
        Quaternion current = from;
        float previousAngle = float.MaxValue;
        // 120 steps of 1/60 second make two seconds, ten times the smoothing time, which is ample
        // for arriving.
        for (int i = 0; i < 120; i++)
        {
            current = GameUtility.QuaternionSmoothDamp(current, to, ref velocity, 0.2f, 1f / 60f);
            // A quaternion and its negative are the same rotation, hence Abs. The clamp matters
            // because rounding can push the dot product just above 1, where Acos gives NaN.
            float angle = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, to)), 0f, 1f));
            Assert.True(angle <= previousAngle + 1e-3f); // acos is noisy near 0
            previousAngle = angle;
        }
        Assert.Equal(1f, current.Length(), 4);
        Assert.True(previousAngle < 0.01f);
        // No time passing leaves the rotation alone.
        Assert.Equal(from, GameUtility.QuaternionSmoothDamp(from, to, ref velocity, 0.2f, 0f));
    }

    [Fact]
    public void SubListAndEnumLookups()
    {
        // The null entry stands at a valid index, so the lookup must test the entry as well as the
        // index and the outer list.
        var lists = new List<List<int>> { new() { 1 }, null! };
        Assert.True(GameUtility.GetSubList(lists, 0, out List<int>? first));
        Assert.Equal([1], first!);
        Assert.False(GameUtility.GetSubList(lists, 1, out _));
        Assert.False(GameUtility.GetSubList(lists, 5, out _));
        Assert.False(GameUtility.GetSubList<int>(null, 0, out _));

        Assert.Equal(Sample.Two, GameUtility.GetEnumFromValue<Sample>("Two"));
        Assert.Equal(Sample.One, GameUtility.GetEnumFromValue<Sample>("1"));
        // Names are matched by case, so "two" fails and falls back to Zero, while the number "1"
        // is accepted above.
        Assert.Equal(Sample.Zero, GameUtility.GetEnumFromValue<Sample>("two"));
        Assert.Equal(Sample.Zero, GameUtility.GetEnumFromValue<Sample>("nonsense"));

        Assert.Equal("one", GameUtility.GetAttribute<DescriptionAttribute>(Sample.One)!.Description);
        Assert.Null(GameUtility.GetAttribute<DescriptionAttribute>(Sample.Two));
        // 9 is a valid enum value with no declared member to read an attribute from, so the result
        // is null, not an exception.
        Assert.Null(GameUtility.GetAttribute<DescriptionAttribute>((Sample)9));
    }

    [Fact]
    public void ConvertStringToObjectIsCultureIndependent()
    {
        Assert.Equal(1.5f, GameUtility.ConvertStringToObject("1.5", typeof(float)));
        Assert.Equal(42, GameUtility.ConvertStringToObject("42", typeof(int)));
        Assert.Equal(true, GameUtility.ConvertStringToObject("True", typeof(bool)));
        Assert.ThrowsAny<Exception>(() => GameUtility.ConvertStringToObject("abc", typeof(int)));
    }

    [Fact]
    public void LongPreferencesRoundTrip()
    {
        using var driver = new Pitwall.Engine.Testing.FrameDriver();
        string key = "test-long-" + Guid.NewGuid();
        Assert.Equal(-1L, GameUtility.GetLongValueFromStringPlayerPrefs(key));
        // The number is far beyond the range of an int, so a round trip through one would lose it.
        Assert.True(GameUtility.TrySetStringPlayerPrefFromLong(key, 1_700_000_000_000L));
        Assert.Equal(1_700_000_000_000L, GameUtility.GetLongValueFromStringPlayerPrefs(key));
        Assert.False(GameUtility.TrySetStringPlayerPrefFromLong("", 5));
        Assert.Equal(-1L, GameUtility.GetLongValueFromStringPlayerPrefs(""));
        // Written straight to the store, bypassing the helper, to show that text which does not
        // parse reads as -1, just like a missing key.
        driver.Loop.Preferences.SetString(key, "not a number");
        Assert.Equal(-1L, GameUtility.GetLongValueFromStringPlayerPrefs(key));
    }

    [Theory]
    [InlineData(Nationality.Country.Japan, true)]
    [InlineData(Nationality.Country.Cambodia, true)]
    [InlineData(Nationality.Country.Vietnam, true)]
    [InlineData(Nationality.Country.NorthKorea, true)]
    [InlineData(Nationality.Country.France, false)]
    [InlineData(Nationality.Country.Afghanistan, false)]
    public void EasternNameOrderByCountry(Nationality.Country country, bool expected) =>
        Assert.Equal(expected, GameUtility.UseEasternNamingConvention(country));
}
