using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pitwall.Engine;

/// <summary>Settings for the game window.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Pitwall";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Frames a second the loop aims at; 0 runs unthrottled.</summary>
    public int TargetFps { get; init; } = 60;
    public bool VSync { get; init; }
    /// <summary>Renders without showing the window (tests, smoke runs).</summary>
    public bool Hidden { get; init; }
    /// <summary>Asks for a multisampled framebuffer; it can only be chosen when the window opens.</summary>
    public bool Multisampling { get; init; }
}

/// <summary>
/// The one raylib window of the process: opens it, owns the renderer and input, and turns window events
/// into the loop's focus, pause and quit. Everything here must run on the thread that opened it.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static bool s_Opened;
    private bool m_Focused = true;
    private bool m_Minimised;
    private bool m_Closed;

    private RaylibWindow(WindowOptions options)
    {
        Options = options;
        Renderer = new RaylibRenderer(offscreen: options.Hidden);
        Input = new RaylibInput(Renderer);
    }

    public WindowOptions Options { get; }
    public RaylibRenderer Renderer { get; }
    public RaylibInput Input { get; }

    /// <summary>True when an X11 or Wayland display is there to open a window on; without one raylib crashes outright.</summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window; null (with a log line) when there is no display or raylib could not open one.</summary>
    public static RaylibWindow? Open(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (!HasDisplay())
        {
            Log.Error("No display: DISPLAY and WAYLAND_DISPLAY are unset, so no window can open.", "Window");
            return null;
        }
        if (s_Opened)
            throw new InvalidOperationException("Only one window per process: reopening a raylib window is unreliable.");
        s_Opened = true;

        RaylibLog.Install();
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        if (options.Multisampling)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened.", "Window");
            return null;
        }
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        return new RaylibWindow(options);
    }

    /// <summary>Connects the loop's input mapping to this window's letterbox.</summary>
    public void Attach(GameLoop loop)
    {
        loop.Input.Source = Input;
        loop.Input.WindowToCanvas = Renderer.WindowToCanvas;
    }

    /// <summary>Delivers window events to the loop; call once a frame, after the frame ran.</summary>
    public void PumpEvents(GameLoop loop)
    {
        if (m_Closed)
            return;
        if (Raylib.WindowShouldClose())
        {
            loop.RequestQuit();
            return;
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != m_Focused)
        {
            m_Focused = focused;
            loop.NotifyFocus(focused);
        }
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != m_Minimised)
        {
            m_Minimised = minimised;
            loop.NotifyPause(minimised);
        }
    }

    public void Dispose()
    {
        if (m_Closed)
            return;
        m_Closed = true;
        Input.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>Sends raylib's own log lines through the engine's log.</summary>
internal static unsafe class RaylibLog
{
    private static bool s_Installed;

    public static void Install()
    {
        if (s_Installed)
            return;
        s_Installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            LogLevel ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning => LogLevel.Warning,
                TraceLogLevel.Info => LogLevel.Info,
                _ => LogLevel.Debug,
            };
            // The atlas packer warns for every tall glyph of the Arabic and Cyrillic ranges; those glyphs still draw.
            if (ours == LogLevel.Warning && text.Contains("size is bigger than expected font size", StringComparison.Ordinal))
                ours = LogLevel.Debug;
            Log.Write(ours, "raylib", text);
        }
        catch
        {
            // Nothing may unwind into native code.
        }
    }
}
