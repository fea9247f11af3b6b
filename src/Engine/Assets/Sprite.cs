using System.Numerics;

namespace Pitwall.Engine;

/// <summary>Insets of a sprite in texels, measured in from each edge: nine-slice borders or transparent padding.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public static readonly SpriteBorder None = default;

    public SpriteBorder(float all) : this(all, all, all, all) { }

    public bool IsEmpty => Left <= 0 && Top <= 0 && Right <= 0 && Bottom <= 0;
}

/// <summary>
/// A region of a texture drawn as one picture: what the asset store loads, images draw and rich text inlines. Carries
/// nine-slice borders, transparent padding and a pixels-per-unit density, all in texels.
/// </summary>
public sealed class Sprite
{
    /// <summary>Pixels per unit at which a sprite shows at its texel size on the reference canvas.</summary>
    public const float REFERENCE_PIXELS_PER_UNIT = 100;

    public Sprite(string name, TextureHandle texture, Rect rect, SpriteBorder border = default, float pixelsPerUnit = REFERENCE_PIXELS_PER_UNIT)
    {
        Name = name ?? "";
        m_Texture = texture;
        Rect = rect;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : REFERENCE_PIXELS_PER_UNIT;
    }

    // A sprite whose texture is made the first time it is asked for (on the main thread, as every draw is).
    internal Sprite(string name, Rect rect, Func<TextureHandle> makeTexture) : this(name, TextureHandle.None, rect) => m_MakeTexture = makeTexture;

    private TextureHandle m_Texture;
    private Func<TextureHandle>? m_MakeTexture;

    /// <summary>A sprite covering a whole texture.</summary>
    public Sprite(TextureHandle texture, string name = "") : this(name, texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    public string Name { get; }
    /// <summary>The texture the region is of; a sprite cut on first use makes it now.</summary>
    public TextureHandle Texture
    {
        get
        {
            if (m_MakeTexture is { } make)
            {
                m_MakeTexture = null;
                m_Texture = make();
            }
            return m_Texture;
        }
    }
    /// <summary>The texture if it is made; none for a sprite cut on first use that nothing has drawn yet.</summary>
    internal TextureHandle MadeTexture => m_MakeTexture == null ? m_Texture : TextureHandle.None;
    /// <summary>The region of the texture, in texels (y down).</summary>
    public Rect Rect { get; }
    /// <summary>Nine-slice borders in texels.</summary>
    public SpriteBorder Border { get; }
    /// <summary>Transparent margins inside <see cref="Rect"/>, in texels (trimmed atlas sprites).</summary>
    public SpriteBorder Padding { get; init; }
    public float PixelsPerUnit { get; }
    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Size on the reference canvas.</summary>
    public Vector2 Size => new(Rect.Width * REFERENCE_PIXELS_PER_UNIT / PixelsPerUnit, Rect.Height * REFERENCE_PIXELS_PER_UNIT / PixelsPerUnit);

    /// <summary>The region as texture coordinates (0..1): left, top, right, bottom.</summary>
    public Vector4 OuterUv => Texture.Width == 0 || Texture.Height == 0 ? Vector4.Zero
        : new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>The region inside the borders as texture coordinates: left, top, right, bottom.</summary>
    public Vector4 InnerUv => Texture.Width == 0 || Texture.Height == 0 ? Vector4.Zero
        : new((Rect.X + Border.Left) / Texture.Width, (Rect.Y + Border.Top) / Texture.Height,
            (Rect.XMax - Border.Right) / Texture.Width, (Rect.YMax - Border.Bottom) / Texture.Height);

    public override string ToString() => Name;
}

/// <summary>Decoded pixels of an image: tightly packed RGBA8, top row first.</summary>
public sealed record ImageData(int Width, int Height, byte[] Rgba);
