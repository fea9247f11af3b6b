namespace Pitwall.Client.UI.Particles;

/// <summary>The counters a reward flight lands on: their values, the player data a level-up writes, the landing sound.</summary>
public interface IParticleCounters
{
    /// <summary>The player's current value of a currency; null when there is no player data to read.</summary>
    int? CurrencyValue(UserData.CurrencyType currency);

    /// <summary>Writes a counter (hard currency, energy, XP) as a particle lands.</summary>
    void SetCounter(UserData.CurrencyType currency, int value);

    /// <summary>Puts a counter back to the player's true value.</summary>
    void RefreshCounter(UserData.CurrencyType currency);

    /// <summary>The player data a level-up writes.</summary>
    UserData? User { get; }

    void PlayCurrencySound();
}
