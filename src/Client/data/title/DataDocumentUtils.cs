using System.Text.Json;
using Pitwall.BackendSdk;

namespace Pitwall.Client.Data.Title;

/// <summary>Local JSON copies of configuration documents, kept by development tools under the data folder.</summary>
public static class DataDocumentUtils
{
    /// <summary>The application data folder: the context's document folder when it has one, else the client's data folder.</summary>
    public static string ApplicationDataFolder() =>
        ClientContext.Current is { } context
            ? context.DocumentFolder ?? context.BackendSettings.DataFolder ?? Pitwall.Engine.DataFolder.Resolve()
            : Pitwall.Engine.DataFolder.Resolve();

    /// <summary>data folder / "GameData" / client version / "TitleData" / file name.</summary>
    public static string GetPath(string fileName) =>
        Path.Combine(ApplicationDataFolder(), "GameData", VersionUtilities.GetClientVersion(), "TitleData", fileName);

    /// <summary>data folder / "GameData" / "Shared" / file name.</summary>
    public static string GetSharedPath(string fileName) =>
        Path.Combine(ApplicationDataFolder(), "GameData", "Shared", fileName);

    /// <summary>The copy parsed as a T; a new default T when the file does not exist. Text that is not valid JSON throws.</summary>
    public static T LoadJSON<T>(string fileName, bool sharedData = false) where T : new()
    {
        string path = sharedData ? GetSharedPath(fileName) : GetPath(fileName);
        if (!File.Exists(path))
            return new T();
        return JsonSerializer.Deserialize<T>(File.ReadAllText(path), BackendJson.Options) ?? new T();
    }

    /// <summary>Writes the document as JSON under its record field names, replacing the file.</summary>
    public static void SaveJSON<T>(T document, string fileName, bool sharedData = false)
    {
        string path = sharedData ? GetSharedPath(fileName) : GetPath(fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Through a temporary file, so a failed write never leaves half a document behind.
        string temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(document, BackendJson.Options));
        File.Move(temp, path, overwrite: true);
    }
}
