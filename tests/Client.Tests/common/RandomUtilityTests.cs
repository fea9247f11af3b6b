/*
 * Covers the seeded generator and the random helpers, the engine's process-wide random source, and
 * a set of extension methods for collections, strings and readers. The random tests either compare
 * two generators with the same seed, pin exact values, or draw many times and check ranges and
 * frequencies. Where no generator is passed, the assertions hold for any draw or fail only with
 * negligible probability.
 */
using System.Numerics;
using System.Text;

namespace Pitwall.Client.Tests.Common;

public class RandomUtilityTests
{
    /// <summary>
    /// ToList draws the numbers at once. A lazy query would draw afresh from the advanced generator
    /// on each enumeration.
    /// </summary>
    private static List<int> Draws(RandomGenerator g, int count) => Enumerable.Range(0, count).Select(_ => g.Next(0, 1000)).ToList();

    [Fact]
    public void SameSeedRepeatsTheSequence()
    {
        Assert.Equal(Draws(new RandomGenerator(42), 50), Draws(new RandomGenerator(42), 50));
        Assert.NotEqual(Draws(new RandomGenerator(42), 50), Draws(new RandomGenerator(43), 50));

        // The two generators advance in step, so a kind of draw that used up a different amount of
        // state in one of them would also upset the lines after it.
        var a = new RandomGenerator(7);
        var b = new RandomGenerator(7);
        Assert.Equal(a.NextDouble(), b.NextDouble());
        Assert.Equal(a.NextSingle(), b.NextSingle());
        Assert.Equal(a.NextSingleInclusive(), b.NextSingleInclusive());
    }

    [Fact]
    public void KnownSeedsGiveFixedSequences()
    {
        // Bot names and nationalities come from seeded generators: a change here renames every bot.
        var g = new RandomGenerator(12345);
        Assert.Equal([101, 479, 830, 948], Enumerable.Range(0, 4).Select(_ => g.Next(0, 1000)));
        // These values depend on both the step from string to seed and the generator itself, so a
        // change to either one breaks them.
        RandomGenerator bot = RandomUtility.GenerateSeed("bot-123");
        Assert.Equal([33, 140, 100, 3], Enumerable.Range(0, 4).Select(_ => RandomUtility.GetRandom(0, 218, bot)));
    }

    [Fact]
    public void DrawsStayInTheirRanges()
    {
        var g = new RandomGenerator(1);
        for (int i = 0; i < 10_000; i++)
        {
            // The upper bound is exclusive, so 4 is the largest result for a limit of 5.
            Assert.InRange(g.Next(-5, 5), -5, 4);
            Assert.InRange(g.NextDouble(), 0.0, 0.9999999999);
            // 0.99999994 is the largest float below 1, so a result of exactly 1 fails here, while
            // the inclusive draw on the next line may return it.
            Assert.InRange(g.NextSingle(), 0f, 0.99999994f);
            Assert.InRange(g.NextSingleInclusive(), 0f, 1f);
            Assert.InRange(RandomUtility.GetRandomInc(0, 1, g), 0, 1);
            Assert.InRange(RandomUtility.GetRandom(2f, 3f, g), 2f, 3f);
        }
        // Adding 1 to this upper bound to make it inclusive would overflow an int. The next line
        // tests a range whose width, 4,294,967,295, does not fit in an int either.
        Assert.InRange(RandomUtility.GetRandomInc(int.MaxValue - 1, int.MaxValue, g), int.MaxValue - 1, int.MaxValue);
        Assert.InRange(g.Next(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void InclusiveRangeReachesItsTop()
    {
        var g = new RandomGenerator(3);
        var seen = new HashSet<int>();
        // The seed is fixed, so the outcome repeats. For an even draw the chance of missing one of
        // three values 200 times is (2/3)^200, practically zero.
        for (int i = 0; i < 200; i++)
            seen.Add(RandomUtility.GetRandomInc(0, 2, g));
        Assert.Equal([0, 1, 2], seen.Order());
    }

    /// <summary>
    /// Equal bounds return that value. With the minimum above the maximum both methods return the
    /// maximum, so 7 and 3 give 3.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, 5)]
    [InlineData(7, 3, 3, 3)]
    public void IntRangeEdges(int min, int max, int expected, int expectedInclusive)
    {
        Assert.Equal(expected, RandomUtility.GetRandom(min, max));
        Assert.Equal(expectedInclusive, RandomUtility.GetRandomInc(min, max));
    }

    [Fact]
    public void FloatRangeWithMinAboveMaxGivesMax() => Assert.Equal(1f, RandomUtility.GetRandom(2f, 1f));

    [Fact]
    public void GenerateSeedDependsOnlyOnTheCodeUnitSum()
    {
        var a = RandomUtility.GenerateSeed("bot-123");
        var b = RandomUtility.GenerateSeed("bot-123");
        Assert.Equal(Draws(a, 20), Draws(b, 20));
        // Both strings add up to 97 + 98 = 195, so they give the same seed; ids that are
        // rearrangements of each other share a sequence.
        Assert.Equal(Draws(RandomUtility.GenerateSeed("ab"), 20), Draws(RandomUtility.GenerateSeed("ba"), 20));
    }

    [Fact]
    public void ShufflesKeepTheElementsAndReachEveryOrder()
    {
        var orders = new HashSet<string>();
        var listOrders = new HashSet<string>();
        var g = new RandomGenerator(9);
        // With six equally likely orders, 600 rounds leave practically no chance that one is
        // missing from the first set.
        for (int i = 0; i < 600; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            RandomUtility.Shuffle(list);
            Assert.Equal("abc", new string(list.Order().ToArray()));
            orders.Add(new string(list.ToArray()));

            // Each round must start from abc again. The shuffle applies one of two cycles, and one
            // after the other on the same list would restore abc, which the final assertion rules
            // out.
            List<char>? other = ['a', 'b', 'c'];
            GameUtility.ShuffleList(ref other);
            listOrders.Add(new string(other!.ToArray()));

            var seeded = new List<char> { 'a', 'b', 'c' };
            seeded.Shuffle(g);
            Assert.Equal(3, seeded.Distinct().Count());
        }
        // Every one of the six orders turns up, including those that leave an element in place; the list shuffle
        // gives only the two cycles, in which no element keeps its place.
        Assert.Equal(6, orders.Count);
        Assert.Equal(["bca", "cab"], listOrders.Order());
    }

    [Fact]
    public void ShuffleOfTinyListsAndNull()
    {
        var one = new List<int> { 1 };
        RandomUtility.Shuffle(one);
        Assert.Equal([1], one);
        RandomUtility.Shuffle<int>(null);
        List<int>? none = null;
        GameUtility.ShuffleList(ref none);
        Assert.Null(none);
    }

    [Fact]
    public void ShuffledIndexList()
    {
        // Both bounds are inclusive: 3 to 7 gives five indexes, matching Range's start of 3 and
        // count of 5. A last index below the first gives an empty list.
        Assert.Equal(Enumerable.Range(3, 5), RandomUtility.GenerateShuffledIndexList(3, 7).Order());
        Assert.Empty(RandomUtility.GenerateShuffledIndexList(3, 2));
    }

    [Fact]
    public void RandomElementIsUniform()
    {
        var g = new RandomGenerator(5);
        var list = new List<int> { 0, 1, 2, 3 };
        // With even odds one standard deviation is about 39, so the margin of 300 is wide.
        // Rounding a position between 0 and 3 would give each end only about 1,333 and fail.
        var counts = new int[4];
        for (int i = 0; i < 8000; i++)
            counts[list.GetRandomElement(g)]++;
        // The ends are as likely as the middle (about 2,000 each).
        Assert.All(counts, c => Assert.InRange(c, 1700, 2300));
        Assert.Throws<ArgumentException>(() => new List<int>().GetRandomElement(g));
    }

    [Fact]
    public void NormalDrawsAreFiniteAndClampedDrawsEnd()
    {
        for (int i = 0; i < 2000; i++)
            Assert.True(float.IsFinite(RandomUtility.GetRandomNormallyDistributed(0f, 1f)));
        // This range holds about two thirds of the normal draws, so repeated drawing ends quickly
        // here; the next cases cannot rely on that.
        Assert.InRange(RandomUtility.GetClampedNormallyDistributed(0f, 1f, -1f, 1f), -1f, 1f);
        // Far in the tails or an inverted range: it gives up drawing and clamps.
        Assert.InRange(RandomUtility.GetClampedNormallyDistributed(0f, 1f, 100f, 101f), 100f, 101f);
        Assert.InRange(RandomUtility.GetClampedNormallyDistributed(0f, 1f, 5f, -5f), -5f, 5f);
    }

    [Fact]
    public void SteppedDistributionAndColour()
    {
        for (int i = 0; i < 200; i++)
        {
            float v = RandomUtility.GetRandomRoundedToStep(10f, 0f, 4);
            // Four steps over 0 to 10 are 2.5 wide and give five possible values, because both
            // ends count.
            Assert.Contains(v, new[] { 0f, 2.5f, 5f, 7.5f, 10f });
            Assert.InRange(RandomUtility.GetRandomDistribution(0f, 1f, 3), 0f, 1f);
        }
        // A step count of zero is accepted and gives 0, not the NaN or infinity of a float
        // division by zero. The distribution on the next line accepts a count of zero too and
        // stays in its range.
        Assert.Equal(0f, RandomUtility.GetRandomRoundedToStep(3f, 0f, 0));
        Assert.InRange(RandomUtility.GetRandomDistribution(1f, 2f, 0), 1f, 2f);
        Assert.Equal(255, RandomUtility.GetRandomColor(new RandomGenerator(1)).A);
    }
}

/// <summary>
/// EngineRandom has one process-wide state. A draw by another test between the two InitState calls
/// would shift one of the sequences, so this class must not run beside other users of it.
/// </summary>
[Collection(SharedStateCollection.NAME)]
public class EngineRandomTests
{
    [Fact]
    public void ReseedingRepeatsTheDraws()
    {
        EngineRandom.InitState(99);
        int[] first = [EngineRandom.Range(0, 100), EngineRandom.Range(0, 100), EngineRandom.Range(0, 100)];
        float value = EngineRandom.value;
        EngineRandom.InitState(99);
        int[] again = [EngineRandom.Range(0, 100), EngineRandom.Range(0, 100), EngineRandom.Range(0, 100)];
        Assert.Equal(first, again);
        Assert.Equal(value, EngineRandom.value);
        Assert.InRange(EngineRandom.Range(2f, 3f), 2f, 3f);
        Assert.Equal(4, EngineRandom.Range(4, 4));
    }
}

public class ExtensionMethodsUtilityTests
{
    /// <summary>
    /// Being a record, it compares by value, so a found entry can be checked against a newly made
    /// one.
    /// </summary>
    private sealed record Entry(int Id);

    /// <summary>
    /// Holds its data in a public field, in an auto-property's hidden backing field and in an
    /// explicit private field, the three kinds that the Map test needs.
    /// </summary>
    private sealed class Record
    {
        public int Number;
        private string m_Secret = "";
        public string Name { get; set; } = "";

        public string Secret
        {
            get => m_Secret;
            set => m_Secret = value;
        }
    }

    [Fact]
    public void ArrayAndListIndexHelpers()
    {
        int[] ids = [4, 8, 15];
        Assert.True(ids.ContainsElement(8));
        Assert.False(ids.ContainsElement(16));
        Assert.True(ids.IsInArrayScope(2));
        Assert.False(ids.IsInArrayScope(3));
        Assert.False(new List<int> { 1 }.IsInListScope(-1));
        Assert.Equal(0, ids.ClampIndex(-4));
        Assert.Equal(2, ids.ClampIndex(9));
        // The second argument raises the lowest index allowed, here from 0 to 1. An empty list has
        // no valid index and gives -1, so a caller has to check before using the result.
        Assert.Equal(1, ids.ClampIndex(0, 1));
        Assert.Equal(-1, new List<int>().ClampIndex(3));
        Assert.Equal(2, new int[3].WrapIndex(-1));
        Assert.Equal(4, new int[3].WrapIndex(7));
        var list = new List<int> { 1, 2 };
        list.Swap(0, 1);
        Assert.Equal([2, 1], list);
    }

    [Fact]
    public void GetEntrySearchesFromNearItsIdThenWraps()
    {
        var list = Enumerable.Range(0, 5).Select(i => new Entry(i)).ToList();
        var tested = new List<int>();
        bool Match(Entry e, int id)
        {
            tested.Add(e.Id);
            return e.Id == id;
        }
        Assert.Equal(new Entry(1), list.GetEntry(1, Match));
        // The order of the tested ids shows where the search starts: at 0 for id 1.
        Assert.Equal([0, 1], tested);

        tested.Clear();
        // The predicate ignores the id it is given and looks for 0, which forces the wrap: for id
        // 3 the search starts at 1, runs to 4 and then tests 0.
        Assert.Equal(new Entry(0), list.GetEntry(3, (e, _) => Match(e, 0)));
        Assert.Equal([1, 2, 3, 4, 0], tested);

        tested.Clear();
        Assert.Null(list.GetEntry(10, Match));
        // An id past the end starts the search at 0, and each entry is tested once before null is
        // returned.
        Assert.Equal([0, 1, 2, 3, 4], tested);
    }

    [Fact]
    public void LargestValueKey()
    {
        var d = new Dictionary<string, int> { ["a"] = 3, ["b"] = 7, ["c"] = 7 };
        // "b" and "c" tie at 7 and the earlier one is kept. The next line shows that a lone
        // negative value does not win, so the result is null.
        Assert.Equal("b", d.GetLargestValueKey()!.Value.Key);
        Assert.Null(new Dictionary<string, float> { ["x"] = -1f }.GetLargestValueKey());
        // Converting these values to integers would make both 0 and lose the difference. Text
        // values are parsed as numbers, hence the FormatException below.
        Assert.Equal("y", new Dictionary<string, double> { ["x"] = 0.25, ["y"] = 0.5 }.GetLargestValueKey()!.Value.Key);
        Assert.Throws<FormatException>(() => new Dictionary<string, string> { ["x"] = "many" }.GetLargestValueKey());
    }

    /// <summary>
    /// The expected values fit the sum of the code units modulo the length minus one: "abcd" gives
    /// 394 % 3 = 1. For "a" that divisor would be 0, and the sum 97 comes back as it is. Different
    /// strings can share a result, as "ab" and "abc" do.
    /// </summary>
    [Theory]
    [InlineData("ab", 0)]
    [InlineData("abc", 0)]
    [InlineData("a", 97)]
    [InlineData("", 0)]
    [InlineData("abcd", 394 % 3)]
    public void UniqueIntFromString(string text, int expected) => Assert.Equal(expected, text.GetUniqueIntFromString());

    /// <summary>
    /// The search is case-sensitive. Null and empty text count as found at 0, and text longer than
    /// the content gives -1.
    /// </summary>
    [Theory]
    [InlineData("hello", "lo", 3)]
    [InlineData("hello", "Lo", -1)]
    [InlineData("hello", "", 0)]
    [InlineData("hello", null, 0)]
    [InlineData("", "a", -1)]
    [InlineData("lo", "long", -1)]
    public void BuilderIndexOf(string content, string? text, int expected) =>
        Assert.Equal(expected, new StringBuilder(content).IndexOf(text));

    /// <summary>
    /// An extension method can be called on null, so it has to check for itself. The parameter name
    /// is asserted as well, so renaming the parameter breaks this test.
    /// </summary>
    [Fact]
    public void BuilderIndexOfNeedsABuilder() =>
        Assert.Equal("_sb", Assert.Throws<ArgumentNullException>(() => ((StringBuilder)null!).IndexOf("x")).ParamName);

    [Fact]
    public void RotateTurnsCounterClockwise()
    {
        Vector2 r = new Vector2(1, 0).Rotate(90f);
        // Compared to five decimals because the cosine of 90 degrees does not come out as exactly
        // 0 in floating point.
        Assert.Equal(0f, r.X, 5);
        Assert.Equal(1f, r.Y, 5);
    }

    [Fact]
    public void ReadAllBytesReadsEverythingLeft()
    {
        byte[] data = Enumerable.Range(0, 10_000).Select(i => (byte)i).ToArray();
        using var reader = new BinaryReader(new MemoryStream(data));
        // Moves the reader on by one byte, so the result must be the remaining 9,999 bytes and not
        // the whole stream.
        reader.ReadByte();
        Assert.Equal(data[1..], reader.ReadAllBytes());
    }

    [Fact]
    public void MapCopiesPublicAndPrivateFields()
    {
        var source = new Record { Number = 3, Name = "n", Secret = "s" };
        var target = new Record();
        // Map fills the target in place and returns that same object.
        Assert.Same(target, target.Map(source));
        Assert.Equal((3, "n", "s"), (target.Number, target.Name, target.Secret));
    }
}
