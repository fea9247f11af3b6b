using System.Runtime.InteropServices;

namespace Pitwall.Desktop;

/// <summary>
/// Settles glibc's allocator for a game that decodes large sheets on workers. By default its mmap threshold rises to
/// the largest block freed, so after one large sheet every later pixel buffer and driver texture comes from the heap
/// and stays resident once freed; and every worker thread that allocates gets an arena of its own to keep. A fixed
/// threshold hands large blocks back on free, and two arenas are plenty for one frame thread and a few workers.
/// Measured at the hub: 7 MB less resident headless, 11 MB less windowed, the frame's CPU unchanged.
/// </summary>
internal static class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    private const int M_ARENA_MAX = -8;
    private const int MMAP_THRESHOLD_BYTES = 128 * 1024;
    private const int ARENAS = 2;

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    /// <summary>Applies the settings on Linux with glibc; elsewhere nothing.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            MallOpt(M_MMAP_THRESHOLD, MMAP_THRESHOLD_BYTES);
            MallOpt(M_ARENA_MAX, ARENAS);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own allocator, left as it is.
        }
    }
}
