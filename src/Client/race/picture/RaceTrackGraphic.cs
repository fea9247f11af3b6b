using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Picture;

/// <summary>
/// The track of the race picture, seen from above: grass verges, red and white kerbs, the asphalt with its lane
/// line and a chequered line. <see cref="Scroll"/> moves the markings so the cars seem to drive; drawing allocates
/// nothing.
/// </summary>
public sealed class RaceTrackGraphic : Graphic
{
    public static readonly Color GRASS = new(0x2B, 0x5A, 0x33);
    public static readonly Color GRASS_DARK = new(0x24, 0x4C, 0x2B);
    public static readonly Color ASPHALT = new(0x3A, 0x40, 0x47);
    public static readonly Color ASPHALT_DARK = new(0x31, 0x36, 0x3C);
    public static readonly Color KERB_RED = new(0xE0, 0x3C, 0x3C);
    public static readonly Color LINE = new(0xF0, 0xF0, 0xF0, 0xC8);

    private const float KERB = 14;
    private const float KERB_STRIPE = 44;
    private const float DASH = 72;
    private const float DASH_GAP = 56;
    private const float GRASS_STRIPE = 160;

    public RaceTrackGraphic() => RaycastTarget = false;

    /// <summary>Share of the height taken by each verge.</summary>
    public float VergeShare { get; set; } = 0.22f;

    /// <summary>How far the markings have moved left, in reference pixels.</summary>
    public float Scroll { get; set; }

    /// <summary>The stand behind the top verge, tiled along it.</summary>
    public Sprite? Crowd { get; set; }

    /// <summary>Trees along the bottom verge.</summary>
    public Sprite? Tree { get; set; }

    /// <summary>Where the chequered line sits, from the left edge; negative for none.</summary>
    public float ChequerX { get; set; } = -1;

    /// <summary>The vertical centre of each lane, as shares of the height (top lane, bottom lane).</summary>
    public Vector2 LaneCentres => new(VergeShare + (1 - 2 * VergeShare) * 0.27f, 1 - VergeShare - (1 - 2 * VergeShare) * 0.27f);

    protected override void OnDraw(UIDrawContext ctx)
    {
        RectTransform rt = RectTransform;
        Rect r = rt.Transform.Apply(rt.Rect);
        IRenderer g = ctx.Renderer;
        float a = ctx.Alpha;
        float sy = rt.Transform.ScaleY == 0 ? 1 : MathF.Abs(rt.Transform.ScaleY);
        float verge = r.Height * VergeShare;
        float kerb = KERB * sy;
        float top = r.Y + verge, bottom = r.YMax - verge;

        g.FillRect(r, GRASS.MultiplyAlpha(a));
        // Mown stripes on the grass, moving with the markings.
        float stripe = GRASS_STRIPE * sy;
        float phase = Mod(Scroll * sy, 2 * stripe);
        for (float x = r.X - phase; x < r.XMax; x += 2 * stripe)
        {
            float x0 = MathF.Max(x, r.X), x1 = MathF.Min(x + stripe, r.XMax);
            if (x1 > x0)
            {
                g.FillRect(new Rect(x0, r.Y, x1 - x0, verge), GRASS_DARK.MultiplyAlpha(a));
                g.FillRect(new Rect(x0, bottom, x1 - x0, verge), GRASS_DARK.MultiplyAlpha(a));
            }
        }
        Scenery(g, r, verge, sy, a);
        g.FillGradient(new Rect(r.X, top, r.Width, bottom - top), ASPHALT.MultiplyAlpha(a), ASPHALT.MultiplyAlpha(a), ASPHALT_DARK.MultiplyAlpha(a), ASPHALT_DARK.MultiplyAlpha(a));
        Kerb(g, r, top - kerb, kerb, sy, a);
        Kerb(g, r, bottom, kerb, sy, a);

        // The lane line between the two cars.
        float mid = (top + bottom) * 0.5f, dash = DASH * sy, gap = DASH_GAP * sy, thick = 6 * sy;
        float dashPhase = Mod(Scroll * sy, dash + gap);
        for (float x = r.X - dashPhase; x < r.XMax; x += dash + gap)
        {
            float x0 = MathF.Max(x, r.X), x1 = MathF.Min(x + dash, r.XMax);
            if (x1 > x0)
                g.FillRect(new Rect(x0, mid - thick * 0.5f, x1 - x0, thick), LINE.MultiplyAlpha(a));
        }
        // White edge lines inside the kerbs.
        g.FillRect(new Rect(r.X, top + 4 * sy, r.Width, 4 * sy), LINE.MultiplyAlpha(a * 0.8f));
        g.FillRect(new Rect(r.X, bottom - 8 * sy, r.Width, 4 * sy), LINE.MultiplyAlpha(a * 0.8f));

        if (ChequerX >= 0)
            Chequer(g, r.X + (ChequerX - Scroll) * sy, top, bottom, sy, a, r);
    }

    // The crowd stand along the top edge and a row of trees along the bottom, both passing with the markings.
    private void Scenery(IRenderer g, Rect r, float verge, float sy, float a)
    {
        float standHeight = verge * 0.62f;
        if (Crowd is { Texture.IsValid: true } crowd)
        {
            float tile = standHeight;
            float phase = Mod(Scroll * sy * 0.9f, tile);
            for (float x = r.X - phase; x < r.XMax; x += tile)
                g.DrawTexture(crowd.Texture, crowd.Rect, new Rect(x, r.Y, tile, standHeight), Color.White.MultiplyAlpha(a));
            g.FillRect(new Rect(r.X, r.Y + standHeight, r.Width, 4 * sy), Theme.Stroke.MultiplyAlpha(a));
        }
        if (Tree is { Texture.IsValid: true } tree)
        {
            float size = verge * 0.8f, gap = 3.4f * size;
            float phase = Mod(Scroll * sy, gap);
            for (float x = r.X - phase; x < r.XMax; x += gap)
                g.DrawTexture(tree.Texture, tree.Rect, new Rect(x, r.YMax - size - 4 * sy, size, size), Color.White.MultiplyAlpha(a));
        }
    }

    private static void Kerb(IRenderer g, Rect r, float y, float height, float sy, float a)
    {
        float stripe = KERB_STRIPE * sy;
        g.FillRect(new Rect(r.X, y, r.Width, height), Theme.Text.MultiplyAlpha(a));
        for (float x = r.X; x < r.XMax; x += 2 * stripe)
            g.FillRect(new Rect(x, y, MathF.Min(stripe, r.XMax - x), height), KERB_RED.MultiplyAlpha(a));
    }

    private static void Chequer(IRenderer g, float x, float top, float bottom, float sy, float a, Rect clip)
    {
        float cell = 14 * sy;
        if (x + 2 * cell < clip.X || x > clip.XMax)
            return;
        int row = 0;
        for (float y = top; y < bottom; y += cell, row++)
        {
            for (int col = 0; col < 2; col++)
            {
                Color c = (row + col) % 2 == 0 ? Theme.Text : Theme.Background;
                g.FillRect(new Rect(x + col * cell, y, cell, MathF.Min(cell, bottom - y)), c.MultiplyAlpha(a));
            }
        }
    }

    private static float Mod(float v, float m) => m <= 0 ? 0 : ((v % m) + m) % m;
}
