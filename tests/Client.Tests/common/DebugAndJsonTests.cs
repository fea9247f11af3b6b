/*
 * Runs the logging, JSON and scene helpers and judges them by what comes out: log lines, written
 * text and object state after frames have run. In the log tests a sink is attached to the engine
 * log only while an action runs, and the lines it caught are then narrowed to those holding a
 * marker, usually a fresh GUID. The JSON tests compare the written string itself, and the
 * component test needs a live frame driver.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Tests.Common;

public class DebugTests
{
    private static List<(LogLevel Level, string Category, string Message)> Capture(Action log)
    {
        var sink = new CaptureLogSink();
        Log.AddSink(sink);
        try
        {
            log();
        }
        finally
        {
            // Detached in a finally block, so an action that throws does not leave its sink
            // attached to the shared log for later tests.
            Log.RemoveSink(sink);
        }
        return sink.Lines.ToList();
    }

    /// <summary>
    /// The sink hears whatever is logged while it is attached, so the marker picks out the caller's
    /// own line. Both no match and a second match fail the test.
    /// </summary>
    private static (LogLevel, string) Only(string marker, Action log)
    {
        var lines = Capture(log).Where(l => l.Message.Contains(marker, StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        return (lines[0].Level, lines[0].Message);
    }

    [Fact]
    public void LevelsReachTheEngineLog()
    {
        using var expectedLog = LogAssert.Expect("[Game]");
        string id = Guid.NewGuid().ToString("N");
        Assert.Equal((LogLevel.Info, "info " + id), Only(id, () => Debug.Log("info " + id)));
        Assert.Equal((LogLevel.Info, "info2 " + id), Only(id, () => Debug.LogInfo("info2 " + id)));
        Assert.Equal((LogLevel.Warning, "warn " + id), Only(id, () => Debug.LogWarning("warn " + id)));
        Assert.Equal((LogLevel.Error, "err " + id), Only(id, () => Debug.LogError("err " + id)));
        // The Cat forms join their arguments with nothing between them: "a", 1, "b" and the id
        // give "a1b" followed by the id.
        Assert.Equal((LogLevel.Warning, "a1b" + id), Only(id, () => Debug.LogWarningCat("a", 1, "b", id)));
        Assert.Equal((LogLevel.Info, "x2.5" + id), Only(id, () => Debug.LogInfoCat("x", 2.5, id)));
        Assert.Equal((LogLevel.Error, "7 of 9 " + id), Only(id, () => Debug.LogErrorFormat("{0} of {1} {2}", 7, 9, id)));
    }

    [Fact]
    public void ExceptionsCarryTheirStack()
    {
        using var expectedLog = LogAssert.Expect("[Game]");
        string id = Guid.NewGuid().ToString("N");
        var (level, message) = Only(id, () =>
        {
            // An exception has no stack trace until it is thrown, so it is thrown for real here.
            // The trace then names the enclosing test, which the last assertion looks for.
            try
            {
                throw new InvalidOperationException(id);
            }
            catch (InvalidOperationException e)
            {
                Debug.LogException(e);
            }
        });
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(nameof(ExceptionsCarryTheirStack), message);
    }

    [Fact]
    public void AssertionsAreSilent()
    {
        string id = Guid.NewGuid().ToString("N");
        var lines = Capture(() =>
        {
            Debug.Assert(false);
            Debug.Assert(false, id);
            Debug.AssertFormat(false, "{0}", id);
        });
        Assert.DoesNotContain(lines, l => l.Message.Contains(id, StringComparison.Ordinal));
    }
}

public class JsonHelperTests
{
    private sealed class Sample
    {
        public string? X;
        public int Zero = 0;
        public string Empty = "";
        public string? Name { get; set; } = "n";
        public int[]? List { get; set; }
    }

    [Fact]
    public void NullMembersAreLeftOutAndTheRestKeepTheirOrder()
    {
        string json = JsonHelper.ignoreNullSerializationStrategy.Serialize(new Sample());
        // Only null drops a member: X and List go, while 0 and the empty string stay. The property
        // is written ahead of the fields.
        Assert.Equal("{\"Name\":\"n\",\"Zero\":0,\"Empty\":\"\"}", json);
        Assert.DoesNotContain("\"List\"", json);
    }

    [Fact]
    public void UnwritableValuesAreReportedNotThrown()
    {
        Assert.True(JsonHelper.ignoreNullSerializationStrategy.TrySerialize(new Sample { X = "x" }, out string ok, out _));
        Assert.Contains("\"X\":\"x\"", ok);
        Assert.False(JsonHelper.ignoreNullSerializationStrategy.TrySerialize(new IntPtr(5), out _, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

public class SceneHelperComponentTests
{
    [Fact]
    public void HideInPlaymodeDeactivatesItsObjectWhenItStarts()
    {
        using var driver = new Pitwall.Engine.Testing.FrameDriver();
        var marker = new GameObject("marker");
        marker.AddComponent(new HideInPlaymode());
        var probes = new GameObject("probes").AddComponent(new LightProbeGenerator());
        // The component acts when it starts, so frames must run before the object is seen
        // inactive.
        driver.Frames(2);
        Assert.False(marker.ActiveSelf);
        probes.GenerateLightProbes();
        Assert.Equal(20f, probes.m_ProbeSpacing);
        Assert.True(probes.GameObject.ActiveSelf);
    }
}
