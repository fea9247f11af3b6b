using Microsoft.Extensions.Logging;

namespace Pitwall.Client.Tests.Backend;

/// <summary>
/// A class's backend is made before its test begins, and its server's threads carry no test: the owner the
/// constructor takes still hands their error lines to the test that runs, and to no test beside it.
/// </summary>
public sealed class ServerLogOwnerTests
{
    private readonly TestLogOwner m_Owner = LogAssert.Owner();

    [Fact]
    public void An_owner_taken_in_the_constructor_is_the_running_test_and_a_server_thread_line_through_it_fails_that_test()
    {
        Assert.Same(LogAssert.Current, m_Owner.Log);
        Assert.Same(m_Owner, LogAssert.Owner());
        using ILoggerFactory factory = TestLoggerProvider.Factory(() => m_Owner.Log);
        ILogger server = factory.CreateLogger("Server");
        var thread = new Thread(() => server.LogError("a line from a thread no test started"));
        using (ExecutionContext.SuppressFlow())
            thread.Start();
        thread.Join();

        Assert.Equal(["[Server] a line from a thread no test started"], LogAssert.Current!.TakeUnexpected());
    }
}
