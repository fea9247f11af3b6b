namespace Pitwall.Client.Economy.Energy;

/// <summary>What the energy manager reads of the session: the player's game data, the battery table, the tutorial's gate and the busy overlay.</summary>
public interface IEnergySession
{
    UserData.PlayerGameData? GameData { get; }

    /// <summary>The player's store record, replaced by the tutorial's reset.</summary>
    UserData.PlayerStoreData? StoreData { set; }

    BalanceDataDocument? Balance { get; }

    /// <summary>The shared season's iteration: a season pass of another season counts as none.</summary>
    int SeasonIteration { get; }

    /// <summary>The tutorial is initialised and has shown its out-of-energy step.</summary>
    bool CanAutoClaimEnergy { get; }

    void ShowBusy();

    void HideBusy();
}
