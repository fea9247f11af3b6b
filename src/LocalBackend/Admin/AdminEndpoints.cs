using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Seed;

namespace Pitwall.LocalBackend.Admin;

/// <summary>Loopback-only routes behind the admin token: reset the world, export every document, move the clock.</summary>
internal static class AdminEndpoints
{
    public const string HEADER = "X-Admin-Token";

    public static async Task ResetAsync(HttpContext http, BackendServices services, string adminToken)
    {
        if (!await AllowedAsync(http, adminToken)) return;
        int seeded = await services.Store.WriteAsync(services.Clock.NowMs, tx =>
        {
            var paths = new List<string>();
            using (var c = tx.Command("SELECT path FROM docs"))
            using (var r = c.ExecuteReader())
                while (r.Read()) paths.Add(r.GetString(0));
            foreach (string path in paths) tx.Delete(path);
            using (var c = tx.Command("DELETE FROM jobs")) c.ExecuteNonQuery();
            return Seeder.Load(tx, services.Options.SeedDirectory ?? Seeder.DefaultDirectory);
        });
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(new JsonObject { ["seeded"] = seeded }.ToJsonString());
    }

    public static async Task ExportAsync(HttpContext http, BackendServices services, string adminToken)
    {
        if (!await AllowedAsync(http, adminToken)) return;
        var documents = new JsonObject();
        using (var connection = services.Store.OpenReader())
        using (var c = connection.CreateCommand())
        {
            c.CommandText = "SELECT path, data FROM docs ORDER BY path";
            using var r = c.ExecuteReader();
            while (r.Read()) documents[r.GetString(0)] = JsonNode.Parse(r.GetString(1));
        }
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(new JsonObject { ["documents"] = documents }.ToJsonString());
    }

    /// <summary>The longest advance one call may ask for: a few seasons.</summary>
    public const long MAX_ADVANCE_SECONDS = 400L * 24 * 3600;

    /// <summary>
    /// Moves the server clock forward by "advanceSeconds" (0 only reports), running everything due in the skipped
    /// time in order, and answers {"now": server ms}.
    /// </summary>
    public static async Task ClockAsync(HttpContext http, BackendServices services, string adminToken)
    {
        if (!await AllowedAsync(http, adminToken)) return;
        long seconds = -1;
        bool read;
        try
        {
            // A key given twice is refused: which of the two would count is anyone's guess.
            using var body = await System.Text.Json.JsonDocument.ParseAsync(http.Request.Body, WireJson.DOCUMENT_OPTIONS, http.RequestAborted);
            read = body.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object
                   && body.RootElement.TryGetProperty("advanceSeconds", out var value)
                   && value.ValueKind == System.Text.Json.JsonValueKind.Number && value.TryGetInt64(out seconds);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
            services.Logger.LogDebug(e, "A clock request that is not JSON");
            read = false;
        }
        if (!read)
        {
            await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, "Send {\"advanceSeconds\": N} with one whole number N.", "at admin");
            return;
        }
        if (seconds < 0 || seconds > MAX_ADVANCE_SECONDS)
        {
            await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.INVALID_ARGUMENT, "advanceSeconds must be 0 to " + MAX_ADVANCE_SECONDS + ".", "at admin");
            return;
        }
        await Pitwall.LocalBackend.World.WorldJobs.EnsureStartedAsync(services);
        long now = await services.Scheduler.AdvanceToAsync(services, services.Clock.NowMs + seconds * 1000);
        http.Response.ContentType = "application/json";
        await http.Response.WriteAsync(new JsonObject { ["now"] = now }.ToJsonString());
    }

    internal static async Task<bool> AllowedAsync(HttpContext http, string adminToken)
    {
        var remote = http.Connection.RemoteIpAddress;
        if (remote == null || !System.Net.IPAddress.IsLoopback(remote))
        {
            await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.PERMISSION_DENIED, "Admin routes answer loopback callers only.", "at admin");
            return false;
        }
        string given = http.Request.Headers[HEADER].ToString();
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(adminToken)))
        {
            await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.UNAUTHENTICATED, "The admin token is missing or wrong.", "at admin");
            return false;
        }
        return true;
    }
}
