namespace Pitwall.Client.Race.Overtake;

/// <summary>
/// The simulator roll screen's side of the overtake: it sends the chosen lane of a simulator overtake
/// ("simulator-doovertakeresult") and hands the reward reply to the callback.
/// </summary>
public interface IOvertakeResultSender
{
    void SelectOvertakeResult(int index, DiceGameManager.OvertakeData data, Action<ApplyRewardResponse> onResponse);
}
