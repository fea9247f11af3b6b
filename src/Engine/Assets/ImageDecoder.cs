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

/// <summary>Decoded RGBA8 pixels in native memory, uploaded straight to a texture and freed: no managed copy.</summary>
internal sealed unsafe class NativeImage : IDisposable
{
    private Image m_Image;
    // Pixels of the row decoder, ours to free; raylib's image otherwise.
    private byte* m_Rows;

    private NativeImage(Image image)
    {
        m_Image = image;
        Width = image.Width;
        Height = image.Height;
    }

    private NativeImage(byte* rows, int width, int height)
    {
        m_Rows = rows;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public ReadOnlySpan<byte> Rgba => m_Rows != null ? new ReadOnlySpan<byte>(m_Rows, checked(Width * Height * 4))
        : m_Image.Data == null ? default : new ReadOnlySpan<byte>(m_Image.Data, checked(Width * Height * 4));

    /// <summary>The pixels; null when the bytes are not an image raylib can read.</summary>
    public static NativeImage? Decode(byte[] bytes)
    {
        if (bytes.Length < 8)
            return null;
        // The common kinds a row at a time: a large sheet's decode then peaks at its pixels alone.
        if (PngRows.TryDecode(bytes, out byte* rows, out int width, out int height))
            return new NativeImage(rows, width, height);
        RaylibLog.Install();
        Image image = Raylib.LoadImageFromMemory(".png", bytes);
        if (!Raylib.IsImageValid(image))
            return null;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return new NativeImage(image);
    }

    public void Dispose()
    {
        if (m_Rows != null)
        {
            NativeMemory.Free(m_Rows);
            m_Rows = null;
            return;
        }
        if (m_Image.Data == null)
            return;
        Raylib.UnloadImage(m_Image);
        m_Image = default;
    }
}
