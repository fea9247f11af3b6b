using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Pitwall.Engine;

/// <summary>
/// Loads the game's assets by resource path ("ui/badge" or "ui/badge.png", relative to the assets root), synchronously
/// or on a worker with completion posted to the main thread. A missing asset gives null and one log line.
/// </summary>
public sealed class AssetStore
{
    private static readonly string[] s_TextExtensions = [".txt", ".json", ".csv", ".bytes"];
    private static readonly string[] s_JsonExtensions = [".json", ".txt"];
    private static readonly string[] s_ImageExtensions = [".png"];
    private static readonly string[] s_AnyExtension = [];

    private readonly IRenderer m_Renderer;
    private readonly PostQueue m_Posts;
    private readonly Dictionary<string, CachedTexture> m_TexturesByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> m_PathByTexture = new();
    // Image decodes under way by file (main thread only): a second load of the same file waits for the first.
    private readonly Dictionary<string, PendingDecode> m_Decoding = new(StringComparer.Ordinal);
    // Regions of a file asked for this frame (main thread only): they share the one pass over its rows next frame.
    private readonly Dictionary<string, RegionPass> m_RegionPasses = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_DecodingFiles = new(StringComparer.Ordinal);
    // Transparent pixels a region's texture starts from, until its pass fills it.
    private byte[] m_Blank = [];
    private int m_Pending;
    private int m_Decodes;

    public AssetStore(IRenderer renderer, PostQueue posts, string? root = null)
    {
        m_Renderer = renderer;
        m_Posts = posts;
        Root = Path.GetFullPath(root ?? DefaultRoot);
    }

    /// <summary>The assets folder copied beside the build.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Root { get; }

    /// <summary>Asynchronous loads not yet completed.</summary>
    public int PendingLoads => Volatile.Read(ref m_Pending);

    /// <summary>PNG files decoded so far by the texture and sprite loads (a shared decode counts once).</summary>
    public int ImagesDecoded => Volatile.Read(ref m_Decodes);

    /// <summary>Textures currently held by the cache.</summary>
    public int CachedTextures => m_TexturesByPath.Count;

    /// <summary>What the cache holds, by file (a region's with its rectangle), for profiles of where memory goes.</summary>
    public IEnumerable<(string File, TextureHandle Texture, int Holds)> HeldTextures()
    {
        foreach ((string file, CachedTexture entry) in m_TexturesByPath)
            yield return (file, entry.Texture, entry.Holds);
    }

    /// <summary>The file a resource path names, or null when there is none; never a file outside the root.</summary>
    public string? FindFile(string resourcePath) => Find(resourcePath, s_AnyExtension);

    public bool Exists(string resourcePath) => FindFile(resourcePath) != null;

    public byte[]? LoadBytes(string resourcePath) => Read(resourcePath, s_AnyExtension, File.ReadAllBytes);

    public string? LoadText(string resourcePath) => Read(resourcePath, s_TextExtensions, ReadText);

    /// <summary>Reads and parses JSON; null (logged) when missing or malformed.</summary>
    public T? LoadJson<T>(string resourcePath, JsonSerializerOptions? options = null) where T : class =>
        Read(resourcePath, s_JsonExtensions, file => ParseJson<T>(file, resourcePath, bytes => JsonSerializer.Deserialize<T>(bytes, options)));

    /// <summary>As <see cref="LoadJson{T}(string, JsonSerializerOptions?)"/> with source-generated metadata.</summary>
    public T? LoadJson<T>(string resourcePath, JsonTypeInfo<T> typeInfo) where T : class =>
        Read(resourcePath, s_JsonExtensions, file => ParseJson<T>(file, resourcePath, bytes => JsonSerializer.Deserialize(bytes, typeInfo)));

    /// <summary>Decoded pixels of a PNG, without making a texture.</summary>
    public ImageData? LoadImage(string resourcePath) => Read(resourcePath, s_ImageExtensions, file => DecodeImage(file, resourcePath));

    /// <summary>A texture of a PNG, shared by path; each load holds it once until <see cref="Release(TextureHandle)"/>.</summary>
    public TextureHandle? LoadTexture(string resourcePath, bool smooth = true)
    {
        string? file = FindOrLog(resourcePath, s_ImageExtensions);
        if (file == null)
            return null;
        if (TryHold(file, out TextureHandle held))
            return held;
        // An asynchronous decode of the same file is already under way: wait for it rather than decoding it again.
        if (m_Decoding.TryGetValue(file, out PendingDecode? pending))
        {
            // Its pixels stay with the asynchronous loads, freed when they complete.
            NativeImage? shared = pending.Task.GetAwaiter().GetResult();
            return shared == null ? null : Store(file, shared.Width, shared.Height, shared.Rgba, smooth);
        }
        using NativeImage? image = Guard(resourcePath, () => CountedDecode(file, resourcePath));
        return image == null ? null : Store(file, image.Width, image.Height, image.Rgba, smooth);
    }

    /// <summary>A sprite of a whole PNG.</summary>
    public Sprite? LoadSprite(string resourcePath, SpriteBorder border = default, bool smooth = true)
    {
        TextureHandle? texture = LoadTexture(resourcePath, smooth);
        return texture is TextureHandle t ? MakeSprite(resourcePath, t, border) : null;
    }

    /// <summary>
    /// A sprite of one rectangle of a PNG in a texture of its own, taking <paramref name="margin"/> texels of the file
    /// around it so its edges sample as they would from the whole sheet (transparent beyond the image). The texture is
    /// made at once, transparent, and filled on a later frame by one pass over the file's rows shared by every region
    /// of it asked for in the same frame: a large sheet is never decoded or uploaded whole. Shared by file and
    /// rectangle; each load holds it once until <see cref="Release(TextureHandle)"/>.
    /// </summary>
    public Sprite? LoadRegion(string resourcePath, string name, Rect region, int margin = 0, bool smooth = true) =>
        HoldRegion(resourcePath, region, margin, smooth, out _) is TextureHandle t ? RegionSprite(name, t, region, margin) : null;

    /// <summary>As <see cref="LoadRegion"/>, completing on the main thread once the region's pixels are in.</summary>
    public AssetRequest<Sprite> LoadRegionAsync(string resourcePath, string name, Rect region, int margin = 0, bool smooth = true)
    {
        var request = new AssetRequest<Sprite>(resourcePath);
        Interlocked.Increment(ref m_Pending);
        if (HoldRegion(resourcePath, region, margin, smooth, out CachedTexture? entry) is not TextureHandle texture)
        {
            m_Posts.Post(() => Finish(request, null));
            return request;
        }
        Sprite sprite = RegionSprite(name, texture, region, margin);
        if (entry!.Filling == null)
            m_Posts.Post(() => Finish(request, sprite));
        else
            entry.Filling.Add(filled =>
            {
                if (!filled)
                    Release(texture);
                Finish(request, filled ? sprite : null);
            });
        return request;
    }

    /// <summary>
    /// As <see cref="LoadRegion"/>, with the pixels cut before returning (a decode of the file on the caller's
    /// thread, the main one) unless the region is already held.
    /// </summary>
    public Sprite? LoadRegionNow(string resourcePath, string name, Rect region, int margin = 0, bool smooth = true)
    {
        if (HoldRegion(resourcePath, region, margin, smooth, out CachedTexture? entry, queue: false) is not TextureHandle texture)
            return null;
        if (entry!.Filling is { } waiters)
        {
            using SheetRegions? cuts = Guard(resourcePath, () => CutNow(entry.File!, resourcePath, [entry.Region]));
            if (cuts == null)
            {
                // Its pass may still fill it, for the loads that wait on it; this one gives nothing.
                Release(texture);
                return null;
            }
            m_Renderer.UpdateTexture(texture, cuts[0]);
            entry.Filling = null;
            foreach (Action<bool> waiter in waiters)
                waiter(true);
        }
        return RegionSprite(name, texture, region, margin);
    }

    private SheetRegions? CutNow(string file, string resourcePath, IReadOnlyList<(int X, int Y, int Width, int Height)> regions)
    {
        Interlocked.Increment(ref m_Decodes);
        SheetRegions? cuts = SheetRegions.Cut(File.ReadAllBytes(file), regions);
        if (cuts == null)
            Log.Error($"Asset '{resourcePath}' is not a readable PNG.", "Assets");
        return cuts;
    }

    /// <summary>
    /// A sprite of one rectangle of a PNG whose texture is loaded as by <see cref="LoadRegion"/> the first time it is
    /// asked for (drawn), then held for good: a list of a sheet's sprites costs only those shown.
    /// </summary>
    public Sprite RegionOnFirstUse(string resourcePath, string name, Rect region, int margin = 0, bool smooth = true) =>
        new(name, new Rect(margin, margin, region.Width, region.Height),
            () => HoldRegion(resourcePath, region, margin, smooth, out _) ?? TextureHandle.None);

    private static Sprite RegionSprite(string name, TextureHandle texture, Rect region, int margin) =>
        new(name, texture, new Rect(margin, margin, region.Width, region.Height));

    private TextureHandle? HoldRegion(string resourcePath, Rect region, int margin, bool smooth, out CachedTexture? entry, bool queue = true)
    {
        entry = null;
        string? file = FindOrLog(resourcePath, s_ImageExtensions);
        if (file == null)
            return null;
        margin = Math.Max(0, margin);
        int x = (int)region.X - margin, y = (int)region.Y - margin;
        int w = (int)region.Width + 2 * margin, h = (int)region.Height + 2 * margin;
        if (region.Width <= 0 || region.Height <= 0)
            return null;
        string key = $"{file}#{x},{y},{w},{h}";
        if (m_TexturesByPath.TryGetValue(key, out entry))
        {
            entry.Holds++;
            return entry.Texture;
        }
        if (m_Blank.Length < w * h * 4)
            m_Blank = new byte[w * h * 4];
        TextureHandle texture = m_Renderer.CreateTexture(w, h, m_Blank.AsSpan(0, w * h * 4), smooth);
        if (!texture.IsValid)
            return null;
        entry = new CachedTexture(texture) { Holds = 1, Filling = new List<Action<bool>>(), File = file, Region = (x, y, w, h) };
        m_TexturesByPath[key] = entry;
        m_PathByTexture[texture.Id] = key;
        if (!queue)
            return texture;
        if (!m_RegionPasses.TryGetValue(file, out RegionPass? pass))
        {
            pass = new RegionPass();
            m_RegionPasses[file] = pass;
            Interlocked.Increment(ref m_Pending);
            // One pass over a file at a time: the regions asked for while one decodes wait for the next, so a list
            // scrolled frame after frame never has several copies of a sheet decoding at once.
            if (!m_DecodingFiles.Contains(file))
                m_Posts.Post(() => StartRegionPass(file, resourcePath, pass));
        }
        pass.Keys.Add(key);
        pass.Regions.Add(entry.Region);
        return texture;
    }

    private void StartRegionPass(string file, string resourcePath, RegionPass pass)
    {
        m_RegionPasses.Remove(file);
        // Every region let go or cut at once meanwhile: nothing to decode.
        if (!pass.Keys.Exists(k => m_TexturesByPath.TryGetValue(k, out CachedTexture? e) && e.Filling != null))
        {
            FinishRegionPass(pass, null);
            return;
        }
        m_DecodingFiles.Add(file);
        Task.Run(() => Guard(resourcePath, () => CutNow(file, resourcePath, pass.Regions))).ContinueWith(t => m_Posts.Post(() =>
        {
            m_DecodingFiles.Remove(file);
            if (m_RegionPasses.TryGetValue(file, out RegionPass? next))
                StartRegionPass(file, resourcePath, next);
            FinishRegionPass(pass, t.Result);
        }), TaskScheduler.Default);
    }

    // Fills what is still held (a region let go meanwhile is gone), then answers the loads that waited for it.
    private void FinishRegionPass(RegionPass pass, SheetRegions? cuts)
    {
        try
        {
            for (int i = 0; i < pass.Keys.Count; i++)
            {
                if (!m_TexturesByPath.TryGetValue(pass.Keys[i], out CachedTexture? entry) || entry.Filling is not { } waiters)
                    continue;
                if (cuts != null)
                    m_Renderer.UpdateTexture(entry.Texture, cuts[i]);
                entry.Filling = null;
                foreach (Action<bool> waiter in waiters)
                    waiter(cuts != null);
            }
        }
        finally
        {
            cuts?.Dispose();
            Interlocked.Decrement(ref m_Pending);
        }
    }

    /// <summary>One more hold on a texture this store made (a picture kept past the load that asked for it).</summary>
    public void Hold(TextureHandle texture)
    {
        if (texture.IsValid && m_PathByTexture.TryGetValue(texture.Id, out string? key))
            m_TexturesByPath[key].Holds++;
    }

    /// <summary>Lets go of one hold on a texture; it is destroyed when nothing holds it.</summary>
    public void Release(TextureHandle texture)
    {
        if (!texture.IsValid || !m_PathByTexture.TryGetValue(texture.Id, out string? file))
            return;
        CachedTexture entry = m_TexturesByPath[file];
        if (--entry.Holds > 0)
            return;
        m_TexturesByPath.Remove(file);
        m_PathByTexture.Remove(texture.Id);
        m_Renderer.DestroyTexture(texture);
    }

    public void Release(Sprite? sprite)
    {
        // A sprite cut on first use that was never drawn holds nothing yet.
        if (sprite != null)
            Release(sprite.MadeTexture);
    }

    /// <summary>Destroys every cached texture (scene changes, shutdown).</summary>
    public void ReleaseAll()
    {
        foreach (CachedTexture entry in m_TexturesByPath.Values)
            m_Renderer.DestroyTexture(entry.Texture);
        m_TexturesByPath.Clear();
        m_PathByTexture.Clear();
    }

    public AssetRequest<string> LoadTextAsync(string resourcePath) => Async(resourcePath, s_TextExtensions, ReadText, static t => t);

    public AssetRequest<byte[]> LoadBytesAsync(string resourcePath) => Async(resourcePath, s_AnyExtension, File.ReadAllBytes, static b => b);

    public AssetRequest<T> LoadJsonAsync<T>(string resourcePath, JsonSerializerOptions? options = null) where T : class =>
        Async(resourcePath, s_JsonExtensions, file => ParseJson<T>(file, resourcePath, bytes => JsonSerializer.Deserialize<T>(bytes, options)), static v => v);

    public AssetRequest<ImageData> LoadImageAsync(string resourcePath) =>
        Async(resourcePath, s_ImageExtensions, file => DecodeImage(file, resourcePath), static i => i);

    /// <summary>
    /// Decodes on a worker, then makes the texture on the main thread. A load of a file already decoding shares that
    /// decode, and a file already held shares its texture: each file is decoded once at a time.
    /// </summary>
    public AssetRequest<Sprite> LoadSpriteAsync(string resourcePath, SpriteBorder border = default, bool smooth = true)
    {
        var request = new AssetRequest<Sprite>(resourcePath);
        Interlocked.Increment(ref m_Pending);
        string? file = FindOrLog(resourcePath, s_ImageExtensions);
        if (file == null)
        {
            m_Posts.Post(() => Finish(request, null));
            return request;
        }
        if (TryHold(file, out TextureHandle held))
        {
            m_Posts.Post(() => Finish(request, MakeSprite(resourcePath, held, border)));
            return request;
        }
        if (!m_Decoding.TryGetValue(file, out PendingDecode? decode))
        {
            decode = new PendingDecode(Task.Run(() => Guard(resourcePath, () => CountedDecode(file, resourcePath))));
            m_Decoding[file] = decode;
            PendingDecode started = decode;
            // One completion for the decode: every load that shares it finishes, then its pixels are freed.
            started.Task.ContinueWith(t => m_Posts.Post(() =>
            {
                m_Decoding.Remove(file);
                try
                {
                    foreach (Action<NativeImage?> waiter in started.Waiters)
                        waiter(t.Result);
                }
                finally
                {
                    t.Result?.Dispose();
                }
            }), TaskScheduler.Default);
        }
        decode.Waiters.Add(image => Finish(request, Guard(resourcePath, () => SpriteOf(file, resourcePath, image, border, smooth))));
        return request;
    }

    // The first load of a shared decode makes the texture; the others hold it.
    private Sprite? SpriteOf(string file, string resourcePath, NativeImage? image, SpriteBorder border, bool smooth)
    {
        TextureHandle? texture = TryHold(file, out TextureHandle held) ? held
            : image == null ? null : Store(file, image.Width, image.Height, image.Rgba, smooth);
        return texture is TextureHandle t ? MakeSprite(resourcePath, t, border) : null;
    }

    private AssetRequest<TResult> Async<TRead, TResult>(string resourcePath, string[] extensions, Func<string, TRead?> read, Func<TRead, TResult?> onMain)
        where TRead : class where TResult : class
    {
        var request = new AssetRequest<TResult>(resourcePath);
        Interlocked.Increment(ref m_Pending);
        string? file = FindOrLog(resourcePath, extensions);
        if (file == null)
        {
            // Still completes on a later frame, like a found asset, so callers see one behaviour.
            m_Posts.Post(() => Finish(request, null));
            return request;
        }
        Task.Run(() => Guard(resourcePath, () => read(file))).ContinueWith(t =>
        {
            TRead? value = t.Result;
            m_Posts.Post(() => Finish(request, value == null ? null : Guard(resourcePath, () => onMain(value))));
        }, TaskScheduler.Default);
        return request;
    }

    private void Finish<T>(AssetRequest<T> request, T? result) where T : class
    {
        Interlocked.Decrement(ref m_Pending);
        request.Complete(result);
    }

    private T? Read<T>(string resourcePath, string[] extensions, Func<string, T?> read) where T : class
    {
        string? file = FindOrLog(resourcePath, extensions);
        return file == null ? null : Guard(resourcePath, () => read(file));
    }

    private static T? Guard<T>(string resourcePath, Func<T?> work) where T : class
    {
        try
        {
            return work();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read asset '{resourcePath}': {ex.Message}", "Assets");
            return null;
        }
        catch (Exception ex)
        {
            // A bad asset must not take the game down, nor leave an asynchronous load hanging.
            Log.Exception(ex, $"Loading asset '{resourcePath}' failed", "Assets");
            return null;
        }
    }

    private static string ReadText(string file)
    {
        // Tolerate a byte-order mark, as text exported by editors often has one.
        return File.ReadAllText(file, Encoding.UTF8);
    }

    private static T? ParseJson<T>(string file, string resourcePath, Func<byte[], T?> parse) where T : class
    {
        byte[] bytes = File.ReadAllBytes(file);
        try
        {
            ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
            if (bytes.AsSpan().StartsWith(bom))
                bytes = bytes[3..];
            return parse(bytes);
        }
        catch (JsonException ex)
        {
            Log.Error($"Asset '{resourcePath}' is not valid JSON for {typeof(T).Name}: {ex.Message}", "Assets");
            return null;
        }
    }

    private static ImageData? DecodeImage(string file, string resourcePath)
    {
        ImageData? image = ImageDecoder.DecodePng(File.ReadAllBytes(file));
        if (image == null)
            Log.Error($"Asset '{resourcePath}' is not a readable PNG.", "Assets");
        return image;
    }

    private NativeImage? CountedDecode(string file, string resourcePath)
    {
        Interlocked.Increment(ref m_Decodes);
        NativeImage? image = NativeImage.Decode(File.ReadAllBytes(file));
        if (image == null)
            Log.Error($"Asset '{resourcePath}' is not a readable PNG.", "Assets");
        return image;
    }

    private bool TryHold(string file, out TextureHandle texture)
    {
        if (m_TexturesByPath.TryGetValue(file, out CachedTexture? entry))
        {
            entry.Holds++;
            texture = entry.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    private TextureHandle? Store(string file, int width, int height, ReadOnlySpan<byte> rgba, bool smooth)
    {
        TextureHandle texture = m_Renderer.CreateTexture(width, height, rgba, smooth);
        if (!texture.IsValid)
            return null;
        m_TexturesByPath[file] = new CachedTexture(texture) { Holds = 1 };
        m_PathByTexture[texture.Id] = file;
        return texture;
    }

    private static Sprite MakeSprite(string resourcePath, TextureHandle texture, SpriteBorder border) =>
        new(resourcePath, texture, new Rect(0, 0, texture.Width, texture.Height), border);

    private string? FindOrLog(string resourcePath, string[] extensions)
    {
        string? file = Find(resourcePath, extensions);
        if (file == null)
            Log.Warning($"Asset '{resourcePath}' not found under '{Root}'.", "Assets");
        return file;
    }

    private string? Find(string resourcePath, string[] extensions)
    {
        if (string.IsNullOrWhiteSpace(resourcePath))
            return null;
        string relative = resourcePath.Replace('\\', '/').TrimStart('/');
        // Paths may come from data: keep every lookup inside the assets folder.
        if (Path.IsPathRooted(relative) || relative.Split('/').Any(part => part == ".."))
            return null;
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        if (File.Exists(full))
            return full;
        // Resource paths may leave out the extension.
        if (Path.HasExtension(relative) && extensions.Length > 0 && extensions.Contains(Path.GetExtension(relative), StringComparer.OrdinalIgnoreCase))
            return null;
        foreach (string ext in extensions)
            if (File.Exists(full + ext))
                return full + ext;
        if (extensions.Length == 0)
        {
            string? dir = Path.GetDirectoryName(full);
            if (dir != null && Directory.Exists(dir))
            {
                string name = Path.GetFileName(full);
                string? match = Directory.EnumerateFiles(dir, name + ".*").Order(StringComparer.Ordinal).FirstOrDefault();
                if (match != null)
                    return match;
            }
        }
        return null;
    }

    private sealed class PendingDecode(Task<NativeImage?> task)
    {
        public Task<NativeImage?> Task { get; } = task;
        public List<Action<NativeImage?>> Waiters { get; } = new();
    }

    private sealed class CachedTexture(TextureHandle texture)
    {
        public TextureHandle Texture { get; } = texture;
        public int Holds { get; set; }
        /// <summary>A region's texture not yet filled: what waits for its pixels.</summary>
        public List<Action<bool>>? Filling { get; set; }
        /// <summary>For a region's texture: the file it is cut from and the rectangle cut, margin included.</summary>
        public string? File { get; init; }
        public (int X, int Y, int Width, int Height) Region { get; init; }
    }

    private sealed class RegionPass
    {
        public List<string> Keys { get; } = new();
        public List<(int X, int Y, int Width, int Height)> Regions { get; } = new();
    }
}
