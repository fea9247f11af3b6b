using System.Text.Json.Serialization;

namespace Pitwall.Client.Data.Title;

/// <summary>The energy rules of the game and the settings per battery count (field "EnergyBalance" of the balance document).</summary>
public class EnergyBalance
{
    public int StartingEnergy = 20;
    public int TutorialRefillRemainingSeconds = 60;
    public int EnergyCap = 20;
    public int EnergyRechargeAmount = 5;
    public int EnergyRechargeMinutes = 5;
    public int OfflineEnergyPerHour = 2;
    public int OfflineEnergyHoursBaseLimit = 2;
    public int OfflineEnergyHoursMaxLimit = 14;
    public int OfflineEnergyAdBonusPercent = 25;
    public int OfflineEnergyHCBonusPercent = 50;
    public int OfflineEnergyHCBonusCost = 4;
    public EnergyBatteryEntry[]? BatteriesData;

    public class EnergyBatteryEntry
    {
        public int Batteries;
        /// <summary>Minutes between automatic refills.</summary>
        public int RechargeIntervalTime;
        public int RechargeIntervalEnergy;
        public int MaxCapacity;

        // The names the energy manager reads these by.
        [JsonIgnore]
        public int m_Batteries => Batteries;
        [JsonIgnore]
        public int m_RechargeIntervalTime => RechargeIntervalTime;
        [JsonIgnore]
        public int m_RechargeIntervalEnergy => RechargeIntervalEnergy;
        [JsonIgnore]
        public int m_MaxCapacity => MaxCapacity;
    }
}

/// <summary>Empty base of the balance assets of the editor.</summary>
public class BalanceDataScriptableObject
{
}

/// <summary>Editor asset holding one energy record; the client does not read it.</summary>
public class EnergyBalanceScriptableObject : BalanceDataScriptableObject
{
    public EnergyBalance m_EnergyBalance = new();
}
