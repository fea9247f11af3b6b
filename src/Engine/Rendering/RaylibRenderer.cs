using System.Numerics;
using Raylib_cs;

namespace Pitwall.Engine;

using RlColor = Raylib_cs.Color;

/// <summary>
/// Draws the portrait canvas letterboxed into the window at the window's own pixels. A render texture is used only
/// where it pays: below full render scale on a GPU (drawn smaller, then scaled up), and for an off-screen window, whose
/// frames go to a texture of the reference size so screenshots are the same on any driver and window size. On a
/// driver that rasterises on the CPU the off-screen pass and its stretch cost more than the smaller canvas saves, so a
/// render scale below one draws straight into the window there.
/// Needs a window opened by <see cref="RaylibWindow"/> on the calling thread.
/// </summary>
public sealed class RaylibRenderer : IRenderer
{
    private const float MIN_RENDER_SCALE = 0.25f;
    // rlgl's draw mode constant for triangles (RL_TRIANGLES).
    private const int RL_TRIANGLES = 0x0004;

    private readonly Dictionary<int, Texture2D> m_Textures = new();
    private readonly ClipStack m_Clip;
    private readonly bool m_Offscreen;
    private RenderTexture2D m_Target;
    private bool m_HasTarget;
    private float m_RenderScale = 1f;
    // Pixels of the frame's target per canvas pixel, and where the canvas's origin lands in them.
    private float m_PixelScale = 1f;
    private Vector2 m_PixelOrigin;
    private bool m_FrameUsesTarget;
    private bool m_LastFrameInTarget;
    private bool m_InFrame;
    // The scissor rectangle sent to raylib, in canvas pixels; null when scissor is off.
    private Rect? m_AppliedClip;
    private Rect m_Letterbox;
    private int m_ClipChanges;

    /// <param name="offscreen">The window is never shown: frames go to a reference-size texture that screenshots read.</param>
    public RaylibRenderer(float canvasWidth = 1080, float canvasHeight = 1920, bool offscreen = false)
    {
        m_Offscreen = offscreen;
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The raylib renderer needs an open window; use RaylibWindow.Open first.");
        CanvasSize = new Vector2(canvasWidth, canvasHeight);
        m_Clip = new ClipStack(new Rect(0, 0, canvasWidth, canvasHeight));
        Device = GraphicsDeviceInfo.ReadCurrent();
        UpdateLetterbox();
    }

    /// <summary>The window's OpenGL driver.</summary>
    public GraphicsDeviceInfo Device { get; }

    /// <summary>The render scale frames are drawn at: <see cref="RenderScale"/> where a scaled render pays, else 1.</summary>
    public float EffectiveRenderScale => UsesRenderTarget(m_RenderScale, false, Device.IsSoftwareRasterizer) ? m_RenderScale : 1f;

    /// <summary>
    /// Whether a frame goes through the render texture. An off-screen window always does. A scale below one does on a
    /// GPU, where the stretch is nearly free; on a CPU rasteriser the pass and its stretch cost more than the whole
    /// canvas at full scale (measured: about 2.5 times the frame at 0.9, still nearly twice at 0.5), so it never pays.
    /// </summary>
    public static bool UsesRenderTarget(float renderScale, bool offscreen, bool softwareRasterizer) =>
        offscreen || (renderScale < 1f && !softwareRasterizer);

    public bool IsHeadless => false;
    public Vector2 CanvasSize { get; }
    public Rect CurrentClip => m_Clip.Current;
    /// <summary>Scissor changes sent to raylib in the last frame (each one flushes the batch).</summary>
    public int ClipChangesLastFrame { get; private set; }

    /// <summary>Fraction of the reference resolution the canvas is rendered at (graphics quality); 0.25 to 1.</summary>
    public float RenderScale
    {
        get => m_RenderScale;
        set => m_RenderScale = Math.Clamp(float.IsNaN(value) ? 1f : value, MIN_RENDER_SCALE, 1f);
    }

    /// <summary>Where the canvas lands in the window, in window pixels.</summary>
    public Rect Letterbox => m_Letterbox;

    /// <summary>Maps a window position (the mouse) to canvas pixels through the letterbox.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => MapThroughLetterbox(window, m_Letterbox, CanvasSize);

    /// <summary>The largest rectangle of the canvas's shape centred in the window, in whole-pixel offsets.</summary>
    internal static Rect FitLetterbox(Vector2 window, Vector2 canvas)
    {
        if (window.X <= 0 || window.Y <= 0)
            return new Rect(0, 0, 0, 0);
        float scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        float w = canvas.X * scale, h = canvas.Y * scale;
        return new Rect(MathF.Floor((window.X - w) * 0.5f), MathF.Floor((window.Y - h) * 0.5f), w, h);
    }

    internal static Vector2 MapThroughLetterbox(Vector2 window, Rect box, Vector2 canvas)
    {
        if (box.Width <= 0 || box.Height <= 0)
            return window;
        return new Vector2((window.X - box.X) * canvas.X / box.Width, (window.Y - box.Y) * canvas.Y / box.Height);
    }

    public unsafe TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("Texture pixels do not match its size.");
        fixed (byte* p = rgba)
            return Load(p, width, height, PixelFormat.UncompressedR8G8B8A8, smooth);
    }

    // A texture made by the driver from pixels of a format, with its filter and edge mode, kept for drawing and
    // destroying; none (logged) when the driver refuses it.
    private unsafe TextureHandle Load(byte* pixels, int width, int height, PixelFormat format, bool smooth)
    {
        uint id = Rlgl.LoadTexture(pixels, width, height, format, 1);
        if (id == 0)
        {
            Log.Error($"Could not create a {width}x{height} {format} texture.", "Renderer");
            return TextureHandle.None;
        }
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
        Raylib.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        m_Textures[(int)id] = texture;
        return new TextureHandle((int)id, width, height);
    }

    public unsafe void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        if (!m_Textures.TryGetValue(texture.Id, out Texture2D t))
            return;
        if (rgba.Length < t.Width * t.Height * 4)
            throw new ArgumentException("Texture pixels do not match its size.");
        fixed (byte* p = rgba)
            Raylib.UpdateTexture(t, p);
    }

    /// <summary>
    /// A one-byte-a-texel texture read as white with the coverage as alpha (a swizzle), so a glyph page costs the
    /// driver a quarter of an RGBA one; RGBA where the driver has no swizzle.
    /// </summary>
    public unsafe TextureHandle CreateAlphaTexture(int width, int height, ReadOnlySpan<byte> alpha, bool smooth = true)
    {
        if (width <= 0 || height <= 0 || alpha.Length < width * height)
            throw new ArgumentException("Texture coverage does not match its size.");
        if (!GlTextureSwizzle.IsAvailable)
            return CreateTexture(width, height, TexturePixels.WhiteWithAlpha(width, height, alpha), smooth);
        TextureHandle texture;
        fixed (byte* p = alpha)
            texture = Load(p, width, height, PixelFormat.UncompressedGrayscale, smooth);
        if (texture.IsValid)
            GlTextureSwizzle.WhiteWithRedAsAlpha((uint)texture.Id);
        return texture;
    }

    public unsafe void UpdateAlphaTexture(TextureHandle texture, ReadOnlySpan<byte> alpha)
    {
        if (!m_Textures.TryGetValue(texture.Id, out Texture2D t))
            return;
        if (alpha.Length < t.Width * t.Height)
            throw new ArgumentException("Texture coverage does not match its size.");
        if (t.Format != PixelFormat.UncompressedGrayscale)
        {
            UpdateTexture(texture, TexturePixels.WhiteWithAlpha(t.Width, t.Height, alpha));
            return;
        }
        fixed (byte* p = alpha)
            Raylib.UpdateTexture(t, p);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (!texture.IsValid || !m_Textures.Remove(texture.Id, out Texture2D t))
            return;
        // Quads drawn earlier in the frame may still wait in raylib's batch for this texture (a glyph page that grew
        // mid-frame): drawn first, they never sample a deleted texture or another one given its name.
        if (m_InFrame)
            Rlgl.DrawRenderBatchActive();
        Raylib.UnloadTexture(t);
    }

    public void BeginFrame(Color clear)
    {
        if (m_InFrame)
            throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        m_InFrame = true;
        UpdateLetterbox();
        m_Clip.Reset(new Rect(0, 0, CanvasSize.X, CanvasSize.Y));
        m_AppliedClip = null;
        m_ClipChanges = 0;
        Rect box = m_Letterbox;
        m_FrameUsesTarget = UsesRenderTarget(m_RenderScale, m_Offscreen, Device.IsSoftwareRasterizer);
        if (m_FrameUsesTarget)
        {
            Vector2 size = m_Offscreen ? CanvasSize * m_RenderScale : new Vector2(box.Width, box.Height) * m_RenderScale;
            EnsureTarget(Math.Max(1, (int)MathF.Round(size.X)), Math.Max(1, (int)MathF.Round(size.Y)));
            m_PixelScale = m_Target.Texture.Width / CanvasSize.X;
            m_PixelOrigin = Vector2.Zero;
            Raylib.BeginTextureMode(m_Target);
            Raylib.ClearBackground(ToRl(clear));
        }
        else
        {
            // Straight into the window: no off-screen copy to fill and scale every frame.
            m_PixelScale = box.Width > 0 ? box.Width / CanvasSize.X : 1f;
            m_PixelOrigin = new Vector2(box.X, box.Y);
            Raylib.BeginDrawing();
            // The canvas's colour clears the window; only the bars beside or above the letterbox are painted black.
            Raylib.ClearBackground(ToRl(clear));
            DrawBars(box);
        }
        Raylib.BeginMode2D(new Camera2D { Zoom = m_PixelScale, Offset = m_PixelOrigin, Target = Vector2.Zero, Rotation = 0 });
    }

    public void EndFrame()
    {
        if (!m_InFrame)
            return;
        m_InFrame = false;
        if (m_Clip.Depth != 0)
            Log.Warning($"Frame ended with {m_Clip.Depth} clip(s) still pushed.", "Renderer");
        if (m_AppliedClip != null)
        {
            Raylib.EndScissorMode();
            m_AppliedClip = null;
        }
        Raylib.EndMode2D();
        ClipChangesLastFrame = m_ClipChanges;
        m_LastFrameInTarget = m_FrameUsesTarget;
        if (!m_FrameUsesTarget)
        {
            // The window's back buffer still holds the frame until the swap: read it there.
            CapturedImage? fromScreen = m_Captures.Count > 0 ? ReadScreen(m_Letterbox) : null;
            Raylib.EndDrawing();
            if (m_Captures.Count > 0)
                FrameCaptures.Deliver(m_Captures, fromScreen);
            return;
        }
        Raylib.EndTextureMode();
        CapturedImage? fromTarget = m_Captures.Count > 0 ? ReadTarget() : null;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        float w = m_Target.Texture.Width, h = m_Target.Texture.Height;
        Rect box = m_Letterbox;
        Raylib.DrawTexturePro(m_Target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(box.X, box.Y, box.Width, box.Height),
            Vector2.Zero, 0, RlColor.White);
        Raylib.EndDrawing();
        if (m_Captures.Count > 0)
            FrameCaptures.Deliver(m_Captures, fromTarget);
    }

    private readonly List<Action<CapturedImage?>> m_Captures = new();

    public void CaptureFrame(Action<CapturedImage?> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        m_Captures.Add(onCaptured);
    }

    private CapturedImage? ReadTarget()
    {
        int w = m_Target.Texture.Width, h = m_Target.Texture.Height;
        Rlgl.EnableFramebuffer(m_Target.Id);
        byte[]? png;
        try
        {
            png = PngWriter.Collect(file => FramebufferPixels.TryWritePng(file, 0, 0, w, h));
        }
        finally
        {
            Rlgl.DisableFramebuffer();
        }
        if (png != null)
            return CapturedImage.FromPng(w, h, png);
        // Render textures are stored upside down.
        return ToCaptured(Raylib.LoadImageFromTexture(m_Target.Texture), flip: true, default);
    }

    private static CapturedImage? ReadScreen(Rect box)
    {
        // What is still batched belongs to the frame read.
        Rlgl.DrawRenderBatchActive();
        int screenW = Raylib.GetRenderWidth(), screenH = Raylib.GetRenderHeight();
        var crop = new Rect(0, 0, screenW, screenH);
        if (box.Width >= 1 && box.Height >= 1)
        {
            int x = Math.Clamp((int)box.X, 0, screenW), y = Math.Clamp((int)box.Y, 0, screenH);
            crop = new Rect(x, y, Math.Clamp((int)box.Width, 0, screenW - x), Math.Clamp((int)box.Height, 0, screenH - y));
        }
        int cw = (int)crop.Width, ch = (int)crop.Height;
        if (cw <= 0 || ch <= 0)
            return null;
        // GL counts rows from the bottom.
        byte[]? png = PngWriter.Collect(file => FramebufferPixels.TryWritePng(file, (int)crop.X, screenH - (int)crop.Y - ch, cw, ch));
        if (png != null)
            return CapturedImage.FromPng(cw, ch, png);
        return ToCaptured(Raylib.LoadImageFromScreen(), flip: false, crop);
    }

    // The slower read through raylib's RGBA image: the picture is the colour channels (blended translucent draws
    // leave alpha below one that a viewer must not see through), copied row by row into the kept array.
    private static unsafe CapturedImage? ToCaptured(Image image, bool flip, Rect crop)
    {
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
                return null;
            int x0 = 0, y0 = 0, w = image.Width, h = image.Height;
            if (crop.Width >= 1 && crop.Height >= 1)
            {
                x0 = Math.Clamp((int)crop.X, 0, w);
                y0 = Math.Clamp((int)crop.Y, 0, h);
                w = Math.Min((int)crop.Width, image.Width - x0);
                h = Math.Min((int)crop.Height, image.Height - y0);
            }
            if (w <= 0 || h <= 0)
                return null;
            byte[] rgb = new byte[w * h * 3];
            var rgba = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            for (int y = 0; y < h; y++)
            {
                int source = flip ? image.Height - 1 - (y0 + y) : y0 + y;
                ReadOnlySpan<byte> row = rgba.Slice((source * image.Width + x0) * 4, w * 4);
                Span<byte> to = rgb.AsSpan(y * w * 3, w * 3);
                for (int i = 0, j = 0; i < row.Length; i += 4, j += 3)
                {
                    to[j] = row[i];
                    to[j + 1] = row[i + 1];
                    to[j + 2] = row[i + 2];
                }
            }
            return new CapturedImage(w, h, rgb);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Could not read the frame", "Renderer");
            return null;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void FillRect(Rect rect, Color color)
    {
        if (!Prepare(rect, color))
            return;
        Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (!Prepare(rect, color))
            return;
        float roundness = Roundness(rect, radius);
        if (roundness <= 0)
            Raylib.DrawRectangleRec(ToRl(rect), ToRl(color));
        else
            Raylib.DrawRectangleRounded(ToRl(rect), roundness, Segments(radius), ToRl(color));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        if (thickness <= 0 || !Prepare(rect, color))
            return;
        // raylib strokes outward; inset so the stroke stays inside the rectangle like the fill.
        Rect inner = rect.Inset(thickness, thickness, thickness, thickness);
        if (inner.Width <= 0 || inner.Height <= 0)
        {
            FillRoundedRect(rect, radius, color);
            return;
        }
        float r = MathF.Max(0, radius - thickness);
        Raylib.DrawRectangleRoundedLinesEx(ToRl(inner), Roundness(inner, r), Segments(radius), thickness, ToRl(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0 || !Prepare(new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), color))
            return;
        Raylib.DrawCircleSector(center, radius, 0, 360, Segments(radius) * 4, ToRl(color));
    }

    public void FillGradient(Rect rect, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft)
    {
        if (!Prepare(rect, new Color(0, 0, 0, (byte)Math.Max(Math.Max(topLeft.A, topRight.A), Math.Max(bottomRight.A, bottomLeft.A)))))
            return;
        // Our own quad, so the corner order is ours and not a binding's.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RL_TRIANGLES);
        Corner(rect.X, rect.Y, topLeft);
        Corner(rect.X, rect.YMax, bottomLeft);
        Corner(rect.XMax, rect.YMax, bottomRight);
        Corner(rect.X, rect.Y, topLeft);
        Corner(rect.XMax, rect.YMax, bottomRight);
        Corner(rect.XMax, rect.Y, topRight);
        Rlgl.End();
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        float pad = thickness * 0.5f;
        Rect bounds = Rect.FromMinMax(MathF.Min(from.X, to.X) - pad, MathF.Min(from.Y, to.Y) - pad, MathF.Max(from.X, to.X) + pad, MathF.Max(from.Y, to.Y) + pad);
        if (thickness <= 0 || !Prepare(bounds, color))
            return;
        Raylib.DrawLineEx(from, to, thickness, ToRl(color));
    }

    public void DrawTexture(TextureHandle texture, Rect source, Rect dest, Color tint)
    {
        if (!m_Textures.TryGetValue(texture.Id, out Texture2D t) || !Prepare(dest, tint))
            return;
        Raylib.DrawTexturePro(t, ToRl(source), ToRl(dest), Vector2.Zero, 0, ToRl(tint));
    }

    public void DrawTextureRotated(TextureHandle texture, Rect source, Rect dest, Vector2 origin, float degrees, Color tint)
    {
        if (!m_Textures.TryGetValue(texture.Id, out Texture2D t) || tint.A == 0 || !EnsureClip())
            return;
        // raylib rotates about the origin and places the origin at dest's position.
        var placed = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(t, ToRl(source), placed, origin, degrees, ToRl(tint));
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices)
    {
        if (vertices.Length == 0 || indices.Length < 3 || !EnsureClip())
            return;
        uint id = 0;
        if (texture.IsValid && m_Textures.TryGetValue(texture.Id, out Texture2D t))
            id = t.Id;
        // rlgl keeps the last texture for later shapes of the same mode, so set it both ways explicitly; a mode change
        // in Begin resets the draw call's texture to the default one, so set it again after.
        uint use = id != 0 ? id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(use);
        Rlgl.Begin(RL_TRIANGLES);
        Rlgl.SetTexture(use);
        int count = indices.Length - indices.Length % 3;
        for (int i = 0; i < count; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                continue;
            Vertex2D va = vertices[a], vb = vertices[b], vc = vertices[c];
            // Back faces are culled: emit every triangle counter-clockwise on screen, whatever order the mesh gives.
            float cross = (vb.Position.X - va.Position.X) * (vc.Position.Y - va.Position.Y) - (vb.Position.Y - va.Position.Y) * (vc.Position.X - va.Position.X);
            Vertex(va);
            if (cross > 0)
            {
                Vertex(vc);
                Vertex(vb);
            }
            else
            {
                Vertex(vb);
                Vertex(vc);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    public void PushClip(Rect rect) => m_Clip.Push(rect);

    public void PopClip() => m_Clip.Pop();

    /// <summary>Saves the last finished frame of an off-screen window from its render texture: deterministic on any driver.</summary>
    public bool SaveScreenshot(string path)
    {
        if (m_InFrame)
            return false;
        if (!m_LastFrameInTarget)
        {
            // A shown window's frame is already swapped away; screenshots come from off-screen windows.
            Log.Warning("Screenshots are taken from an off-screen window; this frame went straight to the screen.", "Renderer");
            return false;
        }
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            using var file = new FileStream(Path.GetFullPath(path), FileMode.Create, FileAccess.Write);
            // Straight from the render texture into the file, a strip of rows at a time.
            int w = m_Target.Texture.Width, h = m_Target.Texture.Height;
            Rlgl.EnableFramebuffer(m_Target.Id);
            bool written;
            try
            {
                written = FramebufferPixels.TryWritePng(file, 0, 0, w, h);
            }
            finally
            {
                Rlgl.DisableFramebuffer();
            }
            if (written)
                return true;
            CapturedImage? image = ToCaptured(Raylib.LoadImageFromTexture(m_Target.Texture), flip: true, default);
            if (image == null)
                return false;
            PngWriter.Write(file, image.Width, image.Height, image.Rgb);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Could not save a screenshot to '{path}'", "Renderer");
            return false;
        }
    }

    public void Dispose()
    {
        foreach (Texture2D t in m_Textures.Values)
            Raylib.UnloadTexture(t);
        m_Textures.Clear();
        if (m_HasTarget)
        {
            Raylib.UnloadRenderTexture(m_Target);
            m_HasTarget = false;
        }
    }

    private void EnsureTarget(int width, int height)
    {
        if (m_HasTarget && m_Target.Texture.Width == width && m_Target.Texture.Height == height)
            return;
        if (m_HasTarget)
            Raylib.UnloadRenderTexture(m_Target);
        m_Target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(m_Target.Texture, TextureFilter.Bilinear);
        m_HasTarget = true;
    }

    private static void DrawBars(Rect box)
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (box.X > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, box.X, h), RlColor.Black);
            Raylib.DrawRectangleRec(new Rectangle(box.XMax, 0, w - box.XMax, h), RlColor.Black);
        }
        if (box.Y > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, w, box.Y), RlColor.Black);
            Raylib.DrawRectangleRec(new Rectangle(0, box.YMax, w, h - box.YMax), RlColor.Black);
        }
    }

    private void UpdateLetterbox() =>
        m_Letterbox = FitLetterbox(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), CanvasSize);

    /// <summary>Applies the clip if it changed and culls what falls outside it; false when nothing would show.</summary>
    private bool Prepare(Rect bounds, Color color)
    {
        if (color.A == 0)
            return false;
        Rect clip = m_Clip.Current;
        if (clip.Width <= 0 || clip.Height <= 0 || !clip.Overlaps(bounds))
            return false;
        return EnsureClip();
    }

    private bool EnsureClip()
    {
        Rect clip = m_Clip.Current;
        if (clip.Width <= 0 || clip.Height <= 0)
            return false;
        bool full = clip.X <= 0 && clip.Y <= 0 && clip.XMax >= CanvasSize.X && clip.YMax >= CanvasSize.Y;
        Rect? wanted = full ? null : clip;
        if (wanted == m_AppliedClip)
            return true;
        m_ClipChanges++;
        if (wanted is Rect r)
        {
            // Scissor works in the target's pixels.
            float s = m_PixelScale;
            Vector2 o = m_PixelOrigin;
            int x0 = (int)MathF.Floor(o.X + r.X * s), y0 = (int)MathF.Floor(o.Y + r.Y * s);
            int x1 = (int)MathF.Ceiling(o.X + r.XMax * s), y1 = (int)MathF.Ceiling(o.Y + r.YMax * s);
            Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        }
        else
        {
            Raylib.EndScissorMode();
        }
        m_AppliedClip = wanted;
        return true;
    }

    private static float Roundness(Rect rect, float radius)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0 || shorter <= 0)
            return 0;
        return MathF.Min(1f, radius * 2f / shorter);
    }

    private int Segments(float radius) => Math.Clamp((int)(radius * m_PixelScale / 3f), 4, 24);

    private static void Corner(float x, float y, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }

    private static void Vertex(in Vertex2D v)
    {
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRl(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
