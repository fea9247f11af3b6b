namespace Pitwall.Client.Data.Title;

/// <summary>What the title records read of other data objects: the shared season data and the player's simulator group.</summary>
public interface ITitleDataSession
{
    /// <summary>The shared season data's season iteration; null while it is not loaded.</summary>
    int? SharedSeasonIteration { get; }

    /// <summary>The shared season data's race days; null while it is not loaded.</summary>
    int? SharedSeasonDays { get; }

    /// <summary>The average player level of the player's simulator group.</summary>
    int SimulatorAveragePlayerLevel { get; }
}
