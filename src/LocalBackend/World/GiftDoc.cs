namespace Pitwall.LocalBackend.World;

/// <summary>One received gift as the player's subscribed data holds it (key spellings are the client's).</summary>
public sealed class GiftDoc
{
    public bool Claimed;
    public long SentTimestamp;
    public long ExpiraryTimestamp;
    public string SenderName = "";
    public string SenderID = "";
    public List<WorldBalance.Reward> Rewards = new();
    public bool IsReferralGift;
    public bool IsSocialLoginGift;
}
