/*
 * Checks that cutting rectangles straight from PNG bytes gives what a full decode gives. Sheet
 * draws and encodes a repeatable image, ImageDecoder decodes all of it as the reference, and
 * Expected copies each rectangle out of that reference for comparison with SheetRegions.Cut.
 * Further tests feed broken bytes, which must give null, and damage the end of the image data to
 * show that cuts near the top never read that far.
 */
using SkiaSharp;

namespace Pitwall.Engine.Tests;

/// <summary>Rectangles cut from a sheet's rows match the same texels of the whole decoded sheet.</summary>
public sealed class SheetRegionsTests
{
    private const int WIDTH = 53, HEIGHT = 41;

    /// <summary>
    /// The fixed seed gives the same pixels on each run. Alpha follows the row, from 0 up to 240 in
    /// the last one, unless the sheet is opaque; blue wraps past 255 by the byte cast.
    /// </summary>
    private static byte[] Sheet(SKAlphaType alpha)
    {
        var random = new Random(3);
        using var bitmap = new SKBitmap(new SKImageInfo(WIDTH, HEIGHT, SKColorType.Rgba8888, alpha));
        for (int y = 0; y < HEIGHT; y++)
            for (int x = 0; x < WIDTH; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)(x * 4), (byte)random.Next(256), (byte)(x * y), alpha == SKAlphaType.Opaque ? (byte)255 : (byte)(y * 6)));
        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    // The texel of the whole sheet a cut's texel stands for; transparent beyond the sheet.
    private static byte[] Expected(ImageData whole, (int X, int Y, int Width, int Height) r)
    {
        // A new array is all zeros, so texels the loop skips stay transparent black. For the cut
        // at (-2, -2), the sheet's first texel lands at column 2, row 2.
        var texels = new byte[r.Width * r.Height * 4];
        for (int y = 0; y < r.Height; y++)
            for (int x = 0; x < r.Width; x++)
            {
                int sx = r.X + x, sy = r.Y + y;
                if (sx >= 0 && sy >= 0 && sx < whole.Width && sy < whole.Height)
                    whole.Rgba.AsSpan((sy * whole.Width + sx) * 4, 4).CopyTo(texels.AsSpan((y * r.Width + x) * 4));
            }
        return texels;
    }

    [Theory]
    [InlineData(SKAlphaType.Unpremul)]
    [InlineData(SKAlphaType.Opaque)]
    public void Each_cut_holds_its_texels_of_the_sheet_and_is_clear_past_its_edges(SKAlphaType alpha)
    {
        byte[] png = Sheet(alpha);
        ImageData whole = ImageDecoder.DecodePng(png)!;
        (int, int, int, int)[] regions =
        [
            (0, 0, WIDTH, HEIGHT), // the whole sheet
            (10, 7, 16, 12), // inside
            (20, 9, 16, 12), // overlapping the one before
            (-2, -2, 8, 6), // past the top-left corner
            (WIDTH - 5, HEIGHT - 3, 9, 7), // past the bottom-right corner
            (WIDTH + 4, 0, 3, 3), // wholly outside
        ];

        using SheetRegions cuts = SheetRegions.Cut(png, regions)!;

        Assert.Equal(regions.Length, cuts.Count);
        for (int i = 0; i < regions.Length; i++)
            Assert.Equal(Expected(whole, regions[i]), cuts[i].ToArray());
    }

    [Fact]
    public void A_file_that_is_no_image_gives_no_cuts()
    {
        Assert.Null(SheetRegions.Cut("not an image at all, only words"u8.ToArray(), [(0, 0, 2, 2)]));
        byte[] png = Sheet(SKAlphaType.Unpremul);
        Assert.Null(SheetRegions.Cut(png[..(png.Length / 2)], [(0, 0, 2, 2)]));
    }

    [Fact]
    public void Cuts_near_the_top_are_read_without_inflating_the_rows_below_them()
    {
        byte[] png = Sheet(SKAlphaType.Unpremul);
        // The reference is decoded before the bytes are damaged below.
        ImageData whole = ImageDecoder.DecodePng(png)!;
        // The last third of the image data damaged: a decode that reaches it fails.
        int idat = png.AsSpan().LastIndexOf("IDAT"u8);
        // A PNG chunk stores its data length as four big-endian bytes just before its type name.
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat - 4));
        // Data starts after the four-letter type. Both divisions round down, so the fill stays
        // inside the chunk: for a length of 100 it covers bytes 66 to 98.
        png.AsSpan(idat + 4 + length * 2 / 3, length / 3).Fill(0xFF);
        (int, int, int, int)[] top = [(3, 0, 9, 2), (20, 1, 5, 2)];

        using SheetRegions cuts = SheetRegions.Cut(png, top)!;

        for (int i = 0; i < top.Length; i++)
            Assert.Equal(Expected(whole, top[i]), cuts[i].ToArray());
        // The last two rows need the damaged data, which proves that the damage is real and that
        // the cuts above stopped before it.
        Assert.Null(SheetRegions.Cut(png, [(0, HEIGHT - 2, 4, 2)]));
    }
}
