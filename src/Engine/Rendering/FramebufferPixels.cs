using System.Runtime.InteropServices;

namespace Pitwall.Engine;

/// <summary>
/// Reads the bound framebuffer's pixels as RGB a strip at a time straight into the PNG's encoder, each strip's rows
/// turned over in place (GL gives the bottom row first). raylib's own reads take the whole frame as RGBA, copy it to
/// flip it and again to change its format through floats: several times the picture's size at once.
/// </summary>
internal static unsafe class FramebufferPixels
{
    private const uint GL_RGB = 0x1907;
    private const uint GL_UNSIGNED_BYTE = 0x1401;
    private const uint GL_PACK_ALIGNMENT = 0x0D05;
    private const string GL = "libGL.so.1";
    // A strip's rows are read at once: a few dozen reads for a whole frame, and never the frame whole in memory.
    private const int STRIP_BYTES = 128 * 1024;

    [DllImport(GL)]
    private static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [DllImport(GL)]
    private static extern void glPixelStorei(uint name, int value);

    private static bool s_Unavailable;

    /// <summary>
    /// The rectangle whose lower-left corner is (<paramref name="x"/>, <paramref name="y"/>) in GL's terms, written
    /// as a PNG (top row first) a strip of rows at a time, so the picture costs a strip beside its file; false, with
    /// nothing written, where the GL library cannot be reached this way, for the caller's slower read.
    /// </summary>
    public static bool TryWritePng(Stream output, int x, int y, int width, int height)
    {
        if (s_Unavailable || width <= 0 || height <= 0)
            return false;
        int stride = width * 3;
        int rows = Math.Clamp(STRIP_BYTES / stride, 1, height);
        byte[] strip = GC.AllocateUninitializedArray<byte>(rows * stride);
        // The top strip is read before anything is written, so a library that cannot be reached leaves no half file.
        int count = rows;
        if (!TryReadInto(x, y + height - count, width, count, strip.AsSpan(0, count * stride)))
            return false;
        using var png = new PngRowWriter(output, width, height);
        for (int top = 0; ;)
        {
            png.Write(strip.AsSpan(0, count * stride));
            top += count;
            if (top >= height)
                break;
            count = Math.Min(rows, height - top);
            if (!TryReadInto(x, y + height - top - count, width, count, strip.AsSpan(0, count * stride)))
                throw new InvalidOperationException("The frame could no longer be read.");
        }
        png.Finish();
        return true;
    }

    private static bool TryReadInto(int x, int y, int width, int height, Span<byte> rgb)
    {
        if (s_Unavailable)
            return false;
        try
        {
            fixed (byte* p = rgb)
            {
                glPixelStorei(GL_PACK_ALIGNMENT, 1);
                glReadPixels(x, y, width, height, GL_RGB, GL_UNSIGNED_BYTE, p);
                glPixelStorei(GL_PACK_ALIGNMENT, 4);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_Unavailable = true;
            Log.Info("Frames are read through raylib: " + e.Message, "Renderer");
            return false;
        }
        FlipRows(rgb, width * 3, height);
        return true;
    }

    /// <summary>Turns the rows of <paramref name="pixels"/> over in place, through one row's buffer.</summary>
    public static void FlipRows(Span<byte> pixels, int stride, int height)
    {
        Span<byte> swap = stride <= 4096 ? stackalloc byte[stride] : new byte[stride];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            Span<byte> a = pixels.Slice(top * stride, stride), b = pixels.Slice(bottom * stride, stride);
            a.CopyTo(swap);
            b.CopyTo(a);
            swap.CopyTo(b);
        }
    }
}
