namespace Pitwall.Engine;

/// <summary>Pixel conversions for renderers that only take RGBA8.</summary>
public static class TexturePixels
{
    /// <summary>White RGBA8 pixels carrying the given 8-bit coverage as their alpha.</summary>
    public static byte[] WhiteWithAlpha(int width, int height, ReadOnlySpan<byte> alpha)
    {
        if (width <= 0 || height <= 0 || alpha.Length < checked(width * height))
            throw new ArgumentException("Texture coverage does not match its size.");
        var rgba = new byte[width * height * 4];
        rgba.AsSpan().Fill(255);
        for (int i = 0, o = 3; i < width * height; i++, o += 4)
            rgba[o] = alpha[i];
        return rgba;
    }
}
