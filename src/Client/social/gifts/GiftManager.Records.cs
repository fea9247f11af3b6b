using System.Text.Json.Serialization;

namespace Pitwall.Client.Social.Gifts;

public partial class GiftManager
{
    /// <summary>One received gift, as the player's subscribed data holds it. Its sent time is its identity.</summary>
    public class GiftData
    {
        public bool Claimed;
        public long SentTimestamp;
        public long ExpiraryTimestamp;
        public string SenderName = "";
        public string SenderID = "";
        public RewardData[] Rewards = [];
        public bool IsReferralGift;
        public bool IsSocialLoginGift;

        /// <summary>Set by the expiry scan and never cleared; the backend does not store it.</summary>
        [JsonIgnore]
        public bool Expired;

        /// <summary>The server-corrected expiry is at or before now (computed afresh; it does not read <see cref="Expired"/>).</summary>
        [JsonIgnore]
        public bool GetExpired => ServerTime.GetCorrectedLocalTimeOffset(ExpiraryTimestamp) <= ServerTime.LocalNow();

        public bool ContainsReward(RewardType type)
        {
            foreach (RewardData reward in Rewards ?? [])
                if (reward != null && reward.Type == type)
                    return true;
            return false;
        }
    }

    /// <summary>One team-mate a gift roll offers to send a gift to, with what the gift holds.</summary>
    public class GiftOption
    {
        public string UserID = "";
        public string UserName = "";
        public int UserLevel;
        public RewardData? Reward;
        public float BoostMultiplier;
        public bool IsNationalTeam;
    }

    public class SendGiftRequest
    {
        public int OptionIndex;
        public string SendDisplayName = "";
        public string SeasonID = "";
        public string TeamID = "";
    }

    public class ClaimGiftRequest
    {
        public long SentTimestampToClaim;
        public string? SeasonID;
        public string? TeamID;
        public int RaceID;
        public int LapID;
        public int SimulatorID = -1;
        public int SimulatorEventID = -1;
    }

    public class SendReferralRewardRequest
    {
        public string ReferrerID = "";
    }
}
