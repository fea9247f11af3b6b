namespace Pitwall.Client.Services.Notifications;

/// <summary>What the schedule is made from: the device clock and the game data of the moment the player leaves.</summary>
public interface INotificationFacts
{
    /// <summary>The device's local time.</summary>
    DateTime Now { get; }

    bool GameActiveAndReady { get; }

    bool MainTutorialFinished { get; }

    /// <summary>
    /// The season's combined race list (null entries where a race is missing); null without a player season record
    /// or a current race.
    /// </summary>
    IReadOnlyList<RaceFact?>? Races { get; }

    /// <summary>Time until energy is full while refilling; null otherwise.</summary>
    TimeSpan? EnergyFullIn { get; }

    /// <summary>Time to the next refill step when the tutorial wants its note and energy is refilling; null otherwise.</summary>
    TimeSpan? TutorialEnergyIn { get; }

    DateTime? NextSaleStart { get; }

    DateTime? NextSimulatorStart { get; }

    /// <summary>The corrected end of the running simulator event, else of the next one.</summary>
    DateTime? SimulatorEventEnd { get; }

    /// <summary>The corrected end of the simulator event whose rewards wait to be collected.</summary>
    DateTime? SimulatorToCollectEnd { get; }

    /// <summary>The player's daily jackpot game; null without one.</summary>
    JackpotFact? Jackpot { get; }

    string Localise(LocId id);

    /// <summary>A uniformly random index in [0, length).</summary>
    int RandomIndex(int length);

    /// <summary>Tells the player the phone does not let the game post notifications.</summary>
    void ShowPermissionDialog(LocId title, LocId text, LocId button);
}

/// <summary>One race of the season list: finished or not, its corrected start, a championship race or not.</summary>
public readonly record struct RaceFact(bool Finished, DateTime Start, bool Championship);

/// <summary>The daily jackpot game: its corrected time and whether it is still being played.</summary>
public readonly record struct JackpotFact(DateTime Timestamp, bool Active);
