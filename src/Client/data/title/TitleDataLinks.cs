namespace Pitwall.Client.Data;

/// <summary>
/// What the title records read of other data objects (shared season data, the player's simulator group). The
/// session points these at its data objects; the defaults stand for "not loaded".
/// </summary>
public static class TitleDataLinks
{
    /// <summary>The shared season data's season iteration; null while it is not loaded.</summary>
    public static Func<int?> SharedSeasonIteration { get; set; } = static () => null;

    /// <summary>The shared season data's race days; null while it is not loaded.</summary>
    public static Func<int?> SharedSeasonDays { get; set; } = static () => null;

    /// <summary>The average player level of the player's simulator group.</summary>
    public static Func<int> SimulatorAveragePlayerLevel { get; set; } = static () => 1;

    public static void Reset()
    {
        SharedSeasonIteration = static () => null;
        SharedSeasonDays = static () => null;
        SimulatorAveragePlayerLevel = static () => 1;
    }
}
