
namespace Pitwall.Client.Teams;

/// <summary>
/// The questions the cosmetics and the team screens ask of the current client's session: the signed-in player's
/// nationality and unlocks and the club team's unlocks, read through the context's views.
/// </summary>
public static class TeamsSession
{
    /// <summary>The session of the current client; none outside a client (widgets drawn on their own).</summary>
    public static ITeamsSession? Current => ClientContext.Current?.TeamsSession;

    /// <summary>The player's nationality from the game document; none without a session or document.</summary>
    public static Nationality.Country? PlayerNationality => Current?.User?.gameData is UserData.PlayerGameData data ? (Nationality.Country)data.NationalityID : null;

    /// <summary>The player's unlocked icon ids; none without an unlock document.</summary>
    public static IReadOnlyList<int>? PlayerUnlockedIcons => Current?.User?.unlockedCosmetics?.Icons;

    /// <summary>The club team's unlocked ids of one cosmetics slot; none without a team unlock document.</summary>
    public static IReadOnlyList<int>? TeamUnlocked(TeamCosmetics.CosmeticsIndex slot)
    {
        TeamsData.TeamCosmeticUnlocksData? unlocks = ClientContext.Require().TeamSession.Teams?.TeamCosmeticUnlocks;
        return unlocks == null ? null : slot switch
        {
            TeamCosmetics.CosmeticsIndex.BadgeBackground => unlocks.Badges,
            TeamCosmetics.CosmeticsIndex.BadgeLogo => unlocks.Icons,
            TeamCosmetics.CosmeticsIndex.Colours => unlocks.Colours,
            TeamCosmetics.CosmeticsIndex.Livery => unlocks.Liveries,
            _ => null,
        };
    }

    /// <summary>Whether the club team's unlock document holds the id in that slot (false without one).</summary>
    public static bool TeamUnlockContains(TeamCosmetics.CosmeticsIndex slot, int id) => ClientContext.Require().TeamSession.Teams?.TeamCosmeticUnlocks?.Contains((int)slot, id) == true;

    /// <summary>The signed-in account's user id (empty before sign-in).</summary>
    public static string SignedInUserId => ClientContext.Require().Player.SignedInUserId;
}
