/// <summary>
/// Stand-in for the overtake lane choice; the overtake game brings it. It closes at once without a reward reply,
/// so the overtake's post-roll step ends with nothing granted.
/// </summary>
public static class OvertakeDialogBox
{
    public static void Show(DiceGameManager.OvertakeData? data, Action<Rewards.ApplyRewardResponse?>? onClose, TeamsData.TeamData? rivalTeam,
        TeamsData.TeamMember? defender, DiceBalanceAsset.DiceGame game)
    {
        Pitwall.Engine.Log.Info("Overtake lane choice (stand-in)");
        onClose?.Invoke(null);
    }

    /// <summary>The simulator variant: a named bot defends.</summary>
    public static void ShowSimulator(DiceGameManager.OvertakeData? data, Action<Rewards.ApplyRewardResponse?>? onClose, string botName, BotBalance? bots,
        DiceBalanceAsset.DiceGame game)
    {
        Pitwall.Engine.Log.Info("Simulator overtake lane choice (stand-in)");
        onClose?.Invoke(null);
    }
}
