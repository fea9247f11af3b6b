using Pitwall.Engine;

namespace Pitwall.Client.Economy.Energy;

/// <summary>
/// The player's energy as the backend keeps it: every reply's energy part is mirrored here, the battery count picks
/// the refill rules, and when the next automatic refill is due the backend is asked to grant it.
/// </summary>
public class EnergyManager : BaseGameManager
{
    public const string CLAIM_AUTO_ENERGY = "energy-claimautoenergy";
    public const string RESET_TUTORIAL_REFILLS = "energy-resettutorialrefills";
    public const string DEBUG_SPEND_ENERGY = "energy-DebugSpendEnergy";

    /// <summary>The refill check runs on one frame in this many.</summary>
    public const int UPDATE_FRAME_INTERVAL = 31;

    /// <summary>After a failed claim the next one waits this long.</summary>
    public const int CLAIM_RETRY_SECONDS = 30;

    public enum RefillEnergyState
    {
        None = 0,
        Countdown = 1,
        Claiming = 2,
        AboveMaxCapacity = 3,
    }

    public delegate void EnergyUpdated();
    public delegate void EnergyBatteriesUpdated();
    public delegate void EnergyChanged(int energy);
    public delegate void EnergyRefillUpdated();

    /// <summary>The energy part of replies.</summary>
    public class EnergyDataResponse
    {
        public int Energy;
        public long EnergyRefillStartTimestamp;
        public long BatteryUpgradeEndTimestamp;
    }

    /// <summary>The reply of an automatic refill claim.</summary>
    public class ClaimEnergyResponse
    {
        public bool Valid;
        public EnergyDataResponse? EnergyResponse;
    }

    /// <summary>The tutorial's refill reset: the energy and the player's new store record.</summary>
    public class TutorialResetEnergyResponse : EnergyDataResponse
    {
        public UserData.PlayerStoreData? PlayerStoreData;
    }

    public class SpendEnergyRequest
    {
        public int Amount;
    }

    private static readonly Action<CloudFunctions.ExecutedFunctionError> s_ClaimError = CloudFunctions.OnErrorCallback;

    private readonly IEnergySession m_Session;
    private readonly Action<CloudFunctions.ExecutedFunctionResult> m_OnClaimed;
    private long m_EnergyRefillStartTimestamp;
    private DateTime m_AutoEnergyDateTime;
    private EnergyBalance.EnergyBatteryEntry? m_EnergyBalance;
    private RefillEnergyState m_RefillState = RefillEnergyState.None;
    private long m_CachedBatteryUpgradeEndTimestamp;
    private DateTime m_BatteryUpgradeEndDateTime;
    private Func<int> m_FrameCount = static () => Time.FrameCount;

    public EnergyManager() : this(new GameEnergySession())
    {
    }

    public EnergyManager(IEnergySession session)
    {
        m_Session = session;
        m_OnClaimed = OnAutoClaimEnergy;
        m_IsLoaded = true;
    }

    public static event EnergyUpdated? OnEnergyUpdated { add => E.Updated += value; remove => E.Updated -= value; }

    public static event EnergyBatteriesUpdated? OnEnergyBatteriesUpdated { add => E.BatteriesUpdated += value; remove => E.BatteriesUpdated -= value; }

    /// <summary>The new energy, raised while the game data still holds the old one.</summary>
    public static event EnergyChanged? OnEnergyChanged { add => E.Changed += value; remove => E.Changed -= value; }

    public static event EnergyRefillUpdated? OnEnergyRefillStateUpdated { add => E.RefillUpdated += value; remove => E.RefillUpdated -= value; }

    private static EventState E => ClientContext.Statics<EventState>();

    /// <summary>The handlers of this client: two clients in one process never hear each other.</summary>
    private sealed class EventState
    {
        public EnergyUpdated? Updated;
        public EnergyBatteriesUpdated? BatteriesUpdated;
        public EnergyChanged? Changed;
        public EnergyRefillUpdated? RefillUpdated;
    }

    /// <summary>The frame count the periodic check reads; tests step it themselves.</summary>
    internal Func<int> frameCount { set => m_FrameCount = value; }

    public int currentEnergy => m_Session.GameData?.Energy ?? 0;

    public RefillEnergyState RefillState => m_RefillState;

    public TimeSpan TimespanToClaim => m_AutoEnergyDateTime - ServerTime.LocalNow();

    public double TimespanToClaimNormalized
    {
        get
        {
            EnergyBalance.EnergyBatteryEntry? entry = Entry;
            return entry == null || entry.m_RechargeIntervalTime <= 0 ? 0 : 1 - TimespanToClaim.TotalMinutes / entry.m_RechargeIntervalTime;
        }
    }

    public DateTime EnergyRefillLocalTime => m_AutoEnergyDateTime;

    public int NextAutoEnergyAmount => Entry is { } e
        ? Math.Min(e.m_RechargeIntervalEnergy, Math.Max(0, e.m_MaxCapacity - currentEnergy))
        : Math.Min(5, Math.Max(0, 50 - currentEnergy));

    public int RefillAmount => Entry?.m_RechargeIntervalEnergy ?? 5;

    public int Batteries => Entry?.m_Batteries ?? 1;

    public int MaxCapacity => Entry?.m_MaxCapacity ?? 0;

    /// <summary>Minutes of one refill step.</summary>
    public int RechargeIntervalTime => Entry?.m_RechargeIntervalTime ?? 0;

    private EnergyBalance.EnergyBatteryEntry? Entry => m_EnergyBalance ??= LookUpEntry();

    // A balance without a battery table leaves the properties on their fallbacks and plans no refill.
    private EnergyBalance.EnergyBatteryEntry? LookUpEntry()
    {
        BalanceDataDocument? balance = m_Session.Balance;
        return balance?.EnergyBalance?.BatteriesData is { Length: > 0 } ? balance.GetEnergyBalanceData(GetPlayerBatteries()) : null;
    }

    /// <summary>Takes the refill start and the extra battery from the game data and plans the refill; once, when play starts.</summary>
    public void Setup()
    {
        UserData.PlayerGameData? game = m_Session.GameData;
        m_EnergyRefillStartTimestamp = game?.EnergyRefillStartTimestamp ?? 0;
        m_CachedBatteryUpgradeEndTimestamp = game?.BatteryUpgradeEndTimestamp ?? 0;
        m_BatteryUpgradeEndDateTime = ServerTime.GetCorrectedLocalTimeOffset(m_CachedBatteryUpgradeEndTimestamp);
        SetupAutoEnergy();
    }

    /// <summary>1, 2 with a premium pass of the current season, plus 1 while an extra battery runs.</summary>
    public int GetPlayerBatteries()
    {
        UserData.PlayerGameData? game = m_Session.GameData;
        if (game == null)
            return 1;
        int batteries = 1;
        if (game.SeasonPass is { Premium: true } pass && pass.SeasonIteration == m_Session.SeasonIteration)
            batteries = 2;
        if (game.BatteryUpgradeEndTimestamp != 0 && ServerTime.LocalNow() < ServerTime.GetCorrectedLocalTimeOffset(game.BatteryUpgradeEndTimestamp))
            batteries++;
        return batteries;
    }

    /// <summary>Plans the next refill from the refill start and the battery's rules.</summary>
    public void SetupAutoEnergy()
    {
        m_EnergyBalance = LookUpEntry();
        int interval = m_EnergyBalance?.m_RechargeIntervalTime ?? 0;
        m_AutoEnergyDateTime = ServerTime.GetCorrectedLocalTimeOffset(m_EnergyRefillStartTimestamp).AddMinutes(interval);
        bool countdown = m_EnergyBalance != null && currentEnergy < m_EnergyBalance.m_MaxCapacity
            && m_EnergyRefillStartTimestamp != 0 && m_Session.CanAutoClaimEnergy;
        RefillEnergyState state = countdown ? RefillEnergyState.Countdown : RefillEnergyState.AboveMaxCapacity;
        if (state != m_RefillState)
        {
            m_RefillState = state;
            E.RefillUpdated?.Invoke();
        }
        UpdateEnergyData();
    }

    public override void OnUpdate()
    {
        if (m_FrameCount() % UPDATE_FRAME_INTERVAL == 0)
            UpdateEnergyData();
    }

    private void UpdateEnergyData()
    {
        DateTime now = ServerTime.LocalNow();
        if (m_RefillState == RefillEnergyState.Countdown && now > m_AutoEnergyDateTime)
            SetRefillState(RefillEnergyState.Claiming);
        if (now > m_BatteryUpgradeEndDateTime && m_CachedBatteryUpgradeEndTimestamp != 0)
        {
            // An extra battery has just run out: the smaller battery's rules apply from here.
            m_CachedBatteryUpgradeEndTimestamp = 0;
            SetupAutoEnergy();
            E.BatteriesUpdated?.Invoke();
        }
    }

    private void SetRefillState(RefillEnergyState state)
    {
        if (state == m_RefillState)
            return;
        m_RefillState = state;
        if (state == RefillEnergyState.Claiming)
            AutoClaimEnergy();
        E.RefillUpdated?.Invoke();
    }

    private void AutoClaimEnergy() =>
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_AUTO_ENERGY, null, m_OnClaimed, OnClaimError);

    private void OnClaimError(CloudFunctions.ExecutedFunctionError error)
    {
        s_ClaimError(error);
        ClaimFailed();
    }

    // A claim that failed on the way goes back to counting down and asks again a little later, instead of staying
    // in Claiming until energy data that may never come re-plans it.
    private void ClaimFailed()
    {
        if (m_RefillState != RefillEnergyState.Claiming)
            return;
        DateTime retry = ServerTime.LocalNow().AddSeconds(CLAIM_RETRY_SECONDS);
        if (retry > m_AutoEnergyDateTime)
            m_AutoEnergyDateTime = retry;
        m_RefillState = RefillEnergyState.Countdown;
        E.RefillUpdated?.Invoke();
    }

    private void OnAutoClaimEnergy(CloudFunctions.ExecutedFunctionResult result)
    {
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out ClaimEnergyResponse? reply) || reply == null)
        {
            ClaimFailed();
            return;
        }
        if (reply.Valid && reply.EnergyResponse != null)
        {
            // On the store's Energy page the refill flies in from its panel instead of jumping the counters.
            if (UIManager.instance?.currentScreen is StoreScreen { storeSection: StoreScreen.StoreSection.Energy } store)
            {
                int before = currentEnergy;
                ParseEnergy(reply.EnergyResponse, false, true);
                store.SpawnAutoCollectEnergyParticles(currentEnergy - before);
            }
            else
            {
                ParseEnergy(reply.EnergyResponse, true, true);
            }
            return;
        }
        // Refused: nothing changed; the next energy data plans the refill again.
        if (m_RefillState != RefillEnergyState.AboveMaxCapacity)
        {
            m_RefillState = RefillEnergyState.AboveMaxCapacity;
            E.RefillUpdated?.Invoke();
        }
    }

    /// <summary>Applies an energy part to the player's game data; re-plans the refill and raises the update when asked.</summary>
    public void ParseEnergy(EnergyDataResponse? response, bool update, bool setupAutoEnergy)
    {
        UserData.PlayerGameData? game = m_Session.GameData;
        if (response == null || game == null)
            return;
        Store(response, game);
        m_EnergyRefillStartTimestamp = response.EnergyRefillStartTimestamp;
        if (game.BatteryUpgradeEndTimestamp != m_CachedBatteryUpgradeEndTimestamp)
        {
            m_CachedBatteryUpgradeEndTimestamp = game.BatteryUpgradeEndTimestamp;
            m_BatteryUpgradeEndDateTime = ServerTime.GetCorrectedLocalTimeOffset(m_CachedBatteryUpgradeEndTimestamp);
        }
        if (setupAutoEnergy)
            SetupAutoEnergy();
        if (update)
            E.Updated?.Invoke();
    }

    /// <summary>
    /// Applies an energy part to a game data record: the session's manager when the record is the session's (so its
    /// refill follows), else to the record alone.
    /// </summary>
    public static void ParseEnergy(EnergyDataResponse? response, UserData.PlayerGameData? gameData, bool update, bool setupAutoEnergy)
    {
        if (response == null || gameData == null)
            return;
        if (Game.instance is { } game && ReferenceEquals(game.UserData.gameData, gameData))
        {
            game.energyManager.ParseEnergy(response, update, setupAutoEnergy);
            return;
        }
        Store(response, gameData);
        if (update)
            E.Updated?.Invoke();
    }

    private static void Store(EnergyDataResponse response, UserData.PlayerGameData game)
    {
        if (response.Energy != game.Energy)
            E.Changed?.Invoke(response.Energy);
        game.Energy = response.Energy;
        game.EnergyRefillStartTimestamp = response.EnergyRefillStartTimestamp;
        game.BatteryUpgradeEndTimestamp = response.BatteryUpgradeEndTimestamp;
    }

    /// <summary>The time until energy reaches the cap; meaningful while counting down.</summary>
    public TimeSpan GetTimestampToFullyClaimed()
    {
        EnergyBalance.EnergyBatteryEntry? entry = Entry;
        if (entry == null || entry.m_RechargeIntervalEnergy <= 0)
            return TimeSpan.Zero;
        int steps = (int)MathF.Ceiling((float)(entry.m_MaxCapacity - currentEnergy) / entry.m_RechargeIntervalEnergy);
        return TimespanToClaim + TimeSpan.FromMinutes((steps - 1) * (double)entry.m_RechargeIntervalTime);
    }

    /// <summary>A tutorial step's refill reset; the callback runs after a decoded reply.</summary>
    public void ResetTutorialEnergyRefills(Action? callback)
    {
        m_Session.ShowBusy();
        CloudFunctions.ExecuteCloudFunctionURL(RESET_TUTORIAL_REFILLS, null, result =>
        {
            if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out TutorialResetEnergyResponse? reply) && reply != null)
            {
                ParseEnergy(reply, true, true);
                if (reply.PlayerStoreData != null)
                    m_Session.StoreData = reply.PlayerStoreData;
            }
            m_Session.HideBusy();
            callback?.Invoke();
        }, CloudFunctions.OnErrorCallback);
    }

    /// <summary>Developer use: the backend takes the amount of energy.</summary>
    public void SpendEnergy(int amount)
    {
        m_Session.ShowBusy();
        CloudFunctions.ExecuteCloudFunction(DEBUG_SPEND_ENERGY, new SpendEnergyRequest { Amount = amount }, result =>
        {
            if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out EnergyDataResponse? reply) && reply != null)
                ParseEnergy(reply, true, true);
            m_Session.HideBusy();
        }, error =>
        {
            m_Session.HideBusy();
            CloudFunctions.OnErrorCallback(error);
        }, versioned: false);
    }
}
