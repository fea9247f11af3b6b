/*
 * Encode makes a noisy test image with Skia, and Rows decodes it with PngRows into a managed
 * array. The tests compare those bytes with ImageDecoder's and with NativeImage's, then check that
 * broken input is turned down without an exception.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Pitwall.Engine.Tests;

/// <summary>The row-at-a-time PNG decoder gives raylib's pixels for every kind it reads, and leaves the rest to raylib.</summary>
public sealed unsafe class PngRowsTests
{
    // Noise over gradients, so the encoder picks every row filter somewhere in the image.
    private static byte[] Encode(SKColorType type, SKAlphaType alpha, int width = 61, int height = 47)
    {
        // The fixed seed gives the same image on each run, so a failure can be repeated.
        var random = new Random(7);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, type, alpha));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                byte noise = (byte)random.Next(256);
                // An opaque image needs 255 throughout. Otherwise each third row has random alpha
                // and the rest a ramp, x * 4, which reaches 240 at the default width.
                byte a = alpha == SKAlphaType.Opaque ? (byte)255 : (byte)(y % 3 == 0 ? noise : x * 4);
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 4), (byte)(y % 2 == 0 ? noise : y * 5), (byte)(x * y), a));
            }
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    private static byte[] Rows(byte[] png)
    {
        // A successful decode hands over native memory that the caller must free, so the pixels
        // are copied out before the finally block releases it.
        Assert.True(PngRows.TryDecode(png, out byte* rgba, out int width, out int height));
        try
        {
            return new ReadOnlySpan<byte>(rgba, width * height * 4).ToArray();
        }
        finally
        {
            NativeMemory.Free(rgba);
        }
    }

    [Theory]
    [InlineData("rgba", 6)]
    [InlineData("rgb", 2)]
    [InlineData("grey", 0)]
    public void Each_kind_decodes_to_raylibs_pixels(string kind, byte colourType)
    {
        byte[] png = kind switch
        {
            "rgba" => Encode(SKColorType.Rgba8888, SKAlphaType.Unpremul),
            "rgb" => Encode(SKColorType.Rgba8888, SKAlphaType.Opaque),
            _ => Encode(SKColorType.Gray8, SKAlphaType.Opaque),
        };
        // Byte 25 is the PNG colour type: 8 bytes of signature, 4 of chunk length, 4 of chunk
        // name, 4 each of width and height, and 1 of bit depth come before it. The check proves
        // that the encoder wrote the kind this case is meant to cover.
        Assert.Equal(colourType, png[25]);
        ImageData expected = ImageDecoder.DecodePng(png)!;
        Assert.Equal(expected.Rgba, Rows(png));

        using NativeImage image = NativeImage.Decode(png)!;
        Assert.Equal((expected.Width, expected.Height), (image.Width, image.Height));
        Assert.Equal(expected.Rgba, image.Rgba.ToArray());
    }

    [Fact]
    public void A_damaged_file_is_refused_and_left_to_the_full_decoder()
    {
        byte[] png = Encode(SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The first half still has a valid signature and header, so the refusal has to come from
        // the missing image data.
        Assert.False(PngRows.TryDecode(png[..(png.Length / 2)], out _, out _, out _));
        Assert.False(PngRows.TryDecode("not an image at all, only words"u8.ToArray(), out _, out _, out _));
        Assert.Null(NativeImage.Decode("not an image at all, only words"u8.ToArray()));
    }
}
