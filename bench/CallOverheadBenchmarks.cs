using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend;

namespace Pitwall.Bench;

/// <summary>
/// A trivial function call ("time-getservertime") beside a bare Kestrel endpoint on loopback that reads the same
/// body and writes a like reply: the same HTTP client, body and token header for both, so the ratio is the
/// backend's own cost (sign-in check, envelope, snapshot read), with the world's jobs running beside it. The SDK's call is beside them for what a client pays.
/// dotnet run -c Release --project bench -- --filter '*CallOverheadBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class CallOverheadBenchmarks
{
    private LocalBackendHost m_Host = null!;
    private WebApplication m_Bare = null!;
    private BackendClient m_Client = null!;
    private HttpClient m_Http = null!;
    private string m_Directory = "";
    private string m_Body = "";
    private string m_Token = "";
    private string m_BareUrl = "";
    private string m_CallUrl = "";
    private Dictionary<string, object?> m_Envelope = null!;
    private readonly List<double> m_BareMs = new();
    private readonly List<double> m_CallMs = new();
    private readonly List<double> m_SdkMs = new();

    [GlobalSetup]
    public void Setup() => SetupAsync().GetAwaiter().GetResult();

    private async Task SetupAsync()
    {
        m_Directory = Path.Combine(Path.GetTempPath(), "pitwall-call-bench", Guid.NewGuid().ToString("N"));
        // With the racing world and its jobs running in the same process, as a player meets the backend.
        m_Host = await LocalBackendHost.StartAsync(new LocalBackendOptions { DataDirectory = m_Directory, CreateWorld = true });
        long pending = m_Host.Services.Scheduler.PendingCount(m_Host.Services.Store);
        if (pending == 0) throw new InvalidOperationException("The backend started with no world jobs waiting on its clock.");
        Console.WriteLine($"// WORLD {pending} jobs waiting on the backend's clock beside the calls");
        m_Client = await BenchClients.SignedInAsync(m_Host.Url);
        string uid = m_Client.Auth.CurrentUser!.UserId;
        m_Token = m_Host.Services.Tokens.CreateIdToken(uid, "custom");
        m_Envelope = BenchClients.Envelope(uid, "{}");
        m_Body = JsonSerializer.Serialize(new Dictionary<string, object?> { ["data"] = m_Envelope }, BackendJson.Options);
        m_CallUrl = m_Host.Url.TrimEnd('/') + "/" + FunctionNames.TIME_GET_SERVER_TIME;

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(System.Net.IPAddress.Loopback, 0));
        m_Bare = builder.Build();
        // Reads the body as JSON and answers a result text, as little as a callable endpoint can do.
        m_Bare.MapPost("/bare", async (HttpContext http) =>
        {
            using var body = await JsonDocument.ParseAsync(http.Request.Body);
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync("{\"result\":\"{\\\"Timestamp\\\":" + DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + "}\"}");
        });
        await m_Bare.StartAsync();
        m_BareUrl = m_Bare.Urls.First().TrimEnd('/') + "/bare";
        m_Http = new HttpClient(new SocketsHttpHandler());
    }

    private async Task<string> PostAsync(string url, List<double> samples, bool refused = false)
    {
        long start = Stopwatch.GetTimestamp();
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(m_Body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", m_Token);
        using var response = await m_Http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (response.IsSuccessStatusCode == refused) throw new InvalidOperationException(text);
        return text;
    }

    [Benchmark(Baseline = true)]
    public Task<string> BareKestrelEndpoint() => PostAsync(m_BareUrl, m_BareMs);

    [Benchmark]
    public Task<string> TrivialFunctionCall() => PostAsync(m_CallUrl, m_CallMs);

    [Benchmark]
    public async Task<string?> TrivialFunctionCallThroughTheSdk()
    {
        long start = Stopwatch.GetTimestamp();
        var result = await m_Client.Functions.CallByUrlAsync("https://time-getservertime.bench", m_Envelope);
        m_SdkMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return result.Text;
    }

    /// <summary>
    /// The same two calls taken in turn in one process, so the machine's load weighs on both alike: after a warm-up,
    /// each round makes one bare call and one trivial call, the first of the two alternating. Prints the medians, their
    /// ratio and the means' ratio. bench calls [rounds]
    /// </summary>
    public static async Task<int> InterleavedAsync(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20_000;
        var bench = new CallOverheadBenchmarks();
        await bench.SetupAsync();
        try
        {
            var bare = new List<double>(rounds);
            var call = new List<double>(rounds);
            // Where the difference goes, by subtraction: the backend's request guard and routing alone (a function
            // it does not know is refused before the token or the body is read).
            var unknown = new List<double>(rounds);
            string unknownUrl = bench.m_CallUrl[..bench.m_CallUrl.LastIndexOf('/')] + "/no-such-function";
            for (int i = 0; i < 2_000; i++)
            {
                await bench.PostAsync(bench.m_BareUrl, bare);
                await bench.PostAsync(bench.m_CallUrl, call);
                await bench.PostAsync(unknownUrl, unknown, refused: true);
            }
            bare.Clear();
            call.Clear();
            unknown.Clear();
            for (int i = 0; i < rounds; i++)
            {
                if (i % 2 == 0)
                {
                    await bench.PostAsync(bench.m_BareUrl, bare);
                    await bench.PostAsync(bench.m_CallUrl, call);
                }
                else
                {
                    await bench.PostAsync(bench.m_CallUrl, call);
                    await bench.PostAsync(bench.m_BareUrl, bare);
                }
                if (i % 4 == 0)
                    await bench.PostAsync(unknownUrl, unknown, refused: true);
            }
            Latency.Report("bare Kestrel endpoint", bare);
            Latency.Report("time-getservertime", call);
            Latency.Report("an unknown function's refusal", unknown);
            double bareMedian = Latency.Percentile(bare.Order().ToArray(), 0.5), callMedian = Latency.Percentile(call.Order().ToArray(), 0.5);
            Console.WriteLine($"// CALLS {rounds} rounds: trivial call / bare endpoint {callMedian / bareMedian:F2} x at the median ({callMedian:F3} / {bareMedian:F3} ms), {call.Average() / bare.Average():F2} x of the means");
            return 0;
        }
        finally
        {
            bench.Cleanup();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Latency.Report("bare Kestrel endpoint", m_BareMs);
        Latency.Report("time-getservertime", m_CallMs);
        Latency.Report("time-getservertime through the SDK", m_SdkMs);
        m_Http.Dispose();
        m_Client.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Bare.DisposeAsync().AsTask().GetAwaiter().GetResult();
        m_Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(m_Directory, true); } catch (IOException) { }
    }
}
