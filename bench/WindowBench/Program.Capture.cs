using Pitwall.Engine;

namespace Pitwall.WindowBench;

public static partial class Program
{
    /// <summary>
    /// A capture's cost at the hub, windowed: the peak is reset, then a saved screenshot (as --screenshot takes it)
    /// and a shared picture (the share button's way: the frame captured, its PNG handed to the desktop's share sheet,
    /// which saves it in a folder) each raise it by what they hold at once; the picture's own pixels are the mark to
    /// compare with. The share is measured over the frame it is taken in, so a plain frame's own rise is given beside
    /// it. The window is off-screen, as a --screenshot run's is.
    /// </summary>
    private static int Capture()
    {
        string file = Path.Combine(Path.GetTempPath(), "pitwall-capture-" + Guid.NewGuid().ToString("N") + ".png");
        long baseKb = 0;
        bool asked = false;
        int sharesBefore = 0;
        long plainFrameKb = 0;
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
            var sheet = (Engine.Platform.FolderShareSheet)loop.Services.Get<ClientContext>()!.ShareSheet;
            // A hub frame without a capture, for comparison: what any frame's drawing holds for a moment.
            if (frame == WARM_FRAMES + 1)
            {
                baseKb = ResetPeak();
                return false;
            }
            if (frame == WARM_FRAMES + 2)
                plainFrameKb = ProcessMemory().Peak - baseKb;
            if (!asked)
            {
                asked = true;
                sharesBefore = sheet.Shared.Count;
                baseKb = ResetPeak();
                KRVShareUtility.ShareScreenshot(null);
                return false;
            }
            // Measured in the frame the share was made in, before its toast is first drawn.
            if (sheet.Shared.Count == sharesBefore)
                return frame > WARM_FRAMES + 600;
            (long rss2, long peak2) = ProcessMemory();
            string png = Path.Combine(sheet.LastFolder ?? "", KRVShareUtility.SCREENSHOT_FILE);
            var (width, height) = PngSize(png);
            double pixels = width * (double)height * 4 / 1048576.0;
            Console.WriteLine($"share capture {width}x{height} ({new FileInfo(png).Length / 1024} KB PNG): peak {(peak2 - baseKb) / 1024.0:F1} MB above the {baseKb / 1024.0:F0} MB before, {(rss2 - baseKb) / 1024.0:F1} MB still resident; its pixels {pixels:F1} MB as RGBA; a frame without a capture raises the peak {plainFrameKb / 1024.0:F1} MB");
            return true;
        }, screenshot: file);
        try { File.Delete(file); } catch (IOException) { }
        return code;
    }

    // A PNG's size from its header.
    private static (int Width, int Height) PngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (FileStream stream = File.OpenRead(file))
            stream.ReadExactly(head);
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    // The kernel's peak resident mark set back to what is resident now (5 to clear_refs), which it returns in KB.
    private static long ResetPeak()
    {
        File.WriteAllText("/proc/self/clear_refs", "5");
        return ProcessMemory().Rss;
    }
}
