namespace Pitwall.Client.Economy.Energy;

public static partial class XP
{
    /// <summary>The XP part of replies: the new totals, the gain and whether a level was crossed.</summary>
    public class XPResponse
    {
        public int XP;
        public int XPGained;
        public int Level;
        public bool LevelUp;
        public RewardData[] Rewards = [];
        public ApplyRewardResponse? RewardResponse;
    }
}
