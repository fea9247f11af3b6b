/*
 * Passes each IParticleCounters call to a delegate that can be replaced, so a test records writes
 * or supplies values by assigning a property.
 */
namespace Pitwall.Client.Tests.UI;

/// <summary>Counters the test reads: each write, refresh and sound goes where the test says.</summary>
public sealed class FakeParticleCounters : IParticleCounters
{
    /// <summary>
    /// Answers null for any currency until replaced, so a reader gets no value rather than zero.
    /// </summary>
    public Func<UserData.CurrencyType, int?> Value { get; set; } = static _ => null;
    public Action<UserData.CurrencyType, int> OnSet { get; set; } = static (_, _) => { };
    public Action<UserData.CurrencyType> OnRefresh { get; set; } = static _ => { };
    public Action OnSound { get; set; } = static () => { };
    public UserData? User { get; set; }

    public int? CurrencyValue(UserData.CurrencyType currency) => Value(currency);
    public void SetCounter(UserData.CurrencyType currency, int value) => OnSet(currency, value);
    public void RefreshCounter(UserData.CurrencyType currency) => OnRefresh(currency);
    public void PlayCurrencySound() => OnSound();
}
