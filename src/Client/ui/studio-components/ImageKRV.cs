using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.StudioComponents;

/// <summary>
/// An image that can draw its sprite mirrored, so a symmetric picture is stored as one half or one quarter of it.
/// Built in a y-up frame (bottom-left origin, as the quads' maths reads) and turned into layout space when written.
/// </summary>
public class ImageKRV : Image
{
    public enum Mirror
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        Both = 3,
    }

    // Scratch for the quad being built: each image its own, so images drawn by two loops at once never share.
    private readonly Vector2[] m_VertScratch = new Vector2[4];
    private readonly Vector2[] m_UVScratch = new Vector2[4];

    public Mirror mirror = Mirror.None;

    protected override bool UsesMesh => mirror != Mirror.None;

    protected override TextureHandle MeshTexture => ActiveSprite?.Texture ?? TextureHandle.None;

    protected override void OnPopulateMesh(VertexHelper vh) => BuildMesh(vh, GetPixelAdjustedRect());

    /// <summary>Fills the vertex list for a rectangle in layout space.</summary>
    public void BuildMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        Sprite? sprite = ActiveSprite;
        // Without a sprite there is no drawing rectangle, and a tiled mirror is not drawn at all.
        if (mirror == Mirror.None || sprite == null || Type == ImageType.Tiled)
            return;
        var frame = new Frame(vh, rect, Color);
        switch (Type)
        {
            case ImageType.Sliced:
                if (sprite.Border.IsEmpty)
                    Simple(frame, sprite, rect, preserveAspect: false, clip: null);
                else
                    Sliced(frame, sprite, rect);
                break;
            case ImageType.Filled:
                Filled(frame, sprite, rect);
                break;
            default:
                Simple(frame, sprite, rect, PreserveAspect, clip: null);
                break;
        }
    }

    private void Simple(Frame frame, Sprite sprite, Rect rect, bool preserveAspect, Vector4? clip)
    {
        Rect r = preserveAspect ? FitAspect(rect, sprite) : rect;
        var (x0, y0, x1, y1) = DrawingRect(r, sprite);
        (float oL, float oT, float oR, float oB) = Uv(sprite.OuterUv);
        float hw = r.Width / 2, hh = r.Height / 2;
        switch (mirror)
        {
            case Mirror.Horizontal:
                frame.Quad(x0, y0, x1 - hw, y1, oL, oB, oR, oT, clip);
                frame.Quad(x0 + hw, y0, x1, y1, oR, oB, oL, oT, clip);
                break;
            case Mirror.Vertical:
                frame.Quad(x0, y0 + hh, x1, y1, oL, oB, oR, oT, clip);
                frame.Quad(x0, y0, x1, y1 - hh, oL, oT, oR, oB, clip);
                break;
            case Mirror.Both:
                frame.Quad(x0, y0 + hh, x1 - hw, y1, oL, oB, oR, oT, clip);
                frame.Quad(x0, y0, x1 - hw, y1 - hh, oL, oT, oR, oB, clip);
                frame.Quad(x0 + hw, y0 + hh, x1, y1, oR, oB, oL, oT, clip);
                frame.Quad(x0 + hw, y0, x1, y1 - hh, oR, oT, oL, oB, clip);
                break;
        }
    }

    private void Sliced(Frame frame, Sprite sprite, Rect r)
    {
        float ppu = sprite.PixelsPerUnit / Sprite.REFERENCE_PIXELS_PER_UNIT * PixelsPerUnitMultiplier;
        if (ppu <= 0)
            ppu = 1;
        float bl = sprite.Border.Left / ppu, bb = sprite.Border.Bottom / ppu, br = sprite.Border.Right / ppu, bt = sprite.Border.Top / ppu;
        if (bl + br != 0 && bl + br > r.Width)
        {
            float k = r.Width / (bl + br);
            bl *= k;
            br *= k;
        }
        if (bb + bt != 0 && bb + bt > r.Height)
        {
            float k = r.Height / (bb + bt);
            bb *= k;
            bt *= k;
        }
        SpriteBorder pad = sprite.Padding;
        Vector2[] v = m_VertScratch;
        v[0] = new Vector2(pad.Left / ppu, pad.Bottom / ppu);
        v[1] = new Vector2(bl, bb);
        v[2] = new Vector2(r.Width - br, r.Height - bt);
        v[3] = new Vector2(r.Width - pad.Right / ppu, r.Height - pad.Top / ppu);
        bool horizontal = mirror is Mirror.Horizontal or Mirror.Both;
        bool vertical = mirror is Mirror.Vertical or Mirror.Both;
        if (horizontal && bl != 0)
        {
            v[2].X = r.Width - bl;
            if (bl > r.Width / 2)
                v[1].X = v[2].X = r.Width / 2;
        }
        // The bottom row repeats the top border, whatever its size: there is no zero test or middle clamp here.
        if (vertical)
            v[1].Y = bt;
        for (int i = 0; i < 4; i++)
            v[i] += new Vector2(r.X, r.Y);

        (float oL, float oT, float oR, float oB) = Uv(sprite.OuterUv);
        (float iL, float iT, float iR, float iB) = Uv(sprite.InnerUv);
        Vector2[] uv = m_UVScratch;
        uv[0] = new Vector2(oL, oB);
        uv[1] = new Vector2(iL, iB);
        uv[2] = new Vector2(iR, iT);
        uv[3] = new Vector2(oR, oT);
        if (horizontal && bl != 0)
        {
            uv[2].X = iL;
            uv[3].X = oL;
        }
        if (vertical)
        {
            uv[0].Y = oT;
            uv[1].Y = iT;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (i == 1 && j == 1 && !FillCenter)
                    continue;
                frame.Quad(v[i].X, v[j].Y, v[i + 1].X, v[j + 1].Y, uv[i].X, uv[j].Y, uv[i + 1].X, uv[j + 1].Y, null);
            }
        }
    }

    private void Filled(Frame frame, Sprite sprite, Rect rect)
    {
        if (FillAmount < 0.001f)
            return;
        Rect r = PreserveAspect ? FitAspect(rect, sprite) : rect;
        float w = r.Width, h = r.Height, f = FillAmount;
        float xMin, xMax, yMin, yMax;
        if (FillOrigin == 0)
        {
            (xMin, xMax) = (w - w * f, w);
            (yMin, yMax) = (h - h * f, h);
        }
        else
        {
            (xMin, xMax) = (0, w * f);
            (yMin, yMax) = (0, h * f);
        }
        if (Fill == FillMethod.Vertical)
            (xMin, xMax) = (0, w);
        else if (Fill == FillMethod.Horizontal)
            (yMin, yMax) = (0, h);
        Simple(frame, sprite, r, preserveAspect: false, clip: new Vector4(xMin + r.X, yMin + r.Y, xMax + r.X, yMax + r.Y));
    }

    private Rect FitAspect(Rect r, Sprite sprite)
    {
        if (sprite.Width <= 0 || sprite.Height <= 0 || r.Height <= 0)
            return r;
        float a = sprite.Width / sprite.Height;
        Vector2 pivot = RectTransform.Pivot;
        if (a > r.Width / r.Height)
        {
            float height = r.Width / a;
            // Pivot y counts from the top here; in the y-up frame the rectangle moves up by (1 - pivot) of the gap.
            return new Rect(r.X, r.Y + (r.Height - height) * (1 - pivot.Y), r.Width, height);
        }
        float width = r.Height * a;
        return new Rect(r.X + (r.Width - width) * pivot.X, r.Y, width, r.Height);
    }

    private static (float, float, float, float) DrawingRect(Rect r, Sprite sprite)
    {
        float sw = MathF.Round(sprite.Width, MidpointRounding.ToEven), sh = MathF.Round(sprite.Height, MidpointRounding.ToEven);
        if (sw <= 0 || sh <= 0)
            return (r.X, r.Y, r.X + r.Width, r.Y + r.Height);
        SpriteBorder p = sprite.Padding;
        return (r.X + r.Width * p.Left / sw, r.Y + r.Height * p.Bottom / sh, r.X + r.Width * (sw - p.Right) / sw, r.Y + r.Height * (sh - p.Top) / sh);
    }

    /// <summary>Texture rectangle as (left, top, right, bottom); top is the smaller v in the engine's textures.</summary>
    private static (float, float, float, float) Uv(Vector4 uv) => (uv.X, uv.Y, uv.Z, uv.W);

    /// <summary>Writes quads given in a y-up frame over a layout rectangle as layout-space vertices.</summary>
    private readonly struct Frame(VertexHelper vh, Rect rect, Color colour)
    {
        public void Quad(float ax, float ay, float bx, float by, float s0, float t0, float s1, float t1, Vector4? clip)
        {
            if (clip is Vector4 c)
            {
                ax = Math.Clamp(ax, c.X, c.Z);
                bx = Math.Clamp(bx, c.X, c.Z);
                ay = Math.Clamp(ay, c.Y, c.W);
                by = Math.Clamp(by, c.Y, c.W);
            }
            int first = vh.CurrentVertCount;
            vh.AddVert(Down(ax, ay), colour, new Vector2(s0, t0));
            vh.AddVert(Down(ax, by), colour, new Vector2(s0, t1));
            vh.AddVert(Down(bx, by), colour, new Vector2(s1, t1));
            vh.AddVert(Down(bx, ay), colour, new Vector2(s1, t0));
            vh.AddTriangle(first, first + 1, first + 2);
            vh.AddTriangle(first + 2, first + 3, first);
        }

        // y-up to layout space (y down) over the same rectangle.
        private Vector2 Down(float x, float y) => new(x, 2 * rect.Y + rect.Height - y);
    }
}
