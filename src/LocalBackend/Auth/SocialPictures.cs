using System.IO.Compression;
using System.IO.Hashing;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Pitwall.LocalBackend.Auth;

/// <summary>
/// The social stand-in's account pictures: a square PNG per account name, drawn from the name alone (a coloured
/// disc on a darker ground), so every client on the machine sees the same picture for the same account.
/// </summary>
public static class SocialPictures
{
    public const int SIZE = 128;
    public const int MAX_ACCOUNT_LENGTH = 128;

    /// <summary>GET /social/{account}/picture: the account's picture; the size and redirect parameters are accepted and ignored.</summary>
    public static async Task HandleAsync(HttpContext http, string? account)
    {
        if (string.IsNullOrWhiteSpace(account) || account.Length > MAX_ACCOUNT_LENGTH)
        {
            http.Response.StatusCode = 404;
            return;
        }
        byte[] png = Png(account.Trim().ToLowerInvariant());
        http.Response.StatusCode = 200;
        http.Response.ContentType = "image/png";
        http.Response.Headers.CacheControl = "public, max-age=86400";
        await http.Response.Body.WriteAsync(png);
    }

    /// <summary>The picture of an account name as PNG bytes.</summary>
    public static byte[] Png(string account)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(account));
        (byte r, byte g, byte b) disc = (hash[0], hash[1], hash[2]);
        (byte r, byte g, byte b) ground = ((byte)(hash[0] / 4), (byte)(hash[1] / 4), (byte)(hash[2] / 4));
        var raw = new byte[SIZE * (SIZE * 3 + 1)];
        float centre = (SIZE - 1) / 2f, radius = SIZE * 0.38f;
        for (int y = 0; y < SIZE; y++)
        {
            int row = y * (SIZE * 3 + 1);
            raw[row] = 0;
            for (int x = 0; x < SIZE; x++)
            {
                float dx = x - centre, dy = y - centre;
                var c = dx * dx + dy * dy <= radius * radius ? disc : ground;
                int at = row + 1 + x * 3;
                raw[at] = c.r;
                raw[at + 1] = c.g;
                raw[at + 2] = c.b;
            }
        }
        return EncodeRgb(SIZE, SIZE, raw);
    }

    /// <summary>RGB rows, each led by its filter byte (0), as PNG bytes.</summary>
    public static byte[] EncodeRgb(int width, int height, byte[] raw)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, width);
        WriteBigEndian(header, 4, height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                zlib.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, data.Length);
        png.Write(length);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, (int)Checksum(typeBytes, data));
        png.Write(crc);
    }

    private static void WriteBigEndian(byte[] buffer, int at, int value)
    {
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }

    private static uint Checksum(byte[] type, byte[] data)
    {
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        return crc.GetCurrentHashAsUInt32();
    }
}
