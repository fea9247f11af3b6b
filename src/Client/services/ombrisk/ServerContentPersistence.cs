/*
 * Keeps a list of server contents per user in memory, mirrored in a JSON file when a path is
 * given. The constructor loads the file and then subscribes to server responses; each response is
 * merged into its user's list, the changes are published through the main thread dispatcher, and
 * the file is rewritten if something changed. A change of user saves the file and publishes the
 * new user's list. The table is guarded by a lock on m_Contents, and publishing happens only after
 * that lock is released.
 */
using System.Globalization;

namespace Pitwall.Client.Services.Ombrisk;

/// <summary>The contents the service sent, per user, kept in "SCP.data" and published for the current user.</summary>
public sealed class ServerContentPersistence
{
    /// <summary>
    /// A response that originates from one of these events replaces the user's whole list instead
    /// of adding to it.
    /// </summary>
    private static readonly HashSet<string> s_ClearingEvents = new(StringComparer.Ordinal) { "client_init" };

    private readonly Harbinth m_Client;
    private readonly EventDispatcher m_Dispatcher;
    private readonly MainThreadDispatcher m_Main;
    private readonly string? m_Path;
    private readonly Dictionary<string, List<ServerContent>> m_Contents = new(StringComparer.Ordinal);

    public ServerContentPersistence(Harbinth client, EventDispatcher dispatcher, MainThreadDispatcher main, string? path)
    {
        m_Client = client;
        m_Dispatcher = dispatcher;
        m_Main = main;
        m_Path = path;
        m_Dispatcher.RemoveSubscriber(this);
        // Loading needs the fields above, since it logs and may publish at once. It comes before
        // the subscription because it overwrites whole user lists, which would wipe out a response
        // merged earlier.
        Load();
        m_Dispatcher.AddSubscriber(Harbinth.SERVER_RESPONSE_EVENT, (_, args) => OnServerResponse(args[0] as Harbinth.ServerResponse), this);
    }

    private HarbinthLogger Logger => m_Client.Logger;

    /// <summary>The stored contents of <paramref name="userId"/>, in their order.</summary>
    public IReadOnlyList<ServerContent> ContentsOf(string userId)
    {
        // The copy lets callers walk the list without the lock while a response changes the stored
        // one.
        lock (m_Contents)
            return m_Contents.TryGetValue(userId, out var list) ? list.ToArray() : [];
    }

    /// <summary>A content from its map form; null (with a line saying why) for anything this client does not know.</summary>
    public static ServerContent? FromMap(Dictionary<string, object?> map, HarbinthLogger logger)
    {
        if (!map.TryGetValue("type", out object? type) || type is not string typeText)
        {
            logger.Error("type field missing on Harbinth server content: " + Json.Serialize(map));
            return null;
        }
        switch (typeText)
        {
            case UserProperty.TYPE:
                if (map.TryGetValue("name", out object? name) && name is string nameText && map.TryGetValue("value", out object? value) && value is string valueText)
                    return new UserProperty(nameText, valueText, logger);
                logger.Error("Invalid user property content: " + Json.Serialize(map));
                return null;
            // For example, model "m" with segment "s" becomes the user property "m" with value
            // "s", and the next save writes it in the newer form.
            case "cms":
                // The older form: the segment a model put the user in.
                if (map.TryGetValue("model", out object? model) && model is string modelText && map.TryGetValue("segment", out object? segment) && segment is string segmentText)
                    return new UserProperty(modelText, segmentText, logger);
                logger.Warning("Failed to convert legacy CMS to user_property due to Invalid CMS content: " + Json.Serialize(map));
                return null;
            default:
                logger.Warning("Unknown Harbinth server content type: " + typeText);
                return null;
        }
    }

    private void OnServerResponse(Harbinth.ServerResponse? response)
    {
        if (response == null)
        {
            Logger.Error("Server Response cannot be null!");
            return;
        }
        if (string.IsNullOrEmpty(response.userId))
        {
            Logger.Error("UserId cannot be null or empty on Server Response!");
            return;
        }
        // Contents for a user other than the client's present one are stored but not queued in
        // toDispatch; OnUserIdChanged publishes them if that user becomes current.
        bool current = response.userId == m_Client.UserId;
        var toDispatch = new List<ServerContent>();
        var removed = new List<ServerContent>();
        bool newUser;
        lock (m_Contents)
        {
            // An unknown user gets an empty list here, and newUser makes sure the file records
            // that user even when the response brought no contents.
            newUser = !m_Contents.TryGetValue(response.userId, out List<ServerContent>? found);
            List<ServerContent> stored = found ?? (m_Contents[response.userId] = new List<ServerContent>());
            // Marking must come before the merge. With A and B stored and a clearing response that
            // brings a new A, both old ones are marked, the new A takes the old one's place and
            // stays active, and only B is left to be removed.
            if (response.originClientEvents.Overlaps(s_ClearingEvents))
                foreach (ServerContent content in stored)
                    content.Deactivate();
            foreach (ServerContent content in response.contents)
            {
                int index = stored.FindIndex(c => c.IsSameContent(content));
                // Replacing in place keeps the content's position in the list, and so the order in
                // which it is published later.
                if (index >= 0) stored[index] = content;
                else stored.Add(content);
                if (current) toDispatch.Add(content);
            }
            foreach (ServerContent content in stored)
                if (!content.Active) removed.Add(content);
            stored.RemoveAll(static c => !c.Active);
        }
        foreach (ServerContent content in toDispatch)
            Dispatch(content);
        // These go out with Active already false, which is how a subscriber tells a removal from
        // an update.
        foreach (ServerContent content in removed)
            Dispatch(content);
        // Most answers bring nothing: the file then already says what it would be rewritten with.
        if (newUser || response.contents.Count > 0 || removed.Count > 0)
            Save();
    }

    /// <summary>The client's user changed: the file is saved and the new user's contents are published.</summary>
    public void OnUserIdChanged(string? userId)
    {
        // The save covers all users, so it is done even when the new id is null or empty and there
        // is nothing to publish.
        Save();
        if (string.IsNullOrEmpty(userId))
            return;
        foreach (ServerContent content in ContentsOf(userId))
            Dispatch(content);
    }

    private void Dispatch(ServerContent content) => m_Main.Invoke(() => content.Dispatch(m_Dispatcher), runImmediately: true);

    // Answers are settled on the threads they arrive on: one save at a time, each writing the picture it took.
    private readonly object m_FileLock = new();

    private void Save()
    {
        if (m_Path == null)
            return;
        // The picture is taken inside the file lock, so a later write never carries older contents
        // than the one before it. The lock order is m_FileLock, then m_Contents; calling Save
        // while holding m_Contents would reverse it and could deadlock.
        lock (m_FileLock)
        {
            var file = new Dictionary<string, object?>();
            lock (m_Contents)
            {
                foreach (var (user, list) in m_Contents)
                {
                    var maps = new List<object?>(list.Count);
                    foreach (ServerContent content in list)
                        maps.Add(content.ToDictionary());
                    file[user] = maps;
                }
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(m_Path)!);
                // Writing beside the real file and then moving it over means that a write failing
                // halfway leaves the previous file readable.
                File.WriteAllText(m_Path + ".tmp", Json.Serialize(file));
                File.Move(m_Path + ".tmp", m_Path, overwrite: true);
                Logger.Info("Server contents saved to persistent storage");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.Error("Server content list serialization failed: " + e.Message);
            }
        }
    }

    private void Load()
    {
        if (m_Path == null)
            return;
        if (!File.Exists(m_Path))
        {
            Logger.Warning(m_Path + " not found! ignore this message if it's the first time running Harbinth");
            return;
        }
        try
        {
            // An empty file gives null without a problem text, and valid JSON that is not an
            // object also ends up here, so the message adds the problem only when there is one.
            if (Json.Deserialize(File.ReadAllText(m_Path), out string? problem) is not Dictionary<string, object?> file)
            {
                Logger.Error("Failed to deserialize Harbinth server contents!" + (problem == null ? "" : " " + problem));
                return;
            }
            lock (m_Contents)
            {
                foreach (var (user, value) in file)
                {
                    if (value is not List<object?> maps)
                        continue;
                    var list = new List<ServerContent>();
                    // Elements that FromMap turns down are left out of the list, so the next save
                    // drops them from the file as well.
                    foreach (object? element in maps)
                        if (element is Dictionary<string, object?> map && FromMap(map, Logger) is { } content)
                            list.Add(content);
                    m_Contents[user] = list;
                }
            }
            // If the client already knows its user, the stored contents are published now, since
            // no change of user may follow to do it.
            if (m_Client.UserId is { Length: > 0 } current)
                foreach (ServerContent content in ContentsOf(current))
                    Dispatch(content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error(string.Format(CultureInfo.InvariantCulture, "Error deserializing Harbinth server contents: {0}", e.Message));
        }
    }
}
