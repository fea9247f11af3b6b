using System.Collections.Concurrent;
using Pitwall.BackendSdk;

namespace Pitwall.LocalBackend.Tests;

/// <summary>Polls a condition for listener and socket tests, which are asynchronous by nature.</summary>
public static class Wait
{
    // The default allows a loaded machine (other full test runs beside this one) its seconds; only a fault waits it out.
    public static async Task UntilAsync(Func<bool> condition, string what, int timeoutMs = 30000)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("Timed out waiting for " + what);
            await Task.Delay(10);
        }
    }

    /// <summary>
    /// For checks that nothing more reaches <paramref name="client"/>: the backend goes idle, then a marker document
    /// written after that reaches the client through the same socket, behind every snapshot sent before it.
    /// </summary>
    public static async Task QuietAsync(TestBackend backend, BackendClient client)
    {
        await backend.Host.WhenIdleAsync();
        var listeners = backend.Host.Services.Listeners;
        int before = listeners.Count;
        string path = "Users/" + client.Auth.CurrentUser!.UserId + "/TestMarkers/" + Guid.NewGuid().ToString("N");
        var seen = new ConcurrentQueue<DocumentSnapshot>();
        int handle = client.Documents.Listen(path, seen.Enqueue);
        try
        {
            await UntilAsync(() => !seen.IsEmpty, "the marker listener to start");
            await backend.SeedAsync((path, new { Marker = true }));
            await UntilAsync(() => seen.Any(s => s.Exists), "the marker");
        }
        finally
        {
            client.Documents.StopListening(handle);
        }
        // The marker's listener is gone again before the test counts listeners.
        await UntilAsync(() => listeners.Count <= before, "the marker listener to stop");
    }
}
