/*
 * Reads backend documents, turns each into a typed record and hands it to the caller's callback.
 * Reads by a list of ids run through ReadCollection, which takes its record types from tables kept
 * per client, and most single documents run through ReadDocument, where the caller picks the type.
 * Both parse on the thread that finishes the read, then return through a MainThreadPoster captured
 * when the call was made. Failures of the read become an error record in ErrorOf, and callbacks
 * run inside Deliver. Collection reads share one result object. OnStart begins presence, and
 * OnRestart ends it together with the listeners.
 */
using System.Globalization;
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Engine;

namespace Pitwall.Client.Backend.KRV_Backend;

/// <summary>Document reads, live listeners and presence over the SDK's document and realtime clients.</summary>
public partial class FirebaseCloudData : ICloudData
{
    /// <summary>
    /// ReadDocument passes this text to the caller unchanged as the error message; the path is
    /// added only in the log line.
    /// </summary>
    public const string NO_SNAPSHOT_MESSAGE = "No snapshot for documemnt update found";
    public const string NO_LAP_SNAPSHOT_MESSAGE = "No snapshot for lap document update found";
    public const string VERSION_DOCUMENT_PATH = Pitwall.BackendSdk.Vocabulary.DocumentPaths.VERSION_DATA;
    private const string CATEGORY = "CloudData";

    /// <summary>
    /// Record type of each document id per collection read; ids not listed are skipped. Player, team and shared
    /// documents start as their data objects' records; title documents arrive as raw JSON until the title data (or
    /// the screen that reads one) puts its record types in. Each client has its own tables.
    /// </summary>
    public static Dictionary<string, Type> UserDataRecords => S.UserDataRecords;

    public static Dictionary<string, Type> TeamDataRecords => S.TeamDataRecords;

    public static Dictionary<string, Type> TitleDataRecords => S.TitleDataRecords;

    public static Dictionary<string, Type> SharedDataRecords => S.SharedDataRecords;

    /// <summary>
    /// Looked up again on each access instead of being held in a static field, so the tables follow
    /// the client context that is current at the call.
    /// </summary>
    private static RecordTables S => ClientContext.Statics<RecordTables>();

    // The types one client's data objects put in never change how another client in the process reads.
    private sealed class RecordTables
    {
        /// <summary>
        /// The listed ids first map to raw JSON, then RECORD_TYPES overrides them. An id that is
        /// listed but has no record type is therefore still read, as a JsonElement, instead of
        /// being skipped.
        /// </summary>
        public readonly Dictionary<string, Type> UserDataRecords = Typed(UserData.RECORD_TYPES, Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PROFILE_DATA, Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.GAME_DATA, Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.SUBSCRIBED_DATA, Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.MINI_GAMES, Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PLAYER_STATS, Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PLAYER_COSMETIC_UNLOCKS, Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.PLAYER_STORE_DATA);
        public readonly Dictionary<string, Type> TeamDataRecords = Typed(TeamsData.RECORD_TYPES, Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_DATA, Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_CHAT, Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_PRESENCE, Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_STATS, Pitwall.BackendSdk.Vocabulary.DocumentIds.Team.TEAM_COSMETIC_UNLOCKS);
        /// <summary>
        /// With no record types to lay over these ids, a title document read before its type is put
        /// in arrives as a JsonElement. A new title document needs an entry in this table, or
        /// ReadCollection drops it from the result.
        /// </summary>
        public readonly Dictionary<string, Type> TitleDataRecords = RawTable(Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.BALANCE, Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.CARD_BALANCE, Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.TIERS, Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.CUPS, Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.SEASON_PASS, Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.TEAM_COSMETICS, Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.PLAYER_COSMETICS, Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.TUTORIAL_BALANCE, Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.STORE, Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.DAILY_JACKPOT_BALANCE);
        public readonly Dictionary<string, Type> SharedDataRecords = Typed(SharedData.RECORD_TYPES, Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.GLOBAL_LEADERBOARD, Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.SEASON_PASS_DATA, Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.PREVIOUS_SEASON_PASS_DATA, Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.SEASON_DATA, Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.NEWS, Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.WORLD_CUP_DATA);
    }

    /// <summary>
    /// The one id whose unreadable document does not fail a collection read; ReadCollection puts an
    /// empty record in its place.
    /// </summary>
    public const string MINI_GAMES_ID = Pitwall.BackendSdk.Vocabulary.DocumentIds.Player.MINI_GAMES;

    /// <summary>The empty record of a registered type, used when the stored mini-games document cannot be read.</summary>
    public static object EmptyRecordOf(Type type) =>
        type == typeof(JsonElement) ? JsonDocument.Parse("{}").RootElement.Clone() : Activator.CreateInstance(type)!;

    /// <summary>
    /// Cleared and refilled by each successful collection read, and the same instance goes to every
    /// caller. A callback must take what it needs before it returns, because the next read replaces
    /// the contents.
    /// </summary>
    private readonly CloudData.GetDataResult m_SharedCloudDataResult = new();
    private bool m_PersistenceDisabled;

    /// <summary>
    /// Ids are compared by exact ordinal match, and an id listed twice makes ToDictionary throw
    /// while the tables are being built.
    /// </summary>
    private static Dictionary<string, Type> RawTable(params string[] ids) => ids.ToDictionary(id => id, _ => typeof(JsonElement), StringComparer.Ordinal);

    /// <summary>
    /// Record types win over the raw default, and an id found only in the records is added too.
    /// With ids A and B and records for B and C, A stays JsonElement while B and C get their own
    /// types.
    /// </summary>
    private static Dictionary<string, Type> Typed(IReadOnlyDictionary<string, Type> records, params string[] ids)
    {
        Dictionary<string, Type> table = RawTable(ids);
        foreach ((string id, Type type) in records)
            table[id] = type;
        return table;
    }

    /// <summary>
    /// Throws while the SDK has no document client. StartRead and ReadCollection use it inside
    /// their try blocks, so a read made too early ends in the caller's onError and not in an
    /// exception at the call.
    /// </summary>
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

    /// <summary>
    /// False until OnStart has run; OnRestart leaves it as it is.
    /// </summary>
    internal bool persistenceDisabled => m_PersistenceDisabled;

    public void GetUserData(CloudData.GetUserDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadCollection(Pitwall.BackendSdk.Vocabulary.DocumentPaths.PlayerCollection(request.ID), request.Keys, UserDataRecords, onResult, onError);

    /// <summary>
    /// The collection path is built from the client's version at the moment of the call, so the
    /// version decides which set of title documents is read.
    /// </summary>
    public void GetTitleData(CloudData.GetDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadCollection(Pitwall.BackendSdk.Vocabulary.DocumentPaths.TitleCollection(VersionUtilities.GetClientVersion()), request.Keys, TitleDataRecords, onResult, onError);

    public void GetTeamData(CloudData.GetTeamDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadCollection(Pitwall.BackendSdk.Vocabulary.DocumentPaths.TeamCollection(request.ID), request.Keys, TeamDataRecords, onResult, onError);

    public void GetSharedData(CloudData.GetDataRequest request, Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadCollection(Pitwall.BackendSdk.Vocabulary.DocumentPaths.SHARED, request.Keys, SharedDataRecords, onResult, onError);

    /// <summary>
    /// Unlike ReadDocument, this converts the document inside the posted step and makes no check
    /// that it exists. The record is nullable, so onResult has to cope with null.
    /// </summary>
    public void GetVersionData(Action<VersionManager.VersionDocument?>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        // Captured before the read starts, while still on the caller's thread, since the read may
        // finish on another one.
        MainThreadPoster poster = MainThreadPoster.Capture();
        poster.WhenDone(StartRead(VERSION_DOCUMENT_PATH), t =>
        {
            // True for a cancelled read as well as a faulted one; ErrorOf handles both. Past this
            // check t.Result neither blocks nor throws.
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
                Log.Exception(e, "The version document " + VERSION_DOCUMENT_PATH + " could not be read as " + typeof(VersionManager.VersionDocument).FullName, CATEGORY);
                Deliver(onError, new CloudFunctions.ExecutedFunctionError { ErrorMessage = "The version document is not valid: " + e.Message, ErrorStack = e.StackTrace ?? "" });
                return;
            }
            Deliver(onResult, document);
        });
    }

    /// <summary>
    /// T is the caller's choice and the record tables play no part. A season document that does not
    /// exist reaches onError, not onResult with an empty value.
    /// </summary>
    public void GetSeasonData<T>(string seasonId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadDocument(Pitwall.BackendSdk.Vocabulary.DocumentPaths.Grouping(seasonId), onResult, onError);

    public void GetRaceData<T>(string seasonId, int raceId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadDocument(RacePath(seasonId, raceId), onResult, onError);

    public void GetFixtureData<T>(string seasonId, int raceId, string teamId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadDocument(Pitwall.BackendSdk.Vocabulary.DocumentPaths.FixtureRead(seasonId, raceId, teamId), onResult, onError);

    public void GetLapData<T>(string seasonId, int raceId, string teamId, int lap, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ReadDocument(Pitwall.BackendSdk.Vocabulary.DocumentPaths.LapRead(seasonId, raceId, teamId, lap), onResult, onError);

    /// <summary>
    /// The invariant culture keeps the text independent of the device's language settings: 1200
    /// gives "1200".
    /// </summary>
    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string RacePath(string seasonId, int raceId) => Pitwall.BackendSdk.Vocabulary.DocumentPaths.Race(seasonId, raceId);

    /// <summary>
    /// An exception thrown before there is a task, such as the one from Documents, is turned into a
    /// faulted task. Callers then have a single failure path, and onError runs from the posted
    /// step, not in the middle of the call.
    /// </summary>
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

    /// <summary>
    /// Asks for the documents by id, parses them off the loop, then fills the shared result in the
    /// posted step. Ids with no registered type are still sent in the query, but their documents
    /// are left out when parsing.
    /// </summary>
    private void ReadCollection(string collection, List<string> keys, Dictionary<string, Type> records,
        Action<CloudData.GetDataResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        MainThreadPoster poster = MainThreadPoster.Capture();
        Task<QuerySnapshot> read;
        try
        {
            // No keys means no query: the finished task carries a null snapshot, ParseRecords
            // reads that as no documents, and the caller gets an empty result through onResult.
            read = keys.Count == 0
                ? Task.FromResult<QuerySnapshot>(null!)
                : Documents.QueryAsync(Query.Collection(collection).WhereIdIn(keys));
        }
        catch (Exception e)
        {
            read = Task.FromException<QuerySnapshot>(e);
        }
        // The types are taken now: the table belongs to the loop, and the records are made off it.
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        // Only ids with a registered type are copied. For keys A and B where just A is registered,
        // a returned B document finds no type in ParseRecords and is skipped without an error. A
        // repeated key simply overwrites its own entry.
        foreach (string key in keys)
            if (records.TryGetValue(key, out Type? type))
                types[key] = type;
        // From here the work is split: ParseRecords sees only the snapshot and the copied types,
        // while the shared result, the logging and the callbacks stay in the posted step.
        poster.WhenDone(OffTheLoop(read, snapshot => ParseRecords(snapshot, types)), done =>
        {
            (Task<QuerySnapshot> t, List<Parsed>? parsed) = done.GetAwaiter().GetResult();
            // Tests the read itself, which OffTheLoop passes along with the parsed list. The list
            // is null when the read failed, so this must come before the loop over it.
            if (!t.IsCompletedSuccessfully)
            {
                Deliver(onError, ErrorOf(t));
                return;
            }
            // Cleared only once a read has succeeded, so records of an earlier read cannot mix
            // with these.
            m_SharedCloudDataResult.Result.Clear();
            foreach ((DocumentSnapshot document, Type type, object? record, Exception? e) in parsed!)
            {
                // ParseRecords sets either the record or the error, so no error means the record
                // is there.
                if (e == null)
                {
                    m_SharedCloudDataResult.Result[document.Id] = record!;
                    continue;
                }
                if (document.Id == MINI_GAMES_ID)
                {
                    Log.Warning("Document " + document.Path + " could not be read as " + type.FullName + "; starting from an empty one: " + e.Message, CATEGORY);
                    m_SharedCloudDataResult.Result[MINI_GAMES_ID] = EmptyRecordOf(type);
                    continue;
                }
                // One unreadable document fails the read, so the caller's error path runs instead of nothing.
                Log.Exception(e, "Document " + document.Path + " could not be read as " + type.FullName, CATEGORY);
                // Drops the records already added. If the second of three documents is unreadable,
                // the first is removed, the third is not looked at, and the caller gets onError
                // alone.
                m_SharedCloudDataResult.Result.Clear();
                Deliver(onError, new CloudFunctions.ExecutedFunctionError { ErrorMessage = "Document " + document.Path + " could not be read: " + e.Message, ErrorStack = e.StackTrace ?? "" });
                return;
            }
            // Ids that had no document or no registered type are absent from the result, so
            // callers must look a key up before relying on it.
            Deliver(onResult, m_SharedCloudDataResult);
        });
    }

    /// <summary>A document of a collection read made into its record, or the reason it could not be.</summary>
    private readonly record struct Parsed(DocumentSnapshot Document, Type Type, object? Record, Exception? Error);

    /// <summary>
    /// Works only on its arguments, because it can run away from the loop. Failures are stored
    /// beside their document, leaving ReadCollection to decide which of them fail the read.
    /// </summary>
    private static List<Parsed> ParseRecords(QuerySnapshot? snapshot, Dictionary<string, Type> types)
    {
        var parsed = new List<Parsed>();
        foreach (DocumentSnapshot document in snapshot?.Documents ?? Array.Empty<DocumentSnapshot>())
        {
            if (!document.Exists || !types.TryGetValue(document.Id, out Type? type))
                continue;
            try
            {
                // A document whose JSON deserializes to null is thrown as a JsonException, so the
                // catch below records it as unreadable and no null record gets into the result.
                parsed.Add(new Parsed(document, type, document.Data.Deserialize(type, BackendJson.Options) ?? throw new JsonException("The document is null."), null));
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                parsed.Add(new Parsed(document, type, null, e));
            }
        }
        return parsed;
    }

    /// <summary>
    /// A reply's records are made on the thread that finished the read, never on the loop: a record type's first
    /// read also builds the serializer's picture of that type, the largest part of the start's work. The read itself
    /// and what became of it go on to the loop, which hands them over as before. A read already finished is parsed at once.
    /// </summary>
    private static Task<(Task<TRead> Read, TParsed? Parsed)> OffTheLoop<TRead, TParsed>(Task<TRead> read, Func<TRead, TParsed> parse) =>
        read.ContinueWith(t => (t, t.IsCompletedSuccessfully ? parse(t.Result) : default), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    /// <summary>One document made into its record, or the reason it could not be.</summary>
    private readonly record struct Converted<T>(T? Record, Exception? Error);

    /// <summary>
    /// A missing document gives the default value, with neither record nor error, so ReadDocument
    /// has to test Exists before it trusts the pair.
    /// </summary>
    private static Converted<T> ConvertRecord<T>(DocumentSnapshot snapshot)
    {
        if (!snapshot.Exists)
            return default;
        try
        {
            return new Converted<T>(snapshot.ConvertTo<T>(), null);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            return new Converted<T>(default, e);
        }
    }

    /// <summary>
    /// Each read ends in one of four ways: read failed, document missing, document unreadable, or
    /// record delivered. The first three go to onError.
    /// </summary>
    private static void ReadDocument<T>(string path, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        MainThreadPoster poster = MainThreadPoster.Capture();
        poster.WhenDone(OffTheLoop(StartRead(path), ConvertRecord<T>), done =>
        {
            (Task<DocumentSnapshot> t, Converted<T> converted) = done.GetAwaiter().GetResult();
            if (!t.IsCompletedSuccessfully)
            {
                Deliver(onError, ErrorOf(t));
                return;
            }
            // Comes before the error test because a missing document carries no conversion error
            // and would otherwise be delivered as a default record.
            if (!t.Result.Exists)
            {
                Log.Warning(NO_SNAPSHOT_MESSAGE + ": " + path, CATEGORY);
                Deliver(onError, new CloudFunctions.ExecutedFunctionError { ErrorMessage = NO_SNAPSHOT_MESSAGE, ErrorStack = "" });
                return;
            }
            if (converted.Error is Exception e)
            {
                Log.Exception(e, "Document " + path + " could not be read as " + typeof(T).FullName, CATEGORY);
                Deliver(onError, new CloudFunctions.ExecutedFunctionError { ErrorMessage = "Document " + path + " could not be read: " + e.Message, ErrorStack = e.StackTrace ?? "" });
                return;
            }
            Deliver(onResult, converted.Record!);
        });
    }

    /// <summary>
    /// Expects a task that has ended without success. Status is filled only from a
    /// BackendException, so an SDK that has not started reports UNAVAILABLE, while other failures
    /// leave the status empty.
    /// </summary>
    internal static CloudFunctions.ExecutedFunctionError ErrorOf(Task task)
    {
        // A faulted task wraps its cause in an AggregateException, so the inner one is taken. A
        // cancelled task has no exception at all and gets a made-up one, which keeps the message
        // from being empty.
        Exception failure = task.Exception?.InnerException ?? new TaskCanceledException("The read was cancelled.");
        return new CloudFunctions.ExecutedFunctionError
        {
            ErrorMessage = failure.Message,
            ErrorStack = failure is BackendException b ? b.ErrorStack : failure.StackTrace ?? "",
            Status = (failure as BackendException)?.Status ?? "",
        };
    }

    /// <summary>Runs a caller's callback; its faults are logged and go no further.</summary>
    internal static void Deliver<T>(Action<T>? callback, T value)
    {
        // Both callbacks are optional; without one the outcome is dropped here.
        if (callback == null)
            return;
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            // The fault stops here, so an onResult that throws does not lead to onError being
            // called for the same read.
            Log.Exception(e, "A document callback threw", CATEGORY);
        }
    }
}
