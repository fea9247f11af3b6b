/*
 * Holds typed settings in a dictionary and copies them to and from one indented JSON file. Load
 * builds an instance and fills it through ReadFile and Parse; after that the getters and setters
 * touch memory only, and nothing reaches the disk until Save or SaveIfDirty is called. Setters go
 * through Set, which raises IsDirty on a real change, and a successful save lowers it again.
 * Serialise and Parse must agree on the layout: a "values" object whose members each carry a
 * "type" and a "value". Read and write failures of the ordinary file kinds are logged rather than
 * thrown, so the caller carries on with what is in memory.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Pitwall.Engine;

/// <summary>
/// Key-value preferences (int, float, string) kept in one JSON file. A key holds one value of one kind;
/// reading it as another kind gives the default. Saving writes a temp file and renames it over the old one.
/// </summary>
public sealed class Preferences
{
    public const string FILE_NAME = "prefs.json";
    private const int FORMAT_VERSION = 1;

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two entries.
    /// </summary>
    private readonly Dictionary<string, Entry> m_Values = new(StringComparer.Ordinal);

    /// <summary>Preferences backed by a file (not read yet: see <see cref="Load"/>), or kept in memory only when the path is null.</summary>
    public Preferences(string? filePath = null) => FilePath = filePath == null ? null : Path.GetFullPath(filePath);

    /// <summary>The file saves go to; null keeps everything in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when something changed since the last load or save.</summary>
    public bool IsDirty { get; private set; }

    public int Count => m_Values.Count;

    /// <summary>
    /// A live view of the dictionary, not a copy: adding a key while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<string> Keys => m_Values.Keys;

    /// <summary>Reads the file; a missing file gives empty preferences, a corrupt one is set aside with a log line.</summary>
    public static Preferences Load(string filePath)
    {
        var prefs = new Preferences(filePath);
        prefs.ReadFile();
        return prefs;
    }

    /// <summary>Loads "prefs.json" from a data folder.</summary>
    public static Preferences LoadFromFolder(string dataFolder) => Load(Path.Combine(dataFolder, FILE_NAME));

    /// <summary>
    /// True for a value of whichever kind, so a key can exist here while GetInt still answers its
    /// default because the entry holds a string.
    /// </summary>
    public bool HasKey(string key) => m_Values.ContainsKey(CheckKey(key));

    public int GetInt(string key, int defaultValue = 0) =>
        m_Values.TryGetValue(CheckKey(key), out Entry e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        m_Values.TryGetValue(CheckKey(key), out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>
    /// The stored text is non-null for this kind because SetString and Parse both reject null; a
    /// new way of adding string entries has to keep that.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        m_Values.TryGetValue(CheckKey(key), out Entry e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.String, 0, 0, value));
    }

    /// <summary>
    /// Removing a key that is not there leaves IsDirty as it was, so it causes no write in
    /// SaveIfDirty.
    /// </summary>
    public void DeleteKey(string key)
    {
        if (m_Values.Remove(CheckKey(key)))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (m_Values.Count == 0)
            return;
        m_Values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the file now (temp file, then rename); false with a log line when it could not be written.</summary>
    public bool Save()
    {
        if (FilePath == null)
        {
            // With no file there is nothing to write, so memory counts as saved and SaveIfDirty
            // behaves the same in both modes.
            IsDirty = false;
            return true;
        }
        string dir = Path.GetDirectoryName(FilePath)!;
        // The temp file sits beside the target so the rename stays within one folder; the process
        // id and GUID keep two saves, even from two processes, from sharing a name.
        string temp = Path.Combine(dir, $"{Path.GetFileName(FilePath)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            byte[] bytes = Serialise();
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // On disk before the rename, so a crash leaves the old file or the new one, never half of one.
                stream.Flush(flushToDisk: true);
            }
            // The stream is closed by now, which matters because it was opened with
            // FileShare.None. IsDirty drops only after the move, so a failed save leaves it set
            // and the next SaveIfDirty tries again.
            File.Move(temp, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences to '{FilePath}': {ex.Message}", "Prefs");
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Saves only when something changed.</summary>
    public bool SaveIfDirty() => !IsDirty || Save();

    private void Set(string key, Entry entry)
    {
        CheckKey(key);
        // Equality covers the kind as well as the value: int 1 followed by float 1 is a change,
        // int 1 twice is not. Floats compare by Equals, so storing NaN over NaN is no change
        // either.
        if (m_Values.TryGetValue(key, out Entry old) && old.Equals(entry))
            return;
        m_Values[key] = entry;
        IsDirty = true;
    }

    private static string CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private byte[] Serialise()
    {
        using var buffer = new MemoryStream();
        // The writer has its own scope because disposing it flushes the last bytes into the
        // buffer; ToArray before that could return cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FORMAT_VERSION);
            w.WriteStartObject("values");
            // Sorted by key, so the same values give the same bytes whatever order they were set
            // in.
            foreach ((string key, Entry e) in m_Values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        // JSON has no NaN or infinity; those go as text.
                        if (float.IsFinite(e.Float))
                            w.WriteNumber("value", e.Float);
                        else
                            w.WriteString("value", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void ReadFile()
    {
        string path = FilePath!;
        if (!File.Exists(path))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read preferences from '{path}': {ex.Message}; starting with empty preferences.", "Prefs");
            return;
        }
        try
        {
            Parse(bytes);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            // Parse may have added entries before it threw; clearing them makes loading all or
            // nothing.
            m_Values.Clear();
            string aside = SetAside(path);
            Log.Warning($"Preferences file '{path}' is corrupt ({ex.Message}); moved it to '{aside}' and started with empty preferences.", "Prefs");
        }
        // Parse fills the dictionary directly, without Set. After a corrupt file the flag is false
        // too, so SaveIfDirty writes no new file until something changes.
        IsDirty = false;
    }

    private void Parse(byte[] bytes)
    {
        using JsonDocument doc = JsonDocument.Parse(bytes);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
            throw new FormatException("no \"values\" object");
        foreach (JsonProperty p in values.EnumerateObject())
        {
            JsonElement v = p.Value;
            if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("type", out JsonElement type) || !v.TryGetProperty("value", out JsonElement value))
                throw new FormatException($"entry '{p.Name}' is malformed");
            // One bad entry fails the whole file: an "int" with value 2.5 makes GetInt32 throw
            // FormatException, which ReadFile catches. Text is accepted for a float because
            // Serialise writes NaN and the infinities that way. If a name occurs twice, the later
            // entry wins.
            m_Values[p.Name] = type.GetString() switch
            {
                "int" => new Entry(Kind.Int, value.GetInt32(), 0, null),
                "float" => new Entry(Kind.Float, 0, value.ValueKind == JsonValueKind.String
                    ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : value.GetSingle(), null),
                "string" => new Entry(Kind.String, 0, 0, value.GetString() ?? throw new FormatException($"entry '{p.Name}' has no text")),
                _ => throw new FormatException($"entry '{p.Name}' has an unknown type"),
            };
        }
    }

    private static string SetAside(string path)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
        // A second corrupt file within the same second gets "-1", then "-2", so earlier copies are
        // kept; the move below does not overwrite.
        for (int i = 1; File.Exists(aside); i++)
            aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{i}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the corrupt preferences file aside: {ex.Message}", "Prefs");
            // The file is still in its old place, so the caller's log line names that path.
            return path;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next save uses a new name.
        }
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// Only the field matching Kind carries the value; the others stay 0 or null, so that the
    /// generated equality used in Set compares like with like.
    /// </summary>
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? String);
}
