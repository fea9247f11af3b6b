namespace Pitwall.Engine;

/// <summary>
/// Cuts rectangles out of a PNG in one pass over its rows: each comes out as its own tightly packed RGBA8 pixels,
/// transparent where it reaches past the image, and the whole image never exists in memory at once.
/// </summary>
internal static class SheetRegions
{
    /// <summary>The pixels of each region, in order; null when the bytes are not a readable image.</summary>
    public static byte[][]? Cut(byte[] png, IReadOnlyList<(int X, int Y, int Width, int Height)> regions)
    {
        var cuts = new byte[regions.Count][];
        for (int i = 0; i < regions.Count; i++)
            cuts[i] = new byte[checked(regions[i].Width * regions[i].Height * 4)];
        if (PngRows.TryReadSize(png, out int width, out _))
        {
            if (PngRows.TryDecodeRows(png, (y, row) => CopyRow(y, row, width, regions, cuts)))
                return cuts;
            return null;
        }
        // A kind the row decoder does not read: decode it whole, which such small art can afford.
        using NativeImage? image = NativeImage.Decode(png);
        if (image == null)
            return null;
        ReadOnlySpan<byte> pixels = image.Rgba;
        for (int y = 0; y < image.Height; y++)
            CopyRow(y, pixels.Slice(y * image.Width * 4, image.Width * 4), image.Width, regions, cuts);
        return cuts;
    }

    private static void CopyRow(int y, ReadOnlySpan<byte> row, int width, IReadOnlyList<(int X, int Y, int Width, int Height)> regions, byte[][] cuts)
    {
        for (int i = 0; i < regions.Count; i++)
        {
            (int rx, int ry, int rw, int rh) = regions[i];
            if (y < ry || y >= ry + rh)
                continue;
            int from = Math.Max(rx, 0), to = Math.Min(rx + rw, width);
            if (to <= from)
                continue;
            row.Slice(from * 4, (to - from) * 4).CopyTo(cuts[i].AsSpan(((y - ry) * rw + from - rx) * 4));
        }
    }
}
