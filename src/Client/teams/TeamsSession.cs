using Pitwall.Client.Data;
using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>
/// What the cosmetics and the team screens read of the session: its managers and data objects, the signed-in
/// player's nationality and unlocks and the club team's unlocks. One place, so nothing here reaches into the session
/// on its own; the session points the links at its objects when it makes them.
/// </summary>
public static class TeamsSession
{
    /// <summary>The session's player cosmetics manager.</summary>
    public static Func<PlayerCosmeticsManager?> Players { get; set; } = static () => Game.instance?.playerCosmeticsManager;

    /// <summary>The session's team cosmetics manager.</summary>
    public static Func<TeamCosmeticsManager?> Teams { get; set; } = static () => Game.instance?.teamCosmeticsManager;

    /// <summary>The signed-in player's data object; none without a session.</summary>
    public static Func<UserData?> User { get; set; } = static () => Game.instance?.UserData;

    /// <summary>The title balance document; none before the title data has arrived.</summary>
    public static Func<BalanceDataDocument?> Balance { get; set; } = static () => Game.instance?.TitleData.BalanceData;

    /// <summary>Whether the main tutorial is finished (true without a session: nothing then holds the player back).</summary>
    public static Func<bool> MainTutorialFinished { get; set; } = static () => Game.instance?.tutorialManager.MainTutorialFinished ?? true;

    /// <summary>The player's nationality from the game document; none without a session or document.</summary>
    public static Nationality.Country? PlayerNationality => User()?.gameData is UserData.PlayerGameData data ? (Nationality.Country)data.NationalityID : null;

    /// <summary>The player's unlocked icon ids; none without an unlock document.</summary>
    public static IReadOnlyList<int>? PlayerUnlockedIcons => User()?.unlockedCosmetics?.Icons;

    /// <summary>The club team's unlocked ids of one cosmetics slot; none without a team unlock document.</summary>
    public static IReadOnlyList<int>? TeamUnlocked(TeamCosmetics.CosmeticsIndex slot)
    {
        TeamsData.TeamCosmeticUnlocksData? unlocks = Pitwall.Client.ClientContext.Require().TeamSession.Teams?.TeamCosmeticUnlocks;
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
    public static bool TeamUnlockContains(TeamCosmetics.CosmeticsIndex slot, int id) => Pitwall.Client.ClientContext.Require().TeamSession.Teams?.TeamCosmeticUnlocks?.Contains((int)slot, id) == true;

    /// <summary>The signed-in account's user id (empty before sign-in).</summary>
    public static string SignedInUserId => Pitwall.Client.ClientContext.Require().Player.SignedInUserId;

    /// <summary>
    /// A player's Facebook id and picture address: the signed-in player's own profile at once, another player's
    /// profile once read. Answers on the main thread.
    /// </summary>
    public static Action<string, Action<string, string>> FacebookProfile { get; set; } = DefaultFacebookProfile;

    /// <summary>A player's downloaded Facebook picture (none when it cannot be had), answered on the main thread.</summary>
    public static Action<string, string, Action<string, Sprite?>> FacebookPicture { get; set; } = DefaultFacebookPicture;

    private static void DefaultFacebookProfile(string playerId, Action<string, string> answer)
    {
        UserData.PlayerProfileData? own = User()?.profile;
        if (own != null && playerId == own.ID)
        {
            answer(own.FacebookID, own.ProfilePic);
            return;
        }
        PlayerProfileCache? cache = App.instance?.playerProfileCache;
        if (cache == null)
            answer("", "");
        else
            cache.CachePlayerProfile(playerId, profile => answer(profile.FacebookID, profile.ProfilePic));
    }

    private static void DefaultFacebookPicture(string userId, string address, Action<string, Sprite?> answer)
    {
        FBProfilePicCache? cache = App.instance?.fbProfilePicCache;
        if (cache != null)
            cache.GetUserProfileImage(userId, address, answer);
        else if (GameLoop.Current is GameLoop loop)
            loop.Posts.Post(() => answer(userId, null));
        else
            answer(userId, null);
    }
}
