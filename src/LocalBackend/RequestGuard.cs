using System.Net;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Functions;

namespace Pitwall.LocalBackend;

/// <summary>
/// What every request passes first: a Host the backend serves and no browser Origin it was not told of (so a web
/// page can neither call it blindly nor read it through DNS rebinding), and bad input answered as a client error.
/// </summary>
internal static class RequestGuard
{
    public static Func<HttpContext, RequestDelegate, Task> Create(BackendServices services)
    {
        var options = services.Options;
        var hosts = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "127.0.0.1", "localhost", "[::1]", "::1" };
        if (!options.ListenAddress.Equals(IPAddress.Any) && !options.ListenAddress.Equals(IPAddress.IPv6Any))
            hosts.Add(options.ListenAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? "[" + options.ListenAddress + "]" : options.ListenAddress.ToString());
        foreach (string host in options.AllowedHosts) hosts.Add(host);
        var origins = new HashSet<string>(options.AllowedOrigins, StringComparer.OrdinalIgnoreCase);
        return async (http, next) =>
        {
            if (!hosts.Contains(http.Request.Host.Host))
            {
                await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.PERMISSION_DENIED, "This backend does not serve that host.", "at request");
                return;
            }
            string? origin = http.Request.Headers.Origin;
            if (origin != null && !origins.Contains(origin))
            {
                await CallableEndpoint.WriteErrorAsync(http, ErrorStatus.PERMISSION_DENIED, "Calls from this origin are not allowed.", "at request");
                return;
            }
            // A body the client sent wrong (a chunk size past any number) is the client's fault, whatever route reads it.
            http.Request.Body = new ClientBodyStream(http.Request.Body);
            try { await next(http); }
            catch (BadHttpRequestException e)
            {
                // A body too large, a broken chunk, a bad form: the client's fault, not the server's.
                services.Logger.LogDebug(e, "A bad request to {Path}", http.Request.Path);
                await TryWriteErrorAsync(http, e.StatusCode, "The request is malformed or too large.");
            }
            catch (InvalidDataException e)
            {
                services.Logger.LogDebug(e, "A malformed body to {Path}", http.Request.Path);
                await TryWriteErrorAsync(http, StatusCodes.Status400BadRequest, "The request body is malformed.");
            }
            catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
            {
                // the client went away
            }
            catch (Exception e)
            {
                services.Logger.LogError(e, "A request to {Path} failed", http.Request.Path);
                await TryWriteErrorAsync(http, StatusCodes.Status500InternalServerError, "Internal error.");
            }
        };
    }

    private static async Task TryWriteErrorAsync(HttpContext http, int status, string message)
    {
        if (http.Response.HasStarted) return;
        http.Response.Clear();
        string name = status switch
        {
            StatusCodes.Status413PayloadTooLarge => ErrorStatus.RESOURCE_EXHAUSTED,
            < 500 => ErrorStatus.INVALID_ARGUMENT,
            _ => ErrorStatus.INTERNAL,
        };
        await CallableEndpoint.WriteErrorAsync(http, name, message, "at request", status);
    }
}
