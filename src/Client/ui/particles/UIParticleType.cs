/*
 * Numbers the particle types; the values index the settings array, so Count stays last.
 */
namespace Pitwall.Client.UI.Particles;

public enum UIParticleType
{
    HardCurrency = 0,
    XP = 1,
    Energy = 2,
    Speed = 3,
    Defend = 4,
    Count = 5,
}
