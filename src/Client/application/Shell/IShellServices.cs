namespace Pitwall.Client.Application.Shell;

/// <summary>What the shell asks of the rest of the client and of its host: session data, the web, countries, texts, toggles and links.</summary>
public interface IShellServices
{
    /// <summary>Makes the data of a new session; called by <see cref="Game.CreateGame"/>.</summary>
    ISessionData CreateSessionData();

    /// <summary>Answers the country lookup's GET; null on any failure.</summary>
    Task<string?> HttpGet(string url, CancellationToken token);

    /// <summary>Maps a two-letter country code to its country-code number; null when it names no member.</summary>
    int? ResolveCountryCode(string code);

    /// <summary>Starts the text service (language, string tables).</summary>
    void StartLocalisation();

    /// <summary>A feature toggle of the balance document; false while there is none.</summary>
    bool IsFeatureToggleOn(string key);

    /// <summary>Opens a link in the browser or store.</summary>
    void OpenUrl(string url);

    /// <summary>Tells the backend the player's new display language; asked only while a session is ready.</summary>
    void UpdateLanguage(DeviceLanguage language);
}
