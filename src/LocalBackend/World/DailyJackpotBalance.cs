/*
 * Holds the jackpot's tunable numbers and works out cooldown, revive price and card value from
 * them. DailyJackpot reads it inside its transaction and blends the chance tables itself.
 */
namespace Pitwall.LocalBackend.World;

/// <summary>The title document "DailyJackpotBalance" as the jackpot's rules read it.</summary>
public sealed class DailyJackpotBalance
{
    public const string DOCUMENT = Pitwall.BackendSdk.Vocabulary.DocumentIds.Title.DAILY_JACKPOT_BALANCE;

    public sealed class LevelBalance
    {
        public float[] RewardsChanceTable = [];
        public float[] RewardsMaxChanceTable = [];
    }

    public LevelBalance[] RewardBrackets = [];
    public float[] JackpotRewardsInitialChance = [];
    public float[] JackpotRewardsMaxChance = [];
    public int JackpotsToReachMaxChance;
    public int[] BaseRewards = [];
    public int[] JackpotIncrement = [];
    public float CooldownTimeHours = 24;
    public int ReviveBaseCost = 5;
    public int ReviveIncrementCost = 5;
    public float MinSafeRoundsRangeAfterRevive = 1;
    public float MaxSafeRoundsRangeAfterRevive = 3;

    /// <summary>
    /// Without the document the defaults apply: the empty tables make draws use the fallback
    /// weights, and cards are worth 0.
    /// </summary>
    public static DailyJackpotBalance Read(Storage.DocumentTransaction tx) =>
        tx.Get<DailyJackpotBalance>(TitleBalance.DocumentPath(DOCUMENT)) ?? new DailyJackpotBalance();

    /// <summary>
    /// Negative hours count as 0, so the next game is free at once.
    /// </summary>
    public long CooldownMs => (long)(Math.Max(0f, CooldownTimeHours) * 3_600_000.0);

    /// <summary>
    /// Takes the revives already bought: the defaults cost 5, then 10, then 15.
    /// </summary>
    public int ReviveCost(int revives) => ReviveBaseCost + revives * ReviveIncrementCost;

    /// <summary>The amount a reward card is worth at a level: the same sum the client writes on its cards.</summary>
    public int CardValue(int type, int level, int xpLevel)
    {
        if (type < 0 || type >= BaseRewards.Length || type >= JackpotIncrement.Length)
            return 0;
        int brackets = RewardBrackets.Length;
        // With 4 brackets, level 9 adds the increment twice; with none it is left out, which
        // avoids dividing by zero.
        int value = BaseRewards[type] + JackpotIncrement[type] * (brackets == 0 ? 0 : level / brackets);
        return type switch
        {
            DailyJackpot.SPEED => value + xpLevel / 2,
            DailyJackpot.XP => value * xpLevel,
            _ => value,
        };
    }
}
