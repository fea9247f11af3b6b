using System.Diagnostics;
using Pitwall.Engine;

namespace Pitwall.WindowBench;

public static partial class Program
{
    /// <summary>
    /// What a dialog's first use costs now that dialogs are built then: windowed at the hub, every dialog not yet
    /// built is fetched once, one a frame, and the time its build took on the frame thread is reported, slowest first.
    /// </summary>
    private static int DialogBuilds()
    {
        var timings = new List<(string Name, double Ms)>();
        int total = 0;
        int code = RunToHub(headless: false, (loop, frame) =>
        {
            if (frame < WARM_FRAMES)
                return false;
            UIDialogBoxManager? dialogs = UIManager.instance?.dialogBoxManager;
            UIDialogBox? next = dialogs?.m_DialogBoxes.FirstOrDefault(d => !dialogs.IsBuilt(d));
            total = dialogs?.m_DialogBoxes.Length ?? 0;
            if (dialogs == null || next == null)
                return true;
            var watch = Stopwatch.StartNew();
            dialogs.GetDialog(next.GameObject.Name);
            timings.Add((next.GameObject.Name, watch.Elapsed.TotalMilliseconds));
            return false;
        });
        Console.WriteLine($"dialogs built on first use at the hub: {timings.Count} of {total} (the rest were used on the way), {timings.Sum(t => t.Ms):F0} ms in all");
        foreach ((string name, double ms) in timings.OrderByDescending(t => t.Ms).Take(8))
            Console.WriteLine($"  {name}: {ms:F1} ms");
        return code;
    }
}
