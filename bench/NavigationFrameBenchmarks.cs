using BenchmarkDotNet.Attributes;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Bench;

/// <summary>
/// The navigation frame on its own canvas with a player's numbers: a whole headless frame when nothing changed
/// (which should allocate nothing), and a frame while a currency counter counts up.
/// </summary>
[MemoryDiagnoser]
public class NavigationFrameBenchmarks
{
    private GameLoop m_Loop = null!;
    private ManualClock m_Clock = null!;
    private UINavigation m_Nav = null!;
    private float m_Target = 1000;

    private sealed class Player : INavigationSource
    {
        public bool HasPlayerData => true;
        public float GetCurrencyValue(int currencyType) => 1250;
        public int XP => 1234;
        public int Level => 12;
        public int GetXPTarget(int level) => 7000;
        public void SetXP(int xp, int level) { }
        public int Defends => 3;
        public int EnergyCapacity => 50;
        public DateTime? ProtectionEnd => DateTime.UtcNow.AddHours(1);
        public DateTime? FreeHardCurrencyTime => null;
        public bool MainTutorialFinished => true;
        public bool SimulatorBundlesAvailable => false;
        public string DisplayName => "Robin";
        public int FirstCosmeticId => 2;
        public bool UseSocialPicture => false;
        public bool HasUnreadTeamChat => true;
        public int TransferNotifications => 2;
        public int SeasonRewardsWaiting => 3;
        public int NewsWaiting => 0;
        public (int Background, int Icon) TeamBadge => (1, 2);
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Clock = new ManualClock();
        m_Loop = new GameLoop(new HeadlessRenderer(), m_Clock, new ScriptedInput());
        new ClientContext(m_Loop) { Navigation = new Player() }.Attach();
        var root = new RectTransform("navigation") { Anchors = AnchorPreset.Stretch };
        root.With(new Canvas());
        m_Nav = NavigationLooks.Build(root);
        m_Nav.ApplySettings(new NavigationSettings { showBottomBarNavigation = true });
        m_Nav.topBar!.RefreshFinanceWidgets();
        m_Nav.topBar.RefreshBlockTokens(0);
        m_Nav.topBar.UpdateProtectionWidget();
        m_Nav.topBar.RefreshProfilePicture();
        for (int i = 0; i < 10; i++)
            SteadyFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_Loop.Dispose();
    }

    /// <summary>A frame of the loop with both bars shown and nothing changed.</summary>
    [Benchmark(Baseline = true)]
    public void SteadyFrame()
    {
        m_Clock.Advance(1.0 / 60.0);
        m_Loop.RunFrame();
    }

    /// <summary>A frame while the hard-currency counter counts towards a new value (its label is rewritten).</summary>
    [Benchmark]
    public void CountingFrame()
    {
        UIFinanceWidget money = m_Nav.topBar!.moneyWidget!;
        if (!money.isAnimating)
        {
            m_Target = m_Target > 5000 ? 1000 : m_Target + 2500;
            money.SetValue(m_Target, animate: true);
        }
        SteadyFrame();
    }
}
