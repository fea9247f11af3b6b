/// <summary>
/// Stand-in for the energy manager until energy lands: its set-up only logs; replies' energy parts are stored in the
/// player's game data with the change and update events raised, so reward replies apply in full.
/// </summary>
public class EnergyManager : BaseGameManager
{
    /// <summary>The energy part of replies.</summary>
    public class EnergyDataResponse
    {
        public int Energy;
        public long EnergyRefillStartTimestamp;
        public long BatteryUpgradeEndTimestamp;
    }

    public int SetupCalls { get; private set; }

    /// <summary>The new energy, when a reply changed it.</summary>
    public static event Action<int>? OnEnergyChanged
    {
        add => E.OnEnergyChanged += value;
        remove => E.OnEnergyChanged -= value;
    }

    private static EventState E => Pitwall.Client.ClientContext.Statics<EventState>();

    /// <summary>The handlers of this client: two clients in one process never hear each other.</summary>
    private sealed class EventState
    {
        public Action<int>? OnEnergyChanged;
        public Action? OnEnergyUpdated;
    }

    public static event Action? OnEnergyUpdated
    {
        add => E.OnEnergyUpdated += value;
        remove => E.OnEnergyUpdated -= value;
    }

    public void Setup()
    {
        SetupCalls++;
        SetupAutoEnergy();
    }

    /// <summary>The player's energy now; 0 without game data.</summary>
    public int currentEnergy => Game.instance?.UserData.gameData?.Energy ?? 0;

    public int SetupAutoEnergyCalls { get; private set; }

    /// <summary>The energy refill will recompute the battery and refill state here; the stand-in only counts.</summary>
    public void SetupAutoEnergy() => SetupAutoEnergyCalls++;

    /// <summary>Stores an energy part in the game data; raises the changed event when the energy differs and the updated event when asked.</summary>
    public static void ParseEnergy(EnergyDataResponse? response, UserData.PlayerGameData? gameData, bool update, bool setupAutoEnergy)
    {
        if (response == null || gameData == null)
            return;
        bool changed = response.Energy != gameData.Energy;
        gameData.Energy = response.Energy;
        gameData.EnergyRefillStartTimestamp = response.EnergyRefillStartTimestamp;
        gameData.BatteryUpgradeEndTimestamp = response.BatteryUpgradeEndTimestamp;
        if (changed)
            E.OnEnergyChanged?.Invoke(response.Energy);
        if (update)
            E.OnEnergyUpdated?.Invoke();
    }
}
