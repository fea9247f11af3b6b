using System.Numerics;

namespace Pitwall.Engine.UI;

/// <summary>A region of a texture, with nine-slice borders in texels and a pixels-per-unit density.</summary>
public sealed class Sprite
{
    /// <summary>Pixels per unit at which a sprite shows at its texel size on the reference canvas.</summary>
    public const float REFERENCE_PIXELS_PER_UNIT = 100;

    public Sprite(TextureHandle texture, Rect source, RectOffset border = default, float pixelsPerUnit = REFERENCE_PIXELS_PER_UNIT, string name = "")
    {
        Texture = texture;
        Source = source;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public Sprite(TextureHandle texture, string name = "") : this(texture, new Rect(0, 0, texture.Width, texture.Height), default, REFERENCE_PIXELS_PER_UNIT, name) { }

    public string Name { get; }
    public TextureHandle Texture { get; }
    /// <summary>The region in texels (y down).</summary>
    public Rect Source { get; }
    /// <summary>Nine-slice borders in texels (left, top, right, bottom).</summary>
    public RectOffset Border { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size on the reference canvas.</summary>
    public Vector2 Size => new(Source.Width * REFERENCE_PIXELS_PER_UNIT / PixelsPerUnit, Source.Height * REFERENCE_PIXELS_PER_UNIT / PixelsPerUnit);

    /// <summary>The region as texture coordinates (0..1): left, top, right, bottom.</summary>
    public Vector4 OuterUv => Texture.Width == 0 ? Vector4.Zero : new(Source.X / Texture.Width, Source.Y / Texture.Height, Source.XMax / Texture.Width, Source.YMax / Texture.Height);

    /// <summary>The region inside the borders as texture coordinates: left, top, right, bottom.</summary>
    public Vector4 InnerUv => Texture.Width == 0 ? Vector4.Zero : new((Source.X + Border.Left) / Texture.Width, (Source.Y + Border.Top) / Texture.Height,
        (Source.XMax - Border.Right) / Texture.Width, (Source.YMax - Border.Bottom) / Texture.Height);

    public override string ToString() => Name;
}
