/*
 * Gives client and backend one spelling for callable functions, each string being a prefix, a
 * hyphen and an action. The string identifies the function, while the constant's name is only its
 * handle in C#: renaming a constant leaves the call unchanged, editing its string does not. Const
 * values are compiled into the assemblies that use them, so a changed string reaches a caller only
 * once that caller is rebuilt. Casing and wording vary between entries, so a string can't be
 * derived reliably from its constant's name.
 */
namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>
/// Every callable function's name, as client and backend both say it. Grouped by prefix; a new function adds its
/// constant under its prefix (the contract tests find every constant here).
/// </summary>
public static class FunctionNames
{
    // auth-
    public const string AUTH_CUSTOM_TOKEN = "auth-customtoken";
    public const string AUTH_SET_SESSION = "auth-setsession";
    /// <summary>
    /// Capitals follow the hyphen here, unlike in "auth-setsession". An ordinal comparison tells
    /// "auth-ClearData" from "auth-cleardata", so the casing is part of the name and both sides
    /// must keep it.
    /// </summary>
    public const string AUTH_CLEAR_DATA = "auth-ClearData";
    public const string AUTH_REQUEST_ACCOUNT_DELETION = "auth-RequestAccountDeletion";
    public const string AUTH_CANCEL_ACCOUNT_DELETION = "auth-CancelAccountDeletionRequest";

    // time-
    public const string TIME_GET_SERVER_TIME = "time-getservertime";

    // profile-
    public const string PROFILE_GENERATE_USER_CLOUD_DATA = "profile-generateuserclouddata";
    public const string PROFILE_LINK_FACEBOOK_DATA = "profile-linkfacebookdata";
    public const string PROFILE_MARK_TEAM_ACCEPTANCE_SEEN = "profile-markteamacceptanceseen";
    /// <summary>
    /// The string says "warningasseen", with an "as" that neither the constant's name nor the
    /// acceptance entry above has. Deriving it from the constant would give
    /// "profile-markteamwarningseen", a different name.
    /// </summary>
    public const string PROFILE_MARK_TEAM_WARNING_SEEN = "profile-markteamwarningasseen";
    public const string PROFILE_UPDATE_PROFILE_DATA = "profile-updateprofiledata";
    public const string PROFILE_UPDATE_DISPLAY_NAME = "profile-updatedisplayname";
    public const string PROFILE_UPDATE_LANGUAGE = "profile-updatelanguage";
    /// <summary>
    /// The string carries a "user" that the constant's name leaves out.
    /// </summary>
    public const string PROFILE_SET_SOCIAL_LOGIN_EVENT_FLAG = "profile-setusersociallogineventflag";

    // team-
    public const string TEAM_JOIN_TEAM = "team-jointeam";
    public const string TEAM_ACCEPT_TEAM_INVITE = "team-acceptteaminvite";
    public const string TEAM_TAKEOVER_TEAM = "team-takeoverteam";
    public const string TEAM_CREATE_TEAM = "team-createteam";
    public const string TEAM_SEND_JOIN_TEAM_APPLICATION = "team-sendjointeamapplication";
    public const string TEAM_INVITE_USER_TO_TEAM = "team-inviteusertoteam";
    public const string TEAM_REJECT_TEAM_INVITE = "team-rejectteaminvite";
    public const string TEAM_CHECK_TEAM_CUP = "team-checkteamcup";

    // teamadmin-
    public const string TEAMADMIN_ACCEPT_USER_JOIN_APPLICATION = "teamadmin-acceptuserjoinapplication";
    /// <summary>
    /// Accepting says "joinapplication" but rejecting says "joinrequest", so swapping the verb in
    /// one string does not produce the other.
    /// </summary>
    public const string TEAMADMIN_REJECT_USER_JOIN_REQUEST = "teamadmin-rejectuserjoinrequest";
    public const string TEAMADMIN_KICK_TEAM_MEMBER = "teamadmin-kickteammember";
    public const string TEAMADMIN_WARN_TEAM_MEMBER = "teamadmin-warnteammember";
    public const string TEAMADMIN_UPDATE_TEAM_COSMETICS = "teamadmin-updateteamcosmetics";
    public const string TEAMADMIN_UPDATE_TEAM_SETTINGS = "teamadmin-updateteamsettings";
    public const string TEAMADMIN_SET_TEAM_LEADER = "teamadmin-setteamleader";

    // friends-, gift-
    public const string FRIENDS_FORCE_UPDATE_FRIENDS_LIST = "friends-forceupdatefriendslist";
    public const string FRIENDS_ADD_TO_FRIENDS_LIST = "friends-addtofriendslist";
    public const string FRIENDS_DELETE_FRIEND = "friends-deletefriend";
    public const string FRIENDS_ADD_FRIENDS_FROM_FACEBOOK = "friends-addfriendsfromfacebook";
    public const string GIFT_SEND_SOCIAL_LOGIN_REWARD = "gift-sendsocialloginreward";

    // news-
    public const string NEWS_CLAIM_NEWS_REWARD = "news-claimnewsreward";

    // energy-
    public const string ENERGY_CLAIM_AUTO_ENERGY = "energy-claimautoenergy";
    /// <summary>
    /// This entry and the next carry the notifications- prefix although they stand among the
    /// energy- ones. Code that groups functions by prefix must read it from the string, not from
    /// the heading above the block.
    /// </summary>
    public const string NOTIFICATIONS_REGISTER_FIREBASE_TOKEN = "notifications-registerfirebasetoken";
    public const string NOTIFICATIONS_SEND_NOTIFICATION = "notifications-sendnotification";
    public const string ENERGY_RESET_TUTORIAL_REFILLS = "energy-resettutorialrefills";
    public const string ENERGY_DEBUG_SPEND_ENERGY = "energy-DebugSpendEnergy";

    // tutorial-, Debug-
    public const string TUTORIAL_UPDATE_TUTORIAL_STATE = "tutorial-updatetutorialstate";
    public const string TUTORIAL_RESET_TUTORIAL = "tutorial-ResetTutorial";
    /// <summary>
    /// Debug- is the one prefix written with a capital, so a case-sensitive test for "debug-"
    /// misses it.
    /// </summary>
    public const string DEBUG_SKIP_TUTORIAL = "Debug-SkipTutorial";
    public const string TUTORIAL_CLAIM_LICENSE_RACE_REWARDS = "tutorial-claimlicenseracerewards";

    // dicegame-
    public const string DICEGAME_ROLL_DICE = "dicegame-rolldice";
    /// <summary>
    /// This string begins with the whole of "dicegame-rolldice", so the two must be told apart by
    /// full equality; a StartsWith test for the shorter name accepts both.
    /// </summary>
    public const string DICEGAME_ROLL_DICE_TUTORIAL = "dicegame-rolldicetutorial";
    public const string DICEGAME_DO_OVERTAKE_RESULT = "dicegame-doovertakeresult";

    // season-
    public const string SEASON_CLAIM_SEASON_REWARDS = "season-claimseasonrewards";
    /// <summary>
    /// The hyphen matters when matching by prefix: "season-" selects this entry and the one before
    /// it, while a bare "season" also takes in "seasonpass-claimreward".
    /// </summary>
    public const string SEASON_CLAIM_LAST_SEASON_REWARDS = "season-claimlastseasonrewards";

    // seasonpass-
    public const string SEASONPASS_CLAIM_REWARD = "seasonpass-claimreward";

    // race-, cup-, worldcup-
    public const string RACE_CLAIM_RACE_REWARDS = "race-claimracerewards";
    public const string RACE_CLAIM_LIVE_RACE_ENERGY = "race-claimliveraceenergy";
    public const string RACE_PURCHASED_LIVE_RACE_BUNDLE = "race-purchasedliveracebundle";
    public const string CUP_CLAIM_CUP_REWARDS = "cup-claimcuprewards";
    public const string CUP_OBSERVE_CUP_FINISHED = "cup-observecupfinished";
    /// <summary>
    /// "worldcup-" ends in "cup-", so a Contains test for "cup-" matches this entry as well as the
    /// two cup- ones; test the start of the string instead.
    /// </summary>
    public const string WORLDCUP_OBSERVE_WORLDCUP_STARTED = "worldcup-observeworldcupstarted";

    // store-, reward-, dailyjackpot-
    public const string STORE_PURCHASE_STORE_ITEM = "store-purchasestoreitem";
    /// <summary>
    /// The string says "checks" where the constant says CHECK, and that extra letter is part of the
    /// name being called.
    /// </summary>
    public const string STORE_CHECK_BUNDLE_SALE_AVAILABILITY = "store-checksbundlesaleavailability";
    public const string STORE_CLAIM_FREE_HC = "store-claimfreehc";
    public const string STORE_CLAIM_AD_ENERGY = "store-claimadenergy";
    /// <summary>
    /// This string and the next differ only in "more" and "less" after "5or", so a mix-up still
    /// compiles and calls the other function.
    /// </summary>
    public const string STORE_SET_SENT_IAP_5_OR_MORE_EVENT = "store-setsentiap5ormoreevent";
    public const string STORE_SET_SENT_IAP_5_OR_LESS_EVENT = "store-setsentiap5orlessevent";
    public const string REWARD_CLAIM_DAILY_LOGIN_REWARD = "reward-claimdailyloginreward";
    public const string DAILYJACKPOT_TOKENS_PURCHASED = "dailyjackpot-tokenspurchased";
    public const string DAILYJACKPOT_START_GAME = "dailyjackpot-startgame";
    public const string DAILYJACKPOT_PLAYER_ACTION = "dailyjackpot-playeraction";

    // cardminigame-
    public const string CARDMINIGAME_START_GAME = "cardminigame-startgame";
    public const string CARDMINIGAME_UPDATE_GAME_STATE = "cardminigame-updategamestate";
    public const string CARDMINIGAME_VERIFY_GAME_RESULT = "cardminigame-verifygameresult";

    // simulator-
    public const string SIMULATOR_GET_PLAYER_SIMULATOR_GROUPS = "simulator-getplayersimulatorgroups";
    public const string SIMULATOR_CLAIM_SIMULATOR_REWARDS = "simulator-claimsimulatorrewards";
    /// <summary>
    /// The action "rolldice" also exists under dicegame-, and "doovertakeresult" below is shared in
    /// the same way. Only the prefix separates these functions, so stripping it before a lookup
    /// would make them collide.
    /// </summary>
    public const string SIMULATOR_ROLL_DICE = "simulator-rolldice";
    public const string SIMULATOR_DO_OVERTAKE_RESULT = "simulator-doovertakeresult";

    // gift- (the social-login reward is with friends- above)
    public const string GIFT_REQUEST_BOT_GIFT = "gift-requestbotgift";
    public const string GIFT_SEND_GIFT = "gift-sendgift";
    public const string GIFT_CLAIM_GIFT = "gift-claimgift";
    public const string GIFT_REWARD_REFEREE_FOR_PLAYER_LEVEL_UP = "gift-rewardrefereeforplayerlevelup";

    // chat-
    public const string CHAT_SUBMIT_TEAM_MESSAGE = "chat-submitteammessage";
    public const string CHAT_CLAIM_NOTIFICATION_REWARDS = "chat-claimnotificationrewards";
}
