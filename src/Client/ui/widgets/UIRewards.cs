using System.Numerics;

namespace Pitwall.Client.UI.Widgets;

/// <summary>The icon of each reward type, and one for a pack of rewards shown as one; loaded by the key "UIRewards".</summary>
public class UIRewards
{
    public const string KEY = "UIRewards";

    public class RewardUI
    {
        public RewardType Type;
        public string Sprite = "";
        /// <summary>Local position of the icon.</summary>
        public Vector2 Offset;
        public Vector2 Size;
    }

    public List<RewardUI> RewardsData = new();
    public RewardUI RewardPackData = new();

    /// <summary>The first entry of the type; null when absent.</summary>
    public RewardUI? GetRewardUIData(RewardType type)
    {
        foreach (RewardUI r in RewardsData)
            if (r.Type == type)
                return r;
        return null;
    }

    public static void Load(Action<UIRewards?> onLoaded) => UILookupAssets.LoadByKey(KEY, onLoaded);
}
