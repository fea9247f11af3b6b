namespace Pitwall.Client.Data.Player;

/// <summary>What the social picture cache asks of the client: the picture service, the clock, the screen on show and the season's bots.</summary>
public interface IPictureCacheSession
{
    /// <summary>The social network's picture endpoint.</summary>
    string PictureEndpoint { get; }

    /// <summary>The social-network SDK is initialised.</summary>
    bool SocialSdkInitialised { get; }

    /// <summary>The engine clock in seconds.</summary>
    float Clock { get; }

    /// <summary>The class name of the screen shown now; null without one.</summary>
    string? CurrentScreenName { get; }

    /// <summary>Fetches an address's bytes; null on any failure.</summary>
    Task<byte[]?> Download(string address);

    /// <summary>The user is a bot member of one of the current season's teams (asked only while the session is ready).</summary>
    bool IsSeasonBotMember(string userId);
}
