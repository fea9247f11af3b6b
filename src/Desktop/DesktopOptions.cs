using System.Globalization;

namespace Pitwall.Desktop;

/// <summary>The command line of the desktop build.</summary>
internal sealed record DesktopOptions
{
    public const int DEFAULT_SCREENSHOT_FRAME = 120;

    public bool Headless { get; init; }
    /// <summary>Frames to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    /// <summary>A backend to use instead of the embedded one (kept for when the client talks to it).</summary>
    public string? Backend { get; init; }
    public string? CheckScreenshot { get; init; }
    public bool Help { get; init; }
    /// <summary>A development run: the debug menu gets its commands (clock, reachability, pause, reload, meter).</summary>
    public bool Development { get; init; }
    /// <summary>An invite link the game was opened with, as a phone would hand it over.</summary>
    public string? Link { get; init; }
    /// <summary>The device's clock, where a benchmark needs one other than the machine's; not on the command line.</summary>
    public Pitwall.Client.Backend.IDeviceClock? DeviceClock { get; init; }

    /// <summary>Write the desktop entry that makes this build the handler of invite links, then exit.</summary>
    public bool InstallDesktopEntry { get; init; }

    public const string USAGE = """
        Usage: Pitwall.Desktop [options]
          --headless          run without a window (nothing is drawn)
          --frames N          run N frames, then exit
          --screenshot FILE   save a PNG of frame N (default 120), then exit
          --data DIR          keep preferences and logs in DIR
          --backend URL       use the backend at URL
          --check-screenshot FILE   exit 0 when FILE is a PNG of more than one colour
          --dev               development run: debug commands in the menu (F1)
          --link URL          open an invite link (a short link or the long one) once the game is ready;
                              a link given alone does the same, and reaches the game already running if there is one
          --install-desktop-entry   register this build with the desktop as the game and the handler of pitwall: links
          --help              show this text
        """;

    /// <summary>Parses the arguments; the error is set when they make no sense.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 < args.Count)
                    return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    string? n = Next();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    {
                        error = $"--frames needs a positive whole number, not '{n}'.";
                        return o;
                    }
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                case "--data":
                case "--backend":
                case "--check-screenshot":
                case "--link":
                    string? value = Next();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{a} needs a value.";
                        return o;
                    }
                    o = a switch
                    {
                        "--screenshot" => o with { Screenshot = value },
                        "--data" => o with { DataDir = value },
                        "--backend" => o with { Backend = value },
                        "--link" => o with { Link = value },
                        _ => o with { CheckScreenshot = value },
                    };
                    break;
                case "--dev":
                    o = o with { Development = true };
                    break;
                case "--install-desktop-entry":
                    o = o with { InstallDesktopEntry = true };
                    break;
                case "--help":
                case "-h":
                    o = o with { Help = true };
                    break;
                // The desktop opens an invite link by passing it alone, as the desktop entry asks.
                case not null when !a.StartsWith('-') && o.Link == null && Uri.TryCreate(a, UriKind.Absolute, out Uri? link)
                                   && link.Scheme is DesktopEntry.SCHEME or "http" or "https":
                    o = o with { Link = a };
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return o;
            }
        }
        if (o.Backend != null && !(Uri.TryCreate(o.Backend, UriKind.Absolute, out Uri? uri) && (uri.Scheme == "http" || uri.Scheme == "https")))
            error = $"--backend needs an http or https address, not '{o.Backend}'.";
        return o;
    }
}
