namespace Pitwall.Client.Data.Title;

/// <summary>The roll game's result and die kinds; the numbers travel in replies and in the tutorial's scripted rolls.</summary>
public static partial class DiceBalance
{
    public enum ResultType
    {
        None = -1,
        Match3_Speed = 0,
        Match3_XP = 1,
        Match3_XP_Plus = 2,
        Match3_Energy = 3,
        Match3_Gift = 4,
        Match3_Overtake = 5,
        Match3_Defend = 6,
        LastMatch3Entry = 6,
        Pair_XP_Plus = 7,
        Pair_XP = 8,
        Single_XP_Plus = 9,
        Single_XP = 10,
    }

    public enum DieType
    {
        None = -1,
        Speed = 0,
        XP = 1,
        XP_Plus = 2,
        Energy = 3,
        Gift = 4,
        Overtake = 5,
        Defend = 6,
        Count = 7,
    }
}
