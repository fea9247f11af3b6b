namespace Pitwall.Client.Teams;

/// <summary>The flag of one country of the nationality table.</summary>
public class NationalFlagIcon : BaseCosmetic
{
    public Nationality.Country Country;

    /// <summary>The flag in the art atlases, "Flags/Sprite".</summary>
    public string Icon = "";
}
