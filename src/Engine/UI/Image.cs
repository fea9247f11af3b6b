/*
 * Draws a UI rectangle as a textured sprite or, when there is no sprite with a valid texture, as a
 * vector shape; OnDraw makes that choice. Flat cases apply the node's transform to the rect and
 * call the renderer directly. Radial fills, round sprites and most gradient cases are built as
 * triangles in the node's own space in a scratch mesh, which receives the transform when it is
 * drawn. That mesh is shared by the images of a thread, so its contents last for one draw. Y grows
 * downward throughout, which decides what counts as bottom, top and clockwise.
 */
using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>
/// A sprite or a solid shape: simple, nine-slice, tiled or filled (horizontal, vertical, radial), with preserve-aspect,
/// rounded corners, circles, outlines and the node's gradient effect. Without a sprite it draws the engine's own vector shapes.
/// </summary>
public class Image : Graphic, ILayoutSource
{
    /// <summary>
    /// Without a sprite, Filled is the one value that changes the shape; Simple, Sliced and Tiled
    /// then draw alike.
    /// </summary>
    public enum ImageType { Simple, Sliced, Tiled, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    /// <summary>Fill origins. Horizontal: Left 0, Right 1. Vertical: Bottom 0, Top 1. Radial 360: Bottom 0, Right 1, Top 2, Left 3.
    /// Radial 180: Bottom 0, Left 1, Top 2, Right 3. Radial 90: BottomLeft 0, TopLeft 1, TopRight 2, BottomRight 3.</summary>
    public static class Origin
    {
        public const int LEFT = 0, RIGHT = 1, BOTTOM = 0, TOP = 1;
    }

    // One scratch mesh per thread: loops of their own (tests run clients in parallel) draw at the same time.
    [ThreadStatic] private static VertexHelper? s_ScratchOfThread;
    /// <summary>
    /// Created on first use in each thread, because an initializer on a thread-static field runs
    /// for one thread and leaves null in the others. Whoever uses the mesh must clear, fill and
    /// draw it in one go, since the next image on the thread reuses it.
    /// </summary>
    private static VertexHelper s_Scratch => s_ScratchOfThread ??= new VertexHelper();

    private Sprite? m_Sprite;
    private Sprite? m_OverrideSprite;
    private ImageType m_Type;
    private float m_FillAmount = 1;
    private bool m_PreserveAspect;

    /// <summary>
    /// The preferred size comes from the sprite, so a new one invalidates the layout as well as the
    /// drawing; setting the same sprite again costs nothing.
    /// </summary>
    public Sprite? Sprite { get => m_Sprite; set { if (m_Sprite != value) { m_Sprite = value; SetVerticesDirty(); SetLayoutDirty(); } } }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get => m_OverrideSprite; set { m_OverrideSprite = value; SetVerticesDirty(); } }

    /// <summary>The sprite that is drawn.</summary>
    public Sprite? ActiveSprite => m_OverrideSprite ?? m_Sprite;

    public ImageType Type { get => m_Type; set { m_Type = value; SetVerticesDirty(); } }
    public FillMethod Fill { get; set; } = FillMethod.Radial360;
    /// <summary>
    /// In a linear fill 1 selects right or top, and any other value counts as left or bottom.
    /// </summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>
    /// Read by the sliced type: false skips the middle of the nine cells, which leaves a frame.
    /// </summary>
    public bool FillCenter { get; set; } = true;

    public float FillAmount
    {
        get => m_FillAmount;
        // Math.Clamp lets NaN through, so NaN becomes 0 first. 1.7 is stored as 1 and -0.2 as 0,
        // which keeps the filled part inside the rect.
        set { m_FillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1); SetVerticesDirty(); }
    }

    public bool PreserveAspect { get => m_PreserveAspect; set { m_PreserveAspect = value; SetVerticesDirty(); } }

    /// <summary>Scales sprite density: larger values draw nine-slice borders and tiles smaller.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1;

    /// <summary>Corner radius of a sprite-less shape (999 makes a pill).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Draws a sprite-less image as a circle (an ellipse's inscribed circle).</summary>
    public bool Circle { get; set; }

    /// <summary>Draws a simple sprite cut to the circle inscribed in its drawn rect, as a photo in a round frame.</summary>
    public bool RoundSprite { get; set; }

    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.White;

    public float MinWidth => 0;
    /// <summary>
    /// With no active sprite the division yields null and the result is 0. A sprite 128 wide with a
    /// multiplier of 2 asks for 64.
    /// </summary>
    public float PreferredWidth => ActiveSprite?.Size.X / PixelsPerUnitMultiplier ?? 0;
    public float FlexibleWidth => -1;
    public float GetMinHeight(float width) => 0;
    /// <summary>
    /// The offered width is ignored, so the height is the sprite's own and does not follow its
    /// aspect ratio.
    /// </summary>
    public float GetPreferredHeight(float width) => ActiveSprite?.Size.Y / PixelsPerUnitMultiplier ?? 0;
    public float FlexibleHeight => -1;

    /// <summary>A subclass that builds its own mesh samples the drawn sprite's texture.</summary>
    protected override TextureHandle MeshTexture => ActiveSprite?.Texture ?? TextureHandle.None;

    /// <summary>Sizes the node to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite != null)
            RectTransform.SizeDelta = ActiveSprite.Size / PixelsPerUnitMultiplier;
    }

    protected override void OnDraw(UIDrawContext ctx)
    {
        Color color = EffectiveColor(ctx);
        // A transparent fill must not end the draw while an outline is set, since the outline has
        // its own colour.
        if (color.A == 0 && OutlineWidth <= 0)
            return;
        RectTransform rt = RectTransform;
        UITransform xf = rt.Transform;
        Rect r = rt.Rect;
        // A disabled or inactive effect is passed on as null, which sends the image down the
        // flat-colour paths.
        GradientEffect? gradient = rt.m_Gradient != null && rt.m_Gradient.IsActiveAndEnabled ? rt.m_Gradient : null;
        Sprite? sprite = ActiveSprite;
        // A sprite whose texture is not valid is treated like no sprite and shows as a solid
        // shape.
        if (sprite == null || !sprite.Texture.IsValid)
            DrawShape(ctx, xf, r, color, gradient);
        else
            DrawSprite(ctx, xf, r, sprite, color, gradient);
    }

    private void DrawShape(UIDrawContext ctx, UITransform xf, Rect r, Color color, GradientEffect? gradient)
    {
        IRenderer g = ctx.Renderer;
        if (m_Type == ImageType.Filled)
        {
            if (m_FillAmount <= 0.001f)
                return;
            if (Fill == FillMethod.Horizontal || Fill == FillMethod.Vertical)
            {
                // A linear fill just shrinks the rect and goes on below, so corners, gradient and
                // outline follow the cut shape.
                r = LinearFill(r);
            }
            else
            {
                s_Scratch.Clear();
                // The zero UV tells RadialFill that there is no sprite, which lets Circle take
                // effect there. This path returns before the outline is drawn.
                RadialFill(s_Scratch, r, color, gradient, Vector4.Zero);
                s_Scratch.Draw(ctx, xf, TextureHandle.None, 1, Color.White);
                return;
            }
        }
        Rect s = xf.Apply(r);
        float scale = MathF.Abs(xf.ScaleX);
        // The radius is scaled to screen size and capped at half the shorter side. That cap is
        // what makes 999 a pill: a 200 by 40 rect on screen gets a radius of 20.
        float radius = MathF.Min(CornerRadius * scale, MathF.Min(s.Width, s.Height) * 0.5f);
        if (color.A > 0)
        {
            // FillCircle takes a single colour, so a gradient is reduced to its value at the
            // middle of the left edge.
            if (Circle)
                g.FillCircle(s.Center, MathF.Min(s.Width, s.Height) * 0.5f, gradient == null ? color : gradient.At(r, r.X, r.Center.Y, color));
            else if (gradient != null && radius <= 0.5f)
            {
                (Color tl, Color tr, Color br, Color bl) = gradient.Corners(color);
                // With a radius of half a pixel or less the corners count as square, and four
                // corner colours are enough without a mesh.
                g.FillGradient(s, tl, tr, br, bl);
            }
            else if (gradient != null)
            {
                s_Scratch.Clear();
                // The mesh is in the node's own units and Draw applies the transform, so the
                // radius is capped against r and not multiplied by scale as the screen radius is.
                RoundedRectMesh(s_Scratch, r, MathF.Min(CornerRadius, MathF.Min(r.Width, r.Height) * 0.5f), color, gradient);
                s_Scratch.Draw(ctx, xf, TextureHandle.None, 1, Color.White);
            }
            else if (radius > 0.5f)
                g.FillRoundedRect(s, radius, color);
            else
                g.FillRect(s, color);
        }
        if (OutlineWidth > 0)
        {
            // The outline does not go through EffectiveColor, so the inherited alpha and the tint
            // are applied here by hand.
            Color oc = OutlineColor.MultiplyAlpha(ctx.Alpha);
            if (Tint != Color.White)
                oc = oc.Multiply(Tint);
            g.StrokeRoundedRect(s, Circle ? MathF.Min(s.Width, s.Height) * 0.5f : radius, OutlineWidth * scale, oc);
        }
    }

    /// <summary>
    /// Cuts the rect down to FillAmount along one axis, keeping the edge named by FillOrigin in
    /// place. At 0.25, a rect 100 high starting at 0 keeps 75 to 100 when filled from the bottom
    /// and 0 to 25 from the top.
    /// </summary>
    private Rect LinearFill(Rect r)
    {
        if (Fill == FillMethod.Horizontal)
        {
            float w = r.Width * m_FillAmount;
            return FillOrigin == Origin.RIGHT ? new Rect(r.XMax - w, r.Y, w, r.Height) : r with { Width = w };
        }
        float h = r.Height * m_FillAmount;
        return FillOrigin == Origin.TOP ? r with { Height = h } : new Rect(r.X, r.YMax - h, r.Width, h);
    }

    /// <summary>
    /// Fits the sprite's proportions inside the rect and shares out the spare space by the node's
    /// pivot. A 200 by 100 sprite in a 100 by 100 rect becomes 100 by 50, and a vertical pivot of
    /// 0.5 moves it down by 25. A zero height on either side returns the rect unchanged, which
    /// avoids dividing by zero.
    /// </summary>
    private Rect AspectRect(Rect r, Sprite sprite)
    {
        if (!m_PreserveAspect || sprite.Rect.Height <= 0 || r.Height <= 0)
            return r;
        float a = sprite.Rect.Width / sprite.Rect.Height;
        if (a > r.Width / r.Height)
        {
            float h = r.Width / a;
            return new Rect(r.X, r.Y + (r.Height - h) * RectTransform.Pivot.Y, r.Width, h);
        }
        float w = r.Height * a;
        return new Rect(r.X + (r.Width - w) * RectTransform.Pivot.X, r.Y, w, r.Height);
    }

    private void DrawSprite(UIDrawContext ctx, UITransform xf, Rect r, Sprite sprite, Color color, GradientEffect? gradient)
    {
        IRenderer g = ctx.Renderer;
        TextureHandle tex = sprite.Texture;
        switch (m_Type)
        {
            case ImageType.Simple:
            {
                Rect d = AspectRect(r, sprite);
                // DrawPart takes one colour for the whole picture, so a gradient needs a quad with
                // a colour at each corner.
                if (gradient != null)
                {
                    s_Scratch.Clear();
                    Vector4 uv = sprite.OuterUv;
                    int first = s_Scratch.CurrentVertCount;
                    s_Scratch.AddVert(new(d.X, d.Y), gradient.At(d, d.X, d.Y, color), new(uv.X, uv.Y));
                    s_Scratch.AddVert(new(d.X, d.YMax), gradient.At(d, d.X, d.YMax, color), new(uv.X, uv.W));
                    s_Scratch.AddVert(new(d.XMax, d.YMax), gradient.At(d, d.XMax, d.YMax, color), new(uv.Z, uv.W));
                    s_Scratch.AddVert(new(d.XMax, d.Y), gradient.At(d, d.XMax, d.Y, color), new(uv.Z, uv.Y));
                    s_Scratch.AddTriangle(first, first + 1, first + 2);
                    s_Scratch.AddTriangle(first + 2, first + 3, first);
                    s_Scratch.Draw(ctx, xf, tex, 1, Color.White);
                    return;
                }
                if (RoundSprite)
                {
                    s_Scratch.Clear();
                    RoundMesh(s_Scratch, d, color, gradient, sprite.OuterUv);
                    s_Scratch.Draw(ctx, xf, tex, 1, Color.White);
                    return;
                }
                DrawPart(g, xf, tex, sprite.Rect, d, color);
                return;
            }
            case ImageType.Sliced:
                DrawSliced(g, xf, r, sprite, color);
                return;
            case ImageType.Tiled:
                DrawTiled(g, xf, r, sprite, color);
                return;
            case ImageType.Filled:
            {
                // Up to a thousandth counts as empty, so no sliver or degenerate fan is drawn.
                if (m_FillAmount <= 0.001f)
                    return;
                Rect d = AspectRect(r, sprite);
                if (Fill == FillMethod.Horizontal || Fill == FillMethod.Vertical)
                {
                    Rect f = LinearFill(d);
                    Rect src = sprite.Rect;
                    // The cut is expressed as fractions of the full rect and applied to the
                    // source, so the sprite is cropped and not squeezed. Filling a quarter from
                    // the left gives u0 = 0 and u1 = 0.25, the first quarter of the source. A zero
                    // width gives NaN here, but DrawPart then drops the empty destination.
                    float u0 = (f.X - d.X) / d.Width, u1 = (f.XMax - d.X) / d.Width, v0 = (f.Y - d.Y) / d.Height, v1 = (f.YMax - d.Y) / d.Height;
                    var fs = Rect.FromMinMax(src.X + src.Width * u0, src.Y + src.Height * v0, src.X + src.Width * u1, src.Y + src.Height * v1);
                    DrawPart(g, xf, tex, fs, f, color);
                    return;
                }
                s_Scratch.Clear();
                RadialFill(s_Scratch, d, color, gradient, sprite.OuterUv);
                s_Scratch.Draw(ctx, xf, tex, 1, Color.White);
                return;
            }
        }
    }

    /// <summary>
    /// Draws one piece of the sprite, given in node space, and is shared by the simple, sliced,
    /// tiled and linear-fill paths. Empty pieces are skipped, so callers need not check for them.
    /// </summary>
    private void DrawPart(IRenderer g, UITransform xf, TextureHandle tex, Rect src, Rect dest, Color color)
    {
        if (dest.Width <= 0 || dest.Height <= 0)
            return;
        Rect s = xf.Apply(dest);
        // A mirrored axis reaches the renderer as a negative source size.
        if (xf.MirrorsX)
            src = new Rect(src.X, src.Y, -src.Width, src.Height);
        if (xf.MirrorsY)
            src = new Rect(src.X, src.Y, src.Width, -src.Height);
        float rotation = RectTransform.Rotation;
        if (rotation != 0)
        {
            // The pivot is taken relative to this piece and the destination is shifted by the same
            // amount. Every slice or tile therefore turns about the node's one pivot, and the
            // pieces stay joined when rotated.
            Vector2 pivot = RectTransform.ScreenPivot - s.Position;
            g.DrawTextureRotated(tex, src, new Rect(s.X + pivot.X, s.Y + pivot.Y, s.Width, s.Height), pivot, rotation, color);
        }
        else
        {
            g.DrawTexture(tex, src, s, color);
        }
    }

    /// <summary>
    /// Splits the rect into three columns and three rows, so that corners keep their size while the
    /// edges and the middle stretch.
    /// </summary>
    private void DrawSliced(IRenderer g, UITransform xf, Rect r, Sprite sprite, Color color)
    {
        // Converts border widths from texture pixels to node units; a larger multiplier gives
        // thinner borders.
        float k = Sprite.REFERENCE_PIXELS_PER_UNIT / sprite.PixelsPerUnit / PixelsPerUnitMultiplier;
        SpriteBorder b = sprite.Border;
        float l = b.Left * k, t = b.Top * k, rr = b.Right * k, bb = b.Bottom * k;
        // Opposite borders wider than the rect are shrunk in proportion so that they meet and do
        // not overlap. Two borders of 20 in a width of 30 give f = 0.75, so 15 each.
        if (l + rr > r.Width && l + rr > 0) { float f = r.Width / (l + rr); l *= f; rr *= f; }
        if (t + bb > r.Height && t + bb > 0) { float f = r.Height / (t + bb); t *= f; bb *= f; }
        Rect src = sprite.Rect;
        Span<float> xs = [r.X, r.X + l, r.XMax - rr, r.XMax];
        Span<float> ys = [r.Y, r.Y + t, r.YMax - bb, r.YMax];
        // The source cuts use the unscaled borders, so a shrunken border still shows its whole
        // strip of the sprite.
        Span<float> us = [src.X, src.X + b.Left, src.XMax - b.Right, src.XMax];
        Span<float> vs = [src.Y, src.Y + b.Top, src.YMax - b.Bottom, src.YMax];
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !FillCenter)
                    continue;
                Rect d = Rect.FromMinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                Rect s = Rect.FromMinMax(us[i], vs[j], us[i + 1], vs[j + 1]);
                if (d.Width > 0 && d.Height > 0 && s.Width > 0 && s.Height > 0)
                    DrawPart(g, xf, sprite.Texture, s, d, color);
            }
        }
    }

    private void DrawTiled(IRenderer g, UITransform xf, Rect r, Sprite sprite, Color color)
    {
        Vector2 tile = sprite.Size / PixelsPerUnitMultiplier;
        // Tiles under one unit draw nothing; this also keeps the loops below from running with a
        // zero or negative step.
        if (tile.X < 1 || tile.Y < 1)
            return;
        Rect src = sprite.Rect;
        // A pathological size must not stall a frame.
        int maxTiles = 4096;
        // The small tolerance stops rounding error from adding a hair-thin last row; the columns
        // do the same.
        for (float y = r.Y; y < r.YMax - 0.01f; y += tile.Y)
        {
            for (float x = r.X; x < r.XMax - 0.01f; x += tile.X)
            {
                if (--maxTiles < 0)
                    return;
                // The last column and row are cropped, not squeezed. With tiles 64 wide in a width
                // of 100, the second is 36 wide and takes 36/64 of the source.
                float w = MathF.Min(tile.X, r.XMax - x), h = MathF.Min(tile.Y, r.YMax - y);
                DrawPart(g, xf, sprite.Texture, new Rect(src.X, src.Y, src.Width * w / tile.X, src.Height * h / tile.Y), new Rect(x, y, w, h), color);
            }
        }
    }

    /// <summary>A rounded rectangle as a triangle fan, coloured by the gradient.</summary>
    internal static void RoundedRectMesh(VertexHelper vh, Rect r, float radius, Color color, GradientEffect? gradient)
    {
        // Each quarter circle gets 9 points, so the fan has 36 rim points around one centre. The
        // radius is not limited here: callers must keep it within half the shorter side, as
        // DrawShape does.
        const int SEGMENTS = 8;
        int center = vh.CurrentVertCount;
        Vector2 c = r.Center;
        vh.AddVert(c, gradient?.At(r, c.X, c.Y, color) ?? color, Vector2.Zero);
        // Clockwise from the top right, matching the start angles below: -90 degrees points up,
        // and each corner adds 90.
        Span<Vector2> corners = [new(r.XMax - radius, r.Y + radius), new(r.XMax - radius, r.YMax - radius), new(r.X + radius, r.YMax - radius), new(r.X + radius, r.Y + radius)];
        int count = 0;
        for (int k = 0; k < 4; k++)
        {
            float start = -MathF.PI / 2 + k * MathF.PI / 2;
            for (int s = 0; s <= SEGMENTS; s++)
            {
                float a = start + s * (MathF.PI / 2) / SEGMENTS;
                var p = new Vector2(corners[k].X + MathF.Cos(a) * radius, corners[k].Y + MathF.Sin(a) * radius);
                vh.AddVert(p, gradient?.At(r, p.X, p.Y, color) ?? color, Vector2.Zero);
                count++;
            }
        }
        // The modulo joins the last rim point to the first and closes the outline.
        for (int i = 0; i < count; i++)
            vh.AddTriangle(center, center + 1 + i, center + 1 + (i + 1) % count);
    }

    // Angle 0 points up, growing clockwise on screen (y down).
    private static Vector2 Dir(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), -MathF.Cos(a));
    }

    /// <summary>
    /// Builds a pie as a fan from the centre that Fill and FillOrigin choose, stepping along the
    /// swept angle and placing each rim point on the rect's edge or on the circle. A zero uv means
    /// there is no sprite.
    /// </summary>
    private void RadialFill(VertexHelper vh, Rect r, Color color, GradientEffect? gradient, Vector4 uv)
    {
        Vector2 center;
        float start, sweep;
        switch (Fill)
        {
            case FillMethod.Radial90:
                center = FillOrigin switch
                {
                    1 => new Vector2(r.X, r.Y),
                    2 => new Vector2(r.XMax, r.Y),
                    3 => new Vector2(r.XMax, r.YMax),
                    _ => new Vector2(r.X, r.YMax),
                };
                // From the bottom left the sweep runs from up (0) to right (90); each further
                // origin is the next corner clockwise and turns the start by another 90.
                start = 90f * Math.Clamp(FillOrigin, 0, 3);
                sweep = 90;
                break;
            case FillMethod.Radial180:
                (center, start) = FillOrigin switch
                {
                    1 => (new Vector2(r.X, r.Center.Y), 0f),
                    2 => (new Vector2(r.Center.X, r.Y), 90f),
                    3 => (new Vector2(r.XMax, r.Center.Y), 180f),
                    _ => (new Vector2(r.Center.X, r.YMax), 270f),
                };
                sweep = 180;
                break;
            default:
                center = r.Center;
                start = FillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f };
                sweep = 360;
                break;
        }
        bool round = Circle && uv == Vector4.Zero && Fill == FillMethod.Radial360;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        float total = sweep * m_FillAmount;
        float sign = FillClockwise ? 1 : -1;
        // An anticlockwise fill starts at the far end of the sweep and runs back. Half of a
        // Radial90 from the bottom left covers 90 down to 45 degrees instead of 0 to 45.
        if (!FillClockwise)
            start += sweep;
        // One step for each three degrees: a full circle takes 120, and even the smallest fill
        // gets 2.
        int steps = Math.Max(2, (int)MathF.Ceiling(total / 3f));
        int first = vh.CurrentVertCount;
        vh.AddVert(center, gradient?.At(r, center.X, center.Y, color) ?? color, UvAt(r, center, uv));
        for (int i = 0; i <= steps; i++)
        {
            Vector2 d = Dir(start + sign * total * i / steps);
            // A sprite-less circle fills as a pie of the circle, not of its square.
            Vector2 p = round ? center + d * radius : RayToRect(center, d, r);
            vh.AddVert(p, gradient?.At(r, p.X, p.Y, color) ?? color, UvAt(r, p, uv));
        }
        for (int i = 0; i < steps; i++)
            vh.AddTriangle(first, first + 1 + i, first + 2 + i);
    }

    // A fan over the circle inscribed in the rect, its points taking the sprite where they lie.
    private static void RoundMesh(VertexHelper vh, Rect r, Color color, GradientEffect? gradient, Vector4 uv)
    {
        const int STEPS = 64;
        Vector2 center = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        int first = vh.CurrentVertCount;
        vh.AddVert(center, gradient?.At(r, center.X, center.Y, color) ?? color, UvAt(r, center, uv));
        // The 65th point repeats the first, so the triangles below close the circle without
        // wrapping the index.
        for (int i = 0; i <= STEPS; i++)
        {
            Vector2 p = center + Dir(360f * i / STEPS) * radius;
            vh.AddVert(p, gradient?.At(r, p.X, p.Y, color) ?? color, UvAt(r, p, uv));
        }
        for (int i = 0; i < STEPS; i++)
            vh.AddTriangle(first, first + 1 + i, first + 2 + i);
    }

    /// <summary>
    /// Maps a point to the sprite by its relative place in the rect, with X and Y of uv at the top
    /// left and Z and W at the bottom right. An empty side maps to the first edge instead of
    /// dividing by zero.
    /// </summary>
    private static Vector2 UvAt(Rect r, Vector2 p, Vector4 uv) =>
        new(uv.X + (uv.Z - uv.X) * (r.Width <= 0 ? 0 : (p.X - r.X) / r.Width), uv.Y + (uv.W - uv.Y) * (r.Height <= 0 ? 0 : (p.Y - r.Y) / r.Height));

    /// <summary>
    /// Follows a ray from c to the nearest edge it meets. From the middle of a 100 by 50 rect, a
    /// ray up and right at 45 degrees reaches the top after 35.4 and the right side after 70.7, so
    /// it stops at the top.
    /// </summary>
    private static Vector2 RayToRect(Vector2 c, Vector2 d, Rect r)
    {
        float t = float.MaxValue;
        // Near-zero components are ignored because sine and cosine are not exact. A ray along the
        // left edge could otherwise have a tiny leftward part, give a distance of 0 and collapse
        // onto the centre.
        if (d.X > 1e-6f) t = MathF.Min(t, (r.XMax - c.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, (r.X - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.YMax - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, (r.Y - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        return c + d * t;
    }
}
