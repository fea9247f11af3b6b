/// <summary>One in-game message to the player, kept in the subscribed data.</summary>
public class InGameMessageItem
{
    public string RecipientID = "";
    public int Subject = -1;
    public Rewards.RewardData? Reward;
    public long LocalSentTimestamp;
    public string SubjectSenderID = "";
    public string SenderName = "";
}
