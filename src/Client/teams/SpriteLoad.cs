using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>One load of an art sprite: owns a hold of the sheet's texture until released.</summary>
public sealed class SpriteLoad : IReleasableLoad
{
    private AssetStore? m_Store;
    private bool m_Released;

    internal SpriteLoad(string reference) => Reference = reference;

    public string Reference { get; }
    public bool IsDone { get; private set; }
    /// <summary>The sprite, or none when the art is missing.</summary>
    public Sprite? Sprite { get; private set; }
    /// <summary>A load that holds a texture and has not been released.</summary>
    public bool IsValid => Sprite != null && !m_Released;

    /// <summary>Lets go of the texture; a load released before it completes lets go as soon as it does.</summary>
    public void Release()
    {
        if (m_Released)
            return;
        m_Released = true;
        if (Sprite != null)
            m_Store?.Release(Sprite.Texture);
    }

    public void ReleaseLoad() => Release();

    internal void Finish(AssetStore? store, Sprite? sprite, Action<SpriteLoad>? completed)
    {
        if (IsDone)
            return;
        IsDone = true;
        m_Store = store;
        Sprite = sprite;
        if (m_Released)
        {
            if (sprite != null)
                store?.Release(sprite.Texture);
            return;
        }
        completed?.Invoke(this);
    }
}
