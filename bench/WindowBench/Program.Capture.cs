using Pitwall.Engine;

namespace Pitwall.WindowBench;

public static partial class Program
{
    /// <summary>
    /// A capture's cost at the hub, windowed: the peak is reset, then a saved screenshot (as --screenshot takes it)
    /// and a frame capture with its PNG (as a share takes it) each raise it by what they hold at once; the picture's
    /// own pixels are the mark to compare with. The window is off-screen, as a --screenshot run's is.
    /// </summary>
    private static int Capture()
    {
        string file = Path.Combine(Path.GetTempPath(), "pitwall-capture-" + Guid.NewGuid().ToString("N") + ".png");
        long baseKb = 0;
        bool asked = false;
        CapturedImage? image = null;
        int png = 0;
        int code = RunToHub(headless: false, (loop, frame) =>
        {
            if (frame < WARM_FRAMES)
                return false;
            if (frame == WARM_FRAMES)
            {
                baseKb = ResetPeak();
                bool saved = loop.Renderer.SaveScreenshot(file);
                (long rss, long peak) = ProcessMemory();
                Console.WriteLine($"screenshot saved ({saved}, {new FileInfo(file).Length / 1024} KB): peak {(peak - baseKb) / 1024.0:F1} MB above the {baseKb / 1024.0:F0} MB before, {(rss - baseKb) / 1024.0:F1} MB still resident");
                return false;
            }
            if (!asked)
            {
                asked = true;
                baseKb = ResetPeak();
                loop.Renderer.CaptureFrame(captured =>
                {
                    image = captured;
                    png = captured?.EncodePng().Length ?? 0;
                });
                return false;
            }
            if (image == null)
                return frame > WARM_FRAMES + 600;
            (long rss2, long peak2) = ProcessMemory();
            double pixels = image.Width * (double)image.Height * 4 / 1048576.0;
            Console.WriteLine($"share capture {image.Width}x{image.Height} ({png / 1024} KB PNG): peak {(peak2 - baseKb) / 1024.0:F1} MB above the {baseKb / 1024.0:F0} MB before, {(rss2 - baseKb) / 1024.0:F1} MB still resident; its pixels {pixels:F1} MB as RGBA");
            return true;
        }, screenshot: file);
        try { File.Delete(file); } catch (IOException) { }
        return code;
    }

    // The kernel's peak resident mark set back to what is resident now (5 to clear_refs), which it returns in KB.
    private static long ResetPeak()
    {
        File.WriteAllText("/proc/self/clear_refs", "5");
        return ProcessMemory().Rss;
    }
}
