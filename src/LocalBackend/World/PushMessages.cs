using System.Globalization;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.LocalBackend.Functions;
using Pitwall.LocalBackend.Storage;

namespace Pitwall.LocalBackend.World;

/// <summary>
/// Push messages to a player's device. The device's client follows the player's message list over its socket, so a
/// message sent while it runs reaches it at once, and one sent while it was closed is there at its next start. The
/// world sends its own: a gift received, and a live race starting for the player's team.
/// </summary>
public static class PushMessages
{
    /// <summary>Messages kept per player; the oldest drop off the front, as the device has long seen them.</summary>
    public const int MAX_KEPT = 20;

    /// <summary>The message kinds the world sends, by the names the client reads.</summary>
    public const string RECEIVED_GIFT = "ReceivedGift";
    public const string LIVE_RACE_STARTING = "LiveRaceStarting";

    /// <summary>The job that tells a race's teams it is going live, due at the race's start.</summary>
    public const string LIVE_RACE_STARTING_JOB = "push-liveracestarting";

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

    /// <summary>A gift reached the player's list: the device hears of it once (a bot has no device).</summary>
    public static void GiftReceived(DocumentTransaction tx, string receiverId, long giftSentTimestamp)
    {
        if (HasDevice(tx, receiverId))
            Send(tx, receiverId, new Entry { MessageId = "gift-" + giftSentTimestamp.ToString(CultureInfo.InvariantCulture), Type = RECEIVED_GIFT }, out _);
    }

    /// <summary>
    /// The race goes live now: every player of every team of the named groupings with a device hears of it once. The
    /// words are the client's, in its player's language; the message carries only its kind.
    /// </summary>
    /// <param name="kept">The race jobs' parsed team rosters, when they send it.</param>
    public static int LiveRaceStarting(DocumentTransaction tx, IEnumerable<string> groupings, int raceId, RaceDocuments? kept = null)
    {
        int sent = 0;
        foreach (string groupingId in groupings)
        {
            if (tx.Get<GroupingDoc>(Races.GroupingPath(groupingId)) is not { } grouping)
                continue;
            foreach (SeasonTeamRow row in grouping.Teams)
            {
                var members = kept != null ? kept.Teams.Read(tx, RaceTeams.TeamPath(row.TeamID))?.Members ?? new List<RaceTeams.Member>() : RaceTeams.Members(tx, row.TeamID);
                foreach (RaceTeams.Member member in members)
                {
                    if (member.Bot || !HasDevice(tx, member.UserID))
                        continue;
                    string id = "race-" + groupingId + "-" + raceId.ToString(CultureInfo.InvariantCulture) + "-live";
                    if (Send(tx, member.UserID, new Entry { MessageId = id, Type = LIVE_RACE_STARTING, Result = raceId.ToString(CultureInfo.InvariantCulture) }, out _))
                        sent++;
                }
            }
        }
        return sent;
    }
}
