using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Auth;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Scheduling;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// The players' own documents: a new player's seven, the rules a name, a country, an icon and a picture address
/// must meet, and the deletion of an account once its deletion time has come.
/// </summary>
public static class Players
{
    public const string PROFILE_DATA = DocumentIds.Player.PROFILE_DATA;
    public const string GAME_DATA = DocumentIds.Player.GAME_DATA;
    public const string SUBSCRIBED_DATA = DocumentIds.Player.SUBSCRIBED_DATA;
    public const string MINIGAMES_DATA = DocumentIds.Player.MINI_GAMES;
    public const string STATS_DATA = DocumentIds.Player.PLAYER_STATS;
    public const string UNLOCKED_COSMETICS = DocumentIds.Player.PLAYER_COSMETIC_UNLOCKS;
    public const string STORE_DATA = DocumentIds.Player.PLAYER_STORE_DATA;

    /// <summary>The seven player documents, in the order the client reads them.</summary>
    public static readonly IReadOnlyList<string> DOCUMENTS = new[]
    {
        PROFILE_DATA, GAME_DATA, SUBSCRIBED_DATA, MINIGAMES_DATA, STATS_DATA, UNLOCKED_COSMETICS, STORE_DATA,
    };

    public const int MIN_NAME_LENGTH = 3;
    public const int MAX_NAME_LENGTH = 16;

    /// <summary>The characters the client's text tags are made of: a name with them could restyle every screen it is on.</summary>
    public static readonly char[] MARKUP_CHARACTERS = ['<', '>'];

    /// <summary>Countries are numbered 0 to 217.</summary>
    public const int COUNTRY_COUNT = 218;

    /// <summary>Without the icon catalogue, icon numbers below this count as default icons.</summary>
    public const int PLAYER_ICON_COUNT = 64;

    /// <summary>The catalogue's source of icons every player has.</summary>
    public const int DEFAULT_ICON_SOURCE = 0;

    public const int MAX_SOCIAL_ID_LENGTH = 128;
    public const int STARTING_LEVEL = 1;

    // Used when the title balance lacks a value: the client's own defaults.
    public const int DEFAULT_STARTING_ENERGY = 20;
    public const int DEFAULT_STARTING_TOKENS = 50;

    public const string DELETION_JOB = "player-deleteaccount";

    /// <summary>Where the social stand-in serves pictures: a picture address is this path on the backend itself.</summary>
    public const string PICTURE_ROUTE = "/social/";

    public const string PICTURE_SUFFIX = "/picture";

    /// <summary>The file beside the assembly with the words no name may contain (a JSON array of text).</summary>
    public static string ProfanityListPath => Path.Combine(Path.GetDirectoryName(typeof(Players).Assembly.Location)!, "Rules", "ProfanityList.json");

    private static readonly Lazy<string[]> s_ProfaneWords = new(LoadProfaneWords);

    public sealed class DeletionJob
    {
        public string Uid = "";
        public long DeletionTime;
    }

    public static string Document(string uid, string id) => DocumentPaths.PlayerDocument(uid, id);

    /// <summary>The same rule as the client's: 3 to 16 characters, no listed word anywhere, in any case, and no "&lt;" or "&gt;".</summary>
    public static string CheckDisplayName(string? name, string field = "DisplayName")
    {
        if (name == null || name.Length < MIN_NAME_LENGTH || name.Length > MAX_NAME_LENGTH)
            throw FunctionException.InvalidArgument(field + " must have " + MIN_NAME_LENGTH + " to " + MAX_NAME_LENGTH + " characters.");
        if (name.IndexOfAny(MARKUP_CHARACTERS) >= 0)
            throw FunctionException.InvalidArgument(field + " may not contain \"<\" or \">\".");
        foreach (string word in s_ProfaneWords.Value)
        {
            if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
                throw FunctionException.InvalidArgument(field + " is not allowed.");
        }
        return name;
    }

    public static void CheckNationality(int nationality)
    {
        if (nationality < 0 || nationality >= COUNTRY_COUNT)
            throw FunctionException.InvalidArgument("Nationality must be a country number from 0 to " + (COUNTRY_COUNT - 1) + ".");
    }

    /// <summary>A new player's icon: one every player has (a default icon of the catalogue).</summary>
    public static void CheckIcon(int icon)
    {
        if (!IsFreeIcon(icon, s_IconCatalogue.Value))
            throw FunctionException.InvalidArgument("ProfilePic must be one of the default player icons.");
    }

    /// <summary>
    /// An icon the player may wear: a default one, or one the player has unlocked. Without a catalogue, any icon
    /// number in range counts as default.
    /// </summary>
    public static bool MayUseIcon(int icon, IEnumerable<int> unlocked, Dictionary<int, int>? catalogue) =>
        IsFreeIcon(icon, catalogue) || ((catalogue?.ContainsKey(icon) ?? InRange(icon)) && unlocked.Contains(icon));

    public static bool MayUseIcon(int icon, IEnumerable<int> unlocked) => MayUseIcon(icon, unlocked, s_IconCatalogue.Value);

    private static bool IsFreeIcon(int icon, Dictionary<int, int>? catalogue) =>
        catalogue != null ? catalogue.TryGetValue(icon, out int source) && source == DEFAULT_ICON_SOURCE : InRange(icon);

    private static bool InRange(int icon) => icon >= 0 && icon < PLAYER_ICON_COUNT;

    /// <summary>The player icon catalogue the client ships: icon id to where it comes from (0 = every player has it); null when absent.</summary>
    private static readonly Lazy<Dictionary<int, int>?> s_IconCatalogue = new(() => ReadIconCatalogue(IconCataloguePath, out s_IconCatalogueProblem));
    private static string? s_IconCatalogueProblem;
    private static string? s_ProfanityProblem;

    /// <summary>
    /// What went wrong reading the rule files the player checks use (each is read once), for the host to log at
    /// start: without them the checks go on with less to check against.
    /// </summary>
    internal static IEnumerable<string> RuleFileProblems()
    {
        if (s_IconCatalogue.Value == null)
            yield return "The player icon catalogue " + IconCataloguePath + " could not be read (" + s_IconCatalogueProblem + "): any icon id is taken as free";
        if (s_ProfaneWords.Value.Length == 0 && s_ProfanityProblem != null)
            yield return "The profanity list " + ProfanityListPath + " could not be read (" + s_ProfanityProblem + "): names are not checked for bad words";
    }

    public static string IconCataloguePath => Path.Combine(Path.GetDirectoryName(typeof(Players).Assembly.Location)!, "Rules", "PlayerCosmeticsData.json");

    public static Dictionary<int, int>? ReadIconCatalogue(string path) => ReadIconCatalogue(path, out _);

    /// <summary>As <see cref="ReadIconCatalogue(string)"/>, saying why when there is no catalogue.</summary>
    public static Dictionary<int, int>? ReadIconCatalogue(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (!File.Exists(path))
            {
                problem = "the file is missing";
                return null;
            }
            if (JsonNode.Parse(File.ReadAllText(path))?["PlayerIcons"] is not JsonArray icons)
            {
                problem = "it has no \"PlayerIcons\" list";
                return null;
            }
            var catalogue = new Dictionary<int, int>();
            foreach (JsonNode? icon in icons)
            {
                if (icon?["ID"] is JsonValue id && id.TryGetValue(out int value))
                    catalogue[value] = icon["Source"] is JsonValue source && source.TryGetValue(out int s) ? s : DEFAULT_ICON_SOURCE;
            }
            return catalogue;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// A picture address the profile may hold: empty, or this backend's own picture of the given social account on
    /// a loopback host, with no query beyond the size parameters (so no credential and no outside host).
    /// </summary>
    public static bool IsAllowedPictureAddress(string? address, string? socialId)
    {
        if (string.IsNullOrEmpty(address))
            return true;
        if (string.IsNullOrEmpty(socialId) || !Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || !uri.IsLoopback)
            return false;
        if (uri.AbsolutePath != PICTURE_ROUTE + Uri.EscapeDataString(socialId) + PICTURE_SUFFIX)
            return false;
        foreach (string part in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            string key = part.Split('=')[0];
            if (key is not ("type" or "height" or "width" or "redirect"))
                return false;
        }
        return true;
    }

    /// <summary>The social account linked to the account for a provider, or null.</summary>
    public static string? LinkedSocialId(DocumentTransaction tx, string uid, string providerId) =>
        AccountStore.Providers(tx, uid).FirstOrDefault(p => p.ProviderId == providerId).ProviderUid;

    /// <summary>The first social provider linked to the account as the client numbers it (device 0, Facebook 1, Google 2, Apple 3).</summary>
    public static int FirstLinkedProvider(DocumentTransaction tx, string uid)
    {
        var providers = AccountStore.Providers(tx, uid).Select(p => p.ProviderId).ToList();
        if (providers.Contains(ProviderIds.FACEBOOK)) return 1;
        if (providers.Contains(ProviderIds.GOOGLE)) return 2;
        if (providers.Contains(ProviderIds.APPLE)) return 3;
        return 0;
    }

    /// <summary>True when the player has documents.</summary>
    public static bool Exists(DocumentTransaction tx, string uid) => tx.Exists(Document(uid, GAME_DATA));

    /// <summary>The player's seven documents by id (a missing one is absent).</summary>
    public static Dictionary<string, JsonObject> Read(DocumentTransaction tx, string uid)
    {
        var docs = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (string id in DOCUMENTS)
        {
            if (tx.Get(Document(uid, id)) is { } doc)
                docs[id] = doc;
        }
        return docs;
    }

    /// <summary>What a new player starts with; <paramref name="icon"/> is the chosen player icon.</summary>
    public sealed record NewPlayer(string DisplayName, int Nationality, int Icon, string FacebookID, bool UseFBProfilePic, string PictureAddress);

    /// <summary>
    /// Writes a new player's seven documents. Starting energy, tokens and the tutorial version come from the title
    /// balance; the player starts at level 1 with no XP (so the level has an XP target) and no club team (it is
    /// chosen on the transfer screen); the team world then puts the player into the national team of the country.
    /// </summary>
    public static Dictionary<string, JsonObject> Create(DocumentTransaction tx, string uid, NewPlayer player)
    {
        long now = tx.NowMs;
        StartingBalance balance = StartingBalance.Read(tx);
        // A session started before the documents existed was kept aside; it becomes the player's current one.
        string pending = AuthFunctions.PENDING_SESSIONS + uid;
        int sessionId = tx.Get(pending)?["SessionID"]?.GetValue<int>() ?? 0;
        tx.Delete(pending);

        var docs = new Dictionary<string, JsonObject>(StringComparer.Ordinal)
        {
            [PROFILE_DATA] = new JsonObject
            {
                ["ID"] = uid, ["TeamID"] = "", ["DisplayName"] = player.DisplayName, ["ProfilePic"] = player.PictureAddress,
                ["Level"] = STARTING_LEVEL, ["NationalityId"] = player.Nationality,
                // The player is usually online already when his profile is made; the mirror of his status only
                // follows later changes, so the profile starts from the status as it stands.
                ["Presence"] = tx.Get(DocumentPaths.Status(uid)) != null ? TeamWorld.StatusOf(tx, uid) : new JsonObject { ["State"] = 0, ["LastChanged"] = now },
                ["Cosmetics"] = new JsonArray(player.Icon), ["License"] = -1, ["FacebookID"] = player.FacebookID,
                ["HasSentSocialLoginEvent"] = false, ["UseFBProfilePic"] = player.UseFBProfilePic, ["ReceivedSocialLoginReward"] = false,
                ["FirstLinkedProvider"] = FirstLinkedProvider(tx, uid), ["FirebaseMessagingTokens"] = new JsonArray(), ["Language"] = "",
                ["LastGiftNotificationTimestamp"] = 0, ["OverrideABTest"] = 0, ["HasTeamNational"] = false,
            },
            [GAME_DATA] = new JsonObject
            {
                ["XP"] = 0, ["XPLevel"] = STARTING_LEVEL, ["Energy"] = balance.StartingEnergy, ["EnergyFillTimestamp"] = now,
                ["EnergyRefillStartTimestamp"] = now, ["BatteryUpgradeEndTimestamp"] = 0, ["Tokens"] = balance.StartingTokens,
                ["TeamID"] = "", ["TeamIDNational"] = "", ["NationalityID"] = player.Nationality,
                ["LastClaimedSeasonIt"] = 0, ["LastClaimedRaceSeasonIt"] = 0, ["LastClaimedDailyRewardIndex"] = -1,
                ["LastClaimedSimulatorSeasonIt"] = 0, ["NextDailyRewardTimestamp"] = now,
                ["ClaimedRaces"] = new JsonArray(), ["ClaimedLiveRaceEnergy"] = new JsonArray(), ["ClaimedSimulatorEvents"] = new JsonArray(),
                ["SentTeamInvites"] = new JsonArray(), ["SentTeamRequests"] = new JsonArray(),
                ["TeamTransfers"] = new JsonObject { ["SeasonIt"] = 0, ["SpentTransfers"] = 0, ["Teams"] = new JsonArray() },
                ["SeasonPass"] = new JsonObject
                {
                    ["SeasonIteration"] = 0, ["ClaimedFreeRewards"] = new JsonArray(), ["ClaimedPremiumRewards"] = new JsonArray(),
                    ["Premium"] = false, ["ClaimedInfinitePack"] = 0,
                },
                ["TutorialData"] = new JsonObject
                {
                    ["Version"] = balance.TutorialVersion, ["CheckpointID"] = -1, ["CompletedBranchIDs"] = new JsonArray(),
                    ["CurrentTutorialRace"] = 0, ["CurrentTutorialRaceSpeed"] = 0, ["CurrentTutorialRaceStep"] = 0,
                    ["InOvertakeGame"] = false, ["TutorialCompletedTimestamp"] = 0,
                },
                ["FriendData"] = new JsonObject
                {
                    ["Friends"] = new JsonArray(), ["RewardsClaimedForReferredPlayers"] = new JsonArray(), ["RefereePlayerID"] = "",
                    ["HasSentReferralGift"] = false,
                },
                ["NextDiceResult"] = -1, ["ClaimedNewsRewards"] = new JsonArray(), ["HasTeam"] = false, ["HasTeamNational"] = false,
                ["LastObservedStartWorldCupSeasonIt"] = 0, ["LastObservedWorldCupSeasonIt"] = 0, ["NonTrustedUser"] = false,
                ["LastOnlineTime"] = now, ["CachedDefendTokens"] = 0, ["LiveRaceBundles"] = new JsonObject(), ["DefendTokens"] = 0,
                ["OvertakesTimestamps"] = new JsonArray(), ["AccountDeletionTime"] = 0,
            },
            [SUBSCRIBED_DATA] = new JsonObject
            {
                ["GiftsLastChangeTimestamp"] = now, ["Gifts"] = new JsonArray(), ["WarningFromTeamData"] = null,
                ["RemovedFromTeamData"] = null, ["AcceptedToTeamData"] = null, ["ReceivedTeamInvites"] = new JsonArray(),
                ["PlayerFriendsUpdated"] = false, ["InGameMessages"] = new JsonArray(), ["Trophies"] = 0, ["TrophiesSeason"] = 0,
                ["SeasonPassRewardLevelLock"] = new JsonObject(), ["ProtectionTimestamp"] = 0, ["DefendBreakTimestamp"] = 0,
                ["XPLostTimestamp"] = 0, ["SessionID"] = sessionId, ["Defends"] = 0,
            },
            [MINIGAMES_DATA] = new JsonObject { ["CardMiniGame"] = new JsonObject(), ["DailyJackpotMinigame"] = null },
            [STATS_DATA] = new JsonObject
            {
                ["GlobalStats"] = new JsonObject
                {
                    ["Matches"] = 0, ["Wins"] = 0, ["Points"] = 0, ["ScoredPoints"] = 0, ["Trophies"] = 0, ["EventWins"] = new JsonObject(), ["MVP"] = 0,
                },
                ["SeasonStats"] = new JsonObject(), ["TeamHistory"] = new JsonObject(),
                ["AccoladesGold"] = 0, ["AccoladesSilver"] = 0, ["AccoladesBronze"] = 0,
            },
            [UNLOCKED_COSMETICS] = new JsonObject { ["Icons"] = new JsonArray(player.Icon) },
            [STORE_DATA] = new JsonObject
            {
                ["RealMoneyPurchase"] = false, ["RealMoneySpent"] = 0.0, ["FreeHCTimestamp"] = 0, ["SimulatorBundleHistory"] = null,
                ["SaleBundleTimestamps"] = new JsonObject(), ["StarterPackPurchased"] = false, ["AdsWatched"] = 0,
                ["Ads"] = new JsonObject { ["Day"] = 0, ["AdsWatchedToday"] = 0, ["RefreshTimestamp"] = 0 },
            },
        };
        foreach (var (id, doc) in docs)
            tx.Set(Document(uid, id), doc);
        // A full national team leaves the id empty; the client then derives it and shows the team without the player.
        // The documents are answered as written (each took its id as it was), but the two a place in it changes.
        if (TeamWorld.JoinNationalTeam(tx, uid, docs[GAME_DATA]) != null)
        {
            docs[GAME_DATA] = tx.Get(Document(uid, GAME_DATA))!;
            docs[PROFILE_DATA] = tx.Get(Document(uid, PROFILE_DATA))!;
        }
        return docs;
    }

    /// <summary>
    /// The national team of a country in the current world cup: "-NAT_" + the world cup's season iteration + "_" +
    /// the country number, the id the client derives for a player without one.
    /// </summary>
    public static string NationalTeamId(DocumentTransaction tx, int nationality) => NationalTeamId(tx.Get(SharedDocuments.WORLD_CUP), nationality);

    /// <summary>As above, with the world cup's document as the caller read it.</summary>
    public static string NationalTeamId(JsonObject? worldCup, int nationality)
    {
        int iteration = 0;
        if (worldCup?["CurrentSeasonIteration"] is JsonValue value && value.TryGetValue(out int read))
            iteration = read;
        return "-NAT_" + iteration.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + nationality.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Sets or clears the deletion time; a set time schedules the job that deletes the account then.</summary>
    public static bool SetDeletionTime(DocumentTransaction tx, Scheduler scheduler, string uid, long deletionTime)
    {
        if (!tx.UpdateIfExists(Document(uid, GAME_DATA), new Dictionary<string, object?> { ["AccountDeletionTime"] = deletionTime }))
            return false;
        // One job per account: a new request or a withdrawal replaces the one before.
        scheduler.CancelByPayload(tx, DELETION_JOB, "Uid", uid);
        if (deletionTime > 0)
            scheduler.Schedule(tx, deletionTime, DELETION_JOB, new DeletionJob { Uid = uid, DeletionTime = deletionTime });
        return true;
    }

    /// <summary>
    /// The deletion job: deletes the account and every player document, unless the request was withdrawn or
    /// replaced meanwhile (the stored time no longer matches the job's). The stored time, not the job, decides, so a
    /// withdrawal cancels it across restarts.
    /// </summary>
    public static void RunDeletionJob(JobContext job)
    {
        DeletionJob? request = job.PayloadAs<DeletionJob>();
        if (request == null || string.IsNullOrEmpty(request.Uid))
            return;
        var tx = job.Transaction;
        long stored = tx.Get(Document(request.Uid, GAME_DATA))?["AccountDeletionTime"]?.GetValue<long>() ?? 0;
        if (stored <= 0 || stored != request.DeletionTime || stored > tx.NowMs)
            return;
        AccountRemoval.DeleteAccount(tx, request.Uid, job.Services);
    }

    private static string[] LoadProfaneWords()
    {
        try
        {
            string[]? words = JsonSerializer.Deserialize<string[]>(File.ReadAllText(ProfanityListPath));
            // An empty entry would occur in every name.
            return words?.Where(w => !string.IsNullOrWhiteSpace(w)).ToArray() ?? [];
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            s_ProfanityProblem = e.Message;
            return [];
        }
    }

    /// <summary>The few title balance values a new player starts from, with the client's defaults where absent.</summary>
    private sealed record StartingBalance(int StartingEnergy, int StartingTokens, int TutorialVersion)
    {
        public static StartingBalance Read(DocumentTransaction tx)
        {
            JsonObject? balance = tx.GetShared(TitleBalance.DocumentPath(TitleBalance.BALANCE));
            JsonObject? tutorial = tx.GetShared(TitleBalance.DocumentPath(DocumentIds.Title.TUTORIAL_BALANCE));
            int energy = Int(balance?["EnergyBalance"]?["StartingEnergy"]) ?? DEFAULT_STARTING_ENERGY;
            int tokens = Int(balance?["BalanceData"]?["StartingTokens"]) ?? DEFAULT_STARTING_TOKENS;
            int version = Int(tutorial?["TutorialVersion"]) ?? 0;
            return new StartingBalance(energy, tokens, version);
        }

        private static int? Int(JsonNode? node) => node is JsonValue v && v.TryGetValue(out int i) ? i : null;
    }
}
