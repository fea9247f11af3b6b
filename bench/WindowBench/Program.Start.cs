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
            Reached? fresh = LaunchToReady(command, dir);
            Reached? warm = fresh != null ? LaunchToReady(command, dir) : null;
            if (fresh == null || warm == null)
                return 1;
            Console.WriteLine($"start to Ready: fresh {fresh.Seconds:F2} s, warm {warm.Seconds:F2} s ({string.Join(' ', command)})");
            // On a loaded machine the wall clock waits for a core; the CPU a start spent until Ready does not.
            Console.WriteLine($"CPU until Ready: fresh {fresh.Cpu:F2} s ({fresh.MainCpu:F2} s on the main thread), warm {warm.Cpu:F2} s ({warm.MainCpu:F2} s on the main thread)");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed record Reached(double Seconds, double Cpu, double MainCpu);

    // User and system time from the kernel's account of a process or thread, in seconds.
    private static double CpuSeconds(string statFile)
    {
        try
        {
            string stat = File.ReadAllText(statFile);
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // utime and stime are the 14th and 15th fields; the name's closing bracket ends the second.
            return (long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }

    private static Reached? LaunchToReady(string[] command, string dir)
    {
        var info = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in command[1..])
            info.ArgumentList.Add(a);
        // A frame limit makes the start unattended (sign-in by device, the first team joined); it is never reached.
        foreach (string a in (string[])["--data", dir, "--frames", FRAME_LIMIT.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            info.ArgumentList.Add(a);
        var ready = new TaskCompletionSource<Reached>(TaskCreationOptions.RunContinuationsAsynchronously);
        int pid = 0;
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.Contains(READY_LINE, StringComparison.Ordinal))
                ready.TrySetResult(new Reached(clock.Elapsed.TotalSeconds, CpuSeconds($"/proc/{pid}/stat"), CpuSeconds($"/proc/{pid}/task/{pid}/stat")));
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        pid = process.Id;
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        Reached? seconds = ready.Task.Wait(s_ReadyTimeout) ? ready.Task.Result : null;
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
