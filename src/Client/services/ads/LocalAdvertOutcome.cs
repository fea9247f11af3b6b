namespace Pitwall.Client.Services.Ads;

/// <summary>How the desktop's stand-in advert ends when the player does nothing.</summary>
public enum LocalAdvertOutcome
{
    /// <summary>Plays to its end, pays the reward, then closes.</summary>
    Watched = 0,
    /// <summary>Closed before the reward.</summary>
    Skipped = 1,
    /// <summary>The network cannot show it.</summary>
    Failed = 2,
}
