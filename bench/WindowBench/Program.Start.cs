using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pitwall.WindowBench;

public static partial class Program
{
    private const string READY_LINE = "Set-up state: Ready";
    private static readonly TimeSpan s_ReadyTimeout = TimeSpan.FromSeconds(120);
    private const int SIGTERM = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    /// <summary>
    /// The start a player waits through: the desktop build launched as its own process (the built game unless a
    /// command is given, e.g. a published build), timed from the launch to the set-up's Ready in its log. A fresh
    /// start gets a new data folder (the embedded backend makes its world, the device signs up and joins a team);
    /// the warm start is the same player launching again. Each process is asked to quit as a window close would.
    /// </summary>
    private static int StartToReady(string[] command)
    {
        if (command.Length == 0)
            command = ["dotnet", Path.GetFullPath("src/Desktop/bin/Release/net10.0/Pitwall.Desktop.dll")];
        string dir = Path.Combine(Path.GetTempPath(), "pitwall-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            double? fresh = LaunchToReady(command, dir);
            double? warm = fresh != null ? LaunchToReady(command, dir) : null;
            if (fresh == null || warm == null)
                return 1;
            Console.WriteLine($"start to Ready: fresh {fresh:F2} s, warm {warm:F2} s ({string.Join(' ', command)})");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double? LaunchToReady(string[] command, string dir)
    {
        var info = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in command[1..])
            info.ArgumentList.Add(a);
        // A frame limit makes the start unattended (sign-in by device, the first team joined); it is never reached.
        foreach (string a in (string[])["--data", dir, "--frames", FRAME_LIMIT.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            info.ArgumentList.Add(a);
        var ready = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains(READY_LINE, StringComparison.Ordinal))
                ready.TrySetResult(clock.Elapsed.TotalSeconds);
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        double? seconds = ready.Task.Wait(s_ReadyTimeout) ? ready.Task.Result : null;
        if (seconds == null)
            Console.Error.WriteLine($"the start did not reach Ready within {s_ReadyTimeout.TotalSeconds:F0} s");
        // Quit as the window's close does, so the backend stops cleanly and the next start finds its folder as left.
        kill(process.Id, SIGTERM);
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return seconds;
    }
}
