using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pitwall.Engine;

/// <summary>Decodes PNG bytes with raylib's CPU image code, which needs no window and is safe off the main thread.</summary>
public static class ImageDecoder
{
    /// <summary>The pixels as RGBA8; null when the bytes are not an image raylib can read.</summary>
    public static unsafe ImageData? DecodePng(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 8)
            return null;
        RaylibLog.Install();
        Image image = Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib.IsImageValid(image))
            return null;
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int length = checked(image.Width * image.Height * 4);
            var rgba = new byte[length];
            Marshal.Copy((IntPtr)image.Data, rgba, 0, length);
            return new ImageData(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
