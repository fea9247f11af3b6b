using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Pitwall.Engine;
using Raylib_cs;

namespace Pitwall.WindowBench;

using EColor = Pitwall.Engine.Color;
using RlColor = Raylib_cs.Color;

/// <summary>
/// Measures what the frame benchmarks cannot: a real window, and the desktop start as a player runs it (the embedded
/// backend, a fresh data folder, so the default quality) up to the hub, where the player then stays idle. Each mode
/// runs in a process of its own (one raylib window a process), so bench/window-bench.sh starts them one after another
/// under one display.
///   record FILE       the headless desktop start to the hub; writes the hub's draw list
///   client            the windowed desktop start to the hub: CPU a frame, main-thread allocation a frame
///   bare FILE         a bare raylib program drawing that draw list straight into a window of the same size
///   memory-headless   process memory (resident, peak) after 120 headless frames at the hub
///   memory-window     process memory (resident, peak) after 120 windowed frames at the hub
///   profile-headless  where the start's memory goes: each frame that raises the peak, then the largest mappings
///   profile-window    the same in a window
///   first-call        in a fresh process, an embedded backend and the first function call against it, then a warm one
///   start-to-ready [COMMAND...]  the desktop as a player launches it, from its process's start to the set-up's Ready:
///                     fresh (a new data folder) then warm (the same folder again), each in a process of its own
///   memory-returning  process memory windowed at a returning player's hub (a second start, the tutorial done, the
///                     clock moved to a race start), then after the roll screen, the live race, the store, the chat and
///                     the global leaderboard were opened once
///   capture           windowed at the hub: what a frame capture (the share's picture and its PNG) and a saved
///                     screenshot add to the process's peak, beside the picture's own pixels
///   dialog-builds     windowed at the hub: each dialog not built yet is fetched once, one a frame; the time each
///                     first use spent building it, slowest first
/// </summary>
public static partial class Program
{
    private const int WARM_FRAMES = 120;
    private const int MEASURED_FRAMES = 300;
    private const int WIDTH = 540;
    private const int HEIGHT = 960;
    // A start that has not reached the hub by then has failed; the bench never hangs.
    private static readonly TimeSpan s_HubTimeout = TimeSpan.FromSeconds(120);
    private const int FRAME_LIMIT = 100_000;

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "record" when args.Length > 1:
                return Record(args[1]);
            case "client":
                return Client();
            case "bare" when args.Length > 1:
                return Bare(args[1]);
            case "memory-headless":
                return Memory(headless: true);
            case "memory-window":
                return Memory(headless: false);
            case "profile-headless":
                return Profile(headless: true);
            case "profile-window":
                return Profile(headless: false);
            case "first-call":
                FirstCall().GetAwaiter().GetResult();
                return 0;
            case "start-to-ready":
                return StartToReady(args[1..]);
            case "capture":
                return Capture();
            case "memory-returning":
                return MemoryReturning();
            case "dialog-builds":
                return DialogBuilds();
            case "returning-prepare" when args.Length > 1:
                return ReturningPrepare(args[1]);
            default:
                Console.Error.WriteLine("usage: record FILE | client | bare FILE | memory-headless | memory-window | first-call | start-to-ready [COMMAND...] | capture | dialog-builds");
                return 2;
        }
    }

    private static bool AtHub => App.instance?.stateManager.currentState is PlayingAppState && UIManager.instance?.currentScreen is SeasonScreen;

    /// <summary>Runs the real desktop start in a fresh data folder; the stage sees every frame from the hub on.</summary>
    private static int RunToHub(bool headless, Func<GameLoop, int, bool> atHub, Action<GameLoop>? beforeHub = null, string? screenshot = null, string? keptDir = null, bool development = false, Pitwall.Client.Backend.IDeviceClock? deviceClock = null)
    {
        string dir = keptDir ?? Path.Combine(Path.GetTempPath(), "pitwall-windowbench-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        int hubFrames = -1;
        bool timedOut = false;
        // A frame limit makes the start unattended: the login signs in by device and the first team is joined.
        var options = new Desktop.DesktopOptions { Headless = headless, DataDir = dir, Frames = FRAME_LIMIT, Screenshot = screenshot, Development = development, DeviceClock = deviceClock };
        var app = new Desktop.DesktopApp(options, loop =>
        {
            if (hubFrames < 0)
            {
                beforeHub?.Invoke(loop);
                if (AtHub)
                {
                    hubFrames = 0;
                    StopPlayingByItself(loop);
                    Console.Error.WriteLine($"hub reached after {clock.Elapsed.TotalSeconds:F2} s ({loop.Time.FrameCount} frames)");
                }
                else if (clock.Elapsed > s_HubTimeout)
                {
                    timedOut = true;
                    return true;
                }
                return false;
            }
            return atHub(loop, hubFrames++);
        });
        int code;
        try
        {
            code = app.Run();
        }
        finally
        {
            if (keptDir == null)
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        if (timedOut || hubFrames < 0)
        {
            Console.Error.WriteLine($"the start did not reach the hub within {s_HubTimeout.TotalSeconds:F0} s");
            return 1;
        }
        return code;
    }

    // The unattended start signs in, names the driver and joins a team by itself; from the hub on, the player is
    // there and idle, so the tutorial's first step waits for a tap instead of playing the licence race by itself.
    private static void StopPlayingByItself(GameLoop loop)
    {
        SessionSettings settings = loop.Services.Get<ClientContext>()!.SessionSettings;
        settings.ChooseUnattended = false;
        settings.JoinUnattended = false;
    }

    private static int Record(string file)
    {
        return RunToHub(headless: true, (loop, frame) =>
        {
            if (frame < WARM_FRAMES)
                return false;
            var list = new List<RecordedDraw>();
            foreach (DrawCommand c in ((HeadlessRenderer)loop.Renderer).Commands)
                list.Add(RecordedDraw.From(c));
            File.WriteAllText(file, JsonSerializer.Serialize(list, new JsonSerializerOptions { IncludeFields = true }));
            Console.WriteLine($"recorded {list.Count} draws at the hub");
            return true;
        });
    }

    private static int Client()
    {
        TimeSpan cpu0 = default;
        long allocated0 = 0, last = 0;
        int collections0 = 0;
        Stopwatch wall = new();
        // The measured frames that allocated, and how much: a steady cost shows in every one, a lump in a few.
        var lumps = new (int Frame, long Bytes)[8];
        int lumpCount = 0;
        return RunToHub(headless: false, (loop, frame) =>
        {
            if (frame > WARM_FRAMES + 1)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                if (now != last && lumpCount < lumps.Length)
                    lumps[lumpCount++] = (frame, now - last);
                last = now;
            }
            if (frame == WARM_FRAMES)
            {
                // Uncapped, like the bare program: the frame's cost, not the wait for the next one.
                Raylib.SetTargetFPS(0);
            }
            if (frame == WARM_FRAMES + 1)
            {
                cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
                allocated0 = last = GC.GetAllocatedBytesForCurrentThread();
                collections0 = GC.CollectionCount(0);
                wall.Restart();
                return false;
            }
            if (frame < WARM_FRAMES + 1 + MEASURED_FRAMES)
                return false;
            // Allocation first: asking for the process's CPU time allocates, and that is the bench's, not the frame's.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocated0;
            TimeSpan cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
            Report("client", cpu, wall.Elapsed);
            Console.WriteLine($"client main thread: {allocated / (double)MEASURED_FRAMES:F1} bytes allocated a frame, {GC.CollectionCount(0) - collections0} gen0 collections in {MEASURED_FRAMES} frames; {RenderScale(loop)}, quality {App.instance?.graphicsQualityManager.currentQuality}");
            if (lumpCount > 0)
                Console.WriteLine("client main thread allocated in frames " + string.Join(", ", lumps.Take(lumpCount).Select(l => $"{l.Frame - WARM_FRAMES - 1} ({l.Bytes} B)")) + " of the measured ones");
            return true;
        });
    }

    private static string RenderScale(GameLoop loop) => loop.Renderer is RaylibRenderer r
        ? $"render scale {r.RenderScale:F2} (drawn at {r.EffectiveRenderScale:F2} on '{r.Device.Renderer}')"
        : "headless";

    private static int Memory(bool headless)
    {
        return RunToHub(headless, (loop, frame) =>
        {
            if (frame < WARM_FRAMES)
                return false;
            ReportMemory(headless ? "headless" : "window");
            Console.WriteLine($"images decoded by the hub: {loop.Assets.ImagesDecoded}, textures held: {loop.Assets.CachedTextures}");
            return true;
        });
    }

    /// <summary>
    /// Where the start's memory goes: each frame that raises the peak by a megabyte or more prints the frame, the app
    /// state and screen, resident and peak memory and the GC's heap; at the hub, the largest mappings.
    /// </summary>
    private static int Profile(bool headless)
    {
        long lastPeak = 0;
        var clock = Stopwatch.StartNew();
        void Sample(GameLoop loop, string where)
        {
            (long rss, long peak) = ProcessMemory();
            if (peak - lastPeak < 1024 && where == "")
                return;
            lastPeak = peak;
            GCMemoryInfo gc = GC.GetGCMemoryInfo();
            // Resident memory by kind: anonymous (heaps), file (code and data mapped from disk), shared (JIT code).
            string split = string.Join(" ", File.ReadLines("/proc/self/status")
                .Where(l => l.StartsWith("RssAnon", StringComparison.Ordinal) || l.StartsWith("RssFile", StringComparison.Ordinal) || l.StartsWith("RssShmem", StringComparison.Ordinal))
                .Select(l => string.Join(" ", l.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries)[..2])));
            Console.WriteLine($"{clock.Elapsed.TotalMilliseconds,7:F0} ms {split} kB; frame {loop.Time.FrameCount,4} {where,-4} rss {rss / 1024.0,6:F1} peak {peak / 1024.0,6:F1} MB; "
                + $"managed {GC.GetTotalMemory(false) / 1048576.0,5:F1} committed {gc.TotalCommittedBytes / 1048576.0,5:F1} MB, gen0/1/2 {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}; "
                + $"{App.instance?.stateManager.currentState?.GetType().Name} {UIManager.instance?.currentScreen?.GetType().Name} decoded {loop.Assets.ImagesDecoded} textures {loop.Assets.CachedTextures} pending {loop.Assets.PendingLoads}");
        }
        GameLoop? seen = null;
        int code = RunToHub(headless, (loop, frame) =>
        {
            seen = loop;
            Sample(loop, frame == 0 ? "hub" : "");
            if (frame < WARM_FRAMES)
                return false;
            Sample(loop, "end");
            PrintTextures(loop);
            PrintMappings();
            PrintGenerations();
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            Sample(loop, "full");
            PrintGenerations();
            PrintMappings();
            return true;
        }, loop => Sample(loop, ""));
        return code;
    }

    // The textures the asset store holds at the hub, largest first, as RGBA texels (what a software renderer keeps).
    private static void PrintTextures(GameLoop loop)
    {
        var held = loop.Assets.HeldTextures().OrderByDescending(t => (long)t.Texture.Width * t.Texture.Height).ToList();
        long bytes = held.Sum(t => (long)t.Texture.Width * t.Texture.Height * 4);
        Console.WriteLine($"  {held.Count} textures held, {bytes / 1048576.0:F1} MB of RGBA:");
        foreach ((string file, TextureHandle texture, int holds) in held)
            Console.WriteLine($"    {texture.Width}x{texture.Height} x{holds} {Path.GetRelativePath(loop.Assets.Root, file)}");
    }

    private static void PrintGenerations()
    {
        GCMemoryInfo info = GC.GetGCMemoryInfo(GCKind.Any);
        string[] names = ["gen0", "gen1", "gen2", "large", "pinned"];
        for (int i = 0; i < info.GenerationInfo.Length && i < names.Length; i++)
            Console.WriteLine($"  {names[i]}: {info.GenerationInfo[i].SizeAfterBytes / 1048576.0:F1} MB after, {info.GenerationInfo[i].FragmentationAfterBytes / 1048576.0:F1} MB fragmented");
    }

    // The largest resident mappings by file (anonymous memory together), from /proc/self/smaps.
    private static void PrintMappings()
    {
        var byName = new Dictionary<string, long>();
        string name = "";
        foreach (string line in File.ReadLines("/proc/self/smaps"))
        {
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !line.StartsWith("VmFlags", StringComparison.Ordinal))
                name = parts.Length >= 6 ? parts[5] : "[anon]";
            else if (parts.Length >= 2 && parts[0] == "Rss:")
                byName[name] = byName.GetValueOrDefault(name) + long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        // Anonymous mappings one by one: the GC's reservation shows as one large range, native arenas as 64 MB ones.
        string range = "";
        long size = 0;
        var anon = new List<(string Range, long Size, long Rss)>();
        foreach (string line in File.ReadLines("/proc/self/smaps"))
        {
            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 5 && parts[0].Contains('-') && !line.StartsWith("VmFlags", StringComparison.Ordinal))
                range = parts.Length >= 6 ? "" : parts[0];
            else if (parts.Length >= 2 && parts[0] == "Size:")
                size = long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            else if (parts.Length >= 2 && parts[0] == "Rss:" && range != "")
                anon.Add((range, size, long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        foreach ((string r, long sz, long rss) in anon.OrderByDescending(a => a.Rss).Take(12))
            Console.WriteLine($"  anon {r}: {rss / 1024.0,6:F1} MB resident of {sz / 1024.0,8:F1} MB");
        foreach ((string file, long kb) in byName.OrderByDescending(p => p.Value).Take(30))
            Console.WriteLine($"{kb / 1024.0,7:F1} MB {file}");
        Console.WriteLine($"{byName.Values.Sum() / 1024.0,7:F1} MB in all");
    }

    private static unsafe int Bare(string file)
    {
        List<RecordedDraw> draws = JsonSerializer.Deserialize<List<RecordedDraw>>(File.ReadAllText(file), new JsonSerializerOptions { IncludeFields = true })!;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(WIDTH, HEIGHT, "bare");
        Raylib.SetTargetFPS(0);
        // Stand-in textures of the recorded sizes: drawing costs the same whatever the texels are.
        var textures = new Dictionary<int, Texture2D>();
        foreach (RecordedDraw d in draws)
        {
            if (d.TextureId == 0 || textures.ContainsKey(d.TextureId))
                continue;
            Image img = Raylib.GenImageColor(Math.Max(1, d.TextureWidth), Math.Max(1, d.TextureHeight), RlColor.White);
            textures[d.TextureId] = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        float scale = HEIGHT / 1920f;
        void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RlColor.Black);
            Raylib.BeginMode2D(new Camera2D { Zoom = scale });
            Clip? clip = null;
            foreach (RecordedDraw d in draws)
                Draw(d, textures, scale, ref clip);
            if (clip != null)
                Raylib.EndScissorMode();
            Raylib.EndMode2D();
            Raylib.EndDrawing();
        }
        for (int i = 0; i < WARM_FRAMES; i++)
            Frame();
        TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < MEASURED_FRAMES; i++)
            Frame();
        Report("bare", Process.GetCurrentProcess().TotalProcessorTime - cpu0, wall.Elapsed);
        Raylib.CloseWindow();
        return 0;
    }

    private sealed record Clip(int X, int Y, int W, int H);

    // A plain program sets the scissor only when the clip changes (each change flushes raylib's batch) and leaves out
    // what its clip hides, as the client's renderer does; anything less makes the reference slower than it need be.
    private static void Draw(RecordedDraw d, Dictionary<int, Texture2D> textures, float scale, ref Clip? clip)
    {
        bool full = d.ClipX <= 0 && d.ClipY <= 0 && d.ClipW >= 1080 && d.ClipH >= 1920;
        // Lines carry a direction, so their width or height may be negative.
        float left = MathF.Min(d.X, d.X + d.W), right = MathF.Max(d.X, d.X + d.W);
        float top = MathF.Min(d.Y, d.Y + d.H), bottom = MathF.Max(d.Y, d.Y + d.H);
        if (!full && (left >= d.ClipX + d.ClipW || top >= d.ClipY + d.ClipH || right <= d.ClipX || bottom <= d.ClipY))
            return;
        Clip? wanted = full ? null : new Clip((int)(d.ClipX * scale), (int)(d.ClipY * scale), (int)MathF.Ceiling(d.ClipW * scale), (int)MathF.Ceiling(d.ClipH * scale));
        if (wanted != clip)
        {
            if (wanted == null)
                Raylib.EndScissorMode();
            else
                Raylib.BeginScissorMode(wanted.X, wanted.Y, wanted.W, wanted.H);
            clip = wanted;
        }
        var rect = new Rectangle(d.X, d.Y, d.W, d.H);
        var color = new RlColor(d.R, d.G, d.B, d.A);
        switch ((DrawKind)d.Kind)
        {
            case DrawKind.Rect:
            case DrawKind.Gradient:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case DrawKind.RoundedRect:
                Raylib.DrawRectangleRounded(rect, MathF.Min(1, d.Value * 2 / MathF.Max(1, MathF.Min(d.W, d.H))), Segments(d.Value, scale), color);
                break;
            case DrawKind.RoundedRectStroke:
                Raylib.DrawRectangleRoundedLinesEx(rect, 0.2f, Segments(16, scale), d.Value, color);
                break;
            case DrawKind.Circle:
                Raylib.DrawCircleSector(new Vector2(d.X + d.W / 2, d.Y + d.H / 2), d.W / 2, 0, 360, Segments(d.W / 2, scale) * 4, color);
                break;
            case DrawKind.Line:
                Raylib.DrawLineEx(new Vector2(d.X, d.Y), new Vector2(d.X + d.W, d.Y + d.H), MathF.Max(1, d.Value), color);
                break;
            case DrawKind.Texture when textures.TryGetValue(d.TextureId, out Texture2D t):
                Raylib.DrawTexturePro(t, new Rectangle(d.SX, d.SY, d.SW, d.SH), rect, Vector2.Zero, 0, color);
                break;
            case DrawKind.Triangles:
                Raylib.DrawRectangleRec(rect, color);
                break;
        }
    }

    // The same corner and circle smoothness the client asks for, so both draw the same triangles.
    private static int Segments(float radius, float scale) => Math.Clamp((int)(radius * scale / 3f), 4, 24);

    private static async Task FirstCall()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pitwall-firstcall-" + Guid.NewGuid().ToString("N"));
        var start = Stopwatch.StartNew();
        // As a desktop start does it: the embedded backend, warmed, while the window would be opening.
        using Desktop.BackendWiring wiring = await Desktop.BackendWiring.StartAsync(dir, null);
        double started = start.Elapsed.TotalMilliseconds;
        await using var client = new BackendSdk.BackendClient(new BackendSdk.BackendOptions { BackendUrl = wiring.Url });
        double first = await TimedCall(client, "first");
        double warm = await TimedCall(client, "warm");
        Console.WriteLine($"backend start and warm-up: {started:F0} ms; first call: {first:F1} ms; warm call: {warm:F2} ms");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static async Task<double> TimedCall(BackendSdk.BackendClient client, string device)
    {
        var envelope = new Dictionary<string, object?>
        {
            ["Version"] = "bench", ["PlayerId"] = "", ["SessionId"] = "", ["Environment"] = "bench", ["DevicePlatform"] = "Desktop",
            ["ABTest"] = 0, ["Request"] = JsonSerializer.Serialize(new { DeviceID = (device + "-bench-device-").PadRight(40, 'x') }),
        };
        var watch = Stopwatch.StartNew();
        await client.Functions.CallByNameAsync("auth-customtoken", envelope);
        return watch.Elapsed.TotalMilliseconds;
    }

    private static void Report(string what, TimeSpan cpu, TimeSpan wall) =>
        Console.WriteLine($"{what}: {cpu.TotalMilliseconds / MEASURED_FRAMES:F2} ms CPU a frame, {wall.TotalMilliseconds / MEASURED_FRAMES:F2} ms wall a frame");

    private static void ReportMemory(string what)
    {
        // As the process stands at the hub: no forced collection, so garbage the start left counts.
        long managed = GC.GetTotalMemory(false);
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        (long rss, long peak) = ProcessMemory();
        Console.WriteLine($"{what} memory after {WARM_FRAMES} frames at the hub: {rss / 1024.0:F0} MB resident, {peak / 1024.0:F0} MB peak, "
            + $"{managed / (1024.0 * 1024):F1} MB managed heap, {committed / (1024.0 * 1024):F1} MB GC committed; GC {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}, "
            + $"latency {System.Runtime.GCSettings.LatencyMode}, conserve {AppContext.GetData("GCConserveMemory") ?? AppContext.GetData("System.GC.ConserveMemory") ?? 0}");
    }

    /// <summary>Resident and peak resident memory in KB, from the kernel's own account of the process.</summary>
    private static (long Rss, long Peak) ProcessMemory()
    {
        long rss = 0, peak = 0;
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                rss = ParseKb(line);
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                peak = ParseKb(line);
        }
        return (rss, peak);
    }

    private static long ParseKb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>One draw of the recorded list, flattened for the file.</summary>
public sealed class RecordedDraw
{
    public int Kind;
    public float X, Y, W, H;
    public byte R, G, B, A;
    public int TextureId, TextureWidth, TextureHeight;
    public float SX, SY, SW, SH;
    public float ClipX, ClipY, ClipW, ClipH;
    public float Value;

    public static RecordedDraw From(DrawCommand c) => new()
    {
        Kind = (int)c.Kind,
        X = c.Rect.X, Y = c.Rect.Y, W = c.Rect.Width, H = c.Rect.Height,
        R = c.Color.R, G = c.Color.G, B = c.Color.B, A = c.Color.A,
        TextureId = c.Texture.Id, TextureWidth = c.Texture.Width, TextureHeight = c.Texture.Height,
        SX = c.Source.X, SY = c.Source.Y, SW = c.Source.Width, SH = c.Source.Height,
        ClipX = c.Clip.X, ClipY = c.Clip.Y, ClipW = c.Clip.Width, ClipH = c.Clip.Height,
        Value = c.Value,
    };
}
