/*
 * Gets each benchmark client an account by exchanging a random device ID for a custom token and
 * signing in with it, and builds the argument set that backend calls share.
 */
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;

namespace Pitwall.Bench;

/// <summary>Signed-in clients and call envelopes for the backend benchmarks.</summary>
internal static class BenchClients
{
    /// <summary>A client signed in with a fresh device account.</summary>
    public static async Task<BackendClient> SignedInAsync(string backendUrl)
    {
        var client = new BackendClient(new BackendOptions { BackendUrl = backendUrl });
        // 64 hex characters: each call is a new device, and the text needs no JSON escaping.
        string device = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        // The uid is empty because no account exists yet.
        var reply = await client.Functions.CallByUrlAsync("https://auth-customtoken.bench", Envelope("", "{\"DeviceID\":\"" + device + "\"}"));
        await client.Auth.SignInWithCustomTokenAsync(JsonNode.Parse(reply.Text!)!["Token"]!.GetValue<string>());
        return client;
    }

    public static Dictionary<string, object?> Envelope(string uid, string request) => new()
    {
        ["Version"] = "0.1.0", ["PlayerId"] = uid, ["SessionId"] = "", ["Environment"] = "dev", ["AppInstanceId"] = null,
        ["ABTest"] = -1, ["DevicePlatform"] = "android", ["Request"] = request,
    };
}
