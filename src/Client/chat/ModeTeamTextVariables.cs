namespace Pitwall.Client.Chat;

/// <summary>
/// The game's text variables with the player's team named as the chat shows it: in the national chat a tweet about
/// the team is about the national team, whose name the club's would otherwise take.
/// </summary>
public sealed class ModeTeamTextVariables : ITextVariableSource
{
    private readonly ITextVariableSource m_Inner;
    private readonly string m_TeamName;

    public ModeTeamTextVariables(ITextVariableSource inner, string teamName)
    {
        m_Inner = inner;
        m_TeamName = teamName;
    }

    public string? PlayerTeamName => m_TeamName;
    public string? PlayerDisplayName => m_Inner.PlayerDisplayName;
    public int? GetCorrectedChampionshipRaceIndex(object? race) => m_Inner.GetCorrectedChampionshipRaceIndex(race);
    public int? ChampionshipRaceCount => m_Inner.ChampionshipRaceCount;
    public IReadOnlyList<string>? SeasonTeamIds => m_Inner.SeasonTeamIds;
    public string? GetRivalTeamName(string teamId) => m_Inner.GetRivalTeamName(teamId);
    public string? GetRandomPressOutletName() => m_Inner.GetRandomPressOutletName();
    public object? GetRandomFan() => m_Inner.GetRandomFan();

    /// <summary>Runs a text build with the team of the current mode as the player's team; the game's own source after.</summary>
    public static T WithTeam<T>(TeamsData.TeamData? team, Func<T> build)
    {
        ClientContext? context = ClientContext.Current;
        ITextVariableSource? inner = context?.TextVariables;
        if (context == null || inner == null || team == null)
            return build();
        context.TextVariables = new ModeTeamTextVariables(inner, team.TeamName);
        try
        {
            return build();
        }
        finally
        {
            context.TextVariables = inner;
        }
    }
}
