using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

/// <summary>The rule every test runs under: an error line it did not expect fails it, from the server, the SDK or a worker.</summary>
public class LogAssertTests
{
    [Fact]
    public void Only_lines_holding_an_expected_fragment_pass()
    {
        var log = new TestLog("sample");
        log.Error("[LocalBackend] Function a failed");
        log.Allow("Function b failed");
        log.Error("[LocalBackend] Function b failed: boom");
        Assert.Equal(new[] { "[LocalBackend] Function a failed" }, log.Unexpected);
    }

    [Fact]
    public async Task The_servers_and_the_sdks_error_lines_reach_the_test_that_started_them()
    {
        await using var backend = await TestBackend.StartAsync();
        Assert.Same(LogAssert.Current, backend.Log);
        var client = await backend.NewClientAsync();
        using var expected = LogAssert.Expect("Function test-writethenfail failed");
        await Assert.ThrowsAsync<BackendException>(() => client.Functions.CallByUrlAsync("https://test-writethenfail-local.test",
            TestBackend.Envelope(client.Auth.CurrentUser!.UserId, new { Docs = new Dictionary<string, object>() })));
        // A worker the test started logs into the same test.
        await Task.Run(() => LogAssert.Error("[worker] a line no one expects"));
        Assert.Equal(new[] { "[worker] a line no one expects" }, LogAssert.Current!.TakeUnexpected());
    }
}
