using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Pitwall.Client.Shell;
using Pitwall.Engine;
using Raylib_cs;
using EColor = Pitwall.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Pitwall.WindowBench;

/// <summary>
/// Measures what the frame benchmarks cannot: a real window. Each mode runs in a process of its own (one raylib window
/// a process), so bench/window-bench.sh starts them one after another under one display and prints the comparison.
///   record FILE       boots the client headless on the loading screen and writes its draw list
///   client            the client's loading screen in a shown window: CPU per frame
///   bare FILE         a bare raylib program drawing that draw list straight into a window of the same size
///   memory-headless   process memory after 120 headless frames of the client
///   memory-window     process memory after 120 windowed frames of the client
///   first-call        in a fresh process, an embedded backend and the first function call against it, then a warm one
/// </summary>
public static class Program
{
    private const int WARM_FRAMES = 120;
    private const int MEASURED_FRAMES = 300;
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "record" when args.Length > 1:
                Record(args[1]);
                return 0;
            case "client":
                return Client(measure: true);
            case "bare" when args.Length > 1:
                return Bare(args[1]);
            case "memory-headless":
                MemoryHeadless();
                return 0;
            case "memory-window":
                return Client(measure: false);
            case "first-call":
                FirstCall().GetAwaiter().GetResult();
                return 0;
            default:
                Console.Error.WriteLine("usage: record FILE | client | bare FILE | memory-headless | memory-window");
                return 2;
        }
    }

    private static void Boot(GameLoop loop)
    {
        loop.MakePrimary();
        // No backend is wired, so the boot waits on the loading screen: the steady screen every start shows.
        ClientHost.Boot(loop, new ClientBootOptions { Backend = new UnwiredBackendStartup() });
    }

    private static void Record(string file)
    {
        var renderer = new HeadlessRenderer();
        using var loop = new GameLoop(renderer);
        Boot(loop);
        for (int i = 0; i < WARM_FRAMES; i++)
            loop.RunFrame();
        var list = new List<RecordedDraw>();
        foreach (DrawCommand c in renderer.Commands)
            list.Add(RecordedDraw.From(c));
        File.WriteAllText(file, JsonSerializer.Serialize(list, new JsonSerializerOptions { IncludeFields = true }));
        Console.WriteLine($"recorded {list.Count} draws");
    }

    private static void MemoryHeadless()
    {
        using var loop = new GameLoop(new HeadlessRenderer());
        Boot(loop);
        for (int i = 0; i < WARM_FRAMES; i++)
            loop.RunFrame();
        ReportMemory("headless");
    }

    private static int Client(bool measure)
    {
        using RaylibWindow? window = RaylibWindow.Open(new WindowOptions { Width = WIDTH, Height = HEIGHT, TargetFps = 0 });
        if (window == null)
            return 1;
        using var loop = new GameLoop(window.Renderer);
        window.Attach(loop);
        Boot(loop);
        for (int i = 0; i < WARM_FRAMES; i++)
        {
            loop.RunFrame();
            window.PumpEvents(loop);
        }
        if (!measure)
        {
            ReportMemory("window");
            return 0;
        }
        TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < MEASURED_FRAMES; i++)
        {
            loop.RunFrame();
            window.PumpEvents(loop);
        }
        Report("client", Process.GetCurrentProcess().TotalProcessorTime - cpu0, wall.Elapsed);
        return 0;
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
            foreach (RecordedDraw d in draws)
                Draw(d, textures, scale);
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

    private static void Draw(RecordedDraw d, Dictionary<int, Texture2D> textures, float scale)
    {
        bool full = d.ClipX <= 0 && d.ClipY <= 0 && d.ClipW >= 1080 && d.ClipH >= 1920;
        if (full)
            Raylib.EndScissorMode();
        else
            Raylib.BeginScissorMode((int)(d.ClipX * scale), (int)(d.ClipY * scale), (int)MathF.Ceiling(d.ClipW * scale), (int)MathF.Ceiling(d.ClipH * scale));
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
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var p = Process.GetCurrentProcess();
        p.Refresh();
        Console.WriteLine($"{what} memory after {WARM_FRAMES} frames: {p.WorkingSet64 / (1024.0 * 1024):F0} MB resident, {GC.GetTotalMemory(false) / (1024.0 * 1024):F1} MB managed heap");
    }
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
