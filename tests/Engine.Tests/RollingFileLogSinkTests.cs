/*
 * Log lines go to pitwall.log in a temporary folder through RollingFileLogSink, and the tests read
 * the files back. Each sink is disposed before its files are read or a second sink opens them.
 */
namespace Pitwall.Engine.Tests;

public sealed class RollingFileLogSinkTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("pitwall-logs-").FullName;

    public void Dispose() => Directory.Delete(m_Dir, recursive: true);

    [Fact]
    public void The_log_rolls_past_its_size_and_keeps_only_the_newest_files()
    {
        // Each message is 69 characters, so 200 of them come to at least 13800 bytes. The live
        // file and two kept ones hold at most 3 * 2048 = 6144, so older files must be dropped.
        using (var sink = new RollingFileLogSink(m_Dir, maxBytes: 2048, keep: 2))
        {
            for (int i = 0; i < 200; i++)
                sink.Write(LogLevel.Info, "Test", $"line {i:000} " + new string('x', 60));
        }

        string[] files = Directory.GetFiles(m_Dir).Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(["pitwall.1.log", "pitwall.2.log", "pitwall.log"], files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(m_Dir, f)).Length, 1, 2048));
        // The last line written must be in pitwall.log, which shows that the unnumbered file is
        // the live one.
        Assert.EndsWith("line 199 " + new string('x', 60), File.ReadAllLines(Path.Combine(m_Dir, "pitwall.log")).Last());
        Assert.Contains("[Test]", File.ReadAllText(Path.Combine(m_Dir, "pitwall.1.log")));
    }

    [Fact]
    public void A_new_run_appends_to_the_file_of_the_last_one()
    {
        using (var first = new RollingFileLogSink(m_Dir))
            first.Write(LogLevel.Warning, "Run", "first run");
        using (var second = new RollingFileLogSink(m_Dir))
            second.Write(LogLevel.Error, "Run", "second run");

        string[] lines = File.ReadAllLines(Path.Combine(m_Dir, "pitwall.log"));
        Assert.Equal(2, lines.Length);
        Assert.Contains("first run", lines[0]);
        Assert.Contains("second run", lines[1]);
    }
}
