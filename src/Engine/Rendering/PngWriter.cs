using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Pitwall.Engine;

/// <summary>
/// Writes RGB pixels as a PNG a row at a time: each row is filtered into a small buffer and deflated straight on, so
/// a capture's file costs its compressed bytes beside the pixels it already holds, never a second whole image.
/// </summary>
internal static class PngWriter
{
    /// <summary>The PNG file of <paramref name="rgb"/> (three bytes a pixel, top row first).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgb)
    {
        // Collected in blocks and copied once into an array of the file's size: never a growing buffer's spare half.
        using var file = new BlockStream();
        Write(file, width, height, rgb);
        return file.ToArray();
    }

    /// <summary>The file <paramref name="write"/> writes, collected the same way; null when it writes none.</summary>
    public static byte[]? Collect(Func<Stream, bool> write)
    {
        using var file = new BlockStream();
        return write(file) ? file.ToArray() : null;
    }

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (width <= 0 || height <= 0 || rgb.Length != (long)width * 3 * height)
            throw new ArgumentException("The pixels do not match the size.", nameof(rgb));
        using var png = new PngRowWriter(output, width, height);
        png.Write(rgb);
        png.Finish();
    }

    internal static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        Encoding.ASCII.GetBytes(type, head[4..]);
        output.Write(head);
        output.Write(body);
        var crc32 = new Crc32();
        crc32.Append(head[4..]);
        crc32.Append(body);
        uint crc = crc32.GetCurrentHashAsUInt32();
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    internal const int BLOCK = 64 * 1024;

    /// <summary>A write-only stream kept as a list of blocks, handed back as one array of its exact length.</summary>
    private sealed class BlockStream : Stream
    {
        private readonly List<byte[]> m_Blocks = new();
        private int m_LastUsed = BLOCK;
        private long m_Length;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (buffer.Length > 0)
            {
                if (m_LastUsed == BLOCK)
                {
                    m_Blocks.Add(new byte[BLOCK]);
                    m_LastUsed = 0;
                }
                int take = Math.Min(buffer.Length, BLOCK - m_LastUsed);
                buffer[..take].CopyTo(m_Blocks[^1].AsSpan(m_LastUsed));
                m_LastUsed += take;
                m_Length += take;
                buffer = buffer[take..];
            }
        }

        public byte[] ToArray()
        {
            byte[] all = GC.AllocateUninitializedArray<byte>(checked((int)m_Length));
            int at = 0;
            foreach (byte[] block in m_Blocks)
            {
                int take = (int)Math.Min(BLOCK, m_Length - at);
                block.AsSpan(0, take).CopyTo(all.AsSpan(at));
                at += take;
            }
            return all;
        }

        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => m_Length;
        public override long Position { get => m_Length; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

/// <summary>
/// A PNG written as its rows come, any whole number of rows at a time, top row first: the writer keeps only the row
/// above the next one (its filters look up), so the picture never has to be whole anywhere.
/// </summary>
internal sealed class PngRowWriter : IDisposable
{
    private readonly Stream m_Output;
    private readonly int m_Height;
    private readonly int m_Stride;
    private readonly IdatStream m_Data;
    private readonly ZLibStream m_Deflate;
    private readonly byte[] m_Sub, m_Up, m_None, m_Above;
    private int m_Rows;
    private bool m_Finished;

    public PngRowWriter(Stream output, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException("A picture has at least one pixel.", nameof(width));
        m_Output = output;
        m_Height = height;
        m_Stride = checked(width * 3);
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        PngWriter.WriteChunk(output, "IHDR", header);
        // The compressed rows go out as IDAT chunks of a block each, so the file is never held whole on the way.
        m_Data = new IdatStream(output);
        m_Deflate = new ZLibStream(m_Data, CompressionLevel.Optimal, leaveOpen: true);
        m_Sub = new byte[m_Stride + 1];
        m_Up = new byte[m_Stride + 1];
        m_None = new byte[m_Stride + 1];
        m_Above = new byte[m_Stride];
        m_Sub[0] = 1;
        m_Up[0] = 2;
    }

    /// <summary>The next whole rows of the picture.</summary>
    public void Write(ReadOnlySpan<byte> rows)
    {
        ObjectDisposedException.ThrowIf(m_Finished, this);
        if (rows.Length % m_Stride != 0 || m_Rows + rows.Length / m_Stride > m_Height)
            throw new ArgumentException("The rows do not match the picture.", nameof(rows));
        int count = rows.Length / m_Stride;
        for (int r = 0; r < count; r++)
        {
            ReadOnlySpan<byte> row = rows.Slice(r * m_Stride, m_Stride);
            ReadOnlySpan<byte> above = r > 0 ? rows.Slice((r - 1) * m_Stride, m_Stride) : m_Rows > 0 ? m_Above : default;
            WriteRow(row, above);
        }
        if (count > 0)
        {
            rows.Slice((count - 1) * m_Stride, m_Stride).CopyTo(m_Above);
            m_Rows += count;
        }
    }

    private void WriteRow(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above)
    {
        byte[] sub = m_Sub, up = m_Up, none = m_None;
        bool first = above.IsEmpty;
        row.CopyTo(none.AsSpan(1));
        long sumSub = 0, sumUp = 0, sumNone = 0;
        for (int i = 0; i < row.Length; i++)
        {
            byte s = (byte)(row[i] - (i >= 3 ? row[i - 3] : 0));
            byte u = (byte)(row[i] - (first ? 0 : above[i]));
            sub[i + 1] = s;
            up[i + 1] = u;
            // The usual choice: the filter whose bytes, read as signed, lie nearest zero.
            sumSub += Math.Abs((int)(sbyte)s);
            sumUp += Math.Abs((int)(sbyte)u);
            sumNone += Math.Abs((int)(sbyte)row[i]);
        }
        m_Deflate.Write(sumSub <= sumUp && sumSub <= sumNone ? sub : sumUp <= sumNone ? up : none);
    }

    /// <summary>Ends the picture once every row is written: the last compressed data, then the end chunk.</summary>
    public void Finish()
    {
        if (m_Finished)
            return;
        if (m_Rows != m_Height)
            throw new InvalidOperationException($"The picture has {m_Height} rows; {m_Rows} were written.");
        m_Finished = true;
        m_Deflate.Dispose();
        m_Data.Dispose();
        PngWriter.WriteChunk(m_Output, "IEND", []);
    }

    /// <summary>Lets the encoder go; a picture not finished is left without its end.</summary>
    public void Dispose()
    {
        if (m_Finished)
            return;
        m_Finished = true;
        m_Deflate.Dispose();
    }

    /// <summary>What is written to it goes to the file as IDAT chunks of up to a block each; the last on dispose.</summary>
    private sealed class IdatStream(Stream output) : Stream
    {
        private readonly byte[] m_Block = new byte[PngWriter.BLOCK];
        private int m_Used;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (buffer.Length > 0)
            {
                int take = Math.Min(buffer.Length, m_Block.Length - m_Used);
                buffer[..take].CopyTo(m_Block.AsSpan(m_Used));
                m_Used += take;
                buffer = buffer[take..];
                if (m_Used == m_Block.Length)
                    Emit();
            }
        }

        private void Emit()
        {
            if (m_Used == 0)
                return;
            PngWriter.WriteChunk(output, "IDAT", m_Block.AsSpan(0, m_Used));
            m_Used = 0;
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                Emit();
            base.Dispose(disposing);
        }

        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
