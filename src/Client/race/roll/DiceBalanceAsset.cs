namespace Pitwall.Client.Race.Roll;

/// <summary>Which roll game a dice balance belongs to; the overtake dialog is told which one opened it.</summary>
public class DiceBalanceAsset
{
    public enum DiceGame
    {
        RaceDice = 0,
        SimulatorDice = 1,
    }

    public static readonly string[] DOCUMENT_NAMES = ["DiceDoc.json", "SimulatorDiceDoc.json"];

    public DiceGame Game;
}
