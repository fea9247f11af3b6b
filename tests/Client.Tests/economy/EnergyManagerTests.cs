/*
 * Runs an EnergyManager against a clock that stands still, an in-memory session and a cloud
 * service that answers from a script, so every refill decision follows from the numbers a test
 * sets. The constructor installs the clock and the service; Manager then fills the session and
 * calls Setup, which may send a claim at once, so the reply to that claim must be queued
 * beforehand. The results are read from the manager's state, the session's GameData and the list
 * of called functions. Time passes only when a test replaces Context.DeviceClock, and the manager
 * notices it at its next Setup or OnUpdate.
 */
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Economy;

/// <summary>The energy model on a fixed clock: battery rules, the refill plan, the claim and its failures.</summary>
public sealed class EnergyManagerTests : BackendTestBase
{
    private static readonly DateTime s_Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly FakeSession m_Session = new();
    private readonly ScriptedFunctions m_Functions = new();

    public EnergyManagerTests(BackendHost backend) : base(backend)
    {
        // The base constructor has run by now, so these two assignments decide which clock and
        // which service the tests use.
        Context.DeviceClock = new FakeDeviceClock(static () => s_Now);
        CloudFunctions.service = m_Functions;
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// Gives a server stamp for a device instant by adding the server offset, so that the manager,
    /// which turns stamps back into local time, arrives at t again.
    /// </summary>
    private static long Ms(DateTime t) => new DateTimeOffset(t).ToUnixTimeMilliseconds() + (long)ServerTime.GetServerTimeOffset().TotalMilliseconds;

    private sealed class FakeSession : IEnergySession
    {
        public UserData.PlayerGameData? GameData { get; set; } = new() { Energy = 10 };
        public UserData.PlayerStoreData? StoreData { get; set; }
        /// <summary>
        /// One battery gives 5 energy every 10 minutes up to 20, two every 8 minutes up to 40,
        /// three every 6 minutes up to 60. The numbers expected below come from this table.
        /// </summary>
        public BalanceDataDocument? Balance { get; } = new()
        {
            EnergyBalance = new EnergyBalance
            {
                BatteriesData =
                [
                    new EnergyBalance.EnergyBatteryEntry { Batteries = 1, RechargeIntervalTime = 10, RechargeIntervalEnergy = 5, MaxCapacity = 20 },
                    new EnergyBalance.EnergyBatteryEntry { Batteries = 2, RechargeIntervalTime = 8, RechargeIntervalEnergy = 5, MaxCapacity = 40 },
                    new EnergyBalance.EnergyBatteryEntry { Batteries = 3, RechargeIntervalTime = 6, RechargeIntervalEnergy = 5, MaxCapacity = 60 },
                ],
            },
        };
        /// <summary>
        /// A season pass adds its battery only when its own iteration equals this one.
        /// </summary>
        public int SeasonIteration { get; set; } = 4;
        public bool CanAutoClaimEnergy { get; set; } = true;
        public void ShowBusy() { }
        public void HideBusy() { }
    }

    /// <summary>Answers each call with the next scripted outcome: a reply text, or a transport error when null.</summary>
    private sealed class ScriptedFunctions : ICloudFunctionsService
    {
        public readonly Queue<string?> Replies = new();
        public readonly List<string> Called = new();

        public void OnStart() { }
        public void OnRestart() { }

        /// <summary>
        /// Calls back before it returns, so a claim sent inside Setup or OnUpdate is settled when
        /// that call ends and the tests need no waiting.
        /// </summary>
        public void ExecuteCloudFunction(string function, bool isUrl, object? data, Action<CloudFunctions.ExecutedFunctionResult>? onComplete,
            Action<CloudFunctions.ExecutedFunctionError>? onError, object? customData)
        {
            Called.Add(function);
            // An empty queue counts as a transport error too, so a claim nobody scripted still
            // shows in Called.
            string? reply = Replies.Count > 0 ? Replies.Dequeue() : null;
            if (reply == null)
                onError?.Invoke(new CloudFunctions.ExecutedFunctionError { ErrorMessage = "The connection was reset." });
            else
                onComplete?.Invoke(new CloudFunctions.ExecutedFunctionResult { FunctionResult = reply });
        }

        /// <summary>
        /// A reply of JSON null gives false, while text that is not JSON throws.
        /// </summary>
        public bool TryDeserializeCloudFunctionResult<T>(CloudFunctions.ExecutedFunctionResult response, out T? value)
        {
            value = System.Text.Json.JsonSerializer.Deserialize<T>(response.FunctionResult!, Pitwall.BackendSdk.BackendJson.Options);
            return value != null;
        }
    }

    private EnergyManager Manager(int energy, DateTime? refillStart)
    {
        m_Session.GameData!.Energy = energy;
        // A stamp of 0 means that no refill interval is running.
        m_Session.GameData.EnergyRefillStartTimestamp = refillStart is DateTime t ? Ms(t) : 0;
        var manager = new EnergyManager(m_Session) { frameCount = static () => 0 };
        manager.Setup();
        return manager;
    }

    /// <summary>
    /// The interval began 4 of its 10 minutes ago, so nothing is due and no claim may go out. An
    /// energy of 20 is already at the cap. The last two rows are below it, but without an interval
    /// or with the gate shut they report the same AboveMaxCapacity state.
    /// </summary>
    [Theory]
    [InlineData(10, true, true, EnergyManager.RefillEnergyState.Countdown)]
    [InlineData(20, true, true, EnergyManager.RefillEnergyState.AboveMaxCapacity)]
    [InlineData(25, true, true, EnergyManager.RefillEnergyState.AboveMaxCapacity)]
    [InlineData(10, false, true, EnergyManager.RefillEnergyState.AboveMaxCapacity)]
    [InlineData(10, true, false, EnergyManager.RefillEnergyState.AboveMaxCapacity)]
    public void The_refill_counts_down_only_below_the_cap_with_a_running_interval_once_the_tutorial_allows(int energy, bool running, bool gate, EnergyManager.RefillEnergyState expected)
    {
        m_Session.CanAutoClaimEnergy = gate;
        EnergyManager manager = Manager(energy, running ? s_Now.AddMinutes(-4) : null);
        Assert.Equal(expected, manager.RefillState);
        Assert.Empty(m_Functions.Called);
    }

    [Fact]
    public void A_premium_pass_of_this_season_and_a_running_extra_battery_each_add_a_battery_and_the_ended_battery_is_noticed_once()
    {
        // Season 3 against the session's 4: this pass is premium but adds nothing, which leaves
        // the one basic battery.
        m_Session.GameData!.SeasonPass = new PlayerSeasonPassData { Premium = true, SeasonIteration = 3 };
        EnergyManager manager = Manager(10, s_Now);
        Assert.Equal(1, manager.GetPlayerBatteries());
        m_Session.GameData.SeasonPass.SeasonIteration = 4;
        m_Session.GameData.BatteryUpgradeEndTimestamp = Ms(s_Now.AddMinutes(5));
        manager.Setup();
        Assert.Equal(3, manager.GetPlayerBatteries());
        Assert.Equal(60, manager.MaxCapacity);

        int ended = 0;
        EnergyManager.EnergyBatteriesUpdated onEnded = () => ended++;
        // The event is static, so the handler has to come off in the finally block or it would
        // outlive the test.
        EnergyManager.OnEnergyBatteriesUpdated += onEnded;
        try
        {
            // The extra battery ends at minute 5 and the clock now reads minute 6. The first
            // update reports the end, the second must stay silent, and two batteries with a cap of
            // 40 remain.
            Context.DeviceClock = new FakeDeviceClock(static () => s_Now.AddMinutes(6));
            manager.OnUpdate();
            manager.OnUpdate();
        }
        finally
        {
            EnergyManager.OnEnergyBatteriesUpdated -= onEnded;
        }
        Assert.Equal(1, ended);
        Assert.Equal(40, manager.MaxCapacity);
    }

    [Fact]
    public void The_time_until_full_adds_the_remaining_steps_to_the_next_one()
    {
        // 7 short of the cap, 5 a step, 10-minute steps, 4 minutes to the next: 4 + 10.
        EnergyManager manager = Manager(13, s_Now.AddMinutes(-6));
        Assert.Equal(TimeSpan.FromMinutes(14), manager.GetTimestampToFullyClaimed());
        // 13 + 5 = 18 is still below the cap of 20, so the next step is a whole one.
        Assert.Equal(5, manager.NextAutoEnergyAmount);
    }

    [Fact]
    public void A_due_refill_is_claimed_once_and_a_valid_reply_applies_the_energy_and_plans_the_next()
    {
        // The reply starts a new interval at the present moment, which puts the next refill 10
        // minutes ahead.
        m_Functions.Replies.Enqueue("{\"Valid\":true,\"EnergyResponse\":{\"Energy\":15,\"EnergyRefillStartTimestamp\":" + Ms(s_Now) + "}}");
        EnergyManager manager = Manager(10, s_Now.AddMinutes(-11));
        Assert.Single(m_Functions.Called);
        Assert.Contains(EnergyManager.CLAIM_AUTO_ENERGY, m_Functions.Called[0]);
        Assert.Equal(15, m_Session.GameData!.Energy);
        Assert.Equal(EnergyManager.RefillEnergyState.Countdown, manager.RefillState);
        Assert.Equal(s_Now.AddMinutes(10), manager.EnergyRefillLocalTime);
    }

    [Fact]
    public void A_refused_claim_stops_claiming_until_new_energy_data_comes()
    {
        m_Functions.Replies.Enqueue("{\"Valid\":false,\"EnergyResponse\":{\"Energy\":10}}");
        EnergyManager manager = Manager(10, s_Now.AddMinutes(-11));
        // The energy is 10 and the interval is overdue, yet the refusal parks the manager in this
        // state, and so the update below sends no second claim.
        Assert.Equal(EnergyManager.RefillEnergyState.AboveMaxCapacity, manager.RefillState);
        manager.OnUpdate();
        Assert.Single(m_Functions.Called);
        Assert.Equal(10, m_Session.GameData!.Energy);
    }

    [Fact]
    public void A_claim_lost_on_the_way_goes_back_to_the_countdown_and_asks_again_after_a_pause()
    {
        using var expected = LogAssert.Expect("The connection was reset.");
        m_Functions.Replies.Enqueue(null);
        EnergyManager manager = Manager(10, s_Now.AddMinutes(-11));
        Assert.Single(m_Functions.Called);
        Assert.Equal(EnergyManager.RefillEnergyState.Countdown, manager.RefillState);
        // The clock has not moved since the failure, so the retry pause still holds the claim
        // back.
        manager.OnUpdate();
        Assert.Single(m_Functions.Called);

        m_Functions.Replies.Enqueue("{\"Valid\":true,\"EnergyResponse\":{\"Energy\":15}}");
        Context.DeviceClock = new FakeDeviceClock(static () => s_Now.AddSeconds(EnergyManager.CLAIM_RETRY_SECONDS + 1));
        manager.OnUpdate();
        Assert.Equal(2, m_Functions.Called.Count);
        Assert.Equal(15, m_Session.GameData!.Energy);
    }

    [Fact]
    public void An_energy_part_raises_the_change_only_when_the_energy_differs_and_the_update_only_when_asked()
    {
        EnergyManager manager = Manager(10, null);
        var seen = new List<string>();
        // The handler reads the session while the event runs. The expected "from 10" shows that
        // the change is raised before the new energy is stored.
        EnergyManager.EnergyChanged changed = e => seen.Add("changed " + e + " from " + m_Session.GameData!.Energy);
        EnergyManager.EnergyUpdated updated = () => seen.Add("updated");
        EnergyManager.OnEnergyChanged += changed;
        EnergyManager.OnEnergyUpdated += updated;
        try
        {
            // The same energy with the flag off must add nothing to the list; the next call
            // differs and asks, so it raises both, the change first.
            manager.ParseEnergy(new EnergyManager.EnergyDataResponse { Energy = 10 }, false, false);
            manager.ParseEnergy(new EnergyManager.EnergyDataResponse { Energy = 12 }, true, false);
        }
        finally
        {
            EnergyManager.OnEnergyChanged -= changed;
            EnergyManager.OnEnergyUpdated -= updated;
        }
        Assert.Equal(["changed 12 from 10", "updated"], seen);
    }
}
