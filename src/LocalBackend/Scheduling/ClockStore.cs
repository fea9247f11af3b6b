using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Scheduling;

/// <summary>
/// The moved clock in the database: how far the server clock runs ahead of the wall clock, and the target of an
/// advance still under way. Written in the transaction of every job, so after a restart the clock stands where the
/// last committed step left it and an unfinished advance carries on.
/// </summary>
internal static class ClockStore
{
    public static void EnsureTable(DocumentTransaction tx)
    {
        using var c = tx.Command("CREATE TABLE IF NOT EXISTS clock(id INTEGER PRIMARY KEY CHECK(id = 1), shift_ms INTEGER NOT NULL, target_ms INTEGER)");
        c.ExecuteNonQuery();
    }

    public static (long ShiftMs, long? TargetMs)? Read(DocumentTransaction tx)
    {
        using var c = tx.Command("SELECT shift_ms, target_ms FROM clock WHERE id = 1");
        using var r = c.ExecuteReader();
        if (!r.Read()) return null;
        return (r.GetInt64(0), r.IsDBNull(1) ? null : r.GetInt64(1));
    }

    /// <summary>Keeps the clock's lead over the wall clock; the advance target stays as it is.</summary>
    public static void SaveShift(DocumentTransaction tx, long serverNowMs)
    {
        using var c = tx.Command("INSERT INTO clock(id, shift_ms, target_ms) VALUES(1, $s, NULL) ON CONFLICT(id) DO UPDATE SET shift_ms = excluded.shift_ms");
        c.Parameters.AddWithValue("$s", serverNowMs - WallNowMs);
        c.ExecuteNonQuery();
    }

    public static void SaveTarget(DocumentTransaction tx, long serverNowMs, long? targetMs)
    {
        SaveShift(tx, serverNowMs);
        using var c = tx.Command("UPDATE clock SET target_ms = $t WHERE id = 1");
        c.Parameters.AddWithValue("$t", targetMs.HasValue ? targetMs.Value : DBNull.Value);
        c.ExecuteNonQuery();
    }

    public static long WallNowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
