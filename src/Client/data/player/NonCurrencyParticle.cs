namespace Pitwall.Client.Data.Player;

/// <summary>Kinds of flights that are not currencies; the number is the particle type of the widgets.</summary>
public enum NonCurrencyParticle
{
    Defend = 4,
}
