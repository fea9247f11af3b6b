using System.Globalization;

namespace Pitwall.Client.Services.Ombrisk;

public sealed partial class Harbinth
{
    /// <summary>A queue file larger than this is not read: it cannot be one this client wrote within its cap.</summary>
    public const long MAX_QUEUE_FILE_BYTES = 16L * 1024 * 1024;

    private readonly SaveWorkItem m_SaveWork;
    private readonly object m_FileLock = new();
    private int m_SaveScheduled;

    // Saves the file off the game thread; one scheduled at a time however many events are queued meanwhile.
    private sealed class SaveWorkItem(Harbinth owner) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            Interlocked.Exchange(ref owner.m_SaveScheduled, 0);
            owner.SaveJournal();
        }
    }

    private void ScheduleSave()
    {
        if (m_QueuePath == null || Interlocked.CompareExchange(ref m_SaveScheduled, 1, 0) != 0)
            return;
        ThreadPool.UnsafeQueueUserWorkItem(m_SaveWork, preferLocal: false);
    }

    /// <summary>
    /// At a stop: every queued event is taken out of the queue into the file (and kept aside until the next start);
    /// the file then holds them and whatever is still on its way.
    /// </summary>
    private void SaveEvents()
    {
        if (m_QueuePath != null)
            Logger.Info("Serializing events to " + m_QueuePath);
        int count;
        lock (m_Events)
        {
            count = m_Events.Count;
            m_Parked.AddRange(m_Events);
            m_Events.Clear();
        }
        if (SaveJournal())
            Logger.Info(string.Format(CultureInfo.InvariantCulture, "{0} events serialized", count));
    }

    /// <summary>
    /// Writes the file as the client's unanswered events stand now (on their way, queued, kept aside), so that a
    /// kill at any moment leaves only those to send at the next start.
    /// </summary>
    private bool SaveJournal()
    {
        if (m_QueuePath == null)
            return false;
        lock (m_FileLock)
        {
            var list = new List<object?>();
            lock (m_Events)
            {
                foreach (List<Event> package in m_InFlight)
                    foreach (Event e in package)
                        list.Add(ToMap(e));
                foreach (Event e in m_Events)
                    list.Add(ToMap(e));
                foreach (Event e in m_Parked)
                    list.Add(ToMap(e));
            }
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(m_QueuePath)!);
                string temp = m_QueuePath + ".tmp";
                File.WriteAllText(temp, Json.Serialize(list));
                File.Move(temp, m_QueuePath, overwrite: true);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.Error("Wasn't able to serialize the events: " + e.Message);
                return false;
            }
        }
    }

    private static Dictionary<string, object?> ToMap(Event e) => new()
    {
        ["globalParametersJson"] = e.globalParametersJson,
        ["type"] = e.type,
        ["json"] = e.json,
        ["timeCreated"] = e.timeCreated,
    };

    /// <summary>
    /// At a start: the events kept aside at the last stop come back at the end of the queue; at the first start of
    /// a run, those the file holds from the last run.
    /// </summary>
    private void LoadEvents()
    {
        lock (m_Events)
        {
            m_Events.AddRange(m_Parked);
            m_Parked.Clear();
            TrimToCap();
        }
        if (m_Loaded || m_QueuePath == null)
            return;
        m_Loaded = true;
        Logger.Info("Deserializing events from " + m_QueuePath);
        try
        {
            var file = new FileInfo(m_QueuePath);
            if (!file.Exists)
            {
                if (!m_FirstRunOnCurrentDevice)
                    Logger.Warning("Failed to deserialize: File not found at " + m_QueuePath);
                return;
            }
            if (file.Length > MAX_QUEUE_FILE_BYTES)
            {
                Logger.Error("Error deserializing events: the file is larger than any queue this client keeps");
                return;
            }
            object? parsed = Json.Deserialize(File.ReadAllText(m_QueuePath), out string? problem);
            if (parsed is not List<object?> list)
            {
                Logger.Error(string.Format(CultureInfo.InvariantCulture, "Error deserializing events: {0}", problem ?? "the file holds no list"));
                return;
            }
            var loaded = new List<Event>(list.Count);
            foreach (object? element in list)
            {
                if (FromMap(element) is { } e)
                    loaded.Add(e);
                else
                    Logger.Error(string.Format(CultureInfo.InvariantCulture, "Failed to parse event, event dictionary may be corrupted: {0}", Json.Serialize(element)));
            }
            lock (m_Events)
            {
                m_Events.AddRange(loaded);
                TrimToCap();
            }
            Logger.Info(string.Format(CultureInfo.InvariantCulture, "{0} events deserialized", loaded.Count));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error(string.Format(CultureInfo.InvariantCulture, "Error deserializing events: {0}", e.Message));
        }
    }

    // The keys always come from this build's environment: a file must not decide what packages are signed with.
    private Event? FromMap(object? element)
    {
        if (element is not Dictionary<string, object?> map
            || !map.TryGetValue("globalParametersJson", out object? globals) || globals is not string globalsText
            || !map.TryGetValue("type", out object? type) || type is not string typeText || typeText.Length == 0
            || !map.TryGetValue("json", out object? json) || json is not string jsonText
            || !map.TryGetValue("timeCreated", out object? created) || created is not (int or long))
            return null;
        int brace = jsonText.IndexOf('{');
        if (brace < 0)
            return null;
        return new Event
        {
            globalParametersJson = globalsText,
            type = typeText,
            json = jsonText,
            apiKey = m_Environment?.ApiKey,
            hmacKey = m_Environment?.HmacKey,
            brace = brace,
            timeCreated = Convert.ToInt64(created, CultureInfo.InvariantCulture),
        };
    }

    private void TrimToCap()
    {
        int excess = m_Events.Count - m_Settings.MaxQueuedEvents;
        if (excess > 0)
            m_Events.RemoveRange(0, excess);
    }
}
