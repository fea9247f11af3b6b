using System.Diagnostics;
using Pitwall.Engine;

namespace Pitwall.Desktop;

/// <summary>Wires the engine for a desktop run and drives the frame loop until quit or the frame limit.</summary>
/// <param name="afterFrame">Sees the loop after each frame (the window benchmark measures a real start with it); true quits.</param>
internal sealed class DesktopApp(DesktopOptions options, Func<GameLoop, bool>? afterFrame = null)
{
    private const double HEADLESS_FRAME_SECONDS = 1.0 / App.TARGET_FRAME_RATE;

    private static readonly TimeSpan s_ServerStartWait = TimeSpan.FromSeconds(60);
    private const string JIT_PROFILE = "start.jitprofile";

    private SingleInstance? m_Instance;

    public int Run()
    {
        NativeHeap.Configure();
        // The records' serializer pictures are built on a worker while the window opens, not in the set-up's frames.
        _ = RecordWarmUp.Start();
        // So are the fonts: the shipped faces and the system's fallback faces are read and parsed beside it.
        _ = Pitwall.Engine.Text.Fonts.Preload();
        Localisation.PrepareFallbackFonts();
        string dataFolder = DataFolder.Resolve(options.DataDir);
        using var fileLog = new RollingFileLogSink(Path.Combine(dataFolder, "logs"));
        Log.AddSink(fileLog);
        Log.Info($"Pitwall starting ({(options.Headless ? "headless" : "window")}), data in '{dataFolder}'.", "Desktop");
        if (options.Backend != null)
            Log.Info($"Backend address given: {options.Backend}", "Desktop");
        // One game per data folder: a later start hands its link to the one running and leaves.
        using SingleInstance? instance = SingleInstance.Claim(dataFolder, options.Link);
        if (instance == null)
        {
            Console.WriteLine("Pitwall already runs with this data folder" + (options.Link != null ? "; the link was handed to it." : "."));
            return 0;
        }
        m_Instance = instance;
        StartJitProfile(dataFolder);
        try
        {
            // The server opens its database (and makes a new world) while the window comes up and the client boots; its
            // port is chosen first, so the client has the address from the start and only its SDK waits for the server.
            // A development run installs its commands with the server's admin token, so it waits for the server first.
            int port = options.Backend == null && !options.Development ? LoopbackPort.Choose() : 0;
            // Started on a worker: the server's start does half a second of work before its first wait, which the
            // window's opening would otherwise wait behind. A client that boots beside it calls as soon as the server
            // listens, its first calls beside the warm-up.
            Task<BackendWiring> backend = Task.Run(() => BackendWiring.StartAsync(dataFolder, options.Backend, port, options.Development, waitForWarmUp: port == 0));
            return RunLoop(dataFolder, backend, options.Backend ?? (port != 0 ? BackendWiring.LoopbackUrl(port) : null));
        }
        finally
        {
            Log.RemoveSink(fileLog);
        }
    }

    // The methods the last start compiled are compiled again on a worker as this one begins, ahead of the frame thread
    // that would otherwise compile each as it first runs it; the first start in a data folder makes the list.
    private static void StartJitProfile(string dataFolder)
    {
        System.Runtime.ProfileOptimization.SetProfileRoot(dataFolder);
        System.Runtime.ProfileOptimization.StartProfile(JIT_PROFILE);
    }

    private int RunLoop(string dataFolder, Task<BackendWiring> backendStart, string? knownUrl)
    {
        BackendWiring? backend = null;
        try
        {
            return RunLoop(dataFolder, backendStart, knownUrl, ref backend);
        }
        finally
        {
            // Also when the window never opened or the game quit before the server was up: a started server is
            // stopped either way.
            if (backend == null && !backendStart.IsCompleted)
                ((IAsyncResult)backendStart).AsyncWaitHandle.WaitOne(s_ServerStartWait);
            backend ??= backendStart.IsCompletedSuccessfully ? backendStart.Result : null;
            backend?.Dispose();
        }
    }

    private int RunLoop(string dataFolder, Task<BackendWiring> backendStart, string? knownUrl, ref BackendWiring? backend)
    {
        RaylibWindow? window = null;
        IRenderer renderer;
        Preferences preferences = Preferences.LoadFromFolder(dataFolder);
        // The graphics panel's anti-aliasing takes effect here, at the start after it was chosen.
        bool multisampling = GraphicsQualityManager.UseMultisampling(preferences.GetInt(GraphicsQualityManager.QUALITY_SETTING_PREF, -1));
        if (options.Headless)
        {
            renderer = new HeadlessRenderer();
        }
        else
        {
            window = RaylibWindow.Open(new WindowOptions { Hidden = options.Screenshot != null, TargetFps = App.TARGET_FRAME_RATE, VSync = false, Multisampling = multisampling });
            if (window == null)
            {
                Console.Error.WriteLine("The window could not be opened; see the log above.");
                return 1;
            }
            renderer = window.Renderer;
        }

        int? lastFrame = options.Frames ?? (options.Screenshot != null ? DesktopOptions.DEFAULT_SCREENSHOT_FRAME : null);
        int exitCode = 0;
        using (var loop = new GameLoop(renderer))
        {
            loop.MakePrimary();
            loop.Preferences = preferences;
            // Headless runs never touch the audio device.
            if (window != null)
                loop.Audio = AudioService.Open();
            window?.Attach(loop);
            if (knownUrl == null)
                backend = WaitForBackend(backendStart);
            string url = knownUrl ?? backend!.Url;
            // The client's context comes first: what the backend wiring sets belongs to it.
            // Nobody can press a button in a run with a frame limit, so its login screen signs in by device.
            bool unattended = options.Frames != null || options.Screenshot != null;
            ClientContext context = ClientHost.CreateContext(loop, new ClientBootOptions
            {
                SignInUnattended = unattended,
                BackendSettings = BackendWiring.ClientSettings(url, dataFolder),
                RenderScale = window != null ? scale => window.Renderer.RenderScale = scale : null,
                // The shell reports the version the backend client ships as.
                ShellSettings = new ShellSettings { ApplicationVersion = BackendSettings.DEFAULT_APPLICATION_VERSION },
            });
            if (options.DeviceClock != null)
                context.DeviceClock = options.DeviceClock;
            context.Backend = backend != null ? BackendWiring.InstallClient() : new AwaitedBackendStartup(BackendWiring.InstallClient(), backendStart, loop);
            // Notifications for a player who is not looking go to the desktop's own service when the session bus has one.
            using var desktopNotifier = new Pitwall.Engine.Platform.FreedesktopNotifier(null, "Pitwall", DesktopEntry.ICON_NAME);
            context.DesktopNotifier = desktopNotifier;
            context.SessionSettings.ChooseUnattended = context.SessionSettings.JoinUnattended = unattended;
            ClientHost.Boot(loop);
            // Queued now, handled once the game is ready, as a link that opened the app would be.
            if (options.Link != null)
                context.ShortLinks.Receive(options.Link);
            // A link a later start hands over is queued on the frame thread, as one received by a running phone app.
            m_Instance?.Listen(link => loop.Posts.Post(() => context.ShortLinks.Receive(link)));
            if (options.Development && backend != null)
                DevelopmentCommands.Install(loop, backend.Url, backend.AdminToken);

            // Ctrl+C quits the way closing the window does, so preferences are saved.
            ConsoleCancelEventHandler onCancel = (_, e) =>
            {
                e.Cancel = true;
                loop.Posts.Post(loop.RequestQuit);
            };
            Console.CancelKeyPress += onCancel;
            // A terminate signal quits the same way, so the backend stops cleanly and marks the player offline.
            using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                loop.Posts.Post(loop.RequestQuit);
            });

            var pace = Stopwatch.StartNew();
            while (!loop.QuitRequested)
            {
                try
                {
                    loop.RunFrame();
                }
                catch (Exception ex)
                {
                    CrashReporter.ReportUnhandled(ex);
                    throw;
                }
                window?.PumpEvents(loop);
                // The server's start finishing: a failed one stops the game as a failed start always has.
                if (backend == null && backendStart.IsCompleted)
                    backend = ServerAt(backendStart, url);
                if (afterFrame != null && afterFrame(loop))
                    loop.RequestQuit();
                if (lastFrame is int last && loop.Time.FrameCount >= last)
                {
                    if (options.Screenshot != null)
                        exitCode = SaveScreenshot(renderer, options.Screenshot);
                    loop.RequestQuit();
                }
                if (window == null)
                    Pace(pace);
            }
            Console.CancelKeyPress -= onCancel;
            BackendWiring.ShutdownClient();
        }
        window?.Dispose();
        return exitCode;
    }

    private static BackendWiring WaitForBackend(Task<BackendWiring> start)
    {
        try
        {
            return start.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
        {
            throw new InvalidOperationException("The embedded backend could not start: " + e.Message, e);
        }
    }

    private static BackendWiring ServerAt(Task<BackendWiring> start, string url)
    {
        BackendWiring backend = WaitForBackend(start);
        if (backend.Url != url)
            Log.Error($"The embedded backend listens on {backend.Url}, not on {url} as the client was told.", "Desktop");
        return backend;
    }

    private static int SaveScreenshot(IRenderer renderer, string path)
    {
        if (renderer.SaveScreenshot(path))
        {
            Console.WriteLine($"Screenshot saved to {Path.GetFullPath(path)}");
            return 0;
        }
        Console.Error.WriteLine($"Could not save the screenshot to '{path}'.");
        return 1;
    }

    // Headless runs have no vsync or frame cap of their own; keep them near the target rate rather than spinning.
    private static void Pace(Stopwatch watch)
    {
        double wait = HEADLESS_FRAME_SECONDS - watch.Elapsed.TotalSeconds;
        if (wait > 0.001)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        watch.Restart();
    }
}
