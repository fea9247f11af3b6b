/*
 * Holds the last path segment of documents that client and backend both address, split into nested
 * classes by the collection the segment belongs to. DocumentPaths supplies the rest of the path: a
 * player id goes to PlayerDocument, a team id to TeamDocument, a shared id to SharedDocument and a
 * title id to TitleDocument. The ids are plain strings, so the compiler accepts one passed to the
 * wrong builder, and the path then names a different document.
 */
namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>The ids of the documents both sides name, by the collection they sit in.</summary>
public static class DocumentIds
{
    /// <summary>"Users/{user}/PlayerData/{id}".</summary>
    public static class Player
    {
        /// <summary>
        /// PlayerDocument("u1", PROFILE_DATA) gives "Users/u1/PlayerData/ProfileData".
        /// </summary>
        public const string PROFILE_DATA = "ProfileData";
        public const string GAME_DATA = "GameData";
        public const string SUBSCRIBED_DATA = "SubscribedData";
        public const string MINI_GAMES = "MiniGames";
        public const string PLAYER_STATS = "PlayerStats";
        public const string PLAYER_COSMETIC_UNLOCKS = "PlayerCosmeticUnlocks";
        public const string PLAYER_STORE_DATA = "PlayerStoreData";
        public const string PUSH_MESSAGES = "PushMessages";
    }

    /// <summary>"Teams/{team}/TeamDataCollection/{id}".</summary>
    public static class Team
    {
        /// <summary>
        /// The id is distinct from the collection's name: TeamDocument("t1", TEAM_DATA) gives
        /// "Teams/t1/TeamDataCollection/TeamData".
        /// </summary>
        public const string TEAM_DATA = "TeamData";
        public const string TEAM_CHAT = "TeamChat";
        public const string TEAM_PRESENCE = "TeamPresence";
        public const string TEAM_STATS = "TeamStats";
        public const string TEAM_COSMETIC_UNLOCKS = "TeamCosmeticUnlocks";
    }

    /// <summary>"Shared/{id}".</summary>
    public static class Shared
    {
        public const string GLOBAL_LEADERBOARD = "GlobalLeaderboard";
        public const string SEASON_PASS_DATA = "SeasonPassData";
        public const string PREVIOUS_SEASON_PASS_DATA = "PreviousSeasonPassData";
        public const string SEASON_DATA = "SeasonData";
        public const string NEWS = "News";
        public const string WORLD_CUP_DATA = "WorldCupData";
    }

    /// <summary>"TitleData/{client version}/Docs/{id}".</summary>
    public static class Title
    {
        public const string BALANCE = "Balance";
        public const string CARD_BALANCE = "CardBalance";
        public const string TIERS = "Tiers";
        /// <summary>
        /// CupType numbers the cups in this document's order, so reordering one without the other
        /// changes which cup an index means.
        /// </summary>
        public const string CUPS = "Cups";
        public const string STORE = "Store";
        public const string TUTORIAL_BALANCE = "TutorialBalance";
        public const string DAILY_JACKPOT_BALANCE = "DailyJackpotBalance";
        public const string SEASON_PASS = "SeasonPass";
        public const string TEAM_COSMETICS = "TeamCosmetics";
        public const string PLAYER_COSMETICS = "PlayerCosmetics";
        public const string DICE_BALANCE = "DiceBalance";
        public const string SIMULATOR_DICE_BALANCE = "SimulatorDiceBalance";
        public const string BOTS_BALANCE = "BotsBalance";
        public const string SERVER_LOC = "ServerLoc";
    }
}
