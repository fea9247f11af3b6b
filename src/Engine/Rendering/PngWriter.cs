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

    public static void Write(Stream output, int width, int height, ReadOnlySpan<byte> rgb)
    {
        int stride = width * 3;
        if (width <= 0 || height <= 0 || rgb.Length != (long)stride * height)
            throw new ArgumentException("The pixels do not match the size.", nameof(rgb));
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        WriteChunk(output, "IHDR", header);
        // The compressed rows go out as IDAT chunks of a block each, so the file is never held whole on the way.
        using (var data = new IdatStream(output))
        {
            using (var deflate = new ZLibStream(data, CompressionLevel.Optimal, leaveOpen: true))
            {
                byte[] sub = new byte[stride + 1], up = new byte[stride + 1], none = new byte[stride + 1];
                sub[0] = 1;
                up[0] = 2;
                for (int y = 0; y < height; y++)
                {
                    ReadOnlySpan<byte> row = rgb.Slice(y * stride, stride);
                    ReadOnlySpan<byte> above = y > 0 ? rgb.Slice((y - 1) * stride, stride) : default;
                    row.CopyTo(none.AsSpan(1));
                    long sumSub = 0, sumUp = 0, sumNone = 0;
                    for (int i = 0; i < stride; i++)
                    {
                        byte s = (byte)(row[i] - (i >= 3 ? row[i - 3] : 0));
                        byte u = (byte)(row[i] - (y > 0 ? above[i] : 0));
                        sub[i + 1] = s;
                        up[i + 1] = u;
                        // The usual choice: the filter whose bytes, read as signed, lie nearest zero.
                        sumSub += Math.Abs((int)(sbyte)s);
                        sumUp += Math.Abs((int)(sbyte)u);
                        sumNone += Math.Abs((int)(sbyte)row[i]);
                    }
                    deflate.Write(sumSub <= sumUp && sumSub <= sumNone ? sub : sumUp <= sumNone ? up : none);
                }
            }
        }
        WriteChunk(output, "IEND", []);
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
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

    private const int BLOCK = 64 * 1024;

    /// <summary>What is written to it goes to the file as IDAT chunks of up to a block each; the last on dispose.</summary>
    private sealed class IdatStream(Stream output) : Stream
    {
        private readonly byte[] m_Block = new byte[BLOCK];
        private int m_Used;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (buffer.Length > 0)
            {
                int take = Math.Min(buffer.Length, BLOCK - m_Used);
                buffer[..take].CopyTo(m_Block.AsSpan(m_Used));
                m_Used += take;
                buffer = buffer[take..];
                if (m_Used == BLOCK)
                    Emit();
            }
        }

        private void Emit()
        {
            if (m_Used == 0)
                return;
            WriteChunk(output, "IDAT", m_Block.AsSpan(0, m_Used));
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
