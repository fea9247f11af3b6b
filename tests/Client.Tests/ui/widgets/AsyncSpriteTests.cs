/*
 * Checks AsyncSprite and AsyncTexture2D against a real AssetStore that reads small PNGs from a
 * temporary folder. The store is attached to the frame driver's loop, and the result of Load
 * arrives while that loop runs, so the usual path is Load, then Settle, then a look at the holder.
 * CachedTextures is the measure of release: it shows whether a picture that was replaced,
 * overtaken or let go still sits in the store.
 */
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.Tests;

namespace Pitwall.Client.Tests.UI;

public sealed class AsyncSpriteTests : IDisposable
{
    private static readonly TimeSpan s_Timeout = TimeSpan.FromSeconds(5);
    private readonly string m_Root = Directory.CreateTempSubdirectory("pitwall-pictures-").FullName;
    private readonly FrameDriver m_Driver = new();
    private readonly AssetStore m_Store;

    public AsyncSpriteTests()
    {
        foreach (string name in new[] { "a", "b", "c" })
            File.WriteAllBytes(Path.Combine(m_Root, name + ".png"), TestPng.Encode(4, 4, (x, y) => new Color((byte)(x * 60), (byte)(y * 60), 90)));
        // The store gets the loop's Posts and the loop gets the store, so both must be joined
        // before a holder, which is built without a store, can load.
        m_Store = new AssetStore(m_Driver.Renderer, m_Driver.Loop.Posts, m_Root);
        m_Driver.Loop.Assets = m_Store;
    }

    public void Dispose()
    {
        // The driver goes first, so the loop is down before the folder the store reads from is
        // deleted.
        m_Driver.Dispose();
        Directory.Delete(m_Root, recursive: true);
    }

    /// <summary>
    /// Waits on the store as well as the holder, because a load that was overtaken or released can
    /// still be pending when the holder itself is idle.
    /// </summary>
    private void Settle(AsyncSprite holder)
    {
        m_Driver.RunUntilReal(() => !holder.isLoading && m_Store.PendingLoads == 0, s_Timeout);
        m_Driver.Frames(2);
    }

    [Fact]
    public void A_reload_keeps_the_old_picture_until_the_new_one_arrives_then_releases_it()
    {
        var holder = new AsyncSprite();
        holder.Load("a");
        Settle(holder);
        Sprite first = holder.sprite!;
        Assert.Equal(1, m_Store.CachedTextures);

        int called = 0;
        holder.Load("b", () => called++);
        // No frame has run since Load, so the old picture must still be there; Settle then lets
        // the new one replace it.
        Assert.Same(first, holder.sprite);
        Settle(holder);

        Assert.Equal(1, called);
        Assert.NotSame(first, holder.sprite);
        Assert.NotEqual(first.Texture, holder.sprite!.Texture);
        Assert.Equal(1, m_Store.CachedTextures);
    }

    [Fact]
    public void A_request_overtaken_by_a_newer_one_never_lands_and_is_released()
    {
        var holder = new AsyncSprite();
        int firstCalls = 0, secondCalls = 0;
        holder.Load("a", () => firstCalls++);
        holder.Load("b", () => secondCalls++);
        var shown = new List<Sprite?>();
        m_Driver.RunUntilReal(() =>
        {
            // Sampling inside the wait condition catches a brief appearance of "a" that a check at
            // the end would miss.
            shown.Add(holder.sprite);
            return !holder.isLoading && m_Store.PendingLoads == 0;
        }, s_Timeout);
        m_Driver.Frames(2);

        Assert.Equal((0, 1), (firstCalls, secondCalls));
        Sprite b = holder.sprite!;
        Assert.All(shown, s => Assert.True(s == null || s == b));
        Assert.Equal(1, m_Store.CachedTextures);
    }

    [Fact]
    public void A_missing_picture_keeps_the_last_one_and_an_empty_holder_shows_its_placeholder()
    {
        var holder = new AsyncSprite();
        holder.Load("a");
        Settle(holder);
        Sprite a = holder.sprite!;
        int called = 0;
        holder.Load("Nowhere/missing", () => called++);
        Settle(holder);
        Assert.Equal(1, called);
        Assert.Same(a, holder.sprite);
        Assert.Equal(1, m_Store.CachedTextures);

        // The picture kept is still held: releasing the holder lets it go.
        holder.OnDestroy();
        Assert.Equal(0, m_Store.CachedTextures);

        var empty = new AsyncSprite { placeholder = a };
        empty.Load("Nowhere/missing");
        Settle(empty);
        Assert.Null(empty.sprite);
        Assert.Same(a, empty.spriteOrPlaceholder);
    }

    [Fact]
    public void Releasing_lets_every_load_go_and_the_holder_loads_afresh_afterwards()
    {
        var holder = new AsyncSprite();
        holder.Load("a");
        Settle(holder);
        // The holder is released while "b" is still on its way, so both the shown picture and the
        // late arrival must be dropped.
        holder.Load("b");
        holder.OnDestroy();
        Assert.Null(holder.sprite);
        Settle(holder);
        Assert.Equal(0, m_Store.CachedTextures);
        Assert.Null(holder.sprite);

        holder.LoadSync("c");
        Assert.NotNull(holder.sprite);
        Assert.Equal(1, m_Store.CachedTextures);
    }

    [Fact]
    public void A_texture_holder_answers_with_the_pictures_texture()
    {
        var holder = new AsyncTexture2D();
        holder.LoadSync("a");
        Assert.NotNull(holder.texture);
        holder.OnDestroy();
        Assert.Null(holder.texture);
        Assert.Equal(0, m_Store.CachedTextures);
    }
}
