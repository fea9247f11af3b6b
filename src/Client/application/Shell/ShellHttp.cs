namespace Pitwall.Client.Application.Shell;

/// <summary>The shell's plain HTTP GET, for hosts that reach the web directly.</summary>
public static class ShellHttp
{
    private static readonly HttpClient s_Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>The body of a successful GET; null on any failure.</summary>
    public static async Task<string?> GetAsync(string url, CancellationToken token)
    {
        try
        {
            using HttpResponseMessage reply = await s_Http.GetAsync(url, token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
                return null;
            return await reply.Content.ReadAsStringAsync(token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            return null;
        }
    }
}
