namespace Pitwall.Client.Teams;

/// <summary>A cosmetic record of the catalogue: the id the backend stores and where it comes from.</summary>
public class BaseCosmetic
{
    public int ID;
    public CosmeticSource Source;
}
