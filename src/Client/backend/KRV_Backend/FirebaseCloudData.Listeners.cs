/*
 * Opens live listeners on backend documents and passes their records to callbacks. The Subscribe
 * methods turn ids into a document path and go through ListenPlain or, where the callback also
 * wants ids read back from the path, straight to Listen, which returns an int handle. Snapshots
 * are posted through a MainThreadPoster and handled only while their handle is a key of
 * m_ActiveListeners, the state that opening, handling and stopping share. A missing document is
 * reported to onError, while a record that cannot be read is only logged. UnsubscribeToDataUpdates
 * ends one listener by its handle, and StopAllListeners ends them all.
 */
using System.Globalization;
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Engine;

namespace Pitwall.Client.Backend.KRV_Backend;

public partial class FirebaseCloudData
{
    // Handle -> the SDK's listener id. Only running listeners are in here.
    private readonly Dictionary<int, int> m_ActiveListeners = new();
    /// <summary>
    /// Last handle given out. NextHandle adds before it returns, so the first handle is 1 and 0 is
    /// never one. StopAllListeners leaves this number alone, so a snapshot still queued for an old
    /// listener does not match the handle of a newer one.
    /// </summary>
    private int m_LastHandle;

    /// <summary>Handles of the running listeners (tests).</summary>
    internal IReadOnlyCollection<int> activeListeners => m_ActiveListeners.Keys;

    public int SubscribeToTitleDataUpdates<T>(CloudData.SubscribeToDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ListenPlain(Pitwall.BackendSdk.Vocabulary.DocumentPaths.UnversionedTitleDocument(request.Key), onResult, onError);

    public int SubscribeToSharedDataUpdates<T>(CloudData.SubscribeToDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ListenPlain(Pitwall.BackendSdk.Vocabulary.DocumentPaths.SharedDocument(request.Key), onResult, onError);

    public int SubscribeToUserDataUpdates<T>(CloudData.SubscribeToUserDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ListenPlain(Pitwall.BackendSdk.Vocabulary.DocumentPaths.PlayerDocument(request.ID, request.Key), onResult, onError);

    public int SubscribeToTeamDataUpdates<T>(CloudData.SubscribeToTeamDataRequest request, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ListenPlain(Pitwall.BackendSdk.Vocabulary.DocumentPaths.TeamDocument(request.ID, request.Key), onResult, onError);

    public int SubscribeToSeasonUpdates<T>(string seasonId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ListenPlain(Pitwall.BackendSdk.Vocabulary.DocumentPaths.Grouping(seasonId), onResult, onError);

    public int SubscribeToRaceUpdates<T>(string seasonId, int raceId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ListenPlain(RacePath(seasonId, raceId), onResult, onError);

    public int SubscribeToSimulatorGroupUpdates<T>(string seasonId, string groupId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ListenPlain(GroupPath(seasonId, groupId), onResult, onError);

    public int SubscribeToSimulatorGroupEventUpdates<T>(string seasonId, string groupId, int eventId, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ListenPlain(Pitwall.BackendSdk.Vocabulary.DocumentPaths.SimulatorEvent(seasonId, groupId, eventId), onResult, onError);

    public int SubscribeToGlobalLeaderboardUpdates<T>(Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        ListenPlain(Pitwall.BackendSdk.Vocabulary.DocumentPaths.SharedDocument(Pitwall.BackendSdk.Vocabulary.DocumentIds.Shared.GLOBAL_LEADERBOARD), onResult, onError);

    /// <summary>
    /// The callback gets the race id as well as the record, so this calls Listen itself instead of
    /// ListenPlain.
    /// </summary>
    public int SubscribeToFixtureUpdates<T>(string seasonId, int raceId, string fixtureId, Action<T, int>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        Listen(FixturePath(seasonId, raceId, fixtureId), typeof(T), snapshot =>
        {
            if (!snapshot.Exists)
            {
                ReportMissing(snapshot.Path, NO_LAP_SNAPSHOT_MESSAGE, onError);
                return;
            }
            // The race id comes from the path: the race document above the fixture collection.
            string[] segments = snapshot.Path.Split('/');
            T record = snapshot.ConvertTo<T>()!;
            // Counted from the end, [^1] is the fixture id, [^2] its collection and [^3] the race
            // id, so the depth of the path above the race does not matter. A segment that is not a
            // number throws here, before onResult is called, and Listen logs it.
            int race = int.Parse(segments[^3], NumberStyles.Integer, CultureInfo.InvariantCulture);
            onResult?.Invoke(record, race);
        }, onError);

    /// <summary>
    /// The path is two levels deeper than a fixture's: [^1] is the lap, [^3] the fixture id and
    /// [^5] the race id, with collection names between them. Changing the layout of lap paths means
    /// changing these indexes too.
    /// </summary>
    public int SubscribeToLapUpdates<T>(string seasonId, int raceId, string fixtureId, int lap, Action<T, string, int>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        Listen(Pitwall.BackendSdk.Vocabulary.DocumentPaths.Lap(seasonId, raceId, fixtureId, lap), typeof(T), snapshot =>
        {
            if (!snapshot.Exists)
            {
                ReportMissing(snapshot.Path, NO_LAP_SNAPSHOT_MESSAGE, onError);
                return;
            }
            string[] segments = snapshot.Path.Split('/');
            T record = snapshot.ConvertTo<T>()!;
            string fixture = segments[^3];
            int race = int.Parse(segments[^5], NumberStyles.Integer, CultureInfo.InvariantCulture);
            onResult?.Invoke(record, fixture, race);
        }, onError);

    public void UnsubscribeToDataUpdates(int handle)
    {
        // The entry is removed first, so a snapshot already posted finds no handle and is dropped.
        // An unknown handle, a second call, or the handle of a listener that could not be opened
        // ends here without effect.
        if (!m_ActiveListeners.Remove(handle, out int registration))
            return;
        FirebaseManager.client?.Documents.StopListening(registration);
    }

    private void StopAllListeners()
    {
        // Read once and allowed to be null: with no client there is nothing to stop at the SDK,
        // but the handles below must still be forgotten.
        DocumentClient? documents = FirebaseManager.client?.Documents;
        foreach (int registration in m_ActiveListeners.Values)
            documents?.StopListening(registration);
        // Clearing also silences snapshots that were posted before the stop, because Handle looks
        // for its handle here.
        m_ActiveListeners.Clear();
    }

    private static string GroupPath(string seasonId, string groupId) => Pitwall.BackendSdk.Vocabulary.DocumentPaths.SimulatorGroup(seasonId, groupId);

    private static string FixturePath(string seasonId, int raceId, string fixtureId) => Pitwall.BackendSdk.Vocabulary.DocumentPaths.Fixture(seasonId, raceId, fixtureId);

    /// <summary>
    /// Shared route for callbacks that take only the record. The type argument is passed on as
    /// well, so that Listen can name it in the log when the conversion throws.
    /// </summary>
    private int ListenPlain<T>(string path, Action<T>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError) =>
        Listen(path, typeof(T), snapshot =>
        {
            if (!snapshot.Exists)
            {
                ReportMissing(snapshot.Path, NO_SNAPSHOT_MESSAGE, onError);
                return;
            }
            T record = snapshot.ConvertTo<T>()!;
            onResult?.Invoke(record);
        }, onError);

    /// <summary>
    /// Absence is reported per snapshot and does not close the listener: if the document is created
    /// later, its snapshot still reaches onResult under the same handle.
    /// </summary>
    private static void ReportMissing(string path, string message, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        Log.Warning(message + ": " + path, CATEGORY);
        Deliver(onError, new CloudFunctions.ExecutedFunctionError { ErrorMessage = message, ErrorStack = "" });
    }

    /// <summary>Opens a listener; each snapshot is handled on the main thread while its handle is still running.</summary>
    private int Listen(string path, Type recordType, Action<DocumentSnapshot> onSnapshot, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        // Captured in the caller's context, before the SDK can call back, and then used for
        // snapshots, failures and the error of a refused start alike.
        MainThreadPoster poster = MainThreadPoster.Capture();
        int handle = NextHandle();
        void Handle(DocumentSnapshot snapshot)
        {
            // A snapshot queued before an unsubscribe or a restart belongs to a listener that is gone.
            if (!m_ActiveListeners.ContainsKey(handle))
                return;
            // Covers the conversion, the path parsing and the caller's own callback, since
            // onSnapshot runs all three. Nothing thrown there leaves Handle, and onError is not
            // called for it.
            try
            {
                onSnapshot(snapshot);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException)
            {
                // The listener stays open and the caller keeps its previous record, but the record that did not fit is named.
                Log.Warning("Document " + path + " could not be read as " + recordType.FullName + ": " + e.Message, CATEGORY);
            }
            catch (Exception e)
            {
                // The listener stays open; the caller keeps its previous record.
                Log.Exception(e, "A listener of " + path + " could not take its snapshot", CATEGORY);
            }
        }
        try
        {
            // The handle goes in before the SDK call because Handle drops snapshots whose handle
            // is missing, and one may arrive before Listen returns. The 0 only holds the place
            // until the listener id is known.
            m_ActiveListeners[handle] = 0;
            m_ActiveListeners[handle] = Documents.Listen(path,
                snapshot => poster.Post(() => Handle(snapshot)),
                failure => poster.Post(() => Log.Error("The listener of " + path + " ended: " + failure.Message, CATEGORY)));
        }
        catch (BackendException e)
        {
            // A bad path never gets a registration; the caller hears of it once.
            m_ActiveListeners.Remove(handle);
            Log.Error("Cannot listen to " + path + ": " + e.Message, CATEGORY);
            var error = new CloudFunctions.ExecutedFunctionError { ErrorMessage = e.Message, ErrorStack = e.ErrorStack };
            poster.Post(() => Deliver(onError, error));
        }
        // Returned after a refused start too. That handle is no longer in the dictionary, so
        // unsubscribing with it does nothing.
        return handle;
    }

    /// <summary>
    /// Counts up and skips handles still in use. After int.MaxValue it starts again at 1 instead of
    /// overflowing; if 1 and 2 are still running then, the loop returns 3.
    /// </summary>
    private int NextHandle()
    {
        do
        {
            m_LastHandle = m_LastHandle == int.MaxValue ? 1 : m_LastHandle + 1;
        }
        while (m_ActiveListeners.ContainsKey(m_LastHandle));
        return m_LastHandle;
    }
}
