
/*
 * Checks how UserData takes the reward parts of a reply: which totals it stores, and which top-bar
 * calls it makes in which order. The fake display and session write each call as a line of text
 * into one shared list, so a test compares the whole sequence at once, including calls that must
 * not happen. The constructor sets the starting totals, from which the expected differences are
 * worked out. Energy updates come through a static event, which is why the class has to detach
 * itself after each test.
 */
namespace Pitwall.Client.Tests.Data;

/// <summary>Reward parts of replies: totals stored first, then the top bar catches up at once or with a flight.</summary>
public sealed class RewardPartTests : IDisposable
{
    /// <summary>
    /// Filled by the fakes in call order; an unexpected extra call fails a test just as a missing
    /// one does.
    /// </summary>
    private readonly List<string> m_Events = new();
    private readonly FakePlayerDataSession m_Session = new();
    private readonly FakePlayerDataDisplay m_Display = new();
    private readonly UserData m_Data;

    /// <summary>
    /// Starting figures for the sums in the tests: 10 tokens, 5 energy, 40 XP at level 2 and 1
    /// defend.
    /// </summary>
    public RewardPartTests()
    {
        m_Data = new UserData(m_Session, m_Display)
        {
            gameData = new UserData.PlayerGameData { Tokens = 10, Energy = 5, XP = 40, XPLevel = 2 },
            profile = new UserData.PlayerProfileData { Level = 2 },
            subscribedData = new UserData.PlayerAlwaysSubscribedData { Defends = 1 },
        };
        m_Display.OnCurrencyParticles = (amount, type, _, _) => m_Events.Add("fly " + type + " " + amount);
        m_Display.OnXPParticles = (xp, _) => m_Events.Add("fly XP " + xp.XPGained);
        m_Display.OnNonCurrencyParticles = (amount, from, type, _, done) =>
        {
            // The current totals are not read here: the start amount comes from the caller, so the
            // log shows which figure the flight was told to start from.
            m_Events.Add("fly " + type + " " + amount + " from " + from);
            // Ends the flight at once, so whatever is left for its landing runs inside the same
            // call and shows up in the list.
            done?.Invoke();
        };
        m_Display.OnRefreshFinanceWidget = type => m_Events.Add("refresh " + type);
        m_Display.OnRefreshBlockTokens = () => m_Events.Add("refresh blocks " + m_Data.subscribedData!.Defends);
        // Stores the XP as well as logging it, so a test can check the totals that arrive by way
        // of the widget.
        m_Display.OnAnimateXPWidget = (data, xp) =>
        {
            m_Events.Add("widget XP " + xp.XP);
            data.StoreXP(xp);
        };
        m_Session.OnRefreshSeasonPassScreen = () => m_Events.Add("season pass screen");
        EnergyManager.OnEnergyUpdated += OnEnergyUpdated;
    }

    private void OnEnergyUpdated() => m_Events.Add("energy updated");

    /// <summary>
    /// The event is static and outlives the test; a handler left on it would keep this instance
    /// alive and go on logging energy changes made by later tests.
    /// </summary>
    public void Dispose()
    {
        EnergyManager.OnEnergyUpdated -= OnEnergyUpdated;
    }

    /// <summary>
    /// An argument left out stays null, which means the reply has no such part. The 77 is a marker
    /// for checking that the refill start is stored along with the energy.
    /// </summary>
    private static ApplyRewardResponse Reply(int? hc = null, int? energy = null, XP.XPResponse? xp = null, int? defends = null) => new()
    {
        HC = hc,
        EnergyData = energy is int e ? new EnergyManager.EnergyDataResponse { Energy = e, EnergyRefillStartTimestamp = 77 } : null,
        XP = xp,
        Defends = defends,
    };

    [Fact]
    public void Animated_parts_store_the_new_totals_and_fly_the_differences_in_their_fixed_order()
    {
        // The flights carry differences: 25 - 10 = 15 tokens, 9 - 5 = 4 energy and 3 - 1 = 2
        // defends, starting from 1. XP flies the gain named by the reply, 20. The block refreshes
        // already show 3, so the total is stored before them.
        m_Data.ParseUserRewards(Reply(hc: 25, energy: 9, xp: new XP.XPResponse { XP = 60, XPGained = 20, Level = 2 }, defends: 3), animateParticles: true);

        Assert.Equal(new[] { "fly HardCurrency 15", "fly Energy 4", "fly XP 20", "fly Defend 2 from 1", "refresh blocks 3", "refresh blocks 3" }, m_Events);
        Assert.Equal(25, m_Data.gameData!.Tokens);
        Assert.Equal(9, m_Data.gameData.Energy);
        Assert.Equal(77, m_Data.gameData.EnergyRefillStartTimestamp);
        Assert.Equal(60, m_Data.gameData.XP);
        Assert.Equal(3, m_Data.subscribedData!.Defends);
    }

    [Fact]
    public void An_energy_part_that_repeats_the_energy_flies_nothing_after_it()
    {
        // The energy of 5 equals what is held. From there on XP goes through the widget and
        // defends get a plain refresh, although flights were asked for.
        m_Data.ParseUserRewards(Reply(energy: 5, xp: new XP.XPResponse { XP = 70, XPGained = 30, Level = 2 }, defends: 2), animateParticles: true);

        Assert.Equal(new[] { "energy updated", "widget XP 70", "refresh blocks 2" }, m_Events);
        Assert.Equal(70, m_Data.gameData!.XP);
    }

    [Fact]
    public void A_level_crossed_while_animating_goes_through_the_xp_widget_with_the_replys_totals()
    {
        // XP falls from 40 to 15 because a level was crossed, so the gain of 500 must not fly;
        // both level fields have to follow to 3.
        m_Data.ParseUserRewards(Reply(xp: new XP.XPResponse { XP = 15, XPGained = 500, Level = 3, LevelUp = true }), animateParticles: true);

        Assert.Equal(new[] { "widget XP 15" }, m_Events);
        Assert.Equal(15, m_Data.gameData!.XP);
        Assert.Equal(3, m_Data.gameData.XPLevel);
        Assert.Equal(3, m_Data.profile!.Level);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Without_flights_totals_are_stored_and_widgets_refreshed(bool animate, bool particlesOn)
    {
        // Either switch being off is enough to stop the flights: the caller's argument or the
        // session's particle setting.
        m_Session.UIParticlesEnabled = particlesOn;
        m_Data.ParseUserRewards(Reply(hc: 30, defends: 4), animate);

        Assert.Equal(new[] { "refresh HardCurrency", "refresh blocks 4" }, m_Events);
        Assert.Equal(30, m_Data.gameData!.Tokens);
    }

    [Fact]
    public void Season_pass_and_unlock_parts_replace_the_held_records()
    {
        var pass = new PlayerSeasonPassData { Premium = true };
        var unlocks = new UserData.PlayerCosmeticUnlocksData { Icons = { 4 } };
        m_Data.ParseUserRewards(new ApplyRewardResponse { SeasonPass = pass, PlayerUnlocks = unlocks });
        Assert.Same(pass, m_Data.gameData!.SeasonPass);
        Assert.Same(unlocks, m_Data.unlockedCosmetics);
        // Passes if nothing is thrown: a reply without rewards is allowed.
        m_Data.ParseUserRewards(null);
    }

    [Fact]
    public void A_season_pass_purchase_that_refills_energy_flies_the_refill()
    {
        m_Data.ParsePurchaseSeasonPassResponse(new SeasonPassScreen.PurchaseSeasonPassResponse
        {
            SeasonPass = new PlayerSeasonPassData { Premium = true },
            EnergyResponse = new EnergyManager.EnergyDataResponse { Energy = 25 },
        }, animateParticles: true);
        // A null reply still refreshes the season pass screen, which is the second such event
        // below, and leaves the premium pass from the first reply in place. The energy flight is
        // 25 - 5 = 20.
        m_Data.ParsePurchaseSeasonPassResponse(null);

        Assert.Equal(new[] { "energy updated", "fly Energy 20", "season pass screen", "season pass screen" }, m_Events);
        Assert.True(m_Data.gameData!.SeasonPass.Premium);
    }
}
