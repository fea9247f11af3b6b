namespace Pitwall.Client.Shell;

/// <summary>
/// Where the shell finds the services that the rest of the client provides. Each has a harmless default;
/// the host (or a test) replaces them before the root object starts.
/// </summary>
public static class ShellServices
{
    public static IBackendStartup Backend { get; set; } = new UnwiredBackendStartup();

    /// <summary>Makes the data of a new session; called by <see cref="Game.CreateGame"/>.</summary>
    public static Func<ISessionData> SessionDataFactory { get; set; } = static () => new GameSessionData();

    /// <summary>Answers the country lookup's GET; null on any failure.</summary>
    public static Func<string, CancellationToken, Task<string?>> HttpGet { get; set; } = DefaultHttpGet;

    /// <summary>Maps a two-letter country code to its country-code number; null when it names no member.</summary>
    public static Func<string, int?> ResolveCountryCode { get; set; } = static _ => null;

    /// <summary>Starts the text service (language, string tables).</summary>
    public static Action StartLocalisation { get; set; } = Localisation.Start;

    /// <summary>A feature toggle of the balance document; false until title data is wired.</summary>
    public static Func<string, bool> IsFeatureToggleOn { get; set; } = static _ => false;

    /// <summary>Opens a link in the browser or store; the desktop stand-in logs it.</summary>
    public static Action<string> OpenUrl { get; set; } = static url => Pitwall.Engine.Log.Info("Open link: " + url, "Platform");

    public static void Reset()
    {
        Backend = new UnwiredBackendStartup();
        SessionDataFactory = static () => new GameSessionData();
        HttpGet = DefaultHttpGet;
        ResolveCountryCode = static _ => null;
        StartLocalisation = Localisation.Start;
        IsFeatureToggleOn = static _ => false;
        OpenUrl = static url => Pitwall.Engine.Log.Info("Open link: " + url, "Platform");
    }

    private static readonly HttpClient s_Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    private static async Task<string?> DefaultHttpGet(string url, CancellationToken token)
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
