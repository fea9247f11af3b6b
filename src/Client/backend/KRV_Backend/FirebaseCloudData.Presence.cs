/*
 * Marks the player online in the realtime database and leaves an order there that marks them
 * offline when the connection drops. StartPresence listens for connection changes and posts them
 * to OnConnectionChanged, which writes the offline order first and the online mark after it.
 * StopPresence ends the listening, and m_PresenceRun tells callbacks of the current run from those
 * of an earlier one.
 */
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Engine;

namespace Pitwall.Client.Backend.KRV_Backend;

public partial class FirebaseCloudData
{
    /// <summary>
    /// Ends in a slash so that the user id can be appended directly.
    /// </summary>
    public const string STATUS_PATH = "/" + Pitwall.BackendSdk.Vocabulary.DocumentPaths.STATUS + "/";

    private IDisposable? m_PresenceHandler;
    private int m_PresenceRun;

    private void StartPresence()
    {
        // Ends an earlier run first, so there is one connection listener at a time. It must come
        // before the run number is read below, because it raises that number.
        StopPresence();
        BackendClient? client = FirebaseManager.client;
        if (client == null)
        {
            Log.Error("Presence needs the backend SDK to be started.", CATEGORY);
            return;
        }
        MainThreadPoster poster = MainThreadPoster.Capture();
        int run = m_PresenceRun;
        m_PresenceHandler = client.Realtime.ListenConnected(connected => poster.Post(() =>
        {
            // A callback posted before a stop or restart carries the old number: if it was made in
            // run 3 and StopPresence has moved on to 4, it is dropped.
            if (run == m_PresenceRun)
                OnConnectionChanged(client, poster, connected.ToString());
        }));
    }

    private void StopPresence()
    {
        m_PresenceRun++;
        m_PresenceHandler?.Dispose();
        m_PresenceHandler = null;
    }

    private static void OnConnectionChanged(BackendClient client, MainThreadPoster poster, string value)
    {
        // Only a change to connected goes on. A change to disconnected needs no write from here,
        // as the offline order already left with the server covers it.
        if (!ClientContext.Require().AppLinks.RootExists || !bool.TryParse(value, out bool connected) || !connected)
            return;
        string path = STATUS_PATH + ClientBackend.authentication.userID;
        // The time is a server placeholder, resolved when the order is carried out, not when it is
        // registered.
        var offline = new Dictionary<string, object?>
        {
            ["State"] = (int)PresenceState.Offline,
            ["LastChanged"] = ServerValue.Timestamp,
        };
        // The offline order is in place before the online mark, whatever became of the order.
        poster.WhenDone(client.Realtime.OnDisconnectUpdateChildrenAsync(path, offline), _ =>
        {
            string online = JsonSerializer.Serialize(new PresenceDataApplier(PresenceState.Online), BackendJson.Options);
            // The continuation only logs, so it runs on the default scheduler and is not posted
            // back to the main thread.
            client.Realtime.SetRawJsonValueAsync(path, online).ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully)
                    Log.Info("Online at " + path, CATEGORY);
                else
                    Log.Warning("The online mark was not written: " + t.Exception?.GetBaseException().Message, CATEGORY);
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        });
    }
}
