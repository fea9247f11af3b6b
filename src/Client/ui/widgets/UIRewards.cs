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

    /// <summary>
    /// The client's one copy of the asset: at once when loaded, else after its single load; a load that fails
    /// answers nobody and the next ask tries again.
    /// </summary>
    public static void GetShared(Action<UIRewards> onReady)
    {
        SharedCopy shared = ClientContext.Statics<SharedCopy>();
        if (shared.Asset != null)
        {
            onReady(shared.Asset);
            return;
        }
        shared.Waiting.Add(onReady);
        if (shared.Loading)
            return;
        shared.Loading = true;
        Load(asset =>
        {
            shared.Loading = false;
            shared.Asset = asset;
            Action<UIRewards>[] waiting = [.. shared.Waiting];
            shared.Waiting.Clear();
            if (asset != null)
                foreach (Action<UIRewards> ready in waiting)
                    ready(asset);
        });
    }

    private sealed class SharedCopy
    {
        public UIRewards? Asset;
        public bool Loading;
        public readonly List<Action<UIRewards>> Waiting = new();
    }
}
