using System.Numerics;

namespace Pitwall.Engine;

/// <summary>A texture the renderer owns; width and height in texels.</summary>
public readonly record struct TextureHandle(int Id, int Width, int Height)
{
    public static readonly TextureHandle None = default;

    public bool IsValid => Id != 0;
}

/// <summary>One corner of a custom mesh: canvas position, colour and texture coordinate (0..1).</summary>
public record struct Vertex2D(Vector2 Position, Color Color, Vector2 Uv);

/// <summary>Draws the game's frame onto a portrait canvas of <see cref="CanvasSize"/> reference pixels.</summary>
public interface IRenderer : IDisposable
{
    /// <summary>True when nothing reaches a screen (tests, headless runs).</summary>
    bool IsHeadless { get; }

    /// <summary>The reference canvas, 1080 x 1920 unless set otherwise.</summary>
    Vector2 CanvasSize { get; }

    /// <summary>Creates a texture from tightly packed RGBA8 pixels.</summary>
    TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, bool smooth = true);

    /// <summary>Replaces every pixel of a texture with tightly packed RGBA8 pixels of its size.</summary>
    void UpdateTexture(TextureHandle texture, ReadOnlySpan<byte> rgba);

    /// <summary>
    /// Creates a white texture whose alpha is the given 8-bit coverage, one byte a texel (glyph pages). A renderer that
    /// can keeps it at one byte a texel too; the others make it RGBA.
    /// </summary>
    TextureHandle CreateAlphaTexture(int width, int height, ReadOnlySpan<byte> alpha, bool smooth = true) =>
        CreateTexture(width, height, TexturePixels.WhiteWithAlpha(width, height, alpha), smooth);

    /// <summary>Replaces every texel of a texture made by <see cref="CreateAlphaTexture"/> with coverage of its size.</summary>
    void UpdateAlphaTexture(TextureHandle texture, ReadOnlySpan<byte> alpha) =>
        UpdateTexture(texture, TexturePixels.WhiteWithAlpha(texture.Width, texture.Height, alpha));

    void DestroyTexture(TextureHandle texture);

    void BeginFrame(Color clear);

    void EndFrame();

    void FillRect(Rect rect, Color color);

    void FillRoundedRect(Rect rect, float radius, Color color);

    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Fills a rectangle with colours blended between its corners.</summary>
    void FillGradient(Rect rect, Color topLeft, Color topRight, Color bottomRight, Color bottomLeft);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Draws part of a texture (source in texels; a negative source width mirrors) into a canvas rectangle.</summary>
    void DrawTexture(TextureHandle texture, Rect source, Rect dest, Color tint);

    /// <summary>As <see cref="DrawTexture"/>, rotated in degrees about an origin given relative to the destination's top-left.</summary>
    void DrawTextureRotated(TextureHandle texture, Rect source, Rect dest, Vector2 origin, float degrees, Color tint);

    /// <summary>Draws indexed triangles, textured when a texture is given.</summary>
    void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex2D> vertices, ReadOnlySpan<int> indices);

    /// <summary>Intersects the clip with a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();

    /// <summary>The clip in force (the whole canvas when none is pushed).</summary>
    Rect CurrentClip { get; }

    /// <summary>Saves the last finished frame as a PNG; false when the renderer cannot.</summary>
    bool SaveScreenshot(string path);

    /// <summary>
    /// Captures the next finished frame and hands it to the callback on the frame thread once the frame is drawn;
    /// null when the frame could not be read.
    /// </summary>
    void CaptureFrame(Action<CapturedImage?> onCaptured);
}
