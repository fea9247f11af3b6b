using Pitwall.Engine.Platform;
using System.Text.Json;

namespace Pitwall.Client.Services.Attribution;

/// <summary>
/// Our stand-in attribution service: every call becomes one JSON line, the latest kept in memory and each appended to
/// a file (rotated past its bound) when one is given. It never raises conversion callbacks and calls no outside host.
/// </summary>
public sealed class LocalAttributionSdk(string? logFile) : IAttributionSdk
{
    /// <summary>The most lines kept in memory; the oldest go first.</summary>
    public const int MAX_LINES = 500;

    private static readonly JsonSerializerOptions s_Json = new() { WriteIndented = false };

    private readonly BoundedLineFile? m_File = logFile == null ? null : new BoundedLineFile(logFile);

    public List<string> Lines { get; } = new();

    public string? LogFile { get; } = logFile;

    public void SetCustomerUserId(string id) => Write(new() { ["op"] = "customer_user_id", ["id"] = id });

    public void SetIsDebug(bool debug) => Write(new() { ["op"] = "debug", ["value"] = debug });

    public void InitSDK(string devKey, string appId, object? conversionHost) =>
        Write(new() { ["op"] = "init", ["app_id"] = appId, ["conversion_data"] = conversionHost != null });

    public void StartSDK() => Write(new() { ["op"] = "start" });

    public void SendEvent(string name, IReadOnlyDictionary<string, string>? parameters) =>
        Write(new() { ["op"] = "event", ["name"] = name, ["parameters"] = parameters });

    public void StartAdRevenue() => Write(new() { ["op"] = "ad_revenue_start" });

    public void LogAdRevenue(string monetisationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> extra) =>
        Write(new()
        {
            ["op"] = "ad_revenue", ["network"] = monetisationNetwork, ["mediation"] = mediationNetwork, ["revenue"] = revenue,
            ["currency"] = currency, ["extra"] = extra,
        });

    public void Log(string text) => Write(new() { ["op"] = "log", ["text"] = text });

    private void Write(Dictionary<string, object?> entry)
    {
        entry["time"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        string line = JsonSerializer.Serialize(entry, s_Json);
        Lines.Add(line);
        if (Lines.Count > MAX_LINES)
            Lines.RemoveRange(0, Lines.Count - MAX_LINES);
        // The file is a record for the developer; losing a line must not stop the game.
        m_File?.Append(line, static message => Pitwall.Engine.Log.Warning("Attribution log not written: " + message));
    }
}
