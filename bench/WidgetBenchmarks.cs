/*
 * Measures the frame cost of a long scrolling list with particles in flight, on a renderer without
 * a window. Setup builds the list and its rows, launches the particles, runs the loop until they
 * have spawned and refuses to go on if the count is wrong. One benchmark then drives scroll,
 * particle steps, layout and drawing by hand, while the other moves the scroll and leaves the rest
 * to the game loop. Both share the scroll position and its direction, which carry over from call
 * to call, so successive calls draw different parts of the list.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Bench;

/// <summary>
/// A screen with a pooled grid list of 1,000 rows that scrolls a little every frame while 20 reward particles fly
/// over it: the cost of one frame's particle flight, layout and draw list, which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WidgetBenchmarks
{
    private const int ROWS = 1000;
    private const int PARTICLES = 20;
    /// <summary>
    /// Seconds per simulated frame, used both to advance the clock and to step particles by hand,
    /// so the two benchmarks move time equally.
    /// </summary>
    private const float STEP = 1f / 60f;
    private static readonly string[] s_Names = ["Scuderia Rossa", "Blue Arrow", "Kestrel", "Northern Lights", "Apex", "Greenline"];

    private GameLoop m_Loop = null!;
    private ManualClock m_Clock = null!;
    private HeadlessRenderer m_Renderer = null!;
    private UISystem m_Ui = null!;
    private ScrollRect m_Scroll = null!;
    private UIGridList m_List = null!;
    private UIParticleManager m_Particles = null!;
    /// <summary>
    /// Normalised scroll position, starting at one end of the 0 to 1 range and heading for the
    /// other.
    /// </summary>
    private float m_Position = 1;
    private float m_Direction = -1;

    [GlobalSetup]
    public void Setup()
    {
        m_Clock = new ManualClock();
        m_Renderer = new HeadlessRenderer();
        m_Loop = new GameLoop(m_Renderer, m_Clock, new ScriptedInput());
        m_Ui = UISystem.Ensure(m_Loop);

        var root = new RectTransform("Screen") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero };
        root.With(new Canvas());
        RectTransform view = root.Add(new RectTransform("List") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
        view.With(new Image { Color = new Color(30, 36, 43) });
        view.With(new RectMask());
        RectTransform content = view.Add(new RectTransform("Content") { Anchors = AnchorPreset.StretchTop, Size = Vector2.Zero });
        // The 1,000 rows of 120 with 999 gaps of 12 and a padding of 32 at both ends make the
        // content 132,052 high, so one scroll step of 0.0005 moves it by at most about 66.
        content.With(new VerticalLayoutGroup { Spacing = 12, Padding = new RectOffset(32), ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandHeight = false });
        content.With(new ContentSizeFitter { VerticalFit = ContentSizeFitter.FitMode.PreferredSize });
        m_Scroll = view.With(new ScrollRect { Content = content, Vertical = true, Horizontal = false });
        // The pool is as large as the row count, so the list can hold the 1,000 rows made below.
        m_List = content.With(new UIGridList { m_Grid = content, m_ItemPrefab = Row, m_UsePrefabPool = true, m_PrefabPoolSize = ROWS });
        // Started by hand because the loop has not run a frame yet; the items are then hidden so
        // that filling begins from the first one.
        m_List.OnStart();
        m_List.HideListItems();
        for (int i = 0; i < ROWS; i++)
        {
            GameObject row = m_List.GetOrCreateNextItem<RectTransform>()!.GameObject;
            // The indexes follow the order in which Row adds its children: 0 is the flag, 1 the
            // name, 2 the points.
            row.Children[1].GetComponent<Label>()!.Text = s_Names[i % s_Names.Length];
            // Spreads the points over 0 to 899 without randomness, so runs show the same texts:
            // row 25 gives 925 % 900 = 25, row 999 gives 63.
            row.Children[2].GetComponent<Label>()!.Text = "+" + (i * 37 % 900) + " pts";
        }

        // Two small nodes that serve only as the start and the target of the flight; they carry no
        // image.
        RectTransform from = root.Add(new RectTransform("Reward") { Anchors = AnchorPreset.TopLeft, AnchoredPosition = new Vector2(540, 1500), Size = new Vector2(10, 10) });
        RectTransform to = root.Add(new RectTransform("Counter") { Anchors = AnchorPreset.TopLeft, AnchoredPosition = new Vector2(900, 80), Size = new Vector2(10, 10) });
        RectTransform layer = root.Add(new RectTransform("Particles") { Anchors = AnchorPreset.Stretch, Size = Vector2.Zero });
        m_Particles = layer.With(new UIParticleManager { counters = new SilentCounters() });
        // These settings must be in place before the trigger below, which spawns by them.
        UIParticleData data = m_Particles.GetParticleData(UIParticleType.Speed);
        data.SmallAmount = PARTICLES;
        data.DelayBetweenSpawn = 0;
        data.PosSpreadMin = 40;
        data.PosSpreadMax = 160;
        // Slow enough that the flights are still under way through the whole measurement.
        data.SpeedMin = data.SpeedMax = 0.02f;
        data.SpawnSpeedMin = data.SpawnSpeedMax = 0.5f;
        data.Colour = new Color(0xFF, 0xC8, 0x3D);
        // Laid out before the trigger, so that the start and target nodes have their places when
        // the flight begins.
        m_Ui.LayoutAll();
        m_Particles.TriggerNonCurrencyParticles(1, 0, UIParticleType.Speed, 0, from, to, null, null);
        // Ten frames more than there are particles, 30 frames or half a second of clock time, to
        // let the spawning finish.
        for (int i = 0; i < PARTICLES + 10; i++)
        {
            m_Clock.Advance(STEP);
            m_Loop.RunFrame();
        }
        // With fewer or more particles in the air the figures would describe another load, so the
        // setup fails instead of measuring it.
        if (m_Particles.flyingCount != PARTICLES)
            throw new InvalidOperationException($"{m_Particles.flyingCount} particles fly, not {PARTICLES}.");
        // Takes the measured path a few times first, so that its first-use work falls outside the
        // measurement.
        for (int i = 0; i < 5; i++)
            ScrollingFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Loop.Dispose();

    /// <summary>The list scrolled a little, every particle one step further, then layout and the draw list.</summary>
    [Benchmark]
    public int ScrollingFrame()
    {
        // From 1 the first call gives 0.9995, and about 2,000 calls cross the whole range. On
        // reaching or passing an end the direction flips for the next call, and the clamp below
        // hides the small overshoot.
        m_Position += m_Direction * 0.0005f;
        if (m_Position <= 0 || m_Position >= 1)
            m_Direction = -m_Direction;
        m_Scroll.VerticalNormalizedPosition = Math.Clamp(m_Position, 0, 1);
        IReadOnlyList<UIParticleNew> pool = m_Particles.pool;
        // The loop does not run here and the clock stands still, so the particles are stepped by
        // hand. Inactive pool entries are not in flight and are skipped.
        for (int i = 0; i < pool.Count; i++)
            if (pool[i].GameObject.ActiveSelf)
                pool[i].Step(STEP);
        // Layout comes before drawing so that the draw list reflects the new scroll position; the
        // command count is returned to keep the work observable.
        m_Renderer.BeginFrame(Color.Black);
        m_Ui.LayoutAll();
        m_Ui.DrawAll(m_Renderer);
        m_Renderer.EndFrame();
        return m_Renderer.Commands.Count;
    }

    /// <summary>A whole headless frame of the loop while the list scrolls and the particles fly.</summary>
    [Benchmark]
    public void WholeFrame()
    {
        // Same movement as in ScrollingFrame, continuing from the shared position.
        m_Position += m_Direction * 0.0005f;
        if (m_Position <= 0 || m_Position >= 1)
            m_Direction = -m_Direction;
        m_Scroll.VerticalNormalizedPosition = Math.Clamp(m_Position, 0, 1);
        // The clock must move before the frame runs, or the frame would see no time pass.
        m_Clock.Advance(STEP);
        m_Loop.RunFrame();
        // The list's own update is called by hand after the frame, which makes it part of the
        // measured cost.
        m_List.OnUpdate();
    }

    /// <summary>
    /// Factory the list calls to make a row. Setup fills the labels by child index, so a child
    /// added or moved here must be matched there; the texts start empty for that reason.
    /// </summary>
    private static GameObject Row()
    {
        var row = new RectTransform("Row");
        row.With(new LayoutElement { PreferredHeight = 120 });
        row.With(new Image { Color = new Color(55, 65, 76), CornerRadius = 16 });
        RectTransform flag = row.Add(new RectTransform("Flag") { Anchors = AnchorPreset.Left, AnchoredPosition = new Vector2(70, 0), Size = new Vector2(80, 60) });
        flag.With(new Image { Color = new Color(0x35, 0xC8, 0xF0), CornerRadius = 8 });
        RectTransform name = row.Add(new RectTransform("Name") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(140, 0, 300, 0) });
        name.With(new Label("") { FontSize = 36, Color = Color.White, Alignment = TextAnchor.MiddleLeft });
        RectTransform points = row.Add(new RectTransform("Points") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0, 0, 32, 0) });
        points.With(new Label("") { FontSize = 32, Color = new Color(0xFF, 0x7A, 0x1A), Alignment = TextAnchor.MiddleRight });
        return row.GameObject;
    }

    // No bar to land on and no sound: the benchmark measures the flight alone.
    private sealed class SilentCounters : IParticleCounters
    {
        /// <summary>
        /// With no user and no currency value there is no balance to read, and the empty methods
        /// below discard whatever the particle manager reports.
        /// </summary>
        public UserData? User => null;
        public int? CurrencyValue(UserData.CurrencyType currency) => null;
        public void SetCounter(UserData.CurrencyType currency, int value) { }
        public void RefreshCounter(UserData.CurrencyType currency) { }
        public void PlayCurrencySound() { }
    }
}
