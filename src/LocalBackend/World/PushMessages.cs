using System.Globalization;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Push messages to a player's device. The device's client follows the player's message list over its socket,
/// so a message sent while it runs reaches it at once; one sent while it is away is the phone's to show.
/// </summary>
public static class PushMessages
{
    /// <summary>Messages kept per player; the oldest drop off the front, as the device has long seen them.</summary>
    public const int MAX_KEPT = 20;

    public sealed class Entry
    {
        public string MessageId = "";
        public string Type = "";
        public string Result = "";
        public string Title = "";
        public string Body = "";
        public long SentTimestamp;
    }

    public sealed class Document
    {
        public List<Entry> Messages = new();
        public long NextSequence = 1;
    }

    public static string Path(string uid) => DocumentPaths.PlayerDocument(uid, DocumentIds.Player.PUSH_MESSAGES);

    public static bool HasDevice(DocumentTransaction tx, string uid) =>
        tx.Get<NotificationFunctions.PushTokenDocument>(NotificationFunctions.TokenPath(uid)) is { Token.Length: > 0 };

    /// <summary>
    /// Sends one message to the player's device; false when a message of that id was sent already, so a retried
    /// send never reaches the player twice. Without an id the message gets the next one of the player's list.
    /// </summary>
    public static bool Send(DocumentTransaction tx, string uid, Entry message, out string messageId)
    {
        Document doc = tx.Get<Document>(Path(uid)) ?? new Document();
        if (message.MessageId.Length == 0)
            message.MessageId = "msg-" + doc.NextSequence.ToString(CultureInfo.InvariantCulture);
        messageId = message.MessageId;
        string id = message.MessageId;
        if (doc.Messages.Any(m => m.MessageId == id))
            return false;
        doc.NextSequence++;
        message.SentTimestamp = tx.NowMs;
        doc.Messages.Add(message);
        if (doc.Messages.Count > MAX_KEPT)
            doc.Messages.RemoveRange(0, doc.Messages.Count - MAX_KEPT);
        tx.Set(Path(uid), doc);
        return true;
    }
}
