/*
 * Checks that a record kept as an object is handed out only while the store still holds what was
 * written with it. Each test stores and keeps a lap at one path through KeepAsync, then
 * overwrites, deletes, fails or changes something and reads back through ReadAsync. The store and
 * the kept laps are shared by the steps of a test, so the order of its transactions matters.
 */
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.LocalBackend.Tests.World;

/// <summary>Records kept parsed between the race jobs' steps never stand in for what the store holds.</summary>
public sealed class ParsedDocumentsTests : IDisposable
{
    private const string PATH = "Seasons/S1-T0-000/RaceCollection/0/FixturesCollection/A_B/LapsCollection/0";

    private readonly DocumentStore m_Store = new(TestBackend.NewDirectory());
    private readonly ParsedDocuments<LapDoc> m_Laps = new(16);

    public void Dispose() => m_Store.Dispose();

    private static LapDoc Lap(int speed) => new()
    {
        DocID = "0",
        TeamA = new LapTeamDoc { TeamId = "A", PlayerSpeedEntries = { ["P1"] = speed } },
        TeamB = new LapTeamDoc { TeamId = "B" },
    };

    private Task<T> WriteAsync<T>(Func<DocumentTransaction, T> work) => m_Store.WriteAsync(1, work);

    private Task KeepAsync(LapDoc lap) => WriteAsync(tx =>
    {
        // The same instance goes to the store and to the kept laps in one transaction, which lets
        // a test ask for it back by reference.
        tx.Set(PATH, lap);
        m_Laps.Keep(tx, PATH, lap);
        return true;
    });

    private Task<LapDoc?> ReadAsync() => WriteAsync(tx => m_Laps.Read(tx, PATH));

    private static int Speed(LapDoc? lap) => lap!.TeamA.PlayerSpeedEntries["P1"];

    [Fact]
    public async Task A_kept_lap_is_handed_back_only_while_the_store_holds_it_as_written()
    {
        var kept = Lap(5);
        await KeepAsync(kept);
        Assert.Same(kept, await ReadAsync());

        // A player's roll writes the lap anew between two steps.
        await WriteAsync(tx =>
        {
            // Written without Keep, so the kept lap still says 5; a 9 can only come from the
            // store.
            tx.Set(PATH, Lap(9));
            return true;
        });
        Assert.Equal(9, Speed(await ReadAsync()));

        await WriteAsync(tx =>
        {
            tx.Delete(PATH);
            return true;
        });
        Assert.Null(await ReadAsync());
    }

    [Fact]
    public async Task A_lap_kept_by_a_step_that_was_undone_is_not_handed_back()
    {
        await KeepAsync(Lap(5));
        // The throw undoes the write of 7 after Keep has already seen it, so the read must fall
        // back to the 5 of the earlier transaction.
        await Assert.ThrowsAsync<InvalidOperationException>(() => WriteAsync<bool>(tx =>
        {
            var lap = Lap(7);
            tx.Set(PATH, lap);
            m_Laps.Keep(tx, PATH, lap);
            throw new InvalidOperationException("the step fails after its write");
        }));

        Assert.Equal(5, Speed(await ReadAsync()));
    }

    [Fact]
    public async Task A_taken_record_is_the_callers_and_its_changes_stay_out_of_later_reads()
    {
        await KeepAsync(Lap(5));
        var taken = await WriteAsync(tx => m_Laps.Take(tx, PATH));
        taken!.TeamA.PlayerSpeedEntries["P1"] = 8; // changed, never written

        var read = await ReadAsync();
        // A different instance still holding 5 shows that the taken object is no longer shared;
        // otherwise the read would see the 8.
        Assert.NotSame(taken, read);
        Assert.Equal(5, Speed(read));
    }
}
