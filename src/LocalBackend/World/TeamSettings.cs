using Pitwall.LocalBackend.Functions;

namespace Pitwall.LocalBackend.World;

/// <summary>A leader's settings for a team, checked as a whole before any of them is applied.</summary>
public sealed class TeamSettings
{
    public const int COSMETIC_SLOTS = 5;
    public const int TAG_COUNT = 6;
    public const int MAX_COSMETIC_ID = 10_000;

    private TeamSettings(string name, int band, int[] cosmetics, List<int> tags, int recruitment)
    {
        Name = name;
        Band = band;
        Cosmetics = cosmetics;
        Tags = tags;
        Recruitment = recruitment;
    }

    public string Name { get; }
    public int Band { get; }
    public int[] Cosmetics { get; }
    public List<int> Tags { get; }
    public int Recruitment { get; }

    /// <summary>The settings, or an invalid-argument refusal naming what is wrong (a name that breaks the name rules first).</summary>
    public static TeamSettings From(string? name, int band, int[]? cosmetics, List<int>? tags, int recruitment, TitleBalance balance)
    {
        // The player names' rule: a team name is shown to everyone just as a player's is.
        Players.CheckDisplayName(name, "The team name");
        if (band < 0 || band >= balance.TeamMinLevels.Length)
            throw FunctionException.InvalidArgument("MinLevelIndex must name a level band.");
        return new TeamSettings(name!, band, CheckCosmetics(cosmetics, COSMETIC_SLOTS), CheckTags(tags), CheckRecruitment(recruitment));
    }

    public static int[] CheckCosmetics(int[]? cosmetics, int slots)
    {
        if (cosmetics == null || cosmetics.Length < 3 || cosmetics.Length > COSMETIC_SLOTS || cosmetics.Any(c => c < 0 || c > MAX_COSMETIC_ID))
            throw FunctionException.InvalidArgument("TeamCosmetics must hold " + slots + " cosmetic ids.");
        var result = new int[COSMETIC_SLOTS];
        Array.Copy(cosmetics, result, cosmetics.Length);
        return result;
    }

    private static List<int> CheckTags(List<int>? tags)
    {
        if (tags == null)
            return new List<int>();
        if (tags.Any(t => t < 0 || t >= TAG_COUNT))
            throw FunctionException.InvalidArgument("Tags must be tag numbers 0 to " + (TAG_COUNT - 1) + ".");
        return tags.Distinct().OrderBy(t => t).ToList();
    }

    private static int CheckRecruitment(int state)
    {
        if (state is < RecruitmentStates.OPEN or > RecruitmentStates.LOCKED)
            throw FunctionException.InvalidArgument("RecruitState must be 0, 1 or 2.");
        return state;
    }

    public void ApplyTo(TeamDocument team)
    {
        team.TeamName = Name;
        team.MinPlayerLevelIdx = Band;
        team.TeamCosmetics = Cosmetics;
        team.Tags = Tags;
        team.RecruitmentState = Recruitment;
    }
}
