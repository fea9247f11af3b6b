namespace Pitwall.Client.UI.Text;

/// <summary>
/// The session's game state as the text variables read it. A null answer means the data is not there
/// (no session, no team, records not loaded) and makes the variable fail.
/// </summary>
public interface ITextVariableSource
{
    /// <summary>The team name of the player's own team.</summary>
    string? PlayerTeamName { get; }

    /// <summary>The player's profile display name.</summary>
    string? PlayerDisplayName { get; }

    /// <summary>The corrected championship index of a race (the given race record, or the player's current race when null).</summary>
    int? GetCorrectedChampionshipRaceIndex(object? race);

    /// <summary>The number of championship races of the current season.</summary>
    int? ChampionshipRaceCount { get; }

    /// <summary>The team ids of the player's current season in stored order.</summary>
    IReadOnlyList<string>? SeasonTeamIds { get; }

    /// <summary>The team name of a rival team by id (the tutorial's teams while a tutorial race is shown).</summary>
    string? GetRivalTeamName(string teamId);

    /// <summary>The name of a random press outlet of the tweet data.</summary>
    string? GetRandomPressOutletName();

    /// <summary>A random generated fan of the tweet data.</summary>
    object? GetRandomFan();
}
