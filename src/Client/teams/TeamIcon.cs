namespace Pitwall.Client.Teams;

/// <summary>A badge logo.</summary>
public class TeamIcon : BaseCosmetic
{
    /// <summary>The logo in the art atlases, "Atlas/Sprite".</summary>
    public string Icon = "";
}
