
/*
 * Runs the CloudData subscriptions against a live backend. Each test signs in, subscribes with
 * callbacks that collect what arrives, and changes documents on the server through Backend.Write
 * with a path and a JSON text. Expected deliveries are awaited with Until. Where something must
 * not arrive, Backend.Quiet comes before the check, since an absence cannot be awaited.
 * Data.activeListeners shows whether unsubscribing or restarting has removed the subscriptions.
 */
namespace Pitwall.Client.Tests.Backend;

public sealed class ListenerTests : BackendTestBase
{
    /// <summary>
    /// The record the listeners convert documents into. Value is an int, so a document holding text
    /// there does not fit.
    /// </summary>
    public sealed class Counter
    {
        public int Value;
    }

    public ListenerTests(BackendHost backend) : base(backend)
    {
    }

    [Fact]
    public void A_listener_on_a_missing_document_reports_once_then_delivers_it_when_it_appears()
    {
        string uid = SignInByDevice();
        var errors = new List<string>();
        var values = new List<int>();
        int handle = CloudData.SubscribeToUserDataUpdates<Counter>(new CloudData.SubscribeToUserDataRequest { ID = uid, Key = "PlayerStats" },
            c => values.Add(c.Value), e => errors.Add(e.ErrorMessage));
        // Neither 0 nor -1 may be given out for a live subscription; the next test passes -1 as a
        // handle that matches nothing.
        Assert.NotEqual(0, handle);
        Assert.NotEqual(-1, handle);
        // The write must wait for this report. If the document existed before the first snapshot,
        // there would be no missing document to report.
        Until(() => errors.Count > 0);
        Assert.Equal(new[] { FirebaseCloudData.NO_SNAPSHOT_MESSAGE }, errors);

        Backend.Write(("Users/" + uid + "/PlayerData/PlayerStats", "{\"Value\":3}"));
        Until(() => values.Count > 0);
        // Written only after 3 has arrived, so the expected order 3, 4 does not depend on timing.
        Backend.Write(("Users/" + uid + "/PlayerData/PlayerStats", "{\"Value\":4}"));
        Until(() => values.Count > 1);
        Assert.Equal(new[] { 3, 4 }, values);
        Assert.Single(errors);
    }

    [Fact]
    public void Unsubscribing_stops_the_listener_and_unknown_or_repeated_handles_are_ignored()
    {
        SignInByDevice();
        Backend.Write(("Shared/SeasonData", "{\"Value\":1}"));
        var values = new List<int>();
        int handle = CloudData.SubscribeToSharedDataUpdates<Counter>(new CloudData.SubscribeToDataRequest { Key = "SeasonData" }, c => values.Add(c.Value), null);
        // No write follows the subscription: a listener first delivers the document as it already
        // stands.
        Until(() => values.Count == 1);

        CloudData.UnsubscribeToDataUpdates(handle);
        // The second call uses a handle that is already closed, and the third one that was never
        // given out. Neither may throw or disturb other state.
        CloudData.UnsubscribeToDataUpdates(handle);
        CloudData.UnsubscribeToDataUpdates(-1);
        Backend.Write(("Shared/SeasonData", "{\"Value\":2}"));
        // Checking straight after the write would pass even with a live listener, because its
        // delivery might still be on the way.
        Backend.Quiet(Driver, FirebaseManager.client);

        Assert.Equal(new[] { 1 }, values);
        Assert.Empty(Data.activeListeners);
    }

    [Fact]
    public void A_restart_stops_every_listener_and_old_handles_are_then_ignored()
    {
        SignInByDevice();
        CloudData.Start();
        Backend.Write(("Shared/News", "{\"Value\":1}"));
        var values = new List<int>();
        int a = CloudData.SubscribeToSharedDataUpdates<Counter>(new CloudData.SubscribeToDataRequest { Key = "News" }, c => values.Add(c.Value), null);
        // Both callbacks are null, so this subscription is there just to give the restart a second
        // listener to stop.
        int b = CloudData.SubscribeToGlobalLeaderboardUpdates<Counter>(null, null);
        // At least one: a repeated snapshot fails the check below instead of hanging this wait.
        Until(() => values.Count >= 1);

        CloudData.Restart();
        // Checked without a wait: the list must be empty by the time Restart returns.
        Assert.Empty(Data.activeListeners);
        CloudData.UnsubscribeToDataUpdates(a);
        CloudData.UnsubscribeToDataUpdates(b);
        Backend.Write(("Shared/News", "{\"Value\":2}"));
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.Equal(new[] { 1 }, values);
    }

    [Fact]
    public void A_reconnect_brings_no_repeat_of_an_unchanged_document_or_of_a_missing_one()
    {
        string uid = SignInByDevice();
        Backend.Write(("Shared/PreviousSeasonPassData", "{\"Value\":1}"));
        int connects = 0;
        // Counts connections, not state changes in general. The counter is updated with
        // Interlocked because the event may be raised on another thread than the one that reads
        // it.
        FirebaseManager.client!.ConnectionStateChanged += s =>
        {
            if (s == Pitwall.BackendSdk.ConnectionState.Connected)
                Interlocked.Increment(ref connects);
        };
        var values = new List<int>();
        var errors = new List<string>();
        CloudData.SubscribeToSharedDataUpdates<Counter>(new CloudData.SubscribeToDataRequest { Key = "PreviousSeasonPassData" }, c => values.Add(c.Value), null);
        CloudData.SubscribeToUserDataUpdates<Counter>(new CloudData.SubscribeToUserDataRequest { ID = uid, Key = "PlayerStoreData" }, null, e => errors.Add(e.ErrorMessage));
        // All three must hold before the sockets are dropped: the first value, the missing report
        // and the first connection. After that, a count of 2 can only mean a reconnect.
        Until(() => values.Count >= 1 && errors.Count >= 1 && Volatile.Read(ref connects) == 1);

        Backend.Host.Services.Listeners.DropAllSockets();
        Until(() => Volatile.Read(ref connects) == 2);
        // Gives a wrong repeat time to show before the next write. A repeated 1 would turn the
        // list into 1, 1, 2 and fail the comparison below.
        Backend.Quiet(Driver, FirebaseManager.client);
        // The new value shows that the listener survived the dropped socket; without it, a dead
        // listener would pass as one that does not repeat.
        Backend.Write(("Shared/PreviousSeasonPassData", "{\"Value\":2}"));
        Until(() => values.Count >= 2);
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.Equal(new[] { 1, 2 }, values);
        Assert.Single(errors);
    }

    [Fact]
    public void Fixture_and_lap_listeners_take_race_and_fixture_ids_from_the_path()
    {
        SignInByDevice();
        // The documents hold nothing but Value, so the 7 and the T1_T2 that the callbacks receive
        // have to come from the path.
        Backend.Write(("Seasons/S1/RaceCollection/7/FixturesDataCollection/T1_T2", "{\"Value\":5}"),
            ("Seasons/S1/RaceCollection/7/FixturesDataCollection/T1_T2/LapsCollection/3", "{\"Value\":6}"));
        (int Value, int Race)? fixture = null;
        (int Value, string Fixture, int Race)? lap = null;
        CloudData.SubscribeToSeasonRaceTeamUpdates<Counter>("S1", 7, "T1_T2", (c, race) => fixture = (c.Value, race), null);
        CloudData.SubscribeToLapUpdates<Counter>("S1", 7, "T1_T2", 3, (c, f, race) => lap = (c.Value, f, race), null);
        Until(() => fixture != null && lap != null);
        Assert.Equal((5, 7), fixture);
        Assert.Equal((6, "T1_T2", 7), lap);

        string? missing = null;
        // Lap 9 is never written, so the error callback runs, with a message of its own for laps.
        CloudData.SubscribeToLapUpdates<Counter>("S1", 7, "T1_T2", 9, (_, _, _) => { }, e => missing = e.ErrorMessage);
        Until(() => missing != null);
        Assert.Equal(FirebaseCloudData.NO_LAP_SNAPSHOT_MESSAGE, missing);
    }

    [Fact]
    public void A_callback_that_throws_leaves_the_listener_open_and_is_logged()
    {
        using var expectedLog = LogAssert.Expect("could not take its snapshot");
        SignInByDevice();
        Backend.Write(("Seasons/S2", "{\"Value\":1}"));
        var values = new List<int>();
        CloudData.SubscribeToSeasonUpdates<Counter>("S2", c =>
        {
            values.Add(c.Value);
            // Throws for the first value only, after recording it. The arrival of 2 then proves
            // that the exception did not close the listener.
            if (c.Value == 1)
                throw new InvalidOperationException("listener bug");
        }, null);
        Until(() => values.Count == 1);
        Backend.Write(("Seasons/S2", "{\"Value\":2}"));
        Until(() => values.Count == 2);
        Assert.True(LogLines.Contains("listener bug"));
    }

    [Fact]
    public void A_document_that_cannot_be_converted_is_dropped_with_a_warning_and_the_caller_keeps_its_record()
    {
        SignInByDevice();
        Backend.Write(("Seasons/S3", "{\"Value\":\"many\"}"));
        var values = new List<int>();
        CloudData.SubscribeToSeasonUpdates<Counter>("S3", c => values.Add(c.Value), null);
        // The warning names the document and the record it did not fit; the good write comes only after it.
        Until(() => LogLines.Contains("Seasons/S3 could not be read as " + typeof(Counter).FullName));
        Backend.Write(("Seasons/S3", "{\"Value\":8}"));
        Until(() => values.Count == 1);
        // A single 8 shows that the unreadable document did not reach the callback as a Counter
        // with the default Value 0.
        Assert.Equal(new[] { 8 }, values);
    }
}
