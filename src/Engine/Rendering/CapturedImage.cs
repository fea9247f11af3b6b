namespace Pitwall.Engine;

/// <summary>
/// A finished frame: RGB pixels, top row first, three bytes a pixel. A capture from a window is taken straight as
/// its PNG file (the frame read a strip at a time into the encoder), so it never holds the frame's pixels whole;
/// they are read back from the file only when asked for.
/// </summary>
public sealed class CapturedImage
{
    private byte[]? m_Rgb;
    private readonly byte[]? m_Png;

    public CapturedImage(int width, int height, byte[] rgb)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgb);
        if (rgb.Length != width * height * 3)
            throw new ArgumentException("The pixels do not match the size.", nameof(rgb));
        Width = width;
        Height = height;
        m_Rgb = rgb;
    }

    private CapturedImage(int width, int height, byte[]? rgb, byte[]? png)
    {
        Width = width;
        Height = height;
        m_Rgb = rgb;
        m_Png = png;
    }

    /// <summary>A capture taken as the PNG file of a picture of the given size.</summary>
    internal static CapturedImage FromPng(int width, int height, byte[] png) => new(width, height, null, png);

    public int Width { get; }
    public int Height { get; }

    public byte[] Rgb => m_Rgb ??= Decode();

    /// <summary>The image as a PNG file's bytes: for a capture taken as its file, that same array, to read only.</summary>
    public byte[] EncodePng() => m_Png ?? PngWriter.Encode(Width, Height, m_Rgb!);

    private byte[] Decode()
    {
        ImageData image = ImageDecoder.DecodePng(m_Png!) ?? throw new InvalidDataException("The captured picture does not read back.");
        byte[] rgb = new byte[Width * Height * 3];
        for (int p = 0, q = 0; p < rgb.Length; p += 3, q += 4)
        {
            rgb[p] = image.Rgba[q];
            rgb[p + 1] = image.Rgba[q + 1];
            rgb[p + 2] = image.Rgba[q + 2];
        }
        return rgb;
    }
}
