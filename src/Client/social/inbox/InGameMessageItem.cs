namespace Pitwall.Client.Social.Inbox;

/// <summary>One in-game message to the player, left by the backend in the subscribed data; the client only reads it.</summary>
public class InGameMessageItem
{
    public string RecipientID = "";
    public AppNotifications.InGameMessageSubject Subject = AppNotifications.InGameMessageSubject.None;
    public RewardData? Reward;
    public long LocalSentTimestamp;
    public string SubjectSenderID = "";
    public string SenderName = "";
}
