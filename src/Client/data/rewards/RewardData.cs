namespace Pitwall.Client.Data.Rewards;

/// <summary>One reward: a kind and an amount.</summary>
public class RewardData
{
    public RewardType Type;
    public int Amount;

    public RewardData()
    {
    }

    public RewardData(RewardType type, int amount)
    {
        Type = type;
        Amount = amount;
    }

    /// <summary>
    /// Merges a reward into a list by kind: the first entry of that kind grows by the amount, else a copy is appended.
    /// One entry per kind, so a list that somehow holds two is never counted twice, and the caller's object stays its own.
    /// </summary>
    public static void AddReward(ref List<RewardData> list, RewardData reward)
    {
        list ??= new List<RewardData>();
        if (reward == null)
            return;
        foreach (RewardData entry in list)
        {
            if (entry != null && entry.Type == reward.Type)
            {
                entry.Amount += reward.Amount;
                return;
            }
        }
        list.Add(new RewardData(reward.Type, reward.Amount));
    }

    /// <summary>Merges every reward of a second list, in its order.</summary>
    public static void AddRewards(ref List<RewardData> list, IEnumerable<RewardData>? rewards)
    {
        list ??= new List<RewardData>();
        if (rewards == null)
            return;
        foreach (RewardData reward in rewards)
            AddReward(ref list, reward);
    }

    public override string ToString() => Type + " x" + Amount;
}
