/*
 * Forwards each call to the asset store of the running game loop, found anew every time, so no
 * store is kept here and a change of GameLoop.Current takes effect on the next call.
 */
namespace Pitwall.Engine;

/// <summary>Static view of the current loop's assets, for game code.</summary>
public static class Assets
{
    /// <summary>
    /// Throws both when no loop is current and when the loop's store is null, so a null from the
    /// loaders below is the store's own answer and never means a missing loop.
    /// </summary>
    private static AssetStore Current => GameLoop.Current?.Assets
        ?? throw new InvalidOperationException("No game loop is running to load assets with.");

    public static bool Exists(string path) => Current.Exists(path);
    public static string? LoadText(string path) => Current.LoadText(path);
    public static byte[]? LoadBytes(string path) => Current.LoadBytes(path);
    public static T? LoadJson<T>(string path) where T : class => Current.LoadJson<T>(path);
    public static TextureHandle? LoadTexture(string path, bool smooth = true) => Current.LoadTexture(path, smooth);
    public static Sprite? LoadSprite(string path, SpriteBorder border = default) => Current.LoadSprite(path, border);
    public static AssetRequest<string> LoadTextAsync(string path) => Current.LoadTextAsync(path);
    public static AssetRequest<byte[]> LoadBytesAsync(string path) => Current.LoadBytesAsync(path);
    public static AssetRequest<T> LoadJsonAsync<T>(string path) where T : class => Current.LoadJsonAsync<T>(path);
    public static AssetRequest<Sprite> LoadSpriteAsync(string path, SpriteBorder border = default) => Current.LoadSpriteAsync(path, border);
    public static void Release(Sprite? sprite) => Current.Release(sprite);
}
