/*
 * Runs SQLite work on whatever connection the caller passes, and wraps a connection that stays
 * open so its prepared statements can be reused. The static helpers build a command per call,
 * enlist it in the caller's transaction and dispose it before returning, so results are plain
 * strings or a filled list.
 */
using Microsoft.Data.Sqlite;
using Pitwall.BackendSdk.Wire;

namespace Pitwall.LocalBackend.Storage;

// Statements run on a connection outside the writer: snapshot readers and the plain reads and commands.
public sealed partial class DocumentStore
{
    /// <summary>
    /// DEFERRED takes no snapshot yet: SQLite fixes it at the first read after this statement.
    /// </summary>
    private const string SNAPSHOT_BEGIN = "BEGIN DEFERRED";
    private const string SNAPSHOT_END = "ROLLBACK";

    /// <summary>A read-only connection kept open with its prepared statements, for one snapshot at a time.</summary>
    private sealed class SnapshotReader : IDisposable
    {
        /// <summary>
        /// Keyed by exact SQL text and emptied only on disposal, so values belong in parameters;
        /// text built around values would add an entry each time.
        /// </summary>
        private readonly Dictionary<string, KeptStatement> m_Kept = new(StringComparer.Ordinal);

        public SnapshotReader(string connectionString)
        {
            Connection = new SqliteConnection(connectionString);
            Connection.Open();
        }

        public SqliteConnection Connection { get; }

        public KeptStatement Kept(string sql)
        {
            if (!m_Kept.TryGetValue(sql, out var statement)) m_Kept[sql] = statement = new KeptStatement(Connection, sql);
            return statement;
        }

        public void Dispose()
        {
            // Statements go before the connection they were prepared on.
            foreach (var statement in m_Kept.Values) statement.Dispose();
            Connection.Dispose();
        }
    }

    internal static string? ReadDocument(SqliteConnection connection, SqliteTransaction? tx, string path)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = "SELECT data FROM docs WHERE path = $p";
        command.Parameters.AddWithValue("$p", path);
        // Null when no row matches, and also when the stored value is not text.
        return command.ExecuteScalar() as string;
    }

    internal static List<StoredDocument> Query(SqliteConnection connection, SqliteTransaction? tx, QueryDefinition definition)
    {
        using var command = QueryCompiler.Compile(connection, definition);
        // The provider refuses a command whose transaction differs from the one pending on its
        // connection.
        command.Transaction = tx;
        var list = new List<StoredDocument>();
        using var reader = command.ExecuteReader();
        while (reader.Read()) list.Add(new StoredDocument(reader.GetString(0), reader.GetString(1)));
        return list;
    }

    internal static void Execute(SqliteConnection connection, string sql, SqliteTransaction? tx = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
