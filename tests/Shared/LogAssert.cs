using System.Collections.Concurrent;
using System.Reflection;
using Xunit.Sdk;

namespace Pitwall.Tests;

/// <summary>
/// Fails a test when an error line is logged that the test did not say it expects. A test that expects one says so
/// with <c>using var _ = LogAssert.Expect("fragment");</c>: from there to its end, error lines holding the fragment pass.
/// </summary>
public static class LogAssert
{
    private static readonly AsyncLocal<TestLog?> s_Current = new();
    private static readonly AsyncLocal<TestLogOwner?> s_Owner = new();

    /// <summary>The running test's log, following its awaits and the tasks it starts; null outside a test.</summary>
    public static TestLog? Current => s_Current.Value;

    /// <summary>Allows error lines containing <paramref name="fragment"/> for the rest of the running test.</summary>
    public static IDisposable Expect(string fragment)
    {
        var log = Current ?? throw new InvalidOperationException("LogAssert.Expect is used inside a test.");
        log.Allow(fragment);
        return log;
    }

    /// <summary>Hands an error line to the test that owns <paramref name="log"/>, or to the running one.</summary>
    public static void Error(string line, TestLog? log = null)
    {
        log ??= Current;
        if (log != null) log.Error(line);
        else Console.Error.WriteLine("error logged outside any test: " + line);
    }

    /// <summary>
    /// The owner of the lines of the test this flow runs, for threads it does not reach (a server's): a test class's
    /// constructor runs before its test begins, so the owner it takes there is filled when the test does.
    /// </summary>
    public static TestLogOwner Owner()
    {
        if (s_Owner.Value is { } owner)
            return owner;
        owner = new TestLogOwner();
        if (Current is { } log)
            owner.Log = log;
        s_Owner.Value = owner;
        return owner;
    }

    internal static TestLog Begin(string name)
    {
        var log = new TestLog(name);
        s_Current.Value = log;
        if (s_Owner.Value is { } owner)
            owner.Log = log;
        return log;
    }

    internal static void End() => s_Current.Value = null;
}

/// <summary>Where the error lines of one test go, known once the test has begun.</summary>
public sealed class TestLogOwner
{
    private TestLog? m_Log;

    public TestLog? Log
    {
        get => Volatile.Read(ref m_Log);
        internal set => Volatile.Write(ref m_Log, value);
    }
}

/// <summary>The error lines of one test and the fragments it allows.</summary>
public sealed class TestLog(string name) : IDisposable
{
    private readonly ConcurrentQueue<string> m_Allowed = new();
    private readonly ConcurrentQueue<string> m_Unexpected = new();

    public string Name { get; } = name;

    internal void Allow(string fragment) => m_Allowed.Enqueue(fragment);

    internal void Error(string line)
    {
        if (!m_Allowed.Any(f => line.Contains(f, StringComparison.Ordinal))) m_Unexpected.Enqueue(line);
    }

    /// <summary>Error lines no expectation allowed, so far.</summary>
    public IReadOnlyList<string> Unexpected => m_Unexpected.ToArray();

    /// <summary>Removes and returns the unexpected lines (the harness's own tests look at them).</summary>
    internal List<string> TakeUnexpected()
    {
        var taken = new List<string>();
        while (m_Unexpected.TryDequeue(out string? line)) taken.Add(line);
        return taken;
    }

    // The allowance lasts to the end of the test: a line logged on a worker just after the scope still counts as expected.
    public void Dispose() { }
}

/// <summary>Applied to a whole test assembly: every test fails on an error line it did not expect.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnUnexpectedErrorLogAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => LogAssert.Begin(methodUnderTest.DeclaringType?.Name + "." + methodUnderTest.Name);

    public override void After(MethodInfo methodUnderTest)
    {
        var log = LogAssert.Current;
        LogAssert.End();
        if (log == null || log.Unexpected.Count == 0) return;
        throw new XunitException("Unexpected error log lines (expect them with LogAssert.Expect):\n" + string.Join("\n", log.Unexpected));
    }
}
