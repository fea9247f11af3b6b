/*
 * Wraps one AsyncSprite, which does the loading, superseding and releasing, and reads the texture
 * off whichever picture it currently holds, so the result is null until a picture has arrived.
 */
using Pitwall.Engine;

namespace Pitwall.Client.UI.Widgets;

/// <summary>The texture twin of <see cref="AsyncSprite"/>: the same holder, answering with the picture's texture.</summary>
public class AsyncTexture2D : IReleasableLoad
{
    private readonly AsyncSprite m_Holder = new();

    public TextureHandle? texture => m_Holder.sprite?.Texture;

    public void Load(string? key, Action? onLoaded = null, bool registerForCleanup = false)
    {
        // The cleanup flag is not passed on: the screen must be given this wrapper, not the inner
        // holder.
        m_Holder.Load(key, onLoaded);
        if (registerForCleanup)
            RegisterForCleanup();
    }

    public void LoadSync(string? key, Action? onLoaded = null, bool registerForCleanup = false)
    {
        m_Holder.LoadSync(key, onLoaded);
        if (registerForCleanup)
            RegisterForCleanup();
    }

    public void RegisterForCleanup() => UIManager.instance?.currentScreen?.RegisterAsyncTexture2DToCleanUp(this);

    public void OnDestroy() => m_Holder.OnDestroy();

    void IReleasableLoad.ReleaseLoad() => OnDestroy();
}
