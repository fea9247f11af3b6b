namespace Pitwall.Client.Teams;

/// <summary>A badge backing, drawn white and tinted with the trim colour of the team's colour set.</summary>
public class TeamBadgeBackground : BaseCosmetic
{
    /// <summary>The backing in the art atlases, "Atlas/Sprite".</summary>
    public string Backing = "";
}
