using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Pitwall.LocalBackend.Storage;

/// <summary>
/// A statement prepared once on a connection and run on SQLite directly: the reads and writes every transaction makes,
/// without a command, a reader and parameter objects around each run. Only the connection's one user at a time runs it.
/// </summary>
internal sealed class KeptStatement : IDisposable
{
    private readonly sqlite3 m_Db;
    private readonly sqlite3_stmt m_Statement;

    public KeptStatement(SqliteConnection connection, string sql)
    {
        m_Db = connection.Handle!;
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(m_Db, sql, out m_Statement), m_Db);
    }

    /// <summary>Sets the text of parameter ?<paramref name="index"/> (from 1) for the next run.</summary>
    public KeptStatement Text(int index, string value)
    {
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(m_Statement, index, value), m_Db);
        return this;
    }

    /// <summary>Sets the integer of parameter ?<paramref name="index"/> (from 1) for the next run.</summary>
    public KeptStatement Integer(int index, long value)
    {
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_int64(m_Statement, index, value), m_Db);
        return this;
    }

    /// <summary>Runs it to its end; answers the rows it changed.</summary>
    public int Execute()
    {
        try
        {
            int rc = raw.sqlite3_step(m_Statement);
            if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, m_Db);
            return raw.sqlite3_changes(m_Db);
        }
        finally { Reset(); }
    }

    /// <summary>The first column of the first row as text; null when there is no row.</summary>
    public string? ReadText()
    {
        try
        {
            int rc = raw.sqlite3_step(m_Statement);
            if (rc == raw.SQLITE_ROW) return raw.sqlite3_column_text(m_Statement, 0).utf8_to_string();
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, m_Db);
            return null;
        }
        finally { Reset(); }
    }

    /// <summary>
    /// Hands the first column of the first row, as SQLite keeps it (UTF-8 text), to <paramref name="read"/>; default
    /// when there is no row. The bytes are SQLite's own and last only for the call: no string is made of them.
    /// </summary>
    public T? ReadUtf8<T>(Utf8Reader<T> read)
    {
        try
        {
            int rc = raw.sqlite3_step(m_Statement);
            if (rc == raw.SQLITE_ROW) return read(raw.sqlite3_column_blob(m_Statement, 0));
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, m_Db);
            return default;
        }
        finally { Reset(); }
    }

    /// <summary>The first column of the first row as an integer; 0 when there is no row.</summary>
    public long ReadInteger()
    {
        try
        {
            int rc = raw.sqlite3_step(m_Statement);
            if (rc == raw.SQLITE_ROW) return raw.sqlite3_column_int64(m_Statement, 0);
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, m_Db);
            return 0;
        }
        finally { Reset(); }
    }

    /// <summary>True when the statement gives a row.</summary>
    public bool HasRow()
    {
        try
        {
            int rc = raw.sqlite3_step(m_Statement);
            if (rc != raw.SQLITE_DONE && rc != raw.SQLITE_ROW) SqliteException.ThrowExceptionForRC(rc, m_Db);
            return rc == raw.SQLITE_ROW;
        }
        finally { Reset(); }
    }

    /// <summary>Sets UTF-8 text of parameter ?<paramref name="index"/> (from 1) for the next run.</summary>
    public KeptStatement Text(int index, ReadOnlySpan<byte> utf8)
    {
        SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(m_Statement, index, utf8), m_Db);
        return this;
    }

    // Reset at once, so a kept statement never holds the transaction's read open nor keeps a bound text alive.
    private void Reset()
    {
        raw.sqlite3_reset(m_Statement);
        raw.sqlite3_clear_bindings(m_Statement);
    }

    public void Dispose() => m_Statement.Dispose();
}
