namespace Pitwall.Engine.Tests;

public class PngWriterTests
{
    // Odd widths leave rows that are no multiple of four bytes; the noise and the flat runs pick different filters.
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(7, 5, true)]
    [InlineData(33, 17, false)]
    [InlineData(301, 9, true)]
    public void A_written_picture_reads_back_pixel_for_pixel(int width, int height, bool noise)
    {
        var random = new Random(width * 31 + height);
        byte[] rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i++)
            rgb[i] = noise ? (byte)random.Next(256) : (byte)(i / 3 % width * 7 + i / (width * 3) * 40);

        ImageData read = ImageDecoder.DecodePng(PngWriter.Encode(width, height, rgb))!;

        Assert.Equal((width, height), (read.Width, read.Height));
        for (int p = 0; p < width * height; p++)
            Assert.Equal((rgb[p * 3], rgb[p * 3 + 1], rgb[p * 3 + 2], (byte)255), (read.Rgba[p * 4], read.Rgba[p * 4 + 1], read.Rgba[p * 4 + 2], read.Rgba[p * 4 + 3]));
    }

    [Fact]
    public void Rows_turn_over_in_place()
    {
        byte[] rows = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        FramebufferPixels.FlipRows(rows, 3, 3);
        Assert.Equal([7, 8, 9, 4, 5, 6, 1, 2, 3], rows);
    }
}
