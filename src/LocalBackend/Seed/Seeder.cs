using System.Text.Json;
using System.Text.Json.Nodes;
using Pitwall.BackendSdk;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.Seed;

/// <summary>Fills an empty database from the Seed/*.json files: each maps document paths to documents.</summary>
public static class Seeder
{
    /// <summary>The client version the shipped title documents are filed under and the version gate accepts.</summary>
    public const string CLIENT_VERSION = "2026.1.0";

    /// <summary>Written in seed files wherever the client version belongs (paths and values).</summary>
    public const string CLIENT_VERSION_TOKEN = "{ClientVersion}";

    /// <summary>The Seed folder beside this assembly.</summary>
    public static string DefaultDirectory => Path.Combine(Path.GetDirectoryName(typeof(Seeder).Assembly.Location)!, "Seed");

    /// <summary>Loads every seed file into the transaction; a bad file stops the start with its name.</summary>
    public static int Load(DocumentTransaction tx, string directory)
    {
        if (!Directory.Exists(directory)) return 0;
        int count = 0;
        foreach (string file in Directory.GetFiles(directory, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            JsonObject root;
            try
            {
                root = JsonNode.Parse(File.ReadAllText(file).Replace(CLIENT_VERSION_TOKEN, CLIENT_VERSION)) as JsonObject ?? throw new InvalidDataException("not an object");
            }
            catch (Exception e) when (e is JsonException or InvalidDataException)
            {
                throw new InvalidDataException("The seed file " + Path.GetFileName(file) + " is not a JSON object of documents: " + e.Message, e);
            }
            foreach (var (rawPath, value) in root)
            {
                string path = DocumentPath.NormalizeDocument(rawPath)
                    ?? throw new InvalidDataException("The seed file " + Path.GetFileName(file) + " names a bad document path: " + rawPath);
                if (value is not JsonObject fields) throw new InvalidDataException("The seed document " + rawPath + " is not an object.");
                tx.Set(path, fields.DeepClone());
                count++;
            }
        }
        return count;
    }

    /// <summary>True when the database holds no documents.</summary>
    public static bool IsEmpty(DocumentTransaction tx)
    {
        using var c = tx.Command("SELECT 1 FROM docs LIMIT 1");
        return c.ExecuteScalar() == null;
    }
}
