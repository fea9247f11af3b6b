/*
 * Exercises AssetStore against real files in a temporary folder, with a headless renderer whose
 * texture counters show what the store created, filled and freed. The constructor writes the
 * files, builds the store and hands it to the frame loop, through which the static Assets calls
 * reach it too. Asynchronous loads finish only while the test drives frames, so those tests start
 * loads, run the driver until they are done, and then check results and counters. Each successful
 * load takes one hold on its texture, which a matching Release gives back.
 */
using System.Collections;
using Pitwall.Engine.Testing;

namespace Pitwall.Engine.Tests;

/// <summary>
/// xUnit creates a new instance for each test case, so folder, driver, store and counters start
/// afresh every time.
/// </summary>
public sealed class AssetStoreTests : IDisposable
{
    private readonly string m_Base = Directory.CreateTempSubdirectory("pitwall-assets-").FullName;
    private readonly FrameDriver m_Driver = new();

    /// <summary>
    /// Root has to be set before the first Write, which builds its paths from it.
    /// </summary>
    public AssetStoreTests()
    {
        Root = Path.Combine(m_Base, "assets");
        // The leading U+FEFF is a byte order mark. The tests expect plain "hello track", so
        // loading text has to drop it.
        Write("data/info.txt", "\uFEFFhello track");
        Write("data/config.json", "{\"Name\":\"Monza\",\"Laps\":53}");
        // Cut off after the colon, so that parsing it fails.
        Write("data/broken.json", "{\"Name\":");
        Write("fonts/body.ttf", "not really a font");
        Write("ui/fake.png", "this is no image");
        // Relies on the ui folder created by the Write before it. The colour encodes the position:
        // x is at most 2 and y at most 1, so red reaches 160 and green 200, and neither cast
        // overflows.
        File.WriteAllBytes(Path.Combine(Root, "ui", "dot.png"), TestPng.Encode(3, 2, (x, y) => new Color((byte)(x * 80), (byte)(y * 200), 40)));
        // Placed beside the asset root, not in it. The paths that climb out with ".." thus point
        // at a file that exists, and a null result shows they were refused, not merely not found.
        File.WriteAllText(Path.Combine(m_Base, "secret.txt"), "outside");
        Store = new AssetStore(m_Driver.Renderer, m_Driver.Loop.Posts, Root);
        // Lets the static Assets methods answer from this store.
        m_Driver.Loop.Assets = Store;
    }

    private string Root { get; }
    private AssetStore Store { get; }
    private HeadlessRenderer Renderer => m_Driver.Headless!;

    public void Dispose()
    {
        // The driver goes first, so the loop is shut down before the files its store reads are
        // deleted.
        m_Driver.Dispose();
        Directory.Delete(m_Base, recursive: true);
    }

    /// <summary>
    /// A record compares by value, so a loaded instance can be checked against a freshly built one.
    /// </summary>
    public sealed record TrackInfo(string Name, int Laps);

    /// <summary>
    /// All four spellings name the same file: with extension, without it, with a leading slash, and
    /// with a backslash.
    /// </summary>
    [Theory]
    [InlineData("data/info.txt")]
    [InlineData("data/info")]
    [InlineData("/data/info")]
    [InlineData("data\\info")]
    public void Text_loads_by_resource_path_with_or_without_its_extension(string path)
    {
        Assert.Equal("hello track", Store.LoadText(path));
    }

    [Fact]
    public void Bytes_and_json_load_and_font_files_come_as_bytes()
    {
        Assert.Equal("not really a font"u8.ToArray(), Store.LoadBytes("fonts/body.ttf"));
        Assert.Equal("not really a font"u8.ToArray(), Store.LoadBytes("fonts/body"));
        Assert.Equal(new TrackInfo("Monza", 53), Store.LoadJson<TrackInfo>("data/config"));
        // Goes through the static Assets, which depends on the store having been set on the loop.
        Assert.Equal(new TrackInfo("Monza", 53), Assets.LoadJson<TrackInfo>("data/config.json"));
    }

    [Theory]
    [InlineData("missing/thing")]
    [InlineData("../secret.txt")]
    [InlineData("data/../../secret.txt")]
    [InlineData("data/broken")]
    [InlineData("ui/fake")]
    public void A_missing_or_unreadable_asset_gives_null_and_one_log_line(string path)
    {
        using var expectedLog = LogAssert.Expect("[Assets] Asset");
        using var logs = new LogCapture();
        // Only the missing path gets a random suffix; the others must keep the names that reach
        // their files.
        string unique = path.Contains("missing") ? path + Guid.NewGuid().ToString("N") : path;

        // Each path goes to the loader that has to fail on it: ui/fake to the image decoder,
        // data/broken to the JSON parser, and the rest to plain text.
        object? result = path.StartsWith("ui", StringComparison.Ordinal) ? Store.LoadSprite(unique)
            : path.Contains("broken") ? Store.LoadJson<TrackInfo>(unique) : Store.LoadText(unique);

        Assert.Null(result);
        // Counts only lines that quote this path, so other log output does not disturb the result.
        Assert.Equal(1, logs.Sink.Lines.Count(l => l.Message.Contains($"'{unique}'", StringComparison.Ordinal)));
        Assert.Equal(0, Renderer.LiveTextures);
    }

    [Fact]
    public void Sprites_share_one_texture_per_file_until_every_hold_is_released()
    {
        Sprite a = Store.LoadSprite("ui/dot")!;
        Sprite b = Store.LoadSprite("ui/dot.png")!;
        Assert.Equal(new Rect(0, 0, 3, 2), a.Rect);
        Assert.Equal(a.Texture, b.Texture);
        Assert.Equal(1, Renderer.LiveTextures);

        // The two loads took two holds, so the first release must leave the texture alive for b.
        Store.Release(a);
        Assert.Equal(1, Renderer.LiveTextures);
        Store.Release(b);
        Assert.Equal(0, Renderer.LiveTextures);
        Assert.Equal(0, Store.CachedTextures);
    }

    [Fact]
    public void Png_pixels_decode_to_rgba_rows_top_first()
    {
        ImageData image = Store.LoadImage("ui/dot")!;
        Assert.Equal((3, 2), (image.Width, image.Height));
        // Pixel (2, 1): R = 160, G = 200, B = 40.
        int at = (1 * 3 + 2) * 4;
        // The offset is (1 * 3 + 2) * 4 = 20, the last four of 24 bytes. With rows stored bottom
        // first, green would be 0 here instead of 200.
        Assert.Equal(new byte[] { 160, 200, 40, 255 }, image.Rgba[at..(at + 4)]);
    }

    [Fact]
    public void Asynchronous_loads_complete_on_the_main_thread_on_a_later_frame()
    {
        AssetRequest<string> text = Store.LoadTextAsync("data/info");
        AssetRequest<Sprite> sprite = Store.LoadSpriteAsync("ui/dot");
        AssetRequest<byte[]> missing = Store.LoadBytesAsync("missing/" + Guid.NewGuid().ToString("N"));
        int? completedOn = null;
        text.OnCompleted(_ => completedOn = Environment.CurrentManagedThreadId);
        // No frame has run yet, so the request cannot be complete, however fast the file was read.
        Assert.False(text.IsDone);

        // Work on other threads takes real time, so frames are run until the condition holds, with
        // a minute as the limit.
        m_Driver.RunUntilReal(() => text.IsDone && sprite.IsDone && missing.IsDone, TimeSpan.FromSeconds(60));

        Assert.Equal("hello track", text.Result);
        // The test thread drives the frames, so an equal id shows that the callback ran there and
        // not on a worker.
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal(3, sprite.Result!.Width);
        Assert.Equal(1, Renderer.LiveTextures);
        // A missing file still completes its request, with null as the result, so waiting code
        // does not hang.
        Assert.Null(missing.Result);
        Assert.Equal(0, Store.PendingLoads);
        Assert.True(sprite.Task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Loads_of_one_file_while_its_decode_is_under_way_share_that_decode_and_its_texture()
    {
        // Written large enough that the decode is still running when the next loads arrive.
        File.WriteAllBytes(Path.Combine(Root, "ui", "sheet.png"), TestPng.Encode(512, 512, (x, y) => new Color((byte)x, (byte)y, (byte)(x ^ y))));
        var loads = new List<AssetRequest<Sprite>>();
        // Even turns leave the extension off and odd ones add it, so sharing must go by the file
        // and not by the spelling.
        for (int i = 0; i < 5; i++)
            loads.Add(Store.LoadSpriteAsync(i % 2 == 0 ? "ui/sheet" : "ui/sheet.png"));
        // A synchronous load in the same frame waits for the decode under way.
        Sprite now = Store.LoadSprite("ui/sheet")!;

        m_Driver.RunUntilReal(() => loads.TrueForAll(l => l.IsDone), TimeSpan.FromSeconds(60));
        // This load comes after the decode has ended, and is served from the texture still held.
        AssetRequest<Sprite> later = Store.LoadSpriteAsync("ui/sheet");
        m_Driver.RunUntilReal(() => later.IsDone, TimeSpan.FromSeconds(60));

        Assert.Equal(1, Store.ImagesDecoded);
        Assert.Equal(1, Renderer.LiveTextures);
        Assert.All(loads, l => Assert.Equal(now.Texture, l.Result!.Texture));
        Assert.Equal(now.Texture, later.Result!.Texture);
        // Every load holds the texture once: it lives until the last of the seven lets go.
        Store.Release(now);
        // Together with now, these give back six of seven holds; later keeps the last.
        foreach (AssetRequest<Sprite> l in loads)
            Store.Release(l.Result);
        Assert.Equal(1, Renderer.LiveTextures);
        Store.Release(later.Result);
        Assert.Equal(0, Renderer.LiveTextures);
        Assert.Equal(0, Store.PendingLoads);
    }

    [Fact]
    public void A_file_released_after_its_decode_is_decoded_again_on_the_next_load()
    {
        Store.Release(Store.LoadSprite("ui/dot"));
        AssetRequest<Sprite> again = Store.LoadSpriteAsync("ui/dot");
        m_Driver.RunUntilReal(() => again.IsDone, TimeSpan.FromSeconds(60));
        // One decode for the first load and one for the second, because the release left nothing
        // to reuse.
        Assert.Equal(2, Store.ImagesDecoded);
        Assert.NotNull(again.Result);
    }

    [Fact]
    public void A_routine_can_wait_for_an_asynchronous_load()
    {
        Host host = new GameObject("Loader").AddComponent(new Host());
        string? loaded = null;
        host.StartRoutine(Body());
        // Ends only on a non-null result, so a failed load would run into the time limit.
        m_Driver.RunUntilReal(() => loaded != null, TimeSpan.FromSeconds(60));
        Assert.Equal("hello track", loaded);

        IEnumerator Body()
        {
            // Yielding the request suspends the routine until the load is done, so Result can be
            // read straight after.
            AssetRequest<string> request = Assets.LoadTextAsync("data/info");
            yield return request;
            loaded = request.Result;
        }
    }

    [Fact]
    public void Regions_asked_for_in_one_frame_get_textures_of_their_own_filled_from_one_decode()
    {
        File.WriteAllBytes(Path.Combine(Root, "ui", "sheet.png"), TestPng.Encode(64, 48, (x, y) => new Color((byte)x, (byte)y, 9)));
        // The margin is added on each side: 16 + 2 * 2 = 20 wide and 12 + 2 * 2 = 16 high, with
        // the sprite's rectangle starting at (2, 2).
        AssetRequest<Sprite> flag = Store.LoadRegionAsync("ui/sheet", "flag", new Rect(10, 8, 16, 12), margin: 2);
        Sprite other = Store.LoadRegion("ui/sheet", "other", new Rect(30, 8, 16, 12))!;
        Sprite again = Store.LoadRegion("ui/sheet.png", "other", new Rect(30, 8, 16, 12))!;

        // The textures exist at once, each of its region's size (with its margin), the sheet's never.
        Assert.Equal(2, Renderer.LiveTextures);
        Assert.Equal((16, 12), (other.Texture.Width, other.Texture.Height));
        Assert.Equal(other.Texture, again.Texture);
        // flag has one hold and other has two, from its two loads. Sorting makes the check
        // independent of the store's order.
        Assert.Equal([1, 2], Store.HeldTextures().Select(t => t.Holds).Order());
        // The textures are handed out before their pixels arrive; filling waits for the decode.
        Assert.Equal(0, Renderer.TextureUpdates);
        Assert.False(flag.IsDone);

        m_Driver.RunUntilReal(() => flag.IsDone && Store.PendingLoads == 0, TimeSpan.FromSeconds(60));

        Sprite f = flag.Result!;
        Assert.Equal("flag", f.Name);
        Assert.Equal((20, 16), (f.Texture.Width, f.Texture.Height));
        Assert.Equal(new Rect(2, 2, 16, 12), f.Rect);
        Assert.Equal(new Rect(0, 0, 16, 12), other.Rect);
        Assert.Equal(1, Store.ImagesDecoded);
        // One upload for each texture, not for each of the three loads.
        Assert.Equal(2, Renderer.TextureUpdates);
        // Each load holds its region once.
        Store.Release(other);
        Assert.Equal(2, Renderer.LiveTextures);
        Store.Release(again);
        Store.Release(f);
        Assert.Equal(0, Renderer.LiveTextures);
        Assert.Equal(0, Store.CachedTextures);
    }

    [Fact]
    public void Regions_asked_for_frame_after_frame_while_their_sheet_decodes_wait_for_one_pass_after_it()
    {
        // Large and noisy, so its decode is still running over the next frames, as when a list of flags scrolls.
        File.WriteAllBytes(Path.Combine(Root, "ui", "sheet.png"), TestPng.Encode(2048, 2048, (x, y) => new Color((byte)(x * 7 ^ y * 13), (byte)(x * y), (byte)(x + y))));
        var loads = new List<AssetRequest<Sprite>> { Store.LoadRegionAsync("ui/sheet", "a", new Rect(0, 0, 8, 8)) };
        // A frame between the loads makes them arrive separately, so they cannot be gathered as
        // one frame's requests.
        m_Driver.Frame();
        loads.Add(Store.LoadRegionAsync("ui/sheet", "b", new Rect(8, 0, 8, 8)));
        m_Driver.Frame();
        loads.Add(Store.LoadRegionAsync("ui/sheet", "c", new Rect(16, 0, 8, 8)));
        m_Driver.Frame();

        m_Driver.RunUntilReal(() => loads.TrueForAll(l => l.IsDone) && Store.PendingLoads == 0, TimeSpan.FromSeconds(30));

        Assert.All(loads, l => Assert.NotNull(l.Result));
        // The first decode serves a; b and c arrive while it runs and share the second. A decode
        // for each request would give 3.
        Assert.Equal(2, Store.ImagesDecoded);
    }

    [Fact]
    public void A_region_let_go_before_its_pixels_arrive_is_not_filled_and_a_missing_sheet_gives_nothing()
    {
        // Taken and released within one frame, before a pass could fill it.
        Store.Release(Store.LoadRegion("ui/dot", "dot", new Rect(0, 0, 2, 2)));
        using (LogAssert.Expect("[Assets] Asset"))
        {
            AssetRequest<Sprite> missing = Store.LoadRegionAsync("ui/none", "none", new Rect(0, 0, 2, 2));
            AssetRequest<Sprite> unreadable = Store.LoadRegionAsync("ui/fake", "fake", new Rect(0, 0, 2, 2));
            m_Driver.RunUntilReal(() => missing.IsDone && unreadable.IsDone && Store.PendingLoads == 0, TimeSpan.FromSeconds(60));
            Assert.Null(missing.Result);
            Assert.Null(unreadable.Result);
        }
        // Covers all three regions: the released one was not filled, and the two failed ones left
        // neither pixels nor textures behind.
        Assert.Equal(0, Renderer.TextureUpdates);
        Assert.Equal(0, Renderer.LiveTextures);
        Assert.Equal(0, Store.CachedTextures);
    }

    [Fact]
    public void A_region_cut_now_has_its_pixels_on_return_and_answers_a_load_that_waited_for_them()
    {
        AssetRequest<Sprite> waiting = Store.LoadRegionAsync("ui/dot", "dot", new Rect(1, 0, 2, 2));
        // Same file, name and rectangle as the waiting load, so both share one texture, and
        // filling it here completes that request without a frame being run.
        Sprite now = Store.LoadRegionNow("ui/dot", "dot", new Rect(1, 0, 2, 2))!;

        Assert.Equal((1, 1), (Store.ImagesDecoded, Renderer.TextureUpdates));
        Assert.True(waiting.IsDone);
        Assert.Equal(now.Texture, waiting.Result!.Texture);
        // The pass the first load queued finds nothing left to fill.
        m_Driver.RunUntilReal(() => Store.PendingLoads == 0, TimeSpan.FromSeconds(60));
        Assert.Equal((1, 1), (Store.ImagesDecoded, Renderer.TextureUpdates));
        using (LogAssert.Expect("[Assets] Asset"))
            Assert.Null(Store.LoadRegionNow("ui/fake", "fake", new Rect(0, 0, 2, 2)));
        // The one left is the dot region, still held by both loads; the failed cut added none.
        Assert.Equal(1, Renderer.LiveTextures);
    }

    [Fact]
    public void Letting_go_of_a_region_cut_on_first_use_that_was_never_drawn_makes_nothing()
    {
        Sprite flag = Store.RegionOnFirstUse("ui/dot", "flag", new Rect(0, 0, 2, 1));
        // Release must not ask the sprite for its texture, since asking is what creates it.
        Store.Release(flag);
        // No texture made and let go again, and no pass over the sheet queued for it.
        Assert.Equal(0, Store.PendingLoads);
        // Gives work that might have been queued a chance to run before the counters are read.
        m_Driver.Frames(2);
        Assert.Equal((0, 0), (Renderer.LiveTextures, Store.ImagesDecoded));
    }

    [Fact]
    public void A_region_cut_on_first_use_makes_its_texture_only_when_asked_for_it_and_then_keeps_it()
    {
        Sprite[] sprites = [Store.RegionOnFirstUse("ui/dot", "a", new Rect(0, 0, 2, 1), margin: 1), Store.RegionOnFirstUse("ui/dot", "b", new Rect(1, 1, 2, 1))];
        Sprite same = Store.RegionOnFirstUse("ui/dot", "a", new Rect(0, 0, 2, 1), margin: 1);
        // The rectangle is known before a texture exists: margin 1 moves its corner to (1, 1).
        Assert.Equal(new Rect(1, 1, 2, 1), sprites[0].Rect);
        m_Driver.Frames(2);
        Assert.Equal(0, Renderer.LiveTextures);
        Assert.Equal(0, Store.ImagesDecoded);

        // Reading Texture is the first use, and creates the texture on the spot: 2 + 2 * 1 = 4
        // wide and 1 + 2 * 1 = 3 high.
        TextureHandle texture = sprites[0].Texture;
        Assert.Equal((4, 3), (texture.Width, texture.Height));
        // A second sprite for the same region gets the same texture, not a copy.
        Assert.Equal(texture, same.Texture);
        Assert.Equal(texture, sprites[0].Texture);
        // Region b was never asked for its texture, so it has none, and the later pass uploads
        // only a.
        Assert.Equal(1, Renderer.LiveTextures);
        m_Driver.RunUntilReal(() => Store.PendingLoads == 0, TimeSpan.FromSeconds(60));
        Assert.Equal(1, Store.ImagesDecoded);
        Assert.Equal(1, Renderer.TextureUpdates);
    }

    private void Write(string relative, string content)
    {
        string path = Path.Combine(Root, relative);
        // Does nothing when the folder already exists, so several files can go into one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }
}
