/*
 * Tests what survives when the server or its store stops abruptly. Two tests run the real server
 * as a child process, because a kill or an exit code cannot be observed on a host inside the test
 * process; StartChildAsync launches it and learns its address from its output. The third works on
 * a DocumentStore directly and races a waiting write against Dispose. Each test uses a new
 * directory and deletes it at the end.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

public class DurabilityTests
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the address is known once the child prints it.
    /// The caller owns the returned process and has to kill it. If the output ends without the
    /// address, the child is killed and its error output goes into the exception.
    /// </summary>
    private static async Task<(Process Process, string Url)> StartChildAsync(string dataDirectory)
    {
        string dll = typeof(LocalBackendHost).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { dll, "--data", dataDirectory, "--port", "0" }) info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            if (line == null) break;
            // The pattern is anchored at both ends, so a change in the server's wording of this
            // line stops the tests that launch it.
            var match = Regex.Match(line, @"^LocalBackend listening on (http://127\.0\.0\.1:\d+)$");
            if (match.Success) return (process, match.Groups[1].Value);
        }
        process.Kill();
        throw new InvalidOperationException("The backend did not start: " + await process.StandardError.ReadToEndAsync());
    }

    [Fact]
    public async Task A_write_acknowledged_before_a_sigkill_is_there_after_a_restart()
    {
        string directory = TestBackend.NewDirectory();
        string device = TestBackend.NewDeviceId();
        string secondDevice = TestBackend.NewDeviceId();
        string secondToken;
        string uid, refreshFolder = Path.Combine(directory, "client");
        // Server and client data sit in sibling folders: both outlive the kill, and one delete
        // removes them together.
        var (first, url) = await StartChildAsync(Path.Combine(directory, "server"));
        try
        {
            await using var client = new BackendClient(new BackendOptions { BackendUrl = url, DataFolder = refreshFolder });
            var reply = await client.Functions.CallByUrlAsync("https://auth-customtoken.x", TestBackend.Envelope("", new { DeviceID = device }));
            uid = (await client.Auth.SignInWithCustomTokenAsync(JsonNode.Parse(reply.Text!)!["Token"]!.GetValue<string>())).UserId;
            // The callback may report a connection more than once; TrySetResult ignores the
            // repeats where SetResult would throw.
            var connected = new TaskCompletionSource();
            using var _ = client.Realtime.ListenConnected(c => { if (c) connected.TrySetResult(); });
            await connected.Task.WaitAsync(TimeSpan.FromSeconds(60));
            await client.Realtime.SetValueAsync("/Status/" + uid, new Dictionary<string, object> { ["State"] = 1, ["LastChanged"] = ServerValue.Timestamp });
            // The function's write (a new account) is the last thing before the kill.
            var lastReply = await client.Functions.CallByUrlAsync("https://auth-customtoken.x", TestBackend.Envelope(uid, new { DeviceID = secondDevice }));
            // Reading the token shows that the reply has arrived, so the new account counts as
            // acknowledged when the kill comes.
            secondToken = JsonNode.Parse(lastReply.Text!)!["Token"]!.GetValue<string>();
            first.Kill(); // SIGKILL: no shutdown code runs
            await first.WaitForExitAsync();
        }
        finally
        {
            // Reached with a live process when a step before the kill threw; without this the
            // child would outlive the test.
            if (!first.HasExited) first.Kill();
        }

        var (second, url2) = await StartChildAsync(Path.Combine(directory, "server"));
        try
        {
            // The persisted refresh token and the account made before the kill still work.
            await using var client = new BackendClient(new BackendOptions { BackendUrl = url2, DataFolder = refreshFolder });
            // No sign-in has been made on this client: the user comes from the folder it shares
            // with the first one.
            Assert.Equal(uid, client.Auth.CurrentUser?.UserId);
            await client.Auth.GetIdTokenAsync(forceRefresh: true);
            var status = await client.Documents.GetAsync("Status/" + uid);
            Assert.True(status.Exists);
            Assert.Equal(1, status.Data.GetProperty("State").GetInt32());

            // Without a DataFolder this client does not pick up the stored session, so its user
            // comes from the token issued before the kill.
            var newcomer = new BackendClient(new BackendOptions { BackendUrl = url2 });
            await using (newcomer)
                Assert.NotEqual(uid, (await newcomer.Auth.SignInWithCustomTokenAsync(secondToken)).UserId);

            // The same device asks again and must be led to the same user, which shows that the
            // link from device to account was also kept.
            var again = await client.Functions.CallByUrlAsync("https://auth-customtoken.x", TestBackend.Envelope(uid, new { DeviceID = device }));
            var fresh = new BackendClient(new BackendOptions { BackendUrl = url2 });
            await using (fresh)
                Assert.Equal(uid, (await fresh.Auth.SignInWithCustomTokenAsync(JsonNode.Parse(again.Text!)!["Token"]!.GetValue<string>())).UserId);
        }
        finally
        {
            second.Kill();
            // The process has to be gone before the delete, as it may still hold its files open. A
            // folder that cannot be removed does not fail the test.
            await second.WaitForExitAsync();
            try { Directory.Delete(directory, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task A_server_that_cannot_take_its_port_says_why_and_exits_with_an_error()
    {
        string directory = TestBackend.NewDirectory();
        var (first, url) = await StartChildAsync(Path.Combine(directory, "first"));
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The second server gets the port already in use but a data folder of its own, so the
            // port is the one thing they contend for.
            foreach (string arg in new[] { typeof(LocalBackendHost).Assembly.Location, "--data", Path.Combine(directory, "second"), "--port", new Uri(url).Port.ToString() })
                info.ArgumentList.Add(arg);
            using var second = Process.Start(info)!;
            // This read starts before the error output is awaited, so both pipes are drained; a
            // child that fills an unread pipe would block and not exit.
            Task<string> stdout = second.StandardOutput.ReadToEndAsync();
            string stderr = await second.StandardError.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
            await second.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(1, second.ExitCode);
            Assert.StartsWith("LocalBackend could not start: ", stderr);
            // A .NET stack trace line starts with these characters, so neither stream may contain
            // one.
            Assert.DoesNotContain("   at ", stderr + await stdout);
        }
        finally
        {
            first.Kill();
            await first.WaitForExitAsync();
            try { Directory.Delete(directory, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Writes_at_the_stores_close_finish_or_are_refused_never_run_on_a_closed_connection()
    {
        string directory = TestBackend.NewDirectory();
        var store = new Pitwall.LocalBackend.Storage.DocumentStore(directory);
        var release = new TaskCompletionSource();
        // The first write stays open until release is set, which keeps the second one waiting
        // behind it while the close is requested.
        var first = store.WriteAsync(0, async tx =>
        {
            await release.Task;
            tx.Set("Shared/A", new { N = 1 });
            return true;
        });
        var second = store.WriteAsync(0, tx =>
        {
            tx.Set("Shared/B", new { N = 2 });
            return true;
        });
        // Dispose runs on another thread because it may block until the open write ends, and that
        // write is released by the next line. Whether the close or the second write gets ahead is
        // left to chance, so both outcomes are accepted below.
        var closing = Task.Run(store.Dispose);
        release.SetResult();
        Assert.True(await first);
        // The waiting write either ran before the close or is refused; it never meets a closed connection.
        var waited = await Record.ExceptionAsync(() => second);
        Assert.True(waited is null or ObjectDisposedException, waited?.ToString());
        await closing;
        // Once the close has completed there is no race left, and a new write has to be refused.
        await Assert.ThrowsAsync<ObjectDisposedException>(() => store.WriteAsync(0, _ => true));
        Directory.Delete(directory, true);
    }
}
