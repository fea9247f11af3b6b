namespace Pitwall.Client.Data.Simulator;

/// <summary>What the simulator data reads and writes of the rest of the session (the signed-in player, the season, the balance).</summary>
public interface ISimulatorSession
{
    /// <summary>The signed-in player's user id; null when nobody is signed in.</summary>
    string? PlayerId { get; }

    /// <summary>The document id of the player's championship season.</summary>
    string SeasonDocId { get; }

    int CurrentSeasonIteration { get; }

    int LastClaimedSimulatorSeasonIt { get; }

    /// <summary>The player's claimed event ids; null when the game data holds no list.</summary>
    IReadOnlyList<int>? ClaimedSimulatorEvents { get; }

    /// <summary>Stores a claim reply's record in the player's game data.</summary>
    void StoreClaimedSimulatorEvents(int seasonIteration, int[] claimedEvents);

    /// <summary>An integer balance value; null when the key is missing.</summary>
    int? GetBalanceInt(string key);

    /// <summary>The shared season document's next set-up time (server milliseconds); null without the document.</summary>
    long? NextSeasonSetupTimestamp { get; }

    bool MainTutorialFinished { get; }

    /// <summary>The balance's simulator bracket holding a 0-based place; null when none does.</summary>
    SimulatorRewardsBalanceData? GetSimulatorRewards(int place);

    /// <summary>Applies a reply's reward part to the player data, with its particle flights.</summary>
    void ApplyRewards(ApplyRewardResponse rewardsResponse);

    /// <summary>The frame count the per-frame update works on (a multiple of 13).</summary>
    long FrameCount { get; }

    /// <summary>The top bar's simulator-bundles button follows whether an event runs.</summary>
    void UpdateSimBundlesWidget();

    /// <summary>The bottom bar recounts its notification badges.</summary>
    void RefreshNotificationBadges();

    /// <summary>Opens the simulator roll screen on the current event.</summary>
    void ShowSimulatorScreen();
}
