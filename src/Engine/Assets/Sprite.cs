namespace Pitwall.Engine;

/// <summary>Nine-slice borders of a sprite in texels, measured in from each edge.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public static readonly SpriteBorder None = default;

    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}

/// <summary>A region of a texture drawn as one picture, with optional nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(string name, TextureHandle texture, Rect rect, SpriteBorder border = default, float pixelsPerUnit = 100f)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public TextureHandle Texture { get; }
    /// <summary>The region of the texture, in texels.</summary>
    public Rect Rect { get; }
    public SpriteBorder Border { get; }
    public float PixelsPerUnit { get; }
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    public override string ToString() => Name;
}

/// <summary>Decoded pixels of an image: tightly packed RGBA8, top row first.</summary>
public sealed record ImageData(int Width, int Height, byte[] Rgba);
