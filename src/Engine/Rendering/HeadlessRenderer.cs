/*
 * Records draw calls as DrawCommand values instead of drawing them. BeginFrame empties the list
 * and resets the clip, the draw methods go through Add, which stamps each command with the clip
 * then in force, and EndFrame counts the frame and answers waiting captures. The commands stay
 * readable until the next BeginFrame. Textures exist only as numbered handles and counters: their
 * pixels are checked for length and then dropped.
 */
using System.Numerics;

namespace Pitwall.Engine;

/// <summary>What a draw call was.</summary>
public enum DrawKind
{
    Rect,
    RoundedRect,
    /// <summary>
    /// Value carries the stroke's thickness; the corner radius is not recorded.
    /// </summary>
    RoundedRectStroke,
    Circle,
    /// <summary>
    /// Color is the top-left corner's; the other three are not recorded.
    /// </summary>
    Gradient,
    Line,
    /// <summary>
    /// Shared by plain and rotated draws: Value is the angle in degrees, 0 for a plain draw, and
    /// Rect is the destination before rotation.
    /// </summary>
    Texture,
    Triangles,
}

/// <summary>One recorded draw call, with the clip in force when it was made.</summary>
public readonly record struct DrawCommand(DrawKind Kind, Rect Rect, Color Color, TextureHandle Texture, Rect Source, Rect Clip, float Value = 0);

/// <summary>Draws nothing; records each frame's commands so tests can assert on what would be seen.</summary>
public sealed class HeadlessRenderer : IRenderer
{
    private readonly List<DrawCommand> m_Commands = new(1024);
    private readonly ClipStack m_Clip;
    /// <summary>
    /// Starts at 1 because a handle with id 0 counts as invalid.
    /// </summary>
    private int m_NextTexture = 1;

    public HeadlessRenderer(float canvasWidth = 1080, float canvasHeight = 1920)
    {
        CanvasSize = new Vector2(canvasWidth, canvasHeight);
        m_Clip = new ClipStack(new Rect(0, 0, canvasWidth, canvasHeight));
    }

    public bool IsHeadless => true;
    public Vector2 CanvasSize { get; }
    /// <summary>Commands of the frame being drawn, or of the last one after it ended.</summary>
    public IReadOnlyList<DrawCommand> Commands => m_Commands;
    public int FramesDrawn { get; private set; }
    public Color LastClearColor { get; private set; }
    public int LiveTextures { get; private set; }
    public int TextureUpdates { get; private set; }
    public Rect CurrentClip => m_Clip.Current;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true)
    {
        // Only a span that is too short is refused, a longer one passes: a 4 x 4 texture needs at
        // least 64 bytes.
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("Texture pixels do not match its size.");
        LiveTextures++;
        return new TextureHandle(m_NextTexture++, width, height);
    }

    public void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba)
    {
        // An invalid handle skips the size check but still adds to TextureUpdates.
        if (texture.IsValid && rgba.Length < texture.Width * texture.Height * 4)
            throw new ArgumentException("Texture pixels do not match its size.");
        TextureUpdates++;
    }

    // Nothing is drawn here, so coverage never needs widening to RGBA.
    public TextureHandle CreateAlphaTexture(int width, int height, ReadOnlySpan<byte> alpha, bool smooth = true)
    {
        if (width <= 0 || height <= 0 || alpha.Length < width * height)
            throw new ArgumentException("Texture coverage does not match its size.");
        LiveTextures++;
        return new TextureHandle(m_NextTexture++, width, height);
    }

    public void UpdateAlphaTexture(TextureHandle texture, ReadOnlySpan<byte> alpha)
    {
        if (texture.IsValid && alpha.Length < texture.Width * texture.Height)
            throw new ArgumentException("Texture coverage does not match its size.");
        TextureUpdates++;
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (texture.IsValid)
            LiveTextures--;
    }

    public void BeginFrame(Color clear)
    {
        // Cleared here and not in EndFrame, so tests can inspect a finished frame. Commands
        // exposes this same list, so a reference kept from the last frame empties too.
        m_Commands.Clear();
        // Also drops clips the last frame left pushed, so they cannot narrow this one.
        m_Clip.Reset(new Rect(0, 0, CanvasSize.X, CanvasSize.Y));
        LastClearColor = clear;
    }

    public void EndFrame()
    {
        if (m_Clip.Depth != 0)
            Log.Warning($"Frame ended with {m_Clip.Depth} clip(s) still pushed.", "Renderer");
        FramesDrawn++;
        if (m_Captures.Count > 0)
        {
            int w = (int)CanvasSize.X, h = (int)CanvasSize.Y;
            byte[] rgb = new byte[w * h * 3];
            for (int i = 0; i < rgb.Length; i += 3)
            {
                rgb[i] = LastClearColor.R;
                rgb[i + 1] = LastClearColor.G;
                rgb[i + 2] = LastClearColor.B;
            }
            // Deliver empties m_Captures before calling back, so a callback that asks for another
            // capture gets a later frame's. FramesDrawn already includes this frame.
            FrameCaptures.Deliver(m_Captures, new CapturedImage(w, h, rgb));
        }
    }

    public void FillRect(Rect rect, Color color) => Add(DrawKind.Rect, rect, color);

    public void FillRoundedRect(Rect rect, float radius, Color color) => Add(DrawKind.RoundedRect, rect, color, value: radius);

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Add(DrawKind.RoundedRectStroke, rect, color, value: thickness);

    /// <summary>
    /// Kept as the bounding square: centre (50, 50) with radius 10 gives a 20 x 20 rectangle at
    /// (40, 40), and Value stays 0.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) =>
        Add(DrawKind.Circle, new Rect(center.X - radius, center.Y - radius, radius * 2, radius * 2), color);

    public void FillGradient(Rect rect, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft) => Add(DrawKind.Gradient, rect, topLeft);

    /// <summary>
    /// Sorting the ends loses the line's direction: (10, 5) to (2, 9) is kept as the box from (2,
    /// 5) to (10, 9).
    /// </summary>
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        Add(DrawKind.Line, Rect.FromMinMax(MathF.Min(from.X, to.X), MathF.Min(from.Y, to.Y), MathF.Max(from.X, to.X), MathF.Max(from.Y, to.Y)), color, value: thickness);

    public void DrawTexture(TextureHandle texture, Rect source, Rect dest, Color tint) => Add(DrawKind.Texture, dest, tint, texture, source);

    public void DrawTextureRotated(TextureHandle texture, Rect source, Rect dest, Vector2 origin, float degrees, Color tint) =>
        Add(DrawKind.Texture, dest, tint, texture, source, degrees);

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices)
    {
        // Without a vertex the bounds below would stay inverted and vertices[0] would throw.
        if (vertices.Length == 0)
            return;
        // Starts inside out so the first vertex sets all four bounds. Every vertex counts, whether
        // or not an index uses it.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vertex2D v in vertices)
        {
            x0 = MathF.Min(x0, v.Position.X); y0 = MathF.Min(y0, v.Position.Y);
            x1 = MathF.Max(x1, v.Position.X); y1 = MathF.Max(y1, v.Position.Y);
        }
        // Color is the first vertex's, and Value is the number of triangles: 6 indices give 2.
        Add(DrawKind.Triangles, Rect.FromMinMax(x0, y0, x1, y1), vertices[0].Color, texture, value: indices.Length / 3);
    }

    public void PushClip(Rect rect) => m_Clip.Push(rect);

    /// <summary>
    /// Throws InvalidOperationException when no clip is pushed.
    /// </summary>
    public void PopClip() => m_Clip.Pop();

    public bool SaveScreenshot(string path) => false;

    private readonly List<Action<CapturedImage?>> m_Captures = new();

    /// <summary>Frames are not drawn here: a capture is the canvas in the frame's clear colour, handed over at the frame's end.</summary>
    public void CaptureFrame(Action<CapturedImage?> onCaptured)
    {
        ArgumentNullException.ThrowIfNull(onCaptured);
        m_Captures.Add(onCaptured);
    }

    public void Dispose() { }

    /// <summary>
    /// The clip is copied into the command now, so later pushes and pops do not change it. The
    /// rectangle is kept unclipped, and a command wholly outside the clip is still recorded.
    /// </summary>
    private void Add(DrawKind kind, Rect rect, Color color, TextureHandle texture = default, Rect source = default, float value = 0) =>
        m_Commands.Add(new DrawCommand(kind, rect, color, texture, source, m_Clip.Current, value));
}
