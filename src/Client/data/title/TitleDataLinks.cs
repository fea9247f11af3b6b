namespace Pitwall.Client.Data.Title;

/// <summary>
/// The title records' questions to the current client's session. Outside a client (a record read on its own) every
/// answer stands for "not loaded".
/// </summary>
public static class TitleDataLinks
{
    private static ITitleDataSession? Current => ClientContext.Current?.TitleSession;

    public static int? SharedSeasonIteration() => Current?.SharedSeasonIteration;

    public static int? SharedSeasonDays() => Current?.SharedSeasonDays;

    public static int SimulatorAveragePlayerLevel() => Current?.SimulatorAveragePlayerLevel ?? 1;
}
