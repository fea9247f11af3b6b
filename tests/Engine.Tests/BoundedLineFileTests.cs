/*
 * Checks a line file that stays within a size bound by rotating into one previous file. xUnit
 * makes a new instance for each test, so each works in its own temporary folder, which Dispose
 * removes. One test appends far past the bound, the other makes writing impossible.
 */
using Pitwall.Engine.Platform;

namespace Pitwall.Engine.Tests;

public sealed class BoundedLineFileTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("pitwall-lines-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    [Fact]
    public void Past_its_bound_the_record_rotates_so_at_most_twice_the_bound_lies_on_disk_and_the_newest_lines_stay()
    {
        // The sub folder does not exist yet; appending works only if the line file creates it.
        string path = Path.Combine(m_Folder, "sub", "Record.jsonl");
        var file = new BoundedLineFile(path, maxBytes: 1000);
        for (int i = 0; i < 500; i++)
            Assert.True(file.Append("{\"n\":" + i + "}"));

        Assert.InRange(new FileInfo(path).Length, 1, 1000);
        Assert.InRange(new FileInfo(file.PreviousPath).Length, 1, 1000);
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(path)!).Length);
        Assert.Equal("{\"n\":499}", File.ReadLines(path).Last());
        // The slice cuts the five characters before the number and the closing brace, leaving 499
        // from {"n":499}. The current file must begin with the number after the previous file's
        // last one, so no line is lost or doubled at a rotation.
        Assert.Equal(File.ReadLines(path).First(), "{\"n\":" + (int.Parse(File.ReadLines(file.PreviousPath).Last()[5..^1]) + 1) + "}");

        // A new run continues the size already on disk rather than starting over.
        var again = new BoundedLineFile(path, maxBytes: 1000);
        // These lines come to about 890 bytes, under the bound by themselves, so the check depends
        // on counting what the file already held.
        for (int i = 0; i < 100; i++)
            again.Append("{\"m\":" + i + "}");
        Assert.InRange(new FileInfo(path).Length, 1, 1000);
    }

    [Fact]
    public void A_record_that_cannot_be_written_says_so_once_and_stays_off()
    {
        string blocker = Path.Combine(m_Folder, "file");
        File.WriteAllText(blocker, "");
        // A path below a plain file cannot be created, so both appends return false, and only the
        // first reports a failure.
        var file = new BoundedLineFile(Path.Combine(blocker, "Record.jsonl"));
        var failures = new List<string>();
        Assert.False(file.Append("a", failures.Add));
        Assert.False(file.Append("b", failures.Add));
        Assert.Single(failures);
    }
}
