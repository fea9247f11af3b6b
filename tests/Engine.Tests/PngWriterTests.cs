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
    public void Rows_turn_over_in_place()
    {
        byte[] rows = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        FramebufferPixels.FlipRows(rows, 3, 3);
        Assert.Equal([7, 8, 9, 4, 5, 6, 1, 2, 3], rows);
    }
}
