using Pitwall.Client.Common;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Common;

public class ProfaneUtilityTests
{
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
        Assert.DoesNotContain(ProfaneUtility.profaneWords!, string.IsNullOrWhiteSpace);
    }

    [Fact]
    public void MaskingHidesTheFirstOccurrenceOnlyAndKeepsTheLength()
    {
        Assert.True(ProfaneUtility.IsProfaneName("aShitShit", out string masked));
        Assert.Equal(9, masked.Length);
        Assert.Equal('a', masked[0]);
        Assert.All(masked[1..5], c => Assert.Contains(c.ToString(), ProfaneUtility.sanitizedCharacters));
        Assert.Equal("Shit", masked[5..]);

        Assert.False(ProfaneUtility.IsProfaneName("Clean Team", out string clean));
        Assert.Equal("Clean Team", clean);
    }
}

[Collection(SeamCollection.NAME)]
public class ProfaneUtilityListTests : IDisposable
{
    private readonly Func<string, string?> m_OldLoader = EngineSeam.LoadText;
    private int m_Loads;

    private void UseList(string? json)
    {
        EngineSeam.LoadText = path =>
        {
            Assert.Equal(ProfaneUtility.PROFANITY_LIST_PATH, path);
            m_Loads++;
            return json;
        };
        ProfaneUtility.profaneWords = null;
        ProfaneUtility.s_LoadFailureLogged = false;
    }

    public void Dispose()
    {
        EngineSeam.LoadText = m_OldLoader;
        ProfaneUtility.profaneWords = null;
        ProfaneUtility.s_LoadFailureLogged = false;
    }

    [Fact]
    public void AnEmptyEntryDoesNotMakeEveryNameProfane()
    {
        UseList("[\"\", \"  \", null, \"badword\"]");
        Assert.Equal(ProfaneUtility.Result.Okay, ProfaneUtility.IsAllowableUserName("Speedsters"));
        Assert.Equal(ProfaneUtility.Result.Profane, ProfaneUtility.IsAllowableUserName("TheBADWORDs"));
    }

    [Fact]
    public void AnEmptyListIsReadAgainOnEveryCall()
    {
        UseList("[]");
        ProfaneUtility.IsProfaneName("one");
        ProfaneUtility.IsAllowableUserName("two");
        Assert.Equal(2, m_Loads);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"words\": 1}")]
    [InlineData("not json")]
    public void AMissingOrBrokenListLetsNamesThroughAndIsLoggedOnce(string? json)
    {
        var capture = new CaptureLogSink();
        Log.AddSink(capture);
        try
        {
            UseList(json);
            Assert.Equal(ProfaneUtility.Result.Okay, ProfaneUtility.IsAllowableUserName("Anything"));
            Assert.False(ProfaneUtility.IsProfaneName("Anything", out _));
            Assert.Single(capture.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(ProfaneUtility.PROFANITY_LIST_PATH));
        }
        finally
        {
            Log.RemoveSink(capture);
        }
    }
}
