
/*
 * Stands in for the session's data with settable values, and keeps a record of the XP written to
 * it.
 */
namespace Pitwall.Client.Tests.UI;

/// <summary>Player numbers the test sets, read by the navigation frame as it would read the session's data.</summary>
public sealed class FakeNavigationSource : INavigationSource
{
    public bool HasPlayerData { get; set; } = true;
    /// <summary>
    /// Indexed directly by currency type, so only 0 to 3 are valid; anything else throws.
    /// </summary>
    public float[] Currencies = [1250, 35, 1234, 0];
    public int XP { get; set; } = 1234;
    public int Level { get; set; } = 12;
    /// <summary>
    /// Grows by 500 a level: level 12 needs 1000 + 12 * 500 = 7000.
    /// </summary>
    public Func<int, int> Targets = level => 1000 + level * 500;
    public List<(int XP, int Level)> Stored { get; } = new();
    public int Defends { get; set; } = 3;
    public int EnergyCapacity { get; set; } = 50;
    public DateTime? ProtectionEnd { get; set; }
    public DateTime? FreeHardCurrencyTime { get; set; }
    public bool MainTutorialFinished { get; set; } = true;
    public bool SimulatorBundlesAvailable { get; set; }
    public string DisplayName { get; set; } = "Robin";
    public int FirstCosmeticId { get; set; } = 2;
    public bool UseSocialPicture { get; set; }
    public bool HasUnreadTeamChat { get; set; }
    public int TransferNotifications { get; set; }
    public int SeasonRewardsWaiting { get; set; }
    public int NewsWaiting { get; set; }
    public (int Background, int Icon) TeamBadge { get; set; } = (1, 2);

    public float GetCurrencyValue(int currencyType) => Currencies[currencyType];

    public int GetXPTarget(int level) => Targets(level);

    /// <summary>
    /// Logs the call for the test to check and also updates XP and Level, so the next read sees the
    /// new values.
    /// </summary>
    public void SetXP(int xp, int level)
    {
        Stored.Add((xp, level));
        XP = xp;
        Level = level;
    }
}
