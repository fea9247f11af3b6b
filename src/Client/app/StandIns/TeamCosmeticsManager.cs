/// <summary>Stand-in for the team cosmetics manager: remembers which teams it was asked to cache.</summary>
public class TeamCosmeticsManager : BaseGameManager
{
    public List<object> UpdatedTeams { get; } = new();

    public void UpdateTeamCosmetics(object team) => UpdatedTeams.Add(team);
}
