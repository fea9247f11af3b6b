namespace Pitwall.Client.Services.Push;

/// <summary>The messages the backend has sent to the player's device, oldest first.</summary>
public sealed class PushMessagesData
{
    public sealed class Entry
    {
        public string MessageId = "";
        public string Type = "";
        public string Result = "";
        public string Title = "";
        public string Body = "";
        public long SentTimestamp;
    }

    public List<Entry> Messages = new();
    public long NextSequence;
}
