using System.Text.Json.Nodes;

namespace Pitwall.LocalBackend.World;

/// <summary>A team document's members as racing reads them, and whether any of them is a player.</summary>
public sealed class TeamRoster
{
    private TeamRoster(List<RaceTeams.Member> members, bool hasPlayers)
    {
        Members = members;
        HasPlayers = hasPlayers;
    }

    public List<RaceTeams.Member> Members { get; }

    /// <summary>True when a member is not marked a bot (as the team's chat counts its players).</summary>
    public bool HasPlayers { get; }

    public static TeamRoster Of(JsonObject? team) => new(RaceTeams.Members(team),
        team?["Members"] is JsonArray members && members.OfType<JsonObject>().Any(m => !(m["Bot"]?.GetValue<bool>() ?? false)));

    /// <summary>As <see cref="Of(JsonObject?)"/> from the team's text, its tree never built.</summary>
    internal static TeamRoster Of(ReadOnlySpan<byte> team)
    {
        var members = RaceTeams.MembersOf(team, out bool hasPlayers);
        return new TeamRoster(members, hasPlayers);
    }
}
