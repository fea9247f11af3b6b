namespace Pitwall.Client.Economy.Store;

/// <summary>
/// What the store's refill panel shows of the player's energy: the battery count, the balance entry it picks, the
/// refill state and the time to the next refill. The session's energy manager gives the refill; without one it is
/// worked out from the game data and the balance on server time, the way the manager plans it.
/// </summary>
public readonly struct StoreEnergyState
{
    public enum RefillState
    {
        Countdown = 0,
        Claiming = 1,
        AboveMaxCapacity = 2,
    }

    /// <summary>Refill step and cap with no balance entry at all.</summary>
    public const int FALLBACK_REFILL = 5, FALLBACK_CAPACITY = 50;

    public int Batteries { get; init; }
    public int MaxCapacity { get; init; }
    public int RechargeIntervalTime { get; init; }
    public int NextAutoEnergyAmount { get; init; }
    public RefillState State { get; init; }
    public DateTime RefillTime { get; init; }
    public DateTime BatteryUpgradeEnd { get; init; }
    public bool PremiumBattery { get; init; }

    public TimeSpan TimespanToClaim(DateTime now) => RefillTime - now;

    /// <summary>The refill bar's fill: how far the current step has run.</summary>
    public float TimespanToClaimNormalized(DateTime now) =>
        RechargeIntervalTime <= 0 ? 1f : Math.Clamp((float)(1 - TimespanToClaim(now).TotalMinutes / RechargeIntervalTime), 0f, 1f);

    /// <summary>The fill the battery slots show in a state: the step's progress while counting down, empty above the cap, full otherwise.</summary>
    public float Fill(DateTime now) => State switch
    {
        RefillState.Countdown => TimespanToClaimNormalized(now),
        RefillState.AboveMaxCapacity => 0f,
        _ => 1f,
    };

    /// <summary>
    /// What the session's energy manager plans: its state (with the tutorial's hold on refills), its battery's rules
    /// and its refill time; the battery timers still come from the game data.
    /// </summary>
    public static StoreEnergyState From(EnergyManager manager, StoreEnergyState data) => data with
    {
        Batteries = manager.Batteries,
        MaxCapacity = manager.MaxCapacity > 0 ? manager.MaxCapacity : data.MaxCapacity,
        RechargeIntervalTime = manager.RechargeIntervalTime,
        NextAutoEnergyAmount = manager.NextAutoEnergyAmount,
        State = manager.RefillState switch
        {
            EnergyManager.RefillEnergyState.Countdown => RefillState.Countdown,
            EnergyManager.RefillEnergyState.Claiming => RefillState.Claiming,
            _ => RefillState.AboveMaxCapacity,
        },
        RefillTime = manager.EnergyRefillLocalTime,
    };

    /// <summary>
    /// One battery, a second for a premium pass of the current season, one more while an extra battery runs.
    /// A pass of another season counts for nothing.
    /// </summary>
    public static StoreEnergyState Of(UserData.PlayerGameData? game, BalanceDataDocument? balance, int? seasonIteration, DateTime now)
    {
        if (game == null)
            return new StoreEnergyState { Batteries = 1, MaxCapacity = FALLBACK_CAPACITY, NextAutoEnergyAmount = FALLBACK_REFILL, State = RefillState.AboveMaxCapacity };
        bool premium = game.SeasonPass is { Premium: true } pass && seasonIteration is int season && pass.SeasonIteration == season;
        DateTime upgradeEnd = game.BatteryUpgradeEndTimestamp != 0 ? StoreManager.Local(game.BatteryUpgradeEndTimestamp) : DateTime.MinValue;
        int batteries = 1 + (premium ? 1 : 0) + (now < upgradeEnd ? 1 : 0);
        EnergyBalance.EnergyBatteryEntry? entry = balance?.EnergyBalance?.BatteriesData is { Length: > 0 } ? balance.GetEnergyBalanceData(batteries) : null;
        int cap = entry?.MaxCapacity ?? FALLBACK_CAPACITY;
        int step = entry?.RechargeIntervalEnergy ?? FALLBACK_REFILL;
        int interval = entry?.RechargeIntervalTime ?? 0;
        bool counting = game.Energy < cap && game.EnergyRefillStartTimestamp != 0;
        return new StoreEnergyState
        {
            Batteries = entry?.Batteries ?? 1,
            MaxCapacity = cap,
            RechargeIntervalTime = interval,
            NextAutoEnergyAmount = Math.Min(step, Math.Max(0, cap - game.Energy)),
            State = counting ? (now >= StoreManager.Local(game.EnergyRefillStartTimestamp).AddMinutes(interval) ? RefillState.Claiming : RefillState.Countdown) : RefillState.AboveMaxCapacity,
            RefillTime = StoreManager.Local(game.EnergyRefillStartTimestamp).AddMinutes(interval),
            BatteryUpgradeEnd = upgradeEnd,
            PremiumBattery = premium,
        };
    }
}
