namespace Pitwall.Engine.Tests;

public class PngWriterTests
{
    // Odd widths leave rows that are no multiple of four bytes; the noise and the flat runs pick different filters.
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(7, 5, true)]
    [InlineData(33, 17, false)]
    [InlineData(301, 9, true)]
    // Noise does not compress: its data runs over several IDAT chunks and several of the encoder's blocks.
    [InlineData(311, 200, true)]
    public void A_written_picture_reads_back_pixel_for_pixel(int width, int height, bool noise)
    {
        var random = new Random(width * 31 + height);
        byte[] rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i++)
            rgb[i] = noise ? (byte)random.Next(256) : (byte)(i / 3 % width * 7 + i / (width * 3) * 40);

        byte[] png = PngWriter.Encode(width, height, rgb);
        ImageData read = ImageDecoder.DecodePng(png)!;
        using (var file = new MemoryStream())
        {
            PngWriter.Write(file, width, height, rgb);
            Assert.Equal(png, file.ToArray());
        }
        if (width * height * 3 > 128 * 1024)
            Assert.True(Chunks(png, "IDAT") > 1);
        // Rows handed over a few at a time (as a frame is read from the screen) make the very same file: each strip's
        // first row is filtered against the last row of the strip before.
        foreach (int strip in new[] { 1, 3, 64 })
        {
            using var file = new MemoryStream();
            using (var rows = new PngRowWriter(file, width, height))
            {
                for (int top = 0; top < height; top += strip)
                    rows.Write(rgb.AsSpan(top * width * 3, Math.Min(strip, height - top) * width * 3));
                rows.Finish();
            }
            Assert.Equal(png, file.ToArray());
        }

        Assert.Equal((width, height), (read.Width, read.Height));
        for (int p = 0; p < width * height; p++)
            Assert.Equal((rgb[p * 3], rgb[p * 3 + 1], rgb[p * 3 + 2], (byte)255), (read.Rgba[p * 4], read.Rgba[p * 4 + 1], read.Rgba[p * 4 + 2], read.Rgba[p * 4 + 3]));
    }

    private static int Chunks(byte[] png, string type)
    {
        int count = 0;
        for (int at = 8; at + 8 <= png.Length;)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (System.Text.Encoding.ASCII.GetString(png, at + 4, 4) == type)
                count++;
            at += 12 + length;
        }
        return count;
    }

    [Fact]
    public void A_picture_takes_whole_rows_and_ends_only_once_every_row_is_written()
    {
        using var file = new MemoryStream();
        using var rows = new PngRowWriter(file, 2, 2);
        Assert.Throws<ArgumentException>(() => rows.Write(new byte[5]));
        rows.Write(new byte[6]);
        Assert.Throws<InvalidOperationException>(rows.Finish);
        Assert.Throws<ArgumentException>(() => rows.Write(new byte[12]));
        rows.Write(new byte[6]);
        rows.Finish();
        Assert.Equal((2, 2), ImageDecoder.DecodePng(file.ToArray()) is { } read ? (read.Width, read.Height) : (0, 0));
    }

    [Fact]
    public void A_capture_taken_as_its_file_hands_that_file_over_and_reads_its_pixels_back_from_it()
    {
        byte[] rgb = [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 8, 7];
        byte[] png = PngWriter.Encode(2, 2, rgb);
        CapturedImage image = CapturedImage.FromPng(2, 2, png);
        Assert.Same(png, image.EncodePng());
        Assert.Equal(rgb, image.Rgb);
        Assert.Equal(png, new CapturedImage(2, 2, rgb).EncodePng());
    }

    [Fact]
    public void Rows_turn_over_in_place()
    {
        byte[] rows = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        FramebufferPixels.FlipRows(rows, 3, 3);
        Assert.Equal([7, 8, 9, 4, 5, 6, 1, 2, 3], rows);
    }
}
