/// <summary>Stand-in for the gift manager: its set-up only logs; it keeps the gift list the player data hands it.</summary>
public class GiftManager : BaseGameManager
{
    /// <summary>One gift in the player's subscribed data.</summary>
    public class GiftData
    {
        public bool Claimed;
        public long SentTimestamp;
        public long ExpiraryTimestamp;
        public string SenderName = "";
        public string SenderID = "";
        public Rewards.RewardData[] Rewards = [];
        public bool IsReferralGift;
        public bool IsSocialLoginGift;

        /// <summary>The server-corrected expiry is at or before now.</summary>
        [System.Text.Json.Serialization.JsonIgnore]
        public bool GetExpired => ServerTime.GetCorrectedLocalTimeOffset(ExpiraryTimestamp) <= ServerTime.LocalNow();
    }

    /// <summary>One gift choice of a gift roll result.</summary>
    public class GiftOption
    {
        public string UserID = "";
        public string UserName = "";
        public int UserLevel;
        public Rewards.RewardData? Reward;
        public float BoostMultiplier;
        public bool IsNationalTeam;
    }

    public int SetupCalls { get; private set; }

    public List<GiftData> gifts { get; private set; } = new();

    public int ParseCalls { get; private set; }

    public void Setup()
    {
        SetupCalls++;
        Pitwall.Engine.Log.Info("GiftManager.Setup (stand-in)");
    }

    /// <summary>The referral gift after a level-up comes with the gifts; the stand-in only logs.</summary>
    public void CheckSendReferralGiftOnLevelUp(int level, string? referrerId) =>
        Pitwall.Engine.Log.Info("Referral gift check for level " + level + " (stand-in)");

    public void ParseGifts(List<GiftData>? list)
    {
        ParseCalls++;
        gifts = list ?? new List<GiftData>();
    }
}
