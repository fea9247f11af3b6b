using System.Runtime.InteropServices;

namespace Pitwall.Engine;

/// <summary>
/// Reads the bound framebuffer's pixels as RGB straight into the one array the capture keeps, then turns the rows
/// over in place (GL gives the bottom row first). raylib's own reads take RGBA, copy it to flip it and again to
/// change its format through floats: several times the picture's size at once, for a picture taken once.
/// </summary>
internal static unsafe class FramebufferPixels
{
    private const uint GL_RGB = 0x1907;
    private const uint GL_UNSIGNED_BYTE = 0x1401;
    private const uint GL_PACK_ALIGNMENT = 0x0D05;
    private const string GL = "libGL.so.1";

    [DllImport(GL)]
    private static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [DllImport(GL)]
    private static extern void glPixelStorei(uint name, int value);

    private static bool s_Unavailable;

    /// <summary>
    /// The pixels of the rectangle whose lower-left corner is (<paramref name="x"/>, <paramref name="y"/>) in GL's
    /// terms, top row first; null where the GL library cannot be reached this way, for the caller's slower read.
    /// </summary>
    public static byte[]? TryRead(int x, int y, int width, int height)
    {
        if (s_Unavailable || width <= 0 || height <= 0)
            return null;
        byte[] rgb = GC.AllocateUninitializedArray<byte>(width * height * 3);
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
            return null;
        }
        FlipRows(rgb, width * 3, height);
        return rgb;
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
