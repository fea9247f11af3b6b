namespace Pitwall.LocalBackend.World;

/// <summary>
/// The races and laps the race jobs keep parsed from one step to the next: a race is read at its set-up, at each
/// lap lock and at its finish, each lap at its lock and again at the finish, which forgets them. One a backend.
/// </summary>
public sealed class RaceDocuments
{
    internal ParsedDocuments<RaceDoc> Races { get; } = new(2_048);

    internal ParsedDocuments<LapDoc> Laps { get; } = new(32_768);
}
