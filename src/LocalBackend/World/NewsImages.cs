using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Pitwall.LocalBackend.Auth;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The announcements' pictures: one banner per news subject, drawn here (the subject's colour fading into the
/// track grey, crossed by racing chevrons), so the news needs no picture files and every client sees the same.
/// </summary>
public static class NewsImages
{
    public const string PATH = "/news/images/{subject}";
    public const int WIDTH = 640;
    public const int HEIGHT = 320;
    public const int SUBJECTS = 9;

    // By subject: default, server issues, news, community, balance changes, release notes, simulator, cup final, end of season.
    private static readonly (byte R, byte G, byte B)[] s_Colours =
    {
        (0xFF, 0x7A, 0x1A), (0xF4, 0x53, 0x53), (0x35, 0xC8, 0xF0), (0x83, 0xD4, 0x57), (0xFF, 0xC8, 0x3D),
        (0x9B, 0x7C, 0xFF), (0x35, 0xC8, 0xF0), (0xFF, 0xC8, 0x3D), (0xFF, 0x7A, 0x1A),
    };

    private static readonly Lazy<byte[]>[] s_Banners = Enumerable.Range(0, SUBJECTS).Select(i => new Lazy<byte[]>(() => Banner(i))).ToArray();

    /// <summary>The address of a subject's banner, relative to the backend (the client resolves it against the backend it talks to).</summary>
    public static string Address(int subject) => "/news/images/" + subject.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>The news document's default picture per subject.</summary>
    public static JsonArray DefaultAddresses() => new(Enumerable.Range(0, SUBJECTS).Select(i => (JsonNode?)JsonValue.Create(Address(i))).ToArray());

    /// <summary>GET /news/images/{subject}.png: the subject's banner; anything else is not found.</summary>
    public static async Task HandleAsync(HttpContext http, string? name)
    {
        string digits = name != null && name.EndsWith(".png", StringComparison.Ordinal) ? name[..^4] : name ?? "";
        if (digits.Length != 1 || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int subject) || subject >= SUBJECTS)
        {
            http.Response.StatusCode = 404;
            return;
        }
        byte[] png = s_Banners[subject].Value;
        http.Response.StatusCode = 200;
        http.Response.ContentType = "image/png";
        http.Response.Headers.CacheControl = "public, max-age=86400";
        await http.Response.Body.WriteAsync(png);
    }

    /// <summary>The banner of a subject as PNG bytes.</summary>
    public static byte[] Banner(int subject)
    {
        (byte r, byte g, byte b) = s_Colours[subject];
        (float r, float g, float b) ground = (0x1E, 0x24, 0x2B);
        var raw = new byte[HEIGHT * (WIDTH * 3 + 1)];
        for (int y = 0; y < HEIGHT; y++)
        {
            int row = y * (WIDTH * 3 + 1);
            for (int x = 0; x < WIDTH; x++)
            {
                // The colour fades from the left; three chevrons pointing right cross the middle.
                float fade = Math.Clamp(1.1f - x / (float)WIDTH, 0.15f, 1f);
                int band = (x - Math.Abs(y - HEIGHT / 2) + WIDTH) % 120;
                bool chevron = band < 28 && x > WIDTH / 3;
                float k = chevron ? 1f : fade * 0.75f;
                int at = row + 1 + x * 3;
                raw[at] = (byte)(ground.r + (r - ground.r) * k);
                raw[at + 1] = (byte)(ground.g + (g - ground.g) * k);
                raw[at + 2] = (byte)(ground.b + (b - ground.b) * k);
            }
        }
        return SocialPictures.EncodeRgb(WIDTH, HEIGHT, raw);
    }
}
