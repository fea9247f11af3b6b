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

    /// <summary>Sets the text of parameter ?<paramref name="index"/> (from 1), or SQL null, for the next run.</summary>
    public KeptStatement TextOrNull(int index, string? value)
    {
        SqliteException.ThrowExceptionForRC(value == null ? raw.sqlite3_bind_null(m_Statement, index) : raw.sqlite3_bind_text(m_Statement, index, value), m_Db);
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

    /// <summary>Every row, each made by <paramref name="row"/> from the statement's columns (<see cref="ColumnText"/>, ...).</summary>
    public List<T> ReadRows<T>(Func<KeptStatement, T> row)
    {
        try
        {
            var rows = new List<T>();
            int rc;
            while ((rc = raw.sqlite3_step(m_Statement)) == raw.SQLITE_ROW) rows.Add(row(this));
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, m_Db);
            return rows;
        }
        finally { Reset(); }
    }

    /// <summary>A column of the row being read (from 0) as text; null for SQL null. Only inside <see cref="ReadRows{T}"/>.</summary>
    public string? ColumnText(int column) =>
        raw.sqlite3_column_type(m_Statement, column) == raw.SQLITE_NULL ? null : raw.sqlite3_column_text(m_Statement, column).utf8_to_string();

    /// <summary>A column of the row being read (from 0) as an integer. Only inside <see cref="ReadRows{T}"/>.</summary>
    public long ColumnInteger(int column) => raw.sqlite3_column_int64(m_Statement, column);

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
