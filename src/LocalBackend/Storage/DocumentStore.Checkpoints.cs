using Microsoft.Data.Sqlite;

namespace Pitwall.LocalBackend.Storage;

// Checkpoints: the log is copied into the file beside the writer, or by the writer itself while it rests.
public sealed partial class DocumentStore
{
    private readonly SqliteConnection m_CheckpointConnection;
    private readonly Thread m_CheckpointThread;
    private readonly SemaphoreSlim m_CheckpointWanted = new(0);
    // Held through each checkpoint, so the writer copying a long log waits for one under way rather than finding it
    // busy and writing on while it runs: on a loaded machine a checkpoint can take seconds.
    private readonly object m_CheckpointRunning = new();
    /// <summary>Held by a checkpoint while it copies the log.</summary>
    internal object CheckpointUnderWay => m_CheckpointRunning;
    private int m_FramesSinceAsked; // the writer's alone
    private long m_FramesWritten; // log pages the writer has written, ever (written by the writer alone)
    private LogLook m_LastLook = new(0, 0); // the log's length at the last checkpoint, swapped whole

    // A checkpoint's look at the log: its length, and how many pages the writer had written when the look began.
    private sealed record LogLook(long LogFrames, long WrittenBefore);

    /// <summary>Log pages written after which a checkpoint is asked for (SQLite's own default).</summary>
    internal const int CHECKPOINT_FRAMES = 1000;

    /// <summary>Log pages past which the writer, once idle, copies the log itself.</summary>
    internal const int MAX_LOG_FRAMES = 8 * CHECKPOINT_FRAMES;

    /// <summary>
    /// Log pages past which the idle writer waits for a checkpoint under way to copy the log itself; below it, it
    /// leaves the log to that checkpoint and writes on.
    /// </summary>
    internal const int WAIT_LOG_FRAMES = MAX_LOG_FRAMES + 2 * CHECKPOINT_FRAMES;

    private void CountLogFrames()
    {
        // Pages this connection wrote to the log since the last look (the counter restarts as it is read).
        SQLitePCL.raw.sqlite3_db_status(m_Writer.Handle, SQLitePCL.raw.SQLITE_DBSTATUS_CACHE_WRITE, out int written, out _, 1);
        m_FramesSinceAsked += written;
        Volatile.Write(ref m_FramesWritten, m_FramesWritten + written);
        if (m_FramesSinceAsked >= CHECKPOINT_FRAMES) AskForCheckpoint();
    }

    // The log starts over only at a write that finds all of it copied, which a checkpoint running beside a stream of
    // writes seldom leaves; so while the writer rests a long log is copied again, and one that still grew past
    // MAX_LOG_FRAMES is copied by the writer itself, with no write in between.
    // The length is the last checkpoint's plus what was written since that look began, so a checkpoint that takes
    // long on a loaded machine does not leave the writer believing the log as short as it last was.
    private void OnWriterIdle()
    {
        LogLook look = Volatile.Read(ref m_LastLook);
        long logFrames = look.LogFrames + (m_FramesWritten - look.WrittenBefore);
        if (logFrames >= MAX_LOG_FRAMES)
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            // A checkpoint under way waits on the disk, which on a busy machine can take seconds: the writer waits
            // for it only once the log has grown well past its length, and otherwise copies what is left later.
            bool taken = false;
            try
            {
                if (logFrames >= WAIT_LOG_FRAMES) Monitor.Enter(m_CheckpointRunning, ref taken);
                else Monitor.TryEnter(m_CheckpointRunning, ref taken);
                if (!taken) return;
                m_FramesSinceAsked = 0;
                // Nothing is written while the writer copies, so an all-copied log starts over at the next write.
                var (log, copied) = Checkpoint(m_Writer);
                if (log >= 0) Volatile.Write(ref m_LastLook, new LogLook(log == copied ? 0 : log, m_FramesWritten));
            }
            catch (SqliteException e) { CheckpointFailed?.Invoke(e); }
            finally
            {
                if (taken) Monitor.Exit(m_CheckpointRunning);
            }
            Profile?.Checkpointed(logFrames, started, System.Diagnostics.Stopwatch.GetTimestamp());
        }
        else if (logFrames >= CHECKPOINT_FRAMES && m_FramesSinceAsked > 0) AskForCheckpoint();
    }

    private void AskForCheckpoint()
    {
        m_FramesSinceAsked = 0;
        if (m_CheckpointWanted.CurrentCount == 0) m_CheckpointWanted.Release();
    }

    private void CheckpointLoop()
    {
        while (true)
        {
            m_CheckpointWanted.Wait();
            lock (m_Queue)
                if (m_Disposed) return;
            try
            {
                long before = Volatile.Read(ref m_FramesWritten);
                // A look that found another checkpoint running says nothing of the log's length.
                long log;
                lock (m_CheckpointRunning)
                    log = Checkpoint(m_CheckpointConnection).LogFrames;
                if (log >= 0) Volatile.Write(ref m_LastLook, new LogLook(log, before));
            }
            catch (SqliteException e)
            {
                // the log only stays longer; the next checkpoint, or closing, takes it up again
                CheckpointFailed?.Invoke(e);
            }
        }
    }

    /// <summary>
    /// A passive checkpoint: copies what no reader still needs, never waiting for the writer or readers. Both counts
    /// are -1 when another checkpoint was running.
    /// </summary>
    private static (long LogFrames, long CopiedFrames) Checkpoint(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt64(1), reader.GetInt64(2)) : (0, 0);
    }
}
