/*
 * Holds the cheap path check of DocumentTransaction against DocumentPath.NormalizeDocument. A path
 * the cheap check accepts must come back from the full one unchanged, since a difference would let
 * one document be known by two paths.
 */
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Tests;

/// <summary>The transaction's quick look at a path takes only what the full check leaves as it stands.</summary>
public class DocumentPathCheckTests
{
    /// <summary>
    /// A document path has an even number of segments: "Users/u1" has two and passes,
    /// "Users/u1/PlayerData" has three and fails. A segment of one or two dots is refused, while
    /// "..." and ".a" are ordinary names.
    /// </summary>
    [Theory]
    [InlineData("Seasons/S1_T2/RaceCollection/3", true)]
    [InlineData("Seasons/S1/LapsCollection/FAKE_TEAM_1_FAKE_TEAM_2/x/9", true)]
    [InlineData("Users/u-1.a/PlayerData/GameData", true)]
    [InlineData("Users/u1", true)]
    [InlineData("Users", false)]
    [InlineData("Users/u1/PlayerData", false)]
    [InlineData("/Users/u1", false)]
    [InlineData("Users/u1/", false)]
    [InlineData("Users//u1/x", false)]
    [InlineData("Users/./x/y", false)]
    [InlineData("Users/../x/y", false)]
    [InlineData("Users/...", true)]
    [InlineData("Users/.a", true)]
    [InlineData("Users/u 1", false)]
    [InlineData("Users/u1\n", false)]
    [InlineData("Users/é", false)]
    [InlineData("", false)]
    public void QuickLook_AgreesWithTheFullCheck(string path, bool quick)
    {
        Assert.Equal(quick, DocumentTransaction.IsNormalDocumentPath(path));
        // What the quick look takes, the full check takes unchanged; what it leaves, the full check decides.
        if (quick) Assert.Equal(path, DocumentPath.NormalizeDocument(path));
    }

    [Fact]
    public void QuickLook_RefusesOverlongSegmentsAndPaths()
    {
        string segment = new('a', 128);
        Assert.True(DocumentTransaction.IsNormalDocumentPath("Users/" + segment));
        Assert.False(DocumentTransaction.IsNormalDocumentPath("Users/" + segment + "a"));
        Assert.Null(DocumentPath.NormalizeDocument("Users/" + segment + "a"));
        // Six segments, an even count, and none over 128 characters, so just the total can be at
        // fault: 5 * 128 + 1 + 5 slashes = 646.
        string longPath = string.Join("/", Enumerable.Repeat(segment, 4)) + "/" + new string('b', 128) + "/c";
        Assert.True(longPath.Length > DocumentPath.MAX_LENGTH);
        Assert.False(DocumentTransaction.IsNormalDocumentPath(longPath));
        Assert.Null(DocumentPath.NormalizeDocument(longPath));
    }
}
