/*
 * Checks the two parts that let the desktop client boot beside its own server: LoopbackPort, which
 * picks a port to listen on, and AwaitedBackendStartup, which holds the SDK start back until the
 * server's task completes. The wrapper is given the inner startup, that task and the game loop,
 * and the start must run inside one of the loop's frames. RecordingStartup takes the place of the
 * inner startup and notes how often and on which thread it was started.
 */
using System.Net;
using System.Net.Sockets;
using Pitwall.Desktop;
using Pitwall.Engine;

namespace Pitwall.Client.Tests.AppTests;

/// <summary>The desktop start that boots the client while its embedded server is still starting.</summary>
public sealed class DesktopBackendStartTests
{
    [Fact]
    public void The_chosen_port_lies_below_the_automatic_range_and_can_be_listened_on()
    {
        int automatic = LoopbackPort.AutomaticRangeStart();
        for (int i = 0; i < 5; i++)
        {
            // Fixed seeds make the draws repeatable. InRange includes both ends, hence the minus
            // one to keep the port below the automatic range.
            int port = LoopbackPort.Choose(new Random(i));
            Assert.InRange(port, 20000, automatic - 1);
            var listener = new TcpListener(IPAddress.Loopback, port);
            listener.Start();
            listener.Stop();
        }
    }

    [Fact]
    public void A_port_taken_by_a_listener_is_not_chosen()
    {
        // The same draw, once with its port free and once with it taken: the second answer differs.
        int first = LoopbackPort.Choose(new Random(7));
        // Equal seeds give equal draws, so the second call meets this port first and has to move
        // on. The listener must stay open until that call returns.
        var taken = new TcpListener(IPAddress.Loopback, first);
        taken.Start();
        try
        {
            Assert.NotEqual(first, LoopbackPort.Choose(new Random(7)));
        }
        finally
        {
            taken.Stop();
        }
    }

    /// <summary>
    /// The first number counts, whether a tab or a space follows it. The first row equals the
    /// default, so only the row with 40000 proves that the file is read.
    /// </summary>
    [Theory]
    [InlineData("32768\t60999\n", 32768)]
    [InlineData("40000 65000", 40000)]
    [InlineData("garbage", 32768)]
    [InlineData("", 32768)]
    [InlineData(null, 32768)]
    public void The_automatic_range_is_read_from_the_kernels_file_with_the_usual_default(string? text, int start)
    {
        string file = Path.Combine(Path.GetTempPath(), "pitwall-ports-" + Guid.NewGuid().ToString("N"));
        // For null no file is written, which tests a path that does not exist. File.Delete accepts
        // that as well.
        if (text != null)
            File.WriteAllText(file, text);
        try
        {
            Assert.Equal(start, LoopbackPort.AutomaticRangeStart(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_sdk_starts_on_the_frame_thread_once_the_server_is_up_and_never_after_a_failed_start()
    {
        using var loop = new GameLoop(new HeadlessRenderer());
        // With this option SetResult does not run the waiting code inline on the test's thread, so
        // only the loop can bring the start back to it.
        var server = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var inner = new RecordingStartup();
        var startup = new AwaitedBackendStartup(inner, server.Task, loop);
        bool? reported = null;
        startup.InitialiseSdk(ok => reported = ok);
        loop.RunFrame();
        Assert.Equal(0, inner.Starts);

        server.SetResult();
        // The completion arrives from another thread at an unknown moment, so frames run until the
        // start is seen or 30 seconds have passed.
        DateTime until = DateTime.UtcNow.AddSeconds(30);
        while (inner.Starts == 0 && DateTime.UtcNow < until)
            loop.RunFrame();
        Assert.Equal(1, inner.Starts);
        // The test itself calls RunFrame, so its thread is the frame thread.
        Assert.Equal(Environment.CurrentManagedThreadId, inner.Thread);
        Assert.True(reported);
        // Once up, a later start (a reload) goes straight through.
        startup.InitialiseSdk(_ => { });
        // Read without running a frame: the second start happened inside the call.
        Assert.Equal(2, inner.Starts);

        var failed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var never = new RecordingStartup();
        new AwaitedBackendStartup(never, failed.Task, loop).InitialiseSdk(_ => { });
        failed.SetException(new IOException("address in use"));
        for (int i = 0; i < 10; i++)
            loop.RunFrame();
        Assert.Equal(0, never.Starts);
    }

    /// <summary>
    /// Reports success at once from InitialiseSdk; the other members do the least the interface
    /// allows.
    /// </summary>
    private sealed class RecordingStartup : IBackendStartup
    {
        private readonly UnwiredBackendStartup m_Unwired = new();

        public int Starts { get; private set; }
        public int Thread { get; private set; }

        public void InitialiseSdk(Action<bool> onInitialised)
        {
            Starts++;
            Thread = Environment.CurrentManagedThreadId;
            onInitialised(true);
        }

        public void CheckAlreadyLoggedIn(Action<bool> onChecked) => onChecked(false);
        public void Logout() { }
        public void StartFacades() { }
        public void RestartFacades() { }
        public void GetServerTime() { }
        public void ValidateVersion(Action onValidated) => onValidated();
        public void UpdateSocialPicture() { }
        public void OnLateUpdate() { }
        public string SignedInUserId => "";
        public BaseAuthenticationService Authentication => m_Unwired.Authentication;
        public ISocialAccountPrompt SocialPrompt => m_Unwired.SocialPrompt;
    }
}
