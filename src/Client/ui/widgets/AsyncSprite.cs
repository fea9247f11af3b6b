using Pitwall.Engine;

namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// One picture loaded by key in the background. A reload keeps the old picture until the new one has arrived, then
/// releases it; a load overtaken by a newer request is released on arrival and never shown.
/// </summary>
public class AsyncSprite : IReleasableLoad
{
    private Handle? m_AsyncOperation;
    private Handle? m_AsyncOperationToRelease;
    private Action? m_OnLoadedAction;
    private Sprite? m_Sprite;

    public Sprite? sprite => m_Sprite;

    /// <summary>Shown while nothing has loaded or the picture is missing.</summary>
    public Sprite? placeholder { get; set; }

    /// <summary>The picture, else the placeholder.</summary>
    public Sprite? spriteOrPlaceholder => m_Sprite ?? placeholder;

    /// <summary>True while the latest request has not answered.</summary>
    public bool isLoading => m_AsyncOperation is { IsDone: false };

    /// <summary>Starts a load by key: a picture file of the asset store ("Art/Circuits/Monaco") or an art reference ("Flags/GB").</summary>
    public void Load(string? key, Action? onLoaded = null, bool registerForCleanup = false) => Start(key, onLoaded, registerForCleanup, sync: false);

    /// <summary>The same, but the picture and the callback are delivered before it returns.</summary>
    public void LoadSync(string? key, Action? onLoaded = null, bool registerForCleanup = false) => Start(key, onLoaded, registerForCleanup, sync: true);

    /// <summary>Hands the holder to the current screen, which releases it when it is left.</summary>
    public void RegisterForCleanup() => UIManager.instance?.currentScreen?.RegisterAsyncSpriteToCleanUp(this);

    /// <summary>Releases the picture and every load; the holder can load again afterwards.</summary>
    public void OnDestroy()
    {
        m_Sprite = null;
        m_AsyncOperation?.Release();
        m_AsyncOperationToRelease?.Release();
        m_AsyncOperation = null;
        m_AsyncOperationToRelease = null;
        m_OnLoadedAction = null;
    }

    void IReleasableLoad.ReleaseLoad() => OnDestroy();

    private void Start(string? key, Action? onLoaded, bool register, bool sync)
    {
        // Only one load may wait to replace the picture: an earlier request still running is superseded and let go,
        // so its answer can never land on this holder.
        if (m_AsyncOperation is { IsDone: false })
            m_AsyncOperation.Release();
        else if (m_AsyncOperation != null)
        {
            m_AsyncOperationToRelease?.Release();
            m_AsyncOperationToRelease = m_AsyncOperation;
        }
        m_OnLoadedAction = onLoaded;
        var handle = new Handle();
        m_AsyncOperation = handle;
        handle.Start(key, sync, OnLoaded);
        if (register)
            RegisterForCleanup();
    }

    private void OnLoaded(Handle handle)
    {
        if (handle != m_AsyncOperation)
            return;
        if (handle.IsValid)
        {
            m_Sprite = handle.Result;
            m_AsyncOperationToRelease?.Release();
        }
        else
            // A failed load leaves the previous picture in place, so the holder keeps holding it.
            m_AsyncOperation = m_AsyncOperationToRelease;
        m_AsyncOperationToRelease = null;
        Action? callback = m_OnLoadedAction;
        m_OnLoadedAction = null;
        callback?.Invoke();
    }

    /// <summary>One load: a whole picture file held in the store, or a sprite cut from an art atlas.</summary>
    private sealed class Handle
    {
        private AssetStore? m_Store;
        private SpriteLoad? m_ArtLoad;
        private bool m_Released;

        public bool IsDone { get; private set; }
        public Sprite? Result { get; private set; }
        public bool IsValid => IsDone && Result != null && !m_Released;

        public void Start(string? key, bool sync, Action<Handle> done)
        {
            AssetStore? store = GameLoop.Current?.Assets;
            if (!string.IsNullOrEmpty(key) && store != null && store.FindFile(key) != null)
            {
                if (sync)
                {
                    Finish(store, store.LoadSprite(key), done);
                    return;
                }
                store.LoadSpriteAsync(key).OnCompleted(r => Finish(store, r.Result, done));
                return;
            }
            if (sync)
            {
                m_ArtLoad = CosmeticArt.LoadSync(key);
                Finish(null, m_ArtLoad.Sprite, done);
                return;
            }
            m_ArtLoad = CosmeticArt.LoadAsync(key, load => Finish(null, load.Sprite, done));
        }

        public void Release()
        {
            if (m_Released)
                return;
            m_Released = true;
            m_ArtLoad?.Release();
            if (IsDone && m_Store != null && Result != null)
                m_Store.Release(Result);
        }

        private void Finish(AssetStore? store, Sprite? sprite, Action<Handle> done)
        {
            if (IsDone)
                return;
            IsDone = true;
            m_Store = store;
            Result = sprite;
            if (m_Released)
            {
                store?.Release(sprite);
                return;
            }
            done(this);
        }
    }
}
