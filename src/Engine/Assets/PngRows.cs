using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Pitwall.Engine;

/// <summary>
/// Decodes the common PNG kinds (8-bit grey, grey and alpha, RGB or RGBA, not interlaced) a row at a time straight
/// into the RGBA8 pixels the texture is made from. A whole-image decoder holds the inflated image beside its pixels
/// at the peak; this holds two rows, so a large sheet costs its pixels and no more. Neither raylib nor the Skia build
/// we ship decodes a PNG by rows (Skia answers a scanline decode with "unimplemented"), hence this small reader.
/// </summary>
internal static unsafe class PngRows
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    // The largest image taken: a sheet bigger than this is a broken file, not art.
    private const long MAX_PIXELS = 8192L * 8192L;

    /// <summary>
    /// The pixels in native memory the caller frees with <see cref="NativeMemory.Free"/>; false for a kind this does
    /// not read (palettes, 16-bit, interlaced, transparency chunks) or a damaged file, which the full decoder then judges.
    /// </summary>
    public static bool TryDecode(byte[] png, out byte* rgba, out int width, out int height)
    {
        rgba = null;
        width = height = 0;
        if (!TryReadHeader(png, out int w, out int h, out _, out _))
            return false;
        byte* pixels = (byte*)NativeMemory.Alloc((nuint)((long)w * h * 4));
        nint at = (nint)pixels;
        if (!TryDecodeRows(png, (y, row) => row.CopyTo(new Span<byte>((byte*)at + (long)y * w * 4, w * 4))))
        {
            NativeMemory.Free(pixels);
            return false;
        }
        rgba = pixels;
        width = w;
        height = h;
        return true;
    }

    /// <summary>The size a PNG's header gives, for the kinds <see cref="TryDecodeRows"/> reads; false otherwise.</summary>
    public static bool TryReadSize(byte[] png, out int width, out int height) => TryReadHeader(png, out width, out height, out _, out _);

    /// <summary>
    /// Hands each row of the image, top first, to <paramref name="row"/> as RGBA8 (valid only during the call), so a
    /// caller that keeps part of a large image never holds all of it; false for a kind this does not read or a damaged
    /// file (some rows may have been handed over by then). With <paramref name="rows"/> the decode stops after that
    /// many rows: the rest of the file is never inflated.
    /// </summary>
    public static bool TryDecodeRows(byte[] png, RowAction row, int rows = int.MaxValue)
    {
        if (!TryReadHeader(png, out int w, out int h, out int channels, out List<(int Offset, int Length)> data))
            return false;
        int stride = w * channels;
        byte[] previous = new byte[stride];
        byte[] current = new byte[stride + 1];
        byte[] expanded = new byte[w * 4];
        try
        {
            using var inflater = new ZLibStream(new ChunkStream(png, data), CompressionMode.Decompress);
            for (int y = 0, last = Math.Min(h, rows); y < last; y++)
            {
                inflater.ReadExactly(current);
                if (!Unfilter(current[0], current.AsSpan(1), previous, channels))
                    throw new InvalidDataException("unknown row filter");
                Expand(current.AsSpan(1), expanded, channels);
                row(y, expanded);
                current.AsSpan(1).CopyTo(previous);
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return false;
        }
        return true;
    }

    /// <summary>Takes one decoded row: its index from the top and its RGBA8 pixels.</summary>
    public delegate void RowAction(int y, ReadOnlySpan<byte> rgba);

    private static bool TryReadHeader(byte[] png, out int width, out int height, out int channels, out List<(int, int)> data)
    {
        width = height = channels = 0;
        data = new List<(int, int)>();
        if (png.Length < 8 + 25 || !png.AsSpan(0, 8).SequenceEqual(Signature))
            return false;
        bool header = false;
        int at = 8;
        while (at + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            if (length < 0 || at + 12L + length > png.Length)
                return false;
            ReadOnlySpan<byte> type = png.AsSpan(at + 4, 4);
            ReadOnlySpan<byte> body = png.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13)
                    return false;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colour = body[9], compression = body[10], filter = body[11], interlace = body[12];
                channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
                if (depth != 8 || channels == 0 || compression != 0 || filter != 0 || interlace != 0
                    || width <= 0 || height <= 0 || (long)width * height > MAX_PIXELS)
                    return false;
                header = true;
            }
            else if (type.SequenceEqual("tRNS"u8) || type.SequenceEqual("PLTE"u8))
            {
                return false;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                data.Add((at + 8, length));
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
            at += 12 + length;
        }
        return header && data.Count > 0;
    }

    // The five PNG filters, undone in place against the row above (zeros above the first row).
    private static bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above, int bpp)
    {
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                for (int i = bpp; i < row.Length; i++)
                    row[i] += row[i - bpp];
                return true;
            case 2:
                for (int i = 0; i < row.Length; i++)
                    row[i] += above[i];
                return true;
            case 3:
                for (int i = 0; i < bpp; i++)
                    row[i] += (byte)(above[i] >> 1);
                for (int i = bpp; i < row.Length; i++)
                    row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                return true;
            case 4:
                for (int i = 0; i < bpp; i++)
                    row[i] += above[i];
                for (int i = bpp; i < row.Length; i++)
                    row[i] += Paeth(row[i - bpp], above[i], above[i - bpp]);
                return true;
            default:
                return false;
        }
    }

    private static byte Paeth(byte left, byte up, byte upLeft)
    {
        int p = left + up - upLeft;
        int pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
        return pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft;
    }

    private static void Expand(ReadOnlySpan<byte> row, Span<byte> rgba, int channels)
    {
        switch (channels)
        {
            case 4:
                row.CopyTo(rgba);
                break;
            case 3:
                for (int i = 0, o = 0; i < row.Length; i += 3, o += 4)
                {
                    rgba[o] = row[i];
                    rgba[o + 1] = row[i + 1];
                    rgba[o + 2] = row[i + 2];
                    rgba[o + 3] = 255;
                }
                break;
            case 2:
                for (int i = 0, o = 0; i < row.Length; i += 2, o += 4)
                {
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = row[i];
                    rgba[o + 3] = row[i + 1];
                }
                break;
            default:
                for (int i = 0, o = 0; i < row.Length; i++, o += 4)
                {
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = row[i];
                    rgba[o + 3] = 255;
                }
                break;
        }
    }

    /// <summary>The image data chunks read end to end as one stream, without copying them together.</summary>
    private sealed class ChunkStream(byte[] png, List<(int Offset, int Length)> chunks) : Stream
    {
        private int m_Chunk;
        private int m_At;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (m_Chunk < chunks.Count && m_At == chunks[m_Chunk].Length)
            {
                m_Chunk++;
                m_At = 0;
            }
            if (m_Chunk == chunks.Count || buffer.Length == 0)
                return 0;
            (int offset, int length) = chunks[m_Chunk];
            int n = Math.Min(buffer.Length, length - m_At);
            png.AsSpan(offset + m_At, n).CopyTo(buffer);
            m_At += n;
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
