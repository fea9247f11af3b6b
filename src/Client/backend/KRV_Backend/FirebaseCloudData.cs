using System.Globalization;
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Client.Backend;
using Pitwall.Engine;

namespace KRV_Backend;

/// <summary>Document reads, live listeners and presence over the SDK's document and realtime clients.</summary>
public partial class FirebaseCloudData : ICloudData
{
    public const string NO_SNAPSHOT_MESSAGE = "No snapshot for documemnt update found";
    public const string NO_LAP_SNAPSHOT_MESSAGE = "No snapshot for lap document update found";
    public const string VERSION_DOCUMENT_PATH = "TitleData/VersionData";
    private const string CATEGORY = "CloudData";

    /// <summary>
    /// Record type of each document id per collection read; ids not listed are skipped. The data objects put their
    /// record types in; until then a document arrives as its raw JSON.
    /// </summary>
    public static readonly Dictionary<string, Type> UserDataRecords = RawTable("ProfileData", "GameData", "SubscribedData", "MiniGames", "PlayerStats", "PlayerCosmeticUnlocks", "PlayerStoreData");

    public static readonly Dictionary<string, Type> TeamDataRecords = RawTable("TeamData", "TeamChat", "TeamPresence", "TeamStats", "TeamCosmeticUnlocks");

    public static readonly Dictionary<string, Type> TitleDataRecords = RawTable("Balance", "CardBalance", "Tiers", "Cups", "SeasonPass", "TeamCosmetics", "PlayerCosmetics", "TutorialBalance", "Store", "DailyJackpotBalance");

    public static readonly Dictionary<string, Type> SharedDataRecords = RawTable("GlobalLeaderboard", "SeasonPassData", "PreviousSeasonPassData", "SeasonData", "News", "WorldCupData");

    public const string MINI_GAMES_ID = "MiniGames";

    /// <summary>The empty mini-games record used when the stored one cannot be read.</summary>
    public static Func<object> EmptyMiniGamesRecord { get; set; } = static () => JsonDocument.Parse("{}").RootElement.Clone();

    private readonly CloudData.GetDataResult m_SharedCloudDataResult = new();
    private bool m_PersistenceDisabled;

    private static Dictionary<string, Type> RawTable(params string[] ids) => ids.ToDictionary(id => id, _ => typeof(JsonElement), StringComparer.Ordinal);

    private static DocumentClient Documents => FirebaseManager.client?.Documents
        ?? throw new BackendException(ErrorStatus.UNAVAILABLE, "The backend SDK has not started.");

    public void OnStart()
    {
        // The stand-in SDK keeps nothing across runs, so there is no persistence to switch off.
        m_PersistenceDisabled = true;
        StartPresence();
    }

    public void OnRestart()
    {
        StopPresence();
        StopAllListeners();
    }

    internal bool persistenceDisabled => m_PersistenceDisabled;

    public void GetUserData(CloudData.GetUserDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadCollection("Users/" + request.ID + "/PlayerData", request.Keys, UserDataRecords, onResult, onError);

    public void GetTitleData(CloudData.GetDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadCollection("TitleData/" + VersionUtilities.GetClientVersion() + "/Docs/", request.Keys, TitleDataRecords, onResult, onError);

    public void GetTeamData(CloudData.GetTeamDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadCollection("Teams/" + request.ID + "/TeamDataCollection/", request.Keys, TeamDataRecords, onResult, onError);

    public void GetSharedData(CloudData.GetDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadCollection("Shared", request.Keys, SharedDataRecords, onResult, onError);

    public void GetVersionData(Action<VersionManager.VersionDocument?>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        MainThreadPoster poster = MainThreadPoster.Capture();
        poster.WhenDone(StartRead(VERSION_DOCUMENT_PATH), t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Deliver(onError, ErrorOf(t));
                return;
            }
            VersionManager.VersionDocument? document;
            try
            {
                document = t.Result.ConvertTo<VersionManager.VersionDocument>();
            }
            catch (JsonException e)
            {
                // A document of the wrong shape is a failed read, not a silent stop.
                Log.Exception(e, "The version document could not be read", CATEGORY);
                Deliver(onError, new CloudFunctions.ExecutedFunctionError { ErrorMessage = "The version document is not valid: " + e.Message, ErrorStack = e.StackTrace ?? "" });
                return;
            }
            Deliver(onResult, document);
        });
    }

    public void GetSeasonData<T>(string seasonId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadDocument("Seasons/" + seasonId + "/", onResult, onError);

    public void GetRaceData<T>(string seasonId, int raceId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadDocument(RacePath(seasonId, raceId), onResult, onError);

    public void GetFixtureData<T>(string seasonId, int raceId, string teamId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadDocument(RacePath(seasonId, raceId) + "/TeamsRaceDataCollection/" + teamId, onResult, onError);

    public void GetLapData<T>(string seasonId, int raceId, string teamId, int lap, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadDocument(RacePath(seasonId, raceId) + "/TeamsRaceDataCollection/" + teamId + "/LapsCollection/" + Decimal(lap), onResult, onError);

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string RacePath(string seasonId, int raceId) => "Seasons/" + seasonId + "/RaceCollection/" + Decimal(raceId);

    private static Task<DocumentSnapshot> StartRead(string path)
    {
        try
        {
            return Documents.GetAsync(path);
        }
        catch (Exception e)
        {
            return Task.FromException<DocumentSnapshot>(e);
        }
    }

    private void ReadCollection(string collection, List<string> keys, Dictionary<string, Type> records,
        Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        MainThreadPoster poster = MainThreadPoster.Capture();
        Task<QuerySnapshot> read;
        try
        {
            read = keys.Count == 0
                ? Task.FromResult<QuerySnapshot>(null!)
                : Documents.QueryAsync(Query.Collection(collection).WhereIdIn(keys));
        }
        catch (Exception e)
        {
            read = Task.FromException<QuerySnapshot>(e);
        }
        poster.WhenDone(read, t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Deliver(onError, ErrorOf(t));
                return;
            }
            m_SharedCloudDataResult.Result.Clear();
            foreach (DocumentSnapshot document in t.Result?.Documents ?? Array.Empty<DocumentSnapshot>())
            {
                if (!document.Exists || !records.TryGetValue(document.Id, out Type? type))
                    continue;
                try
                {
                    m_SharedCloudDataResult.Result[document.Id] = document.Data.Deserialize(type, BackendJson.Options)
                        ?? throw new JsonException("The document is null.");
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    if (document.Id == MINI_GAMES_ID)
                    {
                        Log.Warning("The mini-games document could not be read; starting from an empty one: " + e.Message, CATEGORY);
                        m_SharedCloudDataResult.Result[MINI_GAMES_ID] = EmptyMiniGamesRecord();
                        continue;
                    }
                    // One unreadable document fails the read, so the caller's error path runs instead of nothing.
                    Log.Exception(e, "Document " + document.Path + " could not be read", CATEGORY);
                    m_SharedCloudDataResult.Result.Clear();
                    Deliver(onError, new CloudFunctions.ExecutedFunctionError { ErrorMessage = "Document " + document.Path + " could not be read: " + e.Message, ErrorStack = e.StackTrace ?? "" });
                    return;
                }
            }
            Deliver(onResult, m_SharedCloudDataResult);
        });
    }

    private static void ReadDocument<T>(string path, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        MainThreadPoster poster = MainThreadPoster.Capture();
        poster.WhenDone(StartRead(path), t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Deliver(onError, ErrorOf(t));
                return;
            }
            if (!t.Result.Exists)
            {
                Log.Warning(NO_SNAPSHOT_MESSAGE + ": " + path, CATEGORY);
                Deliver(onError, new CloudFunctions.ExecutedFunctionError { ErrorMessage = NO_SNAPSHOT_MESSAGE, ErrorStack = "" });
                return;
            }
            T record;
            try
            {
                record = t.Result.ConvertTo<T>()!;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                Log.Exception(e, "Document " + path + " could not be read", CATEGORY);
                Deliver(onError, new CloudFunctions.ExecutedFunctionError { ErrorMessage = "Document " + path + " could not be read: " + e.Message, ErrorStack = e.StackTrace ?? "" });
                return;
            }
            Deliver(onResult, record);
        });
    }

    internal static CloudFunctions.ExecutedFunctionError ErrorOf(Task task)
    {
        Exception failure = task.Exception?.InnerException ?? new TaskCanceledException("The read was cancelled.");
        return new CloudFunctions.ExecutedFunctionError
        {
            ErrorMessage = failure.Message,
            ErrorStack = failure is BackendException b ? b.ErrorStack : failure.StackTrace ?? "",
        };
    }

    /// <summary>Runs a caller's callback; its faults are logged and go no further.</summary>
    internal static void Deliver<T>(Action<T>? callback, T value)
    {
        if (callback == null)
            return;
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, "A document callback threw", CATEGORY);
        }
    }
}
