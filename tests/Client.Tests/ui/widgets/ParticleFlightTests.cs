/*
 * Checks UIParticleManager, which sends particles from a reward to a counter and reports progress
 * through IParticleCounters and callbacks. The constructor lays out a 1080 by 1920 canvas with a
 * start and an end point and points the fake counters at recording lists. Tests trigger a flight,
 * step the frame driver until the completion callback runs, and compare what was recorded. Values
 * and their order both matter, because callers rely on counters being settled before completion.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

public sealed class ParticleFlightTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly RectTransform m_Root;
    private readonly RectTransform m_From;
    private readonly RectTransform m_To;
    private readonly UIParticleManager m_Manager;
    private readonly List<(UserData.CurrencyType Currency, int Value)> m_Counter = new();
    private readonly List<UserData.CurrencyType> m_Refreshed = new();
    private readonly Dictionary<UserData.CurrencyType, int> m_Values = new();
    private int m_Sounds;
    private readonly FakeFrameSession m_Frame = new();
    private readonly FakeParticleCounters m_Counters = new();

    public ParticleFlightTests()
    {
        // The context is attached before the manager is added and the first frame runs, so the
        // fake frame session is in place from the start.
        new ClientContext(m_Driver.Loop) { Frame = m_Frame }.Attach();
        m_Counters.OnSet = (c, v) => m_Counter.Add((c, v));
        m_Counters.OnRefresh = c => m_Refreshed.Add(c);
        // A currency without an entry reads as 0 rather than null, so tests set only the values
        // they care about.
        m_Counters.Value = c => m_Values.TryGetValue(c, out int v) ? v : 0;
        m_Counters.OnSound = () => m_Sounds++;
        m_Root = new RectTransform("Frame");
        m_Root.GameObject.AddComponent(new Canvas());
        m_From = m_Root.Add(new RectTransform("Reward") { Anchors = AnchorPreset.TopLeft, AnchoredPosition = new Vector2(200, 1400), Size = new Vector2(10, 10) });
        m_To = m_Root.Add(new RectTransform("Counter") { Anchors = AnchorPreset.TopLeft, AnchoredPosition = new Vector2(800, 100), Size = new Vector2(10, 10) });
        var particles = m_Root.Add(new RectTransform("Particles") { Anchors = AnchorPreset.Stretch });
        m_Manager = particles.GameObject.AddComponent(new UIParticleManager { counters = m_Counters });
        // Layout turns the anchored values into positions, which flights need for their start and
        // end.
        UILayout.Layout(m_Root, new Rect(0, 0, 1080, 1920));
        m_Driver.Frame();
    }

    public void Dispose() => m_Driver.Dispose();

    private void Fly(Func<bool> done, int maxFrames = 2000)
    {
        int frames = m_Driver.RunUntil(done, maxFrames);
        // Reaching the frame limit counts as failure, so a flight that hangs ends the test instead
        // of blocking it.
        Assert.True(frames < maxFrames, "the flight never ended");
    }

    /// <summary>
    /// The amount picks a band, not a count: with thresholds 20 and 100, 7 flies 6 particles, 50
    /// flies 15 and 500 flies 20. The exact option makes a small amount fly as itself, so 3 gives
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(7, false, 6)]
    [InlineData(3, true, 3)]
    [InlineData(6, true, 6)]
    [InlineData(500, false, 20)]
    [InlineData(50, false, 15)]
    public void The_amount_decides_how_many_particles_fly(int amount, bool exact, int count)
    {
        var data = new UIParticleData { UseExactNumberIfLessThanSmall = exact, MediumThreshold = 20, LargeThreshold = 100 };
        Assert.Equal(count, UIParticleManager.GetParticleCount(data, amount));
    }

    [Fact]
    public void A_currency_flight_ticks_the_counter_by_shares_then_sets_the_true_total_and_plays_the_sound()
    {
        // The stored value already includes the gain, so the counter starts from 1007 - 7 = 1000.
        m_Values[UserData.CurrencyType.HardCurrency] = 1007;
        UIParticleData data = m_Manager.GetParticleData(UIParticleType.HardCurrency);
        // High thresholds keep 7 in the small band, which means six particles.
        data.MediumThreshold = data.LargeThreshold = 1000;
        bool done = false;
        m_Manager.TriggerCurrencyParticles(7, UserData.CurrencyType.HardCurrency, 0.3f, m_From, m_To, () => done = true, -1);
        Assert.Equal(1, m_Sounds);
        Fly(() => done);

        // Each of the six particles adds the whole share, 7 / 6 = 1, so the ticks stop at 1006.
        // The final refresh makes up the missing 1.
        Assert.Equal(new[] { 1001, 1002, 1003, 1004, 1005, 1006 }, m_Counter.Select(c => c.Value));
        Assert.All(m_Counter, c => Assert.Equal(UserData.CurrencyType.HardCurrency, c.Currency));
        Assert.Equal(new[] { UserData.CurrencyType.HardCurrency }, m_Refreshed);
        m_Driver.Frames(5);
        Assert.Equal(0, m_Manager.flyingCount);
    }

    [Fact]
    public void Particles_leave_one_by_one_at_once_for_currency_and_only_after_the_delay_for_XP()
    {
        m_Values[UserData.CurrencyType.XP] = 100;
        m_Manager.TriggerCurrencyParticles(6, UserData.CurrencyType.Energy, 0.3f, m_From, m_To, null);
        m_Manager.TriggerXPParticles(new XP.XPResponse { XPGained = 6 }, 0.3f, m_From, m_To, null);
        m_Driver.Frame();
        // The one particle belongs to the currency flight, which ignores the 0.3 seconds for its
        // departure. XP waits that long, so up to about 0.2 seconds no more than the six currency
        // particles can be up; after 0.4 a count above six must include XP.
        Assert.Equal(1, m_Manager.flyingCount);
        m_Driver.RunFor(0.2f);
        Assert.InRange(m_Manager.flyingCount, 4, 6);
        m_Driver.RunFor(0.2f);
        Assert.True(m_Manager.flyingCount > 6);
    }

    [Fact]
    public void Flights_run_on_scaled_time_and_stand_still_while_the_game_is_paused()
    {
        bool done = false;
        m_Manager.TriggerNonCurrencyParticles(3, 0, UIParticleType.Speed, 0, m_From, m_To, () => done = true, null);
        m_Driver.Frames(3);
        // Zero time scale stops flights while frames still run, so 120 frames must leave the
        // particle exactly where it was. The scale is restored even if an assertion fails, and the
        // flight can then finish.
        m_Driver.Loop.Time.TimeScale = 0;
        try
        {
            Vector2 at = m_Manager.pool[0].position;
            m_Driver.Frames(120);
            Assert.Equal(at, m_Manager.pool[0].position);
            Assert.False(done);
        }
        finally
        {
            m_Driver.Loop.Time.TimeScale = 1;
        }
        Fly(() => done);
    }

    [Fact]
    public void An_XP_level_up_applies_after_the_last_particle_and_before_the_completion()
    {
        m_Values[UserData.CurrencyType.XP] = 80;
        var order = new List<string>();
        m_Frame.OnLevelUp = level => order.Add("level " + level);
        UIParticleData data = m_Manager.GetParticleData(UIParticleType.XP);
        data.MediumThreshold = data.LargeThreshold = 1000;
        m_Counters.OnSet = (c, v) => order.Add(c + " " + v);
        m_Counters.OnRefresh = c => order.Add("refresh " + c);
        m_Manager.TriggerXPParticles(new XP.XPResponse { XPGained = 12, LevelUp = true, Level = 4, XP = 2 }, 0, m_From, m_To, () => order.Add("done"));
        Fly(() => order.Contains("done"));
        // The start is 80 - 12 = 68 and the share is 12 / 6 = 2, giving 70 up to 80. The level-up
        // comes after the refresh, so the old bar is seen to fill before the level changes, and
        // completion comes last.
        Assert.Equal(["XP 70", "XP 72", "XP 74", "XP 76", "XP 78", "XP 80", "refresh XP", "level 4", "done"], order);
    }

    [Fact]
    public void A_plain_flight_reports_its_first_arrival_once_before_its_completion_and_touches_no_counter()
    {
        var order = new List<string>();
        m_Manager.TriggerNonCurrencyParticles(4, 10, UIParticleType.Defend, 0, m_From, m_To, () => order.Add("done"), () => order.Add("first"));
        Fly(() => order.Contains("done"));
        Assert.Equal(["first", "done"], order);
        Assert.Empty(m_Counter);
    }

    [Fact]
    public void Nothing_to_fly_still_ends_the_flight_so_a_waiting_caller_goes_on()
    {
        // With the exact option an amount of 0 gives no particles at all, instead of the fixed
        // small count.
        foreach (UIParticleData data in m_Manager.m_ParticleData.Data)
            data.UseExactNumberIfLessThanSmall = true;
        var order = new List<string>();
        m_Manager.TriggerCurrencyParticles(0, UserData.CurrencyType.HardCurrency, 0, m_From, m_To, () => order.Add("currency"));
        m_Manager.TriggerXPParticles(new XP.XPResponse(), 0, m_From, m_To, () => order.Add("xp"));
        m_Manager.TriggerNonCurrencyParticles(0, 0, UIParticleType.Speed, 0, m_From, m_To, () => order.Add("plain"), () => order.Add("first"));
        // No frame has run, so the callbacks come from inside the trigger calls. A plain flight
        // reports its first arrival even though nothing flew, still ahead of completion.
        Assert.Equal(["currency", "xp", "first", "plain"], order);
        Assert.Equal(0, m_Manager.flyingCount);
        Assert.Contains(UserData.CurrencyType.HardCurrency, m_Refreshed);
    }

    [Fact]
    public void A_single_particle_does_not_scatter_and_pauses_at_the_spawn_point_before_flying()
    {
        UIParticleData data = m_Manager.GetParticleData(UIParticleType.Speed);
        data.UseExactNumberIfLessThanSmall = true;
        // A spread of 300 would clearly move the particle if a single one scattered, so staying at
        // the spawn point proves that it does not.
        data.PosSpreadMin = data.PosSpreadMax = 300;
        data.DelayAfterSpawn = 0.5f;
        bool done = false;
        m_Manager.TriggerNonCurrencyParticles(1, 0, UIParticleType.Speed, 0, m_From, m_To, () => done = true, null);
        m_Driver.Frame();
        UIParticleNew particle = m_Manager.pool.First(p => p.GameObject.ActiveSelf);
        Vector2 spawn = m_From.Position;
        // About 0.4 seconds is still within the 0.5-second pause; 0.3 more passes it, and only
        // then is the first destination reached.
        m_Driver.RunFor(0.4f);
        Assert.Equal(spawn, particle.position);
        Assert.False(particle.reachedFirstDestination);
        m_Driver.RunFor(0.3f);
        Assert.True(particle.reachedFirstDestination);
        Fly(() => done);
    }

    [Fact]
    public void The_pool_grows_only_when_every_particle_is_busy_and_never_shrinks()
    {
        Assert.Equal(UIParticleManager.INITIAL_POOL_SIZE, m_Manager.pool.Count);
        UIParticleData data = m_Manager.GetParticleData(UIParticleType.Speed);
        data.DelayBetweenSpawn = 0;
        // Amount 1 stays in the small band, so it launches 20 particles. With no delay between
        // spawns they are in the air together and the pool has to reach 20.
        data.SmallAmount = 20;
        bool done = false;
        m_Manager.TriggerNonCurrencyParticles(1, 0, UIParticleType.Speed, 0, m_From, m_To, () => done = true, null);
        m_Driver.Frames(25);
        Assert.Equal(20, m_Manager.pool.Count);
        Fly(() => done);
        // Finished particles stay in the pool for reuse, so the count is the same after the
        // flight.
        Assert.Equal(20, m_Manager.pool.Count);
    }
}
