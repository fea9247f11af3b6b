using Pitwall.BackendSdk;
using Pitwall.Engine;
using Pitwall.Engine.Testing;

using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests;

/// <summary>
/// Waits that prove nothing more is coming, for checks that something did not happen: the backend is idle (due jobs
/// run, writes committed, listeners told, sockets drained), and a marker document written after that has reached
/// the client's main thread through the same socket, after every snapshot sent before it.
/// </summary>
public static class BackendQuiet
{
    /// <summary>Runs frames until the backend is idle and everything it sent to <paramref name="client"/> has been handled.</summary>
    public static void Quiet(this BackendHost backend, FrameDriver driver, BackendClient? client)
    {
        // A socket on its way up is let come up (or fail) first: what it carries is ordered behind the marker only once it is open.
        if (client != null)
            driver.RunUntilReal(() => client.ConnectionState != ConnectionState.Connecting, BackendTestBase.TIMEOUT);
        backend.Host.WhenIdleAsync().GetAwaiter().GetResult();
        string? uid = client?.Auth.CurrentUser?.UserId;
        // Without an open socket nothing can be on its way to the client but what is already posted to its loop;
        // opening one here would change what the test sees (presence, connection events).
        if (client == null || uid == null || client.ConnectionState != ConnectionState.Connected)
        {
            PostQueue posts = GameLoop.Current!.Posts;
            driver.Frame();
            driver.RunUntilReal(() => posts.Pending == 0, BackendTestBase.TIMEOUT);
            return;
        }
        Marker(backend, driver, client, uid);
    }

    private static void Marker(BackendHost backend, FrameDriver driver, BackendClient client, string uid)
    {
        string path = "Users/" + uid + "/TestMarkers/" + Guid.NewGuid().ToString("N");
        PostQueue posts = GameLoop.Current!.Posts;
        bool listening = false, arrived = false;
        // Posted from the socket's thread as the client's own listeners post theirs, so it runs after them.
        int handle = client.Documents.Listen(path, snapshot => posts.Post(() =>
        {
            if (snapshot.Exists) arrived = true;
            else listening = true;
        }));
        try
        {
            driver.RunUntilReal(() => listening, BackendTestBase.TIMEOUT);
            backend.Write((path, "{\"Marker\":true}"));
            driver.RunUntilReal(() => arrived, BackendTestBase.TIMEOUT);
        }
        finally
        {
            client.Documents.StopListening(handle);
        }
    }
}
