using Pitwall.Engine;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.UI;

/// <summary>
/// The one hidden raylib window of the client test process, on a thread of its own (GL calls must come from the
/// thread that opened it). Opened on first use; closed when the process ends.
/// </summary>
public static class ClientWindow
{
    private static readonly Lazy<WindowThread> s_Window = new(Open);

    public static bool HasDisplay => RaylibWindow.HasDisplay();

    /// <summary>Runs work on the window's thread and waits for it; its exceptions come back to the caller.</summary>
    public static T Run<T>(Func<RaylibWindow, T> work) => s_Window.Value.Run(work);

    private static WindowThread Open()
    {
        var window = new WindowThread("Pitwall client tests", "Client window tests");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => window.Close(TimeSpan.FromSeconds(5));
        return window;
    }
}

/// <summary>The tests that draw in the one window: one class at a time, beside the headless ones.</summary>
[CollectionDefinition(NAME)]
public sealed class ClientWindowCollection
{
    public const string NAME = "Client window";
}

/// <summary>A fact that runs only where a display exists (locally, or under xvfb-run).</summary>
public sealed class ClientWindowFactAttribute : FactAttribute
{
    public ClientWindowFactAttribute()
    {
        if (!ClientWindow.HasDisplay)
            Skip = "No display (run under xvfb-run -a to include the window tests).";
    }
}

/// <summary>A theory that runs only where a display exists.</summary>
public sealed class ClientWindowTheoryAttribute : TheoryAttribute
{
    public ClientWindowTheoryAttribute()
    {
        if (!ClientWindow.HasDisplay)
            Skip = "No display (run under xvfb-run -a to include the window tests).";
    }
}
