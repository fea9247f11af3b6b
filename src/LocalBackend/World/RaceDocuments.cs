using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// What the race jobs keep parsed from one step to the next: a race is read at its set-up, at each lap lock and at
/// its finish, each lap at its lock and again at the finish (which forgets them), as the few numbers those read, and a team's members at each
/// set-up and finish of its races. The rolls keep theirs too: every roll reads its race, its lap and its team.
/// One a backend for the jobs, one for the rolls. The bounds are several times what the seeded world keeps at once
/// (the races set up and not yet finished), so a grown world still fits and races never finished cannot pile up.
/// </summary>
public sealed class RaceDocuments
{
    internal ParsedDocuments<RaceDoc> Races { get; } = new(256);

    /// <summary>What a roll reads of a race: the race document read past its growing parts.</summary>
    internal ParsedDocuments<DiceGame.RaceHeader> RaceHeaders { get; } = new(256);

    /// <summary>The laps as a roll reads and changes them.</summary>
    internal ParsedDocuments<LapDoc> Laps { get; } = new(8_192);

    /// <summary>The laps as the race jobs read them, from the set-up to the finish.</summary>
    internal ParsedDocuments<LapFacts> LapFacts { get; } =
        new(8_192, utf8 => World.LapFacts.Of(System.Text.Json.JsonSerializer.Deserialize<LapDoc>(utf8, Pitwall.BackendSdk.BackendJson.Options)));

    /// <summary>The members of team documents ("Teams/{id}/TeamDataCollection/TeamData").</summary>
    internal ParsedDocuments<TeamRoster> Teams { get; } = new(4_096, utf8 => TeamRoster.Of(utf8));

    /// <summary>
    /// Each bot's personality as drawn for a world seed and the chances it was drawn with (the title's, which a
    /// change of the title replaces): the same every race, so drawn once.
    /// </summary>
    internal int Personality(long seed, string botId, WorldBalance balance)
    {
        if (m_PersonalitySeed != seed || !ReferenceEquals(m_PersonalityChances, balance.BotPersonalityChances) || m_Personalities.Count >= 65_536)
        {
            m_Personalities.Clear();
            (m_PersonalitySeed, m_PersonalityChances) = (seed, balance.BotPersonalityChances);
        }
        if (!m_Personalities.TryGetValue(botId, out int personality))
            m_Personalities[botId] = personality = World.Races.Personality(seed, botId, balance);
        return personality;
    }

    private readonly Dictionary<string, int> m_Personalities = new(StringComparer.Ordinal);
    private long m_PersonalitySeed;
    private List<double>? m_PersonalityChances;

    /// <summary>The same documents' members as a roll reads them: who may roll for the team, whom a gift and an overtake pick.</summary>
    internal ParsedDocuments<TeamMates> Mates { get; } = new(4_096, utf8 => TeamMates.Of(JsonNode.Parse(utf8) as JsonObject));
}
