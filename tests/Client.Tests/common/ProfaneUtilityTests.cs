/*
 * Checks the verdicts of ProfaneUtility on user names, its masking and the loading of its word
 * list. The first class reads the shipped list, while the second points the asset store at a
 * temporary directory and writes a list file there for each case. The loaded words sit in a static
 * field, so both classes clear it when a test ends, and both belong to the shared-state
 * collection.
 */
using Pitwall.Engine;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Common;

// The word list is process-wide: the tests that load it take turns.
[Collection(SharedStateCollection.NAME)]
public sealed class ProfaneUtilityTests : IDisposable
{
    // The shipped list, read through the engine's asset store beside the build.
    private readonly FrameDriver m_Driver = new();

    /// <summary>
    /// Clearing the words makes the first check of each test load them through this test's driver,
    /// which the field initialiser has already created.
    /// </summary>
    public ProfaneUtilityTests() => ProfaneUtility.profaneWords = null;

    public void Dispose()
    {
        ProfaneUtility.profaneWords = null;
        m_Driver.Dispose();
    }

    /// <summary>
    /// Length is counted in UTF-16 units and must be 3 to 16. An emoji takes two, so one emoji and
    /// a letter make 3 and pass, eight emoji make 16 and pass, and one more letter makes 17 and
    /// fails. Words match in any case and inside longer text.
    /// </summary>
    [Theory]
    [InlineData(null, ProfaneUtility.Result.IncorrectLength)]
    [InlineData("ab", ProfaneUtility.Result.IncorrectLength)]
    [InlineData("abc", ProfaneUtility.Result.Okay)]
    [InlineData("Sixteen chars ok", ProfaneUtility.Result.Okay)]
    [InlineData("Seventeen chars!!", ProfaneUtility.Result.IncorrectLength)]
    [InlineData("😀a", ProfaneUtility.Result.Okay)]
    [InlineData("😀😀😀😀😀😀😀😀", ProfaneUtility.Result.Okay)]
    [InlineData("😀😀😀😀😀😀😀😀a", ProfaneUtility.Result.IncorrectLength)]
    [InlineData("Bull SHIT Racing", ProfaneUtility.Result.Profane)]
    [InlineData("xXfUcKXx", ProfaneUtility.Result.Profane)]
    [InlineData("Red Arrows", ProfaneUtility.Result.Okay)]
    public void NamesAreCheckedForLengthThenWords(string? name, ProfaneUtility.Result expected) =>
        Assert.Equal(expected, ProfaneUtility.IsAllowableUserName(name));

    [Fact]
    public void TheShippedListLoads()
    {
        Assert.True(ProfaneUtility.IsProfaneName("shithead"));
        Assert.NotEmpty(ProfaneUtility.profaneWords!);
        // A blank entry matters because an empty string is contained in every name.
        Assert.DoesNotContain(ProfaneUtility.profaneWords!, string.IsNullOrWhiteSpace);
    }

    [Fact]
    public void MaskingHidesTheFirstOccurrenceOnlyAndKeepsTheLength()
    {
        Assert.True(ProfaneUtility.IsProfaneName("aShitShit", out string masked));
        Assert.Equal(9, masked.Length);
        Assert.Equal('a', masked[0]);
        // Only membership in the set is checked, so the test does not depend on which mask
        // characters are picked. The match covers indexes 1 to 4, and the second occurrence from
        // index 5 stays readable.
        Assert.All(masked[1..5], c => Assert.Contains(c.ToString(), ProfaneUtility.sanitizedCharacters));
        Assert.Equal("Shit", masked[5..]);

        Assert.False(ProfaneUtility.IsProfaneName("Clean Team", out string clean));
        Assert.Equal("Clean Team", clean);
    }
}

[Collection(SharedStateCollection.NAME)]
public sealed class ProfaneUtilityListTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly string m_Root = Directory.CreateTempSubdirectory("pitwall-assets-").FullName;

    /// <summary>
    /// Field initialisers run first, so the driver and the directory exist when the store is
    /// replaced; from then on the list path resolves under m_Root.
    /// </summary>
    public ProfaneUtilityListTests() => m_Driver.Loop.Assets = new AssetStore(m_Driver.Renderer, m_Driver.Loop.Posts, m_Root);

    /// <summary>
    /// Null stands for a missing file. With forget set to false the static state stays untouched,
    /// which shows whether the utility rereads the file by itself.
    /// </summary>
    private void UseList(string? json, bool forget = true)
    {
        string file = Path.Combine(m_Root, ProfaneUtility.PROFANITY_LIST_PATH);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (json == null)
            File.Delete(file);
        else
            File.WriteAllText(file, json);
        if (!forget)
            return;
        ProfaneUtility.profaneWords = null;
        // Were this flag left set by an earlier case, the one error that the broken-list test
        // counts would not be logged.
        ProfaneUtility.s_LoadFailureLogged = false;
    }

    public void Dispose()
    {
        ProfaneUtility.profaneWords = null;
        ProfaneUtility.s_LoadFailureLogged = false;
        m_Driver.Dispose();
        Directory.Delete(m_Root, recursive: true);
    }

    [Fact]
    public void AnEmptyEntryDoesNotMakeEveryNameProfane()
    {
        // The real word after the three blank entries shows that they are skipped one by one and
        // the rest of the list still applies.
        UseList("[\"\", \"  \", null, \"badword\"]");
        Assert.Equal(ProfaneUtility.Result.Okay, ProfaneUtility.IsAllowableUserName("Speedsters"));
        Assert.Equal(ProfaneUtility.Result.Profane, ProfaneUtility.IsAllowableUserName("TheBADWORDs"));
    }

    [Fact]
    public void AnEmptyListIsReadAgainOnEveryCall()
    {
        UseList("[]");
        Assert.False(ProfaneUtility.IsProfaneName("one"));
        // The file changes but the cached words are not cleared, so "two" is found only because an
        // empty result does not count as loaded.
        UseList("[\"two\"]", forget: false);
        Assert.Equal(ProfaneUtility.Result.Profane, ProfaneUtility.IsAllowableUserName("two two"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"words\": 1}")]
    [InlineData("not json")]
    public void AMissingOrBrokenListLetsNamesThroughAndIsLoggedOnce(string? json)
    {
        using var expectedLog = LogAssert.Expect("the profanity list");
        var capture = new CaptureLogSink();
        m_Driver.Loop.LogSinks.Add(capture);
        try
        {
            UseList(json);
            Assert.Equal(ProfaneUtility.Result.Okay, ProfaneUtility.IsAllowableUserName("Anything"));
            Assert.False(ProfaneUtility.IsProfaneName("Anything", out _));
            // Both calls above met the unusable list, through different entry points, yet a single
            // error is expected.
            Assert.Single(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(ProfaneUtility.PROFANITY_LIST_PATH));
        }
        finally
        {
            m_Driver.Loop.LogSinks.Remove(capture);
        }
    }
}
