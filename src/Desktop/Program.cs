/*
 * Turns the command line into one process exit code. Main first answers requests that need no
 * game, then turns away runs that cannot work, and only then hands the options to DesktopApp,
 * whose Run result it returns. Each step returns at once, so their order decides which option wins
 * when several are given.
 */
using Pitwall.Engine;

namespace Pitwall.Desktop;

/// <summary>The desktop executable: parses the command line, opens the window (or not) and runs the loop.</summary>
public static class Program
{
    private const int EXIT_USAGE = 2;
    private const int EXIT_NO_DISPLAY = 3;
    private const int EXIT_FAILED = 1;

    public static int Main(string[] args)
    {
        DesktopOptions options = DesktopOptions.Parse(args, out string? error);
        // Parsing stops at the first bad argument, so an error wins over help: "--frames 0 --help"
        // exits with 2.
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.USAGE);
            return EXIT_USAGE;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.USAGE);
            return 0;
        }
        if (options.CheckScreenshot != null)
            return ScreenshotCheck.Run(options.CheckScreenshot);
        if (options.InstallDesktopEntry)
        {
            string folder = DesktopEntry.ApplicationsFolder();
            bool changed = DesktopEntry.Install(folder, DesktopEntry.CurrentCommand());
            Console.WriteLine((changed ? "Registered" : "Already registered") + " in " + Path.Combine(folder, DesktopEntry.FILE_NAME) + " as the handler of " + DesktopEntry.SCHEME + ": links.");
            return 0;
        }

        if (!options.Headless && !RaylibWindow.HasDisplay())
        {
            // raylib would crash outright without a display, so stop before it is touched.
            Console.Error.WriteLine("Pitwall needs a display to open its window, and none was found (DISPLAY and WAYLAND_DISPLAY are unset).");
            Console.Error.WriteLine("Run it with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Desktop");
            return EXIT_NO_DISPLAY;
        }
        if (options.Headless && options.Screenshot != null)
        {
            Console.Error.WriteLine("--screenshot needs the window; it cannot be used with --headless.");
            return EXIT_USAGE;
        }

        try
        {
            return new DesktopApp(options).Run();
        }
        catch (Exception ex)
        {
            // A frame's exception, rethrown by the loop, ends here, as does a failed server start.
            // The resulting code 1 is also what Run returns when the window does not open or the
            // screenshot is not saved.
            Log.Exception(ex, "The game stopped on an error", "Desktop");
            return EXIT_FAILED;
        }
    }
}
