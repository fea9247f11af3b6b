/*
 * Reads the image at a path back on the CPU and reports through an exit code whether it holds a
 * real picture: 0 when at least two distinct colours are found, 1 when the file is missing,
 * unreadable or uniform. Failures go to standard error and the passing result to standard output.
 */
using Raylib_cs;

namespace Pitwall.Desktop;

/// <summary>The smoke run's test of a screenshot: a readable PNG with more than one colour.</summary>
internal static class ScreenshotCheck
{
    public static unsafe int Run(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"Screenshot '{path}' is missing.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // CPU-only image functions: no window needed.
        Image image = Raylib.LoadImage(Path.GetFullPath(path));
        if (!Raylib.IsImageValid(image))
        {
            Console.Error.WriteLine($"Screenshot '{path}' is not a readable PNG.");
            return 1;
        }
        try
        {
            Raylib_cs.Color* pixels = Raylib.LoadImageColors(image);
            try
            {
                var colours = new HashSet<uint>();
                int count = image.Width * image.Height;
                // Stops at the 16th distinct colour, so a varied picture ends early while a
                // uniform one is read to its last pixel.
                for (int i = 0; i < count && colours.Count < 16; i++)
                {
                    Raylib_cs.Color c = pixels[i];
                    // Packs the channels into one key, so pixels that differ only in alpha count
                    // as two colours.
                    colours.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
                }
                if (colours.Count < 2)
                {
                    Console.Error.WriteLine($"Screenshot '{path}' ({image.Width}x{image.Height}) is one colour.");
                    return 1;
                }
                Console.WriteLine($"Screenshot '{path}' ({image.Width}x{image.Height}) has {(colours.Count >= 16 ? "16 or more" : colours.Count.ToString())} colours.");
                return 0;
            }
            finally
            {
                // The pixel array is native memory apart from the image, so each has its own
                // finally, which also covers the early return.
                Raylib.UnloadImageColors(pixels);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
