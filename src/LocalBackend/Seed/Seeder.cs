using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Seed;

/// <summary>
/// Fills the database from the seed folder: each top-level *.json maps document paths to documents, and each file
/// of TitleData/Docs is one title document of the shipped client version, named after its document id.
/// </summary>
public static class Seeder
{
    /// <summary>The client version the shipped title documents are filed under and the version gate accepts.</summary>
    public const string CLIENT_VERSION = "2026.1.0";

    /// <summary>Written in seed files wherever the client version belongs (paths and values).</summary>
    public const string CLIENT_VERSION_TOKEN = "{ClientVersion}";

    /// <summary>The folder of the title document files inside the seed folder.</summary>
    public const string TITLE_DOCS_FOLDER = "TitleData/Docs";

    private const string HASH_NAME = "title-documents";

    /// <summary>The Seed folder beside this assembly.</summary>
    public static string DefaultDirectory => Path.Combine(Path.GetDirectoryName(typeof(Seeder).Assembly.Location)!, "Seed");

    /// <summary>The path of a title document of the shipped client version.</summary>
    public static string TitleDocumentPath(string docId) => DocumentPaths.TitleDocument(CLIENT_VERSION, docId);

    /// <summary>Loads every seed file into the transaction; a bad file stops the start with its name and position.</summary>
    public static int Load(DocumentTransaction tx, string directory)
    {
        if (!Directory.Exists(directory)) return 0;
        int count = 0;
        foreach (string file in Directory.GetFiles(directory, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            JsonObject root = ParseObject(file, directory);
            foreach (var (rawPath, value) in root)
            {
                string path = DocumentPath.NormalizeDocument(rawPath)
                    ?? throw new InvalidDataException("The seed file " + Path.GetFileName(file) + " names a bad document path: " + rawPath);
                if (value is not JsonObject fields) throw new InvalidDataException("The seed document " + rawPath + " is not an object.");
                tx.Set(path, fields.DeepClone());
                count++;
            }
        }
        var titles = ReadTitleDocuments(directory);
        foreach (var (docId, fields) in titles.Documents)
        {
            tx.Set(TitleDocumentPath(docId), fields);
            count++;
        }
        StoreHash(tx, titles.Hash);
        return count;
    }

    /// <summary>
    /// On a database seeded before: when the title document files changed since (their content hash differs), writes
    /// them again. Only title documents are written; players, teams, seasons and shared documents are left alone.
    /// Returns the number of documents written.
    /// </summary>
    public static int RefreshTitleDocuments(DocumentTransaction tx, string directory)
    {
        if (IsEmpty(tx) || !Directory.Exists(directory)) return 0;
        var titles = ReadTitleDocuments(directory);
        if (ReadHash(tx) == titles.Hash) return 0;
        foreach (var (docId, fields) in titles.Documents)
            tx.Set(TitleDocumentPath(docId), fields);
        StoreHash(tx, titles.Hash);
        return titles.Documents.Count;
    }

    /// <summary>True when the database holds no documents.</summary>
    public static bool IsEmpty(DocumentTransaction tx)
    {
        using var c = tx.Command("SELECT 1 FROM docs LIMIT 1");
        return c.ExecuteScalar() == null;
    }

    /// <summary>The title documents of the seed folder by document id, and one hash over their names and texts.</summary>
    public static (List<(string DocId, JsonObject Fields)> Documents, string Hash) ReadTitleDocuments(string directory)
    {
        var documents = new List<(string, JsonObject)>();
        string folder = Path.Combine(directory, TITLE_DOCS_FOLDER);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(CLIENT_VERSION + "\n"));
        if (Directory.Exists(folder))
        {
            foreach (string file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                string docId = Path.GetFileNameWithoutExtension(file);
                if (docId.Length == 0 || docId.Contains('/') || docId.Contains('.'))
                    throw new InvalidDataException("The seed file " + Relative(file, directory) + " is not named after a document id.");
                documents.Add((docId, ParseObject(file, directory)));
                hash.AppendData(Encoding.UTF8.GetBytes(docId + "\n"));
                hash.AppendData(File.ReadAllBytes(file));
            }
        }
        return (documents, Convert.ToHexString(hash.GetHashAndReset()));
    }

    // One line naming the file and where the text stops being JSON, so an author finds the slip at once.
    private static JsonObject ParseObject(string file, string directory)
    {
        string name = Relative(file, directory);
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(File.ReadAllText(file).Replace(CLIENT_VERSION_TOKEN, CLIENT_VERSION));
        }
        catch (JsonException e)
        {
            string reason = e.Message;
            int cut = reason.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            throw new InvalidDataException("The seed file " + name + " does not parse at line " + ((e.LineNumber ?? 0) + 1)
                + ", position " + ((e.BytePositionInLine ?? 0) + 1) + ": " + reason.ReplaceLineEndings(" "), e);
        }
        return node as JsonObject ?? throw new InvalidDataException("The seed file " + name + " is not a JSON object.");
    }

    private static string Relative(string file, string directory) => Path.GetRelativePath(directory, file).Replace('\\', '/');

    // The hash lives beside the documents, in a table of the seeder's own that no reader or rule sees.
    private static void EnsureHashTable(DocumentTransaction tx)
    {
        using var c = tx.Command("CREATE TABLE IF NOT EXISTS seed_state(name TEXT PRIMARY KEY, hash TEXT NOT NULL)");
        c.ExecuteNonQuery();
    }

    private static string? ReadHash(DocumentTransaction tx)
    {
        EnsureHashTable(tx);
        using var c = tx.Command("SELECT hash FROM seed_state WHERE name = $name");
        c.Parameters.AddWithValue("$name", HASH_NAME);
        return c.ExecuteScalar() as string;
    }

    private static void StoreHash(DocumentTransaction tx, string hash)
    {
        EnsureHashTable(tx);
        using var c = tx.Command("INSERT INTO seed_state(name, hash) VALUES($name, $hash) ON CONFLICT(name) DO UPDATE SET hash = excluded.hash");
        c.Parameters.AddWithValue("$name", HASH_NAME);
        c.Parameters.AddWithValue("$hash", hash);
        c.ExecuteNonQuery();
    }
}
