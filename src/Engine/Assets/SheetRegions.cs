using System.Runtime.InteropServices;

namespace Pitwall.Engine;

/// <summary>
/// Cuts rectangles out of a PNG in one pass over its rows: each comes out as its own tightly packed RGBA8 pixels in
/// native memory, transparent where it reaches past the image, and the whole image never exists in memory at once.
/// </summary>
internal sealed unsafe class SheetRegions : IDisposable
{
    private readonly byte*[] m_Cuts;
    private readonly int[] m_Lengths;

    private SheetRegions(IReadOnlyList<(int X, int Y, int Width, int Height)> regions)
    {
        m_Cuts = new byte*[regions.Count];
        m_Lengths = new int[regions.Count];
        for (int i = 0; i < regions.Count; i++)
        {
            m_Lengths[i] = checked(regions[i].Width * regions[i].Height * 4);
            m_Cuts[i] = (byte*)NativeMemory.AllocZeroed((nuint)m_Lengths[i]);
        }
    }

    public int Count => m_Cuts.Length;

    /// <summary>The pixels of region <paramref name="i"/>, valid until disposed.</summary>
    public ReadOnlySpan<byte> this[int i] => new(m_Cuts[i], m_Lengths[i]);

    /// <summary>The pixels of each region, in order; null when the bytes are not a readable image.</summary>
    public static SheetRegions? Cut(byte[] png, IReadOnlyList<(int X, int Y, int Width, int Height)> regions)
    {
        var cuts = new SheetRegions(regions);
        try
        {
            if (PngRows.TryReadSize(png, out int width, out _))
            {
                // The rows below the lowest region are never needed: a sheet's top cuts cost only the top of it.
                int rows = 0;
                foreach ((int _, int y, int _, int h) in regions)
                    rows = Math.Max(rows, y + h);
                if (PngRows.TryDecodeRows(png, (y, row) => cuts.CopyRow(y, row, width, regions), rows))
                    return Keep(ref cuts);
                return null;
            }
            // A kind the row decoder does not read: decode it whole, which such small art can afford.
            using NativeImage? image = NativeImage.Decode(png);
            if (image == null)
                return null;
            ReadOnlySpan<byte> pixels = image.Rgba;
            for (int y = 0; y < image.Height; y++)
                cuts.CopyRow(y, pixels.Slice(y * image.Width * 4, image.Width * 4), image.Width, regions);
            return Keep(ref cuts);
        }
        finally
        {
            cuts?.Dispose();
        }
    }

    // Hands the cuts to the caller: the finally above then has nothing to free.
    private static SheetRegions Keep(ref SheetRegions? cuts)
    {
        SheetRegions kept = cuts!;
        cuts = null;
        return kept;
    }

    private void CopyRow(int y, ReadOnlySpan<byte> row, int width, IReadOnlyList<(int X, int Y, int Width, int Height)> regions)
    {
        for (int i = 0; i < regions.Count; i++)
        {
            (int rx, int ry, int rw, int rh) = regions[i];
            if (y < ry || y >= ry + rh)
                continue;
            int from = Math.Max(rx, 0), to = Math.Min(rx + rw, width);
            if (to <= from)
                continue;
            row.Slice(from * 4, (to - from) * 4).CopyTo(new Span<byte>(m_Cuts[i] + ((y - ry) * rw + from - rx) * 4, (to - from) * 4));
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < m_Cuts.Length; i++)
        {
            NativeMemory.Free(m_Cuts[i]);
            m_Cuts[i] = null;
        }
    }
}
