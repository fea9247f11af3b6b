/*
 * Answers each of the energy manager's questions from the running game or the UI manager at the
 * moment of the call, holding no state of its own.
 */
namespace Pitwall.Client.Economy.Energy;

/// <summary>The energy manager's view of the running session.</summary>
public sealed class GameEnergySession : IEnergySession
{
    public UserData.PlayerGameData? GameData => Game.instance?.UserData.gameData;

    public UserData.PlayerStoreData? StoreData
    {
        set
        {
            // A null record, or no running game, leaves the stored one as it is.
            if (value != null && Game.instance is { } game)
                game.UserData.storeData = value;
        }
    }

    public BalanceDataDocument? Balance => Game.instance?.TitleData.BalanceData;

    public int SeasonIteration => Game.instance?.SharedData.Season?.SeasonIteration ?? 0;

    /// <summary>
    /// False without a game, so SetupAutoEnergy plans no countdown.
    /// </summary>
    public bool CanAutoClaimEnergy => Game.instance?.tutorialManager.CanAutoClaimEnergy ?? false;

    public void ShowBusy() => UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Show();

    public void HideBusy() => UIManager.instance?.dialogBoxManager?.TalkingToServerDialogBox?.Hide();
}
